/*
 * Checks what the helicopter does on entering a ring or an air checkpoint, and how the rotor
 * controller stores and turns its angle. The trigger tests place a box over the helicopter and
 * step the host a few times, so the contact arises without any flying; the checkpoint tests share
 * AtAirCheck, which returns after the checkpoint has fired. The rotor tests need no stepping: they
 * disable the main rotor and call Spin with a chosen time, so the angle comes from that one call.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Mathematics;
using Engine.Physics;
using Game.Gameplay;

namespace Flight.Tests.Helicopter;

/// <summary>Rings and air checkpoints flown into, and the rotor spinners.</summary>
public sealed class HelicopterTriggerAndRotorTests
{
    /// <summary>
    /// Tag, collider and size are set before the object joins the scene, so the first contact
    /// already sees a complete trigger.
    /// </summary>
    private static SceneObject Trigger(HeliFixture f, string name, string tag, Vector3 at)
    {
        var o = new SceneObject(name) { Tag = tag, Position = at };
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(6f, 6f, 6f);
        f.Runtime.AddToScene(o);
        return o;
    }

    [Fact]
    public void A_ring_flown_through_goes_away_with_its_sound_and_the_rotor_sound_keeps_playing()
    {
        var f = new HeliFixture(enabled: true);
        var clip = AudioClip.Beep("Ring", 660f, 0.5f);
        // The ring's clip plays on the helicopter's own AudioSource and the rotor's on f.Sound.
        // Sharing one source would make the ring cut off the rotor, so both are checked as playing
        // afterwards. The ring can still be found by name, as it is switched off and not
        // destroyed.
        f.Heli.otheraudio = clip;
        f.Sound.Clip = AudioClip.Beep("Rotor", 110f, 1f);
        f.Sound.Play();
        Trigger(f, "Ring", HelicopterController.RingTag, f.Heli.Owner.Position);
        f.Host.Step(3);

        Assert.False(f.Runtime.FindObject("Ring")!.ActiveSelf);
        var ringSource = f.Heli.GetComponent<AudioSource>()!;
        Assert.Same(clip, ringSource.Clip);
        Assert.True(ringSource.IsPlaying);
        Assert.True(f.Sound.IsPlaying);
    }

    private static (HeliFixture F, SceneObject Check, SceneObject[] Parked) AtAirCheck()
    {
        var f = new HeliFixture(enabled: true);
        var poolObject = new SceneObject("Pool");
        var pool = poolObject.AddComponent<ObjectsPool>();
        f.Runtime.AddToScene(poolObject);
        f.Host.Step();
        var parked = new SceneObject[9];
        // The order in the pool must match the array, because the test uses the controller's
        // runtimenum as an index into parked. They stand from x = 100 to 180, well away from both
        // marker points.
        for (int i = 0; i < parked.Length; i++)
        {
            parked[i] = new SceneObject("Parked" + i) { Position = new Vector3(100f + 10f * i, 0f, 50f) };
            f.Runtime.AddToScene(parked[i]);
            pool.PooledObjects.Add(parked[i]);
        }
        var check = new SceneObject("AirCheck") { Tag = HelicopterController.AirCheckTag, Position = new Vector3(0f, 30f, 0f) };
        var box = check.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(8f, 30f, 8f);
        // The order of these two children matters: index 0 is where the character is put down and
        // index 1 is where the vehicle is offered. With the parent at height 30, an offset of -30
        // puts both at height 0.
        new SceneObject("PutDown", check) { LocalPosition = new Vector3(5f, -30f, 2f), LocalRotation = Rotations.FromEuler(0f, 45f, 0f) };
        new SceneObject("Offer", check) { LocalPosition = new Vector3(-6f, -30f, 3f), LocalRotation = Rotations.FromEuler(0f, -30f, 0f) };
        // These start in their flying state before the checkpoint joins the scene, so the tests
        // can see it clear the flags and the engine force fall.
        f.Heli.EngineForce = 60f;
        f.Heli.Forward = true;
        f.Heli.fyling = true;
        f.Runtime.AddToScene(check);
        f.Host.Step(3);
        return (f, check, parked);
    }

    [Fact]
    public void An_air_checkpoint_stops_the_helicopter_puts_the_character_down_and_offers_a_vehicle()
    {
        var (f, check, parked) = AtAirCheck();

        Assert.False(check.GetComponent<BoxCollider>()!.Enabled);
        Assert.True(f.Body.IsKinematic);
        Assert.False(f.Heli.Forward);
        Assert.False(f.Heli.fyling);
        Assert.True(f.Heli.land);

        var putDown = check.GetChild(0);
        Assert.Equal(putDown.Position, f.Character.Position);
        Assert.True(Rotations.Angle(putDown.Rotation, f.Character.Rotation) < 0.01f);

        var offered = parked[f.Control.runtimenum];
        var offer = check.GetChild(1);
        // The parked vehicle stands in the open here, so its new body has begun to fall.
        Assert.True(Vector3.Distance(offer.Position, offered.Position) < 0.1f, $"offered at {offered.Position}, offer point {offer.Position}");
        Assert.True(Rotations.Angle(offer.Rotation, offered.Rotation) < 0.01f);
        // The parked objects were made without a body, so finding one shows that the offer added
        // it.
        Assert.NotNull(offered.GetComponent<RigidBody>());
        Assert.True(f.Control.ShowMsg.ActiveSelf);
    }

    [Fact]
    public void The_same_checkpoint_fires_once_and_the_helicopter_stays_still_in_the_air_while_its_engine_winds_down()
    {
        var (f, check, _) = AtAirCheck();
        var where = f.Heli.Owner.Position;
        var force = f.Heli.EngineForce;
        // The message is hidden by hand; a second firing within the next 30 steps would show it
        // again.
        f.Control.ShowMsg.SetActive(false);
        f.Host.Step(30);

        Assert.False(f.Control.ShowMsg.ActiveSelf);
        Assert.Equal(where, f.Heli.Owner.Position);
        Assert.True(f.Heli.EngineForce < force);
    }

    /// <summary>
    /// The setter clamps at both ends. NaN needs its own care, since it fails every comparison and
    /// would slip through a plain range check; it is stored as 0.
    /// </summary>
    [Theory]
    [InlineData(-5f, 0f)]
    [InlineData(1200f, 1200f)]
    [InlineData(4000f, 3000f)]
    [InlineData(float.NaN, 0f)]
    public void Rotor_speeds_are_kept_within_nought_and_three_thousand(float written, float stored)
    {
        var rotor = new HeliRotorController { RotarSpeed = written };
        Assert.Equal(stored, rotor.RotarSpeed);
    }

    /// <summary>
    /// The angle is speed times seconds, less whole turns: 3000 * 0.13 = 390, which leaves 30, and
    /// 3000 * 0.12 = 360, which leaves 0. InverceRotate makes it negative, so -390 becomes -30 and
    /// not 330.
    /// </summary>
    [Theory]
    [InlineData(100f, false, 1f, 100f)]
    [InlineData(3000f, false, 0.13f, 30f)]
    [InlineData(100f, true, 1f, -100f)]
    [InlineData(3000f, true, 0.13f, -30f)]
    [InlineData(3000f, true, 0.12f, 0f)]
    public void A_rotor_angle_wraps_within_a_turn_keeping_its_sign(float speed, bool inverse, float seconds, float degrees)
    {
        var f = new HeliFixture();
        f.Main.RotarSpeed = speed;
        f.Main.InverceRotate = inverse;
        f.Main.Enabled = false;
        f.Main.Spin(seconds);
        Assert.Equal(degrees, f.Main.RotateDegree, 2);
    }

    /// <summary>
    /// The spun angle replaces the original one on the chosen axis and is not added to it: 25
    /// degrees about X turns (10, 20, 30) into (25, 20, 30), not (35, 20, 30).
    /// </summary>
    [Theory]
    [InlineData(HeliRotorController.Axis.X, 25f, 20f, 30f)]
    [InlineData(HeliRotorController.Axis.Y, 10f, 25f, 30f)]
    [InlineData(HeliRotorController.Axis.Z, 10f, 20f, 25f)]
    public void A_rotor_turns_about_its_axis_and_keeps_its_other_angles(HeliRotorController.Axis axis, float x, float y, float z)
    {
        var f = new HeliFixture();
        f.Main.Enabled = false;
        f.Main.OriginalRotate = new Vector3(10f, 20f, 30f);
        f.Main.RotateAxis = axis;
        f.Main.RotarSpeed = 25f;
        f.Main.Spin(1f);
        var e = Rotations.ToEuler(f.Main.Owner.LocalRotation);
        Assert.Equal(x, e.X, 2);
        Assert.Equal(y, e.Y, 2);
        Assert.Equal(z, e.Z, 2);
    }
}
