using System.Numerics;
using Engine;
using Engine.Mathematics;
using Game.Platform.Camera;

namespace Game.Gameplay;

/// <summary>
/// The walking character's camera: it stays behind and above the character and looks at the
/// character's shoulders. It swings round after the character only while the character walks
/// away from it, and the more so the straighter away it walks: walking across the view or
/// towards the camera leaves the view where it is, so the arrow keys and the joystick keep
/// meaning the same way on screen while the player lines up with a door.
///
/// It never stands inside a vehicle: when a parked vehicle's drawn parts come between the
/// character and the camera's place, the camera moves in along its line of sight to just short
/// of them.
///
/// Hooks: enabled - jumps straight behind the target; after every frame - follows it.
/// </summary>
public sealed class WalkingCamera : Component
{
    public SceneObject? Target;
    public float Distance = 6f;
    public float Height = 2.6f;
    public float LookHeight = 1.5f;

    /// <summary>How quickly the view swings round after a character walking straight away from it (per second; larger is stiffer).</summary>
    public float TurnSmoothing = 2f;

    /// <summary>How far the camera keeps from a vehicle's parts, metres (more than the view's near plane).</summary>
    public float Clearance = 0.4f;

    private float _yaw;
    private Vector3 _lastTarget;
    private readonly List<DrawnParts> _vehicles = new();

    protected override void OnEnabled()
    {
        if (!Target.Exists()) return;
        _yaw = HeadingOf(Target!);
        _lastTarget = Target!.Position;
        Place(Target!);
    }

    protected override void AfterEveryFrame()
    {
        if (!Target.Exists()) return;
        var target = Target!;
        float dt = Clock.DeltaTime;
        var moved = target.Position - _lastTarget;
        _lastTarget = target.Position;
        var walked = new Vector2(moved.X, moved.Z);
        if (dt > 0f && walked.LengthSquared() > 1e-8f)
        {
            // The share of the walk that goes away from the camera: 1 straight ahead, 0 across or back.
            float r = _yaw * Rotations.DegToRad;
            float away = Vector2.Dot(Vector2.Normalize(walked), new Vector2(MathF.Sin(r), MathF.Cos(r)));
            float k = 1f - MathF.Exp(-TurnSmoothing * MathF.Max(0f, away) * dt);
            _yaw += Rotations.DeltaAngle(_yaw, HeadingOf(target)) * k;
        }
        Place(target);
    }

    private void Place(SceneObject target)
    {
        float r = _yaw * Rotations.DegToRad;
        var behind = new Vector3(-MathF.Sin(r), 0f, -MathF.Cos(r)) * Distance;
        var focus = target.Position + new Vector3(0f, LookHeight, 0f);
        var eye = target.Position + behind + new Vector3(0f, Height, 0f);
        Owner.Position = ClearOfVehicles(focus, eye);
        Owner.LookAt(focus);
    }

    /// <summary>The camera's place moved in towards the focus until no vehicle part is in the way.</summary>
    private Vector3 ClearOfVehicles(Vector3 focus, Vector3 eye)
    {
        var pool = ObjectsPool.SharedInstance;
        if (!pool.Exists()) return eye;
        var vehicles = pool!.PooledObjects;
        float length = Vector3.Distance(focus, eye);
        if (length < 1e-4f) return eye;
        float first = 1f;
        for (int i = 0; i < vehicles.Count; i++)
        {
            var vehicle = vehicles[i];
            if (!vehicle.Exists() || !vehicle.ActiveInHierarchy) continue;
            // Far from the line of sight (a vehicle is less than 50 m long): not in the way.
            if (Vector3.DistanceSquared(vehicle.Position, focus) > (length + 50f) * (length + 50f)) continue;
            first = MathF.Min(first, PartsOf(i, vehicle).FirstContact(focus, eye, Clearance));
        }
        if (first >= 1f) return eye;
        // Never nearer than a hand's breadth, so it still has a way to look.
        return Vector3.Lerp(focus, eye, MathF.Max(first, MathF.Min(1f, 0.2f / length)));
    }

    private DrawnParts PartsOf(int slot, SceneObject vehicle)
    {
        while (_vehicles.Count <= slot) _vehicles.Add(new DrawnParts());
        var parts = _vehicles[slot];
        if (!ReferenceEquals(parts.Root, vehicle)) parts.Collect(vehicle);
        return parts;
    }

    private static float HeadingOf(SceneObject target)
    {
        var f = target.Forward;
        return MathF.Atan2(f.X, f.Z) * Rotations.RadToDeg;
    }
}
