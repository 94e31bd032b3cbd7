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
/// sorts the cars onto their lanes, drives them and spawns; when disabled every car goes back to the pool (the road is empty until it is enabled
/// again).
/// </summary>
public sealed class CityTraffic : Component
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

    /// <summary>How far along the other lane a car must see no oncoming car before it pulls out.</summary>
    public float PassClearance = 55f;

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

    // ------------------------------------------------------------------ what is on the lanes

    /// <summary>How fast each known vehicle goes, and on which lane a standing one stands.</summary>
    private void WatchVehicles(float dt)
    {
        for (int i = 0; i < _blockedLanes.Count; i++) _blockedAt[_blockedLanes[i]] = float.PositiveInfinity;
        _blockedLanes.Clear();
        int count = _vehicles.Count;
        if (_vehicleLast.Length < count)
        {
            Array.Resize(ref _vehicleLast, count * 2);
            Array.Resize(ref _vehicleSpeed, count * 2);
        }
        bool known = _vehiclesSeen == count;
        for (int i = 0; i < count; i++)
        {
            var v = _vehicles[i];
            var at = v.Position;
            _vehicleSpeed[i] = known ? MathF.Sqrt(FlatDistanceSquared(at, _vehicleLast[i])) / dt : float.PositiveInfinity;
            _vehicleLast[i] = at;
            if (_vehicleSpeed[i] > StandingSpeed || !v.ActiveInHierarchy) continue;
            int lane = Lanes!.Nearest(at, 3f, out float s, out _);
            if (lane < 0) continue;
            if (_blockedAt[lane] == float.PositiveInfinity) _blockedLanes.Add(lane);
            _blockedAt[lane] = Math.Min(_blockedAt[lane], s);
        }
        _vehiclesSeen = count;
    }

    /// <summary>Sorts the cars onto their lanes, rearmost first, and turns this frame's requests for crossings into last frame's.</summary>
    private void SortOntoLanes()
    {
        for (int i = 0; i < _touchedLanes.Count; i++) _laneRear[_touchedLanes[i]] = -1;
        _touchedLanes.Clear();
        for (int i = 0; i < _driving.Count; i++)
        {
            var car = _driving[i];
            int lane = car.LaneId;
            car.SortedLane = lane;
            car.SortedDistance = car.Distance;
            car.AheadOnLane = -1;
            int rear = _laneRear[lane];
            if (rear < 0)
            {
                _laneRear[lane] = car.PoolIndex;
                _touchedLanes.Add(lane);
                continue;
            }
            if (car.Distance < _pool[rear].SortedDistance)
            {
                car.AheadOnLane = rear;
                _laneRear[lane] = car.PoolIndex;
                continue;
            }
            int at = rear;
            while (_pool[at].AheadOnLane >= 0 && _pool[_pool[at].AheadOnLane].SortedDistance <= car.Distance) at = _pool[at].AheadOnLane;
            car.AheadOnLane = _pool[at].AheadOnLane;
            _pool[at].AheadOnLane = car.PoolIndex;
        }

        for (int i = 0; i < _askedLanes.Count; i++) _askedBy[_askedLanes[i]] = -1;
        _askedLanes.Clear();
        for (int i = 0; i < _askedLanesNow.Count; i++)
        {
            int lane = _askedLanesNow[i];
            _askedBy[lane] = _askedByNow[lane];
            _askedSince[lane] = _askedSinceNow[lane];
            _askedByNow[lane] = -1;
            _askedLanes.Add(lane);
        }
        _askedLanesNow.Clear();
    }

    // ------------------------------------------------------------------ driving

    private void Drive(float dt)
    {
        var lanes = Lanes!;
        for (int i = _driving.Count - 1; i >= 0; i--)
        {
            var car = _driving[i];
            if (car.State == TrafficManoeuvre.Knocked)
            {
                if (!SlideToStop(car, dt)) { Park(car); _driving.RemoveAt(i); }
                continue;
            }
            if (WasHit(car))
            {
                Knock(car);
                continue;
            }
            var lane = lanes[car.LaneId];
            ReleaseIfClear(car);

            // The speed it aims for: the lane's limit, the next lane's when that is near, and what is ahead.
            float limit = Math.Min(CruiseSpeed, lane.SpeedLimit);
            if (car.NextLaneId >= 0 && lane.Length - car.Distance < 12f) limit = Math.Min(limit, lanes[car.NextLaneId].SpeedLimit);
            if (car.State != TrafficManoeuvre.Driving) limit = Math.Min(limit, PassSpeed);

            float room = float.PositiveInfinity; // how far the car may move before it touches something
            float laneGap = LaneGapAhead(car, lane, ref room);
            float corridorGap = CorridorGapAhead(car, ref room, out int blocker);
            float gap = Math.Min(Math.Min(laneGap, corridorGap), GiveWay(car, lane, ref room));
            if (corridorGap > laneGap) blocker = -1; // held up by traffic, not by the vehicle

            float want = limit;
            if (gap < SafeGap) want = limit * Math.Clamp((gap - StopGap) / Math.Max(0.01f, SafeGap - StopGap), 0f, 1f);
            float speed = car.CurrentSpeed;
            speed = want > speed ? Math.Min(want, speed + Acceleration * dt) : Math.Max(want, speed - Braking * dt);
            float step = Math.Min(speed * dt, Math.Max(0f, room));
            car.CurrentSpeed = speed = Math.Min(speed, step / dt);

            float side = Manoeuvre(car, lane, blocker, dt);

            car.Distance += step;
            while (car.Distance > lane.Length)
            {
                if (car.NextLaneId < 0)
                {
                    // A dead end: the car leaves the road.
                    Park(car);
                    _driving.RemoveAt(i);
                    goto nextCar;
                }
                car.Distance -= lane.Length;
                car.LaneId = car.NextLaneId;
                car.Segment = 0;
                lane = lanes[car.LaneId];
                car.NextLaneId = ChooseNext(lane);
            }
            int segment = car.Segment;
            var point = lane.Sample(car.Distance, ref segment, out var direction);
            car.Segment = segment;
            Place(car, point, direction, snapRotation: false, dt, side);
        nextCar:;
        }
    }

    /// <summary>
    /// Centre distance to the next traffic car along the lanes the car will drive (its own, then
    /// the next ones, and just past the fork whichever way the others went), and any car coming
    /// the wrong way round a vehicle on its own lane. Lowers <paramref name="room"/> to what is left before they touch.
    /// </summary>
    private float LaneGapAhead(TrafficCar car, Lane lane, ref float room)
    {
        var lanes = Lanes!;
        float best = float.PositiveInfinity;
        if (car.AheadOnLane >= 0)
        {
            var other = _pool[car.AheadOnLane];
            Consider(car, other, other.SortedDistance - car.Distance, ref best, ref room);
        }
        else
        {
            float travelled = lane.Length - car.Distance;
            var branches = lane.NextLanes;
            for (int k = 0; k < branches.Length && travelled < LookAhead; k++)
            {
                int rear = _laneRear[branches[k]];
                if (rear < 0) continue;
                var other = _pool[rear];
                // Down another branch only a car still at the fork is in the way.
                if (branches[k] != car.NextLaneId && other.SortedDistance > other.HalfLength + car.HalfLength) continue;
                Consider(car, other, travelled + other.SortedDistance, ref best, ref room);
            }
            if (best == float.PositiveInfinity && car.NextLaneId >= 0)
            {
                var next = lanes[car.NextLaneId];
                travelled += next.Length;
                if (next.NextLanes.Length == 1 && travelled < LookAhead)
                {
                    int rear = _laneRear[next.NextLanes[0]];
                    if (rear >= 0) Consider(car, _pool[rear], travelled + _pool[rear].SortedDistance, ref best, ref room);
                }
            }
        }
        // Cars going round a vehicle on the other lane come towards this one on its own.
        if (_passingOn[car.LaneId] > 0)
        {
            for (int j = 0; j < _offLane.Count; j++)
            {
                var other = _offLane[j];
                if (other.PassLane != car.LaneId) continue;
                float along = lane.Length - other.SortedDistance - car.Distance;
                if (along > 0f) Consider(car, other, along, ref best, ref room);
            }
        }
        // A car passing on the wrong side meets those coming the right way.
        if (car.PassLane >= 0)
        {
            var passLane = lanes[car.PassLane];
            float mine = passLane.Length - car.Distance;
            for (int rear = _laneRear[car.PassLane]; rear >= 0; rear = _pool[rear].AheadOnLane)
            {
                float along = mine - _pool[rear].SortedDistance;
                if (along > 0f && along < LookAhead) Consider(car, _pool[rear], along, ref best, ref room);
            }
        }
        return best;
    }

    private static void Consider(TrafficCar car, TrafficCar other, float centres, ref float best, ref float room)
    {
        if (ReferenceEquals(car, other)) return;
        best = Math.Min(best, centres);
        room = Math.Min(room, centres - car.HalfLength - other.HalfLength - Margin);
    }

    /// <summary>
    /// Distance to the nearest other thing in the car's corridor ahead: the vehicles the traffic
    /// keeps clear of, cars off their lanes, and the target itself. <paramref name="blocker"/> is
    /// the index of the known vehicle that is nearest, or -1.
    /// </summary>
    private float CorridorGapAhead(TrafficCar car, ref float room, out int blocker)
    {
        blocker = -1;
        float best = float.PositiveInfinity;
        var position = car.Owner.Position;
        var heading = Flat(car.Owner.Forward);
        for (int j = 0; j < _vehicles.Count; j++)
        {
            var v = _vehicles[j];
            if (!v.ActiveInHierarchy) continue;
            // Gaps are kept between centres: a longer vehicle (a bus) is kept clear of by the length it has beyond a car's.
            float reach = Reach(v, heading, out float sideways);
            float g = Ahead(position, heading, v.Position, car.HalfWidth + sideways + 0.3f);
            if (g == float.PositiveInfinity) continue;
            room = Math.Min(room, g - car.HalfLength - reach - Margin);
            g -= Math.Max(0f, reach - car.HalfLength);
            if (g < best) { best = g; blocker = j; }
        }
        for (int j = 0; j < _offLane.Count; j++)
        {
            var other = _offLane[j];
            if (ReferenceEquals(other, car) || other.PassLane >= 0 && other.PassLane == car.LaneId) continue;
            float g = Ahead(position, heading, other.Owner.Position, car.HalfWidth + other.HalfLength + 0.3f);
            if (g == float.PositiveInfinity) continue;
            room = Math.Min(room, g - car.HalfLength - other.HalfLength - Margin);
            if (g < best) { best = g; blocker = -1; }
        }
        // The target itself (the walking character, say) is kept clear of too, unless it is a bare anchor: this object or one above it.
        if (_target != null && _target.ActiveInHierarchy && !Owner.IsDescendantOf(_target) && !ReferenceEquals(_target, Owner) && !_vehicles.Contains(_target))
        {
            float g = Ahead(position, heading, _target.Position, LaneHalfWidth);
            if (g < best) { best = g; blocker = -1; }
            if (g < float.PositiveInfinity) room = Math.Min(room, g - car.HalfLength - Margin);
        }
        return best;
    }

    // ------------------------------------------------------------------ crossings

    /// <summary>
    /// Before a crossing lane the car asks for it and, until it holds it, stops at the line. The
    /// gap it returns puts the stop where the car's nose stays out of the crossing.
    /// </summary>
    private float GiveWay(TrafficCar car, Lane lane, ref float room)
    {
        int next = car.NextLaneId;
        if (next < 0 || !Lanes![next].IsJunction || car.ClaimedLane == next) return float.PositiveInfinity;
        float toEnd = lane.Length - car.Distance;
        if (toEnd > ClaimDistance) return float.PositiveInfinity;
        // A car that was earlier to ask waits in front of this one; only the first in the lane asks.
        if (car.AheadOnLane < 0 && TryClaim(car, next)) return float.PositiveInfinity;
        // A vehicle standing just beyond the crossing: another way out, when there is one.
        if (IsBlockedWay(next))
        {
            int other = ChooseNext(lane);
            if (other != next && !IsBlockedWay(other)) car.NextLaneId = other;
        }
        float stop = toEnd - car.HalfLength - Margin;
        room = Math.Min(room, stop);
        return stop + StopGap;
    }

    private bool TryClaim(TrafficCar car, int laneId)
    {
        var lanes = Lanes!;
        // Room beyond the crossing, so that the car never stands in it. Without it the car does
        // not even ask: a car that could not go anyway holds up nobody.
        var exits = lanes[laneId].NextLanes;
        for (int k = 0; k < exits.Length; k++)
        {
            int exit = exits[k];
            if (_passingOn[exit] > 0) return false;
            float needed = StopGap + car.HalfLength + Margin;
            int rear = _laneRear[exit];
            if (rear >= 0 && _pool[rear].SortedDistance < needed) return false;
            if (_blockedAt[exit] < needed + 2f) return false;
        }
        if (car.AskedSince < 0) car.AskedSince = Clock.Time;
        Ask(car, laneId);
        if (!Free(car, laneId)) return false;
        var conflicts = lanes[laneId].ConflictingLanes;
        for (int k = 0; k < conflicts.Length; k++)
            if (!Free(car, conflicts[k])) return false;
        _claims[laneId] = car.PoolIndex;
        car.ClaimedLane = laneId;
        car.AskedSince = -1;
        return true;
    }

    /// <summary>Nobody else holds the lane, and nobody asked for it before this car did.</summary>
    private bool Free(TrafficCar car, int laneId)
    {
        int holder = _claims[laneId];
        if (holder >= 0 && holder != car.PoolIndex) return false;
        int asker = _askedBy[laneId];
        if (asker < 0 || asker == car.PoolIndex) return true;
        double since = _askedSince[laneId];
        return since > car.AskedSince || since == car.AskedSince && asker > car.PoolIndex;
    }

    private void Ask(TrafficCar car, int laneId)
    {
        int asker = _askedByNow[laneId];
        if (asker < 0) _askedLanesNow.Add(laneId);
        else if (_askedSinceNow[laneId] < car.AskedSince || _askedSinceNow[laneId] == car.AskedSince && asker < car.PoolIndex) return;
        _askedByNow[laneId] = car.PoolIndex;
        _askedSinceNow[laneId] = car.AskedSince;
    }

    /// <summary>A crossing lane is given back once the car's tail is out of it.</summary>
    private void ReleaseIfClear(TrafficCar car)
    {
        int claimed = car.ClaimedLane;
        if (claimed < 0) return;
        if (car.LaneId == claimed || car.NextLaneId == claimed) return;
        if (Array.IndexOf(Lanes![claimed].NextLanes, car.LaneId) >= 0 && car.Distance <= car.HalfLength + Margin) return;
        Release(car);
    }

    private void Release(TrafficCar car)
    {
        if (car.ClaimedLane >= 0 && _claims[car.ClaimedLane] == car.PoolIndex) _claims[car.ClaimedLane] = -1;
        car.ClaimedLane = -1;
        car.AskedSince = -1;
    }

    // ------------------------------------------------------------------ going round a standing vehicle

    /// <summary>Starts, steers and ends a pass or a return to the lane; returns the sideways speed (to the right).</summary>
    private float Manoeuvre(TrafficCar car, Lane lane, int blocker, float dt)
    {
        switch (car.State)
        {
            case TrafficManoeuvre.Driving:
                bool standingBehind = blocker >= 0 && _vehicleSpeed[blocker] <= StandingSpeed && car.CurrentSpeed < 0.3f;
                car.WaitingTime = standingBehind ? car.WaitingTime + dt : 0f;
                if (car.WaitingTime > PassAfter && TryStartPass(car, lane, _vehicles[blocker])) goto case TrafficManoeuvre.Passing;
                return 0f;
            case TrafficManoeuvre.Passing:
                if (car.Distance > car.PassEnd || car.LaneId != car.SortedLane) car.State = TrafficManoeuvre.Returning;
                return Slide(car, lane.OppositeSide, dt);
            case TrafficManoeuvre.Returning:
                float side = Slide(car, 0f, dt);
                if (car.Offset == 0f)
                {
                    EndPass(car);
                    car.State = TrafficManoeuvre.Driving;
                    _offLane.Remove(car);
                }
                return side;
        }
        return 0f;
    }

    private float Slide(TrafficCar car, float towards, float dt)
    {
        float before = car.Offset;
        float max = SideSpeed * dt;
        car.Offset = MathF.Abs(towards - before) <= max ? towards : before + MathF.Sign(towards - before) * max;
        return (car.Offset - before) / dt;
    }

    private bool TryStartPass(TrafficCar car, Lane lane, SceneObject vehicle)
    {
        int opposite = lane.OppositeLane;
        if (opposite < 0) return false;
        float blockerAt = lane.Project(vehicle.Position, out float blockerSide);
        float reach = Reach(vehicle, Flat(lane.End - lane.Start), out float sideways);
        // Enough sideways: the other lane is far enough from where the vehicle stands.
        if (MathF.Abs(lane.OppositeSide - blockerSide) < car.HalfWidth + sideways + 0.3f) return false;
        float passEnd = blockerAt + reach + car.HalfLength + 1.5f;
        if (passEnd > lane.Length - car.HalfLength - Margin) return false; // back in by the line at the latest
        // Room to pull back in beyond the vehicle.
        for (int k = car.AheadOnLane; k >= 0; k = _pool[k].AheadOnLane)
            if (_pool[k].SortedDistance < passEnd + StopGap) return false;
        if (_blockedAt[car.LaneId] < blockerAt - 1f) return false;
        // Nothing coming the other way, and nobody about to turn into it.
        var other = Lanes![opposite];
        float from = other.Length - (passEnd + PassClearance), to = other.Length - car.Distance + car.HalfLength * 2f;
        for (int k = _laneRear[opposite]; k >= 0; k = _pool[k].AheadOnLane)
            if (_pool[k].SortedDistance > from && _pool[k].SortedDistance < to) return false;
        if (from < 0f)
        {
            var into = other.PreviousLanes;
            for (int k = 0; k < into.Length; k++)
                if (_claims[into[k]] >= 0 || _laneRear[into[k]] >= 0) return false;
        }
        car.State = TrafficManoeuvre.Passing;
        car.PassEnd = passEnd;
        car.PassLane = opposite;
        car.WaitingTime = 0f;
        _passingOn[opposite]++;
        if (!_offLane.Contains(car)) _offLane.Add(car);
        return true;
    }

    private void EndPass(TrafficCar car)
    {
        if (car.PassLane >= 0) _passingOn[car.PassLane]--;
        car.PassLane = -1;
    }

    // ------------------------------------------------------------------ hits

    /// <summary>Something pushed the car: its body no longer goes as it was driven.</summary>
    private bool WasHit(TrafficCar car)
    {
        var body = car.Body;
        if (body == null || body.IsKinematic || !body.IsSimulated) return false;
        return Vector3.DistanceSquared(body.Velocity, car.DriveVelocity) > KnockSpeed * KnockSpeed;
    }

    /// <summary>The car lets go of its lane: physics slides it to a stop.</summary>
    private void Knock(TrafficCar car)
    {
        Release(car);
        EndPass(car);
        car.State = TrafficManoeuvre.Knocked;
        car.KnockedTime = 0f;
        car.CurrentSpeed = 0f;
        car.Body!.Drag = KnockedDrag;
        car.Body.AngularDrag = KnockedTurnDrag;
        if (!_offLane.Contains(car)) _offLane.Add(car);
    }

    private static void Settle(TrafficCar car)
    {
        if (car.Body == null) return;
        car.Body.Drag = 0f;
        car.Body.AngularDrag = 0f;
    }

    /// <summary>
    /// A knocked car slides; once it has (nearly) stopped it steers back from where it lies onto
    /// the nearest lane. False when no lane is near: it leaves the road.
    /// </summary>
    private bool SlideToStop(TrafficCar car, float dt)
    {
        car.KnockedTime += dt;
        var at = car.Owner.Position;
        int lane = Lanes!.Nearest(at, RecoverWithin, out float s, out float right);
        if (lane < 0) return false;
        if (lane != car.LaneId)
        {
            car.LaneId = lane;
            car.NextLaneId = ChooseNext(Lanes[lane]);
        }
        car.Distance = s;
        car.Segment = 0;
        var body = car.Body!;
        bool still = body.Velocity.Length() < 1f && body.AngularVelocity.Length() < 0.5f;
        if (car.KnockedTime < 1f || !still && car.KnockedTime < 5f) return true;
        Settle(car);
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        car.DriveVelocity = Vector3.Zero;
        car.Offset = right;
        car.State = TrafficManoeuvre.Returning;
        return true;
    }

    /// <summary>How far a vehicle's body reaches along <paramref name="heading"/> from its centre, and sideways of it.</summary>
    private static float Reach(SceneObject vehicle, Vector3 heading, out float sideways)
    {
        var hull = vehicle.GetComponent<Engine.Physics.BoxCollider>();
        sideways = 0f;
        if (hull == null) return 0f;
        var size = hull.Size * vehicle.LossyScale;
        var right = new Vector3(heading.Z, 0f, -heading.X);
        float along = 0.5f * (MathF.Abs(Vector3.Dot(vehicle.Forward, heading)) * size.Z + MathF.Abs(Vector3.Dot(vehicle.Right, heading)) * size.X);
        sideways = 0.5f * (MathF.Abs(Vector3.Dot(vehicle.Forward, right)) * size.Z + MathF.Abs(Vector3.Dot(vehicle.Right, right)) * size.X);
        return along;
    }

    /// <summary>How far ahead along <paramref name="heading"/> the other point lies, when within <paramref name="halfWidth"/> of the line.</summary>
    private float Ahead(Vector3 from, Vector3 heading, Vector3 other, float halfWidth)
    {
        var d = other - from;
        d.Y = 0f;
        float along = Vector3.Dot(d, heading);
        if (along <= 0.1f || along > LookAhead) return float.PositiveInfinity;
        float lateral = (d - heading * along).Length();
        return lateral <= halfWidth ? along : float.PositiveInfinity;
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        float l = v.Length();
        return l > 1e-5f ? v / l : Vector3.UnitZ;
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
