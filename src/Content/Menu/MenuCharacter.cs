using System.Numerics;
using Content.Gameplay;
using Engine;
using Engine.Mathematics;
using Engine.Rendering;
using static Content.Gameplay.Shapes;
using P = Content.Gameplay.Palette;

namespace Content.Menu;

/// <summary>
/// The character on show in the main menu ("MenuCharacter"), standing on a round podium and turned
/// a little towards the camera. Its outfit, cap, glasses and bag are drawn with the run's
/// <see cref="Wardrobe"/>, which the walking character in the city wears too. Its items, one per accessory slot, are hidden until their slot is picked: 0 a scarf,
/// 1 a wristwatch, 2 the cap, 3 the glasses, 4 the bag.
/// </summary>
public static class MenuCharacter
{
    public const string RootName = "MenuCharacter";
    public static readonly string[] ItemNames = ["Scarf", "Watch", "Cap", "Glasses", "Bag"];

    /// <summary>The character's parts the menu controller needs.</summary>
    public sealed record Parts(SceneObject Root, SceneObject[] Items, Material Outfit, Material Cap, Material Glasses, Material Bag);

    public static Parts Build(Vector3 at, float yaw, Wardrobe wardrobe)
    {
        var outfit = wardrobe.Outfit;
        var capMaterial = wardrobe.Cap;
        var glassesMaterial = wardrobe.Glasses;
        var bagMaterial = wardrobe.Bag;

        var root = new SceneObject(RootName) { LocalPosition = at, LocalRotation = Rotations.FromEuler(0f, yaw, 0f) };
        Column(root, "Podium", new Vector3(0f, -0.12f, 0f), 1.6f, 0.2f, P.Graphite);
        Column(root, "PodiumTop", new Vector3(0f, -0.01f, 0f), 1.66f, 0.03f, P.Yellow);
        var model = Figure.Build(root, outfit, outfit, Vector3.Zero);
        var head = model.FindChild("Head")!;
        var leftArm = model.FindChild("ArmL")!;

        var scarf = Point(model, ItemNames[0], new Vector3(0f, 1.56f, 0f));
        Ring(scarf, "Loop", Vector3.Zero, 0.36f, P.Yellow);
        Box(scarf, "Tail", new Vector3(0.09f, -0.17f, 0.14f), new Vector3(0.09f, 0.28f, 0.03f), P.Yellow);

        var watch = Point(leftArm, ItemNames[1], new Vector3(0f, -0.52f, 0f));
        Column(watch, "Strap", Vector3.Zero, 0.125f, 0.05f, P.Black);
        Box(watch, "Face", new Vector3(-0.065f, 0f, 0f), new Vector3(0.02f, 0.06f, 0.06f), P.Chrome);

        var cap = Point(head, ItemNames[2], new Vector3(0f, 0.07f, 0f));
        Ellipsoid(cap, "Dome", Vector3.Zero, new Vector3(0.28f, 0.17f, 0.28f), capMaterial);
        Box(cap, "Visor", new Vector3(0f, -0.02f, 0.17f), new Vector3(0.24f, 0.025f, 0.16f), capMaterial);
        Ball(cap, "Button", new Vector3(0f, 0.085f, 0f), 0.035f, capMaterial);

        var glasses = Point(head, ItemNames[3], new Vector3(0f, 0.015f, 0.12f));
        Column(glasses, "LensL", new Vector3(-0.055f, 0f, 0f), 0.075f, 0.02f, glassesMaterial, new Vector3(90f, 0f, 0f));
        Column(glasses, "LensR", new Vector3(0.055f, 0f, 0f), 0.075f, 0.02f, glassesMaterial, new Vector3(90f, 0f, 0f));
        Box(glasses, "Bridge", Vector3.Zero, new Vector3(0.04f, 0.012f, 0.015f), P.Black);

        var bag = Point(model, ItemNames[4], new Vector3(0f, 1.28f, -0.21f));
        Box(bag, "Body", Vector3.Zero, new Vector3(0.36f, 0.44f, 0.17f), bagMaterial);
        Box(bag, "Pocket", new Vector3(0f, -0.1f, -0.095f), new Vector3(0.26f, 0.16f, 0.03f), bagMaterial);

        SceneObject[] items = [scarf, watch, cap, glasses, bag];
        foreach (var item in items) item.SetActive(false);
        return new Parts(root, items, outfit, capMaterial, glassesMaterial, bagMaterial);
    }
}
