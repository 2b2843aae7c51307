using KESTREL;
using Salvo.Engine;
using Salvo.Engine.Mathematics;
using Salvo.Engine.Rendering;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.UI;

/// <summary>One row of the leaderboard: a stickman's name, the player's icon or the rival's figure in its colour, and a line over the row once it is dead.</summary>
public class UIPlayer : Component
{
    public Label m_nameText = null!;
    public Image m_lineImage = null!;
    public Image m_iconAI = null!;
    public Image m_iconPlayer = null!;

    private StickmanComponent? targetStickman;
    private Color? plainIconColor;

    public void Initialize(StickmanComponent targetStickman)
    {
        this.targetStickman = targetStickman;
        m_nameText.Text = targetStickman.GetDisplayName();
        bool isPlayer = targetStickman is PlayerComponent;
        m_iconPlayer.Node.SetActive(isPlayer);
        m_iconAI.Node.SetActive(!isPlayer);
        ShowLook();
        // A rival's icon is its kind's figure in its own body colour, as it looks in the arena.
        if (targetStickman is AIComponent { m_kind: { } kind } ai)
        {
            m_iconAI.Icon = kind.Icon;
            if (ai.GetRenderer() is { } body) m_iconAI.Color = body.Material.Color;
        }
    }

    /// <summary>The player's icon takes the bought body colour it wears; the plain look keeps the icon's own.</summary>
    private void ShowLook()
    {
        if (targetStickman is not PlayerComponent player) return;
        plainIconColor ??= m_iconPlayer.Color;
        var body = player.Node.GetComponent<PlayerLook>()?.Body;
        m_iconPlayer.Color = body is null ? plainIconColor.Value : IconColor(body.Color);
    }

    /// <summary>A bought body colour as the player's icon shows it: lightened, since the colours are deep and the row is dark.</summary>
    public static Color IconColor(Color body) => new(body.R + (1f - body.R) * 0.4f, body.G + (1f - body.G) * 0.4f, body.B + (1f - body.B) * 0.4f, 1f);

    /// <summary>Draws the line over the row exactly while the stickman has no health left.</summary>
    public void UpdateContent()
    {
        if (targetStickman is null) return;
        ShowLook();
        m_lineImage.Node.SetActive(targetStickman.GetHealth() < 1);
    }

    public StickmanComponent? GetTargetStickman() => targetStickman;
}
