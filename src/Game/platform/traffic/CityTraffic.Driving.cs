using System.Numerics;
using Engine;

namespace Game.Platform.Traffic;

/// <summary>Driving: the cars sorted onto their lanes, what is ahead of each, and the step along the lane.</summary>
public sealed partial class CityTraffic
{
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
        // Cars going round a vehicle on the other lane come towards this one on its own: it stops
        // a gap short of where they will pull back in, so that they always can.
        if (_passingOn[car.LaneId] > 0)
        {
            for (int j = 0; j < _offLane.Count; j++)
            {
                var other = _offLane[j];
                if (other.PassLane != car.LaneId) continue;
                float along = lane.Length - Math.Max(other.SortedDistance, other.PassEnd + StopGap) - car.Distance;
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
}
