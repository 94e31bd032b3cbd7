using Engine;

namespace Game.Ads;

/// <summary>
/// Keeps the medium rectangle up while its panel is shown.
/// Hooks: created - looks up the ads manager; enabled - shows the medium rectangle while online;
/// disabled - hides it, online or not, so that it never stays up over a closed panel.
/// </summary>
public sealed class ShowMediuam : Component
{
    public AdsManager? mediation;

    protected override void OnCreated() => mediation = Runtime.FindFirst<AdsManager>();

    protected override void OnEnabled()
    {
        if (mediation.Exists() && Runtime.App.IsOnline) mediation!.ShowMRecAds();
    }

    protected override void OnDisabled()
    {
        if (mediation.Exists()) mediation!.HideMRecAds();
    }
}
