using Engine.Desktop;
using Engine.Input;
using Game.Gameplay;
using TestKit;

namespace Entering.Tests;

/// <summary>Runs only when <see cref="Folder"/> names a folder and a display is there (under xvfb-run, say).</summary>
public sealed class PicturesFactAttribute : FactAttribute
{
    public const string Folder = "CITYMISSIONS_PICTURES";

    public PicturesFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Folder)))
            Skip = $"Set {Folder} to a folder (and run under a display) to take the pictures of getting in and driving.";
        else if (!DisplayCheck.HasDisplay())
            Skip = "No display for the pictures.";
    }
}

/// <summary>
/// Pictures of the player getting into the businessman's car and driving it, taken in a real window
/// while the test plays: at the handle with the ad-gated button, the door swinging open and the
/// climb in (with the fade made see-through, as it would hide them), and the drive under the
/// chase camera with the driving screen and the minimap.
/// </summary>
public sealed class PicturesTests
{
    [PicturesFact]
    public void Pictures_of_getting_in_and_driving()
    {
        string folder = Environment.GetEnvironmentVariable(PicturesFactAttribute.Folder)!;
        Directory.CreateDirectory(folder);
        var game = EnteringGame.Start();
        var c = game.Control;
        using var window = new DesktopHost(game.Runtime, new DesktopOptions { Audio = false, Resizable = false });
        window.Open();
        game.Runtime.InputSource = game.Host.Input;   // the test plays; the window only draws
        void Picture(string name)
        {
            window.RequestScreenshot(Path.Combine(folder, name));
            window.Frame();
            Assert.True(window.LastScreenshotSaved, $"{name} was not saved");
        }

        game.StandOutside(0, metres: 3f);
        game.WalkIntoHandle(0);
        Picture("entering-1-handle.png");

        game.UnlockWithRewardedAd();
        var fade = c.FadeIn.GetComponent<ScreenFade>()!;
        fade.Opacity = 0.15f;
        game.PressGetIn();
        game.Host.StepUntilTrue(() => game.Machine.playerCarStatus == PlayerCarStatus.OpenDoor
            && c.PlayerAnim.GetNormalizedTime() > 0.85f, "the door to swing open", 3);
        Picture("entering-2-door.png");
        game.Host.StepUntilTrue(() => game.Machine.playerCarStatus == PlayerCarStatus.inCar
            && c.PlayerAnim.GetNormalizedTime() > 0.55f, "the climb in", 3);
        Picture("entering-3-climb.png");

        game.StepUntilSwitched(game.Time);
        game.Host.Input.Hold(Key.Up);
        game.Host.StepSeconds(2.2);
        Picture("entering-4-driving.png");
        game.Host.Input.Release(Key.Up);
    }
}
