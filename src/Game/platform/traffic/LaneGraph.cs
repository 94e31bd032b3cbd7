using System.Numerics;

namespace Game.Platform.Traffic;

/// <summary>
/// One lane of road: a polyline driven from its first point to its last, with the lanes a car may
/// take where it ends. Built once with the city; read every frame without allocating.
/// </summary>
public sealed class Lane
{
    private readonly Vector3[] _points;
    private readonly float[] _distance;   // distance from the start to each point
    internal int[] NextLanes = [];
    internal int[] PreviousLanes = [];
    internal int[] ConflictingLanes = [];
    internal int OppositeLane = -1;
    internal float OppositeSide;

    internal Lane(int id, Vector3[] points, float speedLimit)
    {
        if (points.Length < 2) throw new ArgumentException("A lane needs at least two points.", nameof(points));
        Id = id;
        _points = (Vector3[])points.Clone();
        _distance = new float[_points.Length];
        for (int i = 1; i < _points.Length; i++) _distance[i] = _distance[i - 1] + Vector3.Distance(_points[i - 1], _points[i]);
        Length = _distance[^1];
        if (Length <= 1e-4f) throw new ArgumentException("A lane must have a length.", nameof(points));
        SpeedLimit = speedLimit;
    }

    public int Id { get; }
    public float Length { get; }

    /// <summary>The highest speed a car keeps on this lane, in m/s.</summary>
    public float SpeedLimit { get; }

    public IReadOnlyList<Vector3> Points => _points;
    public Vector3 Start => _points[0];
    public Vector3 End => _points[^1];

    /// <summary>The lanes a car may go on to from the end of this one.</summary>
    public IReadOnlyList<int> Next => NextLanes;

    /// <summary>The lanes that lead onto this one.</summary>
    public IReadOnlyList<int> Previous => PreviousLanes;

    /// <summary>
    /// A lane through a crossing: it leaves a lane that branches or joins a lane that other lanes
    /// join too. A car gives way before it (see <see cref="CityTraffic"/>).
    /// </summary>
    public bool IsJunction { get; internal set; }

    /// <summary>The lanes of the same crossing whose paths cross, join or run close beside this one's.</summary>
    public IReadOnlyList<int> Conflicts => ConflictingLanes;

    /// <summary>The lane of the same street driven the other way, or -1.</summary>
    public int Opposite => OppositeLane;

    /// <summary>How far to the right (negative: to the left) of this lane the opposite lane runs, in metres.</summary>
    public float OppositeOffset => OppositeSide;

    /// <summary>The point's distance along the lane at its nearest point, and how far to the right of the lane it lies.</summary>
    public float Project(Vector3 point, out float right)
    {
        float best = float.PositiveInfinity, bestS = 0f;
        right = 0f;
        for (int i = 0; i < _points.Length - 1; i++)
        {
            var a = _points[i];
            var ab = _points[i + 1] - a;
            ab.Y = 0f;
            var ap = point - a;
            ap.Y = 0f;
            float len2 = ab.LengthSquared();
            float t = len2 > 1e-8f ? Math.Clamp(Vector3.Dot(ap, ab) / len2, 0f, 1f) : 0f;
            var off = ap - ab * t;
            float d = off.LengthSquared();
            if (d >= best) continue;
            best = d;
            bestS = _distance[i] + t * (_distance[i + 1] - _distance[i]);
            float len = MathF.Sqrt(len2);
            right = len > 1e-5f ? (off.X * ab.Z - off.Z * ab.X) / len : 0f;
        }
        return bestS;
    }

    /// <summary>The smallest distance between this lane's path and another's, seen from above.</summary>
    internal float DistanceTo(Lane other)
    {
        float best = float.PositiveInfinity;
        for (int i = 0; i < _points.Length - 1; i++)
            for (int k = 0; k < other._points.Length - 1; k++)
                best = MathF.Min(best, SegmentDistance(_points[i], _points[i + 1], other._points[k], other._points[k + 1]));
        return best;
    }

    internal (Vector2 Min, Vector2 Max) Bounds()
    {
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        foreach (var p in _points)
        {
            min = Vector2.Min(min, new Vector2(p.X, p.Z));
            max = Vector2.Max(max, new Vector2(p.X, p.Z));
        }
        return (min, max);
    }

    private static float SegmentDistance(Vector3 a0, Vector3 a1, Vector3 b0, Vector3 b1)
    {
        Vector2 p = new(a0.X, a0.Z), q = new(a1.X, a1.Z), r = new(b0.X, b0.Z), s = new(b1.X, b1.Z);
        if (Cross(q - p, r - p) * Cross(q - p, s - p) < 0f && Cross(s - r, p - r) * Cross(s - r, q - r) < 0f) return 0f;
        return MathF.Min(MathF.Min(PointSegment(p, r, s), PointSegment(q, r, s)), MathF.Min(PointSegment(r, p, q), PointSegment(s, p, q)));
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static float PointSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 1e-8f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>
    /// The point at <paramref name="s"/> metres from the start (clamped to the lane) and the
    /// direction of travel there. <paramref name="segmentHint"/> speeds up the search for a car
    /// that moves forward; it is updated to the segment found.
    /// </summary>
    public Vector3 Sample(float s, ref int segmentHint, out Vector3 direction)
    {
        s = Math.Clamp(s, 0f, Length);
        int i = Math.Clamp(segmentHint, 0, _points.Length - 2);
        if (_distance[i] > s) i = 0;
        while (i < _points.Length - 2 && _distance[i + 1] < s) i++;
        segmentHint = i;
        float segLength = _distance[i + 1] - _distance[i];
        var a = _points[i];
        var b = _points[i + 1];
        direction = segLength > 1e-6f ? (b - a) / segLength : Vector3.UnitZ;
        float t = segLength > 1e-6f ? (s - _distance[i]) / segLength : 0f;
        return a + (b - a) * t;
    }

    public Vector3 Sample(float s)
    {
        int hint = 0;
        return Sample(s, ref hint, out _);
    }
}

/// <summary>
/// The lanes of a road network and how they join. Traffic drives it lane by lane, choosing one of
/// the next lanes at every end. Made with <see cref="LaneGraphBuilder"/>.
/// </summary>
public sealed class LaneGraph
{
    private readonly Lane[] _lanes;
    private readonly float[] _cumulativeLength;

    /// <summary>Two crossing lanes whose paths come closer than this conflict: two cars on them could touch.</summary>
    public const float ConflictDistance = 2.6f;

    private const float CellSize = 24f;
    private readonly Dictionary<long, int[]> _cells = new();

    internal LaneGraph(Lane[] lanes)
    {
        _lanes = lanes;
        FindJunctions();
        FindOpposites();
        BuildCells();
        _cumulativeLength = new float[lanes.Length];
        float sum = 0f;
        for (int i = 0; i < lanes.Length; i++)
        {
            sum += lanes[i].Length;
            _cumulativeLength[i] = sum;
        }
        TotalLength = sum;
    }

    public IReadOnlyList<Lane> Lanes => _lanes;
    public int Count => _lanes.Length;
    public Lane this[int id] => _lanes[id];

    /// <summary>The summed length of every lane.</summary>
    public float TotalLength { get; }

    /// <summary>
    /// The lane nearest to <paramref name="point"/> (seen from above) within <paramref name="within"/>
    /// metres of its path, with the distance along it and how far to its right the point lies; -1
    /// when none is that near. Without allocating.
    /// </summary>
    public int Nearest(Vector3 point, float within, out float distance, out float right)
    {
        distance = 0f;
        right = 0f;
        int best = -1;
        float bestAbs = within;
        if (!_cells.TryGetValue(CellKey(point.X, point.Z), out var lanes)) return -1;
        foreach (int id in lanes)
        {
            var lane = _lanes[id];
            float s = lane.Project(point, out float r);
            var onLane = lane.Sample(s);
            float dx = onLane.X - point.X, dz = onLane.Z - point.Z;
            float d = MathF.Sqrt(dx * dx + dz * dz);
            if (d >= bestAbs) continue;
            best = id;
            bestAbs = d;
            distance = s;
            right = r;
        }
        return best;
    }

    private static long CellKey(float x, float z) => ((long)MathF.Floor(x / CellSize) << 32) ^ (uint)(int)MathF.Floor(z / CellSize);

    /// <summary>Every lane is listed in each cell its path passes within <see cref="CellSize"/> of.</summary>
    private void BuildCells()
    {
        var cells = new Dictionary<long, List<int>>();
        foreach (var lane in _lanes)
        {
            var (min, max) = lane.Bounds();
            for (float x = MathF.Floor(min.X / CellSize) - 1; x <= MathF.Floor(max.X / CellSize) + 1; x++)
                for (float z = MathF.Floor(min.Y / CellSize) - 1; z <= MathF.Floor(max.Y / CellSize) + 1; z++)
                {
                    long key = ((long)x << 32) ^ (uint)(int)z;
                    if (!cells.TryGetValue(key, out var list)) cells[key] = list = new List<int>();
                    list.Add(lane.Id);
                }
        }
        foreach (var (key, list) in cells) _cells[key] = list.ToArray();
    }

    /// <summary>Marks the lanes through crossings and, among them, which paths conflict.</summary>
    private void FindJunctions()
    {
        var previous = new List<int>[_lanes.Length];
        for (int i = 0; i < _lanes.Length; i++) previous[i] = new List<int>();
        foreach (var lane in _lanes)
            foreach (int next in lane.NextLanes) previous[next].Add(lane.Id);
        for (int i = 0; i < _lanes.Length; i++) _lanes[i].PreviousLanes = previous[i].ToArray();
        foreach (var lane in _lanes)
        {
            bool branches = lane.PreviousLanes.Any(p => _lanes[p].NextLanes.Length > 1);
            bool joins = lane.NextLanes.Any(n => _lanes[n].PreviousLanes.Length > 1);
            lane.IsJunction = branches || joins;
        }
        var junctions = _lanes.Where(l => l.IsJunction).ToArray();
        var bounds = junctions.Select(l => l.Bounds()).ToArray();
        var conflicts = junctions.ToDictionary(l => l.Id, _ => new List<int>());
        for (int a = 0; a < junctions.Length; a++)
            for (int b = a + 1; b < junctions.Length; b++)
            {
                if (bounds[a].Min.X > bounds[b].Max.X + ConflictDistance || bounds[b].Min.X > bounds[a].Max.X + ConflictDistance ||
                    bounds[a].Min.Y > bounds[b].Max.Y + ConflictDistance || bounds[b].Min.Y > bounds[a].Max.Y + ConflictDistance) continue;
                var la = junctions[a];
                var lb = junctions[b];
                if (la.NextLanes.Contains(lb.Id) || lb.NextLanes.Contains(la.Id)) continue;
                if (la.DistanceTo(lb) >= ConflictDistance) continue;
                conflicts[la.Id].Add(lb.Id);
                conflicts[lb.Id].Add(la.Id);
            }
        foreach (var (id, list) in conflicts) _lanes[id].ConflictingLanes = list.ToArray();
    }

    /// <summary>Pairs the straight lanes of a street driven in the two directions.</summary>
    private void FindOpposites()
    {
        var straight = _lanes.Where(l => l.Points.Count == 2 && !l.IsJunction).ToArray();
        foreach (var lane in straight)
        {
            var dir = Vector3.Normalize(lane.End - lane.Start);
            foreach (var other in straight)
            {
                if (ReferenceEquals(other, lane)) continue;
                var side = other.Start - lane.End;
                if (Vector3.Distance(side, other.End - lane.Start) > 0.5f) continue;
                if (side.Length() > 8f || MathF.Abs(Vector3.Dot(side, dir)) > 0.5f) continue;
                lane.OppositeLane = other.Id;
                lane.OppositeSide = side.X * dir.Z - side.Z * dir.X;
                break;
            }
        }
    }

    /// <summary>The lane and the distance along it at <paramref name="at"/> metres of the whole network (lanes laid end to end).</summary>
    public (int Lane, float Distance) Locate(float at)
    {
        if (_lanes.Length == 0) throw new InvalidOperationException("The lane graph is empty.");
        at = Math.Clamp(at, 0f, TotalLength);
        int lo = 0, hi = _lanes.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (_cumulativeLength[mid] < at) lo = mid + 1;
            else hi = mid;
        }
        float start = lo == 0 ? 0f : _cumulativeLength[lo - 1];
        return (lo, Math.Clamp(at - start, 0f, _lanes[lo].Length));
    }
}

/// <summary>Collects lanes and their joins, then makes a <see cref="LaneGraph"/>.</summary>
public sealed class LaneGraphBuilder
{
    private readonly List<Lane> _lanes = new();
    private readonly List<List<int>> _next = new();

    /// <summary>Adds a lane driven from its first point to its last; returns its id.</summary>
    public int AddLane(IReadOnlyList<Vector3> points, float speedLimit)
    {
        if (speedLimit <= 0f) throw new ArgumentOutOfRangeException(nameof(speedLimit), "A lane's speed limit must be positive.");
        var lane = new Lane(_lanes.Count, points.ToArray(), speedLimit);
        _lanes.Add(lane);
        _next.Add(new List<int>());
        return lane.Id;
    }

    /// <summary>Lets cars go from the end of <paramref name="from"/> onto <paramref name="to"/>.</summary>
    public void Connect(int from, int to)
    {
        if ((uint)from >= (uint)_lanes.Count || (uint)to >= (uint)_lanes.Count) throw new ArgumentOutOfRangeException(nameof(from), "Unknown lane.");
        if (!_next[from].Contains(to)) _next[from].Add(to);
    }

    public IReadOnlyList<Lane> Lanes => _lanes;

    public LaneGraph Build()
    {
        for (int i = 0; i < _lanes.Count; i++) _lanes[i].NextLanes = _next[i].ToArray();
        return new LaneGraph(_lanes.ToArray());
    }
}
