/*
 * Pins down how colour text is read and written: TryParseHtml takes a hash and three, four, six or
 * eight hex digits, and ToHtml must reproduce the text. It also checks that multiplying colours
 * works per channel, alpha included.
 */
using Engine.Rendering;

namespace Desktop.Tests;

public class ColorTests
{
    /// <summary>
    /// Short forms double each digit, so the 8 in #F008 becomes alpha 0x88; with no alpha digits,
    /// alpha is 255.
    /// </summary>
    [Theory]
    [InlineData("#FF0000", 255, 0, 0, 255)]
    [InlineData("#00ff7f", 0, 255, 127, 255)]
    [InlineData("#010101", 1, 1, 1, 255)]
    [InlineData("#7B7B7B", 123, 123, 123, 255)]
    [InlineData("#11223344", 0x11, 0x22, 0x33, 0x44)]
    [InlineData("#F00", 255, 0, 0, 255)]
    [InlineData("#abc", 0xAA, 0xBB, 0xCC, 255)]
    [InlineData("#F008", 255, 0, 0, 0x88)]
    public void ReadsHtmlColours(string text, int r, int g, int b, int a)
    {
        Assert.True(ColorUtil.TryParseHtml(text, out var c));
        Assert.Equal(ColorRgba.FromBytes((byte)r, (byte)g, (byte)b, (byte)a), c);
    }

    [Fact]
    public void ChannelsAreExactFractionsOf255()
    {
        Assert.True(ColorUtil.TryParseHtml("#017B01", out var c));
        // No tolerance is given, so the channel must be the very float that dividing by 255
        // yields.
        Assert.Equal(1f / 255f, c.R);
        Assert.Equal(123f / 255f, c.G);
        Assert.Equal(1f, c.A);
    }

    /// <summary>
    /// "#+12" has an accepted length, so it is the plus sign, which some number parsers allow, that
    /// must be refused.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("#")]
    [InlineData("FF0000")]
    [InlineData("#GG0000")]
    [InlineData("#12345")]
    [InlineData("#1234567")]
    [InlineData("#123456789")]
    [InlineData(" #FF0000")]
    [InlineData("#FF0000 ")]
    [InlineData("#+12")]
    [InlineData("red")]
    public void RefusesAnythingElseAndLeavesTheDefault(string? text)
    {
        Assert.False(ColorUtil.TryParseHtml(text, out var c));
        Assert.Equal(default, c);
    }

    /// <summary>
    /// An opaque colour is written with six digits; alpha 0x80 needs eight.
    /// </summary>
    [Theory]
    [InlineData("#C81E46")]
    [InlineData("#C81E4680")]
    public void WritesBackWhatItReads(string text)
    {
        Assert.True(ColorUtil.TryParseHtml(text, out var c));
        Assert.Equal(text, ColorUtil.ToHtml(c));
    }

    [Fact]
    public void TintsMultiplyChannelByChannel()
    {
        var c = new ColorRgba(0.5f, 1f, 0.25f, 1f) * new ColorRgba(0.5f, 0.5f, 1f, 0.5f);
        Assert.Equal(new ColorRgba(0.25f, 0.5f, 0.25f, 0.5f), c);
    }
}
