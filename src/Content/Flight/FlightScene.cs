using System.Numerics;
using Content.City;
using Content.Gameplay;
using Engine;
using Engine.Physics;
using Engine.Scenes;
using Engine.UI;
using Game.Gameplay;
using Game.Missions;
using Game.Platform.Aircraft;
using Game.Platform.Camera;
using Game.Platform.Controls;
using static Content.Gameplay.Shapes;
using static Content.Gameplay.UiKit;
using L = Content.Flight.FlightLook;
using P = Content.Gameplay.Palette;

namespace Content.Flight;

/// <summary>
/// What flying adds to the gameplay scene: the helipad over the park fountain where the ride's
/// helicopter lands by itself (the auto-flight target, vehicle point 11, is lifted onto its deck),
/// the airfield helipad, whose column of light brings down a helicopter that flies into it (a
/// <see cref="Landed"/> trigger: the ride's way down by choice; the automatic flight to the park
/// never crosses it, since it would stop the helicopter where it met the column), the aircraft
/// camera rig's follower, and the flight controls on the gameplay screens:
/// <list type="bullet">
/// <item>"HeliControl" (the flying car): left and right, forward, and climb and sink on the "Jump" axis;</item>
/// <item>"FlyingControl" (the ride): left and right, forward, and "END" (<see cref="GameControl.Missionok"/>);</item>
/// <item>"CraftControl" (the aircraft): roll left and right, nose up and down, throttle up and down;</item>
/// <item>"ShowMsg" (the ride's offer): "CLAIM" (<see cref="GameControl.LandCheckTrue"/>) and "FLY ON" (<see cref="GameControl.Not_Claimed"/>).</item>
/// </list>
/// </summary>
public static class FlightScene
{
    /// <summary>The helipad's deck stands this high over the fountain; the auto-flight ends one body height above it.</summary>
    public const float PadHeight = 3.2f;

    public static readonly Vector3 PadSize = new(6.4f, 0.3f, 6.4f);

    public static void Attach(SceneBuilder scene, GameControl control, GameplayUi.Screens ui, SceneObject craftCamera)
    {
        if (control.VehiclesPositon.Length > HelicopterController.AutoFlightTargetPoint)
        {
            var target = control.VehiclesPositon[HelicopterController.AutoFlightTargetPoint];
            scene.Add(Helipad("Helipad", target.Position with { Y = 0f }, PadHeight));
            target.LocalPosition = target.LocalPosition with { Y = PadHeight + FlyingPlayerTemplate.BodyHeight };
        }

        scene.Add(AirfieldHelipad());

        if (craftCamera.ChildCount > 0) craftCamera.GetChild(0).AddComponent(new AutoFollowCamera());

        HeliControls(ui.HeliControl);
        RideControls(ui.FylingControl, control);
        CraftControls(ui.CraftControl);
        OfferButtons(ui.ShowMsg, control);
    }

    /// <summary>Where the airfield helipad stands: on the grass between the city and the apron.</summary>
    public static readonly Vector3 AirfieldPad = new(60f, 0f, -32f);

    /// <summary>The airfield helipad's landing column: from above the pad's surroundings up past the ride's cruising height.</summary>
    public const float ColumnBottom = 12f, ColumnTop = 110f, ColumnWidth = 14f;

    /// <summary>A helipad whose deck stands <paramref name="height"/> up on pillars (none when it lies on the ground), its deck solid ground.</summary>
    public static SceneObject Helipad(string name, Vector3 foot, float height)
    {
        var pad = new SceneObject(name) { LocalPosition = foot };
        var deck = Box(pad, "Deck", new Vector3(0f, height - PadSize.Y * 0.5f, 0f), PadSize, L.PadDeck);
        deck.Layer = CityLayers.Ground;
        deck.AddComponent<BoxCollider>();
        Box(pad, "H", new Vector3(0f, height + 0.01f, 0f), new Vector3(0.6f, 0.02f, 3f), L.PadPaint);
        Ring(pad, "Circle", new Vector3(0f, height + 0.01f, 0f), 5.4f, L.PadPaint);
        foreach (var (x, z) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
        {
            if (height > PadSize.Y)
                Column(pad, "Pillar", new Vector3(x * 2.9f, (height - PadSize.Y) * 0.5f, z * 2.9f), 0.35f, height - PadSize.Y, P.Pavement);
            Ball(pad, "Light", new Vector3(x * 3f, height + 0.1f, z * 3f), 0.25f, L.PadLight);
        }
        return pad;
    }

    /// <summary>The airfield helipad: a pad on the ground under a column of light with the <see cref="Landed"/> trigger.</summary>
    public static SceneObject AirfieldHelipad()
    {
        var pad = Helipad("AirfieldHelipad", AirfieldPad, PadSize.Y);
        float mid = (ColumnBottom + ColumnTop) * 0.5f;
        var column = Point(pad, "LandingColumn", new Vector3(0f, mid, 0f));
        var trigger = column.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(ColumnWidth, ColumnTop - ColumnBottom, ColumnWidth);
        column.AddComponent<Landed>();
        Column(column, "Beam", Vector3.Zero, 2.4f, ColumnTop - ColumnBottom, L.Beacon);
        return pad;
    }

    // ------------------------------------------------------------------ controls

    private static void HeliControls(SceneObject group)
    {
        Hold(Place(group, "Left", BottomLeft, new Vector2(110, 110)), KeyboardLayout.HorizontalName, -1f);
        Hold(Place(group, "Right", BottomLeft, new Vector2(250, 110)), KeyboardLayout.HorizontalName, 1f);
        Hold(Extra(group, "Forward", "FWD", BottomLeft, new Vector2(180, 240)), KeyboardLayout.VerticalName, 1f);
        Hold(Place(group, "Up", BottomRight, new Vector2(-110, 250)), KeyboardLayout.JumpName, 1f);
        Hold(Place(group, "Down", BottomRight, new Vector2(-110, 110)), KeyboardLayout.JumpName, -1f);
    }

    private static void RideControls(SceneObject group, GameControl control)
    {
        Hold(Extra(group, "Left", "<", BottomLeft, new Vector2(110, 110)), KeyboardLayout.HorizontalName, -1f);
        Hold(Extra(group, "Right", ">", BottomLeft, new Vector2(250, 110)), KeyboardLayout.HorizontalName, 1f);
        Hold(Place(group, "Boost", BottomLeft, new Vector2(180, 240)), KeyboardLayout.VerticalName, 1f);
        var end = Place(group, "Land", BottomRight, new Vector2(-110, 110));
        Relabel(end, "END");
        end.GetComponent<UiButton>()!.OnClick(ButtonBinding.Call(control, nameof(GameControl.Missionok)));
    }

    private static void CraftControls(SceneObject group)
    {
        Hold(Place(group, "Left", BottomLeft, new Vector2(110, 130)), KeyboardLayout.HorizontalName, -1f);
        Hold(Place(group, "Right", BottomLeft, new Vector2(330, 130)), KeyboardLayout.HorizontalName, 1f);
        Hold(Place(group, "PitchUp", BottomLeft, new Vector2(220, 200)), KeyboardLayout.VerticalName, -1f);
        Hold(Place(group, "PitchDown", BottomLeft, new Vector2(220, 60)), KeyboardLayout.VerticalName, 1f);
        Hold(Place(group, "Throttle", BottomRight, new Vector2(-110, 250)), AircraftFlightController.ThrottleAxis, 1f);
        Hold(Extra(group, "Slow", "SLOW", BottomRight, new Vector2(-110, 110)), AircraftFlightController.ThrottleAxis, -1f);
    }

    private static void OfferButtons(SceneObject msg, GameControl control)
    {
        Button(msg, "ClaimButton", "CLAIM", Bottom, new Vector2(200, 60), new Vector2(-110, 18), Go,
            ButtonBinding.Call(control, nameof(GameControl.LandCheckTrue)), ButtonBinding.Call(control, nameof(GameControl.ClickSound)));
        Button(msg, "FlyOnButton", "FLY ON", Bottom, new Vector2(200, 60), new Vector2(110, 18), Calm,
            ButtonBinding.Call(control, nameof(GameControl.Not_Claimed)), ButtonBinding.Call(control, nameof(GameControl.ClickSound)));
    }

    /// <summary>A control the screens already have, moved to its place in this layout.</summary>
    private static SceneObject Place(SceneObject group, string name, Vector2 anchor, Vector2 offset)
    {
        var o = group.FindChild(name) ?? throw new InvalidOperationException($"The flight controls '{group.Name}' have no '{name}'.");
        var rect = o.GetComponent<UiRect>()!;
        rect.Place(anchor, rect.Size, offset);
        return o;
    }

    /// <summary>A further round control.</summary>
    private static SceneObject Extra(SceneObject group, string name, string label, Vector2 anchor, Vector2 offset) =>
        RoundButton(group, name, label, anchor, 100, offset, Ink).Owner;

    private static void Hold(SceneObject o, string axis, float value) =>
        o.AddComponent(new AxisHoldButton { Axis = axis, Value = value });

    private static void Relabel(SceneObject o, string text)
    {
        var label = o.FindChild("Label")?.GetComponent<UiText>();
        if (label != null) label.Text = text;
    }
}
