using System.Numerics;
using Content.City;
using Content.Gameplay;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Physics;
using Engine.Rendering;
using Game.Gameplay;
using Game.Platform.Camera;
using static Content.Gameplay.Shapes;
using L = Content.Flight.FlightLook;
using P = Content.Gameplay.Palette;

namespace Content.Flight;

/// <summary>
/// "FlyingPlayer", the helicopter of the free-flight ride, with the player at the controls:
/// <code>
/// FlyingPlayer        the animator with "back" (the landing)
///   Helicopter
///     TakeOffPad      a painted square left where the ride began
///     WindSock        beside it
///     Body            rigid body, hull tagged "Player", ring sound, HelicopterController (off until take-off)
///       Cabin...      everything drawn, the pilot, the skids
///       MainRotor     HeliRotorController about y, with its blades
///       TailRotor     HeliRotorController about x
///       RotorSound    the rotor loop
///   RideCamera        the ride's view, following the body
/// </code>
/// The body's origin stands <see cref="BodyHeight"/> above its skids. Kept hidden in the scene; the
/// ride copies it.
/// </summary>
public static class FlyingPlayerTemplate
{
    public const string Name = "FlyingPlayer";

    /// <summary>Height of the body's origin above the bottom of its skids.</summary>
    public const float BodyHeight = 1f;

    /// <summary>Where the lift fades out: the helicopter cruises at about nine tenths of it, above every roof.</summary>
    public const float EffectiveHeight = 80f;

    public const float Mass = 900f;

    private static readonly Lazy<AnimatorController> LandingAnimator = new(() =>
    {
        var c = new AnimatorController("FlyingPlayer");
        c.AddBool(HelicopterController.BackParameter);
        c.AddState("Flying", 1f, loop: true);
        c.AddState("Landed", 1f, loop: true);
        c.DefaultState = "Flying";
        c.AddTransition("Flying", "Landed").WhenTrue(HelicopterController.BackParameter);
        return c;
    });

    public static SceneObject Build()
    {
        var root = new SceneObject(Name) { Layer = CityLayers.Character };
        root.AddComponent(new Animator { Controller = LandingAnimator.Value });
        var helicopter = new SceneObject("Helicopter", root);

        var pad = Point(helicopter, "TakeOffPad", new Vector3(0f, 0.02f, 0f));
        Box(pad, "Square", Vector3.Zero, new Vector3(5f, 0.02f, 5f), L.PadDeck);
        Box(pad, "H", Vector3.Zero + new Vector3(0f, 0.02f, 0f), new Vector3(0.5f, 0.02f, 2.4f), L.PadPaint);
        var sock = Point(helicopter, "WindSock", new Vector3(3.4f, 0f, 2.6f));
        Column(sock, "Pole", new Vector3(0f, 1.5f, 0f), 0.08f, 3f, P.LampPost);
        Column(sock, "Sock", new Vector3(0.5f, 2.8f, 0f), 0.35f, 1f, L.WindSock, new Vector3(0f, 0f, 90f));

        var body = Point(helicopter, "Body", new Vector3(0f, BodyHeight, 0f));
        body.Layer = CityLayers.Character;
        body.Tag = "Player";
        Look(body);
        var rigid = body.AddComponent<RigidBody>();
        rigid.Mass = Mass;
        rigid.Drag = 0.6f;
        rigid.AngularDrag = 3f;
        var hull = body.AddComponent<BoxCollider>();
        hull.Center = new Vector3(0f, 0.1f, -0.4f);
        hull.Size = new Vector3(1.9f, 2.1f, 4.4f);
        // The ring chime: the first audio source on the body, apart from the rotor loop.
        body.AddComponent(new AudioSource { MaxOneShots = 4 });

        var main = Point(body, "MainRotor", new Vector3(0f, 1.35f, 0f));
        Box(main, "BladeA", Vector3.Zero, new Vector3(8.6f, 0.05f, 0.28f), L.Rotor);
        Box(main, "BladeB", Vector3.Zero, new Vector3(0.28f, 0.05f, 8.6f), L.Rotor);
        var mainSpinner = new HeliRotorController { RotateAxis = HeliRotorController.Axis.Y };
        main.AddComponent(mainSpinner);
        var tail = Point(body, "TailRotor", new Vector3(0.22f, 0.6f, -4.6f));
        Box(tail, "BladeA", Vector3.Zero, new Vector3(0.04f, 1.5f, 0.16f), L.Rotor);
        Box(tail, "BladeB", Vector3.Zero, new Vector3(0.04f, 0.16f, 1.5f), L.Rotor);
        var tailSpinner = new HeliRotorController { RotateAxis = HeliRotorController.Axis.X };
        tail.AddComponent(tailSpinner);

        var soundObject = new SceneObject("RotorSound", body);
        var rotorSound = new AudioSource { Clip = GameplayAudio.EngineHum, Loop = true, PlayOnEnable = true, Volume = 0.5f };
        soundObject.AddComponent(rotorSound);

        var controller = new HelicopterController
        {
            HelicopterModel = rigid,
            MainRotorController = mainSpinner,
            SubRotorController = tailSpinner,
            HelicopterSound = rotorSound,
            GroundMaskLayer = CityLayers.Mask(CityLayers.Ground, CityLayers.Buildings),
            EffectiveHeight = EffectiveHeight,
            isVirtualJoystick = true,
            otheraudio = GameplayAudio.Success,
        };
        body.AddComponent(controller);
        // The ride's start switches it on once the helicopter is to climb.
        controller.Enabled = false;

        // The ride's own view: behind and above the helicopter, swinging after it.
        var view = new SceneObject("RideCamera", root) { LocalPosition = new Vector3(0f, 7f, -16f) };
        view.AddComponent(new Camera { FieldOfView = 62f, Near = 0.5f, Far = 1400f });
        view.AddComponent(new AutoFollowCamera { Target = body, Distance = 16f, Height = 6f, LookHeight = 1f, followSpeed = 3f });

        root.SetActive(false);
        return root;
    }

    /// <summary>The cabin, tail boom, skids and the pilot, around the body's origin (skids 1 m below it).</summary>
    private static void Look(SceneObject body)
    {
        Ellipsoid(body, "Cabin", new Vector3(0f, 0.2f, 0.2f), new Vector3(1.9f, 1.8f, 3.2f), L.Livery);
        Ellipsoid(body, "Canopy", new Vector3(0f, 0.4f, 1.05f), new Vector3(1.5f, 1.2f, 1.6f), L.Canopy);
        Box(body, "Stripe", new Vector3(0f, -0.1f, 0.1f), new Vector3(1.94f, 0.16f, 2.4f), L.Stripe);
        ColumnZ(body, "TailBoom", new Vector3(0f, 0.45f, -2.6f), 0.38f, 3.6f, L.Livery);
        Box(body, "Fin", new Vector3(0f, 0.95f, -4.35f), new Vector3(0.08f, 0.9f, 0.6f), L.Livery);
        Box(body, "Stabiliser", new Vector3(0f, 0.45f, -4.0f), new Vector3(1.4f, 0.06f, 0.4f), L.Stripe);
        Column(body, "Mast", new Vector3(0f, 1.15f, 0f), 0.18f, 0.4f, P.Graphite);
        foreach (float s in new[] { -1f, 1f })
        {
            Box(body, s < 0 ? "SkidL" : "SkidR", new Vector3(s * 0.85f, -0.95f, 0.1f), new Vector3(0.1f, 0.1f, 3.2f), L.Skid);
            Box(body, s < 0 ? "StrutFL" : "StrutFR", new Vector3(s * 0.78f, -0.7f, 0.9f), new Vector3(0.07f, 0.5f, 0.07f), L.Skid);
            Box(body, s < 0 ? "StrutBL" : "StrutBR", new Vector3(s * 0.78f, -0.7f, -0.7f), new Vector3(0.07f, 0.5f, 0.07f), L.Skid);
        }
        var pilot = Point(body, "Pilot", new Vector3(0f, -0.75f, 0.65f));
        pilot.LocalScale = new Vector3(0.8f);
        Figure.Build(pilot, P.Shirt, P.Trousers, Vector3.Zero);
    }
}
