using System.Diagnostics;
using System.Globalization;
using Engine.Desktop;
using TestKit;

namespace Playthrough;

/// <summary>
/// Plays the whole game with the player bot: the start-up road, missions 0..9 in turn and the
/// free-flight ride, on a fixed 1/60 s frame with the bot's keys and pointer.
///
/// In the window (the default) every frame, or every n-th with --draw-every, is drawn, and the
/// screen tour saves one picture of every screen and panel into the --shots folder, named by
/// screen ("menu-rate-us.png", "mission-3-under-way.png", ...); --size opens the window (and lays
/// the screens out) at another size than 1280x720. With --headless nothing is drawn. With --data-dir the settings are kept in that folder
/// and missions already recorded there are left out, so a run killed part-way goes on where it
/// stopped when started again.
///
/// Prints one line per mission and, in the window, one line of drawing times per mission
/// ("drawing, mission 3: ..."), and exits 0 when every mission played completed with no error
/// logged, 1 when one did not, 2 on bad options, 3 with no display.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string shots = "shots";
        string? dataDir = null;
        int drawEvery = 1;
        int width = 1280, height = 720;
        bool headless = false;
        for (int i = 0; i < args.Length; i++)
        {
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--shots" when value != null:
                    shots = value; i++;
                    break;
                case "--data-dir" when value != null:
                    dataDir = value; i++;
                    break;
                case "--draw-every" when value != null && int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 1:
                    drawEvery = n; i++;
                    break;
                case "--size" when value != null && TryParseSize(value, out width, out height):
                    i++;
                    break;
                case "--headless":
                    headless = true;
                    break;
                default:
                    Console.Error.WriteLine("usage: CityMissions.Playthrough [--shots FOLDER] [--draw-every N] [--size WIDTHxHEIGHT] [--headless] [--data-dir FOLDER]");
                    return 2;
            }
        }

        if (dataDir != null && DataFolderProblem(dataDir) is { } problem)
        {
            Console.Error.WriteLine(problem);
            return 2;
        }

        using var bot = new PlayerBot(Console.WriteLine, dataFolder: dataDir);
        bot.Host.Input.ScreenSize = new System.Numerics.Vector2(width, height);
        using var window = headless ? null : new DesktopHost(bot.Runtime, new DesktopOptions { Width = width, Height = height, Audio = false, Resizable = false, SteppedElsewhere = true });
        var clock = Stopwatch.StartNew();
        var drawing = new DrawingFigures();
        var pictures = new Pictures(shots);
        if (window != null)
        {
            try
            {
                window.Open();
            }
            catch (NoDisplayException e)
            {
                Console.Error.WriteLine(e.Message);
                return 3;
            }
            Directory.CreateDirectory(shots);
            ShowInWindow(bot, window, drawEvery, pictures, drawing);
        }

        bool played;
        try
        {
            bot.PlayStartUpRoad();
            bot.PlayEveryMission(skipRecorded: dataDir != null);
            played = bot.Outcomes.All(o => o.Completed) && bot.Outcomes.Any(o => o.Index == PlayerBot.RideIndex);
        }
        catch (Exception e) when (e is InvalidOperationException or OperationCanceledException)
        {
            Console.Error.WriteLine($"The playthrough stopped: {e.Message}");
            played = false;
        }
        finally
        {
            window?.Close();
        }

        foreach (var line in drawing.PerPart()) Console.WriteLine(line);
        foreach (var error in bot.Errors) Console.Error.WriteLine($"logged error: {error}");
        if (window != null) Console.WriteLine($"{pictures.Saved.Count} pictures in {shots}: {string.Join(", ", pictures.Saved)}");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{bot.Outcomes.Count(o => o.Completed)} of {bot.Outcomes.Count} played completed; {bot.Host.Runtime.Clock.FrameCount} frames, {drawing} in {clock.Elapsed.TotalSeconds:0.0} s"));
        return played && pictures.AllSaved && bot.Errors.Count == 0 ? 0 : 1;
    }

    /// <summary>A window size "WIDTHxHEIGHT", each from 320 to 7680 pixels.</summary>
    private static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        var parts = text.Split('x');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width) && width is >= 320 and <= 7680
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height) && height is >= 320 and <= 7680;
    }

    /// <summary>Why <paramref name="dir"/> cannot hold the settings, said as the game itself says it; null when it can.</summary>
    private static string? DataFolderProblem(string dir)
    {
        if (File.Exists(dir)) return $"The data folder '{dir}' cannot be used: it is a file.";
        try
        {
            Directory.CreateDirectory(dir);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"The data folder '{dir}' cannot be used: {e.Message}";
        }
    }

    /// <summary>Draws the bot's frames in the window and saves a picture of every screen of the tour.</summary>
    private static void ShowInWindow(PlayerBot bot, DesktopHost window, int drawEvery, Pictures pictures, DrawingFigures drawing)
    {
        long frames = 0;
        bot.Host.FrameDone = () =>
        {
            frames++;
            if (frames % drawEvery == 0) drawing.Add(window, PartName(bot.CurrentMission));
            if (!window.ShouldKeepRunning) throw new OperationCanceledException("The window was closed.");
        };
        _ = new ScreenTour(bot, screen => pictures.Save(window, screen));
    }

    /// <summary>What the drawing times of a frame are filed under: the mission being played, or the walking between.</summary>
    private static string PartName(int? mission) => mission switch
    {
        null => "on foot and menus",
        PlayerBot.RideIndex => "free-flight ride",
        { } index => $"mission {index}",
    };

    /// <summary>Pictures of the window saved into one folder as name.png.</summary>
    private sealed class Pictures(string folder)
    {
        public bool AllSaved { get; private set; } = true;

        public List<string> Saved { get; } = [];

        public void Save(DesktopHost window, string name)
        {
            string path = Path.Combine(folder, name + ".png");
            window.RequestScreenshot(path);
            window.Present();
            if (window.LastScreenshotSaved == true)
            {
                Saved.Add(name);
                return;
            }
            Console.Error.WriteLine($"The picture '{path}' could not be saved.");
            AllSaved = false;
        }
    }

    /// <summary>How many frames were drawn and how long drawing took, in all and for each part of the game.</summary>
    private sealed class DrawingFigures
    {
        private readonly Dictionary<string, List<double>> _parts = new();
        private long _drawn;
        private double _seconds;

        public void Add(DesktopHost window, string part)
        {
            long before = Stopwatch.GetTimestamp();
            window.Present();
            double seconds = Stopwatch.GetElapsedTime(before).TotalSeconds;
            _seconds += seconds;
            _drawn++;
            if (!_parts.TryGetValue(part, out var times)) _parts.Add(part, times = []);
            times.Add(1000 * seconds);
        }

        /// <summary>"drawing, mission 3: 1200 frames, mean 9.1 ms, 95th percentile 11.0 ms, slowest 24.0 ms", in the order the parts were first drawn.</summary>
        public IEnumerable<string> PerPart()
        {
            foreach (var (part, times) in _parts)
            {
                var sorted = times.Order().ToArray();
                yield return string.Create(CultureInfo.InvariantCulture,
                    $"drawing, {part}: {sorted.Length} frames, mean {times.Average():0.0} ms, 95th percentile {sorted[(int)(sorted.Length * 0.95)]:0.0} ms, slowest {sorted[^1]:0.0} ms");
            }
        }

        public override string ToString() => _drawn == 0
            ? "none drawn"
            : string.Create(CultureInfo.InvariantCulture, $"{_drawn} drawn at {1000 * _seconds / _drawn:0.0} ms each");
    }
}
