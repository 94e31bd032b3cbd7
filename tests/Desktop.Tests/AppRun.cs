using System.Diagnostics;
using Raylib_cs;

namespace Desktop.Tests;

/// <summary>Runs the built game (CityMissions.dll, copied next to the tests) as its own process.</summary>
internal static class AppRun
{
    public static readonly string AppDll = Path.Combine(AppContext.BaseDirectory, "CityMissions.dll");

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public sealed record Result(int ExitCode, string Output, string Errors);

    /// <summary>
    /// Runs the game with these arguments; with <paramref name="window"/> set and no display of
    /// the session's own, on the tests' shared virtual display. <paramref name="removeDisplay"/> takes the display variables away;
    /// <paramref name="environment"/> sets (or, with null, removes) variables after that.
    /// </summary>
    public static Result Run(IEnumerable<string> args, bool window = false, bool removeDisplay = false, IReadOnlyDictionary<string, string?>? environment = null) =>
        RunProgram(AppDll, args, window, removeDisplay, TimeSpan.FromMinutes(3), environment);

    /// <summary>Runs a built program (a dll next to the tests) as <see cref="Run"/> does, with its own guard against hanging.</summary>
    public static Result RunProgram(string dll, IEnumerable<string> args, bool window, bool removeDisplay, TimeSpan guard, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var psi = new ProcessStartInfo { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.FileName = "dotnet";
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment[Engine.Desktop.DesktopOptions.NoAudioVariable] = "1";
        if (removeDisplay)
        {
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }
        else if (window && !HasDisplay && VirtualDisplay.Shared is { } shared)
        {
            psi.Environment["DISPLAY"] = shared.Display;
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value == null) psi.Environment.Remove(name);
            else psi.Environment[name] = value;
        }

        // Runs that may open a window take turns: several windows starting at once on the software
        // renderer of one virtual display were seen to crash the window library now and then.
        bool mayOpenWindow = psi.Environment.TryGetValue("DISPLAY", out var display) && !string.IsNullOrEmpty(display);
        if (!mayOpenWindow) return RunOnce(psi, guard);
        WindowTurn.Wait();
        try
        {
            var result = RunOnce(psi, guard);
            // On a machine whose every core is busy, the window library was seen to crash inside its
            // own start-up now and then (exit 139 before the game's first frame). Such a run is tried
            // once more; a crash that comes back fails the test.
            if (result.ExitCode == SegmentationFault)
            {
                Thread.Sleep(1000);
                result = RunOnce(psi, guard);
            }
            return result;
        }
        finally
        {
            WindowTurn.Release();
        }
    }

    private const int SegmentationFault = 139;

    private static Result RunOnce(ProcessStartInfo psi, TimeSpan guard)
    {
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        // A guard against a hung process, not a speed check.
        if (!p.WaitForExit(guard))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"The game did not finish: {string.Join(' ', psi.ArgumentList)}");
        }
        return new Result(p.ExitCode, output.Result, errors.Result);
    }

    private static readonly SemaphoreSlim WindowTurn = new(1, 1);

    public static string TempFolder()
    {
        string dir = Path.Combine(Path.GetTempPath(), "citymissions-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }
}

/// <summary>A decoded picture: RGBA pixels, row by row from the top.</summary>
internal sealed class Picture
{
    private readonly Color[] _pixels;

    private Picture(int width, int height, Color[] pixels)
    {
        Width = width; Height = height; _pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }

    public Color this[int x, int y] => _pixels[y * Width + x];

    /// <summary>Reads a PNG file (raylib's image loader needs no window).</summary>
    public static Picture Load(string path)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            Assert.True(image.Width > 0 && image.Height > 0, $"'{path}' is not a readable image");
            var pixels = new Color[image.Width * image.Height];
            for (int y = 0; y < image.Height; y++)
                for (int x = 0; x < image.Width; x++)
                    pixels[y * image.Width + x] = Raylib.GetImageColor(image, x, y);
            return new Picture(image.Width, image.Height, pixels);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public int DistinctColours() => _pixels.Select(c => (c.R << 16) | (c.G << 8) | c.B).Distinct().Count();

    /// <summary>Pixels matching the test in a rectangle, and their mean position.</summary>
    public (int Count, float X, float Y) Find(Func<Color, bool> test, int x0 = 0, int y0 = 0, int x1 = int.MaxValue, int y1 = int.MaxValue)
    {
        int count = 0; double sx = 0, sy = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
                if (test(this[x, y])) { count++; sx += x; sy += y; }
        return count == 0 ? (0, float.NaN, float.NaN) : (count, (float)(sx / count), (float)(sy / count));
    }
}

/// <summary>A test that opens a window: skipped when there is neither a display nor Xvfb.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (VirtualDisplay.XvfbPath == null && !AppRun.HasDisplay)
            Skip = "No display and no Xvfb: install xvfb xauth libgl1-mesa-dri libglx-mesa0 fonts-dejavu-core to run the window tests.";
    }
}
