namespace Engine.UI;

/// <summary>
/// A UI element the player works: it can be switched off (<see cref="Interactable"/>) and knows
/// whether a pointer hovers over it or holds it down, for drawing. Its colour tint for the current
/// state is <see cref="CurrentTint"/> (the draw list hands it to the backend).
/// Hooks: disabled forgets the pressed and hover states.
/// </summary>
public abstract class UiControl : Component, IPointerPressHandler, IPointerReleaseHandler
{
    public bool Interactable = true;
    public UiColor NormalTint = UiColor.White;
    public UiColor HoverTint = new(0.96f, 0.96f, 0.96f);
    public UiColor PressedTint = new(0.78f, 0.78f, 0.78f);
    public UiColor DisabledTint = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>A pointer is over this control this frame.</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>A pointer went down on this control while it was interactable and has not come up yet.</summary>
    public bool IsPressed { get; private set; }

    public UiColor CurrentTint =>
        !Interactable ? DisabledTint : IsPressed ? PressedTint : IsHovered ? HoverTint : NormalTint;

    public virtual void OnPointerPressed(PointerEvent e)
    {
        if (Interactable) IsPressed = true;
    }

    public virtual void OnPointerReleased(PointerEvent e) => IsPressed = false;

    /// <summary>Tells code-side listeners of a change; one that fails is logged and the control carries on.</summary>
    protected void Notify<T>(Action<T>? listeners, T value)
    {
        try { listeners?.Invoke(value); }
        catch (Exception e) { Owner?.Runtime?.Log.Error($"{this}: a listener failed.", e); }
    }

    protected internal override void OnDisabled()
    {
        IsPressed = false;
        IsHovered = false;
    }
}
