/*
 * Checks that SpawnParashot puts a copy of the parachute template at the registered player vehicle
 * and that SpawnParashotDestroy removes it. The vehicle is found through VehicleRegistry, so one
 * must be registered before the call; otherwise InstantiatedObject3 stays null and the reason is
 * logged.
 */
using System.Numerics;
using Engine;
using Game.Gameplay;
using Game.Platform.Vehicles;

namespace Gameplay.Tests.Missions;

/// <summary>The parachute a stunt level drops at the player's car.</summary>
public sealed class ParachuteTests
{
    [Fact]
    public void The_parachute_drops_at_the_player_vehicle_in_its_own_rotation_and_goes_when_destroyed()
    {
        using var game = new GameplayHost();
        game.PastIntro();
        // The copy stands away from the origin, so a parachute left at a default position could
        // not pass the position check below.
        var car = game.Runtime.Copy(game.Control.Temp[5], new Vector3(-120f, 0.5f, -20f));
        VehicleRegistry.Of(game.Runtime).RegisterPlayerVehicle(car.GetComponent<VehicleController>());
        var template = game.Runtime.Templates.Load(GameControl.ParachuteTemplate)!;

        game.Control.SpawnParashot();

        var chute = game.Control.InstantiatedObject3!;
        Assert.Equal("ParaShotGangster2(Clone)", chute.Name);
        Assert.Equal(car.Position, chute.Position);
        Assert.Equal(template.Rotation, chute.Rotation);

        game.Control.SpawnParashotDestroy();
        // The destruction is checked after a frame, through the local reference taken while the
        // parachute was still there.
        game.Host.Step();
        Assert.True(chute.IsDestroyed);
    }

    [Fact]
    public void With_no_player_vehicle_no_parachute_is_dropped_and_the_log_says_why()
    {
        using var game = new GameplayHost();
        game.PastIntro();

        game.Control.SpawnParashot();

        Assert.Null(game.Control.InstantiatedObject3);
        Assert.Null(game.Runtime.FindObject("ParaShotGangster2(Clone)"));
        Assert.True(game.Host.Log.Contains("no parachute was dropped"));
    }
}
