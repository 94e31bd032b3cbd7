namespace Engine.UI;

/// <summary>
/// An on/off switch: a click while interactable flips <see cref="IsOn"/>. <see cref="Checkmark"/>,
/// when set, is shown while on and hidden while off.
/// </summary>
public sealed class UiToggle : UiControl, IPointerClickHandler
{
    [Copied] private bool _isOn;

    public SceneObject? Checkmark;

    /// <summary>Raised with the new state whenever it changes (not by <see cref="SetWithoutNotify"/>).</summary>
    public event Action<bool>? ValueChanged;

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetWithoutNotify(bool on) => Set(on, notify: false);

    public void OnPointerClicked(PointerEvent e)
    {
        if (Interactable && IsActiveAndEnabled) IsOn = !IsOn;
    }

    protected internal override void OnEnabled() => ShowCheckmark();

    private void Set(bool on, bool notify)
    {
        bool changed = on != _isOn;
        _isOn = on;
        ShowCheckmark();
        if (changed && notify) Notify(ValueChanged, on);
    }

    private void ShowCheckmark()
    {
        if (Checkmark.Exists()) Checkmark!.SetActive(_isOn);
    }
}
