namespace NozzleRush.Engine;

/// <summary>
/// A node of a scene or of a template: a name, a tag, a layer, an active flag, a <see cref="Transform"/>
/// and an ordered list of components.
/// </summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> components = new(4);
    private bool isActiveSelf = true;
    private string tagValue = "Untagged";
    private int layerValue;

    /// <summary>Set on the root of a copy a <see cref="PrefabPool"/> made.</summary>
    internal PrefabPool.PooledCopy? pooled;

    /// <summary>Creates an object at the root of the active scene (Awake and OnEnable of its components run as they are added).</summary>
    public GameObject(string name = "GameObject")
        : this(name, Runtime.Require().ActiveSceneForCreation())
    {
    }

    /// <summary>Creates an object as a child of <paramref name="parent"/>, in the parent's scene or template.</summary>
    public GameObject(string name, Transform parent)
        : this(name, parent.gameObject.scene, parent.gameObject.runtime, parent)
    {
    }

    private GameObject(string name, Scene scene)
        : this(name, scene, scene.runtime, null)
    {
    }

    private GameObject(string name, Scene? scene, Runtime? runtime, Transform? parent)
    {
        this.name = name;
        this.scene = scene;
        this.runtime = runtime;
        transform = new Transform();
        transform.AttachTo(this);
        components.Add(transform);
        if (parent is not null)
            transform.SetParentInternal(parent, false);
        else
            scene?.AddRoot(this);
        activeInHierarchy = ComputeActiveInHierarchy();
    }

    /// <summary>Creates an object that belongs to no scene: a template that <c>Instantiate</c> copies.</summary>
    public static GameObject CreateTemplate(string name) => new(name, null, null, null);

    public Transform transform { get; }

    /// <summary>The scene this object lives in; null for a template.</summary>
    public Scene? scene { get; internal set; }

    internal Runtime? runtime { get; }

    /// <summary>True for objects that are part of a template rather than a scene.</summary>
    public bool isTemplate => scene is null;

    public string tag
    {
        get => tagValue;
        set => tagValue = string.IsNullOrEmpty(value) ? "Untagged" : value;
    }

    public int layer
    {
        get => layerValue;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(value, Layers.Count);
            if (layerValue == value)
                return;
            layerValue = value;
            // Physics reads layers only of objects that report a change.
            transform.ReportChange();
        }
    }

    public bool activeSelf => isActiveSelf;

    /// <summary>Active itself and all its parents active; always false for templates.</summary>
    public bool activeInHierarchy { get; private set; }

    internal bool ComputeActiveInHierarchy()
    {
        if (!isActiveSelf || scene is null || IsDestroyed)
            return false;
        var parent = transform.parent;
        return parent is null || parent.gameObject.activeInHierarchy;
    }

    public bool CompareTag(string value) => string.Equals(tagValue, value, StringComparison.Ordinal);

    /// <summary>Switches the object on or off; components get OnEnable/OnDisable, and switching off stops their coroutines.</summary>
    public void SetActive(bool value)
    {
        if (isActiveSelf == value || IsDestroyed)
            return;
        isActiveSelf = value;
        if (runtime is null)
            return;
        runtime.RefreshActive(this);
    }

    /// <summary>Re-evaluates <see cref="activeInHierarchy"/> for this subtree; returns objects whose state flipped via the callback.</summary>
    internal void UpdateActiveInHierarchy(List<GameObject> changed)
    {
        var now = ComputeActiveInHierarchy();
        if (now != activeInHierarchy)
        {
            activeInHierarchy = now;
            changed.Add(this);
        }
        var children = transform.children;
        for (var i = 0; i < children.Count; i++)
            children[i].gameObject.UpdateActiveInHierarchy(changed);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} cannot be added as a component", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    internal Component AddComponent(Component component)
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"cannot add {component.GetType().Name} to destroyed object '{name}'");
        component.AttachTo(this);
        components.Add(component);
        runtime?.OnComponentAdded(component);
        return component;
    }

    /// <summary>The first component of type T (or derived), or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T t && !components[i].IsDestroyed)
                return t;
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (type.IsInstanceOfType(components[i]) && !components[i].IsDestroyed)
                return components[i];
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T t && !components[i].IsDestroyed)
                results.Add(t);
        }
    }

    /// <summary>Searches this object, then its descendants depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy && !isTemplate)
            return null;
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        var children = transform.children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy && !isTemplate)
            return;
        GetComponents(results);
        var children = transform.children;
        for (var i = 0; i < children.Count; i++)
            children[i].gameObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>Searches this object, then its parents upward.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            if (!includeInactive && !t.gameObject.activeInHierarchy && !isTemplate)
                continue;
            var c = t.gameObject.GetComponent<T>();
            if (c is not null)
                return c;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (var t = transform; t is not null; t = t.parent)
        {
            if (includeInactive || t.gameObject.activeInHierarchy || isTemplate)
                t.gameObject.GetComponents(list);
        }
        return list.ToArray();
    }

    /// <summary>All components in order, the transform first.</summary>
    public IReadOnlyList<Component> GetAllComponents() => components;

    public static GameObject? Find(string name) => Runtime.Require().FindByName(name);

    public static GameObject? FindWithTag(string tag) => Runtime.Require().FindWithTag(tag);

    public static GameObject[] FindGameObjectsWithTag(string tag) => Runtime.Require().FindGameObjectsWithTag(tag);

    internal void RemoveComponent(Component component) => components.Remove(component);
}
