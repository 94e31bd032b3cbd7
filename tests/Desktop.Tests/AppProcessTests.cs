/*
 * Runs the built programs as child processes through AppRun and checks the exit code, the two
 * output streams and what is left on disk. The exit codes seen here are 0 for a clean run, 1 when
 * progress could not be saved, 2 for a refused command line or data folder, and 3 when no display
 * can be opened. Tests that need a particular display name it in the child's environment.
 * OwnDisplay supplies a live X server to two of them, which return early when it cannot be had on
 * this machine.
 */
namespace Desktop.Tests;

/// <summary>The game as a program: exit codes and messages, without a window.</summary>
public class AppProcessTests
{
    [Fact]
    public void HeadlessRunOfTenFramesEndsCleanly()
    {
        string data = AppRun.TempFolder();
        var r = AppRun.Run(["--headless", "--frames", "10", "--data-dir", data, "--seed", "3", "--offline"], removeDisplay: true);
        // The error stream is the assertion's message, so a failed run shows what the game
        // complained about and not just a wrong number.
        Assert.True(r.ExitCode == 0, r.Errors);
        Assert.True(Directory.Exists(data));
    }

    [Fact]
    public void WithoutADisplayTheGameSaysSoAndStops()
    {
        var r = AppRun.Run(["--frames", "5", "--data-dir", AppRun.TempFolder()], removeDisplay: true);
        Assert.Equal(3, r.ExitCode);
        Assert.Contains("No display found", r.Errors);
        Assert.Contains("--headless", r.Errors);
    }

    [Theory]
    [InlineData(new[] { "--frames", "abc" }, "--frames needs a whole number")]
    [InlineData(new[] { "--headless", "--frames", "5", "--scene", "Nowhere" }, "There is no scene 'Nowhere'")]
    [InlineData(new[] { "--frames", "5", "--scene", "Nowhere" }, "There is no scene 'Nowhere'")]
    [InlineData(new[] { "--frames", "5", "--screenshot", "FOLDER" }, "is a folder")]
    [InlineData(new[] { "--frames", "5", "--screenshot", "FOLDER/" }, "is a folder")]
    public void BadCommandLinesAreRefusedWithAReasonBeforeTheDataFolderIsTouched(string[] args, string expected)
    {
        // A data folder as a player's may be: a damaged settings file that a real start would set aside.
        string data = AppRun.TempFolder();
        File.WriteAllText(Path.Combine(data, "settings.json"), "{ damaged");
        string folder = AppRun.TempFolder();
        // Attribute arguments must be constants, so the rows say FOLDER and the real temporary
        // path is put in here. "FOLDER/" covers the same folder written with a trailing slash.
        var r = AppRun.Run([.. args.Select(a => a.Replace("FOLDER", folder)), "--data-dir", data], removeDisplay: true);

        // Code 2 and not 3, even in the rows without --headless: the command line has to be judged
        // before the missing display is noticed.
        Assert.Equal(2, r.ExitCode);
        Assert.Contains(expected, r.Errors);
        // An exact list, so a log file or a set-aside copy of the settings would fail it too.
        Assert.Equal(["settings.json"], Directory.GetFileSystemEntries(data).Select(Path.GetFileName));
        Assert.Equal("{ damaged", File.ReadAllText(Path.Combine(data, "settings.json")));
        Assert.Empty(Directory.GetFileSystemEntries(folder));
        // Guards against the game getting round the folder by adding an extension and saving
        // beside it.
        Assert.False(File.Exists(folder + ".png"));
    }

    [Fact]
    public void HelpListsTheOptionsAndTheScenes()
    {
        var r = AppRun.Run(["--help"], removeDisplay: true);
        Assert.Equal(0, r.ExitCode);
        foreach (var option in new[] { "--frames", "--screenshot", "--scene", "--offline", "--seed", "--data-dir", "--headless", "--no-audio", "--boxes", "--help" })
            Assert.Contains(option, r.Output);
        // Matched as one string, so the order of the scenes and the separators count as well as
        // the names.
        Assert.Contains("StartScene, MainMenuScene, LoadingScreen, OpenWorldGamePlay, DriveTest, DemoStreet, DemoAxes", r.Output);
    }

    [Theory]
    [InlineData("CityMissions.dll", new[] { "--headless", "--frames", "5" })]
    [InlineData("CityMissions.Playthrough.dll", new[] { "--headless" })]
    public void ADataFolderThatIsAFileIsRefusedWithTheSameMessage(string program, string[] args)
    {
        string file = Path.Combine(AppRun.TempFolder(), "not-a-folder");
        File.WriteAllText(file, "mine");
        var r = AppRun.RunProgram(Path.Combine(AppContext.BaseDirectory, program), [.. args, "--data-dir", file], window: false, removeDisplay: true, TimeSpan.FromMinutes(2));

        Assert.Equal(2, r.ExitCode);
        // The whole error stream is compared, so one extra line from either program fails the
        // test.
        Assert.Equal($"The data folder '{file}' cannot be used: it is a file.", r.Errors.Trim());
        Assert.Equal("mine", File.ReadAllText(file));
    }

    /// <summary>
    /// The first is a local display number on which no server is expected; the second names a host
    /// under .invalid, a domain reserved so that it does not resolve.
    /// </summary>
    public static TheoryData<string> UnreachableDisplays => new() { ":12345", "nowhere.invalid:0" };

    [Theory]
    [MemberData(nameof(UnreachableDisplays))]
    public void ADisplayThatCannotBeReachedIsSaidSoAndNothingIsWritten(string display)
    {
        // The path points at a subfolder not yet created, so that its absence at the end proves
        // the game stopped before making it.
        string data = Path.Combine(AppRun.TempFolder(), "data");
        var r = AppRun.Run(["--scene", "DriveTest", "--frames", "30", "--data-dir", data], removeDisplay: true,
            environment: new Dictionary<string, string?> { ["DISPLAY"] = display });

        Assert.True(r.ExitCode == 3, $"exit {r.ExitCode}: {r.Errors}");
        Assert.Contains($"No display found: the display '{display}' cannot be opened", r.Errors);
        Assert.Contains("--headless", r.Errors);
        Assert.False(Directory.Exists(data));
    }

    [Fact]
    public void ADisplayThatRefusesTheGameIsSaidSo()
    {
        using var server = OwnDisplay.Start(refusing: true);
        if (server == null) return; // no Xvfb or xauth here: the unreachable display above still covers the check
        // XAUTHORITY names a file that does not exist, so the child has no cookie to offer. The
        // server is up but turns it away, unlike the unreachable displays above.
        var r = AppRun.Run(["--scene", "DriveTest", "--frames", "30", "--data-dir", AppRun.TempFolder()], removeDisplay: true,
            environment: new Dictionary<string, string?> { ["DISPLAY"] = server.Display, ["XAUTHORITY"] = Path.Combine(AppRun.TempFolder(), "none") });

        Assert.True(r.ExitCode == 3, $"exit {r.ExitCode}: {r.Errors}");
        Assert.Contains($"No display found: the display '{server.Display}' cannot be opened", r.Errors);
    }

    [Fact]
    public void ProgressThatCannotBeSavedIsSaidPlainlyAndTheExitCodeSaysSo()
    {
        // A folder where the settings file should be: every write of the store fails.
        string data = AppRun.TempFolder();
        string store = Path.Combine(data, "settings.json");
        Directory.CreateDirectory(store);
        var r = AppRun.Run(["--headless", "--frames", "120", "--scene", "OpenWorldGamePlay", "--offline", "--data-dir", data], removeDisplay: true);

        // The run itself gets through its frames; only the exit code and the message tell a caller
        // that the save failed.
        Assert.Equal(1, r.ExitCode);
        Assert.Contains($"Progress was not saved: the settings store '{store}' could not be written.", r.Errors);
    }

    [Fact]
    public void TheAppOpenAdsRevenueReachesTheEventFilesBeforeTheGameQuits()
    {
        string data = AppRun.TempFolder();
        var r = AppRun.Run(["--headless", "--frames", "3000", "--scene", "StartScene", "--data-dir", data], removeDisplay: true);

        Assert.True(r.ExitCode == 0, r.Errors);
        // Both files are read after the process has ended, so events written out during quitting
        // count.
        string analytics = Path.Combine(data, "analytics.jsonl"), attribution = Path.Combine(data, "attribution.jsonl");
        Assert.True(File.Exists(analytics), "no analytics line was written");
        // The checks match raw text: a space after the colon in the JSON would break them.
        Assert.Contains("\"event\":\"ad_impression\"", File.ReadAllText(analytics));
        Assert.Contains("\"ad_format\":\"app_open\"", File.ReadAllText(analytics));
        Assert.True(File.Exists(attribution), "no attribution line was written");
        Assert.Contains("\"ad_type\":\"app_open\"", File.ReadAllText(attribution));
    }

    [Fact]
    public void TheConsoleShowsTheStartQuitWarningsAndErrorsWhileTheLogFileKeepsEveryLine()
    {
        // The settings file is damaged: setting it aside is a warning.
        string data = AppRun.TempFolder();
        File.WriteAllText(Path.Combine(data, "settings.json"), "{ damaged");
        var r = AppRun.Run(["--headless", "--frames", "60", "--scene", "StartScene", "--data-dir", data], removeDisplay: true);

        Assert.True(r.ExitCode == 0, r.Errors);
        string log = Path.Combine(data, "game.log");
        // Exactly two lines are allowed on standard output, so an [Info] or [Debug] line leaking
        // to the console fails here.
        Assert.Equal([$"City Missions starts in 'StartScene'; the log is '{log}'.", "City Missions quit."], r.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        var console = r.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // This must find the warning first, because the check on all lines below would also pass
        // on an empty error stream.
        Assert.Contains(console, l => l.Contains("[Warning] The settings store", StringComparison.Ordinal));
        Assert.All(console, l => Assert.Matches(@"\[(Warning|Error)\] ", l));
        string file = File.ReadAllText(log);
        Assert.Contains("[Debug] Initialising the ad service", file);
        Assert.Contains("[Info] Scene 'StartScene' loaded.", file);
        Assert.Contains("[Warning] The settings store", file);
        Assert.Contains("[Info] City Missions quit.", file);
    }

    [Fact]
    public void TheScreenshotIsSavedAtExactlyThePathGiven()
    {
        // A display of its own, so that no other window test's virtual display can come and go under it.
        using var server = OwnDisplay.Start(refusing: false);
        if (server == null) return; // no Xvfb here: the window tests are skipped too
        string dir = AppRun.TempFolder();
        string shot = Path.Combine(dir, "drive");
        // The path asked for has no extension. A file already sitting at "drive.png" shows, by
        // keeping its text, that the game did not add one.
        File.WriteAllText(shot + ".png", "mine");
        var r = AppRun.Run(["--scene", "DriveTest", "--frames", "5", "--screenshot", shot, "--data-dir", dir], removeDisplay: true,
            environment: new Dictionary<string, string?> { ["DISPLAY"] = server.Display });

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Errors}");
        // These four bytes open the PNG signature, so the file is PNG data despite its bare name.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, File.ReadAllBytes(shot)[..4]);
        Assert.Equal("mine", File.ReadAllText(shot + ".png"));
        // No temporary file may remain from writing the picture or the data, which share this
        // folder.
        Assert.Empty(Directory.GetFiles(dir, "*.tmp*"));
    }

    /// <summary>
    /// A virtual X server of the test's own, on a display number it picks itself. A refusing one
    /// accepts only the holders of a cookie this process never hands out.
    /// </summary>
    private sealed class OwnDisplay : IDisposable
    {
        private readonly System.Diagnostics.Process _server;

        private OwnDisplay(System.Diagnostics.Process server, string display)
        {
            _server = server;
            Display = display;
        }

        public string Display { get; }

        /// <summary>
        /// Gives null when the needed programs are not installed, so the caller can skip, but
        /// throws when the server starts and does not report a display. The caller owns the result
        /// and must dispose it to stop the server.
        /// </summary>
        public static OwnDisplay? Start(bool refusing)
        {
            string? xvfb = new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists);
            string? xauth = new[] { "/usr/bin/xauth", "/usr/local/bin/xauth" }.FirstOrDefault(File.Exists);
            if (xvfb == null || (refusing && xauth == null)) return null;
            // -displayfd 1: the server picks a free display itself and prints its number.
            List<string> args = ["-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp"];
            if (refusing)
            {
                string cookies = Path.Combine(AppRun.TempFolder(), "cookies");
                // The real display number is not known yet, so the cookie is filed under ":0".
                // Format "N" gives 32 hex digits without hyphens, as xauth needs. The file must be
                // complete before the server starts with it.
                using (var add = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo(xauth!, ["-q", "-f", cookies, "add", ":0", ".", Guid.NewGuid().ToString("N")]) { UseShellExecute = false })!)
                    add.WaitForExit();
                args.AddRange(["-auth", cookies]);
            }
            var psi = new System.Diagnostics.ProcessStartInfo(xvfb, args)
            {
                UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true,
            };
            var server = System.Diagnostics.Process.Start(psi)!;
            // Standard error is redirected, so it has to be drained: a full pipe could block the
            // server. The text is dropped.
            server.ErrorDataReceived += (_, _) => { };
            server.BeginErrorReadLine();
            // Reading asynchronously allows a time limit; a plain ReadLine could hang the test
            // run. If the server exits at once the line is null, which the same check catches.
            var number = server.StandardOutput.ReadLineAsync();
            if (!number.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(number.Result))
            {
                // No OwnDisplay exists yet to dispose, so the process must be ended here before
                // throwing.
                server.Kill();
                server.Dispose();
                throw new InvalidOperationException("Xvfb did not say which display it opened.");
            }
            // A printed "7" becomes ":7", the form DISPLAY takes for a local server.
            return new OwnDisplay(server, ":" + number.Result.Trim());
        }

        public void Dispose()
        {
            // The wait is limited to five seconds, and an InvalidOperationException is swallowed
            // so that the process object is still released.
            try { _server.Kill(); _server.WaitForExit(5000); } catch (InvalidOperationException) { }
            _server.Dispose();
        }
    }
}
