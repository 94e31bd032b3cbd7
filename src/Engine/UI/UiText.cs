namespace Engine.UI;

/// <summary>
/// A text in its object's rectangle. With <see cref="UseMarkup"/> on (the default) the text may
/// carry <c>&lt;size=N&gt;...&lt;/size&gt;</c> markup; <see cref="Runs"/> gives the runs with their sizes.
/// Texts are not pointer targets unless <see cref="UiGraphic.RaycastTarget"/> is switched on, so a
/// button's label does not stand in the way.
/// </summary>
public sealed class UiText : UiGraphic
{
    [Copied] private string _text = "";
    private readonly List<TextRun> _runs = new();
    private string? _runsText;
    private int _runsSize;
    private bool _runsRich;

    /// <summary>Font size in canvas units (the default size of runs without markup).</summary>
    public int FontSize = 14;
    public TextAlignment Alignment = TextAlignment.MiddleCenter;
    public bool Bold;
    public bool UseMarkup = true;

    public UiText() => RaycastTarget = false;

    /// <summary>The text as set, markup included; null reads as empty.</summary>
    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    /// <summary>
    /// The text split into runs of one size each, parsed again only when something changed. The
    /// list is this text's own and is refilled in place, so read it at once rather than keep it.
    /// </summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            // Nothing parsed yet reads as a change: the text is never null, the last parsed one starts so.
            if (!ReferenceEquals(_runsText, _text) || _runsSize != FontSize || _runsRich != UseMarkup)
            {
                _runsText = _text;
                _runsSize = FontSize;
                _runsRich = UseMarkup;
                if (UseMarkup) RichText.ParseInto(_text, FontSize, _runs);
                else
                {
                    _runs.Clear();
                    if (_text.Length > 0) _runs.Add(new TextRun(_text, FontSize));
                }
            }
            return _runs;
        }
    }

    /// <summary>The text as shown, without markup.</summary>
    public string PlainText => UseMarkup ? RichText.Strip(_text) : _text;
}
