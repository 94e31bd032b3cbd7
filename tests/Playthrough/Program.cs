using System.Diagnostics;
using System.Globalization;
using Engine.Desktop;
using TestKit;

namespace Playthrough;

/// <summary>
/// Plays the whole game with the player bot: the start-up road, missions 0..9 in turn and the
/// free-flight ride, on a fixed 1/60 s frame with the bot's keys and pointer.
///
/// In the window (the default) every frame, or every n-th with --draw-every, is drawn; pictures
/// are saved when the city is first reached, five seconds into each mission and at each mission's
/// end. With --headless nothing is drawn. With --data-dir the settings are kept in that folder
/// and missions already recorded there are left out, so a run killed part-way goes on where it
/// stopped when started again.
///
/// Prints one line per mission and exits 0 when every mission played completed with no error
/// logged, 1 when one did not, 2 on bad options, 3 with no display.
/// </summary>
public static class Program
{
    private const int DrivingPictureFrame = 300;

    public static int Main(string[] args)
    {
        string shots = "shots";
        string? dataDir = null;
        int drawEvery = 1;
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
                case "--headless":
                    headless = true;
                    break;
                default:
                    Console.Error.WriteLine("usage: CityMissions.Playthrough [--shots FOLDER] [--draw-every N] [--headless] [--data-dir FOLDER]");
                    return 2;
            }
        }

        if (dataDir != null && DataFolderProblem(dataDir) is { } problem)
        {
            Console.Error.WriteLine(problem);
            return 2;
        }

        using var bot = new PlayerBot(Console.WriteLine, dataFolder: dataDir);
        using var window = headless ? null : new DesktopHost(bot.Runtime, new DesktopOptions { Audio = false, Resizable = false, SteppedElsewhere = true });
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
            if (window != null) pictures.Save(window, "city");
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

        foreach (var error in bot.Errors) Console.Error.WriteLine($"logged error: {error}");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{bot.Outcomes.Count(o => o.Completed)} of {bot.Outcomes.Count} played completed; {bot.Host.Runtime.Clock.FrameCount} frames, {drawing} in {clock.Elapsed.TotalSeconds:0.0} s"));
        return played && pictures.AllSaved && bot.Errors.Count == 0 ? 0 : 1;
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

    /// <summary>Draws the bot's frames in the window and saves the pictures of each mission.</summary>
    private static void ShowInWindow(PlayerBot bot, DesktopHost window, int drawEvery, Pictures pictures, DrawingFigures drawing)
    {
        long frames = 0, missionFrames = 0;
        int? mission = null;
        bot.Host.FrameDone = () =>
        {
            frames++;
            if (bot.CurrentMission != mission)
            {
                mission = bot.CurrentMission;
                missionFrames = 0;
            }
            if (mission is int m && ++missionFrames == DrivingPictureFrame)
                pictures.Save(window, (m == PlayerBot.RideIndex ? "ride" : $"mission-{m}") + "-under-way");
            else if (frames % drawEvery == 0)
                drawing.Add(window);
            if (!window.ShouldKeepRunning) throw new OperationCanceledException("The window was closed.");
        };
        bot.AtMissionEnd = index => pictures.Save(window, index == PlayerBot.RideIndex ? "ride" : $"mission-{index}");
    }

    /// <summary>Pictures of the window saved into one folder as name.png.</summary>
    private sealed class Pictures(string folder)
    {
        public bool AllSaved { get; private set; } = true;

        public void Save(DesktopHost window, string name)
        {
            string path = Path.Combine(folder, name + ".png");
            window.RequestScreenshot(path);
            window.Present();
            if (window.LastScreenshotSaved == true) return;
            Console.Error.WriteLine($"The picture '{path}' could not be saved.");
            AllSaved = false;
        }
    }

    /// <summary>How many frames were drawn and how long drawing took.</summary>
    private sealed class DrawingFigures
    {
        private long _drawn;
        private double _seconds;

        public void Add(DesktopHost window)
        {
            long before = Stopwatch.GetTimestamp();
            window.Present();
            _seconds += Stopwatch.GetElapsedTime(before).TotalSeconds;
            _drawn++;
        }

        public override string ToString() => _drawn == 0
            ? "none drawn"
            : string.Create(CultureInfo.InvariantCulture, $"{_drawn} drawn at {1000 * _seconds / _drawn:0.0} ms each");
    }
}
