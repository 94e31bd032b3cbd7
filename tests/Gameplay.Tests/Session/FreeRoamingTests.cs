/*
 * Plays two seconds of walking with the forward key held, then one second with it released. It
 * checks that the character moves the way the camera faces, that its animation goes from Walk back
 * to Idle, and that the walking camera stays close and remains the main one.
 */
using System.Numerics;
using Engine.Input;
using Engine.Rendering;

namespace Gameplay.Tests.Session;

/// <summary>After the intro the player walks the city: the character moves, its walk plays and the camera follows.</summary>
public sealed class FreeRoamingTests
{
    [Fact]
    public void Holding_forward_walks_the_character_away_from_the_camera_with_its_walk_cycle()
    {
        using var game = new GameplayHost();
        game.PastIntro();
        var character = game.Control.PlayerAnim;
        var start = character.Owner.Position;
        var camera = game.Control.playercamera;
        // The height is dropped so that a camera looking down still gives a direction along the
        // ground. It is read before the key is held, so later camera movement does not alter it.
        var ahead = new Vector3(camera.Forward.X, 0f, camera.Forward.Z);

        game.Host.Input.Hold(Key.W);
        game.Host.StepSeconds(2);

        var moved = character.Owner.Position - start;
        // The dot product with a unit vector is the distance covered in that direction alone, so
        // sideways movement does not count towards the 5.
        Assert.True(Vector3.Dot(moved, Vector3.Normalize(ahead)) > 5f, $"moved {moved}");
        Assert.True(MathF.Abs(moved.Y) < 0.3f, $"moved {moved}");
        Assert.Equal("Walk", character.CurrentStateName());
        Assert.True(Vector3.Distance(camera.Position, character.Owner.Position) < 9f);
        Assert.Same(camera, RenderWorld.Of(game.Runtime).MainCamera?.Owner);

        game.Host.Input.Release(Key.W);
        game.Host.StepSeconds(1);
        Assert.Equal("Idle", character.CurrentStateName());
    }
}
