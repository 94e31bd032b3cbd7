using Engine;
using Engine.Physics;
using Engine.Scheduling;
using Game.Ads;
using Game.Platform.Camera;
using Game.Platform.Minimap;
using Game.Platform.Traffic;
using Game.Platform.Vehicles;

namespace Game.Gameplay;

// Getting in and out of vehicles: the press of a get-in button, the switch 3 s later behind the
// fade (a drivable copy of a car, or an aircraft copy), getting out again, the return to free
// roaming after a mission, calling a parked vehicle to the character, the plane level's spare
// vehicle, the repair buttons and the seating animation.
public sealed partial class GameControl
{
    /// <summary>Seconds from the get-in press to the switch into the vehicle.</summary>
    public const float SwitchSeconds = 3f;

    /// <summary>Seconds after getting out before the walking HUD comes back.</summary>
    public const float WalkingHudSeconds = 2.5f;

    /// <summary>Seconds of fade after a mission before free roaming.</summary>
    public const float BackToRoamingSeconds = 2.7f;

    /// <summary>The entry of <see cref="VehiclesPositon"/> where the character is put back after a mission.</summary>
    public const int SpawnPointEntry = 10;

    /// <summary>Entries of <see cref="AudioClips"/>: the get-in and the get-out sound.</summary>
    public const int GetInClip = 6, GetOutClip = 7;

    /// <summary>The entry of "OtherObjects" that is the plane level's spare vehicle.</summary>
    public const int SpareVehicleEntry = 3;

    /// <summary>The spare vehicle's chase-camera distance and height.</summary>
    public const float SpareCameraDistance = 7f, SpareCameraHeight = 1.5f;

    /// <summary>The ads manager, looked up when the controller is created (not supplied by the scene); none when the game runs without one.</summary>
    public AdsManager? Mediation { get; private set; }

    /// <summary>The first step of the controller's creation: the running ads manager, if there is one.</summary>
    private void FindMediation() => Mediation = Runtime.FindFirst<AdsManager>(includeInactive: true);

    /// <summary>Whether the player is getting in, sitting in a vehicle, or still climbing out of one.</summary>
    public bool SwitchUnderWay =>
        driving || IsCallPending(nameof(offchangecamera)) || DriveVehicle.ins is { IsDestroyed: false, gettingOnCar: true };

    // =========================================================== getting in

    /// <summary>
    /// The get-in button: an interstitial when online, the fade and the get-in sound, and the
    /// get-in machine takes the character into the vehicle at whose handle it stands. The switch
    /// into the vehicle follows 3 s later. Ignored while a switch is under way.
    /// </summary>
    public void GetInVehicle()
    {
        if (SwitchUnderWay)
        {
            Log.Info("GetInVehicle: the player is already in a vehicle or getting in or out; the press is ignored.");
            return;
        }
        var machine = DriveVehicle.ins;
        if (!machine.Exists())
        {
            Log.Warning("GetInVehicle: the character has no get-in machine yet; nothing happens.");
            return;
        }
        if (!MissionTable.IsValid(machine!.container))
        {
            Log.Error($"GetInVehicle: vehicle {Decimal(machine.container)} is not one of the vehicles 0..{Decimal(MissionTable.Count - 1)}; nothing happens.");
            return;
        }

        if (Mediation.Exists() && Runtime.App.IsOnline) Mediation!.ShowInterstitial();
        index = machine.container;
        FadeIn.SetActive(true);
        playercanvas.SetActive(false);
        PlaySwitchSound(GetInClip);
        animator.SetBool("DriveCar", true);
        animator.SetBool("Backtomain", false);
        Log.Info("Value_" + Decimal(index));
        driving = true;
        CallLater(nameof(offchangecamera), SwitchSeconds);
    }

    /// <summary>The switch behind the fade: a drivable copy of the car (or an aircraft copy), the level of the mission, the parked vehicles hidden.</summary>
    public void offchangecamera()
    {
        FadeIn.SetActive(false);
        if (!MissionTable.IsValid(index) || index >= Temp.Length || !Temp[index].Exists())
        {
            Log.Error($"offchangecamera: there is no drivable vehicle {Decimal(index)} ({Temp.Length} templates); the player stays on foot.");
            AbandonEntry();
            return;
        }

        var machine = DriveVehicle.ins;
        if (machine.Exists() && !machine!.HasRecordedVehicle)
        {
            // Entered from a traffic handle: the character is not seated, so it waits out the drive out of sight.
            machine.ComponentsStatus(false);
            PlayerAnim.Owner.SetActive(false);
        }

        var traffic = GetComponent<CityTraffic>();
        if (MissionTable.IsAircraft(index)) SwitchToAircraft(traffic);
        else if (!SwitchToCar(traffic)) return;

        LevelManager();
        VehiclesOnOff(false);
    }

    private void SwitchToAircraft(CityTraffic? traffic)
    {
        if (traffic != null) traffic.Enabled = false;
        ActivePlayer = Runtime.Copy(Temp[index]);
        playercamera.SetActive(false);
        animator.Enabled = false;
        CraftCamera.SetActive(true);
        CraftControl.SetActive(true);
        Map.SetActive(false);
    }

    private bool SwitchToCar(CityTraffic? traffic)
    {
        playercamera.SetActive(false);
        animator.Enabled = false;
        var copy = Runtime.Copy(Temp[index]);
        Car_SpawnedPlayer = copy;
        var controller = copy.GetComponent<VehicleController>();
        if (controller == null)
        {
            Log.Error($"offchangecamera: the drivable '{copy.Name}' has no vehicle controller; it cannot be driven.");
            return false;
        }
        var registry = VehicleRegistry.Of(Runtime);
        registry.RegisterPlayerVehicle(controller);
        controller.StartEngine();
        controller.SetCanControl(true);
        controller.Enabled = true;

        Car_camera.SetActive(true);
        var chase = Car_camera.GetComponent<VehicleCamera>();
        if (chase != null)
        {
            chase.Target = controller;
            chase.Snap();
        }

        bool trafficStays = MissionTable.Row(index)!.TrafficStaysOnController;
        if (!trafficStays)
        {
            Map.SetActive(false);
            traffic?.ChangePlayer(copy);
        }
        else
        {
            traffic?.ChangePlayer(Owner);
        }

        player = registry.ActivePlayerVehicle;
        var body = player?.Owner.GetComponent<RigidBody>();
        if (body != null) body.IsKinematic = false;
        car_canvas.SetActive(true);
        Map.GetComponent<MinimapView>()?.UpdateActivePlayer(copy);
        return true;
    }

    /// <summary>The switch could not be made: back on foot, with the walking HUD, as if nothing had been pressed.</summary>
    private void AbandonEntry()
    {
        driving = false;
        animator.SetBool("DriveCar", false);
        playercanvas.SetActive(true);
        var machine = DriveVehicle.ins;
        if (machine.Exists() && machine!.HasRecordedVehicle) machine.LeaveVehicleNow();
    }

    // =========================================================== getting out

    /// <summary>
    /// The get-out button (and the end of a mission): after an aircraft the gameplay scene starts
    /// over; after a car the drivable copy goes, the parked vehicle stands where the car was left,
    /// and the character climbs out and walks again. Does nothing while the player is on foot.
    /// </summary>
    public void GetOutVehicle()
    {
        if (!driving)
        {
            Log.Info("GetOutVehicle: the player is not in a vehicle; there is nothing to get out of.");
            return;
        }
        Log.Info("Previous_Value_" + Decimal(index));
        FadeIn.SetActive(true);
        if (MissionTable.IsAircraft(index))
        {
            Runtime.LoadScene(Runtime.ActiveScene.Name);
            return;
        }

        PlaySwitchSound(GetOutClip);
        ShowPopUpNextMission.SetActive(false);
        PlayerAnim.Owner.SetActive(true);
        var copy = Car_SpawnedPlayer;
        Runtime.Destroy(copy);

        var machine = DriveVehicle.ins;
        bool seated = machine.Exists() && machine!.HasRecordedVehicle;
        if (seated) machine!.gettingOnCar = true;
        else if (machine.Exists()) machine!.ComponentsStatus(true);   // never seated (a traffic handle): it walks on from where it stood
        driving = false;

        Car_camera.SetActive(false);
        var parked = ParkedVehicle(index);
        if (copy.Exists())
        {
            var copyBody = copy!.GetComponent<RigidBody>();
            if (copyBody != null) copyBody.IsKinematic = true;
            copy.SetActive(false);
            if (parked != null)
            {
                parked.SetActive(true);
                parked.Position = copy.Position;
                parked.Rotation = copy.Rotation;
                EnsureBody(parked, index);
            }
        }
        car_canvas.SetActive(false);
        var traffic = GetComponent<CityTraffic>();
        traffic?.ForgetVehicle(copy);
        VehicleRegistry.Of(Runtime).UnregisterPlayerVehicle();
        playercamera.SetActive(true);
        StartRoutine(PlayerUI_Delay(), nameof(PlayerUI_Delay));

        animator.Enabled = true;
        animator.SetBool("Backtomain", true);
        animator.SetBool("DriveCar", false);
        Map.GetComponent<MinimapView>()?.UpdateActivePlayer(PlayerAnim.Owner);
        if (!MissionTable.Row(index)!.TrafficStaysOnController)
        {
            Log.Info("Index_No_" + Decimal(index));
            traffic?.ChangePlayer(animator.Owner);
        }
    }

    /// <summary>The walking HUD comes back and the fade goes, 2.5 s after getting out.</summary>
    public IEnumerator<Wait> PlayerUI_Delay()
    {
        yield return Wait.Seconds(WalkingHudSeconds);
        playercanvas.SetActive(true);
        FadeIn.SetActive(false);
    }

    // =========================================================== after a mission

    /// <summary>The end of a mission: the level goes, the player gets out, every vehicle and the character go back to their points, and free roaming returns in 2.7 s.</summary>
    public void Next()
    {
        Log.Info("Value of previous at complete_" + Decimal(previous));
        Runtime.Destroy(InstantiatedObject);
        ShowPopUpNextMission.SetActive(false);
        HideExtraObjectAfterMission();
        FadeIn.SetActive(true);
        GetOutVehicle();
        PlayerPosReset();
        StartRoutine(Nextmis(), nameof(Nextmis));
    }

    /// <summary>2.7 s of fade, then free roaming: every timed routine of the controller stops (delayed calls go on).</summary>
    public IEnumerator<Wait> Nextmis()
    {
        yield return Wait.Seconds(BackToRoamingSeconds);
        FadeIn.SetActive(false);
        StopAllRoutines();
    }

    /// <summary>Every parked vehicle shown on its parking point and the character at its spawn point, walking.</summary>
    public void PlayerPosReset()
    {
        Runtime.Destroy(InstantiatedObject);
        getInVehicle.SetActive(false);
        getInVehicleAd.SetActive(false);
        Log.Info("Index value_" + Decimal(index));

        var current = ParkedVehicle(index);
        if (current != null && MissionTable.IsValid(index) && index < VehiclesPositon.Length)
        {
            Placement.PlaceAt(current, VehiclesPositon[index]);
            RemoveBody(current);
        }

        var pooled = ObjectsPool.SharedInstance.Exists() ? ObjectsPool.SharedInstance!.PooledObjects : [];
        for (int k = 0; k < pooled.Count; k++)
        {
            if (!pooled[k].Exists()) continue;
            pooled[k].SetActive(true);
            if (k < VehiclesPositon.Length) Placement.PlaceAt(pooled[k], VehiclesPositon[k]);
            else Log.Warning($"PlayerPosReset: there is no parking point for vehicle {Decimal(k)}; it stays where it is.");
        }

        // A character still climbing out is set down at once, so it stands at the spawn point, walking.
        var machine = DriveVehicle.ins;
        if (machine.Exists()) machine!.LeaveVehicleNow();
        if (SpawnPointEntry < VehiclesPositon.Length) Placement.PlaceAt(PlayerAnim.Owner, VehiclesPositon[SpawnPointEntry]);

        if (player.Exists())
        {
            var body = player!.Owner.GetComponent<RigidBody>();
            if (body != null) body.IsKinematic = false;
            player.StopEngine();
            player.Enabled = false;
        }
        GetComponent<CityTraffic>()?.ChangePlayer(PlayerAnim.Owner);
    }

    /// <summary>
    /// Takes a parked vehicle's body away. The body goes at the end of the frame; until then it is
    /// frozen, so no physics step of this frame moves the vehicle off the point it was just put on.
    /// </summary>
    private void RemoveBody(SceneObject vehicle)
    {
        var body = vehicle.GetComponent<RigidBody>();
        if (body == null) return;
        body.IsKinematic = true;
        Runtime.Destroy(body);
    }

    // =========================================================== calling a vehicle

    /// <summary>
    /// A vehicle-list button: the vehicle called or driven before goes back to its parking point,
    /// and parked vehicle <paramref name="v_no"/> comes to stand beside the character, under
    /// physics. Ignored for an index outside 0..9 and while the player is getting in, driving or
    /// getting out.
    /// </summary>
    public void CallNewVehicle(int v_no)
    {
        if (!MissionTable.IsValid(v_no))
        {
            Log.Error($"CallNewVehicle: there is no vehicle {Decimal(v_no)}; vehicles are 0..{Decimal(MissionTable.Count - 1)}.");
            return;
        }
        if (SwitchUnderWay)
        {
            Log.Info($"CallNewVehicle: vehicle {Decimal(v_no)} cannot be called while the player is in a vehicle or getting in or out.");
            return;
        }
        var called = ParkedVehicle(v_no);
        if (called == null) return;

        ConstantNum = v_no;
        getInVehicle.SetActive(false);
        getInVehicleAd.SetActive(false);
        if (player.Exists())
        {
            var body = player!.Owner.GetComponent<RigidBody>();
            if (body != null) body.IsKinematic = false;
        }

        var before = ParkedVehicle(index);
        if (before != null)
        {
            RemoveBody(before);
            if (index < VehiclesPositon.Length) Placement.PlaceAt(before, VehiclesPositon[index]);
        }

        var character = PlayerAnim.Owner;
        if (character.ChildCount < 2)
        {
            Log.Error("CallNewVehicle: the character has no call point (its child 1); the vehicle stays where it is.");
            return;
        }
        Placement.PlaceAt(called, character.GetChild(1));
        EnsureBody(called, v_no);
        called.SetActive(true);
        index = v_no;
    }

    // =========================================================== the plane level's spare vehicle

    /// <summary>
    /// The plane level's spare vehicle: a new copy becomes the player vehicle under the chase
    /// camera (and the one the repair buttons act on); with <see cref="destroy"/> set, the spare
    /// vehicle is switched off and hidden instead. Neither argument changes anything.
    /// </summary>
    public void RegisterNewCar(SceneObject? pos, int _no)
    {
        var pool = ObjectsPool.SharedInstance;
        if (destroy)
        {
            var parkedSpare = pool.Exists() && pool!.OtherObject.Exists() ? pool.OtherObject!.GetComponent<VehicleController>() : null;
            if (parkedSpare == null) return;
            parkedSpare.SetCanControl(false);
            parkedSpare.StopEngine();
            parkedSpare.Owner.SetActive(false);
            return;
        }
        if (!pool.Exists())
        {
            Log.Error("RegisterNewCar: there is no vehicle pool to make the spare vehicle.");
            return;
        }
        pool!.PooledOthersObjects(SpareVehicleEntry);
        var spare = pool.OtherObject.Exists() ? pool.OtherObject!.GetComponent<VehicleController>() : null;
        if (spare == null)
        {
            Log.Error("RegisterNewCar: the spare vehicle has no vehicle controller; it cannot be driven.");
            return;
        }
        var registry = VehicleRegistry.Of(Runtime);
        registry.RegisterPlayerVehicle(spare);
        var chase = Car_camera.GetComponent<VehicleCamera>();
        if (chase != null)
        {
            chase.Target = registry.ActivePlayerVehicle;
            chase.Distance = SpareCameraDistance;
            chase.Height = SpareCameraHeight;
        }
        spare.StartEngine();
        spare.SetCanControl(true);
        player = spare;
    }

    // =========================================================== buttons

    /// <summary>Shows every single control of the aircraft controls.</summary>
    public void ActiveCraftControl()
    {
        for (int i = 0; i < CraftControl.ChildCount; i++) CraftControl.GetChild(i).SetActive(true);
    }

    /// <summary>The repair button: the dented body of the vehicle driven starts mending now.</summary>
    public void VehicleRepair() => DrivenController()?.ReapirCar();

    /// <summary>Keeps the body of the vehicle driven, as it is now, as the shape later repairs return to.</summary>
    public void LoadParts() => DrivenController()?.StoreUndamagedShape();

    /// <summary>One step of the automatic reset: an overturned, slow vehicle is set back on its wheels.</summary>
    public void CarReset() => DrivenController()?.ResetIfOverturned();

    private VehicleController? DrivenController() => player.Exists() ? player!.Owner.GetComponent<VehicleController>() : null;

    /// <summary>The seating animation: the character's walking parts off, then the door, sit and roll parameters in turn, and the door animation.</summary>
    public void SinInCar()
    {
        var machine = DriveVehicle.ins;
        if (machine.Exists()) machine!.ComponentsStatus(false);
        StartRoutine(SitingMachanisim(), nameof(SitingMachanisim));
        if (OpenDoor.ins.Exists()) OpenDoor.ins!.OpenDorr();
    }

    /// <summary>"Opendorr" after 0.2 s, "Sitincarr" 0.5 s later, "Rolldorr" 2 s after that.</summary>
    public IEnumerator<Wait> SitingMachanisim()
    {
        yield return Wait.Seconds(0.2f);
        PlayerAnim.SetBool("Opendorr", true);
        yield return Wait.Seconds(0.5f);
        PlayerAnim.SetBool("Sitincarr", true);
        yield return Wait.Seconds(2f);
        PlayerAnim.SetBool("Rolldorr", true);
    }

    // =========================================================== helpers

    /// <summary>Parked vehicle <paramref name="k"/> of the pool, or null (logged) when there is none.</summary>
    private SceneObject? ParkedVehicle(int k)
    {
        var pool = ObjectsPool.SharedInstance;
        if (pool.Exists() && (uint)k < (uint)pool!.PooledObjects.Count && pool.PooledObjects[k].Exists()) return pool.PooledObjects[k];
        Log.Error($"GameControl: there is no parked vehicle {Decimal(k)}.");
        return null;
    }

    /// <summary>Gives a parked vehicle a rigid body (as heavy as its drivable twin) unless it has one that stays.</summary>
    private void EnsureBody(SceneObject parked, int k)
    {
        // A body being destroyed this frame does not count: the vehicle gets a new one.
        if (parked.GetComponent<RigidBody>() != null) return;
        var body = parked.AddComponent<RigidBody>();
        var twin = k < Temp.Length && Temp[k].Exists() ? Temp[k].GetComponent<RigidBody>() : null;
        if (twin != null) body.Mass = twin.Mass;
    }

    private void PlaySwitchSound(int clip)
    {
        if (!GameAudioScre.Exists()) return;
        if ((uint)clip >= (uint)AudioClips.Length)
        {
            Log.Warning($"GameControl: there is no switch sound {Decimal(clip)} ({AudioClips.Length} clips).");
            return;
        }
        GameAudioScre.Clip = AudioClips[clip];
        GameAudioScre.Play();
    }
}
