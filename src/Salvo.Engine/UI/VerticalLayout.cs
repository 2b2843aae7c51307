using Salvo.Engine.SceneGraph;

namespace Salvo.Engine.UI;

/// <summary>
/// Stacks the node's child elements from the top of its rectangle down, in sibling order, each keeping its
/// own height and its horizontal placement; inactive children take no room. Moving a child to the last
/// sibling place moves it to the bottom of the stack.
/// </summary>
public sealed class VerticalLayout : Component
{
    /// <summary>Canvas units between two children.</summary>
    public float Spacing { get; set; }

    /// <summary>Canvas units above the first child.</summary>
    public float PaddingTop { get; set; }

    protected override void OnCreate()
    {
        if (GetComponent<UIRect>() is { } rect) rect.Layout = this;
    }
}
