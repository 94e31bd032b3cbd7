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

    /// <summary>Nearer the character than this, the camera looks for a clearer side.</summary>
    private const float CloseUp = 2.5f;

    // The sides tried, nearest the wanted one first.
    private static readonly float[] SwingSteps = [0f, 45f, -45f, 90f, -90f, 135f, -135f, 180f];

    private float _yaw;
    private float _swungTo;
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
        var focus = target.Position + new Vector3(0f, LookHeight, 0f);
        var place = ClearOfVehicles(focus, EyeAt(target, _yaw));
        if (Vector3.Distance(place, focus) < CloseUp)
        {
            // A vehicle right behind the character: look from the side with the clearest view instead.
            float best = Vector3.Distance(place, focus);
            for (int k = 1; k < SwingSteps.Length; k++)
            {
                float yaw = _yaw + SwingSteps[k];
                var other = ClearOfVehicles(focus, EyeAt(target, yaw));
                float d = Vector3.Distance(other, focus);
                if (d <= best + 0.5f) continue;
                best = d;
                place = other;
                _swungTo = yaw;
            }
            if (best >= CloseUp) _yaw = _swungTo;
            // Closed in on every side (the character still in a cab): the view from outside it.
            else place = OutsideAlong(focus, EyeAt(target, _yaw));
        }
        Owner.Position = place;
        Owner.LookAt(focus);
    }

    private Vector3 EyeAt(SceneObject target, float yaw)
    {
        float r = yaw * Rotations.DegToRad;
        var behind = new Vector3(-MathF.Sin(r), 0f, -MathF.Cos(r)) * Distance;
        return target.Position + behind + new Vector3(0f, Height, 0f);
    }

    /// <summary>
    /// The camera's place kept out of the parked vehicles. With the character in the open, the
    /// camera moves in towards it until no vehicle part is in the way. With the character in or
    /// under a vehicle (climbing out of a cab, standing under a wing), nothing between them can
    /// be cleared: the camera keeps its place, or goes on out along the same line until it has
    /// left the part it would stand in.
    /// </summary>
    private Vector3 ClearOfVehicles(Vector3 focus, Vector3 eye)
    {
        var pool = ObjectsPool.SharedInstance;
        if (!pool.Exists()) return eye;
        var vehicles = pool!.PooledObjects;
        float length = Vector3.Distance(focus, eye);
        if (length < 1e-4f) return eye;
        if (!AnyHolds(vehicles, focus, focus, length, 0f))
        {
            float first = 1f;
            for (int i = 0; i < vehicles.Count; i++)
                if (Near(vehicles[i], focus, length)) first = MathF.Min(first, PartsOf(i, vehicles[i]).FirstContact(focus, eye, Clearance, Target));
            // Never nearer than a hand's breadth, so it still has a way to look.
            return first >= 1f ? eye : Vector3.Lerp(focus, eye, MathF.Max(first, MathF.Min(1f, 0.2f / length)));
        }
        return OutsideAlong(focus, eye);
    }

    /// <summary>The wanted place, or if a vehicle part holds it, the first place farther out along the same line that none does.</summary>
    private Vector3 OutsideAlong(Vector3 focus, Vector3 eye)
    {
        var pool = ObjectsPool.SharedInstance;
        if (!pool.Exists()) return eye;
        float length = Vector3.Distance(focus, eye);
        for (int step = 0; step <= 12; step++)
        {
            var place = Vector3.Lerp(focus, eye, 1f + step * 0.25f);
            if (!AnyHolds(pool!.PooledObjects, place, focus, length * 4f, Clearance)) return place;
        }
        return eye;
    }

    private bool AnyHolds(List<SceneObject> vehicles, Vector3 point, Vector3 focus, float reach, float margin)
    {
        for (int i = 0; i < vehicles.Count; i++)
            if (Near(vehicles[i], focus, reach) && PartsOf(i, vehicles[i]).Holds(point, margin, Target)) return true;
        return false;
    }

    // Shown and near enough the line of sight to matter (no vehicle is 50 m long).
    private static bool Near(SceneObject vehicle, Vector3 focus, float reach) =>
        vehicle.Exists() && vehicle.ActiveInHierarchy && Vector3.DistanceSquared(vehicle.Position, focus) < (reach + 50f) * (reach + 50f);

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
