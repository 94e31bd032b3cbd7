/*
 * Writes diagnostic lines about the car of level 1 to the test output and asserts nothing: first
 * its state while it is driven towards the pick-up, then what stands in front of a fixed point.
 */
using System.Numerics;
using Engine.Mathematics;
using Game.Platform.Vehicles;
using TestKit;
namespace Flight.Tests;
public sealed class Scratch(Xunit.Abstractions.ITestOutputHelper o)
{
    [Fact]
    public void Trace()
    {
        var game = FlightGame.Start();
        var c = game.Control;
        game.GetInto(1);
        var car = VehicleRegistry.Of(game.Runtime).ActivePlayerVehicle!;
        var driver = new FlightAutopilot(game.Host);
        int n = 0;
        try {
        // The callback returns false each time and serves only to sample the car, writing on calls
        // 0, 32, 64 and so on.
        driver.DriveTo(() => car.Owner, Content.Levels.HelicarLevel1Template.PickUp, "x", done: () => {
            if (n++ % 32 == 0) o.WriteLine($"t={game.Host.Clock.Time:0.0} pos={car.Owner.Position} v={car.ForwardSpeed:0.0} ctl={car.CanControl} eng={car.EngineRunning} thr={car.Throttle} kin={car.Body!.IsKinematic} e={Rotations.ToEuler(car.Owner.Rotation)}");
            return false; }, maxSeconds: 10);
        } catch (System.Exception) {}
        var w = Engine.Physics.PhysicsWorld.Of(game.Runtime);
        // Four rays run along +X from the same spot at rising heights, up to 40 units, to show how
        // tall an obstacle is. The car's own body is ignored.
        foreach (float y in new[] { 0.3f, 0.6f, 1f, 1.5f })
            if (w.Raycast(new Vector3(30f, y, 200.5f), Vector3.UnitX, out var hit, 40f, ignore: car.Body))
                o.WriteLine($"t= y={y} hit {TestKit.SceneQuery.PathOf(hit.Object)} at {hit.Point} layer {hit.Object.Layer}");
    }
}
