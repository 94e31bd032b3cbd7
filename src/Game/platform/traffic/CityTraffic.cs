using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;
using Engine.Mathematics;
using Game.Platform.Vehicles;

namespace Game.Platform.Traffic;

/// <summary>
/// Road traffic around one point. Cars are taken from a pool made when the traffic starts; they
/// appear on the lanes within <see cref="SpawnRadius"/> of the traffic target (but not right under
/// its nose), drive lane by lane at a steady speed, slow down behind whatever is ahead of them, and
/// go back to the pool once farther than <see cref="DespawnRadius"/>.
///
/// Every frame the cars are sorted onto their lanes, so a car finds the one ahead of it on its own
/// lane and the next ones without looking at the rest: the cost per car stays the same however
/// many drive. Crossings go first come, first served: a car near the end of its lane asks for the
/// crossing lane it will take, and gets it when no car holds (or asked earlier for) a lane whose
/// path crosses, joins or starts beside it, and there is room for it beyond the crossing; until
/// then it waits at the line, clear of the crossing. It keeps the lane until its tail is out. A
/// car that has waited <see cref="PassAfter"/> seconds behind a vehicle that stands still goes
/// round it on the street's other lane when that is clear, and cars choose a way round a lane
/// that such a vehicle blocks. Cars are physics bodies moved along their lanes: a hard hit pushes
/// one off its lane (it slides to a stop) and it then steers back.
///
/// One traffic system runs per game: the first <see cref="CityTraffic"/> that starts is its manager,
/// and <see cref="ChangePlayer"/> on any of them goes to it. Before the manager has started the call
/// is ignored.
///
/// Hooks: when it starts it builds the pool and becomes the manager; every frame it despawns,
/// sorts the cars onto their lanes, drives them and spawns; when disabled every car goes back to
/// the pool (the road is empty until it is enabled again).
/// </summary>
public sealed partial class CityTraffic : Component
{
    private static readonly ConditionalWeakTable<EngineRuntime, StrongBox<CityTraffic?>> Managers = new();

    /// <summary>The lanes to drive. When not set, the first <see cref="RoadNetwork"/> of the scene gives them.</summary>
    public LaneGraph? Lanes;

    /// <summary>The car templates, used in turn to fill the pool.</summary>
    public SceneObject[] CarTemplates = [];

    /// <summary>The object traffic lives around at start; this component's own object when not set.</summary>
    public SceneObject? Target;

    public int MaxCars = 30;
    public float SpawnRadius = 120f;
    public float DespawnRadius = 150f;

    /// <summary>Cars never appear nearer than this to the target.</summary>
    public float MinSpawnDistance = 35f;

    /// <summary>Free room around a spawn point, in metres.</summary>
    public float SpawnClearance = 14f;

    public int SpawnAttemptsPerFrame = 3;

    /// <summary>The steady speed of the traffic, m/s; a lane's own limit can lower it.</summary>
    public float CruiseSpeed = 10f;

    public float Acceleration = 3f;
    public float Braking = 9f;

    /// <summary>Distance between car centres at which a car starts slowing down for what is ahead.</summary>
    public float SafeGap = 11f;

    /// <summary>Distance between car centres at which a car stands still.</summary>
    public float StopGap = 5.5f;

    /// <summary>How far a car looks ahead for obstacles.</summary>
    public float LookAhead = 18f;

    /// <summary>Half the width of the corridor a car watches ahead of it for a person on the road.</summary>
    public float LaneHalfWidth = 1.6f;

    /// <summary>How near the end of its lane a car asks for its way through the crossing, in metres.</summary>
    public float ClaimDistance = 15f;

    /// <summary>Seconds a car waits behind a vehicle that stands still before it goes round it.</summary>
    public float PassAfter = 2.5f;

    /// <summary>Top speed while going round a vehicle, m/s.</summary>
    public float PassSpeed = 5f;

    /// <summary>Sideways speed when a car pulls out or back in, m/s.</summary>
    public float SideSpeed = 1.6f;

    /// <summary>
    /// How far beyond the end of its pass a car must see no oncoming car before it pulls out;
    /// oncoming cars farther away stop short of where it will pull back in.
    /// </summary>
    public float PassClearance = 20f;

    /// <summary>A vehicle slower than this counts as standing, m/s.</summary>
    public float StandingSpeed = 0.5f;

    /// <summary>A hit that changes a car's velocity by more than this knocks it off its lane, m/s.</summary>
    public float KnockSpeed = 1.5f;

    /// <summary>How quickly a knocked car slides and spins to a stop (drag per second).</summary>
    public float KnockedDrag = 1.2f;
    public float KnockedTurnDrag = 1.5f;

    /// <summary>A knocked car farther than this from any lane is taken off the road.</summary>
    public float RecoverWithin = 8f;

    /// <summary>Added to the lane height to place a car.</summary>
    public float RideHeight;

    private const float Margin = 0.5f;      // between a waiting car's nose and the crossing, or a tail and the car behind

    private TrafficCar[] _pool = [];
    private readonly List<TrafficCar> _driving = new();
    private readonly List<TrafficCar> _offLane = new();
    private readonly List<SceneObject> _vehicles = new();
    private Vector3[] _vehicleLast = new Vector3[8];
    private float[] _vehicleSpeed = new float[8];
    private int _vehiclesSeen = -1;

    // Per lane: the rearmost car (pool index), the car holding it, who asked first for it last
    // frame and this frame, the nearest standing vehicle on it, and the cars passing along it.
    private int[] _laneRear = [];
    private int[] _claims = [];
    private double[] _askedSince = [], _askedSinceNow = [];
    private int[] _askedBy = [], _askedByNow = [];
    private float[] _blockedAt = [];
    private int[] _passingOn = [];
    private readonly List<int> _touchedLanes = new();
    private readonly List<int> _askedLanes = new(), _askedLanesNow = new();
    private readonly List<int> _blockedLanes = new();
    private SceneObject? _poolRoot;
    private SceneObject? _target;
    private Vector3 _centre;
    private bool _started;

    /// <summary>True once the traffic has started (from then on <see cref="ChangePlayer"/> is obeyed).</summary>
    public bool HasStarted => _started;

    /// <summary>The object traffic now lives around (null once it is gone).</summary>
    public SceneObject? CurrentTarget => _target.Exists() ? _target : null;

    /// <summary>The point traffic now lives around: the target's position, or where the target was last seen.</summary>
    public Vector3 Centre => _target.Exists() ? _target!.Position : _centre;

    /// <summary>Cars taken from the pool onto the road since the traffic started.</summary>
    public long CarsSpawned { get; private set; }

    /// <summary>The cars now on the road.</summary>
    public IReadOnlyList<TrafficCar> DrivingCars => _driving;

    /// <summary>Vehicles besides the traffic's own cars that the traffic keeps clear of.</summary>
    public IReadOnlyList<SceneObject> KnownVehicles => _vehicles;

    /// <summary>The manager of this game's traffic, or null before one has started.</summary>
    public static CityTraffic? Manager(EngineRuntime runtime)
    {
        var box = Managers.GetOrCreateValue(runtime);
        if (box.Value != null && box.Value.IsDestroyed) box.Value = null;
        return box.Value;
    }

    /// <summary>
    /// Moves the point traffic lives around to <paramref name="_Transform"/>, replacing every earlier
    /// target. Goes to the manager; ignored before traffic has started. A vehicle given as target is
    /// also kept clear of by the traffic until it is forgotten.
    /// </summary>
    public void ChangePlayer(SceneObject? _Transform)
    {
        var manager = Owner.Runtime == null ? null : Manager(Owner.Runtime);
        if (manager == null || !manager._started) return;
        manager.SetTarget(_Transform);
    }

    /// <summary>Keeps the traffic clear of this vehicle.</summary>
    public void AddVehicle(SceneObject? vehicle)
    {
        var m = RoutedManager();
        if (vehicle == null || m._vehicles.Contains(vehicle)) return;
        m._vehicles.Add(vehicle);
    }

    /// <summary>Forgets a vehicle that is being removed: the traffic no longer watches it.</summary>
    public void ForgetVehicle(SceneObject? vehicle)
    {
        if (vehicle == null) return;
        var m = RoutedManager();
        m._vehicles.Remove(vehicle);
        if (ReferenceEquals(m._target, vehicle))
        {
            m._centre = vehicle.Position;
            m._target = null;
        }
    }

    public void ForgetVehicle(VehicleController? vehicle)
    {
        if (vehicle != null) ForgetVehicle(vehicle.Owner);
    }

    private CityTraffic RoutedManager() => (Owner.Runtime == null ? null : Manager(Owner.Runtime)) ?? this;

    private void SetTarget(SceneObject? target)
    {
        if (target == null) return;
        _target = target;
        _centre = target.Position;
        if (target.GetComponent<VehicleController>() != null && !_vehicles.Contains(target)) _vehicles.Add(target);
    }

    // ------------------------------------------------------------------ hooks

    protected override void OnStarted()
    {
        var box = Managers.GetOrCreateValue(Runtime);
        if (box.Value == null || box.Value.IsDestroyed) box.Value = this;

        Lanes ??= Runtime.FindFirst<RoadNetwork>()?.Graph;
        if (Lanes == null || Lanes.Count == 0) Log.Warning($"{this}: no lanes to drive; the road stays empty.");
        BuildPool();
        BuildLaneState();
        SetTarget(Target ?? Owner);
        _started = true;
    }

    protected override void OnDisabled()
    {
        for (int i = _driving.Count - 1; i >= 0; i--) Park(_driving[i]);
        _driving.Clear();
        _offLane.Clear();
    }

    protected override void OnDestroyed()
    {
        if (Owner.Runtime != null && Managers.TryGetValue(Owner.Runtime, out var box) && ReferenceEquals(box.Value, this)) box.Value = null;
        if (_poolRoot.Exists()) _poolRoot!.Destroy();
    }

    protected override void EveryFrame()
    {
        if (!_started || Lanes == null || Lanes.Count == 0) return;
        if (_target.Exists()) _centre = _target!.Position;
        else _target = null;
        PruneVehicles();

        float dt = Clock.DeltaTime;
        DespawnFarCars();
        if (dt > 0f)
        {
            WatchVehicles(dt);
            SortOntoLanes();
            Drive(dt);
        }
        Spawn();
    }

    // ------------------------------------------------------------------ pool

    private void BuildPool()
    {
        int count = CarTemplates.Length == 0 ? 0 : Math.Max(0, MaxCars);
        if (CarTemplates.Length == 0 && MaxCars > 0) Log.Warning($"{this}: no car templates; the road stays empty.");
        _pool = new TrafficCar[count];
        if (count == 0) return;
        _poolRoot = Runtime.AddToScene(new SceneObject("Traffic"));
        for (int i = 0; i < count; i++)
        {
            var template = CarTemplates[i % CarTemplates.Length];
            var copy = Runtime.Copy(template, new Vector3(0f, -500f, 0f), Quaternion.Identity, _poolRoot);
            copy.SetActive(false);
            var car = copy.GetComponent<TrafficCar>() ?? copy.AddComponent<TrafficCar>();
            car.PoolIndex = i;
            var hull = copy.GetComponent<Engine.Physics.BoxCollider>();
            if (hull != null)
            {
                var size = hull.Size * copy.LossyScale;
                car.HalfLength = size.Z * 0.5f;
                car.HalfWidth = size.X * 0.5f;
            }
            // A body that the lanes move and a hit can push: no gravity, kept upright at its height.
            car.Body = copy.GetComponent<Engine.Physics.RigidBody>();
            if (car.Body != null)
            {
                car.Body.IsKinematic = false;
                car.Body.UseGravity = false;
                car.Body.Locks = Engine.Physics.MotionLocks.PositionY | Engine.Physics.MotionLocks.RotationX | Engine.Physics.MotionLocks.RotationZ;
                car.Body.Drag = 0f;
                car.Body.AngularDrag = 0f;
            }
            _pool[i] = car;
        }
    }

    private void BuildLaneState()
    {
        int n = Lanes?.Count ?? 0;
        _laneRear = new int[n];
        _claims = new int[n];
        _askedBy = new int[n];
        _askedByNow = new int[n];
        _askedSince = new double[n];
        _askedSinceNow = new double[n];
        _blockedAt = new float[n];
        _passingOn = new int[n];
        Array.Fill(_laneRear, -1);
        Array.Fill(_claims, -1);
        Array.Fill(_askedBy, -1);
        Array.Fill(_askedByNow, -1);
        Array.Fill(_blockedAt, float.PositiveInfinity);
        _touchedLanes.Capacity = Math.Max(_touchedLanes.Capacity, _pool.Length * 2);
        _askedLanes.Capacity = _askedLanesNow.Capacity = Math.Max(16, _pool.Length * 4);
        _blockedLanes.Capacity = 32;
        _offLane.Capacity = Math.Max(_offLane.Capacity, _pool.Length);
    }

    private TrafficCar? TakeFromPool()
    {
        for (int i = 0; i < _pool.Length; i++)
        {
            var car = _pool[i];
            if (!car.InUse && car.Exists()) return car;
        }
        return null;
    }

    private void Park(TrafficCar car)
    {
        Release(car);
        EndPass(car);
        if (car.State == TrafficManoeuvre.Knocked) Settle(car);
        car.State = TrafficManoeuvre.Driving;
        car.Offset = 0f;
        car.InUse = false;
        car.LaneId = -1;
        car.NextLaneId = -1;
        car.CurrentSpeed = 0f;
        _offLane.Remove(car);
        if (car.Exists()) car.Owner.SetActive(false);
    }

    private void PruneVehicles()
    {
        for (int i = _vehicles.Count - 1; i >= 0; i--)
            if (!_vehicles[i].Exists()) _vehicles.RemoveAt(i);
    }

    private void DespawnFarCars()
    {
        float limit = DespawnRadius * DespawnRadius;
        for (int i = _driving.Count - 1; i >= 0; i--)
        {
            var car = _driving[i];
            if (!car.Exists() || FlatDistanceSquared(car.Owner.Position, _centre) > limit)
            {
                Park(car);
                _driving.RemoveAt(i);
            }
        }
    }

    // ------------------------------------------------------------------ spawning

    private void Spawn()
    {
        if (!IsActiveAndEnabled || _driving.Count >= _pool.Length) return;
        var lanes = Lanes!;
        float minSq = MinSpawnDistance * MinSpawnDistance;
        float maxSq = SpawnRadius * SpawnRadius;
        for (int attempt = 0; attempt < SpawnAttemptsPerFrame && _driving.Count < _pool.Length; attempt++)
        {
            var (laneId, s) = lanes.Locate(Runtime.Random.Range(0f, lanes.TotalLength));
            var lane = lanes[laneId];
            if (lane.IsJunction || lane.Length - s < ClaimDistance && lane.NextLanes.Length > 0) continue; // never inside or right before a crossing
            int segment = 0;
            var point = lane.Sample(s, ref segment, out var direction);
            float d = FlatDistanceSquared(point, _centre);
            if (d < minSq || d > maxSq || !IsClear(point)) continue;
            var car = TakeFromPool();
            if (car == null) return;
            car.InUse = true;
            car.LaneId = laneId;
            car.Distance = s;
            car.Segment = segment;
            car.CurrentSpeed = Math.Min(CruiseSpeed, lane.SpeedLimit);
            car.State = TrafficManoeuvre.Driving;
            car.Offset = 0f;
            car.WaitingTime = 0f;
            car.AskedSince = -1;
            car.ClaimedLane = -1;
            car.PassLane = -1;
            car.SortedLane = -1;
            car.DriveVelocity = Vector3.Zero;
            if (car.Body != null)
            {
                car.Body.Velocity = Vector3.Zero;
                car.Body.AngularVelocity = Vector3.Zero;
            }
            car.NextLaneId = ChooseNext(lane);
            Place(car, point, direction, snapRotation: true);
            car.Owner.SetActive(true);
            _driving.Add(car);
            CarsSpawned++;
        }
    }

    private bool IsClear(Vector3 point)
    {
        float clear = SpawnClearance * SpawnClearance;
        for (int i = 0; i < _driving.Count; i++)
            if (Vector3.DistanceSquared(_driving[i].Owner.Position, point) < clear) return false;
        for (int i = 0; i < _vehicles.Count; i++)
            if (Vector3.DistanceSquared(_vehicles[i].Position, point) < clear) return false;
        return true;
    }

    /// <summary>One of the lanes after this one at random, leaving out a way that a standing vehicle blocks when there is another.</summary>
    private int ChooseNext(Lane lane)
    {
        var next = lane.NextLanes;
        if (next.Length == 0) return -1;
        int pick = Runtime.Random.Range(0, next.Length);
        if (_blockedLanes.Count == 0) return next[pick];
        for (int k = 0; k < next.Length; k++)
        {
            int candidate = next[(pick + k) % next.Length];
            if (!IsBlockedWay(candidate)) return candidate;
        }
        return next[pick];
    }

    /// <summary>Whether a standing vehicle is on this lane or near the start of the one it leads to.</summary>
    private bool IsBlockedWay(int laneId)
    {
        if (_blockedAt[laneId] < float.PositiveInfinity) return true;
        var after = Lanes![laneId].NextLanes;
        return after.Length == 1 && _blockedAt[after[0]] < float.PositiveInfinity;
    }

    /// <summary>
    /// Puts the car at its place on the lane (moved sideways by its offset) and, for a physics
    /// body, gives it the velocity it drives at, so that what it meets feels it move.
    /// </summary>
    private void Place(TrafficCar car, Vector3 point, Vector3 direction, bool snapRotation, float dt = 0f, float sideSpeed = 0f)
    {
        var flat = new Vector3(direction.X, 0f, direction.Z);
        float length = flat.Length();
        var owner = car.Owner;
        var heading = length > 1e-5f ? flat / length : Vector3.UnitZ;
        var right = new Vector3(heading.Z, 0f, -heading.X);
        owner.Position = point + right * car.Offset + new Vector3(0f, RideHeight, 0f);
        var velocity = heading * car.CurrentSpeed + right * sideSpeed;
        if (length > 1e-5f)
        {
            // Pulling out or back in, the nose turns the way the car is going.
            var facing = heading * Math.Max(car.CurrentSpeed, 2f) + right * sideSpeed;
            var want = Rotations.LookRotation(facing, Rotations.Up);
            owner.Rotation = snapRotation ? want : Rotations.RotateTowards(owner.Rotation, want, 240f * dt);
        }
        var body = car.Body;
        if (body == null || body.IsKinematic) return;
        if (velocity != Vector3.Zero && body.IsSleeping) body.WakeUp();
        body.Velocity = velocity;
        body.AngularVelocity = Vector3.Zero;
        car.DriveVelocity = velocity;
    }

    private static float FlatDistanceSquared(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return dx * dx + dz * dz;
    }
}

/// <summary>The road network of a scene: the lanes traffic drives, for whoever needs them.</summary>
public sealed class RoadNetwork : Component
{
    public LaneGraph? Graph;
}
