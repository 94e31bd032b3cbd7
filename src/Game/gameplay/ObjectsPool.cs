using Engine;

namespace Game.Gameplay;

/// <summary>
/// The parked vehicles of the gameplay scene. When it starts it copies every "SpawnCar" template,
/// in folder order, onto its parking point; entry i of <see cref="PooledObjects"/> is vehicle i.
/// On request it also makes the one extra object a level needs from "OtherObjects" (2: the
/// farming implement, 3: the spare vehicle of the plane level).
///
/// Hooks: created - becomes <see cref="SharedInstance"/>; started - fills the pool.
/// </summary>
public sealed class ObjectsPool : Component
{
    /// <summary>The first placement turns every vehicle to face this yaw (see <see cref="Placement"/>).</summary>
    public const float FirstPlacementYawOffset = 90f;

    public const string SpawnFolder = "SpawnCar";
    public const string OthersFolder = "OtherObjects";

    public static ObjectsPool? SharedInstance;

    [NotCopied] public List<SceneObject> PooledObjects = new();

    /// <summary>Only its length matters: it bounds the scan of <see cref="GetPooledObject"/>.</summary>
    public SceneObject?[] ObjectToPool = [];

    /// <summary>The parking point of each vehicle index for the first placement.</summary>
    public SceneObject?[] VehiclesPositon = [];

    [NotCopied] public SceneObject[] Temp2 = [];
    [NotCopied] public SceneObject[] Temp3 = [];

    /// <summary>The extra object made last by <see cref="PooledOthersObjects"/>.</summary>
    [NotCopied] public SceneObject? OtherObject;

    /// <summary>The copy being placed; after the start, the last copy.</summary>
    [NotCopied] public SceneObject? temp;

    protected override void OnCreated() => SharedInstance = this;

    protected override void OnStarted()
    {
        PooledObjects = new List<SceneObject>();
        Temp2 = Runtime.Templates.LoadFolder(SpawnFolder).ToArray();
        for (int i = 0; i < Temp2.Length; i++)
        {
            temp = Runtime.Copy(Temp2[i]);
            temp.SetActive(true);
            if (i < VehiclesPositon.Length && VehiclesPositon[i] is { } point)
                Placement.PlaceWithYawOffset(temp, point, FirstPlacementYawOffset);
            else
                Log.Error($"ObjectsPool: no parking point for vehicle {i}; it stays where its template was saved.");
            PooledObjects.Add(temp);
        }
    }

    /// <summary>Makes a new copy of entry <paramref name="index"/> of "OtherObjects"; earlier copies stay where they are.</summary>
    public void PooledOthersObjects(int index)
    {
        Temp3 = Runtime.Templates.LoadFolder(OthersFolder).ToArray();
        if ((uint)index >= (uint)Temp3.Length)
        {
            Log.Error($"ObjectsPool: \"{OthersFolder}\" has no entry {index} ({Temp3.Length} templates); nothing was made.");
            return;
        }
        OtherObject = Runtime.Copy(Temp3[index]);
        OtherObject.SetActive(true);
    }

    /// <summary>The first parked vehicle, among the first <c>ObjectToPool.Length</c>, that is not shown; null when all are.</summary>
    public SceneObject? GetPooledObject()
    {
        int n = Math.Min(ObjectToPool.Length, PooledObjects.Count);
        for (int i = 0; i < n; i++)
            if (!PooledObjects[i].ActiveInHierarchy) return PooledObjects[i];
        return null;
    }

    /// <summary>Shows or hides parked vehicle <paramref name="index"/>.</summary>
    public void Active(bool SetStatus, int index)
    {
        if ((uint)index >= (uint)PooledObjects.Count)
        {
            Log.Error($"ObjectsPool: there is no parked vehicle {index}.");
            return;
        }
        PooledObjects[index].SetActive(SetStatus);
    }
}
