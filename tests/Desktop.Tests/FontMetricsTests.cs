/*
 * Compares the engine's stored advance widths with those raylib reads from the regular and bold
 * font files, glyph by glyph. Mismatches are collected first and reported together, so one run
 * lists each glyph that needs correcting.
 */
using Engine.UI;
using Raylib_cs;

namespace Desktop.Tests;

/// <summary>
/// The advance widths the headless tests measure text with are the window font's own: read from
/// the TrueType files the window loads, at the size it loads them.
/// </summary>
public class FontMetricsTests
{
    public static TheoryData<string, bool> Fonts => new()
    {
        { "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", false },
        { "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", true },
    };

    [Theory]
    [MemberData(nameof(Fonts))]
    public unsafe void EveryGlyphAdvancesAsTheWindowFontDoes(string path, bool bold)
    {
        Assert.True(File.Exists(path), $"{path} is not installed: the window draws its texts with it (fonts-dejavu-core).");
        byte[] file = File.ReadAllBytes(path);
        // The + 1 keeps LastCodepoint itself in the range.
        var codepoints = Enumerable.Range(TextLayout.FirstCodepoint, TextLayout.LastCodepoint - TextLayout.FirstCodepoint + 1).ToArray();
        var metrics = FontMetrics.For(bold);
        var wrong = new List<string>();
        // raylib reads both arrays through raw pointers, so they stay pinned until the glyphs are
        // unloaded.
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
        {
            int count = codepoints.Length;
            GlyphInfo* glyphs = Raylib.LoadFontData(data, file.Length, FontMetrics.BaseSize, cps, count, FontType.Default);
            Assert.True(glyphs != null, $"raylib could not read {path}");
            for (int i = 0; i < count; i++)
            {
                // A glyph with no advance of its own takes its picture's width plus its left
                // offset: width 7 and offset 1 give 8.
                int expected = glyphs[i].AdvanceX != 0 ? glyphs[i].AdvanceX : glyphs[i].Image.Width + glyphs[i].OffsetX;
                if (metrics.BaseAdvance(glyphs[i].Value) != expected) wrong.Add($"U+{glyphs[i].Value:X4} {metrics.BaseAdvance(glyphs[i].Value)} not {expected}");
            }
            // The glyphs are native memory that the garbage collector does not free.
            Raylib.UnloadFontData(glyphs, count);
        }
        Assert.True(wrong.Count == 0, string.Join(", ", wrong));
    }
}
