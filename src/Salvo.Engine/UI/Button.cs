using Salvo.Engine.Devices;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.Tweens;

namespace Salvo.Engine.UI;

/// <summary>
/// An interface button: its listeners run when the pointer goes down and comes up on it, or when the focus is
/// on it and confirm is pressed, if it is interactable then (itself and every panel group above it). Its look
/// follows its <see cref="State"/>: the target graphic (the node's image unless another is set) is tinted
/// lighter when hovered, darker when pressed and faded when disabled. Clicks are delivered in the input phase.
/// </summary>
public class Button : Component
{
    private readonly List<Action> listeners = new();

    public bool Interactable { get; set; } = true;

    /// <summary>The image tinted by the state; the image on the button's node when not set.</summary>
    public Image? TargetGraphic { get; set; }

    /// <summary>The look of the last input phase.</summary>
    public ButtonState State { get; internal set; }

    /// <summary>True while the keyboard and gamepad focus is on this button.</summary>
    public bool IsFocused => Runtime is { } runtime && ReferenceEquals(runtime.Interface.Focused, this);

    /// <summary>Set by the interface walk: no panel group above forbids interaction.</summary>
    internal bool GroupsAllow = true;

    /// <summary>True when a press would click it: the button and every panel group above it are interactable.</summary>
    public bool IsInteractable() => Interactable && GroupsAllow && IsActiveAndEnabled;

    public void AddListener(Action listener) => listeners.Add(listener);

    /// <summary>
    /// Adds a listener that runs before those already added: for the button's own feedback, which must see the
    /// button as it was when clicked, before a listener bound earlier changes it.
    /// </summary>
    public void AddFirstListener(Action listener) => listeners.Insert(0, listener);

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public int ListenerCount => listeners.Count;

    protected override void OnCreate()
    {
        if (GetComponent<UIRect>() is { } rect) rect.Button = this;
        TargetGraphic ??= GetComponent<Image>();
    }

    /// <summary>
    /// Runs the listeners, as a click would, if the button is interactable; a listener that throws is logged and
    /// the others still run. Returns whether it clicked.
    /// </summary>
    public bool Click()
    {
        if (!IsInteractable()) return false;
        var log = Runtime?.Log;
        // A listener may add or remove listeners (or destroy the button): run the ones there were.
        foreach (var listener in listeners.ToArray())
        {
            try
            {
                listener();
            }
            catch (Exception e)
            {
                log?.Error($"{this}: click listener failed: {e}");
            }
        }
        return true;
    }
}
