using KESTREL;
using Salvo.Engine;

/// <summary>A pick-up lying on a floor; the floor that placed it keeps it in its list until it is taken.</summary>
public class UpgradeComponent : BaseComponent
{
    public EUpgradeType m_upgradeType;

    private FloorComponent? relatedFloor;
    private bool taken;

    /// <summary>True once the pick-up has been taken.</summary>
    public bool IsDeath() => taken;

    public void Initialize(FloorComponent floor) => relatedFloor = floor;

    public FloorComponent? GetRelatedFloor() => relatedFloor;

    public EUpgradeType GetUpgradeType() => m_upgradeType;

    /// <summary>Takes the pick-up off its floor and out of the world.</summary>
    public void Kill()
    {
        if (taken) return;
        taken = true;
        relatedFloor?.RemoveUpgrade(this);
        World.Destroy(Node);
    }
}
