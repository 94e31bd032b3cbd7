using System.Diagnostics;
using System.Globalization;
using Engine.Desktop;
using Engine.Physics;
using Game.Platform.Traffic;
using TestKit;

namespace Bench;

/// <summary>
/// The gameplay scene as a player meets it, with its road traffic: the player bot plays the
/// start-up road into the city (consent, splash, menu, loading) and then stands on the street
/// while the traffic drives past, cars leaving and coming back. Measured: the cold first second,
/// then, once the code has settled, the simulation's cost per frame at 60 frames a second and its
/// share of the 16.7 ms budget, the managed allocations per frame, the physics step; the shipped
/// App in its own window on the player's path beside the replica (the same runtime only drawn)
/// and the floor (the same draw calls replayed bare); the whole game played through headless;
/// start-up from process start; and peak memory over the whole game.
/// </summary>
public static class GameplayBench
{
    private const string Scene = "gameplay: city with traffic";
    private const double Budget = 1000.0 / 60.0;
    /// <summary>Frames the code runs before the settled figures are taken (two minutes of play; the mean keeps falling for about as long).</summary>
    private const int SettleFrames = 7200, ColdFrames = 60, Frames = 3600, DrawnFrames = 300;

    private static readonly string AppDll = Path.Combine(AppContext.BaseDirectory, "CityMissions.dll");
    private static readonly string PlaythroughDll = Path.Combine(AppContext.BaseDirectory, "CityMissions.Playthrough.dll");

    public static void Run()
    {
        Simulation();
        Window();
        WholeGame();
        StartUp();
        PeakMemory();
    }

    private static void Simulation()
    {
        using var bot = new PlayerBot(_ => { });
        bot.PlayStartUpRoad();
        var host = bot.Host;
        var physics = PhysicsWorld.Of(bot.Runtime);
        var cold = new double[ColdFrames];
        for (int i = 0; i < ColdFrames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            cold[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        host.Step(SettleFrames);

        var cars = bot.Runtime.FindAll<TrafficCar>(includeInactive: true).ToArray();
        var wasDriving = cars.Select(c => c.IsDriving).ToArray();
        int respawns = 0;
        var times = new double[Frames];
        double physicsMs = 0;
        long steps = 0;
        // The frames run on this thread; what the bench's other threads make (a reader of a child
        // process's output woken meanwhile) is not the game's.
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Frames; i++)
        {
            long stepsBefore = physics.StepCount;
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            for (int k = 0; k < cars.Length; k++)
            {
                bool driving = cars[k].IsDriving;
                if (driving && !wasDriving[k]) respawns++;
                wasDriving[k] = driving;
            }
            // At 60 frames a second and 50 steps a second a frame holds at most one step.
            if (physics.StepCount != stepsBefore)
            {
                physicsMs += physics.LastStepMilliseconds;
                steps += physics.StepCount - stepsBefore;
            }
        }
        double bytes = (double)(GC.GetAllocatedBytesForCurrentThread() - allocated) / Frames;
        var t = FrameTimes.Of(times);
        var c = FrameTimes.Of(cold);
        int traffic = bot.Runtime.FindAll<CityTraffic>().Sum(x => x.DrivingCars.Count);

        Report.Row(Scene, "traffic cars driving", traffic, "cars", "");
        Report.Row(Scene, "traffic cars respawned while measured", respawns, "cars", "> 0");
        Report.Row(Scene, "cold first second, mean frame", c.Mean, "ms", "");
        Report.Row(Scene, "cold first second, slowest frame", c.Max, "ms", "");
        Report.Row(Scene, $"settled ({SettleFrames:N0} frames), per frame", t.Mean, "ms", "< 2");
        Report.Row(Scene, "share of the 16.7 ms budget", 100 * t.Mean / Budget, "%", "");
        Report.Row(Scene, "simulation, 99th percentile", t.P99, "ms", "");
        Report.Row(Scene, "allocated per frame", bytes, "bytes", "0");
        Report.Row(Scene, "physics step", steps == 0 ? 0 : physicsMs / steps, "ms", "");
        Report.Row(Scene, "menu play to first city frame", bot.LoadingSeconds, "s game", "= its load time, 0.25 s here");
    }

    /// <summary>
    /// The shipped App's window on the player's path, then the replica (the bot's runtime shown
    /// through a window that only draws, with the floor), and the two side by side.
    /// </summary>
    public static void Window()
    {
        string threads = Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "all cores";
        string what = $"app window 1280x720, LP_NUM_THREADS={threads}";
        Report.Note($"machine load before the window runs: {MachineLoad()}");
        AppWindowBench.Run(what);
        Replica();
        Report.Note($"machine load after the window runs: {MachineLoad()}");
    }

    /// <summary>The 1, 5 and 15 minute load averages, as uptime prints them.</summary>
    public static string MachineLoad()
    {
        try
        {
            var parts = File.ReadAllText("/proc/loadavg").Split(' ');
            return $"load average {parts[0]}, {parts[1]}, {parts[2]} on {Environment.ProcessorCount} cores";
        }
        catch (IOException) { return "load average unknown"; }
    }

    private static FrameTimes? Replica()
    {
        if (!DisplayCheck.HasDisplay())
        {
            Console.WriteLine("gameplay render: skipped, no display and no Xvfb (apt-get install xvfb).");
            return null;
        }
        string threads = Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "all cores";
        using var bot = new PlayerBot(_ => { });
        using var window = new DesktopHost(bot.Runtime, new DesktopOptions { Audio = false, Resizable = false, SteppedElsewhere = true });
        window.Open();
        bot.PlayStartUpRoad();
        var host = bot.Host;
        for (int i = 0; i < 60; i++)
        {
            host.Step();
            window.Present();
        }

        // The scene's frames and the floor's take turns in blocks, so that a drift of the machine
        // (another process, the virtual display's own work) weighs on both alike.
        var draw = new double[DrawnFrames];
        var whole = new double[DrawnFrames];
        var floor = new double[DrawnFrames];
        long bytes = 0;
        int objects = 0, calls = 0, triangles = 0;
        const int block = 50;
        for (int start = 0; start < DrawnFrames; start += block)
        {
            long allocated = GC.GetTotalAllocatedBytes(precise: true);
            for (int i = start; i < start + block; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                host.Step();
                long t1 = Stopwatch.GetTimestamp();
                window.Present();
                draw[i] = Stopwatch.GetElapsedTime(t1).TotalMilliseconds;
                whole[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            bytes += GC.GetTotalAllocatedBytes(precise: true) - allocated;
            objects = window.LastDrawnObjects;
            calls = window.LastDrawCalls;
            triangles = window.LastDrawnTriangles;
            window.RedrawWorldOnly();
            for (int i = start; i < start + block; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                window.RedrawWorldOnly();
                floor[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
        }
        window.Close();

        var d = FrameTimes.Of(draw);
        var w = FrameTimes.Of(whole);
        var f = FrameTimes.Of(floor);
        string what = $"replica 1280x720, LP_NUM_THREADS={threads}";
        Report.Row(what, "objects drawn", objects, "objects", $"in {calls} draw calls");
        Report.Row(what, "triangles drawn", triangles, "tris", "far round shapes drawn plainer");
        Report.Row(what, "bare raylib floor frame", f.Mean, "ms", "floor");
        Report.Row(what, "drawing frame", d.Mean, "ms", "");
        Report.Row(what, "drawing / floor", d.Mean / f.Mean, "ratio", "<= 1.25");
        Report.Row(what, "whole frame (simulate + draw)", w.Mean, "ms", "< 16.7");
        Report.Row(what, "frames per second", 1000.0 / w.Mean, "fps", ">= 60");
        Report.Row(what, "whole frame, 95th percentile", w.P95, "ms", "");
        Report.Row(what, "allocated per frame", (double)bytes / DrawnFrames, "bytes", "0");
        return w;
    }

    /// <summary>Missions 0..9 and the ride, played headless: the simulation over every level the game has.</summary>
    private static void WholeGame()
    {
        using var bot = new PlayerBot(_ => { });
        long frames = 0;
        double worst = 0;
        long last = 0;
        bot.Host.FrameDone = () =>
        {
            long now = Stopwatch.GetTimestamp();
            if (last != 0) worst = Math.Max(worst, Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
            last = now;
            frames++;
        };
        var clock = Stopwatch.StartNew();
        long allocated = GC.GetTotalAllocatedBytes(precise: true);
        bot.PlayStartUpRoad();
        bot.PlayEveryMission();
        clock.Stop();
        double bytes = (double)(GC.GetTotalAllocatedBytes(precise: true) - allocated) / frames;
        string what = "whole game played headless";
        int completed = bot.Outcomes.Count(o => o.Completed);
        Report.Row(what, "missions completed", completed, $"of {bot.Outcomes.Count}", "all", Report.Verdict(completed == bot.Outcomes.Count && completed > 0));
        Report.Row(what, "game time", bot.Host.Clock.Time, "s", "");
        Report.Row(what, "simulation per frame", clock.Elapsed.TotalMilliseconds / frames, "ms", "< 2");
        Report.Row(what, "slowest frame (level loads)", worst, "ms", "");
        Report.Row(what, "allocated per frame, loads included", bytes, "bytes", "");
    }

    /// <summary>The built game started straight into the city: process start to the end of its first gameplay frame (exit included, so an upper bound).</summary>
    private static void StartUp()
    {
        if (!File.Exists(AppDll))
        {
            Console.WriteLine($"start-up: skipped, '{AppDll}' is not built.");
            return;
        }
        var headless = Median(5, () => TimeRun(AppDll, ["--headless", "--scene", "OpenWorldGamePlay", "--frames", "1"]));
        Report.Row("start-up: process start to first city frame", "headless", headless, "s", "< 2 (no splash)");
        if (!DisplayCheck.HasDisplay()) return;
        var windowed = Median(5, () => TimeRun(AppDll, ["--scene", "OpenWorldGamePlay", "--frames", "1", "--no-audio"]));
        Report.Row("start-up: process start to first city frame", "in the window", windowed, "s", "< 2 (no splash)");
        var menu = Median(3, ToMenu);
        Report.Row("start-up: process start to the menu", "in the window, consent given", menu, "s", "<= 11 (10 s splash)");
    }

    /// <summary>The built game started as a returning player starts it (the consent given on an earlier run): process start to the menu scene, seen in its log.</summary>
    private static double ToMenu()
    {
        string data = Directory.CreateTempSubdirectory("citymissions-bench-").FullName;
        try
        {
            using (var log = new Engine.Diagnostics.EngineLog(null, writeToStandardError: false))
            {
                var settings = new Engine.Settings.SettingsStore(Path.Combine(data, "settings.json"), log);
                settings.SetInt(Game.Frontend.AdsConsentFirstController.ConsentKey, 1);
                settings.Flush();
            }
            string logFile = Path.Combine(data, "game.log");
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { AppDll, "--no-audio", "--data-dir", data }) psi.ArgumentList.Add(a);
            psi.Environment[DesktopOptions.NoAudioVariable] = "1";
            var clock = Stopwatch.StartNew();
            using var p = StartDrained(psi);
            double seconds = double.NaN;
            while (!p.HasExited && clock.Elapsed.TotalSeconds < 30)
            {
                if (MenuLoaded(logFile)) { seconds = clock.Elapsed.TotalSeconds; break; }
                Thread.Sleep(5);
            }
            if (!p.HasExited) p.Kill();
            p.WaitForExit();
            return seconds;
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    private static bool MenuLoaded(string logFile)
    {
        try
        {
            using var stream = new FileStream(logFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream);
            return reader.ReadToEnd().Contains("Scene 'MainMenuScene' loaded.", StringComparison.Ordinal);
        }
        catch (IOException) { return false; }
    }

    private static void PeakMemory()
    {
        if (File.Exists(PlaythroughDll))
        {
            var (_, peak) = RunWatched(PlaythroughDll, ["--headless"]);
            Report.Row("peak memory", "whole game played headless", peak / 1048576.0, "MB", "< 300");
        }
        if (File.Exists(PlaythroughDll) && DisplayCheck.HasDisplay())
        {
            // Every level is built and drawn; drawing each fourth frame keeps the run to minutes.
            string shots = Directory.CreateTempSubdirectory("citymissions-bench-shots-").FullName;
            var output = new List<string>();
            var (_, peak) = RunWatched(PlaythroughDll, ["--draw-every", "4", "--shots", shots], output);
            try { Directory.Delete(shots, recursive: true); } catch (IOException) { }
            Report.Row("peak memory", "whole game played in the window", peak / 1048576.0, "MB", "< 300");
            MissionDrawing(output);
        }
    }

    /// <summary>
    /// The drawing times the windowed playthrough printed for each part of the game (every
    /// mission, the ride, the walking and menus between): each part's frames drawn at 1280x720.
    /// </summary>
    private static void MissionDrawing(List<string> output)
    {
        const string what = "every mission drawn in the window";
        var pattern = new System.Text.RegularExpressions.Regex(@"^drawing, (.+): (\d+) frames, mean ([\d.]+) ms, 95th percentile ([\d.]+) ms");
        int parts = 0;
        foreach (string line in output)
        {
            var m = pattern.Match(line);
            if (!m.Success) continue;
            parts++;
            double mean = double.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture);
            double p95 = double.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture);
            Report.Row(what, $"{m.Groups[1].Value}: mean frame", mean, "ms", "<= 16.7");
            Report.Row(what, $"{m.Groups[1].Value}: 95th percentile", p95, "ms", "<= 16.7");
        }
        if (parts == 0) Report.Note("the windowed playthrough printed no drawing times");
    }

    private static double Median(int runs, Func<double> measure)
    {
        var values = Enumerable.Range(0, runs).Select(_ => measure()).Order().ToArray();
        return values[runs / 2];
    }

    private static double TimeRun(string dll, string[] args) => RunWatched(dll, args).Seconds;

    /// <summary>Runs a built program in a fresh data folder; returns its wall time and its peak resident memory.</summary>
    private static (double Seconds, long PeakBytes) RunWatched(string dll, string[] args, List<string>? output = null)
    {
        string data = Directory.CreateTempSubdirectory("citymissions-bench-").FullName;
        try
        {
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add(dll);
            foreach (var a in args) psi.ArgumentList.Add(a);
            psi.ArgumentList.Add("--data-dir");
            psi.ArgumentList.Add(data);
            psi.Environment[DesktopOptions.NoAudioVariable] = "1";
            var clock = Stopwatch.StartNew();
            using var p = StartDrained(psi, output);
            long peak = 0;
            while (!p.WaitForExit(20)) peak = Math.Max(peak, PeakResident(p.Id));
            p.WaitForExit(); // and its last output lines read
            clock.Stop();
            if (p.ExitCode != 0) Console.WriteLine($"note: '{Path.GetFileName(dll)} {string.Join(' ', args)}' exited with {p.ExitCode}");
            return (clock.Elapsed.TotalSeconds, peak);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>The process's peak resident set (VmHWM) in bytes, 0 when it cannot be read.</summary>
    private static long PeakResident(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            {
                if (!line.StartsWith("VmHWM:", StringComparison.Ordinal)) continue;
                var kb = line["VmHWM:".Length..].Trim().Split(' ')[0];
                return long.Parse(kb, CultureInfo.InvariantCulture) * 1024;
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return 0;
    }

    /// <summary>
    /// Starts a child process whose output and errors are read, so it never blocks on a full
    /// pipe; its output lines go into <paramref name="output"/> when given, and are dropped otherwise.
    /// </summary>
    private static Process StartDrained(ProcessStartInfo psi, List<string>? output = null)
    {
        var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, e) =>
        {
            if (output == null || e.Data == null) return;
            lock (output) output.Add(e.Data);
        };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }
}
