using System.Text;

namespace Salvo.Engine.Devices.Analytics;

/// <summary>
/// Analytics kept in memory, one line per report without its time (the event's name, then key=value for each
/// field): what tests read, and where a replay's reports go, since a replay is not play to be counted again.
/// </summary>
public sealed class AnalyticsRecorder : IAnalytics
{
    public List<string> Reports { get; } = new();

    public void Report(string name, params ReadOnlySpan<AnalyticsField> fields)
    {
        var line = new StringBuilder(name);
        foreach (var field in fields)
        {
            line.Append(' ').Append(field.Key).Append('=');
            line.Append(field.Kind switch
            {
                AnalyticsFieldKind.Flag => field.Flag ? "true" : "false",
                AnalyticsFieldKind.Number => AnalyticsLine.Number(field.Number),
                _ => field.Text,
            });
        }
        Reports.Add(line.ToString());
    }
}
