/*
 * Taps test or game buttons that ask for a rewarded ad and checks what has changed in the stored
 * settings and the scene afterwards. A test starts a host, usually with an extra button that first
 * sets a reward type and then asks for the ad, and enters the main menu or the gameplay scene. It
 * then taps and either runs the ad to its end, closes it early or finds none to show. Rewards that
 * concern a vehicle depend on numbers held by the gameplay controller, so those are set by hand
 * before the tap. Snapshots of the settings before and after catch unexpected writes as well as
 * the expected ones.
 */
using Content.Gameplay;
using Content.Menu;
using Engine;
using Engine.UI;
using Game.Ads;
using Game.Frontend;
using Game.Gameplay;
using Game.Platform.Mediation;

namespace Menu.Tests;

/// <summary>What a watched rewarded ad grants, by reward type, in the main menu and in the gameplay scene.</summary>
public sealed class RewardDispatchTests
{
    /// <summary>
    /// Differs from the 100 coins that a grant leaves behind, so a granted reward shows up as a
    /// change of balance.
    /// </summary>
    private const int StoredCoins = 250;
    /// <summary>
    /// The two vehicle numbers differ on purpose: reward "Car" unlocks the vehicle last called and
    /// stores "Car3", while reward "Car2" unlocks the one at whose handle the player stands and
    /// stores "Car2". With equal numbers the two sources could not be told apart.
    /// </summary>
    private const int CalledVehicle = 3;
    private const int EnteredVehicle = 2;

    /// <summary>Starts the game with the test reward button in both scenes and a stored balance of 250 coins.</summary>
    private static MenuHost StartWithButton(string? rewardType, bool online = true)
    {
        // The same button goes into both scenes, so a test picks the scene by where it goes next.
        // A null reward type leaves out the binding that sets the type, and the tap then only asks
        // for the ad.
        var game = MenuHost.Start(new MenuStart
        {
            Online = online,
            AddToMenu = b => TestScreens.RewardButton(b, rewardType),
            AddToGameplay = b => TestScreens.RewardButton(b, rewardType),
        });
        game.Settings.SetInt("Dollar", StoredCoins);
        return game;
    }

    /// <summary>
    /// The expected text holds the values after the ad, in key order. "Dollar=100" therefore means
    /// that the balance goes from 250 to 100, not up by 100. The near misses "dollar" and "Dollar "
    /// show that the type must match exactly, in case and in spaces.
    /// </summary>
    [Theory]
    [InlineData("Dollar", "Dollar=100")]
    [InlineData("Item", "Fly=1,Item0=1")]
    [InlineData("Car", "")]
    [InlineData("Car2", "")]
    [InlineData("Fly", "")]
    [InlineData("dollar", "")]
    [InlineData("Dollar ", "")]
    [InlineData("Watch_Level_Video", "")]
    [InlineData(null, "")]
    public void In_the_main_menu_a_watched_ad_grants_only_the_coins_and_the_items(string? rewardType, string changes)
    {
        var game = StartWithButton(rewardType).GoTo(MainMenuScene.Name);
        var menu = ManiMenuHandler.Ins!;
        // Taken after the scene has opened, so settings written while it opens do not count as
        // part of the reward.
        var before = game.Settings.Snapshot();

        game.Tap("TestCanvas/RewardButton");
        game.WatchAdToTheEnd(AdFormat.Rewarded);

        Assert.Equal(changes, TestScreens.Changes(before, game.Settings.Snapshot()));
        // Holds for the rows that grant no coins too: the label must then still read 250, and
        // after "Dollar" it must read 100 without the scene being opened again.
        Assert.Equal(game.Settings.GetInt("Dollar").ToString(), menu.DollarText!.Text);
        // The item reward unlocks and selects the slot last asked for (none yet: slot 0).
        Assert.Equal(rewardType == "Item", menu.PlayerItems[0].ActiveSelf);
        Assert.Equal(rewardType == "Item", menu.Inventories[0].GetChild(0).ActiveSelf);
        // The whole line: the reward type as the ad's button asked for it, nothing more, nothing less.
        Assert.Single(game.Host.Log.Lines, l => l.Message == "Rewardtype" + rewardType);
    }

    /// <summary>
    /// The vehicle types that grant nothing in the menu work here, and "Dollar" and "Item" do
    /// nothing. With the numbers set below, "Car" writes "Car3" from ConstantNum and "Car2" writes
    /// "Car2" from index.
    /// </summary>
    [Theory]
    [InlineData("Car", "Car3=1")]
    [InlineData("Car2", "Car2=1")]
    [InlineData("Fly", "Fly=1")]
    [InlineData("Dollar", "")]
    [InlineData("Item", "")]
    [InlineData("car2", "")]
    [InlineData("Watch_Level_Video", "")]
    [InlineData(null, "")]
    public void In_the_gameplay_scene_a_watched_ad_grants_the_vehicle_unlocks_and_the_fly_button(string? rewardType, string changes)
    {
        var game = StartWithButton(rewardType);
        var control = game.PlayGameplay();
        // The player last called vehicle 3 and stands at the handle of vehicle 2, whose get-in button wants an ad.
        control.ConstantNum = CalledVehicle;
        control.index = EnteredVehicle;
        // Gives the lock images one known sprite, so that the loop at the end can tell by
        // reference which one was replaced.
        foreach (var lockImage in control.MobileLockImages) lockImage.GetComponent<UiImage>()!.Sprite = UiKit.Locked;
        control.getInVehicleAd.SetActive(true);
        // Raised first so that finding it lowered is a real change; it has to drop even for the
        // types that grant nothing.
        control.WatchAd = true;
        var before = game.Settings.Snapshot();

        game.Tap("TestCanvas/RewardButton");
        game.WatchAdToTheEnd(AdFormat.Rewarded);

        Assert.Equal(changes, TestScreens.Changes(before, game.Settings.Snapshot()));
        Assert.False(control.WatchAd);
        for (int k = 0; k < control.MobileLockImages.Length; k++)
        {
            // At most one image may change: number 3 for "Car", number 2 for "Car2", and none for
            // the other types.
            bool unlocked = (rewardType == "Car" && k == CalledVehicle) || (rewardType == "Car2" && k == EnteredVehicle);
            Assert.Same(unlocked ? control.myImage : UiKit.Locked, control.MobileLockImages[k].GetComponent<UiImage>()!.Sprite);
        }
        Assert.Equal(rewardType == "Car2", control.getInVehicle.ActiveSelf);
        // "Car2" swaps the ad-gated button for the plain one; "Car" calls the vehicle, which hides both.
        Assert.Equal(rewardType is not ("Car2" or "Car"), control.getInVehicleAd.ActiveSelf);
        // The "Fly" reward hides the button that offers it; the other types must leave it showing.
        Assert.Equal(rewardType != "Fly", control.GetFlyButton.ActiveSelf);
    }

    /// <summary>Stands in for the controller's vehicle call (which the vehicle entry brings) and records the vehicles called.</summary>
    private sealed class VehicleCallProbe : Component
    {
        /// <summary>
        /// Keeps the calls in order and with repeats, so comparing the whole list also catches a
        /// vehicle called twice.
        /// </summary>
        public readonly List<int> Called = new();

        /// <summary>
        /// The game code cannot refer to this private type, so the call has to find the method by
        /// its name; renaming it would leave the list empty.
        /// </summary>
        public void CallNewVehicle(int v_no) => Called.Add(v_no);
    }

    [Fact]
    public void The_car_reward_calls_the_unlocked_vehicle_to_the_player()
    {
        var game = MenuHost.Start(new MenuStart
        {
            AddToGameplay = b =>
            {
                // The probe goes on the root object that carries the controller, because the test
                // later looks for it on that same object.
                TestScreens.RewardButton(b, "Car");
                b.Scene.Roots.First(r => r.GetComponent<GameControl>() != null).AddComponent<VehicleCallProbe>();
            },
        });
        var control = game.PlayGameplay();
        control.ConstantNum = CalledVehicle;

        game.Tap("TestCanvas/RewardButton");
        game.WatchAdToTheEnd(AdFormat.Rewarded);

        Assert.Equal(1, game.Settings.GetInt("Car3"));
        // Exactly one entry, 3: the reward must call the vehicle once, with the number that it has
        // just unlocked.
        Assert.Equal([CalledVehicle], control.GetComponent<VehicleCallProbe>()!.Called);
    }

    [Fact]
    public void At_an_ad_gated_handle_the_get_in_button_asks_for_a_rewarded_ad_that_brings_the_plain_get_in_button()
    {
        // No test button here: the tap goes through the game's own get-in button, so its bindings
        // are tested along with the reward.
        var game = MenuHost.Start();
        var control = game.PlayGameplay();
        control.index = EnteredVehicle;
        control.getInVehicleAd.SetActive(true);

        game.Tap(control.getInVehicleAd);
        Assert.True(game.Find("RewardCanvas/AdLoadingPanel").ActiveSelf);
        // Checked between the tap and the ad, to show that the button comes from the watched ad
        // and not from asking for it.
        Assert.False(control.getInVehicle.ActiveSelf);
        game.WatchAdToTheEnd(AdFormat.Rewarded);

        Assert.Equal(1, game.Settings.GetInt("Car2"));
        Assert.True(control.getInVehicle.ActiveSelf);
        Assert.False(control.getInVehicleAd.ActiveSelf);
    }

    [Fact]
    public void An_ad_closed_before_its_countdown_ends_grants_nothing_and_a_later_one_grants_once()
    {
        var game = StartWithButton("Dollar").GoTo(MainMenuScene.Name);

        game.Tap("TestCanvas/RewardButton");
        game.CloseAdEarly();
        // Runs one second past the countdown, so a reward still pending from the closed ad would
        // have had time to arrive.
        game.Host.StepSeconds(MenuHost.Countdown + 1);
        Assert.Equal(StoredCoins, game.Settings.GetInt("Dollar"));

        game.WaitUntilReady(AdFormat.Rewarded);
        // Puts the balance back to a known 250, so that the second ad's effect is measured from
        // there.
        game.Settings.SetInt("Dollar", StoredCoins);
        game.Tap("TestCanvas/RewardButton");
        game.WatchAdToTheEnd(AdFormat.Rewarded);
        Assert.Equal(RewardedVideoAdz.DollarBalance, game.Settings.GetInt("Dollar"));
        // A grant sets the balance to a fixed amount, so two grants would look the same as one
        // there. Counting this log line over both ads is what shows a second one.
        Assert.Equal(1, game.LogCount("Idr Aya?"));
    }

    [Fact]
    public void With_no_rewarded_ad_ready_the_loading_panel_shows_and_closes_and_nothing_is_granted()
    {
        // The failure setting keeps rewarded ads from loading, and the start must not wait for
        // one, since none would become ready.
        var game = MenuHost.Start(new MenuStart
        {
            WaitForRewardedAd = false,
            Settings = { [AdNetworkSettings.FailNextKey(AdFormat.Rewarded)] = "1000" },
            AddToMenu = b => TestScreens.RewardButton(b, "Dollar"),
        });
        game.Settings.SetInt("Dollar", StoredCoins);
        game.GoTo(MainMenuScene.Name);
        var panel = game.Find("MenuCanvas/AdLoadingPanel");

        game.Tap("TestCanvas/RewardButton");

        Assert.True(panel.ActiveSelf);
        Assert.False(game.Screen.IsShowingFullScreen);
        // Shows that the tap got as far as asking with the right type, so the unchanged balance is
        // not down to a dead button.
        Assert.True(game.Host.Log.Contains("rewardtype_Dollar"));
        game.Host.StepUntilTrue(() => !panel.ActiveSelf, "the loading panel to close itself", 10);
        Assert.Equal(StoredCoins, game.Settings.GetInt("Dollar"));
    }

    [Fact]
    public void Offline_the_reward_button_does_nothing_at_all()
    {
        // Being offline stops the request earlier than having no ad ready: neither the loading
        // panel nor the "rewardtype_" log line appears.
        var game = StartWithButton("Dollar", online: false).GoTo(MainMenuScene.Name);

        game.Tap("TestCanvas/RewardButton");
        game.Host.StepSeconds(1);

        Assert.False(game.Find("MenuCanvas/AdLoadingPanel").ActiveSelf);
        Assert.False(game.Screen.IsShowingFullScreen);
        Assert.False(game.Host.Log.Contains("rewardtype_"));
        Assert.Equal(StoredCoins, game.Settings.GetInt("Dollar"));
    }

    [Fact]
    public void With_two_reward_starters_on_one_object_the_first_ones_reward_type_is_granted()
    {
        var game = MenuHost.Start(new MenuStart
        {
            AddToMenu = b =>
            {
                // The second starter is added to the same object after the first. The button sets
                // "Item" on the second and asks through it, yet the "Dollar" of the first is what
                // must be granted.
                var first = TestScreens.RewardStarter(b);
                first.rewardType = "Dollar";
                var second = first.Owner.AddComponent<RewardedVideoAdz>();
                TestScreens.Button(b, "SecondButton", System.Numerics.Vector2.Zero,
                    ButtonBinding.Call(second, nameof(RewardedVideoAdz.TruckAndTrailerReward), "Item"),
                    ButtonBinding.Call(second, nameof(RewardedVideoAdz.ShowRewardVideoOfTruck)));
            },
        });
        game.Settings.SetInt("Dollar", StoredCoins);
        game.GoTo(MainMenuScene.Name);

        game.Tap("TestCanvas/SecondButton");
        game.WatchAdToTheEnd(AdFormat.Rewarded);

        Assert.Equal(RewardedVideoAdz.DollarBalance, game.Settings.GetInt("Dollar"));
        // In the menu an "Item" reward would set "Fly" to 1, so 0 shows that the second starter's
        // type was not granted as well.
        Assert.Equal(0, game.Settings.GetInt("Fly"));
    }
}
