using System.Globalization;
using Engine;
using Engine.UI;
using Game.Platform.Mediation;

namespace Game.Ads;

/// <summary>
/// A timed loading overlay. When its panel opens it prepares the ads its switches name; a bar then
/// runs from empty to full, gaining 0.1 x <see cref="Loading_Time"/> per second of game time. On
/// the frame it fills, the panel shows the interstitial and/or the rewarded ad (while online),
/// resets the bar, slows itself to 1.2 for later openings and closes. When it closes it hides the
/// medium rectangle as its switches say and may show <see cref="Character"/>.
///
/// Hooks: created - becomes <see cref="Ins"/>, sets normal speed, looks up the ads manager;
/// enabled - normal speed, prepares the ads; after every frame - runs the bar;
/// disabled - normal speed, the medium-rectangle hides and the character.
/// </summary>
public sealed class LoadingDelay : Component
{
    public const string LabelFormat = "<size=25>{0}%</size>";
    public const float ReadySpeed = 7f;
    public const float LaterSpeed = 1.2f;

    /// <summary>The last loading panel created.</summary>
    public static LoadingDelay? Ins;

    public AdsManager? mediation;

    /// <summary>The bar has filled and the panel is closing.</summary>
    private bool once;

    /// <summary>The progress bar; its range must be 0 to 1.</summary>
    public UiSlider? SliderBar;

    /// <summary>The percentage label.</summary>
    public UiText? loadingText;

    /// <summary>Show the medium rectangle on opening; hide it on closing unless <see cref="IsMediumOnPanel"/>.</summary>
    public bool IsMediumRactangle;

    /// <summary>Leave the medium rectangle of <see cref="IsMediumRactangle"/> up when the panel closes.</summary>
    public bool IsMediumOnPanel;

    /// <summary>Hide the medium rectangle when the panel closes.</summary>
    public bool MediumHideOnClose;

    /// <summary>Hide the medium rectangle when the panel closes (the same as <see cref="MediumHideOnClose"/>).</summary>
    public bool JustMediumHide;

    /// <summary>Prepare the interstitial on opening; show it when the bar is full.</summary>
    public bool IsInterStitial;

    /// <summary>Prepare the interstitial on opening; never show it.</summary>
    public bool JustLoadInterstitial;

    /// <summary>Prepare the rewarded ad on opening; show it when the bar is full, paying through <see cref="GiveRewar"/>.</summary>
    public bool IsRewardVideo;

    /// <summary>Show <see cref="Character"/> when the panel closes.</summary>
    public bool IsCharacter;

    /// <summary>The bar's speed factor: it gains 0.1 x this per second.</summary>
    public float Loading_Time = 6f;

    public SceneObject? Character;

    // The label as last written, so that a running bar writes a new string only when the shown percentage changes.
    private readonly char[] _shownPercent = new char[16];
    private int _shownLength = -1;

    protected override void OnCreated()
    {
        Ins = this;
        Clock.TimeScale = 1f;
        mediation = Runtime.FindFirst<AdsManager>();
    }

    protected override void OnEnabled()
    {
        Clock.TimeScale = 1f;
        once = false;
        if (!mediation.Exists() || !Runtime.App.IsOnline) return;
        if (IsInterStitial) PrepareInterstitial();
        if (JustLoadInterstitial) PrepareInterstitial();
        if (IsMediumRactangle) mediation!.ShowMRecAds();
        if (IsRewardVideo)
        {
            if (IsReady(AdFormat.Rewarded, mediation!.AdReward)) Loading_Time = ReadySpeed;
            else mediation!.LoadRewardedAd();
        }
    }

    protected override void AfterEveryFrame()
    {
        if (once)
        {
            Owner.SetActive(false);
            return;
        }
        if (SliderBar == null)
        {
            Log.Warning($"LoadingDelay on '{Owner.Name}' has no bar; the panel closes.");
            Owner.SetActive(false);
            return;
        }

        SliderBar.Value += Clock.DeltaTime * 0.1f * Loading_Time;
        WritePercent(SliderBar.Value * 100f);
        if (SliderBar.Value != 1f) return;

        if (mediation.Exists() && Runtime.App.IsOnline)
        {
            if (IsInterStitial) mediation!.ShowInterstitial();
            if (IsRewardVideo) mediation!.ShowRewarded(GiveRewar);
        }
        once = true;
        SliderBar.Value = 0f;
        SetLabel("0");
        Loading_Time = LaterSpeed;
        if (Owner.ActiveSelf) Owner.SetActive(false);
    }

    protected override void OnDisabled()
    {
        Clock.TimeScale = 1f;
        if (mediation.Exists())
        {
            if (IsMediumRactangle && !IsMediumOnPanel) mediation!.HideMRecAds();
            if (MediumHideOnClose) mediation!.HideMRecAds();
            if (JustMediumHide) mediation!.HideMRecAds();
        }
        if (IsCharacter)
        {
            if (Character.Exists()) Character!.SetActive(true);
            else Log.Warning($"LoadingDelay on '{Owner.Name}' has no character to show.");
        }
    }

    /// <summary>The rewarded ad's payout: the scene's reward starter grants its reward.</summary>
    public void GiveRewar()
    {
        var rewards = RewardedVideoAdz.Ins;
        if (rewards.Exists()) rewards!.GiveReward();
    }

    private void PrepareInterstitial()
    {
        if (IsReady(AdFormat.Interstitial, mediation!.AdInters)) Loading_Time = ReadySpeed;
        else mediation!.LoadInterstitial();
    }

    private bool IsReady(AdFormat format, string unit) => mediation!.Mediation.IsReady(format, unit);

    /// <summary>Shows the percentage in whole numbers; the string is made only when the shown number changes.</summary>
    private void WritePercent(float percent)
    {
        Span<char> digits = stackalloc char[16];
        if (!percent.TryFormat(digits, out int length, "F0", CultureInfo.InvariantCulture)) return;
        if (length == _shownLength && digits[..length].SequenceEqual(_shownPercent.AsSpan(0, length))) return;
        digits[..length].CopyTo(_shownPercent);
        _shownLength = length;
        if (loadingText != null) loadingText.Text = string.Format(CultureInfo.InvariantCulture, LabelFormat, digits[..length].ToString());
    }

    private void SetLabel(string text)
    {
        _shownLength = -1;
        if (loadingText != null) loadingText.Text = text;
    }
}
