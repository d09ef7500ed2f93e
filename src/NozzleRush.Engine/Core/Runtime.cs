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

    /// <summary>Released copies of templates, kept for reuse (see <see cref="EngineObject.Spawn(GameObject, Vector3, Quaternion)"/>).</summary>
    public PrefabPool pool { get; }
    private readonly Dictionary<Type, object> services = [];

    /// <summary>
    /// Watched transforms (see <see cref="Transform.Watch"/>) that moved, were re-parented or whose object changed
    /// layer since their last <see cref="Transform.AcknowledgeChange"/>; each appears once. Physics is the one
    /// reader: it acknowledges and clears the list before each step.
    /// </summary>
    // Room for a shot's or a crumbling wall's worth of moved transforms in one step, so that moving them allocates nothing.
    internal readonly List<Transform> changedTransforms = new(256);
    private readonly List<IDisposable> disposables = [];
    private object?[] locals = new object?[16];
    internal Random random;
    private bool disposed;

    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        this.options = options;
        // Components, children and roots leave their lists by the default comparer, made at its first use: that is
        // the first destroy in play otherwise.
        _ = EqualityComparer<Component>.Default;
        _ = EqualityComparer<Transform>.Default;
        _ = EqualityComparer<GameObject>.Default;
        // The process's type-check cache otherwise takes its last growth in whichever frame fills it (some runs).
        CastCacheFill.EnsureFilled();
        log.consoleEnabled = options.logToConsole;
        if (options.logListener is not null)
            log.messageReceived += options.logListener;
        app.headless = options.headless;
        app.deterministic = options.deterministic ?? options.headless;
        app.screenWidth = options.screenWidth;
        app.screenHeight = options.screenHeight;
        app.contentPath = Path.GetFullPath(options.contentFolder);
        app.systemLanguage = options.language ?? SystemLanguages.FromEnvironment();
        prefs = OpenDataFolder(options);
        random = new Random(options.randomSeed ?? (options.isDeterministic ? 0 : Environment.TickCount));
        invoker = new Invoker(this);
        coroutines = new CoroutineScheduler(this);
        pool = new PrefabPool(this);
        // With the runtime: made by the first tween, it was that tween's frame's allocation (a walk zone's, in play).
        TweenManager.For(this);
        activeScene = new Scene("", this, false);
        persistentScene = new Scene("DontDestroyOnLoad", this, true);
    }

    public RuntimeOptions options { get; }

    private DataFolderLock? dataLock;

    /// <summary>
    /// The store and log file in the data folder. A folder that cannot be made or written, or that another game holds,
    /// is said once in the log and the game runs on: without saving, and with a log file of its own or none.
    /// </summary>
    private PrefsStore OpenDataFolder(RuntimeOptions options)
    {
        if (options.dataFolder is null)
            return new PrefsStore(null, log);
        string folder;
        try
        {
            folder = Path.GetFullPath(options.dataFolder);
            Directory.CreateDirectory(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Warning($"the data folder {options.dataFolder} cannot be used ({ex.Message}); the game runs without saving and without a log file");
            return new PrefsStore(null, log);
        }
        var outcome = DataFolderLock.TryTake(folder, out dataLock, out var problem);
        string? notSaving = null;
        var logName = "game.log";
        if (outcome == DataFolderLock.Outcome.InUse)
        {
            logName = $"game-{Environment.ProcessId}.log";
            notSaving = $"the data folder {folder} is in use by another running game";
            log.Warning($"{notSaving}: this one runs without saving (its log is logs/{logName})");
        }
        else if (outcome == DataFolderLock.Outcome.NotWritable)
        {
            notSaving = $"the data folder {folder} is not writable";
            log.Warning($"{notSaving} ({problem}): the game runs without saving and without a log file");
        }
        // Event files and screenshots have nowhere to go in a folder nobody may write.
        if (outcome != DataFolderLock.Outcome.NotWritable)
            app.dataPath = folder;
        if (options.logToFile && outcome != DataFolderLock.Outcome.NotWritable)
        {
            var logFile = Path.Combine(folder, "logs", logName);
            try
            {
                log.OpenFile(logFile);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                log.Warning($"the log file {logFile} cannot be opened ({ex.Message}); the log goes to the console only");
            }
        }
        var store = new PrefsStore(Path.Combine(folder, "prefs.json"), log);
        if (notSaving is not null)
            store.KeepFileUnchanged(notSaving);
        return store;
    }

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

    public bool QuitRequested => app.quitRequested || quitSignalled;

    private volatile bool quitSignalled;

    /// <summary>Asks the host to end the game as a normal quit does, after the frame it is in; safe from any thread (a signal handler).</summary>
    public void RequestQuit() => quitSignalled = true;

    public int ExitCode => app.exitCode;

    internal event Action? quitting;

    internal event Action? screenResized;

    /// <summary>The host reports the display's density in dots per inch (<see cref="Screen.dpi"/>).</summary>
    public void SetScreenDpi(float dpi) => app.dpi = dpi > 0f && float.IsFinite(dpi) ? dpi : Screen.DefaultDpi;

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
        dataLock?.Dispose();
        log.Dispose();
        if (current == this)
            current = null;
    }
}
