/*
 * Checks the two ways to make an AudioClip: generated from a ToneDescription, or read from a WAV
 * file below a root folder. Generated clips are rendered at 8000 samples a second and judged by
 * length, peak and zero crossings, while WAV clips must return the exact samples that WriteWav
 * stored. xUnit creates a new instance for each test case, so each one gets its own temporary
 * folder, deleted in Dispose.
 */
using System.Text;
using Engine.Audio;

namespace Engine.Tests.Audio;

public sealed class AudioClipTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("clips").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Sawtooth)]
    [InlineData(Waveform.Noise)]
    public void A_generated_clip_renders_its_length_within_its_volume(Waveform waveform)
    {
        var clip = AudioClip.Generated("tone", 0.5f, new ToneDescription { Waveform = waveform, Frequency = 440f, Volume = 0.5f });

        var pcm = clip.GetSamples(8000);

        Assert.Equal(4000, pcm.Samples.Length);
        Assert.Equal(0.5f, pcm.Duration);
        // Widened to int first, because Math.Abs on a short throws for short.MinValue.
        int peak = pcm.Samples.Max(s => Math.Abs((int)s));
        // Volume 0.5 allows a peak up to 16384, one above half of full scale to leave room for
        // rounding; the lower bound of 8191 catches a nearly silent clip.
        Assert.InRange(peak, short.MaxValue / 4, short.MaxValue / 2 + 1);
        Assert.Equal(0, pcm.Samples[0]);   // the attack starts from silence
        // Rendering the same tone twice gives the same samples, and this holds for noise as well.
        Assert.Equal(pcm.Samples, AudioClip.Generated("again", 0.5f, clip.Tone!).GetSamples(8000).Samples);
    }

    [Fact]
    public void A_sine_at_a_known_frequency_crosses_zero_at_that_rate()
    {
        // Without attack and release no fade alters the wave at either end.
        var clip = AudioClip.Generated("a", 1f, new ToneDescription { Frequency = 100f, Attack = 0f, Release = 0f });

        var s = clip.GetSamples(8000).Samples;
        int rising = 0;
        for (int i = 1; i < s.Length; i++) if (s[i - 1] < 0 && s[i] >= 0) rising++;

        // One second at 100 Hz holds 100 cycles, but the first starts at zero with no negative
        // sample before it, so 99 rises are certain and rounding may add one.
        Assert.InRange(rising, 99, 100);
    }

    [Fact]
    public void A_wav_file_gives_its_length_and_samples()
    {
        short[] samples = [0, 1000, -1000, short.MaxValue, short.MinValue, 42];
        WriteWav("sounds/door.wav", 2, 1000, samples);

        var clip = AudioClip.FromWav("door", "sounds/door.wav", _root);
        var pcm = clip.GetSamples();

        Assert.Null(clip.LoadError);
        Assert.Equal(0.003f, clip.Length, 5);    // 3 stereo frames at 1 kHz
        Assert.Equal(2, pcm.Channels);
        Assert.Equal(1000, pcm.SampleRate);
        Assert.Equal(samples, pcm.Samples);
    }

    [Theory]
    [InlineData("missing.wav")]
    [InlineData("../outside.wav")]
    [InlineData("junk.wav")]
    public void A_bad_wav_gives_a_silent_clip_and_says_why(string path)
    {
        // Only this file exists; the other rows name an absent file and a path that leaves the
        // root.
        File.WriteAllText(Path.Combine(_root, "junk.wav"), "not a sound");

        var clip = AudioClip.FromWav("bad", path, _root);

        Assert.NotNull(clip.LoadError);
        Assert.Equal(0f, clip.Length);
        Assert.Empty(clip.GetSamples().Samples);
    }

    private void WriteWav(string relative, int channels, int rate, short[] samples)
    {
        string path = Path.Combine(_root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Disposed when the method returns, so the file is complete and closed before FromWav
        // opens it.
        using var w = new BinaryWriter(File.Create(path));
        int data = samples.Length * 2;
        w.Write(Encoding.ASCII.GetBytes("RIFF")); w.Write(36 + data); w.Write(Encoding.ASCII.GetBytes("WAVE"));
        w.Write(Encoding.ASCII.GetBytes("LIST")); w.Write(4); w.Write(Encoding.ASCII.GetBytes("INFO"));   // a chunk to skip
        w.Write(Encoding.ASCII.GetBytes("fmt ")); w.Write(16); w.Write((short)1); w.Write((short)channels);
        // Bytes per second, bytes per frame, then bits per sample; stereo at 1000 Hz gives 4000, 4
        // and 16.
        w.Write(rate); w.Write(rate * channels * 2); w.Write((short)(channels * 2)); w.Write((short)16);
        w.Write(Encoding.ASCII.GetBytes("data")); w.Write(data);
        foreach (var s in samples) w.Write(s);
    }
}
