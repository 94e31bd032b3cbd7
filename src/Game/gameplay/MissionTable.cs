namespace Game.Gameplay;

/// <summary>
/// One row of the vehicle-index table: the mission's level template, whether the vehicle flies,
/// whether road traffic stays on the controller's own object, how the minimap is set when the
/// level loads (null: left as it is), which children of the level copy the minimap highlights,
/// and the chase camera's distance and height (null: left as they are).
/// </summary>
public sealed record MissionRow(
    string LevelTemplate,
    bool IsAircraft,
    bool TrafficStaysOnController,
    bool? MinimapShown,
    int[] HighlightedChildren,
    float? CameraDistance,
    float? CameraHeight);

/// <summary>
/// The ten vehicles and their missions, by vehicle index. The index is a vehicle's position in
/// the "Cars" and "SpawnCar" folders, its parking point, its lock image, the key "Car"+index and
/// its row here.
/// </summary>
public static class MissionTable
{
    public const int Count = 10;

    public static readonly IReadOnlyList<MissionRow> Rows =
    [
        new("Levels/Businesmanlvl", false, false, true, [1, 2, 3], 5f, 1f),
        new("Levels/Helicar_level1", false, false, true, [0, 1, 2], 8.88f, 1.7f),
        new("Levels/TractorLevel", false, false, true, [0], 7.79f, 1.24f),
        new("Levels/BusLevel", false, false, true, [0, 1, 2], 4f, 1f),
        new("Levels/CargoLevel", true, false, null, [], null, null),
        new("Levels/MegaStuntlvl", false, true, false, [], null, null),
        new("Levels/JeepLevel", false, false, null, [], 10.8f, 3.7f),
        new("Levels/CarStuntlevel1", false, true, false, [], 6.5f, 1f),
        new("Levels/CraftLevel", true, false, null, [], null, null),
        new("Levels/JetLevel", true, false, null, [], null, null),
    ];

    public static bool IsValid(int index) => (uint)index < Count;

    /// <summary>The row of a vehicle index, or null outside 0..9.</summary>
    public static MissionRow? Row(int index) => IsValid(index) ? Rows[index] : null;

    /// <summary>Indices 4, 8 and 9 fly.</summary>
    public static bool IsAircraft(int index) => Row(index)?.IsAircraft ?? false;
}
