using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>Which hooks a component type overrides, worked out once per type.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();

    public readonly bool EveryFrame;
    public readonly bool AfterEveryFrame;
    public readonly bool EveryPhysicsStep;
    public readonly bool ApplicationPause;
    public readonly bool DrawingPass;

    private ComponentTypeInfo(Type type)
    {
        EveryFrame = Overrides(type, nameof(Component.EveryFrame));
        AfterEveryFrame = Overrides(type, nameof(Component.AfterEveryFrame));
        EveryPhysicsStep = Overrides(type, nameof(Component.EveryPhysicsStep));
        ApplicationPause = Overrides(type, nameof(Component.OnApplicationPause));
        DrawingPass = Overrides(type, nameof(Component.OnDrawingPass));
    }

    public static ComponentTypeInfo For(Type type) => Cache.GetOrAdd(type, t => new ComponentTypeInfo(t));

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        return m != null && m.DeclaringType != typeof(Component);
    }
}

/// <summary>Indices of the per-hook lists in <see cref="Component.HookSlots"/>.</summary>
internal enum Hook
{
    EveryFrame = 0,
    AfterEveryFrame = 1,
    EveryPhysicsStep = 2,
    ApplicationPause = 3,
    DrawingPass = 4,
}

/// <summary>
/// The components that receive one hook. Removal leaves a hole that is closed after the
/// current pass, so a pass can run while components switch on and off; components added
/// during a pass wait for the next one. No allocation in steady state.
/// </summary>
internal sealed class HookList
{
    private readonly Hook _hook;
    private Component?[] _items = new Component?[64];
    private int _count;
    private int _holes;
    private int _passDepth;

    public HookList(Hook hook) => _hook = hook;

    public int Count => _count - _holes;

    public void Add(Component c)
    {
        if (c.HookSlots[(int)_hook] >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        c.HookSlots[(int)_hook] = _count;
        _items[_count++] = c;
    }

    public void Remove(Component c)
    {
        int slot = c.HookSlots[(int)_hook];
        if (slot < 0) return;
        _items[slot] = null;
        c.HookSlots[(int)_hook] = -1;
        _holes++;
        if (_passDepth == 0) Compact();
    }

    /// <summary>Runs <paramref name="action"/> for each component present when the pass began.</summary>
    public void ForEach<TState>(TState state, Action<Component, TState> action)
    {
        _passDepth++;
        try
        {
            int n = _count;
            for (int i = 0; i < n; i++)
            {
                var c = _items[i];
                if (c != null) action(c, state);
            }
        }
        finally
        {
            _passDepth--;
            if (_passDepth == 0 && _holes > 0) Compact();
        }
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var c = _items[r];
            if (c == null) continue;
            _items[w] = c;
            c.HookSlots[(int)_hook] = w;
            w++;
        }
        for (int i = w; i < _count; i++) _items[i] = null;
        _count = w;
        _holes = 0;
    }
}
