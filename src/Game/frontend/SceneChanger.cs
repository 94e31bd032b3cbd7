using Engine;

namespace Game.Frontend;

/// <summary>
/// A button target that replaces the current scene with the one named in <see cref="sceneName"/>
/// (the play button into the loading screen). An unknown name is logged and the scene stays.
/// </summary>
public sealed class SceneChanger : Component
{
    public string sceneName = "";

    public void ChangeScene() => Runtime.LoadScene(sceneName);
}
