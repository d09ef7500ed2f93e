using System.Numerics;

namespace NozzleRush.Engine;

/// <summary>What an input device reports for one frame; the engine turns it into the frame's input snapshot.</summary>
public sealed class RawInput
{
    public const int KeySlots = 512;

    /// <summary>Held state by key code value (mouse buttons are Mouse0…Mouse6).</summary>
    public readonly bool[] keys = new bool[KeySlots];

    /// <summary>
    /// Keys pressed at least once since the last poll, even if already released again: a press shorter than a frame
    /// still counts (down for one frame, up in the next).
    /// </summary>
    public readonly bool[] pressed = new bool[KeySlots];

    /// <summary>Pointer position in pixels, origin bottom-left, y up.</summary>
    public Vector2 pointer;

    /// <summary>Scroll this frame (y: wheel).</summary>
    public Vector2 scroll;

    public bool pointerPresent = true;

    public bool focused = true;

    /// <summary>Text typed this frame.</summary>
    public string text = "";

    /// <summary>Real touches, if the device has a touch screen; when empty a held left button is touch 0.</summary>
    public readonly List<Touch> touches = [];

    public void Set(KeyCode key, bool down) => keys[(int)key] = down;

    public void ClearFrameEvents()
    {
        scroll = Vector2.Zero;
        text = "";
        Array.Clear(pressed);
        touches.Clear();
    }
}

/// <summary>Feeds the engine the device state once per frame, before the fixed steps.</summary>
public interface IInputSource
{
    /// <summary>Fills <paramref name="raw"/> for frame <paramref name="frame"/>; held keys carry over from the last call unless changed.</summary>
    void Poll(RawInput raw, int frame);
}
