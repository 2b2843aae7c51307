using System.Runtime.InteropServices;

namespace Salvo.Engine.Tweens;

/// <summary>
/// How many live tweens carry each id, so that "is a tween with this id active" is one lookup. An id leaves
/// the table when its count reaches zero, so ids that are used once (object ids) do not pile up.
/// </summary>
internal sealed class TweenIdIndex
{
    private readonly Dictionary<TweenId, int> counts = new();

    public bool Contains(TweenId id) => !id.IsNone && counts.ContainsKey(id);

    public void Add(TweenId id)
    {
        if (id.IsNone) return;
        CollectionsMarshal.GetValueRefOrAddDefault(counts, id, out _)++;
    }

    public void Remove(TweenId id)
    {
        if (id.IsNone) return;
        ref int count = ref CollectionsMarshal.GetValueRefOrNullRef(counts, id);
        if (System.Runtime.CompilerServices.Unsafe.IsNullRef(ref count)) return;
        if (--count <= 0) counts.Remove(id);
    }

    public void Clear() => counts.Clear();
}
