using System.Diagnostics;
using Raylib_cs;

namespace NozzleRush.Engine.Raylib;

/// <summary>
/// Runs a game in a native window. Each loop turn: window state (close, resize, F11, requested resolution and
/// full-screen state, frame-rate target and vsync, focus), then <see cref="Runtime.Frame"/> with the measured wall time.
/// Drawing happens inside the frame at <see cref="FramePhase.Render"/> (after LateUpdate, before end-of-frame coroutines):
/// BeginDrawing, every <see cref="IDrawPass"/> in order, screen captures, EndDrawing (present, poll input events, wait
/// events), then the wait for the frame-rate target, polling events every <see cref="InputPollSeconds"/> so that a click
/// shorter than a frame is not lost. Input for a frame is therefore what was polled since the previous frame.
/// </summary>
/// <remarks>All calls must come from the thread that created the host. Native resources are made after the window opens
/// and freed by <see cref="Close"/>, in reverse order.</remarks>
public sealed class WindowHost : IDisposable
{
    /// <summary>The first frame has no previous one to measure; pretend it took one 60 Hz frame.</summary>
    private const double FirstFrameSeconds = 1.0 / 60.0;

    /// <summary>While paused by focus loss, check the window this often.</summary>
    private const double PausedPollSeconds = 0.05;

    /// <summary>While waiting for the next frame, poll input this often: presses longer than this always count.</summary>
    internal const double InputPollSeconds = 0.001;

    private const int MinWindowWidth = 180;
    private const int MinWindowHeight = 320;

    private readonly Runtime runtime;
    private readonly WindowSettings settings;
    private readonly List<IDrawPass> passes = [];
    private readonly List<IWorldDrawPass> pendingWorldPasses = [];
    private readonly Stopwatch clock = new();
    private readonly Action drawHandler;
    private readonly Action<Scene> sceneLoadedHandler;
    private WorldRenderer? worldRenderer;
    private WorldPass? worldPass;
    private FrameGrabber? grabber;
    private RaylibInput? input;
    private double lastTime;
    private long framesRun;
    private bool open;
    private bool releaseAfterDraw;
    private bool captureThisFrame;
    private bool closeRequested;
    private int appliedTargetFps = int.MinValue;
    private int targetFps;
    private double nextFrameDue;
    private int appliedVsync = -1;

    public WindowHost(Runtime runtime, WindowSettings settings)
    {
        this.runtime = runtime;
        this.settings = settings;
        drawHandler = DrawFrame;
        sceneLoadedHandler = _ => releaseAfterDraw = true;
    }

    /// <summary>Null when a window can be opened here, else why not (no display, no X library).</summary>
    public static string? WhyNoWindow() => DisplayCheck.Problem();

    /// <summary>Asked after each frame; returning true ends the run with <see cref="ExitReason.InputEnded"/> (a replay that ran out).</summary>
    public Func<bool>? inputEnded { get; set; }

    /// <summary>Fonts and textures for draw passes; available once the window is open.</summary>
    public RenderResources? resources { get; private set; }

    public long framesDrawn => framesRun;

    /// <summary>Draw calls and objects of the last camera drawn, for benchmarks and the debug overlay.</summary>
    public int lastDrawCalls { get; private set; }

    public int lastDrawnObjects { get; private set; }

    /// <summary>Draw items of the last frame over all cameras: drawn, and left out because solid boxes hid them.</summary>
    public int lastDrawnItems { get; private set; }

    public int lastHiddenItems { get; private set; }

    /// <summary>Time the last frame's drawing took, from BeginDrawing to the presented buffer, in stopwatch ticks.</summary>
    public long lastDrawTicks { get; private set; }

    /// <summary>Size of the 3D pass in the last frame (the window size times the render scale).</summary>
    public (int width, int height) sceneSize { get; private set; }

    public int screenshotsWritten => grabber?.written ?? 0;

    /// <summary>The world renderer while the window is open (benchmarks compare against it).</summary>
    internal WorldRenderer? world => worldRenderer;

    /// <summary>The game this window shows.</summary>
    public Runtime game => runtime;

    /// <summary>The uploaded meshes, for world passes that draw scene meshes again (outlines); null before Open.</summary>
    internal GpuMeshCache? meshCache => worldRenderer?.meshes;

    /// <summary>Adds a step to every frame, kept in order of <see cref="IDrawPass.order"/>. Disposable passes are disposed by <see cref="Close"/>.</summary>
    public void AddPass(IDrawPass pass)
    {
        var i = passes.Count;
        while (i > 0 && passes[i - 1].order > pass.order)
            i--;
        passes.Insert(i, pass);
    }

    /// <summary>Adds something drawn inside every camera's 3D pass.</summary>
    public void AddWorldPass(IWorldDrawPass pass)
    {
        if (worldRenderer is null)
            pendingWorldPasses.Add(pass);
        else
            worldRenderer.AddWorldPass(pass);
    }

    /// <summary>Opens the window and makes the renderer. Throws when no window can be opened.</summary>
    public void Open()
    {
        if (open)
            return;
        // The check's own connection stays open until the window has its own (see DisplayCheck).
        var problem = DisplayCheck.Problem(out var checkConnection);
        using (checkConnection)
        {
            if (problem is not null)
                throw new InvalidOperationException($"cannot open a window: {problem}");
            Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            // A fixed-step run keeps the size it started with: the game's pointer maths work in pixels.
            var flags = settings.fixedFrameTime is null ? ConfigFlags.ResizableWindow : 0;
            if (runtime.app.vSyncCount > 0 && !settings.unpaced)
                flags |= ConfigFlags.VSyncHint;
            Raylib_cs.Raylib.SetConfigFlags(flags);
            Raylib_cs.Raylib.InitWindow(settings.width, settings.height, settings.title);
        }
        if (!Raylib_cs.Raylib.IsWindowReady())
            throw new InvalidOperationException("the window did not open (see the raylib log above)");
        open = true;
        // Escape is the game's back key, not a way out of the window.
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
        Raylib_cs.Raylib.SetWindowMinSize(MinWindowWidth, MinWindowHeight);
        WindowIcon.Apply();
        if (settings.fullscreen)
        {
            Raylib_cs.Raylib.ToggleFullscreen();
            runtime.app.fullScreen = true;
        }
        if (settings.renderScale is { } scale)
            RenderState.For(runtime).renderScale = scale;

        resources = new RenderResources(runtime.Logger, runtime.app.contentPath);
        worldRenderer = new WorldRenderer(runtime);
        foreach (var p in pendingWorldPasses)
            worldRenderer.AddWorldPass(p);
        pendingWorldPasses.Clear();
        worldPass = new WorldPass(worldRenderer, runtime);
        AddPass(worldPass);
        var state = RenderState.For(runtime);
        grabber = new FrameGrabber(state, runtime.Logger);
        state.captureDevice = grabber;

        if (MouseButtonEvents.Install() is { } noHook)
            runtime.Logger.Info($"window: mouse presses come from polling only ({noHook})");
        input = new RaylibInput();
        runtime.Input.source = input;
        runtime.app.headless = false;
        var monitor = Raylib_cs.Raylib.GetCurrentMonitor();
        runtime.SetScreenDpi(Screen.DpiOfMonitor(Raylib_cs.Raylib.GetMonitorHeight(monitor), Raylib_cs.Raylib.GetMonitorPhysicalHeight(monitor)));
        runtime.Logger.Info($"window: {runtime.app.dpi.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture)} dpi");
        runtime.SetScreenSize(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
        runtime.AddPhaseHandler(FramePhase.Render, drawHandler);
        runtime.sceneLoaded += sceneLoadedHandler;
        ApplyPacing();
        clock.Restart();
    }

    /// <summary>Runs frames until the window closes, the game quits, or the frame limit; then closes the window.</summary>
    public ExitReason Run()
    {
        Open();
        try
        {
            while (true)
            {
                if (!Step(out var reason))
                    return reason;
            }
        }
        finally
        {
            Close();
        }
    }

    /// <summary>One turn of the loop: window state, then one frame unless paused. False when the run is over.</summary>
    public bool Step(out ExitReason reason)
    {
        reason = ExitReason.Frames;
        if (settings.frames is { } limit && framesRun >= limit)
            return false;
        if (closeRequested || Raylib_cs.Raylib.WindowShouldClose() || runtime.QuitRequested)
        {
            reason = ExitReason.Quit;
            return false;
        }
        var fixedStep = settings.fixedFrameTime is not null;
        if (fixedStep)
            ApplyPacing();
        else
            UpdateWindowState();
        var focused = Raylib_cs.Raylib.IsWindowFocused();
        // The headless host is always focused; a fixed-step run tells the game the same so it plays alike.
        runtime.SetFocus(focused || fixedStep);
        if (!focused && (settings.pauseOnFocusLoss || (!fixedStep && !runtime.app.runInBackground)))
        {
            Raylib_cs.Raylib.WaitTime(PausedPollSeconds);
            Raylib_cs.Raylib.PollInputEvents();
            NoteClose();
            input!.Sample();
            lastTime = clock.Elapsed.TotalSeconds;
            return true;
        }
        var now = clock.Elapsed.TotalSeconds;
        var delta = settings.fixedFrameTime ?? (framesRun == 0 ? FirstFrameSeconds : now - lastTime);
        lastTime = now;
        captureThisFrame = settings.screenshotPath is not null && settings.frames is { } n && framesRun == n - 1;
        runtime.Frame(delta);
        framesRun++;
        // EndDrawing polled; keep polling until the next frame is due.
        input!.Sample();
        WaitForNextFrame(now);
        // Tools that drive the window (and people timing start-up) wait for this line.
        if (framesRun == 1)
            runtime.Logger.Info($"window: first frame presented {clock.Elapsed.TotalMilliseconds:0} ms after the window opened");
        if (runtime.QuitRequested)
        {
            reason = ExitReason.Quit;
            return false;
        }
        if (inputEnded?.Invoke() == true)
        {
            reason = ExitReason.InputEnded;
            return false;
        }
        return true;
    }

    /// <summary>
    /// Waits out the frame-rate target from <paramref name="frameStart"/> in short sleeps, polling input after each
    /// (raylib's own wait would poll once at the end and lose presses that began and ended inside it).
    /// </summary>
    private void WaitForNextFrame(double frameStart)
    {
        if (targetFps <= 0)
            return;
        // Due one period after the last due time, so the rate holds on average; a late frame does not pile up debt.
        nextFrameDue = Math.Max(nextFrameDue + 1.0 / targetFps, frameStart);
        var deadline = nextFrameDue;
        for (var remaining = deadline - clock.Elapsed.TotalSeconds; remaining > 0; remaining = deadline - clock.Elapsed.TotalSeconds)
        {
            Raylib_cs.Raylib.WaitTime(Math.Min(remaining, InputPollSeconds));
            Raylib_cs.Raylib.PollInputEvents();
            NoteClose();
            input!.Sample();
        }
    }

    // raylib holds a close request (the window's close button) only until its next event poll, and a frame polls
    // several times while it waits for the next: one seen by any poll is kept, or the button would mostly do nothing.
    private void NoteClose()
    {
        if (Raylib_cs.Raylib.WindowShouldClose())
            closeRequested = true;
    }

    private void UpdateWindowState()
    {
        var app = runtime.app;
        if (input!.PressedSinceLastFrame(KeyCode.F11))
            app.fullScreen = !Raylib_cs.Raylib.IsWindowFullscreen();
        if (app.fullScreen != Raylib_cs.Raylib.IsWindowFullscreen())
            Raylib_cs.Raylib.ToggleFullscreen();
        if (app.requestedResolution is { } size)
        {
            app.requestedResolution = null;
            if (!Raylib_cs.Raylib.IsWindowFullscreen())
                Raylib_cs.Raylib.SetWindowSize(Math.Max(size.width, MinWindowWidth), Math.Max(size.height, MinWindowHeight));
        }
        runtime.SetScreenSize(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
        ApplyPacing();
    }

    private void ApplyPacing()
    {
        var app = runtime.app;
        // The host waits for the target itself (see WaitForNextFrame); raylib only draws and polls. An unpaced run
        // (a video of a replay) does not wait at all.
        targetFps = app.targetFrameRate > 0 && !settings.unpaced ? app.targetFrameRate : 0;
        if (appliedTargetFps != 0)
        {
            Raylib_cs.Raylib.SetTargetFPS(0);
            appliedTargetFps = 0;
        }
        var vsync = app.vSyncCount > 0 && !settings.unpaced ? 1 : 0;
        if (vsync != appliedVsync)
        {
            if (vsync == 1)
                Raylib_cs.Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else
                Raylib_cs.Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            appliedVsync = vsync;
        }
    }

    private const int WarmFramesBeforeShot = 4;

    private void DrawFrame()
    {
        var started = Stopwatch.GetTimestamp();
        try
        {
            DrawFrameTimed();
        }
        finally
        {
            lastDrawTicks = Stopwatch.GetTimestamp() - started;
        }
    }

    private void DrawFrameTimed()
    {
        if (settings.unpaced && settings.fixedFrameTime is not null && settings.screenshotPath is not null
            && RenderState.For(runtime) is { frameRecorder: null, captureRequests.Count: 0 }
            && settings.frames is { } last && framesRun < last - WarmFramesBeforeShot)
        {
            // A fixed-step run toward a screenshot draws only the last few frames (text and textures made on
            // demand settle in them), unless the game asked for a picture of this one (the frame recorder, F12);
            // the window still takes its events.
            Raylib_cs.Raylib.BeginDrawing();
            Raylib_cs.Raylib.EndDrawing();
            NoteClose();
            return;
        }
        Raylib_cs.Raylib.BeginDrawing();
        try
        {
            var context = new DrawContext(runtime, resources!, Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight(), runtime.FrameCount);
            for (var i = 0; i < passes.Count; i++)
            {
                try
                {
                    passes[i].Draw(context);
                }
                catch (Exception ex)
                {
                    runtime.Logger.Exception(ex);
                }
                Rlgl.DrawRenderBatchActive();
            }
        }
        finally
        {
            grabber!.AfterDraw(runtime.FrameCount, captureThisFrame ? settings.screenshotPath : null);
            Raylib_cs.Raylib.EndDrawing();
            NoteClose();
        }
        lastDrawCalls = worldRenderer!.drawCalls;
        lastDrawnObjects = worldRenderer.drawnObjects;
        lastDrawnItems = worldRenderer.drawnInFrame;
        lastHiddenItems = worldRenderer.hiddenInFrame;
        sceneSize = (worldPass!.sceneWidth, worldPass.sceneHeight);
        if (releaseAfterDraw)
        {
            releaseAfterDraw = false;
            worldRenderer!.ReleaseUnused(runtime.FrameCount);
        }
    }

    /// <summary>Frees every native resource, newest first, and closes the window. The runtime lives on (shut it down after).</summary>
    public void Close()
    {
        if (!open)
            return;
        open = false;
        runtime.RemovePhaseHandler(FramePhase.Render, drawHandler);
        runtime.sceneLoaded -= sceneLoadedHandler;
        if (runtime.Input.source == input)
            runtime.Input.source = null;
        var state = RenderState.For(runtime);
        if (state.captureDevice == grabber)
            state.captureDevice = null;
        for (var i = passes.Count - 1; i >= 0; i--)
        {
            if (passes[i] is IDisposable d)
                d.Dispose();
        }
        passes.Clear();
        worldRenderer?.Dispose();
        resources?.Dispose();
        worldRenderer = null;
        worldPass = null;
        resources = null;
        Raylib_cs.Raylib.CloseWindow();
    }

    public void Dispose() => Close();
}
