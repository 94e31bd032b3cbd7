/*
 * Drives three flying scenes with the test autopilots and saves screenshots of them from a desktop
 * window. Open builds the game, attaches a window to the same runtime and hands back a delegate
 * that takes one picture by file name. Time advances through game.Host, while the window draws a
 * frame only when a picture is taken. The fact attribute decides beforehand whether these tests
 * run, which is why Open can read the folder variable without checking it.
 */
using Content.Flight;
using Content.Levels;
using Engine.Desktop;
using Game.Platform.Vehicles;
using TestKit;

namespace Flight.Tests;

/// <summary>Runs only when <see cref="Folder"/> names a folder and a display is there (under xvfb-run, say).</summary>
public sealed class FlightPicturesFactAttribute : FactAttribute
{
    /// <summary>
    /// This is the name of an environment variable; the path is that variable's value.
    /// </summary>
    public const string Folder = "CITYMISSIONS_PICTURES";

    /// <summary>
    /// Setting Skip makes xUnit report the test as skipped. The variable is tested first, so the
    /// display is probed only when pictures were asked for.
    /// </summary>
    public FlightPicturesFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Folder)))
            Skip = $"Set {Folder} to a folder (and run under a display) to take the pictures of flying.";
        else if (!DisplayCheck.HasDisplay())
            Skip = "No display for the pictures.";
    }
}

/// <summary>
/// Pictures of flying, taken in a real window while the tests' autopilot plays: the helicopter
/// ride over the city at night nearing an air checkpoint and at its offer, the flying car in the
/// air over the tower, and the craft plane climbing out over the harbour towards its hoop.
/// </summary>
public sealed class PicturesTests
{
    /// <summary>
    /// The request has to precede Frame, because it is the drawing of that frame that fulfils it;
    /// the flag is then checked so that a failed save fails the test.
    /// </summary>
    private static Action<string> Camera(FlightGame game, DesktopHost window, string folder) => name =>
    {
        window.RequestScreenshot(Path.Combine(folder, name));
        window.Frame();
        Assert.True(window.LastScreenshotSaved, $"{name} was not saved");
    };

    /// <summary>
    /// The caller owns the returned window and disposes of it with a using declaration.
    /// </summary>
    private static (FlightGame Game, DesktopHost Window, Action<string> Picture) Open()
    {
        string folder = Environment.GetEnvironmentVariable(FlightPicturesFactAttribute.Folder)!;
        Directory.CreateDirectory(folder);
        var game = FlightGame.Start();
        var window = new DesktopHost(game.Runtime, new DesktopOptions { Audio = false, Resizable = false });
        window.Open();
        game.Runtime.InputSource = game.Host.Input;   // the test plays; the window only draws
        return (game, window, Camera(game, window, folder));
    }

    [FlightPicturesFact]
    public void Pictures_of_the_helicopter_ride()
    {
        var (game, window, picture) = Open();
        using var _ = window;
        var c = game.Control;
        game.Host.PressButton(c.GetFlyButton);
        game.CloseAnyAd();
        var flyer = c.Flyer!;
        game.Host.StepUntilTrue(() => flyer.Enabled, "the take-off", 3);
        game.Host.StepSeconds(6);
        var check = FreeFlightCourse.Checkpoints[0] with { Y = 72f };
        var pilot = new FlightAutopilot(game.Host);
        // Distance is measured over X and Z only, so the flying height does not delay the picture.
        // The first leg stops within 45 units, before the offer opens; the second continues to the
        // offer itself.
        pilot.FlyHelicopterTowards(() => flyer.Owner, check, () => System.Numerics.Vector2.Distance(new(flyer.Owner.Position.X, flyer.Owner.Position.Z), new(check.X, check.Z)) < 45f, "near the checkpoint");
        picture("flight-1-ride-night.png");
        pilot.FlyHelicopterTowards(() => flyer.Owner, check, () => c.OfferOpen, "the checkpoint");
        game.Host.Step(10);
        picture("flight-2-ride-offer.png");
    }

    [FlightPicturesFact]
    public void Pictures_of_the_flying_car()
    {
        var (game, window, picture) = Open();
        using var _ = window;
        var c = game.Control;
        game.GetInto(1);
        c.TypingDlgBar2.SetActive(false);
        var car = VehicleRegistry.Of(game.Runtime).ActivePlayerVehicle!;
        var driver = new FlightAutopilot(game.Host);
        new Autopilot(game.Host, () => car.Owner).DriveTo(new Waypoint(new System.Numerics.Vector3(45f, 0f, 224f), 6f, 3f));
        new Autopilot(game.Host, () => car.Owner).DriveTo(new Waypoint(new System.Numerics.Vector3(100f, 0f, 224f), 6f, 3f));
        // The last leg ends when the helicopter controls become active, not at a distance from the
        // pad, so the flight below starts with the car already switched over.
        new Autopilot(game.Host, () => car.Owner).DriveUntil(() => c.Helicontrol.ActiveSelf, HelicarLevel1Template.TakeOff, 6f, "the take-off pad");
        game.Host.StepSeconds(5);
        driver.FlyHelicopterTowards(() => car.Owner, HelicarLevel1Template.TowerFoot,
            () => System.Numerics.Vector2.Distance(new(car.Owner.Position.X, car.Owner.Position.Z), new(HelicarLevel1Template.TowerFoot.X, HelicarLevel1Template.TowerFoot.Z)) < 35f, "near the tower");
        picture("flight-3-flying-car.png");
    }

    [FlightPicturesFact]
    public void Pictures_of_a_plane_level()
    {
        var (game, window, picture) = Open();
        using var _ = window;
        var c = game.Control;
        game.GetInto(8);
        picture("flight-4-plane-runway.png");
        // Hidden only after the runway picture, which therefore still shows the dialogue bar.
        c.TypingDlgBar2.SetActive(false);
        var pilot = new FlightAutopilot(game.Host, FlightGame.AircraftKeys);
        // The aircraft steers for the hoop's centre but is stopped as soon as X passes 300, to
        // catch it on the way.
        pilot.FlyAircraftTo(() => c.ActivePlayer!, CraftLevelTemplate.TargetCentre, 19f, () => c.ActivePlayer!.Position.X > 300f, "out over the harbour");
        picture("flight-5-plane-harbour.png");
    }
}
