/*
 * Checks the leaderboard's rows, their order, the line that counts the kinds of rivals and the row
 * that counts stickmen without room. The constructor replaces the base class's first level with
 * the second. Tests then kill stickmen by the short names that Named resolves and compare the
 * board with a string, which Screen builds from the rows' sibling order. The row list itself stays
 * in spawn order, so an index into it keeps meaning the same stickman after deaths.
 */
using KESTREL;
using Salvo.Engine;
using Salvo.Engine.Devices;
using Salvo.Engine.Mathematics;
using Salvo.Engine.Rendering;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.UI;

namespace Salvo.Game.Tests.ui;

/// <summary>The leaderboard of the second level: the player and three rivals, A, B and C in spawn order.</summary>
public class LeaderboardTests : InterfaceTestBase
{
    /// <summary>
    /// Level ids count from zero, so 1 is the second level. The id is stored before InitializeLevel
    /// is called, and the 30 frames give the level time to load.
    /// </summary>
    public LeaderboardTests()
    {
        Rt.Preferences.SetInt(CommonTypes.LEVEL_ID_DATA_KEY, 1);
        LevelService.InitializeLevel();
        Frames(30);
    }

    /// <summary>
    /// The letter's place in "ABC" is the index into the rivals, so "B" gives index 1. This needs
    /// the list to keep dead rivals in their places, or "C" would point past the end once A has
    /// died.
    /// </summary>
    private StickmanComponent Named(string who) => who == "player" ? Game.GetPlayerComponent() : Game.GetAllAIOnWorld()["ABC".IndexOf(who, StringComparison.Ordinal)];

    /// <summary>The rows as the screen stacks them, each named after its stickman, a dead one's with its death line as "~".</summary>
    private string Screen()
    {
        // These come in spawn order; the order on screen is the nodes' sibling index, which is why
        // they are sorted below.
        var rows = Interface.m_leaderBoardPanel.GetUIPlayers();
        var names = new Dictionary<StickmanComponent, string> { [Game.GetPlayerComponent()] = "player" };
        for (int i = 0; i < 3; i++) names[Game.GetAllAIOnWorld()[i]] = "ABC"[i].ToString();
        return string.Join(" ", rows.OrderBy(r => r.Node.GetSiblingIndex())
            .Select(r => names[r.GetTargetStickman()!] + (r.m_lineImage.Node.ActiveSelf ? "~" : "")));
    }

    [Fact]
    public void A_rivals_row_shows_its_kinds_figure_in_its_body_colour_under_the_line_naming_the_kinds()
    {
        var rows = Interface.m_leaderBoardPanel.GetUIPlayers();
        // The first row is the player's, whose target is no AIComponent, so it is skipped before
        // the cast.
        foreach (var row in rows.Skip(1))
        {
            var rival = (AIComponent)row.GetTargetStickman()!;
            Assert.Equal(GameIcons.RivalBrawler, row.m_iconAI.Icon);
            Assert.Equal(rival.GetRenderer()!.Material.Color, row.m_iconAI.Color);
        }
        Assert.Equal("Rivals: 3 brawlers", Interface.m_leaderBoardPanel.m_kindsText!.Text);
    }

    /// <summary>
    /// Kinds appear in the order they are first met, not by count, with a plural "s" above one. Two
    /// kinds share a line: runner, hoarder, basic, runner, sniper gives "2 runners · 1 hoarder",
    /// then a line break and "1 brawler · 1 sniper". No rivals give an empty text.
    /// </summary>
    [Theory]
    [InlineData("ai_basic", "Rivals: 1 brawler")]
    [InlineData("ai_sniper ai_basic ai_sniper", "Rivals: 2 snipers · 1 brawler")]
    [InlineData("ai_runner ai_hoarder ai_basic ai_runner ai_sniper", "Rivals: 2 runners · 1 hoarder\n1 brawler · 1 sniper")]
    [InlineData("", "")]
    public void The_kinds_line_counts_each_kind_in_spawn_order(string spawns, string expected)
    {
        var kinds = StandardRegistry.RivalKinds.ToDictionary(k => k.Name);
        // These rivals have nothing but their kind set and belong to no scene, so the line must be
        // worked out from the kind alone.
        var rivals = spawns.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(n => new AIComponent { m_kind = kinds[n] });
        Assert.Equal(expected, RivalKindsLine.Of(rivals));
    }

    /// <summary>
    /// The order of death does not count: "C A" and "A C" both end as "player B A~ C~".
    /// </summary>
    [Theory]
    [InlineData("", "player A B C")]
    [InlineData("C A", "player B A~ C~")]
    [InlineData("A C", "player B A~ C~")]
    [InlineData("B", "player A C B~")]
    public void The_living_come_first_and_the_dead_after_each_in_spawn_order(string deaths, string expected)
    {
        Game.StartGame();
        foreach (var who in deaths.Split(' ', StringSplitOptions.RemoveEmptyEntries)) KillAll(new[] { Named(who) });
        Assert.Equal(expected, Screen());
        // A death moves a row but removes none.
        Assert.Equal(4, Interface.m_leaderBoardPanel.GetUIPlayers().Count);
    }

    [Fact]
    public void The_leaderboard_holds_the_rows_that_fit_its_height()
    {
        var board = Interface.m_leaderBoardPanel;
        // The kinds line and the rows, each with its spacing, fit the board's height, and one more row would not.
        float Height(int rows) => InterfaceAuthoring.KindsLineHeight + rows * (InterfaceAuthoring.RowSpacing + InterfaceAuthoring.RowHeight);
        Assert.True(Height(board.m_maxRows) <= InterfaceAuthoring.LeaderboardHeight);
        Assert.True(Height(board.m_maxRows + 1) > InterfaceAuthoring.LeaderboardHeight);
        Assert.False(board.m_moreText!.Node.Parent!.ActiveSelf); // four rows fit: nothing is counted
    }

    /// <summary>
    /// When the stickmen outnumber the rows, the last row is given up for the count. Four stickmen
    /// in 3 rows show two and "+2 more"; in 2 rows they show one and "+3 more". In 4 rows all fit,
    /// and the counting row is inactive.
    /// </summary>
    [Theory]
    [InlineData("", 3, "player A", "+2 more")]
    [InlineData("A", 3, "player B", "+2 more")]
    [InlineData("A B", 2, "player", "+3 more")]
    [InlineData("A", 4, "player B C A", "")]
    public void More_stickmen_than_rows_show_the_first_rows_and_count_the_rest_in_the_last(string deaths, int rows, string shown, string more)
    {
        var board = Interface.m_leaderBoardPanel;
        board.m_maxRows = rows;
        Game.StartGame();
        // The limit was changed after the board had been laid out, and in the case without deaths
        // nothing else here would make it apply the new one.
        board.Reorder();
        foreach (var who in deaths.Split(' ', StringSplitOptions.RemoveEmptyEntries)) KillAll(new[] { Named(who) });

        var names = new Dictionary<StickmanComponent, string> { [Game.GetPlayerComponent()] = "player" };
        for (int i = 0; i < 3; i++) names[Game.GetAllAIOnWorld()[i]] = "ABC"[i].ToString();
        Assert.Equal(shown, string.Join(" ", board.ShownRows().Select(r => names[r.GetTargetStickman()!])));
        var moreRow = board.m_moreText!.Node.Parent!;
        Assert.Equal(more.Length > 0, moreRow.ActiveSelf);
        if (more.Length > 0)
        {
            Assert.Equal(more, board.m_moreText.Text);
            Assert.Equal(moreRow.Parent!.Children.Count - 1, moreRow.GetSiblingIndex()); // the last row
        }
    }

    [Fact]
    public void A_rows_name_is_cut_to_the_row_with_an_ellipsis_when_drawn()
    {
        // Row 1 belongs to the first rival. Only the label's setting is checked here; nothing is
        // drawn.
        var name = Interface.m_leaderBoardPanel.GetUIPlayers()[1].m_nameText;
        Assert.True(name.Ellipsis);
    }

    [Fact]
    public void The_dead_player_goes_below_the_living_rivals()
    {
        Game.StartGame();
        KillAll(new[] { Named("B") });
        KillAll(new[] { Named("player") });
        // B died first, yet the player stands above it: the dead are in spawn order too, and the
        // player gets no special place among them.
        Assert.Equal("A C player~ B~", Screen());
    }

    [Fact]
    public void Rows_show_the_names_and_tell_the_player_from_the_rivals_and_stack_in_screen_order()
    {
        var rows = Interface.m_leaderBoardPanel.GetUIPlayers();
        Assert.Equal(Game.GetAllStickmanOnWorld().Select(s => s.GetDisplayName()), rows.Select(r => r.m_nameText.Text));
        Assert.Equal(new[] { true, false, false, false }, rows.Select(r => r.m_iconPlayer.Node.ActiveSelf));
        Assert.Equal(new[] { false, true, true, true }, rows.Select(r => r.m_iconAI.Node.ActiveSelf));
        Game.StartGame();
        KillAll(new[] { Named("A") });
        // The screen rectangles are read after a frame, so that the layout has followed the new
        // order.
        Frames(1);
        var tops = rows.Select(r => r.GetComponent<UIRect>()!.ScreenRect.Y).ToArray();
        // The rows are indexed in spawn order: player 0, A 1, B 2, C 3. A smaller Y is higher up,
        // so with A dead the order from the top is 0, 2, 3, 1.
        Assert.True(tops[0] < tops[2] && tops[2] < tops[3] && tops[3] < tops[1], string.Join(", ", tops));
    }

    [Fact]
    public void A_stickman_killed_where_there_is_no_interface_makes_none()
    {
        Rt.Destroy(Interface.Node);
        // The destroyed interface is gone only after a frame has run.
        Frames(1);
        Assert.False(InterfaceManager.HasInstance);
        Game.StartGame();
        KillAll(new[] { Named("A") });
        // Asks HasInstance and not Instance, so the check itself does not request an interface;
        // the search below covers the scene as well.
        Assert.False(InterfaceManager.HasInstance);
        Assert.Null(Rt.FindObjectOfType<InterfaceManager>());
    }
}
