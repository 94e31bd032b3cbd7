/*
 * Checks what a vehicle does when it touches a tagged marker or when a plane reaches its parking
 * stand. Marker builds a trigger box whose tag decides the reaction, and the tests then bring the
 * vehicle to it. A collected marker is hidden by switching off its renderer and collider, while a
 * used parking stand is switched off as a whole object.
 */
using System.Numerics;
using Content.Levels.Missions;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Game.Gameplay;
using TestKit;

namespace Missions.Tests.Levels;

/// <summary>The vehicle's reactions to markers and to the plane's parking stand.</summary>
public sealed class MarkerAndParkTests
{
    /// <summary>
    /// The caller picks a place away from the vehicle, since the frame stepped at the end would
    /// otherwise already make contact.
    /// </summary>
    private static SceneObject Marker(MissionHost game, string tag, Vector3 at)
    {
        var marker = new SceneObject(tag + "Marker") { Tag = tag, LocalPosition = at };
        marker.AddComponent(new MeshRenderer { Mesh = Mesh.Sphere, Material = LevelKit.BayPaint });
        var box = marker.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(3f, 3f, 3f);
        game.Runtime.AddToScene(marker);
        game.Host.Step();
        return marker;
    }

    [Theory]
    [InlineData(CarComponents.PickUpTag, true)]
    [InlineData(CarComponents.DropTag, false)]
    public void A_marker_is_collected_once_and_only_a_pick_up_rings(string tag, bool rings)
    {
        using var game = new MissionHost(withAds: true);
        game.PastIntro();
        game.GetInto(0);
        var pick = game.Vehicle!.GetComponent<CarComponents>()!.pick!;
        var marker = Marker(game, tag, Touching.Clear + new Vector3(0f, 0.5f, 20f));

        game.Touch(marker, frames: 2);

        Assert.False(marker.GetComponent<MeshRenderer>()!.Enabled);
        Assert.False(marker.GetComponent<BoxCollider>()!.Enabled);
        // A drop marker vanishes in the same way but leaves the pick sound silent.
        Assert.Equal(rings, pick.IsPlaying);
    }

    [Fact]
    public void The_briefcase_on_the_businessman_s_street_is_such_a_marker()
    {
        using var game = new MissionHost(withAds: true);
        game.PastIntro();
        game.GetInto(0);
        var briefcase = game.Level.FindChild("Briefcase")!;

        game.Touch(briefcase);

        Assert.False(briefcase.GetComponent<MeshRenderer>()!.Enabled);
        Assert.True(game.Vehicle!.GetComponent<CarComponents>()!.pick!.IsPlaying);
    }

    [Fact]
    public void A_plane_parked_at_its_stand_without_a_registered_vehicle_still_brings_in_the_spare_vehicle()
    {
        using var game = new MissionHost();
        game.PastIntro();
        // A plane of the cargo level: not the registry's vehicle.
        var plane = new SceneObject("Plane") { LocalPosition = Touching.Clear };
        // Starts switched off, so that finding it active later shows that parking turned it on
        // through Parkobj.
        var parked = new SceneObject("Parked", plane);
        parked.SetActive(false);
        var body = plane.AddComponent<RigidBody>();
        plane.AddComponent<BoxCollider>().Size = new Vector3(4f, 2f, 8f);
        plane.AddComponent(new CarComponents { index = 4, Parkobj = parked });
        game.Runtime.AddToScene(plane);
        var stand = Marker(game, CarComponents.PlanParkTag, Touching.Clear + new Vector3(0f, 0f, 30f));
        // Makes sure that no vehicle is registered yet, so the one found at the end can only have
        // come from the parking.
        Assert.Null(game.Vehicle);

        // The plane is not the registered vehicle, so it is set on the stand directly and given
        // three frames for the contact.
        plane.Position = stand.Position;
        game.Host.Step(3);

        Assert.False(stand.ActiveSelf);
        Assert.True(body.IsKinematic);
        Assert.True(parked.ActiveSelf);
        var spare = ObjectsPool.SharedInstance!.OtherObject!;
        Assert.Equal(OtherObjectsFolder.SpareVehicleName + "(Clone)", spare.Name);
        // The spare vehicle is not just brought into the scene but also becomes the player's
        // registered vehicle.
        Assert.Same(spare, game.Vehicle);
    }
}
