namespace Game.Missions;

/// <summary>
/// The mega stunt track ("Levels/MegaStuntlvl"), and a start script for other levels. At the
/// finish the mission is complete at once; ten seconds later the player is back in free roaming.
/// </summary>
public sealed class JeepLevel : StuntTrack
{
    public const string FinishObjectName = "MegaStuntlvl(Clone)";
    public const float NextDelay = 10f;

    protected override string FinishName => FinishObjectName;

    protected override void ReachFinish()
    {
        MissionFlow.CompletedMission(this);
        CallLater(nameof(Nextcall), NextDelay);
    }

    /// <summary>Ten seconds after the finish: the brake is released and the player goes back to free roaming.</summary>
    public void Nextcall()
    {
        ResetDrag();
        MissionFlow.Next(this);
    }
}
