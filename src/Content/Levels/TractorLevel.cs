using System.Numerics;
using Content.Gameplay;
using Content.Levels.Missions;
using Engine;
using Game.Missions.Farming;
using static Content.Gameplay.Shapes;
using P = Content.Gameplay.Palette;

namespace Content.Levels;

/// <summary>
/// "Levels/TractorLevel" (vehicle 2): sowing the farm field west of the city. The tractor starts
/// at the field's west gate facing east with the seed drill hitched behind it; the field is five
/// cells by four of plowed land, and every cell the drill passes over shows seedlings. Twelve of
/// the twenty cells finish the job, and a flag goes up at the east end.
///
/// Children: 0 "FieldMarker" (the place the minimap highlights), 1 "Field" (its direct children
/// are the cells only), 2 "TractorStart", 3 "ImplementStart", 4 "Finish" (hidden until the field
/// is done), 5 "Scarecrow".
/// </summary>
public static class TractorLevelTemplate
{
    public const int Columns = 5;
    public const int Rows = 4;

    /// <summary>The centre of the first cell (south-west corner); rows grow north.</summary>
    public static readonly Vector3 FirstCell = new(-124f, 0f, 60f);

    public static readonly Vector3 TractorStart = new(-146f, 0f, FirstCell.Z);

    /// <summary>The drill's pivot stands this far behind the tractor's origin when hitched and straight.</summary>
    public const float HitchReach = 1.6f + 2.7f;

    public static SceneObject Build()
    {
        var root = new SceneObject("TractorLevel");
        var centre = FirstCell + new Vector3((Columns - 1) * 0.5f * FarmField.CellSize.X, 0f, (Rows - 1) * 0.5f * FarmField.CellSize.Y);
        LevelKit.MarkedPlace(root, "FieldMarker", centre, ringSize: 9f);
        FarmField.Build(root, "Field", FirstCell, Columns * Rows, Columns, CropStatus.Plowed);
        var tractor = LevelKit.Spot(root, "TractorStart", TractorStart, 90f);
        var implement = LevelKit.Spot(root, "ImplementStart", TractorStart - new Vector3(HitchReach, 0f, 0f));

        var finish = Point(root, "Finish", FirstCell + new Vector3(Columns * FarmField.CellSize.X, 0f, (Rows - 1) * FarmField.CellSize.Y));
        Column(finish, "Pole", new Vector3(0f, 3f, 0f), 0.15f, 6f, P.White);
        Box(finish, "Flag", new Vector3(0.9f, 5.3f, 0f), new Vector3(1.8f, 1.1f, 0.05f), P.Green);
        Ring(finish, "Glow", new Vector3(0f, 0.06f, 0f), 6f, LevelKit.FinishGlow);
        finish.SetActive(false);

        var scarecrow = Point(root, "Scarecrow", centre + new Vector3(0f, 0f, FarmField.CellSize.Y * 3f));
        Column(scarecrow, "Post", new Vector3(0f, 1.2f, 0f), 0.12f, 2.4f, P.Trunk);
        Box(scarecrow, "Arms", new Vector3(0f, 1.8f, 0f), new Vector3(1.8f, 0.1f, 0.1f), P.Trunk);
        Figure.Build(scarecrow, P.Orange, P.Navy, new Vector3(0f, 0.4f, 0f));

        root.AddComponent(new TractorLevel { Position = [tractor, implement, finish] });
        return root;
    }
}
