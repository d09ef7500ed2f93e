/*
 * Turns polled device state into a per-frame snapshot of keys, pointer, touches and named axes.
 * BeginFrame polls the source into raw, shifts held into previous, works out the new held keys,
 * and from those derives the pointer values, touches and smoothed axes, in that order because each
 * step reads the ones before. The query methods only compare held with previous or read axis
 * values, so asking twice in a frame gives the same answer and consumes nothing. Axis definitions
 * are cloned on entry and looked up by exact, case-sensitive name.
 */
using System.Numerics;

namespace NozzleRush.Engine;

/// <summary>The input snapshot of one frame: taken once, before the fixed steps, and read by all game code.</summary>
public sealed class InputState
{
    private readonly RawInput raw = new();
    private readonly bool[] held = new bool[RawInput.KeySlots];
    private readonly bool[] previous = new bool[RawInput.KeySlots];
    /// <summary>
    /// Presses postponed by one frame because the key had to show a release first; see
    /// HeldThisFrame.
    /// </summary>
    private readonly bool[] pressLater = new bool[RawInput.KeySlots];
    private readonly List<Touch> touches = [];
    private readonly Dictionary<string, List<InputAxis>> axes = new(StringComparer.Ordinal);
    /// <summary>
    /// Names already logged as undefined, so a lookup repeated every frame logs one error instead
    /// of flooding the log.
    /// </summary>
    private readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);
    private Vector2 lastPointer;
    /// <summary>
    /// False until the first frame has stored a pointer position; without it the first mouseDelta
    /// would be a jump from (0, 0).
    /// </summary>
    private bool hasLastPointer;

    public InputState() => SetAxes(InputAxis.CreateDefaults());

    public IInputSource? source { get; set; }

    /// <summary>Replaces what a replay or a test substitutes: when set, it is asked instead of <see cref="source"/>.</summary>
    public IInputSource? overrideSource { get; set; }

    public Vector2 mousePosition { get; private set; }

    public Vector2 mouseDelta { get; private set; }

    public Vector2 mouseScrollDelta { get; private set; }

    public bool mousePresent { get; private set; } = true;

    public bool anyKey { get; private set; }

    public bool anyKeyDown { get; private set; }

    public string inputString { get; private set; } = "";

    public bool focused { get; private set; } = true;

    public int touchCount => touches.Count;

    /// <summary>
    /// The live list, refilled by each BeginFrame; copy it to keep touches beyond the frame.
    /// </summary>
    public IReadOnlyList<Touch> Touches => touches;

    /// <summary>Replaces the virtual buttons and axes.</summary>
    public void SetAxes(IEnumerable<InputAxis> definitions)
    {
        axes.Clear();
        foreach (var def in definitions)
        {
            if (!axes.TryGetValue(def.name, out var list))
                axes[def.name] = list = [];
            // The clone gives this state its own smoothed value, so running axes never write to
            // the caller's definitions. The key arrays are still shared, as the clone is shallow.
            list.Add(def.Clone());
        }
    }

    public IEnumerable<string> AxisNames => axes.Keys;

    /// <summary>Reads the device for a new frame and updates the snapshot; runs once per frame.</summary>
    internal void BeginFrame(int frame, float unscaledDeltaTime)
    {
        raw.ClearFrameEvents();
        (overrideSource ?? source)?.Poll(raw, frame);

        // Must come before held is rewritten: HeldThisFrame and the down and up queries all
        // compare against the last frame's keys.
        Array.Copy(held, previous, held.Length);
        // Most frames press nothing: the held keys are the device's then (the span searches are vectorised).
        if (!raw.pressed.AsSpan().Contains(true) && !pressLater.AsSpan().Contains(true))
        {
            Array.Copy(raw.keys, held, held.Length);
        }
        else
        {
            for (var i = 0; i < held.Length; i++)
                held[i] = HeldThisFrame(i);
        }

        // Slot 0 is no key; a key is down this frame when it is held now and was not before.
        var now = held.AsSpan(1);
        var before = previous.AsSpan(1);
        anyKey = now.Contains(true);
        // The arrays also differ when a key was only released, so AnyDown still has to find a real
        // press; the comparison just skips that scan on unchanged frames.
        anyKeyDown = anyKey && !now.SequenceEqual(before) && AnyDown(now, before);

        mousePosition = raw.pointer;
        mouseDelta = hasLastPointer ? raw.pointer - lastPointer : Vector2.Zero;
        lastPointer = raw.pointer;
        hasLastPointer = true;
        mouseScrollDelta = raw.scroll;
        mousePresent = raw.pointerPresent;
        inputString = raw.text;
        focused = raw.focused;

        touches.Clear();
        if (raw.touches.Count > 0)
        {
            touches.AddRange(raw.touches);
        }
        else
        {
            // With no real touches, Mouse0 acts as one finger with id 0. The frame of release
            // still yields a touch, with phase Ended, and the list is empty from the next frame
            // on.
            var down = held[(int)KeyCode.Mouse0];
            var was = previous[(int)KeyCode.Mouse0];
            if (down || was)
            {
                var phase = down && !was ? TouchPhase.Began
                    : !down ? TouchPhase.Ended
                    : mouseDelta != Vector2.Zero ? TouchPhase.Moved
                    : TouchPhase.Stationary;
                touches.Add(new Touch(0, mousePosition, phase == TouchPhase.Began ? Vector2.Zero : mouseDelta, phase));
            }
        }

        // Comes last because axes read the held keys, mouseDelta and mouseScrollDelta set above.
        foreach (var list in axes.Values)
        {
            foreach (var axis in list)
                UpdateAxis(axis, unscaledDeltaTime);
        }
    }

    /// <summary>
    /// Every press is down for at least one frame and up in the next: one already over by the poll is held for this
    /// frame; one that came while the key was held (released and pressed again between two polls) shows its release
    /// now and its press in the next frame.
    /// </summary>
    private bool HeldThisFrame(int key)
    {
        var press = raw.pressed[key] || pressLater[key];
        pressLater[key] = false;
        if (!press)
            return raw.keys[key];
        // Example: a held key is released and pressed again between two polls. This frame returns
        // false and sets pressLater; in the next, previous is false, so the press returns true
        // even if the key is up again by then.
        if (previous[key])
        {
            pressLater[key] = true;
            return false;
        }
        return true;
    }

    private static bool AnyDown(ReadOnlySpan<bool> now, ReadOnlySpan<bool> before)
    {
        for (var i = 0; i < now.Length; i++)
        {
            if (now[i] && !before[i])
                return true;
        }
        return false;
    }

    /// <summary>
    /// Pointer axes take this frame's movement times sensitivity, with no dt, since a delta already
    /// covers the frame. Key axes move toward their target by a speed times dt: at sensitivity 3
    /// and 1/60 s that is 0.05 a frame, so 20 frames from 0 to 1, while 1000 gets there in one.
    /// </summary>
    private void UpdateAxis(InputAxis axis, float dt)
    {
        switch (axis.kind)
        {
            case InputAxisKind.MouseX:
                axis.value = mouseDelta.X * axis.sensitivity;
                break;
            case InputAxisKind.MouseY:
                axis.value = mouseDelta.Y * axis.sensitivity;
                break;
            case InputAxisKind.ScrollWheel:
                axis.value = mouseScrollDelta.Y * axis.sensitivity;
                break;
            default:
                var pos = AnyHeld(axis.positive);
                var neg = AnyHeld(axis.negative);
                // Opposite keys held together cancel to 0, so the axis then falls back at its
                // gravity speed.
                var target = (pos ? 1f : 0f) - (neg ? 1f : 0f);
                if (target != 0f)
                {
                    // With snap, an axis at -0.5 whose positive key is pressed restarts from 0 and
                    // moves up in the same frame, rather than first working its way back.
                    if (axis.snap && MathF.Sign(target) != MathF.Sign(axis.value) && axis.value != 0f)
                        axis.value = 0f;
                    axis.value = Mathf.MoveTowards(axis.value, target, axis.sensitivity * dt);
                }
                else
                {
                    axis.value = Mathf.MoveTowards(axis.value, 0f, axis.gravity * dt);
                }
                break;
        }
        if (axis.invert)
            axis.value = -axis.value;
    }

    private bool AnyHeld(KeyCode[] keys)
    {
        for (var i = 0; i < keys.Length; i++)
        {
            if (IsHeld(keys[i]))
                return true;
        }
        return false;
    }

    /// <summary>
    /// The unsigned cast turns a negative key into a huge number, so one comparison rejects both
    /// ends of the range and unknown keys read as not held.
    /// </summary>
    private bool IsHeld(KeyCode key) => (uint)key < (uint)held.Length && held[(int)key];

    private bool WasHeld(KeyCode key) => (uint)key < (uint)previous.Length && previous[(int)key];

    public bool GetKey(KeyCode key) => IsHeld(key);

    public bool GetKeyDown(KeyCode key) => IsHeld(key) && !WasHeld(key);

    public bool GetKeyUp(KeyCode key) => !IsHeld(key) && WasHeld(key);

    /// <summary>
    /// The range check keeps other button numbers from reaching unrelated keys through the offset
    /// from Mouse0.
    /// </summary>
    public bool GetMouseButton(int button) => button is >= 0 and <= 6 && GetKey(KeyCode.Mouse0 + button);

    public bool GetMouseButtonDown(int button) => button is >= 0 and <= 6 && GetKeyDown(KeyCode.Mouse0 + button);

    public bool GetMouseButtonUp(int button) => button is >= 0 and <= 6 && GetKeyUp(KeyCode.Mouse0 + button);

    public Touch GetTouch(int index) => touches[index];

    public float GetAxis(string axisName)
    {
        var list = Lookup(axisName);
        if (list is null)
            return 0f;
        var best = 0f;
        foreach (var axis in list)
        {
            // Values below the dead zone count as 0 before definitions compete; on equal
            // magnitudes the earlier definition wins.
            var v = MathF.Abs(axis.value) < axis.dead ? 0f : axis.value;
            if (MathF.Abs(v) > MathF.Abs(best))
                best = v;
        }
        return best;
    }

    public float GetAxisRaw(string axisName)
    {
        var list = Lookup(axisName);
        if (list is null)
            return 0f;
        var best = 0f;
        foreach (var axis in list)
        {
            // Keys are read directly, without smoothing or dead zone, giving -1, 0 or 1. Pointer
            // axes reuse the stored value, which UpdateAxis has already inverted, so only key axes
            // are inverted below.
            var v = axis.kind == InputAxisKind.KeyOrButton
                ? (AnyHeld(axis.positive) ? 1f : 0f) - (AnyHeld(axis.negative) ? 1f : 0f)
                : axis.value;
            if (axis.invert && axis.kind == InputAxisKind.KeyOrButton)
                v = -v;
            if (MathF.Abs(v) > MathF.Abs(best))
                best = v;
        }
        return best;
    }

    public bool GetButton(string buttonName) => AnyButton(buttonName, static (s, k) => s.GetKey(k));

    public bool GetButtonDown(string buttonName) => AnyButton(buttonName, static (s, k) => s.GetKeyDown(k));

    public bool GetButtonUp(string buttonName) => AnyButton(buttonName, static (s, k) => s.GetKeyUp(k));

    /// <summary>
    /// Only positive keys count as the button, and each is tested alone: pressing a second one
    /// while the first is held is a new press.
    /// </summary>
    private bool AnyButton(string buttonName, Func<InputState, KeyCode, bool> test)
    {
        var list = Lookup(buttonName);
        if (list is null)
            return false;
        foreach (var axis in list)
        {
            foreach (var key in axis.positive)
            {
                if (test(this, key))
                    return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Returns null for an undefined name, which callers turn into 0 or false, so a misspelt name
    /// logs an error but does not throw.
    /// </summary>
    private List<InputAxis>? Lookup(string axisName)
    {
        if (axes.TryGetValue(axisName, out var list))
            return list;
        if (reportedMissing.Add(axisName))
            Log.Error($"Input: the virtual input \"{axisName}\" is not defined (see content/input.yaml)");
        return null;
    }
}
