/*
 * Drives the menu's link buttons with different setting values and checks which links the host was
 * asked to open. Each value is written before boot, under the key its button reads. An accepted
 * link is opened once without a new warning; anything else opens nothing and logs a refusal.
 * Connectivity plays no part.
 */
using Content.Menu;
using Engine.Diagnostics;

namespace Menu.Tests;

/// <summary>The menu's store links are settings, opened only when they are web links.</summary>
public sealed class LinkTests
{
    public static readonly TheoryData<string, string> Buttons = new()
    {
        { MainMenuScene.RateLinkKey, "MenuCanvas/RateButton" },
        { MainMenuScene.MoreLinkKey, "MenuCanvas/MoreButton" },
        { MainMenuScene.RateUsLinkKey, "MenuCanvas/RateUsPanel/Card/VisitButton" },
    };

    /// <summary>
    /// The last entry has spaces on both ends and must still open, with the spaces trimmed off.
    /// </summary>
    private static readonly string?[] WebLinks = ["https://example.com/store/city-missions", "http://example.com/games?maker=1", "  https://example.com/padded  "];

    /// <summary>
    /// Null stands for a missing setting. The others are blank, use another scheme, are file paths,
    /// lack a scheme or a host, or have a line break inside the host name.
    /// </summary>
    private static readonly string?[] OtherValues =
    [
        null, "", "   ", "file:///etc/passwd", "javascript:alert(1)", "ftp://example.com/game", "/usr/bin/xcalc",
        "C:\\Windows\\System32\\calc.exe", "example.com/store", "https://exa\nmple.com", "mailto:someone@example.com", "https://",
    ];

    /// <summary>
    /// Crosses each button with each value: 3 buttons times 3 accepted and 12 refused values gives
    /// 45 cases.
    /// </summary>
    public static TheoryData<string, string, string?, bool> Cases()
    {
        var data = new TheoryData<string, string, string?, bool>();
        foreach (var row in Buttons)
        {
            var (key, button) = ((string)row[0], (string)row[1]);
            foreach (var link in WebLinks) data.Add(key, button, link, true);
            foreach (var link in OtherValues) data.Add(key, button, link, false);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_link_button_opens_its_setting_only_when_it_is_an_http_or_https_link(string key, string button, string? link, bool opens)
    {
        // The key is unset first, so a null link really leaves it without a value; otherwise the
        // shipped link would be opened.
        var start = new MenuStart { Unset = { key } };
        if (link != null) start.Settings[key] = link;
        var game = MenuHost.Start(start).GoTo(MainMenuScene.Name);
        // The visit button sits inside the rate-us panel, which has to be opened before it can be
        // tapped.
        if (button.Contains("RateUsPanel")) game.Tap("MenuCanvas/RateUsButton");
        // Boot may log warnings of its own, so the accepted case compares against this count
        // rather than zero.
        int warnings = game.Host.Log.CountAtLeast(LogLevel.Warning);

        game.Tap(button);

        if (opens)
        {
            var opened = Assert.Single(game.Host.Links.Opened);
            Assert.Equal(new Uri(link!.Trim()), opened);
            Assert.Equal(warnings, game.Host.Log.CountAtLeast(LogLevel.Warning));
        }
        else
        {
            Assert.Empty(game.Host.Links.Opened);
            Assert.Contains(game.Host.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith("Refused to open", StringComparison.Ordinal));
        }
    }

    [Theory]
    [InlineData("MenuCanvas/RateButton", "https://citymissions.example/store")]
    [InlineData("MenuCanvas/MoreButton", "https://citymissions.example/more-games")]
    public void The_shipped_links_are_used_when_nothing_overrides_them(string button, string link)
    {
        var game = MenuHost.Start().GoTo(MainMenuScene.Name);

        game.Tap(button);

        Assert.Equal([new Uri(link)], game.Host.Links.Opened);
    }

    [Fact]
    public void The_links_open_offline_too()
    {
        var game = MenuHost.Start(new MenuStart
        {
            Online = false,
            Settings = { [MainMenuScene.RateLinkKey] = "https://example.com/store", [MainMenuScene.MoreLinkKey] = "https://example.com/more" },
        }).GoTo(MainMenuScene.Name);

        game.Tap("MenuCanvas/RateButton");
        game.Tap("MenuCanvas/MoreButton");

        // Compares the whole list, so each tap must open one link, in the order of the taps.
        Assert.Equal([new Uri("https://example.com/store"), new Uri("https://example.com/more")], game.Host.Links.Opened);
    }
}
