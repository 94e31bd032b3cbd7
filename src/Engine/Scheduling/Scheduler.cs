/*
 * Keeps two lists, running routines and pending delayed calls, and moves both forward when the
 * engine calls in. RunFrame resumes routines first and fires due calls second, while
 * RunAfterPhysicsStep resumes only routines waiting on a physics step. Every resume goes through
 * Advance, which runs one step of the iterator and records the frame, physics step and time that
 * its next wait is measured from. Stopping a routine only marks it finished, and RunFrame later
 * takes marked entries out, so game code may start or stop routines from inside a step.
 */
using System.Reflection;
using Engine.Diagnostics;

namespace Engine.Scheduling;

/// <summary>
/// Runs timed routines and delayed calls by method name, in scaled game time.
/// A routine's first step runs inside <see cref="Start"/>; a wait of N seconds resumes on the
/// first frame whose game time is at least N seconds after the step that asked for it.
/// Routines stop when their object is switched off or destroyed; delayed calls do not stop
/// with the routines and fire whether or not the object is shown, until the component is destroyed.
/// </summary>
public sealed class Scheduler
{
    private readonly EngineRuntime _runtime;
    private readonly List<TimedRoutine> _routines = new();
    private readonly List<DelayedCall> _calls = new();
    /// <summary>
    /// Failed lookups are cached as null too, so a misspelled name is searched by reflection only
    /// once per type.
    /// </summary>
    private readonly Dictionary<(Type, string), MethodInfo?> _methodCache = new();

    internal Scheduler(EngineRuntime runtime) => _runtime = runtime;

    private EngineLog Log => _runtime.Log;
    private GameClock Clock => _runtime.Clock;

    /// <summary>
    /// Includes routines already finished but not yet removed by RunFrame.
    /// </summary>
    public int RoutineCount => _routines.Count;
    public int DelayedCallCount => _calls.Count;

    public TimedRoutine? Start(Component owner, IEnumerator<Wait> body, string? name = null)
    {
        if (owner.IsDestroyed || !owner.Owner.ActiveInHierarchy)
        {
            Log.Warning($"Routine '{name ?? "(unnamed)"}' was not started: '{owner.Owner.Name}' is not active.");
            return null;
        }
        var r = new TimedRoutine(owner, body, name);
        _routines.Add(r);
        // The first step may run to the end or throw, so the returned routine can already be
        // finished.
        Advance(r);
        return r;
    }

    public TimedRoutine? StartByName(Component owner, string methodName, object? argument)
    {
        var m = FindMethod(owner.GetType(), methodName);
        // The declared return type must implement IEnumerator<Wait>; a method returning
        // IEnumerable<Wait> is rejected here.
        if (m == null || !typeof(IEnumerator<Wait>).IsAssignableFrom(m.ReturnType))
        {
            Log.Error($"Routine '{methodName}' not found on {owner.GetType().Name}.");
            return null;
        }
        object? result;
        try
        {
            result = m.GetParameters().Length == 0 ? m.Invoke(owner, null) : m.Invoke(owner, [argument]);
        }
        catch (TargetInvocationException e)
        {
            Log.Error($"Routine '{methodName}' on {owner.GetType().Name} failed to start.", e.InnerException ?? e);
            return null;
        }
        // For an iterator method, Invoke only creates the iterator and its body first runs inside
        // Start. A null result gives null without a log line.
        return result is IEnumerator<Wait> body ? Start(owner, body, methodName) : null;
    }

    public void Stop(TimedRoutine routine) => routine.IsFinished = true;

    public void StopByName(Component owner, string name)
    {
        // Marks instead of removing, because this may be called from a step while RunFrame is
        // walking the list by index.
        foreach (var r in _routines)
            if (r.Owner == owner && r.Name == name) r.IsFinished = true;
    }

    public void StopAll(Component owner)
    {
        foreach (var r in _routines)
            if (r.Owner == owner) r.IsFinished = true;
    }

    /// <summary>
    /// Matches components sitting directly on obj; routines on its children are left alone.
    /// </summary>
    internal void StopAllOn(SceneObject obj)
    {
        foreach (var r in _routines)
            if (r.Owner.Owner == obj) r.IsFinished = true;
    }

    public bool IsRunning(Component owner, string name)
    {
        foreach (var r in _routines)
            if (!r.IsFinished && r.Owner == owner && r.Name == name) return true;
        return false;
    }

    public void CallLater(Component owner, string methodName, float seconds)
    {
        var m = FindMethod(owner.GetType(), methodName);
        if (m == null)
        {
            Log.Error($"Delayed call '{methodName}' not found on {owner.GetType().Name}.");
            return;
        }
        // Due is an absolute game time, and a negative delay counts as zero: at time 10, a delay
        // of -3 gives 10, not 7.
        _calls.Add(new DelayedCall(owner, methodName, m, Clock.Time + Math.Max(0f, seconds)));
    }

    public void CancelCalls(Component owner, string? methodName)
    {
        // Walks backwards so that RemoveAt does not shift entries still to be checked.
        for (int i = _calls.Count - 1; i >= 0; i--)
            if (_calls[i].Owner == owner && (methodName == null || _calls[i].Method == methodName))
                _calls.RemoveAt(i);
    }

    public bool IsCallPending(Component owner, string? methodName)
    {
        foreach (var c in _calls)
            if (c.Owner == owner && (methodName == null || c.Method == methodName)) return true;
        return false;
    }

    internal void DropCallsOf(Component owner) => CancelCalls(owner, null);

    /// <summary>Resumes routines whose frame wait is over, then fires delayed calls that are due.</summary>
    internal void RunFrame()
    {
        // The count is fixed up front: routines started during this pass are appended past n and
        // have already run their first step in Start.
        int n = _routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _routines[i];
            if (r.IsFinished || r.Stepping) continue;
            if (IsDueThisFrame(r)) Advance(r);
        }
        RemoveFinished();

        if (_calls.Count == 0) return;
        double now = Clock.Time;
        for (int i = 0; i < _calls.Count;)
        {
            var c = _calls[i];
            if (c.Due > now) { i++; continue; }
            // Removed before the call is made, so the method sees itself as no longer pending and
            // can schedule itself again.
            _calls.RemoveAt(i);
            if (c.Owner.IsDestroyed) continue;
            try
            {
                // A one-parameter method receives null, which reflection turns into the default
                // value for a value type.
                c.MethodInfo.Invoke(c.Owner, c.MethodInfo.GetParameters().Length == 0 ? null : [null]);
            }
            catch (TargetInvocationException e)
            {
                Log.Error($"Delayed call '{c.Method}' on {c.Owner} failed.", e.InnerException ?? e);
            }
        }
    }

    /// <summary>Resumes routines waiting for the physics step that just ran.</summary>
    internal void RunAfterPhysicsStep()
    {
        int n = _routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _routines[i];
            if (r.IsFinished || r.Stepping) continue;
            if (r.Current.Kind == WaitKind.NextPhysicsStep && Clock.PhysicsStepCount > r.ResumeAfterStep) Advance(r);
        }
    }

    /// <summary>
    /// Seconds(2) asked for at time 10 sets ResumeAt to 12, so frames at 11.99 and 12.01 give
    /// false, then true. The frame check keeps a wait from ending in the frame that asked for it.
    /// Waiting on a routine has no such check: a waiter later in the list than its target can
    /// resume in the same pass the target finishes. NextPhysicsStep falls to the default, being
    /// handled in RunAfterPhysicsStep.
    /// </summary>
    private bool IsDueThisFrame(TimedRoutine r) => r.Current.Kind switch
    {
        WaitKind.NextFrame => Clock.FrameCount > r.ResumeAfterFrame,
        WaitKind.Seconds => Clock.Time >= r.ResumeAt && Clock.FrameCount > r.ResumeAfterFrame,
        WaitKind.RealSeconds => Clock.UnscaledTime >= r.ResumeAt && Clock.FrameCount > r.ResumeAfterFrame,
        WaitKind.Until => Clock.FrameCount > r.ResumeAfterFrame && SafeCondition(r),
        WaitKind.Routine => r.Current.Other == null || r.Current.Other.IsFinished,
        _ => false,
    };

    private bool SafeCondition(TimedRoutine r)
    {
        try { return r.Current.Condition == null || r.Current.Condition(); }
        catch (Exception e)
        {
            Log.Error($"Routine '{r.Name}' on {r.Owner}: wait condition failed.", e);
            // Ending the routine keeps a throwing condition from being evaluated and logged again
            // every frame.
            r.IsFinished = true;
            return false;
        }
    }

    private void Advance(TimedRoutine r)
    {
        // Guards against re-entry: if this step leads back into a run method, the routine is
        // skipped instead of its iterator being moved while still executing.
        r.Stepping = true;
        try
        {
            if (!r.Body.MoveNext())
            {
                r.IsFinished = true;
                return;
            }
            // The step may have stopped its own routine, in which case the new wait is not
            // recorded.
            if (r.IsFinished) return;
            r.Current = r.Body.Current;
            r.ResumeAfterFrame = Clock.FrameCount;
            r.ResumeAfterStep = Clock.PhysicsStepCount;
            r.ResumeAt = r.Current.Kind switch
            {
                WaitKind.Seconds => Clock.Time + r.Current.Amount,
                WaitKind.RealSeconds => Clock.UnscaledTime + r.Current.Amount,
                _ => 0,
            };
            // A zero or negative wait still yields to the next frame.
        }
        catch (Exception e)
        {
            r.IsFinished = true;
            Log.Error($"Routine '{r.Name ?? "(unnamed)"}' on {r.Owner} failed.", e);
        }
        finally
        {
            r.Stepping = false;
        }
    }

    /// <summary>
    /// Compacts in one pass and keeps start order: [A, done, C, done] becomes [A, C] with w = 2,
    /// and the last two slots are cut.
    /// </summary>
    private void RemoveFinished()
    {
        int w = 0;
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (!r.IsFinished) _routines[w++] = r;
        }
        if (w < _routines.Count) _routines.RemoveRange(w, _routines.Count - w);
    }

    internal MethodInfo? FindMethod(Type type, string name)
    {
        if (_methodCache.TryGetValue((type, name), out var m)) return m;
        m = null;
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            // DeclaredOnly with a walk up the base types also finds private methods of base
            // classes, which reflection on the derived type leaves out.
            foreach (var candidate in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (candidate.Name != name || candidate.GetParameters().Length > 1) continue;
                m = candidate;
                // Within one type a parameterless method wins over a one-parameter one, but any
                // match on a derived type hides those on its bases.
                if (candidate.GetParameters().Length == 0) break;
            }
            if (m != null) break;
        }
        _methodCache[(type, name)] = m;
        return m;
    }

    private sealed record DelayedCall(Component Owner, string Method, MethodInfo MethodInfo, double Due);
}
