using Engine.Desktop;

namespace Desktop.Tests;

/// <summary>The size the window opens at, from the monitor it opens on.</summary>
public class WindowSizeTests
{
    [Theory]
    // monitor, then the window a 1280x720 request opens at
    [InlineData(1920, 1080, 1280, 720)]   // room to spare: as asked
    [InlineData(1280, 720, 1280, 720)]    // just fits
    [InlineData(1366, 768, 1280, 720)]
    [InlineData(800, 600, 800, 450)]      // narrow: the width decides
    [InlineData(1024, 768, 1024, 576)]
    [InlineData(1280, 600, 1066, 599)]    // low: the height decides, rounded down to stay inside
    [InlineData(2560, 640, 1137, 639)]
    [InlineData(640, 480, 640, 360)]
    [InlineData(0, 0, 1280, 720)]         // monitor size unknown: as asked
    public void A_1280_by_720_window_opens_as_asked_or_at_the_largest_16_by_9_size_the_monitor_holds(
        int monitorWidth, int monitorHeight, int width, int height)
    {
        Assert.Equal((width, height), WindowSize.Fit(1280, 720, monitorWidth, monitorHeight));
    }
}
