using System.Numerics;
using Raylib_cs;

namespace NozzleRush.Engine.Raylib;

/// <summary>
/// The window's keyboard, mouse and focus as the engine's raw input: keys by key code, mouse buttons as Mouse0…Mouse6,
/// the pointer in pixels from the bottom-left corner. A touch screen reaches the window as mouse input (the desktop
/// turns a finger into the pointer), which the engine reports as touch 0.
/// </summary>
/// <remarks>
/// raylib keeps only the state of the last event poll, so the window polls more often than it runs frames (while it
/// waits for the next one) and calls <see cref="Sample"/> after every poll: presses, typed text and scrolling are
/// gathered here until the frame's <see cref="Poll"/>, so a click shorter than a frame still counts as a press; a
/// click inside one poll is caught by <see cref="MouseButtonEvents"/>.
/// </remarks>
internal sealed class RaylibInput : IInputSource
{
    private const int MouseButtons = 7;
    private readonly char[] typed = new char[64];
    private readonly bool[] pressed = new bool[RawInput.KeySlots];
    private int typedCount;
    private Vector2 wheel;

    /// <summary>Collects what the last event poll brought; call after every <c>PollInputEvents</c>.</summary>
    public void Sample()
    {
        for (var k = Raylib_cs.Raylib.GetKeyPressed(); k != 0; k = Raylib_cs.Raylib.GetKeyPressed())
        {
            if ((uint)k < (uint)KeyMap.ByRaylib.Length && KeyMap.ByRaylib[k] != KeyCode.None)
                pressed[(int)KeyMap.ByRaylib[k]] = true;
        }
        for (var b = 0; b < MouseButtons; b++)
        {
            // Both: the hook also sees presses released inside the same poll, polling is what is left without it.
            if (MouseButtonEvents.TakePressed(b) | Raylib_cs.Raylib.IsMouseButtonPressed((MouseButton)b))
                pressed[(int)KeyCode.Mouse0 + b] = true;
        }
        for (var c = Raylib_cs.Raylib.GetCharPressed(); c != 0; c = Raylib_cs.Raylib.GetCharPressed())
        {
            if (typedCount + 2 <= typed.Length && System.Text.Rune.IsValid(c))
                typedCount += new System.Text.Rune(c).EncodeToUtf16(typed.AsSpan(typedCount));
        }
        wheel += Raylib_cs.Raylib.GetMouseWheelMoveV();
    }

    /// <summary>A key pressed since the last frame's poll (the window's own keys, such as F11, ask here).</summary>
    public bool PressedSinceLastFrame(KeyCode key) => pressed[(int)key];

    public void Poll(RawInput raw, int frame)
    {
        var keys = KeyMap.Keys;
        for (var i = 0; i < keys.Length; i++)
            raw.keys[(int)keys[i].key] = Raylib_cs.Raylib.IsKeyDown((KeyboardKey)keys[i].raylib);
        for (var b = 0; b < MouseButtons; b++)
            raw.keys[(int)KeyCode.Mouse0 + b] = Raylib_cs.Raylib.IsMouseButtonDown((MouseButton)b);
        Array.Copy(pressed, raw.pressed, pressed.Length);
        Array.Clear(pressed);

        var mouse = Raylib_cs.Raylib.GetMousePosition();
        raw.pointer = new Vector2(mouse.X, Raylib_cs.Raylib.GetScreenHeight() - mouse.Y);
        raw.scroll = wheel;
        wheel = Vector2.Zero;
        raw.pointerPresent = Raylib_cs.Raylib.IsCursorOnScreen();
        raw.focused = Raylib_cs.Raylib.IsWindowFocused();
        // Allocates only on frames with typing.
        raw.text = typedCount == 0 ? "" : new string(typed, 0, typedCount);
        typedCount = 0;
    }
}
