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
/// minimap's eye. Child 0 is the model (with the cap, the glasses and the bag, hidden until owned),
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

    public static Parts Build(Vector3 at, float yaw)
    {
        var root = new SceneObject(RootName) { LocalPosition = at, LocalRotation = Rotations.FromEuler(0f, yaw, 0f) };
        var model = Figure.Build(root, P.Shirt, P.Trousers, Vector3.Zero);
        Point(root, "CallPoint", new Vector3(3.6f, 0f, 1.5f));

        var head = model.FindChild("Head")!;
        var cap = Point(head, "Cap", new Vector3(0, 0.08f, 0));
        Ellipsoid(cap, "Crown", Vector3.Zero, new Vector3(0.27f, 0.15f, 0.27f), P.CapCloth);
        Box(cap, "Peak", new Vector3(0, -0.03f, 0.16f), new Vector3(0.22f, 0.03f, 0.14f), P.CapCloth);
        cap.SetActive(false);
        var glasses = Point(head, "Glasses", new Vector3(0, 0.01f, 0.12f));
        Box(glasses, "LensL", new Vector3(-0.055f, 0, 0), new Vector3(0.08f, 0.05f, 0.02f), P.Black);
        Box(glasses, "LensR", new Vector3(0.055f, 0, 0), new Vector3(0.08f, 0.05f, 0.02f), P.Black);
        Box(glasses, "Bridge", Vector3.Zero, new Vector3(0.05f, 0.015f, 0.02f), P.Black);
        glasses.SetActive(false);
        var bag = Point(model, "Bag", new Vector3(0, 1.3f, -0.2f));
        Box(bag, "Pack", Vector3.Zero, new Vector3(0.34f, 0.42f, 0.16f), P.BagCloth);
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
        c.AddState("Drive Car", 1f, loop: false, new StatePose((a, _) => Swing(a, 0f, 0f)));
        c.DefaultState = "Idle";
        c.AddTransition("Idle", "Walk").WhenGreater(SpeedParameter, 0.1f);
        c.AddTransition("Walk", "Idle").WhenLess(SpeedParameter, 0.1f);
        return c;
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

    private static void Turn(SceneObject model, string limb, float pitch)
    {
        var o = model.FindChild(limb);
        if (o != null) o.LocalRotation = Rotations.FromEuler(pitch, 0f, 0f);
    }
}
