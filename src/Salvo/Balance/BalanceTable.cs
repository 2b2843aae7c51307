using KESTREL;

namespace Salvo;

/// <summary>
/// Plays every level of a range a number of times and tabulates the outcomes. The runs are independent runtimes
/// spread over worker threads; each result lands in its own place, so the table does not depend on the split.
/// </summary>
public static class BalanceTable
{
    /// <param name="settings">The loaded content, shared read-only by every run.</param>
    public static IReadOnlyList<BalanceRow> Measure(GameSettings settings, int firstLevel, int lastLevel, int runs, int jobs, float fixedDelta, BotMode pilot = BotMode.Play, int loop = 1)
    {
        int levels = lastLevel - firstLevel + 1;
        var outcomes = new BalanceOutcome[levels * runs];
        Exception? failure = null;
        int next = -1;
        void Work()
        {
            for (int i = Interlocked.Increment(ref next); i < outcomes.Length && Volatile.Read(ref failure) is null; i = Interlocked.Increment(ref next))
            {
                try
                {
                    outcomes[i] = BalanceRun.Play(settings, firstLevel + i / runs, i % runs, fixedDelta, pilot, loop);
                }
                catch (Exception e)
                {
                    Interlocked.CompareExchange(ref failure, e, null);
                }
            }
        }
        var threads = Enumerable.Range(0, Math.Min(jobs, outcomes.Length)).Select(_ => new Thread(Work) { IsBackground = true }).ToArray();
        foreach (var thread in threads) thread.Start();
        foreach (var thread in threads) thread.Join();
        if (failure is not null) throw new InvalidOperationException($"a balance run failed: {failure.Message}", failure);
        return Enumerable.Range(0, levels).Select(l => BalanceRow.Of(firstLevel + l, new ArraySegment<BalanceOutcome>(outcomes, l * runs, runs))).ToArray();
    }
}
