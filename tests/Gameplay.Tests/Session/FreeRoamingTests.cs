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

    [Theory]
    // key, seconds held: how far (metres) it must get along the view and across it, and the most the view may turn (degrees)
    [InlineData(Key.Up, 0.1, 0.3, 0.6, -0.1, 0.1, 1.0)]      // a short tap takes a real step
    [InlineData(Key.Up, 1.0, 4.0, 4.6, -0.1, 0.1, 1.0)]      // a walk stops within half a metre of letting go
    [InlineData(Key.Right, 0.25, -0.1, 0.1, 0.6, 1.3, 2.0)]  // a quarter second to the right: a sidestep, and the view holds still
    [InlineData(Key.Left, 0.25, -0.1, 0.1, -1.3, -0.6, 2.0)]
    [InlineData(Key.Down, 0.25, -1.3, -0.6, -0.1, 0.1, 2.0)] // back towards the camera, which backs off without turning round
    public void A_key_held_a_moment_moves_the_character_a_predictable_way_and_the_view_stays_put(
        Key key, double seconds, float aheadMin, float aheadMax, float rightMin, float rightMax, float viewTurn)
    {
        using var game = new GameplayHost();
        game.PastIntro();
        var character = game.Control.PlayerAnim.Owner;
        var camera = game.Control.playercamera;
        var forward = Vector3.Normalize(new Vector3(camera.Forward.X, 0f, camera.Forward.Z));
        var side = new Vector3(forward.Z, 0f, -forward.X);
        var start = character.Position;

        game.Host.Input.Hold(key);
        double until = game.Host.Clock.Time + seconds - 1e-6;
        while (game.Host.Clock.Time < until) game.Host.Step();
        game.Host.Input.Release(key);
        game.Host.StepSeconds(1);

        var moved = character.Position - start;
        float along = Vector3.Dot(moved, forward), across = Vector3.Dot(moved, side);
        string said = $"{key} for {seconds} s: {along:0.00} m along the view, {across:0.00} m across it";
        Assert.True(along >= aheadMin && along <= aheadMax && across >= rightMin && across <= rightMax, said);
        var now = Vector3.Normalize(new Vector3(camera.Forward.X, 0f, camera.Forward.Z));
        float turned = MathF.Acos(Math.Clamp(Vector3.Dot(now, forward), -1f, 1f)) * 180f / MathF.PI;
        Assert.True(turned <= viewTurn, $"{said}; the view turned {turned:0.0} degrees");
    }
}
