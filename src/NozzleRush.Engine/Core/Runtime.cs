namespace NozzleRush.Engine;

/// <summary>
/// One running game: its scenes, clock, input, store, log and engine systems. The host drives it one
/// <see cref="Frame"/> at a time. The static facades (Time, Input, Prefs, Log, SceneManager…) read the runtime
/// that is current on the calling thread, so tests may run several games side by side on separate threads.
/// </summary>
public sealed partial class Runtime : IDisposable
{
    [ThreadStatic]
    private static Runtime? current;

    internal readonly TimeState time = new();
    internal readonly ApplicationState app = new();
    internal readonly InputState input = new();
    internal readonly Logger log = new();

    /// <summary>This game's layer names.</summary>
    public LayerNames layers { get; } = new();
    internal readonly PrefsStore prefs;
    internal readonly Invoker invoker;
    internal readonly CoroutineScheduler coroutines;
    private readonly Dictionary<Type, object> services = [];

    /// <summary>
    /// Watched transforms (see <see cref="Transform.Watch"/>) that moved, were re-parented or whose object changed
    /// layer since their last <see cref="Transform.AcknowledgeChange"/>; each appears once. Physics is the one
    /// reader: it acknowledges and clears the list before each step.
    /// </summary>
    internal readonly List<Transform> changedTransforms = [];
    private readonly List<IDisposable> disposables = [];
    private object?[] locals = new object?[16];
    internal Random random;
    private bool disposed;

    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        this.options = options;
        log.consoleEnabled = options.logToConsole;
        app.headless = options.headless;
        app.deterministic = options.deterministic ?? options.headless;
        app.screenWidth = options.screenWidth;
        app.screenHeight = options.screenHeight;
        app.contentPath = Path.GetFullPath(options.contentFolder);
        app.systemLanguage = options.language ?? SystemLanguages.FromEnvironment();
        if (options.dataFolder is not null)
        {
            app.dataPath = Path.GetFullPath(options.dataFolder);
            Directory.CreateDirectory(app.dataPath);
            if (options.logToFile)
                log.OpenFile(Path.Combine(app.dataPath, "logs", "game.log"));
        }
        prefs = new PrefsStore(options.dataFolder is null ? null : Path.Combine(app.dataPath, "prefs.json"), log);
        random = new Random(options.randomSeed ?? (app.deterministic ? 0 : Environment.TickCount));
        invoker = new Invoker(this);
        coroutines = new CoroutineScheduler(this);
        activeScene = new Scene("", this, false);
        persistentScene = new Scene("DontDestroyOnLoad", this, true);
    }

    public RuntimeOptions options { get; }

    /// <summary>The runtime of the game running on this thread, if any.</summary>
    public static Runtime? Current => current;

    internal static Runtime Require() =>
        current ?? throw new InvalidOperationException("no game is running on this thread (enter a Runtime first)");

    /// <summary>Makes this runtime current on the calling thread until the returned scope is disposed.</summary>
    public Scope Enter()
    {
        var previous = current;
        current = this;
        return new Scope(this, previous);
    }

    public readonly struct Scope(Runtime runtime, Runtime? previous) : IDisposable
    {
        public void Dispose()
        {
            if (current == runtime)
                current = previous;
        }
    }

    public Logger Logger => log;

    public InputState Input => input;

    public PrefsStore Prefs => prefs;

    public int FrameCount => time.frameCount;

    public double GameTime => time.time;

    public bool QuitRequested => app.quitRequested;

    public int ExitCode => app.exitCode;

    internal event Action? quitting;

    internal event Action? screenResized;

    /// <summary>The host reports the window's pixel size.</summary>
    public void SetScreenSize(int width, int height)
    {
        if (width == app.screenWidth && height == app.screenHeight)
            return;
        app.screenWidth = Math.Max(1, width);
        app.screenHeight = Math.Max(1, height);
        screenResized?.Invoke();
    }

    public void SetFocus(bool focused) => app.focused = focused;

    /// <summary>An engine system kept for the life of this runtime (physics world, tween manager, renderer state).</summary>
    public T GetService<T>(Func<Runtime, T> create) where T : class
    {
        if (services.TryGetValue(typeof(T), out var found))
            return (T)found;
        var made = create(this);
        services[typeof(T)] = made;
        if (made is IDisposable d)
            disposables.Add(d);
        return made;
    }

    internal object? GetLocal(int id) => id < locals.Length ? locals[id] : null;

    internal void SetLocal(int id, object? value)
    {
        if (id >= locals.Length)
            Array.Resize(ref locals, Math.Max(id + 1, locals.Length * 2));
        locals[id] = value;
    }

    public T? FindService<T>() where T : class => services.TryGetValue(typeof(T), out var found) ? (T)found : null;

    /// <summary>Ends the game: raises quitting, destroys every object, saves the store and releases engine systems.</summary>
    public void Shutdown()
    {
        if (disposed)
            return;
        using (Enter())
        {
            try
            {
                quitting?.Invoke();
            }
            catch (Exception ex)
            {
                log.Exception(ex);
            }
            UnloadScene(activeScene);
            UnloadScene(persistentScene);
            prefs.Save();
        }
        Dispose();
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        for (var i = disposables.Count - 1; i >= 0; i--)
        {
            try
            {
                disposables[i].Dispose();
            }
            catch (Exception ex)
            {
                log.Exception(ex);
            }
        }
        disposables.Clear();
        services.Clear();
        log.Dispose();
        if (current == this)
            current = null;
    }
}
