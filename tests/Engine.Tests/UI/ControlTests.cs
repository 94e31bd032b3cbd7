/*
 * Tests UiSlider, UiToggle and the press and release bindings of UiButton. The value rules of the
 * slider (clamping, rounding, change events) are checked on bare objects with no host. Pointer
 * behaviour needs a scene built by UiFixtures.Host, whose callback fills the local variables
 * before the test sends presses, moves and taps.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class ControlTests
{
    /// <summary>
    /// The loop ends early only when Value equals 1 exactly, so a bar that stopped just short would
    /// run to the 10,000-frame cap and fail the frame check.
    /// </summary>
    [Fact]
    public void A_loading_bar_filled_in_small_steps_reads_exactly_its_maximum()
    {
        var fill = new UiImage { FillMethod = FillMethod.Horizontal };
        var slider = new UiSlider { Fill = fill };
        var changes = new List<float>();
        slider.ValueChanged += changes.Add;
        int frames = 0;

        // As a loading panel does it: value += dt * 0.1 * loadingTime, until the bar is full.
        while (slider.Value != 1f && frames < 10_000)
        {
            // One step is 1/60 * 0.1 * 1.2 = 0.002, and 1 / 0.002 = 500 steps; float rounding may
            // cost one more.
            slider.Value += (1f / 60f) * 0.1f * 1.2f;
            frames++;
        }

        Assert.Equal(1f, slider.Value);
        Assert.Equal(1f, fill.FillAmount);
        Assert.InRange(frames, 500, 501);   // float steps of 0.002: about 500
        Assert.Equal(1f, changes[^1]);
        // One event per step, including the last one that was clamped to the maximum.
        Assert.Equal(frames, changes.Count);
    }

    /// <summary>
    /// NaN falls back to the minimum here. The 4.5 row expects 5, so halves round up, where .NET's
    /// default rounding to even would give 4.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, false, 1.0001f, 1f)]
    [InlineData(0f, 1f, false, -3f, 0f)]
    [InlineData(0f, 1f, false, float.NaN, 0f)]
    [InlineData(0f, 1f, false, float.PositiveInfinity, 1f)]
    [InlineData(0f, 10f, true, 4.4f, 4f)]
    [InlineData(0f, 10f, true, 4.5f, 5f)]
    [InlineData(0f, 10f, true, 9.8f, 10f)]
    [InlineData(2f, 5f, false, 0f, 2f)]
    [InlineData(5f, 2f, false, 9f, 5f)]   // a reversed range still clamps
    public void Slider_values_are_clamped_and_rounded(float min, float max, bool whole, float set, float expected)
    {
        var slider = new UiSlider { MinValue = min, MaxValue = max, WholeNumbers = whole };
        slider.Value = set;
        Assert.Equal(expected, slider.Value);
    }

    [Fact]
    public void Narrowing_the_range_clamps_the_value_and_setting_without_notice_raises_nothing()
    {
        // Initializers run in order: MaxValue has to come first, or 8 would be clamped to the
        // default maximum of 1.
        var slider = new UiSlider { MaxValue = 10f, Value = 8f };
        int events = 0;
        slider.ValueChanged += _ => events++;

        // Narrowing moves the value from 8 to 5, and this is the one event counted below.
        slider.MaxValue = 5f;
        Assert.Equal(5f, slider.Value);
        Assert.Equal(0.5f, new UiSlider { MaxValue = 4f, Value = 2f }.NormalizedValue);
        slider.SetValueWithoutNotify(1f);
        slider.Value = 1f;   // unchanged: no event

        Assert.Equal(1, events);
        Assert.Equal(1f, slider.Value);
    }

    [Fact]
    public void Dragging_an_interactable_slider_sets_its_value_and_a_loading_bar_ignores_the_pointer()
    {
        UiSlider volume = null!, loading = null!;
        var host = UiFixtures.Host(s =>
        {
            var canvas = s.Canvas();
            var a = canvas.Element("Volume", 100, 100, 400, 40);
            a.AddComponent<UiImage>();
            volume = a.AddComponent<UiSlider>();
            var b = canvas.Element("Loading", 100, 300, 400, 40);
            b.AddComponent<UiImage>();
            loading = b.AddComponent<UiSlider>();
            loading.Interactable = false;
        });

        // The slider spans x 100 to 500, so the press sets (200 - 100) / 400 = 0.25 at once,
        // before any drag.
        host.Press(new Vector2(200, 120));
        Assert.Equal(0.25f, volume.Value);
        host.MoveTo(new Vector2(1000, 130));   // beyond the end: clamped
        host.Lift();
        // Halfway along the loading bar; if it reacted, its value would become 0.5.
        host.Tap(new Vector2(300, 320));

        Assert.Equal(1f, volume.Value);
        Assert.Equal(0f, loading.Value);
    }

    [Fact]
    public void A_toggle_flips_on_click_and_shows_its_checkmark_only_while_on()
    {
        UiToggle toggle = null!;
        SceneObject check = null!;
        var host = UiFixtures.Host(s =>
        {
            var obj = s.Canvas().Element("Music", 100, 100, 60, 60);
            obj.AddComponent<UiImage>();
            check = obj.Element("Check", 0, 0, 60, 60);
            toggle = obj.AddComponent<UiToggle>();
            toggle.Checkmark = check;
        });
        var seen = new List<bool>();
        toggle.ValueChanged += seen.Add;
        // The toggle starts off, and the checkmark is hidden to match before any click.
        Assert.False(check.ActiveSelf);

        host.Tap(new Vector2(120, 120));
        Assert.True(toggle.IsOn);
        Assert.True(check.ActiveSelf);
        // The middle one of three taps falls while the toggle is not interactable, so the state
        // goes on, stays on, then off, and only two changes are seen.
        toggle.Interactable = false;
        host.Tap(new Vector2(120, 120));
        toggle.Interactable = true;
        host.Tap(new Vector2(120, 120));

        Assert.False(toggle.IsOn);
        Assert.False(check.ActiveSelf);
        Assert.Equal([true, false], seen);
    }

    /// <summary>
    /// Press and release bindings are separate lists from the click bindings, so an action can last
    /// as long as the pointer is held.
    /// </summary>
    [Fact]
    public void Press_and_release_bindings_make_a_hold_to_act_button()
    {
        UiButton gas = null!;
        MenuActions actions = null!;
        var host = UiFixtures.Host(s =>
        {
            actions = s.Create("Car").AddComponent<MenuActions>();
            gas = s.Canvas().Button("Gas", 1000, 500, 150, 150);
            gas.PressBindings.Add(ButtonBinding.Call(actions, "Music", true));
            gas.ReleaseBindings.Add(ButtonBinding.Call(actions, "Music", false));
        });

        host.Press(new Vector2(1050, 550));
        Assert.Equal(["Music(True)"], actions.Calls);
        // Lifting away from the button must still run the release binding, or the held action
        // would stay on.
        host.MoveTo(new Vector2(10, 10));
        host.Lift();

        Assert.Equal(["Music(True)", "Music(False)"], actions.Calls);
    }
}
