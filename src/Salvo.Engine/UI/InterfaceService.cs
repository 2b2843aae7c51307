using System.Numerics;
using System.Runtime.InteropServices;
using Salvo.Engine.Diagnostics;
using Salvo.Engine.Input;
using Salvo.Engine.Mathematics;
using Salvo.Engine.Rendering;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.Tweens;

namespace Salvo.Engine.UI;

/// <summary>
/// The runtime's screen interface: the live canvases, laid out in tree order. In the input phase, after the
/// frame's record is final, it lays them out, routes the pointer (the topmost element that blocks takes a press,
/// so a press that begins on the interface never steers, and a press and release on one button clicks it and
/// gives it the focus), moves the keyboard and gamepad focus inside the topmost focus scope, and presses the
/// focused button on confirm. The frame's one layout is made in the draw phase, from which it hands the render
/// service the items to draw; the next input phase routes the pointer on that same layout, so a press lands on
/// what the player saw. A frame that draws nothing (and the first one) lays out in its input phase instead.
/// Sizes are canvas units of a 720-line screen, scaled by the window's height.
/// </summary>
public sealed class InterfaceService
{
    /// <summary>The screen height, in pixels, at which a canvas unit is one pixel.</summary>
    public const float ReferenceHeight = 720f;

    /// <summary>How far the move axis must go to move the focus one step.</summary>
    private const float NavigationThreshold = 0.5f;

    private readonly Runtime runtime;
    private readonly List<Canvas> canvases = new();
    private readonly List<InterfaceElement> elements = new();
    // Buttons under a panel faded out and let through: laid out, but no element (nothing to draw, hit or focus).
    private readonly List<Button> concealedButtons = new();
    // The labels under such a panel: their text will be drawn when it shows.
    private readonly List<(FontWeight Weight, float Size)> textToCome = new();
    private readonly List<CanvasGroup> scopes = new();
    private readonly List<Button> scopeButtons = new();
    private long registrations;
    private bool canvasesSorted = true;
    private Button? pressed;
    private Button? clicked;
    private UIRect? pressedOn;
    private CanvasGroup? focusScope;
    private Vector2 lastNavigation;
    // Set by the draw phase's layout, for the next input phase to route on.
    private bool drawnLayout;

    /// <summary>The weight and size, as they would be drawn, of every label on a hidden panel: a backend may make their faces before the panels show.</summary>
    internal IReadOnlyList<(FontWeight Weight, float Size)> TextToCome => textToCome;

    internal InterfaceService(Runtime runtime) => this.runtime = runtime;

    /// <summary>Pixels per canvas unit at the current screen height.</summary>
    public float Scale => runtime.ScreenSize.Y > 0f ? runtime.ScreenSize.Y / ReferenceHeight : 1f;

    /// <summary>The button the keyboard and gamepad focus is on, or null.</summary>
    public Button? Focused { get; private set; }

    /// <summary>The button the pointer is over (topmost), as of the last input phase.</summary>
    public Button? Hovered { get; private set; }

    /// <summary>
    /// True while the focus scope moves its focus with the move axis (a <see cref="FocusMode.Modal"/> panel is
    /// up): the arrows then belong to the interface and the joystick leaves them alone.
    /// </summary>
    public bool TakesMoveAxis => focusScope is { Focus: FocusMode.Modal };

    public int CanvasCount => canvases.Count;

    public bool IsRegistered(Canvas canvas) => canvases.Contains(canvas);

    internal void Add(Canvas canvas)
    {
        canvas.Registration = registrations++;
        canvases.Add(canvas);
        canvasesSorted = false;
    }

    internal void Remove(Canvas canvas) => canvases.Remove(canvas);

    /// <summary>True when a shown element that blocks the pointer lies under <paramref name="point"/> (after the last layout).</summary>
    public bool IsOverInterface(Vector2 point) => HitAt(point, out _, out _);

    /// <summary>Phase 2, after the input record: route the pointer on the last drawn layout (or a fresh one), move the focus, press.</summary>
    internal void HandleInput()
    {
        if (!drawnLayout) LayOut();
        drawnLayout = false;
        var pointer = runtime.Pointer;
        bool hit = HitAt(pointer.Position, out var under, out var rect);
        if (pointer.Pressed)
        {
            pointer.OnInterface = hit;
            pressedOn = rect;
            pressed = under is not null && under.IsInteractable() ? under : null;
        }
        // A press held on something that has gone (the loading cover lifting) is no longer the interface's: it steers.
        else if (pointer is { Held: true, OnInterface: true } && !IsShown(pressedOn))
        {
            pointer.OnInterface = false;
            pressed = null;
        }
        Hovered = under;
        // A slider follows the pointer from the press to the release.
        if (pointer.Held && pressed is Slider slider) slider.PointAt(pointer.Position.X);
        if (pointer.Released)
        {
            var released = pressed;
            pressed = null;
            if (released is not null && ReferenceEquals(released, under) && released.Click()) clicked = released;
        }
        UpdateFocus();
        clicked = null;
        UpdateStates();
    }

    private void UpdateFocus()
    {
        var scope = CurrentScope();
        if (!ReferenceEquals(scope, focusScope))
        {
            focusScope = scope;
            Focused = scope is { Focus: FocusMode.Menu or FocusMode.Modal } && scopeButtons.Count > 0 ? scopeButtons[0] : null;
            // A key held as the scope opens is not a step.
            lastNavigation = Direction(runtime.Actions.Move);
        }
        if (scope is null)
        {
            Focused = null;
            return;
        }
        if (Focused is not null && !scopeButtons.Contains(Focused)) Focused = scopeButtons.Count > 0 ? scopeButtons[0] : null;
        // A button clicked with the pointer takes the focus, so the ring and the keys go on from where the hand was.
        if (clicked is not null && scopeButtons.Contains(clicked)) Focused = clicked;
        var actions = runtime.Actions;
        if (actions.WasPressed(ActionButtons.FocusNext)) Step(+1);
        if (actions.WasPressed(ActionButtons.FocusPrevious)) Step(-1);
        var direction = Direction(actions.Move);
        if (scope.Focus == FocusMode.Modal && direction != Vector2.Zero && direction != lastNavigation)
        {
            // Left and right set a focused slider; up and down still move on from it.
            if (Focused is Slider slider && direction.Y == 0f) slider.StepBy((int)direction.X);
            else MoveFocus(direction);
        }
        lastNavigation = direction;
        if (actions.WasPressed(ActionButtons.Confirm) && Focused is not null) Focused.Click();
    }

    private void Step(int by)
    {
        if (scopeButtons.Count == 0) return;
        int at = Focused is null ? (by > 0 ? -1 : 0) : scopeButtons.IndexOf(Focused);
        Focused = scopeButtons[((at + by) % scopeButtons.Count + scopeButtons.Count) % scopeButtons.Count];
    }

    /// <summary>To the nearest button that lies in <paramref name="direction"/> (screen axes, y down), favouring ones in line.</summary>
    private void MoveFocus(Vector2 direction)
    {
        if (Focused is null)
        {
            Step(+1);
            return;
        }
        var from = Focused.Node.InterfaceRect!.ScreenRect.Centre;
        Button? best = null;
        float bestScore = float.MaxValue;
        foreach (var button in scopeButtons)
        {
            if (ReferenceEquals(button, Focused)) continue;
            var offset = button.Node.InterfaceRect!.ScreenRect.Centre - from;
            float along = Vector2.Dot(offset, direction);
            if (along <= 1f) continue;
            float across = MathF.Abs(offset.X * direction.Y - offset.Y * direction.X);
            float score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = button;
            }
        }
        if (best is not null) Focused = best;
    }

    /// <summary>The move axis as one of four screen directions (y down), or zero below the threshold.</summary>
    private static Vector2 Direction(Vector2 move)
    {
        if (MathF.Max(MathF.Abs(move.X), MathF.Abs(move.Y)) < NavigationThreshold) return Vector2.Zero;
        return MathF.Abs(move.X) >= MathF.Abs(move.Y) ? new Vector2(MathF.Sign(move.X), 0f) : new Vector2(0f, -MathF.Sign(move.Y));
    }

    /// <summary>
    /// The topmost scope that is shown and holds a button that can be pressed, or a shown modal scope with none
    /// (a cover, a panel whose button is spent), which keeps the keys from what lies below; its buttons fill
    /// <see cref="scopeButtons"/>.
    /// </summary>
    private CanvasGroup? CurrentScope()
    {
        scopeButtons.Clear();
        for (int s = scopes.Count - 1; s >= 0; s--)
        {
            // A panel hidden, faded out or let through since the layout (between frames, or by the press just
            // routed) gives up the focus now rather than a frame later.
            if (scopes[s] is not { IsActiveAndEnabled: true, Alpha: > 0f, BlocksInput: true }) continue;
            foreach (ref readonly var element in CollectionsMarshal.AsSpan(elements))
            {
                if (element.Scope == s && element.Rect.Button is { } button && ReferenceEquals(element.Owner, button) && element.Blocks &&
                    element.Alpha > 0f && button.IsInteractable() && button.Node.ActiveInHierarchy)
                    scopeButtons.Add(button);
            }
            if (scopeButtons.Count > 0 || scopes[s].Focus == FocusMode.Modal) return scopes[s];
        }
        return null;
    }

    private void UpdateStates()
    {
        foreach (ref readonly var element in CollectionsMarshal.AsSpan(elements))
        {
            if (element.Rect.Button is not { } button || !ReferenceEquals(element.Owner, button)) continue;
            button.State = LookOf(button);
        }
        foreach (var button in concealedButtons) button.State = LookOf(button);
    }

    private ButtonState LookOf(Button button) => !button.IsInteractable() ? ButtonState.Disabled
        : ReferenceEquals(button, pressed) && ReferenceEquals(button, Hovered) ? ButtonState.Pressed
        : ReferenceEquals(button, Hovered) ? ButtonState.Hovered
        : ButtonState.Normal;

    /// <summary>True when the rect was laid out this frame, shown and blocking the pointer.</summary>
    private bool IsShown(UIRect? rect)
    {
        foreach (ref readonly var element in CollectionsMarshal.AsSpan(elements))
            if (ReferenceEquals(element.Rect, rect)) return element.Blocks && element.Alpha > 0f;
        return false;
    }

    /// <summary>
    /// The topmost element under the point that blocks the pointer (<paramref name="rect"/>); <paramref name="button"/>
    /// is the button it presses, if any.
    /// </summary>
    private bool HitAt(Vector2 point, out Button? button, out UIRect? rect)
    {
        var all = CollectionsMarshal.AsSpan(elements);
        for (int i = all.Length - 1; i >= 0; i--)
        {
            ref readonly var element = ref all[i];
            // What has been hidden or destroyed since the layout takes no press.
            if (!element.Blocks || !element.Screen.Contains(point) || element.Rect is not { IsDestroyed: false, Node.ActiveInHierarchy: true }) continue;
            bool target = element.Rect.Image is { Enabled: true, BlocksPointer: true, IsDestroyed: false } ||
                          (element.Owner is not null && ReferenceEquals(element.Rect.Button, element.Owner));
            if (!target) continue;
            button = element.Owner;
            rect = element.Rect;
            return true;
        }
        button = null;
        rect = null;
        return false;
    }

    /// <summary>Lays every live canvas out into <see cref="elements"/>, in drawing order.</summary>
    internal void LayOut()
    {
        if (!canvasesSorted)
        {
            canvases.Sort(static (a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.Registration.CompareTo(b.Registration));
            canvasesSorted = true;
        }
        elements.Clear();
        concealedButtons.Clear();
        textToCome.Clear();
        scopes.Clear();
        var screen = new ScreenRect(0f, 0f, runtime.ScreenSize.X, runtime.ScreenSize.Y);
        float scale = Scale;
        foreach (var canvas in canvases)
        {
            if (!canvas.IsActiveAndEnabled) continue;
            var root = canvas.Node;
            if (root.InterfaceRect is { } rootRect) Visit(rootRect, rootRect.Resolve(screen, scale), scale, 1f, true, true, null, -1);
            else VisitChildren(root, null, screen, scale, 1f, true, true, null, -1);
        }
    }

    private void Visit(UIRect rect, ScreenRect screen, float scale, float alpha, bool blocks, bool interactable, Button? owner, int scope)
    {
        rect.ScreenRect = screen;
        rect.WasLaidOut = true;
        if (rect.Group is { Enabled: true, IsDestroyed: false } group)
        {
            alpha *= group.Alpha;
            blocks &= group.BlocksInput;
            interactable &= group.Interactable;
            if (group.Focus != FocusMode.None && alpha > 0f && blocks)
            {
                scopes.Add(group);
                scope = scopes.Count - 1;
            }
        }
        // Hidden panels stay in the tree to fade back in; their elements would only lengthen every walk below.
        bool concealed = !(alpha > 0f) && !blocks;
        if (rect.Button is { Enabled: true, IsDestroyed: false } button)
        {
            button.GroupsAllow = interactable;
            owner = button;
            if (concealed) concealedButtons.Add(button);
        }
        if (concealed)
        {
            if (rect.Label is { Enabled: true, IsDestroyed: false } label) textToCome.Add((label.Weight, label.FontSize * scale));
            VisitChildren(rect.Node, rect.Layout, screen, scale, alpha, blocks, interactable, owner, scope);
            return;
        }
        int index = elements.Count;
        elements.Add(new InterfaceElement { Rect = rect, Screen = screen, Alpha = alpha, Blocks = blocks, Owner = owner, Scope = scope });
        VisitChildren(rect.Node, rect.Layout, screen, scale, alpha, blocks, interactable, owner, scope);
        CollectionsMarshal.AsSpan(elements)[index].SubtreeEnd = elements.Count;
    }

    private void VisitChildren(Node node, VerticalLayout? layout, ScreenRect screen, float scale, float alpha, bool blocks, bool interactable, Button? owner, int scope)
    {
        bool stacks = layout is { Enabled: true, IsDestroyed: false };
        float y = screen.Y + (stacks ? layout!.PaddingTop * scale : 0f);
        var children = node.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveInHierarchy || child.InterfaceRect is not { IsDestroyed: false } rect) continue;
            var placed = rect.Resolve(screen, scale);
            if (stacks)
            {
                placed = placed with { Y = y };
                y += placed.Height + layout!.Spacing * scale;
            }
            Visit(rect, placed, scale, alpha, blocks, interactable, owner, scope);
        }
    }

    /// <summary>Phase 10: lays out and appends the interface's draw items in order; the focus ring follows the focused button's subtree.</summary>
    internal void BuildDrawItems(List<UIDrawItem> items)
    {
        LayOut();
        drawnLayout = true;
        float scale = Scale;
        int ringAfter = -1;
        if (Focused is { } focused && focusScope is not null)
        {
            for (int i = 0; i < elements.Count; i++)
                if (ReferenceEquals(elements[i].Rect.Button, focused) && ReferenceEquals(elements[i].Owner, focused) && elements[i].Alpha > 0f)
                    ringAfter = elements[i].SubtreeEnd - 1;
        }
        int ringOf = -1;
        var all = CollectionsMarshal.AsSpan(elements);
        for (int i = 0; i < all.Length; i++)
        {
            ref readonly var element = ref all[i];
            if (ringAfter >= 0 && ReferenceEquals(element.Rect.Button, Focused) && ReferenceEquals(element.Owner, Focused)) ringOf = i;
            if (element.Alpha > 0f)
            {
                var rect = element.Rect;
                if (rect.Image is { Enabled: true, IsDestroyed: false } image) items.Add(ImageItem(image, element, scale));
                if (rect.Label is { Enabled: true, IsDestroyed: false } label && label.Text.Length > 0) items.Add(LabelItem(label, element, scale));
            }
            if (i == ringAfter && ringOf >= 0) items.Add(FocusRing(all[ringOf], scale));
        }
    }

    private static UIDrawItem ImageItem(Image image, in InterfaceElement element, float scale)
    {
        var color = image.Color;
        var button = element.Rect.Button is { } b && ReferenceEquals(b.TargetGraphic, image) ? b : null;
        if (button is not null) color = Tint(color, button.State);
        var screen = element.Screen;
        if (image.FillAmount < 1f) screen = screen with { Width = screen.Width * image.FillAmount };
        return new UIDrawItem
        {
            Kind = image.Shape == ImageShape.Icon ? UIDrawKind.Icon : UIDrawKind.Panel,
            Rect = screen,
            Color = color.WithAlpha(color.A * element.Alpha),
            Radius = image.CornerRadius * scale,
            OutlineColor = image.OutlineColor.WithAlpha(image.OutlineColor.A * element.Alpha),
            OutlineWidth = image.OutlineWidth * scale,
            Icon = image.Icon,
            Text = "",
            ShadowAlpha = image.ShadowAlpha * element.Alpha,
        };
    }

    private static UIDrawItem LabelItem(Label label, in InterfaceElement element, float scale) => new()
    {
        Kind = UIDrawKind.Text,
        Rect = element.Screen,
        Color = label.Color.WithAlpha(label.Color.A * element.Alpha),
        Text = label.Text,
        FontSize = label.FontSize * scale,
        Weight = label.Weight,
        Align = label.Align,
        ShadowAlpha = label.ShadowAlpha * element.Alpha,
        Ellipsis = label.Ellipsis,
    };

    private static UIDrawItem FocusRing(in InterfaceElement element, float scale)
    {
        float gap = 4f * scale;
        var r = element.Screen;
        float radius = (element.Rect.Image?.CornerRadius ?? 0f) * scale + gap;
        return new UIDrawItem
        {
            Kind = UIDrawKind.FocusRing,
            Rect = new ScreenRect(r.X - gap, r.Y - gap, r.Width + 2f * gap, r.Height + 2f * gap),
            Color = new Color(1f, 1f, 1f, element.Alpha),
            Radius = radius,
            OutlineWidth = MathF.Max(2f, 3f * scale),
            Text = "",
        };
    }

    /// <summary>The target graphic's colour for a button state: lighter when hovered, darker when pressed, faded when disabled.</summary>
    public static Color Tint(Color color, ButtonState state) => state switch
    {
        ButtonState.Hovered => Color.Lerp(color, Color.White.WithAlpha(color.A), 0.15f),
        ButtonState.Pressed => new Color(color.R * 0.8f, color.G * 0.8f, color.B * 0.8f, color.A),
        ButtonState.Disabled => Color.Lerp(color, new Color(0.5f, 0.5f, 0.5f, color.A), 0.6f).WithAlpha(color.A * 0.6f),
        _ => color,
    };
}
