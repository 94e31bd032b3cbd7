using Engine;

namespace Game.Missions;

/// <summary>
/// What the start scripts of the levels share: the start point (entry 0 of <see cref="Position"/>),
/// whether the player's vehicle is put there when the level is made, and reading that point.
/// </summary>
public abstract class MissionStart : Component
{
    /// <summary>Entry 0 is the level's start point (and, on a stunt track, this component's respawn point).</summary>
    public new List<SceneObject?> Position = new();

    /// <summary>Put the player's vehicle at the start point when the level is made.</summary>
    public bool ChangePosition;

    /// <summary>Entry 0 of <see cref="Position"/>, or null with a log line.</summary>
    protected SceneObject? StartPoint()
    {
        if (Position.Count > 0 && Position[0].Exists()) return Position[0];
        Log.Warning($"{GetType().Name} on '{Owner.Name}' has no start point (entry 0).");
        return null;
    }

    /// <summary>Puts the vehicle at the start point when <see cref="ChangePosition"/> is set.</summary>
    protected void PlaceAtStartIfAsked()
    {
        if (!ChangePosition) return;
        var point = StartPoint();
        var vehicle = point == null ? null : MissionVehicle.Find(this, "put the vehicle at the start");
        if (vehicle != null) MissionVehicle.PlaceAt(vehicle, point!);
    }
}
