using Engine;
using Engine.Templates;

namespace Content.Levels.Missions;

/// <summary>
/// "OtherObjects": the extra objects the vehicle pool makes on request, known by their position in
/// the folder: 0 the air checkpoints of the free-flight ride, 1 its open-world rings, 2 the farming
/// implement, 3 the spare vehicle of the cargo level. All four are registered here in that order,
/// so the positions hold whoever adds their entries. An entry whose builder is not given yet gets
/// a stand-in of the same name, so that the ones after it keep their places: an empty object for
/// the checkpoints and the rings, a drivable jeep parked on the apron for the spare vehicle.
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
        Entry(templates, SpareVehicleName, spareVehicle ?? StandInSpareVehicle);
    }

    /// <summary>Until the cargo level brings its own: the jeep, drivable, parked on the apron beside the cargo plane.</summary>
    private static SceneObject StandInSpareVehicle()
    {
        var jeep = Vehicles.VehicleTemplates.Drivable(Vehicles.VehicleDesigns.All[6]);
        jeep.Name = SpareVehicleName;
        jeep.LocalPosition = new System.Numerics.Vector3(70f, 0.1f, -60f);
        return jeep;
    }

    private static void Entry(TemplateRegistry templates, string name, Func<SceneObject>? build) =>
        templates.Register(Folder + "/" + name, build ?? (() => new SceneObject(name)));
}
