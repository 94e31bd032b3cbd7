using System.Diagnostics;
using Engine;
using Engine.Desktop;
using Engine.Diagnostics;
using Engine.UI;
using Game.Gameplay;
using TestKit;
using static Raylib_cs.Raylib;

namespace Bench;

/// <summary>
/// The shipped game in its own window, as the player runs it: the App's engine and window (its
/// window flags, frame-rate target, UI, overlay and camera), driven through its own frame loop
/// with real pointer clicks from the X server (xdotool) through a first start: consent, splash,
/// menu, PLAY, the loading screen, the city. Measured: launch to the menu, PLAY to the first
/// city frame (the loading screen's steps shown on the way), the city's cold first second, and
/// its frames once settled.
/// </summary>
public static class AppWindowBench
{
    public const int SettleFrames = 900, MeasuredFrames = 1200;

    /// <summary>
    /// The settled city's frames through the App's loop, and in turns with them the same runtime
    /// drawn the way the old replica drew it (a fixed 1/60 s frame, then only drawn); null when
    /// the run could not be made.
    /// </summary>
    public static (FrameTimes App, FrameTimes Replica)? Run(string what)
    {
        if (!DisplayCheck.HasDisplay())
        {
            Console.WriteLine("app window: skipped, no display and no Xvfb (apt-get install xvfb).");
            return null;
        }
        if (!Xdotool.Available)
        {
            Console.WriteLine("app window: skipped, it clicks through the menu with xdotool (apt-get install xdotool).");
            return null;
        }
        string data = Directory.CreateTempSubdirectory("citymissions-bench-app-").FullName;
        try
        {
            return Play(what, data);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    private static (FrameTimes, FrameTimes)? Play(string what, string data)
    {
        var options = App.AppOptions.Parse(["--no-audio", "--seed", "7", "--data-dir", data], out _)!;
        using var log = new EngineLog(Path.Combine(data, "game.log"), writeToStandardError: false);
        var launched = Stopwatch.StartNew();
        var runtime = App.Program.CreateRuntime(options, data, log);
        using var host = new DesktopHost(runtime, App.Program.WindowOptions(options));
        host.Open();
        runtime.LoadSceneNow(0);
        var frames = new Frames(host);
        // A full-screen ad that shows on the way (the app-open ad) is closed with its X, as a player does.
        frames.WhileWaiting = () =>
        {
            if (runtime.FindFirst<Game.Platform.Mediation.AdScreen>() is { } ads && Pressable(runtime, ads.CloseButton.Owner))
                frames.Click(ads.CloseButton.Owner);
        };

        if (!frames.Until(() => Pressable(runtime, runtime.FindObject("AcceptButton")), 10)) return Fail("the consent's accept button");
        double consentSeconds = launched.Elapsed.TotalSeconds;
        frames.Click(runtime.FindObject("AcceptButton")!);
        var play = () => runtime.TryFind("MenuCanvas/PlayButton");
        if (!frames.Until(() => runtime.ActiveScene.Name == GameControl.MainMenuScene && Pressable(runtime, play()), 20))
            return Fail("the menu's play button");
        double menuSeconds = launched.Elapsed.TotalSeconds;

        var shown = new List<string>();
        var loading = new Stopwatch();
        frames.Click(play()!, beforeRelease: loading.Start);
        if (!frames.Until(() =>
            {
                if (runtime.FindFirst<Game.Frontend.Loading_AdsSDK>() is { percentage: { } text } && (shown.Count == 0 || shown[^1] != text.Text))
                    shown.Add(text.Text);
                return runtime.ActiveScene.Name == GameControl.SceneName && GameControl.manager.Exists();
            }, 10)) return Fail("the city after the loading screen");
        double playToCity = loading.Elapsed.TotalSeconds;

        var cold = frames.Measure(60);
        frames.Run(SettleFrames);
        var (settled, replica, bytes) = frames.SideBySide(MeasuredFrames);
        host.Close();

        string path = $"{what}: the player's path";
        Report.Row(path, "launch to consent screen", consentSeconds, "s", "", "");
        Report.Row(path, "consent to menu (10 s splash)", menuSeconds - consentSeconds, "s", "<= 10.5", Verdict(menuSeconds - consentSeconds <= 10.5));
        Report.Row(path, "PLAY to first city frame", playToCity, "s", "<= 1.2", Verdict(playToCity <= 1.2));
        Report.Note($"the loading screen showed: {string.Join(" ", shown.Where(s => s.Length > 0))}");
        Report.Row(path, "cold first second, mean frame", cold.Mean, "ms", "", "");
        Report.Row(path, "cold first second, slowest", cold.Max, "ms", "", "");
        string city = $"{what}: settled city";
        Report.Row(city, "mean frame", settled.Mean, "ms", "<= 16.7", Verdict(settled.Mean <= 16.7));
        Report.Row(city, "frames per second (from the mean)", 1000.0 / settled.Mean, "fps", ">= 60", Verdict(1000.0 / settled.Mean >= 60));
        Report.Row(city, "95th percentile frame", settled.P95, "ms", "<= 16.7", Verdict(settled.P95 <= 16.7));
        Report.Row(city, "99th percentile frame", settled.P99, "ms", "", "");
        Report.Row(city, "allocated per frame", (double)bytes / MeasuredFrames, "bytes", "0", Verdict(bytes == 0));
        Report.Row(city, "replica's frame, in turns with these", replica.Mean, "ms", "", "");
        Report.Row(city, "app frame / replica frame (means)", settled.Mean / replica.Mean, "ratio", "<= 1.05");
        return (settled, replica);
    }

    private static string Verdict(bool met) => Report.Verdict(met);

    private static (FrameTimes, FrameTimes)? Fail(string waitedFor)
    {
        Console.WriteLine($"app window: stopped, {waitedFor} never came.");
        return null;
    }

    private static bool Pressable(EngineRuntime runtime, SceneObject? button)
    {
        if (!button.Exists() || !button!.ActiveInHierarchy || button.GetComponent<UiButton>() is not { IsActiveAndEnabled: true }) return false;
        var rect = button.GetComponent<UiRect>();
        if (rect == null) return false;
        var top = UiSystem.Of(runtime).Raycast(rect.ScreenRect.Center);
        for (var o = top?.Owner; o != null; o = o.Parent)
            if (o == button) return true;
        return false;
    }

    /// <summary>The App's own frame loop, one frame at a time, timed end to end.</summary>
    private sealed class Frames(DesktopHost host)
    {
        private long _last = Stopwatch.GetTimestamp();

        /// <summary>Runs before each frame of <see cref="Until"/>.</summary>
        public Action? WhileWaiting;

        private double Next()
        {
            host.Frame();
            long now = Stopwatch.GetTimestamp();
            double ms = Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds;
            _last = now;
            return ms;
        }

        public void Run(int frames)
        {
            for (int i = 0; i < frames; i++) Next();
        }

        public bool Until(Func<bool> done, double seconds)
        {
            var clock = Stopwatch.StartNew();
            while (!done())
            {
                if (clock.Elapsed.TotalSeconds > seconds) return false;
                WhileWaiting?.Invoke();
                Next();
            }
            return true;
        }

        public FrameTimes Measure(int frames) => Measure(frames, out _);

        public FrameTimes Measure(int frames, out long bytes)
        {
            var times = new double[frames];
            long before = GC.GetTotalAllocatedBytes(precise: true);
            _last = Stopwatch.GetTimestamp();
            for (int i = 0; i < frames; i++) times[i] = Next();
            bytes = GC.GetTotalAllocatedBytes(precise: true) - before;
            return FrameTimes.Of(times);
        }

        /// <summary>
        /// The App's frames and the replica's in blocks that take turns, so that a drift of the
        /// machine weighs on both alike; the bytes are those the App's frames allocated.
        /// </summary>
        public (FrameTimes App, FrameTimes Replica, long Bytes) SideBySide(int frames, int block = 100)
        {
            var app = new double[frames];
            var replica = new double[frames];
            long bytes = 0;
            for (int start = 0; start < frames; start += block)
            {
                int n = Math.Min(block, frames - start);
                long before = GC.GetTotalAllocatedBytes(precise: true);
                _last = Stopwatch.GetTimestamp();
                for (int i = start; i < start + n; i++) app[i] = Next();
                bytes += GC.GetTotalAllocatedBytes(precise: true) - before;
                long last = Stopwatch.GetTimestamp();
                for (int i = start; i < start + n; i++)
                {
                    host.Runtime.RunFrame(1f / 60f);
                    host.Runtime.RunDrawingPass();
                    host.Present();
                    long now = Stopwatch.GetTimestamp();
                    replica[i] = Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
                    last = now;
                }
                _last = Stopwatch.GetTimestamp();
            }
            return (FrameTimes.Of(app), FrameTimes.Of(replica), bytes);
        }

        /// <summary>A real mouse click at the middle of the element, frames running meanwhile.</summary>
        public void Click(SceneObject element, Action? beforeRelease = null)
        {
            var centre = UiPointer.CentreOf(element);
            var window = GetWindowPosition();
            int x = (int)(window.X + centre.X), y = (int)(window.Y + centre.Y);
            Xdotool.Run(this, "mousemove", "--sync", x.ToString(), y.ToString(), "mousedown", "1");
            Run(3);
            beforeRelease?.Invoke();
            Xdotool.Run(this, "mouseup", "1");
        }

        public void FrameWhile(Process p)
        {
            while (!p.HasExited) Next();
        }
    }

    private static class Xdotool
    {
        private static readonly string? Path = new[] { "/usr/bin/xdotool", "/usr/local/bin/xdotool" }.FirstOrDefault(File.Exists);

        public static bool Available => Path != null;

        public static void Run(Frames frames, params string[] args)
        {
            var psi = new ProcessStartInfo(Path!) { UseShellExecute = false };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            frames.FrameWhile(p);
        }
    }
}
