using KESTREL;
using Salvo.Engine;

/// <summary>
/// One carry slot of a stickman's column: its node is the anchor in the column, <see cref="m_root"/> the
/// visual root that carries the missile and trails after the anchor (lower slots follow faster), and the
/// target object the missile it holds (none when empty).
/// </summary>
public class SlotComponent : BaseComponent
{
    public Node m_root = null!;

    private StickmanComponent? owner;
    private MissileComponent? targetObject;

    /// <summary>Records the owner and lets the visual root loose in the world, so that it can trail.</summary>
    public void Initialize(StickmanComponent stickman)
    {
        owner = stickman;
        m_root.SetParent(null, keepWorldPlacement: true);
    }

    public MissileComponent? GetTargetObject() => targetObject;

    public void UpdateTargetObject(MissileComponent? missile) => targetObject = missile;

    public bool IsEmpty() => targetObject is null;

    protected override void OnUpdate()
    {
        if (owner is null || !IsAlive(m_root)) return;
        int a = owner.GetSlots().IndexOf(this) + 1;
        if (a < 1) return;
        var settings = BootstrapManager.Instance.GetGameSettings();
        float dt = World.Clock.DeltaTime;
        float t = settings.PlayerSlotFollowSpeed / a * dt;
        m_root.Position = Angles.Slerp(m_root.Position, Node.Position, t);
        float tr = settings.PlayerSlotFollowSpeed / a / settings.PlayerSlotRotationFollowMultiplier * dt;
        m_root.EulerAngles = Angles.Slerp(m_root.EulerAngles, Node.EulerAngles, tr);
    }

    protected override void OnDestroyed()
    {
        // The visual root was let loose into the world; it goes with its slot.
        if (IsAlive(m_root)) Runtime?.Destroy(m_root);
    }
}
