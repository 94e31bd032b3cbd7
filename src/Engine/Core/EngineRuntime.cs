using System.Numerics;
using Engine.Diagnostics;
using Engine.Input;
using Engine.Physics;
using Engine.Scenes;
using Engine.Scheduling;
using Engine.Services;
using Engine.Settings;
using Engine.Templates;

namespace Engine;

/// <summary>What a running engine is made with. Anything left null gets a safe default (in memory, offline-safe).</summary>
public sealed class EngineOptions
{
    public BuildList BuildList { get; set; } = new();
    public TemplateRegistry Templates { get; set; } = new();
    public EngineLog? Log { get; set; }
    public SettingsStore? Settings { get; set; }
    public ConfigSettings? Config { get; set; }
    public ILinkOpener? LinkOpener { get; set; }
    public IReachability? Reachability { get; set; }
    public IInputSource? InputSource { get; set; }
    public int Seed { get; set; } = 1;

    /// <summary>
    /// The least time a background scene load takes to reach 0.9, in real seconds (its progress
    /// climbs no faster than this); 0 lets it finish as soon as its work is done.
    /// </summary>
    public float BackgroundLoadSeconds { get; set; } = 0.25f;
}

/// <summary>
/// The running engine: objects, the frame loop, scenes, templates and services.
///
/// One frame (<see cref="RunFrame"/>), in order:
/// 1. the clock advances and work posted from other threads runs;
/// 2. input is read and pointer events go to the UI;
/// 3. components that have not started, start;
/// 4. fixed physics steps due by the accumulator (each: every-physics-step hooks, the step with
///    its contact hooks, then routines waiting for a step); none while the time scale is 0;
/// 5. components created since, start;
/// 6. every-frame hooks, then timed routines and delayed calls that are due;
/// 7. after-every-frame hooks;
/// 8. (the host draws: <see cref="RunDrawingPass"/> collects immediate-mode drawing);
/// 9. end of frame: destroyed objects go, then a requested scene load is applied.
/// </summary>
public sealed class EngineRuntime
{
    private readonly HookList _everyFrame = new(Hook.EveryFrame);
    private readonly HookList _afterFrame = new(Hook.AfterEveryFrame);
    private readonly HookList _physicsStep = new(Hook.EveryPhysicsStep);
    private readonly HookList _pause = new(Hook.ApplicationPause);
    private readonly HookList _drawing = new(Hook.DrawingPass);
    private readonly List<Component> _startQueue = new();
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private readonly List<SceneObject> _persistentRoots = new();
    private readonly List<BackgroundSceneLoad> _backgroundLoads = new();
    private BackgroundSceneLoad? _activating;
    private int _pendingSceneIndex = -1;
    private bool _buildingScene;
    private readonly List<SceneObject> _builtRoots = new();
    private double _accumulator;

    public EngineRuntime(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Options = options;
        Log = options.Log ?? new EngineLog(null, writeToStandardError: false);
        BuildList = options.BuildList;
        Templates = options.Templates;
        Templates.UseLog(Log);
        Settings = options.Settings ?? SettingsStore.InMemory(Log);
        Config = options.Config ?? ConfigSettings.FromDefaults(new Dictionary<string, string>(), Log);
        Background = new BackgroundWork(Log);
        App = new AppServices(Log, options.LinkOpener ?? new RecordingLinkOpener(), options.Reachability ?? new FixedReachability(false));
        Random = new GameRandom(options.Seed);
        InputSource = options.InputSource;
        Clock = new GameClock();
        Scheduler = new Scheduler(this);
        Messages = new MessageDispatcher(this);
        ActiveScene = new Scene("", -1);
    }

    public EngineOptions Options { get; }
    public EngineLog Log { get; }
    public BuildList BuildList { get; }
    public TemplateRegistry Templates { get; }
    public SettingsStore Settings { get; }
    public ConfigSettings Config { get; }
    public AppServices App { get; }
    public GameRandom Random { get; }
    public GameClock Clock { get; }
    public Scheduler Scheduler { get; }
    public MessageDispatcher Messages { get; }
    public MainThreadQueue MainThread { get; } = new();

    /// <summary>Work handed to the thread pool; the App waits for it, briefly, when the game quits.</summary>
    public BackgroundWork Background { get; }
    public InputState Input { get; } = new();
    public IInputSource? InputSource { get; set; }

    /// <summary>The physics simulation stepped at each fixed step (set by the physics layer).</summary>
    public IPhysicsSystem? Physics { get; set; }

    /// <summary>Called once per frame after input is read, to hand pointer events to the UI.</summary>
    public Action<InputState>? PointerDispatch { get; set; }

    /// <summary>Called at the start of each drawing pass (the UI clears last frame's immediate labels).</summary>
    public event Action? DrawingPassStarting;

    /// <summary>Raised after a scene has been built and its objects created.</summary>
    public event Action<Scene>? SceneLoaded;

    public Scene ActiveScene { get; private set; }
    public IReadOnlyList<SceneObject> PersistentRoots => _persistentRoots;
    public bool IsApplicationPaused { get; private set; }

    /// <summary>Physics steps that one frame may run at most; the rest of the backlog is dropped.</summary>
    public int MaxPhysicsStepsPerFrame { get; set; } = 8;

    // =========================================================== frame loop

    public void RunFrame(float unscaledDeltaTime)
    {
        Clock.BeginFrame(unscaledDeltaTime);
        MainThread.Drain(Log);

        Input.BeginFrame();
        InputSource?.Fill(Input);
        if (PointerDispatch != null)
        {
            try { PointerDispatch(Input); }
            catch (Exception e) { Log.Error("Pointer input failed.", e); }
        }

        RunStarts();
        RunPhysicsSteps();
        RunStarts();

        _everyFrame.ForEach(this, static (c, rt) => rt.Invoke(c, Hook.EveryFrame));
        Scheduler.RunFrame();
        _afterFrame.ForEach(this, static (c, rt) => rt.Invoke(c, Hook.AfterEveryFrame));

        UpdateBackgroundLoads();
        EndFrame();
    }

    /// <summary>The immediate-mode drawing pass: the host calls it once per frame, after <see cref="RunFrame"/>.</summary>
    public void RunDrawingPass()
    {
        DrawingPassStarting?.Invoke();
        _drawing.ForEach(this, static (c, rt) => rt.Invoke(c, Hook.DrawingPass));
    }

    /// <summary>Tells every component that the application was paused (lost focus, minimised) or resumed.</summary>
    public void SetApplicationPaused(bool paused)
    {
        if (IsApplicationPaused == paused) return;
        IsApplicationPaused = paused;
        _pause.ForEach(paused, static (c, p) => c.Owner.Runtime!.InvokePause(c, p));
    }

    private void RunPhysicsSteps()
    {
        if (Clock.TimeScale <= 0f) return;
        _accumulator += Clock.FrameDeltaTime;
        float step = Clock.FixedDeltaTime;
        int steps = 0;
        while (_accumulator >= step - 1e-9)
        {
            _accumulator -= step;
            if (++steps > MaxPhysicsStepsPerFrame) { _accumulator = 0; break; }
            Clock.InPhysicsStep = true;
            try
            {
                _physicsStep.ForEach(this, static (c, rt) => rt.Invoke(c, Hook.EveryPhysicsStep));
                if (Physics != null)
                {
                    try { Physics.Step(step); }
                    catch (Exception e) { Log.Error("Physics step failed.", e); }
                }
            }
            finally
            {
                Clock.InPhysicsStep = false;
            }
            Clock.PhysicsStepCount++;
            Scheduler.RunAfterPhysicsStep();
        }
    }

    private void RunStarts()
    {
        if (_startQueue.Count == 0) return;
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            if (c.IsDestroyed || c.Started || !c.EnabledCalled) continue;
            c.Started = true;
            try { c.OnStarted(); }
            catch (Exception e) { Log.Error($"{c}: start failed.", e); }
        }
        _startQueue.Clear();
    }

    private void Invoke(Component c, Hook hook)
    {
        if (!c.Started) return;
        try
        {
            switch (hook)
            {
                case Hook.EveryFrame: c.EveryFrame(); break;
                case Hook.AfterEveryFrame: c.AfterEveryFrame(); break;
                case Hook.EveryPhysicsStep: c.EveryPhysicsStep(); break;
                case Hook.DrawingPass: c.OnDrawingPass(); break;
            }
        }
        catch (Exception e)
        {
            Log.Error($"{c}: {hook} failed.", e);
        }
    }

    private void InvokePause(Component c, bool paused)
    {
        try { c.OnApplicationPause(paused); }
        catch (Exception e) { Log.Error($"{c}: application pause hook failed.", e); }
    }

    /// <summary>Runs a contact hook for the physics layer with the engine's error isolation.</summary>
    internal void InvokeContact(Component c, Action<Component> hook, string what)
    {
        if (c.IsDestroyed || !c.EnabledCalled && c is not Collider) return;
        try { hook(c); }
        catch (Exception e) { Log.Error($"{c}: {what} failed.", e); }
    }

    // =========================================================== objects

    /// <summary>Adds a detached top-level object (with its children) to the active scene and brings it to life.</summary>
    public SceneObject AddToScene(SceneObject root)
    {
        if (root.Parent != null) throw new ArgumentException("Only a top-level object can be added to a scene.", nameof(root));
        if (root.IsLive) return root;
        ActiveScene.RootList.Add(root);
        if (_buildingScene) _builtRoots.Add(root);
        Attach(root, ActiveScene, survives: false);
        return root;
    }

    /// <summary>
    /// Copies a template or any object, with its children and components, into the active scene
    /// (or under <paramref name="parent"/>). The copy is named after the original with "(Clone)"
    /// appended; it is created and enabled before this returns, and starts before its first frame.
    /// Without a position and rotation it stands where the original was saved.
    /// </summary>
    public SceneObject Copy(SceneObject original, Vector3? position = null, Quaternion? rotation = null, SceneObject? parent = null)
    {
        var copy = ObjectCopier.CopyHierarchy(original);
        copy.Name = original.Name + "(Clone)";
        if (parent != null)
        {
            // Place first, then hang under the parent keeping that world pose.
            if (position.HasValue) copy.LocalPosition = position.Value;
            if (rotation.HasValue) copy.LocalRotation = rotation.Value;
            ActiveScene.RootList.Add(copy);
            Attach(copy, parent.Scene ?? ActiveScene, parent.SurvivesSceneChanges, awaken: false);
            copy.SetParent(parent, keepWorldPose: position.HasValue || rotation.HasValue);
            if (copy.ActiveInHierarchy) Awaken(copy);
        }
        else
        {
            if (position.HasValue) copy.LocalPosition = position.Value;
            if (rotation.HasValue) copy.LocalRotation = rotation.Value;
            ActiveScene.RootList.Add(copy);
            Attach(copy, ActiveScene, survives: false);
        }
        return copy;
    }

    /// <summary>Destroys an object and its children at the end of the frame. Repeated calls are harmless.</summary>
    public void Destroy(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed || obj.DestroyPending) return;
        if (!obj.IsLive)
        {
            Log.Warning($"'{obj.Name}' is not in the running game (a template?) and was not destroyed.");
            return;
        }
        obj.DestroyPending = true;
        _destroyQueue.Add(obj);
    }

    /// <summary>Destroys one component at the end of the frame.</summary>
    public void Destroy(Component? c)
    {
        if (c == null || c.IsDestroyed || c.DestroyPending) return;
        c.DestroyPending = true;
        _componentDestroyQueue.Add(c);
    }

    /// <summary>Keeps a top-level object (the root of <paramref name="obj"/>) alive across scene changes.</summary>
    public void SurviveSceneChanges(SceneObject obj)
    {
        var root = obj.Root;
        if (!root.IsLive || root.SurvivesSceneChanges) return;
        root.Scene?.RootList.Remove(root);
        root.SetSceneRecursive(null, survives: true);
        _persistentRoots.Add(root);
    }

    /// <summary>The first component of type T on any loaded object (the active scene, then the surviving objects); active ones only unless asked.</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in ActiveScene.RootList)
        {
            var t = root.GetComponentInChildren<T>(includeInactive);
            if (t != null) return t;
        }
        foreach (var root in _persistentRoots)
        {
            var t = root.GetComponentInChildren<T>(includeInactive);
            if (t != null) return t;
        }
        return null;
    }

    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var root in ActiveScene.RootList) list.AddRange(root.GetComponentsInChildren<T>(includeInactive));
        foreach (var root in _persistentRoots) list.AddRange(root.GetComponentsInChildren<T>(includeInactive));
        return list;
    }

    /// <summary>The first loaded object with this name, depth first, active or not.</summary>
    public SceneObject? FindObject(string name)
    {
        foreach (var list in new[] { ActiveScene.RootList, _persistentRoots })
            foreach (var root in list)
            {
                if (root.Name == name) return root;
                var d = root.FindDescendant(name);
                if (d != null) return d;
            }
        return null;
    }

    // =========================================================== scenes

    /// <summary>Asks for a scene by name; it replaces the current one at the end of the frame. Unknown names are logged and ignored.</summary>
    public bool LoadScene(string name)
    {
        int index = BuildList.IndexOf(name);
        if (index < 0)
        {
            Log.Error($"Scene '{name}' is not in the build list; staying in '{ActiveScene.Name}'.");
            return false;
        }
        _pendingSceneIndex = index;
        return true;
    }

    public bool LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= BuildList.Count)
        {
            Log.Error($"There is no scene at build index {buildIndex}; staying in '{ActiveScene.Name}'.");
            return false;
        }
        _pendingSceneIndex = buildIndex;
        return true;
    }

    /// <summary>
    /// Starts loading a scene in the background; it switches once loaded and allowed to. The
    /// scene's objects are built at once (asleep: none of their hooks run until the switch), then
    /// the <see cref="ScenePreparer"/>, when there is one, gets what they need ready over the
    /// next frames; <see cref="BackgroundSceneLoad.Progress"/> tells how much of that is done.
    /// </summary>
    public BackgroundSceneLoad? LoadSceneInBackground(string name)
    {
        int index = BuildList.IndexOf(name);
        if (index < 0)
        {
            Log.Error($"Scene '{name}' is not in the build list; staying in '{ActiveScene.Name}'.");
            return null;
        }
        var load = new BackgroundSceneLoad(name, index, Math.Max(0f, Options.BackgroundLoadSeconds));
        _backgroundLoads.Add(load);
        // Asked for while a scene is being built: that build finishes first, the next frame stages this one.
        if (!_buildingScene) Stage(load);
        return load;
    }

    /// <summary>Gets a scene built in the background ready before it shows (the window uploads its meshes and pictures); null: nothing to do.</summary>
    public IScenePreparer? ScenePreparer { get; set; }

    /// <summary>Builds a background load's scene beside the running one; its objects wait, asleep, for the switch.</summary>
    private void Stage(BackgroundSceneLoad load)
    {
        var def = BuildList[load.BuildIndex];
        var scene = new Scene(def.Name, load.BuildIndex);
        var running = ActiveScene;
        load.StagedRoots = Build(def, scene);
        ActiveScene = running;
        load.Staged = scene;
        load.StagedFrame = Clock.FrameCount;
        if (ScenePreparer != null)
        {
            try { load.ItemsToPrepare = ScenePreparer.Collect(load.StagedRoots); }
            catch (Exception e) { Log.Error($"Getting scene '{def.Name}' ready to draw failed.", e); }
        }
        load.UpdateProgress();
    }

    /// <summary>Applies a scene load at once (used by hosts to boot; game code uses <see cref="LoadScene(string)"/>).</summary>
    public void LoadSceneNow(int buildIndex)
    {
        if (!LoadScene(buildIndex)) return;
        ApplySceneLoad();
    }

    public bool IsSceneLoadPending => _pendingSceneIndex >= 0;

    private void UpdateBackgroundLoads()
    {
        for (int i = 0; i < _backgroundLoads.Count; i++)
        {
            var load = _backgroundLoads[i];
            load.Elapsed += Clock.UnscaledDeltaTime;
            if (load.Staged == null) Stage(load);
            // Getting ready starts the frame after the build, so the frame that asked draws once more.
            else if (load.ItemsPrepared < load.ItemsToPrepare && ScenePreparer != null && load.BuiltBefore(Clock.FrameCount))
            {
                try { load.ItemsPrepared = Math.Min(load.ItemsToPrepare, load.ItemsPrepared + ScenePreparer.PrepareSome()); }
                catch (Exception e)
                {
                    Log.Error($"Getting scene '{load.SceneName}' ready to draw failed; it is drawn as it comes.", e);
                    load.ItemsPrepared = load.ItemsToPrepare;
                }
            }
            load.UpdateProgress();
            if (load.Progress >= BackgroundSceneLoad.Loaded && load.AllowSceneActivation)
            {
                _pendingSceneIndex = load.BuildIndex;
                _activating = load;
                load.Progress = 1f;
                load.IsDone = true;
                _backgroundLoads.RemoveAt(i--);
            }
        }
    }

    private void EndFrame()
    {
        ProcessDestroys();
        if (_pendingSceneIndex >= 0) ApplySceneLoad();
    }

    private void ApplySceneLoad()
    {
        int index = _pendingSceneIndex;
        _pendingSceneIndex = -1;
        var def = BuildList[index];
        // A background load that finished takes the place of a fresh build, unless another scene was asked for since.
        var staged = _activating is { Staged: not null } a && a.BuildIndex == index ? a : null;
        if (staged == null && _activating != null) _backgroundLoads.Add(_activating);
        _activating = null;

        // Tear down: every object of the old scene is disabled, then destroyed.
        var old = ActiveScene;
        var roots = old.RootList.ToArray();
        foreach (var root in roots) Deactivate(root);
        foreach (var root in roots) DestroyNow(root);
        old.RootList.Clear();
        old.IsLoaded = false;
        // Scenes built for loads that will not switch now are dropped unseen.
        foreach (var load in _backgroundLoads)
        {
            if (load.StagedRoots != null)
                foreach (var root in load.StagedRoots) DestroyNow(root);
            if (load.Staged != null) load.Staged.IsLoaded = false;
        }
        ProcessDestroys();
        _backgroundLoads.Clear();

        SceneObject[] built;
        Scene scene;
        if (staged != null)
        {
            scene = staged.Staged!;
            built = staged.StagedRoots!;
            staged.StagedRoots = null;
            ActiveScene = scene;
        }
        else
        {
            scene = new Scene(def.Name, index);
            built = Build(def, scene);
        }
        // Roots a build marked to survive scene changes are no longer in the scene's list, so wake what was built.
        foreach (var root in built)
            if (!root.IsDestroyed && root.Parent == null && root.ActiveInHierarchy) Awaken(root);
        Log.Info($"Scene '{def.Name}' loaded.");
        try { SceneLoaded?.Invoke(scene); }
        catch (Exception e) { Log.Error("A scene-loaded listener failed.", e); }
    }

    /// <summary>Makes <paramref name="scene"/> the active one and runs its build code; returns the top-level objects built, all still asleep.</summary>
    private SceneObject[] Build(SceneDefinition def, Scene scene)
    {
        ActiveScene = scene;
        _buildingScene = true;
        try
        {
            def.Build(new SceneBuilder(this, scene));
        }
        catch (Exception e)
        {
            Log.Error($"Scene '{def.Name}' failed to build completely.", e);
        }
        finally
        {
            _buildingScene = false;
        }
        var built = _builtRoots.ToArray();
        _builtRoots.Clear();
        return built;
    }

    // =========================================================== lifecycle internals

    internal void Attach(SceneObject obj, Scene? scene, bool survives, bool awaken = true)
    {
        SetRuntimeRecursive(obj);
        obj.SetSceneRecursive(survives ? null : scene, survives);
        if (awaken && !_buildingScene && obj.ActiveInHierarchy) Awaken(obj);
    }

    private void SetRuntimeRecursive(SceneObject obj)
    {
        obj.Runtime = this;
        foreach (var c in obj.Components) c.TypeInfo ??= ComponentTypeInfo.For(c.GetType());
        foreach (var child in obj.Children) SetRuntimeRecursive(child);
    }

    internal void RemoveRoot(SceneObject obj)
    {
        if (obj.SurvivesSceneChanges) _persistentRoots.Remove(obj);
        else obj.Scene?.RootList.Remove(obj);
    }

    internal void AddRootBack(SceneObject obj)
    {
        if (obj.SurvivesSceneChanges) _persistentRoots.Add(obj);
        else (obj.Scene ?? ActiveScene).RootList.Add(obj);
    }

    internal void OnActiveInHierarchyChanged(SceneObject obj, bool active)
    {
        if (_buildingScene) return;
        if (active) Awaken(obj);
        else Deactivate(obj);
    }

    internal void OnComponentAdded(Component c)
    {
        c.TypeInfo ??= ComponentTypeInfo.For(c.GetType());
        if (_buildingScene || !c.Owner.ActiveInHierarchy) return;
        CreateAndEnable(c);
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (_buildingScene || c.IsDestroyed || !c.Owner.IsLive) return;
        if (c.Enabled)
        {
            if (c.Owner.ActiveInHierarchy) CreateAndEnable(c);
        }
        else if (c.EnabledCalled)
        {
            Disable(c);
        }
    }

    /// <summary>Creates and enables every component on the active part of this hierarchy, parents first.</summary>
    private void Awaken(SceneObject obj)
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy) return;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (!obj.ActiveInHierarchy) return;
            CreateAndEnable(components[i]);
        }
        for (int i = 0; i < obj.ChildCount; i++)
        {
            var child = obj.GetChild(i);
            if (child.ActiveSelf) Awaken(child);
        }
    }

    private void CreateAndEnable(Component c)
    {
        if (c.IsDestroyed || c.DestroyPending && c.Created) return;
        if (!c.Created)
        {
            c.Created = true;
            try { c.OnCreated(); }
            catch (Exception e) { Log.Error($"{c}: creation failed.", e); }
        }
        if (!c.Enabled || c.EnabledCalled || !c.Owner.ActiveInHierarchy || c.IsDestroyed) return;
        c.EnabledCalled = true;
        var info = c.TypeInfo ??= ComponentTypeInfo.For(c.GetType());
        if (info.EveryFrame) _everyFrame.Add(c);
        if (info.AfterEveryFrame) _afterFrame.Add(c);
        if (info.EveryPhysicsStep) _physicsStep.Add(c);
        if (info.ApplicationPause) _pause.Add(c);
        if (info.DrawingPass) _drawing.Add(c);
        if (!c.Started) _startQueue.Add(c);
        try { c.OnEnabled(); }
        catch (Exception e) { Log.Error($"{c}: enabling failed.", e); }
    }

    private void Disable(Component c)
    {
        if (!c.EnabledCalled) return;
        c.EnabledCalled = false;
        _everyFrame.Remove(c);
        _afterFrame.Remove(c);
        _physicsStep.Remove(c);
        _pause.Remove(c);
        _drawing.Remove(c);
        try { c.OnDisabled(); }
        catch (Exception e) { Log.Error($"{c}: disabling failed.", e); }
    }

    /// <summary>Disables every enabled component of this hierarchy and stops its routines.</summary>
    private void Deactivate(SceneObject obj)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++) Disable(components[i]);
        Scheduler.StopAllOn(obj);
        for (int i = 0; i < obj.ChildCount; i++)
        {
            var child = obj.GetChild(i);
            if (child.ActiveSelf) Deactivate(child);
        }
    }

    private void ProcessDestroys()
    {
        for (int i = 0; i < _componentDestroyQueue.Count; i++) DestroyComponentNow(_componentDestroyQueue[i]);
        _componentDestroyQueue.Clear();
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            var obj = _destroyQueue[i];
            if (obj.IsDestroyed) continue;
            if (obj.ActiveInHierarchy) Deactivate(obj);
            DestroyNow(obj);
        }
        _destroyQueue.Clear();
    }

    private void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        if (obj.Parent != null && !obj.Parent.IsDestroyed)
        {
            // Detach from a parent that lives on, without any activation change.
            obj.Parent.RemoveChildEntry(obj);
        }
        else if (obj.Parent == null)
        {
            RemoveRoot(obj);
        }
        MarkDestroyed(obj);
    }

    private void MarkDestroyed(SceneObject obj)
    {
        obj.IsDestroyed = true;
        foreach (var c in obj.Components.ToArray())
        {
            Disable(c);
            Scheduler.StopAll(c);
            Scheduler.DropCallsOf(c);
            if (c.Created && !c.IsDestroyed)
            {
                c.IsDestroyed = true;
                try { c.OnDestroyed(); }
                catch (Exception e) { Log.Error($"{c}: destroy hook failed.", e); }
            }
            c.IsDestroyed = true;
        }
        foreach (var child in obj.Children.ToArray()) MarkDestroyed(child);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        Disable(c);
        Scheduler.StopAll(c);
        Scheduler.DropCallsOf(c);
        bool created = c.Created;
        c.IsDestroyed = true;
        c.Owner.RemoveComponentEntry(c);
        if (created)
        {
            try { c.OnDestroyed(); }
            catch (Exception e) { Log.Error($"{c}: destroy hook failed.", e); }
        }
    }
}
