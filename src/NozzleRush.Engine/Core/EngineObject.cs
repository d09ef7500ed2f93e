using System.Numerics;

namespace NozzleRush.Engine;

/// <summary>
/// Base of everything that lives in a scene or a template: game objects and their components.
/// C# cannot null a destroyed object, so ask <see cref="IsAlive"/> before using a reference that may have gone.
/// </summary>
public abstract class EngineObject
{
    private string objectName = "";

    /// <summary>Set at the end of the frame in which the object was destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Destroy was called; the object goes at the end of the frame.</summary>
    internal bool destroyPending;

    public virtual string name
    {
        get => objectName;
        set => objectName = value ?? "";
    }

    /// <summary>True when <paramref name="obj"/> is not null and has not been destroyed.</summary>
    public static bool IsAlive(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>
    /// Destroys a game object (with its children) or a component at the end of this frame,
    /// or after <paramref name="delay"/> seconds of game time.
    /// </summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj.IsDestroyed)
            return;
        Runtime.Require().Destroy(obj, delay);
    }

    /// <summary>Destroys at once, calling OnDisable and OnDestroy now. Prefer <see cref="Destroy"/> in game code.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
            return;
        Runtime.Require().DestroyNow(obj);
    }

    /// <summary>
    /// A copy of <paramref name="template"/> at <paramref name="position"/>: a released copy of it reused when the
    /// game's <see cref="PrefabPool"/> has one, else a new copy (as <c>Instantiate</c> makes). End it with
    /// <see cref="Release"/>, not <c>Destroy</c>, so that it can be reused.
    /// </summary>
    public static GameObject Spawn(GameObject template, Vector3 position, Quaternion rotation) =>
        Runtime.Require().pool.Spawn(template, position, rotation);

    /// <summary>A pooled copy of <paramref name="template"/> at the template's own pose.</summary>
    public static GameObject Spawn(GameObject template) =>
        Runtime.Require().pool.Spawn(template, template.transform.localPosition, template.transform.localRotation);

    /// <summary>
    /// Makes <paramref name="count"/> copies of <paramref name="template"/> now, switched off and not yet awake, for
    /// the next spawns to reuse: for what a level spawns in a burst well into play (a crate's gems), so that the
    /// spawns make no copy then (its effects' particles are made too). A prepared copy wakes (Awake, OnEnable) when it
    /// is first spawned, as a new one would.
    /// </summary>
    public static void Prewarm(GameObject template, int count) => Runtime.Require().pool.Prewarm(template, count);

    /// <summary>
    /// Gives a copy made by <see cref="Spawn(GameObject, Vector3, Quaternion)"/> back to the pool at the end of this
    /// frame (or after <paramref name="delay"/> seconds of game time); any other object is destroyed as by
    /// <c>Destroy</c>. A released copy is switched off; a reference to it still held sees it come back as a new copy.
    /// </summary>
    public static void Release(GameObject? obj, float delay = 0f)
    {
        if (obj is null || obj.IsDestroyed)
            return;
        Runtime.Require().pool.Release(obj, delay);
    }

    /// <summary>Keeps the root of <paramref name="obj"/> alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.gameObject;
        if (go is not null)
            Runtime.Require().DontDestroyOnLoad(go);
    }

    /// <summary>Copies a template or scene object with all children and components, remapping references inside the copy.</summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null, bool worldPositionStays = false) =>
        Cloner.Instantiate(original, parent, worldPositionStays, null, null);

    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Cloner.Instantiate(original, parent, true, position, rotation);

    /// <summary>Copies the game object of <paramref name="original"/> and returns the copy's matching component.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        var copy = Cloner.Instantiate(original.gameObject, parent, false, null, null);
        return Cloner.MatchComponent(original, copy);
    }

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component
    {
        var copy = Cloner.Instantiate(original.gameObject, parent, true, position, rotation);
        return Cloner.MatchComponent(original, copy);
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => Runtime.Require().FindObjectOfType<T>(includeInactive);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Runtime.Require().FindObjectsOfType(list, includeInactive);
        return list;
    }

    // A component names the object it sits on (its own name is that object's).
    public override string ToString() => $"{name} ({GetType().Name})";
}
