using System.Collections;

namespace Engine;

/// <summary>
/// Behaviour attached to a scene object. Lifecycle, in order: <see cref="Awake"/> once when the
/// object is first active in the hierarchy; <see cref="OnEnable"/> whenever the component becomes
/// enabled and its object active; <see cref="Start"/> once, before its first update;
/// <see cref="FixedUpdate"/> each physics step; <see cref="Update"/> and <see cref="LateUpdate"/>
/// each frame; <see cref="OnDisable"/> when it stops being enabled and active; <see cref="OnDestroy"/>
/// once, at the end of the frame in which it was destroyed. See <see cref="World"/> for the frame order.
/// Physics contacts call <see cref="OnCollisionEnter"/>/<see cref="OnCollisionExit"/> and
/// <see cref="OnTriggerEnter"/>/<see cref="OnTriggerExit"/> once per new or ended contact, after the
/// physics step (see <see cref="PhysicsWorld"/>).
/// </summary>
public abstract class Component
{
    bool enabled = true;

    /// <summary>The concrete type, read once: lookups by a sealed type compare it without a call per component.</summary>
    internal readonly Type ExactType;

    /// <summary>What the concrete type overrides, read once: the frame lists and every contact ask it.</summary>
    internal readonly ComponentTypeInfo.Callbacks Overrides;

    protected Component()
    {
        ExactType = GetType();
        Overrides = ComponentTypeInfo.Of(ExactType);
    }

    public GameObject GameObject { get; internal set; } = null!;

    public Transform Transform => GameObject.Transform;

    public string Name => GameObject.Name;

    public string Tag => GameObject.Tag;

    public bool CompareTag(string tag) => GameObject.Tag == tag;

    /// <summary>Whether the component wants to run; it runs when also active in the hierarchy.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }
            enabled = value;
            World.RefreshEnabled(this);
        }
    }

    /// <summary>Enabled, on an object active in the hierarchy, and not destroyed.</summary>
    public bool IsActiveAndEnabled => IsEnabledState;

    /// <summary>True from the moment the component or its object is destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    internal ComponentLifecycle Lifecycle;

    internal bool IsEnabledState { get; set; }

    /// <summary>Sets the flag without enable callbacks, for a copy not yet in any scene.</summary>
    internal void SetEnabledFlag(bool value) => enabled = value;

    /// <summary>
    /// Called on a copy once its fields are copied, with each original of the copied tree mapped
    /// to its copy: a component whose settings live in objects of its own makes them its copy's own.
    /// </summary>
    internal virtual void OnCopied(IReadOnlyDictionary<object, object> copies) { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    /// <summary>
    /// Starts a timed routine owned by this component and runs its first step at once. It ends when
    /// the component is destroyed or its object deactivated. On an inactive object nothing starts
    /// (a warning is logged) and the returned routine is already done.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine) => RoutineScheduler.Start(this, routine);

    /// <summary>
    /// Starts a routine like <see cref="StartRoutine"/> on a routine object the engine reuses once
    /// the routine has ended, so starting it allocates nothing but the body. The handle can stop it
    /// and tell whether it still runs, and stays safe after the reuse.
    /// </summary>
    public RoutineHandle StartPooledRoutine(IEnumerator routine) => RoutineScheduler.StartPooled(this, routine);

    public void StopRoutine(Routine? routine) => RoutineScheduler.Stop(routine);

    public void StopAllRoutines() => RoutineScheduler.StopAll(this);

    protected internal virtual void Awake() { }

    protected internal virtual void OnEnable() { }

    protected internal virtual void Start() { }

    protected internal virtual void FixedUpdate() { }

    protected internal virtual void Update() { }

    protected internal virtual void LateUpdate() { }

    protected internal virtual void OnDisable() { }

    protected internal virtual void OnDestroy() { }

    /// <summary>A solid contact began with another collider.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>A solid contact that was reported on entry has ended.</summary>
    protected internal virtual void OnCollisionExit(Collision collision) { }

    /// <summary>A trigger of this object, or a trigger touching this object, began to overlap <paramref name="other"/>.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    /// <summary>A trigger overlap that was reported on entry has ended.</summary>
    protected internal virtual void OnTriggerExit(Collider other) { }

    /// <summary>The application went to the background (true) or came back (false).</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }

    protected internal virtual void OnApplicationFocus(bool focused) { }

    protected internal virtual void OnApplicationQuit() { }

    public override string ToString() => $"{GameObject?.Name} ({GetType().Name})";
}
