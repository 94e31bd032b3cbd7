/*
 * Builds a small road scene with a bike, a seat and a rider, without the rest of the game, and
 * steps it frame by frame. Build returns the host with the objects the tests watch. Clearing
 * driving on the descriptor sets off the throw, and the descriptor's driver turning null is the
 * sign that it has happened. The rider is then checked through the record, which keeps its own
 * reference.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Scenes;
using Game.Gameplay;
using TestKit;

namespace Entering.Tests;

/// <summary>The bike's descriptor keeps its rider on the seat and throws the rider off once it is no longer driven.</summary>
public sealed class BikeRiderTests
{
    private static readonly AudioClip[] DeathSounds =
    [
        AudioClip.Beep("Ouch", 400f, 0.1f, 0.3f),
        AudioClip.Beep("Oof", 300f, 0.1f, 0.3f),
    ];

    private sealed record Bike(HeadlessHost Host, BikeComponents Descriptor, SceneObject Seat, SceneObject Rider);

    private static Bike Build(int interval = 3, AudioClip[]? sounds = null)
    {
        // These are filled in by the scene callback, which has run once Boot returns; until then
        // they are null.
        BikeComponents descriptor = null!;
        SceneObject seat = null!, rider = null!;
        var scenes = new BuildList().Add("Road", s =>
        {
            s.Create("Ground").AddComponent<BoxCollider>().Size = new Vector3(40f, 0.2f, 40f);
            var bike = s.Create("Bike");
            // The bike stands off the origin and is turned 35 degrees, so world and local poses
            // differ and a mix-up of the two would show.
            bike.LocalPosition = new Vector3(2f, 1f, 3f);
            bike.LocalRotation = Rotations.FromEuler(0f, 35f, 0f);
            seat = new SceneObject("Seat", bike) { LocalPosition = new Vector3(0f, 0.8f, -0.2f) };
            // The rider starts about 0.81 m from the seat (0.5 across, 0.6 down, 0.2 along), so
            // being on the seat later proves that it was moved.
            rider = new SceneObject("Rider", bike) { LocalPosition = new Vector3(0.5f, 0.2f, 0f) };
            var body = rider.AddComponent<RigidBody>();
            // Kinematic body and disabled colliders are the seated state; the throw test expects
            // all of them reversed, including the collider on the arm.
            body.IsKinematic = true;
            var collider = rider.AddComponent<CapsuleCollider>();
            collider.Enabled = false;
            var arm = new SceneObject("Arm", rider) { LocalPosition = new Vector3(0.3f, 1.2f, 0f) };
            arm.AddComponent<BoxCollider>().Enabled = false;
            rider.AddComponent<AudioSource>();
            descriptor = bike.AddComponent<BikeComponents>();
            descriptor.sitPoint = seat;
            descriptor.driver = rider;
            descriptor.interval = interval;
            // Null means the default clips, while an empty array is passed on as it is, which the
            // faulty set-up test relies on.
            descriptor.deathSoundClips = sounds ?? DeathSounds;
        });
        var host = new HeadlessHost(scenes).Boot(0);
        return new Bike(host, descriptor, seat, rider);
    }

    [Fact]
    public void While_driven_the_rider_is_kept_on_the_seat_on_every_third_frame()
    {
        var bike = Build();
        Assert.False(Vector3.Distance(bike.Seat.Position, bike.Rider.Position) < 0.1f);
        bike.Host.Step(3);   // three frames hold one whose count is a multiple of 3
        Assert.True(Vector3.Distance(bike.Seat.Position, bike.Rider.Position) < 1e-4f);
        Assert.True(Rotations.Angle(bike.Seat.Rotation, bike.Rider.Rotation) < 0.01f);
        bike.Host.Step(5);
        Assert.Same(bike.Descriptor, bike.Descriptor.Owner.GetComponent<BikeComponents>());
        Assert.NotNull(bike.Descriptor.driver);
    }

    [Fact]
    public void Once_no_longer_driven_the_rider_falls_free_cries_out_once_and_is_gone_half_a_second_later()
    {
        var bike = Build();
        bike.Host.Step(3);
        bike.Descriptor.driving = false;
        // The throw need not come on the next frame, so this waits up to a second for it.
        bike.Host.StepUntilTrue(() => bike.Descriptor.driver == null, "the rider to be thrown", 1);

        var rider = bike.Rider;
        Assert.Null(rider.Parent);
        Assert.False(rider.GetComponent<RigidBody>()!.IsKinematic);
        Assert.True(rider.GetComponent<CapsuleCollider>()!.Enabled);
        Assert.True(rider.FindChild("Arm")!.GetComponent<BoxCollider>()!.Enabled);
        var voice = rider.GetComponent<AudioSource>()!;
        Assert.True(voice.IsPlaying);
        Assert.Contains(voice.Clip, DeathSounds);

        // 0.4 s and then 0.6 s after the throw bracket the half second: still there at the first
        // check, gone at the second.
        bike.Host.StepSeconds(0.4);
        Assert.True(rider.Exists());
        bike.Host.StepSeconds(0.2);
        Assert.False(rider.Exists());
    }

    [Fact]
    public void A_bike_set_up_with_no_interval_or_no_sounds_still_throws_its_rider_and_says_what_is_wrong()
    {
        var bike = Build(interval: 0, sounds: []);
        bike.Descriptor.driving = false;
        // Two frames must be enough for the throw even with an interval of 0.
        bike.Host.Step(2);

        Assert.Null(bike.Descriptor.driver);
        Assert.False(bike.Rider.GetComponent<RigidBody>()!.IsKinematic);
        Assert.Contains(bike.Host.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("interval 0 is below 1"));
        Assert.Contains(bike.Host.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("no death sounds"));
        // Both faults are reported as warnings, and neither may turn into an error in the log.
        Assert.DoesNotContain(bike.Host.Log.Lines, l => l.Level == LogLevel.Error);
    }
}
