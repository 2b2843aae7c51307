using Salvo.Engine.Diagnostics;

namespace Salvo.Engine.UI;

/// <summary>One laid-out element of the interface walk: its rectangle and what the panel groups above it make of it.</summary>
internal struct InterfaceElement
{
    public UIRect Rect;
    public ScreenRect Screen;

    /// <summary>The product of the alphas of the groups above it (its own included).</summary>
    public float Alpha;

    /// <summary>Every group above it blocks the pointer: it can be hit.</summary>
    public bool Blocks;

    /// <summary>The nearest button at or above it, which a hit on it presses.</summary>
    public Button? Owner;

    /// <summary>Index of the focus scope it lies in, or -1.</summary>
    public int Scope;

    /// <summary>Index of the element after its subtree: the focus ring of a button is drawn there.</summary>
    public int SubtreeEnd;
}
