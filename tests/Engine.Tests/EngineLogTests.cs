/*
 * Checks the engine's log in two groups: the lines it keeps in memory and the file it can write
 * beside them. RecentLines uses logs without a file and covers the capacity limit, searching,
 * counting, listeners, exception text and parallel writes. LogFile works in a temporary folder and
 * covers appending, reading during a run, and carrying on in memory when the file is unavailable
 * or closed. Memory is the common ground: lines are expected there even when nothing reaches the
 * disk.
 */
using System.Globalization;
using Engine.Diagnostics;

namespace Engine.Tests;

public static class EngineLogTests
{
    /// <summary>
    /// No file and no standard error output, so these tests touch memory only and leave the test
    /// run's output alone.
    /// </summary>
    private static EngineLog QuietLog(int capacity = EngineLog.DefaultCapacity) => new(filePath: null, writeToStandardError: false, capacity);

    public sealed class RecentLines
    {
        [Fact]
        public void Keeps_the_most_recent_lines_oldest_first()
        {
            var log = QuietLog(capacity: 3);

            for (int i = 1; i <= 5; i++)
            {
                log.Info("line " + i.ToString(CultureInfo.InvariantCulture));
            }

            // Five lines into room for three push out the two oldest, leaving 3 to 5 in the order
            // written.
            Assert.Equal(["line 3", "line 4", "line 5"], log.Lines.Select(l => l.Message));
            Assert.False(log.Contains("line 2"));
            Assert.True(log.Contains("line 3"));
        }

        [Fact]
        public void Lines_is_a_snapshot()
        {
            var log = QuietLog();
            log.Info("first");
            var before = log.Lines;

            log.Info("second");

            // The list taken earlier must keep its one line, so a reader can walk through it while
            // others go on writing.
            Assert.Single(before);
            Assert.Equal(2, log.Lines.Count);
        }

        [Fact]
        public void Contains_matches_part_of_a_line_with_case()
        {
            var log = QuietLog();
            log.Warning("Ad not ready: Interstitial");

            Assert.True(log.Contains("not ready"));
            Assert.False(log.Contains("NOT READY"));
            Assert.False(log.Contains("Banner"));
        }

        /// <summary>
        /// The levels rise from Debug to Error and one line is written at each, so Debug counts all
        /// 4 and Error only its own.
        /// </summary>
        [Theory]
        [InlineData(LogLevel.Debug, 4)]
        [InlineData(LogLevel.Info, 3)]
        [InlineData(LogLevel.Warning, 2)]
        [InlineData(LogLevel.Error, 1)]
        public void CountAtLeast_counts_the_level_and_worse(LogLevel level, int expected)
        {
            var log = QuietLog();
            log.Debug("d");
            log.Info("i");
            log.Warning("w");
            log.Error("e");

            Assert.Equal(expected, log.CountAtLeast(level));
        }

        [Fact]
        public void Clear_forgets_every_line()
        {
            // Three lines go into room for two, so clearing is tested after old lines have already
            // been pushed out, not just on a partly filled log.
            var log = QuietLog(capacity: 2);
            log.Info("a");
            log.Info("b");
            log.Info("c");

            log.Clear();
            log.Info("d");

            // The expected line is a new instance, so this relies on LogLine comparing by value.
            Assert.Equal([new LogLine(LogLevel.Info, "d")], log.Lines);
            Assert.False(log.Contains("c"));
        }

        [Fact]
        public void Every_line_is_announced_to_listeners()
        {
            var log = QuietLog();
            var heard = new List<LogLine>();
            log.LineWritten += heard.Add;

            log.Warning("careful");
            log.Error("broken");

            Assert.Equal([new LogLine(LogLevel.Warning, "careful"), new LogLine(LogLevel.Error, "broken")], heard);
        }

        [Fact]
        public void An_error_carries_the_exception_type_message_and_stack_on_following_lines()
        {
            var log = QuietLog();
            Exception caught;
            // Thrown and caught rather than just constructed, because an exception gets its stack
            // trace only when thrown, and the last assertion looks for one.
            try
            {
                throw new InvalidOperationException("the pool is empty");
            }
            catch (InvalidOperationException e)
            {
                caught = e;
            }

            // The outer exception was never thrown and has no stack of its own, so the stack line
            // found below must come from the inner one.
            log.Error("Could not spawn a car.", new AggregateException("outer", caught));

            string[] lines = log.Lines.Single().Message.Split('\n');
            Assert.Equal("Could not spawn a car.", lines[0]);
            Assert.StartsWith("System.AggregateException: outer", lines[1], StringComparison.Ordinal);
            Assert.Contains(lines, l => l == "inner: System.InvalidOperationException: the pool is empty");
            // Looks for a stack frame that names this test method. TrimStart lets the frames be
            // indented by any amount.
            Assert.Contains(lines, l => l.TrimStart().StartsWith("at ", StringComparison.Ordinal) && l.Contains(nameof(An_error_carries_the_exception_type_message_and_stack_on_following_lines), StringComparison.Ordinal));
        }

        [Fact]
        public void Writes_from_many_threads_are_all_kept()
        {
            var log = QuietLog();

            // Eight workers write 500 lines each. All 4000 are kept only if the default capacity
            // is at least that large and no write overwrites another.
            Parallel.For(0, 8, t =>
            {
                for (int i = 0; i < 500; i++)
                {
                    log.Info($"{t}:{i}");
                }
            });

            Assert.Equal(4000, log.Lines.Count);
            // Each text holds its worker and index and so is unique; a line stored twice in place
            // of another would lower this count.
            Assert.Equal(4000, log.Lines.Select(l => l.Message).Distinct().Count());
        }
    }

    public sealed class LogFile : IDisposable
    {
        /// <summary>
        /// xUnit creates a new instance of the class for each test and disposes it afterwards, so
        /// no test sees another's log file.
        /// </summary>
        private readonly TempFolder _folder = new();

        public void Dispose() => _folder.Dispose();

        [Fact]
        public void Lines_are_appended_to_the_file_whose_folder_is_created()
        {
            string path = Path.Combine(_folder.Path, "logs", "deep", "game.log");
            // The block closes the first log before the second opens the same path, as two runs of
            // the game in a row would.
            using (var first = new EngineLog(path, writeToStandardError: false))
            {
                first.Info("first run");
            }
            using (var second = new EngineLog(path, writeToStandardError: false))
            {
                second.Warning("second run\nwith a second line");
            }

            string[] lines = File.ReadAllLines(path);

            // One line from the first run and two from the second: reopening must append and not
            // truncate.
            Assert.Equal(3, lines.Length);
            Assert.EndsWith("[Info] first run", lines[0], StringComparison.Ordinal);
            Assert.EndsWith("[Warning] second run", lines[1], StringComparison.Ordinal);
            // Only the first line of a message carries the level prefix. Trim allows for an indent
            // on the continuation.
            Assert.Equal("with a second line", lines[2].Trim());
        }

        [Fact]
        public void The_file_is_readable_while_the_game_runs()
        {
            string path = _folder.File("game.log");
            using var log = new EngineLog(path, writeToStandardError: false);

            log.Info("still running");

            // The log still has the file open for writing, so the reader must share write access;
            // a plain File.ReadAllText does not and can be refused. The text must also have been
            // flushed already.
            using var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
            Assert.Contains("still running", reader.ReadToEnd(), StringComparison.Ordinal);
        }

        [Fact]
        public void A_file_that_cannot_be_written_is_reported_once_and_the_log_carries_on_in_memory()
        {
            // A file where the log's folder should be.
            string blocker = _folder.File("blocker");
            File.WriteAllText(blocker, "");
            // The path runs through an ordinary file, so neither the folder nor the log can be
            // created there.
            string path = Path.Combine(blocker, "game.log");

            using var log = new EngineLog(path, writeToStandardError: false);
            log.Info("one");
            log.Info("two");

            // Two lines were written but only one warning appears: the failure is reported once,
            // with the path, and not again for each line.
            Assert.Equal(1, log.CountAtLeast(LogLevel.Warning));
            Assert.True(log.Contains(path));
            Assert.True(log.Contains("two"));
        }

        [Fact]
        public void Lines_after_closing_stay_in_memory()
        {
            string path = _folder.File("game.log");
            var log = new EngineLog(path, writeToStandardError: false);
            log.Dispose();

            // Writing after Dispose must not throw; the line goes to memory and leaves the file as
            // it was.
            log.Info("after close");

            Assert.True(log.Contains("after close"));
            Assert.Equal("", File.ReadAllText(path));
        }
    }
}
