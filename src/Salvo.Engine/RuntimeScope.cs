namespace Salvo.Engine;

/// <summary>
/// Made by <see cref="Runtime.Enter"/>: while it is open its runtime is the current one on the thread outside
/// frames; disposing it restores the runtime that was current before.
/// </summary>
public readonly struct RuntimeScope : IDisposable
{
    private readonly Runtime? previous;
    private readonly bool open;

    internal RuntimeScope(Runtime? previous)
    {
        this.previous = previous;
        open = true;
    }

    public void Dispose()
    {
        if (open) Runtime.Reenter(previous);
    }
}
