using Engine;
using Engine.Mathematics;

namespace Game.Missions;

/// <summary>
/// A spinner: a fan, a windmill's sails, a rotor. Every physics step it turns its object by
/// <see cref="speed"/> degrees about one of the object's own axes.
///
/// Hooks: every physics step while enabled.
/// </summary>
public sealed class FanRotate : Component
{
    /// <summary>The object's own axis to turn about.</summary>
    public enum Axis
    {
        /// <summary>The right axis.</summary>
        X = 0,

        /// <summary>The up axis.</summary>
        Y = 1,

        /// <summary>The forward axis.</summary>
        Z = 2,
    }

    /// <summary>Degrees per physics step.</summary>
    public float speed;

    public Axis RotateAxis = Axis.Y;

    protected override void EveryPhysicsStep()
    {
        var local = RotateAxis switch
        {
            Axis.Y => Rotations.Up,
            Axis.Z => Rotations.Forward,
            _ => Rotations.Right,
        };
        // A turn about an axis of the object's own frame: applied on the object's side of its rotation.
        Owner.LocalRotation = Owner.LocalRotation * Rotations.AngleAxis(speed, local);
    }
}
