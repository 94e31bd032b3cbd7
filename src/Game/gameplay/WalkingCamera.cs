using System.Numerics;
using Engine;
using Engine.Mathematics;

namespace Game.Gameplay;

/// <summary>
/// The walking character's camera: it stays behind and above the character, swinging round
/// after the character's heading with a little lag, and looks at the character's shoulders.
///
/// Hooks: enabled - jumps straight behind the target; after every frame - follows it.
/// </summary>
public sealed class WalkingCamera : Component
{
    public SceneObject? Target;
    public float Distance = 6f;
    public float Height = 2.6f;
    public float LookHeight = 1.5f;

    /// <summary>How quickly the view swings round after the character (per second; larger is stiffer).</summary>
    public float TurnSmoothing = 4f;

    private float _yaw;

    protected override void OnEnabled()
    {
        if (!Target.Exists()) return;
        _yaw = HeadingOf(Target!);
        Place(Target!);
    }

    protected override void AfterEveryFrame()
    {
        if (!Target.Exists()) return;
        float wanted = HeadingOf(Target!);
        float k = 1f - MathF.Exp(-TurnSmoothing * Clock.DeltaTime);
        _yaw += Rotations.DeltaAngle(_yaw, wanted) * k;
        Place(Target!);
    }

    private void Place(SceneObject target)
    {
        float r = _yaw * Rotations.DegToRad;
        var behind = new Vector3(-MathF.Sin(r), 0f, -MathF.Cos(r)) * Distance;
        var focus = target.Position + new Vector3(0f, LookHeight, 0f);
        Owner.Position = target.Position + behind + new Vector3(0f, Height, 0f);
        Owner.LookAt(focus);
    }

    private static float HeadingOf(SceneObject target)
    {
        var f = target.Forward;
        return MathF.Atan2(f.X, f.Z) * Rotations.RadToDeg;
    }
}
