using System.Numerics;
using Raylib_cs;

namespace NozzleRush.Engine.Raylib;

/// <summary>
/// The window's keyboard, mouse and focus as the engine's raw input: keys by key code, mouse buttons as Mouse0…Mouse6,
/// the pointer in pixels from the bottom-left corner. A touch screen reaches the window as mouse input (the desktop
/// turns a finger into the pointer), which the engine reports as touch 0.
/// </summary>
internal sealed class RaylibInput : IInputSource
{
    private const int MouseButtons = 7;
    private readonly char[] typed = new char[64];

    public void Poll(RawInput raw, int frame)
    {
        var keys = KeyMap.Keys;
        for (var i = 0; i < keys.Length; i++)
            raw.keys[(int)keys[i].key] = Raylib_cs.Raylib.IsKeyDown((KeyboardKey)keys[i].raylib);
        // A key pressed and released between two polls is gone from the held state but waits in raylib's queue:
        // count it as held for this frame so its press is seen.
        for (var k = Raylib_cs.Raylib.GetKeyPressed(); k != 0; k = Raylib_cs.Raylib.GetKeyPressed())
        {
            if ((uint)k < (uint)KeyMap.ByRaylib.Length && KeyMap.ByRaylib[k] != KeyCode.None)
                raw.keys[(int)KeyMap.ByRaylib[k]] = true;
        }
        for (var b = 0; b < MouseButtons; b++)
            raw.keys[(int)KeyCode.Mouse0 + b] = Raylib_cs.Raylib.IsMouseButtonDown((MouseButton)b);

        var mouse = Raylib_cs.Raylib.GetMousePosition();
        raw.pointer = new Vector2(mouse.X, Raylib_cs.Raylib.GetScreenHeight() - mouse.Y);
        var wheel = Raylib_cs.Raylib.GetMouseWheelMoveV();
        raw.scroll = new Vector2(wheel.X, wheel.Y);
        raw.pointerPresent = Raylib_cs.Raylib.IsCursorOnScreen();
        raw.focused = Raylib_cs.Raylib.IsWindowFocused();

        var count = 0;
        for (var c = Raylib_cs.Raylib.GetCharPressed(); c != 0; c = Raylib_cs.Raylib.GetCharPressed())
        {
            if (count + 2 <= typed.Length && System.Text.Rune.IsValid(c))
                count += new System.Text.Rune(c).EncodeToUtf16(typed.AsSpan(count));
        }
        // Allocates only on frames with typing.
        raw.text = count == 0 ? "" : new string(typed, 0, count);
    }
}
