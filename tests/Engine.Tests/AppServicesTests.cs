/*
 * Checks the part of the engine that games use to open web links, ask about the network, quit and
 * set frame rate and screen sleep. The nested OpenLink class covers links and the Application
 * class the rest. Each test makes its own log, without a file or standard error output, so counts
 * of log lines start from zero and can be exact. Most tests go through a Setup, which joins the
 * services to a recording opener and a settable reachability; two link tests call SystemLinkOpener
 * directly instead. A refused or failed link must come back as false with a log line, not as an
 * exception.
 */
using Engine.Diagnostics;
using Engine.Services;

namespace Engine.Tests;

public static class AppServicesTests
{
    /// <summary>
    /// Keeps hold of the log, opener and reachability handed to AppServices, so a test can change
    /// them or look into them after the call. xUnit gives each test its own instance and each test
    /// makes a new Setup, so nothing carries over.
    /// </summary>
    private sealed class Setup
    {
        public EngineLog Log { get; } = new(filePath: null, writeToStandardError: false);

        public RecordingLinkOpener Opener { get; } = new();

        public FixedReachability Reachability { get; } = new(online: true);

        public AppServices Services { get; }

        public Setup() => Services = new AppServices(Log, Opener, Reachability);
    }

    /// <summary>
    /// Stands for a platform opener that fails with an exception. Its text, "no browser", is what a
    /// test later looks for in the log.
    /// </summary>
    private sealed class ThrowingOpener : ILinkOpener
    {
        public bool Open(Uri link) => throw new InvalidOperationException("no browser");
    }

    public sealed class OpenLink
    {
        /// <summary>
        /// The second value is what Uri makes of the first: outer blanks are cut, scheme and host
        /// become lower case while the path keeps its case, a space turns into %20, and a bare host
        /// gains a closing slash.
        /// </summary>
        [Theory]
        [InlineData("http://example.com", "http://example.com/")]
        [InlineData("https://example.com/apps?id=city.missions&hl=en", "https://example.com/apps?id=city.missions&hl=en")]
        [InlineData("  https://example.com/privacy \n", "https://example.com/privacy")]
        [InlineData("HTTPS://Example.COM/Rate", "https://example.com/Rate")]
        [InlineData("https://example.com/a b", "https://example.com/a%20b")]
        public void Web_links_are_opened_once_with_the_exact_address(string link, string opened)
        {
            var s = new Setup();

            Assert.True(s.Services.OpenLink(link));

            // Comparing AbsoluteUri and not ToString matters, because ToString shows some escapes
            // decoded and would hide the difference between a space and %20.
            Assert.Equal(opened, Assert.Single(s.Opener.Opened).AbsoluteUri);
            Assert.Equal(0, s.Log.CountAtLeast(LogLevel.Warning));
        }

        /// <summary>
        /// Covers null and blanks, schemes other than http and https, relative and file paths,
        /// malformed web addresses, and web addresses with quotes or control characters inside. A
        /// trailing newline is accepted in the test above because it is trimmed; one inside the
        /// host is refused.
        /// </summary>
        [Theory]
        [InlineData(null)]
        [InlineData("")]
        [InlineData("   ")]
        [InlineData("file:///etc/passwd")]
        [InlineData("/etc/passwd")]
        [InlineData("javascript:alert(1)")]
        [InlineData("ftp://example.com/file")]
        [InlineData("mailto:someone@example.com")]
        [InlineData("market://details?id=city.missions")]
        [InlineData("relative/page.html")]
        [InlineData("../page.html")]
        [InlineData("http//x")]
        [InlineData("http:x")]
        [InlineData("https://")]
        [InlineData(@"C:\Windows\System32\calc.exe")]
        [InlineData("https://x\" & calc & \"")]
        [InlineData("https://example.com/\u0007bell")]
        [InlineData("https://exa\nmple.com")]
        public void Anything_else_is_refused_with_a_log_line(string? link)
        {
            var s = new Setup();

            Assert.False(s.Services.OpenLink(link));

            Assert.Empty(s.Opener.Opened);
            // Exactly one line, so a refusal may not be logged at two levels or by two layers.
            var line = Assert.Single(s.Log.Lines);
            Assert.Equal(LogLevel.Warning, line.Level);
            Assert.StartsWith("Refused to open", line.Message, StringComparison.Ordinal);
            // One of the inputs has a newline inside it. The message must still be a single line,
            // or a link could make one log entry look like two.
            Assert.DoesNotContain('\n', line.Message);
        }

        [Fact]
        public void Links_open_whether_or_not_the_game_is_online()
        {
            // Setup starts online, so the flag has to be cleared before the call for this test to
            // mean anything.
            var s = new Setup();
            s.Reachability.IsOnline = false;

            Assert.True(s.Services.OpenLink("https://example.com"));
            Assert.Single(s.Opener.Opened);
        }

        [Fact]
        public void An_opener_that_fails_is_logged_and_reported_as_not_opened()
        {
            var s = new Setup();
            s.Services.LinkOpener = new ThrowingOpener();

            Assert.False(s.Services.OpenLink("https://example.com"));
            Assert.Equal(1, s.Log.CountAtLeast(LogLevel.Error));
            // The exception does not reach the caller, so its text must be in the log for the
            // cause to be found.
            Assert.True(s.Log.Contains("no browser"));
        }

        /// <summary>
        /// Each row holds the opener's name, the expected result, the level of the log line and how
        /// its message begins. Only the beginning is compared, so text after it may vary.
        /// </summary>
        public static TheoryData<string, bool, LogLevel, string> Openers => new()
        {
            { "takes the link", true, LogLevel.Info, "Opened link \"https://example.com/privacy\"." },
            { "has no program", false, LogLevel.Error, "Could not open link \"https://example.com/privacy\" with 'citymissions-no-such-opener'" },
            { "throws", false, LogLevel.Error, "The link opener failed on link \"https://example.com/privacy\"." },
        };

        [Theory]
        [MemberData(nameof(Openers))]
        public void Opening_a_link_logs_one_truthful_line(string opener, bool opened, LogLevel level, string start)
        {
            var s = new Setup();
            // "throws" lands in the default arm, and so would a misspelt name. A new row needs its
            // own arm here.
            s.Services.LinkOpener = opener switch
            {
                "takes the link" => s.Opener,
                "has no program" => new SystemLinkOpener(s.Log, "citymissions-no-such-opener"),
                _ => new ThrowingOpener(),
            };

            Assert.Equal(opened, s.Services.OpenLink("https://example.com/privacy"));

            // SystemLinkOpener writes to the same log as AppServices. If both reported a missing
            // program there would be two lines and this would fail.
            var line = Assert.Single(s.Log.Lines);
            Assert.Equal(level, line.Level);
            Assert.StartsWith(start, line.Message, StringComparison.Ordinal);
        }

        [Fact]
        public void The_system_opener_logs_a_missing_program_instead_of_throwing()
        {
            var log = new EngineLog(filePath: null, writeToStandardError: false);
            var opener = new SystemLinkOpener(log, "citymissions-no-such-opener");

            Assert.False(opener.Open(new Uri("https://example.com")));

            Assert.Equal(1, log.CountAtLeast(LogLevel.Error));
            Assert.True(log.Contains("citymissions-no-such-opener"));
        }

        /// <summary>
        /// These calls bypass AppServices, so the refusal has to come from the opener's own check.
        /// </summary>
        [Theory]
        [InlineData("file:///etc/passwd")]
        [InlineData("javascript:alert(1)")]
        public void The_system_opener_refuses_other_schemes_itself(string link)
        {
            var log = new EngineLog(filePath: null, writeToStandardError: false);
            var opener = new SystemLinkOpener(log, "citymissions-no-such-opener");

            Assert.False(opener.Open(new Uri(link)));

            // One line at Warning or above and none at Error means a single warning. Had the
            // opener tried to start the missing program, there would be an Error line instead.
            Assert.Equal(1, log.CountAtLeast(LogLevel.Warning));
            Assert.Equal(0, log.CountAtLeast(LogLevel.Error));
            Assert.True(log.Contains("Refused"));
        }
    }

    public sealed class Application
    {
        [Fact]
        public void Online_is_read_from_the_current_reachability_each_time()
        {
            var s = new Setup();
            Assert.True(s.Services.IsOnline);

            s.Reachability.IsOnline = false;
            Assert.False(s.Services.IsOnline);

            // Replacing the whole object must count as well as changing its flag, so AppServices
            // may not keep an earlier answer or an earlier reachability.
            s.Services.Reachability = new FixedReachability(true);
            Assert.True(s.Services.IsOnline);
        }

        [Fact]
        public void Quit_is_recorded_for_the_host()
        {
            var s = new Setup();
            Assert.False(s.Services.QuitRequested);

            s.Services.Quit();
            // The second call must change nothing: the request stays set and "Quit requested." is
            // logged once.
            s.Services.Quit();

            Assert.True(s.Services.QuitRequested);
            Assert.Single(s.Log.Lines, l => l.Message == "Quit requested.");
        }

        [Fact]
        public void Frame_rate_and_screen_sleep_are_recorded_with_platform_defaults()
        {
            var s = new Setup();
            // Until a game sets it, the frame rate reads -1, so code that divides by it must
            // handle that value first.
            Assert.Equal(-1, s.Services.TargetFrameRate);
            Assert.False(s.Services.ScreenSleepDisabled);

            s.Services.TargetFrameRate = 60;
            s.Services.ScreenSleepDisabled = true;

            Assert.Equal(60, s.Services.TargetFrameRate);
            Assert.True(s.Services.ScreenSleepDisabled);
        }

        [Fact]
        public void The_network_reachability_answers_without_throwing()
        {
            var reachability = new NetworkReachability();

            // The answer depends on the machine running the test, so it is not checked, just that
            // reading it raises no exception.
            Assert.Null(Record.Exception(() => reachability.IsOnline));
        }
    }
}
