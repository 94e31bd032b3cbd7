/*
 * Exercises the input layer that merges on-screen controls with the keyboard. VirtualControls is
 * the side that registers and writes axes and buttons, OnScreenInput the side that game code
 * reads, and both are reached through a runtime and share its state. Button and axis writes show
 * at once, whereas keys are held on the host and followed by a step before they are read. Every
 * test builds its own empty host, so nothing carries over between them.
 */
using Engine.Diagnostics;
using Engine.Input;
using Game.Platform.Controls;

namespace Platform.Tests;

public class VirtualAxisRegistrationTests
{
    [Fact]
    public void A_registered_axis_is_found_by_name_and_written_and_read_through_both_faces()
    {
        var host = Fixtures.Empty();
        var controls = VirtualControls.Of(host.Runtime);
        var axis = new VirtualAxis("Horizontal");

        Assert.True(controls.Register(axis));
        Assert.True(controls.AxisExists("Horizontal"));
        Assert.Same(axis, controls.GetRegisteredAxis("Horizontal"));

        controls.SetAxisValue("Horizontal", -0.4f);
        Assert.Equal(-0.4f, OnScreenInput.Of(host.Runtime).GetAxis("Horizontal"));
        // Writing through the axis object reaches the same value as writing by name, and 3 is cut
        // to 1.
        axis.Update(3f);
        Assert.Equal(1f, OnScreenInput.Of(host.Runtime).GetAxis("Horizontal")); // kept within -1..1
    }

    [Fact]
    public void A_second_axis_under_a_taken_name_is_refused_and_the_first_is_kept()
    {
        var host = Fixtures.Empty();
        var controls = VirtualControls.Of(host.Runtime);
        var first = new VirtualAxis("Vertical");
        controls.Register(first);

        Assert.False(controls.Register(new VirtualAxis("Vertical")));
        Assert.Same(first, controls.GetRegisteredAxis("Vertical"));
        // Register reports a taken name with false, while RegisterAxis hands back the axis that
        // already holds it, so callers can use it without checking first.
        Assert.Same(first, controls.RegisterAxis("Vertical"));
        Assert.True(host.Log.Contains("already registered"));
    }

    [Fact]
    public void After_unregistering_an_axis_its_writes_go_nowhere_and_reads_give_zero_quietly()
    {
        var host = Fixtures.Empty();
        var controls = VirtualControls.Of(host.Runtime);
        var axis = controls.RegisterAxis("Jump");
        axis.Update(1f);
        controls.Unregister("Jump");
        controls.Unregister("Jump"); // twice is harmless
        // The axis object outlives its registration. Writes through it or by name must neither
        // bring the axis back nor change what is read.
        axis.Update(0.5f);
        controls.SetAxisValue("Jump", 1f);
        // Counted after the writes, so the comparison covers the reads alone. Fifty of them would
        // show a warning that is logged per read, such as one in every frame.
        int warnings = host.Log.CountAtLeast(LogLevel.Warning);

        Assert.False(controls.AxisExists("Jump"));
        for (int i = 0; i < 50; i++) Assert.Equal(0f, OnScreenInput.Of(host.Runtime).GetAxis("Jump"));
        Assert.Equal(warnings, host.Log.CountAtLeast(LogLevel.Warning));
    }

    [Fact]
    public void Each_runtime_has_its_own_controls()
    {
        var a = Fixtures.Empty();
        var b = Fixtures.Empty();
        VirtualControls.Of(a.Runtime).RegisterAxis("Horizontal").Update(1f);

        Assert.False(VirtualControls.Of(b.Runtime).AxisExists("Horizontal"));
        Assert.Equal(0f, OnScreenInput.Of(b.Runtime).GetAxis("Horizontal"));
        // Repeated lookups on one runtime give the same object, which is how separate callers come
        // to share state.
        Assert.Same(VirtualControls.Of(a.Runtime), VirtualControls.Of(a.Runtime));
    }
}

public class VirtualButtonTests
{
    [Fact]
    public void A_button_set_down_is_held_and_pressed_only_in_that_frame_until_set_up()
    {
        var host = Fixtures.Empty();
        var controls = VirtualControls.Of(host.Runtime);
        var input = OnScreenInput.Of(host.Runtime);

        controls.SetButtonDown("Fire");
        Assert.True(input.GetButton("Fire"));
        Assert.True(input.GetButtonPressed("Fire"));
        // The press lasts until the frame advances, while the hold lasts until SetButtonUp, which
        // works without a step.
        host.Step();
        Assert.True(input.GetButton("Fire"));
        Assert.False(input.GetButtonPressed("Fire"));
        controls.SetButtonUp("Fire");
        Assert.False(input.GetButton("Fire"));
        // Releasing an unknown button is accepted and leaves it reading as not held.
        controls.SetButtonUp("Never"); // a button nobody pressed
        Assert.False(input.GetButton("Never"));
    }
}

public class KeyboardAxisTests
{
    /// <summary>
    /// The last two rows expect 0 and show that a key does not leak into an axis it does not belong
    /// to.
    /// </summary>
    [Theory]
    [InlineData(Key.Right, "Horizontal", 1f)]
    [InlineData(Key.D, "Horizontal", 1f)]
    [InlineData(Key.Left, "Horizontal", -1f)]
    [InlineData(Key.A, "Horizontal", -1f)]
    [InlineData(Key.Up, "Vertical", 1f)]
    [InlineData(Key.W, "Vertical", 1f)]
    [InlineData(Key.Down, "Vertical", -1f)]
    [InlineData(Key.S, "Vertical", -1f)]
    [InlineData(Key.Space, "Jump", 1f)]
    [InlineData(Key.Space, "Horizontal", 0f)]
    [InlineData(Key.W, "Jump", 0f)]
    public void A_held_key_feeds_its_axis(Key key, string axis, float expected)
    {
        var host = Fixtures.Empty();
        host.Input.Hold(key);
        host.Step();

        Assert.Equal(expected, OnScreenInput.Of(host.Runtime).GetAxis(axis));
        // The axis falls straight back to 0 after one step, with no gradual return.
        host.Input.Release(key);
        host.Step();
        Assert.Equal(0f, OnScreenInput.Of(host.Runtime).GetAxis(axis));
    }

    [Fact]
    public void Opposite_keys_cancel_and_keys_add_to_the_on_screen_value_within_range()
    {
        var host = Fixtures.Empty();
        var input = OnScreenInput.Of(host.Runtime);
        // The on-screen value stays at 0.6 while keys are added to it. With both arrows held the
        // sum is 0.6 - 1 + 1 = 0.6; with only the right one it is 1.6, which is cut to 1.
        VirtualControls.Of(host.Runtime).RegisterAxis("Horizontal").Update(0.6f);
        host.Input.Hold(Key.Left);
        host.Input.Hold(Key.Right);
        host.Step();
        Assert.Equal(0.6f, input.GetAxis("Horizontal"));

        host.Input.Release(Key.Left);
        host.Step();
        Assert.Equal(1f, input.GetAxis("Horizontal"));
    }

    [Fact]
    public void Space_holds_the_Jump_button_and_the_keyboard_can_be_switched_off()
    {
        var host = Fixtures.Empty();
        var controls = VirtualControls.Of(host.Runtime);
        host.Input.Hold(Key.Space);
        host.Step();
        Assert.True(controls.Input.GetButton("Jump"));
        Assert.True(controls.Input.GetButtonPressed("Jump"));

        // Space is still held and no step follows, so the switch has to act on the very next read.
        controls.KeyboardEnabled = false;
        Assert.False(controls.Input.GetButton("Jump"));
        Assert.Equal(0f, controls.Input.GetAxis("Jump"));
    }
}
