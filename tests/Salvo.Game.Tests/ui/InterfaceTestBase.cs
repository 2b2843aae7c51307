using System.Numerics;
using KESTREL;
using Salvo.Engine;
using Salvo.Engine.Input;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.UI;
using Salvo.Game.Tests.flow;

namespace Salvo.Game.Tests.ui;

/// <summary>The first level at stand-by with its interface, and input the test holds frame after frame.</summary>
public abstract class InterfaceTestBase : LevelSceneTestBase
{
    protected readonly HeldInput Input = new();

    protected InterfaceTestBase() => Rt.AddInputSource(Input);

    /// <summary>Its buttons (the pointer's among them) and pointer go into the record of every frame until changed.</summary>
    protected sealed class HeldInput : IInputSource
    {
        public ActionButtons Buttons;
        public Vector2? Pointer;
        public Vector2 Move;

        public void WriteActions(Runtime runtime, ActionState actions)
        {
            var current = actions.Current;
            // With no device behind it, the record would keep the pointer held from the frame before.
            current.Buttons = (current.Buttons & ~ActionButtons.PointerPrimary) | Buttons;
            if (Pointer is { } at) current.Pointer = at;
            if (Move != Vector2.Zero) current.Move = Move;
            actions.Current = current;
        }
    }

    protected InterfaceManager Interface => InterfaceManager.Instance;

    /// <summary>One frame with <paramref name="buttons"/> held, then one without: a press.</summary>
    protected void Press(ActionButtons buttons)
    {
        Input.Buttons = buttons;
        Frames(1);
        Input.Buttons = ActionButtons.None;
        Frames(1);
    }

    /// <summary>The pointer goes down and comes up on the button's place on screen.</summary>
    protected void Tap(Button button)
    {
        Input.Pointer = button.GetComponent<UIRect>()!.ScreenRect.Centre;
        Press(ActionButtons.PointerPrimary);
    }

    /// <summary>The button of that name under <paramref name="node"/>.</summary>
    protected static EButton ButtonIn(Node node, string name)
    {
        var buttons = new List<EButton>();
        node.GetComponentsInChildren(buttons, includeInactive: true);
        return buttons.Single(b => b.Node.Name == name);
    }

    /// <summary>Seconds of frames, rounded up.</summary>
    protected void Seconds(float seconds) => Frames((int)MathF.Ceiling(seconds / Dt));

    /// <summary>
    /// Waits out the last kill's slow motion, after which game time runs at full speed again; it has then moved
    /// on by <see cref="WinSlowMotion.DURATION"/> x <see cref="WinSlowMotion.TIME_SCALE"/> seconds.
    /// </summary>
    protected void PastWinSlowMotion() => Seconds(WinSlowMotion.DURATION);

    protected void WaitForCover() => Seconds(UILoadingPanel.COVER_DURATION + 0.1f);

    protected void KillAll(IEnumerable<StickmanComponent> stickmen)
    {
        foreach (var stickman in stickmen)
            while (!stickman.IsDeath()) stickman.Damage(1);
    }

    protected void Win()
    {
        if (Game.GetGameState() == EGameState.STAND_BY) Game.StartGame();
        KillAll(Game.GetAllAIOnWorld());
    }

    protected void Lose()
    {
        if (Game.GetGameState() == EGameState.STAND_BY) Game.StartGame();
        KillAll(new StickmanComponent[] { Game.GetPlayerComponent() });
    }
}
