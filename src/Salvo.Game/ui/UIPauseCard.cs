using Salvo.Engine;
using Salvo.Engine.Input;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.UI;

/// <summary>
/// The "Paused" card over the dimmed arena while the window is not in front, which is what holds the game then;
/// it goes the frame the window comes back.
/// </summary>
public class UIPauseCard : Component
{
    public CanvasGroup m_canvasGroup = null!;

    protected override void OnUpdate() => m_canvasGroup.Alpha = World.Actions.IsHeld(ActionButtons.FocusLost) ? 1f : 0f;
}
