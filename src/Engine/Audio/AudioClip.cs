namespace Engine.Audio;

public enum Waveform { Sine, Square, Triangle, Sawtooth, Noise }

/// <summary>
/// A generated sound: a waveform from <see cref="Frequency"/> (sliding to <see cref="EndFrequency"/>
/// when set) at <see cref="Volume"/>, shaped by a linear attack and release.
/// </summary>
public sealed record ToneDescription
{
    public Waveform Waveform { get; init; } = Waveform.Sine;

    /// <summary>Hertz at the start.</summary>
    public float Frequency { get; init; } = 440f;

    /// <summary>Hertz at the end (a sweep); null keeps <see cref="Frequency"/>.</summary>
    public float? EndFrequency { get; init; }

    /// <summary>Peak level, 0..1.</summary>
    public float Volume { get; init; } = 0.5f;

    /// <summary>Seconds to rise from silence to the peak.</summary>
    public float Attack { get; init; } = 0.005f;

    /// <summary>Seconds to fall back to silence at the end.</summary>
    public float Release { get; init; } = 0.02f;

    /// <summary>Seed of the noise waveform, so a clip sounds the same every run.</summary>
    public int Seed { get; init; } = 1;
}

/// <summary>Interleaved 16-bit samples for a backend to play.</summary>
public sealed record PcmSamples(int SampleRate, int Channels, short[] Samples)
{
    public float Duration => SampleRate <= 0 || Channels <= 0 ? 0f : Samples.Length / (float)(SampleRate * Channels);
}

/// <summary>
/// A sound asset: a name, a length and either a generated tone (<see cref="Tone"/>) or a WAV file
/// (a path relative to the content folder). Clips are shared by every source and every copy that
/// uses them. <see cref="GetSamples"/> gives the backend its 16-bit PCM; a file that cannot be read
/// gives silence and a <see cref="LoadError"/>, never an exception.
/// </summary>
public sealed class AudioClip
{
    private readonly object _gate = new();
    private PcmSamples? _samples;
    private int _samplesRate;

    private AudioClip(string name, float length, ToneDescription? tone, string? wavPath, string? fullPath, string? loadError)
    {
        Name = name;
        Length = float.IsFinite(length) && length > 0f ? length : 0f;
        Tone = tone;
        WavPath = wavPath;
        FullPath = fullPath;
        LoadError = loadError;
    }

    public string Name { get; }

    /// <summary>Seconds of sound at pitch 1.</summary>
    public float Length { get; }

    /// <summary>What to generate, for a generated clip.</summary>
    public ToneDescription? Tone { get; }

    /// <summary>The WAV file relative to the content folder, for a file clip.</summary>
    public string? WavPath { get; }

    /// <summary>The WAV file's full path, for a file clip.</summary>
    public string? FullPath { get; }

    /// <summary>Why the file could not be used (null when all is well).</summary>
    public string? LoadError { get; private set; }

    public bool IsGenerated => Tone != null;

    /// <summary>The content folder used when none is given: "Content" next to the program.</summary>
    public static string DefaultContentRoot => Path.Combine(AppContext.BaseDirectory, "Content");

    public static AudioClip Generated(string name, float lengthSeconds, ToneDescription tone) =>
        new(name, lengthSeconds, tone ?? new ToneDescription(), null, null, null);

    /// <summary>A short sine blip: button clicks, typing ticks.</summary>
    public static AudioClip Beep(string name, float frequency = 880f, float lengthSeconds = 0.05f, float volume = 0.4f) =>
        Generated(name, lengthSeconds, new ToneDescription { Frequency = frequency, Volume = volume });

    /// <summary>
    /// A clip from a WAV file (PCM 8, 16, 24 or 32 bit, or 32-bit float; any channel count) below
    /// <paramref name="contentRoot"/>. Its header is read at once for the length. A missing, unreadable
    /// or outside-the-folder file gives a silent clip with a <see cref="LoadError"/>.
    /// </summary>
    public static AudioClip FromWav(string name, string relativePath, string? contentRoot = null)
    {
        string root = Path.GetFullPath(contentRoot ?? DefaultContentRoot);
        string full;
        try
        {
            full = Path.GetFullPath(Path.Combine(root, relativePath ?? ""));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return new AudioClip(name, 0f, null, relativePath, null, $"'{relativePath}' is not a usable path.");
        }
        string rootWithSlash = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootWithSlash, StringComparison.Ordinal))
            return new AudioClip(name, 0f, null, relativePath, null, $"'{relativePath}' lies outside the content folder.");
        var (info, error) = WavFile.ReadHeader(full);
        return new AudioClip(name, info?.Duration ?? 0f, null, relativePath, full, error);
    }

    /// <summary>The clip as 16-bit PCM: generated clips at <paramref name="sampleRate"/> in mono, files as stored. Cached.</summary>
    public PcmSamples GetSamples(int sampleRate = 44100)
    {
        sampleRate = Math.Clamp(sampleRate, 8000, 192000);
        lock (_gate)
        {
            if (_samples != null && (Tone == null || _samplesRate == sampleRate)) return _samples;
            if (Tone != null) _samples = ToneSynth.Render(Tone, Length, sampleRate);
            else
            {
                var (samples, error) = FullPath != null ? WavFile.Read(FullPath) : (null, LoadError);
                if (error != null) LoadError = error;
                _samples = samples ?? new PcmSamples(sampleRate, 1, new short[(int)(Length * sampleRate)]);
            }
            _samplesRate = sampleRate;
            return _samples;
        }
    }

    public override string ToString() => Name;
}

internal static class ToneSynth
{
    public static PcmSamples Render(ToneDescription tone, float length, int sampleRate)
    {
        int count = (int)Math.Min(int.MaxValue / 2, Math.Round(length * sampleRate));
        var data = new short[count];
        float volume = Math.Clamp(float.IsFinite(tone.Volume) ? tone.Volume : 0f, 0f, 1f);
        float f0 = Sane(tone.Frequency), f1 = Sane(tone.EndFrequency ?? tone.Frequency);
        float attack = Math.Max(0f, float.IsFinite(tone.Attack) ? tone.Attack : 0f);
        float release = Math.Max(0f, float.IsFinite(tone.Release) ? tone.Release : 0f);
        var noise = new Random(tone.Seed);
        double phase = 0;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)sampleRate;
            float progress = count > 1 ? i / (float)(count - 1) : 0f;
            phase += (f0 + (f1 - f0) * progress) / sampleRate;
            phase -= Math.Floor(phase);
            float p = (float)phase;
            float wave = tone.Waveform switch
            {
                Waveform.Square => p < 0.5f ? 1f : -1f,
                Waveform.Triangle => 1f - 4f * MathF.Abs(p - 0.5f),
                Waveform.Sawtooth => 2f * p - 1f,
                Waveform.Noise => (float)(noise.NextDouble() * 2.0 - 1.0),
                _ => MathF.Sin(2f * MathF.PI * p),
            };
            float envelope = 1f;
            if (attack > 0f && t < attack) envelope = t / attack;
            float left = length - t;
            if (release > 0f && left < release) envelope = Math.Min(envelope, Math.Max(0f, left / release));
            data[i] = (short)Math.Clamp(MathF.Round(wave * envelope * volume * short.MaxValue), short.MinValue, short.MaxValue);
        }
        return new PcmSamples(sampleRate, 1, data);
    }

    private static float Sane(float hz) => float.IsFinite(hz) ? Math.Clamp(hz, 0f, 20000f) : 0f;
}
