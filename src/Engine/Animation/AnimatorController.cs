namespace Engine.Animation;

public enum AnimatorParameterType { Bool, Float, Int, Trigger }

/// <summary>A parameter of a controller with its starting value (bools and triggers: 0 or 1).</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultValue);

/// <summary>Drives a pose from a state's clip time: a door's hinge angle, a seated character.</summary>
public interface IStatePose
{
    /// <summary>
    /// <paramref name="clipTime"/> runs 0..1 through the state: a looping state's wraps round, a
    /// non-looping state's stays at 1 once it has ended.
    /// </summary>
    void Apply(Animator animator, float clipTime);
}

/// <summary>A pose given as a function.</summary>
public sealed class StatePose(Action<Animator, float> apply) : IStatePose
{
    public void Apply(Animator animator, float clipTime) => apply(animator, clipTime);
}

/// <summary>A call by name to the animator's object when a state's clip time passes <see cref="Time"/>.</summary>
public sealed record AnimatorEvent(float Time, string Method, object? Argument);

/// <summary>
/// One state of a controller: a named stretch of time. With no clips to play, a state is its
/// length, whether it loops, and optionally a pose driven from its clip time.
/// </summary>
public sealed class AnimatorState
{
    private readonly AnimatorController _controller;
    private readonly List<AnimatorEvent> _events = new();
    private IStatePose? _pose;
    private float _speed = 1f;

    internal AnimatorState(AnimatorController controller, string name, float length, bool loop, IStatePose? pose)
    {
        _controller = controller;
        Name = name;
        Length = float.IsFinite(length) && length > 0f ? length : 0f;
        Loop = loop;
        _pose = pose;
    }

    public string Name { get; }

    /// <summary>Seconds for one pass; 0 means the state ends at once.</summary>
    public float Length { get; }

    public bool Loop { get; }

    /// <summary>Playback speed of this state (multiplied with the animator's own speed).</summary>
    public float Speed
    {
        get => _speed;
        set { _speed = float.IsFinite(value) ? value : 1f; _controller.Touch(); }
    }

    public IStatePose? Pose
    {
        get => _pose;
        set { _pose = value; _controller.Touch(); }
    }

    public IReadOnlyList<AnimatorEvent> Events => _events;

    /// <summary>Sends <paramref name="method"/> to the animator's object when the clip time passes <paramref name="time"/> (0..1).</summary>
    public AnimatorState AddEvent(float time, string method, object? argument = null)
    {
        _events.Add(new AnimatorEvent(Math.Clamp(float.IsFinite(time) ? time : 0f, 0f, 1f), method, argument));
        _controller.Touch();
        return this;
    }
}

public enum ConditionMode { IsTrue, IsFalse, Greater, Less, Equal, NotEqual, Triggered }

/// <summary>A test on one parameter. Greater and Less are strict; Equal and NotEqual are for ints.</summary>
public readonly record struct AnimatorCondition(string Parameter, ConditionMode Mode, float Threshold);

/// <summary>
/// A move from one state (or from any state) to another, taken when all its conditions hold and,
/// with an exit time, once the state's normalised time has reached it. A transition with neither
/// conditions nor exit time waits for exit time 1 (the end of the state). Transitions are
/// instant; triggers they test are used up when they are taken.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly AnimatorController _controller;
    private readonly List<AnimatorCondition> _conditions = new();
    private float? _exitTime;
    private bool _toSelf;

    internal AnimatorTransition(AnimatorController controller, string? from, string to)
    {
        _controller = controller;
        From = from;
        To = to;
    }

    /// <summary>The state this leaves, or null for any state.</summary>
    public string? From { get; }
    public string To { get; }
    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;
    public float? ExitTime => _exitTime;

    /// <summary>Any-state transitions only: whether it may restart the state it leads to.</summary>
    public bool CanTransitionToSelf => _toSelf;

    public AnimatorTransition WhenTrue(string parameter) => Add(parameter, ConditionMode.IsTrue, 0f);
    public AnimatorTransition WhenFalse(string parameter) => Add(parameter, ConditionMode.IsFalse, 0f);
    public AnimatorTransition WhenGreater(string parameter, float threshold) => Add(parameter, ConditionMode.Greater, threshold);
    public AnimatorTransition WhenLess(string parameter, float threshold) => Add(parameter, ConditionMode.Less, threshold);
    public AnimatorTransition WhenEqual(string parameter, int value) => Add(parameter, ConditionMode.Equal, value);
    public AnimatorTransition WhenNotEqual(string parameter, int value) => Add(parameter, ConditionMode.NotEqual, value);
    public AnimatorTransition WhenTriggered(string parameter) => Add(parameter, ConditionMode.Triggered, 0f);

    /// <summary>Waits until the state's normalised time reaches <paramref name="normalizedTime"/>.</summary>
    public AnimatorTransition AfterExitTime(float normalizedTime = 1f)
    {
        _exitTime = float.IsFinite(normalizedTime) ? Math.Max(0f, normalizedTime) : 1f;
        _controller.Touch();
        return this;
    }

    public AnimatorTransition AllowTransitionToSelf(bool allow = true)
    {
        _toSelf = allow;
        _controller.Touch();
        return this;
    }

    private AnimatorTransition Add(string parameter, ConditionMode mode, float threshold)
    {
        _conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        _controller.Touch();
        return this;
    }
}

/// <summary>
/// The states, parameters and transitions of an animator: an asset, built once and shared by every
/// animator (and every copy of an object) that uses it. Each animator keeps its own state, time and
/// parameter values. The first state added is where an animator starts unless
/// <see cref="DefaultState"/> says otherwise.
/// </summary>
public sealed class AnimatorController(string name = "Controller")
{
    private readonly List<AnimatorParameter> _parameters = new();
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorTransition> _transitions = new();
    private string? _defaultState;
    private CompiledController? _compiled;

    public string Name { get; } = name;
    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;
    public IReadOnlyList<AnimatorState> States => _states;
    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    /// <summary>Bumped by every change, so animators pick the changes up.</summary>
    public int Version { get; private set; }

    public string? DefaultState
    {
        get => _defaultState ?? (_states.Count > 0 ? _states[0].Name : null);
        set { _defaultState = value; Touch(); }
    }

    public AnimatorController AddBool(string name, bool initial = false) => AddParameter(name, AnimatorParameterType.Bool, initial ? 1f : 0f);
    public AnimatorController AddFloat(string name, float initial = 0f) => AddParameter(name, AnimatorParameterType.Float, initial);
    public AnimatorController AddInt(string name, int initial = 0) => AddParameter(name, AnimatorParameterType.Int, initial);
    public AnimatorController AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger, 0f);

    public AnimatorState AddState(string name, float lengthSeconds, bool loop = false, IStatePose? pose = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_states.Exists(s => s.Name == name)) throw new ArgumentException($"Controller '{Name}' already has a state '{name}'.");
        var state = new AnimatorState(this, name, lengthSeconds, loop, pose);
        _states.Add(state);
        Touch();
        return state;
    }

    public AnimatorTransition AddTransition(string from, string to)
    {
        var t = new AnimatorTransition(this, from, to);
        _transitions.Add(t);
        Touch();
        return t;
    }

    public AnimatorTransition AddAnyStateTransition(string to)
    {
        var t = new AnimatorTransition(this, null, to);
        _transitions.Add(t);
        Touch();
        return t;
    }

    public int IndexOfParameter(string name)
    {
        for (int i = 0; i < _parameters.Count; i++)
            if (_parameters[i].Name == name) return i;
        return -1;
    }

    public int IndexOfState(string name)
    {
        for (int i = 0; i < _states.Count; i++)
            if (_states[i].Name == name) return i;
        return -1;
    }

    internal void Touch()
    {
        Version++;
        _compiled = null;
    }

    internal CompiledController Compiled => _compiled ??= new CompiledController(this);

    private AnimatorController AddParameter(string name, AnimatorParameterType type, float initial)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (IndexOfParameter(name) >= 0) throw new ArgumentException($"Controller '{Name}' already has a parameter '{name}'.");
        _parameters.Add(new AnimatorParameter(name, type, initial));
        Touch();
        return this;
    }
}

/// <summary>A controller with names resolved to indexes, so a frame's update looks nothing up.</summary>
internal sealed class CompiledController
{
    internal readonly record struct Condition(int Parameter, ConditionMode Mode, float Threshold);

    internal sealed record Transition(AnimatorTransition Source, int To, Condition[] Conditions, float? ExitTime, bool ToSelf, bool Broken);

    public CompiledController(AnimatorController c)
    {
        Version = c.Version;
        DefaultState = c.DefaultState is { } d ? c.IndexOfState(d) : -1;
        var any = new List<Transition>();
        var byState = new List<Transition>[c.States.Count];
        for (int i = 0; i < byState.Length; i++) byState[i] = new List<Transition>();
        foreach (var t in c.Transitions)
        {
            int to = c.IndexOfState(t.To);
            var conditions = new Condition[t.Conditions.Count];
            bool broken = to < 0;
            for (int i = 0; i < conditions.Length; i++)
            {
                var k = t.Conditions[i];
                int p = c.IndexOfParameter(k.Parameter);
                broken |= p < 0;
                conditions[i] = new Condition(p, k.Mode, k.Threshold);
            }
            float? exit = t.ExitTime ?? (conditions.Length == 0 ? 1f : null);
            var compiled = new Transition(t, to, conditions, exit, t.CanTransitionToSelf, broken);
            if (t.From == null) any.Add(compiled);
            else
            {
                int from = c.IndexOfState(t.From);
                if (from >= 0) byState[from].Add(compiled);
                else Unresolved.Add($"a transition leaves unknown state '{t.From}'");
            }
            if (to < 0) Unresolved.Add($"a transition leads to unknown state '{t.To}'");
            foreach (var k in t.Conditions)
                if (c.IndexOfParameter(k.Parameter) < 0) Unresolved.Add($"a transition tests unknown parameter '{k.Parameter}'");
        }
        AnyState = any.ToArray();
        FromState = Array.ConvertAll(byState, l => l.ToArray());
    }

    public int Version { get; }
    public int DefaultState { get; }
    public Transition[] AnyState { get; }
    public Transition[][] FromState { get; }

    /// <summary>Problems found while resolving names; each animator warns about them once.</summary>
    public List<string> Unresolved { get; } = new();
}
