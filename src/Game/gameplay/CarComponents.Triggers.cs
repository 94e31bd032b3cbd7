using Engine;
using Engine.Physics;
using Engine.Rendering;
using Game.Missions;
using Game.Platform.Paths;
using Game.Platform.Vehicles;

namespace Game.Gameplay;

// The vehicle's reactions to the tagged triggers of the mission levels: markers collected, the
// bus boarding and its drop-offs, the plane parked at its stand, and the jeep's parking bays.
// "Own" is this vehicle: the rigid body on this object and this object's root; the engine and
// the controls act on the player vehicle the registry holds, which in play is the same one.
//
// Hooks: when this vehicle enters a trigger.
public sealed partial class CarComponents
{
    public const string PickUpTag = "PickUp";
    public const string DropTag = "Drop";
    public const string BusPickTag = "BusPick";
    public const string BusDrop1Tag = "BusDrop1";
    public const string BusDrop2Tag = "BusDrop2";
    public const string PlanParkTag = "PlanPark";
    public const string JeepParkTag = "JeepPark";

    /// <summary>The last parking bay of the jeep course, which completes it once enough bays are reached.</summary>
    public const string FinalBayName = "Final";

    /// <summary>Parking bays to reach, the last one included, for the jeep course to complete.</summary>
    public const int BaysToPark = 4;

    protected override void OnTriggerEntered(Collider other)
    {
        var trigger = other.Owner;
        switch (trigger.Tag)
        {
            case PickUpTag:
                SwitchOffMarker(other);
                PlayPick();
                break;
            case DropTag:
                SwitchOffMarker(other);
                break;
            case BusPickTag:
                BusPick(other);
                break;
            case BusDrop1Tag:
                BusDrop(other, passengerChild: 5, pathChild: 0, passenger: 0);
                break;
            case BusDrop2Tag:
                BusDrop(other, passengerChild: 6, pathChild: 2, passenger: 1);
                break;
            case PlanParkTag:
                PlanPark(trigger);
                break;
            case JeepParkTag:
                JeepPark(trigger);
                break;
        }
    }

    /// <summary>A collected marker: its face and its trigger go.</summary>
    private static void SwitchOffMarker(Collider trigger)
    {
        // Markers are drawn flat on a mesh renderer; the engine has no separate sprite renderer.
        var face = trigger.Owner.GetComponent<MeshRenderer>();
        if (face != null) face.Enabled = false;
        trigger.Enabled = false;
    }

    private void BusPick(Collider trigger)
    {
        trigger.Enabled = false;
        var face = trigger.Owner.GetComponent<MeshRenderer>();
        if (face != null) face.Enabled = false;
        Passengers.Freeze(GetComponent<RigidBody>(), true);
        var vehicle = MissionVehicle.Find(this, "stop the bus at the pick-up");
        if (vehicle != null) MissionVehicle.PlaceAt(vehicle, trigger.Owner);
        var bus = LiveBusLevel();
        bus?.NextProceed();
    }

    private void BusDrop(Collider trigger, int passengerChild, int pathChild, int passenger)
    {
        trigger.Enabled = false;
        Passengers.Freeze(GetComponent<RigidBody>(), true);
        var follower = Passengers.Child(this, trigger.Owner.Root, passengerChild, "a passenger getting off")?.GetComponent<PathFollower>();
        var path = Passengers.PathOf(this, Owner.Root, pathChild);
        if (follower != null) follower.SetPath(path);
        var manager = Passengers.Manager(this, "hand over to the drop-off camera");
        Passengers.Show(manager?.Car_camera, false);
        Passengers.Show(manager?.car_canvas, false);
        Passengers.Show(Passengers.Child(this, Owner.Root, 1, "the drop-off camera"), true);
        var bus = LiveBusLevel();
        bus?.StartRoutine(bus.BusDrop1(passenger), nameof(BusLevel.BusDrop1));
    }

    private void PlanPark(SceneObject trigger)
    {
        trigger.SetActive(false);
        Passengers.Freeze(GetComponent<RigidBody>(), true);
        // The cargo plane is not the registry's vehicle: with none registered these two steps are skipped.
        var vehicle = VehicleRegistry.Of(Runtime).ActivePlayerVehicle;
        if (vehicle != null)
        {
            vehicle.StopEngine();
            vehicle.SetCanControl(false);
        }
        Passengers.Show(Parkobj, true);
        MissionFlow.RegisterNewCar(this, Owner, index);
    }

    private void JeepPark(SceneObject trigger)
    {
        trigger.SetActive(false);
        PlayPick();
        count++;
        if (count >= BaysToPark && trigger.Name == FinalBayName) MissionFlow.CompletedMission(this);
    }

    private void PlayPick()
    {
        if (pick.Exists()) pick!.Play();
        else Log.Warning($"CarComponents on '{Owner.Name}' has no pick-up sound.");
    }

    private BusLevel? LiveBusLevel()
    {
        var bus = BusLevel.ins;
        if (bus.Exists() && bus!.Owner.Runtime == Owner.Runtime && bus.Owner.ActiveInHierarchy) return bus;
        Log.Warning($"CarComponents on '{Owner.Name}': there is no bus level to tell.");
        return null;
    }
}
