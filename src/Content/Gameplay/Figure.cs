using System.Numerics;
using Engine;
using Engine.Rendering;
using static Content.Gameplay.Shapes;
using P = Content.Gameplay.Palette;

namespace Content.Gameplay;

/// <summary>
/// A person of primitives, 1.8 m tall with the feet at the origin, facing +z. The arms and legs
/// hang from pivots at the shoulders and hips ("ArmL", "ArmR", "LegL", "LegR"), so a pose can
/// swing them by turning the pivots.
/// </summary>
public static class Figure
{
    public const string ModelName = "Model";

    public static SceneObject Build(SceneObject parent, Material shirt, Material trousers, Vector3 at)
    {
        var model = Point(parent, ModelName, at);
        Box(model, "Hips", new Vector3(0, 0.98f, 0), new Vector3(0.36f, 0.2f, 0.22f), trousers);
        Box(model, "Torso", new Vector3(0, 1.3f, 0), new Vector3(0.44f, 0.5f, 0.25f), shirt);
        Column(model, "Neck", new Vector3(0, 1.58f, 0), 0.1f, 0.08f, P.Skin);
        var head = Point(model, "Head", new Vector3(0, 1.7f, 0));
        Ball(head, "Face", Vector3.Zero, 0.24f, P.Skin);
        Ellipsoid(head, "Hair", new Vector3(0, 0.05f, -0.02f), new Vector3(0.25f, 0.17f, 0.25f), P.Hair);
        foreach (float s in new[] { -1f, 1f })
        {
            var arm = Point(model, s < 0 ? "ArmL" : "ArmR", new Vector3(s * 0.28f, 1.5f, 0));
            Capsule(arm, "Upper", new Vector3(0, -0.28f, 0), 0.11f, 0.6f, shirt);
            Ball(arm, "Hand", new Vector3(0, -0.62f, 0), 0.1f, P.Skin);
            var leg = Point(model, s < 0 ? "LegL" : "LegR", new Vector3(s * 0.11f, 0.92f, 0));
            Capsule(leg, "Thigh", new Vector3(0, -0.42f, 0), 0.15f, 0.86f, trousers);
            Box(leg, "Shoe", new Vector3(0, -0.87f, 0.05f), new Vector3(0.13f, 0.09f, 0.27f), P.Shoe);
        }
        return model;
    }
}
