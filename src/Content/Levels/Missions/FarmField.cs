using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Game.Missions.Farming;
using static Content.Gameplay.Shapes;
using P = Content.Gameplay.Palette;

namespace Content.Levels.Missions;

/// <summary>
/// The farm field of the tractor mission and its crop looks. A field is an object whose direct
/// children are its cells only; each cell is a flat patch of soil (its renderer shows the stage's
/// material) with a trigger box the implement passes through, and it knows its field from the
/// start. The look objects of the stages are small templates made for a 12 x 10 m cell: stones on
/// cleared land, ridges on plowed land, seedlings, puddles, a spray mist, ripe wheat and bales.
/// </summary>
public static class FarmField
{
    /// <summary>A cell of the mission's field, metres across (x) and deep (z).</summary>
    public static readonly Vector2 CellSize = new(12f, 10f);

    /// <summary>Height of a cell's trigger box above the soil.</summary>
    public const float TriggerHeight = 1f;

    private static readonly Lazy<Looks> SharedLooks = new(BuildLooks);

    /// <summary>The stage looks every field shares: the properties asset and the six look templates on the field.</summary>
    public static Looks Stages => SharedLooks.Value;

    public sealed record Looks(
        Field_Properties Properties,
        SceneObject Plained, SceneObject Plowed, SceneObject Seeded, SceneObject Watered, SceneObject Pesticide, SceneObject Riped,
        SceneObject Cultivated);

    /// <summary>
    /// A field of <paramref name="cells"/> cells in rows of <paramref name="columns"/>, the first
    /// cell's centre at <paramref name="firstCell"/>, rows growing towards +z; cells are named
    /// "Cell0", "Cell1", ... in that order.
    /// </summary>
    public static Field_Manager Build(SceneObject parent, string name, Vector3 firstCell, int cells, int columns, CropStatus stage,
        Vector2? cellSize = null)
    {
        var size = cellSize ?? CellSize;
        var looks = Stages;
        var field = new SceneObject(name, parent) { LocalPosition = firstCell };
        var manager = new Field_Manager
        {
            farmType = FarmType.Wheat,
            cropStatus = stage,
            fieldProperties = looks.Properties,
            plainedObject_Clone = looks.Plained,
            plowedObject_Clone = looks.Plowed,
            seededObject_Clone = looks.Seeded,
            wateredObject_Clone = looks.Watered,
            pesticideObject_Clone = looks.Pesticide,
            ripedObject_Clone = looks.Riped,
            OnStart = true,
        };
        field.AddComponent(manager);
        for (int i = 0; i < cells; i++)
        {
            var at = new Vector3(i % columns * size.X, 0f, i / columns * size.Y);
            var cell = new SceneObject("Cell" + i, field) { LocalPosition = at };
            Box(cell, "Patch", new Vector3(0f, 0.07f, 0f), new Vector3(size.X - 0.3f, 0.1f, size.Y - 0.3f), Soil);
            var box = cell.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(size.X, TriggerHeight, size.Y);
            box.Center = new Vector3(0f, TriggerHeight * 0.5f, 0f);
            cell.AddComponent(new Crop_Entity { _fieldManager = manager });
        }
        return manager;
    }

    private static readonly Material Soil = M("FieldSoil", 128, 96, 62);

    private static Material M(string name, byte r, byte g, byte b, byte a = 255) => new(name, ColorRgba.FromBytes(r, g, b, a));

    private static Looks BuildLooks()
    {
        var cleared = M("ClearedLand", 150, 118, 80);
        var plowed = M("PlowedLand", 96, 66, 40);
        var seeded = M("SeededLand", 104, 84, 48);
        var watered = M("WateredLand", 70, 50, 34);
        var sprayed = M("SprayedLand", 92, 100, 56);
        var riped = M("RipedLand", 190, 160, 70);
        var stubble = M("CultivatedLand", 214, 194, 120);

        var sprout = M("Sprout", 96, 190, 70);
        var wheat = M("Wheat", 226, 186, 64);
        var puddle = M("Puddle", 70, 130, 200, 200);
        var mist = M("Mist", 230, 250, 230, 90);
        var ridge = M("Ridge", 74, 50, 30);
        var stone = M("Stone", 140, 136, 128);

        var looks = new Looks(
            new Field_Properties(),
            Rows("PlainedLook", stone, rows: 3, perRow: 4, new Vector3(0.5f, 0.3f, 0.5f), 0.15f),
            Ridges("PlowedLook", ridge),
            Rows("SeededLook", sprout, rows: 4, perRow: 8, new Vector3(0.25f, 0.4f, 0.25f), 0.2f),
            Puddles("WateredLook", puddle, sprout),
            Mist("PesticideLook", mist, sprout),
            Rows("RipedLook", wheat, rows: 5, perRow: 10, new Vector3(0.3f, 1.2f, 0.3f), 0.6f),
            Bales("CultivatedLook", wheat));
        var p = looks.Properties;
        p.clearedLand = new Field_Properties.CropProperty { _material = cleared, _object = looks.Plained };
        p.plowedLand = new Field_Properties.CropProperty { _material = plowed, _object = looks.Plowed };
        p.seededLand = new Field_Properties.CropProperty { _material = seeded, _object = looks.Seeded };
        p.wateredLand = new Field_Properties.CropProperty { _material = watered, _object = looks.Watered };
        p.sprayedLand = new Field_Properties.CropProperty { _material = sprayed, _object = looks.Pesticide };
        p.ripedLand = new Field_Properties.CropProperty { _material = riped, _object = looks.Riped };
        p.cultivatedLand = new Field_Properties.CropProperty { _material = stubble, _object = looks.Cultivated };
        return looks;
    }

    /// <summary>Rows of small pieces across the cell (stones, seedlings, wheat).</summary>
    private static SceneObject Rows(string name, Material m, int rows, int perRow, Vector3 piece, float y)
    {
        var root = new SceneObject(name);
        for (int r = 0; r < rows; r++)
            for (int k = 0; k < perRow; k++)
            {
                float x = (k + 0.5f) / perRow * (CellSize.X - 1f) - (CellSize.X - 1f) * 0.5f;
                float z = (r + 0.5f) / rows * (CellSize.Y - 1f) - (CellSize.Y - 1f) * 0.5f;
                Box(root, "Piece", new Vector3(x, y, z), piece, m);
            }
        return root;
    }

    private static SceneObject Ridges(string name, Material m)
    {
        var root = new SceneObject(name);
        for (int r = 0; r < 5; r++)
        {
            float z = (r + 0.5f) / 5f * (CellSize.Y - 1f) - (CellSize.Y - 1f) * 0.5f;
            Box(root, "Ridge", new Vector3(0f, 0.14f, z), new Vector3(CellSize.X - 1f, 0.14f, 0.6f), m);
        }
        return root;
    }

    private static SceneObject Puddles(string name, Material water, Material sprout)
    {
        var root = Rows(name, sprout, rows: 4, perRow: 8, new Vector3(0.3f, 0.5f, 0.3f), 0.25f);
        Box(root, "Puddle", new Vector3(-2.5f, 0.1f, -1.5f), new Vector3(3f, 0.02f, 2f), water);
        Box(root, "Puddle", new Vector3(2.8f, 0.1f, 2f), new Vector3(2.4f, 0.02f, 1.6f), water);
        return root;
    }

    private static SceneObject Mist(string name, Material mist, Material sprout)
    {
        var root = Rows(name, sprout, rows: 4, perRow: 8, new Vector3(0.35f, 0.7f, 0.35f), 0.35f);
        Box(root, "Mist", new Vector3(0f, 1.1f, 0f), new Vector3(CellSize.X - 1f, 0.6f, CellSize.Y - 1f), mist);
        return root;
    }

    private static SceneObject Bales(string name, Material straw)
    {
        var root = new SceneObject(name);
        foreach (var at in new[] { new Vector3(-3.5f, 0.6f, -2f), new Vector3(0.5f, 0.6f, 2f), new Vector3(3.5f, 0.6f, -1.5f) })
            ColumnX(root, "Bale", at, 1.2f, 1.5f, straw);
        return root;
    }

    /// <summary>"OtherObjects" entry 2: the seed drill the tractor tows, its working trigger behind the drawbar.</summary>
    public static SceneObject Implement()
    {
        var root = new SceneObject("SeedDrill");
        var frame = M("DrillFrame", 200, 60, 40);
        // Low, so the driver sees the field over it.
        Box(root, "Frame", new Vector3(0f, 0.42f, 0f), new Vector3(4.2f, 0.16f, 1.1f), frame);
        Box(root, "Hopper", new Vector3(0f, 0.75f, -0.1f), new Vector3(3.8f, 0.5f, 0.7f), P.Green);
        Box(root, "Lid", new Vector3(0f, 1.02f, -0.1f), new Vector3(3.9f, 0.05f, 0.8f), P.Graphite);
        Box(root, "Drawbar", new Vector3(0f, 0.42f, 1.55f), new Vector3(0.14f, 0.1f, 2.1f), P.Graphite);
        foreach (float x in new[] { -1.95f, 1.95f })
            ColumnX(root, "Wheel", new Vector3(x, 0.32f, 0f), 0.64f, 0.2f, P.Tyre);
        for (int i = 0; i < 8; i++)
            Box(root, "Coulter", new Vector3(-1.75f + i * 0.5f, 0.2f, 0.3f), new Vector3(0.05f, 0.4f, 0.16f), P.Graphite);

        var dust = new SceneObject("SeedDust", root) { LocalPosition = new Vector3(0f, 0.12f, -0.7f) };
        var dustPaint = M("Dust", 170, 140, 100, 110);
        for (int i = 0; i < 7; i++) Ball(dust, "Puff", new Vector3(-1.8f + i * 0.6f, 0.05f * (i % 2), -0.15f * (i % 3)), 0.32f, dustPaint);
        dust.SetActive(false);

        var body = root.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var trigger = root.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(4.2f, 1.2f, 1.4f);
        trigger.Center = new Vector3(0f, 0.6f, 0f);
        root.AddComponent(new FarmingTrigger { particle = dust });
        root.AddComponent(new ImplementHitch { TowPoint = new Vector3(0f, 0f, -1.6f), BarLength = 2.7f });
        return root;
    }
}
