namespace NozzleRush.Engine;

public enum InputAxisKind
{
    /// <summary>Keys or buttons: positive and negative keys, smoothed by gravity and sensitivity.</summary>
    KeyOrButton,
    MouseX,
    MouseY,
    ScrollWheel,
}

/// <summary>
/// A named virtual input: a button (its positive keys) and an axis in −1…1. Several definitions may share a
/// name; the axis then reports the one with the largest magnitude and the button is held if any is.
/// </summary>
[Serializable]
public sealed class InputAxis
{
    public string name = "";
    public InputAxisKind kind = InputAxisKind.KeyOrButton;
    public KeyCode[] positive = [];
    public KeyCode[] negative = [];

    /// <summary>Speed (units per second) at which the axis falls back to 0 when nothing is pressed.</summary>
    public float gravity = 3f;

    /// <summary>Speed at which the axis moves toward its target while a key is held; pointer axes scale pixels by it.</summary>
    public float sensitivity = 3f;

    /// <summary>Jump to 0 first when the opposite direction is pressed.</summary>
    public bool snap = true;

    public float dead = 0.001f;

    public bool invert;

    internal float value;

    public InputAxis Clone() => (InputAxis)MemberwiseClone();

    /// <summary>The virtual inputs a fresh game has; content may replace them.</summary>
    public static List<InputAxis> CreateDefaults() =>
    [
        new() { name = "Horizontal", positive = [KeyCode.RightArrow, KeyCode.D], negative = [KeyCode.LeftArrow, KeyCode.A] },
        new() { name = "Vertical", positive = [KeyCode.UpArrow, KeyCode.W], negative = [KeyCode.DownArrow, KeyCode.S] },
        new() { name = "Fire1", positive = [KeyCode.Mouse0, KeyCode.LeftControl], gravity = 1000f, sensitivity = 1000f },
        new() { name = "Fire2", positive = [KeyCode.Mouse1, KeyCode.LeftAlt], gravity = 1000f, sensitivity = 1000f },
        new() { name = "Fire3", positive = [KeyCode.Mouse2, KeyCode.LeftShift], gravity = 1000f, sensitivity = 1000f },
        new() { name = "Jump", positive = [KeyCode.Space], gravity = 1000f, sensitivity = 1000f },
        new() { name = "Submit", positive = [KeyCode.Return, KeyCode.KeypadEnter, KeyCode.Space], gravity = 1000f, sensitivity = 1000f },
        new() { name = "Cancel", positive = [KeyCode.Escape], gravity = 1000f, sensitivity = 1000f },
        new() { name = "Mouse X", kind = InputAxisKind.MouseX, sensitivity = 0.1f },
        new() { name = "Mouse Y", kind = InputAxisKind.MouseY, sensitivity = 0.1f },
        new() { name = "Mouse ScrollWheel", kind = InputAxisKind.ScrollWheel, sensitivity = 0.1f },
    ];
}
