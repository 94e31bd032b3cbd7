using System.Numerics;
using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.Dynamics;

namespace Engine.Physics;

// Contacts: which collider pairs touch after each step, and the hooks that tell the objects.
public sealed partial class PhysicsWorld
{
    private enum ContactKind : byte { Entered, Staying, Left }

    /// <summary>
    /// Low and High are the two PhysicsIds in rising order, so colliders 7 and 3 give (3, 7)
    /// whichever is met first. Trigger keeps an overlap apart from a solid contact of the same two
    /// colliders.
    /// </summary>
    private readonly record struct PairKey(int Low, int High, bool Trigger);

    private readonly record struct ContactEvent(ContactPair Pair, ContactKind Kind);

    /// <summary>Two colliders in contact (a trigger overlap or a touching pair). Records are reused.</summary>
    private sealed class ContactPair
    {
        public PairKey Key;
        public Collider A = null!;
        public Collider B = null!;
        public bool IsTrigger;
        public bool Ended;
        public long Stamp;

        /// <summary>Objects of the bodies the colliders belong to, when those are not the colliders' own objects.</summary>
        public SceneObject? BodyOwnerA, BodyOwnerB;

        /// <summary>What A's side is told (the other is B), and what B's side is told.</summary>
        public readonly Collision ForA = new(null!), ForB = new(null!);

        public bool Involves(Collider c) => A == c || B == c;
    }

    /// <summary>Collects tree query hits into a reused list.</summary>
    private readonly struct HitSink(List<IDynamicTreeProxy> hits) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => hits.Add(item);
    }

    /// <summary>
    /// Entry i is the usage bit of the point that ContactAt returns for index i, so the two must
    /// keep the same order.
    /// </summary>
    private static readonly uint[] ContactMasks =
        [ContactData.MaskContact0, ContactData.MaskContact1, ContactData.MaskContact2, ContactData.MaskContact3];

    // Room for a busy moment from the start, so that the first contacts to begin or end in a
    // crowd do not make a list grow, or a new pair be made, in the middle of play.
    private const int ContactRoom = 64;

    private readonly Dictionary<PairKey, ContactPair> _pairs = new(ContactRoom);
    private readonly List<ContactPair> _pairList = new(ContactRoom);
    private readonly Stack<ContactPair> _pairPool = new(ContactRoom);
    private readonly List<ContactEvent> _found = new(ContactRoom);
    private readonly List<ContactEvent> _queue = new(ContactRoom);
    private readonly List<ContactPair> _ended = new(ContactRoom);
    private readonly List<IDynamicTreeProxy> _hits = new(ContactRoom);
    private long _stamp;
    private bool _delivering;
    private Collider? _hookCollider;
    private Collision? _hookCollision;
    private Action<Component> _triggerEntered = null!, _triggerStaying = null!, _triggerLeft = null!;
    private Action<Component> _collisionEntered = null!, _collisionLeft = null!;

    /// <summary>A contact that began during the step: where and along which normal, kept in case it ends within the same step.</summary>
    private readonly record struct BegunContact(ulong Key1, ulong Key2, Vector3 Point, Vector3 Normal);

    private readonly List<BegunContact> _begun = new(ContactRoom);
    private Action<Arbiter> _contactBegun = null!;

    /// <summary>Collider pairs in contact right now (triggers and touching pairs).</summary>
    public int ContactCount => _pairList.Count;

    private void InitContactHooks()
    {
        for (int i = 0; i < ContactRoom; i++) _pairPool.Push(new ContactPair());
        _contactBegun = NoteContactBegun;
        _triggerEntered = c => c.OnTriggerEntered(_hookCollider!);
        _triggerStaying = c => c.OnTriggerStaying(_hookCollider!);
        _triggerLeft = c => c.OnTriggerLeft(_hookCollider!);
        _collisionEntered = c => c.OnCollisionEntered(_hookCollision!);
        _collisionLeft = c => c.OnCollisionLeft(_hookCollision!);
    }

    /// <summary>After the step: finds touching and overlapping pairs; pairs no longer found have ended.</summary>
    private void FindContacts()
    {
        _stamp++;
        _found.Clear();
        FindTouchingPairs();
        FindBriefContacts();
        FindTriggerOverlaps();
        int kept = 0;
        for (int i = 0; i < _pairList.Count; i++)
        {
            var pair = _pairList[i];
            if (pair.Stamp == _stamp) _pairList[kept++] = pair;
            else End(pair);
        }
        _pairList.RemoveRange(kept, _pairList.Count - kept);
        // Endings first, so a collider that moves from one zone to the next leaves before it enters.
        for (int i = 0; i < _found.Count; i++) _queue.Add(_found[i]);
        _found.Clear();
    }

    private void FindTouchingPairs()
    {
        var contacts = _world.RawData.Contacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref ContactData cd = ref contacts[i];
            // A contact record can exist with no point in use; that is not a touch.
            if ((cd.UsageMask & ContactData.MaskContactAll) == 0) continue;
            if (!_shapesById.TryGetValue(cd.Key.Key1, out var s1) || !_shapesById.TryGetValue(cd.Key.Key2, out var s2)) continue;
            // Ongoing contacts must pass through Touch too, because it renews the stamp that keeps
            // FindContacts from ending them.
            var pair = Touch(s1.Collider, s2.Collider, trigger: false, out bool isNew, out bool seenBefore);
            if (seenBefore) continue;
            if (isNew)
            {
                // Points and impulses are taken in the step where the touch begins. Solid pairs
                // get no Staying event, so later steps need no description.
                Describe(pair, ref cd, s1);
                _found.Add(new ContactEvent(pair, ContactKind.Entered));
            }
        }
    }

    /// <summary>
    /// Raised by the simulation when two bodies start touching (or, for a swept body, are about to).
    /// A glancing hit, or a fast body stopped short by its swept contact, can be over before the
    /// step ends; what is noted here lets <see cref="FindBriefContacts"/> still tell of it.
    /// </summary>
    private void NoteContactBegun(Arbiter arbiter)
    {
        ref ContactData cd = ref arbiter.Handle.Data;
        for (int i = 0; i < ContactMasks.Length; i++)
        {
            if ((cd.UsageMask & ContactMasks[i]) == 0) continue;
            ref ContactData.Contact c = ref ContactAt(ref cd, i);
            ref RigidBodyData b1 = ref cd.Body1.Data;
            ref RigidBodyData b2 = ref cd.Body2.Data;
            Vector3 point = ((Vector3)b1.Position + c.RelativePosition1 + (Vector3)b2.Position + c.RelativePosition2) * 0.5f;
            _begun.Add(new BegunContact(cd.Key.Key1, cd.Key.Key2, point, c.Normal));
            return;
        }
    }

    /// <summary>Contacts that began and ended within this step: they are entered now (and left at the next step).</summary>
    private void FindBriefContacts()
    {
        for (int i = 0; i < _begun.Count; i++)
        {
            var b = _begun[i];
            if (!_shapesById.TryGetValue(b.Key1, out var s1) || !_shapesById.TryGetValue(b.Key2, out var s2)) continue;
            if (s1.IsTrigger || s2.IsTrigger) continue;
            var pair = Touch(s1.Collider, s2.Collider, trigger: false, out bool isNew, out bool seenBefore);
            if (seenBefore || !isNew) continue;
            var toFirst = s1.Collider == pair.A ? pair.ForA : pair.ForB;
            var toSecond = toFirst == pair.ForA ? pair.ForB : pair.ForA;
            toFirst.ClearContacts();
            toSecond.ClearContacts();
            toFirst.AddContact(new ContactPoint(b.Point, -b.Normal, 0f));
            toSecond.AddContact(new ContactPoint(b.Point, b.Normal, 0f));
            toFirst.Impulse = toSecond.Impulse = Vector3.Zero;
            Vector3 v1 = VelocityBefore(s1.Collider, b.Point);
            Vector3 v2 = VelocityBefore(s2.Collider, b.Point);
            toFirst.RelativeVelocity = v1 - v2;
            toSecond.RelativeVelocity = v2 - v1;
            _found.Add(new ContactEvent(pair, ContactKind.Entered));
        }
        _begun.Clear();
    }

    private void FindTriggerOverlaps()
    {
        var tree = _world.DynamicTree;
        for (int i = 0; i < _triggerShapes.Count; i++)
        {
            var trigger = _triggerShapes[i];
            var triggerBody = trigger.RigidBody;
            if (triggerBody == null) continue;
            _hits.Clear();
            var sink = new HitSink(_hits);
            var box = trigger.WorldBoundingBox;
            // The query compares bounding boxes, so its hits are candidates; the cheap tests below
            // thin them out before the exact overlap test.
            tree.Query(ref sink, in box);
            for (int k = 0; k < _hits.Count; k++)
            {
                if (_hits[k] is not ColliderShape other || other == trigger) continue;
                var otherBody = other.RigidBody;
                if (otherBody == null || otherBody == triggerBody) continue;
                // Two triggers: the pair is looked at once, from the one made first.
                if (other.IsTrigger && other.Collider.PhysicsId < trigger.Collider.PhysicsId) continue;
                // The tree query does not go through LayerFilter, so the layer table has to be
                // applied here.
                if (!ShapesTouch(trigger, other)) continue;
                ref RigidBodyData a = ref triggerBody.Data;
                ref RigidBodyData b = ref otherBody.Data;
                if (!NarrowPhase.Overlap(trigger, other, in a.Orientation, in b.Orientation, in a.Position, in b.Position)) continue;
                var pair = Touch(trigger.Collider, other.Collider, trigger: true, out bool isNew, out bool seenBefore);
                if (!seenBefore) _found.Add(new ContactEvent(pair, isNew ? ContactKind.Entered : ContactKind.Staying));
            }
        }
        _hits.Clear();
    }

    private ContactPair Touch(Collider x, Collider y, bool trigger, out bool isNew, out bool seenBefore)
    {
        // Ordering by PhysicsId fixes which collider is A, so ForA and ForB keep their meaning
        // from step to step, whichever side finds the pair.
        var (a, b) = x.PhysicsId < y.PhysicsId ? (x, y) : (y, x);
        var key = new PairKey(a.PhysicsId, b.PhysicsId, trigger);
        isNew = !_pairs.TryGetValue(key, out var pair);
        if (pair == null)
        {
            pair = _pairPool.Count > 0 ? _pairPool.Pop() : new ContactPair();
            pair.Key = key;
            pair.A = a;
            pair.B = b;
            pair.IsTrigger = trigger;
            pair.Ended = false;
            pair.ForA.Collider = b;
            pair.ForB.Collider = a;
            _pairs.Add(key, pair);
            _pairList.Add(pair);
        }
        // Must be read before the stamp is renewed. It is true when this same search has already
        // met the pair, which keeps it from being reported twice.
        seenBefore = !isNew && pair.Stamp == _stamp;
        pair.Stamp = _stamp;
        // Kept in the pair because a collider may be detached before its Left event is made, and
        // then its body can no longer be looked up.
        pair.BodyOwnerA = BodyOwnerOf(a);
        pair.BodyOwnerB = BodyOwnerOf(b);
        return pair;
    }

    private static SceneObject? BodyOwnerOf(Collider c)
    {
        // Null when the collider has no body, when the body has no component, or when both sit on
        // one object, so that no object is told twice.
        var owner = c.Attachment?.Component?.Owner;
        return owner == c.Owner ? null : owner;
    }

    /// <summary>Contact points, impulse and approach speed of a touching pair that has just begun.</summary>
    private void Describe(ContactPair pair, ref ContactData cd, ColliderShape first)
    {
        // The solver's first shape need not be the pair's A, so the two views are matched to the
        // solver's order before signs are given out.
        var toFirst = first.Collider == pair.A ? pair.ForA : pair.ForB;
        var toSecond = toFirst == pair.ForA ? pair.ForB : pair.ForA;
        toFirst.ClearContacts();
        toSecond.ClearContacts();
        ref RigidBodyData b1 = ref cd.Body1.Data;
        ref RigidBodyData b2 = ref cd.Body2.Data;
        Vector3 total = Vector3.Zero;
        Vector3 firstPoint = Vector3.Zero;
        bool havePoint = false;
        int substeps = _world.SubstepCount;
        for (int i = 0; i < ContactMasks.Length; i++)
        {
            if ((cd.UsageMask & ContactMasks[i]) == 0) continue;
            ref ContactData.Contact c = ref ContactAt(ref cd, i);
            // Each relative position starts from its own body's position, giving one point per
            // surface; the midpoint of the two is reported.
            Vector3 point = ((Vector3)b1.Position + c.RelativePosition1 + (Vector3)b2.Position + c.RelativePosition2) * 0.5f;
            Vector3 normal = c.Normal;
            // The stored impulse is scaled from a substep to the whole step: 1.5 with two substeps
            // is reported as 3.
            float impulse = c.Impulse * substeps;
            // The solver pushes the second body along the normal and the first against it.
            toFirst.AddContact(new ContactPoint(point, -normal, impulse));
            toSecond.AddContact(new ContactPoint(point, normal, impulse));
            total += normal * impulse;
            if (!havePoint) { firstPoint = point; havePoint = true; }
        }
        toFirst.Impulse = -total;
        toSecond.Impulse = total;
        // The solver has already changed the current velocities, so the approach speed uses those
        // saved by PrepareBodies, taken at the first point in use.
        Vector3 v1 = VelocityBefore(first.Collider, firstPoint);
        Vector3 v2 = VelocityBefore(first.Collider == pair.A ? pair.B : pair.A, firstPoint);
        toFirst.RelativeVelocity = v1 - v2;
        toSecond.RelativeVelocity = v2 - v1;
    }

    private static ref ContactData.Contact ContactAt(ref ContactData cd, int index)
    {
        if (index == 0) return ref cd.Contact0;
        if (index == 1) return ref cd.Contact1;
        if (index == 2) return ref cd.Contact2;
        return ref cd.Contact3;
    }

    private static Vector3 VelocityBefore(Collider c, Vector3 point)
    {
        var pb = c.Attachment;
        if (pb == null || pb.IsStatic) return Vector3.Zero;
        // Speed of a point on a turning body is v + ω × r: with ω = (0, 0, 2) and r = (1, 0, 0)
        // the turn adds (0, 2, 0).
        return pb.VelocityBefore + Vector3.Cross(pb.AngularVelocityBefore, point - (Vector3)pb.Body.Position);
    }

    private static Vector3 CurrentVelocity(Collider c) =>
        c.Attachment is { IsStatic: false } pb ? pb.Component!.Velocity : Vector3.Zero;

    /// <summary>Ends a pair: it leaves the table and its leaving hooks are queued.</summary>
    private void End(ContactPair pair)
    {
        // Makes Deliver drop Entered and Staying events of this pair that are still queued. Taking
        // the pair out of _pairList is left to the caller, which is walking that list.
        pair.Ended = true;
        _pairs.Remove(pair.Key);
        pair.ForA.ClearContacts();
        pair.ForB.ClearContacts();
        pair.ForA.Impulse = pair.ForB.Impulse = Vector3.Zero;
        Vector3 relative = CurrentVelocity(pair.A) - CurrentVelocity(pair.B);
        pair.ForA.RelativeVelocity = relative;
        pair.ForB.RelativeVelocity = -relative;
        _queue.Add(new ContactEvent(pair, ContactKind.Left));
        _ended.Add(pair);
    }

    /// <summary>A collider was switched off: its contacts end at once and the leaving hooks run now.</summary>
    private void EndContactsOf(Collider collider)
    {
        int kept = 0;
        for (int i = 0; i < _pairList.Count; i++)
        {
            var pair = _pairList[i];
            if (pair.Involves(collider)) End(pair);
            else _pairList[kept++] = pair;
        }
        if (kept == _pairList.Count) return;
        _pairList.RemoveRange(kept, _pairList.Count - kept);
        // During a step the events stay queued and Step delivers them once the simulation is done.
        if (!_stepping) DeliverContacts();
    }

    /// <summary>Runs the queued hooks. Hooks may switch colliders off; the endings that follow run in the same pass.</summary>
    private void DeliverContacts()
    {
        // A hook that switches a collider off gets back here through EndContactsOf. The running
        // loop below reads Count anew each time, so it reaches the added events.
        if (_delivering) return;
        _delivering = true;
        try
        {
            for (int i = 0; i < _queue.Count; i++) Deliver(_queue[i]);
        }
        finally
        {
            _queue.Clear();
            foreach (var pair in _ended)
            {
                // Pooled records let go of their colliders and objects so these are not kept
                // alive. A Collision that a hook has stored loses its Collider here as well.
                pair.A = pair.B = null!;
                pair.ForA.Collider = pair.ForB.Collider = null!;
                pair.BodyOwnerA = pair.BodyOwnerB = null;
                _pairPool.Push(pair);
            }
            _ended.Clear();
            _hookCollider = null;
            _hookCollision = null;
            _delivering = false;
        }
    }

    private void Deliver(in ContactEvent e)
    {
        var pair = e.Pair;
        if (e.Kind != ContactKind.Left && pair.Ended) return;
        Tell(pair.A, pair.BodyOwnerA, pair.B, pair.ForA, pair.IsTrigger, e.Kind);
        // Checked again because A's hooks may just have ended the pair.
        if (e.Kind != ContactKind.Left && pair.Ended) return;
        Tell(pair.B, pair.BodyOwnerB, pair.A, pair.ForB, pair.IsTrigger, e.Kind);
    }

    private void Tell(Collider self, SceneObject? bodyOwner, Collider other, Collision collision, bool trigger, ContactKind kind)
    {
        Action<Component> hook;
        string what;
        if (trigger)
        {
            (hook, what) = kind switch
            {
                ContactKind.Entered => (_triggerEntered, "trigger entered hook"),
                ContactKind.Staying => (_triggerStaying, "trigger staying hook"),
                _ => (_triggerLeft, "trigger left hook"),
            };
        }
        else
        {
            if (kind == ContactKind.Staying) return;
            (hook, what) = kind == ContactKind.Entered
                ? (_collisionEntered, "collision entered hook")
                : (_collisionLeft, "collision left hook");
        }
        TellObject(self.Owner, hook, what, other, collision);
        // The hooks on the collider's own object have run by now and may have destroyed the body's
        // object.
        if (bodyOwner != null && !bodyOwner.IsDestroyed) TellObject(bodyOwner, hook, what, other, collision);
    }

    private void TellObject(SceneObject obj, Action<Component> hook, string what, Collider other, Collision collision)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            // Set before each call: a hook may run queries that use the same fields.
            _hookCollider = other;
            _hookCollision = collision;
            _runtime.InvokeContact(components[i], hook, what);
        }
    }
}
