using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

// Ray queries.
public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private uint _rayMask;
    private bool _rayTriggers;
    private JBody? _rayIgnore;
    private bool _warnedBadRay;

    /// <summary>
    /// Casts a ray and reports the nearest collider it hits within <paramref name="maxDistance"/> on
    /// the layers of <paramref name="layerMask"/>. Triggers count only when asked; colliders of
    /// <paramref name="ignore"/> (a vehicle casting its own wheel rays) never count, nor does a
    /// collider the ray starts inside. Colliders see the poses of the last step, plus objects
    /// made since; call <see cref="SyncMovedObjects"/> first to see objects moved since.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, bool includeTriggers = false, RigidBody? ignore = null)
    {
        hit = default;
        if (!IsFinite(origin) || !IsFinite(direction) || float.IsNaN(maxDistance))
        {
            WarnBadRay($"Physics: a ray from {origin} along {direction} (max {maxDistance}) has non-finite numbers; it hits nothing.");
            return false;
        }
        float length = direction.Length();
        if (length < 1e-12f)
        {
            WarnBadRay($"Physics: a ray from {origin} has no direction; it hits nothing.");
            return false;
        }
        if (maxDistance <= 0f) return false;
        if (!_stepping) SyncStructure();

        JVector dir = direction / length;
        _rayMask = (uint)layerMask;
        _rayTriggers = includeTriggers;
        _rayIgnore = ignore?.Handle?.Body;
        var tree = _world.DynamicTree;
        bool found;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        try
        {
            found = float.IsPositiveInfinity(maxDistance)
                ? tree.RayCast(origin, dir, _rayPre, _rayPost, out proxy, out normal, out lambda)
                : tree.RayCast(origin, dir, maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
        }
        finally
        {
            _rayIgnore = null;
        }
        if (!found || proxy is not ColliderShape shape) return false;
        Vector3 n = normal;
        hit = new RaycastHit(shape.Collider, origin + (Vector3)dir * lambda, Vector3.Normalize(n), lambda);
        return true;
    }

    private bool RayPre(IDynamicTreeProxy proxy) =>
        proxy is ColliderShape shape
        && (_rayMask & (1u << shape.Layer)) != 0
        && (_rayTriggers || !shape.IsTrigger)
        && (_rayIgnore == null || shape.RigidBody != _rayIgnore);

    // A ray that starts inside a shape reports it with no normal: such shapes are passed over.
    private static bool RayPost(DynamicTree.RayCastResult result) => result.Normal.LengthSquared() > 1e-12f;

    private void WarnBadRay(string message)
    {
        if (_warnedBadRay) return;
        _warnedBadRay = true;
        _runtime.Log.Warning(message + " (further bad rays are not reported)");
    }
}
