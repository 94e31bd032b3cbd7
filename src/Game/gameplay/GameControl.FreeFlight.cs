using Engine;
using Engine.Physics;
using Engine.Scheduling;

namespace Game.Gameplay;

// The free-flight ride: the walking player flies a helicopter over the city at night, through
// rings and past air checkpoints that each offer a parked vehicle; claimed, the helicopter flies
// itself home and lands, and the player walks on.
public sealed partial class GameControl
{
    public const string AirChecksTemplate = "OtherObjects/1stVehicelsPlaces";
    public const string RingsTemplate = "OtherObjects/2nsOpenEnvChecks";

    /// <summary>Vehicle point where the hidden character waits while the ride flies.</summary>
    public const int FlightStartPoint = 9;

    /// <summary>The offer draws a vehicle index from 0 up to this, excluded.</summary>
    public const int OfferedVehicles = 9;

    public const float TakeOffDelay = 2f, NightDelay = 1f, LandingDelay = 2f;

    private TimedRoutine? _takeOff;
    private TimedRoutine? _landing;
    private bool _offerOpen;

    /// <summary>True from the fly button until the helicopter has gone again.</summary>
    public bool RideRunning => InstantiatedObject2.Exists();

    /// <summary>True while a vehicle offer waits for an answer.</summary>
    public bool OfferOpen => _offerOpen;

    /// <summary>The helicopter controller of the ride's flyer (child 2 of child 0 of the flying copy), or null.</summary>
    public HelicopterController? Flyer
    {
        get
        {
            var copy = InstantiatedObject2;
            if (!copy.Exists() || copy!.ChildCount == 0 || copy.GetChild(0).ChildCount < 3) return null;
            return copy.GetChild(0).GetChild(2).GetComponent<HelicopterController>();
        }
    }

    /// <summary>The fly button: an interstitial when one can be shown, the character hidden at the flight start, the helicopter made.</summary>
    public void PlayerFyling()
    {
        if (RideRunning)
        {
            Log.Info("PlayerFyling: a ride is already under way.");
            return;
        }
        // While the screen fades (getting in, or the way back after a mission, which ends every
        // routine of this controller) a ride could not take off or come back.
        if (FadeIn.Exists() && FadeIn.ActiveInHierarchy)
        {
            Log.Info("PlayerFyling: the screen is fading; the ride does not start.");
            return;
        }
        if (!FlyingPlayer.Exists())
        {
            Log.Error("PlayerFyling: there is no flyer template (FlyingPlayer); the ride cannot start.");
            return;
        }
        if (VehiclesPositon.Length <= HelicopterController.AutoFlightTargetPoint)
        {
            Log.Error($"PlayerFyling: the ride needs {HelicopterController.AutoFlightTargetPoint + 1} vehicle points, there are {VehiclesPositon.Length}.");
            return;
        }

        if (Mediation.Exists() && Runtime.App.IsOnline) Mediation!.ShowInterstitial();

        WalkingParts(false);
        var character = PlayerAnim.Owner;
        BodyObject()?.SetActive(false);
        playercamera.SetActive(false);
        playercanvas.SetActive(false);
        animator.Enabled = false;

        InstantiatedObject2 = Runtime.Copy(FlyingPlayer, character.Position, character.Rotation);
        // The flyer template is kept hidden in the scene; its copy flies.
        InstantiatedObject2.SetActive(true);
        HelicopterController.Once = true;

        var start = VehiclesPositon[FlightStartPoint];
        character.Position = start.Position;
        character.Rotation = start.Rotation;

        FylingControl.SetActive(true);
        _offerOpen = false;
        _takeOff = StartRoutine(delayforfly(), nameof(delayforfly));
    }

    /// <summary>2 s after the fly button the helicopter climbs away and the rings and checkpoints appear; 1 s later it is night.</summary>
    public IEnumerator<Wait> delayforfly()
    {
        yield return Wait.Seconds(TakeOffDelay);
        var flyer = Flyer;
        if (flyer == null)
        {
            Log.Error("delayforfly: the flying copy has no helicopter controller at child 2 of child 0.");
            yield break;
        }
        flyer.Forward = true;
        flyer.Enabled = true;

        DestroyChecks();
        InstantiateChecks = CopyTemplate(AirChecksTemplate);
        InstantiateCircle = CopyTemplate(RingsTemplate);

        yield return Wait.Seconds(NightDelay);
        VehiclesOnOff(false);
        NightMode(NightColor, true);
    }

    /// <summary>Called by the flyer at an air checkpoint: a random parked vehicle (0..8) is put at <paramref name="pos"/> and offered.</summary>
    public void FetchVehicleNum(SceneObject pos)
    {
        ArgumentNullException.ThrowIfNull(pos);
        runtimenum = Runtime.Random.Range(0, OfferedVehicles);
        var pool = ObjectsPool.SharedInstance;
        if (!pool.Exists() || runtimenum >= pool!.PooledObjects.Count || !pool.PooledObjects[runtimenum].Exists())
        {
            Log.Error($"FetchVehicleNum: there is no parked vehicle {runtimenum} to offer.");
            return;
        }
        var vehicle = pool.PooledObjects[runtimenum];
        vehicle.Position = pos.Position;
        vehicle.Rotation = pos.Rotation;
        if (vehicle.GetComponent<RigidBody>() == null) vehicle.AddComponent<RigidBody>();
        ShowMsg.SetActive(true);
        _offerOpen = true;
    }

    /// <summary>The offer is claimed: no more rings or offers, and the helicopter flies itself to its landing point.</summary>
    public void LandCheckTrue()
    {
        var flyer = Flyer;
        if (!_offerOpen || flyer == null)
        {
            Log.Info("LandCheckTrue: there is no vehicle offer to claim.");
            return;
        }
        _offerOpen = false;
        ShowMsg.SetActive(false);
        DestroyChecks();
        flyer.fyling = true;
    }

    /// <summary>The offer is declined: the helicopter climbs on, and the offered vehicle stays where it was put, without its body.</summary>
    public void Not_Claimed()
    {
        var flyer = Flyer;
        if (!_offerOpen || flyer == null)
        {
            Log.Info("Not_Claimed: there is no vehicle offer to decline.");
            return;
        }
        _offerOpen = false;
        ShowMsg.SetActive(false);
        var body = flyer.GetComponent<RigidBody>();
        if (body != null) body.IsKinematic = false;
        flyer.Forward = true;
        flyer.land = false;

        var pool = ObjectsPool.SharedInstance;
        if (pool.Exists() && runtimenum < pool!.PooledObjects.Count && pool.PooledObjects[runtimenum].Exists())
            Runtime.Destroy(pool.PooledObjects[runtimenum].GetComponent<RigidBody>());
    }

    /// <summary>Ends the ride at once: the helicopter goes 2 s later wherever it is. The fly key and button stay as they are.</summary>
    public void Missionok()
    {
        if (!RideRunning || _landing is { IsFinished: false })
        {
            Log.Info("Missionok: there is no ride to end.");
            return;
        }
        // Ended before the take-off: no rings, checkpoints or night come after it.
        StopRoutine(_takeOff);
        EndRide();
        _landing = StartRoutine(landingdelay(), nameof(landingdelay));
    }

    /// <summary>The flyer's landing report: the fly key cleared, the fly button back, and 2 s later the player walks.</summary>
    public void Landing()
    {
        Runtime.Settings.SetInt("Fly", 0);
        GetFlyButton.SetActive(true);
        if (!RideRunning) return;
        EndRide();
        if (_landing is { IsFinished: false }) return;
        _landing = StartRoutine(landingdelay(), nameof(landingdelay));
    }

    /// <summary>2 s after the end of the ride the helicopter goes and the player walks on from where the character was last put.</summary>
    public IEnumerator<Wait> landingdelay()
    {
        yield return Wait.Seconds(LandingDelay);
        Runtime.Destroy(InstantiatedObject2);
        InstantiatedObject2 = null;
        WalkingParts(true);
        BodyObject()?.SetActive(true);
        playercamera.SetActive(true);
        playercanvas.SetActive(true);
        animator.Enabled = true;
        FylingControl.SetActive(false);
    }

    // =========================================================== helpers

    /// <summary>Whatever way the ride ends: back to day with the parked vehicles shown, no offer panel, no rings or checkpoints left.</summary>
    private void EndRide()
    {
        _offerOpen = false;
        ShowMsg.SetActive(false);
        DestroyChecks();
        NightMode(DayColor, false);
    }

    private void DestroyChecks()
    {
        Runtime.Destroy(InstantiateChecks);
        Runtime.Destroy(InstantiateCircle);
        InstantiateChecks = null;
        InstantiateCircle = null;
    }

    private SceneObject? CopyTemplate(string path)
    {
        var template = Runtime.Templates.Load(path);
        return template == null ? null : Runtime.Copy(template);
    }

    /// <summary>The walking character's controller, collider and physics, off while it waits hidden or on to walk again.</summary>
    private void WalkingParts(bool active)
    {
        var machine = DriveVehicle.ins;
        if (machine.Exists()) machine!.ComponentsStatus(active);
        else Log.Warning("The free-flight ride: the character has no get-in machine to switch its walking " + (active ? "on." : "off."));
    }

    /// <summary>The object that carries the walking character's rigid body (the character itself).</summary>
    private SceneObject? BodyObject()
    {
        var machine = DriveVehicle.ins;
        var body = machine.Exists() ? machine!.characterComponents.myRigidbody : null;
        if (body.Exists()) return body!.Owner;
        return PlayerAnim.Exists() ? PlayerAnim.Owner : null;
    }
}
