using Engine.Diagnostics;
using Engine.Services;

namespace App;

/// <summary>The services that reach outside the game: opening web links and asking whether the network is there.</summary>
internal static class PlatformServices
{
    public static ILinkOpener CreateLinkOpener(EngineLog log)
    {
        // The system browser opener arrives with the full services; until then links are recorded and logged.
        return new LoggingLinkOpener(log);
    }

    public static IReachability CreateReachability(bool offline) => new FixedReachability(!offline);

    private sealed class LoggingLinkOpener(EngineLog log) : ILinkOpener
    {
        private readonly RecordingLinkOpener _record = new();

        public void Open(Uri link)
        {
            _record.Open(link);
            log.Info($"Link asked for: {link}");
        }
    }
}
