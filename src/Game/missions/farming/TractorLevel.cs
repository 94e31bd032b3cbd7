using Engine;
using Game.Gameplay;

namespace Game.Missions.Farming;

/// <summary>
/// The start script of the farming level. When the level copy is made it brings in a new farming
/// implement from the pool's extra objects, puts the tractor on the first point and the implement
/// on the second, turned to face east (the pool's yaw-offset rule), and keeps the third point, the
/// finish, to be shown when the field is done.
///
/// Hooks: when enabled.
/// </summary>
public sealed class TractorLevel : Component
{
    /// <summary>Position of the implement among the pool's extra objects ("OtherObjects").</summary>
    public const int ImplementIndex = 2;

    /// <summary>The implement faces this yaw, in degrees, whichever way its point is turned.</summary>
    public const float ImplementYawOffset = 90f;

    /// <summary>The farming level enabled last.</summary>
    public static TractorLevel? Ins;

    /// <summary>0: the tractor's start, 1: the implement's start, 2: shown when the field is done.</summary>
    public new SceneObject?[] Position = [];

    protected override void OnEnabled()
    {
        Ins = this;

        var pool = ObjectsPool.SharedInstance;
        if (pool.Exists()) pool!.PooledOthersObjects(ImplementIndex);
        else Log.Warning("TractorLevel: there is no vehicle pool, so no farming implement was brought in.");

        var tractorStart = Point(0, "the tractor's start");
        var tractor = MissionVehicle.Find(this, "put the tractor on its start");
        if (tractor != null && tractorStart != null) MissionVehicle.PlaceAt(tractor, tractorStart);

        var implementStart = Point(1, "the implement's start");
        var implement = pool.Exists() ? pool!.OtherObject : null;
        if (implement.Exists() && implementStart != null)
            Placement.PlaceWithYawOffset(implement!, implementStart, ImplementYawOffset);
    }

    /// <summary>Shows the finish (entry 2) once the field is done.</summary>
    public void ShowFinish()
    {
        var finish = Point(2, "the finish");
        finish?.SetActive(true);
    }

    private SceneObject? Point(int entry, string what)
    {
        if (entry < Position.Length && Position[entry].Exists()) return Position[entry];
        Log.Warning($"TractorLevel on '{Owner.Name}': entry {entry} ({what}) is missing.");
        return null;
    }
}
