using Engine;

namespace Game.Missions;

#pragma warning disable CS8981 // the level data names this script in lower case
/// <summary>A marker left on some level props for a spline mover; it does nothing.</summary>
public sealed class moveobjectonspline : Component
{
}
#pragma warning restore CS8981
