namespace Engine.UI;

/// <summary>
/// The advance widths of the window's text fonts, as data, so that text is measured without a
/// window exactly as the window lays it out: DejaVu Sans and DejaVu Sans Bold rendered at
/// 48 pixels (whole pixels per glyph, as the window keeps them), for codepoints 32..255.
/// </summary>
public sealed class FontMetrics : IFontMetrics
{
    /// <summary>The pixel size the advances below were taken at.</summary>
    public const int BaseSize = 48;

    public static readonly FontMetrics Regular = new("DejaVu Sans",
    [
        13, 16, 18, 34, 26, 39, 32, 11, 16, 16, 20, 34, 13, 14, 13, 13,
        26, 26, 26, 26, 26, 26, 26, 26, 26, 26, 13, 13, 34, 34, 34, 21,
        41, 28, 28, 28, 31, 26, 23, 31, 31, 12, 12, 27, 22, 35, 30, 32,
        24, 32, 28, 26, 25, 30, 28, 40, 28, 25, 28, 16, 13, 16, 34, 20,
        20, 25, 26, 22, 26, 25, 14, 26, 26, 11, 11, 23, 11, 40, 26, 25,
        26, 26, 16, 21, 16, 26, 24, 33, 24, 24, 21, 26, 13, 26, 34, 0,
        0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0,
        0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0,
        0, 16, 26, 26, 26, 26, 13, 20, 20, 41, 19, 25, 34, 14, 41, 20,
        20, 34, 16, 16, 20, 26, 26, 13, 20, 16, 19, 25, 39, 39, 39, 21,
        28, 28, 28, 28, 28, 28, 40, 28, 26, 26, 26, 26, 12, 12, 12, 12,
        31, 30, 32, 32, 32, 32, 32, 34, 32, 30, 30, 30, 30, 25, 24, 25,
        25, 25, 25, 25, 25, 25, 40, 22, 25, 25, 25, 25, 11, 11, 11, 11,
        25, 26, 25, 25, 25, 25, 25, 34, 25, 26, 26, 26, 26, 24, 26, 24,
    ]);

    public static readonly FontMetrics Bold = new("DejaVu Sans Bold",
    [
        14, 18, 21, 34, 28, 41, 35, 12, 18, 18, 21, 34, 15, 17, 15, 15,
        28, 28, 28, 28, 28, 28, 28, 28, 28, 28, 16, 16, 34, 34, 34, 23,
        41, 31, 31, 30, 34, 28, 28, 33, 34, 15, 15, 31, 26, 41, 34, 35,
        30, 35, 31, 29, 28, 33, 31, 45, 31, 29, 29, 18, 15, 18, 34, 20,
        20, 27, 29, 24, 29, 27, 17, 29, 29, 14, 14, 27, 14, 42, 29, 28,
        29, 29, 20, 24, 19, 29, 26, 38, 26, 26, 23, 29, 15, 29, 34, 0,
        0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0,
        0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0,
        0, 18, 28, 28, 26, 28, 15, 20, 20, 41, 23, 26, 34, 17, 41, 20,
        20, 34, 18, 18, 20, 30, 26, 15, 20, 18, 23, 26, 42, 42, 42, 23,
        31, 31, 31, 31, 31, 31, 44, 30, 28, 28, 28, 28, 15, 15, 15, 15,
        34, 34, 35, 35, 35, 35, 35, 34, 35, 33, 33, 33, 33, 29, 30, 29,
        27, 27, 27, 27, 27, 27, 43, 24, 27, 27, 27, 27, 14, 14, 14, 14,
        28, 29, 28, 28, 28, 28, 28, 34, 28, 29, 29, 29, 29, 26, 29, 26,
    ]);

    private readonly byte[] _advances;

    private FontMetrics(string name, byte[] advances)
    {
        Name = name;
        _advances = advances;
    }

    public string Name { get; }

    public static FontMetrics For(bool bold) => bold ? Bold : Regular;

    /// <summary>The advance at <see cref="BaseSize"/> pixels, in whole pixels.</summary>
    public int BaseAdvance(int codepoint) =>
        _advances[(codepoint is >= TextLayout.FirstCodepoint and <= TextLayout.LastCodepoint ? codepoint : '?') - TextLayout.FirstCodepoint];

    public float Advance(int codepoint, float size) => BaseAdvance(codepoint) * size / BaseSize;

    /// <summary>TrueType glyphs carry their own gap.</summary>
    public float Spacing(float size) => 0f;

    /// <summary>
    /// Lays <paramref name="text"/> out in a rectangle of <paramref name="box"/> window pixels at
    /// <paramref name="pixelScale"/> window pixels per unit of its font size, as the window draws it.
    /// </summary>
    public static TextLayout Layout(UiText text, float pixelScale, System.Numerics.Vector2 box)
    {
        var layout = new TextLayout();
        layout.Build(text.Runs, pixelScale, For(text.Bold), box, text.Alignment, wrap: true);
        return layout;
    }
}
