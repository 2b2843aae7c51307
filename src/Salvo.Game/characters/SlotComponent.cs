using KESTREL;
using Salvo.Engine;

/// <summary>
/// One carry slot of a stickman's column: its node is the anchor, <see cref="m_root"/> the visual root that
/// carries the missile, and the target object the missile it holds (none when empty).
/// </summary>
public class SlotComponent : BaseComponent
{
    public Node m_root = null!;

    private MissileComponent? targetObject;

    public MissileComponent? GetTargetObject() => targetObject;

    public void UpdateTargetObject(MissileComponent? missile) => targetObject = missile;

    public bool IsEmpty() => targetObject is null;
}
