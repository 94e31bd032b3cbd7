using Content.Vehicles;
using Engine;
using Engine.Templates;

namespace Entering.Tests;

/// <summary>
/// The "OtherObjects" folder as the plane level needs it, for a game whose content does not bring
/// one yet: three stand-ins and, at entry 3, the spare vehicle (a drivable jeep parked on the apron).
/// </summary>
internal static class SpareVehicle
{
    public const string Folder = "OtherObjects";

    public static void Register(TemplateRegistry templates)
    {
        if (templates.LoadFolderCount(Folder) > 0) return;
        for (int i = 0; i < 3; i++)
        {
            string name = "StandIn" + i;
            templates.Register(Folder + "/" + name, () => new SceneObject(name));
        }
        templates.Register(Folder + "/SpareVehicle", () =>
        {
            var jeep = VehicleTemplates.Drivable(VehicleDesigns.All[6]);
            jeep.Name = "SpareVehicle";
            jeep.LocalPosition = new System.Numerics.Vector3(70f, 0.1f, -60f);
            return jeep;
        });
    }

    private static int LoadFolderCount(this TemplateRegistry templates, string folder) =>
        templates.Paths.Count(p => p.StartsWith(folder + "/", StringComparison.Ordinal));
}
