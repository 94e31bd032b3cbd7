using System.Numerics;
using Engine;
using Engine.Mathematics;

namespace Game.Gameplay;

/// <summary>
/// Swings the intro camera along an arc around a point of interest while it is shown, looking at
/// that point: from <see cref="StartAngle"/> to <see cref="EndAngle"/> (degrees of yaw about the
/// point) over <see cref="Seconds"/> of game time, then it holds still.
///
/// Hooks: enabled - back to the start of the arc; every frame - moves along it.
/// </summary>
public sealed class CutSceneFlyover : Component
{
    public Vector3 LookAt;
    public float Radius = 90f;
    public float StartHeight = 60f;
    public float EndHeight = 28f;
    public float StartAngle = -60f;
    public float EndAngle = 10f;
    public float Seconds = 3f;

    private float _elapsed;

    protected override void OnEnabled()
    {
        _elapsed = 0f;
        Place(0f);
    }

    protected override void EveryFrame()
    {
        if (_elapsed >= Seconds) return;
        _elapsed += Clock.DeltaTime;
        Place(Seconds <= 0f ? 1f : Math.Clamp(_elapsed / Seconds, 0f, 1f));
    }

    private void Place(float t)
    {
        float ease = t * t * (3f - 2f * t);
        float angle = (StartAngle + (EndAngle - StartAngle) * ease) * Rotations.DegToRad;
        float height = StartHeight + (EndHeight - StartHeight) * ease;
        Owner.Position = LookAt + new Vector3(MathF.Sin(angle) * Radius, height, -MathF.Cos(angle) * Radius);
        Owner.LookAt(LookAt);
    }
}
