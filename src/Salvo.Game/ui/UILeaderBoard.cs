using KESTREL;
using Salvo.Engine;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.UI;

/// <summary>
/// One row per stickman of the level, built once at stand-by: the living first, then the dead, each group in
/// the order the stickmen were made, under a line naming the kinds of rival present. Reordered when a stickman
/// dies; no work between.
/// </summary>
public class UILeaderBoard : Component
{
    /// <summary>Parent of the rows; their sibling order is the order on screen.</summary>
    public Node m_container = null!;

    /// <summary>The last row when there are more stickmen than rows: "+N more", the count of those not shown.</summary>
    public Label? m_moreText;

    /// <summary>The most rows that fit; with more stickmen, the first rows show and the last says how many more there are.</summary>
    public int m_maxRows = int.MaxValue;
    /// <summary>The line above the rows that names the kinds of rival present.</summary>
    public Label? m_kindsText;

    private readonly List<UIPlayer> uiPlayers = new();
    private readonly List<UIPlayer> sorted = new();

    /// <summary>Builds a row for each stickman, the player first, then reorders.</summary>
    public void Initialize()
    {
        var template = LevelService.GetGameSettings().playerUIPrefab;
        if (m_kindsText is not null) m_kindsText.Text = RivalKindsLine.Of(GameManager.Instance.GetAllAIOnWorld());
        foreach (var stickman in GameManager.Instance.GetAllStickmanOnWorld())
        {
            var row = World.Instantiate(template, m_container);
            row.Initialize(stickman);
            uiPlayers.Add(row);
        }
        Reorder();
    }

    /// <summary>Refreshes every row and moves the living above the dead, keeping creation order within each.</summary>
    public void Reorder()
    {
        sorted.Clear();
        // A stable sort by one key: the living in creation order, then the dead in creation order.
        foreach (var row in uiPlayers)
            if (!IsDead(row)) sorted.Add(row);
        foreach (var row in uiPlayers)
            if (IsDead(row)) sorted.Add(row);
        // The living come first, so it is the dead that are counted rather than shown on a crowded level.
        int shown = sorted.Count <= m_maxRows || m_moreText is null ? sorted.Count : Math.Max(0, m_maxRows - 1);
        for (int i = 0; i < sorted.Count; i++)
        {
            var row = sorted[i];
            row.UpdateContent();
            row.Node.SetActive(i < shown);
            row.Node.SetAsLastSibling();
        }
        if (m_moreText is null) return;
        m_moreText.Node.Parent!.SetActive(shown < sorted.Count);
        m_moreText.Text = "+" + (sorted.Count - shown).ToString(System.Globalization.CultureInfo.InvariantCulture) + " more";
        m_moreText.Node.Parent.SetAsLastSibling();
    }

    /// <summary>The rows shown, in order on screen.</summary>
    public IEnumerable<UIPlayer> ShownRows()
    {
        foreach (var row in sorted)
            if (row.Node.ActiveSelf) yield return row;
    }

    private static bool IsDead(UIPlayer row) => row.GetTargetStickman()?.IsDeath() ?? false;

    /// <summary>The rows in creation order: the list itself.</summary>
    public List<UIPlayer> GetUIPlayers() => uiPlayers;
}
