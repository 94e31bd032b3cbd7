using System.Numerics;
using Engine.Input;
using Engine.Rendering;
using TestKit;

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
        var ahead = new Vector3(camera.Forward.X, 0f, camera.Forward.Z);

        game.Host.Input.Hold(Key.W);
        game.Host.StepSeconds(2);

        var moved = character.Owner.Position - start;
        Assert.True(Vector3.Dot(moved, Vector3.Normalize(ahead)) > 5f, $"moved {moved}");
        Assert.True(MathF.Abs(moved.Y) < 0.3f, $"moved {moved}");
        Assert.Equal("Walk", character.CurrentStateName());
        Assert.True(Vector3.Distance(camera.Position, character.Owner.Position) < 9f);
        Assert.Same(camera, RenderWorld.Of(game.Runtime).MainCamera?.Owner);

        game.Host.Input.Release(Key.W);
        game.Host.StepSeconds(1);
        Assert.Equal("Idle", character.CurrentStateName());
    }

    [Theory]
    // drag from the knob's centre, window pixels (y down): how far along the camera's forward and right it must walk in 1.5 s
    [InlineData(0f, -200f, 4f, 0f)]      // pushed up: away from the camera
    [InlineData(0f, 200f, -4f, 0f)]      // pulled down: towards it
    [InlineData(200f, 0f, 0f, 2f)]       // to the right
    [InlineData(-200f, 0f, 0f, -2f)]     // to the left
    public void Dragging_the_joystick_knob_walks_the_character_the_way_it_was_dragged(float dx, float dy, float ahead, float right)
    {
        using var game = new GameplayHost();
        game.PastIntro();
        var character = game.Control.PlayerAnim.Owner;
        var camera = game.Control.playercamera;
        var forward = Vector3.Normalize(new Vector3(camera.Forward.X, 0f, camera.Forward.Z));
        var side = new Vector3(forward.Z, 0f, -forward.X);
        var knob = game.Runtime.Named("Knob");
        var centre = UiPointer.CentreOf(knob);
        var start = character.Position;

        game.Host.Input.PointerDown(centre);
        game.Host.Step();
        for (int i = 1; i <= 4; i++)
        {
            game.Host.Input.PointerMove(centre + new Vector2(dx, dy) * i / 4f);
            game.Host.Step();
        }
        Assert.True(Vector2.Distance(UiPointer.CentreOf(knob), centre) > 20f, "the knob stayed where it was");
        // Held for a while: the character walks, and (walking sideways) turns to face where it goes.
        double until = game.Host.Clock.Time + 1.5;
        while (game.Host.Clock.Time < until) game.Host.Step();
        var moved = character.Position - start;
        game.Host.Input.PointerUp();
        game.Host.StepSeconds(0.5);

        float along = Vector3.Dot(moved, forward), across = Vector3.Dot(moved, side);
        if (ahead != 0f) Assert.True(along * MathF.Sign(ahead) > MathF.Abs(ahead), $"moved {along:0.00} m ahead and {across:0.00} m to the right");
        if (right != 0f) Assert.True(across * MathF.Sign(right) > MathF.Abs(right), $"moved {along:0.00} m ahead and {across:0.00} m to the right");
        Assert.Equal(centre, UiPointer.CentreOf(knob));
        var rest = character.Position;
        game.Host.StepSeconds(0.5);
        Assert.True(Vector3.Distance(rest, character.Position) < 0.05f, "the character walks on after the knob was let go");
    }
}
