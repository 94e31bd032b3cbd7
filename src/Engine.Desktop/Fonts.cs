using Engine.Diagnostics;
using Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Desktop;

/// <summary>
/// A text font: a TrueType file rendered once at a large size (Latin-1), or raylib's built-in
/// font, with the advance of every glyph kept for measuring text without asking raylib.
/// </summary>
public sealed class TextFont : IFontMetrics, IDisposable
{
    public const int FirstCodepoint = TextLayout.FirstCodepoint, LastCodepoint = TextLayout.LastCodepoint;

    private readonly bool _owned;
    private readonly float[] _advance = new float[LastCodepoint + 1];

    private TextFont(Font font, bool owned, string source)
    {
        Font = font;
        _owned = owned;
        Source = source;
        for (int cp = FirstCodepoint; cp <= LastCodepoint; cp++)
        {
            var glyph = GetGlyphInfo(font, cp);
            _advance[cp] = glyph.AdvanceX != 0 ? glyph.AdvanceX : GetGlyphAtlasRec(font, cp).Width + glyph.OffsetX;
        }
    }

    public Font Font { get; }
    public bool IsBuiltIn => !_owned;
    public string Source { get; }

    /// <summary>Gap between letters at a size: TrueType glyphs carry their own, the built-in font needs one.</summary>
    public float Spacing(float size) => IsBuiltIn ? size / 10f : 0f;

    /// <summary>How far the pen moves for this codepoint at this size (spacing not included).</summary>
    public float Advance(int codepoint, float size) =>
        _advance[codepoint is >= FirstCodepoint and <= LastCodepoint ? codepoint : '?'] * size / Math.Max(1, Font.BaseSize);

    /// <summary>Loads <paramref name="path"/> at <paramref name="pixels"/>; falls back to the built-in font with a log line. Needs an open window.</summary>
    public static TextFont Load(string? path, EngineLog log, int pixels = 48)
    {
        if (path != null && File.Exists(path))
        {
            var codepoints = Enumerable.Range(FirstCodepoint, LastCodepoint - FirstCodepoint + 1).ToArray();
            var font = LoadFontEx(path, pixels, codepoints, codepoints.Length);
            if (IsFontValid(font) && font.GlyphCount > 0)
            {
                GenTextureMipmaps(ref font.Texture);
                SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                return new TextFont(font, owned: true, path);
            }
            log.Warning($"Font '{path}' could not be loaded; using the built-in font.");
        }
        else if (path != null)
        {
            log.Warning($"Font '{path}' was not found; using the built-in font.");
        }
        return new TextFont(GetFontDefault(), owned: false, "built-in");
    }

    public void Dispose()
    {
        if (_owned) UnloadFont(Font);
    }
}

/// <summary>The regular and bold text fonts.</summary>
public sealed class FontSet : IDisposable
{
    private static readonly string[] RegularCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "C:\\Windows\\Fonts\\arial.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
    ];

    private static readonly string[] BoldCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "C:\\Windows\\Fonts\\arialbd.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
    ];

    private FontSet(TextFont regular, TextFont bold)
    {
        Regular = regular; Bold = bold;
    }

    public TextFont Regular { get; }
    public TextFont Bold { get; }

    public TextFont For(bool bold) => bold ? Bold : Regular;

    /// <summary>
    /// The given font (used for bold too), or DejaVu Sans and DejaVu Sans Bold when installed
    /// (fonts-dejavu-core), or the built-in font.
    /// </summary>
    public static FontSet Load(string? path, EngineLog log)
    {
        string? regular = path ?? RegularCandidates.FirstOrDefault(File.Exists);
        string? bold = path ?? BoldCandidates.FirstOrDefault(File.Exists) ?? regular;
        if (regular == null) log.Info("No TrueType font found (install fonts-dejavu-core); using the built-in font.");
        var r = TextFont.Load(regular, log);
        var b = bold == regular ? r : TextFont.Load(bold, log);
        return new FontSet(r, b);
    }

    public void Dispose()
    {
        Regular.Dispose();
        if (!ReferenceEquals(Bold, Regular)) Bold.Dispose();
    }
}
