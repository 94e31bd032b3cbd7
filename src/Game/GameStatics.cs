using Game.Ads;
using Game.Frontend;
using Game.Gameplay;
using Game.Missions;
using Game.Missions.Farming;

namespace Game;

/// <summary>
/// The statics the game's components name (the instances others reach them by, and a few
/// process-wide flags). A scene load sets them anew as its components are created; a second run
/// of the game in the same process (a test host, the playthrough runner) starts from here.
/// </summary>
public static class GameStatics
{
    public static void ResetForNewRun()
    {
        AdsManager.Instance = null;
        AdsManager.NotifyReward = null;
        AdsManager.OnceAppOpen = false;
        RewardedVideoAdz.Ins = null;
        ManiMenuHandler.Ins = null;
        LoadingDelay.Ins = null;
        GameControl.manager = null;
        GameControl.driving = false;
        DriveVehicle.ins = null;
        CarComponents.Instance = null;
        ObjectsPool.SharedInstance = null;
        TypingText.ins = null;
        BusLevel.ins = null;
        TractorLevel.Ins = null;
        HelicopterController.Once = true;
        Fly.ins = null;
        PlanLevel.ins = null;
    }
}
