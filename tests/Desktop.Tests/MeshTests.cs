/*
 * Checks mesh geometry without a window: winding, normals, closed surfaces, texture direction,
 * size, and the choice of plainer versions for small pictures. The built-in shapes come from
 * Mesh.Primitive, and each links to its next plainer version through Coarser, a chain that ends in
 * null. The theories take a shape and a level, and AtDetail walks that chain to the mesh under
 * test. The last tests build meshes from raw arrays, to check what the constructor derives and
 * what it refuses.
 */
using System.Numerics;
using Engine.Rendering;

namespace Desktop.Tests;

public class MeshTests
{
    /// <summary>Every built-in shape at every detail it is drawn at: 0 is full detail, 1 and 2 its plainer versions.</summary>
    public static TheoryData<PrimitiveShape, int> Shapes => new()
    {
        { PrimitiveShape.Box, 0 }, { PrimitiveShape.Plane, 0 },
        { PrimitiveShape.Sphere, 0 }, { PrimitiveShape.Sphere, 1 }, { PrimitiveShape.Sphere, 2 },
        { PrimitiveShape.Cylinder, 0 }, { PrimitiveShape.Cylinder, 1 }, { PrimitiveShape.Cylinder, 2 },
        { PrimitiveShape.Capsule, 0 }, { PrimitiveShape.Capsule, 1 }, { PrimitiveShape.Capsule, 2 },
        { PrimitiveShape.Torus, 0 }, { PrimitiveShape.Torus, 1 }, { PrimitiveShape.Torus, 2 },
    };

    /// <summary>
    /// Leaves out the plane: it is an open sheet, so its border edges have no second triangle to
    /// walk them back.
    /// </summary>
    public static TheoryData<PrimitiveShape, int> ClosedShapes
    {
        get
        {
            var closed = new TheoryData<PrimitiveShape, int>();
            foreach (var row in Shapes)
                if ((PrimitiveShape)row[0] != PrimitiveShape.Plane) closed.Add((PrimitiveShape)row[0], (int)row[1]);
            return closed;
        }
    }

    /// <summary>
    /// Follows Coarser once per level, so level 0 is the full mesh. Asking for more levels than the
    /// shape has throws, which makes a wrong level fail the test with the shape's name.
    /// </summary>
    private static Mesh AtDetail(PrimitiveShape shape, int level)
    {
        var m = Mesh.Primitive(shape);
        for (int i = 0; i < level; i++) m = m.Coarser ?? throw new Xunit.Sdk.XunitException($"{shape} has no plainer version {i + 1}");
        return m;
    }

    [Theory, MemberData(nameof(Shapes))]
    public void EveryTriangleFacesAlongItsNormals(PrimitiveShape shape, int level)
    {
        var m = AtDetail(shape, level);
        var p = m.Positions;
        var n = m.Normals;
        var idx = m.Indices;
        Assert.True(m.TriangleCount > 0);
        for (int t = 0; t < idx.Length; t += 3)
        {
            int a = idx[t], b = idx[t + 1], c = idx[t + 2];
            var cross = Vector3.Cross(p[b] - p[a], p[c] - p[a]);
            // The cross product's length is twice the triangle's area, so a value near zero means
            // corners that coincide or lie on one line.
            Assert.True(cross.Length() > 1e-7f, $"triangle {t / 3} of {shape} has no area");
            // Summing the corner normals gives the triangle's general direction even on round
            // shapes, where the three differ.
            Assert.True(Vector3.Dot(cross, n[a] + n[b] + n[c]) > 0f, $"triangle {t / 3} of {shape} is wound inwards");
        }
        foreach (var normal in n) Assert.Equal(1f, normal.Length(), 3);
    }

    /// <summary>Closed shapes: every edge is walked once each way, so no triangle is flipped and there are no holes.</summary>
    [Theory, MemberData(nameof(ClosedShapes))]
    public void ClosedShapesAreWatertightAndConsistentlyWound(PrimitiveShape shape, int level)
    {
        var m = AtDetail(shape, level);
        var p = m.Positions;
        var idx = m.Indices;
        var edges = new Dictionary<(Vector3, Vector3), int>();
        // Edges are keyed by rounded position and not by index, so vertices that share a place but
        // differ in normal or texture coordinates still count as one corner.
        static Vector3 Key(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));
        for (int t = 0; t < idx.Length; t += 3)
            for (int e = 0; e < 3; e++)
            {
                var edge = (Key(p[idx[t + e]]), Key(p[idx[t + (e + 1) % 3]]));
                edges[edge] = edges.GetValueOrDefault(edge) + 1;
            }
        foreach (var ((from, to), count) in edges)
        {
            // A directed edge met twice means two neighbours are wound in opposite senses or a
            // triangle is repeated; one with no reverse borders a hole.
            Assert.Equal(1, count);
            Assert.True(edges.ContainsKey((to, from)), $"{shape}: the edge {from} -> {to} has no partner");
        }
    }

    /// <summary>
    /// Someone facing a face (looking along -normal, picture up along dP/dv) has their right hand
    /// along Cross(normal, up) in this frame; the picture's u must grow that way, or it shows mirrored.
    /// </summary>
    [Theory]
    [InlineData(PrimitiveShape.Box)]
    [InlineData(PrimitiveShape.Plane)]
    public void PicturesOnFlatFacesReadTheRightWayRound(PrimitiveShape shape)
    {
        var m = Mesh.Primitive(shape);
        var p = m.Positions;
        var uv = m.TexCoords;
        var idx = m.Indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            int a = idx[t], b = idx[t + 1], c = idx[t + 2];
            Vector3 e1 = p[b] - p[a], e2 = p[c] - p[a];
            Vector2 d1 = uv[b] - uv[a], d2 = uv[c] - uv[a];
            // Solves e1 = d1.X * alongU + d1.Y * alongV, and the same for e2, for the two
            // directions in space; r is one over the determinant. For example, a face with normal
            // +y whose v grows along +z must have u growing along +x.
            float r = 1f / (d1.X * d2.Y - d2.X * d1.Y);
            var alongU = (e1 * d2.Y - e2 * d1.Y) * r;
            var alongV = (e2 * d1.X - e1 * d2.X) * r;
            var normal = Vector3.Normalize(Vector3.Cross(e1, e2));
            Assert.True(Vector3.Dot(Vector3.Cross(normal, alongV), alongU) > 0f, $"{shape}: the face towards {normal} shows its picture mirrored");
        }
    }

    [Theory]
    [InlineData(PrimitiveShape.Box, 0.5f, 0.5f, 0.5f)]
    [InlineData(PrimitiveShape.Sphere, 0.5f, 0.5f, 0.5f)]
    [InlineData(PrimitiveShape.Cylinder, 0.5f, 1f, 0.5f)]
    [InlineData(PrimitiveShape.Capsule, 0.5f, 1f, 0.5f)]
    [InlineData(PrimitiveShape.Plane, 0.5f, 0f, 0.5f)]
    [InlineData(PrimitiveShape.Torus, 0.5f, 0.125f, 0.5f)]
    public void BuiltInShapesHaveTheirDocumentedSize(PrimitiveShape shape, float x, float y, float z)
    {
        var full = Mesh.Primitive(shape);
        // Repeated calls must hand out the same instance, so a built-in mesh is shared by its
        // users.
        Assert.Same(full, Mesh.Primitive(shape));
        // The plainer versions keep the size, so that a handover neither grows nor shrinks a thing.
        for (var m = full; m != null; m = m.Coarser)
        {
            Assert.Equal(shape, m.Shape);
            AssertNear(new Vector3(x, y, z), m.BoundsMax);
            AssertNear(-new Vector3(x, y, z), m.BoundsMin);
            AssertNear(Vector3.Zero, m.BoundsCentre);
        }
    }

    /// <summary>
    /// The rows sit on both sides of each sphere threshold, and a radius exactly on it keeps the
    /// finer mesh: 48 px draws 720 triangles and 47.9 px draws 168. Box and Plane keep their 12 and
    /// 2 triangles even at half a pixel.
    /// </summary>
    public static TheoryData<PrimitiveShape, float, int> Handovers => new()
    {
        // shape, radius on screen in pixels, triangles drawn
        { PrimitiveShape.Sphere, 300f, 720 },
        { PrimitiveShape.Sphere, 48f, 720 },
        { PrimitiveShape.Sphere, 47.9f, 168 },
        { PrimitiveShape.Sphere, 16f, 168 },
        { PrimitiveShape.Sphere, 15.9f, 48 },
        { PrimitiveShape.Sphere, 0.2f, 48 },
        { PrimitiveShape.Cylinder, 100f, 96 },
        { PrimitiveShape.Cylinder, 30f, 48 },
        { PrimitiveShape.Cylinder, 4f, 32 },
        { PrimitiveShape.Capsule, 4f, 64 },
        { PrimitiveShape.Torus, 4f, 64 },
        { PrimitiveShape.Box, 0.5f, 12 },
        { PrimitiveShape.Plane, 0.5f, 2 },
    };

    [Theory, MemberData(nameof(Handovers))]
    public void RoundShapesAreDrawnPlainerWhereTheyShowSmall(PrimitiveShape shape, float pixels, int triangles)
    {
        Assert.Equal(triangles, AtDetail(shape, Mesh.Primitive(shape).DetailLevelFor(pixels)).TriangleCount);
    }

    /// <summary>
    /// Where a plainer sphere takes over, the middle of an edge of its equator (the outline's
    /// deepest cut) lies under 2 pixels inside the true outline.
    /// </summary>
    [Fact]
    public void APlainerSphereStraysUnderTwoPixelsFromTheOutlineWhereItTakesOver()
    {
        for (var m = Mesh.Sphere; m.Coarser != null; m = m.Coarser)
        {
            var p = m.Coarser.Positions;
            var idx = m.Coarser.Indices;
            // Stays at this huge value if no equator edge is found, and the check after the loops
            // then fails instead of passing on nothing.
            float edgeMiddle = float.MaxValue;
            for (int t = 0; t < idx.Length; t += 3)
                for (int e = 0; e < 3; e++)
                {
                    Vector3 a = p[idx[t + e]], b = p[idx[t + (e + 1) % 3]];
                    if (MathF.Abs(a.Y) > 1e-4f || MathF.Abs(b.Y) > 1e-4f) continue;
                    var middle = (a + b) * 0.5f;
                    edgeMiddle = MathF.Min(edgeMiddle, new Vector2(middle.X, middle.Z).Length());
                }
            Assert.True(edgeMiddle < 0.5f, "the plainer sphere has edges along its equator");
            // Scales the gap from mesh units to pixels at the largest size the plainer sphere is
            // drawn at, where it shows most. With a threshold of 48 px and an edge middle at 0.49,
            // the gap is 48 * 0.01 / 0.5 = 0.96 px.
            float strayPixels = m.CoarserBelowPixels * (0.5f - edgeMiddle) / 0.5f;
            Assert.True(strayPixels < 2f, $"below {m.CoarserBelowPixels} px the plainer sphere strays {strayPixels:F2} px");
        }
    }

    [Fact]
    public void AGameMeshHasNoPlainerVersion()
    {
        var m = new Mesh("Quad", [new(0, 0, 0), new(0, 0, 1), new(1, 0, 1)], [0, 1, 2]);
        Assert.Null(m.Coarser);
        // With no plainer version to go to, the level stays 0 however small the mesh shows.
        Assert.Equal(0, m.DetailLevelFor(0.1f));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void CustomMeshGetsNormalsFromItsWinding()
    {
        // A square in the xz plane whose triangles face up by the winding rule.
        var m = new Mesh("Quad", [new(0, 0, 0), new(0, 0, 1), new(1, 0, 1), new(1, 0, 0)], [0, 1, 2, 0, 2, 3]);
        foreach (var n in m.Normals) AssertNear(Vector3.UnitY, n);
        Assert.Equal(PrimitiveShape.Custom, m.Shape);
        Assert.Equal(4, m.VertexCount);
        Assert.Equal(2, m.TriangleCount);
        // The radius is measured from the middle of the bounds, (0.5, 0, 0.5), to a corner: about
        // 0.707. From the origin it would be 1.414.
        Assert.Equal(MathF.Sqrt(0.5f), m.BoundsRadius, 4);
    }

    /// <summary>
    /// Each row breaks one rule, paired with a fragment the error message must contain. With three
    /// vertices the valid indices are 0 to 2, so 3 is the first one past the end.
    /// </summary>
    public static TheoryData<Vector3[], int[], string> BadMeshes => new()
    {
        { [], [], "no vertices" },
        { [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [0, 1], "whole number of triangles" },
        { [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [0, 1, 3], "refers to vertex 3" },
        { [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [0, 1, -1], "refers to vertex -1" },
        { [Vector3.Zero, new(float.NaN, 0, 0), Vector3.UnitY], [0, 1, 2], "not a finite number" },
    };

    [Theory, MemberData(nameof(BadMeshes))]
    public void UndrawableDataIsRefusedWithAReason(Vector3[] positions, int[] indices, string reason)
    {
        var e = Assert.Throws<ArgumentException>(() => new Mesh("Bad", positions, indices));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void MismatchedNormalsAreRefused()
    {
        // One normal for three vertices: when normals are given, their number has to match the
        // positions.
        Assert.Throws<ArgumentException>(() => new Mesh("Bad", [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [0, 1, 2], normals: [Vector3.UnitZ]));
    }

    [Fact]
    public void OnlyBuiltInShapesHaveASharedMesh()
    {
        // Custom marks meshes built from a caller's own arrays, so there is no shared one to
        // return.
        Assert.Throws<ArgumentOutOfRangeException>(() => Mesh.Primitive(PrimitiveShape.Custom));
    }
}
