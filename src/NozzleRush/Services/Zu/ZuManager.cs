using NozzleRush.Engine;

namespace Zu;

/// <summary>
/// A publisher manager: one persistent object named after the class, made on first use (an existing one is
/// reused) and kept across scene loads. Its platform half is the bridge stand-in, set up once when it wakes.
/// </summary>
public abstract class ZuManager<T> : Behaviour where T : ZuManager<T>, new()
{
    private static readonly RuntimeLocal<T> instance = new();

    public static T Instance
    {
        get
        {
            var found = instance.Value;
            if (EngineObject.IsAlive(found))
                return found!;
            var existing = GameObject.Find(typeof(T).Name)?.GetComponent<T>();
            found = existing ?? new GameObject(typeof(T).Name).AddComponent<T>();
            instance.Value = found;
            return found;
        }
    }

    private PublisherBridge? bridgeValue;

    // Looked up on first use: a manager made while a scene is being built is used before it wakes.
    protected PublisherBridge bridge => bridgeValue ??= PublisherBridge.Instance;

    protected override void Awake()
    {
        DontDestroyOnLoad(gameObject);
        Log.Info($"AssemblyCreate platform=DESKTOP ({typeof(T).Name})");
        Init();
    }

    /// <summary>The platform half's set-up; runs once.</summary>
    protected virtual void Init()
    {
    }
}
