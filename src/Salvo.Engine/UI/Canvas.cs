using Salvo.Engine.SceneGraph;

namespace Salvo.Engine.UI;

/// <summary>
/// The root of a screen-space interface: the screen is its rectangle, and everything below it that has a
/// <see cref="UIRect"/> is laid out, drawn and hit by the pointer in tree order (later siblings on top). It
/// registers with the runtime's <see cref="InterfaceService"/> when it goes live and leaves when destroyed;
/// canvases are drawn by <see cref="SortOrder"/>, then in the order they went live.
/// </summary>
public sealed class Canvas : Component
{
    public int SortOrder { get; set; }

    internal long Registration;

    protected override void OnCreate() => World.Interface.Add(this);

    protected override void OnDestroyed() => Runtime?.Interface.Remove(this);
}
