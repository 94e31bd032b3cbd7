namespace Game.Missions;

/// <summary>
/// The start script of the businessman's level: the car goes to the start point (or, without
/// <see cref="MissionStart.ChangePosition"/>, only turns the way the start point faces), and the
/// objective is typed.
///
/// Hooks: when enabled (that is, when the level is made).
/// </summary>
public sealed class Businesmanlvl : MissionStart
{
    public string objective = "";

    protected override void OnEnabled()
    {
        if (ChangePosition)
        {
            PlaceAtStartIfAsked();
        }
        else
        {
            var point = StartPoint();
            var vehicle = point == null ? null : MissionVehicle.Find(this, "turn the vehicle to the start");
            if (vehicle != null) vehicle.Owner.Rotation = point!.Rotation;
        }
        MissionFlow.ShowObjective(this, objective);
    }
}
