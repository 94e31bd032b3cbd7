using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Builds the built-in meshes (see <see cref="Mesh"/> for their sizes and conventions); the round
/// ones with as many slices round as asked (the mesh table picks 24, 12 and 8).
/// </summary>
internal static class Primitives
{
    public static Mesh Box()
    {
        var b = new Builder();
        // Each face: its outward normal, then the directions of its texture's right and up as seen
        // by someone facing it (whose right hand is Cross(normal, up) in this frame).
        Face(b, Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(b, -Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(b, Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        Face(b, -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(b, Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(b, -Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        return b.Build("Box", PrimitiveShape.Box);

        static void Face(Builder b, Vector3 n, Vector3 right, Vector3 up)
        {
            // The unit normal halved is the face's centre. For the +x face that is (0.5, 0, 0),
            // and i0 lands at (0.5, -0.5, -0.5). Faces share no vertices (24 in all), which keeps
            // the edges hard.
            var c = n * 0.5f;
            int i0 = b.Vertex(c + (-right - up) * 0.5f, n, new Vector2(0, 0));
            int i1 = b.Vertex(c + (right - up) * 0.5f, n, new Vector2(1, 0));
            int i2 = b.Vertex(c + (right + up) * 0.5f, n, new Vector2(1, 1));
            int i3 = b.Vertex(c + (-right + up) * 0.5f, n, new Vector2(0, 1));
            b.Quad(i0, i1, i2, i3);
        }
    }

    public static Mesh Plane()
    {
        var b = new Builder();
        var n = Vector3.UnitY;
        int i0 = b.Vertex(new(-0.5f, 0, -0.5f), n, new(0, 0));
        int i1 = b.Vertex(new(0.5f, 0, -0.5f), n, new(1, 0));
        int i2 = b.Vertex(new(0.5f, 0, 0.5f), n, new(1, 1));
        int i3 = b.Vertex(new(-0.5f, 0, 0.5f), n, new(0, 1));
        // In this order the cross product is (0, -1, 0), against the normal, so Triangle swaps two
        // corners and the plane faces up.
        b.Quad(i0, i1, i2, i3);
        return b.Build("Plane", PrimitiveShape.Plane);
    }

    public static Mesh Sphere(int segments) => RoundedColumn("Sphere", PrimitiveShape.Sphere, radius: 0.5f, halfStraight: 0f, segments);

    /// <summary>Two half spheres of radius 0.5 joined by a straight part, 2 tall in all.</summary>
    public static Mesh Capsule(int segments) => RoundedColumn("Capsule", PrimitiveShape.Capsule, radius: 0.5f, halfStraight: 0.5f, segments);

    public static Mesh Cylinder(int segments)
    {
        var b = new Builder();
        const float r = 0.5f, h = 1f;
        // Side: a ring at the bottom and at the top, with outward normals.
        int side = b.Count;
        for (int s = 0; s <= segments; s++)
        {
            float a = s * MathF.Tau / segments;
            var radial = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            b.Vertex(radial * r + new Vector3(0, -h, 0), radial, new(s / (float)segments, 0));
            b.Vertex(radial * r + new Vector3(0, h, 0), radial, new(s / (float)segments, 1));
        }
        for (int s = 0; s < segments; s++)
        {
            int i = side + s * 2;
            b.Quad(i, i + 2, i + 3, i + 1);
        }
        Cap(b, h, Vector3.UnitY, segments);
        Cap(b, -h, -Vector3.UnitY, segments);
        return b.Build("Cylinder", PrimitiveShape.Cylinder);

        static void Cap(Builder b, float y, Vector3 n, int segments)
        {
            int centre = b.Vertex(new(0, y, 0), n, new(0.5f, 0.5f));
            int first = b.Count;
            for (int s = 0; s <= segments; s++)
            {
                float a = s * MathF.Tau / segments;
                float x = MathF.Sin(a), z = MathF.Cos(a);
                b.Vertex(new(x * r, y, z * r), n, new(0.5f + x * 0.5f, 0.5f + z * 0.5f));
            }
            for (int s = 0; s < segments; s++) b.Triangle(centre, first + s, first + s + 1);
        }
    }

    public static Mesh Torus(int segments)
    {
        var b = new Builder();
        const float ring = 0.375f, tube = 0.125f;
        // Round the tube a multiple of 4 sides, so that it keeps a ring at its top and bottom and its height stays 0.25.
        int sides = Math.Max(4, (segments / 2 + 3) / 4 * 4);
        for (int s = 0; s <= segments; s++)
        {
            float a = s * MathF.Tau / segments;
            var radial = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            for (int t = 0; t <= sides; t++)
            {
                float c = t * MathF.Tau / sides;
                var n = radial * MathF.Cos(c) + Vector3.UnitY * MathF.Sin(c);
                b.Vertex(radial * ring + n * tube, n, new(s / (float)segments, t / (float)sides));
            }
        }
        for (int s = 0; s < segments; s++)
            for (int t = 0; t < sides; t++)
            {
                int i = s * (sides + 1) + t, j = i + sides + 1;
                b.Quad(i, j, j + 1, i + 1);
            }
        return b.Build("Torus", PrimitiveShape.Torus);
    }

    /// <summary>
    /// A latitude-longitude sphere whose upper half is raised and lower half lowered by
    /// <paramref name="halfStraight"/>, <paramref name="segments"/> slices round and two thirds as many rings.
    /// </summary>
    private static Mesh RoundedColumn(string name, PrimitiveShape shape, float radius, float halfStraight, int segments)
    {
        var b = new Builder();
        int rings = Math.Max(2, segments / 3) * 2; // even, so the equator is a ring of its own
        int perRing = segments + 1;
        var ringStart = new List<int>();
        for (int ringIndex = 0; ringIndex <= rings; ringIndex++)
        {
            float phi = ringIndex * MathF.PI / rings;
            // The equator appears twice when there is a straight part: once per half.
            int copies = halfStraight > 0f && ringIndex == rings / 2 ? 2 : 1;
            for (int copy = 0; copy < copies; copy++)
            {
                bool upper = ringIndex < rings / 2 || (ringIndex == rings / 2 && copy == 0);
                float lift = upper ? halfStraight : -halfStraight;
                ringStart.Add(b.Count);
                for (int s = 0; s <= segments; s++)
                {
                    float a = s * MathF.Tau / segments;
                    var n = new Vector3(MathF.Sin(phi) * MathF.Sin(a), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(a));
                    float y = n.Y * radius + lift;
                    float v = (y + radius + halfStraight) / (2f * (radius + halfStraight));
                    b.Vertex(new Vector3(n.X * radius, y, n.Z * radius), n, new(s / (float)segments, v));
                }
            }
        }
        for (int r = 0; r + 1 < ringStart.Count; r++)
        {
            int top = ringStart[r], bottom = ringStart[r + 1];
            for (int s = 0; s < perRing - 1; s++)
                b.Quad(top + s, top + s + 1, bottom + s + 1, bottom + s);
        }
        return b.Build(name, shape);
    }

    /// <summary>Collects vertices and triangles; every triangle is turned to face along its vertex normals.</summary>
    private sealed class Builder
    {
        /// <summary>
        /// _p, _n and _uv run in parallel: one index means the same vertex in all three.
        /// </summary>
        private readonly List<Vector3> _p = new();
        private readonly List<Vector3> _n = new();
        private readonly List<Vector2> _uv = new();
        private readonly List<int> _i = new();

        public int Count => _p.Count;

        public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
        {
            _p.Add(p); _n.Add(n); _uv.Add(uv);
            return _p.Count - 1;
        }

        /// <summary>
        /// Corners must follow the outline, in either direction, since the split runs along a to c.
        /// </summary>
        public void Quad(int a, int b, int c, int d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        public void Triangle(int a, int b, int c)
        {
            var cross = Vector3.Cross(_p[b] - _p[a], _p[c] - _p[a]);
            if (cross.LengthSquared() < 1e-14f) return; // a sliver at a pole: nothing to see
            // Swapping two corners reverses the cross product, so callers need not care about
            // winding, but their normals must point outward.
            if (Vector3.Dot(cross, _n[a] + _n[b] + _n[c]) < 0f) (b, c) = (c, b);
            _i.Add(a); _i.Add(b); _i.Add(c);
        }

        /// <summary>
        /// Passing the normals keeps Mesh from computing them per index, which would leave a
        /// visible seam where ring ends are duplicated.
        /// </summary>
        public Mesh Build(string name, PrimitiveShape shape) =>
            new(name, shape, _p.ToArray(), _i.ToArray(), _n.ToArray(), _uv.ToArray());
    }
}
