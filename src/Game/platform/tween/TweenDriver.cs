using Engine;
using Engine.UI;

namespace Game.Platform.Tween;

/// <summary>
/// Tweens: a value of a UI element moved smoothly to a target over a duration, with a callback
/// when it gets there. A tween lives on its target's object (a <see cref="TweenRunner"/> there
/// drives it), so it dies with that object and its scene; it can also be tied to an owner whose
/// end kills it. A killed tween never calls back. Game time is used unless told otherwise.
/// </summary>
public static class TweenDriver
{
    /// <summary>
    /// Moves <paramref name="target"/>'s fill amount from what it is now to
    /// <paramref name="endValue"/> over <paramref name="duration"/> seconds. A new fill tween on
    /// the same image replaces the one running there.
    /// </summary>
    public static FillTween TweenFill(UiImage target, float endValue, float duration, Component? owner = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        var tween = new FillTween(target, endValue, duration, owner);
        var obj = target.Owner;
        if (obj?.Runtime == null || target.IsDestroyed)
        {
            tween.Kill();
            return tween;
        }
        var runner = obj.GetComponent<TweenRunner>() ?? obj.AddComponent<TweenRunner>();
        runner.Add(tween);
        return tween;
    }
}

/// <summary>A running tween of an image's fill amount.</summary>
public sealed class FillTween
{
    private Action? _onComplete;
    private readonly Component? _owner;
    private readonly float _from;
    private float _elapsed;

    internal FillTween(UiImage target, float endValue, float duration, Component? owner)
    {
        Target = target;
        _from = target.FillAmount;
        EndValue = float.IsNaN(endValue) ? 0f : Math.Clamp(endValue, 0f, 1f);
        Duration = float.IsFinite(duration) ? Math.Max(0f, duration) : 0f;
        _owner = owner;
    }

    public UiImage Target { get; }
    public float EndValue { get; }
    public float Duration { get; }

    /// <summary>Whether it counts real time (going on while the game is paused).</summary>
    public bool UsesRealTime { get; private set; }

    /// <summary>It reached its end and called back.</summary>
    public bool IsComplete { get; private set; }

    /// <summary>It was stopped before its end (no callback).</summary>
    public bool IsKilled { get; private set; }

    public bool IsRunning => !IsComplete && !IsKilled;

    /// <summary>What to run once when it completes.</summary>
    public FillTween OnComplete(Action callback)
    {
        _onComplete = callback;
        return this;
    }

    /// <summary>Counts real time instead of game time.</summary>
    public FillTween InRealTime()
    {
        UsesRealTime = true;
        return this;
    }

    /// <summary>Stops it where it is, without calling back.</summary>
    public void Kill()
    {
        if (!IsRunning) return;
        IsKilled = true;
        _onComplete = null;
    }

    /// <summary>Advances it; returns false once it no longer runs.</summary>
    internal bool Advance(float gameDelta, float realDelta, Engine.Diagnostics.EngineLog log)
    {
        if (!IsRunning) return false;
        if (!Target.Exists() || _owner != null && !_owner.Exists())
        {
            Kill();
            return false;
        }
        _elapsed += UsesRealTime ? realDelta : gameDelta;
        float t = Duration <= 0f ? 1f : Math.Min(1f, _elapsed / Duration);
        Target.FillAmount = _from + (EndValue - _from) * t;
        if (t < 1f) return true;
        IsComplete = true;
        var callback = _onComplete;
        _onComplete = null;
        if (callback != null)
        {
            try { callback(); }
            catch (Exception e) { log.Error($"A tween of '{Target.Owner.Name}' failed in its completion callback.", e); }
        }
        return false;
    }
}

/// <summary>Drives the tweens of its object every frame; added by <see cref="TweenDriver"/>, switched off while idle.</summary>
public sealed class TweenRunner : Component
{
    private readonly List<FillTween> _tweens = new();

    public int RunningCount => _tweens.Count;

    internal void Add(FillTween tween)
    {
        for (int i = 0; i < _tweens.Count; i++)
            if (ReferenceEquals(_tweens[i].Target, tween.Target)) _tweens[i].Kill();
        _tweens.Add(tween);
        Enabled = true;
    }

    protected override void EveryFrame()
    {
        // Tweens started by a callback join the list and first advance next frame.
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
            if (!_tweens[i].Advance(Clock.DeltaTime, Clock.UnscaledDeltaTime, Log)) _tweens[i] = null!;
        _tweens.RemoveAll(static t => t == null);
        if (_tweens.Count == 0) Enabled = false;
    }

    protected override void OnDestroyed()
    {
        foreach (var t in _tweens) t.Kill();
        _tweens.Clear();
    }
}
