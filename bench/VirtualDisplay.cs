using System.Diagnostics;

namespace Bench;

/// <summary>
/// A private X server for the bench when there is no display: started on a free display
/// number, named in this process's environment (where the window library reads it), and
/// stopped when the bench ends. Also asks the software renderer for 8 threads unless told otherwise.
/// </summary>
internal sealed class VirtualDisplay : IDisposable
{
    private readonly Process _server;

    private VirtualDisplay(Process server) => _server = server;

    public static VirtualDisplay? Start()
    {
        var xvfb = new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists);
        if (xvfb == null) return null;
        // The server's complaints go to /dev/null rather than to a reader in this process: a reader
        // woken in the middle of a measured span would count its buffers among the frames' bytes.
        var psi = new ProcessStartInfo("/bin/sh") { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var a in new[] { "-c", "exec \"$0\" \"$@\" 2>/dev/null", xvfb, "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" })
            psi.ArgumentList.Add(a);
        var server = Process.Start(psi);
        if (server == null) return null;
        // The server writes its display number once it accepts clients.
        string? number = server.StandardOutput.ReadLine();
        if (number == null || !int.TryParse(number.Trim(), out _))
        {
            server.Kill();
            server.Dispose();
            return null;
        }
        SetVariable("DISPLAY", ":" + number.Trim());
        if (Environment.GetEnvironmentVariable("LP_NUM_THREADS") == null) SetVariable("LP_NUM_THREADS", "8");
        return new VirtualDisplay(server);
    }

    private static void SetVariable(string name, string value)
    {
        Environment.SetEnvironmentVariable(name, value);
        // Native code reads the C library's copy of the environment.
        _ = NativeEnvironment.setenv(name, value, 1);
    }

    public void Dispose()
    {
        try { if (!_server.HasExited) _server.Kill(); }
        catch (InvalidOperationException) { }
        _server.Dispose();
    }
}

internal static class NativeEnvironment
{
    [System.Runtime.InteropServices.DllImport("libc")]
    internal static extern int setenv(
        [System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string name,
        [System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string value,
        int overwrite);
}
