using System.Numerics;
using Engine;
using Engine.Mathematics;

namespace Game.Gameplay;

/// <summary>
/// Spins a rotor about one of its local axes at the speed its helicopter sets from the engine
/// force. Hooks: started - keeps the rotor's own angles; every frame - turns it on.
/// </summary>
public sealed class HeliRotorController : Component
{
    public enum Axis { X = 0, Y = 1, Z = 2 }

    public const float MaxSpeed = 3000f;

    /// <summary>Turn the other way.</summary>
    public bool InverceRotate;

    /// <summary>The local axis to spin about.</summary>
    public Axis RotateAxis = Axis.X;

    [Copied] private float _rotarSpeed;
    private float rotateDegree;

    /// <summary>The rotor's local angles when it started.</summary>
    public Vector3 OriginalRotate;

    /// <summary>Degrees per second, kept within 0..3000.</summary>
    public float RotarSpeed
    {
        get => _rotarSpeed;
        set => _rotarSpeed = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, MaxSpeed);
    }

    /// <summary>The current angle in degrees, within (-360, 360).</summary>
    public float RotateDegree => rotateDegree;

    protected override void OnStarted() => OriginalRotate = Rotations.ToEuler(Owner.LocalRotation);

    protected override void EveryFrame() => Spin(Clock.DeltaTime);

    /// <summary>Turns the rotor on by its speed over <paramref name="seconds"/>.</summary>
    public void Spin(float seconds)
    {
        float step = RotarSpeed * seconds;
        if (InverceRotate) step = -step;
        rotateDegree = (rotateDegree + step) % 360f;
        var e = OriginalRotate;
        e = RotateAxis switch
        {
            Axis.X => e with { X = rotateDegree },
            Axis.Y => e with { Y = rotateDegree },
            _ => e with { Z = rotateDegree },
        };
        Owner.LocalRotation = Rotations.FromEuler(e);
    }
}
