using Engine.Diagnostics;
namespace Engine.Services;
// Placeholders until the full services land.
public interface ILinkOpener { void Open(Uri link); }
public sealed class RecordingLinkOpener : ILinkOpener { public List<Uri> Opened { get; } = new(); public void Open(Uri link) => Opened.Add(link); }
public interface IReachability { bool IsOnline { get; } }
public sealed class FixedReachability : IReachability { public FixedReachability(bool online) => IsOnline = online; public bool IsOnline { get; set; } }
public sealed class AppServices
{
    private readonly EngineLog _log;
    public AppServices(EngineLog log, ILinkOpener linkOpener, IReachability reachability) { _log = log; LinkOpener = linkOpener; Reachability = reachability; }
    public bool OpenLink(string? link) { if (Uri.TryCreate(link?.Trim(), UriKind.Absolute, out var u) && (u.Scheme == "http" || u.Scheme == "https")) { LinkOpener.Open(u); return true; } _log.Warning("Link refused."); return false; }
    public bool IsOnline => Reachability.IsOnline;
    public void Quit() => QuitRequested = true;
    public bool QuitRequested { get; private set; }
    public int TargetFrameRate { get; set; } = -1;
    public bool ScreenSleepDisabled { get; set; }
    public IReachability Reachability { get; set; }
    public ILinkOpener LinkOpener { get; set; }
}
