/*
 * Supplies the components that tests attach to scene objects to observe what the engine calls,
 * when, and in what order. The engine drives them through overridden hooks, routines and methods
 * called by name; they respond by noting an entry, raising a count or throwing. Tests then read
 * the public fields, so the probes assert nothing themselves.
 */
using Engine.Scheduling;

namespace Engine.Tests.Core;

/// <summary>Records every lifecycle hook it receives into a shared journal, as "name:hook".</summary>
internal sealed class Recorder : Component
{
    public List<string>? Journal;
    public string Label = "";
    public bool RecordFrames;

    /// <summary>
    /// Without a Journal the entry is silently dropped, so the list must be assigned before the
    /// first hook of interest fires.
    /// </summary>
    private void Note(string what) => Journal?.Add($"{Label}:{what}");

    protected internal override void OnCreated() => Note("created");
    protected internal override void OnEnabled() => Note("enabled");
    protected internal override void OnStarted() => Note("started");
    /// <summary>
    /// Frame entries are opt-in, so a test that steps many frames can still compare a short
    /// journal.
    /// </summary>
    protected internal override void EveryFrame() { if (RecordFrames) Note("frame"); }
    protected internal override void OnDisabled() => Note("disabled");
    protected internal override void OnDestroyed() => Note("destroyed");
}

/// <summary>Holds references to other objects and components, to check how copies remap them.</summary>
internal sealed class Linker : Component
{
    public SceneObject? Target;
    public Component? TargetComponent;
    public SceneObject[] Many = [];
    public List<Component> Listed = new();
    public int Number;
    public string Text = "";
    /// <summary>
    /// This private field carries the attribute and _runtimeOnly does not, so a test can compare
    /// how each fares in a copy.
    /// </summary>
    [Copied] private int _saved;
    private int _runtimeOnly;
    private readonly List<int> _scratch = new();

    public int Saved { get => _saved; set => _saved = value; }
    public int RuntimeOnly { get => _runtimeOnly; set => _runtimeOnly = value; }
    public List<int> Scratch => _scratch;
}

/// <summary>Runs a routine and records when each of its steps ran.</summary>
internal sealed class Stepper : Component
{
    public readonly List<(string Step, long Frame, double Time)> Steps = new();
    public readonly List<(string Call, double Time)> Calls = new();

    /// <summary>
    /// Each entry is added when the routine resumes, just after the wait before it has ended. The
    /// first entry comes before any wait, so it is stamped with the moment the routine is started.
    /// </summary>
    public IEnumerator<Wait> Sequence()
    {
        Steps.Add(("first", Clock.FrameCount, Clock.Time));
        yield return Wait.Seconds(1f);
        Steps.Add(("after 1 s", Clock.FrameCount, Clock.Time));
        yield return Wait.NextFrame;
        Steps.Add(("next frame", Clock.FrameCount, Clock.Time));
        yield return Wait.Seconds(0.5f);
        Steps.Add(("after 0.5 s", Clock.FrameCount, Clock.Time));
    }

    public void Ping() => Calls.Add(("Ping", Clock.Time));
    public void Pong() => Calls.Add(("Pong", Clock.Time));
}

/// <summary>
/// Fails in OnCreated and in each EveryFrame call, to show that one broken component does not hold
/// up the others.
/// </summary>
internal sealed class Thrower : Component
{
    public int Frames;
    protected internal override void OnCreated() => throw new InvalidOperationException("broken on purpose");
    protected internal override void EveryFrame()
    {
        // Counted before the throw, so Frames shows that the hook keeps being called after earlier
        // failures.
        Frames++;
        throw new InvalidOperationException("every frame, on purpose");
    }
}

internal sealed class Counter : Component
{
    public int Frames;
    public int After;
    public int Steps;
    public int Received;
    public object? LastArgument;

    protected internal override void EveryFrame() => Frames++;
    protected internal override void AfterEveryFrame() => After++;
    protected internal override void EveryPhysicsStep() => Steps++;

    public void Hello() => Received++;
    /// <summary>
    /// The argument is boxed into LastArgument, so a test can check the value as well as the
    /// delivery.
    /// </summary>
    public void Number(int n) { Received++; LastArgument = n; }
}
