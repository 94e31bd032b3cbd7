/*
 * Plays the main menu through pointer taps and checks the scene objects, the stored settings and
 * the ad screen afterwards. OpenMenu boots the game, writes the wanted settings and then loads the
 * menu, which reads them as it starts. Starts within one test share a settings file, so a second
 * OpenMenu acts as a restart of the game with its saved data. ManiMenuHandler.Ins stands for the
 * menu loaded last and has to be read again after the scene is reloaded. Small helpers turn slot
 * and star numbers, counted from zero, into object paths.
 */
using Content.Frontend;
using Content.Menu;
using Engine;
using Engine.Diagnostics;
using Engine.Rendering;
using Engine.UI;
using Game.Frontend;
using Game.Platform.Mediation;
using TestKit;

namespace Menu.Tests;

/// <summary>The main menu: coins, accessory slots and their unlocking, texture swaps, the rate-us panel and the other buttons.</summary>
public sealed class MainMenuTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case gets its own
    /// folder and no saved setting leaks into another.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("menu-tests-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string SettingsFile => Path.Combine(_folder, "settings.json");

    /// <summary>
    /// The stored callback runs after boot but before the menu scene loads; later, the menu would
    /// already have read its values. The start record is copied, and its SettingsFile is replaced
    /// by this test's file.
    /// </summary>
    private MenuHost OpenMenu(Action<Engine.Settings.SettingsStore>? stored = null, MenuStart? start = null)
    {
        var game = MenuHost.Start((start ?? new MenuStart()) with { SettingsFile = SettingsFile });
        stored?.Invoke(game.Settings);
        return game.GoTo(MainMenuScene.Name);
    }

    private static string Slot(int i) => "MenuCanvas/Accessories/Slot" + i;

    private static bool LockShown(MenuHost game, int slot) => game.Find(Slot(slot) + "/Lock").ActiveSelf;

    private static bool Highlighted(MenuHost game, int slot) => game.Find(Slot(slot) + "/Highlight").ActiveSelf;

    private static bool BarShown(MenuHost game, int slot) => game.Find("MenuCanvas/Accessories/SlotBar" + slot).ActiveSelf;

    /// <summary>
    /// Asks the handler in Ins, so the answer is about the menu loaded last, whichever host is
    /// passed in.
    /// </summary>
    private static bool Worn(MenuHost game, int slot) => ManiMenuHandler.Ins!.PlayerItems[slot].ActiveSelf;

    [Fact]
    public void A_fresh_install_shows_no_coins_and_locks_the_cap_the_glasses_and_the_bag()
    {
        var game = OpenMenu();

        Assert.Equal("0", game.Find("MenuCanvas/CoinsPanel/DollarText").GetComponent<UiText>()!.Text);
        // Slots 0 and 1 are free and show no lock; 2, 3 and 4 have to be earned.
        Assert.Equal([false, false, true, true, true], Enumerable.Range(0, 5).Select(i => LockShown(game, i)));
        Assert.All(Enumerable.Range(0, 5), i => Assert.False(Worn(game, i) || Highlighted(game, i) || BarShown(game, i)));
    }

    /// <summary>
    /// The array lists the locks by slot, so Item3 = 1 clears only the fourth entry. The values 2
    /// and -1 leave the lock on, which shows that the test is for exactly 1 and not for any nonzero
    /// value.
    /// </summary>
    [Theory]
    [InlineData("Item3", 1, new[] { false, false, true, false, true })]
    [InlineData("Item2", 1, new[] { false, false, false, true, true })]
    [InlineData("Item4", 2, new[] { false, false, true, true, true })]
    [InlineData("Item3", -1, new[] { false, false, true, true, true })]
    public void At_start_only_slots_whose_key_is_1_show_as_unlocked(string key, int value, bool[] locks)
    {
        var game = MenuHost.Start(new MenuStart { SettingsFile = SettingsFile });
        game.Settings.SetInt(key, value);
        game.Settings.SetInt("Dollar", 375);
        game.GoTo(MainMenuScene.Name);

        Assert.Equal(locks, Enumerable.Range(0, 5).Select(i => LockShown(game, i)));
        Assert.Equal("375", ManiMenuHandler.Ins!.DollarText!.Text);
    }

    /// <summary>
    /// Follows one unlock from the tap through the ad, a restart and the city. The tap only
    /// requests the ad; selection and saving wait for the reward.
    /// </summary>
    [Theory]
    [InlineData(2, "Cap")]
    [InlineData(3, "Glasses")]
    public void A_locked_slot_is_unlocked_by_a_watched_ad_and_stays_unlocked_in_the_menu_and_in_the_city(int slot, string item)
    {
        var game = OpenMenu();

        game.Tap(Slot(slot));
        Assert.Equal(AdFormat.Rewarded, game.Screen.FullScreenFormat);
        Assert.Equal("Item", Game.Ads.RewardedVideoAdz.Ins!.rewardType);
        Assert.True(game.Find("MenuCanvas/AdLoadingPanel").ActiveSelf);
        // Nothing may be selected while the ad is still running, or closing it early would already
        // have given the item away.
        Assert.False(Highlighted(game, slot) || Worn(game, slot));
        game.WatchAdToTheEnd(AdFormat.Rewarded);

        Assert.Equal(1, game.Settings.GetInt("Item" + slot));
        Assert.Equal(1, game.Settings.GetInt("Fly"));
        Assert.False(LockShown(game, slot));
        // The reward unlocks the slot and also picks it, with no second tap.
        Assert.True(Highlighted(game, slot) && BarShown(game, slot) && Worn(game, slot));
        Assert.All(new[] { 2, 3, 4 }.Where(i => i != slot), i => Assert.True(LockShown(game, i), $"slot {i} is unlocked too"));

        // A new start of the game finds the slot unlocked: it is picked at once, without an ad.
        game.Settings.Flush();
        // Boots from the same settings file, so the slot is open only if the flushed key was
        // really written. The process state is cleared by the start and cannot carry the unlock
        // over.
        var again = OpenMenu();
        Assert.False(LockShown(again, slot));
        again.Tap(Slot(slot));
        Assert.False(again.Screen.IsShowingFullScreen);
        Assert.True(Highlighted(again, slot) && Worn(again, slot));

        // The city dresses the character with that accessory alone.
        var control = again.PlayGameplay();
        Assert.Equal([item], Visibility.Shown(control.Cap, control.Glasses, control.Bag));
    }

    /// <summary>
    /// The menu remembers a single requested slot, and the later request overwrites the earlier
    /// one. The ad was started for slot 2, yet its reward goes to slot 4.
    /// </summary>
    [Fact]
    public void The_reward_unlocks_the_slot_asked_for_last()
    {
        var game = OpenMenu();
        game.Tap(Slot(2));
        // Asked for while the first ad plays (no second ad can show then).
        ManiMenuHandler.Ins!.Item(4);
        game.WatchAdToTheEnd(AdFormat.Rewarded);

        Assert.Equal(0, game.Settings.GetInt("Item2"));
        Assert.Equal(1, game.Settings.GetInt("Item4"));
        Assert.True(LockShown(game, 2));
        Assert.False(LockShown(game, 4));
        Assert.True(Worn(game, 4));
    }

    [Fact]
    public void Offline_a_locked_slot_stays_locked_and_nothing_is_selected()
    {
        var game = OpenMenu(start: new MenuStart { Online = false });

        game.Tap(Slot(4));

        Assert.False(game.Screen.IsShowingFullScreen);
        Assert.False(game.Find("MenuCanvas/AdLoadingPanel").ActiveSelf);
        Assert.True(LockShown(game, 4));
        Assert.False(Highlighted(game, 4) || Worn(game, 4));
        // The request is remembered even though no ad could be shown; only the lock and the
        // selection stay as they were.
        Assert.Equal(4, ManiMenuHandler.Ins!.Constant);
    }

    /// <summary>
    /// A stored 0 for Item1 does not lock slot 1, because the free slots do not depend on their
    /// key. Picking slot 1 moves the highlight and the bar away from slot 0 but leaves that item on
    /// the character, and picking stores no unlock.
    /// </summary>
    [Fact]
    public void Free_slots_are_picked_at_once_and_items_picked_earlier_stay_on()
    {
        var game = OpenMenu(s => s.SetInt("Item1", 0));

        game.Tap(Slot(0));
        game.Tap(Slot(1));

        Assert.False(game.Screen.IsShowingFullScreen);
        Assert.False(Highlighted(game, 0) || BarShown(game, 0));
        Assert.True(Highlighted(game, 1) && BarShown(game, 1));
        Assert.True(Worn(game, 0) && Worn(game, 1));
        Assert.Equal(0, game.Settings.GetInt("Item0"));
    }

    [Fact]
    public void Every_shown_button_of_the_menu_is_the_first_thing_under_the_pointer_at_its_middle()
    {
        var game = OpenMenu();
        var ui = UiSystem.Of(game.Runtime);
        // Collects active buttons only, so closed panels and their buttons are left out.
        var buttons = game.Find("MenuCanvas").GetComponentsInChildren<UiButton>();
        // Guards the loop below, which would pass without checking anything if the search found no
        // buttons.
        Assert.True(buttons.Count > 20);

        foreach (var button in buttons)
        {
            var hit = ui.Raycast(MenuHost.RectOf(button.Owner).Center);
            // The ray may hit a label or picture inside the button, so the hit is traced up to the
            // button it belongs to before comparing.
            Assert.True(hit != null && hit.Owner.GetComponentInParent<UiButton>() == button, $"'{button.Owner.Name}' is covered by '{hit?.Owner.Name}'.");
        }
    }

    /// <summary>
    /// Starts above 100 so that setting the balance can be told from adding to it: 250 has to
    /// become 100, not 350.
    /// </summary>
    [Fact]
    public void Free_coins_set_the_balance_to_100_whatever_it_was()
    {
        var game = OpenMenu(s => s.SetInt("Dollar", 250));

        game.Tap("MenuCanvas/FreeCashButton");

        Assert.Equal(100, game.Settings.GetInt("Dollar"));
        Assert.Equal("100", ManiMenuHandler.Ins!.DollarText!.Text);
    }

    /// <summary>
    /// Starts below 100, at 30, so an added reward would show 130.
    /// </summary>
    [Fact]
    public void The_coin_video_sets_the_balance_to_100()
    {
        var game = OpenMenu(s => s.SetInt("Dollar", 30));

        game.Tap("MenuCanvas/VideoCoinsButton");
        game.WatchAdToTheEnd(AdFormat.Rewarded);

        Assert.Equal("100", ManiMenuHandler.Ins!.DollarText!.Text);
    }

    /// <summary>
    /// The choices are 1 or 2, never 0, because 0 is what a new run starts with and could not show
    /// that the tap did anything.
    /// </summary>
    [Theory]
    [InlineData("OUTFIT", 1)]
    [InlineData("CAP", 2)]
    [InlineData("GLASSES", 1)]
    [InlineData("BAG", 2)]
    public void A_swatch_dresses_the_character_in_the_menu_and_in_the_city_for_the_rest_of_the_run_and_saves_nothing(string row, int choice)
    {
        var game = OpenMenu();
        var menu = ManiMenuHandler.Ins!;
        (Material material, string[] textures) = row switch
        {
            "OUTFIT" => (menu.PlayerMaterial!, MenuTextures.Outfits),
            "CAP" => (menu.CapMaterial!, MenuTextures.Caps),
            "GLASSES" => (menu.GlassesMaterial!, MenuTextures.Glasses),
            _ => (menu.BagMaterial!, MenuTextures.Bags),
        };
        // Inactive renderers are included because the cap, glasses and bag are hidden until they
        // are worn.
        var renderers = game.Find(MenuCharacter.RootName).GetComponentsInChildren<MeshRenderer>(includeInactive: true).Where(r => r.Material == material).ToList();
        Assert.NotEmpty(renderers);
        var before = game.Settings.Snapshot();

        game.Tap($"MenuCanvas/Wardrobe/{row}/Swatch{choice}");

        // The swatch changes the texture of the shared material. The renderers keep the same
        // material object, as the next check confirms, so all of them change together.
        Assert.Equal(textures[choice], material.TexturePath);
        Assert.All(renderers, r => Assert.Same(material, r.Material));
        Assert.Equal("", TestScreens.Changes(before, game.Settings.Snapshot()));

        // The walking character in the city wears the pick (the cap, glasses and bag once owned).
        var control = game.PlayGameplay();
        // Matches by texture path instead of by material object, so the check holds even if the
        // city uses materials of its own. Hidden accessories count too, since none has been
        // unlocked here.
        var worn = control.PlayerAnim.Owner.GetComponentsInChildren<MeshRenderer>(includeInactive: true)
            .Where(r => r.Material?.TexturePath == textures[choice]).ToList();
        Assert.NotEmpty(worn);

        // Back in the menu the pick is still on, and nothing of it was saved.
        game.GoTo(MainMenuScene.Name);
        // The menu was built anew, so the handler and materials held in the earlier variables
        // belong to the scene that was left.
        var next = ManiMenuHandler.Ins!;
        var shown = row switch
        {
            "OUTFIT" => next.PlayerMaterial!, "CAP" => next.CapMaterial!, "GLASSES" => next.GlassesMaterial!, _ => next.BagMaterial!,
        };
        Assert.Equal(textures[choice], shown.TexturePath);
        // The one key written meanwhile is the gameplay controller's own, cleared at every start.
        Assert.Equal("Gunz=0", TestScreens.Changes(before, game.Settings.Snapshot()));

        // A new run starts in the first choices again.
        OpenMenu();
        var again = ManiMenuHandler.Ins!;
        // The pick lived only in process state, which a new start clears, so all four materials
        // are back at entry 0.
        Assert.Equal(
            new string?[] { MenuTextures.Outfits[0], MenuTextures.Caps[0], MenuTextures.Glasses[0], MenuTextures.Bags[0] },
            new[] { again.PlayerMaterial!.TexturePath, again.CapMaterial!.TexturePath, again.GlassesMaterial!.TexturePath, again.BagMaterial!.TexturePath });
    }

    /// <summary>
    /// Covers values just past the end, far past it and below zero. Item 5 follows the last slot,
    /// 4, and PlayClick 2 follows the last sound, 1.
    /// </summary>
    [Theory]
    [InlineData(nameof(ManiMenuHandler.Item), 5)]
    [InlineData(nameof(ManiMenuHandler.Item), -1)]
    [InlineData(nameof(ManiMenuHandler.ChangeCap), 3)]
    [InlineData(nameof(ManiMenuHandler.ChnagePentshit), -2)]
    [InlineData(nameof(ManiMenuHandler.ChangeGlasses), 99)]
    [InlineData(nameof(ManiMenuHandler.ChangeBag), 3)]
    [InlineData(nameof(ManiMenuHandler.PlayClick), 2)]
    public void A_button_with_an_index_the_menu_does_not_have_is_ignored_with_a_log_line(string method, int index)
    {
        var game = OpenMenu(start: new MenuStart
        {
            AddToMenu = b => TestScreens.Button(b, "BadButton", System.Numerics.Vector2.Zero,
                ButtonBinding.Call(b.Scene.Roots.First(r => r.Name == "MenuHandler").GetComponent<ManiMenuHandler>()!, method, index)),
        });
        var menu = ManiMenuHandler.Ins!;
        string[] textures = [menu.PlayerMaterial!.TexturePath!, menu.CapMaterial!.TexturePath!, menu.GlassesMaterial!.TexturePath!, menu.BagMaterial!.TexturePath!];
        // Counted before the tap, as booting may have logged warnings already; the tap must add
        // exactly one.
        int warnings = game.Host.Log.CountAtLeast(LogLevel.Warning);

        game.Tap("TestCanvas/BadButton");

        Assert.Equal(warnings + 1, game.Host.Log.CountAtLeast(LogLevel.Warning));
        Assert.Equal(0, game.Host.Log.CountAtLeast(LogLevel.Error));
        // The log line begins with the call as written, such as "Item(5)", so a wrongly bound
        // button can be found from the log.
        Assert.Contains(game.Host.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith($"{method}({index})", StringComparison.Ordinal));
        // The remembered slot must not change either, or a later reward would go to a slot that
        // does not exist.
        Assert.Equal(0, menu.Constant);
        Assert.Equal(textures, new[] { menu.PlayerMaterial.TexturePath!, menu.CapMaterial.TexturePath!, menu.GlassesMaterial.TexturePath!, menu.BagMaterial.TexturePath! });
        Assert.False(game.Screen.IsShowingFullScreen);
        Assert.Equal(0, menu.audiosource!.OneShotCount);
    }

    /// <summary>
    /// Both taps must count as one-shots on the same source, so a second press does not depend on
    /// the first sound having ended.
    /// </summary>
    [Fact]
    public void A_button_sound_plays_over_a_sound_already_playing()
    {
        var game = OpenMenu(start: new MenuStart
        {
            AddToMenu = b => TestScreens.Button(b, "ChimeButton", System.Numerics.Vector2.Zero,
                ButtonBinding.Call(b.Scene.Roots.First(r => r.Name == "MenuHandler").GetComponent<ManiMenuHandler>()!, nameof(ManiMenuHandler.PlayClick), 1)),
        });
        var source = ManiMenuHandler.Ins!.audiosource!;

        game.Tap("TestCanvas/ChimeButton");
        game.Tap("TestCanvas/ChimeButton");

        Assert.Equal(2, source.OneShotCount);
    }

    /// <summary>
    /// Exit only sets a request here and the headless host keeps running, so the play button can
    /// still be tapped afterwards.
    /// </summary>
    [Fact]
    public void Play_goes_to_the_loading_screen_and_exit_quits()
    {
        var game = OpenMenu();
        game.Tap("MenuCanvas/ExitButton");
        Assert.True(game.Runtime.App.QuitRequested);

        game.Tap("MenuCanvas/PlayButton");
        Assert.Equal("LoadingScreen", game.Runtime.ActiveScene.Name);
    }

    // =========================================================== the rate-us panel

    private static bool[] LitStars(MenuHost game) =>
        Enumerable.Range(0, 5).Select(i => game.Find($"MenuCanvas/RateUsPanel/Card/Star{i}/Lit").ActiveSelf).ToArray();

    /// <summary>
    /// Exactly one of the two buttons is expected at a time: thanks for a low rating, visit for a
    /// high one.
    /// </summary>
    private static (bool Thanks, bool Visit) Offer(MenuHost game) =>
        (game.Find("MenuCanvas/RateUsPanel/Card/ThanksButton").ActiveSelf, game.Find("MenuCanvas/RateUsPanel/Card/VisitButton").ActiveSelf);

    /// <summary>
    /// The rating is stored as the index of the star, so five stars are 4. A saved rating of 1 is
    /// put in first to show that the first opening of a visit ignores it and overwrites it.
    /// </summary>
    [Fact]
    public void The_rate_us_panel_opens_with_five_stars_and_the_store_button_and_stores_4()
    {
        var game = OpenMenu(s => s.SetInt("Rating", 1));

        game.Tap("MenuCanvas/RateUsButton");

        Assert.Equal([true, true, true, true, true], LitStars(game));
        Assert.Equal((false, true), Offer(game));
        Assert.Equal(4, game.Settings.GetInt("Rating"));
    }

    /// <summary>
    /// Star n lights n + 1 stars and stores n. The offer changes between indexes 2 and 3: three lit
    /// stars still bring the thanks button, four bring the visit button.
    /// </summary>
    [Theory]
    [InlineData(0, 1, false)]
    [InlineData(2, 3, false)]
    [InlineData(3, 4, true)]
    [InlineData(4, 5, true)]
    public void A_star_lights_itself_and_those_before_it_and_offers_the_matching_button(int star, int lit, bool high)
    {
        var game = OpenMenu();
        game.Tap("MenuCanvas/RateUsButton");

        game.Tap($"MenuCanvas/RateUsPanel/Card/Star{star}");

        Assert.Equal(Enumerable.Range(0, 5).Select(i => i < lit), LitStars(game));
        Assert.Equal((!high, high), Offer(game));
        Assert.Equal(star, game.Settings.GetInt("Rating"));
    }

    /// <summary>
    /// Unlike the first opening, a second one in the same visit does not go back to five stars:
    /// star 1 leaves two lit, and both the lights and the stored 1 survive closing.
    /// </summary>
    [Fact]
    public void A_panel_opened_again_in_the_same_visit_shows_the_rating_last_given()
    {
        var game = OpenMenu();
        game.Tap("MenuCanvas/RateUsButton");
        game.Tap("MenuCanvas/RateUsPanel/Card/Star1");
        game.Tap("MenuCanvas/RateUsPanel/Card/ThanksButton");
        Assert.False(game.Find("MenuCanvas/RateUsPanel").ActiveSelf);

        game.Tap("MenuCanvas/RateUsButton");

        Assert.Equal([true, true, false, false, false], LitStars(game));
        Assert.Equal(1, game.Settings.GetInt("Rating"));
    }

    /// <summary>
    /// -1 changes nothing, so the 4 stored by the opening stays. 7 is stored as given and lights
    /// all five stars, since each of their indexes lies below it.
    /// </summary>
    [Theory]
    [InlineData(-1, 4, new[] { true, true, true, true, true })]
    [InlineData(7, 7, new[] { true, true, true, true, true })]
    public void A_rating_outside_the_stars_is_ignored_below_and_lights_every_star_above(int rating, int stored, bool[] lit)
    {
        var game = OpenMenu();
        game.Tap("MenuCanvas/RateUsButton");
        var rateUs = game.Find("MenuCanvas/RateUsPanel").GetComponent<RateUs>()!;

        // Called directly because the star buttons send only their own indexes, 0 to 4.
        rateUs.GiveRating(rating);

        Assert.Equal(lit, LitStars(game));
        Assert.Equal(stored, game.Settings.GetInt("Rating"));
    }
}
