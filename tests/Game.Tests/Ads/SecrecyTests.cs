/*
 * Collects log messages and the texts drawn on screen, then searches them for unit ids and the
 * service key. The first test plays a session with every ad format, failed loads included, and
 * looks for each entry of ads.Secrets. The second starts with one bad id or key and expects a
 * single warning that says what is wrong without quoting the value. Searches for secrets ignore
 * case, so a changed spelling is caught too.
 */
using Engine.UI;
using Game.Platform.Mediation;

namespace Game.Tests.Ads;

/// <summary>No unit id and not the service key ever reach the log or the screen.</summary>
[Collection(AdsCollection.Name)]
public class SecrecyTests
{
    private static IEnumerable<string> DrawnTexts(AdsHost ads) =>
        UiSystem.Of(ads.Runtime).CollectDrawList().Select(i => i.Graphic).OfType<UiText>().Select(t => t.Text).ToArray();

    [Fact]
    public void A_whole_session_of_ads_logs_and_draws_no_id_and_no_key()
    {
        var ads = AdsHost.Start(new AdsStart { ShowBanners = true });
        var drawn = new List<string>();
        // Texts are gathered after each step, at 64 steps to the second, so one visible for a
        // single frame is still caught; Run(6) takes 384 steps.
        void Run(double seconds)
        {
            for (int i = 0; i < seconds * 64; i++)
            {
                ads.Step();
                drawn.AddRange(DrawnTexts(ads));
            }
        }

        ads.WaitForInitialisation();
        ads.CloseFirstAppOpenAndWaitForAds();
        ads.Manager.ShowMRecAds();
        ads.Manager.ShowInterstitial();
        Run(1);
        ads.Screen.Close();
        ads.Manager.ShowRewarded(() => { });
        Run(6);
        ads.Screen.PressClose();
        ads.Network.FailNextLoads(AdFormat.Rewarded, 3);
        ads.Manager.LoadRewardedAd();
        // Three failures with waits of 2, 4 and 8 s take 14 s, so twenty seconds take in their
        // messages and the load after them.
        Run(20);
        ads.Manager.HideMRecAds();
        ads.Manager.HideBanner();
        Run(1);

        // These show that the ads really were drawn; without them the search below could pass on
        // an empty list.
        Assert.Contains("Rewarded ad", drawn);
        Assert.Contains("Banner ad", drawn);
        Assert.Contains("Medium rectangle ad", drawn);
        var lines = ads.Log.Lines.Select(l => l.Message).ToArray();
        Assert.NotEmpty(lines);
        foreach (var secret in ads.Secrets)
        {
            Assert.DoesNotContain(lines, l => l.Contains(secret, StringComparison.OrdinalIgnoreCase));
            Assert.DoesNotContain(drawn, t => t.Contains(secret, StringComparison.OrdinalIgnoreCase));
        }
    }

    /// <summary>
    /// The first three ids each break one rule: upper-case letters, 15 characters in place of 16,
    /// and a letter that is no hex digit. Empty values have messages of their own.
    /// </summary>
    [Theory]
    [InlineData("Ads.AdReward", "F11418246E2D8A79", "rewarded unit id is malformed")]
    [InlineData("Ads.AdReward", "f11418246e2d8a7", "rewarded unit id is malformed")]
    [InlineData("Ads.AdReward", "f11418246e2d8a7g", "rewarded unit id is malformed")]
    [InlineData("Ads.AdReward", "", "rewarded unit has no id")]
    [InlineData("Ads.AdSdk", "tooShortKey4242", "ad service key is malformed")]
    [InlineData("Ads.AdSdk", "", "No ad service key was given")]
    public void A_malformed_id_or_key_is_refused_with_a_clear_line_that_does_not_repeat_it(string key, string value, string expected)
    {
        var ads = AdsHost.Start(new AdsStart { Settings = { [key] = value } });
        // Ten seconds cover a second rewarded failure even if the interstitial fails first and
        // pushes the rewarded wait to 4 s.
        ads.StepSeconds(10);

        // One line in all, though the refused unit fails again on each retry.
        var warning = Assert.Single(ads.Log.Lines, l => l.Message.Contains(expected, StringComparison.Ordinal));
        Assert.Equal(Engine.Diagnostics.LogLevel.Warning, warning.Level);
        // Each string contains the empty string, so the check makes sense just for a value with
        // characters in it.
        if (value.Length > 0) Assert.DoesNotContain(ads.Log.Lines, l => l.Message.Contains(value, StringComparison.OrdinalIgnoreCase));
        Assert.False(ads.IsReady(AdFormat.Rewarded));
        Assert.True(ads.EventsNamed(nameof(AdUnitEvents.LoadFailed), AdFormat.Rewarded).Count >= 2, "the refused unit fails its loads and the retries go on");
    }
}
