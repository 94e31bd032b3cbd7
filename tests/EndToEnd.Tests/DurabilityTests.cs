using System.Diagnostics;
using System.Text.Json;
using System.Text.RegularExpressions;
using Engine.Diagnostics;
using Engine.Settings;
using TestKit;
using Xunit.Abstractions;

namespace EndToEnd.Tests;

/// <summary>
/// The game killed outright at random moments while the player bot plays it, over and over on one
/// data folder, as a player's machine might lose power or a player might end the process: the
/// settings file always loads whole, every mission recorded complete before a kill is still
/// recorded after it, and the next start goes on with the missions still to do.
/// </summary>
public sealed partial class DurabilityTests(ITestOutputHelper output)
{
    private const int Kills = 20;

    private static readonly string Runner = Path.Combine(AppContext.BaseDirectory, "CityMissions.Playthrough.dll");

    [Fact]
    public void Killing_the_game_at_random_moments_never_damages_the_settings_or_loses_a_completed_mission()
    {
        var folders = new List<TempFolder> { new() };
        try
        {
            var random = new Random(20261226);
            int kills = 0;
            for (int run = 0; kills < Kills; run++)
            {
                Assert.True(run < 3 * Kills, $"only {kills} of {run} runs were killed before they ended");
                string dataDir = folders[^1].Path;
                // What a kill must not take away: what is on disk before the start, and every completion the game reports.
                var recorded = new SortedSet<int>(Recorded(dataDir));
                // Most kills land inside a mission: the process needs about a second to reach the city.
                var after = TimeSpan.FromMilliseconds(random.Next(300, 3000));
                var played = Play(dataDir, killAfter: after);
                recorded.UnionWith(played.Completed);

                // Killed before its first write, the game leaves no file, and had nothing to keep.
                if (!File.Exists(Path.Combine(dataDir, "settings.json")))
                {
                    Assert.True(played.Killed && recorded.Count == 0, $"run {run + 1} left no settings file");
                    kills++;
                    continue;
                }
                var saved = LoadUndamaged(dataDir);
                foreach (int index in recorded)
                    Assert.True(saved.GetInt("Car" + index) == 1, $"run {run + 1}, killed after {after.TotalSeconds:0.00} s, lost mission {index}; recorded before: {string.Join(", ", recorded)}");
                output.WriteLine($"run {run + 1}: {(played.Killed ? $"killed after {after.TotalSeconds:0.00} s" : $"ended by itself ({played.ExitCode})")}; recorded {string.Join(", ", Recorded(dataDir))}");
                if (played.Killed)
                {
                    kills++;
                }
                else
                {
                    // Everything was played on this folder: the next runs are a new player's.
                    Assert.True(played.ExitCode == 0, $"run {run + 1} ended with {played.ExitCode}: {played.Errors}");
                    folders.Add(new TempFolder());
                }
            }

            // Started once more and left to finish, the game plays what is left to its end.
            var last = Play(folders[^1].Path, killAfter: null);
            Assert.True(last.ExitCode == 0, $"the last run ended with {last.ExitCode}: {last.Errors}");
            var final = LoadUndamaged(folders[^1].Path);
            Assert.All(Enumerable.Range(0, MissionPlays.Count), i => Assert.Equal(1, final.GetInt("Car" + i)));
        }
        finally
        {
            foreach (var f in folders) f.Dispose();
        }
    }

    private static IEnumerable<int> Recorded(string dataDir)
    {
        if (!File.Exists(Path.Combine(dataDir, "settings.json"))) return [];
        var store = LoadUndamaged(dataDir);
        return Enumerable.Range(0, MissionPlays.Count).Where(i => store.GetInt("Car" + i) == 1).ToList();
    }

    private sealed record Run(bool Killed, int ExitCode, List<int> Completed, string Errors);

    /// <summary>Runs the bot's game on the folder; kills it after the given time unless it has ended by then.</summary>
    private static Run Play(string dataDir, TimeSpan? killAfter)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Runner, "--headless", "--data-dir", dataDir }) psi.ArgumentList.Add(a);
        var completed = new List<int>();
        using var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, e) =>
        {
            var m = e.Data == null ? null : CompletedLine().Match(e.Data);
            if (m is { Success: true }) lock (completed) completed.Add(int.Parse(m.Groups[1].Value));
        };
        p.Start();
        p.BeginOutputReadLine();
        var errors = p.StandardError.ReadToEndAsync();
        bool killed = false;
        if (killAfter is TimeSpan wait && !p.WaitForExit(wait))
        {
            p.Kill(entireProcessTree: true);
            killed = true;
        }
        // A guard against a hung process, not a speed check.
        if (!p.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("The game did not finish.");
        }
        p.WaitForExit();
        lock (completed) return new Run(killed, killed ? -1 : p.ExitCode, [.. completed], errors.Result);
    }

    /// <summary>The settings file as the next start reads it: valid JSON, nothing set aside, loaded with no warning.</summary>
    private static SettingsStore LoadUndamaged(string dataDir)
    {
        string file = Path.Combine(dataDir, "settings.json");
        Assert.True(File.Exists(file), "the settings file is there");
        using (var json = JsonDocument.Parse(File.ReadAllText(file)))
            Assert.Equal(JsonValueKind.Object, json.RootElement.ValueKind);
        Assert.Empty(Directory.GetFiles(dataDir, "settings.json.damaged-*"));
        var log = new EngineLog(null, writeToStandardError: false);
        var store = new SettingsStore(file, log);
        Assert.Empty(log.Lines.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Message));
        return store;
    }

    [GeneratedRegex(@"^mission (\d+): completed")]
    private static partial Regex CompletedLine();
}
