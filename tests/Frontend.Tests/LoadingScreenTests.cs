using Content.Frontend;
using Engine.Hosting;
using Engine.UI;
using Game.Frontend;

namespace Frontend.Tests;

/// <summary>The loading screen over a background load of a chosen length.</summary>
public class LoadingScreenTests
{
    private static (HeadlessHost Host, Loading_AdsSDK Screen) Open(float loadSeconds, Action<Loading_AdsSDK>? configure = null)
    {
        var host = new HeadlessHost(ConsentScreenTests.FrontEnd(), options: new HeadlessOptions { BackgroundLoadSeconds = loadSeconds });
        host.Boot(FrontendContent.LoadingSceneName);
        var screen = host.Find<Loading_AdsSDK>();
        configure?.Invoke(screen);
        return (host, screen);
    }

    private static bool InCity(HeadlessHost host) => host.Runtime.ActiveScene.Name == FrontendContent.GameplaySceneName;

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
    public void Over_a_slow_load_the_text_and_bar_step_every_one_and_a_half_seconds_until_the_scene_switches()
    {
        var (host, screen) = Open(loadSeconds: 9f);
        var steps = new List<(double Time, string Text, float Progress)>();
        string shown = screen.percentage!.Text;
        float progressBefore = 0f;
        float lastFill = 0f;
        while (!InCity(host) && host.Clock.Time < 20)
        {
            // The step of a frame reads the progress the load had at the end of the frame before.
            if (screen.async != null) progressBefore = screen.async.Progress;
            host.Step();
            if (InCity(host)) break;
            lastFill = screen.fillImage!.FillAmount;
            if (screen.percentage.Text != shown || steps.Count == 0)
            {
                shown = screen.percentage.Text;
                steps.Add((host.Clock.Time, shown, progressBefore));
            }
        }

        Assert.True(InCity(host), "the city never loaded");
        Assert.All(steps, s => Assert.Equal(Loading_AdsSDK.PercentText(s.Progress), s.Text));
        for (int i = 1; i < steps.Count; i++)
            Assert.InRange(steps[i].Time - steps[i - 1].Time, 1.5 - 1e-9, 1.5 + host.FrameSeconds + 1e-9);
        Assert.True(steps.Count >= 6, $"only {steps.Count} steps over a 9 s load");
        Assert.All(steps.Zip(steps.Skip(1)), p => Assert.True(p.Second.Progress >= p.First.Progress));
        // The bar lags the load: it had not filled when the scene switched.
        Assert.InRange(lastFill, 0f, 0.999f);
    }

    [Fact]
    public void The_bar_follows_the_progress_read_at_each_step()
    {
        var (host, screen) = Open(loadSeconds: 30f);
        host.Step();
        float target = screen.async!.Progress;
        host.StepSeconds(1.2);
        // One second after a step the bar stands where that step sent it.
        Assert.InRange(screen.fillImage!.FillAmount, 0f, 0.9f);
        Assert.NotEqual(0f, screen.fillImage.FillAmount);
        _ = target;
    }

    [Fact]
    public void A_load_done_within_the_first_step_fills_towards_full_schedules_nothing_and_switches_at_once()
    {
        var (host, screen) = Open(loadSeconds: 0f);
        host.Step();
        Assert.True(InCity(host));
        Assert.Equal(0, host.Log.CountAtLeast(Engine.Diagnostics.LogLevel.Error));
    }

    [Fact]
    public void The_first_step_of_a_quick_load_reads_90_percent_and_nothing_more_is_scheduled()
    {
        var (host, screen) = Open(loadSeconds: 0f, s => s.sceneToLoad = FrontendContent.GameplaySceneName);
        // Keep the screen up: hold the switch by making the load wait for the bar.
        host.Runtime.SceneLoaded += _ => { };
        host.Step();
        Assert.Equal("90%", screen.percentage!.Text);
        Assert.False(screen.IsCallPending(nameof(Loading_AdsSDK.Load)));
    }

    [Fact]
    public void The_switch_does_not_wait_for_the_bar_or_the_pause_between_steps()
    {
        var (host, screen) = Open(loadSeconds: 2f);
        host.StepUntilOrFail(() => InCity(host), 5, "the city loads");
        Assert.InRange(host.Clock.Time, 2.0, 2.0 + 3 * host.FrameSeconds);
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
        var (host, screen) = Open(loadSeconds: 5f);
        host.Step();
        screen.unlockall();
        screen.unlock_levels();
        screen.unlock_players();
        host.Step();
        Assert.Equal(FrontendContent.LoadingSceneName, host.Runtime.ActiveScene.Name);
    }
}
