using KESTREL;
using Salvo.Engine;

/// <summary>One row of the leaderboard: a stickman's name, the player's icon or the rival's figure in its colour, and a line over the row once it is dead.</summary>
public class UIPlayer : Component
{
    public Label m_nameText = null!;
    public Image m_lineImage = null!;
    public Image m_iconAI = null!;
    public Image m_iconPlayer = null!;

    private StickmanComponent? targetStickman;

    public void Initialize(StickmanComponent targetStickman)
    {
        this.targetStickman = targetStickman;
        m_nameText.Text = targetStickman.GetDisplayName();
        bool isPlayer = targetStickman is PlayerComponent;
        m_iconPlayer.Node.SetActive(isPlayer);
        m_iconAI.Node.SetActive(!isPlayer);
        // A rival's icon is its kind's figure in its own body colour, as it looks in the arena.
        if (targetStickman is AIComponent { m_kind: { } kind } ai)
        {
            m_iconAI.Icon = kind.Icon;
            if (ai.GetRenderer() is { } body) m_iconAI.Color = body.Material.Color;
        }
    }

    /// <summary>Draws the line over the row exactly while the stickman has no health left.</summary>
    public void UpdateContent()
    {
        if (targetStickman is null) return;
        m_lineImage.Node.SetActive(targetStickman.GetHealth() < 1);
    }

    public StickmanComponent? GetTargetStickman() => targetStickman;
}
