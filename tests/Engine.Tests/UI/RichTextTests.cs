/*
 * Checks size markup from parsing to display: the parser that splits text into sized runs, the
 * layout built from those runs, and the text component that keeps them between reads. Show
 * flattens runs into a string, so that one table can state the expected result for both Parse and
 * ParseInto. Much of the rest concerns reuse: a list, layout or component given a second text must
 * show nothing of the first.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public class RichTextTests
{
    /// <summary>Runs written as "text|size;text|size".</summary>
    private static string Show(IReadOnlyList<TextRun> runs) => string.Join(";", runs.Select(r => $"{r.Text}|{r.Size}"));

    /// <summary>
    /// A tag counts only when its number is accepted; otherwise its characters stay in the text. A
    /// closing tag returns to the enclosing size, so the nested row goes 30, 10, 30 and then the
    /// base 14. Neighbouring pieces of equal size form one run, which is why a rejected tag and the
    /// text after it share a single entry.
    /// </summary>
    [Theory]
    [InlineData("47%", "47%|14")]
    [InlineData("", "")]
    [InlineData("<size=25>47%</size>", "47%|25")]
    [InlineData("Loading <size=25>47%</size> done", "Loading |14;47%|25; done|14")]
    [InlineData("<size=30>a<size=10>b</size>c</size>d", "a|30;b|10;c|30;d|14")]          // nested
    [InlineData("<size=30>open to the end", "open to the end|30")]                          // unclosed
    [InlineData("<SIZE=20>x</Size>", "x|20")]                                              // any case
    [InlineData("<size=12.6>x</size>", "x|13")]                                            // fractions round
    [InlineData("<size=abc>x</size>", "<size=abc>x</size>|14")]                            // bad number: text
    [InlineData("<size=>x", "<size=>x|14")]
    [InlineData("<size=-5>x", "<size=-5>x|14")]
    [InlineData("<size=0>x", "<size=0>x|14")]
    [InlineData("<size=99999>x", "<size=99999>x|14")]
    [InlineData("<size=1.2.3>x", "<size=1.2.3>x|14")]
    [InlineData("<size=20 x", "<size=20 x|14")]                                            // never closed
    [InlineData("a</size>b", "a</size>b|14")]                                              // stray close
    [InlineData("<b>bold</b> <size=20>big</size>", "<b>bold</b> |14;big|20")]               // other tags stay
    [InlineData("<size=20></size>", "")]                                                   // nothing inside
    [InlineData("1 < 2 > 0", "1 < 2 > 0|14")]
    [InlineData("<size=14>same</size> size", "same size|14")]                              // equal sizes merge
    public void Size_markup_parses_into_runs(string text, string expected)
    {
        Assert.Equal(expected, Show(RichText.Parse(text, 14)));
        // Into a list of the caller's that still holds an earlier text's runs: the same, and only those.
        var reused = new List<TextRun> { new("stale", 99), new("runs", 7) };
        // ParseInto has to empty the list even when it adds nothing: the rows that expect no runs
        // would otherwise show the stale ones.
        RichText.ParseInto(text, 14, reused);
        Assert.Equal(expected, Show(reused));
    }

    [Fact]
    public void A_text_laid_out_again_shows_only_its_new_lines()
    {
        var layout = new TextLayout();
        var box = new System.Numerics.Vector2(200f, 100f);
        layout.Build(RichText.Parse("a long first text\nthat takes\nthree lines", 14), 1f, FontMetrics.Regular, box, TextAlignment.MiddleCenter, wrap: true);
        // One run of size 14 becomes three, one for each line. Wrapping is on, so the count also
        // shows that no line was split to fit the width of 200.
        Assert.Equal(3, layout.Runs.Count);

        // The second text is shorter than the first, so lines or codepoints left over from the
        // earlier build would show up against the fresh layout.
        layout.Build(RichText.Parse("frame 60", 14), 1f, FontMetrics.Regular, box, TextAlignment.MiddleCenter, wrap: true);
        var fresh = new TextLayout();
        fresh.Build(RichText.Parse("frame 60", 14), 1f, FontMetrics.Regular, box, TextAlignment.MiddleCenter, wrap: true);
        Assert.Equal(fresh.Runs, layout.Runs);
        Assert.Equal(fresh.Size, layout.Size);
        Assert.Equal(fresh.Codepoints.ToArray(), layout.Codepoints.ToArray());
    }

    /// <summary>
    /// Follows the parser's rule: an accepted tag disappears, a rejected one is shown and therefore
    /// kept. Null gives an empty string.
    /// </summary>
    [Theory]
    [InlineData("<size=25>47%</size>", "47%")]
    [InlineData("a<size=abc>b", "a<size=abc>b")]
    [InlineData(null, "")]
    public void Strip_leaves_what_is_shown(string? text, string expected)
    {
        Assert.Equal(expected, RichText.Strip(text));
    }

    [Fact]
    public void A_text_component_parses_again_only_when_its_text_or_size_changes()
    {
        var text = new UiText { FontSize = 18, Text = "<size=25>0%</size>" };
        var first = text.Runs;
        // Reading twice without a change must return the same list instance, which shows that the
        // second read did not parse.
        Assert.Same(first, text.Runs);
        Assert.Equal("0%|25", Show(first));

        text.Text = "<size=25>47%</size>";
        Assert.Equal("47%|25", Show(text.Runs));
        // Text and size both change before the next read, and the result must reflect both. The
        // earlier 25 came from the tag, so this is the first check in which FontSize itself shows.
        text.Text = "plain";
        text.FontSize = 30;
        Assert.Equal("plain|30", Show(text.Runs));
        text.UseMarkup = false;
        text.Text = "<size=25>raw</size>";
        // With markup off the tags are ordinary characters, drawn at FontSize and kept in
        // PlainText.
        Assert.Equal("<size=25>raw</size>|30", Show(text.Runs));
        Assert.Equal("<size=25>raw</size>", text.PlainText);
        text.Text = "";
        // Empty text gives no runs at all; a single empty run would show as "|30".
        Assert.Equal("", Show(text.Runs));
    }
}
