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

    internal LaneGraph(Lane[] lanes)
    {
        _lanes = lanes;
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
