/*
 * Checks which object the minimap follows and which markers it highlights. A map finds its view
 * through the MinimapCamera under the object passed to UpdateActivePlayer; when it is shown again,
 * a vehicle registered in the VehicleRegistry takes over. Hiding the map drops its target. The
 * highlight tests also follow the result into the render pass, which is enabled while the map is
 * shown and has something to look at.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Game.Platform.Minimap;
using Game.Platform.Vehicles;

namespace Platform.Tests;

public class MinimapTargetTests
{
    /// <summary>
    /// Filled in by Build while the scene is made; the two eyes are kept so that tests can compare
    /// Target by reference.
    /// </summary>
    private sealed class Rig
    {
        public HeadlessHost Host = null!;
        public MinimapView Map = null!;
        public SceneObject Character = null!;
        public SceneObject Car = null!;
        public MinimapCamera CharacterEye = null!;
        public MinimapCamera CarEye = null!;
    }

    private static Rig Build(bool mapShown)
    {
        var rig = new Rig();
        rig.Host = Fixtures.Scene(b =>
        {
            rig.Character = b.Create("Character").At(5, 0, 5);
            rig.CharacterEye = new SceneObject("MapEye", rig.Character).Add<MinimapCamera>();
            rig.Car = b.Create("Car").At(50, 0, 80);
            rig.Car.AddComponent<VehicleController>();
            // Just the car's eye sets a ViewSize, so finding 150 on the map later proves that the
            // value came from this eye.
            rig.CarEye = new SceneObject("MapEye", rig.Car).Add<MinimapCamera>(c => c.ViewSize = 150f);
            var map = b.Create("Map");
            rig.Map = map.Add<MinimapView>();
            // With mapShown false the map is already hidden when the host boots, so a test can
            // choose the moment of the first showing.
            map.SetActive(mapShown);
        });
        return rig;
    }

    [Fact]
    public void The_map_follows_the_object_it_is_given_also_while_hidden()
    {
        var rig = Build(mapShown: false);
        rig.Map.UpdateActivePlayer(rig.Character);
        Assert.Same(rig.CharacterEye, rig.Map.Target);
        // The target is accepted while the map is hidden, but nothing is shown until the object is
        // active.
        Assert.False(rig.Map.ShowsView);

        rig.Map.Owner.SetActive(true); // nothing registered: the target stays
        rig.Host.Step();
        Assert.Same(rig.CharacterEye, rig.Map.Target);
        Assert.Equal(rig.Character.Position, rig.Map.Centre);
        Assert.True(rig.Map.ShowsView);
    }

    [Fact]
    public void Showing_the_map_while_a_car_is_registered_makes_it_follow_the_car()
    {
        var rig = Build(mapShown: false);
        rig.Map.UpdateActivePlayer(rig.Character);
        // The map was given the character and is still hidden; registering the car now lets the
        // next showing pick it instead.
        VehicleRegistry.Of(rig.Host.Runtime).RegisterPlayerVehicle(rig.Car.GetComponent<VehicleController>());

        rig.Map.Owner.SetActive(true);
        rig.Host.Step();

        Assert.Same(rig.CarEye, rig.Map.Target);
        Assert.Equal(rig.Car.Position, rig.Map.Centre);
        Assert.Equal(150f, rig.Map.ViewSize);
    }

    [Fact]
    public void Hiding_the_map_leaves_it_without_a_target()
    {
        var rig = Build(mapShown: true);
        rig.Map.UpdateActivePlayer(rig.Car);
        rig.Map.Owner.SetActive(false);

        Assert.Null(rig.Map.Target);
        Assert.False(rig.Map.ShowsView);
    }

    [Fact]
    public void An_object_without_a_map_eye_leaves_the_map_without_a_view_until_a_later_rule_gives_one()
    {
        var rig = Build(mapShown: true);
        rig.Map.UpdateActivePlayer(rig.Character);
        // The spawned object has no MinimapCamera below it, so the earlier target is replaced by
        // none rather than kept.
        rig.Map.UpdateActivePlayer(rig.Host.Spawn("Lamp post"));
        Assert.Null(rig.Map.Target);
        Assert.False(rig.Map.ShowsView);

        VehicleRegistry.Of(rig.Host.Runtime).RegisterPlayerVehicle(rig.Car.GetComponent<VehicleController>());
        // The registered vehicle is looked up on showing, so the map has to be hidden and shown
        // again to pick up the car.
        rig.Map.Owner.SetActive(false);
        rig.Map.Owner.SetActive(true);
        Assert.Same(rig.CarEye, rig.Map.Target);
    }

    [Fact]
    public void A_destroyed_target_reads_as_none_and_the_map_keeps_its_last_centre()
    {
        var rig = Build(mapShown: true);
        rig.Map.UpdateActivePlayer(rig.Car);
        rig.Host.Step();
        rig.Car.Destroy();
        rig.Host.Step();

        Assert.Null(rig.Map.Target);
        // The place where the car was built, (50, 0, 80): the last centre outlives the object it
        // came from.
        Assert.Equal(new Vector3(50, 0, 80), rig.Map.Centre);
        // One more frame with the target gone, so that an error in the per-frame update would
        // appear in the log.
        rig.Host.Step();
        Assert.Equal(0, rig.Host.Log.CountAtLeast(Engine.Diagnostics.LogLevel.Error));
    }

    [Fact]
    public void The_map_turns_with_its_target_unless_told_to_keep_north_up()
    {
        var rig = Build(mapShown: true);
        rig.Map.UpdateActivePlayer(rig.Car);
        rig.Car.Rotation = Engine.Mathematics.Rotations.FromEuler(0f, 90f, 0f);
        rig.Host.Step();
        // The angle is derived from a rotation, so a tenth of a degree is allowed; with north up
        // the heading is set to an exact 0.
        Assert.InRange(rig.Map.Heading, 89.9f, 90.1f);

        rig.CarEye.RotateWithTarget = false;
        rig.Host.Step();
        Assert.Equal(0f, rig.Map.Heading);
    }
}

public class MinimapHighlightTests
{
    [Fact]
    public void A_highlighted_marker_shows_an_icon_for_the_minimap_only_and_the_pass_follows_the_map()
    {
        MinimapView map = null!;
        MinimapMarker goal = null!;
        SceneObject car = null!;
        var host = Fixtures.Scene(b =>
        {
            map = b.Create("Map").Add<MinimapView>();
            goal = b.Create("Goal").At(30, 0, 40).Add<MinimapMarker>(m => m.Size = 12f);
            car = b.Create("Car");
            // The eye is in the scene from the start, but the map is not told of the car until
            // UpdateActivePlayer, so the pass begins disabled.
            new SceneObject("MapEye", car).AddComponent<MinimapCamera>();
        });
        var pass = Engine.Rendering.MinimapPass.Of(host.Runtime);
        Assert.False(pass.Enabled); // shown, but nothing to look at yet

        map.UpdateActivePlayer(car);
        map.Highlight(goal);
        host.Step();
        Assert.True(pass.Enabled);
        Assert.Equal(car.Position, pass.Centre);
        Assert.True(goal.IconShown);
        var icon = goal.Owner.FindChild("MapIcon")!;
        Assert.Equal(MinimapMarker.IconLayer, icon.Layer);
        // The icon takes x and z from the marker at (30, 0, 40), while its height is IconHeight.
        Assert.Equal(new System.Numerics.Vector3(30, MinimapMarker.IconHeight, 40), icon.Position);

        map.Owner.SetActive(false);
        // Checked without a step in between: hiding the map must switch the pass off at once.
        Assert.False(pass.Enabled);
        map.RemoveHighlight(goal);
        Assert.False(goal.IconShown);
    }

    [Fact]
    public void Markers_are_highlighted_once_each_in_order_and_gone_ones_drop_out()
    {
        MinimapView map = null!;
        var host = Fixtures.Scene(b => map = b.Create("Map").Add<MinimapView>());
        // Parent of both markers, so that a single Destroy takes the two away together, as when a
        // level is unloaded.
        var level = host.Spawn("Level(Clone)");
        var a = host.Spawn("Goal", parent: level).AddComponent<MinimapMarker>();
        var c = host.Spawn("Drop", parent: level).AddComponent<MinimapMarker>();

        map.Highlight(a);
        map.Highlight(c);
        // Neither the repeated marker nor the null below may change the list, which keeps the
        // order of first highlighting.
        map.Highlight(a);
        map.Highlight(null);
        Assert.Equal([a, c], map.HighlightedMarkers);
        Assert.True(map.IsHighlighted(c));

        level.Destroy();
        // The list is read after a frame has passed since the destruction; no RemoveHighlight call
        // is needed.
        host.Step();
        Assert.Empty(map.HighlightedMarkers);
    }
}
