using System.Globalization;
using Engine;
using Engine.UI;

namespace Game.Frontend;

/// <summary>
/// The frame-time overlay: a smoothed frame time and frame rate in the top-left corner, drawn in
/// the immediate-mode pass. It also sets the frame-rate target to 300 on every frame, over the 60
/// the ads manager sets at start; the target stays 300 after the overlay is gone.
///
/// The frame time it smooths is the real duration of each frame, so the figure stays true while
/// the game is paused (time scale 0) instead of sinking towards an infinite frame rate.
///
/// Hooks: every frame - smoothing and the target; drawing pass - the label.
/// </summary>
public sealed class fpsDisplay : Component
{
    public const int TargetFrameRate = 300;
    public const float Smoothing = 0.1f;

    /// <summary>The smoothed frame time, in seconds.</summary>
    public float deltaTime;

    private readonly LabelStyle _style = new() { Alignment = TextAlignment.UpperLeft, Color = UiColor.White };
    private string _text = "";

    protected override void EveryFrame()
    {
        deltaTime += (Clock.UnscaledDeltaTime - deltaTime) * Smoothing;
        Runtime.App.TargetFrameRate = TargetFrameRate;
    }

    protected override void OnDrawingPass()
    {
        var screen = Runtime.Input.ScreenSize;
        int w = (int)screen.X;
        int h = (int)screen.Y;
        _style.FontSize = 2 * h / 20;
        ImmediateLabels.Of(Runtime).Label(new ScreenRect(0, 0, w, 2 * h / 100), CurrentText(), _style);
    }

    /// <summary>
    /// The label's text: the frame time in milliseconds with one decimal and the frame rate as a
    /// whole number, in the invariant culture ("16.7 ms (60 fps)"). Before any frame time is known
    /// the rate reads 0 rather than infinity.
    /// </summary>
    public static string Format(float smoothedFrameTime)
    {
        Span<char> text = stackalloc char[MaxTextLength];
        return new string(text[..Write(smoothedFrameTime, text)]);
    }

    private const int MaxTextLength = 96;

    /// <summary>Writes the label's text into <paramref name="text"/> and returns its length.</summary>
    private static int Write(float smoothedFrameTime, Span<char> text)
    {
        float ms = smoothedFrameTime * 1000f;
        float fps = smoothedFrameTime > 0f ? 1f / smoothedFrameTime : 0f;
        var invariant = CultureInfo.InvariantCulture;
        int n = 0;
        if (!ms.TryFormat(text, out int written, "0.0", invariant)) return 0;
        n += written;
        " ms (".AsSpan().CopyTo(text[n..]);
        n += 5;
        if (!fps.TryFormat(text[n..], out written, "0.", invariant)) return 0;
        n += written;
        " fps)".AsSpan().CopyTo(text[n..]);
        return n + 5;
    }

    // The text is written into a buffer on the stack each drawing pass and becomes a new string
    // only when it differs from the one shown, so a steady frame rate allocates nothing.
    private string CurrentText()
    {
        Span<char> text = stackalloc char[MaxTextLength];
        var now = text[..Write(deltaTime, text)];
        if (_text.Length == 0 || !now.SequenceEqual(_text)) _text = new string(now);
        return _text;
    }
}
