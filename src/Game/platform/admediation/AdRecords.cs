namespace Game.Platform.Mediation;

/// <summary>The kinds of ad unit the network serves.</summary>
public enum AdFormat
{
    Banner,
    MediumRectangle,
    Interstitial,
    AppOpen,
    Rewarded,
    RewardedInterstitial,
}

/// <summary>Where a banner sits in the window, numbered 0 to 8.</summary>
public enum BannerPosition
{
    TopLeft,
    TopCenter,
    TopRight,
    Centered,
    CenterLeft,
    CenterRight,
    BottomLeft,
    BottomCenter,
    BottomRight,
}

/// <summary>Where a medium rectangle sits in the window, on the same nine-value scale as banners.</summary>
public enum AdViewPosition
{
    TopLeft,
    TopCenter,
    TopRight,
    Centered,
    CenterLeft,
    CenterRight,
    BottomLeft,
    BottomCenter,
    BottomRight,
}

/// <summary>
/// What the network tells about the ad behind an event: the network that served it, the unit,
/// the format and what the impression earned, in US dollars. Its text form leaves the unit out,
/// so that a record written to the log never gives the unit away.
/// </summary>
public sealed class AdEventInfo
{
    public AdEventInfo(string networkName, string adUnitIdentifier, string adFormat, double revenue)
    {
        NetworkName = networkName;
        AdUnitIdentifier = adUnitIdentifier;
        AdFormat = adFormat;
        Revenue = revenue;
    }

    public string NetworkName { get; }
    public string AdUnitIdentifier { get; }
    public string AdFormat { get; }
    public double Revenue { get; }

    public override string ToString() => $"{AdFormat} ad from {NetworkName}";
}

public enum AdErrorCode
{
    /// <summary>The network had no ad to give.</summary>
    NoFill,
    /// <summary>The game was offline.</summary>
    Offline,
    /// <summary>The unit id is not 16 lowercase hexadecimal characters.</summary>
    MalformedUnitId,
    /// <summary>The service key was rejected at initialisation.</summary>
    ServiceKeyRejected,
    /// <summary>A failure asked for through the network's settings or by a test.</summary>
    Injected,
    /// <summary>A show was asked for while no ad was ready.</summary>
    NotReady,
    /// <summary>A show was asked for while another full-screen ad was up.</summary>
    AnotherAdShowing,
}

/// <summary>Why a load or a show failed.</summary>
public sealed record AdErrorInfo(AdErrorCode Code, string Message);

/// <summary>What a rewarded ad pays: a label and an amount.</summary>
public sealed record AdReward(string Label, int Amount);

/// <summary>What the network reports when it has initialised.</summary>
public sealed record AdServiceConfiguration(bool HasUserConsent);

/// <summary>One call the game made on the network, for tests. Its text form leaves the unit out.</summary>
public sealed record AdNetworkCall(long Frame, double Time, string Method, AdFormat? Format, string? UnitId, string? Argument)
{
    public override string ToString() => Format is { } f ? $"{Method}({f}{(Argument is null ? "" : ", " + Argument)})" : $"{Method}({Argument})";
}

/// <summary>One event the network raised, for tests: its name ("Loaded", "Hidden" ...), format and time.</summary>
public sealed record AdNetworkEvent(long Frame, double Time, string Name, AdFormat? Format, string? UnitId)
{
    public override string ToString() => Format is { } f ? $"{f}.{Name}" : Name;
}
