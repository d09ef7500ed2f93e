using System.Numerics;
using System.Text;
using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>
/// A developer tool standing alone in a scene: records the player's input to a replay file (one line per change)
/// or plays one back behind its input getter slots. Recording samples after the frame's input snapshot, on the
/// frame tick, the physics tick or both, each measured on its own clock against one start time.
/// </summary>
public sealed partial class InputReplay : Behaviour
{
    public enum Mode
    {
        Record = 0,
        PlayBack = 1,
    }

    public enum UpdateFunction
    {
        PhysicsStep = 0,
        Frame = 1,
        Both = 2,
    }

    public bool active;
    public Mode mode = Mode.Record;
    public UpdateFunction UpdateCycle = UpdateFunction.Frame;
    public string FilePath = "Temp/input.json";
    public bool manualStart;
    public List<string> AxisList = [];
    public List<string> ButtonList = [];

    private StreamReader? inputPlaybackStream;
    private StreamWriter? inputRecordStream;
    private InputSequence oldSequence = InputSequence.Cleared();
    private InputSequence currentSequence = InputSequence.Cleared();
    private InputSequence nextSequence = InputSequence.Cleared();
    private Action<float> work;
    private float startTime;

    private readonly Action<float> idle;
    private readonly Action<float> record;
    private readonly Action<float> play;
    private readonly Func<Vector3, Vector3> screenToWorld;

    public InputReplay()
    {
        idle = static _ => { };
        record = Record;
        play = Play;
        screenToWorld = ScreenToWorld;
        work = idle;
    }

    protected override void Start()
    {
        if (!active)
        {
            SetInputStd();
            work = idle;
            return;
        }
        work = idle;
        if (!configure(mode, UpdateCycle, FilePath))
            return;
        if (manualStart)
            return;
        if (mode == Mode.Record)
            StartRecord();
        else if (mode == Mode.PlayBack)
            StartPlayBack();
    }

    protected override void Update()
    {
        if (UpdateCycle != UpdateFunction.PhysicsStep)
            work(Time.time - startTime);
    }

    protected override void FixedUpdate()
    {
        if (UpdateCycle != UpdateFunction.Frame)
            work(Time.fixedTime - startTime);
    }

    protected override void OnDestroy() => Stop();

    /// <summary>Stores the mode, tick and path and opens the file; false (with a log line) when it cannot.</summary>
    public bool configure(Mode m, UpdateFunction c, string p)
    {
        mode = m;
        UpdateCycle = c;
        FilePath = p;
        if (m == Mode.Record)
            return ConfigureRecord();
        if (m == Mode.PlayBack)
            return ConfigurePlayBack();
        return true;
    }

    private bool ConfigureRecord()
    {
        oldSequence.Clear();
        currentSequence.Clear();
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(FilePath));
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);
            inputRecordStream?.Dispose();
            inputRecordStream = new StreamWriter(FilePath, false, new UTF8Encoding(false)) { AutoFlush = true, NewLine = "\n" };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Stop();
            Log.Info("InputReplay: StreamWriter(" + FilePath + "), file not found ?");
            return false;
        }
        SetInputStd();
        return true;
    }

    public void StartRecord()
    {
        active = true;
        setStartTime();
        SetInputStd();
        work = record;
    }

    /// <summary>Returns the slots to live input and closes whichever file is open.</summary>
    public void Stop()
    {
        SetInputStd();
        active = false;
        inputPlaybackStream?.Dispose();
        inputPlaybackStream = null;
        inputRecordStream?.Dispose();
        inputRecordStream = null;
        work = idle;
    }

    private void setStartTime() =>
        startTime = UpdateCycle != UpdateFunction.PhysicsStep ? Time.time : Time.fixedTime;

    private void Record(float time)
    {
        InputSampler.Sample(ref currentSequence, time, AxisList, ButtonList, screenToWorld);
        if (!InputSequence.AnyChange(oldSequence, currentSequence))
            return;
        try
        {
            inputRecordStream?.WriteLine(InputSequenceFormat.Write(currentSequence));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A full disk: one error, and the recording ends rather than failing every frame.
            Log.Error("InputReplay: " + FilePath + ": writing failed (" + ex.Message + "); recording stopped");
            var failed = inputRecordStream;
            inputRecordStream = null;
            try
            {
                failed?.Dispose();
            }
            catch (IOException)
            {
                // Its last buffer cannot be written either.
            }
            Stop();
            return;
        }
        oldSequence = currentSequence;
        // The next sample clears into new lists, so the line just written keeps its own.
    }

    private static Vector3 ScreenToWorld(Vector3 screen) =>
        Camera.main is { } cam ? cam.ScreenToWorldPoint(screen) : Vector3.Zero;
}
