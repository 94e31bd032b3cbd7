using System.Numerics;
using Engine;

namespace Game.Platform.Traffic;

/// <summary>Going round a standing vehicle, and being knocked off the lane by a hit and coming back.</summary>
public sealed partial class CityTraffic
{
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
        // Cars waiting to turn into the other lane go first; near its start, so do those on their way in.
        var into = other.PreviousLanes;
        for (int k = 0; k < into.Length; k++)
            if (_askedBy[into[k]] >= 0 || from < 0f && (_claims[into[k]] >= 0 || _laneRear[into[k]] >= 0)) return false;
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
    /// its lane, or the nearest one when it has slid off the end of its own. False when no lane is
    /// near: it leaves the road.
    /// </summary>
    private bool SlideToStop(TrafficCar car, float dt)
    {
        car.KnockedTime += dt;
        var at = car.Owner.Position;
        // Back onto its own lane while that is near (even across the other lane); else the nearest.
        var own = Lanes![car.LaneId];
        int lane = car.LaneId;
        float s = own.Project(at, out float right);
        if (MathF.Abs(right) > RecoverWithin || s <= 0f || s >= own.Length) lane = Lanes.Nearest(at, RecoverWithin, out s, out right);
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
}
