using System.Globalization;
using System.Numerics;
using Engine.Audio;
using Engine.UI;

namespace Engine.Desktop.Demo;

/// <summary>
/// The demo street's dashboard, bottom left: a panel with a title in two sizes, the car's speed
/// as text and as a bar, a round gauge of how far down the street the car is, and two buttons
/// that change the speed with a click sound. A frame counter is drawn as an immediate label.
/// </summary>
public static class DemoPanel
{
    public static readonly UiColor PanelColor = UiColor.FromBytes(24, 34, 62, 225);
    public static readonly UiColor ButtonColor = UiColor.FromBytes(242, 142, 38);
    public static readonly UiColor BarColor = UiColor.FromBytes(96, 206, 120);

    public static void Build(Scenes.SceneBuilder scene, DemoCar car)
    {
        var canvas = scene.Create("DemoUi").AddComponent<Canvas>();
        var rounded = Sprite.Generated("Rounded", UiColor.White, SpriteShape.RoundedRectangle);
        var circle = Sprite.Generated("Circle", UiColor.White, SpriteShape.Circle);

        var panel = Element(canvas.Owner, "Panel", 20, 480, 420, 220);
        panel.AddComponent(new UiImage { Sprite = rounded, Color = PanelColor });
        var dashboard = panel.AddComponent<DemoDashboard>();
        dashboard.Car = car;

        var title = Element(panel, "Title", 20, 14, 300, 40).AddComponent<UiText>();
        title.Text = "<size=30>City</size> <size=20>street demo</size>";
        title.Bold = true;
        title.Alignment = TextAlignment.MiddleLeft;

        var speed = Element(panel, "Speed", 20, 60, 250, 28).AddComponent<UiText>();
        speed.FontSize = 20;
        speed.Alignment = TextAlignment.MiddleLeft;
        dashboard.SpeedText = speed;

        var bar = Element(panel, "SpeedBar", 20, 96, 250, 16);
        bar.AddComponent(new UiImage { Color = UiColor.FromBytes(10, 14, 28) });
        var fill = Element(bar, "Fill", 0, 0, 250, 16).AddComponent(new UiImage { Color = BarColor, FillMethod = FillMethod.Horizontal });
        var slider = bar.AddComponent<UiSlider>();
        slider.Interactable = false;
        slider.MaxValue = DemoDashboard.MaxSpeed;
        slider.Fill = (UiImage)fill;
        dashboard.SpeedBar = slider;

        var gaugeBack = Element(panel, "Gauge", 300, 50, 96, 96);
        gaugeBack.AddComponent(new UiImage { Sprite = circle, Color = UiColor.FromBytes(10, 14, 28) });
        var gauge = Element(gaugeBack, "Progress", 8, 8, 80, 80).AddComponent(new UiImage
        {
            Sprite = circle, Color = UiColor.FromBytes(90, 170, 250), FillMethod = FillMethod.Radial360, FillOrigin = FillOrigin.Top,
        });
        dashboard.Progress = (UiImage)gauge;

        Button(panel, "Slower", 20, 150, dashboard, -4f, rounded);
        Button(panel, "Faster", 160, 150, dashboard, 4f, rounded);

        var click = panel.AddComponent<AudioSource>();
        click.Clip = AudioClip.Beep("Click", 1200f, 0.04f, 0.3f);
        dashboard.Click = click;
    }

    private static void Button(SceneObject panel, string label, float x, float y, DemoDashboard dashboard, float change, Sprite sprite)
    {
        var o = Element(panel, label, x, y, 120, 48);
        o.AddComponent(new UiImage { Sprite = sprite, Color = ButtonColor });
        o.AddComponent<UiButton>().OnClick(ButtonBinding.Call(dashboard, nameof(DemoDashboard.ChangeSpeed), change));
        var text = Element(o, "Label", 0, 0, 120, 48).AddComponent<UiText>();
        text.Text = label;
        text.FontSize = 20;
        text.Bold = true;
        text.Color = UiColor.FromBytes(30, 20, 10);
    }

    /// <summary>A child placed by its top-left corner and size in reference pixels (y down from the parent's top left).</summary>
    internal static SceneObject Element(SceneObject parent, string name, float x, float y, float w, float h)
    {
        var o = new SceneObject(name, parent);
        var rect = o.AddComponent<UiRect>();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0f, 1f);
        rect.Pivot = new Vector2(0f, 1f);
        rect.Size = new Vector2(w, h);
        rect.Offset = new Vector2(x, -y);
        return o;
    }
}

/// <summary>Keeps the dashboard up to date with the car, every frame; its buttons call <see cref="ChangeSpeed"/>.</summary>
public sealed class DemoDashboard : Component
{
    public const float MaxSpeed = 40f;

    public DemoCar? Car;
    public UiText? SpeedText;
    public UiSlider? SpeedBar;
    public UiImage? Progress;
    public AudioSource? Click;

    private float _shownSpeed = float.NaN;
    private long _shownFrame = -1;
    private string _frameText = "";
    private readonly LabelStyle _labelStyle = new() { FontSize = 18, Color = UiColor.White };

    public void ChangeSpeed(float change)
    {
        if (!Car.Exists()) return;
        Car!.Speed = Math.Clamp(Car.Speed + change, 0f, MaxSpeed);
        Click?.PlayOneShot(Click.Clip);
    }

    protected override void AfterEveryFrame()
    {
        if (!Car.Exists()) return;
        var car = Car!;
        if (car.Speed != _shownSpeed)
        {
            _shownSpeed = car.Speed;
            if (SpeedText.Exists()) SpeedText!.Text = string.Create(CultureInfo.InvariantCulture, $"Speed: {car.Speed:0} m/s");
            if (SpeedBar.Exists()) SpeedBar!.Value = car.Speed;
        }
        if (Progress.Exists())
        {
            float span = MathF.Max(1f, car.EndZ - car.StartZ);
            Progress!.FillAmount = (car.Owner.LocalPosition.Z - car.StartZ) / span;
        }
    }

    protected override void OnDrawingPass()
    {
        // The counter changes text twice a second, so the label is not re-laid out every frame.
        long frame = Clock.FrameCount / 30 * 30;
        if (frame != _shownFrame)
        {
            _shownFrame = frame;
            _frameText = string.Create(CultureInfo.InvariantCulture, $"frame {frame}");
        }
        ImmediateLabels.Of(Runtime).Label(new ScreenRect(12, 8, 240, 26), _frameText, _labelStyle);
    }
}
