using Engine;

namespace Game.Frontend;

/// <summary>A component with no settings and no behaviour; screens may carry it.</summary>
public sealed class uGUITools : Component
{
}
