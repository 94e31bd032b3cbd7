using System.Numerics;
using Content.City;
using Engine;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Game.Gameplay;
using Game.Platform.Camera;
using Game.Platform.Minimap;
using Game.Platform.Traffic;
using Game.Platform.Vehicles;

namespace Content.TestScenes;

/// <summary>
/// "DriveTest": a car to drive through a few blocks of city streets with traffic, the chase
/// camera, the minimap (with one highlighted goal) and the damage bar. Off the south edge of the
/// city a ramp and a few parked vehicles wait on the grass.
///
/// Keys: arrows or WASD drive, space is the handbrake; R rights an overturned car, F repairs it,
/// C swaps the chase and top views, M shows or hides the minimap. The on-screen pedals do the same
/// as the keys.
/// </summary>
public static class DriveTestScene
{
    public const string Name = "DriveTest";

    /// <summary>The city the scene is built on.</summary>
    public static readonly CityOptions City = new() { BlocksX = 3, BlocksZ = 3 };

    public static BuildList AddTo(BuildList list) => list.Add(Name, Build);

    public static void Build(SceneBuilder b)
    {
        var rt = b.Runtime;
        var plan = new CityPlan(City);
        Light(b);
        b.Add(CityBuilder.Build(plan, rt.Random));

        // The car, on the northbound lane of the second street.
        var start = plan.Crossing(1, 0) + new Vector3(City.RoadWidth * 0.25f, 0.6f, 20f);
        var car = b.Add(VehicleTemplates.Build(VehicleKind.Car));
        car.Name = "PlayerCar";
        car.Position = start;
        var driven = car.GetComponent<VehicleController>()!;
        driven.StartEngine();
        driven.SetCanControl(true);
        VehicleRegistry.Of(rt).RegisterPlayerVehicle(driven);

        // Off the city's south edge: a ramp and some parked vehicles to bump into.
        var south = plan.Crossing(1, 0) + new Vector3(0f, 0f, -30f);
        var ramp = b.Create("Ramp");
        ramp.Position = south + new Vector3(0f, 1.2f, -10f);
        ramp.Rotation = Rotations.FromEuler(12f, 0f, 0f); // rising to the south
        Shapes.SolidBox(ramp, "Slope", Vector3.Zero, new Vector3(8f, 0.5f, 14f), Shapes.Paint("Ramp", 150, 120, 90), CityLayers.Ground);
        ParkedVehicle(b, VehicleKind.Bus, south + new Vector3(-22f, 0.6f, -6f), 90f);
        ParkedVehicle(b, VehicleKind.Jeep, south + new Vector3(18f, 0.6f, -4f), 20f);
        ParkedVehicle(b, VehicleKind.Tractor, south + new Vector3(26f, 0.6f, -12f), -30f);

        // The gameplay object: damage bar controller and road traffic.
        var game = b.Create("GameControl");
        game.AddComponent(new CityTraffic
        {
            Lanes = plan.Lanes,
            CarTemplates = VehicleTemplates.TrafficSet(),
            MaxCars = 24,
            SpawnRadius = 130f,
            DespawnRadius = 170f,
            Target = car,
        });
        var camera = b.Create("Car_camera");
        camera.AddComponent(new Engine.Rendering.Camera { FieldOfView = 60f, Near = 0.3f, Far = 700f, CullingMask = ~(1 << MinimapMarker.IconLayer) });
        var chase = new VehicleCamera { Target = driven, Distance = 7f, Height = 2.6f, LookHeight = 1.3f };
        camera.AddComponent(chase);

        var map = b.Create("Map");
        var minimap = new MinimapView { Corner = ScreenCorner.TopRight, ScreenFraction = 0.3f };
        map.AddComponent(minimap);
        var goal = b.Create("Goal");
        goal.Position = plan.Crossing(3, 3);
        var marker = new MinimapMarker { Color = 0xFFC800FF, Size = 14f };
        goal.AddComponent(marker);
        minimap.Highlight(marker);

        game.AddComponent(new GameControl { Health = Hud(b) });
        game.AddComponent(new DriveTestKeys { Car = driven, Camera = chase, Map = map });
    }

    private static void ParkedVehicle(SceneBuilder b, VehicleKind kind, Vector3 at, float yaw)
    {
        var v = b.Add(VehicleTemplates.Build(kind));
        v.Name = "Parked" + kind;
        v.Position = at;
        v.Rotation = Rotations.FromEuler(0f, yaw, 0f);
    }

    private static void Light(SceneBuilder b)
    {
        var settings = RenderSettings.Of(b.Runtime);
        settings.FogEnabled = true;
        settings.FogMode = FogMode.ExponentialSquared;
        settings.FogDensity = 0.004f;
        settings.FogColor = ColorRgba.FromBytes(176, 192, 212);
        settings.SkyColor = ColorRgba.FromBytes(150, 186, 226);
        settings.AmbientColor = new ColorRgba(0.40f, 0.42f, 0.46f);
        var sun = b.Create("Sun");
        sun.LocalRotation = Rotations.FromEuler(50f, -35f, 0f);
        sun.AddComponent(new DirectionalLight { Color = ColorRgba.FromBytes(255, 244, 226), Intensity = 0.9f });
    }

    /// <summary>The on-screen pedals and the damage bar; returns the bar.</summary>
    private static UiImage Hud(SceneBuilder b)
    {
        var canvasObject = b.Create("car_canvas");
        canvasObject.AddComponent(new Canvas { ReferenceResolution = new Vector2(1280f, 720f) });
        var round = Sprite.Generated("Pedal", UiColor.White, SpriteShape.RoundedRectangle);
        Pedal(canvasObject, "Left", "<", new Vector2(0f, 0f), new Vector2(40f, 40f), "Horizontal", -1f, round);
        Pedal(canvasObject, "Right", ">", new Vector2(0f, 0f), new Vector2(170f, 40f), "Horizontal", 1f, round);
        Pedal(canvasObject, "Handbrake", "HB", new Vector2(1f, 0f), new Vector2(-300f, 40f), "Jump", 1f, round);
        Pedal(canvasObject, "Brake", "BRAKE", new Vector2(1f, 0f), new Vector2(-170f, 40f), "Vertical", -1f, round);
        Pedal(canvasObject, "Gas", "GAS", new Vector2(1f, 0f), new Vector2(-40f, 40f), "Vertical", 1f, round);

        var frame = new SceneObject("DamageFrame", canvasObject);
        frame.AddComponent<UiRect>().Place(new Vector2(0f, 1f), new Vector2(260f, 26f), new Vector2(24f, -24f));
        frame.AddComponent(new UiImage { Color = new UiColor(0f, 0f, 0f, 0.55f) });
        var fill = new SceneObject("Health", frame);
        fill.AddComponent<UiRect>().Stretch(3f);
        var bar = new UiImage { Color = new UiColor(0.35f, 0.85f, 0.35f), FillMethod = FillMethod.Horizontal, FillOrigin = FillOrigin.Left, RaycastTarget = false };
        fill.AddComponent(bar);
        var label = new SceneObject("Label", frame);
        label.AddComponent<UiRect>().Stretch();
        label.AddComponent(new UiText { Text = "CAR CONDITION", FontSize = 14, Color = UiColor.White });

        var help = new SceneObject("Help", canvasObject);
        help.AddComponent<UiRect>().Place(new Vector2(0f, 1f), new Vector2(520f, 22f), new Vector2(24f, -58f));
        help.AddComponent(new UiText { Text = "Arrows/WASD drive, Space handbrake, R reset, F repair, C view, M map", FontSize = 13, Alignment = TextAlignment.MiddleLeft, Color = UiColor.White });
        return bar;
    }

    private static void Pedal(SceneObject canvas, string name, string text, Vector2 anchor, Vector2 offset, string axis, float value, Sprite sprite)
    {
        var o = new SceneObject(name, canvas);
        o.AddComponent<UiRect>().Place(anchor, new Vector2(110f, 110f), offset);
        o.AddComponent(new UiImage { Sprite = sprite, Color = new UiColor(1f, 1f, 1f, 0.35f) });
        o.AddComponent(new DriveButton { Axis = axis, Value = value });
        var label = new SceneObject("Label", o);
        label.AddComponent<UiRect>().Stretch();
        label.AddComponent(new UiText { Text = text, FontSize = 22, Bold = true, Color = UiColor.White });
    }
}
