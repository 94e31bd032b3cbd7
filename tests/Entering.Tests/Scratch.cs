/*
 * Plays the approach to vehicle 0 and its rewarded ad, then prints the ad's title, the state of
 * both buttons, what lies on top at the plain button's centre and the last 40 log lines. It
 * asserts nothing, so it fails only if a step throws.
 */
using TestKit;
namespace Entering.Tests;
public sealed class Scratch
{
    [Fact]
    public void Debug()
    {
        var game = EnteringGame.Start();
        var c = game.Control;
        game.StandOutside(0);
        game.WalkIntoHandle(0);
        game.Host.PressButton(c.getInVehicleAd);
        Console.WriteLine("title " + game.Host.FullScreenAdTitle());
        game.Host.WatchRewardedAdToTheEnd();
        game.Host.Step(10);
        Console.WriteLine($"plain {c.getInVehicle.ActiveInHierarchy} ad {c.getInVehicleAd.ActiveInHierarchy} can {game.Host.CanPress(c.getInVehicle)}");
        var rect = c.getInVehicle.GetComponent<Engine.UI.UiRect>()!.ScreenRect;
        var top = Engine.UI.UiSystem.Of(game.Runtime).Raycast(rect.Center);
        Console.WriteLine($"top {(top == null ? "null" : SceneQuery.PathOf(top.Owner))}");
        foreach (var l in game.Host.Log.Lines.TakeLast(40)) Console.WriteLine(l);
    }
}
