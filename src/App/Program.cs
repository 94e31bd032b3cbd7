using System.Runtime.InteropServices;
using Engine;
using Engine.Desktop;
using Engine.Desktop.Demo;
using Engine.Diagnostics;
using Engine.Scenes;
using Engine.Settings;
using Engine.Templates;

namespace App;

/// <summary>
/// Starts the game: reads the options, makes the engine with its settings store and log in the
/// data folder, and runs the first scene of the build list in a window (or headless).
/// Exit codes: 0 done, 1 failed while running, 2 bad options, 3 no display.
/// </summary>
internal static class Program
{
    public const int ExitOk = 0, ExitFailed = 1, ExitUsage = 2, ExitNoDisplay = 3;
    private const float HeadlessFrameSeconds = 1f / 60f;

    /// <summary>The game's scenes in build order.</summary>
    internal static BuildList CreateBuildList(TemplateRegistry templates) => Content.GameBuild.Create(templates);

    /// <summary>The engine's test scenes go after the game's, reachable with --scene (the window tests use them).</summary>
    internal static BuildList WithEngineDemos(BuildList list)
    {
        if (list.IndexOf(DemoStreet.SceneName) < 0) DemoStreet.AddTo(list);
        if (list.IndexOf(DemoAxes.SceneName) < 0) DemoAxes.AddTo(list);
        return list;
    }

    private static int Main(string[] args)
    {
        var options = AppOptions.Parse(args, out string? error);
        if (options == null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine();
            Console.Error.WriteLine(AppOptions.Usage);
            return ExitUsage;
        }
        if (options.Help)
        {
            Console.WriteLine(AppOptions.Usage);
            return ExitOk;
        }
        // Ask before anything native is touched: without a display the window library crashes the process.
        if (!options.Headless && !DisplayCheck.HasDisplay())
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return ExitNoDisplay;
        }

        string? dataDir = PrepareDataFolder(options, out error);
        if (error != null)
        {
            Console.Error.WriteLine(error);
            return ExitUsage;
        }

        var log = new EngineLog(dataDir == null ? null : Path.Combine(dataDir, "game.log"));
        try
        {
            return Run(options, dataDir, log);
        }
        finally
        {
            log.Dispose();
        }
    }

    private static int Run(AppOptions options, string? dataDir, EngineLog log)
    {
        var runtime = CreateRuntime(options, dataDir, log);
        var settings = runtime.Settings;

        int scene = 0;
        if (runtime.BuildList.Count == 0)
        {
            Console.Error.WriteLine("The game has no scenes to start.");
            return ExitFailed;
        }
        if (options.Scene != null)
        {
            scene = runtime.BuildList.IndexOf(options.Scene);
            if (scene < 0)
            {
                var names = string.Join(", ", runtime.BuildList.Scenes.Select(s => s.Name));
                Console.Error.WriteLine($"There is no scene '{options.Scene}'. Scenes: {names}.");
                return ExitUsage;
            }
        }

        using var stop = new QuitOnSignal(runtime);
        try
        {
            return options.Headless ? RunHeadless(runtime, scene, options.Frames!.Value) : RunWindow(runtime, scene, options);
        }
        catch (Exception e)
        {
            log.Error("The game stopped on an unexpected error.", e);
            Console.Error.WriteLine($"The game stopped on an unexpected error: {e.Message}");
            try { settings.Flush(); } catch (Exception flush) { Console.Error.WriteLine($"Saving the settings failed too: {flush.Message}"); }
            return ExitFailed;
        }
    }

    /// <summary>The game's engine as it ships: its scenes, templates, settings store, configuration and platform services.</summary>
    internal static EngineRuntime CreateRuntime(AppOptions options, string? dataDir, EngineLog log)
    {
        var settings = dataDir == null ? SettingsStore.InMemory(log) : new SettingsStore(Path.Combine(dataDir, "settings.json"), log);
        var config = Content.DefaultSettings.Load(log);
        if (options.Boxes is int boxes) config[DemoStreet.BoxesKey] = boxes.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var templates = new TemplateRegistry();
        return new EngineRuntime(new EngineOptions
        {
            BuildList = WithEngineDemos(CreateBuildList(templates)),
            Templates = templates,
            Log = log,
            Settings = settings,
            Config = new ConfigSettings(config, dataDir == null ? null : Path.Combine(dataDir, "settings.cfg"), ConfigSettings.ReadProcessEnvironment(), log),
            LinkOpener = PlatformServices.CreateLinkOpener(log),
            Reachability = PlatformServices.CreateReachability(options.Offline),
            Seed = options.Seed ?? Environment.TickCount,
            // A scene loaded in the background switches as soon as it is built and ready to draw.
            BackgroundLoadSeconds = 0f,
        });
    }

    /// <summary>The game's window as it ships.</summary>
    internal static DesktopOptions WindowOptions(AppOptions options) => new() { Audio = !options.NoAudio };

    private static int RunHeadless(EngineRuntime runtime, int scene, int frames)
    {
        runtime.LoadSceneNow(scene);
        for (int i = 0; i < frames && !runtime.App.QuitRequested; i++)
        {
            runtime.RunFrame(HeadlessFrameSeconds);
            runtime.RunDrawingPass();
        }
        runtime.Settings.Flush();
        return ExitOk;
    }

    private static int RunWindow(EngineRuntime runtime, int scene, AppOptions options)
    {
        using var host = new DesktopHost(runtime, WindowOptions(options));
        host.Open();
        runtime.LoadSceneNow(scene);
        host.Run(options.Frames ?? 0, options.ScreenshotPath);
        host.Close();
        if (options.ScreenshotPath != null && host.LastScreenshotSaved != true)
        {
            Console.Error.WriteLine(host.LastScreenshotSaved == null
                ? "The window closed before the screenshot frame."
                : $"The screenshot could not be saved to '{options.ScreenshotPath}'.");
            return ExitFailed;
        }
        return ExitOk;
    }

    /// <summary>The data folder, made if need be; null (settings in memory, no log file) when the default one cannot be made.</summary>
    private static string? PrepareDataFolder(AppOptions options, out string? error)
    {
        error = null;
        string dir = options.DataDir ?? DataFolder.Default();
        try
        {
            Directory.CreateDirectory(dir);
            return Path.GetFullPath(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            if (options.DataDir != null)
            {
                error = $"The data folder '{options.DataDir}' cannot be used: {e.Message}";
                return null;
            }
            Console.Error.WriteLine($"The data folder '{dir}' cannot be made ({e.Message}); settings will not be kept.");
            return null;
        }
    }

    /// <summary>Ctrl+C or a termination signal asks the game to quit at the next frame, so the settings are saved.</summary>
    private sealed class QuitOnSignal : IDisposable
    {
        private readonly PosixSignalRegistration? _term;
        private readonly ConsoleCancelEventHandler _cancel;

        public QuitOnSignal(EngineRuntime runtime)
        {
            void Quit() => runtime.MainThread.Post(runtime.App.Quit);
            _cancel = (_, e) => { e.Cancel = true; Quit(); };
            Console.CancelKeyPress += _cancel;
            try { _term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; Quit(); }); }
            catch (PlatformNotSupportedException) { _term = null; }
        }

        public void Dispose()
        {
            Console.CancelKeyPress -= _cancel;
            _term?.Dispose();
        }
    }
}
