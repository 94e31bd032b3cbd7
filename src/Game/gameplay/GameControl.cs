using System.Globalization;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Rendering;
using Engine.Scheduling;
using Engine.UI;
using Game.Platform.Camera;
using Game.Platform.Minimap;
using Game.Platform.Vehicles;

namespace Game.Gameplay;

/// <summary>How the player drives: only with <see cref="touch"/> does the get-in machine let the player out of a car.</summary>
public enum ControlMode
{
    simple = 1,
    touch = 2,
}

/// <summary>
/// The controller of the gameplay scene: the intro, the mission levels by vehicle index,
/// completing and failing a mission, day and night, pause, restart and home, and the sounds.
/// Everything else in the game reaches it through <see cref="manager"/>. Getting in and out of
/// vehicles, the damage bar and the free-flight ride are further parts of this class.
///
/// Hooks: created - shows the scenery, becomes <see cref="manager"/>, clears "Gunz";
/// started - loads the "Cars" templates, shows every lock as open and runs the intro;
/// disabled (leaving or reloading the scene) - leaves the registry without a player vehicle.
/// </summary>
public sealed partial class GameControl : Component
{
    public const string SceneName = "OpenWorldGamePlay";
    public const string MainMenuScene = "MainMenuScene";
    public const string CarsFolder = "Cars";
    public const string ParachuteTemplate = "ParaShotGangster2";

    /// <summary>The day look: a grey sky tint, no fog, the sun on, the parked vehicles shown.</summary>
    public const string DayColor = "7B7B7B";

    /// <summary>The night look of the free-flight ride.</summary>
    public const string NightColor = "010101";

    public const float FogDensity = 0.008f;
    public const float IntroSeconds = 3f;

    /// <summary>The gameplay controller of the running scene; the one created last.</summary>
    public static GameControl? manager;

    /// <summary>True while the player is in a vehicle.</summary>
    public static bool driving;

    // ---- scene: panels and buttons, HUDs
    /// <summary>The damage bar; its fill amount drops with every damaging hit.</summary>
    public UiImage? Health;

    /// <summary>The scenery root, shown when the controller is created.</summary>
    public SceneObject Environment = null!;

    /// <summary>Parking points 0..9 of the vehicles; 9 is also the free-flight start, 10 the character's spawn point, 11 the auto-flight target.</summary>
    public SceneObject[] VehiclesPositon = [];

    /// <summary>The lock image of each vehicle on the vehicle list.</summary>
    public SceneObject[] MobileLockImages = [];

    /// <summary>The drivable templates of "Cars", by vehicle index.</summary>
    public SceneObject[] Temp = [];

    /// <summary>The drivable copy of the car being driven.</summary>
    public SceneObject? Car_SpawnedPlayer;

    public ControlMode controlMode = ControlMode.simple;

    public SceneObject getInVehicle = null!;
    public SceneObject getInVehicleAd = null!;

    // ---- scene: the walking character's accessories
    public SceneObject Cap = null!;
    public SceneObject Glasses = null!;
    public SceneObject Bag = null!;

    // ---- scene: cameras and controls
    public SceneObject Car_camera = null!;
    public SceneObject playercamera = null!;
    public SceneObject CutSceneCamera = null!;
    public SceneObject car_canvas = null!;
    public SceneObject Helicontrol = null!;
    public SceneObject FylingControl = null!;
    public SceneObject CraftControl = null!;
    public SceneObject CraftCamera = null!;
    public SceneObject playercanvas = null!;

    /// <summary>The character's locomotion animator ("DriveCar", "Backtomain").</summary>
    public Animator animator = null!;

    /// <summary>The controller of the car being driven.</summary>
    public VehicleController? player;

    /// <summary>The walking character ("Opendorr", "Sitincarr", "Rolldorr"); its child 1 is where a called vehicle goes.</summary>
    public Animator PlayerAnim = null!;

    /// <summary>The current vehicle index, which is also the mission number.</summary>
    public int index;

    // ---- scene: level and map
    public SceneObject Map = null!;
    public SceneObject TypingDlgBar = null!;
    public SceneObject TypingDlgBar2 = null!;
    public string Objective = "";

    /// <summary>The level copy of the current mission.</summary>
    public SceneObject? InstantiatedObject;

    /// <summary>The flyer copy of the free-flight ride.</summary>
    public SceneObject? InstantiatedObject2;

    /// <summary>The parachute copy.</summary>
    public SceneObject? InstantiatedObject3;

    public SceneObject? InstantiateChecks;
    public SceneObject? InstantiateCircle;

    // ---- scene: audio
    /// <summary>Entry 6 is the get-in sound, entry 7 the get-out sound.</summary>
    public AudioClip[] AudioClips = [];

    /// <summary>Entry 0 is the button click.</summary>
    public AudioClip[] ButtonClick = [];

    /// <summary>Plays the get-in and get-out sounds.</summary>
    public AudioSource GameAudioScre = null!;

    // ---- scene: the free-flight ride and aircraft
    public SceneObject FlyingPlayer = null!;
    public SceneObject GetFlyButton = null!;

    /// <summary>The aircraft copy for vehicle index 4, 8 or 9.</summary>
    public SceneObject? ActivePlayer;

    /// <summary>Makes the plane level park the spare vehicle instead of making it.</summary>
    public bool destroy;

    /// <summary>While true, a displayed interstitial grants the pending reward.</summary>
    public bool WatchAd;

    /// <summary>The colour last parsed by <see cref="NightMode"/>.</summary>
    public ColorRgba clr;

    // ---- scene: world and panels
    public SceneObject Directionlight = null!;
    public SceneObject ShowMsg = null!;
    public SceneObject AdBreak = null!;
    public SceneObject AdBreakBwt = null!;
    public SceneObject ShowPopUpNextMission = null!;
    public SceneObject FadeIn = null!;
    public SceneObject PausePanel = null!;
    public SceneObject FailPanel = null!;
    public SceneObject PausePanel2 = null!;

    /// <summary>The vehicle index the free-flight ride offers.</summary>
    public int runtimenum;

    /// <summary>When 2, the end of a mission hides the pool's extra object.</summary>
    public int previous;

    /// <summary>The unlocked sprite of the lock images.</summary>
    public Sprite? myImage;

    /// <summary>The vehicle index last called to the player.</summary>
    public int ConstantNum;

    private AudioSource? _audio;

    // =========================================================== hooks

    protected override void OnCreated()
    {
        FindMediation();
        if (Environment.Exists()) Environment.SetActive(true);
        manager = this;
        Runtime.Settings.SetInt("Gunz", 0);
        driving = false;
    }

    protected override void OnStarted()
    {
        if (!CutSceneCamera.Exists())
        {
            // A controller without the gameplay scene round it (a test bench, a tool scene) keeps to its own business.
            Log.Info("GameControl: no cut-scene camera, so there is no intro.");
            return;
        }
        Temp = Runtime.Templates.LoadFolder(CarsFolder).ToArray();
        MobileImagesStatus();
        StartRoutine(SpawnAllVehicles(), nameof(SpawnAllVehicles));
    }

    protected override void OnDisabled() => VehicleRegistry.Of(Runtime).UnregisterPlayerVehicle();

    // =========================================================== the intro

    /// <summary>The intro: the cut-scene camera for 3 s, then the walking camera and HUD, the owned accessories, day, and the objective.</summary>
    public IEnumerator<Wait> SpawnAllVehicles()
    {
        yield return Wait.Seconds(IntroSeconds);
        CutSceneCamera.SetActive(false);
        playercanvas.SetActive(true);
        playercamera.SetActive(true);
        PlayerAnim.Owner.SetActive(true);
        TypingDlgBar.SetActive(true);

        var settings = Runtime.Settings;
        if (settings.GetInt("Item2") == 1) Cap.SetActive(true);
        if (settings.GetInt("Item3") == 1) Glasses.SetActive(true);
        if (settings.GetInt("Item4") == 1) Bag.SetActive(true);

        NightMode(DayColor, false);
        TypingDlgBar.GetComponent<TypingText>()!.ShowDlgBar(Objective);
    }

    /// <summary>Shows every vehicle as unlocked on the vehicle list, whatever the completion marks say.</summary>
    public void MobileImagesStatus()
    {
        foreach (var entry in MobileLockImages)
        {
            var image = entry.GetComponent<UiImage>();
            if (image == null)
            {
                Log.Warning($"GameControl: the lock image '{entry.Name}' has no image to show.");
                continue;
            }
            image.Sprite = myImage;
        }
    }

    // =========================================================== missions

    /// <summary>Makes the level copy of the current vehicle index and sets the minimap and the chase camera for it.</summary>
    public void LevelManager()
    {
        var row = MissionTable.Row(index);
        if (row == null) return;

        if (row.MinimapShown is bool shown) Map.SetActive(shown);

        var template = Runtime.Templates.Load(row.LevelTemplate);
        if (template == null) return;
        // A level left running by an earlier entry (the player got out without finishing it) goes first,
        // so that two missions never run side by side.
        if (InstantiatedObject.Exists()) Runtime.Destroy(InstantiatedObject);
        InstantiatedObject = Runtime.Copy(template);

        var view = Map.GetComponent<MinimapView>();
        var level = InstantiatedObject.Root;
        foreach (int k in row.HighlightedChildren)
        {
            if (k >= level.ChildCount)
            {
                Log.Warning($"GameControl: level '{level.Name}' has no child {k} to highlight.");
                continue;
            }
            view?.Highlight(level.GetChild(k).GetComponent<MinimapMarker>());
        }

        if (row.CameraDistance is float distance && row.CameraHeight is float height)
        {
            var cam = Car_camera.GetComponent<VehicleCamera>()!;
            cam.Distance = distance;
            cam.Height = height;
        }

        if (index == 1) Log.Info("Is BusLevel?");
        if (index == 3) Log.Info("Is this 3 level? and index no_" + Decimal(index));
    }

    /// <summary>The mission is done: the ad break, the mark "Car"+index on disk, and the next-mission pop-up.</summary>
    public void CompletedMission()
    {
        AdBreak.SetActive(true);
        string key = "Car" + Decimal(index);
        Runtime.Settings.SetInt(key, 1);
        int value = Runtime.Settings.GetInt(key);
        Log.Info("car_value" + Decimal(value));
        Log.Info("IndexValue+" + Decimal(index));
        ShowPopUpNextMission.SetActive(true);
    }

    public void Failed() => FailPanel.SetActive(true);

    /// <summary>Loads the current scene anew, at normal speed even when called while paused.</summary>
    public void Next2()
    {
        Clock.TimeScale = 1f;
        Runtime.LoadScene(Runtime.ActiveScene.Name);
    }

    /// <summary>Shows the minimap and highlights the level's first child (a second target).</summary>
    public void Heli2ndcall()
    {
        Map.SetActive(true);
        if (!InstantiatedObject.Exists() || InstantiatedObject!.ChildCount == 0)
        {
            Log.Warning("GameControl: no level with a second target to highlight.");
            return;
        }
        Map.GetComponent<MinimapView>()?.Highlight(InstantiatedObject.GetChild(0).GetComponent<MinimapMarker>());
    }

    /// <summary>Hides the pool's extra object at the end of a mission when <see cref="previous"/> is 2 and one was made.</summary>
    public void HideExtraObjectAfterMission()
    {
        if (previous != 2) return;
        var extra = ObjectsPool.SharedInstance?.OtherObject;
        if (extra.Exists()) extra!.SetActive(false);
    }

    // =========================================================== the parachute

    /// <summary>Drops the parachute copy at the player's vehicle; with no vehicle there is nothing to drop.</summary>
    public void SpawnParashot()
    {
        var vehicle = VehicleRegistry.Of(Runtime).ActivePlayerVehicle;
        if (vehicle == null)
        {
            Log.Info("SpawnParashot: there is no player vehicle, so no parachute was dropped.");
            return;
        }
        var template = Runtime.Templates.Load(ParachuteTemplate);
        if (template == null) return;
        InstantiatedObject3 = Runtime.Copy(template);
        InstantiatedObject3.Position = vehicle.Owner.Position;
    }

    public void SpawnParashotDestroy() => Runtime.Destroy(InstantiatedObject3);

    // =========================================================== day and night

    /// <summary>Night (<paramref name="active"/> true: fog, no sun, parked vehicles hidden) or day, in the colour "#"+<paramref name="str"/>.</summary>
    public void NightMode(string str, bool active)
    {
        var look = RenderSettings.Of(Runtime);
        bool parsed = ColorUtil.TryParseHtml("#" + str, out var color);
        if (parsed)
        {
            clr = color;
            look.SkyTint = clr;
        }
        else
        {
            Log.Warning($"NightMode: \"{str}\" is not a colour; the sky and fog keep their colours.");
        }

        look.FogEnabled = active;
        if (parsed) look.FogColor = clr;
        look.FogDensity = FogDensity;
        Directionlight.SetActive(!active);
        VehiclesOnOff(!active);
    }

    /// <summary>Shows or hides every parked vehicle of the pool, in pool order.</summary>
    public void VehiclesOnOff(bool active)
    {
        var pool = ObjectsPool.SharedInstance;
        var vehicles = pool.Exists() ? pool!.PooledObjects : [];
        Log.Info("Pool length_" + Decimal(vehicles.Count));
        foreach (var v in vehicles)
            if (v.Exists()) v.SetActive(active);
    }

    // =========================================================== pause, restart, home

    /// <summary>Stops the game's time and shows the pause panel of kind 1, or the other one for any other kind.</summary>
    public void Pause(int _num)
    {
        Clock.TimeScale = 0f;
        (_num == 1 ? PausePanel : PausePanel2).SetActive(true);
    }

    public void Resume()
    {
        PausePanel.SetActive(false);
        PausePanel2.SetActive(false);
        Clock.TimeScale = 1f;
    }

    public void Restart()
    {
        Clock.TimeScale = 1f;
        Runtime.LoadScene(SceneName);
    }

    public void Home()
    {
        Clock.TimeScale = 1f;
        Runtime.LoadScene(MainMenuScene);
    }

    // =========================================================== sounds

    /// <summary>Plays entry <paramref name="Numbr"/> of <see cref="AudioClips"/> once on the controller's own audio source.</summary>
    public void PlayClips(int Numbr)
    {
        if ((uint)Numbr >= (uint)AudioClips.Length)
        {
            Log.Warning($"PlayClips: there is no clip {Numbr} ({AudioClips.Length} clips).");
            return;
        }
        OwnAudio()?.PlayOneShot(AudioClips[Numbr]);
    }

    public void ClickSound()
    {
        if (ButtonClick.Length == 0)
        {
            Log.Warning("ClickSound: there is no click clip.");
            return;
        }
        OwnAudio()?.PlayOneShot(ButtonClick[0]);
    }

    private AudioSource? OwnAudio()
    {
        if (!_audio.Exists()) _audio = GetComponent<AudioSource>();
        if (_audio == null) Log.Warning("GameControl: there is no audio source on its object.");
        return _audio;
    }

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
