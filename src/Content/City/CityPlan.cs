using System.Numerics;
using Game.Platform.Traffic;

namespace Content.City;

/// <summary>The measurements of a grid city. Every length is in metres.</summary>
public sealed record CityOptions
{
    /// <summary>Blocks along x (west to east) and along z (south to north).</summary>
    public int BlocksX { get; init; } = 3;
    public int BlocksZ { get; init; } = 3;

    /// <summary>Side of a block from kerb to kerb (sidewalk included).</summary>
    public float BlockSize { get; init; } = 56f;

    /// <summary>Width of a street from kerb to kerb: one lane each way.</summary>
    public float RoadWidth { get; init; } = 10f;

    /// <summary>Width of the sidewalk that runs round every block, inside its kerb.</summary>
    public float SidewalkWidth { get; init; } = 3.5f;

    /// <summary>Building plots along each side of a block (the block holds this many squared).</summary>
    public int PlotsPerSide { get; init; } = 2;

    /// <summary>Gap between neighbouring plots and between the plots and the sidewalk.</summary>
    public float PlotGap { get; init; } = 4f;

    /// <summary>Centre of the south-west crossing; the city grows towards +x and +z. Its y is the road surface.</summary>
    public Vector3 Origin { get; init; } = Vector3.Zero;

    /// <summary>Speed limit on the straight lanes and through a crossing, and on a turn.</summary>
    public float LaneSpeed { get; init; } = 11f;
    public float TurnSpeed { get; init; } = 6f;

    /// <summary>Flat ground beyond the outer streets.</summary>
    public float Margin { get; init; } = 40f;

    /// <summary>The options, or the first thing wrong with them.</summary>
    public string? Problem()
    {
        if (BlocksX < 1 || BlocksZ < 1) return "a city needs at least one block each way";
        if (!(BlockSize > 0f) || !(RoadWidth > 0f)) return "block size and road width must be positive";
        if (SidewalkWidth < 0f || SidewalkWidth * 2f >= BlockSize) return "the sidewalks must leave room inside a block";
        if (PlotsPerSide < 0 || PlotGap < 0f) return "plots and gaps cannot be negative";
        if (!(LaneSpeed > 0f) || !(TurnSpeed > 0f)) return "lane speeds must be positive";
        return null;
    }
}

/// <summary>An axis-aligned rectangle on the ground (x and z).</summary>
public readonly record struct GroundRect(float MinX, float MinZ, float MaxX, float MaxZ)
{
    public float Width => MaxX - MinX;
    public float Depth => MaxZ - MinZ;
    public Vector2 Centre => new((MinX + MaxX) * 0.5f, (MinZ + MaxZ) * 0.5f);
    public bool Contains(Vector3 p, float slack = 0f) =>
        p.X >= MinX - slack && p.X <= MaxX + slack && p.Z >= MinZ - slack && p.Z <= MaxZ + slack;
}

/// <summary>
/// The layout of a grid city worked out from <see cref="CityOptions"/>: the streets (one strip per
/// grid line, crossings included), the sidewalks round every block, the building plots inside them,
/// and the lane graph the traffic drives, with right-hand traffic and curved turns at the crossings.
/// Pure data: <see cref="CityBuilder"/> turns it into objects.
/// </summary>
public sealed class CityPlan
{
    private readonly List<GroundRect> _streets = new();
    private readonly List<GroundRect> _sidewalks = new();
    private readonly List<GroundRect> _plots = new();
    private readonly List<GroundRect> _blocks = new();

    public CityPlan(CityOptions options)
    {
        Options = options ?? throw new ArgumentNullException(nameof(options));
        string? problem = options.Problem();
        if (problem != null) throw new ArgumentException($"City options are not usable: {problem}.", nameof(options));
        Pitch = options.BlockSize + options.RoadWidth;
        LayOutStreets();
        LayOutBlocks();
        Lanes = BuildLanes();
    }

    public CityOptions Options { get; }

    /// <summary>Distance between neighbouring street centre lines.</summary>
    public float Pitch { get; }

    /// <summary>Height of the road surface.</summary>
    public float RoadHeight => Options.Origin.Y;

    /// <summary>Street strips, crossings included: first those along x, then those along z.</summary>
    public IReadOnlyList<GroundRect> Streets => _streets;
    public IReadOnlyList<GroundRect> Sidewalks => _sidewalks;
    public IReadOnlyList<GroundRect> Plots => _plots;

    /// <summary>Each block from kerb to kerb.</summary>
    public IReadOnlyList<GroundRect> Blocks => _blocks;

    /// <summary>Everything the city covers, with its margin.</summary>
    public GroundRect Bounds { get; private set; }

    public LaneGraph Lanes { get; }

    /// <summary>Centre of the crossing at grid column <paramref name="i"/> (0..BlocksX) and row <paramref name="j"/> (0..BlocksZ).</summary>
    public Vector3 Crossing(int i, int j) => Options.Origin + new Vector3(i * Pitch, 0f, j * Pitch);

    /// <summary>Whether the point lies on a street or a crossing (seen from above).</summary>
    public bool IsOnRoad(Vector3 p, float slack = 0f)
    {
        foreach (var s in _streets)
            if (s.Contains(p, slack)) return true;
        return false;
    }

    private void LayOutStreets()
    {
        var o = Options;
        float half = o.RoadWidth * 0.5f;
        float maxX = o.Origin.X + o.BlocksX * Pitch, maxZ = o.Origin.Z + o.BlocksZ * Pitch;
        for (int j = 0; j <= o.BlocksZ; j++)
        {
            float z = o.Origin.Z + j * Pitch;
            _streets.Add(new GroundRect(o.Origin.X - half, z - half, maxX + half, z + half));
        }
        for (int i = 0; i <= o.BlocksX; i++)
        {
            float x = o.Origin.X + i * Pitch;
            _streets.Add(new GroundRect(x - half, o.Origin.Z - half, x + half, maxZ + half));
        }
        float m = half + o.Margin;
        Bounds = new GroundRect(o.Origin.X - m, o.Origin.Z - m, maxX + m, maxZ + m);
    }

    private void LayOutBlocks()
    {
        var o = Options;
        float half = o.RoadWidth * 0.5f, walk = o.SidewalkWidth;
        for (int i = 0; i < o.BlocksX; i++)
            for (int j = 0; j < o.BlocksZ; j++)
            {
                var c = Crossing(i, j);
                var block = new GroundRect(c.X + half, c.Z + half, c.X + Pitch - half, c.Z + Pitch - half);
                _blocks.Add(block);
                if (walk > 0f)
                {
                    _sidewalks.Add(block with { MaxZ = block.MinZ + walk });
                    _sidewalks.Add(block with { MinZ = block.MaxZ - walk });
                    _sidewalks.Add(new GroundRect(block.MinX, block.MinZ + walk, block.MinX + walk, block.MaxZ - walk));
                    _sidewalks.Add(new GroundRect(block.MaxX - walk, block.MinZ + walk, block.MaxX, block.MaxZ - walk));
                }
                AddPlots(block, walk);
            }
    }

    private void AddPlots(GroundRect block, float walk)
    {
        int n = Options.PlotsPerSide;
        if (n <= 0) return;
        float gap = Options.PlotGap;
        float inner = block.Width - 2f * walk;
        float side = (inner - gap * (n + 1)) / n;
        if (side <= 1f) return;
        for (int a = 0; a < n; a++)
            for (int b = 0; b < n; b++)
            {
                float x = block.MinX + walk + gap + a * (side + gap);
                float z = block.MinZ + walk + gap + b * (side + gap);
                _plots.Add(new GroundRect(x, z, x + side, z + side));
            }
    }

    // ------------------------------------------------------------------ lanes

    private readonly record struct LaneEnds(int Id, int From, int To, Vector3 Direction);

    /// <summary>
    /// Two lanes per street between neighbouring crossings, one each way on the right-hand half,
    /// stopping at the crossings' edges; then, inside every crossing, a lane from each lane that
    /// arrives to each lane that leaves other than straight back: straight across, or a curve.
    /// </summary>
    private LaneGraph BuildLanes()
    {
        var o = Options;
        var builder = new LaneGraphBuilder();
        int cols = o.BlocksX + 1, rows = o.BlocksZ + 1;
        int Node(int i, int j) => j * cols + i;
        var arriving = new List<LaneEnds>[cols * rows];
        var leaving = new List<LaneEnds>[cols * rows];
        for (int k = 0; k < arriving.Length; k++) { arriving[k] = new(); leaving[k] = new(); }

        void Street(int i0, int j0, int i1, int j1)
        {
            foreach (var (a, b, fa, fb) in new[] { (Crossing(i0, j0), Crossing(i1, j1), Node(i0, j0), Node(i1, j1)), (Crossing(i1, j1), Crossing(i0, j0), Node(i1, j1), Node(i0, j0)) })
            {
                var dir = Vector3.Normalize(b - a);
                var right = new Vector3(dir.Z, 0f, -dir.X);
                float half = o.RoadWidth * 0.5f;
                var start = a + dir * half + right * (o.RoadWidth * 0.25f);
                var end = b - dir * half + right * (o.RoadWidth * 0.25f);
                int id = builder.AddLane([start, end], o.LaneSpeed);
                var ends = new LaneEnds(id, fa, fb, dir);
                leaving[fa].Add(ends);
                arriving[fb].Add(ends);
            }
        }

        for (int j = 0; j < rows; j++)
            for (int i = 0; i < cols; i++)
            {
                if (i + 1 < cols) Street(i, j, i + 1, j);
                if (j + 1 < rows) Street(i, j, i, j + 1);
            }

        for (int node = 0; node < arriving.Length; node++)
            foreach (var inLane in arriving[node])
                foreach (var outLane in leaving[node])
                {
                    if (outLane.To == inLane.From) continue; // no turning back
                    var p0 = builder.Lanes[inLane.Id].End;
                    var p2 = builder.Lanes[outLane.Id].Start;
                    bool straight = Vector3.Dot(inLane.Direction, outLane.Direction) > 0.99f;
                    // A turn bends round the point where the two lanes' lines meet.
                    var p1 = straight ? (p0 + p2) * 0.5f : p0 + inLane.Direction * Vector3.Dot(p2 - p0, inLane.Direction);
                    int link = builder.AddLane(Curve(p0, p1, p2, straight ? 1 : 6), straight ? o.LaneSpeed : o.TurnSpeed);
                    builder.Connect(inLane.Id, link);
                    builder.Connect(link, outLane.Id);
                }
        return builder.Build();
    }

    private static Vector3[] Curve(Vector3 p0, Vector3 p1, Vector3 p2, int segments)
    {
        var points = new Vector3[segments + 1];
        for (int s = 0; s <= segments; s++)
        {
            float t = s / (float)segments;
            float u = 1f - t;
            points[s] = u * u * p0 + 2f * u * t * p1 + t * t * p2;
        }
        return points;
    }
}
