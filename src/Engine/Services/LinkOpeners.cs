using System.ComponentModel;
using System.Diagnostics;
using Engine.Diagnostics;

namespace Engine.Services;

/// <summary>Hands a web link to whatever shows it to the player.</summary>
public interface ILinkOpener
{
    /// <summary>
    /// True when the link was handed over; false when the opener refused it or failed, having
    /// logged why itself. May also throw, which the caller logs.
    /// </summary>
    bool Open(Uri link);
}

/// <summary>Remembers the links instead of opening them, for tests and headless runs.</summary>
public sealed class RecordingLinkOpener : ILinkOpener
{
    public List<Uri> Opened { get; } = [];

    public bool Open(Uri link)
    {
        ArgumentNullException.ThrowIfNull(link);
        Opened.Add(link);
        return true;
    }
}

/// <summary>
/// Opens a web link in the desktop's browser without any shell: the link is one argument
/// of the desktop's opener program (xdg-open, or open on macOS). Failures are logged, not thrown.
/// </summary>
public sealed class SystemLinkOpener : ILinkOpener
{
    private readonly EngineLog _log;
    private readonly string _command;

    public SystemLinkOpener(EngineLog log)
        : this(log, OperatingSystem.IsMacOS() ? "open" : "xdg-open")
    {
    }

    /// <summary>Uses <paramref name="command"/> as the opener program, which gets the link as its only argument.</summary>
    public SystemLinkOpener(EngineLog log, string command)
    {
        ArgumentNullException.ThrowIfNull(log);
        ArgumentException.ThrowIfNullOrWhiteSpace(command);
        _log = log;
        _command = command;
    }

    public bool Open(Uri link)
    {
        ArgumentNullException.ThrowIfNull(link);
        // Checked again here: this opener may be handed a link by code other than AppServices.
        if (!WebLink.IsWebLink(link))
        {
            _log.Warning($"Refused to open {WebLink.Describe(link.OriginalString)}: only http and https links are opened.");
            return false;
        }
        try
        {
            var start = new ProcessStartInfo(_command) { UseShellExecute = false };
            start.ArgumentList.Add(link.AbsoluteUri);
            using var process = Process.Start(start);
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException or PlatformNotSupportedException)
        {
            _log.Error($"Could not open {WebLink.Describe(link.AbsoluteUri)} with '{_command}': {e.Message}");
            return false;
        }
    }
}
