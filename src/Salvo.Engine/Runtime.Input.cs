using Salvo.Engine.Input;
using Salvo.Engine.Time;
using Salvo.Engine.Tweens;

namespace Salvo.Engine;

public sealed partial class Runtime
{
    private readonly List<IInputSource> inputSources = new();
    /// <summary>The reason the clock is paused while the window is not in front.</summary>
    private static readonly object FocusLoss = new();

    /// <summary>This frame's input record and the previous one; complete once the input phase has run.</summary>
    public ActionState Actions { get; } = new();

    /// <summary>Given every frame's final input record, after the input sources (a run being recorded).</summary>
    public IInputRecorder? InputRecorder { get; set; }

    /// <summary>Adds a source that writes the input record after the devices, in the order added.</summary>
    public void AddInputSource(IInputSource source)
    {
        if (!inputSources.Contains(source)) inputSources.Add(source);
    }

    public void RemoveInputSource(IInputSource source) => inputSources.Remove(source);

    /// <summary>
    /// Phase 2: a fresh record, the devices, the input sources, the recorder; then the pointer state, the
    /// pause on focus loss and the interface (pointer routing, focus, clicks) follow from the final record, so a
    /// replayed record has the same effects.
    /// </summary>
    private void ReadInput()
    {
        Actions.BeginFrame(Pointer);
        Backend.PollInput(this);
        for (int i = 0; i < inputSources.Count; i++) inputSources[i].WriteActions(this, Actions);
        var actions = Actions.Current;
        InputRecorder?.Record(actions);
        Pointer.Update(actions.Pointer, actions.IsHeld(ActionButtons.PointerPrimary));
        if (Actions.WasPressed(ActionButtons.FocusLost)) Clock.Pause(FocusLoss);
        else if (Actions.WasReleased(ActionButtons.FocusLost)) Clock.Resume(FocusLoss);
        Interface.HandleInput();
    }
}
