using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game.Platform.Camera;

/// <summary>
/// The drawn parts of an object (a vehicle, say) as boxes: every mesh under it, at its part's
/// pose, is the mesh's own box turned and scaled with that part. The cameras keep clear of these
/// boxes, which hug a vehicle far closer than one box round the whole of it would (a plane's wing
/// is a thin slab, not the plane's whole height).
///
/// The parts are collected once, when <see cref="Collect"/> is called (a vehicle keeps its parts),
/// with the box round all of them in the root's own frame, which follows the root wherever it is
/// drawn (see <see cref="Reach"/>). The part-by-part queries read the poses afresh, so a part
/// that moves (a door) is met where it is. Queries do not allocate.
/// </summary>
public sealed class DrawnParts
{
    private readonly List<MeshRenderer> _parts = new();

    /// <summary>The object whose parts were collected last, or null.</summary>
    public SceneObject? Root { get; private set; }

    /// <summary>How many drawn parts were collected.</summary>
    public int Count => _parts.Count;

    /// <summary>Whether parts were shown when they were collected, so that <see cref="BoxMin"/>..<see cref="BoxMax"/> holds them.</summary>
    public bool HasBox { get; private set; }

    /// <summary>The box round the parts shown when they were collected, in the root's frame (its position and rotation, unscaled).</summary>
    public Vector3 BoxMin { get; private set; }
    public Vector3 BoxMax { get; private set; }

    /// <summary>Collects the drawn parts under <paramref name="root"/> (hidden ones too: they count once shown), and the box round those shown now.</summary>
    public void Collect(SceneObject? root)
    {
        _parts.Clear();
        Root = root;
        HasBox = false;
        if (root == null || root.IsDestroyed) return;
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            if (r.Mesh != null) _parts.Add(r);

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var back = Quaternion.Conjugate(root.Rotation);
        for (int i = 0; i < _parts.Count; i++)
        {
            var part = _parts[i];
            if (!Shown(part)) continue;
            HasBox = true;
            var world = part.WorldMatrix;
            for (int c = 0; c < 8; c++)
            {
                var local = Vector3.Transform(Vector3.Transform(Corner(part.Mesh!, c), world) - root.Position, back);
                min = Vector3.Min(min, local);
                max = Vector3.Max(max, local);
            }
        }
        BoxMin = HasBox ? min : Vector3.Zero;
        BoxMax = HasBox ? max : Vector3.Zero;
    }

    /// <summary>
    /// How far the collected box, with its root at <paramref name="position"/> turned by
    /// <paramref name="rotation"/>, reaches from <paramref name="origin"/>: the largest distance
    /// along the horizontal direction <paramref name="along"/> and the largest height above it.
    /// False when no part was shown when collected.
    /// </summary>
    public bool Reach(Vector3 position, Quaternion rotation, Vector3 origin, Vector3 along, out float farthest, out float highest)
    {
        farthest = highest = float.NegativeInfinity;
        if (!HasBox) return false;
        var offset = position - origin;
        for (int c = 0; c < 8; c++)
        {
            var corner = new Vector3((c & 1) == 0 ? BoxMin.X : BoxMax.X, (c & 2) == 0 ? BoxMin.Y : BoxMax.Y, (c & 4) == 0 ? BoxMin.Z : BoxMax.Z);
            var p = offset + Vector3.Transform(corner, rotation);
            farthest = MathF.Max(farthest, Vector3.Dot(p, along));
            highest = MathF.Max(highest, p.Y);
        }
        return true;
    }

    private static Vector3 Corner(Mesh mesh, int c) => new(
        (c & 1) == 0 ? mesh.BoundsMin.X : mesh.BoundsMax.X,
        (c & 2) == 0 ? mesh.BoundsMin.Y : mesh.BoundsMax.Y,
        (c & 4) == 0 ? mesh.BoundsMin.Z : mesh.BoundsMax.Z);

    /// <summary>
    /// Where the segment from <paramref name="from"/> to <paramref name="to"/> first comes within
    /// <paramref name="margin"/> metres of a shown part, as a fraction of the segment: 1 when it
    /// never does. A part that already holds <paramref name="from"/> is passed over (nothing on
    /// the segment could keep clear of it). Parts of <paramref name="except"/> (someone sitting in
    /// the vehicle) do not count.
    /// </summary>
    public float FirstContact(Vector3 from, Vector3 to, float margin, SceneObject? except = null)
    {
        float first = 1f;
        for (int i = 0; i < _parts.Count; i++)
        {
            var part = _parts[i];
            if (!Counts(part, except)) continue;
            if (!LocalBox(part, margin, out var toLocal, out var min, out var max)) continue;
            var a = Vector3.Transform(from, toLocal);
            var b = Vector3.Transform(to, toLocal);
            // Starting within the margin of a part: the part itself is still kept out of, stopping
            // the margin short of it along the segment.
            float backOff = 0f;
            if (Inside(a, min, max))
            {
                LocalBox(part, 0f, out _, out min, out max);
                if (Inside(a, min, max)) continue;
                backOff = margin / MathF.Max(Vector3.Distance(from, to), 1e-4f);
            }
            if (SegmentEntry(a, b, min, max, out float t) && t - backOff < first) first = MathF.Max(0f, t - backOff);
        }
        return first;
    }

    /// <summary>Whether <paramref name="point"/> lies inside a shown part (grown by <paramref name="margin"/> metres), leaving out the parts of <paramref name="except"/>.</summary>
    public bool Holds(Vector3 point, float margin = 0f, SceneObject? except = null)
    {
        for (int i = 0; i < _parts.Count; i++)
        {
            var part = _parts[i];
            if (!Counts(part, except)) continue;
            if (!LocalBox(part, margin, out var toLocal, out var min, out var max)) continue;
            if (Inside(Vector3.Transform(point, toLocal), min, max)) return true;
        }
        return false;
    }

    /// <summary>The part's box in its own space, grown by <paramref name="margin"/> world metres, and the way into that space.</summary>
    private static bool LocalBox(MeshRenderer part, float margin, out Matrix4x4 toLocal, out Vector3 min, out Vector3 max)
    {
        min = max = default;
        if (!Matrix4x4.Invert(part.WorldMatrix, out toLocal)) return false;
        var scale = part.Owner.LossyScale;
        var pad = new Vector3(margin / Safe(scale.X), margin / Safe(scale.Y), margin / Safe(scale.Z));
        min = part.Mesh!.BoundsMin - pad;
        max = part.Mesh.BoundsMax + pad;
        return true;
    }

    private static bool Shown(MeshRenderer part) => !part.IsDestroyed && part.Enabled && part.Owner.ActiveInHierarchy;

    private static bool Counts(MeshRenderer part, SceneObject? except)
    {
        if (!Shown(part)) return false;
        if (except == null) return true;
        for (var o = part.Owner; o != null; o = o.Parent)
            if (ReferenceEquals(o, except)) return false;
        return true;
    }

    private static float Safe(float s) => MathF.Max(MathF.Abs(s), 1e-4f);

    private static bool Inside(Vector3 p, Vector3 min, Vector3 max) =>
        p.X > min.X && p.X < max.X && p.Y > min.Y && p.Y < max.Y && p.Z > min.Z && p.Z < max.Z;

    // The slab test: the fraction of a..b at which it enters the box, if it does within the segment.
    private static bool SegmentEntry(Vector3 a, Vector3 b, Vector3 min, Vector3 max, out float entry)
    {
        entry = 0f;
        float exit = 1f;
        var d = b - a;
        for (int axis = 0; axis < 3; axis++)
        {
            float start = a[axis], step = d[axis], lo = min[axis], hi = max[axis];
            if (MathF.Abs(step) < 1e-8f)
            {
                if (start < lo || start > hi) return false;
                continue;
            }
            float t0 = (lo - start) / step, t1 = (hi - start) / step;
            if (t0 > t1) (t0, t1) = (t1, t0);
            entry = MathF.Max(entry, t0);
            exit = MathF.Min(exit, t1);
            if (entry > exit) return false;
        }
        return true;
    }
}
