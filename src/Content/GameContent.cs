using Content.Gameplay;
using Content.Levels;
using Content.Vehicles;
using Engine.Scenes;
using Engine.Templates;

namespace Content;

/// <summary>
/// Everything the game ships: its templates and its scenes in build order. The scene at build
/// index 0 is the first the game starts in; add a scene by putting it in <see cref="Scenes"/> at
/// its place in the order.
/// </summary>
public static class GameContent
{
    /// <summary>The scenes of the build, in build order.</summary>
    public static IReadOnlyList<(string Name, Action<SceneBuilder> Build)> Scenes { get; } =
    [
        (GameplayScene.Name, BuildGameplay),
    ];

    /// <summary>Registers every template: the vehicles ("Cars", "SpawnCar"), the levels ("Levels/..."), "ParaShotGangster2", "Z_Level".</summary>
    public static void RegisterTemplates(TemplateRegistry t)
    {
        VehicleTemplates.Register(t);
        LevelTemplates.Register(t);
        Parachute.Register(t);
        Menu.MenuTemplates.Register(t);
        Levels.Missions.OtherObjectsFolder.Register(t, Flight.FreeFlightCourse.BuildCheckpoints, Flight.FreeFlightCourse.BuildRings, Flight.SpareVehicle.Build);
    }

    /// <summary>The gameplay scene with its rewarded ads.</summary>
    private static void BuildGameplay(SceneBuilder b)
    {
        GameplayScene.Build(b);
        Menu.GameplayRewards.Add(b);
    }

    /// <summary>Adds the game's scenes to the build list, in build order.</summary>
    public static void AddScenes(BuildList list)
    {
        foreach (var (name, build) in Scenes) list.Add(name, build);
    }
}
