namespace Game.Gameplay;

/// <summary>
/// Tells a <see cref="HandleTyreGrip"/> how many of its body's tyres touch the ground, such as a
/// vehicle's wheel probes. Put it on the same object as the grip component.
/// </summary>
public interface IGroundContactSource
{
    /// <summary>The tyres touching the ground at this physics step; 0 when the body is in the air.</summary>
    int TyresOnGround { get; }
}
