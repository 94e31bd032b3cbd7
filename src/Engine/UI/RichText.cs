using System.Globalization;
using System.Text;

namespace Engine.UI;

/// <summary>A stretch of text shown at one font size.</summary>
public readonly record struct TextRun(string Text, int Size);

/// <summary>
/// The size markup UI texts understand: <c>&lt;size=N&gt;...&lt;/size&gt;</c>, nestable.
/// <list type="bullet">
/// <item>N is a positive number (a fraction is rounded) of at most <see cref="MaxSize"/>; the tag name
/// is read without regard to case.</item>
/// <item>A size left open runs to the end of the text.</item>
/// <item>Anything that is not a well-formed size tag (a bad number, a closing tag with nothing open,
/// another tag) is kept as ordinary text, so nothing the game writes is ever lost.</item>
/// </list>
/// </summary>
public static class RichText
{
    public const int MaxSize = 1000;
    private const string Open = "<size=";
    private const string Close = "</size>";

    public static IReadOnlyList<TextRun> Parse(string? text, int defaultSize)
    {
        var runs = new List<TextRun>();
        ParseInto(text, defaultSize, runs);
        return runs;
    }

    /// <summary>
    /// <see cref="Parse"/> into a list of the caller's, which is emptied first. Text without
    /// markup becomes its one run without anything being made, so a drawing backend can lay out
    /// changing plain labels frame after frame for nothing.
    /// </summary>
    public static void ParseInto(string? text, int defaultSize, List<TextRun> runs)
    {
        runs.Clear();
        if (string.IsNullOrEmpty(text)) return;
        if (!text.Contains('<'))
        {
            runs.Add(new TextRun(text, defaultSize));
            return;
        }
        var sizes = new Stack<int>();
        var current = new StringBuilder();
        int size = defaultSize;
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                if (TryReadOpen(text, i, out int newSize, out int end))
                {
                    Flush(runs, current, size);
                    sizes.Push(size);
                    size = newSize;
                    i = end;
                    continue;
                }
                if (sizes.Count > 0 && string.Compare(text, i, Close, 0, Close.Length, StringComparison.OrdinalIgnoreCase) == 0)
                {
                    Flush(runs, current, size);
                    size = sizes.Pop();
                    i += Close.Length;
                    continue;
                }
            }
            current.Append(text[i]);
            i++;
        }
        Flush(runs, current, size);
    }

    /// <summary>The text without its (well-formed) size markup.</summary>
    public static string Strip(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        if (!text.Contains('<')) return text;
        var runs = Parse(text, 0);
        if (runs.Count == 1) return runs[0].Text;
        var sb = new StringBuilder();
        foreach (var r in runs) sb.Append(r.Text);
        return sb.ToString();
    }

    private static void Flush(List<TextRun> runs, StringBuilder current, int size)
    {
        if (current.Length == 0) return;
        if (runs.Count > 0 && runs[^1].Size == size) runs[^1] = new TextRun(runs[^1].Text + current, size);
        else runs.Add(new TextRun(current.ToString(), size));
        current.Clear();
    }

    private static bool TryReadOpen(string text, int start, out int size, out int end)
    {
        size = 0;
        end = start;
        if (string.Compare(text, start, Open, 0, Open.Length, StringComparison.OrdinalIgnoreCase) != 0) return false;
        int numberStart = start + Open.Length;
        int close = text.IndexOf('>', numberStart);
        if (close < 0) return false;
        var number = text.AsSpan(numberStart, close - numberStart);
        if (number.Length == 0 || number.Length > 12) return false;
        foreach (char ch in number)
            if (!char.IsAsciiDigit(ch) && ch != '.') return false;
        if (!double.TryParse(number, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double value)) return false;
        int rounded = (int)Math.Round(value, MidpointRounding.AwayFromZero);
        if (rounded < 1 || rounded > MaxSize) return false;
        size = rounded;
        end = close + 1;
        return true;
    }
}
