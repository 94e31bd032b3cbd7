/*
 * Checks the points where the engine's keys, display check and sound switch meet the desktop
 * backend. Key mapping is tested as a plain function over the Key enum. The display and sound
 * rules take the environment as a lookup delegate, so each test supplies its own variables and the
 * result does not depend on the machine that runs it.
 */
using Engine.Desktop;
using Engine.Input;
using Raylib_cs;

namespace Desktop.Tests;

public class DesktopSeamTests
{
    [Fact]
    public void EveryEngineKeyHasItsOwnWindowKey()
    {
        var seen = new HashSet<KeyboardKey>();
        // Walks the enum by number from just after None to just before Count, so a key added
        // between them without a mapping comes back as Null and fails here.
        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            var rk = KeyMap.ToRaylib(k);
            Assert.NotEqual(KeyboardKey.Null, rk);
            Assert.True(seen.Add(rk), $"{k} shares {rk} with another key");
        }
        Assert.Equal(KeyboardKey.Null, KeyMap.ToRaylib(Key.None));
        // A number outside the enum must fall back to Null, as None does, and not throw.
        Assert.Equal(KeyboardKey.Null, KeyMap.ToRaylib((Key)9999));
    }

    [Theory]
    [InlineData(Key.Digit0, KeyboardKey.Zero)]
    [InlineData(Key.Digit9, KeyboardKey.Nine)]
    [InlineData(Key.A, KeyboardKey.A)]
    [InlineData(Key.Left, KeyboardKey.Left)]
    [InlineData(Key.Escape, KeyboardKey.Escape)]
    [InlineData(Key.RightControl, KeyboardKey.RightControl)]
    public void KeysMapByMeaning(Key key, KeyboardKey expected) => Assert.Equal(expected, KeyMap.ToRaylib(key));

    [Theory]
    [InlineData(":0", null, true, true)]
    [InlineData(null, "wayland-0", true, true)]
    [InlineData(null, null, true, false)]
    [InlineData("", "  ", true, false)]
    [InlineData(null, null, false, true)] // Windows and macOS always have a desktop
    public void AWindowNeedsADisplayVariableOnUnixDesktops(string? display, string? wayland, bool unix, bool expected)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        Assert.Equal(expected, DisplayCheck.HasDisplay(k => env.GetValueOrDefault(k), unix));
    }

    [Theory]
    [InlineData(":0", null, true, null, true, "")]
    [InlineData(":7", null, true, "cannot be opened (no X server answers there, or it refuses this program)", false,
        "No display found: the display ':7' cannot be opened (no X server answers there, or it refuses this program).")]
    [InlineData(":7", null, true, "cannot be tried: the X client library (libX11.so.6) is not installed", false,
        "No display found: the display ':7' cannot be tried: the X client library (libX11.so.6) is not installed.")]
    [InlineData(null, "wayland-0", true, "never asked", true, "")]
    [InlineData(null, null, true, "never asked", false, "No display found: neither DISPLAY nor WAYLAND_DISPLAY is set.")]
    [InlineData(":7", null, false, "never asked", true, "")]
    public void A_named_x_display_must_accept_the_game_before_a_window_is_opened(string? display, string? wayland, bool unix, string? openFails, bool expected, string start)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        var tried = new List<string>();
        // Notes each display name it is asked to open and gives back the row's failure reason;
        // null means the display opened.
        string? Open(string d)
        {
            tried.Add(d);
            return openFails;
        }

        Assert.Equal(expected, DisplayCheck.TryReachDisplay(k => env.GetValueOrDefault(k), unix, Open, out string message));

        Assert.StartsWith(start, message, StringComparison.Ordinal);
        if (!expected) Assert.Contains("--headless --frames N", message);
        // The opener is asked once, with DISPLAY's value, and only on Unix with DISPLAY set. The
        // Wayland-only row and the non-Unix row with ':7' must succeed without a call.
        Assert.Equal(unix && display != null ? [display] : Array.Empty<string>(), tried);
    }

    [Theory]
    [InlineData(true, null, true)]
    [InlineData(true, "1", false)]
    [InlineData(true, "TRUE", false)]
    [InlineData(true, "0", true)]
    [InlineData(false, null, false)]
    public void SoundCanBeSwitchedOffByOptionOrEnvironment(bool option, string? variable, bool expected)
    {
        var o = new DesktopOptions { Audio = option };
        // Answers for the one variable name only, so a lookup under another name would see null
        // and the "1" and "TRUE" rows would fail.
        Assert.Equal(expected, o.WantsAudio(k => k == DesktopOptions.NoAudioVariable ? variable : null));
    }
}
