using Engine.Audio;
using Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Desktop;

/// <summary>Something drawn over the world and the UI each frame, in order of <see cref="DesktopHost.Overlays"/> (debug text, tools).</summary>
public interface IScreenOverlay
{
    /// <summary>Draws in window pixels (y down from the top left) with raylib's 2D calls.</summary>
    void Draw(DesktopHost host, int width, int height);
}

/// <summary>
/// Runs an <see cref="EngineRuntime"/> in a raylib window. Each frame: pause state and frame
/// rate are brought up to date, the engine runs its frame (reading input from the window) and
/// its drawing pass, looping sounds are kept going, then the off-screen views, the world, the
/// minimap, the UI canvases, the immediate labels and the overlays are drawn, and a requested
/// screenshot is saved. Sound plays on the device when there is one, silently otherwise.
/// Closing the window (or the game quitting) flushes the settings store and frees everything.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private readonly DesktopOptions _options;
    private readonly RaylibInput _input = new();
    private WorldRenderer? _renderer;
    private UiRenderer? _ui;
    private RaylibAudioBackend? _audio;
    private ScenePreparation? _preparation;
    private string? _screenshotPath;
    private bool _hadFocus;
    private int _fps = -1;

    public DesktopHost(EngineRuntime runtime, DesktopOptions? options = null)
    {
        Runtime = runtime;
        _options = options ?? new DesktopOptions();
    }

    public EngineRuntime Runtime { get; }
    public bool IsOpen { get; private set; }
    public bool AudioReady { get; private set; }
    public int FrameCount { get; private set; }
    public FontSet? Fonts { get; private set; }

    /// <summary>Drawn after the UI and the labels, first to last.</summary>
    public List<IScreenOverlay> Overlays { get; } = new();

    /// <summary>Whether the last requested screenshot was saved.</summary>
    public bool? LastScreenshotSaved { get; private set; }

    /// <summary>Objects, draw calls and triangles of the last main view.</summary>
    public int LastDrawnObjects => _renderer?.LastDrawnObjects ?? 0;
    public int LastDrawCalls => _renderer?.LastDrawCalls ?? 0;
    public int LastDrawnTriangles => _renderer?.LastDrawnTriangles ?? 0;

    /// <summary>Opens the window, the sound device (when wanted) and the world shader. Throws <see cref="NoDisplayException"/> without a display.</summary>
    public void Open()
    {
        if (IsOpen) return;
        if (!DisplayCheck.TryReachDisplay(out string noDisplay)) throw new NoDisplayException(noDisplay);

        SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = (ConfigFlags)0;
        if (_options.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (_options.Antialiasing) flags |= ConfigFlags.Msaa4xHint;
        if (_options.VSync) flags |= ConfigFlags.VSyncHint;
        SetConfigFlags(flags);
        InitWindow(Math.Max(64, _options.Width), Math.Max(64, _options.Height), _options.Title);
        DisplayCheck.ReleaseCheckedDisplay();
        if (!IsWindowReady()) throw new InvalidOperationException("The window could not be opened (is OpenGL 3.3 available?).");
        IsOpen = true;
        FitToMonitor();
        SetExitKey(KeyboardKey.Null);
        SetWindowMinSize(320, 240);

        OpenAudio();
        var fonts = Fonts = FontSet.Load(_options.FontPath, Runtime.Log);
        _renderer = new WorldRenderer(Runtime.Log, _options.ContentRoot);
        _ui = new UiRenderer(Runtime.Log, fonts, _options.ContentRoot);
        Runtime.ScenePreparer = _preparation = new ScenePreparation(_renderer, _ui);
        if (_options.SteppedElsewhere)
        {
            SetTargetFPS(0);
        }
        else
        {
            Runtime.InputSource = _input;
            UpdateFrameRate();
        }
    }

    /// <summary>On a monitor smaller than the window, shrinks it to the largest size of its shape that fits, centred.</summary>
    private void FitToMonitor()
    {
        int monitor = GetCurrentMonitor();
        int mw = GetMonitorWidth(monitor), mh = GetMonitorHeight(monitor);
        var (w, h) = WindowSize.Fit(Math.Max(64, _options.Width), Math.Max(64, _options.Height), mw, mh);
        if (w == GetScreenWidth() && h == GetScreenHeight()) return;
        SetWindowSize(w, h);
        SetWindowPosition(Math.Max(0, (mw - w) / 2), Math.Max(0, (mh - h) / 2));
    }

    /// <summary>Saves the next frame drawn (world and overlays) to this file.</summary>
    public void RequestScreenshot(string path) => _screenshotPath = path;

    /// <summary>True while the window is open and neither the player nor the game has asked to quit.</summary>
    public bool ShouldKeepRunning => IsOpen && !WindowShouldClose() && !Runtime.App.QuitRequested;

    /// <summary>Runs and draws one frame. Returns <see cref="ShouldKeepRunning"/> afterwards.</summary>
    public bool Frame()
    {
        if (!IsOpen) throw new InvalidOperationException("Open the window first.");
        UpdatePause();
        UpdateFrameRate();

        float dt = Math.Clamp(GetFrameTime(), 0f, _options.MaxFrameSeconds);
        Runtime.RunFrame(dt);
        Runtime.RunDrawingPass();
        _audio?.Update();
        Draw();
        FrameCount++;
        return ShouldKeepRunning;
    }

    /// <summary>
    /// Draws the runtime as it stands, without running a frame: for a runtime that another host
    /// steps (see <see cref="DesktopOptions.SteppedElsewhere"/>). Returns <see cref="ShouldKeepRunning"/>.
    /// </summary>
    public bool Present()
    {
        if (!IsOpen) throw new InvalidOperationException("Open the window first.");
        _audio?.Update();
        Draw();
        FrameCount++;
        return ShouldKeepRunning;
    }

    /// <summary>
    /// Draws only the world of the last frame once more, from what that frame collected: no engine
    /// frame, no culling, no minimap, no UI. The benchmark's floor for a scene. False when the
    /// last frame drew no main view.
    /// </summary>
    public bool RedrawWorldOnly()
    {
        if (!IsOpen) throw new InvalidOperationException("Open the window first.");
        BeginDrawing();
        bool drawn = _renderer!.RedrawLastMainView(RenderWorld.Of(Runtime));
        EndDrawing();
        return drawn;
    }

    /// <summary>
    /// Runs frames until the window closes, the game quits, or <paramref name="maxFrames"/> (if above 0)
    /// have run. With <paramref name="screenshotPath"/>, the last frame is saved there: the last of
    /// <paramref name="maxFrames"/>, or, when the run ends otherwise, the frame showing at its end.
    /// </summary>
    public int Run(int maxFrames = 0, string? screenshotPath = null)
    {
        Open();
        int frames = 0;
        while (ShouldKeepRunning)
        {
            frames++;
            if (screenshotPath != null && maxFrames > 0 && frames == maxFrames) RequestScreenshot(screenshotPath);
            if (!Frame()) break;
            if (maxFrames > 0 && frames >= maxFrames) break;
        }
        if (screenshotPath != null && LastScreenshotSaved == null && IsOpen)
        {
            // Closed or quit before the last frame: draw what shows once more and keep that.
            RequestScreenshot(screenshotPath);
            Draw();
        }
        return frames;
    }

    private void Draw()
    {
        var world = RenderWorld.Of(Runtime);
        var renderer = _renderer!;
        renderer.DrawOffscreen(world);

        BeginDrawing();
        int w = GetScreenWidth(), h = GetScreenHeight();
        renderer.DrawMain(world, w, h);
        renderer.DrawMinimapOnScreen(world, w, h);
        _ui!.Draw(Runtime);
        for (int i = 0; i < Overlays.Count; i++)
        {
            try { Overlays[i].Draw(this, w, h); }
            catch (Exception e) { Runtime.Log.Error($"Drawing {Overlays[i].GetType().Name} failed.", e); }
        }
        if (_screenshotPath != null)
        {
            LastScreenshotSaved = Screenshot.SaveFrame(_screenshotPath, Runtime.Log);
            _screenshotPath = null;
        }
        EndDrawing();
    }

    private void UpdatePause()
    {
        bool focused = IsWindowFocused();
        if (focused) _hadFocus = true;
        // A window that never had focus (a virtual display with no window manager) is not "paused".
        Runtime.SetApplicationPaused(IsWindowMinimized() || (_hadFocus && !focused));
    }

    private void UpdateFrameRate()
    {
        int asked = Runtime.App.TargetFrameRate;
        int fps = asked > 0 ? asked : Math.Max(0, _options.DefaultFrameRate);
        if (fps == _fps) return;
        _fps = fps;
        SetTargetFPS(fps);
    }

    private void OpenAudio()
    {
        if (!_options.WantsAudio())
        {
            Runtime.Log.Info("Sound is switched off; playing silently.");
            return;
        }
        if (!SoundDeviceLikely())
        {
            Runtime.Log.Info("No sound device on this machine; playing silently.");
            return;
        }
        InitAudioDevice();
        AudioReady = IsAudioDeviceReady();
        if (!AudioReady)
        {
            Runtime.Log.Info("The sound device could not be opened; playing silently.");
            return;
        }
        _audio = new RaylibAudioBackend(Runtime.Log);
        AudioSystem.Of(Runtime).Backend = _audio;
    }

    /// <summary>
    /// On Linux without sound hardware, a sound server or an ALSA set-up, opening the device only
    /// fills the console with driver complaints before failing; skip it there.
    /// </summary>
    private static bool SoundDeviceLikely()
    {
        if (!OperatingSystem.IsLinux() || Directory.Exists("/dev/snd")) return true;
        foreach (var v in new[] { "PULSE_SERVER", "ALSA_CONFIG_PATH", "PIPEWIRE_REMOTE" })
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable(v))) return true;
        string? runtimeDir = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (runtimeDir != null && (File.Exists(Path.Combine(runtimeDir, "pulse", "native")) || File.Exists(Path.Combine(runtimeDir, "pipewire-0")))) return true;
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return File.Exists(Path.Combine(home, ".asoundrc")) || File.Exists("/etc/asound.conf");
    }

    /// <summary>Flushes the settings store and closes everything; safe to call twice.</summary>
    public void Close()
    {
        if (!IsOpen) return;
        IsOpen = false;
        try { Runtime.Settings.Flush(); }
        catch (Exception e) { Runtime.Log.Error("Saving the settings failed.", e); }
        if (ReferenceEquals(Runtime.InputSource, _input)) Runtime.InputSource = null;
        if (ReferenceEquals(Runtime.ScenePreparer, _preparation)) Runtime.ScenePreparer = null;
        _preparation = null;
        _ui?.Dispose();
        _ui = null;
        _renderer?.Dispose();
        _renderer = null;
        if (_audio != null)
        {
            if (ReferenceEquals(AudioSystem.Of(Runtime).Backend, _audio)) AudioSystem.Of(Runtime).Backend = new SilentAudioBackend();
            _audio.Dispose();
            _audio = null;
        }
        Fonts?.Dispose();
        Fonts = null;
        if (AudioReady) CloseAudioDevice();
        AudioReady = false;
        CloseWindow();
    }

    public void Dispose() => Close();
}
