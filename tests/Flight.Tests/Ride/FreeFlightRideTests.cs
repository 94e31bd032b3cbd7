/*
 * Runs the free-flight ride through the real game, from the fly button to the player walking
 * again, and checks early endings, refused starts and the vehicle offers on the way. A ride begins
 * with PressFly or PlayerFyling, takes off after a delay, meets air checkpoints that each offer a
 * parked vehicle, and ends by landing or by the Land button. GameControl holds the shared state:
 * the helicopter copy, the course objects and runtimenum, the index of the vehicle on offer. The
 * "Fly" setting is put to 1 before a ride that should land, since its return to 0 is how the tests
 * recognise a landing.
 */
using System.Numerics;
using Content.Flight;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Game.Gameplay;
using TestKit;

namespace Flight.Tests.Ride;

/// <summary>The free-flight ride in the real game: from the fly button over the city at night to the helipad and back on foot.</summary>
public sealed class FreeFlightRideTests
{
    private static SceneObject FlyButton(GameControl c) => c.GetFlyButton;

    /// <summary>
    /// Fog is the sign of night here: the ride switches it on after take-off and it must be off
    /// again once the ride is over.
    /// </summary>
    private static bool Night(FlightGame game) => RenderSettings.Of(game.Runtime).FogEnabled;

    /// <summary>Presses the fly button (closing the interstitial that comes up when online); returns the game time of the click.</summary>
    private static double PressFly(FlightGame game)
    {
        Assert.True(game.Host.CanPress(FlyButton(game.Control)));
        game.Host.PressOn(FlyButton(game.Control));
        game.Host.ReleasePointer();
        // Taken after the release and before the next frame, so that the take-off delay is
        // measured from the click and not from the closing of an ad.
        double clicked = game.Host.Clock.Time;
        game.Host.Input.Lift();
        game.Host.Step();
        game.CloseAnyAd();
        return clicked;
    }

    /// <summary>
    /// Keeps the checkpoint's X and Z but replaces its height, so the pilot is sent to each one at
    /// Y 72.
    /// </summary>
    private static Vector3 Checkpoint(int i) => FreeFlightCourse.Checkpoints[i] with { Y = 72f };

    [Fact]
    public void A_ride_flies_past_a_declined_offer_claims_the_next_lands_by_itself_and_ends_on_foot()
    {
        var game = FlightGame.Start();
        var c = game.Control;
        var character = game.Character;
        // Noted before the press, because the ride moves the character away and puts the
        // helicopter where it stood.
        var walkingAt = character.Position;
        game.Runtime.Settings.SetInt("Fly", 1);
        // As an earlier landing leaves it: the ride itself must arm the hand-back again.
        HelicopterController.Once = false;

        double pressed = PressFly(game);
        Assert.True(c.RideRunning);
        var copy = c.InstantiatedObject2!;
        Assert.True(Vector3.Distance(walkingAt, copy.Position) < 0.5f, $"the helicopter stands at {copy.Position}");
        Assert.False(character.ActiveSelf);
        Assert.False(c.playercamera.ActiveSelf || c.playercanvas.ActiveSelf);
        Assert.True(c.FylingControl.ActiveSelf);
        // The hidden character is parked at the flight start. Each offer then moves it to that
        // checkpoint's put-down point, which decides where the player walks from afterwards.
        Assert.Equal(c.VehiclesPositon[GameControl.FlightStartPoint].Position, character.Position);
        var flyer = c.Flyer!;
        Assert.False(flyer.Enabled);
        Assert.True(HelicopterController.Once);

        // 2 s after the press it climbs and the course appears; a second later it is night and the parked vehicles are gone.
        game.Host.StepUntilTrue(() => flyer.Enabled, "the take-off", 3);
        // The tolerance of 0.05 s on both sides allows for time advancing in whole frames.
        Assert.InRange(game.Host.Clock.Time - pressed, GameControl.TakeOffDelay - 0.05, GameControl.TakeOffDelay + 0.05);
        Assert.True(flyer.Forward);
        Assert.True(c.InstantiateChecks.Exists() && c.InstantiateCircle.Exists());
        game.Host.StepUntilTrue(() => Night(game), "the night", 2);
        Assert.All(game.Parked, p => Assert.False(p.ActiveSelf));

        // The first checkpoint's offer is declined.
        var pilot = new FlightAutopilot(game.Host);
        pilot.FlyHelicopterTowards(() => flyer.Owner, Checkpoint(0), () => c.OfferOpen, "the first air checkpoint");
        var check0 = c.InstantiateChecks!.GetChild(0);
        // runtimenum changes with each offer, so the vehicle has to be fetched while its own offer
        // is open.
        var first = game.Parked[c.runtimenum];
        // Index 9 is the jet, which is never offered.
        Assert.InRange(c.runtimenum, 0, 8);
        Assert.True(flyer.GetComponent<RigidBody>()!.IsKinematic);
        Assert.True(c.ShowMsg.ActiveInHierarchy);
        // A checkpoint's child 0 is the put-down point for the player and child 1 the place of the
        // offered vehicle. Swapping them in the scene would break both checks.
        Assert.Equal(check0.GetChild(0).Position, character.Position);
        Assert.Equal(check0.GetChild(1).Position, first.Position);
        Assert.NotNull(first.GetComponent<RigidBody>());
        game.Host.PressButton(c.ShowMsg.FindChild("FlyOnButton")!);
        Assert.False(c.ShowMsg.ActiveInHierarchy);
        // The helicopter is held still as a kinematic body while the offer is open, and declining
        // must release it or the ride could not go on.
        Assert.False(flyer.GetComponent<RigidBody>()!.IsKinematic);
        Assert.True(flyer.Forward);
        Assert.False(flyer.land);

        // The second is claimed: the course goes and the helicopter flies itself to the helipad.
        pilot.FlyHelicopterTowards(() => flyer.Owner, Checkpoint(1), () => c.OfferOpen, "the second air checkpoint");
        // Copied before the claim, because claiming removes the course and this point with it. The
        // character's final position is compared with it.
        var putDown = c.InstantiateChecks!.GetChild(1).GetChild(0).Position;
        var claimed = game.Parked[c.runtimenum];
        game.Host.PressButton(c.ShowMsg.FindChild("ClaimButton")!);
        Assert.True(flyer.fyling);
        // The course is looked at after one more frame, not directly after the click.
        game.Host.Step();
        Assert.False(c.InstantiateChecks.Exists() || c.InstantiateCircle.Exists());

        var pad = c.VehiclesPositon[HelicopterController.AutoFlightTargetPoint];
        // Landing sets "Fly" from 1 to 0. Without the 1 stored at the start of the test this wait
        // would end at once and prove nothing.
        game.Host.StepUntilTrue(() => game.Runtime.Settings.GetInt("Fly") == 0, "the landing on the helipad", 20);
        Assert.True(Vector3.Distance(pad.Position, flyer.Owner.Position) < 2.5f, $"landed at {flyer.Owner.Position}, the pad is at {pad.Position}");
        Assert.False(HelicopterController.Once);
        Assert.True(FlyButton(c).ActiveSelf);
        Assert.False(Night(game));
        Assert.All(game.Parked, p => Assert.True(p.ActiveSelf));

        // 2 s later the helicopter has gone and the player walks from the last put-down point.
        double landed = game.Host.Clock.Time;
        game.Host.StepUntilTrue(() => !c.RideRunning, "the helicopter to go", 3);
        // The delay runs from the landing, not from the claim, so the clock is read again once
        // "Fly" is 0.
        Assert.InRange(game.Host.Clock.Time - landed, GameControl.LandingDelay - 0.05, GameControl.LandingDelay + 0.1);
        Assert.True(character.ActiveSelf && c.playercamera.ActiveSelf && c.playercanvas.ActiveSelf && c.animator.Enabled);
        Assert.False(c.FylingControl.ActiveSelf);
        Assert.Equal(putDown, character.Position);
        Assert.NotNull(claimed.GetComponent<RigidBody>());
        // Being visible is not enough: holding Up for a second must move the character more than
        // one unit, which shows that control has really come back.
        var from = character.Position;
        game.Host.Input.Hold(Engine.Input.Key.Up);
        game.Host.StepSeconds(1);
        game.Host.Input.Release(Engine.Input.Key.Up);
        Assert.True(Vector3.Distance(from, character.Position) > 1f, "the character walks again");
    }

    [Fact]
    public void Flying_into_the_airfield_helipads_column_brings_the_helicopter_down_and_ends_the_ride()
    {
        var game = FlightGame.Start(online: false);
        var c = game.Control;
        game.Runtime.Settings.SetInt("Fly", 1);
        PressFly(game);
        var flyer = c.Flyer!;
        game.Host.StepUntilTrue(() => flyer.Enabled, "the take-off", 3);
        // Gives the helicopter three more seconds after take-off before the pilot heads for the
        // pad.
        game.Host.StepSeconds(3);

        // Nothing is claimed here. Forward is true after take-off, so its change to false shows
        // that entering the column alone has ended the forward flight and begun the landing.
        new FlightAutopilot(game.Host).FlyHelicopterTowards(() => flyer.Owner, FlightScene.AirfieldPad, () => !flyer.Forward, "the airfield helipad's column");
        Assert.True(flyer.land);
        Assert.False(Night(game));
        game.Host.StepUntilTrue(() => game.Runtime.Settings.GetInt("Fly") == 0, "the landing", 30);
        Assert.True(flyer.Owner.Position.Y < 3f, $"landed at {flyer.Owner.Position}");
        game.Host.StepUntilTrue(() => !c.RideRunning, "the end of the ride", 3);
        Assert.True(game.Character.ActiveSelf && c.playercanvas.ActiveSelf);
    }

    /// <summary>
    /// The three waits fall in different stages of the start: 1 s is before the take-off at 2 s,
    /// 2.5 s is after it but before night at about 3 s, and 5 s is after both.
    /// </summary>
    [Theory]
    [InlineData(1.0)]
    [InlineData(2.5)]
    [InlineData(5.0)]
    public void Ending_the_ride_at_once_leaves_day_the_parked_vehicles_and_no_course_whenever_it_is_pressed(double after)
    {
        var game = FlightGame.Start(online: false);
        var c = game.Control;
        game.Runtime.Settings.SetInt("Fly", 1);
        PressFly(game);
        // Kept in a local so that the check at the end asks about this very helicopter, whatever
        // the field holds by then.
        var copy = c.InstantiatedObject2;
        // Hidden by hand so that the last check can tell whether ending the ride shows it again.
        FlyButton(c).SetActive(false);
        game.Host.StepSeconds(after);

        game.Host.PressButton(c.FylingControl.FindChild("Land")!);
        // Long enough for steps that were still pending when Land was pressed. With a wait of 1 s
        // the check comes about 5 s after the start, past the take-off at 2 s and nightfall at 3
        // s, so a step left running would show up.
        game.Host.StepSeconds(GameControl.LandingDelay + 2);

        Assert.False(c.RideRunning);
        Assert.False(Night(game));
        Assert.All(game.Parked, p => Assert.True(p.ActiveSelf));
        Assert.False(c.InstantiateChecks.Exists() || c.InstantiateCircle.Exists());
        Assert.False(copy.Exists());
        Assert.True(game.Character.ActiveSelf && c.playercanvas.ActiveSelf);
        // Ending the ride this way neither clears the fly key nor brings the fly button back.
        Assert.Equal(1, game.Runtime.Settings.GetInt("Fly"));
        Assert.False(FlyButton(c).ActiveSelf);
        // Before any checkpoint the character waited at the flight start (beside the parked jet, which may nudge it).
        if (after < GameControl.TakeOffDelay)
            Assert.True(Vector3.Distance(c.VehiclesPositon[GameControl.FlightStartPoint].Position, game.Character.Position) < 3f, $"the character is at {game.Character.Position}");
    }

    [Fact]
    public void No_ride_starts_while_the_screen_fades_or_while_one_is_under_way()
    {
        var game = FlightGame.Start(online: false);
        var c = game.Control;
        c.FadeIn.SetActive(true);
        // Called directly, so the refusal has to come from the method itself and not from a button
        // that cannot be reached during the fade.
        c.PlayerFyling();
        Assert.False(c.RideRunning);
        Assert.True(game.Character.ActiveSelf);

        c.FadeIn.SetActive(false);
        c.PlayerFyling();
        var copy = c.InstantiatedObject2;
        // A second call during a ride must neither replace the copy nor add another one.
        c.PlayerFyling();
        Assert.Same(copy, c.InstantiatedObject2);
        // Only the template's helicopter and the one copy's.
        Assert.Single(game.Runtime.FindAll<HelicopterController>(includeInactive: true), h => h.Owner.Root != c.FlyingPlayer);
    }

    [Fact]
    public void Offers_draw_every_vehicle_but_the_jet_and_each_gets_one_body()
    {
        var game = FlightGame.Start(online: false);
        var c = game.Control;
        // A bare point stands in for the checkpoint's offer place, so vehicles can be drawn
        // without flying anywhere.
        var point = new SceneObject("OfferPoint") { Position = new Vector3(30f, 0.2f, 30f) };
        game.Runtime.AddToScene(point);
        var drawn = new HashSet<int>();
        // The draw is random, so it is repeated until a missing vehicle is no longer a matter of
        // luck: with nine equally likely vehicles each would come up about 44 times.
        for (int i = 0; i < 400; i++)
        {
            c.FetchVehicleNum(point);
            drawn.Add(c.runtimenum);
        }
        game.Host.Step();
        // Range(0, 9) is 0 to 8, which leaves out the jet at 9. The set is sorted first because a
        // HashSet promises no order.
        Assert.Equal(Enumerable.Range(0, 9), drawn.Order());
        // Each vehicle is drawn many times over, so this shows that a repeated draw does not pile
        // up bodies.
        foreach (int i in drawn) Assert.Single(game.Parked[i].GetComponents<RigidBody>());
        Assert.Null(game.Parked[9].GetComponent<RigidBody>());
    }

    [Fact]
    public void Offer_buttons_pressed_with_no_offer_open_change_nothing()
    {
        var game = FlightGame.Start(online: false);
        var c = game.Control;
        // Only errors logged after this point count, so the number is compared with this starting
        // value and not with zero.
        int errors = game.Host.Log.CountAtLeast(Engine.Diagnostics.LogLevel.Error);
        c.LandCheckTrue();
        c.Not_Claimed();
        c.Missionok();
        PressFly(game);
        // Waits past the take-off, so the second round of calls meets a ride in flight with no
        // offer open, while the first met no ride at all.
        game.Host.StepSeconds(3);
        c.LandCheckTrue();
        c.Not_Claimed();
        Assert.False(c.Flyer!.fyling);
        Assert.True(c.Flyer.Forward);
        Assert.Equal(errors, game.Host.Log.CountAtLeast(Engine.Diagnostics.LogLevel.Error));
    }

    /// <summary>
    /// Vehicles 0 to 8 each appear at one checkpoint in turn, and vehicle 4 is tried at all three.
    /// </summary>
    [Theory]
    // the vehicle offered (any but the jet) and the air checkpoint it waits at
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 0)]
    [InlineData(4, 1)]
    [InlineData(5, 2)]
    [InlineData(6, 0)]
    [InlineData(7, 1)]
    [InlineData(8, 2)]
    [InlineData(4, 0)]
    [InlineData(4, 2)]
    public void A_claimed_offer_waits_clear_of_the_street_furniture_and_the_walk_after_the_ride_starts_outside_it(int offered, int checkpoint)
    {
        var game = FlightGame.Start();
        var c = game.Control;
        game.Runtime.Settings.SetInt("Fly", 1);
        PressFly(game);
        var flyer = c.Flyer!;
        game.Host.StepUntilTrue(() => flyer.Enabled, "the take-off", 3);
        var pilot = new FlightAutopilot(game.Host);
        pilot.FlyHelicopterTowards(() => flyer.Owner, Checkpoint(checkpoint), () => c.OfferOpen, $"air checkpoint {checkpoint}");

        // The draw is random: draws of other vehicles go back to their parking points until this one comes up.
        var offerPoint = c.InstantiateChecks!.GetChild(checkpoint).GetChild(1);
        // Each pass undoes the current offer before drawing again. The vehicle must go back and
        // lose its body first, because FetchVehicleNum overwrites runtimenum, and a vehicle left
        // at the offer point would stand in the way of the next.
        for (int draw = 0; c.runtimenum != offered; draw++)
        {
            // Turns an endless loop into a failure that names the vehicle, should the draw never
            // produce it.
            Assert.True(draw < 500, $"vehicle {offered} was never drawn");
            var other = game.Parked[c.runtimenum];
            Placement.PlaceAt(other, c.VehiclesPositon[c.runtimenum]);
            game.Runtime.Destroy(other.GetComponent<RigidBody>());
            c.FetchVehicleNum(offerPoint);
        }
        var vehicle = game.Parked[offered];
        game.Host.PressButton(c.ShowMsg.FindChild("ClaimButton")!);
        game.Host.StepUntilTrue(() => !c.RideRunning, "the landing and the end of the ride", 40);

        Assert.True(vehicle.ActiveInHierarchy);
        // Comparing the joined paths with an empty text, instead of only counting them, makes a
        // failure print which scenery is in the way.
        Assert.Equal("", string.Join(", ", FurnitureIn(game, vehicle)));
        game.Host.WatchTheWalkingCamera($"after the ride that offered vehicle {offered} at checkpoint {checkpoint}", 3);
    }

    /// <summary>The lamp posts, trees, buildings and other standing scenery whose box meets a drawn part of the vehicle, by name.</summary>
    private static IEnumerable<string> FurnitureIn(FlightGame game, SceneObject vehicle)
    {
        // The vehicle's boxes are worked out once and kept in a list, because they are compared
        // with each piece of scenery. Renderers without a mesh are dropped first, as WorldBox
        // needs the mesh bounds.
        var parts = vehicle.GetComponentsInChildren<MeshRenderer>().Where(r => r.Mesh != null).Select(WorldBox).ToList();
        foreach (var r in game.Runtime.Find("Environment").GetComponentsInChildren<MeshRenderer>())
        {
            if (r.Mesh == null) continue;
            var (min, max) = WorldBox(r);
            if (max.Y < 0.3f) continue;   // the ground, roads, lawns and paint
            // Boxes meet only if they overlap on all three axes. The comparisons are strict, so a
            // part ending at X 2 beside a wall starting at X 2 does not count. A box can be larger
            // than its shape, so a near miss may be reported too.
            if (parts.Any(p => p.Min.X < max.X && p.Max.X > min.X && p.Min.Y < max.Y && p.Max.Y > min.Y && p.Min.Z < max.Z && p.Max.Z > min.Z))
                yield return SceneQuery.PathOf(r.Owner);
        }
    }

    /// <summary>
    /// Moves all eight corners of the mesh box into the world and takes their extremes. Moving just
    /// the two bounds would give a wrong box for a turned vehicle, where other corners can lie
    /// furthest out.
    /// </summary>
    private static (Vector3 Min, Vector3 Max) WorldBox(MeshRenderer r)
    {
        // Starts inside out, so that the first corner replaces both values.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var a = r.Mesh!.BoundsMin;
        var b = r.Mesh.BoundsMax;
        for (int k = 0; k < 8; k++)
        {
            // The three low bits of k choose the lower or upper bound for X, Y and Z. For example
            // k = 5, binary 101, gives b.X, a.Y, b.Z.
            var p = Vector3.Transform(new Vector3((k & 1) == 0 ? a.X : b.X, (k & 2) == 0 ? a.Y : b.Y, (k & 4) == 0 ? a.Z : b.Z), r.WorldMatrix);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }
}
