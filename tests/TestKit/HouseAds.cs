using Engine;
using Engine.Hosting;
using Engine.UI;

namespace TestKit;

/// <summary>
/// Watching the local ad network's full-screen house ads the way a player does, by what the
/// overlay draws: its title ("Rewarded ad", "Interstitial ad", ...), its countdown ("Reward in 2",
/// then "Reward earned") and its close button, pressed with a real pointer.
/// </summary>
public static class HouseAds
{
    // What the overlay is made of: the persistent "Ad Network" object with its full-screen ad.
    public const string OverlayName = "Ad Network";
    public const string FullScreenName = "Full Screen Ad";
    public const string RewardedTitle = "Rewarded ad";
    public const string InterstitialTitle = "Interstitial ad";
    public const string AppOpenTitle = "App-open ad";
    public const string RewardEarned = "Reward earned";

    /// <summary>The title of the full-screen ad on the screen, or null when none is up.</summary>
    public static string? FullScreenAdTitle(this HeadlessHost host)
    {
        var ad = FullScreen(host.Runtime);
        return ad != null && ad.ActiveInHierarchy ? TextOf(ad, "Title") : null;
    }

    /// <summary>The countdown the full-screen ad on the screen shows ("" once it has run out), or null when none is up.</summary>
    public static string? FullScreenAdCountdown(this HeadlessHost host)
    {
        var ad = FullScreen(host.Runtime);
        return ad != null && ad.ActiveInHierarchy ? TextOf(ad, "Countdown") : null;
    }

    /// <summary>Steps frames until a full-screen ad with this title is up; fails the test when none comes.</summary>
    public static void WaitForFullScreenAd(this HeadlessHost host, string title, double maxSeconds = 10) =>
        host.StepUntilTrue(() => host.FullScreenAdTitle() == title, $"a full-screen '{title}' on the screen", maxSeconds);

    /// <summary>
    /// Watches the rewarded ad that is up until its countdown says the reward is earned, then
    /// presses its close button and runs the frames that hand the reward on.
    /// </summary>
    public static void WatchRewardedAdToTheEnd(this HeadlessHost host, double maxSeconds = 30)
    {
        host.WaitForFullScreenAd(RewardedTitle);
        var ad = FullScreen(host.Runtime)!;
        host.StepUntilTrue(() => TextOf(ad, "Countdown") == RewardEarned, "the rewarded ad's countdown to run out", maxSeconds);
        host.CloseFullScreenAd();
    }

    /// <summary>Presses the close button of the full-screen ad that is up, whatever its countdown says, and runs two frames.</summary>
    public static void CloseFullScreenAd(this HeadlessHost host)
    {
        var ad = FullScreen(host.Runtime);
        if (ad == null || !ad.ActiveInHierarchy) throw new InvalidOperationException("There is no full-screen ad to close.");
        host.PressButton(ad.FindChild("Close") ?? throw new InvalidOperationException("The full-screen ad has no close button."));
        if (ad.ActiveInHierarchy) throw new InvalidOperationException("The full-screen ad is still up after its close button was pressed.");
        host.Step(2);
    }

    private static SceneObject? FullScreen(EngineRuntime runtime) =>
        runtime.PersistentRoots.FirstOrDefault(r => r.Name == OverlayName)?.FindChild(FullScreenName);

    private static string? TextOf(SceneObject ad, string label) => ad.FindChild(label)?.GetComponent<UiText>()?.Text;
}
