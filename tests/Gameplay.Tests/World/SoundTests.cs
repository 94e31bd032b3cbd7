/*
 * Plays clips through the controller and checks them against the plays recorded by the silent
 * audio output. That record also holds sounds made during boot and intro, so each test clears it
 * just before the call it measures.
 */
using Engine.Audio;
using Content.Gameplay;

namespace Gameplay.Tests.World;

/// <summary>The controller's sounds: one-shots on its own audio source.</summary>
public sealed class SoundTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(GameplayAudio.GetInClip)]
    [InlineData(GameplayAudio.GetOutClip)]
    public void A_clip_plays_once_over_whatever_already_plays(int entry)
    {
        using var game = new GameplayHost();
        game.PastIntro();
        var c = game.Control;
        var silent = AudioSystem.Of(game.Runtime).Silent!;
        silent.Clear();

        c.PlayClips(entry);
        c.PlayClips(entry);

        var plays = silent.Played.Where(p => p.Clip == c.AudioClips[entry]).ToArray();
        Assert.Equal(2, plays.Length);
        Assert.All(plays, p => Assert.True(p.OneShot));
        // Both one-shots are counted on the same source at once, so the second call did not cut
        // off the first.
        Assert.Equal(2, c.Owner.GetComponent<AudioSource>()!.OneShotCount);
    }

    [Fact]
    public void The_click_is_the_first_button_sound()
    {
        using var game = new GameplayHost();
        game.PastIntro();
        var silent = AudioSystem.Of(game.Runtime).Silent!;
        silent.Clear();

        game.Control.ClickSound();

        Assert.Equal([game.Control.ButtonClick[0]], silent.Played.Select(p => p.Clip));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(99)]
    public void A_clip_number_out_of_range_plays_nothing_and_says_so(int entry)
    {
        using var game = new GameplayHost();
        game.PastIntro();
        var silent = AudioSystem.Of(game.Runtime).Silent!;
        silent.Clear();

        // The two numbers fall on either side of the valid indexes. The call must return without
        // throwing, record no play and name the number in the log.
        game.Control.PlayClips(entry);

        Assert.Empty(silent.Played);
        Assert.True(game.Host.Log.Contains($"there is no clip {entry}"));
    }
}
