using Engine.Diagnostics;
using Engine.Services;

namespace App;

/// <summary>The services that reach outside the game: opening web links and asking whether the network is there.</summary>
internal static class PlatformServices
{
    public static ILinkOpener CreateLinkOpener(EngineLog log) => new SystemLinkOpener(log);

    public static IReachability CreateReachability(bool offline) =>
        offline ? new FixedReachability(false) : new NetworkReachability();
}
