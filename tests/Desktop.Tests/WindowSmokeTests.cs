using Engine.Desktop.Demo;
using Raylib_cs;

namespace Desktop.Tests;

/// <summary>
/// The game in a real window (under a virtual display): the demo street drawn lit and fogged with
/// its car and minimap, and the orientation scene showing +x on the right and only front faces.
/// </summary>
public class WindowSmokeTests
{
    [WindowFact]
    public void DemoStreetDrawsTheWorldTheCarAndTheMinimap()
    {
        string dir = AppRun.TempFolder();
        string shot = Path.Combine(dir, "street.png");
        var r = AppRun.Run(["--frames", "200", "--screenshot", shot, "--data-dir", dir, "--seed", "1"], window: true);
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
    }
}
