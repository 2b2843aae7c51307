namespace Salvo.Engine.Devices.Analytics;

public enum AnalyticsFieldKind : byte { Text, Number, Flag }

/// <summary>One named value of a report: a text, a number or a flag.</summary>
public readonly record struct AnalyticsField(string Key, AnalyticsFieldKind Kind, string? Text = null, float Number = 0f, bool Flag = false)
{
    public static AnalyticsField Of(string key, string text) => new(key, AnalyticsFieldKind.Text, Text: text);

    public static AnalyticsField Of(string key, float number) => new(key, AnalyticsFieldKind.Number, Number: number);

    public static AnalyticsField Of(string key, bool flag) => new(key, AnalyticsFieldKind.Flag, Flag: flag);
}
