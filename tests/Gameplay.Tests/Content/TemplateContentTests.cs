/*
 * Loads the game's templates from a fresh registry and checks them as objects, without booting a
 * scene. The vehicle tests rest on one rule: a vehicle's place in its folder is its number, and
 * the same number selects its descriptor index, its design, its parking spot and its row in the
 * aircraft check. The cars folder holds the versions with bodies, the spawn folder the parked ones
 * without. Level tests go through MissionTable in the same way, from row to template to the
 * children to be marked.
 */
using Content.Gameplay;
using Content.Levels;
using Content.Vehicles;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.Templates;
using Game.Gameplay;
using Game.Platform.Minimap;
using Game.Platform.Vehicles;

namespace Gameplay.Tests.Content;

/// <summary>The templates: ten vehicles in both folders with their descriptors, the ten levels with their markers.</summary>
public sealed class TemplateContentTests
{
    /// <summary>
    /// Registers the real content anew on each call, so tests don't share a registry.
    /// </summary>
    private static TemplateRegistry Templates()
    {
        var t = new TemplateRegistry();
        global::Content.GameContent.RegisterTemplates(t);
        return t;
    }

    public static TheoryData<string> Folders => new() { VehicleTemplates.CarsFolder, VehicleTemplates.SpawnFolder };

    [Theory]
    [MemberData(nameof(Folders))]
    public void Every_vehicle_carries_its_descriptor_with_handle_door_seat_and_door_sounds(string folder)
    {
        var vehicles = Templates().LoadFolder(folder);

        Assert.Equal(VehicleDesigns.Count, vehicles.Count);
        for (int i = 0; i < vehicles.Count; i++)
        {
            var v = vehicles[i];
            var d = v.GetComponent<CarComponents>()!;
            // The order in which the folder loads must match the numbering; a vehicle added in the
            // middle renumbers those after it.
            Assert.Equal(i, d.index);
            Assert.Equal(VehicleTemplates.HandleTag, d.handleTrigger!.Tag);
            // The handle's topmost parent must be the vehicle itself, which lets code that meets
            // the handle climb to the car it belongs to.
            Assert.Same(v, d.handleTrigger.Root);
            Assert.True(d.handleTrigger.GetComponent<BoxCollider>()!.IsTrigger);
            Assert.True(d.door!.IsDescendantOf(v) && d.door.ChildCount > 0, $"{v.Name}: the door hangs on a hinge");
            Assert.True(d.sitPoint!.IsDescendantOf(v));
            Assert.NotNull(d.openDoor?.Clip);
            Assert.NotNull(d.closeDoor?.Clip);
            Assert.Equal(VehicleDesigns.All[i].FlipDoor, d.flipdoor);
        }
    }

    [Fact]
    public void Drivable_cars_have_the_vehicle_controller_on_four_wheels_and_aircraft_have_none()
    {
        var cars = Templates().LoadFolder(VehicleTemplates.CarsFolder);

        for (int i = 0; i < cars.Count; i++)
        {
            var controller = cars[i].GetComponent<VehicleController>();
            Assert.NotNull(cars[i].GetComponent<RigidBody>());
            Assert.NotNull(cars[i].GetComponent<MinimapCamera>());
            // Aircraft still need the body and minimap camera checked above; only the controller
            // and wheel checks are skipped for them.
            if (MissionTable.IsAircraft(i))
            {
                Assert.Null(controller);
                continue;
            }
            Assert.NotNull(controller);
            Assert.Equal(4, cars[i].GetComponentsInChildren<VehicleWheel>().Count());
            // Both flags must be off: a loaded car stays still until its engine is started and
            // control is handed over.
            Assert.False(controller!.EngineRunning || controller.CanControl);
        }
    }

    [Fact]
    public void Each_kind_drives_as_its_kind_the_bus_slow_and_heavy_the_stunt_cars_quick()
    {
        var cars = Templates().LoadFolder(VehicleTemplates.CarsFolder);
        // Valid only for numbers with a controller; an aircraft's number gives null and the
        // property read after it throws.
        VehicleController C(int i) => cars[i].GetComponent<VehicleController>()!;

        Assert.Equal(VehicleKind.Bus, C(3).Kind);
        Assert.Equal(VehicleKind.Tractor, C(2).Kind);
        Assert.Equal(VehicleKind.Jeep, C(6).Kind);
        Assert.True(C(3).Mass > C(0).Mass && C(3).MaxSpeed < C(0).MaxSpeed);
        // Together with the neighbouring lines this fixes the order of top speeds: 2 below 3, 3
        // below 0, and 0 below both 5 and 7.
        Assert.True(C(2).MaxSpeed < C(3).MaxSpeed);
        Assert.True(C(5).MaxSpeed > C(0).MaxSpeed && C(7).MaxSpeed > C(0).MaxSpeed);
    }

    [Fact]
    public void A_drivable_template_is_saved_on_its_parking_spot_and_a_parked_one_stands_without_a_body()
    {
        var t = Templates();
        var cars = t.LoadFolder(VehicleTemplates.CarsFolder);
        var parked = t.LoadFolder(VehicleTemplates.SpawnFolder);

        for (int i = 0; i < cars.Count; i++)
        {
            // The same index is read from both folders, so the drivable and the parked version
            // must be registered in the same order.
            Assert.Equal(CityLayout.ParkingSpots[i], cars[i].Position);
            Assert.Null(parked[i].GetComponent<RigidBody>());
            Assert.Null(parked[i].GetComponent<VehicleController>());
            Assert.NotNull(parked[i].GetComponent<BoxCollider>());
        }
    }

    [Fact]
    public void The_ten_vehicles_look_different_from_one_another()
    {
        var vehicles = Templates().LoadFolder(VehicleTemplates.SpawnFolder);
        // Describes a vehicle by the shape, material and scale of its meshes. Sorting makes the
        // order of parts irrelevant, and positions are left out, so moving a part doesn't make a
        // vehicle look different.
        string Look(SceneObject v) => string.Join(";", v.GetComponentsInChildren<MeshRenderer>()
            .Select(r => $"{r.Mesh!.Shape}/{r.Material!.Name}/{r.Owner.LocalScale}").OrderBy(s => s, StringComparer.Ordinal));

        Assert.Equal(vehicles.Count, vehicles.Select(Look).Distinct().Count());
    }

    [Fact]
    public void Every_level_exists_and_marks_the_children_the_minimap_highlights()
    {
        var t = Templates();

        for (int i = 0; i < MissionTable.Count; i++)
        {
            var row = MissionTable.Rows[i];
            var level = t.Load(row.LevelTemplate)!;
            Assert.NotNull(level);
            // The table stores child positions, so reordering a level's children can put the
            // highlight on an unmarked object.
            Assert.All(row.HighlightedChildren, k => Assert.NotNull(level.GetChild(k).GetComponent<MinimapMarker>()));
        }
        // The businessman's pick-up is also the second target the minimap shows.
        Assert.NotNull(t.Load(MissionTable.Rows[0].LevelTemplate)!.GetChild(0).GetComponent<MinimapMarker>());
    }

    [Fact]
    public void The_parachute_template_is_there()
    {
        Assert.NotNull(Templates().Load(GameControl.ParachuteTemplate));
    }
}
