using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Input;
using Engine.Mathematics;

namespace TestKit;

/// <summary>The keys an autopilot holds, as the player would: the arrows feed "Horizontal" and "Vertical", the rest are the vehicle's own.</summary>
public sealed record PilotKeys
{
    public Key Left { get; init; } = Key.Left;
    public Key Right { get; init; } = Key.Right;

    /// <summary>The "Vertical" axis' plus key: forward for a helicopter, nose down for an aircraft.</summary>
    public Key Forward { get; init; } = Key.Up;

    /// <summary>The "Vertical" axis' minus key: nose up for an aircraft.</summary>
    public Key Back { get; init; } = Key.Down;

    public Key ThrottleUp { get; init; } = Key.None;
    public Key ThrottleDown { get; init; } = Key.None;
}

/// <summary>
/// Flies the game's helicopters and aircraft to targets the way a player does: each frame it looks
/// at where the vehicle is and where it points, and holds or lets go of keys. It knows nothing of
/// the vehicles' code, only their objects' poses, so what it steers is the real control path.
/// Every method lets the keys go when it returns. (On the ground, cars are driven by <see cref="Autopilot"/>.)
/// </summary>
public sealed class FlightAutopilot
{
    private readonly HeadlessHost _host;
    private readonly PilotKeys _keys;
    private Vector3 _lastPosition;
    private bool _hasLast;

    public FlightAutopilot(HeadlessHost host, PilotKeys? keys = null)
    {
        _host = host;
        _keys = keys ?? new PilotKeys();
    }

    /// <summary>
    /// Steers a helicopter (which climbs by itself) over <paramref name="target"/>: it turns with
    /// left and right towards it and pushes forward once it faces it. Returns when
    /// <paramref name="done"/> holds, or fails the test after <paramref name="maxSeconds"/>.
    /// </summary>
    public void FlyHelicopterTowards(Func<SceneObject> helicopter, Vector3 target, Func<bool> done, string what, double maxSeconds = 120)
    {
        try
        {
            _host.StepUntilTrue(() =>
            {
                if (done()) return true;
                var heli = helicopter();
                float error = HeadingError(heli, target);
                float distance = Flat(target - heli.Position).Length();
                Hold(_keys.Right, error > 4f);
                Hold(_keys.Left, error < -4f);
                Hold(_keys.Forward, MathF.Abs(error) < 35f && distance > 1f);
                return false;
            }, what, maxSeconds);
        }
        finally
        {
            LetGo();
        }
    }

    /// <summary>
    /// Taxis an aircraft along the ground towards <paramref name="target"/> at about
    /// <paramref name="speed"/> m/s: the throttle keys keep the speed, left and right steer its
    /// nose wheel. Returns when <paramref name="done"/> holds; fails the test after <paramref name="maxSeconds"/>.
    /// </summary>
    public void TaxiTo(Func<SceneObject> aircraft, Vector3 target, float speed, Func<bool> done, string what, double maxSeconds = 120)
    {
        _hasLast = false;
        try
        {
            _host.StepUntilTrue(() =>
            {
                if (done()) return true;
                var plane = aircraft();
                float v = Speed(plane);
                float error = HeadingError(plane, target);
                Hold(_keys.Right, error > 2f);
                Hold(_keys.Left, error < -2f);
                Hold(_keys.ThrottleUp, v < speed);
                Hold(_keys.ThrottleDown, v > speed + 1f);
                return false;
            }, what, maxSeconds);
        }
        finally
        {
            LetGo();
        }
    }

    /// <summary>
    /// Flies an aircraft to <paramref name="target"/>: full throttle, the nose lifted off the runway
    /// from <paramref name="rotateSpeed"/> m/s on, then banked towards the target and pitched to
    /// climb or sink at most 12 degrees towards its height, never lower than <paramref name="floor"/>
    /// metres over the runway it left from (over the sea it may go lower with a floor of 0). Returns
    /// when <paramref name="done"/> holds; fails the test after <paramref name="maxSeconds"/>.
    /// </summary>
    public void FlyAircraftTo(Func<SceneObject> aircraft, Vector3 target, float rotateSpeed, Func<bool> done, string what,
        float floor = 15f, double maxSeconds = 180)
    {
        _hasLast = false;
        bool airborne = false;
        float groundY = float.NaN;
        try
        {
            _host.StepUntilTrue(() =>
            {
                if (done()) return true;
                var plane = aircraft();
                var velocity = Velocity(plane);
                if (float.IsNaN(groundY)) groundY = plane.Position.Y;
                Hold(_keys.ThrottleUp, true);

                float speed = velocity.Length();
                var e = Rotations.ToEuler(plane.Rotation);
                float bankRight = -Rotations.DeltaAngle(0f, e.Z);
                float pathUp = speed > 1f ? MathF.Asin(Math.Clamp(velocity.Y / speed, -1f, 1f)) * 180f / MathF.PI : 0f;
                if (!airborne) airborne = plane.Position.Y > groundY + 4f;

                if (!airborne)
                {
                    // Rolling: straight along the runway, the nose up once there is flying speed.
                    Hold(_keys.Left, false);
                    Hold(_keys.Right, false);
                    Hold(_keys.Forward, false);
                    Hold(_keys.Back, speed >= rotateSpeed);
                    return false;
                }

                float heading = HeadingError(plane, target);
                float wantedBank = Math.Clamp(heading * 3f, -45f, 45f);
                Hold(_keys.Right, bankRight < wantedBank - 3f);
                Hold(_keys.Left, bankRight > wantedBank + 3f);

                float climb = Math.Clamp((target.Y - plane.Position.Y) * 0.4f, -12f, 12f);
                // Keep clear of the ground whatever the target's height.
                if (plane.Position.Y < groundY + floor) climb = MathF.Max(climb, 8f);
                Hold(_keys.Back, pathUp < climb - 1.5f);
                Hold(_keys.Forward, pathUp > climb + 1.5f);
                return false;
            }, what, maxSeconds);
        }
        finally
        {
            LetGo();
        }
    }

    /// <summary>Lets every key go.</summary>
    public void LetGo()
    {
        foreach (var k in new[] { _keys.Left, _keys.Right, _keys.Forward, _keys.Back, _keys.ThrottleUp, _keys.ThrottleDown })
            if (k != Key.None) _host.Input.Release(k);
    }

    /// <summary>Signed angle in degrees from where the object points (along the ground) to the target; positive to the right.</summary>
    public static float HeadingError(SceneObject o, Vector3 target)
    {
        var to = Flat(target - o.Position);
        var forward = Flat(o.Forward);
        if (to.LengthSquared() < 1e-6f || forward.LengthSquared() < 1e-6f) return 0f;
        float wanted = MathF.Atan2(to.X, to.Z) * 180f / MathF.PI;
        float facing = MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
        return Rotations.DeltaAngle(facing, wanted);
    }

    private static Vector3 Flat(Vector3 v) => v with { Y = 0f };

    private float Speed(SceneObject o) => Velocity(o).Length();

    /// <summary>The object's velocity, from its movement since the last frame this autopilot looked.</summary>
    private Vector3 Velocity(SceneObject o)
    {
        var p = o.Position;
        var v = _hasLast ? (p - _lastPosition) / _host.FrameSeconds : Vector3.Zero;
        _lastPosition = p;
        _hasLast = true;
        return v;
    }

    private void Hold(Key key, bool down)
    {
        if (key == Key.None) return;
        if (down) _host.Input.Hold(key);
        else _host.Input.Release(key);
    }
}
