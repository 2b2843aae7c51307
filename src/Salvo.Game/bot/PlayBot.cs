using KESTREL;
using Salvo.Engine;
using Salvo.Engine.Input;
using Salvo.Engine.Time;
using Salvo.Engine.Tweens;
using Salvo.Engine.UI;

public enum BotMode { Play, Idle }

/// <summary>
/// Plays as a person would, only through the frame's input record: it writes its steering into the move axis,
/// presses confirm to start a level (the menu's Play button, focused once the loading cover is gone) and, once a
/// finished level's result has been looked at, taps the panel's Next or Retry button with the pointer. So a
/// recorded bot run replays without the bot. Playing, at the menu of a level it first buys the cheapest look it can
/// afford and does not own, one a level, through the shop's key and a tap on the item's tile, and closes the shop. Playing, it steers as <see cref="BotPilot"/> decides; idle, it starts
/// the game and presses on from the result but never steers. Like a replay it is only an input source, not a
/// node, so a run and its replay hold the same scene.
/// </summary>
public sealed class PlayBot : IInputSource
{
    /// <summary>Seconds a finished level's result is looked at before its button is pressed.</summary>
    public const float PANEL_DELAY = 1.5f;

    public BotMode Mode = BotMode.Play;

    private float finishedFor;
    private bool shoppedThisLevel;
    private ShopItem? buying;
    private EGameState lastState = EGameState.NONE;
    private readonly PointerTap tap = new();

    /// <summary>The steering while a level is played, with the goal it heads for.</summary>
    public BotPilot Pilot { get; } = new();

    /// <summary>The input phase, after the devices: its steering replaces their move axis; its presses add to their buttons.</summary>
    public void WriteActions(Runtime runtime, ActionState actions)
    {
        // An input source runs between the devices and the scene, outside every component: the level scene's
        // game manager is where it finds the match being played.
        if (!GameManager.HasInstance || !TouchManager.HasInstance || GameManager.Instance is not { Match: { } game } manager) return;
        var state = game.GetGameState();
        if (state == EGameState.STAND_BY && lastState != EGameState.STAND_BY)
        {
            Pilot.BeginLevel(runtime);
            shoppedThisLevel = false;
        }
        lastState = state;
        switch (state)
        {
            case EGameState.STAND_BY:
                finishedFor = 0f;
                if (Mode == BotMode.Play && Shop(runtime, manager, actions)) return;
                PressConfirm(actions);
                return;
            case EGameState.WIN or EGameState.LOSE:
                finishedFor += runtime.Clock.DeltaTime;
                if (finishedFor >= PANEL_DELAY && ResultButton(state) is { } button) tap.Press(runtime, actions, button);
                return;
            case EGameState.STARTED when Mode == BotMode.Play:
                var current = actions.Current;
                current.Move = Pilot.Steer(runtime, game);
                actions.Current = current;
                return;
        }
    }

    /// <summary>Shops at the menu: true while it is at it, so the level is not started meanwhile.</summary>
    private bool Shop(Runtime runtime, GameManager game, ActionState actions)
    {
        // The shop is the interface's: the bot presses its tiles as a player would.
        if (!InterfaceManager.HasInstance || InterfaceManager.Instance is not { m_shopPanel: { } shop } manager || manager.IsCovered()) return false;
        var player = game.GetPlayerController().GetPlayer();
        if (buying is not null && player.Owns(buying.Id)) (shoppedThisLevel, buying) = (true, null);
        ShopItem? wanted = null;
        if (!shoppedThisLevel)
        {
            int loop = LevelService.GetCurrentLoop();
            foreach (var item in ShopCatalogue.Items)
                if (ShopCatalogue.OnSale(item, loop) && !player.Owns(item.Id) && player.Currency >= item.Price && (wanted is null || item.Price < wanted.Price)) wanted = item;
        }
        if (!shop.IsOpen)
        {
            if (wanted is null) return false;
            Press(actions, ActionButtons.Shop);
            return true;
        }
        if (wanted is not null && wanted.Shelf != shop.Shelf)
        {
            tap.Press(runtime, actions, shop.m_shelfTabs[wanted.Shelf - 1]);
            return true;
        }
        if (wanted is not null && shop.m_tiles.Find(t => t.Item == wanted) is { } tile)
        {
            buying = wanted;
            tap.Press(runtime, actions, tile.Button);
            return true;
        }
        shoppedThisLevel = true;
        Press(actions, ActionButtons.Back);
        return true;
    }

    /// <summary>Presses a button where it was up the frame before.</summary>
    private static void Press(ActionState actions, ActionButtons button)
    {
        if (actions.Previous.IsHeld(button)) return;
        var current = actions.Current;
        current.Buttons |= button;
        actions.Current = current;
    }

    /// <summary>The button of the result panel that is up: Next after a win, Retry after a loss.</summary>
    private static Button? ResultButton(EGameState state)
    {
        // The result panels are the interface's: the bot presses their buttons as a player would.
        if (!InterfaceManager.HasInstance) return null;
        var manager = InterfaceManager.Instance;
        return state == EGameState.WIN ? manager.m_winPanel.m_nextButton : manager.m_losePanel.m_retryButton;
    }

    /// <summary>Holds confirm where it was up the frame before, so that wanting to press for a while still gives presses.</summary>
    private static void PressConfirm(ActionState actions)
    {
        if (actions.Previous.IsHeld(ActionButtons.Confirm)) return;
        var current = actions.Current;
        current.Buttons |= ActionButtons.Confirm;
        actions.Current = current;
    }
}
