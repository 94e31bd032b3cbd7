using System.Numerics;
using Engine;
using Engine.Mathematics;

namespace Game.Gameplay;

/// <summary>
/// Makes its object follow <see cref="Target"/>: every physics step the position closes a share
/// of the remaining distance and the rotation turns towards the target's horizontal heading,
/// upright. A target looking straight up or down counts as looking along +z.
///
/// Hooks: every physics step - one follow step.
/// </summary>
public sealed class FollowTargetCamera : Component
{
    public SceneObject? Target;
    public float PositionFolowForce = 5f;
    public float RotationFolowForce = 5f;

    private bool _warnedTarget;

    protected override void EveryPhysicsStep()
    {
        if (!Target.Exists())
        {
            if (!_warnedTarget) Log.Warning($"{this}: there is no target to follow.");
            _warnedTarget = true;
            return;
        }
        float dt = Clock.DeltaTime;
        var f = Vector3.Transform(Rotations.Forward, Target!.Rotation);
        var h = new Vector3(f.X, 0f, f.Z);
        float length = h.Length();
        h = length > 0f ? h / length : Rotations.Forward;

        Owner.Position = Vector3.Lerp(Owner.Position, Target.Position, Math.Clamp(PositionFolowForce * dt, 0f, 1f));
        var look = Rotations.LookRotation(h, Rotations.Up);
        Owner.Rotation = Quaternion.Slerp(Owner.Rotation, look, Math.Clamp(RotationFolowForce * dt, 0f, 1f));
    }
}
