using KESTREL;
using Salvo.Engine;
using Salvo.Engine.Mathematics;
using Salvo.Engine.Rendering;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.Time;

/// <summary>
/// One carry slot of a stickman's column: its node is the anchor in the column, <see cref="m_root"/> the
/// visual root that carries the missile and trails after the anchor (lower slots follow faster), and the
/// target object the missile it holds (none when empty).
/// </summary>
public class SlotComponent : BaseComponent
{
    public Node m_root = null!;

    /// <summary>
    /// The size a carried missile is drawn at (a free one at 1), and how quickly it settles to it: small enough
    /// that a column of them, one slot interval apart, reads ball by ball.
    /// </summary>
    public const float CARRIED_SCALE = 0.5f, CARRIED_SCALE_SPEED = 10f;

    private StickmanComponent? owner;
    private Node? targetObject;
    // The place in the owner's column, lowest first (-1 when not in it), as of the column's version it was looked up at.
    private int place = -1;
    private int placeVersion = -1;

    /// <summary>Records the owner and lets the visual root loose in the world, so that it can trail.</summary>
    public void Initialize(StickmanComponent stickman)
    {
        owner = stickman;
        placeVersion = -1;
        m_root.SetParent(null, keepWorldPlacement: true);
    }

    public StickmanComponent? GetOwner() => owner;
    public Node GetRoot() => m_root;
    public Node? GetTargetObject() => IsAlive(targetObject) ? targetObject : null;

    /// <summary>Sets the node of the missile this slot holds, or clears it.</summary>
    public void UpdateTargetObject(Node? missile) => targetObject = missile;

    /// <summary>Empty when it holds nothing, or only a missile that has since been destroyed.</summary>
    public bool IsEmpty() => !IsAlive(targetObject);

    protected override void OnUpdate()
    {
        if (owner is null || !IsAlive(m_root)) return;
        var column = owner.GetSlots();
        if (column.Version != placeVersion)
        {
            place = column.IndexOf(this);
            placeVersion = column.Version;
        }
        float dt = World.Clock.DeltaTime;
        // Its place sets how fast the visual root trails; a slot taken out of the column stays where it is.
        if (place >= 0) Follow(place + 1, dt);
        // A missile that has landed in its slot is drawn at its carried size; it is drawn whole again once it flies or is thrown.
        if (IsAlive(targetObject) && targetObject.Parent == m_root && !World.Tweens.IsActive(targetObject.InstanceId) &&
            targetObject.GetComponent<Renderer>() is { } look && MathF.Abs(look.DrawScale - CARRIED_SCALE) > 1e-3f)
            look.DrawScale += (CARRIED_SCALE - look.DrawScale) * (1f - MathF.Exp(-CARRIED_SCALE_SPEED * dt));
    }

    private void Follow(int a, float dt)
    {
        var settings = owner!.Match.Settings;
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
