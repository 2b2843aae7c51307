using KESTREL;

/// <summary>A pick-up lying on a floor.</summary>
public class UpgradeComponent : BaseComponent
{
    public EUpgradeType m_upgradeType;
}
