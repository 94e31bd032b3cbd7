using Content;
using Engine;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Templates;
using Game.Gameplay;
using TestKit;

namespace Gameplay.Tests;

/// <summary>
/// The real game booted headless into its gameplay scene, with a stand-in main menu scene after
/// it, and its settings in a file of its own (deleted with the host).
/// </summary>
public sealed class GameplayHost : IDisposable
{
    public const string MenuStub = GameControl.MainMenuScene;

    private readonly string _folder;

    public GameplayHost(Action<Engine.Settings.SettingsStore>? presetSettings = null)
    {
        _folder = Path.Combine(Path.GetTempPath(), "gameplay-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        SettingsFile = Path.Combine(_folder, "settings.json");
        if (presetSettings != null)
        {
            var store = new Engine.Settings.SettingsStore(SettingsFile, new EngineLog(null, writeToStandardError: false));
            presetSettings(store);
            store.Flush();
        }

        var templates = new TemplateRegistry();
        GameContent.RegisterTemplates(templates);
        var list = new BuildList();
        GameContent.AddScenes(list);
        list.Add(MenuStub, b => b.Create("MenuStub"));
        Host = new HeadlessHost(list, templates, new HeadlessOptions { SettingsFile = SettingsFile });
        Host.Boot(GameControl.SceneName);
    }

    public HeadlessHost Host { get; }
    public EngineRuntime Runtime => Host.Runtime;
    public string SettingsFile { get; }
    public GameControl Control => GameControl.manager!;

    /// <summary>
    /// Steps frames until at least this much game time has passed since boot, calling
    /// <paramref name="eachFrame"/> after each one. Fails the test, saying where game time stood,
    /// when it has not got there in the frames that time takes at full speed (and a few more):
    /// a game left paused fails here instead of stepping for ever.
    /// </summary>
    public void StepToTime(double seconds, Action? eachFrame = null)
    {
        int bound = Host.FramesFor(seconds - Host.Clock.Time) + SpareFrames;
        for (int frame = 0; Host.Clock.Time < seconds; frame++)
        {
            if (frame == bound)
                throw new InvalidOperationException(
                    $"Waited {bound} frames for game time {seconds:0.###} s, in vain: it stands at {Host.Clock.Time:0.###} s at time scale {Host.Clock.TimeScale}.");
            Host.Step();
            eachFrame?.Invoke();
        }
    }

    // Frames beyond the exact count that StepToTime allows for rounding.
    private const int SpareFrames = 8;

    /// <summary>Runs the intro to its end (3 s and a frame).</summary>
    public GameplayHost PastIntro()
    {
        StepToTime(3 + 0.1);
        return this;
    }

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
