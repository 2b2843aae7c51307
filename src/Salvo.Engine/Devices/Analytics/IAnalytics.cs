namespace Salvo.Engine.Devices.Analytics;

/// <summary>Where reports of play go: each an event's name and its fields, in the order given.</summary>
public interface IAnalytics
{
    void Report(string name, params ReadOnlySpan<AnalyticsField> fields);
}
