using Engine;
using Engine.Scenes;
using Engine.UI;
using Game.Ads;
using Game.Gameplay;
using static Content.Gameplay.UiKit;

namespace Content.Menu;

/// <summary>
/// The rewarded ads of the gameplay scene, added after the scene is built: the reward starter
/// "RewardedAds" with its loading panel ("RewardCanvas/AdLoadingPanel"), and the ad-gated get-in
/// button, which asks for a rewarded ad that unlocks the vehicle at hand ("Car2") and brings the
/// plain get-in button.
/// </summary>
public static class GameplayRewards
{
    public const int CanvasOrder = 15;

    public static void Add(SceneBuilder scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var rewards = scene.Create("RewardedAds").AddComponent<RewardedVideoAdz>();
        var canvas = scene.Add(Screen("RewardCanvas", CanvasOrder));
        rewards.LoadingPanel = MenuPanels.LoadingPanel(canvas, "AdLoadingPanel", "Loading video...").Owner;

        var control = scene.Scene.Roots.Select(r => r.GetComponent<GameControl>()).FirstOrDefault(c => c != null);
        var button = control?.getInVehicleAd?.GetComponent<UiButton>();
        if (button == null)
        {
            scene.Runtime.Log.Warning("GameplayRewards: the gameplay scene has no ad-gated get-in button to bind.");
            return;
        }
        button.ClickBindings.InsertRange(0,
        [
            ButtonBinding.Call(rewards, nameof(RewardedVideoAdz.TruckAndTrailerReward), RewardedVideoAdz.Car2Reward),
            ButtonBinding.Call(rewards, nameof(RewardedVideoAdz.ShowRewardVideoOfTruck)),
        ]);
    }
}
