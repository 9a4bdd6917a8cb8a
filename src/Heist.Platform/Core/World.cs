namespace Heist.Platform.Core;

/// <summary>
/// The running game: every live scene object and component, the clocks, the scene list, the services, and the
/// frame loop that calls the engine moments. One world per process in the game; tests make their own.
/// </summary>
public sealed class World
{
    private readonly List<SceneObject> _objects = new();
    private readonly List<Component> _components = new();
    private readonly List<Component> _update = new();
    private readonly List<Component> _lateUpdate = new();
    private readonly List<Component> _physicsStep = new();
    private List<Component> _startQueue = new();
    private List<Component> _startQueueSpare = new();
    private readonly List<SceneObject> _destroyObjects = new();
    private readonly List<Component> _destroyComponents = new();
    private readonly List<IFrameSystem> _systems = new();
    private readonly Predicate<SceneObject> _objectGone = o => o.IsDestroyed;
    private readonly Predicate<Component> _componentGone = c => c.IsDestroyed;
    private double _physicsAccumulator;
    private readonly List<SceneObject> _switchOff = new();
    private readonly HashSet<(IFrameSystem, SystemStep)> _failedSystems = new();

    public World(DebugLog log, KeyValueStore store, Settings settings, int seed = 0, ISceneSource? scenes = null,
        ComponentRegistry? registry = null)
    {
        Log = log;
        Store = store;
        Settings = settings;
        Random = new GameRandom(seed);
        Registry = registry ?? new ComponentRegistry();
        Dispatcher = new GameThreadDispatcher(log);
        Sequences = new SequenceRunner(this);
        Timers = new TimerQueue(this);
        Scenes = new SceneList(this, scenes);
        SurvivorScene = new Scene("Survivors", -1);
        CodeScene = new Scene("Code", -1);
    }

    public GameTime Time { get; } = new();
    public DebugLog Log { get; }
    public KeyValueStore Store { get; }
    public Settings Settings { get; }
    public GameRandom Random { get; }
    public ComponentRegistry Registry { get; }
    public GameThreadDispatcher Dispatcher { get; }
    public SequenceRunner Sequences { get; }
    public TimerQueue Timers { get; }
    public SceneList Scenes { get; }
    /// <summary>Holds the objects that survive scene loads.</summary>
    public Scene SurvivorScene { get; }
    /// <summary>Holds objects made in code before any scene was loaded.</summary>
    private Scene CodeScene { get; }
    public IReadOnlyList<SceneObject> Objects => _objects;
    public IReadOnlyList<Component> Components => _components;
    /// <summary>Set by the host when the player asks to quit (or --frames runs out).</summary>
    public bool QuitRequested { get; private set; }
    public int ExitCode { get; private set; }

    public void Quit(int exitCode = 0)
    {
        QuitRequested = true;
        ExitCode = exitCode;
    }

    // ---- Systems -------------------------------------------------------------------------------------------

    public void AddSystem(IFrameSystem system)
    {
        int i = _systems.Count;
        while (i > 0 && _systems[i - 1].Order > system.Order) i--;
        _systems.Insert(i, system);
    }

    public T? GetSystem<T>() where T : class
    {
        for (int i = 0; i < _systems.Count; i++)
            if (_systems[i] is T t) return t;
        return null;
    }

    public IReadOnlyList<IFrameSystem> Systems => _systems;

    // ---- The frame ------------------------------------------------------------------------------------------

    /// <summary>
    /// Runs one frame, in this order:
    ///  1. clocks advance (game time by real time × scale, capped at <see cref="GameTime.MaxFrameTime"/>);
    ///  2. systems' frame start (input is sampled);
    ///  3. work posted from other threads runs, in posting order;
    ///  4. physics steps of 0.02 s of game time, as many as the accumulated game time asks (none at scale 0);
    ///     each: components' OnPhysicsStep, then the systems' step (simulation, trigger and collision moments);
    ///  5. OnStart of components that became active and enabled and have not started yet;
    ///  6. OnUpdate of active, enabled, started components;
    ///  7. sequences, then timers, whose waits have elapsed resume;
    ///  8. OnLateUpdate; then the systems' frame end;
    ///  9. destructions requested during the frame, then a requested scene load, take effect.
    /// Within each step components run in creation order, so the same seed and input give the same run.
    /// The host draws after this returns.
    /// </summary>
    public void Frame(float realDeltaTime)
    {
        if (realDeltaTime < 0f || float.IsNaN(realDeltaTime)) realDeltaTime = 0f;
        var time = Time;
        time.FrameCount++;
        time.RealTimeAsDouble += realDeltaTime;
        time.UnscaledDeltaTime = MathF.Min(realDeltaTime, GameTime.MaxFrameTime);
        float delta = time.Held ? 0f : time.UnscaledDeltaTime * time.TimeScale;
        time.DeltaTime = delta;
        time.TimeAsDouble += delta;
        Scenes.SeeReading();

        for (int i = 0; i < _systems.Count; i++) RunSystem(_systems[i], SystemStep.FrameStart);
        Dispatcher.RunPending();

        _physicsAccumulator += delta;
        while (_physicsAccumulator + SequenceRunner.Epsilon >= GameTime.PhysicsStep)
        {
            _physicsAccumulator -= GameTime.PhysicsStep;
            time.InPhysicsStep = true;
            time.DeltaTime = GameTime.PhysicsStep;
            for (int i = 0; i < _physicsStep.Count; i++)
            {
                var c = _physicsStep[i];
                if (c.Started && c.IsActiveAndEnabled) Call(c, Moment.PhysicsStep);
            }
            for (int i = 0; i < _systems.Count; i++) RunSystem(_systems[i], SystemStep.PhysicsStep);
            time.InPhysicsStep = false;
            time.DeltaTime = delta;
        }
        if (_physicsAccumulator < 0) _physicsAccumulator = 0;

        RunStarts();

        for (int i = 0; i < _update.Count; i++)
        {
            var c = _update[i];
            if (c.Started && c.IsActiveAndEnabled) Call(c, Moment.Update);
        }

        Sequences.Tick();
        Timers.Tick();

        for (int i = 0; i < _lateUpdate.Count; i++)
        {
            var c = _lateUpdate[i];
            if (c.Started && c.IsActiveAndEnabled) Call(c, Moment.LateUpdate);
        }
        for (int i = 0; i < _systems.Count; i++) RunSystem(_systems[i], SystemStep.FrameEnd);

        EndOfFrame();
    }

    private enum SystemStep { FrameStart, PhysicsStep, FrameEnd }

    /// <summary>Runs one step of one system; a fault is logged (once per system and step) and the frame goes on.</summary>
    private void RunSystem(IFrameSystem system, SystemStep step)
    {
        try
        {
            switch (step)
            {
                case SystemStep.FrameStart: system.OnFrameStart(); break;
                case SystemStep.PhysicsStep: system.OnPhysicsStep(GameTime.PhysicsStep); break;
                default: system.OnFrameEnd(); break;
            }
        }
        catch (Exception ex)
        {
            if (_failedSystems.Add((system, step)))
                Log.Error($"{system.GetType().Name} failed in its {step}: {ex.GetType().Name}: {DebugLog.OneLine(ex.Message)} (further faults there are not logged)", ex);
        }
        if (_switchOff.Count > 0) ApplySwitchOffs();
    }

    /// <summary>
    /// For a frame system that meets an object it cannot handle (a collider of infinite size, a pose that is
    /// not a number): the fault is logged with the object's path and the object is switched off once the
    /// system's step is over, so one bad object cannot stop the game.
    /// </summary>
    public void SwitchOff(SceneObject obj, string what, Exception? fault = null)
    {
        if (obj.IsDestroyed || _switchOff.Contains(obj)) return;
        _switchOff.Add(obj);
        var why = fault == null ? "" : $": {fault.GetType().Name}: {DebugLog.OneLine(fault.Message)}";
        Log.Error($"{what} on '{obj.Path}' failed{why}; the object is switched off.");
    }

    private void ApplySwitchOffs()
    {
        for (int i = 0; i < _switchOff.Count; i++) _switchOff[i].SetActive(false);
        _switchOff.Clear();
    }

    private void RunStarts()
    {
        if (_startQueue.Count == 0) return;
        // Swap so that components queued while starting are started in this same pass, after the others.
        var queue = _startQueue;
        for (int i = 0; i < queue.Count; i++)
        {
            var c = queue[i];
            c.StartQueued = false;
            if (c.Started || c.IsDestroyed || c.SceneObject.IsDestroyPending || c.DestroyPending) continue;
            if (!c.IsActiveAndEnabled) continue; // queued again when it becomes active
            c.Started = true;
            Call(c, Moment.Start);
        }
        queue.Clear();
        (_startQueue, _startQueueSpare) = (_startQueueSpare, _startQueue);
        if (_startQueue.Count > 0) RunStarts();
    }

    internal enum Moment { Created, Enabled, Disabled, Start, PhysicsStep, Update, LateUpdate, Destroyed }

    /// <summary>Calls one moment of one component; a fault in game code is logged and the frame goes on.</summary>
    internal void Call(Component c, Moment moment)
    {
        try
        {
            c.Run(moment);
        }
        catch (Exception ex)
        {
            // A fault that comes back every frame is told once; how often it came is told when the component goes.
            _repeatedFaults ??= new Dictionary<(Component, Moment), int>();
            _repeatedFaults.TryGetValue((c, moment), out int before);
            _repeatedFaults[(c, moment)] = before + 1;
            if (before == 0)
                Log.Error($"{c.GetType().Name} on '{c.SceneObject.Path}' failed in {moment}: {ex.GetType().Name}: {DebugLog.OneLine(ex.Message)}", ex);
        }
    }

    private Dictionary<(Component, Moment), int>? _repeatedFaults;

    /// <summary>
    /// Tells how many times each component's moment failed in all, for the faults that came more than once: of
    /// one component as it is destroyed, or of all (null) as the game ends.
    /// </summary>
    internal void ReportRepeatedFaults(Component? only = null)
    {
        if (_repeatedFaults == null || _repeatedFaults.Count == 0) return;
        List<(Component, Moment)>? done = null;
        foreach (var ((c, moment), count) in _repeatedFaults)
        {
            if (only != null && c != only) continue;
            if (count > 1) Log.Error($"{c.GetType().Name} on '{c.SceneObject.Path}' failed in {moment} {count} times in all.");
            (done ??= new()).Add((c, moment));
        }
        if (done != null) foreach (var key in done) _repeatedFaults.Remove(key);
    }

    /// <summary>Runs a trigger or collision reaction with the same fault handling as the other moments.</summary>
    public void CallContact(Component c, Action<Component> reaction)
    {
        try { reaction(c); }
        catch (Exception ex)
        {
            Log.Error($"{c.GetType().Name} on '{c.SceneObject.Path}' failed in a contact: {ex.GetType().Name}: {DebugLog.OneLine(ex.Message)}", ex);
        }
    }

    // ---- Objects and components -------------------------------------------------------------------------------

    /// <summary>Creates a live, active object in the current scene (or under the parent).</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new SceneObject(this, name);
        obj.Scene = parent?.SceneObject.Scene ?? Scenes.ActiveScene ?? CodeScene;
        obj.IsLive = true;
        _objects.Add(obj);
        if (parent != null) obj.Transform.SetParent(parent, false);
        obj.RefreshActiveInHierarchy();
        return obj;
    }

    /// <summary>First active object carrying the tag, in creation order; null if none.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (o.ActiveInHierarchy && !o.IsDestroyPending && o.CompareTag(tag)) return o;
        }
        return null;
    }

    /// <summary>First active component of a kind in the world; null if none.</summary>
    public T? FindComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && _components[i].IsActiveAndEnabled) return t;
        return null;
    }

    /// <summary>Finds a live object by its path from a root, e.g. "Level/Door".</summary>
    public SceneObject? Find(string path)
    {
        int slash = path.IndexOf('/');
        string rootName = slash < 0 ? path : path[..slash];
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (o.Transform.Parent != null || o.Name != rootName || o.IsDestroyed) continue;
            if (slash < 0) return o;
            var t = o.Transform.Find(path[(slash + 1)..]);
            if (t != null) return t.SceneObject;
        }
        return null;
    }

    internal void OnComponentAdded(Component c)
    {
        Track(c);
        c.Created = true;
        Call(c, Moment.Created);
        OnComponentActivityChanged(c);
    }

    private void Track(Component c)
    {
        _components.Add(c);
        if (c.TypeInfo.HasUpdate) _update.Add(c);
        if (c.TypeInfo.HasLateUpdate) _lateUpdate.Add(c);
        if (c.TypeInfo.HasPhysicsStep) _physicsStep.Add(c);
    }

    /// <summary>Calls OnEnabled or OnDisabled when a component's active-and-enabled state changes.</summary>
    internal void OnComponentActivityChanged(Component c)
    {
        if (!c.Created || c.IsDestroyed) return;
        bool active = c.IsActiveAndEnabled;
        if (active == c.WasActive) return;
        c.WasActive = active;
        if (active)
        {
            Call(c, Moment.Enabled);
            if (!c.Started && !c.StartQueued)
            {
                c.StartQueued = true;
                _startQueue.Add(c);
            }
        }
        else Call(c, Moment.Disabled);
    }

    public void Destroy(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyPending || obj.IsDestroyed) return;
        MarkPending(obj);
        _destroyObjects.Add(obj);
    }

    private static void MarkPending(SceneObject obj)
    {
        obj.IsDestroyPending = true;
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) MarkPending(children[i].SceneObject);
    }

    public void Destroy(Component? c)
    {
        if (c == null || c.DestroyPending || c.IsDestroyed) return;
        c.DestroyPending = true;
        _destroyComponents.Add(c);
    }

    internal void MarkSurvivor(SceneObject obj)
    {
        var root = obj.Transform;
        while (root.Parent != null) root = root.Parent;
        root.SceneObject.SurvivesSceneLoads = true;
        SetScene(root.SceneObject, SurvivorScene);
    }

    private static void SetScene(SceneObject obj, Scene scene)
    {
        obj.Scene = scene;
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) SetScene(children[i].SceneObject, scene);
    }

    // ---- End of frame: destruction and scene loads ---------------------------------------------------------------

    private void EndOfFrame()
    {
        // A scene load can itself request destructions (a duplicate removing itself on creation); those take
        // effect before the next frame starts, so a removed duplicate never starts.
        for (int round = 0; round < 8; round++)
        {
            bool busy = ProcessDestroys();
            busy |= ProcessSceneLoads();
            if (!busy) break;
        }
    }

    private bool ProcessDestroys()
    {
        if (_destroyObjects.Count == 0 && _destroyComponents.Count == 0) return false;
        for (int i = 0; i < _destroyComponents.Count; i++)
        {
            var c = _destroyComponents[i];
            if (c.IsDestroyed) continue;
            DestroyComponentNow(c);
            c.SceneObject.Detach(c);
        }
        _destroyComponents.Clear();
        for (int i = 0; i < _destroyObjects.Count; i++)
        {
            var obj = _destroyObjects[i];
            if (obj.IsDestroyed) continue;
            DestroyObjectNow(obj);
            obj.Transform.SetParent(null, false);
        }
        _destroyObjects.Clear();
        Compact();
        return true;
    }

    private void DestroyObjectNow(SceneObject obj)
    {
        var children = obj.Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--) DestroyObjectNow(children[i].SceneObject);
        var comps = obj.ComponentList;
        for (int i = 0; i < comps.Count; i++) DestroyComponentNow(comps[i]);
        obj.IsDestroyPending = true;
        obj.IsDestroyed = true;
        obj.IsLive = false;
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.WasActive)
        {
            c.WasActive = false;
            Call(c, Moment.Disabled);
        }
        if (c.Created) Call(c, Moment.Destroyed);
        c.IsDestroyed = true;
        if (_repeatedFaults is { Count: > 0 }) ReportRepeatedFaults(c);
        Sequences.StopAll(c);
    }

    private void Compact()
    {
        _objects.RemoveAll(_objectGone);
        _components.RemoveAll(_componentGone);
        _update.RemoveAll(_componentGone);
        _lateUpdate.RemoveAll(_componentGone);
        _physicsStep.RemoveAll(_componentGone);
        _startQueue.RemoveAll(_componentGone);
    }

    private bool ProcessSceneLoads()
    {
        var scenes = Scenes;
        if (scenes.PendingLoad is int index)
        {
            scenes.ClearPendingLoad();
            if (scenes.KeepScene) return false;
            LoadNow(index);
            return true;
        }
        var op = scenes.PendingAsync;
        if (op == null || scenes.KeepScene || op.Reading == null || !op.ReadSeenDone || !op.AllowActivation) return false;
        scenes.ClearPendingAsync();
        if (op.Reading.IsFaulted)
        {
            var fault = op.Reading.Exception?.InnerException ?? op.Reading.Exception;
            op.Error = fault?.Message ?? "unknown error";
            if (fault is SceneLoadException sle) LogFaults(sle);
            else Log.Error(op.Error);
            return false;
        }
        if (Activate(op.BuildIndex, op.Reading.Result)) op.IsDone = true;
        else op.Error = "The scene could not be built.";
        return true;
    }

    /// <summary>Loads a scene at once; used by the host for the first scene. False (with an error line) on failure.</summary>
    public bool LoadNow(int buildIndex)
    {
        var source = Scenes.Source;
        if (source == null || buildIndex < 0 || buildIndex >= source.Count)
        {
            Log.Error($"No scene with build index {buildIndex} in the build list ({Scenes.Count} scenes).");
            return false;
        }
        object data;
        try { data = source.Read(buildIndex); }
        catch (SceneLoadException ex) { LogFaults(ex); return false; }
        return Activate(buildIndex, data);
    }

    /// <summary>The fault lines of the last scene that did not load (empty once one does), for what shows them.</summary>
    public IReadOnlyList<string> LastLoadFaults { get; private set; } = Array.Empty<string>();

    // One error line for each fault of the file, so that each names its own file and line.
    private void LogFaults(SceneLoadException ex)
    {
        LastLoadFaults = ex.Lines;
        foreach (var line in ex.Lines) Log.Error(line);
    }

    private bool Activate(int buildIndex, object data)
    {
        BuiltScene built;
        try { built = Scenes.Source!.Build(this, data, buildIndex); }
        catch (SceneLoadException ex) { LogFaults(ex); return false; }

        // Out with the old scene (survivors stay), then in with the new one.
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (o.Transform.Parent == null && !o.SurvivesSceneLoads && !o.IsDestroyed) DestroyObjectNow(o);
        }
        Compact();
        Scenes.ActiveScene = built.Scene;
        LastLoadFaults = Array.Empty<string>();
        AddBuiltObjects(built.Objects);
        return true;
    }

    /// <summary>
    /// Makes built objects live: they join the world in creation order, every component gets OnCreated (scene
    /// order), then each active one OnEnabled and a place in the start queue.
    /// </summary>
    public void AddBuiltObjects(List<SceneObject> objects)
    {
        int first = _components.Count;
        var set = new HashSet<SceneObject>(objects);
        foreach (var o in objects)
        {
            o.IsLive = true;
            _objects.Add(o);
            foreach (var c in o.ComponentList) Track(c);
        }
        foreach (var o in objects)
            if (o.Transform.Parent == null || !set.Contains(o.Transform.Parent.SceneObject)) o.RefreshActiveInHierarchySilently();
        int last = _components.Count;
        for (int i = first; i < last; i++)
        {
            var c = _components[i];
            c.Created = true;
            Call(c, Moment.Created);
        }
        for (int i = first; i < last; i++) OnComponentActivityChanged(_components[i]);
    }
}
