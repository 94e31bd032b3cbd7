using System.Numerics;
using Content.City;
using Engine;
using Engine.Audio;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Game.Gameplay;
using Game.Platform.Camera;
using Game.Platform.Traffic;
using static Content.Gameplay.Shapes;
using P = Content.Gameplay.Palette;

namespace Content.Gameplay;

/// <summary>
/// The gameplay scene "OpenWorldGamePlay". Top-level objects, in the order they are made:
/// <list type="bullet">
/// <item>"Directional Light" (the sun) and "Environment" (the city, saved hidden: the controller shows it);</item>
/// <item>"VehiclePoints": "Point0".."Point9" (the parking points), "SpawnPoint" (10) and "AutoFlightTarget" (11);</item>
/// <item>"ObjectsPool" (the parked vehicles);</item>
/// <item>"CutSceneCamera" (the intro camera, with the title "IntroCanvas"), "PlayerCamera" (walking),
/// "CarCamera" (the chase camera) and "CraftCamera" (the aircraft rig; its child 0 "CraftCameraRig" carries the camera);</item>
/// <item>"Player" (the walking character, hidden until the intro ends) and "FlyingPlayer" (the free-flight flyer template, hidden);</item>
/// <item>"GameControl" (the controller, with the road traffic and its own audio source, and "GameAudio");</item>
/// <item>the screens of <see cref="GameplayUi"/>: "HudCanvas", "PanelCanvas", "FadeCanvas".</item>
/// </list>
/// </summary>
public static class GameplayScene
{
    /// <summary>
    /// Taken from the controller's constant, so the name exists in one place only.
    /// </summary>
    public const string Name = GameControl.SceneName;

    /// <summary>The sky's own colour, bright enough that the grey day tint still leaves a light blue sky.</summary>
    public static readonly ColorRgba SkyColor = new(1.5f, 1.9f, 2.3f);

    public static void Build(SceneBuilder scene)
    {
        // Started straight in the city (a development start) the notice is made here; otherwise the first scene made it.
        Game.Frontend.SaveProblemNotice.Create(scene.Runtime);
        var look = RenderSettings.Of(scene.Runtime);
        look.SkyColor = SkyColor;
        ColorUtil.TryParseHtml("#" + GameControl.DayColor, out var day);
        look.SkyTint = day;
        look.FogMode = FogMode.Exponential;
        look.FogEnabled = false;
        look.AmbientColor = new ColorRgba(0.42f, 0.44f, 0.48f);

        var sun = scene.Create("Directional Light");
        sun.LocalRotation = Rotations.FromEuler(48f, -40f, 0f);
        sun.AddComponent(new DirectionalLight { Color = ColorRgba.FromBytes(255, 244, 226), Intensity = 0.95f });

        var environment = CityScenery.Build();
        environment.SetActive(false);
        scene.Add(environment);

        var points = scene.Add(VehiclePoints());
        var parking = Enumerable.Range(0, CityLayout.ParkingSpots.Count).Select(i => points.GetChild(i)).ToArray();

        var poolObject = scene.Create("ObjectsPool");
        poolObject.AddComponent(new ObjectsPool { VehiclesPositon = parking, ObjectToPool = new SceneObject?[parking.Length] });

        var character = Character.Build(CityLayout.SpawnPoint, 0f, Content.Menu.Wardrobe.Of(scene.Runtime));
        character.Root.SetActive(false);

        var cutScene = scene.Add(CutSceneCamera());
        var walkCamera = scene.Create("PlayerCamera");
        walkCamera.AddComponent(new Camera { FieldOfView = 60f, Near = 0.2f, Far = 900f });
        walkCamera.AddComponent(new WalkingCamera { Target = character.Root, Distance = 7f, Height = 3.6f, LookHeight = 1.2f });
        walkCamera.SetActive(false);
        character.Walker.CameraTransform = walkCamera;

        var carCamera = scene.Create("CarCamera");
        carCamera.AddComponent(new Camera { FieldOfView = 60f, Near = 0.3f, Far = 1000f });
        carCamera.AddComponent(new VehicleCamera());
        carCamera.SetActive(false);

        var craftCamera = scene.Create("CraftCamera");
        var rig = new SceneObject("CraftCameraRig", craftCamera);
        rig.AddComponent(new Camera { FieldOfView = 62f, Near = 0.5f, Far = 1600f });
        craftCamera.SetActive(false);

        scene.Add(character.Root);
        var flyer = scene.Add(Flight.FlyingPlayerTemplate.Build());

        var controlObject = new SceneObject("GameControl") { LocalPosition = CityLayout.BlockCentre(1, 1) };
        var control = new GameControl();
        var ui = GameplayUi.Build(control);
        var gameAudio = new SceneObject("GameAudio", controlObject);
        var switchSound = new AudioSource();
        gameAudio.AddComponent(switchSound);
        controlObject.AddComponent(new AudioSource { MaxOneShots = 8 });
        controlObject.AddComponent(new CityTraffic
        {
            CarTemplates = Content.TestScenes.VehicleTemplates.TrafficSet(),
            Target = character.Root,
            MaxCars = 24,
        });

        control.Environment = environment;
        control.VehiclesPositon = Enumerable.Range(0, points.ChildCount).Select(points.GetChild).ToArray();
        control.MobileLockImages = ui.LockImages;
        control.controlMode = ControlMode.touch;
        control.Health = ui.Health;
        control.getInVehicle = ui.GetInVehicle;
        control.getInVehicleAd = ui.GetInVehicleAd;
        control.Cap = character.Cap;
        control.Glasses = character.Glasses;
        control.Bag = character.Bag;
        control.Car_camera = carCamera;
        control.playercamera = walkCamera;
        control.CutSceneCamera = cutScene;
        control.car_canvas = ui.CarCanvas;
        control.Helicontrol = ui.HeliControl;
        control.FylingControl = ui.FylingControl;
        control.CraftControl = ui.CraftControl;
        control.CraftCamera = craftCamera;
        control.playercanvas = ui.PlayerCanvas;
        control.animator = character.Animator;
        control.PlayerAnim = character.Animator;
        control.Map = ui.Map;
        control.TypingDlgBar = ui.TypingDlgBar;
        control.TypingDlgBar2 = ui.TypingDlgBar2;
        control.Objective = GameplayUi.ObjectiveText;
        control.AudioClips = GameplayAudio.Clips;
        control.ButtonClick = [GameplayAudio.Click];
        control.GameAudioScre = switchSound;
        control.FlyingPlayer = flyer;
        control.GetFlyButton = ui.GetFlyButton;
        control.Directionlight = sun;
        control.ShowMsg = ui.ShowMsg;
        control.AdBreak = ui.AdBreak;
        control.AdBreakBwt = ui.AdBreakBwt;
        control.ShowPopUpNextMission = ui.NextMission;
        control.FadeIn = ui.FadeIn;
        control.PausePanel = ui.PausePanel;
        control.PausePanel2 = ui.PausePanel2;
        control.FailPanel = ui.FailPanel;
        control.myImage = UiKit.Unlocked;
        control.previous = 2;
        controlObject.AddComponent(control);
        Flight.FlightScene.Attach(scene, control, ui, craftCamera);
        scene.Add(controlObject);

        scene.Add(ui.Hud);
        scene.Add(ui.Panels);
        scene.Add(ui.Fade);
    }

    /// <summary>The parking points 0..9, the spawn point (10) and the auto-flight target (11).</summary>
    private static SceneObject VehiclePoints()
    {
        var root = new SceneObject("VehiclePoints");
        var yaw = new Vector3(0f, CityLayout.ParkingYaw, 0f);
        // The children's order is what gives each point its index. An eleventh parking spot would
        // push the spawn point to 11 and the flight target to 12, so code that uses those numbers
        // would have to follow.
        for (int i = 0; i < CityLayout.ParkingSpots.Count; i++) Point(root, "Point" + i, CityLayout.ParkingSpots[i], yaw);
        Point(root, "SpawnPoint", CityLayout.SpawnPoint);
        Point(root, "AutoFlightTarget", CityLayout.AutoFlightTarget);
        return root;
    }

    /// <summary>The intro camera sweeping over the car park, with the game's title over it.</summary>
    private static SceneObject CutSceneCamera()
    {
        var cam = new SceneObject("CutSceneCamera");
        cam.AddComponent(new Camera { FieldOfView = 55f, Near = 0.5f, Far = 1200f, Depth = 10f });
        // Circles a point 2 above the spawn point at a fixed radius of 26, turning through 100
        // degrees while it sinks from 48 to 11. The duration is the controller's own intro length,
        // so the flight and the intro end together.
        cam.AddComponent(new CutSceneFlyover
        {
            LookAt = CityLayout.SpawnPoint + new Vector3(0f, 2f, 0f),
            Radius = 26f, StartHeight = 48f, EndHeight = 11f, StartAngle = -100f, EndAngle = 0f, Seconds = GameControl.IntroSeconds,
        });
        // A child of the camera, so hiding the camera at the end of the intro takes the title away
        // as well.
        var title = new SceneObject("IntroCanvas", cam);
        title.AddComponent(new Canvas { SortingOrder = 5 });
        var band = UiKit.Panel(title, "TitleBand", UiKit.Top, new Vector2(760, 150), new Vector2(0, -130), UiKit.Ink);
        UiKit.Label(band, "Title", "CITY MISSIONS", UiKit.Top, new Vector2(740, 80), new Vector2(0, -10), 60, UiKit.Accent, bold: true);
        UiKit.Label(band, "Subtitle", "Ten vehicles. Ten missions. One city.", UiKit.Bottom, new Vector2(740, 36), new Vector2(0, 16), 24);
        return cam;
    }
}
