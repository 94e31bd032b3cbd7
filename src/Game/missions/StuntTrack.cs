using Engine;
using Engine.Physics;

namespace Game.Missions;

/// <summary>
/// A stunt track's start, finish and fail zones, all one script: the component on the level's
/// root (named after the level's copy) is the finish, each component on an object named "Fail" is
/// a fail zone, and any of them may put the vehicle at the start when the level is made.
/// A fail zone puts the vehicle back at its own respawn point, braked for two seconds, as long as
/// it has chances left, and shows the fail panel once they are used up. Each fail zone counts its
/// own chances. Once the finish has been reached the fail zones do nothing more.
///
/// Hooks: when enabled it may place the vehicle; when a collider enters its trigger it acts as
/// the finish or the fail zone.
/// </summary>
public abstract class StuntTrack : MissionStart
{
    public const string PlayerTag = "Player";
    public const string FailName = "Fail";

    /// <summary>Drag of the vehicle just after a respawn, and the drag it gets back two seconds later.</summary>
    public const float RespawnDrag = 5f;
    public const float NormalDrag = 0.01f;
    public const float RespawnBrakeSeconds = 2f;

    /// <summary>Respawns left for this fail zone.</summary>
    public int Chances = 2;

    /// <summary>Set on the finish when the vehicle has reached it.</summary>
    [NotCopied] public bool Finished;

    /// <summary>The name the level root's copy carries, which makes a component the finish.</summary>
    protected abstract string FinishName { get; }

    /// <summary>The finish was reached (its box collider is already off).</summary>
    protected abstract void ReachFinish();

    protected override void OnEnabled() => PlaceAtStartIfAsked();

    protected override void OnTriggerEntered(Collider other)
    {
        if (!other.Owner.CompareTag(PlayerTag)) return;
        if (Owner.Name == FinishName)
        {
            if (Finished) return;
            Finished = true;
            var box = GetComponent<BoxCollider>();
            if (box != null) box.Enabled = false;
            else Log.Warning($"{GetType().Name} finish on '{Owner.Name}' has no box collider to switch off.");
            ReachFinish();
        }
        else if (Owner.Name == FailName)
        {
            Fail();
        }
    }

    private void Fail()
    {
        if (TrackFinished())
        {
            Log.Info($"{GetType().Name}: the finish has been reached, so the fail zone '{Owner.Name}' does nothing.");
            return;
        }
        if (Chances < 1)
        {
            MissionFlow.Show(MissionFlow.Manager(this, "show the fail panel")?.FailPanel, true);
            return;
        }
        Chances--;
        MissionVehicle.SetDrag(this, RespawnDrag, "brake the vehicle after the fall");
        var point = StartPoint();
        var vehicle = point == null ? null : MissionVehicle.Find(this, "put the vehicle back at the start");
        if (vehicle != null) MissionVehicle.PlaceAt(vehicle, point!);
        CallLater(nameof(ResetDrag), RespawnBrakeSeconds);
    }

    /// <summary>The vehicle rolls freely again after a respawn.</summary>
    public void ResetDrag() => MissionVehicle.SetDrag(this, NormalDrag, "release the brake after the fall");

    /// <summary>Whether the finish of this track (the same script on the level's root) has been reached.</summary>
    private bool TrackFinished()
    {
        foreach (var c in Owner.Root.GetComponents<StuntTrack>())
            if (c.Finished) return true;
        return false;
    }
}
