namespace Heist.Platform.Core;

/// <summary>
/// Base of everything that lives on a scene object. The world calls the reactions below at fixed moments,
/// in this order within a frame (see <see cref="World.Frame"/>):
///   OnCreated      once, when the component is created (for a loaded scene: after every object and field of
///                  the scene is in place, in scene order; whether or not the object is active);
///   OnEnabled      each time the component becomes active and enabled; OnDisabled when it stops being so;
///   OnStart        once, in the first frame in which its object is active in the hierarchy and it is enabled;
///   OnPhysicsStep  each fixed physics step of game time (after each step, the physics system tells components
///                  that take contacts: see Physics.ITriggerHandler and Physics.ICollisionHandler);
///   OnUpdate       each frame; then sequences and timers resume; then OnLateUpdate;
///   OnDestroyed    once, at the end of the frame in which it or its object was destroyed.
/// Components of the same kind of moment run in the order they were created.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public SceneObject SceneObject { get; internal set; } = null!;
    public Transform Transform => SceneObject.Transform;
    public World World => SceneObject.World;
    public string Name => SceneObject.Name;

    /// <summary>Switched off components get no per-frame or physics moments; their sequences keep running.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (SceneObject != null && SceneObject.IsLive) World.OnComponentActivityChanged(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyPending { get; set; }
    internal bool Created { get; set; }
    internal bool Started { get; set; }
    internal bool StartQueued { get; set; }
    internal bool WasActive { get; set; }
    internal ComponentTypeInfo TypeInfo { get; set; } = null!;

    // Engine moments.
    protected virtual void OnCreated() { }
    protected virtual void OnEnabled() { }
    protected virtual void OnDisabled() { }
    protected virtual void OnStart() { }
    protected virtual void OnPhysicsStep() { }
    protected virtual void OnUpdate() { }
    protected virtual void OnLateUpdate() { }
    protected virtual void OnDestroyed() { }

    /// <summary>How the world calls the moments above.</summary>
    internal void Run(World.Moment moment)
    {
        switch (moment)
        {
            case World.Moment.Created: OnCreated(); break;
            case World.Moment.Enabled: OnEnabled(); break;
            case World.Moment.Disabled: OnDisabled(); break;
            case World.Moment.Start: OnStart(); break;
            case World.Moment.PhysicsStep: OnPhysicsStep(); break;
            case World.Moment.Update: OnUpdate(); break;
            case World.Moment.LateUpdate: OnLateUpdate(); break;
            case World.Moment.Destroyed: OnDestroyed(); break;
        }
    }

    // Services, for brevity in components.
    protected GameTime Time => World.Time;
    protected DebugLog Log => World.Log;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Starts a sequence owned by this component; it runs at once up to its first wait.</summary>
    public Sequence StartSequence(IEnumerator<Wait> routine) => World.Sequences.Start(this, routine);

    public void StopSequence(Sequence? sequence) { if (sequence != null) World.Sequences.Stop(sequence); }

    public void StopAllSequences() => World.Sequences.StopAll(this);

    /// <summary>
    /// Calls one of this component's own public operations (no arguments) by name, once, after a delay of game
    /// time. The name is resolved now; a name that is no such operation writes an error line and schedules nothing.
    /// </summary>
    public bool Invoke(string operation, float delay) => World.Timers.Schedule(this, operation, delay, -1f);

    /// <summary>Calls a public operation by name after a first delay and then every interval, in game time.</summary>
    public bool InvokeRepeating(string operation, float firstDelay, float interval) =>
        World.Timers.Schedule(this, operation, firstDelay, interval);

    public void CancelInvoke(string operation) => World.Timers.Cancel(this, operation);
    public void CancelInvoke() => World.Timers.Cancel(this, null);

    /// <summary>Removes this component alone at the end of the frame.</summary>
    public void DestroySelf() => World.Destroy(this);

    public override string ToString() => SceneObject == null ? GetType().Name : $"{SceneObject.Path} ({GetType().Name})";
}
