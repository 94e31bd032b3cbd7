using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Input;
using Engine.Physics;

namespace TestKit;

/// <summary>A point to drive to at <paramref name="Speed"/> (m/s), how near counts as there, and whether to stop there.</summary>
public readonly record struct Waypoint(Vector3 At, float Speed, float Radius = 3f, bool Stop = false);

/// <summary>
/// A test driver that steers a vehicle at targets with the player's own controls: the arrow keys,
/// which the game reads as its "Horizontal" (steering) and "Vertical" (gas and brake) axes, and
/// space for the handbrake. Keys are either down or up, so a part steer or part throttle is given
/// by holding the key on some frames and not on others, in proportion. The vehicle is never moved
/// by the driver itself: it goes where its controller takes it.
/// </summary>
public sealed class Autopilot
{
    /// <summary>Degrees off the heading at which the steering is held fully over.</summary>
    public const float FullLockDegrees = 20f;

    /// <summary>Deceleration planned for when slowing down for the next point, m/s².</summary>
    public const float PlannedBraking = 3.5f;

    private readonly HeadlessHost _host;
    private readonly Func<SceneObject?> _vehicle;
    private float _steerDebt, _throttleDebt;

    /// <param name="vehicle">The vehicle to drive (asked every frame; the player's vehicle may change).</param>
    public Autopilot(HeadlessHost host, Func<SceneObject?> vehicle)
    {
        _host = host;
        _vehicle = vehicle;
    }

    /// <summary>While this holds (traffic across the way, say), the driver brakes instead of going on.</summary>
    public Func<bool>? HoldBack { get; set; }

    /// <summary>Drives through the points in turn, slowing in time for a slower point ahead; fails the test, saying where the vehicle got to, when one is not reached in time.</summary>
    public void DriveAlong(IEnumerable<Waypoint> route, double maxSecondsEach = 60)
    {
        var points = route.ToArray();
        for (int i = 0; i < points.Length; i++)
        {
            var p = points[i];
            float arrive = p.Stop ? 0f : i + 1 < points.Length ? MathF.Min(p.Speed, points[i + 1].Speed) : p.Speed;
            DriveTo(p, arrive, maxSecondsEach);
        }
    }

    /// <summary>Drives to one point (and, when it is a stop, waits until the vehicle stands still there).</summary>
    public void DriveTo(Waypoint point, double maxSeconds = 60) => DriveTo(point, point.Stop ? 0f : point.Speed, maxSeconds);

    /// <summary>Drives at <paramref name="aim"/> at <paramref name="speed"/> until <paramref name="done"/> holds; the keys are let go after.</summary>
    public void DriveUntil(Func<bool> done, Vector3 aim, float speed, string what, double maxSeconds = 60) =>
        DriveUntil(done, () => aim, speed, what, maxSeconds);

    /// <summary>As above, aiming each frame at the point <paramref name="aim"/> gives (a point that runs ahead along a lane, say).</summary>
    public void DriveUntil(Func<bool> done, Func<Vector3> aim, float speed, string what, double maxSeconds = 60)
    {
        int frames = _host.FramesFor(maxSeconds);
        try
        {
            for (int frame = 0; !done(); frame++)
            {
                if (frame >= frames) throw Lost($"{what} while driving at {aim()}", maxSeconds);
                Steer(aim(), speed);
                _host.Step();
            }
        }
        finally
        {
            LetGo();
        }
    }

    /// <summary>Brakes (and then holds the handbrake) until the vehicle stands still.</summary>
    public void Stop(double maxSeconds = 15)
    {
        int frames = _host.FramesFor(maxSeconds);
        try
        {
            for (int frame = 0; Speed() > 0.3f; frame++)
            {
                if (frame >= frames) throw Lost("standing still", maxSeconds);
                Keys(steer: 0f, throttle: Math.Clamp(-ForwardSpeed() * 0.5f, -1f, 1f), handbrake: Speed() < 3f);
                _host.Step();
            }
        }
        finally
        {
            LetGo();
        }
    }

    /// <summary>Lets every key go.</summary>
    public void LetGo()
    {
        foreach (var k in new[] { Key.Left, Key.Right, Key.Up, Key.Down, Key.Space }) _host.Input.Release(k);
        _steerDebt = _throttleDebt = 0f;
    }

    private void DriveTo(Waypoint point, float arrive, double maxSeconds)
    {
        int frames = _host.FramesFor(maxSeconds);
        try
        {
            for (int frame = 0; ; frame++)
            {
                var car = Car();
                var to = Flat(point.At - car.Position);
                float distance = to.Length();
                bool passed = Vector3.Dot(to, Flat(car.Forward)) < 0f && distance < point.Radius * 3f;
                if (distance <= point.Radius || passed)
                {
                    if (point.Stop) Stop(Math.Max(1, (frames - frame) * _host.FrameSeconds));
                    return;
                }
                if (frame >= frames) throw Lost($"{point.At} (within {point.Radius} m)", maxSeconds);

                // No faster than lets it brake gently to the speed it should arrive at.
                float allowed = MathF.Sqrt(arrive * arrive + 2f * PlannedBraking * MathF.Max(0f, distance - point.Radius));
                Steer(point.At, MathF.Min(point.Speed, MathF.Max(allowed, 1.5f)));
                _host.Step();
            }
        }
        finally
        {
            if (point.Stop) LetGo();
        }
    }

    private void Steer(Vector3 target, float speed)
    {
        var car = Car();
        var to = Flat(target - car.Position);
        var forward = Flat(car.Forward);
        var right = Flat(car.Right);
        float angle = MathF.Atan2(Vector3.Dot(to, right), Vector3.Dot(to, forward)) * 180f / MathF.PI;
        float steer = Math.Clamp(angle / FullLockDegrees, -1f, 1f);
        float v = ForwardSpeed();
        float throttle;
        if (HoldBack?.Invoke() == true) throttle = v > 0.5f ? -1f : 0f;
        else throttle = Math.Clamp((speed - v) * 0.6f, -1f, 1f);
        Keys(steer, throttle, handbrake: false);
    }

    /// <summary>Holds the keys for this frame: part values come out as keys held on a matching share of frames.</summary>
    private void Keys(float steer, float throttle, bool handbrake)
    {
        Pulse(ref _steerDebt, steer, Key.Right, Key.Left);
        Pulse(ref _throttleDebt, throttle, Key.Up, Key.Down);
        if (handbrake) _host.Input.Hold(Key.Space);
        else _host.Input.Release(Key.Space);
    }

    private void Pulse(ref float debt, float value, Key plus, Key minus)
    {
        debt += value;
        bool up = debt >= 0.5f, down = debt <= -0.5f;
        if (up) debt -= 1f;
        if (down) debt += 1f;
        if (up) _host.Input.Hold(plus); else _host.Input.Release(plus);
        if (down) _host.Input.Hold(minus); else _host.Input.Release(minus);
    }

    private SceneObject Car() => _vehicle() is { IsDestroyed: false } car ? car : throw new InvalidOperationException("There is no vehicle to drive.");

    private Vector3 Velocity() => Car().GetComponent<RigidBody>()?.Velocity ?? Vector3.Zero;

    private float Speed() => Flat(Velocity()).Length();

    private float ForwardSpeed() => Vector3.Dot(Velocity(), Car().Forward);

    private InvalidOperationException Lost(string goal, double seconds)
    {
        var car = _vehicle();
        return new InvalidOperationException(
            $"The autopilot did not reach {goal} in {seconds} s of frames: '{car?.Name}' is at {car?.Position}, heading {car?.Forward}, at {Speed():0.0} m/s.");
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
