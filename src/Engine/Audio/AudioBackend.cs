using System.Runtime.CompilerServices;

namespace Engine.Audio;

/// <summary>
/// What plays sound: the desktop's sound device, or <see cref="SilentAudioBackend"/>. Voice ids are
/// positive; 0 means nothing could be played. The engine's own model (<see cref="AudioSource"/>)
/// decides when a voice has ended and stops it, so a backend need not report back.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Starts a source's main clip.</summary>
    int Play(AudioClip clip, float volume, float pitch, bool loop);

    /// <summary>Starts a clip that overlaps whatever else plays.</summary>
    int PlayOneShot(AudioClip clip, float volume, float pitch);

    void Stop(int voice);
    void SetVolume(int voice, float volume);
    void SetPitch(int voice, float pitch);
    bool IsPlaying(int voice);
}

/// <summary>One voice the silent backend was asked to play.</summary>
public sealed class AudioPlayback
{
    internal AudioPlayback(int voice, AudioClip clip, float volume, float pitch, bool loop, bool oneShot)
    {
        Voice = voice; Clip = clip; Volume = volume; Pitch = pitch; Loop = loop; OneShot = oneShot;
    }

    public int Voice { get; }
    public AudioClip Clip { get; }
    public float Volume { get; internal set; }
    public float Pitch { get; internal set; }
    public bool Loop { get; }
    public bool OneShot { get; }
    public bool Stopped { get; internal set; }
}

/// <summary>
/// Plays nothing and remembers everything: the backend of tests and of machines without a sound
/// device. A voice counts as playing until it is stopped.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly List<AudioPlayback> _played = new();
    private readonly Dictionary<int, AudioPlayback> _byVoice = new();
    private int _nextVoice;

    /// <summary>Every voice started, oldest first (trimmed to the newest <see cref="MaxRecords"/>).</summary>
    public IReadOnlyList<AudioPlayback> Played => _played;

    public int MaxRecords { get; set; } = 4096;

    public int PlayingCount
    {
        get
        {
            int n = 0;
            foreach (var p in _byVoice.Values) if (!p.Stopped) n++;
            return n;
        }
    }

    public int Play(AudioClip clip, float volume, float pitch, bool loop) => Record(clip, volume, pitch, loop, oneShot: false);
    public int PlayOneShot(AudioClip clip, float volume, float pitch) => Record(clip, volume, pitch, loop: false, oneShot: true);

    public void Stop(int voice)
    {
        if (_byVoice.Remove(voice, out var p)) p.Stopped = true;
    }

    public void SetVolume(int voice, float volume)
    {
        if (_byVoice.TryGetValue(voice, out var p)) p.Volume = volume;
    }

    public void SetPitch(int voice, float pitch)
    {
        if (_byVoice.TryGetValue(voice, out var p)) p.Pitch = pitch;
    }

    public bool IsPlaying(int voice) => _byVoice.ContainsKey(voice);

    public void Clear()
    {
        _played.Clear();
        _byVoice.Clear();
    }

    private int Record(AudioClip clip, float volume, float pitch, bool loop, bool oneShot)
    {
        var p = new AudioPlayback(++_nextVoice, clip, volume, pitch, loop, oneShot);
        _played.Add(p);
        _byVoice[p.Voice] = p;
        if (_played.Count > MaxRecords) _played.RemoveRange(0, _played.Count - MaxRecords);
        return p.Voice;
    }
}

/// <summary>The sound side of one running engine: which backend plays. The desktop host sets its device here.</summary>
public sealed class AudioSystem
{
    private static readonly ConditionalWeakTable<EngineRuntime, AudioSystem> Systems = new();
    private IAudioBackend _backend = new SilentAudioBackend();

    private AudioSystem(EngineRuntime runtime) => Runtime = runtime;

    public static AudioSystem Of(EngineRuntime runtime) => Systems.GetValue(runtime, static r => new AudioSystem(r));

    public EngineRuntime Runtime { get; }

    /// <summary>Where new voices go; null puts back a silent backend.</summary>
    public IAudioBackend Backend
    {
        get => _backend;
        set => _backend = value ?? new SilentAudioBackend();
    }

    /// <summary>The backend as the silent recorder, or null when a real device plays.</summary>
    public SilentAudioBackend? Silent => _backend as SilentAudioBackend;
}
