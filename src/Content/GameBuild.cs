using Engine.Scenes;
using Engine.Templates;

namespace Content;

/// <summary>The whole game as the App starts it: every template, and the scenes in build order.</summary>
public static class GameBuild
{
    /// <summary>
    /// Registers the game's templates into <paramref name="templates"/> and returns the build list:
    /// 0 the first scene (consent and splash), 1 the main menu, the loading screen, the city,
    /// then the drive test scene for development.
    /// </summary>
    public static BuildList Create(TemplateRegistry templates)
    {
        var list = new BuildList();
        GameContent.RegisterTemplates(templates);
        Frontend.FrontendContent.AddScenes(list);
        GameContent.AddScenes(list);
        TestScenes.DriveTestScene.AddTo(list);
        return list;
    }
}
