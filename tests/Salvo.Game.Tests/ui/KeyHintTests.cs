/*
 * Checks that the on-screen hints follow the player's key bindings, first on the text functions
 * alone and then on the labels of a level. The second test runs its own headless game, because the
 * bindings are put on the runtime before the level is stepped into being.
 */
using KESTREL;
using Salvo.Engine;
using Salvo.Engine.Devices;
using Salvo.Engine.Input;
using Salvo.Engine.UI;
using Salvo.Game.Tests.flow;

namespace Salvo.Game.Tests.ui;

/// <summary>The interface's hints name the keys the player bound.</summary>
public sealed class KeyHintTests
{
    /// <summary>
    /// An action missing from the JSON keeps its default key, while an empty list unbinds it.
    /// Single letters are run together (WASD), longer names are spaced (Up Left Down Right). With
    /// only move_up unbound, the whole key part goes, leaving "Drag to run", although the other
    /// three directions still have keys.
    /// </summary>
    [Theory]
    [InlineData(null, "Drag, or use WASD, to run. Walk over balls to pick them up.", "Esc or P closes; left and right set a volume")]
    [InlineData("{\"move_up\":\"I\",\"move_left\":\"J\",\"move_down\":\"K\",\"move_right\":\"L\",\"back\":\"Q\",\"pause\":\"F1\"}",
        "Drag, or use IJKL, to run. Walk over balls to pick them up.", "Q or F1 closes; left and right set a volume")]
    [InlineData("{\"move_up\":[\"Up\",\"W\"],\"move_left\":\"Left\",\"move_down\":\"Down\",\"move_right\":\"Right\"}",
        "Drag, or use Up Left Down Right, to run. Walk over balls to pick them up.", "Esc or P closes; left and right set a volume")]
    [InlineData("{\"move_up\":[],\"pause\":[]}", "Drag to run. Walk over balls to pick them up.", "Esc closes; left and right set a volume")]
    [InlineData("{\"back\":[],\"pause\":[]}", "Drag, or use WASD, to run. Walk over balls to pick them up.", "Left and right set a volume")]
    public void The_hints_name_the_first_bound_key_of_each_action_and_leave_out_an_unbound_one(string? bindings, string firstLevel, string settings)
    {
        var keys = InputBindings.FromJson(bindings, new Log(null));
        Assert.Equal(firstLevel, KeyHints.FirstLevel(keys));
        Assert.Equal(settings, KeyHints.Settings(keys));
    }

    [Fact]
    public void The_level_built_from_the_players_bindings_shows_their_keys()
    {
        using var game = new HeadlessGame(seed: 1, BotMode.Idle);
        game.Runtime.Bindings = InputBindings.FromJson("{\"move_up\":\"I\",\"move_left\":\"J\",\"move_down\":\"K\",\"move_right\":\"L\",\"back\":\"Q\"}", new Log(null));
        // The labels exist only once the level has loaded, so the game is stepped before they are
        // searched.
        for (int i = 0; i < 120; i++) game.Step();

        // Declared after the game, so the scope is left before the game is disposed.
        using var scope = game.Runtime.Enter();
        var texts = game.Runtime.FindObjectsOfType<Label>().Select(l => l.Text).ToList();
        Assert.Contains("Drag, or use IJKL, to run. Walk over balls to pick them up.", texts);
        // "pause" is not in the JSON above, so its default P stands beside the bound Q.
        Assert.Contains("Q or P closes; left and right set a volume", texts);
    }
}
