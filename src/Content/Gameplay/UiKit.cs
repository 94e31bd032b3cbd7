using System.Numerics;
using Engine;
using Engine.UI;

namespace Content.Gameplay;

/// <summary>
/// Builders for the gameplay screens, in canvas units of a 1280 x 720 reference screen (y up):
/// panels, labels and buttons placed by an anchor of their parent, a size and an offset.
/// </summary>
public static class UiKit
{
    public static readonly Sprite Rounded = Sprite.Generated("Rounded", UiColor.White, SpriteShape.RoundedRectangle);
    public static readonly Sprite Round = Sprite.Generated("Round", UiColor.White, SpriteShape.Circle);
    public static readonly Sprite RingSprite = Sprite.Generated("Ring", UiColor.White, SpriteShape.Ring);
    public static readonly Sprite Square = Sprite.Generated("Square", UiColor.White);

    /// <summary>The open padlock every vehicle shows on the list.</summary>
    public static readonly Sprite Unlocked = Sprite.Generated("Unlocked", new UiColor(0.35f, 0.85f, 0.45f), SpriteShape.Circle);
    public static readonly Sprite Locked = Sprite.Generated("Locked", new UiColor(0.85f, 0.3f, 0.3f), SpriteShape.Circle);

    public static readonly UiColor Ink = new(0.08f, 0.09f, 0.12f, 0.82f);
    public static readonly UiColor Dim = new(0f, 0f, 0f, 0.6f);
    // Opaque: nothing of a panel underneath shows through a card.
    public static readonly UiColor Card = new(0.12f, 0.14f, 0.2f);
    public static readonly UiColor Accent = new(0.98f, 0.72f, 0.12f);
    public static readonly UiColor Go = new(0.2f, 0.72f, 0.36f);
    public static readonly UiColor Stop = new(0.86f, 0.24f, 0.22f);
    public static readonly UiColor Calm = new(0.22f, 0.48f, 0.9f);
    public static readonly UiColor Muted = new(0.36f, 0.4f, 0.48f);

    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);

    /// <summary>
    /// A top-level screen: a canvas drawn above those of lower order. It follows the window's
    /// height, as the minimap does: always 720 units high, and as wide as the window's shape makes
    /// it (960 units at 4:3, 1280 at 16:9, wider on wide screens), so the screens are laid out for
    /// 960 x 720 and anchored to the edges.
    /// </summary>
    public static SceneObject Screen(string name, int order)
    {
        var o = new SceneObject(name);
        o.AddComponent(new Canvas { SortingOrder = order, MatchWidthOrHeight = 1f });
        return o;
    }

    /// <summary>An empty rectangle (a group) placed in its parent.</summary>
    public static SceneObject Group(SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>().Place(anchor, size, offset);
        return o;
    }

    /// <summary>A rectangle filling its parent.</summary>
    public static SceneObject Fill(SceneObject parent, string name, float inset = 0f)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>().Stretch(inset);
        return o;
    }

    /// <summary>A coloured image (a rounded card unless another sprite is given).</summary>
    public static UiImage Image(SceneObject o, UiColor color, Sprite? sprite = null, bool catchesPointer = true)
    {
        var image = o.AddComponent<UiImage>();
        image.Color = color;
        image.Sprite = sprite ?? Rounded;
        image.RaycastTarget = catchesPointer;
        return image;
    }

    /// <summary>A panel: a rectangle with a background image.</summary>
    public static SceneObject Panel(SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 offset, UiColor color, Sprite? sprite = null)
    {
        var o = Group(parent, name, anchor, size, offset);
        Image(o, color, sprite);
        return o;
    }

    /// <summary>A full-screen dim with a centred card on it; returns the panel (the dim) and the card.</summary>
    public static (SceneObject Panel, SceneObject Card) Dialog(SceneObject parent, string name, Vector2 cardSize, UiColor? dim = null)
    {
        var panel = Fill(parent, name);
        Image(panel, dim ?? Dim, Square);
        var card = Panel(panel, "Card", Centre, cardSize, Vector2.Zero, Card);
        return (panel, card);
    }

    public static UiText Label(SceneObject parent, string name, string text, Vector2 anchor, Vector2 size, Vector2 offset,
        int fontSize = 24, UiColor? color = null, TextAlignment alignment = TextAlignment.MiddleCenter, bool bold = false)
    {
        var o = Group(parent, name, anchor, size, offset);
        var t = o.AddComponent<UiText>();
        t.Text = text;
        t.FontSize = fontSize;
        t.Color = color ?? UiColor.White;
        t.Alignment = alignment;
        t.Bold = bold;
        return t;
    }

    /// <summary>A button with a label, calling <paramref name="onClick"/> (and more bindings if given).</summary>
    public static UiButton Button(SceneObject parent, string name, string label, Vector2 anchor, Vector2 size, Vector2 offset,
        UiColor color, params ButtonBinding[] onClick)
    {
        var o = Panel(parent, name, anchor, size, offset, color);
        var button = o.AddComponent<UiButton>();
        foreach (var b in onClick) button.OnClick(b);
        if (label.Length > 0)
            Label(o, "Label", label, Centre, size, Vector2.Zero, fontSize: (int)Math.Clamp(size.Y * 0.42f, 14f, 30f), bold: true);
        return button;
    }

    /// <summary>A round button (on-screen controls), with a short label.</summary>
    public static UiButton RoundButton(SceneObject parent, string name, string label, Vector2 anchor, float diameter, Vector2 offset,
        UiColor color, params ButtonBinding[] onClick)
    {
        var o = Panel(parent, name, anchor, new Vector2(diameter), offset, color, Round);
        var button = o.AddComponent<UiButton>();
        foreach (var b in onClick) button.OnClick(b);
        if (label.Length > 0)
            Label(o, "Label", label, Centre, new Vector2(diameter), Vector2.Zero, fontSize: (int)Math.Clamp(diameter * 0.3f, 14f, 30f), bold: true);
        return button;
    }
}
