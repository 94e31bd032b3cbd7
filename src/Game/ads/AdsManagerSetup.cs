using Engine;
using Engine.Scenes;

namespace Game.Ads;

/// <summary>Puts the ads manager into a scene (the first scene of the build), its unit ids and key taken from the settings.</summary>
public static class AdsManagerSetup
{
    public const string ObjectName = "AdsManager";

    /// <summary>Adds an object with an <see cref="AdsManager"/> to the scene being built; <paramref name="configure"/> may change its fields.</summary>
    public static AdsManager Create(SceneBuilder scene, Action<AdsManager>? configure = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var obj = new SceneObject(ObjectName);
        var manager = obj.AddComponent<AdsManager>();
        AdsConfiguration.Apply(manager, scene.Runtime.Config);
        configure?.Invoke(manager);
        scene.Add(obj);
        return manager;
    }
}
