namespace Engine.Audio;

/// <summary>
/// Plays clips for its object through the runtime's <see cref="AudioSystem"/> backend.
/// <list type="bullet">
/// <item><see cref="Play"/> starts <see cref="Clip"/> from its beginning (again, if it was playing);
/// <see cref="IsPlaying"/> is true until a non-looping clip has run its length (in real time, at
/// <see cref="Pitch"/> speed; the time scale does not touch sound) or <see cref="Stop"/> is called.</item>
/// <item><see cref="PlayOneShot"/> plays a clip over whatever plays, without stopping it; at most
/// <see cref="MaxOneShots"/> overlap per source, the oldest giving way. One-shots are not counted by
/// <see cref="IsPlaying"/> (see <see cref="OneShotCount"/>).</item>
/// <item>Hooks: enabled plays the clip when <see cref="PlayOnEnable"/>; every frame moves the voices'
/// time on; disabled (switched off, hidden, destroyed) stops everything.</item>
/// <item>Playing with no clip, or on a disabled or hidden source, plays nothing and warns once.</item>
/// </list>
/// </summary>
public sealed class AudioSource : Component
{
    private struct Voice
    {
        public int Id;
        public AudioClip Clip;
        public float Elapsed;
    }

    [Copied] private float _volume = 1f;
    [Copied] private float _pitch = 1f;

    public AudioClip? Clip;
    public bool Loop;
    public bool PlayOnEnable;

    /// <summary>How many one-shots may overlap on this source.</summary>
    public int MaxOneShots = 16;

    private Voice _main;
    private bool _mainPlaying;
    private readonly List<Voice> _oneShots = new();
    private readonly List<float> _oneShotVolumes = new();
    private HashSet<string>? _warned;

    /// <summary>0..1; changing it changes what is already playing.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (_mainPlaying) Call(b => b.SetVolume(_main.Id, _volume));
            for (int i = 0; i < _oneShots.Count; i++)
            {
                int id = _oneShots[i].Id;
                float v = Math.Clamp(_volume * _oneShotVolumes[i], 0f, 1f);
                Call(b => b.SetVolume(id, v));
            }
        }
    }

    /// <summary>Playback speed, 0..3 (1 is normal); it also sets how fast clips run out.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = float.IsFinite(value) ? Math.Clamp(value, 0f, 3f) : 1f;
            if (_mainPlaying) Call(b => b.SetPitch(_main.Id, _pitch));
            foreach (var v in _oneShots)
            {
                int id = v.Id;
                Call(b => b.SetPitch(id, _pitch));
            }
        }
    }

    /// <summary>The main clip is playing (one-shots aside).</summary>
    public bool IsPlaying => _mainPlaying;

    /// <summary>Seconds into the main clip.</summary>
    public float Time => _mainPlaying ? _main.Elapsed : 0f;

    public int OneShotCount => _oneShots.Count;

    public void Play()
    {
        if (!CanPlay(Clip, "Play")) return;
        StopMain();
        int id = Call(b => b.Play(Clip!, _volume, _pitch, Loop));
        _main = new Voice { Id = id, Clip = Clip!, Elapsed = 0f };
        _mainPlaying = true;
    }

    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (!CanPlay(clip, "PlayOneShot")) return;
        if (MaxOneShots < 1) return;
        while (_oneShots.Count >= MaxOneShots) EndOneShot(0);
        float scale = float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 1f;
        float volume = Math.Clamp(_volume * scale, 0f, 1f);
        int id = Call(b => b.PlayOneShot(clip!, volume, _pitch));
        _oneShots.Add(new Voice { Id = id, Clip = clip!, Elapsed = 0f });
        _oneShotVolumes.Add(scale);
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        StopMain();
        while (_oneShots.Count > 0) EndOneShot(_oneShots.Count - 1);
    }

    protected internal override void OnEnabled()
    {
        if (PlayOnEnable && Clip != null) Play();
    }

    protected internal override void EveryFrame() => Advance(Clock.UnscaledDeltaTime);

    protected internal override void OnDisabled() => Stop();

    protected internal override void OnDestroyed() => Stop();

    /// <summary>Moves the voices' time on by <paramref name="realSeconds"/> and ends those that ran out.</summary>
    internal void Advance(float realSeconds)
    {
        float step = Math.Max(0f, realSeconds) * _pitch;
        if (_mainPlaying)
        {
            _main.Elapsed += step;
            float length = _main.Clip.Length;
            if (_main.Elapsed >= length)
            {
                if (Loop && length > 0f) _main.Elapsed %= length;
                else StopMain();
            }
        }
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            var v = _oneShots[i];
            v.Elapsed += step;
            _oneShots[i] = v;
            if (v.Elapsed >= v.Clip.Length) EndOneShot(i);
        }
    }

    private void StopMain()
    {
        if (!_mainPlaying) return;
        _mainPlaying = false;
        int id = _main.Id;
        Call(b => b.Stop(id));
    }

    private void EndOneShot(int index)
    {
        int id = _oneShots[index].Id;
        _oneShots.RemoveAt(index);
        _oneShotVolumes.RemoveAt(index);
        Call(b => b.Stop(id));
    }

    private bool CanPlay(AudioClip? clip, string what)
    {
        if (clip == null)
        {
            WarnOnce(what + ":clip", $"{this}: {what} without a clip plays nothing.");
            return false;
        }
        if (!IsActiveAndEnabled || IsDestroyed)
        {
            WarnOnce(what + ":off", $"{this}: {what} on a disabled or hidden source plays nothing.");
            return false;
        }
        if (clip.LoadError != null) WarnOnce("load:" + clip.Name, $"{this}: clip '{clip.Name}' cannot be heard: {clip.LoadError}.");
        return true;
    }

    private int Call(Func<IAudioBackend, int> action)
    {
        var runtime = Owner?.Runtime;
        if (runtime == null) return 0;
        try { return action(AudioSystem.Of(runtime).Backend); }
        catch (Exception e)
        {
            runtime.Log.Error($"{this}: the sound backend failed.", e);
            return 0;
        }
    }

    private void Call(Action<IAudioBackend> action) => Call(b => { action(b); return 0; });

    private void WarnOnce(string key, string message)
    {
        var log = Owner?.Runtime?.Log;
        if (log == null) return;
        _warned ??= new HashSet<string>();
        if (_warned.Add(key)) log.Warning(message);
    }
}
