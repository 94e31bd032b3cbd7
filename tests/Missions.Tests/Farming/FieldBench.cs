using System.Numerics;
using Content.Levels.Missions;
using Engine;
using Engine.Physics;
using Game.Missions.Farming;
using TestKit;

namespace Missions.Tests.Farming;

/// <summary>
/// A field made by the level's own field builder, set down south of the airfield in the running
/// gameplay scene, with a copy of the real seed drill ("OtherObjects" entry 2) to pass over its
/// cells. Nobody drives here, so the drill stays wherever it is put.
/// </summary>
internal sealed class FieldBench
{
    public static readonly Vector3 FirstCell = new(-124f, 0f, -160f);
    public const int Columns = 5;

    private readonly MissionHost _game;

    public FieldBench(MissionHost game, int cells, CropStatus stage = CropStatus.Plowed, int otherChildren = 0,
        bool onStart = true, bool knowTheirField = true)
    {
        _game = game;
        var root = new SceneObject("FieldBench");
        Manager = FarmField.Build(root, "Field", FirstCell, cells, Columns, stage);
        Manager.OnStart = onStart;
        for (int i = 0; i < otherChildren; i++) new SceneObject("Stone" + i, Manager.Owner) { LocalPosition = new Vector3(-20f, 0f, i * 3f) };
        if (!knowTheirField)
            foreach (var cell in Manager.Owner.GetComponentsInChildren<Crop_Entity>()) cell._fieldManager = null;

        // Something solid that is not a cell, for the drill to run into.
        var stone = new SceneObject("Boulder", root) { LocalPosition = FirstCell + new Vector3(-30f, 0.5f, 0f) };
        stone.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 2f);
        Boulder = stone;

        game.Runtime.AddToScene(root);
        Root = root;
        Drill = game.Runtime.Copy(game.Runtime.Templates.Load(OtherObjectsFolder.Folder + "/" + OtherObjectsFolder.ImplementName)!,
            FirstCell + new Vector3(0f, 0f, -30f), Quaternion.Identity);
        game.Host.Step(2);
    }

    public SceneObject Root { get; }
    public Field_Manager Manager { get; }
    public SceneObject Drill { get; }
    public SceneObject Boulder { get; }
    public FarmingTrigger Trigger => Drill.GetComponent<FarmingTrigger>()!;
    public SceneObject Dust => Trigger.particle!;

    public Crop_Entity Cell(int i) => Manager.Owner.FindChild("Cell" + i)!.GetComponent<Crop_Entity>()!;

    /// <summary>Sets the drill down on cell <paramref name="i"/> and steps until the cell has been worked (or a second has gone by).</summary>
    public void PassOver(int i)
    {
        var cell = Cell(i);
        Drill.Position = cell.Owner.Position;
        _game.Host.StepUntil(() => cell.Interacted, 1.0);
        _game.Host.Step(2);
    }

    /// <summary>Sets the drill down on the boulder (no cell) and gives physics a few steps.</summary>
    public void PassOverBoulder()
    {
        Drill.Position = Boulder.Position - new Vector3(0f, 0.5f, 0f);
        _game.Host.Step(6);
    }

    /// <summary>Lifts the drill off everything.</summary>
    public void LiftDrill()
    {
        Drill.Position = FirstCell + new Vector3(0f, 40f, -30f);
        _game.Host.Step(4);
    }

    /// <summary>The look objects on a cell, by the name of their template.</summary>
    public static string[] LooksOn(Crop_Entity cell) => cell.Owner.Children
        .Where(c => c.Name != "Patch" && !c.IsDestroyed)
        .Select(c => c.Name.Replace("(Clone)", "", StringComparison.Ordinal))
        .ToArray();

    public static string MaterialOf(Crop_Entity cell) => cell._meshRenderer!.Material!.Name;
}
