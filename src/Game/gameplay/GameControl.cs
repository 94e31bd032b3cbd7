using Engine;
using Engine.UI;

namespace Game.Gameplay;

/// <summary>The gameplay scene's controller.</summary>
public partial class GameControl : Component
{
    /// <summary>The gameplay controller created last.</summary>
    public static GameControl? manager;

    /// <summary>The damage bar.</summary>
    public UiImage? Health;

    protected override void OnCreated() => manager = this;
}
