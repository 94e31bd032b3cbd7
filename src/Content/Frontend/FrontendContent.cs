using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Content.Gameplay;
using Game.Ads;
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
    /// <summary>
    /// Only the loading screen uses this name here, as its target; the city scene is registered
    /// elsewhere, so its registered name has to equal this text.
    /// </summary>
    public const string GameplaySceneName = "OpenWorldGamePlay";

    /// <summary>Settings holding the consent screen's links (shipped in the default settings).</summary>
    public const string PrivacyLinkKey = "Links.PrivacyLink";
    public const string MoreAppsLinkKey = "Links.MoreLink";

    /// <summary>
    /// Adds, in this order: 0 the first scene, 1 "MainMenuScene", then the loading screen. The
    /// gameplay scene comes after them. Without <paramref name="mainMenu"/> the main menu is the
    /// game's own (<see cref="Menu.MainMenuScene"/>).
    /// </summary>
    public static BuildList AddScenes(BuildList list, Action<SceneBuilder>? mainMenu = null)
    {
        ArgumentNullException.ThrowIfNull(list);
        // The index is simply the position in the list, so the numbers above hold only when the
        // list arrives empty. GameBuild.Create passes a new one: these three take 0, 1 and 2, and
        // the city, added next, takes 3.
        list.Add(FirstSceneName, BuildFirstScene);
        // Passing a builder swaps only what the scene contains; its name and its index stay the
        // same, so references to the main menu keep working.
        list.Add(MainMenuSceneName, mainMenu ?? Menu.MainMenuScene.Build);
        list.Add(LoadingSceneName, BuildLoadingScreen);
        return list;
    }

    /// <summary>The frame-time overlay, for any scene that wants it in its corner.</summary>
    public static fpsDisplay AddFrameTimeOverlay(SceneBuilder b) => b.Create("FrameTimeOverlay").AddComponent<fpsDisplay>();

    // ------------------------------------------------------------------ the first scene

    private static readonly UiColor Night = UiColor.FromBytes(18, 24, 38);
    private static readonly UiColor Soft = UiColor.FromBytes(205, 214, 230);

    public static void BuildFirstScene(SceneBuilder b)
    {
        // The ads manager comes up with the first scene and lives on through every later one; so does
        // the line that tells the player when progress cannot be saved.
        AdsManagerSetup.Create(b);
        SaveProblemNotice.Create(b.Runtime);

        var controller = b.Create("ConsentController").AddComponent<AdsConsentFirstController>();
        controller.PrivacyLink = b.Runtime.Config.GetString(PrivacyLinkKey);
        controller.MoreLink = b.Runtime.Config.GetString(MoreAppsLinkKey);

        var canvas = Backdrop(b);
        controller.consentadPanel = BuildConsentPanel(canvas, controller);
        controller.userSplash = BuildSplash(canvas);

        AddFrameTimeOverlay(b);
    }

    /// <summary>
    /// Returns the whole panel, inactive, with its three buttons wired to methods of the
    /// controller. The bindings take method names as text; nameof makes a renamed method carry over
    /// or fail to compile.
    /// </summary>
    private static SceneObject BuildConsentPanel(SceneObject canvas, AdsConsentFirstController controller)
    {
        var panel = UiKit.Fill(canvas, "ConsentPanel");
        panel.SetActive(false);
        var window = UiKit.Panel(panel, "Window", UiKit.Centre, new Vector2(840, 500), Vector2.Zero, UiKit.Card);
        UiKit.Label(window, "Title", "Ads and your privacy", UiKit.Centre, new Vector2(760, 60), new Vector2(0, 180), 44, UiKit.Accent, bold: true);
        UiKit.Label(window, "Message",
            "City Missions is free to play because it shows ads. With your consent, our ad partners may use an identifier of this device to choose ads that suit you and to count how often they are shown.\n\nOur privacy policy explains how your data is handled.",
            UiKit.Centre, new Vector2(740, 180), new Vector2(0, 55), 24, Soft);
        UiKit.Button(window, "AcceptButton", "Accept and continue", UiKit.Centre, new Vector2(440, 72), new Vector2(0, -90), UiKit.Go,
            ButtonBinding.Call(controller, nameof(AdsConsentFirstController.Okbutton)));
        // The two smaller buttons share a row: 260 wide at offsets of -145 and 145, they cover
        // -275 to -15 and 15 to 275, leaving a gap of 30 in the middle.
        UiKit.Button(window, "PrivacyButton", "Privacy policy", UiKit.Centre, new Vector2(260, 58), new Vector2(-145, -190), UiKit.Muted,
            ButtonBinding.Call(controller, nameof(AdsConsentFirstController.PrivacyOpen)));
        UiKit.Button(window, "MoreAppsButton", "More games", UiKit.Centre, new Vector2(260, 58), new Vector2(145, -190), UiKit.Muted,
            ButtonBinding.Call(controller, nameof(AdsConsentFirstController.MoreApps)));
        return panel;
    }

    /// <summary>
    /// Returns the splash, inactive, with the component that animates it already on it. The badges
    /// and the hint start at zero scale and nothing in this class enlarges them, so each must be
    /// handed to that component or it stays invisible.
    /// </summary>
    private static SceneObject BuildSplash(SceneObject canvas)
    {
        var splash = UiKit.Fill(canvas, "UserSplash");
        splash.SetActive(false);
        var logo = UiKit.Label(splash, "Logo", "CITY MISSIONS", UiKit.Centre, new Vector2(1100, 120), new Vector2(0, 140), 96, UiKit.Accent, bold: true);
        UiKit.Label(splash, "Tagline", "Drive, fly, farm and deliver across the city", UiKit.Centre, new Vector2(1000, 44), new Vector2(0, 60), 30, Soft);

        (string Label, UiColor Color)[] badges =
        [
            ("CAR", UiKit.Stop),
            ("BUS", UiKit.Accent),
            ("JET", UiKit.Calm),
            ("FARM", UiKit.Go),
        ];
        // Sized from the badge list, so a badge added there is laid out and animated with no other
        // change.
        var images = new UiRect[badges.Length];
        for (int i = 0; i < badges.Length; i++)
        {
            // Centres the row on the middle of the screen with 150 between badge centres. With
            // four badges the middle index is 1.5, giving -225, -75, 75 and 225; as each is 120
            // wide, 30 is left between neighbours.
            float x = (i - (badges.Length - 1) / 2f) * 150f;
            var badge = UiKit.Panel(splash, "Badge" + (i + 1), UiKit.Centre, new Vector2(120, 120), new Vector2(x, -70), badges[i].Color);
            UiKit.Label(badge, "Label", badges[i].Label, UiKit.Centre, new Vector2(120, 120), Vector2.Zero, 30, bold: true);
            // The badges pop in one after another when the splash shows.
            badge.LocalScale = Vector3.Zero;
            // The exclamation mark only quiets the compiler: should a panel have no UiRect, a null
            // would go into the array unnoticed.
            images[i] = badge.GetComponent<UiRect>()!;
        }

        var indicator = UiKit.Panel(splash, "Indicator", UiKit.Centre, new Vector2(36, 28), new Vector2(-40, -165), UiKit.Accent,
            Sprite.Generated("Pointer", UiColor.White, SpriteShape.Triangle));
        // Sits between the badge row and the hint, and starts hidden until it is activated through
        // indicatorObject.
        indicator.SetActive(false);
        var hint = UiKit.Label(splash, "Hint", "Getting the streets ready...", UiKit.Centre, new Vector2(700, 40), new Vector2(0, -230), 26, Soft);
        hint.Owner.LocalScale = Vector3.Zero;

        var attention = splash.AddComponent<SequentialImageScale>();
        attention.images = images;
        attention.scaleDuration = 0.25f;
        attention.delayBetweenImages = 0.3f;
        attention.scaleUpSound = AudioClip.Beep("BadgePop", frequency: 660f, lengthSeconds: 0.08f);
        // Label returns the text component, while this field takes a scene object, hence Owner
        // here and for the logo below.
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
        // Fits the mainMenu parameter of AddScenes. The play button calls ChangeScene on this
        // component, so sceneName has to be a name on the build list.
        var flow = b.Create("MenuFlow").AddComponent<SceneChanger>();
        flow.sceneName = LoadingSceneName;

        var canvas = Backdrop(b);
        UiKit.Label(canvas, "Title", "CITY MISSIONS", UiKit.Centre, new Vector2(1100, 120), new Vector2(0, 150), 88, UiKit.Accent, bold: true);
        UiKit.Label(canvas, "Subtitle", "Main menu", UiKit.Centre, new Vector2(600, 44), new Vector2(0, 70), 30, Soft);
        UiKit.Button(canvas, "PlayButton", "PLAY", UiKit.Centre, new Vector2(320, 90), new Vector2(0, -80), UiKit.Go,
            ButtonBinding.Call(flow, nameof(SceneChanger.ChangeScene)));

        AddFrameTimeOverlay(b);
    }

    // ------------------------------------------------------------------ the loading screen

    public static void BuildLoadingScreen(SceneBuilder b)
    {
        var loading = b.Create("LoadingScreen").AddComponent<Loading_AdsSDK>();
        loading.sceneToLoad = GameplaySceneName;

        var canvas = Backdrop(b);
        UiKit.Label(canvas, "Title", "Loading the city", UiKit.Centre, new Vector2(900, 70), new Vector2(0, 120), 54, UiKit.Accent, bold: true);

        var barBack = UiKit.Panel(canvas, "BarBack", UiKit.Centre, new Vector2(720, 40), Vector2.Zero, UiKit.Card, UiKit.Square);
        var fill = UiKit.Image(UiKit.Fill(barBack, "BarFill", 5f), UiKit.Accent, UiKit.Square, catchesPointer: false);
        // The fill grows from the left edge with FillAmount: 0 shows nothing, 0.5 the left half.
        // It starts at 0 to agree with the "0%" label below.
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigin.Left;
        fill.FillAmount = 0f;
        loading.fillImage = fill;

        loading.percentage = UiKit.Label(canvas, "Percentage", "0%", UiKit.Centre, new Vector2(300, 50), new Vector2(0, -62), 34, bold: true);
        UiKit.Label(canvas, "Hint", "Walk up to a parked vehicle and get in to start its mission.", UiKit.Centre, new Vector2(1000, 40), new Vector2(0, -200), 24, Soft);

        AddFrameTimeOverlay(b);
    }

    /// <summary>A camera that clears to the night colour, and a canvas with the front end's backdrop filling the window.</summary>
    private static SceneObject Backdrop(SceneBuilder b)
    {
        // The camera clears to the same colour as the background image, so no other colour shows
        // where the canvas leaves a gap. Callers add their elements to the returned canvas, after
        // the background.
        var camera = b.Create("Main Camera").AddComponent<Camera>();
        camera.Clear = CameraClear.SolidColor;
        camera.Background = new ColorRgba(Night.R, Night.G, Night.B);

        var canvas = b.Add(UiKit.Screen("Canvas", 0));
        UiKit.Image(UiKit.Fill(canvas, "Background"), Night, UiKit.Square);
        return canvas;
    }
}
