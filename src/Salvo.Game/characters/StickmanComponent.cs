using KESTREL;
using Salvo.Engine;

/// <summary>
/// The character shared by the player and the AI: its name, health and look. Targeting, contacts, stun and
/// the portal jump build on this.
/// </summary>
public class StickmanComponent : Component
{
    public Renderer? m_renderer;
    public Label? m_nameLabel;

    protected internal int health;
    protected string stickmanName = "";

    /// <summary>A stickman dies when its health reaches zero.</summary>
    public bool IsDead => health <= 0;

    public int GetHealth() => health;

    public string GetName() => stickmanName;

    /// <summary>Prepares the stickman for a level; the parameter array is empty except for AI spawn indices.</summary>
    public virtual bool Initialize(object[] parameters)
    {
        health = BootstrapManager.Instance.GetGameSettings().StickmanHealth;
        if (m_nameLabel is not null) m_nameLabel.Text = stickmanName;
        return true;
    }
}
