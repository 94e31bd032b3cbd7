using System.Numerics;

namespace Engine.Input;

/// <summary>Keys the game and its tools read. The window backend maps its own key codes onto these.</summary>
public enum Key
{
    None = 0,
    Left, Right, Up, Down,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Space, Enter, Escape, Tab, Backspace, LeftShift, RightShift, LeftControl, RightControl,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Count,
}

/// <summary>One pointer (the mouse, or one touch) as seen this frame.</summary>
public readonly record struct PointerState(int Id, Vector2 Position, bool Down);

/// <summary>
/// The keyboard and pointers for the current frame, in window pixels. Filled once per frame by
/// an <see cref="IInputSource"/>: the window backend or a script.
/// </summary>
public sealed class InputState
{
    private readonly bool[] _down = new bool[(int)Key.Count];
    private readonly bool[] _wasDown = new bool[(int)Key.Count];
    private readonly List<PointerState> _pointers = new();

    /// <summary>Window size in pixels; the UI scales from its reference resolution to this.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    public IReadOnlyList<PointerState> Pointers => _pointers;

    /// <summary>Wheel movement this frame.</summary>
    public float Wheel { get; set; }

    public bool IsKeyDown(Key key) => _down[(int)key];
    public bool WasKeyPressed(Key key) => _down[(int)key] && !_wasDown[(int)key];
    public bool WasKeyReleased(Key key) => !_down[(int)key] && _wasDown[(int)key];

    public void SetKey(Key key, bool down) => _down[(int)key] = down;

    public void SetPointer(int id, Vector2 position, bool down)
    {
        for (int i = 0; i < _pointers.Count; i++)
        {
            if (_pointers[i].Id != id) continue;
            _pointers[i] = new PointerState(id, position, down);
            return;
        }
        _pointers.Add(new PointerState(id, position, down));
    }

    public void RemovePointer(int id)
    {
        for (int i = 0; i < _pointers.Count; i++)
            if (_pointers[i].Id == id) { _pointers.RemoveAt(i); return; }
    }

    /// <summary>Called by the engine before the source fills the frame: keeps last frame's keys for press and release tests.</summary>
    internal void BeginFrame()
    {
        Array.Copy(_down, _wasDown, _down.Length);
        Wheel = 0f;
    }
}

/// <summary>Fills the frame's input: the desktop window, a test script or the player bot.</summary>
public interface IInputSource
{
    void Fill(InputState state);
}

/// <summary>
/// Input that tests and bots set by hand. What is set stays until changed, like a held key or a
/// pressed mouse button; a click is a press on one frame and a release on a later one.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly bool[] _keys = new bool[(int)Key.Count];
    private readonly Dictionary<int, PointerState> _pointers = new();
    private readonly List<int> _lifted = new();

    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    public void Hold(Key key) => _keys[(int)key] = true;
    public void Release(Key key) => _keys[(int)key] = false;
    public void ReleaseAllKeys() => Array.Clear(_keys);

    public void PointerDown(Vector2 position, int id = 0) => _pointers[id] = new PointerState(id, position, true);
    public void PointerMove(Vector2 position, int id = 0)
    {
        bool down = _pointers.TryGetValue(id, out var p) && p.Down;
        _pointers[id] = new PointerState(id, position, down);
    }

    public void PointerUp(int id = 0)
    {
        if (_pointers.TryGetValue(id, out var p)) _pointers[id] = p with { Down = false };
    }

    /// <summary>Takes a pointer away entirely (a touch that ended) after its release has been seen.</summary>
    public void Lift(int id = 0) => _lifted.Add(id);

    public void Fill(InputState state)
    {
        state.ScreenSize = ScreenSize;
        for (int i = 1; i < (int)Key.Count; i++) state.SetKey((Key)i, _keys[i]);
        foreach (var p in _pointers.Values) state.SetPointer(p.Id, p.Position, p.Down);
        foreach (int id in _lifted)
        {
            _pointers.Remove(id);
            state.RemovePointer(id);
        }
        _lifted.Clear();
    }
}
