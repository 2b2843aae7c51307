namespace Salvo.Engine.Audio;

/// <summary>
/// A fixed ring of values from one thread to another (single producer, single consumer), allocated once: a
/// device thread must not allocate or wait. What does not fit is lost and counted.
/// </summary>
internal sealed class OneWayRing<T> where T : struct
{
    private const int Size = 256;
    private readonly T[] ring = new T[Size];
    private long added, taken;
    private int lost;

    /// <summary>Values that did not fit.</summary>
    public int Lost => Volatile.Read(ref lost);

    /// <summary>Producer.</summary>
    public void Add(in T value)
    {
        long at = added;
        if (at - Volatile.Read(ref taken) >= Size)
        {
            Interlocked.Increment(ref lost);
            return;
        }
        ring[at % Size] = value;
        Volatile.Write(ref added, at + 1);
    }

    /// <summary>Consumer: the oldest value, if any, left in place.</summary>
    public bool TryPeek(out T value)
    {
        long at = taken;
        if (at == Volatile.Read(ref added))
        {
            value = default;
            return false;
        }
        value = ring[at % Size];
        return true;
    }

    /// <summary>Consumer: the oldest value, if any.</summary>
    public bool TryTake(out T value)
    {
        if (!TryPeek(out value)) return false;
        Volatile.Write(ref taken, taken + 1);
        return true;
    }
}
