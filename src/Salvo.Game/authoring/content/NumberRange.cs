using System.Globalization;

namespace KESTREL;

/// <summary>The values a number of the content may take: finite, from <see cref="Min"/> (or above it) to <see cref="Max"/>.</summary>
public readonly record struct NumberRange(double Min, double Max, bool AboveMin = false, string Unit = "")
{
    /// <summary>Null when <paramref name="value"/> is inside, else the problem's message, quoting the value as written (<paramref name="found"/>).</summary>
    public string? Check(double value, string found)
    {
        if (AboveMin && value <= Min) return $"must be above {Format(Min)}{Unit}, found {found}";
        if (!AboveMin && value < Min) return (Min == 0 ? "must be 0 or more" : $"must be at least {Format(Min)}") + $"{Unit}, found {found}";
        if (value > Max) return $"must be at most {Format(Max)}{Unit}, found {found}";
        return null;
    }

    private static string Format(double v) => v.ToString(CultureInfo.InvariantCulture);
}
