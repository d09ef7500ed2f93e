/*
 * Static access to the InputState of the runtime that Runtime.Require returns, so game code can
 * read input without holding a reference. No input is stored here: apart from the constant
 * touchSupported, members look up the runtime on each call and forward to its snapshot, which
 * changes only when InputState.BeginFrame runs.
 */
using System.Numerics;

namespace NozzleRush.Engine;

/// <summary>The running game's input snapshot for this frame.</summary>
public static class Input
{
    private static InputState S => Runtime.Require().input;

    public static Vector2 mousePosition => S.mousePosition;

    public static Vector2 mouseScrollDelta => S.mouseScrollDelta;

    public static bool mousePresent => S.mousePresent;

    public static bool anyKey => S.anyKey;

    public static bool anyKeyDown => S.anyKeyDown;

    public static string inputString => S.inputString;

    public static int touchCount => S.touchCount;

    /// <summary>
    /// Holds with only a mouse too, since InputState makes a touch from Mouse0 when the source
    /// reports none.
    /// </summary>
    public static bool touchSupported => true;

    /// <summary>
    /// Valid indexes are 0 to touchCount - 1.
    /// </summary>
    public static Touch GetTouch(int index) => S.GetTouch(index);

    public static bool GetKey(KeyCode key) => S.GetKey(key);

    public static bool GetKeyDown(KeyCode key) => S.GetKeyDown(key);

    public static bool GetKeyUp(KeyCode key) => S.GetKeyUp(key);

    public static bool GetMouseButton(int button) => S.GetMouseButton(button);

    public static bool GetMouseButtonDown(int button) => S.GetMouseButtonDown(button);

    public static bool GetMouseButtonUp(int button) => S.GetMouseButtonUp(button);

    public static float GetAxis(string axisName) => S.GetAxis(axisName);

    public static float GetAxisRaw(string axisName) => S.GetAxisRaw(axisName);

    public static bool GetButton(string buttonName) => S.GetButton(buttonName);

    public static bool GetButtonDown(string buttonName) => S.GetButtonDown(buttonName);

    public static bool GetButtonUp(string buttonName) => S.GetButtonUp(buttonName);
}
