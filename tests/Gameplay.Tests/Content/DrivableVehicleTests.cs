using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Mathematics;
using Game.Gameplay;
using Game.Platform.Vehicles;

namespace Gameplay.Tests.Content;

/// <summary>The drivable cars in the real city: each settles on its wheels where it was saved and drives off under power.</summary>
public sealed class DrivableVehicleTests
{
    public static TheoryData<int> Cars => new() { 0, 1, 2, 3, 5, 6, 7 };

    [Theory]
    [MemberData(nameof(Cars))]
    public void A_car_copy_stands_on_its_wheels_and_drives_forward_with_the_engine_on(int index)
    {
        using var game = new GameplayHost();
        game.PastIntro();
        game.Control.VehiclesOnOff(false);   // its parked twin makes room, as when the player gets in
        var car = game.Runtime.Copy(game.Control.Temp[index]);
        var controller = car.GetComponent<VehicleController>()!;

        game.Host.StepSeconds(1.5);
        var rest = car.Position;
        Assert.True(MathF.Abs(rest.Y - game.Control.VehiclesPositon[index].Position.Y) < 0.25f, $"resting at {rest}");
        Assert.True(Vector3.Dot(car.Up, Rotations.Up) > 0.98f, $"{car.Name} is not upright");
        Assert.True(controller.Wheels.All(w => w.IsGrounded), $"{car.Name} has a wheel off the ground");

        controller.StartEngine();
        controller.SetCanControl(true);
        game.Host.Input.Hold(Key.W);
        game.Host.StepSeconds(2);

        float forward = Vector3.Dot(car.Position - rest, car.Forward);
        Assert.True(forward > 3f, $"{car.Name} went {forward} m forward");
    }
}
