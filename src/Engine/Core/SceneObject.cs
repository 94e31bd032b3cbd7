using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;

namespace Engine;

/// <summary>
/// An object of a scene or a template: a name, a tag, a layer, a place in a hierarchy,
/// a pose and a list of components.
///
/// An object made with <c>new</c> is detached: it and its components are inert (no callbacks)
/// until it is added to a running engine (<see cref="EngineRuntime.AddToScene"/>), copied into
/// one (<see cref="EngineRuntime.Copy"/>), or parented under a live object. Templates stay
/// detached for ever.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = new();
    private readonly List<Component> _components = new();
    private SceneObject? _parent;
    private bool _activeSelf = true;

    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Vector3 _worldPosition;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _worldScale = Vector3.One;
    private bool _worldDirty = true;

    public SceneObject(string name = "Object", SceneObject? parent = null)
    {
        Name = name;
        if (parent != null) SetParent(parent, keepWorldPose: false);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer
    {
        get => _layer;
        set
        {
            if (_layer == value) return;
            _layer = value;
            PoseWatcher?.Moved(this);
        }
    }

    private int _layer;

    /// <summary>Told when this object's world pose or layer changes (the physics world watches the objects it simulates).</summary>
    internal IPoseWatcher? PoseWatcher;

    /// <summary>Set while the watcher has this object on its list of moved objects.</summary>
    internal bool PoseReported;

    /// <summary>The running engine this object lives in; null while detached (templates).</summary>
    public EngineRuntime? Runtime { get; internal set; }

    /// <summary>The scene this object belongs to (null while detached or when it survives scene changes).</summary>
    public Scene? Scene { get; internal set; }

    public bool IsLive => Runtime != null;
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyPending { get; set; }
    internal bool SurvivesSceneChanges { get; set; }

    /// <summary>Incremented whenever the world pose of this object changes, through itself or an ancestor.</summary>
    public int PoseVersion { get; private set; }

    // ---------- hierarchy ----------

    public SceneObject? Parent => _parent;
    public SceneObject Root
    {
        get
        {
            SceneObject o = this;
            while (o._parent != null) o = o._parent;
            return o;
        }
    }

    public int ChildCount => _children.Count;
    public SceneObject GetChild(int index) => _children[index];
    public IReadOnlyList<SceneObject> Children => _children;

    /// <summary>The first direct child with this name, or null.</summary>
    public SceneObject? FindChild(string name)
    {
        foreach (var c in _children)
            if (c.Name == name) return c;
        return null;
    }

    /// <summary>The first descendant (depth first) with this name, or null.</summary>
    public SceneObject? FindDescendant(string name)
    {
        foreach (var c in _children)
        {
            if (c.Name == name) return c;
            var d = c.FindDescendant(name);
            if (d != null) return d;
        }
        return null;
    }

    public bool IsDescendantOf(SceneObject other)
    {
        for (var p = _parent; p != null; p = p._parent)
            if (p == other) return true;
        return false;
    }

    /// <summary>
    /// Moves this object under <paramref name="newParent"/> (null: to the top of its scene).
    /// With <paramref name="keepWorldPose"/> the object stays where it is in the world.
    /// </summary>
    public void SetParent(SceneObject? newParent, bool keepWorldPose = true)
    {
        if (newParent == _parent) return;
        if (newParent == this || (newParent != null && newParent.IsDescendantOf(this)))
            throw new InvalidOperationException($"'{Name}' cannot be parented under itself or its own child.");

        var runtime = Runtime;
        if (runtime != null && newParent != null && newParent.Runtime == null)
            throw new InvalidOperationException($"A live object ('{Name}') cannot be parented under a detached one ('{newParent.Name}').");

        Vector3 wp = Position; Quaternion wr = Rotation; Vector3 ws = LossyScale;
        bool wasActive = ActiveInHierarchy;

        if (_parent != null) _parent._children.Remove(this);
        else runtime?.RemoveRoot(this);
        _parent = newParent;
        if (newParent != null) newParent._children.Add(this);

        if (keepWorldPose) SetWorldPoseRaw(wp, wr, ws);
        MarkPoseChanged();

        if (runtime == null)
        {
            // A detached object joins a live hierarchy: it comes to life there.
            if (newParent?.Runtime != null) newParent.Runtime.Attach(this, newParent.Scene, newParent.SurvivesSceneChanges);
            return;
        }

        if (newParent != null) SetSceneRecursive(newParent.Scene, newParent.SurvivesSceneChanges);
        else runtime.AddRootBack(this);

        if (wasActive != ActiveInHierarchy)
            runtime.OnActiveInHierarchyChanged(this, ActiveInHierarchy);
    }

    internal void SetSceneRecursive(Scene? scene, bool survives)
    {
        Scene = scene;
        SurvivesSceneChanges = survives;
        foreach (var c in _children) c.SetSceneRecursive(scene, survives);
    }

    // ---------- activation ----------

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var o = this; o != null; o = o._parent)
                if (!o._activeSelf) return false;
            return true;
        }
    }

    /// <summary>
    /// Shows or hides the object. Components on objects that become active in the hierarchy
    /// get their created (first time) and enabled callbacks at once; those that become inactive
    /// get disabled at once and their timed routines stop.
    /// </summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        bool parentActive = _parent == null || _parent.ActiveInHierarchy;
        _activeSelf = active;
        if (Runtime != null && parentActive) Runtime.OnActiveInHierarchyChanged(this, active);
    }

    // ---------- components ----------

    public IReadOnlyList<Component> Components => _components;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Attaches a component made elsewhere. On a live, active object it is created and enabled at once.</summary>
    public Component AddComponent(Component component)
    {
        if (component.Owner != null) throw new InvalidOperationException("A component belongs to one object only.");
        component.Owner = this;
        _components.Add(component);
        Runtime?.OnComponentAdded(component);
        return component;
    }

    /// <summary>The first component of type T in component order that is not destroyed, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed && !c.DestroyPending) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c != null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed && !c.DestroyPending) return c;
        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed && !c.DestroyPending) results.Add(t);
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>The first T on this object or its descendants (depth first); inactive ones only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var c in _children)
        {
            if (!includeInactive && !c._activeSelf) continue;
            var t = c.GetComponentInChildren<T>(includeInactive);
            if (t != null) return t;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(list);
        foreach (var c in _children)
            if (includeInactive || c._activeSelf) c.CollectInChildren(list, includeInactive);
    }

    /// <summary>The first T on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o._parent)
        {
            var t = o.GetComponent<T>();
            if (t != null) return t;
        }
        return null;
    }

    internal void RemoveComponentEntry(Component c) => _components.Remove(c);
    internal void RemoveChildEntry(SceneObject child) { _children.Remove(child); child._parent = null; }

    public bool CompareTag(string tag) => Tag == tag;

    // ---------- pose ----------

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkPoseChanged(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = value; MarkPoseChanged(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkPoseChanged(); }
    }

    /// <summary>Local rotation as Euler degrees (see <see cref="Rotations"/> for the axis order).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(_localRotation);
        set => LocalRotation = Rotations.FromEuler(value);
    }

    public Vector3 Position
    {
        get { UpdateWorld(); return _worldPosition; }
        set
        {
            if (_parent == null) _localPosition = value;
            else
            {
                var pr = _parent.Rotation; var ps = _parent.LossyScale;
                var local = Vector3.Transform(value - _parent.Position, Quaternion.Conjugate(pr));
                _localPosition = SafeDivide(local, ps);
            }
            MarkPoseChanged();
        }
    }

    public Quaternion Rotation
    {
        get { UpdateWorld(); return _worldRotation; }
        set
        {
            _localRotation = _parent == null ? value : Quaternion.Normalize(Quaternion.Conjugate(_parent.Rotation) * value);
            MarkPoseChanged();
        }
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.FromEuler(value);
    }

    /// <summary>World scale as the product of the scales up the hierarchy (exact without rotated, non-uniform parents).</summary>
    public Vector3 LossyScale
    {
        get { UpdateWorld(); return _worldScale; }
    }

    public Vector3 Forward => Vector3.Transform(Rotations.Forward, Rotation);
    public Vector3 Right => Vector3.Transform(Rotations.Right, Rotation);
    public Vector3 Up => Vector3.Transform(Rotations.Up, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Turns the object so that its forward points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target) => Rotation = Rotations.LookRotation(target - Position, Rotations.Up);

    public Vector3 TransformPoint(Vector3 local) => Position + Vector3.Transform(local * LossyScale, Rotation);
    public Vector3 InverseTransformPoint(Vector3 world) => SafeDivide(Vector3.Transform(world - Position, Quaternion.Conjugate(Rotation)), LossyScale);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Conjugate(Rotation));

    /// <summary>Local-to-world matrix (scale, then rotation, then translation), for drawing.</summary>
    public Matrix4x4 WorldMatrix =>
        Matrix4x4.CreateScale(LossyScale) * Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Position);

    private void SetWorldPoseRaw(Vector3 wp, Quaternion wr, Vector3 ws)
    {
        if (_parent == null)
        {
            _localPosition = wp; _localRotation = wr; _localScale = ws;
        }
        else
        {
            var pr = _parent.Rotation; var ps = _parent.LossyScale;
            _localPosition = SafeDivide(Vector3.Transform(wp - _parent.Position, Quaternion.Conjugate(pr)), ps);
            _localRotation = Quaternion.Normalize(Quaternion.Conjugate(pr) * wr);
            _localScale = SafeDivide(ws, ps);
        }
    }

    private static Vector3 SafeDivide(Vector3 v, Vector3 s) => new(
        s.X == 0 ? 0 : v.X / s.X, s.Y == 0 ? 0 : v.Y / s.Y, s.Z == 0 ? 0 : v.Z / s.Z);

    private void MarkPoseChanged()
    {
        _worldDirty = true;
        PoseVersion++;
        PoseWatcher?.Moved(this);
        foreach (var c in _children) c.MarkPoseChanged();
    }

    private void UpdateWorld()
    {
        if (!_worldDirty) return;
        if (_parent == null)
        {
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
            _worldScale = _localScale;
        }
        else
        {
            var pp = _parent.Position; var pr = _parent.Rotation; var ps = _parent.LossyScale;
            _worldPosition = pp + Vector3.Transform(_localPosition * ps, pr);
            _worldRotation = Quaternion.Normalize(pr * _localRotation);
            _worldScale = ps * _localScale;
        }
        _worldDirty = false;
    }

    // ---------- messages and destruction ----------

    /// <summary>Calls the named method on every component of this object that has one.</summary>
    public void SendMessage(string method, object? argument = null)
    {
        if (Runtime == null) return;
        Runtime.Messages.Send(this, method, argument, required: false);
    }

    /// <summary>Calls the named method on every component of this object and of its active descendants.</summary>
    public void BroadcastMessage(string method, object? argument = null)
    {
        if (Runtime == null) return;
        Runtime.Messages.Broadcast(this, method, argument);
    }

    /// <summary>Destroys this object at the end of the current frame. Repeated calls are harmless.</summary>
    public void Destroy() => Runtime?.Destroy(this);

    public override string ToString() => Name;
}

/// <summary>Something that must know when watched objects move or change layer, without looking at every object each step.</summary>
internal interface IPoseWatcher
{
    void Moved(SceneObject obj);
}
