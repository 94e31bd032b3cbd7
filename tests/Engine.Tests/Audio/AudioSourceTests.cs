/*
 * Checks how an AudioSource starts, restarts, overlaps and ends sounds on a backend. Scene boots a
 * headless host with one source and returns the silent backend, whose Played list keeps a record
 * of each voice in starting order. Tests call the source, advance time with host.Step at 1/64 s a
 * frame, then compare the source's own state with those records. The last test swaps in a backend
 * that throws, to show that failures end up in the log.
 */
using Engine.Audio;
using Engine.Hosting;
using Engine.Tests.Core;

namespace Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// At pitch 1 this clip lasts 32 frames and Click 16; the step counts in the tests rest on
    /// these two lengths.
    /// </summary>
    private static readonly AudioClip Door = AudioClip.Beep("door", 300f, lengthSeconds: 0.5f);
    private static readonly AudioClip Click = AudioClip.Beep("click", 1200f, lengthSeconds: 0.25f);

    private static (HeadlessHost Host, AudioSource Source, SilentAudioBackend Played) Scene(Action<AudioSource>? setup = null)
    {
        // Filled in by the scene callback, which runs before Booted returns; setup runs after the
        // clip is assigned, so it can override it.
        AudioSource source = null!;
        var host = HostFixtures.Booted(("Street", b =>
        {
            source = b.Create("GameAudioScre").AddComponent<AudioSource>();
            source.Clip = Door;
            setup?.Invoke(source);
        }));
        return (host, source, AudioSystem.Of(host.Runtime).Silent!);
    }

    [Theory]
    [InlineData(1f, 32)]     // 0.5 s at 1/64 s a frame
    [InlineData(2f, 16)]     // twice as fast: half as long
    [InlineData(0.5f, 64)]
    public void A_clip_stops_playing_after_its_length_at_its_pitch(float pitch, int frames)
    {
        var (host, source, played) = Scene(s => s.Pitch = pitch);

        source.Play();
        // Stopping one frame short and then taking one more step pins the end to the exact frame.
        host.Step(frames - 1);
        Assert.True(source.IsPlaying);
        host.Step();

        Assert.False(source.IsPlaying);
        var voice = Assert.Single(played.Played);
        Assert.True(voice.Stopped);
        Assert.Equal(pitch, voice.Pitch);
    }

    [Fact]
    public void A_looping_clip_plays_on_and_sound_ignores_the_time_scale()
    {
        var (host, source, played) = Scene(s => s.Loop = true);
        // A time scale of zero must not hold the sound back. The 200 steps are 3.125 s, more than
        // six rounds of a 0.5 s clip, so Time has to wrap to stay within the clip's length.
        host.Clock.TimeScale = 0f;

        source.Play();
        host.Step(200);

        Assert.True(source.IsPlaying);
        Assert.True(played.Played[0].Loop);
        Assert.InRange(source.Time, 0f, Door.Length);
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.True(played.Played[0].Stopped);
    }

    [Fact]
    public void Playing_again_restarts_the_main_clip()
    {
        var (host, source, played) = Scene();

        source.Play();
        // Twenty frames before and after the restart make 40, past the clip's 32, so the source
        // still plays only if the second Play began again from zero.
        host.Step(20);
        source.Play();
        host.Step(20);

        Assert.True(source.IsPlaying);
        Assert.Equal(2, played.Played.Count);
        Assert.True(played.Played[0].Stopped);
        Assert.False(played.Played[1].Stopped);
    }

    [Fact]
    public void One_shots_overlap_without_stopping_what_plays_and_each_ends_after_its_own_length()
    {
        var (host, source, played) = Scene();
        source.Play();

        source.PlayOneShot(Click, 0.5f);
        host.Step(4);
        // This click starts 4 frames after the first, so they end at frames 16 and 20 while the
        // main clip runs on to 32.
        source.PlayOneShot(Click);

        Assert.Equal(2, source.OneShotCount);
        Assert.True(source.IsPlaying);
        // The main clip plus two one-shots.
        Assert.Equal(3, played.PlayingCount);
        Assert.Equal([false, true, true], played.Played.Select(p => p.OneShot));
        Assert.Equal(0.5f, played.Played[1].Volume);
        host.Step(12);   // the first click is over (16 frames), the second not yet
        Assert.Equal(1, source.OneShotCount);
        host.Step(4);
        Assert.Equal(0, source.OneShotCount);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void One_shots_beyond_the_cap_replace_the_oldest()
    {
        var (host, source, played) = Scene(s => s.MaxOneShots = 3);

        for (int i = 0; i < 5; i++)
        {
            source.PlayOneShot(Click);
            // One frame between shots gives them an age order. Five frames are fewer than a
            // click's 16, so a stopped voice was pushed out by the cap: the fourth shot ends the
            // first, the fifth ends the second.
            host.Step();
        }

        Assert.Equal(3, source.OneShotCount);
        Assert.Equal([true, true, false, false, false], played.Played.Select(p => p.Stopped));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Switching_a_source_off_stops_its_clip_and_its_one_shots(bool hideObject)
    {
        var (host, source, played) = Scene();
        source.Play();
        source.PlayOneShot(Click);
        source.PlayOneShot(Click);

        // Hiding the object and disabling the component must have the same effect, at once and
        // without a step.
        if (hideObject) source.Owner.SetActive(false);
        else source.Enabled = false;

        Assert.False(source.IsPlaying);
        Assert.Equal(0, source.OneShotCount);
        Assert.All(played.Played, p => Assert.True(p.Stopped));
    }

    [Fact]
    public void Playing_on_a_switched_off_source_or_without_a_clip_plays_nothing_and_warns_once()
    {
        var (host, source, played) = Scene();
        source.Enabled = false;

        for (int i = 0; i < 3; i++)
        {
            source.Play();
            source.PlayOneShot(Click);
        }
        // Enabled again so that the next calls fail for want of a clip, not because the source is
        // off.
        source.Enabled = true;
        source.PlayOneShot(null);
        source.PlayOneShot(null);

        Assert.Empty(played.Played);
        // Three rounds leave one line for each kind of mistake, so a call repeated every frame
        // does not flood the log.
        Assert.Single(host.Log.Lines, l => l.Message.Contains("Play on a disabled"));
        Assert.Single(host.Log.Lines, l => l.Message.Contains("PlayOneShot on a disabled"));
        Assert.Single(host.Log.Lines, l => l.Message.Contains("PlayOneShot without a clip"));
    }

    [Fact]
    public void A_source_set_to_play_when_enabled_starts_its_loop_when_shown()
    {
        AudioSource rotor = null!;
        var host = HostFixtures.Booted(("Heli", b =>
        {
            var heli = b.Create("Helicopter");
            rotor = heli.AddComponent<AudioSource>();
            rotor.Clip = Door;
            rotor.Loop = true;
            rotor.PlayOnEnable = true;
            // Hidden while the scene is built, so the rotor must still be quiet after booting;
            // showing it then starts the loop inside SetActive, with no step in between.
            heli.SetActive(false);
        }));
        Assert.False(rotor.IsPlaying);

        rotor.Owner.SetActive(true);

        Assert.True(rotor.IsPlaying);
    }

    [Fact]
    public void Volume_and_pitch_changes_reach_what_is_playing()
    {
        var (host, source, played) = Scene();
        source.Play();
        source.PlayOneShot(Click, 0.5f);

        source.Volume = 0.4f;
        source.Pitch = 1.2f;
        // Out of range, so it is held at 1. The one-shot keeps its own scale on top of the source
        // volume: 0.5 × 1 = 0.5.
        source.Volume = 7f;

        Assert.Equal(1f, source.Volume);
        Assert.Equal(1f, played.Played[0].Volume);
        Assert.Equal(0.5f, played.Played[1].Volume);
        Assert.Equal(1.2f, played.Played[0].Pitch);
    }

    [Fact]
    public void A_failing_backend_is_logged_and_the_source_carries_on()
    {
        var (host, source, _) = Scene();
        AudioSystem.Of(host.Runtime).Backend = new BrokenBackend();

        source.Play();
        source.PlayOneShot(Click);
        // Forty frames go past the clip's 32, so the source also has to get through its updates
        // with this backend.
        host.Step(40);

        Assert.True(host.Log.Contains("the sound backend failed"));
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// Starting and stopping throw; the remaining calls stay quiet, so the logged failure comes
    /// from one of those.
    /// </summary>
    private sealed class BrokenBackend : IAudioBackend
    {
        public int Play(AudioClip clip, float volume, float pitch, bool loop) => throw new IOException("no device");
        public int PlayOneShot(AudioClip clip, float volume, float pitch) => throw new IOException("no device");
        public void Stop(int voice) => throw new IOException("no device");
        public void SetVolume(int voice, float volume) { }
        public void SetPitch(int voice, float pitch) { }
        public bool IsPlaying(int voice) => false;
    }
}
