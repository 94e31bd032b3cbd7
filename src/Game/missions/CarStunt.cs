using Engine;
using Engine.Scheduling;

namespace Game.Missions;

/// <summary>
/// The stunt track of the blue stunt car ("Levels/CarStuntlevel1"). At the finish the car coasts
/// on for three seconds, then the driver bails out under a parachute; three seconds later the
/// mission is complete and two seconds after that the player is back in free roaming.
/// </summary>
public sealed class CarStunt : StuntTrack
{
    public const string FinishObjectName = "CarStuntlevel1(Clone)";

    protected override string FinishName => FinishObjectName;

    protected override void ReachFinish() => StartRoutine(Nextcall(), nameof(Nextcall));

    /// <summary>The finish: the bail-out at 3 s, the mission complete at 6 s, free roaming at 8 s.</summary>
    public IEnumerator<Wait> Nextcall()
    {
        yield return Wait.Seconds(3f);
        var vehicle = MissionVehicle.Find(this, "hand the car over to the parachute");
        if (vehicle == null) yield break;
        vehicle.Enabled = false;
        var manager = MissionFlow.Manager(this, "drop the parachute");
        if (manager == null) yield break;
        MissionFlow.Show(manager.Car_camera, false);
        MissionFlow.Show(manager.car_canvas, false);
        manager.SpawnParashot();
        yield return Wait.Seconds(3f);
        manager.CompletedMission();
        yield return Wait.Seconds(2f);
        MissionFlow.Next(this);
        manager.SpawnParashotDestroy();
    }
}
