using System.Numerics;
using Engine;
using Engine.Mathematics;

namespace Game.Platform.Vehicles;

// The damage model: damaging hits are reported, then dent the body parts; a repair brings them
// back to the stored undamaged shape over the next frames.
public sealed partial class VehicleController
{
    /// <summary>Whether hits dent this vehicle and are reported.</summary>
    public bool DamageModel = true;

    /// <summary>The layers (bit per layer) whose objects can damage this vehicle.</summary>
    public int DamageLayers = ~0;

    /// <summary>The weakest hit that counts as damaging: the closing speed at the contact, m/s.</summary>
    public float MinCollisionForce = 4f;

    /// <summary>The parts that dent. When empty, every child of <see cref="Visual"/> (or of the vehicle) that holds no wheel.</summary>
    public SceneObject[] DamageParts = [];

    /// <summary>Largest offset of one part from its undamaged place, metres.</summary>
    public float MaxDent = 0.12f;

    /// <summary>Offset per m/s of impact speed above the minimum.</summary>
    public float DentPerSpeed = 0.012f;

    /// <summary>Parts whose centre lies within this distance of the contact point dent.</summary>
    public float DentRadius = 2.2f;

    /// <summary>How fast a repair moves a part back, metres per second.</summary>
    public float RepairSpeed = 0.4f;

    /// <summary>A part counts as repaired when within this distance of its undamaged place.</summary>
    public float RepairTolerance = 0.001f;

    /// <summary>
    /// Raised once for every damaging hit of any vehicle, before the dent. The game hooks its damage
    /// bar here; the package itself knows nothing of it.
    /// </summary>
    public static event Action<VehicleController>? DamageReported;

    private SceneObject[] _parts = [];
    private Vector3[] _shapePositions = [];
    private Quaternion[] _shapeRotations = [];
    private bool _repairRequested;
    private bool _repaired = true;
    private int _damagingHits;

    /// <summary>Whether a repair has been asked for and is still under way.</summary>
    public bool RepairRequested => _repairRequested;

    /// <summary>Whether the body is at its stored undamaged shape (cleared by every damaging hit).</summary>
    public bool Repaired => _repaired;

    /// <summary>Damaging hits counted since the vehicle was created.</summary>
    public int DamagingHits => _damagingHits;

    /// <summary>The parts that dent, in order.</summary>
    public IReadOnlyList<SceneObject> BodyParts => _parts;

    /// <summary>Stores the body as it is now as the undamaged shape that later repairs return to.</summary>
    public void StoreUndamagedShape()
    {
        CollectParts();
        _shapePositions = new Vector3[_parts.Length];
        _shapeRotations = new Quaternion[_parts.Length];
        for (int i = 0; i < _parts.Length; i++)
        {
            _shapePositions[i] = _parts[i].LocalPosition;
            _shapeRotations[i] = _parts[i].LocalRotation;
        }
    }

    /// <summary>Starts repairing the dented body now: one repair pass at once, then one every frame while the damage model is on.</summary>
    public void ReapirCar()
    {
        _repairRequested = true;
        _repaired = false;
        RepairPass(Owner.Runtime?.Clock.DeltaTime ?? 0f);
    }

    /// <summary>Reports one damaging hit of this vehicle to whoever listens.</summary>
    public void ReportDamage()
    {
        var listeners = DamageReported;
        if (listeners == null) return;
        foreach (var listener in listeners.GetInvocationList())
        {
            try { ((Action<VehicleController>)listener)(this); }
            catch (Exception e) { Owner.Runtime?.Log.Error($"{this}: a damage listener failed.", e); }
        }
    }

    /// <summary>Whether a hit with these figures counts as damaging for this vehicle.</summary>
    public bool IsDamaging(SceneObject? other, int contactCount, float impactSpeed) =>
        contactCount > 0 && DamageModel && other != null && InLayers(other.Layer) && impactSpeed >= MinCollisionForce;

    /// <summary>
    /// One collision entry: when damaging, the hit is reported first, then the repaired mark is
    /// cleared and the parts near <paramref name="point"/> are pushed in along <paramref name="push"/>
    /// (a world direction into the body).
    /// </summary>
    public bool HandleImpact(SceneObject? other, int contactCount, float impactSpeed, Vector3 point, Vector3 push)
    {
        if (!IsDamaging(other, contactCount, impactSpeed)) return false;
        _damagingHits++;
        ReportDamage();
        _repaired = false;
        Dent(point, push, impactSpeed);
        return true;
    }

    /// <summary>Hits on the same thing within this many seconds of a damaging one belong to that crash.</summary>
    private const float SameCrashSeconds = 0.25f;

    private SceneObject? _lastStruck;
    private double _lastStruckAt = double.NegativeInfinity;

    private bool IsSameCrash(SceneObject struck) =>
        ReferenceEquals(struck, _lastStruck) && Clock.Time - _lastStruckAt < SameCrashSeconds;

    private void RememberCrash(SceneObject struck)
    {
        _lastStruck = struck;
        _lastStruckAt = Clock.Time;
    }

    private bool InLayers(int layer) => layer is >= 0 and < 32 && (DamageLayers & (1 << layer)) != 0;

    private void Dent(Vector3 point, Vector3 push, float impactSpeed)
    {
        if (_parts.Length == 0) return;
        float amount = Math.Min(MaxDent, (impactSpeed - MinCollisionForce + 1f) * DentPerSpeed);
        if (push.LengthSquared() < 1e-8f) push = Owner.Position - point;
        if (push.LengthSquared() < 1e-8f) return;
        var localPush = Vector3.Normalize(Owner.InverseTransformDirection(push));
        var tiltAxis = Vector3.Cross(localPush, Rotations.Up);
        if (tiltAxis.LengthSquared() < 1e-6f) tiltAxis = Rotations.Right;
        tiltAxis = Vector3.Normalize(tiltAxis);
        float radiusSq = DentRadius * DentRadius;
        for (int i = 0; i < _parts.Length; i++)
        {
            var part = _parts[i];
            if (!part.Exists() || Vector3.DistanceSquared(part.Position, point) > radiusSq) continue;
            var offset = part.LocalPosition + localPush * amount - _shapePositions[i];
            if (offset.Length() > MaxDent) offset = Vector3.Normalize(offset) * MaxDent;
            part.LocalPosition = _shapePositions[i] + offset;
            float tilt = Math.Min(6f, amount / MaxDent * 6f);
            part.LocalRotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(tiltAxis, tilt * Rotations.DegToRad) * part.LocalRotation);
        }
    }

    private void RepairPass(float dt)
    {
        if (!_repairRequested) return;
        float step = RepairSpeed * Math.Max(dt, 0f);
        float turn = 30f * Math.Max(dt, 0f);
        bool done = true;
        for (int i = 0; i < _parts.Length; i++)
        {
            var part = _parts[i];
            if (!part.Exists()) continue;
            var p = Rotations.MoveTowards(part.LocalPosition, _shapePositions[i], step);
            var r = Rotations.RotateTowards(part.LocalRotation, _shapeRotations[i], turn);
            part.LocalPosition = p;
            part.LocalRotation = r;
            if (Vector3.Distance(p, _shapePositions[i]) > RepairTolerance || Rotations.Angle(r, _shapeRotations[i]) > 0.1f) done = false;
            else
            {
                part.LocalPosition = _shapePositions[i];
                part.LocalRotation = _shapeRotations[i];
            }
        }
        if (!done) return;
        _repaired = true;
        _repairRequested = false;
    }

    private void CollectParts()
    {
        if (DamageParts.Length > 0)
        {
            _parts = (SceneObject[])DamageParts.Clone();
            return;
        }
        var list = new List<SceneObject>();
        var holder = Visual.Exists() ? Visual! : Owner;
        for (int i = 0; i < holder.ChildCount; i++)
        {
            var child = holder.GetChild(i);
            if (child.GetComponent<VehicleWheel>() == null && child.GetComponentInChildren<VehicleWheel>(true) == null) list.Add(child);
        }
        _parts = list.ToArray();
    }
}
