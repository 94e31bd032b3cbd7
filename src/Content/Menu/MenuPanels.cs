using System.Numerics;
using Engine;
using Engine.UI;
using Game.Ads;
using static Content.Gameplay.UiKit;

namespace Content.Menu;

/// <summary>Panels the reward screens share.</summary>
public static class MenuPanels
{
    /// <summary>
    /// A hidden loading-delay panel: a dim over the screen with a card holding <paramref name="title"/>,
    /// the bar "LoadingBar" (0 to 1, shown as a horizontal fill) and the label "Percent". It has no ad
    /// switches set; set them on the returned component.
    /// </summary>
    public static LoadingDelay LoadingPanel(SceneObject canvas, string name, string title)
    {
        var (panel, card) = Dialog(canvas, name, new Vector2(560, 220));
        Label(card, "Title", title, Top, new Vector2(520, 50), new Vector2(0, -50), 30, Accent, bold: true);
        var delay = panel.AddComponent<LoadingDelay>();
        delay.SliderBar = LoadingBar(card, "LoadingBar", new Vector2(440, 28), new Vector2(0, -10));
        delay.loadingText = Label(card, "Percent", "0", Bottom, new Vector2(200, 36), new Vector2(0, 40), 22);
        panel.SetActive(false);
        return delay;
    }

    /// <summary>A bar from 0 to 1 that shows its value as a horizontal fill; the player cannot drag it.</summary>
    private static UiSlider LoadingBar(SceneObject parent, string name, Vector2 size, Vector2 offset)
    {
        var back = Panel(parent, name, Centre, size, offset, Ink, Square);
        var fillObject = Fill(back, "Fill", 4f);
        var fill = Image(fillObject, Accent, Square, catchesPointer: false);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigin.Left;
        var slider = back.AddComponent<UiSlider>();
        slider.Interactable = false;
        slider.Fill = fill;
        slider.SetValueWithoutNotify(0f);
        return slider;
    }
}
