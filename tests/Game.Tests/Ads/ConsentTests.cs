/*
 * Checks what the ads manager tells the network about consent, by reading the network's record of
 * SetUserConsent calls.
 */
using Game.Platform.Mediation;

namespace Game.Tests.Ads;

/// <summary>The network is told the player's stored consent answer at start, and told again when the player accepts.</summary>
[Collection(AdsCollection.Name)]
public class ConsentTests
{
    /// <summary>
    /// A null stores no answer at all and counts as refused, like 0; 7 shows that a value other
    /// than 1 also counts as consent.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(7, true)]
    public void The_stored_answer_is_passed_at_start(int? storedConsent, bool told)
    {
        var ads = AdsHost.Start(new AdsStart { StoredConsent = storedConsent });

        var consent = ads.Network.Calls.First(c => c.Method == nameof(AdMediation.SetUserConsent));
        Assert.Equal(told ? "true" : "false", consent.Argument);
        Assert.Equal(told, ads.Network.HasUserConsent);
    }

    [Fact]
    public void Accepting_on_the_consent_screen_tells_the_network()
    {
        var ads = AdsHost.Start(new AdsStart { StoredConsent = 0 });
        ads.WaitForInitialisation();

        // The answer is stored before the manager is called, so the setting already holds 1 when
        // ConsentAccepted runs.
        ads.Host.Settings.SetInt("ConsentAd", 1);
        ads.Manager.ConsentAccepted();

        Assert.True(ads.Network.HasUserConsent);
        // Comparing the whole list also proves there was one call at start and one on acceptance,
        // in that order.
        Assert.Equal(["false", "true"], ads.Network.Calls.Where(c => c.Method == nameof(AdMediation.SetUserConsent)).Select(c => c.Argument));
    }
}
