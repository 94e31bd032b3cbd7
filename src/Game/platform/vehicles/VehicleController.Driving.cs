using System.Numerics;
using Engine;
using Engine.Mathematics;
using Game.Platform.Camera;

namespace Game.Platform.Vehicles;

// Tuning, wheels, the smoothed pose and the automatic reset.
public sealed partial class VehicleController
{
    // How it drives (a car's figures until a preset is applied; see VehiclePreset for their meaning).
    /// <summary>Kilograms; given to the rigid body when the controller first finds it.</summary>
    public float Mass = VehiclePreset.Car.Mass;
    public float MaxSpeed = VehiclePreset.Car.MaxSpeed;
    public float MaxReverseSpeed = VehiclePreset.Car.MaxReverseSpeed;
    public float EngineForce = VehiclePreset.Car.EngineForce;
    public float BrakeForce = VehiclePreset.Car.BrakeForce;
    public float MaxSteerAngle = VehiclePreset.Car.MaxSteerAngle;
    public float HighSpeedSteerShare = VehiclePreset.Car.HighSpeedSteerShare;
    public float SteerSpeed = VehiclePreset.Car.SteerSpeed;
    public float SuspensionTravel = VehiclePreset.Car.SuspensionTravel;
    public float SpringRate = VehiclePreset.Car.SpringRate;
    public float Damping = VehiclePreset.Car.Damping;
    public float Grip = VehiclePreset.Car.Grip;
    public float AirDrag = VehiclePreset.Car.AirDrag;
    public float RollingResistance = VehiclePreset.Car.RollingResistance;
    public float CentreOfMassHeight = VehiclePreset.Car.CentreOfMassHeight;

    /// <summary>The layers the wheels stand on.</summary>
    public int GroundLayers = ~0;

    /// <summary>The child that holds everything drawn; it is drawn at the smoothed pose between physics steps. Optional.</summary>
    public SceneObject? Visual;

    /// <summary>Whether an overturned, nearly still vehicle is set back on its wheels by itself.</summary>
    public bool AutoReset = true;

    /// <summary>Seconds a vehicle lies overturned and still before the automatic reset rights it.</summary>
    public float ResetDelay = 2.5f;

    /// <summary>Below this speed (m/s) an overturned vehicle counts as still.</summary>
    public float ResetSpeed = 1.5f;

    private VehicleWheel[] _wheels = [];
    private Vector3[] _mounts = [];       // in the vehicle's frame, for the wheel rays
    private Vector3[] _wheelLocal = [];   // in the wheel's parent frame, for drawing
    private Quaternion[] _wheelRest = [];
    private float[] _wheelSpin = [];
    private float[] _wheelDrop = [];
    private readonly PoseInterpolator _pose = new();
    private float _steerAngle;
    private float _overturnedFor;

    /// <summary>The wheels, in the order found.</summary>
    public IReadOnlyList<VehicleWheel> Wheels => _wheels;

    /// <summary>The angle the steering wheels are turned to now, degrees (positive to the right).</summary>
    public float SteerAngle => _steerAngle;

    /// <summary>Seconds the vehicle has been lying overturned and still.</summary>
    public float OverturnedFor => _overturnedFor;

    /// <summary>Whether it lies on its side or roof.</summary>
    public bool IsOverturned => Vector3.Dot(Owner.Up, Rotations.Up) < 0.4f;

    /// <summary>
    /// The pose the vehicle is drawn at this frame: between its last two physics poses, so that
    /// followers move smoothly. Anyone can ask at any time in the frame.
    /// </summary>
    public void GetSmoothedPose(out Vector3 position, out Quaternion rotation) => _pose.Sample(Owner, Clock, out position, out rotation);

    private void FindWheels()
    {
        _wheels = Owner.GetComponentsInChildren<VehicleWheel>(includeInactive: true).ToArray();
        _mounts = new Vector3[_wheels.Length];
        _wheelLocal = new Vector3[_wheels.Length];
        _wheelRest = new Quaternion[_wheels.Length];
        _wheelSpin = new float[_wheels.Length];
        _wheelDrop = new float[_wheels.Length];
        for (int i = 0; i < _wheels.Length; i++)
        {
            _mounts[i] = Owner.InverseTransformPoint(_wheels[i].Owner.Position);
            _wheelLocal[i] = _wheels[i].Owner.LocalPosition;
            _wheelRest[i] = _wheels[i].Owner.LocalRotation;
            _wheelDrop[i] = SuspensionTravel;
        }
    }

    /// <summary>
    /// One step of the automatic reset: when the vehicle lies overturned and nearly still, it is
    /// lifted a little and set back on its wheels, facing the way it faced, at rest. Returns whether
    /// it was reset.
    /// </summary>
    public bool ResetIfOverturned()
    {
        if (!IsOverturned || CurrentSpeed() > ResetSpeed) return false;
        var forward = Owner.Forward;
        var flat = new Vector3(forward.X, 0f, forward.Z);
        if (flat.LengthSquared() < 1e-4f)
        {
            var up = Owner.Up;
            flat = new Vector3(up.X, 0f, up.Z); // nose down or up: the roof shows the way
        }
        var yaw = flat.LengthSquared() < 1e-4f ? Quaternion.Identity : Rotations.LookRotation(flat, Rotations.Up);
        Owner.Position += new Vector3(0f, 1.2f, 0f);
        Owner.Rotation = yaw;
        StopBody();
        _overturnedFor = 0f;
        _pose.Reset();
        return true;
    }

    private void UpdateAutoReset(float dt)
    {
        if (!AutoReset || dt <= 0f) return;
        if (IsOverturned && CurrentSpeed() <= ResetSpeed) _overturnedFor += dt;
        else _overturnedFor = 0f;
        if (_overturnedFor >= ResetDelay) ResetIfOverturned();
    }

    private void TurnWheels(float dt)
    {
        for (int i = 0; i < _wheels.Length; i++)
        {
            var wheel = _wheels[i];
            if (!wheel.Exists()) continue;
            var spin = Quaternion.CreateFromAxisAngle(Rotations.Right, _wheelSpin[i]);
            var steer = wheel.Steers ? Rotations.FromEuler(0f, _steerAngle, 0f) : Quaternion.Identity;
            // The wheel's parent (the vehicle or its drawn child) is upright in the vehicle's frame, so down is -y.
            wheel.Owner.LocalPosition = _wheelLocal[i] - new Vector3(0f, _wheelDrop[i], 0f);
            wheel.Owner.LocalRotation = steer * _wheelRest[i] * spin;
        }
    }
}
