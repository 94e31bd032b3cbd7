/*
 * Plays the loading scene on a headless host and checks how its percentage, fill bar and scene
 * switch follow a background load whose length the test sets. Open boots into that scene and hands
 * back the host with its screen; the tests then step frames and read the screen's state, with
 * InCity telling when the gameplay scene has taken over. Time moves only as frames are stepped, so
 * durations are checked with a margin of a frame or a few. No host is shared between tests.
 */
using Content.Frontend;
using Engine.Hosting;
using Engine.UI;
using Game.Frontend;

using TestKit;

namespace Frontend.Tests;

/// <summary>The loading screen over a background load of a chosen length.</summary>
public class LoadingScreenTests
{
    /// <summary>
    /// configure runs after the boot but before the first frame, early enough to change sceneToLoad
    /// before the screen asks for the load.
    /// </summary>
    private static (HeadlessHost Host, Loading_AdsSDK Screen) Open(float loadSeconds, Action<Loading_AdsSDK>? configure = null)
    {
        var host = new HeadlessHost(ConsentScreenTests.FrontEnd(), options: new HeadlessOptions { BackgroundLoadSeconds = loadSeconds });
        host.Boot(FrontendContent.LoadingSceneName);
        var screen = host.Runtime.Single<Loading_AdsSDK>();
        configure?.Invoke(screen);
        return (host, screen);
    }

    private static bool InCity(HeadlessHost host) => host.Runtime.ActiveScene.Name == FrontendContent.GameplaySceneName;

    /// <summary>
    /// 0.53f lies just under 0.53, and its product stays below 53 even in single precision, so
    /// dropping the fraction gives 52. 0.57f also lies just under, but its product rounds up to
    /// exactly 57; in double precision it would stay at 56.9999993 and show 56%.
    /// </summary>
    [Theory]
    [InlineData(0f, "0%")]
    [InlineData(0.1f, "10%")]
    [InlineData(0.3333f, "33%")]
    [InlineData(0.53f, "52%")]
    [InlineData(0.57f, "57%")]
    [InlineData(0.9f, "90%")]
    [InlineData(0.999f, "99%")]
    public void The_percent_is_the_progress_times_100_in_single_precision_with_the_fraction_dropped(float progress, string text)
    {
        Assert.Equal(text, Loading_AdsSDK.PercentText(progress));
    }

    [Fact]
    public void Over_a_slow_load_the_text_and_bar_step_about_every_one_and_a_half_seconds_until_the_scene_switches()
    {
        var (host, screen) = Open(loadSeconds: 9f);
        var steps = new List<(double Time, string Text, float Progress, float FillBefore)>();
        string shown = screen.percentage!.Text;
        float progressBefore = 0f, fillBefore = 0f, lastFill = 0f;
        // The 20 s cap makes a load that never ends fail the assertion below instead of looping
        // for ever.
        while (!InCity(host) && host.Clock.Time < 20)
        {
            // A step reads the progress the load had at the end of the frame before.
            if (screen.async != null) progressBefore = screen.async.Progress;
            fillBefore = screen.fillImage!.FillAmount;
            host.Step();
            // Leaving before the reads keeps lastFill at the bar's value from the last frame in
            // which the loading scene was active.
            if (InCity(host)) break;
            lastFill = screen.fillImage.FillAmount;
            // The first frame is recorded even though its text is still the initial 0%; later
            // frames count only when the text changes.
            if (screen.percentage.Text != shown || steps.Count == 0)
            {
                shown = screen.percentage.Text;
                steps.Add((host.Clock.Time, shown, progressBefore, fillBefore));
            }
        }

        Assert.True(InCity(host), "the city never loaded");
        // The load gains 0.9 / 9 = 0.1 a second, so 1.5 s adds 0.15. Read a frame late, the first
        // gain is about 0.148 and shows as 14%, not 15%.
        Assert.True(steps.Count >= 6, $"only {steps.Count} steps over a 9 s load");
        // A 9 s load reaches 90 % at its end; each step shows what the load had the frame before (1/64 s frames).
        Assert.Equal(["0%", "14%", "29%", "44%", "59%", "74%", "89%"], steps.Select(s => s.Text));
        for (int i = 1; i < steps.Count; i++)
        {
            Assert.InRange(steps[i].Time - steps[i - 1].Time, 1.5 - host.FrameSeconds - 1e-9, 1.5 + host.FrameSeconds + 1e-9);
            Assert.True(steps[i].Progress > steps[i - 1].Progress);
            // Between steps the bar went all the way to the progress the step before had read.
            Assert.Equal(steps[i - 1].Progress, steps[i].FillBefore, 5);
        }
        // The bar lags the load: it had not filled when the scene switched.
        Assert.InRange(lastFill, 0f, 0.95f);
    }

    [Fact]
    public void From_90_percent_the_bar_runs_to_full_in_a_second_nothing_more_is_scheduled_and_its_end_lets_the_scene_switch()
    {
        var (host, screen) = Open(loadSeconds: 1f);
        // The load is started in this frame; before it, async is still null.
        host.Step();
        // Hold the switch, as if the scene still had to wait for the screen.
        screen.async!.AllowSceneActivation = false;
        host.StepUntilTrue(() => screen.percentage!.Text == "90%", "a step at 90%", 5);
        double at = host.Clock.Time;
        // Load is the call that waits between steps. With none pending, the switch below cannot
        // come from a further step.
        Assert.False(screen.IsCallPending(nameof(Loading_AdsSDK.Load)));

        // The test never sets AllowSceneActivation back to true, so the switch shows that the
        // screen did so itself.
        host.StepUntilTrue(() => InCity(host), "the city loads once the bar is full", 3);
        Assert.InRange(host.Clock.Time - at, 1.0 - host.FrameSeconds, 1.0 + 2 * host.FrameSeconds);
    }

    [Fact]
    public void A_load_done_at_once_switches_at_the_end_of_the_first_frame_without_waiting_for_the_bar()
    {
        var (host, _) = Open(loadSeconds: 0f);
        host.Step();
        Assert.True(InCity(host));
        Assert.Equal(0, host.Log.CountAtLeast(Engine.Diagnostics.LogLevel.Warning));
    }

    [Fact]
    public void The_switch_does_not_wait_for_the_bar_or_the_pause_between_steps()
    {
        // Steps fall at about 1.5 s and 3 s, so a 2 s load ends between them, with the next step
        // still pending.
        var (host, screen) = Open(loadSeconds: 2f);
        host.StepUntilTrue(() => InCity(host), "the city loads", 5);
        Assert.InRange(host.Clock.Time, 2.0, 2.0 + 3 * host.FrameSeconds);
        // These five seconds run past the step that was due at 3 s, so a call left over from the
        // old screen would show up as a warning or a changed scene.
        host.StepSeconds(5);
        Assert.True(InCity(host));
        Assert.Equal(0, host.Log.CountAtLeast(Engine.Diagnostics.LogLevel.Warning));
    }

    [Fact]
    public void An_unknown_scene_leaves_the_screen_as_it_is()
    {
        var (host, screen) = Open(loadSeconds: 1f, s => s.sceneToLoad = "NoSuchScene");
        host.StepSeconds(10);

        Assert.Equal(FrontendContent.LoadingSceneName, host.Runtime.ActiveScene.Name);
        Assert.Null(screen.async);
        Assert.Equal("0%", screen.percentage!.Text);
        Assert.Equal(0f, screen.fillImage!.FillAmount);
        Assert.True(host.Log.Contains("NoSuchScene"));
    }

    [Fact]
    public void The_unlock_buttons_do_nothing()
    {
        // A run without any button press gives the arrival time that the second run must match.
        var (untouched, _) = Open(loadSeconds: 5f);
        untouched.StepUntilTrue(() => InCity(untouched), "the city loads", 10);
        double arrival = untouched.Clock.Time;

        var (host, screen) = Open(loadSeconds: 5f);
        // A balance is stored before the snapshot, so that a button taking payment would change a
        // value that is there to compare.
        host.Settings.SetInt("Dollar", 250);
        var settings = host.Settings.Snapshot();
        host.Step();
        string text = screen.percentage!.Text;
        float fill = screen.fillImage!.FillAmount;
        screen.unlockall();
        screen.unlock_levels();
        screen.unlock_players();

        // Nothing unlocked, nothing paid, the bar untouched, and the load goes on as before.
        Assert.Equal(settings, host.Settings.Snapshot());
        // No frame has run since the text and fill were read, so a difference could come only from
        // the three calls.
        Assert.Equal((text, fill), (screen.percentage.Text, screen.fillImage.FillAmount));
        Assert.Equal(FrontendContent.LoadingSceneName, host.Runtime.ActiveScene.Name);
        host.StepUntilTrue(() => InCity(host), "the city loads", 10);
        Assert.Equal(arrival, host.Clock.Time, 6);
        // Compared again after the load, to catch a change that a button had merely put off.
        Assert.Equal(settings, host.Settings.Snapshot());
        Assert.Equal(0, host.Log.CountAtLeast(Engine.Diagnostics.LogLevel.Warning));
    }
}
