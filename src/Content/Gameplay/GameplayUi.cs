using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.UI;
using Game.Gameplay;
using Game.Platform.Controls;
using Game.Platform.Minimap;
using Game.Platform.Vehicles;
using static Content.Gameplay.UiKit;

namespace Content.Gameplay;

/// <summary>
/// The screens of the gameplay scene, bound to its controller:
/// <list type="bullet">
/// <item>"HudCanvas": the walking HUD "PlayerCanvas" (joystick, get-in buttons, fly button, vehicle
/// list with its lock images, pause), the driving HUD "CarCanvas" (steering, pedals, handbrake,
/// damage bar "Health", get out, repair, pause), the flight controls "HeliControl", "FlyingControl"
/// and "CraftControl", the minimap frame "Map", and the objective dialogs "TypingDlgBar" and
/// "TypingDlgBar2";</item>
/// <item>"PanelCanvas": "AdBreak", "AdBreakBwt", "ShowPopUpNextMission", "FailPanel",
/// "PausePanel", "PausePanel2" and the message "ShowMsg";</item>
/// <item>"FadeCanvas": the full-screen fade "FadeIn".</item>
/// </list>
/// Everything but the HUD canvas's own groups starts hidden; the intro shows the walking HUD.
/// Buttons whose work belongs to getting in and out, flying and ads call those operations of the
/// controller by name.
/// </summary>
public static class GameplayUi
{
    /// <summary>The screen objects the controller is given.</summary>
    public sealed class Screens
    {
        /// <summary>
        /// These fields are required, so an object initializer that misses one does not compile; a
        /// new screen needs a field here and an entry at the end of Build.
        /// </summary>
        public required SceneObject Hud, Panels, Fade;
        /// <summary>
        /// FylingControl holds the object named "FlyingControl"; the field and the object are
        /// spelled differently, which matters when searching by either.
        /// </summary>
        public required SceneObject PlayerCanvas, CarCanvas, HeliControl, FylingControl, CraftControl;
        public required SceneObject GetInVehicle, GetInVehicleAd, GetFlyButton, ShowMsg;
        public required SceneObject AdBreak, AdBreakBwt, NextMission, FadeIn, PausePanel, PausePanel2, FailPanel;
        public required SceneObject TypingDlgBar, TypingDlgBar2, Map;
        /// <summary>
        /// This is the coloured fill inside the driving HUD's bar, not the bar's background.
        /// </summary>
        public required UiImage Health;
        /// <summary>
        /// Indexed by vehicle: entry i belongs to the list button that passes i to CallNewVehicle.
        /// </summary>
        public required SceneObject[] LockImages;
    }

    /// <summary>
    /// Both objective dialogs are built with a blank text, so this sentence appears only once
    /// something gives it to one of them.
    /// </summary>
    public const string ObjectiveText = "Walk up to any vehicle in the car park or at the airfield and get in to start its mission.";

    public static Screens Build(GameControl control)
    {
        var hud = Screen("HudCanvas", 0);
        var panels = Screen("PanelCanvas", 10);
        var fade = Screen("FadeCanvas", 20);

        // The objective bars first: the HUDs' own dialogs (the vehicle list) draw over them.
        var dialog = ObjectiveDialog(hud, "TypingDlgBar");
        var dialog2 = ObjectiveDialog(hud, "TypingDlgBar2");
        var player = WalkingHud(hud, control, out var getIn, out var getInAd, out var fly, out var locks);
        var car = DrivingHud(hud, control, out var health);
        var heli = Controls(hud, "HeliControl", ("Up", "UP"), ("Down", "DOWN"), ("Left", "<"), ("Right", ">"));
        var flying = Controls(hud, "FlyingControl", ("Land", "LAND"), ("Boost", "BOOST"));
        var craft = Controls(hud, "CraftControl", ("Throttle", "THR"), ("PitchUp", "UP"), ("PitchDown", "DOWN"), ("Left", "<"), ("Right", ">"));
        // The aircraft, the flying car in the air and the ride have no other HUD on screen: each carries its own pause button.
        PauseButton(heli, control, 2);
        PauseButton(flying, control, 2);
        PauseButton(craft, control, 2);
        var map = Minimap(hud);

        var adBreak = Message(panels, "AdBreak", "AD BREAK", "Mission complete! A short advertisement, then your next mission.");
        var adBreakBwt = Message(panels, "AdBreakBwt", "AD BREAK", "The passenger is aboard. A short break before the drop-off.");
        adBreak.AddComponent<Game.Ads.AdBreakPanel>();
        adBreakBwt.AddComponent<Game.Ads.AdBreakPanel>();
        var next = NextMissionPopUp(panels, control);
        var fail = FailPanel(panels, control);
        var pause = PausePanel(panels, control, "PausePanel", "PAUSED");
        var pause2 = PausePanel(panels, control, "PausePanel2", "PAUSED");
        // The message on top, room for the offer's buttons along the bottom.
        var msg = Panel(panels, "ShowMsg", Top, new Vector2(620, 160), new Vector2(0, -80), Ink);
        Label(msg, "Text", "A vehicle is waiting for you at the checkpoint!", Top, new Vector2(600, 60), new Vector2(0, -12), 24, bold: true);
        msg.SetActive(false);

        var fadeIn = Fill(fade, "FadeIn");
        Image(fadeIn, UiColor.Black, Square);
        fadeIn.AddComponent(new ScreenFade { Seconds = 0.35f });
        fadeIn.SetActive(false);

        return new Screens
        {
            Hud = hud, Panels = panels, Fade = fade,
            PlayerCanvas = player, CarCanvas = car, HeliControl = heli, FylingControl = flying, CraftControl = craft,
            GetInVehicle = getIn, GetInVehicleAd = getInAd, GetFlyButton = fly, ShowMsg = msg,
            AdBreak = adBreak, AdBreakBwt = adBreakBwt, NextMission = next, FadeIn = fadeIn,
            PausePanel = pause, PausePanel2 = pause2, FailPanel = fail,
            TypingDlgBar = dialog, TypingDlgBar2 = dialog2, Map = map, Health = health, LockImages = locks,
        };
    }

    /// <summary>How far the walking joystick's knob travels from the centre of its base, in canvas units.</summary>
    public const int WalkingStickRange = 67;

    /// <summary>
    /// The sound binding is listed after a button's own operation. Operations written as nameof are
    /// checked by the compiler; those written as plain strings, such as "GetInVehicle", are not, so
    /// renaming such a method in GameControl means changing the string here too.
    /// </summary>
    private static ButtonBinding Click(GameControl c) => ButtonBinding.Call(c, nameof(GameControl.ClickSound));

    // ------------------------------------------------------------------ walking

    private static SceneObject WalkingHud(SceneObject hud, GameControl c, out SceneObject getIn, out SceneObject getInAd,
        out SceneObject fly, out SceneObject[] locks)
    {
        var root = Fill(hud, "PlayerCanvas");

        var stick = Group(root, "Joystick", BottomLeft, new Vector2(230, 230), new Vector2(170, 170));
        Image(stick, new UiColor(1f, 1f, 1f, 0.18f), Round);
        var knob = Group(stick, "Knob", Centre, new Vector2(96, 96));
        Image(knob, new UiColor(1f, 1f, 1f, 0.55f), Round);
        // Dragged, the knob walks the character: the same "Horizontal" and "Vertical" the arrow keys feed.
        // It travels to the base's rim and no further.
        knob.AddComponent(new ScreenJoystick { MovementRange = WalkingStickRange });

        getIn = Button(root, "GetInVehicle", "GET IN", BottomRight, new Vector2(220, 84), new Vector2(-150, 170), Go,
            ButtonBinding.Call(c, "GetInVehicle"), Click(c)).Owner;
        getIn.SetActive(false);
        // The rewarded ad that unlocks the plain get-in button is bound by the ads screens.
        getInAd = Button(root, "GetInVehicleAd", "GET IN (AD)", BottomRight, new Vector2(260, 84), new Vector2(-170, 170), Accent,
            Click(c)).Owner;
        getInAd.SetActive(false);

        fly = RoundButton(root, "GetFlyButton", "FLY", BottomRight, 110, new Vector2(-90, 320), Calm,
            ButtonBinding.Call(c, "PlayerFyling"), Click(c)).Owner;

        PauseButton(root, c, 1);

        Button(root, "VehicleListButton", "VEHICLES", TopLeft, new Vector2(170, 60), new Vector2(112, -28), Ink, Click(c));

        // The vehicle list, a dialog over the walking screen (built after everything it covers): a
        // button per vehicle, in two columns, that calls it to the character and closes the list,
        // each with its name and its lock image side by side.
        var (list, card) = Dialog(root, "VehicleList", new Vector2(600, 360));
        Label(card, "Title", "VEHICLES", TopLeft, new Vector2(300, 40), new Vector2(30, -22), 26, Accent, TextAlignment.MiddleLeft, bold: true);
        string[] names = ["Business Car", "Flying Car", "Tractor", "City Bus", "Cargo Plane", "Stunt Car", "Jeep", "Stunt Car II", "Craft Plane", "Jet"];
        locks = new SceneObject[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            var at = new Vector2(i < 5 ? -140 : 140, -90 - (i % 5) * 54);
            var b = Button(card, "Vehicle" + i, "", Top, new Vector2(260, 46), at, Muted,
                ButtonBinding.Call(c, "CallNewVehicle", i), ButtonBinding.SetActive(list, false), Click(c));
            Label(b.Owner, "Name", names[i], Left, new Vector2(190, 40), new Vector2(16, 0), 20, alignment: TextAlignment.MiddleLeft);
            var lockImage = Group(b.Owner, "Lock", Right, new Vector2(24, 24), new Vector2(-16, 0));
            Image(lockImage, UiColor.White, Locked, catchesPointer: false);
            locks[i] = lockImage;
        }
        Button(card, "Close", "X", TopRight, new Vector2(44, 44), new Vector2(-18, -18), Stop, ButtonBinding.SetActive(list, false), Click(c));
        list.SetActive(false);
        root.FindChild("VehicleListButton")!.GetComponent<UiButton>()!.OnClick(ButtonBinding.SetActive(list, true));

        root.SetActive(false);
        return root;
    }

    // ------------------------------------------------------------------ driving

    private static SceneObject DrivingHud(SceneObject hud, GameControl c, out UiImage health)
    {
        var root = Fill(hud, "CarCanvas");
        Pedal(root, "SteerLeft", "<", BottomLeft, new Vector2(110, 110), KeyboardLayout.HorizontalName, -1f);
        Pedal(root, "SteerRight", ">", BottomLeft, new Vector2(250, 110), KeyboardLayout.HorizontalName, 1f);
        Pedal(root, "Gas", "GAS", BottomRight, new Vector2(-110, 130), KeyboardLayout.VerticalName, 1f, 130, Go);
        Pedal(root, "Brake", "BRAKE", BottomRight, new Vector2(-260, 100), KeyboardLayout.VerticalName, -1f, 110, Stop);
        Pedal(root, "Handbrake", "HB", BottomRight, new Vector2(-170, 260), KeyboardLayout.JumpName, 1f, 84, Muted);

        Button(root, "GetOutButton", "GET OUT", TopLeft, new Vector2(170, 60), new Vector2(112, -28), Stop,
            ButtonBinding.Call(c, "GetOutVehicle"), Click(c));
        Button(root, "RepairButton", "REPAIR", TopLeft, new Vector2(170, 60), new Vector2(112, -100), Calm,
            ButtonBinding.Call(c, "VehicleRepair"), Click(c));
        PauseButton(root, c, 2);

        var bar = Panel(root, "HealthBar", Bottom, new Vector2(360, 30), new Vector2(0, 36), Ink);
        var fill = Group(bar, "Health", Centre, new Vector2(350, 20));
        health = Image(fill, Go, Square, catchesPointer: false);
        health.FillMethod = FillMethod.Horizontal;
        Label(bar, "Caption", "DAMAGE", Left, new Vector2(100, 30), new Vector2(-108, 0), 16, alignment: TextAlignment.MiddleRight, bold: true);

        root.SetActive(false);
        return root;
    }

    /// <summary>The round pause button in the top-left corner, pausing with the given kind (1: the walking pause panel).</summary>
    private static void PauseButton(SceneObject root, GameControl c, int kind) =>
        RoundButton(root, "PauseButton", "II", TopLeft, 76, new Vector2(20, -20), Ink,
            ButtonBinding.Call(c, nameof(GameControl.Pause), kind), Click(c));

    /// <summary>An on-screen vehicle button: held down, it pushes its axis of the virtual input.</summary>
    private static void Pedal(SceneObject parent, string name, string label, Vector2 anchor, Vector2 offset, string axis, float value,
        float diameter = 110f, UiColor? color = null)
    {
        // The colour is nullable because a UiColor such as Ink cannot be a default parameter
        // value; null selects Ink here.
        var button = RoundButton(parent, name, label, anchor, diameter, offset, color ?? Ink);
        var pedal = new DriveButton { Axis = axis, Value = value };
        button.Owner.AddComponent(pedal);
        // Press and release must reach the same DriveButton, as it is the one that knows the axis
        // and value to push and let go. Pedals have no click sound.
        button.PressBindings.Add(ButtonBinding.Call(pedal, nameof(DriveButton.Press)));
        button.ReleaseBindings.Add(ButtonBinding.Call(pedal, nameof(DriveButton.Release)));
    }

    /// <summary>A hidden group of round controls along the bottom right (the flight issues bind them).</summary>
    private static SceneObject Controls(SceneObject hud, string name, params (string Name, string Label)[] controls)
    {
        var root = Fill(hud, name);
        // Controls run from right to left in the order given, 100 across on a step of 120, so with
        // gaps of 20. For the five craft controls, x goes from -90 for "Throttle" to -90 - 480 =
        // -570 for "Right".
        for (int i = 0; i < controls.Length; i++)
            RoundButton(root, controls[i].Name, controls[i].Label, BottomRight, 100, new Vector2(-90 - i * 120, 110), Ink);
        root.SetActive(false);
        return root;
    }

    private static SceneObject Minimap(SceneObject hud)
    {
        // The map picture is drawn by the window in the top-right corner (0.3 of the screen height,
        // 0.025 in from the edges); this is the frame round it.
        const float side = 216f, edge = 18f, line = 5f;
        // The frame surrounds a picture it does not draw, so the numbers must agree with the
        // window's: 0.3 and 0.025 of a 720 unit screen height give the side of 216 and the margin
        // of 18. Adding a 5 unit line on both sides makes 226, and the offset of -18 + 5 = -13
        // moves the frame outwards by one line width so that the picture fits inside.
        var map = Group(hud, "Map", TopRight, new Vector2(side + 2 * line, side + 2 * line), new Vector2(-edge + line, -edge + line));
        var frame = new UiColor(0.96f, 0.96f, 0.96f, 0.95f);
        // Four strips are used instead of one filled image so that the middle stays uncovered. The
        // full-length strips overlap at the corners, which closes the frame there.
        foreach (var (name, anchor, size) in new[]
        {
            ("FrameTop", Top, new Vector2(side + 2 * line, line)), ("FrameBottom", Bottom, new Vector2(side + 2 * line, line)),
            ("FrameLeft", Left, new Vector2(line, side + 2 * line)), ("FrameRight", Right, new Vector2(line, side + 2 * line)),
        })
            Image(Group(map, name, anchor, size), frame, Square, catchesPointer: false);
        var tag = Panel(map, "Tag", Bottom, new Vector2(64, 24), new Vector2(0, -22), Ink);
        Label(tag, "Text", "MAP", Centre, new Vector2(64, 24), Vector2.Zero, 15, Accent, bold: true);
        map.AddComponent(new MinimapView());
        map.SetActive(false);
        return map;
    }

    // ------------------------------------------------------------------ the objective dialog

    private static SceneObject ObjectiveDialog(SceneObject hud, string name)
    {
        // Along the top of the screen, below the banner, between the buttons on the left and the
        // minimap on the right, as wide as the window leaves room for.
        var bar = Panel(hud, name, Top, new Vector2(0, 150), new Vector2(20, -62), Ink);
        Stretch(bar, left: ObjectiveLeft, right: ObjectiveRight);
        Label(bar, "Title", "OBJECTIVE", TopLeft, new Vector2(200, 28), new Vector2(20, -10), 18, Accent, TextAlignment.MiddleLeft, bold: true);
        var text = Label(bar, "Text", "", TopLeft, new Vector2(0, 106), new Vector2(20, -40), 20, alignment: TextAlignment.UpperLeft);
        Stretch(text.Owner, left: 20, right: 126);
        var ok = Button(bar, "OkButton", "OK", BottomRight, new Vector2(90, 50), new Vector2(-16, 16), Go);
        var typing = new TypingText { DlgBar = bar, okButton = ok.Owner, DlgBar_Text = text, _AudioClip = GameplayAudio.TypeTick };
        ok.OnClick(ButtonBinding.Call(typing, nameof(TypingText.HideObjectivePanel)));
        bar.AddComponent(new AudioSource { MaxOneShots = 4 });
        bar.AddComponent(typing);
        bar.SetActive(false);
        return bar;
    }

    /// <summary>Room the objective bar leaves on the left (the pause, vehicle and get-out buttons) and on the right (the minimap).</summary>
    private const float ObjectiveLeft = 300f, ObjectiveRight = 262f;

    /// <summary>Stretches an element across its parent's width, <paramref name="left"/> and <paramref name="right"/> units in from its sides, keeping its height and its vertical place.</summary>
    private static void Stretch(SceneObject o, float left, float right)
    {
        var r = o.GetComponent<UiRect>()!;
        r.AnchorMin = r.AnchorMin with { X = 0f };
        r.AnchorMax = r.AnchorMax with { X = 1f };
        r.Pivot = r.Pivot with { X = 0f };
        r.Size = r.Size with { X = -(left + right) };
        r.Offset = r.Offset with { X = left };
    }

    // ------------------------------------------------------------------ panels

    private static SceneObject Message(SceneObject parent, string name, string title, string text)
    {
        // Content goes on the card, but the panel is what gets hidden and returned, because it
        // contains the card. These messages have no button, so the player cannot dismiss them and
        // code has to hide them.
        var (panel, card) = Dialog(parent, name, new Vector2(640, 300));
        Label(card, "Title", title, Top, new Vector2(600, 60), new Vector2(0, -50), 40, Accent, bold: true);
        Label(card, "Text", text, Centre, new Vector2(560, 100), new Vector2(0, -20), 24);
        panel.SetActive(false);
        return panel;
    }

    private static SceneObject NextMissionPopUp(SceneObject parent, GameControl c)
    {
        var (panel, card) = Dialog(parent, "ShowPopUpNextMission", new Vector2(640, 340));
        Label(card, "Title", "MISSION COMPLETE", Top, new Vector2(600, 60), new Vector2(0, -50), 42, Go, bold: true);
        Label(card, "Text", "Well done! Ready for the next mission?", Centre, new Vector2(560, 60), new Vector2(0, 20), 24);
        // NEXT cheers the player on with the success sound in place of the click, and, since it ends
        // the mission before a stunt finish takes its parachute away, takes the parachute too.
        Button(card, "NextButton", "NEXT", Bottom, new Vector2(220, 70), new Vector2(-125, 60), Go, ButtonBinding.Call(c, "Next"),
            ButtonBinding.Call(c, nameof(GameControl.SpawnParashotDestroy)), ButtonBinding.Call(c, nameof(GameControl.PlayClips), GameplayAudio.SuccessClip));
        Button(card, "HomeButton", "HOME", Bottom, new Vector2(220, 70), new Vector2(125, 60), Muted, ButtonBinding.Call(c, nameof(GameControl.Home)), Click(c));
        panel.SetActive(false);
        return panel;
    }

    private static SceneObject FailPanel(SceneObject parent, GameControl c)
    {
        var (panel, card) = Dialog(parent, "FailPanel", new Vector2(640, 340));
        Label(card, "Title", "MISSION FAILED", Top, new Vector2(600, 60), new Vector2(0, -50), 42, Stop, bold: true);
        Label(card, "Text", "Don't give up - try that one again.", Centre, new Vector2(560, 60), new Vector2(0, 20), 24);
        // RETRY loads the scene the mission failed in anew.
        Button(card, "RetryButton", "RETRY", Bottom, new Vector2(220, 70), new Vector2(-125, 60), Go, ButtonBinding.Call(c, nameof(GameControl.Next2)), Click(c));
        Button(card, "HomeButton", "HOME", Bottom, new Vector2(220, 70), new Vector2(125, 60), Muted, ButtonBinding.Call(c, nameof(GameControl.Home)), Click(c));
        panel.SetActive(false);
        return panel;
    }

    private static SceneObject PausePanel(SceneObject parent, GameControl c, string name, string title)
    {
        var (panel, card) = Dialog(parent, name, new Vector2(460, 420));
        Label(card, "Title", title, Top, new Vector2(420, 60), new Vector2(0, -50), 44, Accent, bold: true);
        // The three 70 high buttons step down by 85, from 50 through -35 to -120, leaving gaps of
        // 15. Resume only calls the controller and does not switch this panel off itself.
        Button(card, "ResumeButton", "RESUME", Centre, new Vector2(300, 70), new Vector2(0, 50), Go, ButtonBinding.Call(c, nameof(GameControl.Resume)), Click(c));
        Button(card, "RestartButton", "RESTART", Centre, new Vector2(300, 70), new Vector2(0, -35), Calm, ButtonBinding.Call(c, nameof(GameControl.Restart)), Click(c));
        Button(card, "HomeButton", "HOME", Centre, new Vector2(300, 70), new Vector2(0, -120), Muted, ButtonBinding.Call(c, nameof(GameControl.Home)), Click(c));
        panel.SetActive(false);
        return panel;
    }
}
