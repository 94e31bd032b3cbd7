using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Hosting;
using Engine.Physics;
using Engine.Scenes;
using Game.Gameplay;
using Game.Missions;
using Game.Platform.Controls;

namespace Flight.Tests.Helicopter;

/// <summary>
/// A helicopter over flat ground: one physics step per frame (0.02 s), a ground box on layer 8
/// whose top is at y = 0, a bare gameplay controller with twelve vehicle points (11 is the
/// auto-flight target at (40, 1, 0)), and a helicopter body with its controller, two rotors and
/// a rotor sound. The controller starts switched off, so tests can run its stages by hand, or
/// switch it on and step.
/// </summary>
internal sealed class HeliFixture
{
    public const float Step = 0.02f;
    public const int GroundLayer = 8;
    public const float Mass = 50f;
    public static readonly Vector3 Target = new(40f, 1f, 0f);

    public HeliFixture(Vector3? start = null, bool gravity = false, bool enabled = false)
    {
        HelicopterController.Once = true;
        Fly.ins = null;
        var at = start ?? new Vector3(0f, 20f, 0f);
        Host = new HeadlessHost(new BuildList().Add("Heli", b => Build(b, at, gravity, enabled)), options: new HeadlessOptions { FrameSeconds = Step });
        Host.Boot(0);
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public EngineRuntime Runtime => Host.Runtime;
    public GameControl Control { get; private set; } = null!;
    public HelicopterController Heli { get; private set; } = null!;
    public RigidBody Body { get; private set; } = null!;
    public HeliRotorController Main { get; private set; } = null!;
    public HeliRotorController Tail { get; private set; } = null!;
    public AudioSource Sound { get; private set; } = null!;
    public SceneObject Character { get; private set; } = null!;
    public SceneObject Root { get; private set; } = null!;
    public Animator RootAnimator { get; private set; } = null!;

    /// <summary>Writes the on-screen axis of this name (the controller reads it with its virtual joystick on).</summary>
    public void SetAxis(string name, float value) => VirtualControls.Of(Runtime).RegisterAxis(name).Update(value);

    /// <summary>Runs the controller's stages of one step by hand and lets the physics apply what they pushed.</summary>
    public void StepStagesByHand(params Action<HelicopterController>[] stages)
    {
        foreach (var s in stages) s(Heli);
        Host.Step();
    }

    /// <summary>Velocity change of one physics step after the given stages ran, in m/s.</summary>
    public Vector3 VelocityChange(params Action<HelicopterController>[] stages)
    {
        Body.Velocity = Vector3.Zero;
        var before = Body.Velocity;
        StepStagesByHand(stages);
        return Body.Velocity - before;
    }

    private void Build(SceneBuilder b, Vector3 start, bool gravity, bool enabled)
    {
        var ground = b.Create("Ground");
        ground.Layer = GroundLayer;
        ground.Tag = HelicopterController.GroundTag;
        ground.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);

        var points = b.Create("Points");
        var list = new SceneObject[12];
        for (int i = 0; i < list.Length; i++) list[i] = new SceneObject("Point" + i, points);
        list[11].Position = Target;
        list[11].Rotation = Engine.Mathematics.Rotations.FromEuler(0f, 90f, 0f);

        Character = b.Create("Character");
        var characterAnimator = Character.AddComponent<Animator>();

        var controlObject = b.Create("GameControl");
        Control = new GameControl { VehiclesPositon = list, PlayerAnim = characterAnimator, ShowMsg = b.Create("ShowMsg") };
        Control.ShowMsg.SetActive(false);
        controlObject.AddComponent(Control);

        Root = b.Create("Flyer");
        var controller = new AnimatorController("Flyer");
        controller.AddBool(HelicopterController.BackParameter);
        controller.AddState("Idle", 1f, loop: true);
        controller.DefaultState = "Idle";
        RootAnimator = new Animator { Controller = controller };
        Root.AddComponent(RootAnimator);

        var heliObject = new SceneObject("Helicopter", Root) { Layer = 12, Tag = "Player" };
        heliObject.Position = start;
        Body = heliObject.AddComponent<RigidBody>();
        Body.Mass = Mass;
        Body.UseGravity = gravity;
        Body.AngularDrag = 0f;
        var hull = heliObject.AddComponent<BoxCollider>();
        hull.Size = new Vector3(2f, 1f, 4f);
        hull.Center = new Vector3(0f, 0.5f, 0f);
        heliObject.AddComponent(new AudioSource());

        var main = new SceneObject("MainRotor", heliObject) { LocalPosition = new Vector3(0f, 1.2f, 0f) };
        Main = new HeliRotorController { RotateAxis = HeliRotorController.Axis.Y };
        main.AddComponent(Main);
        var tail = new SceneObject("TailRotor", heliObject) { LocalPosition = new Vector3(0f, 0.8f, -2.2f) };
        Tail = new HeliRotorController();
        tail.AddComponent(Tail);
        var soundObject = new SceneObject("RotorSound", heliObject);
        Sound = new AudioSource { Loop = true };
        soundObject.AddComponent(Sound);

        Heli = new HelicopterController
        {
            HelicopterModel = Body,
            MainRotorController = Main,
            SubRotorController = Tail,
            HelicopterSound = Sound,
            GroundMaskLayer = 1 << GroundLayer,
            isVirtualJoystick = true,
        };
        heliObject.AddComponent(Heli);
        Heli.Enabled = enabled;
    }
}
