/*
 * Checks AppOptions.Parse in-process, without starting the game. A successful parse gives options
 * and a null error, a failed one gives null options and a message, and the tests look at both
 * sides of that pair. The last test feeds the options named in the usage text back to the parser,
 * which ties the help to what is accepted.
 */
using App;

namespace Desktop.Tests;

public class AppOptionsTests
{
    [Fact]
    public void ReadsEveryOption()
    {
        // "-5" starts with a dash and must still be read as the seed's value. Zero is valid for
        // --boxes, while --frames refuses it.
        var o = AppOptions.Parse(["--frames", "200", "--screenshot", "/tmp/a.png", "--scene", "Menu", "--offline", "--seed", "-5",
            "--data-dir", "/tmp/d", "--no-audio", "--boxes", "0"], out var error);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.Equal(200, o.Frames);
        Assert.Equal("/tmp/a.png", o.ScreenshotPath);
        Assert.Equal("Menu", o.Scene);
        Assert.True(o.Offline);
        Assert.Equal(-5, o.Seed);
        Assert.Equal("/tmp/d", o.DataDir);
        Assert.True(o.NoAudio);
        Assert.Equal(0, o.Boxes);
        Assert.False(o.Headless);
    }

    [Fact]
    public void NoOptionsStartTheGameNormally()
    {
        var o = AppOptions.Parse([], out var error);
        Assert.Null(error);
        Assert.Null(o!.Frames);
        Assert.Null(o.Scene);
        Assert.False(o.Offline);
    }

    /// <summary>
    /// "--frames --offline" must not take the next option as its value, yet "--frames -3" must get
    /// as far as the range check.
    /// </summary>
    [Theory]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames --offline", "--frames needs a value")]
    [InlineData("--frames 0", "at least 1")]
    [InlineData("--frames -3", "at least 1")]
    [InlineData("--frames ten", "got 'ten'")]
    [InlineData("--seed x", "--seed needs a whole number")]
    [InlineData("--screenshot", "--screenshot needs a value")]
    [InlineData("--headless", "--headless needs --frames")]
    [InlineData("--headless --frames 5 --screenshot a.png", "needs a window")]
    [InlineData("--fly", "Unknown option '--fly'")]
    public void MistakesAreExplained(string line, string expected)
    {
        var o = AppOptions.Parse(line.Split(' '), out var error);
        Assert.Null(o);
        Assert.Contains(expected, error);
    }

    [Fact]
    public void HelpWinsOverEverythingElse()
    {
        var o = AppOptions.Parse(["--headless", "--help"], out var error);
        Assert.Null(error);
        Assert.True(o!.Help);
    }

    [Fact]
    public void EveryOptionTheHelpPrintsIsOneTheGameReads()
    {
        var lines = AppOptions.Usage.Split('\n').Select(l => l.Trim()).Where(l => l.StartsWith("--", StringComparison.Ordinal)).ToArray();
        // Without a fixed count, a filter that matched nothing would let the loop pass. A new help
        // line means raising it.
        Assert.Equal(10, lines.Length);
        foreach (var line in lines)
        {
            var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // An option shown with a value in capitals (N, PATH, NAME) takes one.
            string[] args = words.Length > 1 && words[1].All(char.IsUpper) ? [words[0], words[1] == "N" ? "3" : "x"] : [words[0]];
            // --headless alone is refused, so it gets "--frames 3" as company.
            var o = AppOptions.Parse(args[0] == "--headless" ? [.. args, "--frames", "3"] : args, out var error);
            Assert.True(o != null, $"{line}: {error}");
        }
    }
}
