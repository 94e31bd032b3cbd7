namespace Engine.UI;

/// <summary>
/// A button: a click (pointer down and up on it) while interactable runs its
/// <see cref="ClickBindings"/> in order, then raises <see cref="Clicked"/>. Press and release
/// bindings run when a pointer goes down on it and comes up again (a hold-to-act button).
/// A failing binding is logged and the others still run.
/// </summary>
public class UiButton : UiControl, IPointerClickHandler
{
    public List<ButtonBinding> ClickBindings = new();
    public List<ButtonBinding> PressBindings = new();
    public List<ButtonBinding> ReleaseBindings = new();

    /// <summary>Raised after the click bindings ran (code-side listeners; not saved with the scene).</summary>
    public event Action<UiButton>? Clicked;

    /// <summary>Adds a click binding; returns this button, for building scenes.</summary>
    public UiButton OnClick(ButtonBinding binding)
    {
        ClickBindings.Add(binding);
        return this;
    }

    public void OnPointerClicked(PointerEvent e) => Click();

    public override void OnPointerPressed(PointerEvent e)
    {
        base.OnPointerPressed(e);
        if (Interactable) Run(PressBindings, "press");
    }

    public override void OnPointerReleased(PointerEvent e)
    {
        bool wasPressed = IsPressed;
        base.OnPointerReleased(e);
        if (wasPressed) Run(ReleaseBindings, "release");
    }

    /// <summary>Clicks the button as the player would; false (nothing run) when it is hidden, disabled or not interactable.</summary>
    public bool Click()
    {
        if (!IsActiveAndEnabled || IsDestroyed || !Interactable) return false;
        Run(ClickBindings, "click");
        Notify(Clicked, this);
        return true;
    }

    private void Run(List<ButtonBinding> bindings, string what)
    {
        if (bindings.Count == 0) return;
        string source = $"Button '{Owner.Name}' ({what})";
        // Copy first: a binding may change the list (or destroy this button).
        var snapshot = bindings.ToArray();
        foreach (var b in snapshot)
        {
            if (b == null) continue;
            b.Invoke(Log, source);
        }
    }
}
