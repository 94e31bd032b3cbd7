using System.Numerics;
using Engine;
using Engine.Scenes;
using Engine.UI;

namespace Content.Frontend;

/// <summary>
/// Small builders for the front-end screens, so that a screen reads as a list of what is on it.
/// Positions are in the 1280x720 reference canvas, y up; elements are placed by an anchor point
/// of their parent and an offset from it.
/// </summary>
internal static class FrontendUi
{
    public static readonly UiColor Night = UiColor.FromBytes(18, 24, 38);
    public static readonly UiColor PanelColor = UiColor.FromBytes(34, 44, 66);
    public static readonly UiColor Accent = UiColor.FromBytes(255, 184, 28);
    public static readonly UiColor Soft = UiColor.FromBytes(205, 214, 230);
    public static readonly UiColor ButtonColor = UiColor.FromBytes(58, 74, 108);

    public static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>A screen-space canvas filling the window, scaled from the reference resolution.</summary>
    public static Canvas Canvas(this SceneBuilder b, string name = "Canvas", int sortingOrder = 0)
    {
        var canvas = b.Create(name).AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>An empty element filling its parent.</summary>
    public static SceneObject Layer(this SceneObject parent, string name)
    {
        var obj = new SceneObject(name, parent);
        obj.AddComponent<UiRect>().Stretch();
        return obj;
    }

    /// <summary>A coloured image filling its parent.</summary>
    public static UiImage Backdrop(this SceneObject parent, string name, UiColor color)
    {
        var obj = parent.Layer(name);
        var image = obj.AddComponent<UiImage>();
        image.Color = color;
        return image;
    }

    /// <summary>An element of a given size whose centre sits at <paramref name="offset"/> from the parent's <paramref name="anchor"/>.</summary>
    public static SceneObject Element(this SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        var obj = new SceneObject(name, parent);
        obj.AddComponent<UiRect>().Place(anchor, size, offset, Centre);
        return obj;
    }

    /// <summary>An image, plain or of a generated shape.</summary>
    public static UiImage Image(this SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 offset, UiColor color, SpriteShape? shape = null)
    {
        var image = parent.Element(name, anchor, size, offset).AddComponent<UiImage>();
        image.Color = color;
        if (shape is { } s) image.Sprite = Sprite.Generated(name, UiColor.White, s);
        return image;
    }

    public static UiText Text(this SceneObject parent, string name, string text, Vector2 anchor, Vector2 size, Vector2 offset, int fontSize, UiColor color, TextAlignment alignment = TextAlignment.MiddleCenter, bool bold = false)
    {
        var label = parent.Element(name, anchor, size, offset).AddComponent<UiText>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = alignment;
        label.Bold = bold;
        return label;
    }

    /// <summary>A rounded button with a centred label, calling <paramref name="method"/> on <paramref name="target"/> when clicked.</summary>
    public static UiButton Button(this SceneObject parent, string name, string label, Vector2 anchor, Vector2 size, Vector2 offset, Component target, string method, UiColor? color = null)
    {
        var image = parent.Image(name, anchor, size, offset, color ?? ButtonColor, SpriteShape.RoundedRectangle);
        var button = image.Owner.AddComponent<UiButton>();
        button.OnClick(ButtonBinding.Call(target, method));
        image.Owner.Text("Label", label, Centre, size, Vector2.Zero, 26, UiColor.White, bold: true);
        return button;
    }
}
