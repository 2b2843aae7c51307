namespace Salvo.Engine.Tweens;

/// <summary>
/// A tween id of any value: a string, an integer (such as an object id) or an object. Integers are kept
/// unboxed so that tagging a tween allocates nothing.
/// </summary>
public readonly struct TweenId : IEquatable<TweenId>
{
    private readonly object? reference;
    private readonly long number;
    private readonly byte kind; // 0 none, 1 reference, 2 number

    private TweenId(object? reference, long number, byte kind)
    {
        this.reference = reference;
        this.number = number;
        this.kind = kind;
    }

    public static readonly TweenId None;

    public bool IsNone => kind == 0;

    public static TweenId Of(object? value) => value switch
    {
        null => None,
        int i => new TweenId(null, i, 2),
        long l => new TweenId(null, l, 2),
        _ => new TweenId(value, 0, 1),
    };

    public static implicit operator TweenId(string value) => new(value, 0, 1);
    public static implicit operator TweenId(int value) => new(null, value, 2);

    public bool Equals(TweenId other) => kind == other.kind && kind switch
    {
        1 => Equals(reference, other.reference),
        2 => number == other.number,
        _ => true,
    };

    public override bool Equals(object? obj) => obj is TweenId other && Equals(other);

    public override int GetHashCode() => kind == 2 ? number.GetHashCode() : reference?.GetHashCode() ?? 0;

    public override string ToString() => kind switch { 1 => reference!.ToString() ?? "", 2 => number.ToString(), _ => "(none)" };

    public static bool operator ==(TweenId left, TweenId right) => left.Equals(right);

    public static bool operator !=(TweenId left, TweenId right) => !left.Equals(right);
}
