using System.Numerics;
using Engine;
using Engine.Mathematics;
using Game.Platform.Aircraft;

namespace Game.Platform.Camera;

/// <summary>
/// The aircraft camera rig: it swings after its target, behind and above it, looking at it.
/// <see cref="followSpeed"/> sets how quickly it catches up (per second); at 0 it stays where it
/// is and only turns to keep the target in view. With no <see cref="Target"/> set, it follows the
/// aircraft that is flying (the live <see cref="AircraftFlightController"/>), at that aircraft's
/// own camera distance and height.
///
/// Hooks: after every frame it places itself.
/// </summary>
public sealed class AutoFollowCamera : Component
{
    /// <summary>How quickly the rig catches up with its place behind the target, per second; 0 stops it following.</summary>
    public float followSpeed = 4f;

    /// <summary>How quickly it turns to look at the target, per second.</summary>
    public float TurnSpeed = 6f;

    /// <summary>The object followed; empty, the flying aircraft.</summary>
    public SceneObject? Target;

    /// <summary>Behind and above the target, metres, for a target that is no aircraft.</summary>
    public float Distance = 16f, Height = 5f;

    /// <summary>The point looked at, this far above the target's origin.</summary>
    public float LookHeight = 2f;

    private SceneObject? _found;
    private bool _placed;

    /// <summary>What it follows now: <see cref="Target"/>, or the aircraft it found.</summary>
    public SceneObject? Followed => Target.Exists() ? Target : _found.Exists() ? _found : null;

    /// <summary>Sets how quickly the rig follows; 0 stops it following.</summary>
    public void SetFollowSpeed(float speed) => followSpeed = float.IsFinite(speed) ? MathF.Max(0f, speed) : 0f;

    protected override void OnEnabled() => _placed = false;

    protected override void AfterEveryFrame()
    {
        var target = Followed ?? Find();
        if (target == null) return;

        float distance = Distance, height = Height;
        var aircraft = target.GetComponent<AircraftFlightController>();
        if (aircraft != null)
        {
            distance = aircraft.CameraDistance;
            height = aircraft.CameraHeight;
        }

        // Behind along the target's heading, kept level so a roll does not swing the view.
        var heading = target.Forward with { Y = 0f };
        heading = heading.LengthSquared() > 1e-6f ? Vector3.Normalize(heading) : Rotations.Forward;
        var place = target.Position - heading * distance + Rotations.Up * height;
        var look = target.Position + Rotations.Up * LookHeight;
        float dt = Clock.FrameDeltaTime;

        if (!_placed)
        {
            _placed = true;
            Owner.Position = place;
            Owner.Rotation = Rotations.LookRotation(look - place);
            return;
        }
        if (followSpeed > 0f) Owner.Position = Vector3.Lerp(Owner.Position, place, 1f - MathF.Exp(-followSpeed * dt));
        var wanted = Rotations.LookRotation(look - Owner.Position);
        Owner.Rotation = Quaternion.Slerp(Owner.Rotation, wanted, 1f - MathF.Exp(-TurnSpeed * dt));
    }

    private SceneObject? Find()
    {
        var aircraft = Runtime.FindFirst<AircraftFlightController>();
        _found = aircraft?.Owner;
        return _found;
    }
}
