using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>
/// A virtual X server started by the tests, on a display number the server picks itself
/// (-displayfd), so that no two window runs race for the same number the way parallel
/// xvfb-run -a calls do. One shared server holds every window run of the test process;
/// a test that needs a server of its own (one that refuses strangers) starts one.
/// </summary>
internal sealed class VirtualDisplay : IDisposable
{
    public static readonly string? XvfbPath = new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists);
    private static readonly string? XauthPath = new[] { "/usr/bin/xauth", "/usr/local/bin/xauth" }.FirstOrDefault(File.Exists);

    private static readonly Lazy<VirtualDisplay?> SharedServer = new(() =>
    {
        var server = Start(refusing: false);
        if (server != null) AppDomain.CurrentDomain.ProcessExit += (_, _) => server.Dispose();
        return server;
    });

    // Two X servers starting at once can both take the same free display number (its lock file
    // is not taken atomically), and then a window run meets the wrong server: start one at a time.
    private static readonly object Starting = new();

    private readonly Process _server;

    private VirtualDisplay(Process server, string display)
    {
        _server = server;
        Display = display;
    }

    /// <summary>The display name, such as ":3".</summary>
    public string Display { get; }

    /// <summary>The server every window run of this test process shares; null without Xvfb.</summary>
    public static VirtualDisplay? Shared => SharedServer.Value;

    /// <summary>
    /// Starts a 1280x720 server of the caller's own; null when Xvfb (or, for a refusing one, xauth)
    /// is not installed. A refusing one accepts only the holders of a cookie this process never hands out.
    /// </summary>
    public static VirtualDisplay? Start(bool refusing)
    {
        if (XvfbPath == null || (refusing && XauthPath == null)) return null;
        lock (Starting) return StartOne(refusing);
    }

    private static VirtualDisplay StartOne(bool refusing)
    {
        // -displayfd 1: the server picks a free display itself and prints its number. -noreset: the
        // server does not start over each time its last client leaves (the game's display check is
        // often its only client for a moment).
        List<string> args = ["-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp", "-noreset"];
        if (refusing)
        {
            string cookies = Path.Combine(AppRun.TempFolder(), "cookies");
            using (var add = Process.Start(new ProcessStartInfo(XauthPath!, ["-q", "-f", cookies, "add", ":0", ".", Guid.NewGuid().ToString("N")]) { UseShellExecute = false })!)
                add.WaitForExit();
            args.AddRange(["-auth", cookies]);
        }
        var psi = new ProcessStartInfo(XvfbPath!, args)
        {
            UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true,
        };
        var server = Process.Start(psi)!;
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var number = server.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(number.Result))
        {
            server.Kill();
            server.Dispose();
            throw new InvalidOperationException("Xvfb did not say which display it opened.");
        }
        return new VirtualDisplay(server, ":" + number.Result.Trim());
    }

    public void Dispose()
    {
        try { _server.Kill(); _server.WaitForExit(5000); } catch (InvalidOperationException) { }
        _server.Dispose();
    }
}
