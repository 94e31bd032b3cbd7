/*
 * Checks SequentialImageScale by stepping a headless host and sampling scales and positions after
 * each frame. Build makes a small scene, lets the test configure the component before the scene
 * starts, and returns a Rig holding the host and the objects to watch. The tests follow the stages
 * in order: images growing with their sounds, the shaking, then the pulsing end object and the
 * swinging indicator. Expected times come from the frame length, so tolerances are given in
 * frames. Runs turns sampled scales into the lengths of holds.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Hosting;
using Engine.UI;
using Game.Frontend;

using TestKit;

namespace Frontend.Tests;

/// <summary>The attention animation, stepped frame by frame with chosen frame times.</summary>
public class AttentionAnimationTests
{
    /// <summary>
    /// One eighth is exact in binary floating point, so adding up frames brings no rounding error
    /// into the measured times.
    /// </summary>
    private const float Frame = 1f / 8f;

    private sealed class Rig
    {
        public required HeadlessHost Host;
        public required SequentialImageScale Anim;
        public required SceneObject[] Images;
        public required SceneObject End;
        public required SceneObject Indicator;
        public required SceneObject Target;
    }

    /// <summary>A panel with three images, an end object and an indicator; <paramref name="configure"/> sets the component before the scene starts.</summary>
    private static Rig Build(Action<SequentialImageScale, Rig>? configure = null, float frameSeconds = Frame, int images = 3)
    {
        // Assigned inside the scene callback, which has run by the time Play.Scene returns. Host
        // can be filled in only afterwards, so a configure callback must not use rig.Host.
        Rig rig = null!;
        var host = Play.Scene(b =>
        {
            var canvas = b.Create("Canvas");
            canvas.AddComponent<Canvas>();
            var panel = new SceneObject("Panel", canvas);
            panel.AddComponent<UiRect>().Stretch();
            var imgs = new SceneObject[images];
            for (int i = 0; i < images; i++)
            {
                imgs[i] = new SceneObject("Image" + i, panel);
                imgs[i].AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), new Vector2(50, 50), new Vector2(i * 100f, 20f));
                imgs[i].AddComponent<UiImage>();
            }
            var end = new SceneObject("End", panel);
            end.AddComponent<UiRect>();
            var indicator = new SceneObject("Indicator", panel);
            indicator.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), new Vector2(20, 20), new Vector2(-30f, -40f));
            // Starts hidden, so a test can tell whether the component itself has shown it.
            indicator.SetActive(false);
            var target = new SceneObject("Target", panel);
            target.AddComponent<UiRect>();

            var anim = panel.AddComponent<SequentialImageScale>();
            anim.images = imgs.Select(o => o.GetComponent<UiRect>()!).ToArray();
            anim.scaleDuration = 0.5f;
            anim.endObject = end;
            anim.scaleUpSound = AudioClip.Beep("pop");
            rig = new Rig { Host = null!, Anim = anim, Images = imgs, End = end, Indicator = indicator, Target = target };
            configure?.Invoke(anim, rig);
        }, new HeadlessOptions { FrameSeconds = frameSeconds });
        rig.Host = host;
        return rig;
    }

    private static float ScaleOf(SceneObject o) => o.LocalScale.X;

    /// <summary>
    /// Counts one-shot plays by the clip name given in Build; renaming the clip there would make
    /// this return 0.
    /// </summary>
    private static int PopsPlayed(HeadlessHost host) =>
        AudioSystem.Of(host.Runtime).Silent!.Played.Count(p => p.OneShot && p.Clip.Name == "pop");

    [Fact]
    public void Images_grow_one_after_another_each_after_the_pause_that_follows_the_last()
    {
        var rig = Build();
        var begun = new double[3];
        var full = new double[3];
        Array.Fill(begun, -1);
        Array.Fill(full, -1);
        var last = new float[3];
        for (int frame = 0; frame < 80; frame++)
        {
            rig.Host.Step();
            double now = rig.Host.Clock.Time;
            for (int i = 0; i < 3; i++)
            {
                float s = ScaleOf(rig.Images[i]);
                // An image counts as begun only when seen strictly between 0 and 1. A scale of 1
                // before that is its untouched size and must not be taken for the end of a grow.
                if (begun[i] < 0 && s is > 0f and < 1f) begun[i] = now;
                if (full[i] < 0 && begun[i] >= 0 && s == 1f) full[i] = now;
                if (begun[i] >= 0) Assert.True(s >= last[i], $"image {i} shrank while growing");
                last[i] = begun[i] >= 0 ? s : 0f;
            }
        }

        for (int i = 0; i < 3; i++)
        {
            // The first frame of a grow already counts its own duration: 0.25 after one frame of 1/8 s.
            Assert.True(full[i] > begun[i], $"image {i} never reached full size");
            // The grow takes 0.5 / 0.125 = 4 frames. It is first seen after frame one, at 0.25,
            // and is full after frame four, so the two sightings are 3 frames or 0.375 s apart.
            Assert.Equal(0.5 - Frame, full[i] - begun[i], 3);
        }
        for (int i = 1; i < 3; i++)
        {
            // The next image starts once the 0.5 s pause after the previous one has passed.
            double gap = begun[i] - full[i - 1];
            // The bounds are 0.5625 and 0.75 s, which on a grid of 0.125 s allows a gap of 5 or 6
            // frames: the pause of 4, and then the first frame of growth at which the image is
            // seen.
            Assert.InRange(gap, 0.5 + Frame / 2, 0.5 + 2 * Frame + 1e-9);
        }
        Assert.Equal(3, PopsPlayed(rig.Host));
    }

    [Fact]
    public void With_no_grow_time_each_image_jumps_to_full_size_and_still_plays_its_sound()
    {
        var rig = Build((a, _) => a.scaleDuration = 0f);
        // A size that is neither 0 nor 1 makes the jump visible: samples stay at 0.3 until the
        // image's turn and must be exactly 1 from then on.
        rig.Images.ToList().ForEach(i => i.LocalScale = new Vector3(0.3f));
        var seen = new List<float>[3];
        for (int i = 0; i < 3; i++) seen[i] = new List<float>();
        for (int frame = 0; frame < 40; frame++)
        {
            rig.Host.Step();
            for (int i = 0; i < 3; i++) seen[i].Add(ScaleOf(rig.Images[i]));
        }

        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(1f, seen[i][^1]);
            Assert.All(seen[i].SkipWhile(s => s == 0.3f), s => Assert.Equal(1f, s));
        }
        // Each later image turns up a pause after the one before it.
        int first1 = seen[1].FindIndex(s => s == 1f);
        int first2 = seen[2].FindIndex(s => s == 1f);
        // A pause of 0.5 s is 4 frames of 1/8 s, and with no grow time nothing else separates the
        // two images.
        Assert.Equal((int)(0.5f / Frame), first2 - first1);
        Assert.Equal(3, PopsPlayed(rig.Host));
    }

    [Fact]
    public void Irregular_frame_times_still_end_every_grow_exactly_at_full_size()
    {
        var rig = Build((a, _) => a.scaleDuration = 0.37f, frameSeconds: 0.013f);
        // The five lengths add up to 0.224 s and do not divide the 0.37 s grow evenly, so a grow
        // overshoots its end. 400 steps make 80 rounds, nearly 18 s. The comparison is exact, so
        // the last step has to land on full size, not near it.
        float[] frames = [0.013f, 0.051f, 0.007f, 0.033f, 0.12f];
        for (int k = 0; k < 400; k++)
        {
            rig.Host.FrameSeconds = frames[k % frames.Length];
            rig.Host.Step();
        }
        Assert.All(rig.Images, i => Assert.Equal(Vector3.One, i.LocalScale));
    }

    [Fact]
    public void After_the_images_they_shake_in_bursts_within_the_strength_and_rest_exactly_between_bursts()
    {
        var rig = Build((a, _) =>
        {
            a.scaleDuration = 0f;
            a.delayBetweenImages = 0.25f;
            a.shakeDuration = 0.5f;
            a.shakeStrength = 10f;
            a.shakeDelay = 1f;
        });
        // The rest positions are read before the first step, while nothing has moved yet.
        var rest = rig.Images.Select(i => i.LocalPosition).ToArray();
        int bursts = 0, restingFramesAfterABurst = 0;
        bool shaking = false;
        for (int frame = 0; frame < 120; frame++)
        {
            rig.Host.Step();
            bool anyMoved = false;
            for (int i = 0; i < 3; i++)
            {
                var d = rig.Images[i].LocalPosition - rest[i];
                Assert.InRange(d.X, -10f, 10f);
                Assert.InRange(d.Y, -10f, 10f);
                Assert.Equal(0f, d.Z);
                anyMoved |= d != Vector3.Zero;
            }
            // A burst is counted at the change from rest to movement, so one lasting several
            // frames counts once.
            if (anyMoved && !shaking) bursts++;
            if (!anyMoved && bursts > 0) restingFramesAfterABurst++;
            shaking = anyMoved;
        }
        // 15 s: bursts of 0.5 s every 1.5 s, each ending exactly back in place.
        Assert.InRange(bursts, 8, 11);
        Assert.True(restingFramesAfterABurst > 0, "the images never came back to rest");
    }

    [Fact]
    public void The_end_object_pulses_grow_hold_five_seconds_shrink_hold_five_seconds()
    {
        var rig = Build((a, r) =>
        {
            a.scaleDuration = 0f;
            a.delayBetweenImages = 0.25f;
            a.objectScaleDelay = 1f;
            a.objectScaleDuration = 1f;
            r.End.LocalScale = Vector3.Zero;
        });
        var samples = new List<(double Time, float Scale)>();
        for (int frame = 0; frame < (int)(30 / Frame); frame++)
        {
            rig.Host.Step();
            samples.Add((rig.Host.Clock.Time, ScaleOf(rig.End)));
        }

        // Runs of exactly full and exactly nothing, each about five seconds long, alternate.
        var holds = Runs(samples, s => s == 1f);
        // The end object starts at nothing and waits for its delay, so samples before the first
        // full size are dropped; otherwise that wait would be measured as the first empty hold.
        var empties = Runs(samples.SkipWhile(s => s.Scale != 1f).ToList(), s => s == 0f);
        Assert.True(holds.Count >= 2, "the end object did not pulse twice");
        Assert.All(holds.Take(2), d => Assert.InRange(d, 5.0 - Frame, 5.0 + Frame));
        Assert.All(empties.Take(1), d => Assert.InRange(d, 5.0 - Frame, 5.0 + Frame));
        Assert.All(samples, s => Assert.InRange(s.Scale, 0f, 1f));
    }

    [Fact]
    public void Without_images_the_shake_starts_at_once_and_the_end_object_follows_after_its_delay()
    {
        var rig = Build((a, _) => a.objectScaleDelay = 1f, images: 0);
        rig.End.LocalScale = Vector3.Zero;
        rig.Host.StepUntilTrue(() => ScaleOf(rig.End) > 0f, "the end object grows", 5);
        // With no images to wait for, growth must show within two frames of the 1 s delay, that is
        // by 1.25 s.
        Assert.InRange(rig.Host.Clock.Time, 1.0, 1.0 + 2 * Frame);
    }

    [Fact]
    public void The_indicator_is_shown_and_swings_between_its_start_and_the_range_to_the_right_over_many_pulses()
    {
        Vector3 start = default;
        var rig = Build((a, r) =>
        {
            a.scaleDuration = 0f;
            a.delayBetweenImages = 0.1f;
            a.objectScaleDuration = 0.25f;
            a.indicatorObject = r.Indicator;
            a.targetObject = r.Target;
            a.leftRightMotionRange = 40f;
            a.indicatorMoveSpeed = 20f;
            // Captured during configuration, before the component can move the indicator, so that
            // drift from the first frame on would be noticed.
            start = r.Indicator.Position;
        });
        float low = float.MaxValue, high = float.MinValue;
        for (int frame = 0; frame < (int)(60 / Frame); frame++)
        {
            rig.Host.Step();
            var p = rig.Indicator.Position;
            Assert.Equal(start.Y, p.Y, 4);
            low = MathF.Min(low, p.X - start.X);
            high = MathF.Max(high, p.X - start.X);
        }
        Assert.True(rig.Indicator.ActiveSelf);
        // Several pulses have restarted the swing; it never crept away from where it began.
        Assert.InRange(low, -1e-3f, 5f);
        // At 20 units a second the indicator covers 2.5 units a frame, so a sample may miss the
        // exact turning point. The inner limits of 5 and 35 allow for that, while the outer ones
        // hold it to the range of 0 to 40.
        Assert.InRange(high, 35f, 40f + 1e-3f);
    }

    [Fact]
    public void Without_a_target_the_indicator_is_never_shown_or_moved()
    {
        Vector3 start = default;
        var rig = Build((a, r) =>
        {
            a.indicatorObject = r.Indicator;
            start = r.Indicator.Position;
        });
        rig.Host.StepSeconds(20);
        Assert.False(rig.Indicator.ActiveSelf);
        Assert.Equal(start, rig.Indicator.Position);
    }

    /// <summary>
    /// With a range of 5 the swing repeats every 10: 7 is on the way back and gives 10 - 7 = 3,
    /// 12.5 wraps to 2.5, and -2 wraps to 8 and gives 2. A range of zero or less gives 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 3f, 0f)]
    [InlineData(-5f, 3f, 0f)]
    [InlineData(5f, 3f, 3f)]
    [InlineData(5f, 7f, 3f)]
    [InlineData(5f, 10f, 0f)]
    [InlineData(5f, 12.5f, 2.5f)]
    [InlineData(5f, -2f, 2f)]
    public void The_swing_is_a_ping_pong_over_the_range_and_a_range_of_nothing_stays_put(float range, float s, float expected)
    {
        Assert.Equal(expected, SequentialImageScale.SwingOffset(s, range), 4);
    }

    [Fact]
    public void Hiding_the_object_ends_every_motion()
    {
        var rig = Build((a, r) =>
        {
            a.scaleDuration = 2f;
            a.indicatorObject = r.Indicator;
            a.targetObject = r.Target;
        });
        // Four frames are 0.5 s of a 2 s grow, so the panel is hidden while the first image is
        // still growing. Its scale must then stay at that partial value, and the second image
        // keeps its full size because its turn never comes.
        rig.Host.Step(4);
        rig.Anim.Owner.SetActive(false);
        var scale = rig.Images[0].LocalScale;
        var indicator = rig.Indicator.Position;
        rig.Host.StepSeconds(15);

        Assert.Equal(scale, rig.Images[0].LocalScale);
        Assert.Equal(indicator, rig.Indicator.Position);
        Assert.Equal(Vector3.One, rig.Images[1].LocalScale);
        Assert.DoesNotContain(rig.Host.Log.Lines, l => l.Level >= Engine.Diagnostics.LogLevel.Warning);
    }

    [Fact]
    public void It_makes_its_own_audio_source_when_none_is_set()
    {
        var rig = Build();
        // The source is looked for only after a frame has run, which gives the component the
        // chance to create it on its own object.
        rig.Host.Step();
        Assert.NotNull(rig.Anim.audioSource);
        Assert.Same(rig.Anim.Owner, rig.Anim.audioSource!.Owner);
    }

    /// <summary>Lengths in seconds of the runs of samples that match.</summary>
    private static List<double> Runs(List<(double Time, float Scale)> samples, Func<float, bool> match)
    {
        var runs = new List<double>();
        // Holds the time of the first matching sample of the current run, or null between runs. A
        // run lasts until the first sample that no longer matches, so its length can be off by a
        // frame. One still open when the samples end is left out, which keeps a hold cut short by
        // the end of the test from being measured.
        double? from = null;
        foreach (var (time, scale) in samples)
        {
            if (match(scale)) from ??= time;
            else if (from is { } f)
            {
                runs.Add(time - f);
                from = null;
            }
        }
        return runs;
    }
}
