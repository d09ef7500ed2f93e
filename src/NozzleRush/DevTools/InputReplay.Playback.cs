/*
 * Swaps a set of delegate slots between the engine's live input and a recorded state, so readers
 * need not know which is active. ConfigurePlayBack opens the replay and reads one record ahead;
 * StartPlayBack then starts the clock and makes Play the per-tick work. Play moves the read-ahead
 * record into currentSequence once its time has come and fetches the next through ReadLine. The
 * Fake getters look only at currentSequence. When no further record can be read, Stop closes the
 * file and returns the slots to live input.
 */
using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush;

// The getter slots and the playback side: code that reads input through the slots sees the recorded state
// advancing on the recording's clock during playback, and live input otherwise.
public sealed partial class InputReplay
{
    /// <summary>
    /// Null until SetInputStd or SetInputFake has run; invoking a slot before that throws.
    /// </summary>
    public Func<KeyCode, bool>? GetKey;
    public Func<KeyCode, bool>? GetKeyDown;
    public Func<KeyCode, bool>? GetKeyUp;
    public Func<int, bool>? GetMouseButton;
    public Func<int, bool>? GetMouseButtonDown;
    public Func<int, bool>? GetMouseButtonUp;
    public Func<string, bool>? GetButton;
    public Func<string, bool>? GetButtonDown;
    public Func<string, bool>? GetButtonUp;
    public Func<string, float>? GetAxis;
    private Func<Vector3>? _mousePosition;
    private Func<Vector3>? _mouseWorldPosition;
    private Func<Vector2>? _mouseScrollDelta;
    private Func<bool>? _anyKey;
    private Func<bool>? _anyKeyDown;

    /// <summary>
    /// Counts physical lines, blank ones included, so the number in an error message matches the
    /// line in the file.
    /// </summary>
    private int lineNumber;

    public Vector3 mousePosition => _mousePosition!();

    public Vector3 mouseWorldPosition => _mouseWorldPosition!();

    public Vector2 mouseScrollDelta => _mouseScrollDelta!();

    public bool anyKey => _anyKey!();

    public bool anyKeyDown => _anyKeyDown!();

    /// <summary>Points every slot at live input.</summary>
    public void SetInputStd()
    {
        GetKey = Input.GetKey;
        GetKeyDown = Input.GetKeyDown;
        GetKeyUp = Input.GetKeyUp;
        GetMouseButton = Input.GetMouseButton;
        GetMouseButtonDown = Input.GetMouseButtonDown;
        GetMouseButtonUp = Input.GetMouseButtonUp;
        GetButton = Input.GetButton;
        GetButtonDown = Input.GetButtonDown;
        GetButtonUp = Input.GetButtonUp;
        GetAxis = Input.GetAxis;
        _mousePosition = LiveMousePosition;
        _mouseWorldPosition = LiveMouseWorldPosition;
        _mouseScrollDelta = static () => Input.mouseScrollDelta;
        _anyKey = static () => Input.anyKey;
        _anyKeyDown = static () => Input.anyKeyDown;
    }

    /// <summary>Points every slot at the state being played.</summary>
    public void SetInputFake()
    {
        GetKey = FakeGetKey;
        GetKeyDown = FakeGetKeyDown;
        GetKeyUp = FakeGetKeyUp;
        GetMouseButton = FakeGetMouseButton;
        GetMouseButtonDown = FakeGetMouseButtonDown;
        GetMouseButtonUp = FakeGetMouseButtonUp;
        GetButton = FakeGetButton;
        GetButtonDown = FakeGetButtonDown;
        GetButtonUp = FakeGetButtonUp;
        GetAxis = FakeGetAxis;
        _mousePosition = FakeMousePosition;
        // Played back as recorded, not recomputed from the screen position, so the camera during
        // playback has no influence on it.
        _mouseWorldPosition = FakeMouseWorldPosition;
        _mouseScrollDelta = FakeMouseScrollDelta;
        _anyKey = FakeAnyKey;
        _anyKeyDown = FakeAnyKeyDown;
    }

    private static Vector3 LiveMousePosition()
    {
        // Z is forced to 0, the same form InputSampler stores in mP, so live and played pointers
        // agree.
        var p = Input.mousePosition;
        return new Vector3(p.X, p.Y, 0f);
    }

    private static Vector3 LiveMouseWorldPosition() => ScreenToWorld(LiveMousePosition());

    private bool ConfigurePlayBack()
    {
        // Leftovers of an earlier run must go, or the getters would show its last state until the
        // first record is due.
        oldSequence.Clear();
        currentSequence.Clear();
        nextSequence.Clear();
        lineNumber = 0;
        try
        {
            inputPlaybackStream?.Dispose();
            inputPlaybackStream = new StreamReader(FilePath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Stop();
            Log.Info("InputReplay: StreamReader(" + FilePath + "), file not found ?");
            return false;
        }
        // Primes nextSequence, which Play compares against the clock. This fails for a file with
        // no records, with only blank lines, or with a malformed first record.
        if (!ReadLine())
        {
            Stop();
            Log.Info("InputReplay: empty file");
            return false;
        }
        return true;
    }

    public void StartPlayBack()
    {
        active = true;
        // Record times count from this moment, so a record with t = 1.5 is due 1.5 seconds after
        // this call, however long ago the file was opened.
        setStartTime();
        SetInputFake();
        work = play;
    }

    /// <summary>
    /// Reads the next record into <see cref="nextSequence"/>; false at the end of the file. A malformed line is
    /// logged with the file and line number and ends the file there.
    /// </summary>
    public bool ReadLine()
    {
        if (inputPlaybackStream is null)
            return false;
        while (inputPlaybackStream.ReadLine() is { } line)
        {
            lineNumber++;
            if (line.Length == 0)
                continue;
            try
            {
                // When Read throws, the assignment does not happen and nextSequence stays as it
                // was.
                nextSequence = InputSequenceFormat.Read(line);
                return true;
            }
            catch (FormatException ex)
            {
                Log.Error("InputReplay: " + FilePath + ":" + lineNumber + ": " + ex.Message);
                return false;
            }
        }
        return false;
    }

    private void Play(float time)
    {
        // Until the next record is due, the current one stays in force, since a recording holds a
        // line only where something changed.
        if (time < nextSequence.t)
            return;
        // Advances at most one record per call, so none is skipped when a tick is long. With
        // records at 0.00, 0.02 and 0.04 and a first call at 0.05, three successive calls play
        // them in turn.
        oldSequence = currentSequence;
        currentSequence = nextSequence;
        // Clear assigns new lists instead of emptying the old ones, so currentSequence, which
        // shares those lists after the copy, keeps its contents.
        nextSequence.Clear();
        if (ReadLine())
            return;
        Stop();
        Log.Info("InputPlayback: EndOfFile");
    }

    public static bool GetKeyCodeInList(int code, List<int> list)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] == code)
                return true;
        }
        return false;
    }

    /// <summary>
    /// Mouse buttons share the key code lists: button 0 is 323 and button 1 is 324.
    /// </summary>
    private const int MouseButtonBase = 323;

    private bool FakeGetKey(KeyCode key) => GetKeyCodeInList((int)key, currentSequence.gK);

    private bool FakeGetKeyDown(KeyCode key) => GetKeyCodeInList((int)key, currentSequence.gKD);

    private bool FakeGetKeyUp(KeyCode key) => GetKeyCodeInList((int)key, currentSequence.gKU);

    private bool FakeGetMouseButton(int button) => GetKeyCodeInList(MouseButtonBase + button, currentSequence.gK);

    private bool FakeGetMouseButtonDown(int button) => GetKeyCodeInList(MouseButtonBase + button, currentSequence.gKD);

    private bool FakeGetMouseButtonUp(int button) => GetKeyCodeInList(MouseButtonBase + button, currentSequence.gKU);

    /// <summary>
    /// A name the record does not hold simply reads as not pressed, unlike an unknown axis, which
    /// throws.
    /// </summary>
    private bool FakeGetButton(string name) => currentSequence.vB.Contains(name);

    private bool FakeGetButtonDown(string name) => currentSequence.vBD.Contains(name);

    private bool FakeGetButtonUp(string name) => currentSequence.vBU.Contains(name);

    private float FakeGetAxis(string name)
    {
        // Records store axis values without names, so AxisList must have the order used while
        // recording. With the list [A, B] and vA [0, -1], B has index 1 and reads -1.
        var index = AxisList.IndexOf(name);
        if (index < 0)
            throw new ArgumentException("InputReplay: axis '" + name + "' is not in AxisList", nameof(name));
        // Before the first line the state is cleared and holds no axis values yet.
        return index < currentSequence.vA.Count ? currentSequence.vA[index] : 0f;
    }

    private Vector3 FakeMousePosition() => currentSequence.mP;

    private Vector3 FakeMouseWorldPosition() => currentSequence.mWP;

    private Vector2 FakeMouseScrollDelta() => currentSequence.mSD;

    /// <summary>
    /// Mouse buttons count as keys here, as their codes are in gK too.
    /// </summary>
    private bool FakeAnyKey() => currentSequence.gK.Count > 0;

    private bool FakeAnyKeyDown() => currentSequence.gKD.Count > 0;
}
