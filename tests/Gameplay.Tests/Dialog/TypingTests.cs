/*
 * Checks the typed dialog frame by frame in the real gameplay scene. LevelDialog makes the second
 * bar the current dialog, Watch starts a message and samples the text and OK button after each
 * frame, and LetterFrames turns the samples into the frames at which letters appeared. Frame 0 is
 * the state right after ShowDlgBar, before any step. With the scene's own pause a letter comes
 * each frame, which the frame counts in the later tests rely on.
 */
using Engine.Audio;
using Game.Gameplay;

namespace Gameplay.Tests.Dialog;

/// <summary>The objective dialog: letter by letter, a click each, then the OK button.</summary>
public sealed class TypingTests
{
    /// <summary>The level's dialog (the second bar), shown the way a level script shows it.</summary>
    private static TypingText LevelDialog(GameplayHost game)
    {
        // The intro has its own dialog, so it must be over before the second bar is shown and
        // takes over TypingText.ins.
        game.PastIntro();
        game.Control.TypingDlgBar2.SetActive(true);
        var dialog = TypingText.ins!;
        Assert.Same(game.Control.TypingDlgBar2, dialog.Owner);
        // ShowDlgBar leaves the button as it is, so without this a button already showing would be
        // recorded as OK at frame 0.
        dialog.okButton.SetActive(false);
        return dialog;
    }

    /// <summary>Types a message and notes, frame by frame from the call (frame 0), the text and when OK came.</summary>
    private static (List<string> Texts, int OkFrame) Watch(GameplayHost game, TypingText dialog, string? message, int frames)
    {
        var texts = new List<string>();
        int ok = -1;
        dialog.ShowDlgBar(message);
        for (int f = 0; f <= frames; f++)
        {
            if (f > 0) game.Host.Step();
            texts.Add(dialog.DlgBar_Text.Text);
            // Keeps the first frame with the button showing; -1 means it didn't come within the
            // frames watched.
            if (ok < 0 && dialog.okButton.ActiveSelf) ok = f;
        }
        return (texts, ok);
    }

    /// <summary>The frames at which the text grew.</summary>
    private static int[] LetterFrames(List<string> texts) =>
        Enumerable.Range(0, texts.Count).Where(f => texts[f].Length > (f == 0 ? 0 : texts[f - 1].Length)).ToArray();

    /// <summary>
    /// A pause lasts until the first frame at or past its end: 0.3 s at 0.125 s a frame is 2.4, so
    /// 3 frames, counted afresh from each letter. A pause follows each letter and one more precedes
    /// OK, so OK comes after letters + 1 pauses: (3 + 1) × 3 = 12, and (0 + 1) × 1 = 1 for the
    /// empty message.
    /// </summary>
    [Theory]
    [InlineData("abc", 0.0001f, 1f / 64f, new[] { 0, 1, 2 }, 4)]
    [InlineData("abc", 0.3f, 0.125f, new[] { 0, 3, 6 }, 12)]
    [InlineData("", 0.0001f, 1f / 64f, new int[0], 1)]
    [InlineData("a\U0001F600", 0.0001f, 1f / 64f, new[] { 0, 1, 2 }, 4)]   // the face takes two letters' turns
    public void Letters_come_one_pause_apart_and_the_OK_button_one_pause_after_the_last(string message, float pause, float frame, int[] letters, int okFrame)
    {
        using var game = new GameplayHost();
        var dialog = LevelDialog(game);
        dialog.TimePause = pause;
        game.Host.FrameSeconds = frame;

        // Watches three frames beyond OK, so a letter typed too late would show up.
        var (texts, ok) = Watch(game, dialog, message, okFrame + 3);

        Assert.Equal(letters, LetterFrames(texts));
        Assert.Equal(okFrame, ok);
        Assert.Equal(message, texts[^1]);
        Assert.True(dialog.DlgBar.ActiveSelf);
    }

    [Fact]
    public void A_missing_message_types_as_an_empty_one()
    {
        using var game = new GameplayHost();
        var dialog = LevelDialog(game);

        var (texts, ok) = Watch(game, dialog, null, 3);

        Assert.All(texts, t => Assert.Equal("", t));
        // The same frame as for the empty message in the theory above: no letters, one pause.
        Assert.Equal(1, ok);
    }

    [Theory]
    [InlineData(true, 5)]
    [InlineData(false, 0)]
    public void Each_letter_plays_the_click_unless_clicks_are_off(bool clicks, int expected)
    {
        using var game = new GameplayHost();
        var dialog = LevelDialog(game);
        dialog.isOK = clicks;
        dialog._AudioClip = AudioClip.Beep("TestTick");   // told apart from the intro dialog's clicks
        var played = AudioSystem.Of(game.Runtime).Silent!;
        // Dropping what was recorded so far leaves just the sounds of this message.
        played.Clear();

        // Eight frames are enough: the five letters fall on frames 0 to 4 and OK on frame 6.
        Watch(game, dialog, "hello", 8);

        Assert.Equal(expected, played.Played.Count(p => p.Clip == dialog._AudioClip));
    }

    [Fact]
    public void A_new_message_stops_the_one_being_typed_and_starts_from_its_first_letter()
    {
        using var game = new GameplayHost();
        var dialog = LevelDialog(game);
        dialog.ShowDlgBar("hello");
        game.Host.Step(2);
        // One letter from the call itself and one from each of the two steps.
        Assert.Equal("hel", dialog.DlgBar_Text.Text);

        var (texts, ok) = Watch(game, dialog, "ab", 8);

        Assert.Equal(["a", "ab", "ab", "ab"], texts.Take(4));
        // Two letters and the closing pause make 3, counted from the new call; nothing of the old
        // message delays it.
        Assert.Equal(3, ok);
        Assert.Equal("ab", dialog.Complete_Text);
    }

    [Fact]
    public void The_OK_button_left_shown_by_a_message_stays_shown_while_the_next_one_types()
    {
        using var game = new GameplayHost();
        var dialog = LevelDialog(game);
        // OK comes at frame 4 for three letters, so five frames leave it showing.
        Watch(game, dialog, "one", 5);
        Assert.True(dialog.okButton.ActiveSelf);

        dialog.ShowDlgBar("two");

        Assert.True(dialog.okButton.ActiveSelf);
        Assert.Equal("t", dialog.DlgBar_Text.Text);
    }

    [Fact]
    public void Text_changed_by_something_else_while_typing_keeps_the_OK_button_hidden()
    {
        using var game = new GameplayHost();
        var dialog = LevelDialog(game);
        dialog.ShowDlgBar("abcdef");
        // Five steps type all six letters, while OK is due only at frame 7, so the text is
        // replaced in between.
        game.Host.Step(5);

        dialog.DlgBar_Text.Text = "something else";
        // Reaches frame 8, past the point where OK would have come had the text still matched the
        // message.
        game.Host.Step(3);

        Assert.False(dialog.okButton.ActiveSelf);
    }

    [Fact]
    public void Typing_halts_while_the_game_is_paused_and_goes_on_from_where_it_stopped()
    {
        using var game = new GameplayHost();
        var dialog = LevelDialog(game);
        dialog.ShowDlgBar("pause me");
        game.Host.Step(2);
        game.Control.Pause(1);

        game.Host.Step(20);
        Assert.Equal("pau", dialog.DlgBar_Text.Text);

        game.Control.Resume();
        // A single frame after resuming brings exactly one letter: the paused frames aren't caught
        // up.
        game.Host.Step(1);
        Assert.Equal("paus", dialog.DlgBar_Text.Text);
    }

    [Fact]
    public void The_OK_button_hides_the_dialog()
    {
        using var game = new GameplayHost();
        var dialog = LevelDialog(game);
        Watch(game, dialog, "go", 4);

        TestKit.UiPointer.Tap(game.Host, dialog.okButton);

        Assert.False(dialog.DlgBar.ActiveSelf);
    }

    [Fact]
    public void The_dialog_created_last_is_the_one_level_scripts_reach()
    {
        using var game = new GameplayHost();
        game.PastIntro();
        var intro = game.Control.TypingDlgBar.GetComponent<TypingText>();
        Assert.Same(intro, TypingText.ins);

        game.Control.TypingDlgBar2.SetActive(true);

        // No step in between: activating the bar is enough to make it current.
        Assert.Same(game.Control.TypingDlgBar2.GetComponent<TypingText>(), TypingText.ins);
        Assert.False(game.Control.TypingDlgBar2.GetComponent<TypingText>()!.okButton.ActiveSelf);
    }
}
