using System.Numerics;

namespace Engine.Rendering;

/// <summary>The built-in shapes; <see cref="Custom"/> is a mesh made from game data.</summary>
public enum PrimitiveShape { Custom, Box, Sphere, Cylinder, Capsule, Plane, Torus }

/// <summary>
/// Triangle geometry (an asset, shared by every renderer that shows it). Immutable once made.
///
/// Conventions: positions in the object's own space (x right, y up, z forward); each triangle
/// lists its corners so that <c>Cross(b - a, c - a)</c> points out of its front face; texture
/// coordinates run from (0,0) at the bottom left of a face to (1,1) at its top right.
///
/// Built-in shapes, all centred on the origin: Box 1 x 1 x 1; Sphere 1 across; Cylinder and
/// Capsule 1 across and 2 tall (y from -1 to 1); Plane 1 x 1 in the xz plane, facing +y;
/// Torus lying in the xz plane, 1 across the outside and 0.25 thick.
/// </summary>
public sealed class Mesh
{
    /// <summary>Drawing backends index vertices with 16 bits.</summary>
    public const int MaxVertices = 65535;

    private static readonly Lazy<Mesh>[] Builtins =
    [
        new(() => throw new InvalidOperationException()),
        new(() => Primitives.Box()),
        new(() => WithPlainerVersions(Primitives.Sphere)),
        new(() => WithPlainerVersions(Primitives.Cylinder)),
        new(() => WithPlainerVersions(Primitives.Capsule)),
        new(() => Primitives.Plane()),
        new(() => WithPlainerVersions(Primitives.Torus)),
    ];

    /// <summary>
    /// A round shape at full detail (24 slices) that hands over to 12 slices below 48 pixels of
    /// radius on screen and to 8 below 16: there a slice's edge strays from the true outline by
    /// under 2 pixels, and the software renderer is spared most of a distant tree's triangles.
    /// </summary>
    private static Mesh WithPlainerVersions(Func<int, Mesh> build) =>
        build(24).WithCoarser(build(12).WithCoarser(build(8), belowPixels: 16f), belowPixels: 48f);

    private readonly Vector3[] _positions;
    private readonly Vector3[] _normals;
    private readonly Vector2[] _texCoords;
    private readonly int[] _indices;

    /// <summary>
    /// Makes a mesh from game data. Normals are computed (smooth, from the faces) when not given,
    /// texture coordinates default to zero. Throws <see cref="ArgumentException"/> on data that
    /// cannot be drawn: a ragged index list, an index out of range, mismatched array lengths.
    /// </summary>
    public Mesh(string name, IReadOnlyList<Vector3> positions, IReadOnlyList<int> indices,
        IReadOnlyList<Vector3>? normals = null, IReadOnlyList<Vector2>? texCoords = null)
        : this(name, PrimitiveShape.Custom, positions.ToArray(), indices.ToArray(), normals?.ToArray(), texCoords?.ToArray())
    {
    }

    internal Mesh(string name, PrimitiveShape shape, Vector3[] positions, int[] indices, Vector3[]? normals, Vector2[]? texCoords)
    {
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(indices);
        if (positions.Length == 0) throw new ArgumentException($"Mesh '{name}' has no vertices.");
        if (positions.Length > MaxVertices) throw new ArgumentException($"Mesh '{name}' has {positions.Length} vertices; at most {MaxVertices} can be drawn.");
        if (indices.Length == 0 || indices.Length % 3 != 0) throw new ArgumentException($"Mesh '{name}' needs a whole number of triangles (3 indices each); it has {indices.Length} indices.");
        foreach (int i in indices)
            if ((uint)i >= (uint)positions.Length) throw new ArgumentException($"Mesh '{name}' refers to vertex {i}; it has {positions.Length}.");
        if (normals != null && normals.Length != positions.Length) throw new ArgumentException($"Mesh '{name}' has {normals.Length} normals for {positions.Length} vertices.");
        if (texCoords != null && texCoords.Length != positions.Length) throw new ArgumentException($"Mesh '{name}' has {texCoords.Length} texture coordinates for {positions.Length} vertices.");
        foreach (var p in positions)
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) throw new ArgumentException($"Mesh '{name}' has a vertex that is not a finite number.");

        Name = name;
        Shape = shape;
        _positions = positions;
        _indices = indices;
        _normals = normals ?? ComputeNormals(positions, indices);
        _texCoords = texCoords ?? new Vector2[positions.Length];

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        BoundsMin = min;
        BoundsMax = max;
        BoundsCentre = (min + max) * 0.5f;
        float r2 = 0f;
        foreach (var p in positions) r2 = MathF.Max(r2, Vector3.DistanceSquared(p, BoundsCentre));
        BoundsRadius = MathF.Sqrt(r2);
    }

    public static Mesh Box => Builtins[(int)PrimitiveShape.Box].Value;
    public static Mesh Sphere => Builtins[(int)PrimitiveShape.Sphere].Value;
    public static Mesh Cylinder => Builtins[(int)PrimitiveShape.Cylinder].Value;
    public static Mesh Capsule => Builtins[(int)PrimitiveShape.Capsule].Value;
    public static Mesh Plane => Builtins[(int)PrimitiveShape.Plane].Value;
    public static Mesh Torus => Builtins[(int)PrimitiveShape.Torus].Value;

    /// <summary>The shared built-in mesh of this shape.</summary>
    public static Mesh Primitive(PrimitiveShape shape)
    {
        if (shape == PrimitiveShape.Custom || (int)shape < 0 || (int)shape >= Builtins.Length)
            throw new ArgumentOutOfRangeException(nameof(shape), shape, "Only built-in shapes have a shared mesh.");
        return Builtins[(int)shape].Value;
    }

    public string Name { get; }
    public PrimitiveShape Shape { get; }
    public ReadOnlySpan<Vector3> Positions => _positions;
    public ReadOnlySpan<Vector3> Normals => _normals;
    public ReadOnlySpan<Vector2> TexCoords => _texCoords;
    public ReadOnlySpan<int> Indices => _indices;
    public int VertexCount => _positions.Length;
    public int TriangleCount => _indices.Length / 3;

    /// <summary>A plainer version of this mesh, drawn in its place where it shows small (see <see cref="DetailLevelFor"/>), or null.</summary>
    public Mesh? Coarser { get; private set; }

    /// <summary>The radius on screen, in pixels, below which <see cref="Coarser"/> is drawn instead.</summary>
    public float CoarserBelowPixels { get; private set; }

    /// <summary>
    /// Which version to draw for an object whose bounding sphere shows <paramref name="pixels"/>
    /// in radius: 0 for this mesh, 1 for its <see cref="Coarser"/>, 2 for that one's, and so on.
    /// </summary>
    public int DetailLevelFor(float pixels)
    {
        int level = 0;
        for (var m = this; m.Coarser != null && pixels < m.CoarserBelowPixels; m = m.Coarser) level++;
        return level;
    }

    /// <summary>Sets the plainer version while the mesh is being made, before anything shares it.</summary>
    private Mesh WithCoarser(Mesh coarser, float belowPixels)
    {
        Coarser = coarser;
        CoarserBelowPixels = belowPixels;
        return this;
    }

    public Vector3 BoundsMin { get; }
    public Vector3 BoundsMax { get; }
    public Vector3 BoundsCentre { get; }

    /// <summary>Radius of a sphere around <see cref="BoundsCentre"/> holding every vertex.</summary>
    public float BoundsRadius { get; }

    public override string ToString() => $"Mesh '{Name}' ({VertexCount} vertices, {TriangleCount} triangles)";

    private static Vector3[] ComputeNormals(Vector3[] positions, int[] indices)
    {
        var normals = new Vector3[positions.Length];
        for (int t = 0; t < indices.Length; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            // Area-weighted face normal, outward by the winding convention.
            var n = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            normals[a] += n; normals[b] += n; normals[c] += n;
        }
        for (int i = 0; i < normals.Length; i++)
            normals[i] = normals[i].LengthSquared() > 1e-20f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        return normals;
    }
}
