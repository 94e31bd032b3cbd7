using Engine;
using Engine.Physics;

namespace Game.Platform.Traffic;

/// <summary>What a traffic car is doing besides following its lane.</summary>
public enum TrafficManoeuvre
{
    /// <summary>On its lane.</summary>
    Driving,

    /// <summary>Out on the other lane, going round a vehicle that stands in its own.</summary>
    Passing,

    /// <summary>Pushed off its lane by a hit and sliding under physics.</summary>
    Knocked,

    /// <summary>Steering back onto its lane (after a pass or a hit).</summary>
    Returning,
}

/// <summary>
/// Marks a car of the road traffic and tells where it is on the lanes. <see cref="CityTraffic"/>
/// puts one on every pooled car and drives it; the car itself runs no hooks.
/// </summary>
public sealed class TrafficCar : Component
{
    internal int LaneId = -1;
    internal int NextLaneId = -1;
    internal int Segment;
    internal float Distance;
    internal float CurrentSpeed;
    internal bool InUse;

    // Set up once with the pool.
    internal int PoolIndex;
    internal float HalfLength = 2.4f;
    internal float HalfWidth = 0.95f;
    internal RigidBody? Body;

    // Where the car stood when the lanes were last sorted this frame.
    internal int SortedLane = -1;
    internal float SortedDistance;
    internal int AheadOnLane = -1;

    /// <summary>The crossing lane this car has claimed (it holds it until its tail is clear), or -1.</summary>
    internal int ClaimedLane = -1;

    internal TrafficManoeuvre State;
    internal float Offset;          // metres to the right of the lane
    internal float WaitingTime;     // seconds stood still behind a vehicle that does not move
    internal float PassEnd;         // distance along the lane beyond which the pass is over
    internal float KnockedTime;
    internal int PassLane = -1;     // the lane driven the wrong way while passing
    internal double AskedSince = -1; // when it began waiting for its way through the next crossing
    internal System.Numerics.Vector3 DriveVelocity;

    /// <summary>The lane it drives on; -1 while parked in the pool.</summary>
    public int Lane => LaneId;

    /// <summary>The lane it will take at the end of this one.</summary>
    public int NextLane => NextLaneId;

    /// <summary>Metres from the start of its lane.</summary>
    public float DistanceAlongLane => Distance;

    /// <summary>Metres per second.</summary>
    public float Speed => CurrentSpeed;

    /// <summary>Whether it is out on the road (not waiting in the pool).</summary>
    public bool IsDriving => InUse;

    /// <summary>What it is doing besides following its lane.</summary>
    public TrafficManoeuvre Manoeuvre => State;

    /// <summary>Metres to the right of its lane (negative: to the left), while passing or coming back.</summary>
    public float LaneOffset => Offset;
}
