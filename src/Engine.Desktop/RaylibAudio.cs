using Engine.Audio;
using Engine.Diagnostics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Desktop;

/// <summary>
/// Plays the engine's clips on the sound device. Each clip becomes one raylib sound (its PCM
/// uploaded once); each voice is an alias of it, so the same clip can overlap itself. Looping
/// voices are restarted when they run out (<see cref="Update"/>, once a frame); finished voices
/// are let go. At most <see cref="MaxVoices"/> sound at once, the oldest giving way.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    public const int MaxVoices = 48;
    private const int SampleRate = 44100;

    private sealed class Voice
    {
        public int Id;
        public Sound Alias;
        public bool Loop;
        public int Started;
    }

    private readonly EngineLog _log;
    private readonly Dictionary<AudioClip, Sound?> _sounds = new();
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<int> _finished = new();
    private int _nextId;

    public RaylibAudioBackend(EngineLog log) => _log = log;

    public int Play(AudioClip clip, float volume, float pitch, bool loop) => Start(clip, volume, pitch, loop);

    public int PlayOneShot(AudioClip clip, float volume, float pitch) => Start(clip, volume, pitch, loop: false);

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        StopSound(v.Alias);
        UnloadSoundAlias(v.Alias);
    }

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v)) SetSoundVolume(v.Alias, Volume(volume));
    }

    public void SetPitch(int voice, float pitch)
    {
        if (_voices.TryGetValue(voice, out var v)) SetSoundPitch(v.Alias, Pitch(pitch));
    }

    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) && (v.Loop || IsSoundPlaying(v.Alias));

    /// <summary>Restarts looping voices that ran out and lets go of finished ones.</summary>
    public void Update()
    {
        _finished.Clear();
        foreach (var (id, v) in _voices)
        {
            if (IsSoundPlaying(v.Alias)) continue;
            if (v.Loop) PlaySound(v.Alias);
            else _finished.Add(id);
        }
        foreach (int id in _finished) Stop(id);
    }

    private int Start(AudioClip clip, float volume, float pitch, bool loop)
    {
        if (SoundOf(clip) is not { } sound) return 0;
        if (_voices.Count >= MaxVoices) StopOldest();
        var alias = LoadSoundAlias(sound);
        var v = new Voice { Id = ++_nextId, Alias = alias, Loop = loop, Started = _nextId };
        _voices[v.Id] = v;
        SetSoundVolume(alias, Volume(volume));
        SetSoundPitch(alias, Pitch(pitch));
        PlaySound(alias);
        return v.Id;
    }

    private void StopOldest()
    {
        int oldest = 0, started = int.MaxValue;
        foreach (var (id, v) in _voices)
            if (v.Started < started) { started = v.Started; oldest = id; }
        Stop(oldest);
    }

    private unsafe Sound? SoundOf(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var cached)) return cached;
        Sound? result = null;
        var pcm = clip.GetSamples(SampleRate);
        if (clip.LoadError != null) _log.Warning($"Sound '{clip.Name}': {clip.LoadError}");
        int channels = Math.Max(1, pcm.Channels);
        if (pcm.Samples.Length >= channels)
        {
            // raylib frees a wave's samples itself, so they live in its own memory.
            var data = (short*)MemAlloc((uint)(pcm.Samples.Length * sizeof(short)));
            pcm.Samples.AsSpan().CopyTo(new Span<short>(data, pcm.Samples.Length));
            var wave = new Wave
            {
                SampleCount = (uint)(pcm.Samples.Length / channels),
                SampleRate = (uint)pcm.SampleRate,
                SampleSize = 16,
                Channels = (uint)channels,
                Data = data,
            };
            var sound = LoadSoundFromWave(wave);
            UnloadWave(wave);
            if (IsSoundValid(sound)) result = sound;
            else _log.Warning($"Sound '{clip.Name}' could not be loaded on the sound device.");
        }
        _sounds[clip] = result;
        return result;
    }

    private static float Volume(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
    private static float Pitch(float p) => float.IsFinite(p) ? Math.Clamp(p, 0.05f, 3f) : 1f;

    public void Dispose()
    {
        foreach (var v in _voices.Values)
        {
            StopSound(v.Alias);
            UnloadSoundAlias(v.Alias);
        }
        _voices.Clear();
        foreach (var s in _sounds.Values)
            if (s is { } sound) UnloadSound(sound);
        _sounds.Clear();
    }
}
