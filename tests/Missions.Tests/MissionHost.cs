using Content;
using Engine;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Settings;
using Engine.Templates;
using Game.Gameplay;
using TestKit;

namespace Missions.Tests;

/// <summary>
/// The real game booted headless into its gameplay scene (a stand-in main menu after it), with
/// its settings in a file of its own in a temporary folder, removed with the host.
/// </summary>
public sealed class MissionHost : IDisposable
{
    private readonly TempFolder _folder = new();

    public MissionHost()
    {
        SettingsFile = _folder.File("settings.json");
        var templates = new TemplateRegistry();
        GameContent.RegisterTemplates(templates);
        var list = new BuildList();
        GameContent.AddScenes(list);
        list.Add(GameControl.MainMenuScene, b => b.Create("MenuStub"));
        Host = new HeadlessHost(list, templates, new HeadlessOptions { SettingsFile = SettingsFile });
        Host.Boot(GameControl.SceneName);
    }

    public HeadlessHost Host { get; }
    public EngineRuntime Runtime => Host.Runtime;
    public EngineLog Log => Host.Log;
    public string SettingsFile { get; }
    public GameControl Control => GameControl.manager!;

    /// <summary>Runs the intro to its end (3 s and a frame).</summary>
    public MissionHost PastIntro()
    {
        while (Host.Clock.Time < GameControl.IntroSeconds + 0.1) Host.Step();
        return this;
    }

    /// <summary>The settings as a fresh start of the game would read them from disk.</summary>
    public SettingsStore Reopened() => new(SettingsFile, new EngineLog(null, writeToStandardError: false));

    /// <summary>How many times a mission of this vehicle index has been completed (the controller logs each one).</summary>
    public int Completions(int index) => Log.Lines.Count(l => l.Message == "IndexValue+" + index);

    public void StepSeconds(double seconds) => Host.StepSeconds(seconds);

    public void Dispose() => _folder.Dispose();
}
