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
/// Exit codes: 0 done, 1 failed while running (progress not saved included), 2 bad options, 3 no display.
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

        // Every option is checked before anything is written: a refused run leaves the disk as it was.
        var templates = new TemplateRegistry();
        var buildList = WithEngineDemos(CreateBuildList(templates));
        var sceneNames = buildList.Scenes.Select(s => s.Name).ToArray();
        if (options.Help)
        {
            Console.WriteLine(AppOptions.UsageWithScenes(sceneNames));
            return ExitOk;
        }
        if (buildList.Count == 0)
        {
            Console.Error.WriteLine("The game has no scenes to start.");
            return ExitFailed;
        }
        int scene = options.Scene == null ? 0 : buildList.IndexOf(options.Scene);
        if (scene < 0)
        {
            Console.Error.WriteLine($"There is no scene '{options.Scene}'. Scenes: {string.Join(", ", sceneNames)}.");
            return ExitUsage;
        }
        if (options.ScreenshotPath is { } shot && ScreenshotPathProblem(shot) is { } problem)
        {
            Console.Error.WriteLine(problem);
            return ExitUsage;
        }
        // Ask before anything native is touched: without a reachable display the window library crashes the process.
        if (!options.Headless && !DisplayCheck.TryReachDisplay(out string noDisplay))
        {
            Console.Error.WriteLine(noDisplay);
            return ExitNoDisplay;
        }
        if (options.DataDir is { } given && File.Exists(given))
        {
            Console.Error.WriteLine($"The data folder '{given}' cannot be used: it is a file.");
            return ExitUsage;
        }

        string? dataDir = PrepareDataFolder(options, out error);
        if (error != null)
        {
            Console.Error.WriteLine(error);
            return ExitUsage;
        }

        // The console shows warnings and errors; the log file keeps every line, debug lines included.
        var log = new EngineLog(dataDir == null ? null : Path.Combine(dataDir, "game.log")) { StandardErrorLevel = LogLevel.Warning };
        int code;
        try
        {
            Announce(log, log.FilePath == null
                ? $"City Missions starts in '{sceneNames[scene]}'; progress is kept in memory only and the log is not written to a file."
                : $"City Missions starts in '{sceneNames[scene]}'; the log is '{log.FilePath}'.");
            code = Run(options, dataDir, log, buildList, templates, scene);
            Announce(log, code == ExitOk ? "City Missions quit." : $"City Missions quit with exit code {code}.");
        }
        finally
        {
            log.Dispose();
        }
        return code;
    }

    /// <summary>One line for the player on the console, kept in the log too.</summary>
    private static void Announce(EngineLog log, string text)
    {
        log.Info(text);
        Console.WriteLine(text);
    }

    /// <summary>Why a picture cannot be saved at exactly <paramref name="path"/>, or null when it can be tried.</summary>
    internal static string? ScreenshotPathProblem(string path)
    {
        bool endsInSeparator = path.EndsWith(Path.DirectorySeparatorChar) || path.EndsWith(Path.AltDirectorySeparatorChar);
        if (endsInSeparator || Directory.Exists(path))
            return $"--screenshot needs the path of a picture file; '{path}' is a folder.";
        return null;
    }

    private static int Run(AppOptions options, string? dataDir, EngineLog log, BuildList buildList, TemplateRegistry templates, int scene)
    {
        var runtime = CreateRuntime(options, dataDir, log, buildList, templates);
        var settings = runtime.Settings;

        int code;
        using (new QuitOnSignal(runtime))
        {
            try
            {
                code = options.Headless ? RunHeadless(runtime, scene, options.Frames!.Value) : RunWindow(runtime, scene, options);
            }
            catch (Exception e)
            {
                log.Error("The game stopped on an unexpected error.", e);
                Console.Error.WriteLine($"The game stopped on an unexpected error: {e.Message}");
                code = ExitFailed;
            }
        }
        FinishBackgroundWork(runtime);
        return SaveProgress(settings, log) || code != ExitOk ? code : ExitFailed;
    }

    /// <summary>Lets the events already handed to background writers (ad revenue, analytics) reach their files, for a short while at most.</summary>
    private static void FinishBackgroundWork(EngineRuntime runtime)
    {
        int pending = runtime.Background.Pending;
        if (pending > 0 && !runtime.Background.WaitUntilDone(BackgroundWorkLimit))
            runtime.Log.Warning($"{runtime.Background.Pending} background event(s) were still being written at quit and may be lost.");
    }

    private static readonly TimeSpan BackgroundWorkLimit = TimeSpan.FromSeconds(2);

    /// <summary>Writes what the settings store still holds; false, said plainly, when progress stays unsaved.</summary>
    private static bool SaveProgress(SettingsStore settings, EngineLog log)
    {
        try
        {
            settings.Flush();
        }
        catch (Exception e)
        {
            log.Error("Saving the settings failed.", e);
        }
        if (!settings.HasUnsavedChanges) return true;
        log.Error($"Progress was not saved: the settings store '{settings.FilePath}' could not be written. The changes of this run are lost.");
        return false;
    }

    /// <summary>The game's engine as it ships, with its own scenes and templates.</summary>
    internal static EngineRuntime CreateRuntime(AppOptions options, string? dataDir, EngineLog log)
    {
        var templates = new TemplateRegistry();
        return CreateRuntime(options, dataDir, log, WithEngineDemos(CreateBuildList(templates)), templates);
    }

    /// <summary>The game's engine as it ships: these scenes and templates, its settings store, configuration and platform services.</summary>
    internal static EngineRuntime CreateRuntime(AppOptions options, string? dataDir, EngineLog log, BuildList buildList, TemplateRegistry templates)
    {
        var settings = dataDir == null ? SettingsStore.InMemory(log) : new SettingsStore(Path.Combine(dataDir, "settings.json"), log);
        var config = Content.DefaultSettings.Load(log);
        if (options.Boxes is int boxes) config[DemoStreet.BoxesKey] = boxes.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return new EngineRuntime(new EngineOptions
        {
            BuildList = buildList,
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
