using Engine;
using Engine.Templates;

namespace Content.Levels.Missions;

/// <summary>
/// "OtherObjects": the extra objects the vehicle pool makes on request, known by their position in
/// the folder: 0 the air checkpoints of the free-flight ride, 1 its open-world rings, 2 the farming
/// implement, 3 the spare vehicle of the cargo level. All four are registered here in that order,
/// so the positions hold whoever adds their entries; an entry whose builder is not given gets an
/// empty stand-in of the same name, so that the ones after it keep their places.
/// </summary>
public static class OtherObjectsFolder
{
    public const string Folder = "OtherObjects";

    public const string CheckpointsName = "1stVehicelsPlaces";
    public const string RingsName = "2nsOpenEnvChecks";
    public const string ImplementName = "SeedDrill";
    public const string SpareVehicleName = "SpareVehicle";

    public const int ImplementIndex = 2;

    public static void Register(TemplateRegistry templates, Func<SceneObject>? checkpoints = null, Func<SceneObject>? rings = null,
        Func<SceneObject>? spareVehicle = null)
    {
        Entry(templates, CheckpointsName, checkpoints);
        Entry(templates, RingsName, rings);
        Entry(templates, ImplementName, FarmField.Implement);
        Entry(templates, SpareVehicleName, spareVehicle);
    }

    private static void Entry(TemplateRegistry templates, string name, Func<SceneObject>? build) =>
        templates.Register(Folder + "/" + name, build ?? (() => new SceneObject(name)));
}
