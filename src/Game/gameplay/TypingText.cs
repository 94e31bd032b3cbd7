using Engine;
using Engine.Audio;
using Engine.Scheduling;
using Engine.UI;

namespace Game.Gameplay;

/// <summary>
/// The objective dialog bar: it types a message into its text letter by letter, a click per
/// letter, and shows its OK button once the whole message stands there. Level scripts reach the
/// dialog created last through <see cref="ins"/>.
///
/// Hooks: created - becomes <see cref="ins"/>, finds the audio source on its object and hides the OK button.
/// </summary>
public sealed class TypingText : Component
{
    /// <summary>The dialog created last.</summary>
    public static TypingText? ins;

    /// <summary>Seconds to wait after each letter; the default types one letter per frame.</summary>
    public float TimePause = 0.0001f;

    /// <summary>The letters typed so far.</summary>
    [NotCopied] public string Complete_Text = "";

    /// <summary>The message being typed, in 16-bit characters.</summary>
    [NotCopied] public char[] CharText = [];

    /// <summary>The click played for each letter.</summary>
    public AudioClip? _AudioClip;

    /// <summary>The audio source on the dialog's own object (found when created).</summary>
    [NotCopied] public AudioSource? _AudioSource;

    public SceneObject DlgBar = null!;
    public SceneObject okButton = null!;
    public UiText DlgBar_Text = null!;

    /// <summary>The whole message, compared with the text when the typing ends.</summary>
    [NotCopied] public string textMessage = "";

    /// <summary>Whether each letter plays the click.</summary>
    public bool isOK = true;

    private TimedRoutine? _typing;

    protected override void OnCreated()
    {
        ins = this;
        _AudioSource = GetComponent<AudioSource>();
        if (_AudioSource == null && isOK) Log.Warning($"TypingText on '{Owner.Name}': no audio source, so the letters are typed without a click.");
        okButton.SetActive(false);
    }

    /// <summary>Shows the bar and types <paramref name="messege"/> into it from its first letter (no message types an empty one).</summary>
    public void ShowDlgBar(string? messege)
    {
        StopRoutine(_typing);
        _typing = null;
        DlgBar.SetActive(true);
        textMessage = messege ?? "";
        CharText = textMessage.ToCharArray();
        Complete_Text = "";
        DlgBar_Text.Text = "";
        DlgBar_Text.Enabled = true;
        _typing = StartRoutine(typeText(), nameof(typeText));
    }

    public void OkOn() => okButton.SetActive(true);

    public void HideObjectivePanel() => DlgBar.SetActive(false);

    /// <summary>One letter per pass with a pause after each, and one more pause before the OK button.</summary>
    private IEnumerator<Wait> typeText()
    {
        int n = CharText.Length;
        for (int i = 0; i <= n; i++)
        {
            if (i < n)
            {
                Complete_Text += CharText[i];
                DlgBar_Text.Text = Complete_Text;
                if (isOK && _AudioSource != null && _AudioClip != null) _AudioSource.PlayOneShot(_AudioClip);
            }
            yield return Wait.Seconds(TimePause);
        }
        if (DlgBar_Text.Text == textMessage) okButton.SetActive(true);
    }
}
