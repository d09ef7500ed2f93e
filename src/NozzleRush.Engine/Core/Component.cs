

namespace NozzleRush.Engine;

/// <summary>
/// A part of a game object. The lifecycle methods are virtual; the engine calls a method only on
/// types that override it, so an empty callback costs nothing.
/// </summary>
/// <remarks>
/// Frame order: pending scene load, input, Start, fixed steps (FixedUpdate, physics, contacts and triggers),
/// Update, delayed calls and coroutines, tweens, LateUpdate, render, end-of-frame coroutines and destruction.
/// Awake and OnEnable run inside Instantiate (and AddComponent) for active objects.
/// </remarks>
public abstract class Component : EngineObject
{
    private GameObject? owner;

    // Lifecycle bookkeeping owned by the runtime.
    internal bool awoken;
    internal bool started;
    internal bool startQueued;
    internal bool live; // OnEnable has run and OnDisable has not
    internal int updateSlot = -1;
    internal int fixedUpdateSlot = -1;
    internal int lateUpdateSlot = -1;
    internal int runningCoroutines;

    public GameObject gameObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a game object");

    public Transform transform => gameObject.transform;

    public override string name
    {
        get => owner?.name ?? "";
        set
        {
            if (owner is not null)
                owner.name = value;
        }
    }

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    public bool CompareTag(string value) => gameObject.CompareTag(value);

    internal void AttachTo(GameObject go) => owner = go;

    /// <summary>Active in the hierarchy and, for behaviours, enabled.</summary>
    internal virtual bool ShouldBeLive => owner is not null && owner.activeInHierarchy && !destroyPending;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    public Component? GetComponent(Type type) => gameObject.GetComponent(type);

    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);

    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInParent<T>(includeInactive);

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInParent<T>(includeInactive);

    /// <summary>Runs once, when the object is first active (during Instantiate or AddComponent, or at the first SetActive(true)).</summary>
    protected virtual void Awake()
    {
    }

    /// <summary>Runs each time the component becomes active and enabled.</summary>
    protected virtual void OnEnable()
    {
    }

    /// <summary>Runs once, at the start of the first frame in which the component is active and enabled, before its first Update.</summary>
    protected virtual void Start()
    {
    }

    /// <summary>Runs once per fixed step (0.02 s of game time), before the physics step.</summary>
    protected virtual void FixedUpdate()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    /// <summary>Runs when the component is destroyed, if it ever woke. Remove listeners from long-lived objects here.</summary>
    protected virtual void OnDestroy()
    {
    }

    protected virtual void OnCollisionEnter(Collision collision)
    {
    }

    protected virtual void OnCollisionStay(Collision collision)
    {
    }

    protected virtual void OnCollisionExit(Collision collision)
    {
    }

    protected virtual void OnTriggerEnter(Collider other)
    {
    }

    protected virtual void OnTriggerStay(Collider other)
    {
    }

    protected virtual void OnTriggerExit(Collider other)
    {
    }

    internal void CallAwake() => Awake();

    internal void CallOnEnable() => OnEnable();

    internal void CallStart() => Start();

    internal void CallFixedUpdate() => FixedUpdate();

    internal void CallUpdate() => Update();

    internal void CallLateUpdate() => LateUpdate();

    internal void CallOnDisable() => OnDisable();

    internal void CallOnDestroy() => OnDestroy();

    internal void CallCollisionEnter(Collision c) => OnCollisionEnter(c);

    internal void CallCollisionStay(Collision c) => OnCollisionStay(c);

    internal void CallCollisionExit(Collision c) => OnCollisionExit(c);

    internal void CallTriggerEnter(Collider c) => OnTriggerEnter(c);

    internal void CallTriggerStay(Collider c) => OnTriggerStay(c);

    internal void CallTriggerExit(Collider c) => OnTriggerExit(c);

    // Read for every component a contact or trigger message walks past: kept here rather than looked up by type each time.
    private CallbackMask? callbackMask;

    internal CallbackMask callbacks => callbackMask ??= CallbackTable.For(GetType());

    /// <summary>Hook for engine components that must copy private state in Instantiate; runs after field copy.</summary>
    internal virtual void CopyFrom(Component source, Cloner.Map map)
    {
    }

    /// <summary>
    /// A pooled copy is about to be reused (switched off, its fields already reset): inner engine state starts
    /// afresh, as a new copy's does. By default what <see cref="CopyFrom"/> does for a new copy.
    /// </summary>
    internal virtual void ResetForReuse() => CopyFrom(this, Cloner.Map.Empty);

}
