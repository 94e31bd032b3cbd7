using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// A box whose four upright edges are cut off at a slant, as a car's nose and tail are rounded
/// seen from above. <see cref="Size"/> is the full edge length on each local axis, as for a box;
/// each cut reaches <see cref="CutAcross"/> in from the side along the front and back faces and
/// <see cref="CutAlong"/> back from the front (or forward from the back) along the sides. One
/// collider, so triggers and collisions see the hull once.
/// </summary>
public sealed class HullCollider : Collider
{
    [Copied] private Vector3 _size = Vector3.One;
    [Copied] private float _cutAcross = 0.25f;
    [Copied] private float _cutAlong = 0.15f;

    public Vector3 Size
    {
        get => _size;
        set => SetBoxSize(ref _size, value);
    }

    /// <summary>How far in from each side the cut reaches along the front and back faces, metres.</summary>
    public float CutAcross
    {
        get => _cutAcross;
        set => SetSize(ref _cutAcross, value, "cut");
    }

    /// <summary>How far along each side the cut reaches from the front and back faces, metres.</summary>
    public float CutAlong
    {
        get => _cutAlong;
        set => SetSize(ref _cutAlong, value, "cut");
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale)
    {
        float hx = Extent(_size.X * scale.X) * 0.5f, hy = Extent(_size.Y * scale.Y) * 0.5f, hz = Extent(_size.Z * scale.Z) * 0.5f;
        // A cut never takes a whole face: at least a hundredth of each face stays flat.
        float across = Math.Min(_cutAcross * MathF.Abs(scale.X), hx * 0.99f);
        float along = Math.Min(_cutAlong * MathF.Abs(scale.Z), hz * 0.99f);
        Span<JVector> corners = stackalloc JVector[16];
        int n = 0;
        foreach (float y in stackalloc[] { -hy, hy })
        foreach (float sx in stackalloc[] { -1f, 1f })
        foreach (float sz in stackalloc[] { -1f, 1f })
        {
            corners[n++] = new JVector(sx * (hx - across), y, sz * hz);
            corners[n++] = new JVector(sx * hx, y, sz * (hz - along));
        }
        return new PointCloudShape(corners);
    }
}
