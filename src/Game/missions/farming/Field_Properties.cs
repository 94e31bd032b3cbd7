using Engine;
using Engine.Rendering;

namespace Game.Missions.Farming;

/// <summary>
/// The looks of the crop stages, shared by every field that uses it (an asset, never copied with a
/// level): for each stage, in stage order, the material the cells take and an object template.
/// Only the cultivated stage's object is used; the other stages' objects sit on the field itself.
/// </summary>
public sealed class Field_Properties
{
    /// <summary>One stage's look: the cell material and an object template.</summary>
    public sealed class CropProperty
    {
        public Material? _material;
        public SceneObject? _object;
    }

    public CropProperty clearedLand = new();
    public CropProperty plowedLand = new();
    public CropProperty seededLand = new();
    public CropProperty wateredLand = new();
    public CropProperty sprayedLand = new();
    public CropProperty ripedLand = new();
    public CropProperty cultivatedLand = new();

    /// <summary>The entry of a stage, in the order above (<see cref="CropStatus.Plained"/> is the cleared land).</summary>
    public CropProperty? For(CropStatus status) => status switch
    {
        CropStatus.Plained => clearedLand,
        CropStatus.Plowed => plowedLand,
        CropStatus.SowedSeeds => seededLand,
        CropStatus.Waterd => wateredLand,
        CropStatus.Pesticide_Sprayed => sprayedLand,
        CropStatus.Riped => ripedLand,
        CropStatus.Cultivated => cultivatedLand,
        _ => null,
    };
}
