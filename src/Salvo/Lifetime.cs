namespace Salvo;

/// <summary>Runs an action when disposed: the end of something opened in one of two places of the start.</summary>
internal sealed class Lifetime(Action end) : IDisposable
{
    public void Dispose() => end();
}
