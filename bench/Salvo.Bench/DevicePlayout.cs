using System.Globalization;

namespace Salvo.Bench;

/// <summary>
/// Which mix frame a device played at each of its output frames, from the queue's changes in the trace: stretches
/// of the mix in order, each begun by a change (a resume, a drop, a skip) or silence (the queue short). Without
/// changes in the trace (a game that does not trace them) the device is taken to play the mix in order. A
/// catch-up stretch plays the mix a little fast (its ratio, told with it): it is no cut, and its frames are
/// resampled, so they are never compared frame for frame.
/// </summary>
internal sealed class DevicePlayout
{
    /// <summary>Frames at a stretch's start that a fade or cross-fade alters on purpose.</summary>
    public const int FadeFrames = 120;

    private readonly long[] outputStart, mixStart;
    private readonly int[] played;
    private readonly double[] ratio;

    public DevicePlayout(IReadOnlyList<DeviceAudioTrace.Change> changes)
    {
        Traced = changes.Count > 0;
        var sorted = changes.OrderBy(c => c.Output).ToArray();
        outputStart = Traced ? sorted.Select(c => c.Output).ToArray() : new long[] { 0 };
        mixStart = Traced ? sorted.Select(c => c.MixFrame).ToArray() : new long[] { 0 };
        // "catchup RATIO": the kind, then the mix frames played per output frame.
        Kinds = Traced ? sorted.Select(c => c.Kind.Split(' ')[0]).ToArray() : new[] { "resume" };
        ratio = Traced
            ? sorted.Select(c => c.Kind.Split(' ') is [_, var r] ? double.Parse(r, CultureInfo.InvariantCulture) : 1.0).ToArray()
            : new[] { 1.0 };
        Nanoseconds = Traced ? sorted.Select(c => c.Nanoseconds).ToArray() : new long[] { 0 };
        played = Enumerable.Range(0, mixStart.Length).Where(i => mixStart[i] >= 0).ToArray();
    }

    /// <summary>True when the trace held the queue's changes.</summary>
    public bool Traced { get; }

    public int Count => outputStart.Length;
    public string[] Kinds { get; }
    public long[] Nanoseconds { get; }
    public long OutputStart(int i) => outputStart[i];
    public long MixStart(int i) => mixStart[i];

    /// <summary>Output frames in stretch <paramref name="i"/> (the last one runs on).</summary>
    public long Length(int i) => i + 1 < Count ? outputStart[i + 1] - outputStart[i] : long.MaxValue / 4;

    /// <summary>True when stretch <paramref name="i"/> plays the mix a little fast to take back an excess.</summary>
    public bool CatchingUp(int i) => ratio[i] != 1.0;

    /// <summary>Mix frames stretch <paramref name="i"/> plays.</summary>
    private long MixLength(int i) => i + 1 < Count ? (long)Math.Round(Length(i) * ratio[i]) : Length(i);

    /// <summary>The mix frame the device was at when stretch <paramref name="i"/> began, or -1 (silence before it).</summary>
    public long MixBefore(int i) => i > 0 && mixStart[i - 1] >= 0 ? mixStart[i - 1] + MixLength(i - 1) : -1;

    /// <summary>The played stretch holding mix frame <paramref name="m"/>, or -1 (dropped, or before the device began).</summary>
    public int StretchOf(long m)
    {
        int lo = 0, hi = played.Length - 1, found = -1;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            if (mixStart[played[mid]] <= m) { found = played[mid]; lo = mid + 1; }
            else hi = mid - 1;
        }
        // Stretches may share a mix start (a resume where the queue ran short): the later one holds the frame.
        return found >= 0 && m - mixStart[found] < MixLength(found) ? found : -1;
    }

    /// <summary>The output frame that played mix frame <paramref name="m"/>, or -1.</summary>
    public long OutputOf(long m)
    {
        int i = StretchOf(m);
        return i < 0 ? -1 : outputStart[i] + (long)((m - mixStart[i]) / ratio[i]);
    }

    /// <summary>True when mix frames <paramref name="m"/> to m + n were played in order, past a stretch's opening fade.</summary>
    public bool Clean(long m, int n)
    {
        int i = StretchOf(m);
        if (i < 0 || CatchingUp(i) || m - mixStart[i] < FadeFrames) return false;
        return m + n - mixStart[i] <= MixLength(i);
    }
}
