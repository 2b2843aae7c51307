using System.Globalization;

namespace KESTREL;

/// <summary>The values a number of the content may take: finite, from <see cref="Min"/> (or above it) to <see cref="Max"/>.</summary>
public readonly record struct NumberRange(double Min, double Max, bool AboveMin = false, string Unit = "")
{
    /// <summary>Null when <paramref name="value"/> is inside, else the problem's message, quoting the value as written (<paramref name="found"/>).</summary>
    public string? Check(double value, string found)
    {
        // Content numbers are read as floats: compare at that precision, so that a bound written in the content is inside.
        float v = (float)value, min = (float)Min, max = (float)Max;
        if (AboveMin && v <= min) return $"must be above {Format(Min)}{Unit}, found {found}";
        if (!AboveMin && v < min) return (Min == 0 ? "must be 0 or more" : $"must be at least {Format(Min)}") + $"{Unit}, found {found}";
        if (v > max) return $"must be at most {Format(Max)}{Unit}, found {found}";
        return null;
    }

    private static string Format(double v) => v.ToString(CultureInfo.InvariantCulture);
}
