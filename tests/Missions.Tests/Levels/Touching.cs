using System.Numerics;
using Engine;
using Engine.Physics;

namespace Missions.Tests.Levels;

/// <summary>
/// Putting the player's vehicle straight into a level's triggers, for the tests of the rules
/// behind them (the play-through tests drive there instead). The vehicle is set down on the
/// trigger and physics runs a few steps; then it is taken to a spot clear of everything.
/// </summary>
internal static class Touching
{
    /// <summary>A spot on open ground west of the city, between the jeep course and the mega stunt track.</summary>
    public static readonly Vector3 Clear = new(-55f, 0f, -20f);

    /// <summary>Sets the vehicle down in the middle of <paramref name="trigger"/>'s box and runs physics for a few frames.</summary>
    public static void Touch(this MissionHost game, SceneObject trigger, int frames = 4)
    {
        var car = game.Vehicle ?? throw new InvalidOperationException("There is no vehicle to put there.");
        var box = trigger.GetComponent<BoxCollider>();
        var centre = box == null ? trigger.Position : trigger.TransformPoint(box.Center);
        car.Position = centre with { Y = trigger.Position.Y };
        game.Host.Step(frames);
    }

    /// <summary>Takes the vehicle off every trigger, standing still.</summary>
    public static void TakeAway(this MissionHost game, int frames = 4)
    {
        var car = game.Vehicle ?? throw new InvalidOperationException("There is no vehicle to take away.");
        car.Position = Clear;
        var body = car.GetComponent<RigidBody>();
        if (body is { IsKinematic: false })
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        game.Host.Step(frames);
    }

    /// <summary>How many times the controller has taken the player back to free roaming.</summary>
    public static int BacksToRoaming(this MissionHost game) => game.Log.Lines.Count(l => l.Message.StartsWith("Value of previous at complete_", StringComparison.Ordinal));
}
