/*
 * Boots the full build list in a headless host and runs it for 100,000 steps of 1/60 s, feeding
 * one random input choice before each step and loading another scene at fixed intervals. Two
 * progress keys go into the settings before boot, and a second store opened on the same file is
 * compared with the live one at the end. Memory is judged by its growth between two settled
 * readings, not by its size. The fixed seeds let a failing run be repeated.
 */
using System.Numerics;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Input;
using Engine.Settings;
using Engine.Templates;
using TestKit;

namespace EndToEnd.Tests;

/// <summary>
/// The whole game under a long run of seeded random taps, drags and keys, visiting every scene:
/// nothing may throw, no saved key may be lost, and managed memory must settle.
/// </summary>
public class SoakTests
{
    private static readonly Key[] Keys = [Key.Up, Key.Down, Key.Left, Key.Right, Key.W, Key.A, Key.S, Key.D, Key.Space];

    [Fact]
    public void A_hundred_thousand_frames_of_random_input_across_every_scene_raise_no_error_and_lose_no_progress()
    {
        // The game keeps state in statics, so what an earlier test left there has to go before the
        // build list is created.
        Game.GameStatics.ResetForNewRun();
        using var folder = new TempFolder();
        string settingsFile = Path.Combine(folder.Path, "settings.json");
        var templates = new TemplateRegistry();
        var list = Content.GameBuild.Create(templates);
        var host = new HeadlessHost(list, templates, new HeadlessOptions
        {
            Online = true,
            Seed = 7,
            SettingsFile = settingsFile,
            FrameSeconds = 1f / 60f,
            Config = log => new ConfigSettings(Content.DefaultSettings.Load(log), null, null, log),
        });
        // Progress a player already has; the soak must never lose it.
        host.Settings.SetInt("Car3", 1);
        host.Settings.SetInt("Item2", 1);
        host.Boot(0);

        var random = new Random(20261226);
        const int frames = 100_000;
        long warmMemory = 0;
        int scenesVisited = 0;
        for (int frame = 0; frame < frames; frame++)
        {
            // 100,000 frames at 5,000 per scene make 20 loads, so the modulo starts the list again
            // once it runs out.
            if (frame % 5000 == 0)
            {
                // Visit every scene in turn, as the menu, restart and home buttons would.
                host.Runtime.LoadScene(scenesVisited++ % list.Count);
                // The clock belongs to the runtime, so a time scale changed during the previous
                // scene must not slow or stop this one.
                host.Runtime.Clock.TimeScale = 1f;
            }
            PlayRandomly(host, random, frame);
            host.Step();
            // By now five loads have happened, at frames 0, 5,000, 10,000, 15,000 and 20,000, so
            // early one-time allocations count as the baseline rather than as growth.
            if (frame == 20_000) warmMemory = SettledMemory();
        }
        host.Input.ReleaseAllKeys();
        host.Input.PointerUp();
        host.Step(10);

        var errors = host.Log.Lines.Where(l => l.Level >= LogLevel.Error).Select(l => l.Message).Distinct().Take(10).ToList();
        Assert.True(errors.Count == 0, "errors in the log:\n" + string.Join("\n", errors));

        var reopened = new SettingsStore(settingsFile, new EngineLog(null, writeToStandardError: false));
        Assert.Equal(1, reopened.GetInt("Car3"));
        Assert.Equal(1, reopened.GetInt("Item2"));
        // The int.MinValue default makes a key missing from the file fail the comparison even when
        // its live value is 0.
        foreach (var (key, value) in host.Settings.Snapshot()) Assert.Equal(value, reopened.GetInt(key, int.MinValue));

        long finalMemory = SettledMemory();
        Assert.True(finalMemory < warmMemory + 32L * 1024 * 1024, $"managed memory grew from {warmMemory / 1024} KiB to {finalMemory / 1024} KiB");
    }

    private static void PlayRandomly(HeadlessHost host, Random random, int frame)
    {
        var size = host.Input.ScreenSize;
        // Only 0 to 5 act, so about 14 frames in 20 add no input and held keys or drags last a
        // while.
        switch (random.Next(20))
        {
            case 0:
                host.Input.PointerDown(new Vector2(random.NextSingle() * size.X, random.NextSingle() * size.Y));
                break;
            case 1:
            case 2:
                host.Input.PointerUp();
                break;
            case 3:
                host.Input.PointerMove(new Vector2(random.NextSingle() * size.X, random.NextSingle() * size.Y));
                break;
            case 4:
                host.Input.Hold(Keys[random.Next(Keys.Length)]);
                break;
            case 5:
                host.Input.Release(Keys[random.Next(Keys.Length)]);
                break;
        }
        // Now and then the window loses focus and comes back.
        if (frame % 9000 == 4500) host.Runtime.SetApplicationPaused(true);
        // The pause lasts 30 frames, half a second of steps; the last one begins at frame 94,500,
        // so the run ends unpaused.
        if (frame % 9000 == 4530) host.Runtime.SetApplicationPaused(false);
    }

    private static long SettledMemory()
    {
        // The first collection finds objects with finalizers, the wait lets those run, and the
        // next collection can then free the objects themselves.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
