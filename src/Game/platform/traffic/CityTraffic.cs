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
/// go back to the pool once farther than <see cref="DespawnRadius"/>. Cars move as kinematic objects:
/// physics does not push them, they push.
///
/// One traffic system runs per game: the first <see cref="CityTraffic"/> that starts is its manager,
/// and <see cref="ChangePlayer"/> on any of them goes to it. Before the manager has started the call
/// is ignored.
///
/// Hooks: when it starts it builds the pool and becomes the manager; every frame it despawns, drives
/// and spawns; when disabled every car goes back to the pool (the road is empty until it is enabled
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

    /// <summary>Half the width of the corridor a car watches ahead of it.</summary>
    public float LaneHalfWidth = 1.6f;

    /// <summary>After this many seconds held up by another traffic car it creeps on through (no deadlock at crossings).</summary>
    public float GiveUpWaitingAfter = 3f;

    /// <summary>Added to the lane height to place a car.</summary>
    public float RideHeight;

    private TrafficCar[] _pool = [];
    private readonly List<TrafficCar> _driving = new();
    private readonly List<SceneObject> _vehicles = new();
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
        _target = Target ?? Owner;
        _centre = _target.Position;
        _started = true;
    }

    protected override void OnDisabled()
    {
        for (int i = _driving.Count - 1; i >= 0; i--) Park(_driving[i]);
        _driving.Clear();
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
        if (dt > 0f) Drive(dt);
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
            _pool[i] = copy.GetComponent<TrafficCar>() ?? copy.AddComponent<TrafficCar>();
        }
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
        car.InUse = false;
        car.LaneId = -1;
        car.NextLaneId = -1;
        car.CurrentSpeed = 0f;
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
            car.BlockedTime = 0f;
            car.IgnoreTrafficUntil = 0;
            car.NextLaneId = ChooseNext(lane);
            Place(car, point, direction, snapRotation: true);
            car.Owner.SetActive(true);
            _driving.Add(car);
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

    private int ChooseNext(Lane lane)
    {
        var next = lane.NextLanes;
        return next.Length == 0 ? -1 : next[Runtime.Random.Range(0, next.Length)];
    }

    // ------------------------------------------------------------------ driving

    private void Drive(float dt)
    {
        var lanes = Lanes!;
        double now = Clock.Time;
        for (int i = _driving.Count - 1; i >= 0; i--)
        {
            var car = _driving[i];
            var lane = lanes[car.LaneId];
            var position = car.Owner.Position;
            int hint = car.Segment;
            lane.Sample(car.Distance, ref hint, out var heading);

            // The speed it aims for: the lane's limit, the next lane's when that is near, and what is ahead.
            float limit = Math.Min(CruiseSpeed, lane.SpeedLimit);
            if (car.NextLaneId >= 0 && lane.Length - car.Distance < 12f) limit = Math.Min(limit, lanes[car.NextLaneId].SpeedLimit);
            bool ignoreTraffic = now < car.IgnoreTrafficUntil;
            float gap = GapAhead(car, position, heading, ignoreTraffic, out bool heldByTraffic);
            float want = limit;
            if (gap < SafeGap) want = limit * Math.Clamp((gap - StopGap) / Math.Max(0.01f, SafeGap - StopGap), 0f, 1f);

            float speed = car.CurrentSpeed;
            speed = want > speed ? Math.Min(want, speed + Acceleration * dt) : Math.Max(want, speed - Braking * dt);
            car.CurrentSpeed = speed;

            if (speed < 0.3f && heldByTraffic)
            {
                car.BlockedTime += dt;
                if (car.BlockedTime > GiveUpWaitingAfter)
                {
                    car.IgnoreTrafficUntil = now + 2.0;
                    car.BlockedTime = 0f;
                }
            }
            else car.BlockedTime = 0f;

            car.Distance += speed * dt;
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
            Place(car, point, direction, snapRotation: false, dt);
        nextCar:;
        }
    }

    /// <summary>Distance to the nearest thing in the car's corridor ahead, or +infinity.</summary>
    private float GapAhead(TrafficCar car, Vector3 position, Vector3 heading, bool ignoreTraffic, out bool heldByTraffic)
    {
        heldByTraffic = false;
        float best = float.PositiveInfinity;
        if (!ignoreTraffic)
        {
            for (int j = 0; j < _driving.Count; j++)
            {
                var other = _driving[j];
                if (ReferenceEquals(other, car)) continue;
                float g = Ahead(position, heading, other.Owner.Position);
                if (g < best) { best = g; heldByTraffic = true; }
            }
        }
        for (int j = 0; j < _vehicles.Count; j++)
        {
            var v = _vehicles[j];
            if (!v.ActiveInHierarchy) continue;
            // Gaps are kept between centres: a longer vehicle (a bus) is kept clear of by the length it has beyond a car's.
            float g = Ahead(position, heading, v.Position) - ReachBeyondCar(v, heading);
            if (g < best) { best = g; heldByTraffic = false; }
        }
        // The target itself (the walking character, say) is kept clear of too, unless it is a bare anchor: this object or one above it.
        if (_target != null && _target.ActiveInHierarchy && !Owner.IsDescendantOf(_target) && !ReferenceEquals(_target, Owner))
        {
            float g = Ahead(position, heading, _target.Position);
            if (g < best) { best = g; heldByTraffic = false; }
        }
        return best;
    }

    /// <summary>How much farther than a car's half length a vehicle's body reaches along <paramref name="heading"/>.</summary>
    private static float ReachBeyondCar(SceneObject vehicle, Vector3 heading)
    {
        const float carHalfLength = 2.4f;
        var hull = vehicle.GetComponent<Engine.Physics.BoxCollider>();
        float length = heading.Length();
        if (hull == null || length < 1e-5f) return 0f;
        heading /= length;
        var size = hull.Size * vehicle.LossyScale;
        float reach = 0.5f * (MathF.Abs(Vector3.Dot(vehicle.Forward, heading)) * size.Z + MathF.Abs(Vector3.Dot(vehicle.Right, heading)) * size.X);
        return MathF.Max(0f, reach - carHalfLength);
    }

    private float Ahead(Vector3 from, Vector3 heading, Vector3 other)
    {
        var d = other - from;
        d.Y = 0f;
        var h = new Vector3(heading.X, 0f, heading.Z);
        float hl = h.Length();
        if (hl < 1e-5f) return float.PositiveInfinity;
        h /= hl;
        float along = Vector3.Dot(d, h);
        if (along <= 0.1f || along > LookAhead) return float.PositiveInfinity;
        float lateral = (d - h * along).Length();
        return lateral <= LaneHalfWidth ? along : float.PositiveInfinity;
    }

    private void Place(TrafficCar car, Vector3 point, Vector3 direction, bool snapRotation, float dt = 0f)
    {
        var flat = new Vector3(direction.X, 0f, direction.Z);
        var owner = car.Owner;
        owner.Position = point + new Vector3(0f, RideHeight, 0f);
        if (flat.LengthSquared() < 1e-8f) return;
        var want = Rotations.LookRotation(flat, Rotations.Up);
        owner.Rotation = snapRotation ? want : Rotations.RotateTowards(owner.Rotation, want, 240f * dt);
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
