using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Whether a window can be opened. On Linux raylib's window library crashes the whole process
/// when there is no display server, or when the one named cannot be reached or refuses the
/// connection, so the host asks first: the X display named by DISPLAY is opened and closed
/// again through the X client library before the window library is touched.
/// </summary>
public static class DisplayCheck
{
    private const string Hints =
        "Run the game from a desktop session, under a virtual display (xvfb-run -a -s \"-screen 0 1280x720x24\" ...), " +
        "or without a window with --headless --frames N.";

    public const string NoDisplayMessage =
        "No display found: neither DISPLAY nor WAYLAND_DISPLAY is set. " + Hints;

    /// <summary>The message for a display that is named but cannot be opened.</summary>
    public static string UnreachableDisplayMessage(string display, string why) =>
        $"No display found: the display '{display}' {why}. " + Hints;

    /// <summary>True when a window can be opened here.</summary>
    public static bool HasDisplay() => TryReachDisplay(out _);

    /// <summary>
    /// True when a window can be opened here; otherwise <paramref name="message"/> says why and what to do.
    /// On a Unix desktop the display variable must be set and, for X, the display must accept a connection.
    /// </summary>
    public static bool TryReachDisplay(out string message) =>
        TryReachDisplay(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD(), XClient.CanOpen, out message);

    /// <summary>The rule itself, with the environment and the X connection attempt handed in.</summary>
    public static bool TryReachDisplay(Func<string, string?> environment, bool unixDesktop, Func<string, string?> openX, out string message)
    {
        message = "";
        if (!HasDisplay(environment, unixDesktop))
        {
            message = NoDisplayMessage;
            return false;
        }
        if (!unixDesktop) return true;
        string? display = environment("DISPLAY");
        // Without DISPLAY the session is Wayland only; there is no X display to try.
        if (string.IsNullOrWhiteSpace(display)) return true;
        string? why = openX(display);
        if (why == null) return true;
        message = UnreachableDisplayMessage(display, why);
        return false;
    }

    /// <summary>Lets go of the connection the last check held open; call once the window is open (or given up).</summary>
    public static void ReleaseCheckedDisplay()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()) XClient.Release();
    }

    /// <summary>Only Unix desktops need a display variable.</summary>
    public static bool HasDisplay(Func<string, string?> environment, bool needsDisplayVariable) =>
        !needsDisplayVariable ||
        !string.IsNullOrWhiteSpace(environment("DISPLAY")) ||
        !string.IsNullOrWhiteSpace(environment("WAYLAND_DISPLAY"));

    /// <summary>One connection to an X display, opened and closed at once.</summary>
    private static class XClient
    {
        private const string Library = "libX11.so.6";

        [DllImport(Library, EntryPoint = "XOpenDisplay")]
        private static extern IntPtr XOpenDisplay(IntPtr name);

        [DllImport(Library, EntryPoint = "XCloseDisplay")]
        private static extern int XCloseDisplay(IntPtr display);

        // The connection is held until the window is open: an X server whose last client leaves
        // starts over, and a window library connecting during that moment fails.
        private static IntPtr _held;
        private static string? _heldName;

        /// <summary>Null when <paramref name="display"/> accepts a connection; otherwise why not.</summary>
        public static string? CanOpen(string display)
        {
            if (_held != IntPtr.Zero && _heldName == display) return null;
            IntPtr name = Marshal.StringToHGlobalAnsi(display);
            try
            {
                IntPtr connection = XOpenDisplay(name);
                if (connection == IntPtr.Zero) return "cannot be opened (no X server answers there, or it refuses this program)";
                Release();
                _held = connection;
                _heldName = display;
                return null;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
            {
                return "cannot be tried: the X client library (libX11.so.6) is not installed";
            }
            finally
            {
                Marshal.FreeHGlobal(name);
            }
        }

        /// <summary>Closes the connection the check held, if any.</summary>
        public static void Release()
        {
            if (_held == IntPtr.Zero) return;
            XCloseDisplay(_held);
            _held = IntPtr.Zero;
            _heldName = null;
        }
    }
}

/// <summary>Thrown when a window is asked for where none can be shown.</summary>
public sealed class NoDisplayException(string message) : InvalidOperationException(message)
{
    public NoDisplayException() : this(DisplayCheck.NoDisplayMessage)
    {
    }
}
