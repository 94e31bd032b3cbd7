using Engine.Input;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>The window's key codes for the engine's keys.</summary>
public static class KeyMap
{
    private static readonly KeyboardKey[] Table = Build();

    /// <summary>The raylib key for an engine key (<see cref="KeyboardKey.Null"/> for <see cref="Key.None"/>).</summary>
    public static KeyboardKey ToRaylib(Key key) => (uint)key < (uint)Table.Length ? Table[(int)key] : KeyboardKey.Null;

    private static KeyboardKey[] Build()
    {
        string[] digits = ["Zero", "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine"];
        var table = new KeyboardKey[(int)Key.Count];
        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            string name = k >= Key.Digit0 && k <= Key.Digit9 ? digits[k - Key.Digit0] : k.ToString();
            table[(int)k] = Enum.TryParse<KeyboardKey>(name, out var rk) ? rk
                : throw new InvalidOperationException($"The engine key {k} has no window key.");
        }
        return table;
    }
}
