using Engine;
using Game.Platform.Controls;

namespace Game.Gameplay;

/// <summary>
/// A toggle for one named virtual button: <see cref="SetDownState"/> holds the button down, and
/// the next call lets it go. <see cref="SetUpState"/> lets it go without changing the toggle, so
/// after it the next <see cref="SetDownState"/> lets go once more before holding again.
/// Both are bound to on-screen buttons.
/// </summary>
public sealed class vButtonOnOFF : Component
{
    /// <summary>Whether this toggle holds its button down.</summary>
    public bool isInUse;

    /// <summary>The virtual button's name (not the object's: that stays <c>Owner.Name</c>).</summary>
    public new string Name = "";

    public void SetDownState()
    {
        var controls = VirtualControls.Of(Runtime);
        if (isInUse)
        {
            isInUse = false;
            controls.SetButtonUp(Name);
        }
        else
        {
            controls.SetButtonDown(Name);
            isInUse = true;
        }
    }

    public void SetUpState() => VirtualControls.Of(Runtime).SetButtonUp(Name);
}
