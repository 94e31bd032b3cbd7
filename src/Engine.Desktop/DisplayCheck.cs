namespace Engine.Desktop;

/// <summary>
/// Whether a window can be opened. On Linux raylib's window library crashes the whole process
/// when there is no display server, so the host asks first.
/// </summary>
public static class DisplayCheck
{
    public const string NoDisplayMessage =
        "No display found: neither DISPLAY nor WAYLAND_DISPLAY is set. Run the game from a desktop session, " +
        "under a virtual display (xvfb-run -a -s \"-screen 0 1280x720x24\" ...), or without a window with --headless --frames N.";

    public static bool HasDisplay(Func<string, string?>? environment = null) =>
        HasDisplay(environment ?? Environment.GetEnvironmentVariable, OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD());

    /// <summary>The rule itself: only Unix desktops need a display variable.</summary>
    public static bool HasDisplay(Func<string, string?> environment, bool needsDisplayVariable) =>
        !needsDisplayVariable ||
        !string.IsNullOrWhiteSpace(environment("DISPLAY")) ||
        !string.IsNullOrWhiteSpace(environment("WAYLAND_DISPLAY"));
}

/// <summary>Thrown when a window is asked for where none can be shown.</summary>
public sealed class NoDisplayException() : InvalidOperationException(DisplayCheck.NoDisplayMessage);
