using KESTREL;
using Salvo.Engine;
using Salvo.Engine.SceneGraph;

/// <summary>A portal: sends the player in a jump to the landing point of its target portal.</summary>
public class PortalComponent : BaseComponent
{
    /// <summary>Where a stickman lands when another portal sends it here.</summary>
    public Node m_root = null!;
    public PortalComponent? m_targetPortal;

    public Node GetRoot() => m_root;

    /// <summary>The portal this one sends the player to; pairs may be one-way.</summary>
    public PortalComponent? GetTargetPortal() => m_targetPortal;
}
