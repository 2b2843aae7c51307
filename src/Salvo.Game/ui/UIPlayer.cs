using Salvo.Engine;

/// <summary>One row of the in-level leaderboard.</summary>
public class UIPlayer : Component
{
    public Label? m_nameText;
    public Label? m_healthText;
}
