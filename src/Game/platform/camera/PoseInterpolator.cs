using System.Numerics;
using Engine;

namespace Game.Platform.Camera;

/// <summary>
/// The pose of an object moved by physics, as it stands between two physics steps. It keeps the
/// pose from before the last step and blends towards the current one by the share of a step that
/// the frame has run past it, so a follower moves smoothly at any frame rate. The result lags the
/// physics by at most one step. A jump (a teleport) is taken at once.
///
/// It can also place a drawn child (<see cref="AttachVisual"/>) at that pose every frame, so the
/// body is drawn where its followers see it; the child must hold no colliders.
/// </summary>
public sealed class PoseInterpolator
{
    private Vector3 _previousPosition;
    private Quaternion _previousRotation = Quaternion.Identity;
    private long _stepSeen = -1;
    private long _stepsAtSample = -1;
    private double _accumulated;
    private double _timeAtSample;
    private bool _hasPrevious;

    /// <summary>Beyond this many metres in one step the object is taken to have been placed, not moved.</summary>
    public float TeleportDistance { get; set; } = 8f;

    private SceneObject? _visual;
    private Vector3 _visualPosition;
    private Quaternion _visualRotation = Quaternion.Identity;

    /// <summary>Draws this direct child of the followed object at the smoothed pose from now on (null: none).</summary>
    public void AttachVisual(SceneObject? visual)
    {
        _visual = visual;
        if (visual == null) return;
        _visualPosition = visual.LocalPosition;
        _visualRotation = visual.LocalRotation;
    }

    /// <summary>Puts the attached child where it would be on the followed object at the smoothed pose.</summary>
    public void PlaceVisual(SceneObject target, GameClock clock)
    {
        if (!_visual.Exists()) return;
        Sample(target, clock, out var position, out var rotation);
        _visual!.Position = position + Vector3.Transform(_visualPosition * target.LossyScale, rotation);
        _visual.Rotation = rotation * _visualRotation;
    }

    public void Reset()
    {
        _hasPrevious = false;
        _stepsAtSample = -1;
        _accumulated = 0;
    }

    /// <summary>Call just before each physics step.</summary>
    public void BeforeStep(SceneObject target, long stepCount)
    {
        if (stepCount == _stepSeen) return;
        _stepSeen = stepCount;
        _previousPosition = target.Position;
        _previousRotation = target.Rotation;
        _hasPrevious = true;
    }

    /// <summary>The interpolated pose for this frame (asking twice in a frame gives the same answer).</summary>
    public void Sample(SceneObject target, GameClock clock, out Vector3 position, out Quaternion rotation)
    {
        var current = target.Position;
        var currentRotation = target.Rotation;
        float step = clock.FixedDeltaTime;
        long steps = clock.PhysicsStepCount;
        double time = clock.Time;
        if (_stepsAtSample < 0) _accumulated = 0;
        else if (steps != _stepsAtSample || time != _timeAtSample)
        {
            // The engine's own step accumulator, rebuilt from the game time and the steps run.
            _accumulated += (time - _timeAtSample) - (steps - _stepsAtSample) * (double)step;
            _accumulated = Math.Clamp(_accumulated, 0, step);
        }
        _stepsAtSample = steps;
        _timeAtSample = time;

        if (!_hasPrevious || step <= 0f || Vector3.DistanceSquared(_previousPosition, current) > TeleportDistance * TeleportDistance)
        {
            position = current;
            rotation = currentRotation;
            return;
        }
        float t = (float)(_accumulated / step);
        position = Vector3.Lerp(_previousPosition, current, t);
        rotation = Quaternion.Slerp(_previousRotation, currentRotation, t);
    }
}
