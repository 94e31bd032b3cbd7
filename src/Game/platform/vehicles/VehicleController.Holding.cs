using System.Numerics;
using Engine;
using Engine.Physics;

namespace Game.Platform.Vehicles;

// Standing still: a wheel whose brake holds (parked, the handbrake, or no pedal pressed with the
// engine running) and that has all but stopped sticks to the spot where it stands, like a tyre on
// its static grip. It pulls back to that spot, so a steady push (a slope, the body's own lean)
// cannot walk it away step by step; a push beyond the tyre's grip or the brake makes it slide.
public sealed partial class VehicleController
{
    /// <summary>Below this speed over the ground (m/s) a held wheel sticks where it stands.</summary>
    public float HoldSpeed = 0.25f;

    /// <summary>Share of a stuck wheel's slide taken away each physics step.</summary>
    private const float HoldDamping = 0.5f;

    /// <summary>Share of the distance from its spot a stuck wheel is pulled back each physics step.</summary>
    private const float HoldPull = 0.2f;

    /// <summary>A stuck wheel found farther than this from its spot (the vehicle was moved) takes a new spot, metres.</summary>
    private const float HoldSlack = 0.25f;

    private bool[] _stuck = [];
    private Vector3[] _stuckAt = [];          // in the ground's frame when it stands on a body, else in the world
    private SceneObject?[] _stuckOn = [];

    /// <summary>Whether this wheel's brake holds it now.</summary>
    private bool BrakeHolds(VehicleWheel wheel, bool parked) =>
        parked || (_handbrake && wheel.Handbrake) || (EngineRunning && MathF.Abs(_throttle) < 0.01f);

    /// <summary>
    /// Holds wheel <paramref name="i"/> on its spot when it is (nearly) still, with at most
    /// <paramref name="limit"/> newtons. Returns false when the wheel moves too fast to stick, and
    /// the tyre works as when rolling.
    /// </summary>
    private bool HoldWheel(int i, RigidBody body, in RaycastHit hit, Vector3 velocity, Vector3 mount, float wheelMass, float limit, float dt)
    {
        var normal = hit.Normal;
        var slide = velocity - normal * Vector3.Dot(velocity, normal);
        var ground = hit.Body is { } b && !b.IsDestroyed ? b.Owner : null;
        if (!_stuck[i] || !ReferenceEquals(ground, _stuckOn[i]))
        {
            if (slide.LengthSquared() > HoldSpeed * HoldSpeed) { _stuck[i] = false; return false; }
            StickAt(i, hit.Point, ground);
        }
        var spot = _stuckOn[i] is { } on ? on.TransformPoint(_stuckAt[i]) : _stuckAt[i];
        var offset = hit.Point - spot;
        offset -= normal * Vector3.Dot(offset, normal);
        if (offset.LengthSquared() > HoldSlack * HoldSlack)
        {
            StickAt(i, hit.Point, ground);
            offset = Vector3.Zero;
        }
        // Take away a share of the wheel's slide and pull it a share of the way back to its spot.
        // Shares, not all of it: the wheels act together on one body, and a whole-step stop at
        // each of them would overshoot the body's turning and set it rocking.
        var force = -(slide * HoldDamping + offset * (HoldPull / dt)) * (wheelMass / dt);
        float size = force.Length();
        if (size > limit)
        {
            force *= limit / size; // the push beats the grip or the brake: it slides
            _stuck[i] = false;
        }
        body.AddForceAtPosition(force, mount);
        return true;
    }

    private void StickAt(int i, Vector3 point, SceneObject? ground)
    {
        _stuck[i] = true;
        _stuckOn[i] = ground;
        _stuckAt[i] = ground != null ? ground.InverseTransformPoint(point) : point;
    }

    private void ReleaseHolds()
    {
        if (_stuck.Length != _wheels.Length)
        {
            _stuck = new bool[_wheels.Length];
            _stuckAt = new Vector3[_wheels.Length];
            _stuckOn = new SceneObject?[_wheels.Length];
        }
        Array.Clear(_stuck);
        Array.Clear(_stuckOn);
    }
}
