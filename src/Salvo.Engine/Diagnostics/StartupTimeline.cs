using System.Diagnostics;
using System.Globalization;
using System.Text;
using Salvo.Engine.Devices;

namespace Salvo.Engine.Diagnostics;

/// <summary>
/// Where a start goes, from the executable's entry: the time of each named part (the content read, the window's
/// GL set-up, the fonts rasterised, ...) and the moments the player meets (the first frame drawn, the menu
/// shown), each written once to the log as it is reached, so that a start can be measured from outside the
/// process and its breakdown read beside it. What the runtime's own start costs before the entry is the
/// difference between a moment measured outside and the same moment here.
/// </summary>
public sealed class StartupTimeline
{
    /// <summary>The start of each line the timeline writes to the log.</summary>
    public const string LogPrefix = "Start-up: ";

    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly List<(string Part, double Milliseconds)> parts = [];
    private readonly HashSet<string> reached = [];

    /// <summary>Milliseconds since the timeline began.</summary>
    public double Now => clock.Elapsed.TotalMilliseconds;

    /// <summary>Adds <paramref name="milliseconds"/> to a part (parts measured in pieces add up).</summary>
    public void Add(string part, double milliseconds)
    {
        // Parts of the start run side by side (the content is read while the window opens).
        lock (parts)
        {
            for (int i = 0; i < parts.Count; i++)
            {
                if (parts[i].Part != part) continue;
                parts[i] = (part, parts[i].Milliseconds + milliseconds);
                return;
            }
            parts.Add((part, milliseconds));
        }
    }

    /// <summary>Times <paramref name="part"/> until the returned scope is disposed.</summary>
    public Scope Time(string part) => new(this, part, Now);

    /// <summary>
    /// Writes "Start-up: MOMENT at N ms (part a ms, ...)" the first time <paramref name="moment"/> is reached;
    /// later calls do nothing.
    /// </summary>
    public void Reach(string moment, Log log)
    {
        if (!reached.Add(moment)) return;
        var line = new StringBuilder(LogPrefix).Append(moment).Append(" at ").Append(Format(Now)).Append(" ms");
        lock (parts)
            AppendParts(line);
        log.Info(line.ToString());
    }

    private void AppendParts(StringBuilder line)
    {
        if (parts.Count > 0)
        {
            line.Append(" (");
            for (int i = 0; i < parts.Count; i++)
            {
                if (i > 0) line.Append(", ");
                line.Append(parts[i].Part).Append(' ').Append(Format(parts[i].Milliseconds)).Append(" ms");
            }
            line.Append(')');
        }
    }

    private static string Format(double milliseconds) => milliseconds.ToString("0.0", CultureInfo.InvariantCulture);

    public readonly struct Scope(StartupTimeline timeline, string part, double began) : IDisposable
    {
        public void Dispose() => timeline.Add(part, timeline.Now - began);
    }
}
