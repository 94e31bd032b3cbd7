/*
 * Checks when panels and buttons put up or take down a banner, the medium rectangle or an
 * interstitial. Most tests boot a menu host, wait until the ad is loaded, go to the scene under
 * test and only then change reachability, so that connectivity alone decides the outcome. Results
 * are read from what is on screen and, where repeated calls matter, from the number of calls that
 * reached the mediation layer.
 */
using Content.Gameplay;
using Content.Menu;
using Engine;
using Game.Ads;
using Game.Platform.Mediation;

namespace Menu.Tests;

/// <summary>The panels that show a banner, the medium rectangle or an interstitial, and the medium-rectangle rules of a closing loading panel.</summary>
public sealed class AdPlacementTests
{
    private const string Hide = nameof(AdMediation.HideMediumRectangle);

    /// <summary>
    /// In these rows the hides add up as one for showOnPanel without leaveUp, one for hideOnClose
    /// and one for justHide. The fifth row therefore gives 1 + 1 + 1 = 3, while the second gives 0
    /// and leaves the rectangle up. The last row hides once although nothing was shown.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, false, 1, false)]
    [InlineData(true, true, false, false, 0, true)]
    [InlineData(true, true, false, true, 1, false)]
    [InlineData(true, true, true, false, 1, false)]
    [InlineData(true, false, true, true, 3, false)]
    [InlineData(false, false, false, false, 0, false)]
    [InlineData(false, false, false, true, 1, false)]
    public void A_closing_loading_panel_hides_the_medium_rectangle_as_its_switches_say(
        bool showOnPanel, bool leaveUp, bool hideOnClose, bool justHide, int hides, bool upAfterClose)
    {
        var game = MenuHost.Start(new MenuStart
        {
            Bare = b =>
            {
                var panel = MenuPanels.LoadingPanel(b.Add(UiKit.Screen("PanelCanvas", 10)), "Panel", "Loading...");
                panel.IsMediumRactangle = showOnPanel;
                panel.IsMediumOnPanel = leaveUp;
                panel.MediumHideOnClose = hideOnClose;
                panel.JustMediumHide = justHide;
            },
        });
        game.WaitUntilReady(AdFormat.MediumRectangle);
        game.GoTo(MenuHost.BareScene);
        // The panel starts inactive, so the search has to include inactive objects; activating it
        // below is what opens it.
        var delay = game.Runtime.FindFirst<LoadingDelay>(includeInactive: true)!;

        delay.Owner.SetActive(true);
        Assert.Equal(showOnPanel, game.MediumRectangleShown);
        // Counted after the opening, so only hides made while the panel is open or closing are
        // compared with the expected number.
        int before = game.Calls(Hide);
        game.Host.StepUntilTrue(() => !delay.Owner.ActiveSelf, "the panel to close", 5);

        Assert.Equal(hides, game.Calls(Hide) - before);
        Assert.Equal(upAfterClose, game.MediumRectangleShown);
    }

    [Fact]
    public void A_loading_panel_closing_offline_still_hides_its_medium_rectangle()
    {
        var game = MenuHost.Start(new MenuStart
        {
            Bare = b => MenuPanels.LoadingPanel(b.Add(UiKit.Screen("PanelCanvas", 10)), "Panel", "Loading...").IsMediumRactangle = true,
        });
        game.WaitUntilReady(AdFormat.MediumRectangle);
        game.GoTo(MenuHost.BareScene);
        var delay = game.Runtime.FindFirst<LoadingDelay>(includeInactive: true)!;
        delay.Owner.SetActive(true);
        Assert.True(game.MediumRectangleShown);

        // The connection drops between opening and closing. Showing needs the network but hiding
        // must not, or the rectangle would stay up over the next screen.
        game.Host.Reachability.IsOnline = false;
        game.Host.StepUntilTrue(() => !delay.Owner.ActiveSelf, "the panel to close", 5);

        Assert.False(game.MediumRectangleShown);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_rate_us_panel_keeps_the_medium_rectangle_up_while_open_and_hides_it_when_closed_online_or_not(bool onlineAtClose)
    {
        var game = MenuHost.Start();
        game.WaitUntilReady(AdFormat.MediumRectangle);
        game.GoTo(MainMenuScene.Name);

        game.Tap("MenuCanvas/RateUsButton");
        Assert.True(game.Find("MenuCanvas/RateUsPanel").ActiveSelf);
        Assert.True(game.MediumRectangleShown);

        // Changed only after the rectangle is up, so both cases start from the same visible ad and
        // differ just in the closing.
        game.Host.Reachability.IsOnline = onlineAtClose;
        game.Tap("MenuCanvas/RateUsPanel/Card/CloseButton");

        Assert.False(game.Find("MenuCanvas/RateUsPanel").ActiveSelf);
        Assert.False(game.MediumRectangleShown);
    }

    [Fact]
    public void Offline_the_rate_us_panel_shows_no_medium_rectangle()
    {
        var game = MenuHost.Start();
        game.WaitUntilReady(AdFormat.MediumRectangle);
        game.GoTo(MainMenuScene.Name);
        // The ad is already loaded here, so being offline is the only thing that can keep it off
        // the screen.
        game.Host.Reachability.IsOnline = false;

        game.Tap("MenuCanvas/RateUsButton");

        Assert.False(game.MediumRectangleShown);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_main_menu_shows_banner_one_when_it_opens_online(bool online)
    {
        var game = MenuHost.Start(new MenuStart { WaitForRewardedAd = false });
        game.Host.StepSeconds(1);
        // No banner may be up before the menu opens, otherwise the last check could pass on an
        // older one.
        Assert.False(game.BannerShown);
        game.Host.Reachability.IsOnline = online;

        game.GoTo(MainMenuScene.Name);
        game.Host.Step(2);

        Assert.Equal(online, game.BannerShown);
    }

    [Fact]
    public void A_banner_panel_in_the_first_scene_shows_nothing_since_the_ads_manager_has_not_started_yet()
    {
        var game = MenuHost.Start(new MenuStart { AddToFirst = b => b.Create("BannerPanel").AddComponent<BannerAdz>() });

        game.Host.StepSeconds(1);

        Assert.False(game.BannerShown);
        // The mediation layer must not even be asked, which rules out a banner that was requested
        // but not yet visible.
        Assert.Equal(0, game.Calls(nameof(AdMediation.ShowBanner)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_interstitial_panel_and_its_button_show_an_interstitial_only_online(bool online)
    {
        var game = MenuHost.Start(new MenuStart
        {
            Bare = b =>
            {
                var panel = b.Create("InterstitialPanel").AddComponent<Show_InterstitialAd>();
                // Hidden while the scene is built, so that activating it in the test is what asks
                // for the first interstitial.
                panel.Owner.SetActive(false);
                TestScreens.Button(b, "ShowIntButton", System.Numerics.Vector2.Zero, Engine.UI.ButtonBinding.Call(panel, nameof(Show_InterstitialAd.ShowInt)));
            },
        });
        game.WaitUntilReady(AdFormat.Interstitial);
        game.GoTo(MenuHost.BareScene);
        game.Host.Reachability.IsOnline = online;

        game.Find("InterstitialPanel").SetActive(true);
        Assert.Equal(online, game.Screen.FullScreenFormat == AdFormat.Interstitial);
        // Online, the first interstitial covers the screen and uses up the loaded ad. It has to be
        // watched and another one loaded before the button can show its own. Offline nothing was
        // shown, so there is nothing to clear.
        if (online)
        {
            game.WatchAdToTheEnd(AdFormat.Interstitial);
            game.WaitUntilReady(AdFormat.Interstitial);
        }
        game.Tap("TestCanvas/ShowIntButton");
        Assert.Equal(online, game.Screen.FullScreenFormat == AdFormat.Interstitial);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_gameplay_interstitial_button_shows_an_interstitial_only_online(bool online)
    {
        var game = MenuHost.Start(new MenuStart { AddToGameplay = TestScreens.InterstitialButton });
        game.PlayGameplay();
        game.WaitUntilReady(AdFormat.Interstitial);
        // Set after the ad is ready, so the offline case proves that the button itself respects
        // the connection.
        game.Host.Reachability.IsOnline = online;

        game.Tap("TestCanvas/ShowIntButton");

        Assert.Equal(online, game.Screen.FullScreenFormat == AdFormat.Interstitial);
    }
}
