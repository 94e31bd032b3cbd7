namespace Game.Platform.Mediation;

/// <summary>
/// The events of one ad format. Every handler gets the unit id first, then the network's records.
/// A handler subscribed twice runs twice. The network raises every event on the game's main
/// thread on a later frame than the call that caused it; only <see cref="RevenuePaid"/> may come
/// on another thread, when the network's settings mark revenue for the background.
/// </summary>
public sealed class AdUnitEvents
{
    private readonly AdMediation _network;

    internal AdUnitEvents(AdMediation network, AdFormat format)
    {
        _network = network;
        Format = format;
    }

    public AdFormat Format { get; }

    public event Action<string, AdEventInfo>? Loaded;
    public event Action<string, AdErrorInfo>? LoadFailed;
    public event Action<string, AdEventInfo>? Displayed;
    public event Action<string, AdErrorInfo, AdEventInfo>? DisplayFailed;
    public event Action<string, AdEventInfo>? Clicked;
    public event Action<string, AdEventInfo>? Hidden;
    public event Action<string, AdEventInfo>? RevenuePaid;
    public event Action<string, AdReward, AdEventInfo>? RewardReceived;

    internal void RaiseLoaded(string id, AdEventInfo info) => Raise(Loaded, nameof(Loaded), id, h => h(id, info));
    internal void RaiseLoadFailed(string id, AdErrorInfo error) => Raise(LoadFailed, nameof(LoadFailed), id, h => h(id, error));
    internal void RaiseDisplayed(string id, AdEventInfo info) => Raise(Displayed, nameof(Displayed), id, h => h(id, info));
    internal void RaiseDisplayFailed(string id, AdErrorInfo error, AdEventInfo info) => Raise(DisplayFailed, nameof(DisplayFailed), id, h => h(id, error, info));
    internal void RaiseClicked(string id, AdEventInfo info) => Raise(Clicked, nameof(Clicked), id, h => h(id, info));
    internal void RaiseHidden(string id, AdEventInfo info) => Raise(Hidden, nameof(Hidden), id, h => h(id, info));
    internal void RaiseRewardReceived(string id, AdReward reward, AdEventInfo info) => Raise(RewardReceived, nameof(RewardReceived), id, h => h(id, reward, info));

    /// <summary>Raises the revenue event on the calling thread (the network picks that thread).</summary>
    internal void RaiseRevenuePaid(string id, AdEventInfo info) => Raise(RevenuePaid, nameof(RevenuePaid), id, h => h(id, info));

    private void Raise<T>(T? handlers, string name, string id, Action<T> call) where T : Delegate
    {
        _network.Note(name, Format, id);
        _network.InvokeEach(handlers, $"{AdMediation.Describe(Format)} {name}", call);
    }
}
