/*
 * Starts the built game through AppRun.Run with the display variables removed, then checks how it
 * ended. Exit code 0 means a finished run or help, 2 a refused command line and 3 a missing
 * display.
 */
namespace Desktop.Tests;

/// <summary>The game as a program: exit codes and messages, without a window.</summary>
public class AppProcessTests
{
    [Fact]
    public void HeadlessRunOfTenFramesEndsCleanly()
    {
        string data = AppRun.TempFolder();
        var r = AppRun.Run(["--headless", "--frames", "10", "--data-dir", data, "--seed", "3", "--offline"], removeDisplay: true);
        // Passing the error text as the message makes a failed run show what the game printed,
        // which comparing the codes alone would hide.
        Assert.True(r.ExitCode == 0, r.Errors);
        Assert.True(Directory.Exists(data));
    }

    [Fact]
    public void WithoutADisplayTheGameSaysSoAndStops()
    {
        var r = AppRun.Run(["--frames", "5", "--data-dir", AppRun.TempFolder()], removeDisplay: true);
        Assert.Equal(3, r.ExitCode);
        Assert.Contains("No display found", r.Errors);
        Assert.Contains("--headless", r.Errors);
    }

    [Theory]
    [InlineData(new[] { "--frames", "abc" }, "--frames needs a whole number")]
    [InlineData(new[] { "--headless", "--frames", "5", "--scene", "Nowhere" }, "There is no scene 'Nowhere'")]
    public void BadCommandLinesAreRefusedWithAReason(string[] args, string expected)
    {
        var r = AppRun.Run([.. args, "--data-dir", AppRun.TempFolder()], removeDisplay: true);
        // An unknown scene in otherwise well-formed options ends with the same code as a value
        // that is not a number.
        Assert.Equal(2, r.ExitCode);
        Assert.Contains(expected, r.Errors);
    }

    [Fact]
    public void HelpListsTheOptions()
    {
        var r = AppRun.Run(["--help"], removeDisplay: true);
        Assert.Equal(0, r.ExitCode);
        // Help goes to standard output, while refusals are read from standard error.
        foreach (var option in new[] { "--frames", "--screenshot", "--scene", "--offline", "--seed", "--data-dir", "--headless" })
            Assert.Contains(option, r.Output);
    }
}
