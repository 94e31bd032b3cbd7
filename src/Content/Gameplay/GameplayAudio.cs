using Engine.Audio;

namespace Content.Gameplay;

/// <summary>
/// The generated sounds of the gameplay scene. <see cref="Clips"/> is the controller's clip list:
/// entry 4 is the success sound (the NEXT button of a completed mission), entry 6 the get-in sound
/// and entry 7 the get-out sound.
/// </summary>
public static class GameplayAudio
{
    public static readonly AudioClip Click = AudioClip.Beep("Click", 1250f, 0.04f, 0.35f);
    public static readonly AudioClip TypeTick = AudioClip.Beep("TypeTick", 1650f, 0.018f, 0.18f);

    public static readonly AudioClip DoorOpen = AudioClip.Generated("DoorOpen", 0.32f,
        new ToneDescription { Waveform = Waveform.Sawtooth, Frequency = 320f, EndFrequency = 170f, Volume = 0.3f, Release = 0.08f });

    public static readonly AudioClip DoorClose = AudioClip.Generated("DoorClose", 0.16f,
        new ToneDescription { Waveform = Waveform.Square, Frequency = 150f, EndFrequency = 80f, Volume = 0.35f, Release = 0.05f });

    /// <summary>A low engine-like hum, long enough to loop.</summary>
    public static readonly AudioClip EngineHum = AudioClip.Generated("EngineHum", 1.6f,
        new ToneDescription { Waveform = Waveform.Sawtooth, Frequency = 68f, Volume = 0.22f, Attack = 0.05f, Release = 0.05f });

    public static readonly AudioClip Success = AudioClip.Generated("Success", 0.55f,
        new ToneDescription { Waveform = Waveform.Triangle, Frequency = 660f, EndFrequency = 990f, Volume = 0.4f, Release = 0.15f });

    public static readonly AudioClip Fail = AudioClip.Generated("Fail", 0.6f,
        new ToneDescription { Waveform = Waveform.Square, Frequency = 230f, EndFrequency = 110f, Volume = 0.3f, Release = 0.12f });

    public static readonly AudioClip Whoosh = AudioClip.Generated("Whoosh", 0.5f,
        new ToneDescription { Waveform = Waveform.Noise, Frequency = 400f, Volume = 0.2f, Attack = 0.1f, Release = 0.25f });

    public static readonly AudioClip GetIn = AudioClip.Generated("GetIn", 0.3f,
        new ToneDescription { Waveform = Waveform.Triangle, Frequency = 440f, EndFrequency = 660f, Volume = 0.35f, Release = 0.08f });

    public static readonly AudioClip GetOut = AudioClip.Generated("GetOut", 0.3f,
        new ToneDescription { Waveform = Waveform.Triangle, Frequency = 660f, EndFrequency = 440f, Volume = 0.35f, Release = 0.08f });

    /// <summary>The controller's clips: click, door open, door close, engine, success, fail, get in (6), get out (7), whoosh.</summary>
    public static AudioClip[] Clips => [Click, DoorOpen, DoorClose, EngineHum, Success, Fail, GetIn, GetOut, Whoosh];

    public const int SuccessClip = 4;
    public const int GetInClip = 6;
    public const int GetOutClip = 7;
}
