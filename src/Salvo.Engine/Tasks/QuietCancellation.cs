using System.Threading.Tasks.Sources;

namespace Salvo.Engine.Tasks;

/// <summary>
/// Set by the fire-and-forget observer while it reads the end of an activity it knows was cancelled: the engine's
/// pooled task sources then hand their storage back without throwing the cancellation at a reader that only
/// discards it. Anyone else reading a cancelled wait still gets the cancellation failure the awaits promise.
/// </summary>
internal static class QuietCancellation
{
    [ThreadStatic] internal static bool Reading;

    /// <summary>Reads a finished source's result, unless it was cancelled and the observer is the reader.</summary>
    internal static void GetResult(ref ManualResetValueTaskSourceCore<bool> core, short token)
    {
        if (Reading && core.GetStatus(token) == ValueTaskSourceStatus.Canceled) return;
        core.GetResult(token);
    }
}
