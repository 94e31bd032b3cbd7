namespace Engine.Animation;

/// <summary>What an animator is doing on a layer.</summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, bool Loop)
{
    public bool IsName(string name) => Name == name;
}

/// <summary>
/// Plays the states of a shared <see cref="AnimatorController"/> for one object, with its own
/// parameter values, current state and time.
///
/// <list type="bullet">
/// <item>Time: after the every-frame hooks of each frame (so a state or parameter set by game code
/// in a frame is acted on in that same frame), the state's normalised time grows by scaled frame
/// time x speed / length. It keeps counting past 1 for every state: a looping state at 2.5 is half
/// way through its third pass, a finished non-looping state just keeps growing. Poses see the clip
/// time instead (wrapped for loops, held at 1 otherwise).</item>
/// <item>Each update, after the time has moved, at most one transition is taken (any-state
/// transitions first, then the current state's, in the order they were added); the new state starts
/// at time 0 and its pose is applied at once.</item>
/// <item><see cref="Play"/> jumps to a state at a given time (0 by default), restarting it when it
/// is already playing.</item>
/// <item>A disabled animator (or one on a hidden object) does not advance; its state, time and
/// parameters stay as they were and it carries on from there when enabled again. Parameters can be
/// set at any time, even on a hidden object.</item>
/// <item>Unknown parameter or state names, and parameters of another type, are warned about once
/// per animator and name, then ignored.</item>
/// <item>There is one layer; a layer argument other than 0 (or -1) is warned about once and reads as 0.</item>
/// </list>
/// Copies of the object share the controller and start afresh from its defaults.
/// </summary>
public sealed class Animator : Component
{
    public AnimatorController? Controller;

    /// <summary>Playback speed of this animator (multiplied with each state's own speed).</summary>
    public float Speed = 1f;

    private AnimatorController? _builtFor;
    private int _builtVersion = -1;
    private CompiledController? _compiled;
    private float[] _values = [];
    private int _state = -1;
    private float _time;
    private int _entries;
    private HashSet<string>? _warned;

    // ---------------------------------------------------------------- parameters

    public void SetBool(string name, bool value) => SetValue(name, AnimatorParameterType.Bool, value ? 1f : 0f);
    public bool GetBool(string name) => GetValue(name, AnimatorParameterType.Bool) != 0f;
    public void SetFloat(string name, float value) => SetValue(name, AnimatorParameterType.Float, float.IsNaN(value) ? 0f : value);
    public float GetFloat(string name) => GetValue(name, AnimatorParameterType.Float);
    public void SetInteger(string name, int value) => SetValue(name, AnimatorParameterType.Int, value);
    public int GetInteger(string name) => (int)GetValue(name, AnimatorParameterType.Int);

    /// <summary>Sets a trigger; it stays set until a transition uses it or it is reset.</summary>
    public void SetTrigger(string name) => SetValue(name, AnimatorParameterType.Trigger, 1f);
    public void ResetTrigger(string name) => SetValue(name, AnimatorParameterType.Trigger, 0f);
    public bool IsTriggerSet(string name) => GetValue(name, AnimatorParameterType.Trigger) != 0f;

    public bool HasParameter(string name) => Controller?.IndexOfParameter(name) >= 0;

    // ---------------------------------------------------------------- states

    /// <summary>Jumps to <paramref name="stateName"/> at <paramref name="normalizedTime"/> (restarting it if it is playing).</summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f)
    {
        CheckLayer(layer);
        if (!EnsureBuilt()) return;
        int index = Controller!.IndexOfState(stateName);
        if (index < 0)
        {
            WarnOnce("state:" + stateName, $"{this}: there is no state '{stateName}' in '{Controller.Name}'.");
            return;
        }
        Enter(index, float.IsFinite(normalizedTime) ? Math.Max(0f, normalizedTime) : 0f);
    }

    public string CurrentStateName(int layer = 0)
    {
        CheckLayer(layer);
        return EnsureBuilt() && _state >= 0 ? Controller!.States[_state].Name : "";
    }

    /// <summary>The current state's normalised time: 0 at its start, 1 at the end of its first pass, and on from there.</summary>
    public float GetNormalizedTime(int layer = 0)
    {
        CheckLayer(layer);
        return EnsureBuilt() && _state >= 0 ? _time : 0f;
    }

    public AnimatorStateInfo GetCurrentStateInfo(int layer = 0)
    {
        CheckLayer(layer);
        if (!EnsureBuilt() || _state < 0) return new AnimatorStateInfo("", 0f, 0f, false);
        var s = Controller!.States[_state];
        return new AnimatorStateInfo(s.Name, _time, s.Length, s.Loop);
    }

    public bool IsInState(string stateName, int layer = 0) => CurrentStateName(layer) == stateName;

    public int LayerCount => 1;

    /// <summary>Moves time on by <paramref name="seconds"/> of game time (the engine calls this every frame while enabled).</summary>
    public void Advance(float seconds)
    {
        if (!EnsureBuilt() || _state < 0 || !float.IsFinite(seconds)) return;
        var state = Controller!.States[_state];
        int entry = _entries;
        float before = _time;
        float speed = float.IsFinite(Speed) ? Speed : 1f;
        if (state.Length > 0f) _time = Math.Max(0f, _time + seconds * speed * state.Speed / state.Length);
        else if (seconds > 0f) _time = Math.Max(_time, 1f);

        FireEvents(state, before, _time);
        if (entry != _entries) return; // an event changed the state
        ApplyPose(state);
        if (entry != _entries) return;
        TakeTransition();
    }

    protected internal override void OnEnabled() => EnsureBuilt();

    protected internal override void AfterEveryFrame() => Advance(Clock.DeltaTime);

    // ---------------------------------------------------------------- internals

    private bool EnsureBuilt()
    {
        var controller = Controller;
        if (controller == null)
        {
            WarnOnce("controller", $"{this} has no controller.");
            return false;
        }
        if (ReferenceEquals(controller, _builtFor) && controller.Version == _builtVersion) return true;

        // Keep the values of parameters that are still there under the same name and type.
        var old = _builtFor;
        var oldValues = _values;
        _values = new float[controller.Parameters.Count];
        for (int i = 0; i < _values.Length; i++)
        {
            var p = controller.Parameters[i];
            int was = old?.IndexOfParameter(p.Name) ?? -1;
            _values[i] = was >= 0 && was < oldValues.Length && old!.Parameters[was].Type == p.Type ? oldValues[was] : p.DefaultValue;
        }
        string? current = old != null && _state >= 0 && _state < old.States.Count ? old.States[_state].Name : null;
        _builtFor = controller;
        _builtVersion = controller.Version;
        _compiled = controller.Compiled;
        foreach (var problem in _compiled.Unresolved) WarnOnce("problem:" + problem, $"{this}: in '{controller.Name}', {problem}; it is never taken.");

        int keep = current != null ? controller.IndexOfState(current) : -1;
        if (keep >= 0 && ReferenceEquals(old, controller)) _state = keep;
        else if (_compiled.DefaultState >= 0) Enter(_compiled.DefaultState, 0f);
        else
        {
            _state = -1;
            if (controller.DefaultState != null)
                WarnOnce("default", $"{this}: the default state '{controller.DefaultState}' of '{controller.Name}' does not exist.");
        }
        return true;
    }

    private void Enter(int index, float time)
    {
        _state = index;
        _time = time;
        _entries++;
        ApplyPose(Controller!.States[index]);
    }

    private void TakeTransition()
    {
        var compiled = _compiled!;
        foreach (var t in compiled.AnyState)
        {
            if (t.To == _state && !t.ToSelf) continue;
            if (Holds(t)) { Take(t); return; }
        }
        foreach (var t in compiled.FromState[_state])
            if (Holds(t)) { Take(t); return; }
    }

    private bool Holds(CompiledController.Transition t)
    {
        if (t.Broken) return false;
        if (t.ExitTime is { } exit && _time < exit) return false;
        foreach (var c in t.Conditions)
        {
            float v = _values[c.Parameter];
            bool ok = c.Mode switch
            {
                ConditionMode.IsTrue or ConditionMode.Triggered => v != 0f,
                ConditionMode.IsFalse => v == 0f,
                ConditionMode.Greater => v > c.Threshold,
                ConditionMode.Less => v < c.Threshold,
                ConditionMode.Equal => v == c.Threshold,
                ConditionMode.NotEqual => v != c.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void Take(CompiledController.Transition t)
    {
        foreach (var c in t.Conditions)
            if (Controller!.Parameters[c.Parameter].Type == AnimatorParameterType.Trigger) _values[c.Parameter] = 0f;
        Enter(t.To, 0f);
    }

    private void ApplyPose(AnimatorState state)
    {
        if (state.Pose == null) return;
        float clip = ClipTime(state, _time);
        try { state.Pose.Apply(this, clip); }
        catch (Exception e)
        {
            WarnOnce("pose:" + state.Name, $"{this}: the pose of state '{state.Name}' failed; later failures are not logged.", e);
        }
    }

    private static float ClipTime(AnimatorState state, float time) =>
        state.Loop ? (time <= 0f ? 0f : time - MathF.Floor(time)) : Math.Min(time, 1f);

    /// <summary>Sends the state's events whose time lies in [before, after); loops fire once per pass.</summary>
    private void FireEvents(AnimatorState state, float before, float after)
    {
        var events = state.Events;
        if (events.Count == 0 || after <= before || Owner.Runtime == null) return;
        int entry = _entries;
        float firstPass = state.Loop ? MathF.Floor(before) : 0f;
        float lastPass = state.Loop ? Math.Min(MathF.Floor(after), firstPass + 64f) : 0f;
        for (float pass = firstPass; pass <= lastPass; pass++)
        {
            foreach (var ev in events)
            {
                float at = pass + ev.Time;
                if (at < before || at >= after) continue;
                if (Owner.Runtime.Messages.Send(Owner, ev.Method, ev.Argument, required: false) == 0)
                    WarnOnce("event:" + ev.Method, $"{this}: nothing on '{Owner.Name}' receives the event '{ev.Method}'.");
                if (entry != _entries) return;
            }
        }
    }

    private void SetValue(string name, AnimatorParameterType type, float value)
    {
        int i = Find(name, type);
        if (i >= 0) _values[i] = value;
    }

    private float GetValue(string name, AnimatorParameterType type)
    {
        int i = Find(name, type);
        return i >= 0 ? _values[i] : 0f;
    }

    private int Find(string name, AnimatorParameterType type)
    {
        if (!EnsureBuilt()) return -1;
        int i = Controller!.IndexOfParameter(name);
        if (i < 0)
        {
            WarnOnce("param:" + name, $"{this}: there is no parameter '{name}' in '{Controller.Name}'.");
            return -1;
        }
        var actual = Controller.Parameters[i].Type;
        if (actual != type)
        {
            WarnOnce("type:" + name, $"{this}: parameter '{name}' is a {actual}, not a {type}; left unchanged.");
            return -1;
        }
        return i;
    }

    private void CheckLayer(int layer)
    {
        if (layer is 0 or -1) return;
        WarnOnce("layer:" + layer, $"{this}: animators have one layer; layer {layer} reads as layer 0.");
    }

    /// <summary>Logs the first time a key comes up (once the animator is in a running engine): a warning, or an error with its exception.</summary>
    private void WarnOnce(string key, string message, Exception? exception = null)
    {
        var log = Owner?.Runtime?.Log;
        if (log == null) return;
        _warned ??= new HashSet<string>();
        if (!_warned.Add(key)) return;
        if (exception != null) log.Error(message, exception);
        else log.Warning(message);
    }
}
