using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Mathematics;
using Engine.Physics;
using Content.City;
using Game.Gameplay;
using Game.Platform.Minimap;
using Game.Platform.Walking;
using static Content.Gameplay.Shapes;
using P = Content.Gameplay.Palette;

namespace Content.Gameplay;

/// <summary>
/// The walking character ("Player"): a person with a capsule body, the locomotion animator and the
/// minimap's eye, dressed in the run's wardrobe (what was picked in the main menu). Child 0 is the
/// model (with the cap, the glasses and the bag, hidden until owned),
/// child 1 ("CallPoint") is where a vehicle called from the list is put, beside the character.
/// </summary>
public static class Character
{
    public const string RootName = "Player";

    /// <summary>The character's parts the controller needs.</summary>
    public sealed record Parts(SceneObject Root, Animator Animator, WalkingController Walker, SceneObject Cap, SceneObject Glasses, SceneObject Bag);

    /// <summary>The locomotion and get-in parameters the game sets on the character's animator.</summary>
    public static readonly string[] BoolParameters = ["DriveCar", "Backtomain", "Opendorr", "Sitincarr", "Rolldorr"];

    public const string SpeedParameter = WalkAnimation.SpeedParameter;
    public const string CarStatusParameter = "CarStatus";

    private static readonly Lazy<AnimatorController> SharedController = new(BuildController);

    /// <summary>The character's animator controller: standing, walking (a leg and arm swing) and the get-in state "Drive Car".</summary>
    public static AnimatorController Controller => SharedController.Value;

    public static Parts Build(Vector3 at, float yaw, Menu.Wardrobe wardrobe)
    {
        var root = new SceneObject(RootName) { LocalPosition = at, LocalRotation = Rotations.FromEuler(0f, yaw, 0f) };
        var model = Figure.Build(root, wardrobe.Outfit, wardrobe.Outfit, Vector3.Zero);
        Point(root, "CallPoint", new Vector3(3.6f, 0f, 1.5f));

        var head = model.FindChild("Head")!;
        var cap = Point(head, "Cap", new Vector3(0, 0.08f, 0));
        Ellipsoid(cap, "Crown", Vector3.Zero, new Vector3(0.27f, 0.15f, 0.27f), wardrobe.Cap);
        Box(cap, "Peak", new Vector3(0, -0.03f, 0.16f), new Vector3(0.22f, 0.03f, 0.14f), wardrobe.Cap);
        cap.SetActive(false);
        var glasses = Point(head, "Glasses", new Vector3(0, 0.01f, 0.12f));
        Box(glasses, "LensL", new Vector3(-0.055f, 0, 0), new Vector3(0.08f, 0.05f, 0.02f), wardrobe.Glasses);
        Box(glasses, "LensR", new Vector3(0.055f, 0, 0), new Vector3(0.08f, 0.05f, 0.02f), wardrobe.Glasses);
        Box(glasses, "Bridge", Vector3.Zero, new Vector3(0.05f, 0.015f, 0.02f), P.Black);
        glasses.SetActive(false);
        var bag = Point(model, "Bag", new Vector3(0, 1.3f, -0.2f));
        Box(bag, "Pack", Vector3.Zero, new Vector3(0.34f, 0.42f, 0.16f), wardrobe.Bag);
        Box(bag, "Flap", new Vector3(0, 0.15f, -0.085f), new Vector3(0.3f, 0.12f, 0.02f), P.Trunk);
        bag.SetActive(false);

        root.Layer = CityLayers.Character;
        var animator = new Animator { Controller = Controller };
        root.AddComponent(animator);
        root.AddComponent(new MinimapCamera { ViewSize = 90f });
        var body = root.AddComponent<RigidBody>();
        body.Mass = 75f;
        body.Locks = MotionLocks.Rotation;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.3f;
        capsule.Height = 1.8f;
        capsule.Center = new Vector3(0, 0.9f, 0);
        var walker = new WalkingController
        {
            Visual = model,
            GroundLayers = CityLayers.Mask(CityLayers.Ground, CityLayers.Buildings, CityLayers.Vehicles),
        };
        root.AddComponent(walker);
        root.AddComponent(new WalkAnimation { Walker = walker, Animator = animator });
        root.AddComponent(new DriveVehicle
        {
            characterComponents = new DriveVehicle.CharacterComponents { myRigidbody = body, myCollider = capsule, MyPlayer = root },
        });
        return new Parts(root, animator, walker, cap, glasses, bag);
    }

    private static AnimatorController BuildController()
    {
        var c = new AnimatorController("Character");
        foreach (var name in BoolParameters) c.AddBool(name);
        c.AddFloat(SpeedParameter);
        c.AddFloat(CarStatusParameter);
        c.AddState("Idle", 2f, loop: true, new StatePose((a, t) => Swing(a, 0f, t)));
        c.AddState("Walk", 0.8f, loop: true, new StatePose((a, t) => Swing(a, 32f, t)));
        c.DefaultState = "Idle";
        c.AddTransition("Idle", "Walk").WhenGreater(SpeedParameter, 0.1f);
        c.AddTransition("Walk", "Idle").WhenLess(SpeedParameter, 0.1f);
        AddGetInStates(c);
        return c;
    }

    /// <summary>Seconds of each get-in state, in the order the get-in machine runs them.</summary>
    public static class GetInSeconds
    {
        /// <summary>"Drive Car": reaching for the handle and pulling the door open.</summary>
        public const float OpenDoor = 0.5f;

        /// <summary>Climbing from the handle onto the seat (up to 4.7 m, into the cargo plane's cockpit).</summary>
        public const float ClimbIn = 1.35f;

        /// <summary>Pulling the door shut from the seat.</summary>
        public const float RollDoor = 0.45f;

        /// <summary>Settling behind the wheel.</summary>
        public const float Sit = 0.5f;

        /// <summary>Climbing out to the handle (up to 2.3 m, down from the tractor's cab).</summary>
        public const float ClimbOut = 3.4f;

        /// <summary>Pushing the door shut and stepping away.</summary>
        public const float CloseDoor = 0.8f;
    }

    /// <summary>
    /// The get-in states, one for each step of the get-in machine (its "CarStatus" 1 to 6): the
    /// machine plays "Drive Car" when the character reaches the handle and moves the float on, and
    /// each state hands over to the next as it does. Together the first three fit well inside the
    /// 3 s between the get-in press and the switch into the vehicle, with the short walk to the
    /// handle before them; the door of every vehicle swings fully open and shut within the share of
    /// each state in which the machine turns it.
    /// </summary>
    private static void AddGetInStates(AnimatorController c)
    {
        c.AddState(DriveVehicle.DriveCarState, GetInSeconds.OpenDoor, loop: false, new StatePose(ReachForDoor));
        c.AddState("Get In", GetInSeconds.ClimbIn, loop: false, new StatePose(ClimbInPose));
        c.AddState("Roll Door", GetInSeconds.RollDoor, loop: false, new StatePose(PullDoorPose));
        c.AddState("Sit", GetInSeconds.Sit, loop: false, new StatePose((a, t) => Seated(a, Ease(t))));
        c.AddState("Get Out", GetInSeconds.ClimbOut, loop: false, new StatePose(ClimbOutPose));
        c.AddState("Close Door", GetInSeconds.CloseDoor, loop: false, new StatePose(PushDoorPose));
        string[] chain = [DriveVehicle.DriveCarState, "Get In", "Roll Door", "Sit", "Get Out", "Close Door"];
        for (int i = 0; i + 1 < chain.Length; i++)
            c.AddTransition(chain[i], chain[i + 1]).WhenGreater(CarStatusParameter, i + 1.5f);
        c.AddTransition("Close Door", "Idle").WhenFalse("DriveCar").AfterExitTime(1f);
    }

    private const float SeatedLegs = -82f, WheelArms = -48f;

    private static float Ease(float t) => t * t * (3f - 2f * t);

    /// <summary>Standing, the right arm reaching up to the handle, then swinging out with the door.</summary>
    private static void ReachForDoor(Animator a, float t)
    {
        var model = ModelOf(a);
        if (model == null) return;
        Pose(model, legs: 0f, armL: 0f, armR: -75f * Ease(Math.Min(1f, t * 1.6f)), armRSide: 25f * Ease(t));
    }

    /// <summary>One foot in first, then sitting down: the legs come up to the seated angle, the arms to the wheel.</summary>
    private static void ClimbInPose(Animator a, float t)
    {
        var model = ModelOf(a);
        if (model == null) return;
        float k = Ease(t);
        Pose(model, legs: SeatedLegs * k, armL: WheelArms * k, armR: -75f + (WheelArms + 75f) * k, armRSide: 25f * (1f - k),
            leadLeg: SeatedLegs * Ease(Math.Min(1f, t * 2f)));
    }

    /// <summary>Seated, the left arm reaching out for the door and pulling it to.</summary>
    private static void PullDoorPose(Animator a, float t)
    {
        var model = ModelOf(a);
        if (model == null) return;
        float reach = MathF.Sin(t * MathF.PI);
        Pose(model, legs: SeatedLegs, armL: WheelArms - 30f * reach, armR: WheelArms, armLSide: -40f * reach);
    }

    private static void Seated(Animator a, float settle)
    {
        var model = ModelOf(a);
        if (model == null) return;
        Pose(model, legs: SeatedLegs, armL: WheelArms * (0.8f + 0.2f * settle), armR: WheelArms * (0.8f + 0.2f * settle));
    }

    /// <summary>The door pushed open, the legs swung out and straightened, standing up by the handle.</summary>
    private static void ClimbOutPose(Animator a, float t)
    {
        var model = ModelOf(a);
        if (model == null) return;
        float open = Ease(Math.Min(1f, t / 0.3f));
        float stand = Ease(Math.Clamp((t - 0.3f) / 0.7f, 0f, 1f));
        Pose(model, legs: SeatedLegs * (1f - stand), armL: WheelArms * (1f - open), armR: WheelArms + (-30f - WheelArms) * open * (1f - stand),
            armLSide: -35f * open * (1f - stand));
    }

    /// <summary>Standing by the vehicle, the right arm pushing the door shut.</summary>
    private static void PushDoorPose(Animator a, float t)
    {
        var model = ModelOf(a);
        if (model == null) return;
        Pose(model, legs: 0f, armL: 0f, armR: -70f * MathF.Sin(Math.Min(1f, t * 1.4f) * MathF.PI), armRSide: 20f);
    }

    private static SceneObject? ModelOf(Animator a) => a.Owner.FindChild(Figure.ModelName);

    private static void Pose(SceneObject model, float legs, float armL, float armR, float armLSide = 0f, float armRSide = 0f, float? leadLeg = null)
    {
        Limb(model, "LegL", leadLeg ?? legs, 0f);
        Limb(model, "LegR", legs, 0f);
        Limb(model, "ArmL", armL, armLSide);
        Limb(model, "ArmR", armR, armRSide);
    }

    private static void Limb(SceneObject model, string name, float pitch, float roll)
    {
        var o = model.FindChild(name);
        if (o != null) o.LocalRotation = Rotations.FromEuler(pitch, 0f, roll);
    }

    /// <summary>Swings the legs and arms by up to <paramref name="amplitude"/> degrees through the clip.</summary>
    private static void Swing(Animator animator, float amplitude, float clipTime)
    {
        var model = animator.Owner.FindChild(Figure.ModelName);
        if (model == null) return;
        float a = amplitude * MathF.Sin(clipTime * MathF.Tau);
        Turn(model, "LegL", a);
        Turn(model, "LegR", -a);
        Turn(model, "ArmL", -a * 0.8f);
        Turn(model, "ArmR", a * 0.8f);
    }

    private static void Turn(SceneObject model, string limb, float pitch) => Limb(model, limb, pitch, 0f);
}
