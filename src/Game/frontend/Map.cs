namespace Game.Frontend;

/// <summary>A data asset with nothing in it; kept so that assets made with it still load.</summary>
public sealed class Map
{
}
