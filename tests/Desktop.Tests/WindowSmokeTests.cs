using Engine.Desktop.Demo;
using Engine.UI;
using Raylib_cs;

namespace Desktop.Tests;

/// <summary>
/// The game in a real window (under a virtual display): the demo street drawn lit and fogged with
/// its car, minimap and dashboard, and the orientation scene showing +x on the right, only front
/// faces, and partly filled UI images.
/// </summary>
public class WindowSmokeTests
{
    [WindowFact]
    public void DemoStreetDrawsTheWorldTheCarTheMinimapAndTheDashboard()
    {
        string dir = AppRun.TempFolder();
        string shot = Path.Combine(dir, "street.png");
        var r = AppRun.Run(["--scene", DemoStreet.SceneName, "--frames", "200", "--screenshot", shot, "--data-dir", dir, "--seed", "1"], window: true);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Errors}");

        var p = Picture.Load(shot);
        Assert.Equal((1280, 720), (p.Width, p.Height));
        Assert.True(p.DistinctColours() > 500, $"only {p.DistinctColours()} colours: shading and fog should give many");

        // The red car, behind which the camera follows, in the lower middle.
        var car = p.Find(c => c.R > 150 && c.G < 70 && c.B < 70, 440, 300, 840, 720);
        Assert.True(car.Count > 2000, $"car pixels: {car.Count}");

        // Lit and unlit faces: both bright and dark world pixels below the horizon.
        var bright = p.Find(c => c.R + c.G + c.B > 450, 0, 360, 1280, 720);
        var dark = p.Find(c => c.R + c.G + c.B < 200, 0, 360, 1280, 720);
        Assert.True(bright.Count > 5000 && dark.Count > 5000, $"bright {bright.Count}, dark {dark.Count}");

        // The minimap in the top right corner, with the yellow player dot at its middle.
        var dot = p.Find(c => c.R > 200 && c.G > 200 && c.B < 60, 1000, 0, 1280, 260);
        Assert.True(dot.Count > 20, $"minimap dot pixels: {dot.Count}");
        Assert.InRange(dot.X, 1144, 1164);
        Assert.InRange(dot.Y, 116, 136);

        // The dashboard, bottom left: its panel, its two orange buttons and white text on it.
        static bool Near(Color c, UiColor u, int tolerance = 12)
        {
            var (r, g, b, _) = u.ToBytes();
            return Math.Abs(c.R - r) <= tolerance && Math.Abs(c.G - g) <= tolerance && Math.Abs(c.B - b) <= tolerance;
        }
        var buttons = p.Find(c => Near(c, DemoPanel.ButtonColor), 20, 600, 440, 720);
        Assert.True(buttons.Count > 8000, $"button pixels: {buttons.Count}");
        Assert.InRange(buttons.X, 150, 190);
        var panel = p.Find(c => c.B > c.R + 20 && c.R < 60, 20, 480, 440, 700);
        Assert.True(panel.Count > 20000, $"panel pixels: {panel.Count}");
        var text = p.Find(c => c.R > 220 && c.G > 220 && c.B > 220, 30, 490, 300, 570);
        Assert.True(text.Count > 300, $"title and speed text pixels: {text.Count}");
        var bar = p.Find(c => Near(c, DemoPanel.BarColor, 30), 40, 570, 300, 600);
        Assert.True(bar.Count > 500, $"speed bar pixels: {bar.Count}");
    }

    [WindowFact]
    public void RightIsRightUpIsUpAndOnlyFrontFacesShow()
    {
        string dir = AppRun.TempFolder();
        string shot = Path.Combine(dir, "axes.png");
        var r = AppRun.Run(["--scene", DemoAxes.SceneName, "--frames", "5", "--screenshot", shot, "--data-dir", dir], window: true);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Errors}");

        var p = Picture.Load(shot);
        static bool Near(Color c, int r, int g, int b) => Math.Abs(c.R - r) < 16 && Math.Abs(c.G - g) < 16 && Math.Abs(c.B - b) < 16;
        var red = p.Find(c => Near(c, 255, 0, 0));
        var blue = p.Find(c => Near(c, 0, 0, 255));
        var green = p.Find(c => Near(c, 0, 255, 0));
        var white = p.Find(c => Near(c, 255, 255, 255));
        var black = p.Find(c => Near(c, 0, 0, 0));

        Assert.True(red.Count > 1000 && blue.Count > 1000 && green.Count > 1000, $"red {red.Count}, blue {blue.Count}, green {green.Count}");
        Assert.True(red.X > 640 + 100, $"+x should be right of centre; red at {red.X}");
        Assert.True(blue.X < 640 - 100, $"-x should be left of centre; blue at {blue.X}");
        Assert.True(green.Y < 360 - 100, $"+y should be above centre; green at {green.Y}");
        Assert.InRange(green.X, 620, 660);
        Assert.True(white.Count > 1000 && white.X < 640 && white.Y > 360, $"the plane facing the camera: {white.Count} at {white.X},{white.Y}");
        Assert.True(black.Count == 0, $"the plane facing away should not be drawn; {black.Count} black pixels");

        // The bar filled halfway from the left: its left half yellow, its right half not.
        static bool Yellow(Color c) => Near(c, 255, 255, 0);
        Assert.InRange(p.Find(Yellow, 40, 40, 140, 100).Count, 95 * 60, 100 * 60);
        Assert.Equal(0, p.Find(Yellow, 142, 40, 240, 100).Count);
        // The square filled a quarter turn clockwise from twelve o'clock: its top right quarter only.
        static bool Magenta(Color c) => Near(c, 255, 0, 255);
        Assert.InRange(p.Find(Magenta, 1142, 40, 1240, 138).Count, 96 * 96, 98 * 98);
        Assert.Equal(0, p.Find(Magenta, 1040, 40, 1138, 240).Count);
        Assert.Equal(0, p.Find(Magenta, 1142, 142, 1240, 240).Count);
    }
}
