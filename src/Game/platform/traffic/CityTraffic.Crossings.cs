using System.Numerics;
using Engine;

namespace Game.Platform.Traffic;

/// <summary>Giving way at crossings: first come, first served, with room beyond.</summary>
public sealed partial class CityTraffic
{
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
        float needed = StopGap + car.HalfLength + Margin;
        for (int k = 0; k < exits.Length; k++)
        {
            int exit = exits[k];
            int rear = _laneRear[exit];
            if (rear >= 0 && _pool[rear].SortedDistance < needed) return false;
            if (_blockedAt[exit] < needed + 2f) return false;
        }
        if (car.AskedSince < 0) car.AskedSince = Clock.Time;
        Ask(car, laneId);
        // A car coming the wrong way round a vehicle on the exit leaves it room once it is back in;
        // meanwhile this car's request keeps the next one from pulling out.
        for (int k = 0; k < exits.Length; k++)
            if (_passingOn[exits[k]] > 0 && PassersLeave(exits[k]) < needed) return false;
        if (!Free(car, laneId)) return false;
        var conflicts = lanes[laneId].ConflictingLanes;
        for (int k = 0; k < conflicts.Length; k++)
            if (!Free(car, conflicts[k])) return false;
        _claims[laneId] = car.PoolIndex;
        car.ClaimedLane = laneId;
        car.AskedSince = -1;
        return true;
    }

    /// <summary>How far into the lane the nearest car passing along it the wrong way will pull back in.</summary>
    private float PassersLeave(int laneId)
    {
        float nearest = float.PositiveInfinity;
        float length = Lanes![laneId].Length;
        for (int j = 0; j < _offLane.Count; j++)
        {
            var other = _offLane[j];
            if (other.PassLane == laneId) nearest = Math.Min(nearest, length - Math.Max(other.SortedDistance, other.PassEnd + StopGap));
        }
        return nearest;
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
}
