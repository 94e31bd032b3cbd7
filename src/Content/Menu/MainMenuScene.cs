/*
 * Builds the main menu scene from code: a lit stage with the dressed-up character, the objects
 * that act on presses, and a canvas of buttons bound to them. Build runs from the world to the
 * handlers to the canvas, because a button binding takes the object it will call. The
 * ManiMenuHandler is the shared hub: Build fills in its character parts and textures, BuildTopBar
 * its coin label, and BuildSlots its slot and bar arrays. Bindings name handler methods and often
 * pass an index, so the order of the arrays given to a handler must match the order in which the
 * buttons are made.
 */
using System.Numerics;
using Content.Frontend;
using Content.Gameplay;
using Engine;
using Engine.Audio;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Game.Ads;
using Game.Frontend;
using static Content.Gameplay.Shapes;
using static Content.Gameplay.UiKit;
using P = Content.Gameplay.Palette;

namespace Content.Menu;

/// <summary>
/// The main menu "MainMenuScene". Top-level objects, in the order they are made:
/// <list type="bullet">
/// <item>"MenuCamera", "Directional Light", "Stage" and the character on show "MenuCharacter" (<see cref="MenuCharacter"/>);</item>
/// <item>"MenuHandler" (<see cref="ManiMenuHandler"/> with its audio source), "RewardedAds" (<see cref="RewardedVideoAdz"/>)
/// and "MenuFlow" (the play button's way into the loading screen);</item>
/// <item>"MenuCanvas" (with the banner placement): "CoinsPanel" with "DollarText", "VideoCoinsButton" and
/// "FreeCashButton"; "Title"; "MoreButton", "RateButton" and "ExitButton"; the accessory slots
/// "Accessories" ("Slot0".."Slot4", each with child 0 "Highlight" and child 1 "Lock", and their bars
/// "SlotBar0".."SlotBar4"); the texture swatches "Wardrobe"; "PlayButton" and "RateUsButton"; the
/// rate-us panel "RateUsPanel" and the rewarded-ad loading panel "AdLoadingPanel", both hidden.</item>
/// </list>
/// The store links come from the settings <see cref="RateLinkKey"/>, <see cref="MoreLinkKey"/> and
/// <see cref="RateUsLinkKey"/>; a missing or non-web link is refused when its button is pressed.
/// </summary>
public static class MainMenuScene
{
    public const string Name = FrontendContent.MainMenuSceneName;

    /// <summary>The game's store page, opened by the rate button.</summary>
    public const string RateLinkKey = "Links.RateLink";

    /// <summary>The maker's page of its other games (the same page as the consent screen's).</summary>
    public const string MoreLinkKey = FrontendContent.MoreAppsLinkKey;

    /// <summary>The store page of the rate-us panel.</summary>
    public const string RateUsLinkKey = "Links.RateUsLink";

    /// <summary>
    /// Sizes the slot and bar arrays and the loop that fills them. SlotLabels needs at least this
    /// many entries, or the loop runs past its end.
    /// </summary>
    public const int SlotCount = 5;
    /// <summary>
    /// Captions by slot index, in the same order as MenuCharacter.ItemNames, because index i picks
    /// both the caption and the item that slot i stands for.
    /// </summary>
    public static readonly string[] SlotLabels = ["SCARF", "WATCH", "CAP", "GLASSES", "BAG"];

    /// <summary>Button sounds: 0 the click, 1 the unlock chime.</summary>
    public static AudioClip[] Sounds => [GameplayAudio.Click, GameplayAudio.Success];

    private static readonly UiColor Gold = new(1f, 0.8f, 0.16f);
    private static readonly UiColor StarOff = new(0.3f, 0.33f, 0.4f);
    private static readonly ColorRgba Backdrop = ColorRgba.FromBytes(22, 30, 48);

    public static void Build(SceneBuilder scene)
    {
        // The settings are looked up by runtime rather than by scene, so the menu sets the fog and
        // ambient light it needs instead of relying on the values already there.
        var look = RenderSettings.Of(scene.Runtime);
        look.FogEnabled = false;
        look.AmbientColor = new ColorRgba(0.45f, 0.47f, 0.52f);
        BuildStage(scene);
        // The figure faces +Z at yaw 0 (its cap visor points that way) and the camera stands at
        // negative Z. A yaw of 180 would face the camera squarely, so 150 leaves it turned 30
        // degrees aside.
        var character = MenuCharacter.Build(Vector3.Zero, 150f, Wardrobe.Of(scene.Runtime));
        scene.Add(character.Root);

        var handlerObject = scene.Create("MenuHandler");
        var menu = handlerObject.AddComponent<ManiMenuHandler>();
        menu.audiosource = handlerObject.AddComponent<AudioSource>();
        menu.audio = Sounds;
        // Items are ordered by slot, so PlayerItems[i] belongs to the button that sends i. The
        // four materials below are the ones the figure was built with, which is how a texture
        // picked later can show on it.
        menu.PlayerItems = character.Items;
        menu.PlayerMaterial = character.Outfit;
        menu.CapMaterial = character.Cap;
        menu.GlassesMaterial = character.Glasses;
        menu.BagMaterial = character.Bag;
        // BuildWardrobe makes its swatches from these same four arrays and sends the position in
        // the array, so a handler array and its swatch row must keep the same source.
        menu.PlayerTextures = MenuTextures.Outfits;
        menu.capTexture = MenuTextures.Caps;
        menu.GlassesTexture = MenuTextures.Glasses;
        menu.BagTextures = MenuTextures.Bags;
        var config = scene.Runtime.Config;
        menu.RateLink = config.GetString(RateLinkKey);
        menu.MoreLink = config.GetString(MoreLinkKey);

        var rewards = scene.Create("RewardedAds").AddComponent<RewardedVideoAdz>();
        var flow = scene.Create("MenuFlow").AddComponent<SceneChanger>();
        flow.sceneName = FrontendContent.LoadingSceneName;

        var canvas = scene.Add(Screen("MenuCanvas", 0));
        canvas.AddComponent<BannerAdz>();
        BuildTopBar(canvas, menu, rewards);
        BuildSlots(canvas, menu);
        BuildWardrobe(canvas, menu);
        // Built ahead of the RATE US button, whose binding needs the finished panel as its target.
        var rateUs = BuildRateUsPanel(canvas, menu, config.GetString(RateUsLinkKey));
        // The scene change is listed last, after Play and the click sound, since it leaves this
        // menu for the loading scene set on the flow object.
        Button(canvas, "PlayButton", "PLAY", Bottom, new Vector2(300, 84), new Vector2(0, 70), Go,
            ButtonBinding.Call(menu, nameof(ManiMenuHandler.Play)), Click(menu), ButtonBinding.Call(flow, nameof(SceneChanger.ChangeScene)));
        Button(canvas, "RateUsButton", "RATE US", Bottom, new Vector2(190, 60), new Vector2(270, 70), Calm,
            ButtonBinding.SetActive(rateUs, true), Click(menu));
        // The reward starter had to exist before the top bar could bind to it, while its panel
        // needs the canvas, so the two are joined only here. The panel comes back already hidden.
        rewards.LoadingPanel = MenuPanels.LoadingPanel(canvas, "AdLoadingPanel", "Loading video...").Owner;
    }

    // =========================================================== the world

    private static void BuildStage(SceneBuilder scene)
    {
        // The camera stands 4.6 units in front of the character, at the origin. Over that distance
        // the 4 degree pitch moves the centre of view by about 0.32 units.
        var camera = scene.Create("MenuCamera");
        camera.LocalPosition = new Vector3(0f, 1.2f, -4.6f);
        camera.LocalRotation = Rotations.FromEuler(4f, 0f, 0f);
        // The solid backdrop colour fills whatever the floor and wall leave uncovered. The wall is
        // about 10.6 units away, well inside the far plane of 60.
        camera.AddComponent(new Camera { FieldOfView = 50f, Near = 0.1f, Far = 60f, Clear = CameraClear.SolidColor, Background = Backdrop });

        var sun = scene.Create("Directional Light");
        sun.LocalRotation = Rotations.FromEuler(35f, 25f, 0f);
        sun.AddComponent(new DirectionalLight { Color = ColorRgba.FromBytes(255, 246, 232), Intensity = 1f });

        var stage = scene.Create("Stage");
        // The top of the floor is at -0.25 + 0.05 = -0.20, and the podium's base is at -0.22, so
        // the podium sinks in slightly and shows no gap.
        Box(stage, "Floor", new Vector3(0f, -0.25f, 2f), new Vector3(14f, 0.1f, 10f), P.Navy);
        // The wall's lower edge is at 3 - 3.25 = -0.25, below the floor's top, which closes the
        // seam between them.
        Box(stage, "Wall", new Vector3(0f, 3f, 6f), new Vector3(14f, 6.5f, 0.2f), P.Navy);
    }

    // =========================================================== coins, title and links

    private static void BuildTopBar(SceneObject canvas, ManiMenuHandler menu, RewardedVideoAdz rewards)
    {
        // Offsets run from the anchor to the element's centre. Here 145 - 250 / 2 leaves 20 units
        // to the screen's left edge, and 52 - 64 / 2 leaves 20 to the top, so a change of size
        // needs a new offset to keep the margin.
        var coins = Panel(canvas, "CoinsPanel", TopLeft, new Vector2(250, 64), new Vector2(145, -52), Ink);
        // The icon is decoration, so it lets the pointer through. The null-forgiving access relies
        // on Panel having put a UiImage on the object.
        Panel(coins, "CoinIcon", Left, new Vector2(44, 44), new Vector2(36, 0), Gold, Round).GetComponent<UiImage>()!.RaycastTarget = false;
        menu.DollarText = Label(coins, "DollarText", "0", Left, new Vector2(170, 56), new Vector2(160, 0), 34, Gold, TextAlignment.MiddleLeft, bold: true);
        // The first binding tells the reward starter which reward is at stake and the second
        // starts the ad, so keep them in this order; GameplayRewards binds the same pair with
        // another reward. The 100 in the caption is plain text, which nothing here ties to the
        // amount paid.
        Button(canvas, "VideoCoinsButton", "WATCH AD: 100 COINS", TopLeft, new Vector2(250, 48), new Vector2(145, -118), Calm,
            ButtonBinding.Call(rewards, nameof(RewardedVideoAdz.TruckAndTrailerReward), RewardedVideoAdz.DollarReward),
            ButtonBinding.Call(rewards, nameof(RewardedVideoAdz.ShowRewardVideoOfTruck)), Click(menu));
        Button(canvas, "FreeCashButton", "FREE COINS", TopLeft, new Vector2(250, 40), new Vector2(145, -170), Muted,
            ButtonBinding.Call(menu, nameof(ManiMenuHandler.FreeCash)), Click(menu));

        Label(canvas, "Title", "CITY MISSIONS", Top, new Vector2(700, 70), new Vector2(0, -100), 56, Accent, bold: true);
        Label(canvas, "Subtitle", "Dress up, then hit the streets", Top, new Vector2(600, 32), new Vector2(0, -150), 22, UiColor.White);

        Button(canvas, "MoreButton", "MORE GAMES", TopRight, new Vector2(200, 48), new Vector2(-120, -52), Calm,
            ButtonBinding.Call(menu, nameof(ManiMenuHandler.More)), Click(menu));
        Button(canvas, "RateButton", "RATE", TopRight, new Vector2(200, 48), new Vector2(-120, -108), Calm,
            ButtonBinding.Call(menu, nameof(ManiMenuHandler.Rate)), Click(menu));
        Button(canvas, "ExitButton", "EXIT", TopRight, new Vector2(200, 48), new Vector2(-120, -164), Stop,
            ButtonBinding.Call(menu, nameof(ManiMenuHandler.Exit)));
    }

    // =========================================================== accessory slots

    private static void BuildSlots(SceneObject canvas, ManiMenuHandler menu)
    {
        var panel = Panel(canvas, "Accessories", Left, new Vector2(190, 500), new Vector2(115, -92), Card);
        Label(panel, "Heading", "ACCESSORIES", Top, new Vector2(180, 36), new Vector2(0, -26), 20, Accent, bold: true);
        var slots = new SceneObject[SlotCount];
        var bars = new SceneObject[SlotCount];
        for (int i = 0; i < SlotCount; i++)
        {
            // Slot centres step down by 88: 165, 77, -11, -99 and -187. With slots 80 high that
            // leaves gaps of 8, and the last one ends at -227, inside the panel's lower edge at
            // -250.
            var at = new Vector2(-22, 165 - 88 * i);
            // Locked and free slots get the same binding, so it is up to Item to tell them apart
            // by the index.
            var slot = Button(panel, "Slot" + i, "", Centre, new Vector2(80, 80), at, Muted,
                ButtonBinding.Call(menu, nameof(ManiMenuHandler.Item), i), Click(menu)).Owner;

            // Keep Highlight first and Lock second: they are known by their child positions 0 and
            // 1, and a child added ahead of them would shift both. The negative inset lets the
            // highlight stand out 5 units around the slot as a frame.
            var highlight = Fill(slot, "Highlight", -5f);
            Image(highlight, Gold, Rounded, catchesPointer: false);
            highlight.SetActive(false);

            // The lock covers the whole slot but does not catch the pointer, so a press on a
            // locked slot still reaches its button.
            var locked = Fill(slot, "Lock");
            Image(locked, Dim, Rounded, catchesPointer: false);
            var badge = Group(locked, "Badge", TopRight, new Vector2(34, 34), new Vector2(-4, -4));
            Image(badge, Stop, Round, catchesPointer: false);
            Label(badge, "Label", "AD", Centre, new Vector2(34, 34), Vector2.Zero, 14, bold: true);
            // Slots 0 and 1 are always free; their lock is never shown.
            if (i < ManiMenuHandler.FirstLockedSlot) locked.SetActive(false);

            Label(slot, "Name", SlotLabels[i], Bottom, new Vector2(80, 24), new Vector2(0, 14), 14, bold: true);
            slots[i] = slot;

            // The bar hangs on the panel, not on the slot, so the slot's child positions stay as
            // they are. It sits 60 units right of the slot's centre, 15 clear of the slot's edge,
            // and starts hidden.
            var bar = Panel(panel, "SlotBar" + i, Centre, new Vector2(10, 64), at + new Vector2(60, 0), Gold);
            bar.GetComponent<UiImage>()!.RaycastTarget = false;
            bar.SetActive(false);
            bars[i] = bar;
        }
        // Both arrays are full by now, and entry i of each belongs to the slot that sends i.
        menu.Inventories = slots;
        menu.MiniBar = bars;
    }

    // =========================================================== texture swatches

    private static void BuildWardrobe(SceneObject canvas, ManiMenuHandler menu)
    {
        var panel = Panel(canvas, "Wardrobe", Right, new Vector2(300, 400), new Vector2(-165, -40), Card);
        Label(panel, "Heading", "WARDROBE", Top, new Vector2(280, 36), new Vector2(0, -26), 20, Accent, bold: true);
        (string Row, string Method, string[] Textures)[] rows =
        [
            ("OUTFIT", nameof(ManiMenuHandler.ChnagePentshit), MenuTextures.Outfits),
            ("CAP", nameof(ManiMenuHandler.ChangeCap), MenuTextures.Caps),
            ("GLASSES", nameof(ManiMenuHandler.ChangeGlasses), MenuTextures.Glasses),
            ("BAG", nameof(ManiMenuHandler.ChangeBag), MenuTextures.Bags),
        ];
        for (int r = 0; r < rows.Length; r++)
        {
            // The method is bound by name, and nameof makes the compiler check it, so its odd
            // spelling must match the handler's.
            var (title, method, textures) = rows[r];
            // Row centres fall at 110, 30, -50 and -130, which leaves 10 units between rows 70
            // high.
            var row = Group(panel, title, Centre, new Vector2(280, 70), new Vector2(0, 110 - 80 * r));
            Label(row, "Label", title, Left, new Vector2(100, 30), new Vector2(55, 0), 16, bold: true, alignment: TextAlignment.MiddleLeft);
            for (int k = 0; k < textures.Length; k++)
            {
                // Three swatches are centred at 136, 196 and 256 from the row's left edge. A
                // fourth, at 316, would land beyond the row's 280 units.
                var swatch = Panel(row, "Swatch" + k, Left, new Vector2(52, 52), new Vector2(136 + 60 * k, 0), UiColor.White, MenuTextures.Swatch(textures[k]));
                swatch.AddComponent<UiButton>().OnClick(ButtonBinding.Call(menu, method, k)).OnClick(Click(menu));
            }
        }
    }

    // =========================================================== the rate-us panel

    private static SceneObject BuildRateUsPanel(SceneObject canvas, ManiMenuHandler menu, string? link)
    {
        // The panel holds the components and the card holds the visible contents, so switching the
        // panel off hides the whole dialog.
        var (panel, card) = Dialog(canvas, "RateUsPanel", new Vector2(640, 400));
        var rateUs = panel.AddComponent<RateUs>();
        // The link is null when the setting is missing, and it is handed on as it is.
        rateUs.RateUsLink = link;
        panel.AddComponent<ShowMediuam>();
        Label(card, "Title", "Enjoying City Missions?", Top, new Vector2(600, 50), new Vector2(0, -50), 32, Accent, bold: true);
        Label(card, "Hint", "Tap a star to rate us", Top, new Vector2(600, 30), new Vector2(0, -95), 20);
        for (int i = 0; i < 5; i++)
        {
            var star = Panel(card, "Star" + i, Centre, new Vector2(76, 76), new Vector2(-200 + 100 * i, 10), StarOff, MenuTextures.Star);
            // The rating sent counts from zero: the leftmost star sends 0 and the fifth sends 4.
            star.AddComponent<UiButton>().OnClick(ButtonBinding.Call(rateUs, nameof(RateUs.GiveRating), i)).OnClick(Click(menu));
            // A gold copy lies over the grey star and ignores the pointer, so the star's own
            // button still gets the press. Copies are added in loop order, which makes stars[i]
            // the one over the button that sends i.
            var lit = Fill(star, "Lit");
            Image(lit, Gold, MenuTextures.Star, catchesPointer: false);
            rateUs.stars.Add(lit);
        }
        // This button and the visit button below have the same size and place, so only one should
        // show at a time. RateUs is handed both objects for that.
        rateUs.ThanksBtn = Button(card, "ThanksButton", "THANK YOU", Bottom, new Vector2(300, 60), new Vector2(0, 60), Muted,
            ButtonBinding.SetActive(panel, false), Click(menu)).Owner;
        // Visit is bound before the binding that hides the panel RateUs lives on.
        rateUs.VisitBtn = Button(card, "VisitButton", "RATE ON THE STORE", Bottom, new Vector2(300, 60), new Vector2(0, 60), Go,
            ButtonBinding.Call(rateUs, nameof(RateUs.Visit)), ButtonBinding.SetActive(panel, false), Click(menu)).Owner;
        Button(card, "CloseButton", "X", TopRight, new Vector2(48, 48), new Vector2(-32, -32), Stop,
            ButtonBinding.SetActive(panel, false), Click(menu));
        // Hidden only once everything is in place. The RATE US button on the canvas switches it
        // on.
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// The 0 is the position of the click in Sounds, so reordering that array changes what these
    /// buttons play.
    /// </summary>
    private static ButtonBinding Click(ManiMenuHandler menu) => ButtonBinding.Call(menu, nameof(ManiMenuHandler.PlayClick), 0);
}
