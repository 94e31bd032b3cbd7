using Engine.Diagnostics;
using Engine.Input;
using Engine.Scenes;
using Engine.Services;
using Engine.Settings;
using Engine.Templates;

namespace Engine.Hosting;

/// <summary>
/// Runs the engine with no window: boots a build list and steps frames of a fixed duration.
/// Tests and tools drive it; the desktop window runs the very same <see cref="EngineRuntime"/>.
/// Input comes from <see cref="Input"/> (a script) and the network is offline unless told otherwise.
/// </summary>
public sealed class HeadlessHost
{
    /// <summary>Default frame duration: 1/64 s, exact in binary so frame counts come out even.</summary>
    public const float DefaultFrameSeconds = 1f / 64f;

    public HeadlessHost(BuildList buildList, TemplateRegistry? templates = null, HeadlessOptions? options = null)
    {
        options ??= new HeadlessOptions();
        Log = options.Log ?? new EngineLog(null, writeToStandardError: options.EchoLog);
        Input = new ScriptedInput();
        Reachability = new FixedReachability(options.Online);
        Links = new RecordingLinkOpener();
        var settings = options.SettingsFile != null ? new SettingsStore(options.SettingsFile, Log) : SettingsStore.InMemory(Log);
        Runtime = new EngineRuntime(new EngineOptions
        {
            BuildList = buildList,
            Templates = templates ?? new TemplateRegistry(),
            Log = Log,
            Settings = settings,
            Config = options.Config?.Invoke(Log),
            LinkOpener = Links,
            Reachability = Reachability,
            InputSource = Input,
            Seed = options.Seed,
            BackgroundLoadSeconds = options.BackgroundLoadSeconds,
        });
        FrameSeconds = options.FrameSeconds;
        options.Configure?.Invoke(Runtime);
    }

    public EngineRuntime Runtime { get; }
    public EngineLog Log { get; }
    public ScriptedInput Input { get; }
    public FixedReachability Reachability { get; }
    public RecordingLinkOpener Links { get; }
    public float FrameSeconds { get; set; }
    public SettingsStore Settings => Runtime.Settings;
    public GameClock Clock => Runtime.Clock;

    /// <summary>Loads the scene at this build index at once.</summary>
    public HeadlessHost Boot(int buildIndex = 0)
    {
        Runtime.LoadSceneNow(buildIndex);
        return this;
    }

    public HeadlessHost Boot(string sceneName)
    {
        int index = Runtime.BuildList.IndexOf(sceneName);
        if (index < 0) throw new ArgumentException($"Scene '{sceneName}' is not in the build list.");
        return Boot(index);
    }

    /// <summary>
    /// Called after every stepped frame and its drawing pass: a window that shows what a test
    /// drives (the windowed playthrough) draws here. Null by default.
    /// </summary>
    public Action? FrameDone { get; set; }

    /// <summary>Runs one frame and its drawing pass.</summary>
    public void Step()
    {
        Runtime.RunFrame(FrameSeconds);
        Runtime.RunDrawingPass();
        FrameDone?.Invoke();
    }

    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>Runs frames until at least this much real (unscaled) time has passed.</summary>
    public void StepSeconds(double seconds)
    {
        int frames = (int)Math.Ceiling(seconds / FrameSeconds - 1e-9);
        Step(frames);
    }

    /// <summary>Steps until the condition holds, at most <paramref name="maxSeconds"/>; returns whether it held.</summary>
    public bool StepUntil(Func<bool> condition, double maxSeconds)
    {
        int frames = (int)Math.Ceiling(maxSeconds / FrameSeconds);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }
}

public sealed class HeadlessOptions
{
    public float FrameSeconds { get; set; } = HeadlessHost.DefaultFrameSeconds;
    public bool Online { get; set; }
    public int Seed { get; set; } = 1;
    public string? SettingsFile { get; set; }
    public EngineLog? Log { get; set; }
    public bool EchoLog { get; set; }
    public float BackgroundLoadSeconds { get; set; } = 0.25f;
    public Func<EngineLog, ConfigSettings>? Config { get; set; }
    public Action<EngineRuntime>? Configure { get; set; }
}
