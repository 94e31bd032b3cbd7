using System.Numerics;
using Engine.Input;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Desktop;

/// <summary>
/// Reads the window's keyboard, mouse and touches into the engine once per frame: the mouse is
/// pointer 0 (down while the left button is held) and each touch is a pointer from 1 up, kept
/// for as long as the finger stays down and then reported released for one frame.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    private const int MaxTouches = 10;

    // Touch slot i holds the engine pointer id given to the raylib touch id in _touchIds[i].
    private readonly int[] _touchIds = new int[MaxTouches];
    private readonly int[] _pointerIds = new int[MaxTouches];
    private readonly bool[] _seen = new bool[MaxTouches];
    private readonly List<int> _released = new();
    private int _slots;
    private int _nextPointerId = 1;

    public void Fill(InputState state)
    {
        state.ScreenSize = new Vector2(GetScreenWidth(), GetScreenHeight());
        for (var k = Key.None + 1; k < Key.Count; k++) state.SetKey(k, IsKeyDown(KeyMap.ToRaylib(k)));

        var mouse = GetMousePosition();
        state.SetPointer(0, mouse, IsMouseButtonDown(MouseButton.Left));
        state.Wheel = GetMouseWheelMove();
        FillTouches(state, mouse);
    }

    private void FillTouches(InputState state, Vector2 mouse)
    {
        // Pointers released last frame go now.
        foreach (int id in _released) state.RemovePointer(id);
        _released.Clear();

        int count = Math.Min(GetTouchPointCount(), MaxTouches);
        // raylib's desktop build reports the held mouse as a single touch at the mouse position; that is pointer 0 already.
        if (count == 1 && Vector2.DistanceSquared(GetTouchPosition(0), mouse) < 0.25f && IsMouseButtonDown(MouseButton.Left)) count = 0;

        Array.Clear(_seen, 0, _slots);
        for (int t = 0; t < count; t++)
        {
            int touchId = GetTouchPointId(t);
            int slot = SlotOf(touchId);
            if (slot < 0)
            {
                if (_slots == MaxTouches) continue;
                slot = _slots++;
                _touchIds[slot] = touchId;
                _pointerIds[slot] = _nextPointerId++;
                if (_nextPointerId > 1_000_000) _nextPointerId = 1;
            }
            _seen[slot] = true;
            state.SetPointer(_pointerIds[slot], GetTouchPosition(t), true);
        }

        for (int s = _slots - 1; s >= 0; s--)
        {
            if (_seen[s]) continue;
            int pointer = _pointerIds[s];
            var last = Find(state, pointer);
            state.SetPointer(pointer, last, false);
            _released.Add(pointer);
            _slots--;
            _touchIds[s] = _touchIds[_slots];
            _pointerIds[s] = _pointerIds[_slots];
            _seen[s] = _seen[_slots];
        }
    }

    private int SlotOf(int touchId)
    {
        for (int s = 0; s < _slots; s++)
            if (_touchIds[s] == touchId) return s;
        return -1;
    }

    private static Vector2 Find(InputState state, int id)
    {
        var pointers = state.Pointers;
        for (int i = 0; i < pointers.Count; i++)
            if (pointers[i].Id == id) return pointers[i].Position;
        return Vector2.Zero;
    }
}
