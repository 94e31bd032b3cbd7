using Engine;

namespace Game.Platform.Traffic;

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
    internal float BlockedTime;
    internal double IgnoreTrafficUntil;
    internal bool InUse;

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
}
