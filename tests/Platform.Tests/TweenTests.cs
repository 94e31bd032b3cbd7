/*
 * Checks fill tweens on a UI image by stepping a headless host through time and reading the fill,
 * the completion count and the tween's state. Each test calls Loading for a fresh host and bar,
 * starts a tween through TweenDriver, then moves time on with Step or StepSeconds. Nothing
 * advances between those calls, so the values can be asserted exactly where the test stops.
 */
using Engine;
using Engine.Hosting;
using Engine.Scenes;
using Engine.UI;
using Game.Platform.Tween;

namespace Platform.Tests;

public class FillTweenTests
{
    private static (HeadlessHost Host, UiImage Bar) Loading()
    {
        // The scene's build callback assigns this variable, so it is read only after Boot(0) has
        // brought up the first scene in the list.
        UiImage bar = null!;
        var list = new BuildList()
            .Add("LoadingScreen", b => bar = b.Create("fillImage").Add<UiImage>(i => { i.FillMethod = FillMethod.Horizontal; i.FillAmount = 0f; }))
            .Add("Next", _ => { });
        var host = new HeadlessHost(list);
        host.Boot(0);
        return (host, bar);
    }

    [Fact]
    public void A_tween_moves_the_fill_from_where_it_is_and_calls_back_once_at_the_end()
    {
        var (host, bar) = Loading();
        bar.FillAmount = 0.2f;
        int calls = 0;
        var tween = TweenDriver.TweenFill(bar, 1f, 1f).OnComplete(() => calls++);

        // Halfway from 0.2 to 1 is 0.2 + 0.8 * 0.5 = 0.6; the margin of 0.02 leaves room for time
        // advancing in whole frames.
        host.StepSeconds(0.5);
        Assert.InRange(bar.FillAmount, 0.58f, 0.62f);
        Assert.Equal(0, calls);
        host.StepSeconds(0.55);
        Assert.Equal(1f, bar.FillAmount);
        Assert.Equal(1, calls);
        Assert.True(tween.IsComplete);
        host.StepSeconds(2);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_callback_can_start_the_next_tween()
    {
        var (host, bar) = Loading();
        var order = new List<string>();
        TweenDriver.TweenFill(bar, 0.5f, 0.5f).OnComplete(() =>
        {
            order.Add("first");
            TweenDriver.TweenFill(bar, 1f, 0.5f).OnComplete(() => order.Add("second"));
        });
        // The two half-second tweens run one after the other and need 1.0 s, which leaves 0.2 s
        // for frame rounding.
        host.StepSeconds(1.2);
        Assert.Equal(["first", "second"], order);
        Assert.Equal(1f, bar.FillAmount);
    }

    [Fact]
    public void Tweens_die_with_their_scene_and_never_call_back()
    {
        var (host, bar) = Loading();
        int calls = 0;
        var tween = TweenDriver.TweenFill(bar, 1f, 1f).OnComplete(() => calls++);
        host.StepSeconds(0.3);
        host.Runtime.LoadScene("Next");
        // Without the scene change the tween had 0.7 s to go, so two seconds would be enough for a
        // surviving one to call back.
        host.StepSeconds(2);

        Assert.Equal(0, calls);
        Assert.True(tween.IsKilled);
    }

    [Fact]
    public void A_tween_tied_to_an_owner_ends_with_it()
    {
        var (host, bar) = Loading();
        var owner = host.Spawn("Loading_AdsSDK").AddComponent<TweenRunner>();
        int calls = 0;
        var tween = TweenDriver.TweenFill(bar, 1f, 1f, owner).OnComplete(() => calls++);
        host.StepSeconds(0.3);
        // At 0.3 s the fill is near 0.3. Staying below 0.5 after another second shows that the
        // tween stopped where it was instead of jumping to its end value.
        owner.Owner.Destroy();
        host.StepSeconds(1);
        Assert.Equal(0, calls);
        Assert.True(tween.IsKilled);
        Assert.True(bar.FillAmount < 0.5f);
    }

    [Fact]
    public void A_new_tween_on_the_same_image_replaces_the_running_one()
    {
        var (host, bar) = Loading();
        int first = 0, second = 0;
        TweenDriver.TweenFill(bar, 1f, 1f).OnComplete(() => first++);
        host.StepSeconds(0.25);
        TweenDriver.TweenFill(bar, 0f, 0.25f).OnComplete(() => second++);
        // This outlasts both durations, so a first tween that was still alive would have raised
        // its own count and pulled the fill back up to 1.
        host.StepSeconds(1.5);
        Assert.Equal(0, first);
        Assert.Equal(1, second);
        Assert.Equal(0f, bar.FillAmount);
    }

    [Fact]
    public void A_paused_game_holds_game_time_tweens_but_not_real_time_ones()
    {
        var (host, bar) = Loading();
        var other = host.Spawn("Other").AddComponent<UiImage>();
        other.FillAmount = 0f;
        TweenDriver.TweenFill(bar, 1f, 1f);
        TweenDriver.TweenFill(other, 1f, 1f).InRealTime();
        // Both tweens already exist when the scale drops to zero, so the scale has to be applied
        // while they run, not just when they start.
        host.Clock.TimeScale = 0f;
        host.StepSeconds(1.1);
        Assert.Equal(0f, bar.FillAmount);
        Assert.Equal(1f, other.FillAmount);
    }

    [Fact]
    public void A_zero_duration_tween_jumps_at_the_next_frame_and_a_failing_callback_is_logged()
    {
        var (host, bar) = Loading();
        TweenDriver.TweenFill(bar, 0.7f, 0f).OnComplete(() => throw new InvalidOperationException("boom"));
        Assert.Equal(0f, bar.FillAmount);
        // Creating the tween leaves the fill at 0 even with no duration; the first step applies
        // the target. The exception must not escape this call, or the test would fail here.
        host.Step();
        Assert.Equal(0.7f, bar.FillAmount);
        Assert.True(host.Log.Contains("completion callback"));
    }
}
