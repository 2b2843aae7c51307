using KESTREL;
using Salvo.Engine;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.Tweens;

/// <summary>A pick-up lying on a floor; the floor that placed it keeps it in its list until it is taken.</summary>
public class UpgradeComponent : BaseComponent
{
    public EUpgradeType m_type;

    private FloorComponent? relatedFloor;
    private bool isDeath;

    /// <summary>Records the floor and grows in.</summary>
    public void Initialize(FloorComponent floor)
    {
        relatedFloor = floor;
        Node.LocalScale = System.Numerics.Vector3.Zero;
        World.Tweens.Sequence().Append(Node.TweenScale(1f, 0.5f));
    }

    public FloorComponent? GetRelatedFloor() => relatedFloor;

    public EUpgradeType GetUpgradeType() => m_type;

    /// <summary>True once the pick-up has been taken.</summary>
    public bool IsDeath() => isDeath;

    /// <summary>Taken: off its floor at once, then it shrinks away and is destroyed.</summary>
    public void Kill()
    {
        if (isDeath) return;
        isDeath = true;
        relatedFloor?.RemoveUpgrade(this);
        var node = Node;
        var runtime = World;
        node.TweenScale(0f, 0.25f).OnComplete(() => runtime.Destroy(node));
    }
}
