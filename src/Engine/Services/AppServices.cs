using Engine.Diagnostics;

namespace Engine.Services;

/// <summary>
/// What the game asks of the application around it: open a web link, quit, whether it is
/// online, the frame-rate target and screen sleep. The window backend reads the recorded
/// requests and applies them.
/// </summary>
public sealed class AppServices
{
    private readonly EngineLog _log;
    private ILinkOpener _linkOpener;
    private IReachability _reachability;

    public AppServices(EngineLog log, ILinkOpener linkOpener, IReachability reachability)
    {
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(linkOpener);
        ArgumentNullException.ThrowIfNull(reachability);
        _log = log;
        _linkOpener = linkOpener;
        _reachability = reachability;
    }

    public ILinkOpener LinkOpener
    {
        get => _linkOpener;
        set => _linkOpener = value ?? throw new ArgumentNullException(nameof(value));
    }

    public IReachability Reachability
    {
        get => _reachability;
        set => _reachability = value ?? throw new ArgumentNullException(nameof(value));
    }

    public bool IsOnline => _reachability.IsOnline;

    public bool QuitRequested { get; private set; }

    /// <summary>Frames per second the window should aim for; -1 (or any value of 0 or less) leaves it to the platform.</summary>
    public int TargetFrameRate { get; set; } = -1;

    public bool ScreenSleepDisabled { get; set; }

    /// <summary>
    /// Opens <paramref name="link"/> when it is an absolute http or https address; anything
    /// else is refused with a log line. Returns whether the opener took the link; either way
    /// the log holds one line about it.
    /// </summary>
    public bool OpenLink(string? link)
    {
        if (!WebLink.TryParse(link, out Uri? uri, out string reason))
        {
            _log.Warning($"Refused to open {WebLink.Describe(link)}: {reason}.");
            return false;
        }
        bool opened;
        try
        {
            opened = _linkOpener.Open(uri);
        }
        catch (Exception e)
        {
            _log.Error($"The link opener failed on {WebLink.Describe(uri.AbsoluteUri)}.", e);
            return false;
        }
        // A failing opener has logged why; only a link really handed over is logged as opened.
        if (opened) _log.Info($"Opened {WebLink.Describe(uri.AbsoluteUri)}.");
        return opened;
    }

    public void Quit()
    {
        if (!QuitRequested)
        {
            QuitRequested = true;
            _log.Info("Quit requested.");
        }
    }
}
