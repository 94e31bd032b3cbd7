using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Scenes;
using Engine.UI;
using Game.Frontend;

namespace Content.Frontend;

/// <summary>
/// The front end's scenes: the first scene of the build (the consent panel, the splash and the
/// ads manager), a stand-in main menu, and the loading screen into the city.
/// </summary>
public static class FrontendContent
{
    public const string FirstSceneName = "StartScene";
    public const string MainMenuSceneName = "MainMenuScene";
    public const string LoadingSceneName = "LoadingScreen";
    public const string GameplaySceneName = "OpenWorldGamePlay";

    /// <summary>Settings holding the consent screen's links (shipped in the default settings).</summary>
    public const string PrivacyLinkKey = "links.privacy";
    public const string MoreAppsLinkKey = "links.more-apps";

    /// <summary>
    /// Adds, in this order: 0 the first scene, 1 "MainMenuScene", then the loading screen. The
    /// gameplay scene comes after them. Without <paramref name="mainMenu"/> the main menu is a
    /// plain stand-in with a play button into the loading screen.
    /// </summary>
    public static BuildList AddScenes(BuildList list, Action<SceneBuilder>? mainMenu = null)
    {
        ArgumentNullException.ThrowIfNull(list);
        list.Add(FirstSceneName, BuildFirstScene);
        list.Add(MainMenuSceneName, mainMenu ?? BuildStandInMainMenu);
        list.Add(LoadingSceneName, BuildLoadingScreen);
        return list;
    }

    /// <summary>The frame-time overlay, for any scene that wants it in its corner.</summary>
    public static fpsDisplay AddFrameTimeOverlay(SceneBuilder b) => b.Create("FrameTimeOverlay").AddComponent<fpsDisplay>();

    // ------------------------------------------------------------------ the first scene

    public static void BuildFirstScene(SceneBuilder b)
    {
        var controller = b.Create("ConsentController").AddComponent<AdsConsentFirstController>();
        controller.PrivacyLink = b.Runtime.Config.GetString(PrivacyLinkKey);
        controller.MoreLink = b.Runtime.Config.GetString(MoreAppsLinkKey);

        var canvas = b.Canvas();
        canvas.Owner.Backdrop("Background", FrontendUi.Night);
        controller.consentadPanel = BuildConsentPanel(canvas.Owner, controller);
        controller.userSplash = BuildSplash(canvas.Owner);

        AddFrameTimeOverlay(b);
    }

    private static SceneObject BuildConsentPanel(SceneObject canvas, AdsConsentFirstController controller)
    {
        var panel = canvas.Layer("ConsentPanel");
        panel.SetActive(false);
        var window = panel.Image("Window", FrontendUi.Centre, new Vector2(840, 500), Vector2.Zero, FrontendUi.PanelColor, SpriteShape.RoundedRectangle).Owner;
        window.Text("Title", "Ads and your privacy", FrontendUi.Centre, new Vector2(760, 60), new Vector2(0, 180), 44, FrontendUi.Accent, bold: true);
        window.Text("Message",
            "City Missions is free to play because it shows ads. With your consent, our ad partners may use an identifier of this device to choose ads that suit you and to count how often they are shown.\n\nOur privacy policy explains how your data is handled.",
            FrontendUi.Centre, new Vector2(740, 180), new Vector2(0, 55), 24, FrontendUi.Soft);
        window.Button("AcceptButton", "Accept and continue", FrontendUi.Centre, new Vector2(440, 72), new Vector2(0, -90), controller, nameof(AdsConsentFirstController.Okbutton), UiColor.FromBytes(46, 160, 92));
        window.Button("PrivacyButton", "Privacy policy", FrontendUi.Centre, new Vector2(260, 58), new Vector2(-145, -190), controller, nameof(AdsConsentFirstController.PrivacyOpen));
        window.Button("MoreAppsButton", "More games", FrontendUi.Centre, new Vector2(260, 58), new Vector2(145, -190), controller, nameof(AdsConsentFirstController.MoreApps));
        return panel;
    }

    private static SceneObject BuildSplash(SceneObject canvas)
    {
        var splash = canvas.Layer("UserSplash");
        splash.SetActive(false);
        var logo = splash.Text("Logo", "CITY MISSIONS", FrontendUi.Centre, new Vector2(1100, 120), new Vector2(0, 140), 96, FrontendUi.Accent, bold: true);
        splash.Text("Tagline", "Drive, fly, farm and deliver across the city", FrontendUi.Centre, new Vector2(1000, 44), new Vector2(0, 60), 30, FrontendUi.Soft);

        (string Label, UiColor Color)[] badges =
        [
            ("CAR", UiColor.FromBytes(220, 68, 58)),
            ("BUS", UiColor.FromBytes(240, 160, 40)),
            ("JET", UiColor.FromBytes(64, 140, 230)),
            ("FARM", UiColor.FromBytes(80, 170, 90)),
        ];
        var images = new UiRect[badges.Length];
        for (int i = 0; i < badges.Length; i++)
        {
            float x = (i - (badges.Length - 1) / 2f) * 150f;
            var badge = splash.Image("Badge" + (i + 1), FrontendUi.Centre, new Vector2(120, 120), new Vector2(x, -70), badges[i].Color, SpriteShape.RoundedRectangle).Owner;
            badge.Text("Label", badges[i].Label, FrontendUi.Centre, new Vector2(120, 120), Vector2.Zero, 30, UiColor.White, bold: true);
            // The badges pop in one after another when the splash shows.
            badge.LocalScale = Vector3.Zero;
            images[i] = badge.GetComponent<UiRect>()!;
        }

        var indicator = splash.Image("Indicator", FrontendUi.Centre, new Vector2(36, 28), new Vector2(-40, -165), FrontendUi.Accent, SpriteShape.Triangle).Owner;
        indicator.SetActive(false);
        var hint = splash.Text("Hint", "Getting the streets ready...", FrontendUi.Centre, new Vector2(700, 40), new Vector2(0, -230), 26, FrontendUi.Soft);
        hint.Owner.LocalScale = Vector3.Zero;

        var attention = splash.AddComponent<SequentialImageScale>();
        attention.images = images;
        attention.scaleDuration = 0.25f;
        attention.delayBetweenImages = 0.3f;
        attention.scaleUpSound = AudioClip.Beep("BadgePop", frequency: 660f, lengthSeconds: 0.08f);
        attention.endObject = hint.Owner;
        attention.objectScaleDelay = 0.5f;
        attention.objectScaleDuration = 0.6f;
        attention.shakeStrength = 4f;
        attention.indicatorObject = indicator;
        attention.targetObject = logo.Owner;
        attention.indicatorMoveSpeed = 40f;
        attention.leftRightMotionRange = 80f;
        return splash;
    }

    // ------------------------------------------------------------------ the stand-in main menu

    /// <summary>A plain main menu with a play button into the loading screen, until the real menu replaces it.</summary>
    public static void BuildStandInMainMenu(SceneBuilder b)
    {
        var flow = b.Create("MenuFlow").AddComponent<SceneChanger>();
        flow.sceneName = LoadingSceneName;

        var canvas = b.Canvas();
        canvas.Owner.Backdrop("Background", FrontendUi.Night);
        canvas.Owner.Text("Title", "CITY MISSIONS", FrontendUi.Centre, new Vector2(1100, 120), new Vector2(0, 150), 88, FrontendUi.Accent, bold: true);
        canvas.Owner.Text("Subtitle", "Main menu", FrontendUi.Centre, new Vector2(600, 44), new Vector2(0, 70), 30, FrontendUi.Soft);
        canvas.Owner.Button("PlayButton", "PLAY", FrontendUi.Centre, new Vector2(320, 90), new Vector2(0, -80), flow, nameof(SceneChanger.ChangeScene), UiColor.FromBytes(46, 160, 92));

        AddFrameTimeOverlay(b);
    }

    // ------------------------------------------------------------------ the loading screen

    public static void BuildLoadingScreen(SceneBuilder b)
    {
        var loading = b.Create("LoadingScreen").AddComponent<Loading_AdsSDK>();
        loading.sceneToLoad = GameplaySceneName;

        var canvas = b.Canvas();
        canvas.Owner.Backdrop("Background", FrontendUi.Night);
        canvas.Owner.Text("Title", "Loading the city", FrontendUi.Centre, new Vector2(900, 70), new Vector2(0, 120), 54, FrontendUi.Accent, bold: true);

        var barBack = canvas.Owner.Image("BarBack", FrontendUi.Centre, new Vector2(720, 40), Vector2.Zero, FrontendUi.PanelColor).Owner;
        var fillObj = new SceneObject("BarFill", barBack);
        fillObj.AddComponent<UiRect>().Stretch(5f);
        var fill = fillObj.AddComponent<UiImage>();
        fill.Color = FrontendUi.Accent;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigin.Left;
        fill.FillAmount = 0f;
        loading.fillImage = fill;

        loading.percentage = canvas.Owner.Text("Percentage", "0%", FrontendUi.Centre, new Vector2(300, 50), new Vector2(0, -62), 34, UiColor.White, bold: true);
        canvas.Owner.Text("Hint", "Walk up to a parked vehicle and get in to start its mission.", FrontendUi.Centre, new Vector2(1000, 40), new Vector2(0, -200), 24, FrontendUi.Soft);

        AddFrameTimeOverlay(b);
    }
}
