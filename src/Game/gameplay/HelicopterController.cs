using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Mathematics;
using Engine.Physics;
using Game.Missions;
using Game.Platform.Controls;

namespace Game.Gameplay;

/// <summary>
/// Flies a rigid body like a helicopter: a collective engine force that climbs and sinks, lift
/// that fades with height, forward thrust, yaw torque, and a pitch and roll that follow the
/// stick. It also looks for the ground under it, reports its landing once, and hands a brought
/// down flying car back to its landing pad.
///
/// Two helicopters carry it: the flyer of the free-flight ride (child 2 of child 0 of the
/// "FlyingPlayer" copy) and the flying car of vehicle index 1, beside its vehicle controller.
/// It reacts to the ride's rings ("ring") and air checkpoints ("AirChecks").
///
/// Hooks: started - takes the auto-flight target, entry 11 of the gameplay controller's vehicle
/// points; every physics step - inputs, lift, thrust and turn, tilt, then the auto-flight;
/// trigger entry - rings and air checkpoints; collisions - resting on "Default" ground;
/// disabled - the engine idles at 5.
/// </summary>
public sealed class HelicopterController : Component
{
    public const string RingTag = "ring";
    public const string AirCheckTag = "AirChecks";
    public const string GroundTag = "Default";

    /// <summary>The bool the landing report sets on the animator of the helicopter's root.</summary>
    public const string BackParameter = "back";

    /// <summary>Engine force gained per physics step while a climb is asked for, and its top.</summary>
    public const float ClimbStep = 2f, MaxClimbForce = 100f;

    /// <summary>Below this engine force the helicopter no longer sinks by itself and may report its landing.</summary>
    public const float IdleForce = 10f;

    /// <summary>Lift acts only above this engine force.</summary>
    public const float LiftThreshold = 30f;

    /// <summary>How close the ground must be to count as touched, and how far the ground ray looks.</summary>
    public const float GroundReach = 2f, GroundRayLength = 300f;

    /// <summary>Speed of the auto-flight (units per second) and the turn of the landing report (degrees per second).</summary>
    public const float AutoFlightSpeed = 150f, LandingTurnSpeed = 250f;

    /// <summary>Vehicle point that is the auto-flight target.</summary>
    public const int AutoFlightTargetPoint = 11;

    [Copied] private string horizontalAxis = KeyboardLayout.HorizontalName;
    [Copied] private string verticalAxis = KeyboardLayout.VerticalName;
    [Copied] private string jumpButton = KeyboardLayout.JumpName;

    /// <summary>The move axes come from the on-screen input instead of the keyboard's axes.</summary>
    public bool isVirtualJoystick;

    /// <summary>The rotor sound; its pitch follows the engine force.</summary>
    public AudioSource? HelicopterSound;

    /// <summary>The body all forces act on and whose local rotation is tilted (the body on this object).</summary>
    public RigidBody? HelicopterModel;

    public HeliRotorController? MainRotorController;
    public HeliRotorController? SubRotorController;

    /// <summary>Layers the ground ray can hit; empty, it never hits.</summary>
    public int GroundMaskLayer;

    public float TurnForce = 3f;
    public float ForwardForce = 10f;
    public float ForwardTiltForce = 20f;
    public float TurnTiltForce = 30f;

    /// <summary>World height at which the lift reaches zero.</summary>
    public float EffectiveHeight = 100f;

    public float turnTiltForcePercent = 1.5f;

    /// <summary>Engine force lost per physics step while not climbing.</summary>
    public float DownForce = 0.7f;

    /// <summary>Played when a ring is flown through.</summary>
    public AudioClip? otheraudio;

    private float _engineForce;
    private float distanceToGround;
    private Vector3 pointToGround;
    private Vector2 hMove;
    private Vector2 hTilt;
    private float hTurn;

    /// <summary>Resting on the ground: while true the move axes are not read.</summary>
    public bool IsOnGround = true;

    /// <summary>Keep climbing, as if the climb input were held.</summary>
    public bool Forward;

    /// <summary>Fly by itself towards the auto-flight target.</summary>
    public bool fyling;

    /// <summary>A landing is wanted: report it when down.</summary>
    public bool land;

    /// <summary>One landing report or flying-car hand-back is still allowed; shared by every helicopter.</summary>
    public static bool Once = true;

    private SceneObject? pos;
    private bool _warnedNoModel;

    // =========================================================== properties

    /// <summary>The collective. Writing it sets the rotor speeds (×80 main, ×40 tail) and the sound's pitch (÷40, within 0..1.2).</summary>
    public float EngineForce
    {
        get => _engineForce;
        set
        {
            if (MainRotorController != null) MainRotorController.RotarSpeed = value * 80f;
            if (SubRotorController != null) SubRotorController.RotarSpeed = value * 40f;
            if (HelicopterSound != null) HelicopterSound.Pitch = Math.Clamp(value / 40f, 0f, 1.2f);
            _engineForce = value;
        }
    }

    /// <summary>Distance and point of the last ground-ray hit (kept when the ray misses).</summary>
    public float DistanceToGround => distanceToGround;
    public Vector3 PointToGround => pointToGround;

    /// <summary>The move input (x turn, y forward), the smoothed tilt in degrees (x roll, y pitch) and the smoothed yaw input.</summary>
    public Vector2 MoveInput => hMove;
    public Vector2 Tilt => hTilt;
    public float TurnInput => hTurn;

    /// <summary>The auto-flight target and landing orientation, taken when the controller starts.</summary>
    public SceneObject? AutoFlightTarget => pos;

    public string HorizontalAxis { get => horizontalAxis; set => horizontalAxis = value ?? KeyboardLayout.HorizontalName; }
    public string VerticalAxis { get => verticalAxis; set => verticalAxis = value ?? KeyboardLayout.VerticalName; }
    public string JumpButton { get => jumpButton; set => jumpButton = value ?? KeyboardLayout.JumpName; }

    // =========================================================== hooks

    protected override void OnStarted()
    {
        var points = GameControl.manager.Exists() ? GameControl.manager!.VehiclesPositon : [];
        if (points.Length > AutoFlightTargetPoint && points[AutoFlightTargetPoint].Exists())
            pos = points[AutoFlightTargetPoint];
        else
            Log.Error($"{this}: there is no vehicle point {AutoFlightTargetPoint} to fly to; the auto-flight and the landing turn stay off.");
    }

    protected override void EveryPhysicsStep()
    {
        float dt = Clock.DeltaTime;
        ProcessingInputs();
        LiftProcess();
        MoveProcess();
        TiltProcess();
        if (fyling) AutoFly(dt);
    }

    protected override void OnDisabled() => EngineForce = 5f;

    protected override void OnTriggerEntered(Collider other)
    {
        var o = other.Owner;
        if (o.CompareTag(RingTag)) CollectRing(o);
        if (o.CompareTag(AirCheckTag)) ReachAirCheck(o);
    }

    protected override void OnCollisionEntered(Collision collision)
    {
        if (collision.Object.CompareTag(GroundTag)) IsOnGround = true;
    }

    protected override void OnCollisionLeft(Collision collision) => IsOnGround = false;

    // =========================================================== the physics step

    /// <summary>The axis of that name: the on-screen input's with a virtual joystick, else the keyboard's.</summary>
    public float GetInput(string axis) =>
        isVirtualJoystick ? OnScreenInput.Of(Runtime).GetAxis(axis) : KeyboardLayout.Axis(Runtime.Input, axis);

    /// <summary>Reads the stick, then climbs, sinks, or (idle on the ground) reports the landing and hands back.</summary>
    public void ProcessingInputs()
    {
        if (!IsOnGround) hMove = new Vector2(GetInput(horizontalAxis), GetInput(verticalAxis));

        float climb = OnScreenInput.Of(Runtime).GetAxis(jumpButton);
        if (climb > 0f || Forward)
        {
            if (EngineForce < MaxClimbForce) EngineForce += ClimbStep;
            return;
        }
        if (EngineForce >= IdleForce)
        {
            EngineForce -= DownForce;
            return;
        }
        if (!IsOnGround || !Once) return;

        Log.Debug("call heli fun?");
        if (land && distanceToGround <= GroundReach) ReportLanding();
        HandBack();
    }

    /// <summary>An input stage for touch screens that the physics step does not use: both axes from the keyboard's, the climb from the on-screen input.</summary>
    public void ProcessingMobileInputs()
    {
        hMove = IsOnGround ? Vector2.Zero
            : new Vector2(KeyboardLayout.Axis(Runtime.Input, horizontalAxis), KeyboardLayout.Axis(Runtime.Input, verticalAxis));
        float climb = OnScreenInput.Of(Runtime).GetAxis(jumpButton);
        if (climb > 0f) EngineForce += 0.1f;
        else if (climb < 0f) EngineForce -= 0.12f;
    }

    /// <summary>Looks for the ground straight below and lifts the body, less the higher it is.</summary>
    public void LiftProcess()
    {
        if (GroundMaskLayer != 0)
        {
            var down = Owner.TransformDirection(-Rotations.Up);
            var world = PhysicsWorld.Of(Runtime);
            if (world.Raycast(Owner.Position, down, out var hit, GroundRayLength, GroundMaskLayer, ignore: HelicopterModel))
            {
                distanceToGround = hit.Distance;
                pointToGround = hit.Point;
                if (distanceToGround <= GroundReach && !Forward)
                {
                    Log.Debug("idr aya?");
                    IsOnGround = true;
                }
                // Climbed out of reach: the stick works again.
                else if (distanceToGround > GroundReach) IsOnGround = false;
            }
            // Nothing below at all (over the water, or very high): not on the ground either.
            else IsOnGround = false;
        }

        var model = Model();
        if (model == null) return;
        float f = 1f - Math.Clamp(model.Owner.Position.Y / EffectiveHeight, 0f, 1f);
        if (EngineForce > LiftThreshold)
            model.AddRelativeForce(new Vector3(0f, EngineForce * f * model.Mass, 0f));
    }

    /// <summary>Yaw torque from the turn stick and forward thrust from the forward stick.</summary>
    public void MoveProcess()
    {
        var model = Model();
        float dt = Clock.DeltaTime;
        float x = hMove.X, y = hMove.Y;
        float turn = TurnForce * Lerp(x, x * (turnTiltForcePercent - MathF.Abs(y)), MathF.Max(0f, y));
        hTurn = Lerp(hTurn, turn, dt * TurnForce);
        if (model == null) return;
        model.AddRelativeTorque(new Vector3(0f, hTurn * model.Mass, 0f));
        model.AddRelativeForce(new Vector3(0f, 0f, MathF.Max(0f, y * ForwardForce * model.Mass)));
    }

    /// <summary>Pitch and roll follow the stick; the yaw is left to the simulated turn.</summary>
    public void TiltProcess()
    {
        float dt = Clock.DeltaTime;
        hTilt.X = Lerp(hTilt.X, hMove.X * TurnTiltForce, dt);
        hTilt.Y = Lerp(hTilt.Y, hMove.Y * ForwardTiltForce, dt);
        var model = Model();
        if (model == null) return;
        float yaw = Rotations.ToEuler(model.Owner.LocalRotation).Y;
        model.Owner.LocalRotation = Rotations.FromEuler(hTilt.Y, yaw, -hTilt.X);
    }

    // =========================================================== landing and hand-back

    private void ReportLanding()
    {
        float dt = Clock.DeltaTime;
        if (pos.Exists()) Owner.Rotation = TurnStep(Owner.Rotation, pos!.Rotation, LandingTurnSpeed * dt);

        var animator = Owner.Root.GetComponent<Animator>();
        if (animator != null) animator.SetBool(BackParameter, true);
        else Log.Warning($"{this}: the helicopter's root '{Owner.Root.Name}' has no animator to play \"{BackParameter}\"; the landing is reported all the same.");

        if (GameControl.manager.Exists()) GameControl.manager!.Landing();
        else Log.Warning($"{this}: no gameplay controller to report the landing to.");
        land = false;
        Once = false;
    }

    /// <summary>Gives a brought-down flying car back to the pad that handles it, and only its own helicopter does.</summary>
    private void HandBack()
    {
        var pad = Fly.ins;
        if (!pad.Exists()) return;
        // Another helicopter (the free-flight flyer) landing while a flying-car pad is alive leaves the pad alone.
        if (!ReferenceEquals(pad!.Heliobj, this)) return;
        Log.Debug("in function?");
        pad.Heli2ndfunc();
    }

    /// <summary>One turn step towards <paramref name="to"/> of at most <paramref name="maxDegrees"/>; nearly equal orientations take the target.</summary>
    public static Quaternion TurnStep(Quaternion from, Quaternion to, float maxDegrees)
    {
        float dot = MathF.Abs(Quaternion.Dot(Quaternion.Normalize(from), Quaternion.Normalize(to)));
        if (dot > 0.999999f) return Quaternion.Normalize(to);
        float angle = Rotations.Angle(from, to);
        float t = angle > 0f ? MathF.Min(1f, maxDegrees / angle) : 1f;
        return Quaternion.Normalize(Quaternion.Slerp(from, to, t));
    }

    private void AutoFly(float dt)
    {
        if (!pos.Exists()) return;
        var target = pos!.Position;
        Owner.Position = Rotations.MoveTowards(Owner.Position, target, AutoFlightSpeed * dt);
        // At the target there is nothing to look at: the helicopter keeps its heading.
        var toTarget = target - Owner.Position;
        if (toTarget.LengthSquared() > 1e-8f) Owner.Rotation = Rotations.LookRotation(toTarget, Rotations.Up);
    }

    // =========================================================== rings and air checkpoints

    private void CollectRing(SceneObject ring)
    {
        ring.SetActive(false);
        var source = GetComponent<AudioSource>();
        if (source == null)
        {
            Log.Warning($"{this}: no audio source on '{Owner.Name}' for the ring sound.");
            return;
        }
        // The rotor loop keeps playing when the ring sound shares its source.
        if (ReferenceEquals(source, HelicopterSound)) source.PlayOneShot(otheraudio);
        else
        {
            source.Clip = otheraudio;
            source.Play();
        }
    }

    private void ReachAirCheck(SceneObject check)
    {
        var box = check.GetComponent<BoxCollider>();
        if (box != null) box.Enabled = false;
        Log.Debug("no of calls?");
        var body = GetComponent<RigidBody>();
        if (body != null) body.IsKinematic = true;
        Forward = false;
        fyling = false;
        land = true;

        if (check.ChildCount < 2)
        {
            Log.Error($"{this}: the air checkpoint '{check.Name}' needs a put-down point (child 0) and an offer point (child 1).");
            return;
        }
        var manager = GameControl.manager;
        if (!manager.Exists())
        {
            Log.Warning($"{this}: no gameplay controller to offer a vehicle at '{check.Name}'.");
            return;
        }
        var putDown = check.GetChild(0);
        if (manager!.PlayerAnim.Exists())
        {
            var character = manager.PlayerAnim.Owner;
            character.Position = putDown.Position;
            character.Rotation = putDown.Rotation;
        }
        manager.FetchVehicleNum(check.GetChild(1));
    }

    // =========================================================== helpers

    private RigidBody? Model()
    {
        if (HelicopterModel.Exists()) return HelicopterModel;
        if (!_warnedNoModel)
        {
            _warnedNoModel = true;
            Log.Error($"{this}: no helicopter body (HelicopterModel) to fly.");
        }
        return null;
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
}
