using System.Numerics;
using Engine;
using Engine.Mathematics;

namespace Game.Platform.Paths;

/// <summary>
/// Walks its object along a <see cref="WaypointPath"/> at a steady speed, turning to face the way
/// it goes. At the end it stops, or with <see cref="Loop"/> walks back to the first point and goes
/// round again.
///
/// Hooks: when enabled, the first time only and with <see cref="StartOnFirstEnable"/> set, it
/// resets to the start of its path and starts moving (if it has no path yet, it starts as soon as
/// it is given one); every frame it moves.
///
/// <see cref="StartMoving()"/> also switches the follower on: a passenger whose follower was
/// switched off while waiting walks off when told to move, rather than standing still.
/// </summary>
public sealed class PathFollower : Component
{
    public WaypointPath? Path;

    /// <summary>Metres per second.</summary>
    public float Speed = 1.6f;

    /// <summary>Go round again after the last point instead of stopping there.</summary>
    public bool Loop;

    /// <summary>Reset and start moving by itself the first time it is switched on.</summary>
    public bool StartOnFirstEnable;

    /// <summary>Turn the object to face along the path (about the vertical only).</summary>
    public bool FaceMovement = true;

    /// <summary>Degrees per second when turning to face the way ahead.</summary>
    public float TurnSpeed = 540f;

    private int _next;
    private bool _moving;
    private bool _arrived;
    private bool _firstEnableSeen;
    private bool _autoStartPending;

    /// <summary>True while it walks its path.</summary>
    public bool IsMoving => _moving;

    /// <summary>True once it stopped at the last point (never with <see cref="Loop"/>).</summary>
    public bool HasArrived => _arrived;

    /// <summary>The index of the point it walks towards.</summary>
    public int NextPoint => _next;

    /// <summary>Raised once each time the follower stops at the end of its path.</summary>
    public event Action<PathFollower>? Arrived;

    /// <summary>Gives the follower a path; it heads for that path's first point.</summary>
    public void SetPath(WaypointPath? path)
    {
        Path = path;
        _next = 0;
        _arrived = false;
        if (_autoStartPending && HasPoints && IsActiveAndEnabled)
        {
            _autoStartPending = false;
            ResetToStart();
            StartMoving();
        }
    }

    /// <summary>Puts the object on the first point of its path, facing the second, not moving.</summary>
    public void ResetToStart()
    {
        _moving = false;
        _arrived = false;
        _next = 0;
        if (!HasPoints)
        {
            Owner.Runtime?.Log.Warning($"{this}: there is no path to reset to.");
            return;
        }
        var path = Path!;
        Owner.Position = path.GetPoint(0);
        _next = path.Count > 1 ? 1 : 0;
        if (FaceMovement && path.Count > 1) Face(path.GetPoint(1) - path.GetPoint(0), float.PositiveInfinity);
    }

    /// <summary>Starts (or goes on) moving along the path at <see cref="Speed"/>, switching the follower on.</summary>
    public void StartMoving()
    {
        Enabled = true;
        _autoStartPending = false;
        _arrived = false;
        _moving = true;
        if (!HasPoints) Owner.Runtime?.Log.Warning($"{this}: told to move but it has no path.");
    }

    public void StartMoving(float speed)
    {
        Speed = speed;
        StartMoving();
    }

    public void StopMoving() => _moving = false;

    protected override void OnEnabled()
    {
        if (_firstEnableSeen) return;
        _firstEnableSeen = true;
        if (!StartOnFirstEnable) return;
        if (!HasPoints)
        {
            _autoStartPending = true;
            return;
        }
        ResetToStart();
        StartMoving();
    }

    protected override void EveryFrame()
    {
        if (!_moving || !HasPoints) return;
        Advance(Speed * Clock.DeltaTime);
    }

    private bool HasPoints => Path.Exists() && Path!.Count > 0;

    private void Advance(float distance)
    {
        var path = Path!;
        var position = Owner.Position;
        Vector3 heading = Vector3.Zero;
        // Several points may be passed in one frame at high speed; the guard bounds a path of coincident points.
        for (int guard = 0; guard <= path.Count && distance > 0f; guard++)
        {
            if (_next >= path.Count) _next = 0;
            var target = path.GetPoint(_next);
            var to = target - position;
            float gap = to.Length();
            if (gap > 1e-6f) heading = to;
            if (gap > distance)
            {
                position += to * (distance / gap);
                distance = 0f;
                break;
            }
            position = target;
            distance -= gap;
            if (_next == path.Count - 1 && !Loop)
            {
                Owner.Position = position;
                Finish();
                return;
            }
            _next = (_next + 1) % path.Count;
        }
        Owner.Position = position;
        if (FaceMovement && heading != Vector3.Zero) Face(heading, TurnSpeed * Clock.DeltaTime);
    }

    private void Finish()
    {
        _moving = false;
        _arrived = true;
        Arrived?.Invoke(this);
    }

    private void Face(Vector3 direction, float maxDegrees)
    {
        var flat = new Vector3(direction.X, 0f, direction.Z);
        if (flat.LengthSquared() < 1e-8f) return;
        var want = Rotations.LookRotation(flat, Rotations.Up);
        Owner.Rotation = float.IsPositiveInfinity(maxDegrees) ? want : Rotations.RotateTowards(Owner.Rotation, want, maxDegrees);
    }
}
