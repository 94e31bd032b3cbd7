namespace Engine.Scheduling;

/// <summary>A running timed routine: a resumable sequence of steps owned by one component.</summary>
public sealed class TimedRoutine
{
    internal TimedRoutine(Component owner, IEnumerator<Wait> body, string? name)
    {
        Owner = owner; Body = body; Name = name;
    }

    public Component Owner { get; }
    public string? Name { get; }
    internal IEnumerator<Wait> Body { get; }
    internal Wait Current;
    internal double ResumeAt;
    internal long ResumeAfterFrame;
    internal long ResumeAfterStep;
    internal bool Stepping;

    /// <summary>True once the routine ran its last step, threw, or was stopped.</summary>
    public bool IsFinished { get; internal set; }
}
