using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Content.City;

/// <summary>Small builders for the boxes the city and its vehicles are made of.</summary>
public static class Shapes
{
    /// <summary>A drawn box: an object of this size under <paramref name="parent"/>, its centre at <paramref name="centre"/>.</summary>
    public static SceneObject Box(SceneObject parent, string name, Vector3 centre, Vector3 size, Material material, Mesh? mesh = null)
    {
        var o = new SceneObject(name, parent) { LocalPosition = centre, LocalScale = size, Layer = parent.Layer };
        o.AddComponent(new MeshRenderer { Mesh = mesh ?? Mesh.Box, Material = material });
        return o;
    }

    /// <summary>A solid, static box: drawn, with a collider of the same size, on a layer.</summary>
    public static SceneObject SolidBox(SceneObject parent, string name, Vector3 centre, Vector3 size, Material? material, int layer)
    {
        var o = new SceneObject(name, parent) { LocalPosition = centre, Layer = layer };
        o.AddComponent(new BoxCollider { Size = size });
        if (material != null)
        {
            var look = Box(o, "Look", Vector3.Zero, size, material);
            look.Layer = layer;
        }
        return o;
    }

    public static Material Paint(string name, byte r, byte g, byte b) => new(name, ColorRgba.FromBytes(r, g, b));
}
