/*
 * Checks the trigger that Landed puts on a helipad: a helicopter entering it loses its auto-flight
 * and forward flags, is asked to land and has the fog cleared, while a walker changes nothing.
 * Both tests build the scene with WithPad and step the host three times, so the contact comes from
 * the physics and not from a direct call. The pad's collider doubles as its state: enabled means
 * still waiting, disabled means used.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Game.Gameplay;
using Game.Missions;

namespace Flight.Tests.Helicopter;

/// <summary>The helipad trigger: it takes a helicopter in once, asks it to land, and brings the day back.</summary>
public sealed class HelipadTests
{
    private static (HeliFixture F, SceneObject Pad) WithPad()
    {
        var f = new HeliFixture(enabled: true);
        f.Control.Directionlight = new SceneObject("Sun");
        f.Runtime.AddToScene(f.Control.Directionlight);
        // Fog is on beforehand so that its clearing can be seen.
        RenderSettings.Of(f.Runtime).FogEnabled = true;
        var pad = new SceneObject("Pad") { Position = new Vector3(0f, 25f, 0f) };
        var box = pad.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(10f, 10f, 10f);
        pad.AddComponent<Landed>();
        f.Heli.fyling = true;
        f.Heli.Forward = true;
        // The pad joins the scene last, so the helicopter is already in its flying state when the
        // contact comes.
        f.Runtime.AddToScene(pad);
        return (f, pad);
    }

    [Fact]
    public void A_helicopter_flying_in_stops_its_auto_flight_is_asked_to_land_and_it_is_day()
    {
        var (f, pad) = WithPad();
        f.Host.Step(3);
        Assert.False(f.Heli.fyling);
        Assert.False(f.Heli.Forward);
        Assert.True(f.Heli.land);
        Assert.False(pad.GetComponent<BoxCollider>()!.Enabled);
        Assert.False(RenderSettings.Of(f.Runtime).FogEnabled);
        Assert.Same(f.Heli.Owner, pad.GetComponent<Landed>()!.otherobj);
    }

    [Fact]
    public void Something_tagged_player_that_is_no_helicopter_leaves_the_pad_waiting()
    {
        var (f, pad) = WithPad();
        // The helicopter is over the pad too, so its tag is taken away to leave the walker as the
        // one object tagged Player. The walker stands inside the box, which spans heights 20 to
        // 30, and has no gravity, so it stays there.
        f.Heli.Owner.Tag = "Untagged";
        var walker = new SceneObject("Walker") { Tag = "Player", Position = new Vector3(3f, 24f, 0f) };
        walker.AddComponent<RigidBody>().UseGravity = false;
        walker.AddComponent<BoxCollider>();
        f.Runtime.AddToScene(walker);
        f.Host.Step(3);
        Assert.True(pad.GetComponent<BoxCollider>()!.Enabled);
        Assert.True(RenderSettings.Of(f.Runtime).FogEnabled);
        Assert.True(f.Heli.Forward);
    }
}
