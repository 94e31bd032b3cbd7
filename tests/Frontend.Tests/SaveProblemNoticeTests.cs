using Content.Frontend;
using Engine.Hosting;
using Engine.UI;
using Game.Ads;
using Game.Frontend;
using TestKit;

namespace Frontend.Tests;

/// <summary>The line that tells the player, once a run, that progress cannot be saved.</summary>
public sealed class SaveProblemNoticeTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("save-notice-tests-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>The first scene on a store that can be written, or on one whose folder is taken by a file, so that every write fails.</summary>
    private HeadlessHost Start(bool writable)
    {
        string folder = Path.Combine(_folder, "data");
        if (!writable) File.WriteAllText(folder, "");
        AdsManager.OnceAppOpen = false;
        var host = new HeadlessHost(ConsentScreenTests.FrontEnd(), options: new HeadlessOptions { SettingsFile = Path.Combine(folder, "settings.json") });
        host.Boot(0);
        host.Step();
        return host;
    }

    private static SceneObjectText Notice(HeadlessHost host)
    {
        var notice = host.Runtime.Single<SaveProblemNotice>();
        var text = notice.Owner.FindDescendant("Text")!.GetComponent<UiText>()!;
        return new SceneObjectText(notice, text);
    }

    private sealed record SceneObjectText(SaveProblemNotice Notice, UiText Text)
    {
        public bool OnScreen => Text.Owner.ActiveInHierarchy;
    }

    [Fact]
    public void A_change_that_cannot_be_written_shows_the_line_once_for_six_seconds_over_every_scene()
    {
        var host = Start(writable: false);
        var notice = Notice(host);
        Assert.False(notice.OnScreen);

        host.Tap(host.Runtime.Named("AcceptButton"));
        host.Step();

        Assert.True(notice.OnScreen);
        Assert.Equal("Progress cannot be saved.", notice.Text.Text);
        double shown = host.Clock.UnscaledTime;
        // Paused or not, it goes after six seconds of real time.
        host.Clock.TimeScale = 0f;
        host.StepUntilTrue(() => !notice.OnScreen, "the line to go", 8);
        Assert.InRange(host.Clock.UnscaledTime - shown, 6.0 - 2 * host.FrameSeconds, 6.0 + 2 * host.FrameSeconds);
        host.Clock.TimeScale = 1f;

        // Later failing writes, and the scenes after the splash, bring it back no more.
        host.Settings.SetInt("Dollar", 10);
        host.StepUntilTrue(() => host.Runtime.ActiveScene.BuildIndex == 1, "the next scene after the splash", 15);
        host.Step(30);
        Assert.True(host.Settings.HasUnsavedChanges);
        Assert.Same(notice.Notice, host.Runtime.Single<SaveProblemNotice>());
        Assert.False(notice.OnScreen);
    }

    [Fact]
    public void With_a_store_that_writes_the_line_never_shows()
    {
        var host = Start(writable: true);
        var notice = Notice(host);

        host.Tap(host.Runtime.Named("AcceptButton"));
        host.StepSeconds(12);

        Assert.False(notice.Notice.Shown);
        Assert.False(notice.OnScreen);
    }
}
