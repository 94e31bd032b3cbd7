using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Scheduling;
using Game.Gameplay;
using Game.Platform.Aircraft;
using Game.Platform.Camera;
using Game.Platform.Controls;
using Game.Platform.Vehicles;

namespace Game.Missions;

/// <summary>
/// The script of the aircraft levels. Its role comes from the object it sits on:
/// <list type="bullet">
/// <item>on the level's start object (no trigger) it places the aircraft and types the objective when enabled;</item>
/// <item>on a target trigger, the aircraft reaching it completes the flight;</item>
/// <item>on the trigger named "WaterPlane", the aircraft touching the water fails the mission 2 s later.</item>
/// </list>
/// It also runs the cargo level's jet park: <see cref="next"/> opens the plane's gate for the spare
/// vehicle, <see cref="Next2"/> closes it, flies the plane off and ends the mission.
///
/// A level ends once: after it completed the water no longer fails it, after it failed a target
/// no longer completes it, and the water fails it once.
///
/// Hooks: enabled - becomes <see cref="ins"/>, places the aircraft, types the objective;
/// trigger entry - a "Player" collider reaches the target or the water.
/// </summary>
public sealed class PlanLevel : Component
{
    public const string PlayerTag = "Player";
    public const string WaterName = "WaterPlane";
    public const string GateOpen = "gateopen", GateBack = "Back", PlaneFly = "fly";
    public const string CargoDoneKey = "Car4";
    public const float FailDelay = 2f, GateSeconds = 2f;

    /// <summary>The plane level enabled last; the jet park runs its routines on it.</summary>
    public static PlanLevel? ins;

    /// <summary>Entry 0 is the aircraft's start point.</summary>
    public new SceneObject?[] Position = [];

    public string objective = "";

    /// <summary>Place the aircraft at the start point when enabled.</summary>
    public bool ChangePosition;

    /// <summary>Type the objective when enabled.</summary>
    public bool ShowMsg;

    /// <summary>The heading, in degrees about the vertical, that placing gives the aircraft.</summary>
    public float AddFectore;

    /// <summary>The level's plane, with the bools "gateopen", "Back" and "fly".</summary>
    public Animator? Anima;

    /// <summary>Switched off when the target is reached.</summary>
    public SceneObject? TriggerObject;

    /// <summary>Played at the water crash.</summary>
    public AudioClip? SoundClicp;

    private bool _completed, _failed;

    /// <summary>Whether this component completed its level, or failed it.</summary>
    public bool Completed => _completed;
    public bool Failed => _failed;

    public void NextProceed() => StartRoutine(next(), nameof(next));

    public void NextProceed2() => StartRoutine(Next2(), nameof(Next2));

    protected override void OnEnabled()
    {
        ins = this;
        var manager = GameControl.manager;
        if (!manager.Exists())
        {
            Log.Warning($"{this}: no gameplay controller; the level neither places the aircraft nor shows its objective.");
            return;
        }
        var aircraft = manager!.ActivePlayer;
        var flight = aircraft.Exists() ? aircraft!.GetComponent<AircraftFlightController>() : null;
        if (flight != null) flight.ControlPanel = manager.CraftControl;

        if (ChangePosition) PlaceAircraft(aircraft);
        if (ShowMsg)
        {
            manager.TypingDlgBar2.SetActive(true);
            if (TypingText.ins.Exists()) TypingText.ins!.ShowDlgBar(objective);
            else Log.Warning($"{this}: no objective dialog to type into.");
        }
    }

    /// <summary>The aircraft at start point 0, heading <see cref="AddFectore"/> degrees (the point's quaternion parts add as degrees).</summary>
    private void PlaceAircraft(SceneObject? aircraft)
    {
        if (!aircraft.Exists())
        {
            Log.Warning($"{this}: there is no aircraft to place (this is no aircraft's level).");
            return;
        }
        if (Position.Length == 0 || !Position[0].Exists())
        {
            Log.Error($"{this}: there is no start point (Position entry 0) to place the aircraft at.");
            return;
        }
        var start = Position[0]!;
        var q = start.LocalRotation;
        aircraft!.Position = start.Position;
        aircraft.Rotation = Rotations.FromEuler(q.X, q.Y + AddFectore, q.Z);
    }

    protected override void OnTriggerEntered(Collider other)
    {
        if (!other.Owner.CompareTag(PlayerTag)) return;
        if (LevelOutcomeDecided())
        {
            Log.Info($"{this}: the flight is already over; '{other.Owner.Name}' changes nothing.");
            return;
        }
        if (Owner.Name == WaterName) Crash();
        else ReachTarget();
    }

    private void ReachTarget()
    {
        _completed = true;
        if (TriggerObject.Exists()) TriggerObject!.SetActive(false);
        var box = GetComponent<BoxCollider>();
        if (box != null) box.Enabled = false;
        VirtualControls.Of(Runtime).SetAxisValue(KeyboardLayout.VerticalName, -1f);
        CraftRig()?.SetFollowSpeed(1f);
        var manager = GameControl.manager;
        if (manager.Exists()) manager!.CompletedMission();
    }

    private void Crash()
    {
        _failed = true;
        var source = GetComponent<AudioSource>();
        if (source != null) source.PlayOneShot(SoundClicp);
        VirtualControls.Of(Runtime).SetAxisValue(KeyboardLayout.VerticalName, -1f);
        CraftRig()?.SetFollowSpeed(0f);
        var manager = GameControl.manager;
        if (manager.Exists()) manager!.CraftControl.SetActive(false);
        StartRoutine(Fail(), nameof(Fail));
    }

    /// <summary>Whether any plane-level script of this level completed or failed it.</summary>
    private bool LevelOutcomeDecided()
    {
        foreach (var level in Owner.Root.GetComponentsInChildren<PlanLevel>())
            if (level._completed || level._failed) return true;
        return false;
    }

    private AutoFollowCamera? CraftRig()
    {
        var manager = GameControl.manager;
        var rig = manager.Exists() && manager!.CraftCamera.Exists() && manager.CraftCamera.ChildCount > 0
            ? manager.CraftCamera.GetChild(0).GetComponent<AutoFollowCamera>()
            : null;
        if (rig == null) Log.Warning($"{this}: the aircraft camera has no rig to set.");
        return rig;
    }

    /// <summary>2 s after the water: the fail panel.</summary>
    public IEnumerator<Wait> Fail()
    {
        yield return Wait.Seconds(FailDelay);
        var manager = GameControl.manager;
        if (manager.Exists()) manager!.Failed();
    }

    /// <summary>The jet park's gate opens; 2 s later the spare vehicle may drive on, and the chase camera stays where it is.</summary>
    public IEnumerator<Wait> next()
    {
        var manager = GameControl.manager;
        SetPlane(GateOpen);
        if (manager.Exists()) manager!.car_canvas.SetActive(false);
        yield return Wait.Seconds(GateSeconds);

        if (manager.Exists()) manager!.car_canvas.SetActive(true);
        var body = MissionVehicle.Body(this, "release the spare vehicle at the gate");
        if (body != null) body.IsKinematic = false;
        var chase = manager.Exists() ? manager!.Car_camera.GetComponent<VehicleCamera>() : null;
        if (chase != null) chase.Enabled = false;
    }

    /// <summary>The gate closes; 2 s later the spare vehicle is switched off and the plane flies; 2 s after that the cargo mission ends.</summary>
    public IEnumerator<Wait> Next2()
    {
        var manager = GameControl.manager;
        SetPlane(GateBack);
        yield return Wait.Seconds(GateSeconds);

        if (!manager.Exists()) yield break;
        manager!.destroy = true;
        var vehicle = MissionVehicle.Find(this, "switch the spare vehicle off");
        if (vehicle != null)
        {
            vehicle.StopEngine();
            vehicle.SetCanControl(false);
        }
        manager.RegisterNewCar(Owner, 8);
        SetPlane(PlaneFly);
        yield return Wait.Seconds(GateSeconds);

        var chase = manager.Car_camera.GetComponent<VehicleCamera>();
        if (chase != null) chase.Enabled = true;
        Runtime.Settings.SetInt(CargoDoneKey, 1);
        manager.Next();
    }

    private void SetPlane(string parameter)
    {
        if (Anima.Exists()) Anima!.SetBool(parameter, true);
        else Log.Warning($"{this}: no plane animator to set \"{parameter}\".");
    }
}
