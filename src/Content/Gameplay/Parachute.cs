using System.Numerics;
using Engine;
using Engine.Templates;
using Game.Gameplay;
using static Content.Gameplay.Shapes;
using P = Content.Gameplay.Palette;

namespace Content.Gameplay;

/// <summary>"ParaShotGangster2": a gangster hanging under an orange canopy, dropped at the player's car by a stunt level, with a camera of its own watching him.</summary>
public static class Parachute
{
    public static void Register(TemplateRegistry templates) => templates.Register(GameControl.ParachuteTemplate, Build);

    private static SceneObject Build()
    {
        var root = new SceneObject("ParaShotGangster2") { LocalPosition = new Vector3(0f, 12f, 0f) };
        Ellipsoid(root, "Canopy", new Vector3(0, 6f, 0), new Vector3(7f, 1.8f, 4.5f), P.Canopy);
        Ellipsoid(root, "CanopyStripe", new Vector3(0, 6.05f, 0), new Vector3(2.4f, 1.82f, 4.52f), P.White);
        foreach (float x in new[] { -3f, 3f })
            foreach (float z in new[] { -1.8f, 1.8f })
            {
                var top = new Vector3(x, 5.6f, z);
                var bottom = new Vector3(0, 1.6f, 0);
                var mid = (top + bottom) * 0.5f;
                var line = Box(root, "Line", mid, new Vector3(0.03f, Vector3.Distance(top, bottom), 0.03f), P.Black);
                line.LocalRotation = TurnUpTo(Vector3.Normalize(top - bottom));
            }
        Figure.Build(root, P.Black, P.Black, new Vector3(0, 0, 0));
        // The chase camera is off while he hangs there: this one watches him.
        var view = new SceneObject("ParachuteCamera", root) { LocalPosition = new Vector3(0f, 5f, -16f) };
        view.LocalRotation = Engine.Mathematics.Rotations.LookRotation(new Vector3(0f, 3f, 0f) - view.LocalPosition);
        view.AddComponent(new Engine.Rendering.Camera { FieldOfView = 55f, Near = 0.3f, Far = 900f, Depth = 4f });
        return root;
    }

    /// <summary>The turn that takes the up axis onto <paramref name="direction"/> (a unit vector).</summary>
    private static Quaternion TurnUpTo(Vector3 direction)
    {
        var axis = Vector3.Cross(Vector3.UnitY, direction);
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.UnitY, direction), -1f, 1f));
        return axis.LengthSquared() < 1e-8f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle);
    }
}
