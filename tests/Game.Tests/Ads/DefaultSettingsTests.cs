/*
 * Checks the settings loader against the shipped file, a badly formed file and a missing one. The
 * tests read both the returned values and the log, since the loader reports trouble there and
 * still returns what it could read.
 */
using Content;
using Engine.Diagnostics;
using Game.Ads;
using Game.Platform.Mediation;

namespace Game.Tests.Ads;

/// <summary>The settings file that ships with the game.</summary>
public class DefaultSettingsTests
{
    [Fact]
    public void The_shipped_file_sits_beside_the_game_and_holds_well_formed_ad_units_and_key()
    {
        Assert.True(File.Exists(DefaultSettings.FilePath));
        var log = new EngineLog(null, writeToStandardError: false);

        var values = DefaultSettings.Load(log);

        Assert.Empty(log.Lines);
        // The key is the failure message, so a bad entry is named without printing its value.
        Assert.All(AdsConfiguration.UnitKeys, key => Assert.True(AdIdentifiers.IsWellFormedUnitId(values[key]), key));
        // Six distinct values mean no ad unit id was pasted under two keys.
        Assert.Equal(6, AdsConfiguration.UnitKeys.Select(k => values[k]).Distinct().Count());
        Assert.True(AdIdentifiers.IsWellFormedServiceKey(values[AdsConfiguration.ServiceKeyKey]));
        Assert.Equal("local", values[AdsConfiguration.AdPlatformKey]);
        Assert.Equal("0.5", values[AdNetworkSettings.LoadLatencyKey]);
    }

    [Fact]
    public void Lines_that_are_not_key_value_are_skipped_by_number_without_their_text()
    {
        string path = Path.GetTempFileName();
        try
        {
            File.WriteAllText(path, "# comment\n\n  a = 1 \nsecretwithoutequals\n=nokey\nb=x=y\n");
            var log = new EngineLog(null, writeToStandardError: false);

            var values = DefaultSettings.Load(path, log);

            Assert.Equal(new Dictionary<string, string> { ["a"] = "1", ["b"] = "x=y" }, values);
            // A message naming neither line passes through unchanged, so an unexpected log entry
            // makes the comparison fail.
            Assert.Equal(["line 4", "line 5"], log.Lines.Select(l => l.Message.Contains("line 4") ? "line 4" : l.Message.Contains("line 5") ? "line 5" : l.Message));
            Assert.DoesNotContain(log.Lines, l => l.Message.Contains("secretwithoutequals", StringComparison.Ordinal));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void A_missing_file_gives_no_values_and_an_error_line()
    {
        var log = new EngineLog(null, writeToStandardError: false);

        // The fresh Guid makes a folder that does not exist, so the folder is missing as well as
        // the file.
        var values = DefaultSettings.Load(Path.Combine(Path.GetTempPath(), "no-such-folder-" + Guid.NewGuid(), "defaults.cfg"), log);

        Assert.Empty(values);
        Assert.Equal(LogLevel.Error, Assert.Single(log.Lines).Level);
    }
}
