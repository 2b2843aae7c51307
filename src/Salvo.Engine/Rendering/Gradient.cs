using Salvo.Engine.Mathematics;

namespace Salvo.Engine.Rendering;

/// <summary>A colour gradient over [0, 1]: colour keys by time, evaluated by linear blending.</summary>
public sealed class Gradient
{
    private readonly (float time, Color color)[] keys;

    /// <param name="keys">At least one key; they are sorted by time.</param>
    public Gradient(IEnumerable<(float time, Color color)> keys)
    {
        this.keys = keys.OrderBy(k => k.time).ToArray();
        if (this.keys.Length == 0) throw new ArgumentException("a gradient needs at least one colour key", nameof(keys));
    }

    public IReadOnlyList<(float time, Color color)> Keys => keys;

    public Color Evaluate(float t)
    {
        if (t <= keys[0].time) return keys[0].color;
        for (int i = 1; i < keys.Length; i++)
        {
            if (t <= keys[i].time)
            {
                var (t0, c0) = keys[i - 1];
                var (t1, c1) = keys[i];
                return Color.Lerp(c0, c1, t1 > t0 ? (t - t0) / (t1 - t0) : 1f);
            }
        }
        return keys[^1].color;
    }
}
