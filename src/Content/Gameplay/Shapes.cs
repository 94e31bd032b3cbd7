using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.Rendering;

namespace Content.Gameplay;

/// <summary>
/// Small builders for content made of primitives: every piece is an object with a mesh renderer,
/// placed by its centre and sized in metres. Built-in meshes are shared, so the window draws all
/// pieces of one shape in a single batch whatever their colours.
/// </summary>
public static class Shapes
{
    /// <summary>A box of <paramref name="size"/> centred at <paramref name="centre"/> (local to the parent).</summary>
    public static SceneObject Box(SceneObject parent, string name, Vector3 centre, Vector3 size, Material material, Vector3? euler = null) =>
        Piece(parent, name, Mesh.Box, centre, size, material, euler);

    /// <summary>A ball <paramref name="diameter"/> across.</summary>
    public static SceneObject Ball(SceneObject parent, string name, Vector3 centre, float diameter, Material material) =>
        Piece(parent, name, Mesh.Sphere, centre, new Vector3(diameter), material, null);

    /// <summary>An ellipsoid with these full sizes along x, y and z.</summary>
    public static SceneObject Ellipsoid(SceneObject parent, string name, Vector3 centre, Vector3 size, Material material, Vector3? euler = null) =>
        Piece(parent, name, Mesh.Sphere, centre, size, material, euler);

    /// <summary>A round column <paramref name="diameter"/> across and <paramref name="length"/> long, standing along y unless turned.</summary>
    public static SceneObject Column(SceneObject parent, string name, Vector3 centre, float diameter, float length, Material material, Vector3? euler = null) =>
        Piece(parent, name, Mesh.Cylinder, centre, new Vector3(diameter, length * 0.5f, diameter), material, euler);

    /// <summary>A round column lying along x (an axle, a wheel seen from the side).</summary>
    public static SceneObject ColumnX(SceneObject parent, string name, Vector3 centre, float diameter, float length, Material material) =>
        Column(parent, name, centre, diameter, length, material, new Vector3(0, 0, 90));

    /// <summary>A round column lying along z (a fuselage, an engine pod).</summary>
    public static SceneObject ColumnZ(SceneObject parent, string name, Vector3 centre, float diameter, float length, Material material) =>
        Column(parent, name, centre, diameter, length, material, new Vector3(90, 0, 0));

    /// <summary>A capsule <paramref name="diameter"/> across and <paramref name="length"/> long overall, along y unless turned.</summary>
    public static SceneObject Capsule(SceneObject parent, string name, Vector3 centre, float diameter, float length, Material material, Vector3? euler = null) =>
        Piece(parent, name, Mesh.Capsule, centre, new Vector3(diameter, length * 0.5f, diameter), material, euler);

    /// <summary>A flat ring lying in the xz plane, <paramref name="diameter"/> across.</summary>
    public static SceneObject Ring(SceneObject parent, string name, Vector3 centre, float diameter, Material material, Vector3? euler = null) =>
        Piece(parent, name, Mesh.Torus, centre, new Vector3(diameter, diameter, diameter), material, euler);

    /// <summary>An empty object (a pivot, a point, a group) at a local position and Euler rotation.</summary>
    public static SceneObject Point(SceneObject parent, string name, Vector3 position, Vector3? euler = null) =>
        new(name, parent) { LocalPosition = position, LocalRotation = euler is { } e ? Rotations.FromEuler(e) : Quaternion.Identity };

    private static SceneObject Piece(SceneObject parent, string name, Mesh mesh, Vector3 centre, Vector3 scale, Material material, Vector3? euler)
    {
        var o = new SceneObject(name, parent) { LocalPosition = centre, LocalScale = scale };
        if (euler is { } e) o.LocalRotation = Rotations.FromEuler(e);
        o.AddComponent(new MeshRenderer { Mesh = mesh, Material = material });
        return o;
    }
}
