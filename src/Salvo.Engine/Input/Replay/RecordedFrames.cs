using System.Collections;

namespace Salvo.Engine.Input.Replay;

/// <summary>
/// A recording's frames as runs of one record each: an idle stretch of any length costs one entry, so the
/// memory a replay takes follows the size of its file, not the number of frames it names.
/// </summary>
public sealed class RecordedFrames : IReadOnlyList<InputActions>
{
    // Run i covers frames [starts[i], starts[i + 1]); the last run ends at Count.
    private readonly List<int> starts = new();
    private readonly List<InputActions> records = new();

    public int Count { get; private set; }

    /// <summary>Adds <paramref name="count"/> frames of <paramref name="record"/>; the total stays within int.MaxValue.</summary>
    public void Add(InputActions record, int count = 1)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(count);
        if (count > int.MaxValue - Count) throw new InvalidOperationException("a recording holds at most int.MaxValue frames");
        starts.Add(Count);
        records.Add(record);
        Count += count;
    }

    public InputActions this[int index]
    {
        get
        {
            ArgumentOutOfRangeException.ThrowIfNegative(index);
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, Count);
            int run = starts.BinarySearch(index);
            return records[run >= 0 ? run : ~run - 1];
        }
    }

    public IEnumerator<InputActions> GetEnumerator()
    {
        for (int i = 0; i < Count; i++) yield return this[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
