using System.Runtime.CompilerServices;

namespace Engine.UI;

/// <summary>How an immediate-mode label looks. A style object may be kept and reused; labels take a snapshot of it.</summary>
public sealed class LabelStyle
{
    /// <summary>Font size in window pixels.</summary>
    public int FontSize = 14;
    public UiColor Color = UiColor.White;
    public TextAlignment Alignment = TextAlignment.UpperLeft;
    public bool Bold;

    /// <summary>
    /// Whether text outside the rectangle is cut off. Off by default: a label larger than its
    /// rectangle (a big font in a thin strip) still shows whole, anchored by its alignment.
    /// </summary>
    public bool Clip;
}

/// <summary>One label of this frame's drawing pass, in window pixels.</summary>
public readonly record struct ImmediateLabel(ScreenRect Rect, string Text, int FontSize, UiColor Color, TextAlignment Alignment, bool Bold, bool Clip);

/// <summary>
/// Labels that components draw from their drawing-pass hook, every frame anew: the list is emptied
/// when the drawing pass starts, filled by the hooks, then read by the backend (drawn over the UI)
/// and by tests. Text may carry the same size markup as UI texts.
/// </summary>
public sealed class ImmediateLabels
{
    private static readonly ConditionalWeakTable<EngineRuntime, ImmediateLabels> All = new();
    private static readonly LabelStyle DefaultStyle = new();
    private readonly List<ImmediateLabel> _labels = new();

    private ImmediateLabels(EngineRuntime runtime) => runtime.DrawingPassStarting += _labels.Clear;

    public static ImmediateLabels Of(EngineRuntime runtime) => All.GetValue(runtime, static r => new ImmediateLabels(r));

    public IReadOnlyList<ImmediateLabel> Labels => _labels;

    public void Label(ScreenRect rect, string? text, LabelStyle? style = null)
    {
        var s = style ?? DefaultStyle;
        _labels.Add(new ImmediateLabel(rect, text ?? "", s.FontSize, s.Color, s.Alignment, s.Bold, s.Clip));
    }
}
