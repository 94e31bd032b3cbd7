namespace Engine.Desktop;

/// <summary>How the desktop window is opened and run.</summary>
public sealed class DesktopOptions
{
    /// <summary>Set to 1 (or "true") to keep the game silent without opening the sound device.</summary>
    public const string NoAudioVariable = "CITYMISSIONS_NO_AUDIO";

    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public string Title { get; set; } = "City Missions";
    public bool Resizable { get; set; } = true;

    /// <summary>4x multisampling: smoother edges, about 40% slower on a software renderer.</summary>
    public bool Antialiasing { get; set; }

    public bool VSync { get; set; }

    /// <summary>Open the sound device (it stays silent when there is none either way).</summary>
    public bool Audio { get; set; } = true;

    /// <summary>Frames per second when the game asks for none (its target frame rate is 0 or less); 0 runs unthrottled.</summary>
    public int DefaultFrameRate { get; set; } = 60;

    /// <summary>The longest frame handed to the engine, so that a stall (a minimised or dragged window) does not dump seconds of game time into one frame.</summary>
    public float MaxFrameSeconds { get; set; } = 0.25f;

    /// <summary>The folder that relative texture and sprite paths are read from ("Content" next to the program).</summary>
    public string ContentRoot { get; set; } = Engine.Audio.AudioClip.DefaultContentRoot;

    /// <summary>A TrueType font for text; null looks for DejaVu Sans and falls back to raylib's built-in font.</summary>
    public string? FontPath { get; set; }

    /// <summary>
    /// The window only shows a runtime that something else steps (a bot with scripted input and
    /// a fixed frame): opening it leaves the runtime's input source alone, and
    /// <see cref="DesktopHost.Present"/> draws without throttling to a frame rate.
    /// </summary>
    public bool SteppedElsewhere { get; set; }

    /// <summary>Whether sound should be tried, from <see cref="Audio"/> and the environment switch.</summary>
    public bool WantsAudio(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        string? v = environment(NoAudioVariable);
        bool off = v != null && (v == "1" || v.Equals("true", StringComparison.OrdinalIgnoreCase) || v.Equals("yes", StringComparison.OrdinalIgnoreCase));
        return Audio && !off;
    }
}
