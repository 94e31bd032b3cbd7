using System.Runtime.CompilerServices;
using Engine;
using Engine.Input;

namespace Game.Platform.Controls;

/// <summary>
/// The named virtual input of one running game: axes ("Horizontal", "Vertical", "Jump") and
/// buttons that on-screen controls write, and that the controllers read through
/// <see cref="OnScreenInput"/>. Each engine runtime has its own set, made on first use, so a new
/// runtime starts with nothing registered.
///
/// Rules for the awkward cases:
/// - registering a second axis under a name that is taken keeps the first one and logs a warning;
/// - writing to a name that is not registered changes nothing (the value goes nowhere);
/// - buttons need no registration: setting one down or up by name makes it on demand;
/// - reading an axis that is not registered gives the keyboard's part alone, 0 without a key.
/// </summary>
public sealed class VirtualControls
{
    private static readonly ConditionalWeakTable<EngineRuntime, VirtualControls> PerRuntime = new();

    private readonly EngineRuntime _runtime;
    private readonly Dictionary<string, VirtualAxis> _axes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ButtonState> _buttons = new(StringComparer.Ordinal);
    private readonly List<IAxisSource> _sources = new();

    private VirtualControls(EngineRuntime runtime)
    {
        _runtime = runtime;
        Input = new OnScreenInput(this);
    }

    /// <summary>The virtual input of this runtime.</summary>
    public static VirtualControls Of(EngineRuntime runtime) =>
        PerRuntime.GetValue(runtime ?? throw new ArgumentNullException(nameof(runtime)), static r => new VirtualControls(r));

    /// <summary>The reading face of the same input.</summary>
    public OnScreenInput Input { get; }

    /// <summary>Whether the keyboard (arrows or WASD, space) feeds the axes and the "Jump" button. On by default.</summary>
    public bool KeyboardEnabled { get; set; } = true;

    // ------------------------------------------------------------------ axes

    public bool AxisExists(string name) => name != null && _axes.ContainsKey(name);

    /// <summary>The axis registered under this name, or null.</summary>
    public VirtualAxis? GetRegisteredAxis(string name) => name != null && _axes.TryGetValue(name, out var a) ? a : null;

    /// <summary>Registers an axis under its name. Returns false (and logs) when the name is taken; the first axis stays.</summary>
    public bool Register(VirtualAxis axis)
    {
        ArgumentNullException.ThrowIfNull(axis);
        if (_axes.TryAdd(axis.Name, axis)) return true;
        if (!ReferenceEquals(_axes[axis.Name], axis))
            _runtime.Log.Warning($"Virtual axis '{axis.Name}' is already registered; the first one is kept.");
        return false;
    }

    /// <summary>Makes an axis of this name and registers it, or returns the one already registered.</summary>
    public VirtualAxis RegisterAxis(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_axes.TryGetValue(name, out var existing)) return existing;
        var axis = new VirtualAxis(name);
        _axes.Add(name, axis);
        return axis;
    }

    /// <summary>Unregisters the axis of this name, whoever registered it. Nothing happens when there is none.</summary>
    public void Unregister(string name)
    {
        if (name != null) _axes.Remove(name);
    }

    /// <summary>Writes the axis registered under this name; a name that is not registered is ignored.</summary>
    public void SetAxisValue(string name, float value)
    {
        if (name != null && _axes.TryGetValue(name, out var axis)) axis.Update(value);
        else _runtime.Log.Debug($"Virtual axis '{name}' is not registered; the value {value} was dropped.");
    }

    /// <summary>Adds a held control (a pedal) to its axis until it is removed.</summary>
    public void AddSource(IAxisSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (!_sources.Contains(source)) _sources.Add(source);
    }

    public void RemoveSource(IAxisSource source) => _sources.Remove(source);

    /// <summary>What the on-screen side gives this axis: the registered axis plus every held control on it, within -1..1.</summary>
    public float GetVirtualAxis(string name)
    {
        if (name == null) return 0f;
        float v = _axes.TryGetValue(name, out var axis) ? axis.Value : 0f;
        for (int i = 0; i < _sources.Count; i++)
        {
            var s = _sources[i];
            if (string.Equals(s.AxisName, name, StringComparison.Ordinal)) v += s.AxisValue;
        }
        return Math.Clamp(v, -1f, 1f);
    }

    // ------------------------------------------------------------------ buttons

    public void SetButtonDown(string name)
    {
        if (name == null) return;
        var b = Button(name);
        if (b.Down) return;
        b.Down = true;
        b.DownFrame = _runtime.Clock.FrameCount;
    }

    public void SetButtonUp(string name)
    {
        if (name == null) return;
        var b = Button(name);
        b.Down = false;
    }

    /// <summary>Whether the virtual button is held (the keyboard's space counts for "Jump").</summary>
    public bool IsButtonDown(string name) =>
        name != null && (_buttons.TryGetValue(name, out var b) && b.Down || KeyboardButton(name));

    /// <summary>Whether the virtual button went down during this frame.</summary>
    public bool WasButtonPressed(string name)
    {
        if (name == null) return false;
        if (_buttons.TryGetValue(name, out var b) && b.Down && b.DownFrame == _runtime.Clock.FrameCount) return true;
        return KeyboardEnabled && name == KeyboardLayout.JumpName && _runtime.Input.WasKeyPressed(Key.Space);
    }

    private ButtonState Button(string name)
    {
        if (!_buttons.TryGetValue(name, out var b)) _buttons.Add(name, b = new ButtonState());
        return b;
    }

    // ------------------------------------------------------------------ keyboard

    internal float KeyboardAxis(string name) => KeyboardEnabled ? KeyboardLayout.Axis(_runtime.Input, name) : 0f;

    private bool KeyboardButton(string name) =>
        KeyboardEnabled && name == KeyboardLayout.JumpName && _runtime.Input.IsKeyDown(Key.Space);

    private sealed class ButtonState
    {
        public bool Down;
        public long DownFrame = -1;
    }
}

/// <summary>The keys behind the named axes: arrows or WASD for "Horizontal" and "Vertical", space for "Jump".</summary>
public static class KeyboardLayout
{
    public const string HorizontalName = "Horizontal";
    public const string VerticalName = "Vertical";
    public const string JumpName = "Jump";

    public static float Axis(InputState input, string name) => name switch
    {
        HorizontalName => Pair(input, Key.Right, Key.D, Key.Left, Key.A),
        VerticalName => Pair(input, Key.Up, Key.W, Key.Down, Key.S),
        JumpName => input.IsKeyDown(Key.Space) ? 1f : 0f,
        _ => 0f,
    };

    private static float Pair(InputState input, Key plus, Key plusAlt, Key minus, Key minusAlt)
    {
        float v = 0f;
        if (input.IsKeyDown(plus) || input.IsKeyDown(plusAlt)) v += 1f;
        if (input.IsKeyDown(minus) || input.IsKeyDown(minusAlt)) v -= 1f;
        return v;
    }
}
