using System.Numerics;

namespace Engine.UI;

/// <summary>A stretch of glyphs of one size on one line, placed relative to the text's rectangle.</summary>
public readonly record struct GlyphRun(int Start, int Count, Vector2 Position, float Size);

/// <summary>How wide a font's glyphs are: what text layout needs to know of a font.</summary>
public interface IFontMetrics
{
    /// <summary>How far the pen moves for this codepoint at this size in pixels (spacing not included).</summary>
    float Advance(int codepoint, float size);

    /// <summary>The gap added between two letters at this size.</summary>
    float Spacing(float size);
}

/// <summary>
/// Lays out text runs (pieces of one size each) inside a rectangle: lines break at newlines and,
/// when a line would be wider than the rectangle, at the last space; each line is placed by the
/// alignment, and the block as a whole too. Sizes are in window pixels. The window draws texts
/// with it, and tests measure them with it (with <see cref="FontMetrics"/>), so both agree.
/// </summary>
public sealed class TextLayout
{
    public const float LineSpacing = 1.15f;
    public const int FirstCodepoint = 32, LastCodepoint = 255;

    private int[] _codepoints = new int[64];
    private float[] _sizes = new float[64];
    private int _length;

    public List<GlyphRun> Runs { get; } = new();

    /// <summary>The lines of the last build, kept so that laying out again makes nothing new.</summary>
    private readonly List<(int Start, int End, float Width, float Height)> _lines = new();
    public ReadOnlySpan<int> Codepoints => _codepoints.AsSpan(0, _length);
    public int[] CodepointBuffer => _codepoints;

    /// <summary>The laid-out block: its widest line and the height of all lines.</summary>
    public Vector2 Size { get; private set; }

    /// <summary>True when a word did not fit on a line of its own and was broken between letters.</summary>
    public bool BrokeWord { get; private set; }

    /// <summary>The codepoint drawn for a character: Latin-1 as is, anything else as '?'.</summary>
    public static int Drawable(char c) => c >= FirstCodepoint && c <= LastCodepoint ? c : '?';

    public void Build(IReadOnlyList<TextRun> runs, float pixelScale, IFontMetrics font, Vector2 box, TextAlignment alignment, bool wrap)
    {
        Fill(runs, pixelScale);
        Runs.Clear();
        BrokeWord = false;
        var lines = _lines;
        lines.Clear();
        int lineStart = 0, lastSpace = -1;
        float width = 0f, widthAtSpace = 0f, lastSize = _length > 0 ? _sizes[0] : 14f * pixelScale;
        for (int i = 0; i < _length; i++)
        {
            int cp = _codepoints[i];
            float size = _sizes[i];
            lastSize = size;
            if (cp == '\n')
            {
                lines.Add((lineStart, i, width, LineHeight(lineStart, i, lastSize)));
                lineStart = i + 1; lastSpace = -1; width = 0f;
                continue;
            }
            float advance = font.Advance(cp, size) + (i > lineStart ? font.Spacing(size) : 0f);
            if (wrap && box.X > 0f && width + advance > box.X && i > lineStart)
            {
                if (lastSpace > lineStart)
                {
                    lines.Add((lineStart, lastSpace, widthAtSpace, LineHeight(lineStart, lastSpace, size)));
                    lineStart = lastSpace + 1;
                    width = Measure(font, lineStart, i);
                }
                else if (cp != ' ')
                {
                    BrokeWord = true;
                    lines.Add((lineStart, i, width, LineHeight(lineStart, i, size)));
                    lineStart = i;
                    width = 0f;
                }
                lastSpace = -1;
                advance = font.Advance(cp, size) + (i > lineStart ? font.Spacing(size) : 0f);
            }
            if (cp == ' ') { lastSpace = i; widthAtSpace = width; }
            width += advance;
        }
        if (lineStart < _length || lines.Count == 0) lines.Add((lineStart, _length, width, LineHeight(lineStart, _length, lastSize)));

        float total = 0f, widest = 0f;
        foreach (var l in lines) { total += l.Height; widest = MathF.Max(widest, l.Width); }
        Size = new Vector2(widest, total);

        float y = (box.Y - total) * alignment.Vertical();
        foreach (var (start, end, lineWidth, height) in lines)
        {
            float x = (box.X - lineWidth) * alignment.Horizontal();
            int i = start;
            while (i < end)
            {
                float size = _sizes[i];
                int j = i;
                float w = 0f;
                while (j < end && _sizes[j] == size) { w += font.Advance(_codepoints[j], size) + (j > i ? font.Spacing(size) : 0f); j++; }
                // Smaller pieces sit on the line's baseline, roughly four fifths down.
                float drop = (height / LineSpacing - size) * 0.8f;
                Runs.Add(new GlyphRun(i, j - i, new Vector2(x, y + drop), size));
                x += w + font.Spacing(size);
                i = j;
            }
            y += height;
        }
    }

    private float Measure(IFontMetrics font, int from, int to)
    {
        float w = 0f;
        for (int k = from; k < to; k++) w += font.Advance(_codepoints[k], _sizes[k]) + (k > from ? font.Spacing(_sizes[k]) : 0f);
        return w;
    }

    private float LineHeight(int from, int to, float fallback)
    {
        float max = 0f;
        for (int k = from; k < to; k++) max = MathF.Max(max, _sizes[k]);
        return (max > 0f ? max : fallback) * LineSpacing;
    }

    private void Fill(IReadOnlyList<TextRun> runs, float pixelScale)
    {
        _length = 0;
        for (int r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            float size = MathF.Max(1f, run.Size * pixelScale);
            foreach (char c in run.Text)
            {
                if (c == '\r') continue;
                if (_length == _codepoints.Length)
                {
                    Array.Resize(ref _codepoints, _length * 2);
                    Array.Resize(ref _sizes, _length * 2);
                }
                _codepoints[_length] = c == '\n' ? '\n' : c == '\t' ? ' ' : Drawable(c);
                _sizes[_length] = size;
                _length++;
            }
        }
    }
}
