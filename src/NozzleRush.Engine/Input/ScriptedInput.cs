using System.Numerics;

namespace NozzleRush.Engine;

/// <summary>
/// An input device driven by code: tests and tools set keys and the pointer, and the next frame's snapshot sees them.
/// Events queued for a later frame let a script press and release at exact frames.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly bool[] keys = new bool[RawInput.KeySlots];
    private readonly bool[] pressed = new bool[RawInput.KeySlots];
    private Vector2 pointer;
    private Vector2 pendingScroll;
    private string pendingText = "";

    public Vector2 pointerPosition => pointer;

    public void SetKey(KeyCode key, bool down) => keys[(int)key] = down;

    /// <summary>A press and its release both before the next frame, as a click shorter than a frame reaches a window.</summary>
    public void PressAndRelease(KeyCode key)
    {
        keys[(int)key] = false;
        pressed[(int)key] = true;
    }

    public bool IsDown(KeyCode key) => keys[(int)key];

    public void MovePointer(Vector2 position) => pointer = position;

    public void Scroll(Vector2 delta) => pendingScroll += delta;

    public void Type(string text) => pendingText += text;

    public void ReleaseAll() => Array.Clear(keys);

    public void Poll(RawInput raw, int frame)
    {
        Array.Copy(keys, raw.keys, keys.Length);
        Array.Copy(pressed, raw.pressed, pressed.Length);
        Array.Clear(pressed);
        raw.pointer = pointer;
        raw.scroll = pendingScroll;
        raw.text = pendingText;
        pendingScroll = Vector2.Zero;
        pendingText = "";
    }
}
