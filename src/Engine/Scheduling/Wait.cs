namespace Engine.Scheduling;

public enum WaitKind : byte
{
    /// <summary>Resume on the next frame.</summary>
    NextFrame,
    /// <summary>Resume on the first frame at which the given scaled seconds have passed.</summary>
    Seconds,
    /// <summary>Resume on the first frame at which the given unscaled (real) seconds have passed.</summary>
    RealSeconds,
    /// <summary>Resume after the next physics step.</summary>
    NextPhysicsStep,
    /// <summary>Resume on the first frame at which the condition holds.</summary>
    Until,
    /// <summary>Resume once another routine has finished.</summary>
    Routine,
}

/// <summary>What a timed routine waits for between two of its steps (<c>yield return Wait.Seconds(2)</c>).</summary>
public readonly struct Wait
{
    public readonly WaitKind Kind;
    public readonly float Amount;
    public readonly Func<bool>? Condition;
    public readonly TimedRoutine? Other;

    private Wait(WaitKind kind, float amount, Func<bool>? condition = null, TimedRoutine? other = null)
    {
        Kind = kind; Amount = amount; Condition = condition; Other = other;
    }

    public static Wait NextFrame => new(WaitKind.NextFrame, 0f);
    public static Wait NextPhysicsStep => new(WaitKind.NextPhysicsStep, 0f);
    public static Wait Seconds(float seconds) => new(WaitKind.Seconds, seconds);
    public static Wait RealSeconds(float seconds) => new(WaitKind.RealSeconds, seconds);
    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, 0f, condition);
    public static Wait For(TimedRoutine? routine) => new(WaitKind.Routine, 0f, null, routine);
}
