namespace Game.Missions;

/// <summary>
/// The start script of the flying car's level: with <see cref="MissionStart.ChangePosition"/> the
/// car goes to the start point; the objective is typed either way.
///
/// Hooks: when enabled (that is, when the level is made).
/// </summary>
public sealed class HeliCar : MissionStart
{
    public string objective = "";

    protected override void OnEnabled()
    {
        PlaceAtStartIfAsked();
        MissionFlow.ShowObjective(this, objective);
    }
}
