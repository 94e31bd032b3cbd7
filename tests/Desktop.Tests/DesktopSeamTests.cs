/*
 * Checks the decisions the desktop layer takes before it touches a real window or sound device:
 * key translation, whether a display exists and whether audio is wanted. The environment is passed
 * in as a lookup function, so these tests neither read nor change the variables of the process.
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
        // Key.Count is the exclusive end of the range, so a key added before it is checked here
        // without editing the test.
        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            var rk = KeyMap.ToRaylib(k);
            Assert.NotEqual(KeyboardKey.Null, rk);
            // Add returns false for a window key already seen, which exposes two engine keys
            // mapped to one.
            Assert.True(seen.Add(rk), $"{k} shares {rk} with another key");
        }
        Assert.Equal(KeyboardKey.Null, KeyMap.ToRaylib(Key.None));
        // A value outside the enum must give Null too, not an exception.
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
        // Either variable is enough on Unix, but empty or blank text counts as unset.
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        Assert.Equal(expected, DisplayCheck.HasDisplay(k => env.GetValueOrDefault(k), unix));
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
        // Answers only to the expected variable name, so the "1" and "TRUE" rows fail if
        // WantsAudio asks for another.
        Assert.Equal(expected, o.WantsAudio(k => k == DesktopOptions.NoAudioVariable ? variable : null));
    }
}
