/*
 * Checks how the farming level starts: where it puts the player's tractor and the seed drill, and
 * how its templates are put together. The scene tests either run LevelManager with index 2 or add
 * a hand-made TractorLevel to the scene, then read the drill from
 * ObjectsPool.SharedInstance.OtherObject without stepping a frame, so the drill must be in place
 * when the call returns. The tractor is moved only if a player vehicle was registered beforehand.
 * The last two tests load templates into a registry of their own and need no running game.
 */
using System.Numerics;
using Content.Levels;
using Content.Levels.Missions;
using Engine;
using Engine.Mathematics;
using Game.Gameplay;
using Game.Missions.Farming;
using Game.Platform.Vehicles;

namespace Missions.Tests.Farming;

/// <summary>The farming level's start: the tractor on its point, a new seed drill on its point facing east, the finish kept for later.</summary>
public sealed class TractorLevelTests
{
    /// <summary>
    /// Copies the tractor from entry 2 of Control.Temp and registers it as the player vehicle. This
    /// has to come before LevelManager, as the level places whichever vehicle is registered at that
    /// moment.
    /// </summary>
    private static VehicleController RegisterTractor(MissionHost game)
    {
        var copy = game.Runtime.Copy(game.Control.Temp[2]);
        var controller = copy.GetComponent<VehicleController>()!;
        VehicleRegistry.Of(game.Runtime).RegisterPlayerVehicle(controller);
        return controller;
    }

    /// <summary>
    /// Wraps the angle into one full turn, so that a yaw reported as -270 compares equal to 90.
    /// </summary>
    private static float Yaw(Quaternion q) => Rotations.Wrap360(Rotations.ToEuler(q).Y);

    [Fact]
    public void The_level_puts_the_tractor_on_its_start_and_a_new_seed_drill_behind_it_facing_east()
    {
        using var game = new MissionHost();
        game.PastIntro();
        var tractor = RegisterTractor(game);
        var c = game.Control;
        c.index = 2;

        c.LevelManager();

        var level = c.InstantiatedObject!;
        var start = level.FindChild("TractorStart")!;
        Assert.Equal(start.Position, tractor.Owner.Position);
        // The rotations are compared by the angle between them, which allows for rounding.
        Assert.True(Rotations.Angle(start.Rotation, tractor.Owner.Rotation) < 1e-3f);
        var drill = ObjectsPool.SharedInstance!.OtherObject!;
        Assert.Equal(OtherObjectsFolder.ImplementName + "(Clone)", drill.Name);
        Assert.True(drill.ActiveInHierarchy);
        Assert.Equal(level.FindChild("ImplementStart")!.Position, drill.Position);
        Assert.Equal(90f, Yaw(drill.Rotation), 3);
        Assert.Same(level.GetComponent<TractorLevel>(), TractorLevel.Ins);
        Assert.False(level.FindChild("Finish")!.ActiveSelf);
    }


    /// <summary>
    /// The expected yaw is 90 plus the y component of the point's local quaternion, taken as
    /// degrees. A quarter turn has y 0.7071 and so gives 90.7071, and a turn of 30 degrees has y
    /// 0.2588 and gives 90.2588. In the last row the parent is turned by 135 degrees but the local
    /// y is 0, so the yaw stays 90: the parent's turn does not count.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 0f, 90f)]
    [InlineData(0f, 0.7071f, 0f, 0.7071f, 0f, 90.7071f)]
    [InlineData(0f, 0.2588f, 0f, 0.9659f, 0f, 90.2588f)]
    [InlineData(0f, 0f, 0f, 1f, 135f, 90f)]
    public void The_drill_faces_east_whichever_way_its_point_is_turned(float x, float y, float z, float w, float parentYaw, float drillYaw)
    {
        using var game = new MissionHost();
        game.PastIntro();
        var root = new SceneObject("Bench") { LocalRotation = Rotations.FromEuler(0f, parentYaw, 0f) };
        var tractorPoint = new SceneObject("TractorPoint", root);
        var drillPoint = new SceneObject("DrillPoint", root) { LocalPosition = new Vector3(3f, 0f, 4f), LocalRotation = new Quaternion(x, y, z, w) };
        var finish = new SceneObject("Finish", root);
        finish.SetActive(false);
        // The order of the array matters: tractor point, drill point, finish.
        root.AddComponent(new TractorLevel { Position = [tractorPoint, drillPoint, finish] });

        game.Runtime.AddToScene(root);

        var drill = ObjectsPool.SharedInstance!.OtherObject!;
        Assert.Equal(drillPoint.Position, drill.Position);
        // Two decimals are enough to tell 90.26 from a plain 90.
        Assert.Equal(drillYaw, Yaw(drill.Rotation), 2);
        var euler = Rotations.ToEuler(drill.Rotation);
        // DeltaAngle gives the signed distance from zero, so a tilt reported as 359.9 counts as
        // 0.1 and passes.
        Assert.True(MathF.Abs(Rotations.DeltaAngle(0f, euler.X)) < 1f && MathF.Abs(Rotations.DeltaAngle(0f, euler.Z)) < 1f);
    }

    [Fact]
    public void Without_a_player_vehicle_the_level_still_brings_in_the_drill_and_says_why_the_tractor_stayed()
    {
        using var game = new MissionHost();
        game.PastIntro();
        var c = game.Control;
        c.index = 2;

        // No tractor was registered here, which is the one difference from the first test's setup.
        c.LevelManager();

        Assert.Equal(OtherObjectsFolder.ImplementName + "(Clone)", ObjectsPool.SharedInstance!.OtherObject!.Name);
        Assert.True(game.Log.Contains("there is no player vehicle, so it did not put the tractor on its start"));
        // The missing vehicle is reported below Error level, since a level can start without one.
        Assert.Equal(0, game.Log.CountAtLeast(Engine.Diagnostics.LogLevel.Error));
    }

    [Fact]
    public void The_level_field_is_made_of_cells_only_and_each_knows_its_field()
    {
        var templates = new Engine.Templates.TemplateRegistry();
        global::Content.GameContent.RegisterTemplates(templates);
        var level = templates.Load(MissionTable.Rows[2].LevelTemplate)!;

        // Children are read by position: 0 carries the minimap marker and 1 is the field.
        var field = level.GetChild(1).GetComponent<Field_Manager>()!;
        Assert.Equal(TractorLevelTemplate.Columns * TractorLevelTemplate.Rows, field.Owner.ChildCount);
        // The link to the field is already set in the template, before any start code runs.
        Assert.All(field.Owner.Children, cell => Assert.Same(field, cell.GetComponent<Crop_Entity>()!._fieldManager));
        Assert.NotNull(level.GetChild(0).GetComponent<Game.Platform.Minimap.MinimapMarker>());
        Assert.Equal(CropStatus.Plowed, field.cropStatus);
        Assert.True(field.OnStart);
    }

    [Fact]
    public void The_seed_drill_is_entry_two_of_the_extra_objects_with_its_trigger_and_dust()
    {
        var templates = new Engine.Templates.TemplateRegistry();
        global::Content.GameContent.RegisterTemplates(templates);

        var others = templates.LoadFolder(ObjectsPool.OthersFolder);

        // The level picks its drill by index, so a new entry sorted ahead of it in the folder
        // would change which object is brought in.
        Assert.Equal(OtherObjectsFolder.ImplementName, others[TractorLevel.ImplementIndex].Name);
        var drill = others[TractorLevel.ImplementIndex];
        Assert.True(drill.GetComponent<Engine.Physics.BoxCollider>()!.IsTrigger);
        Assert.True(drill.GetComponent<Engine.Physics.RigidBody>()!.IsKinematic);
        // The dust is off in the template and is switched on by the first cell worked.
        Assert.False(drill.GetComponent<FarmingTrigger>()!.particle!.ActiveSelf);
    }
}
