using Engine;

namespace Game.Frontend;

/// <summary>
/// A component whose start does nothing. It has no per-frame step either: leaving that hook out
/// keeps the engine from calling an empty method every frame.
/// </summary>
public sealed class TrafficData : Component
{
    protected override void OnStarted()
    {
    }
}
