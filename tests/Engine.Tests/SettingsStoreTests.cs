/*
 * Checks a store of named whole numbers kept in a JSON file: what survives reopening, how damaged
 * files are set aside, what happens when writes fail, and whether a killed writer can harm the
 * file. The nested classes each own a StoreFolder with a temporary folder and a log. Tests change
 * one store and then open another on the same path, since a fresh store can know only what reached
 * the disk. The durability test runs a separate writer process and reads the file it leaves
 * behind.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine.Diagnostics;
using Engine.Settings;

namespace Engine.Tests;

public static class SettingsStoreTests
{
    /// <summary>A temporary folder holding a store file, and a quiet log.</summary>
    private sealed class StoreFolder : IDisposable
    {
        public TempFolder Folder { get; } = new();

        /// <summary>
        /// Has no file and stays off standard error; tests inspect the entries through Lines and
        /// the counting methods.
        /// </summary>
        public EngineLog Log { get; } = new(filePath: null, writeToStandardError: false);

        public string StorePath => Folder.File("settings.json");

        /// <summary>
        /// Makes a new store on each call, so a second call shows what is on disk and not what the
        /// first store holds in memory.
        /// </summary>
        public SettingsStore Open() => new(StorePath, Log);

        public string[] DamagedFiles() => Directory.GetFiles(Folder.Path, "settings.json.damaged-*");

        public void Dispose() => Folder.Dispose();
    }

    public sealed class RoundTrip : IDisposable
    {
        /// <summary>
        /// xUnit creates a new instance of the class for each test and disposes it afterwards, so
        /// no test sees another's file.
        /// </summary>
        private readonly StoreFolder _t = new();

        public void Dispose() => _t.Dispose();

        [Fact]
        public void Values_survive_reopening_the_store()
        {
            var store = _t.Open();
            store.SetInt("Dollar", 1250);
            store.SetInt("Item3", 1);
            store.SetInt("Fly", -7);
            store.SetInt("VitoryTotal", int.MaxValue);
            store.SetInt("TotalEarnig", int.MinValue);
            // A quote, a backslash and non-ASCII letters in the key must be escaped on writing and
            // restored on reading.
            store.SetInt("quote \" back\\slash ünï", 3);
            // Overwrites the 1250 set above; the later value must be the one read back.
            store.SetInt("Dollar", 1300);

            var reopened = _t.Open();

            Assert.Equal(store.Snapshot(), reopened.Snapshot());
            Assert.Equal(1300, reopened.GetInt("Dollar"));
            Assert.Equal(int.MinValue, reopened.GetInt("TotalEarnig"));
            Assert.Equal(3, reopened.GetInt("quote \" back\\slash ünï"));
            Assert.Equal(0, _t.Log.CountAtLeast(LogLevel.Warning));
        }

        [Fact]
        public void Missing_keys_read_as_zero_or_the_given_default()
        {
            var store = _t.Open();

            Assert.Equal(0, store.GetInt("ConsentAd"));
            Assert.Equal(5, store.GetInt("ConsentAd", 5));
            Assert.False(store.HasKey("ConsentAd"));
            // Neither opening nor reading creates the file.
            Assert.False(File.Exists(_t.StorePath));
        }

        [Fact]
        public void Deleting_keys_reaches_disk()
        {
            var store = _t.Open();
            store.SetInt("Car1", 1);
            store.SetInt("Car2", 1);
            store.SetInt("Gunz", 4);

            store.DeleteKey("Car1");
            // Nothing was flushed by hand, so a fresh store can miss the key only if the deletion
            // itself wrote the file.
            Assert.False(_t.Open().HasKey("Car1"));
            Assert.True(_t.Open().HasKey("Car2"));

            store.DeleteAll();
            Assert.Empty(_t.Open().Snapshot());
            Assert.Equal(0, _t.Open().GetInt("Gunz"));
        }

        [Fact]
        public void Storing_the_value_already_held_writes_nothing()
        {
            var store = _t.Open();
            store.SetInt("Rating", 1);
            // Removing the file behind the store's back makes a write visible: if setting the same
            // value wrote anything, the file would be back.
            File.Delete(_t.StorePath);

            store.SetInt("Rating", 1);
            Assert.False(File.Exists(_t.StorePath));

            // A changed value does write, and creates the missing file again.
            store.SetInt("Rating", 2);
            Assert.Equal(2, _t.Open().GetInt("Rating"));
        }

        [Fact]
        public void The_file_is_a_plain_json_object_of_whole_numbers()
        {
            var store = _t.Open();
            store.SetInt("M2", 2);
            store.SetInt("CoinAmount", 150);

            // Parsed with the platform's own reader, so the format is checked apart from the
            // store's loading code.
            using var json = JsonDocument.Parse(File.ReadAllBytes(_t.StorePath));

            Assert.Equal(JsonValueKind.Object, json.RootElement.ValueKind);
            Assert.Equal(150, json.RootElement.GetProperty("CoinAmount").GetInt32());
            Assert.Equal(2, json.RootElement.GetProperty("M2").GetInt32());
        }

        [Fact]
        public void A_snapshot_is_a_copy()
        {
            // This store has no file, which is why its FilePath is null.
            var store = SettingsStore.InMemory(_t.Log);
            store.SetInt("Dollar", 1);
            var before = store.Snapshot();

            store.SetInt("Dollar", 2);

            Assert.Equal(1, before["Dollar"]);
            Assert.Null(store.FilePath);
            Assert.Equal(2, store.GetInt("Dollar"));
        }

        [Fact]
        public void Writes_from_many_threads_all_reach_the_file()
        {
            var store = _t.Open();

            // Eight threads each raise their own key from 1 to 25, 200 changes in all. If an older
            // state were written over a newer one at the end, a key would be missing or below 25.
            Parallel.For(0, 8, thread =>
            {
                for (int i = 1; i <= 25; i++)
                {
                    store.SetInt("T" + thread.ToString(CultureInfo.InvariantCulture), i);
                }
            });

            var reopened = _t.Open().Snapshot();
            Assert.Equal(8, reopened.Count);
            Assert.All(reopened.Values, v => Assert.Equal(25, v));
        }
    }

    public sealed class DamagedFile : IDisposable
    {
        private readonly StoreFolder _t = new();

        public void Dispose() => _t.Dispose();

        /// <summary>
        /// The first value labels the case and the second is the file's content. Some cases are
        /// broken JSON. Others are well formed but not an object of 32-bit whole numbers: null, an
        /// array, a nested object, or 3000000000, which is above int.MaxValue (2147483647).
        /// </summary>
        public static TheoryData<string, byte[]> Damaged => new()
        {
            { "garbage", [0x00, 0xFF, 0x13, 0x37, 0x42] },
            { "text", Encoding.UTF8.GetBytes("Dollar=5") },
            { "truncated", Encoding.UTF8.GetBytes("{\"Dollar\": 5, \"Item2\"") },
            { "unclosed", Encoding.UTF8.GetBytes("{\"Dollar\": 5") },
            { "empty", [] },
            { "blank", Encoding.UTF8.GetBytes("  \n\t ") },
            { "null", Encoding.UTF8.GetBytes("null") },
            { "array", Encoding.UTF8.GetBytes("[1, 2]") },
            { "string value", Encoding.UTF8.GetBytes("{\"Dollar\": \"5\"}") },
            { "fraction", Encoding.UTF8.GetBytes("{\"Dollar\": 1.5}") },
            { "too large", Encoding.UTF8.GetBytes("{\"Dollar\": 3000000000}") },
            { "nested", Encoding.UTF8.GetBytes("{\"Dollar\": {\"x\": 1}}") },
            { "boolean", Encoding.UTF8.GetBytes("{\"Dollar\": true}") },
            { "trailing data", Encoding.UTF8.GetBytes("{\"Dollar\": 5} {\"Dollar\": 6}") },
            { "comment", Encoding.UTF8.GetBytes("{\"Dollar\": 5 /* coins */}") },
        };

        [Theory]
        [MemberData(nameof(Damaged))]
        public void Is_set_aside_and_the_game_starts_with_defaults(string what, byte[] content)
        {
            File.WriteAllBytes(_t.StorePath, content);

            var store = _t.Open();

            Assert.Empty(store.Snapshot());
            Assert.Equal(0, store.GetInt("Dollar"));
            string aside = Assert.Single(_t.DamagedFiles());
            // The set-aside file must keep the damaged content byte for byte, not a repaired or
            // shortened form.
            Assert.Equal(content, File.ReadAllBytes(aside));
            Assert.Matches(@"\.damaged-\d{14}$", aside);
            // The damaged file is moved, not copied, and no empty store is written in its place.
            // The case label is shown if this fails.
            Assert.False(File.Exists(_t.StorePath), what);
            // One warning names both the store's path and the new path, so the log tells where the
            // old content went.
            var warning = Assert.Single(_t.Log.Lines, l => l.Level == LogLevel.Warning);
            Assert.Contains(_t.StorePath, warning.Message, StringComparison.Ordinal);
            Assert.Contains(aside, warning.Message, StringComparison.Ordinal);
        }

        [Fact]
        public void A_fresh_store_is_written_after_a_damaged_one_is_set_aside()
        {
            File.WriteAllText(_t.StorePath, "{\"Dollar\": ");
            var store = _t.Open();

            store.SetInt("Dollar", 40);

            Assert.Equal(40, _t.Open().GetInt("Dollar"));
            // Still one damaged file after the second opening, so the newly written store was
            // accepted as whole.
            Assert.Single(_t.DamagedFiles());
        }

        [Fact]
        public void A_second_damaged_file_in_the_same_second_does_not_replace_the_first()
        {
            // The two openings follow each other directly, so the time in their names is likely to
            // be the same. Both contents must still be found afterwards.
            File.WriteAllText(_t.StorePath, "first");
            _t.Open();
            File.WriteAllText(_t.StorePath, "second");
            _t.Open();

            // Sorted because the order in which the folder lists its files is not fixed.
            var contents = _t.DamagedFiles().Select(File.ReadAllText).Order(StringComparer.Ordinal);

            Assert.Equal(["first", "second"], contents);
        }

        [Fact]
        public void A_byte_order_mark_is_not_damage()
        {
            // The mark comes before valid JSON and must be skipped, not taken for garbage.
            File.WriteAllBytes(_t.StorePath, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{\"Dollar\": 9}")]);

            Assert.Equal(9, _t.Open().GetInt("Dollar"));
            Assert.Empty(_t.DamagedFiles());
        }

        [Fact]
        public void A_leftover_temporary_file_is_ignored_and_removed()
        {
            File.WriteAllText(_t.StorePath, "{\"Dollar\": 7}");
            string leftover = _t.StorePath + ".12345-1.tmp";
            // Cut short and holding another value, so using it would show up either as damage or
            // as 99 in place of 7.
            File.WriteAllText(leftover, "{\"Dollar\": 99");

            var store = _t.Open();

            Assert.Equal(7, store.GetInt("Dollar"));
            // Opening the store is enough to clear the leftover; no write is needed.
            Assert.False(File.Exists(leftover));
            Assert.Equal(0, _t.Log.CountAtLeast(LogLevel.Warning));
        }
    }

    public sealed class WriteFailure : IDisposable
    {
        private readonly StoreFolder _t = new();

        public void Dispose() => _t.Dispose();

        private string Blocker => _t.Folder.File("blocked");

        /// <summary>A store whose folder is taken by a file, so that every write fails until <see cref="Blocker"/> is deleted.</summary>
        private SettingsStore OpenBlocked(out string path)
        {
            // A file cannot contain other files, so no folder can be made at this path and the
            // store below it cannot be written.
            File.WriteAllText(Blocker, "");
            path = Path.Combine(Blocker, "settings.json");
            return new SettingsStore(path, _t.Log);
        }

        [Fact]
        public void A_failed_write_is_logged_kept_in_memory_and_retried_with_the_next_change()
        {
            var store = OpenBlocked(out string path);

            store.SetInt("Dollar", 10);
            store.SetInt("Item2", 1);

            Assert.Equal(10, store.GetInt("Dollar"));
            Assert.True(store.HasUnsavedChanges);
            // Two changes failed to write but only the first is logged as an error, so lasting
            // trouble does not repeat itself in the log.
            Assert.Equal(1, _t.Log.CountAtLeast(LogLevel.Error));
            Assert.Contains(path, _t.Log.Lines[^1].Message, StringComparison.Ordinal);

            // With the blocker gone nothing exists at that path, so the next write has to create
            // the folder as well.
            File.Delete(Blocker);
            store.SetInt("Item3", 1);

            Assert.False(store.HasUnsavedChanges);
            var reopened = new SettingsStore(path, _t.Log);
            // The retry writes the whole store, so values from the failed writes arrive together
            // with the new one.
            Assert.Equal(10, reopened.GetInt("Dollar"));
            Assert.Equal(1, reopened.GetInt("Item2"));
            Assert.Equal(1, reopened.GetInt("Item3"));
            Assert.True(_t.Log.Contains("written again"));
        }

        [Fact]
        public void Flush_retries_a_failed_write()
        {
            var store = OpenBlocked(out string path);
            store.SetInt("Dollar", 10);

            File.Delete(Blocker);
            // Writes the pending value although nothing has changed since the failure.
            store.Flush();

            Assert.Equal(10, new SettingsStore(path, _t.Log).GetInt("Dollar"));
            // The blocker's path is now the store's folder, and a finished write leaves no
            // temporary file in it.
            Assert.Empty(Directory.GetFiles(Blocker, "*.tmp"));
        }

        [Fact]
        public void A_folder_in_place_of_the_store_is_never_written_over()
        {
            Directory.CreateDirectory(_t.StorePath);
            // A file inside shows whether the folder was replaced or emptied.
            File.WriteAllText(Path.Combine(_t.StorePath, "keep.txt"), "mine");

            var store = _t.Open();
            store.SetInt("Dollar", 3);

            Assert.Equal(3, store.GetInt("Dollar"));
            Assert.True(store.HasUnsavedChanges);
            Assert.Equal("mine", File.ReadAllText(Path.Combine(_t.StorePath, "keep.txt")));
            // Opening and the failed change together leave a single entry at warning level or
            // above.
            Assert.Equal(1, _t.Log.CountAtLeast(LogLevel.Warning));
        }
    }

    /// <summary>
    /// Kills a process that writes the store in a tight loop at random moments, and checks
    /// after every kill that the store on disk is whole and has lost nothing.
    /// </summary>
    public sealed class Durability : IDisposable
    {
        private const int Kills = 20;
        private readonly StoreFolder _t = new();

        public void Dispose() => _t.Dispose();

        [Fact]
        public async Task A_killed_writer_never_leaves_a_torn_or_older_store()
        {
            // A fixed seed repeats the same delays on each run of the test, though the exact point
            // at which the writer dies still depends on the machine.
            var random = new Random(20_240_611);
            int lastCounter = 0;
            // Holds the Run keys found after earlier kills with their values. Each must still be
            // there, unchanged, after later kills.
            var seenRuns = new Dictionary<string, int>(StringComparer.Ordinal);

            for (int run = 1; run <= Kills; run++)
            {
                // The upper bound is exclusive, so the delay is 5 to 80 ms.
                await RunAndKill(run, TimeSpan.FromMilliseconds(random.Next(5, 81)));

                // Read directly and not through SettingsStore, because opening a store would set a
                // damaged file aside and remove leftovers. Here a torn file makes the parser throw
                // and fails the test.
                using var json = JsonDocument.Parse(File.ReadAllBytes(_t.StorePath));
                var values = json.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt32(), StringComparer.Ordinal);

                int counter = values["Counter"];
                // Equal is allowed, since a kill may come before a further count has reached the
                // disk; a lower value means an older store came back.
                Assert.True(counter >= lastCounter, $"run {run}: Counter went back from {lastCounter} to {counter}");
                foreach (var (key, value) in seenRuns)
                {
                    Assert.True(values.TryGetValue(key, out int now), $"run {run}: {key} was lost");
                    Assert.Equal(value, now);
                }
                // The writer's "ready" line is taken as the promise that its first write is done,
                // so this run's key must be present however early the kill came.
                Assert.True(values.ContainsKey("Run" + run.ToString(CultureInfo.InvariantCulture)), $"run {run}: its announced first write is missing");
                foreach (var (key, value) in values)
                {
                    if (key.StartsWith("Run", StringComparison.Ordinal))
                    {
                        seenRuns[key] = value;
                    }
                }
                lastCounter = counter;
            }

            // Only now is the store opened normally. It must load the last state without a warning
            // and clear any temporary file the kills left behind.
            var store = _t.Open();
            Assert.Equal(lastCounter, store.GetInt("Counter"));
            Assert.Equal(0, _t.Log.CountAtLeast(LogLevel.Warning));
            Assert.Empty(_t.DamagedFiles());
            Assert.Empty(Directory.GetFiles(_t.Folder.Path, "*.tmp"));
        }

        /// <summary>
        /// Starts a writer on the shared store file, waits for its "ready" line, lets it run for
        /// the given time and kills it. On return the process has ended, so the caller can read a
        /// file that no longer changes.
        /// </summary>
        private async Task RunAndKill(int run, TimeSpan after)
        {
            string writer = Path.Combine(AppContext.BaseDirectory, "storewriter", "CityMissions.StoreWriter.dll");
            // The writer is a separate program that must already lie in the storewriter folder
            // beside the tests.
            Assert.True(File.Exists(writer), $"the store writer is not built at {writer}");
            // The dotnet command line sets this variable to its own path; without it, dotnet is
            // looked up on the search path.
            var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            // ArgumentList passes each entry as one argument, so a path with spaces stays whole.
            // The order is program, store path, run number.
            start.ArgumentList.Add(writer);
            start.ArgumentList.Add(_t.StorePath);
            start.ArgumentList.Add(run.ToString(CultureInfo.InvariantCulture));

            using var process = Process.Start(start)!;
            try
            {
                // Only a guard against a writer that never starts, not a measurement.
                string? first = await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30));
                // A null line means that the output closed before anything was written, so it is
                // handled like a wrong first line.
                if (first != "ready")
                {
                    Assert.Fail($"run {run}: the writer stopped before writing: {await StopAndReadErrors(process)}");
                }
                await Task.Delay(after);
                // A writer that ended by itself was not killed in the middle of its work, so the
                // run would prove nothing.
                if (process.HasExited)
                {
                    Assert.Fail($"run {run}: the writer stopped by itself: {await StopAndReadErrors(process)}");
                }
            }
            finally
            {
                // Runs on every way out, including the timeout, so no writer outlives the test and
                // keeps changing the file. After a failure the process may already have been
                // stopped.
                process.Kill(entireProcessTree: true);
                await process.WaitForExitAsync();
            }
        }

        /// <summary>
        /// Kills first because reading to the end of the error output waits until the process
        /// closes it; a live writer would hold the test up.
        /// </summary>
        private static async Task<string> StopAndReadErrors(Process process)
        {
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
            return await process.StandardError.ReadToEndAsync();
        }
    }
}
