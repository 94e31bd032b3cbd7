using Engine;
using Engine.Scheduling;
using Game.Ads;

namespace Game.Frontend;

/// <summary>
/// The first scene's consent screen and splash. On every start it shows the consent panel until
/// the player has accepted ad consent ("ConsentAd" not 0), otherwise it goes straight to the
/// splash; the splash stays 10 s of game time, then the scene at build index 1 replaces the first
/// scene. The panels' buttons call the public methods below.
///
/// It must sit on its own always-shown object, not on either panel: hiding a panel would end the
/// splash wait with it.
///
/// Hooks: started - time scale back to 1, then the panel or the splash; disabled - cancels its
/// delayed calls.
/// </summary>
public sealed class AdsConsentFirstController : Component
{
    public const string ConsentKey = "ConsentAd";

    /// <summary>How long the splash stays before the next scene, in seconds of game time.</summary>
    public const float SplashSeconds = 10f;

    /// <summary>The build index the splash hands over to.</summary>
    public const int NextSceneIndex = 1;

    public SceneObject? userSplash;
    public SceneObject? consentadPanel;

    /// <summary>The privacy-policy link (the scene fills it from the settings).</summary>
    public string? PrivacyLink;

    /// <summary>The more-apps link (the scene fills it from the settings).</summary>
    public string? MoreLink;

    protected override void OnStarted()
    {
        Clock.TimeScale = 1f;
        if (Runtime.Settings.GetInt(ConsentKey, 0) != 0)
        {
            UserSplashScreen();
            return;
        }
        Show(userSplash, false, "splash");
        Show(consentadPanel, true, "consent panel");
    }

    protected override void OnDisabled() => CancelDelayedCalls();

    /// <summary>Shows the consent panel again; a splash wait already running goes on.</summary>
    public void LoadConsent()
    {
        Show(userSplash, false, "splash");
        Show(consentadPanel, true, "consent panel");
    }

    /// <summary>Shows the splash and starts one more wait for the next scene.</summary>
    public void UserSplashScreen()
    {
        Show(userSplash, true, "splash");
        Show(consentadPanel, false, "consent panel");
        StartRoutine(MainMenu(), nameof(MainMenu));
    }

    /// <summary>The accept button: stores the consent, then the splash.</summary>
    public void Okbutton()
    {
        StoreConsent();
        UserSplashScreen();
    }

    /// <summary>Stores the consent and nothing else: the panel stays.</summary>
    public void On_consentokMainbutton() => StoreConsent();

    /// <summary>Withdraws the consent: the ad service hears of it at once, and the next start of the game asks again.</summary>
    public void On_withdraw()
    {
        Runtime.Settings.SetInt(ConsentKey, 0);
        var ads = AdsManager.Instance;
        if (ads.Exists()) ads!.ConsentWithdrawn();
    }

    public void PrivacyOpen()
    {
        if (Runtime.App.IsOnline) Runtime.App.OpenLink(PrivacyLink);
    }

    public void MoreApps()
    {
        if (Runtime.App.IsOnline) Runtime.App.OpenLink(MoreLink);
    }

    public void ShowAppOpen()
    {
        var ads = AdsManager.Instance;
        if (ads.Exists()) ads!.ShowAppOpen();
    }

    /// <summary>The splash wait: 10 s of game time, then the scene at build index 1.</summary>
    public IEnumerator<Wait> MainMenu()
    {
        yield return Wait.Seconds(SplashSeconds);
        Runtime.LoadScene(NextSceneIndex);
    }

    private void StoreConsent()
    {
        Runtime.Settings.SetInt(ConsentKey, 1);
        // The ad service hears of the answer at once, not only at the next start.
        var ads = AdsManager.Instance;
        if (ads.Exists()) ads!.ConsentAccepted();
    }

    private void Show(SceneObject? panel, bool shown, string what)
    {
        if (panel.Exists()) panel!.SetActive(shown);
        else Log.Warning($"{this}: the {what} is not set.");
    }
}
