using System.Numerics;
using Engine;
using Engine.Templates;
using Engine.UI;
using Game.Ads;
using static Content.Gameplay.UiKit;

namespace Content.Menu;

/// <summary>
/// The templates of the reward screens: "Z_Level", the notice a level-video button shows when no
/// rewarded ad is ready. Its OK button hides it; the reward starter shows the same notice again on
/// a later press.
/// </summary>
public static class MenuTemplates
{
    public const int NoticeSortingOrder = 40;

    public static void Register(TemplateRegistry templates)
    {
        ArgumentNullException.ThrowIfNull(templates);
        templates.Register(RewardedVideoAdz.LevelLoadingTemplate, BuildNoVideoNotice);
    }

    private static SceneObject BuildNoVideoNotice()
    {
        var root = Screen(RewardedVideoAdz.LevelLoadingTemplate, NoticeSortingOrder);
        var (_, card) = Dialog(root, "Notice", new Vector2(560, 260));
        Label(card, "Title", "No video right now", Top, new Vector2(520, 50), new Vector2(0, -50), 30, Accent, bold: true);
        Label(card, "Message", "There is no video to watch at the moment. Please try again in a little while.",
            Centre, new Vector2(500, 70), new Vector2(0, 5), 20);
        Button(card, "OkButton", "OK", Bottom, new Vector2(200, 56), new Vector2(0, 50), Go, ButtonBinding.SetActive(root, false));
        return root;
    }
}
