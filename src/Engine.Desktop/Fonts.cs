using Engine.Diagnostics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Desktop;

/// <summary>The text font: a TrueType file rendered once at a large size, or raylib's built-in font.</summary>
public sealed class TextFont : IDisposable
{
    private static readonly string[] Candidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "C:\\Windows\\Fonts\\arial.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
    ];

    private readonly bool _owned;

    private TextFont(Font font, bool owned, string source)
    {
        Font = font; _owned = owned; Source = source;
    }

    public Font Font { get; }
    public bool IsBuiltIn => !_owned;
    public string Source { get; }

    /// <summary>Loads <paramref name="path"/> (or the first font found) at <paramref name="pixels"/>; needs an open window.</summary>
    public static TextFont Load(string? path, EngineLog log, int pixels = 48)
    {
        string? file = path ?? Candidates.FirstOrDefault(File.Exists);
        if (file != null && File.Exists(file))
        {
            // Latin-1 covers the game's texts; glyphs outside it show as '?'.
            var codepoints = Enumerable.Range(32, 224).ToArray();
            var font = LoadFontEx(file, pixels, codepoints, codepoints.Length);
            if (IsFontValid(font) && font.GlyphCount > 0)
            {
                SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                return new TextFont(font, owned: true, file);
            }
            log.Warning($"Font '{file}' could not be loaded; using the built-in font.");
        }
        else if (path != null)
        {
            log.Warning($"Font '{path}' was not found; using the built-in font.");
        }
        else
        {
            log.Info("No TrueType font found (install fonts-dejavu-core); using the built-in font.");
        }
        return new TextFont(GetFontDefault(), owned: false, "built-in");
    }

    public void Dispose()
    {
        if (_owned) UnloadFont(Font);
    }
}
