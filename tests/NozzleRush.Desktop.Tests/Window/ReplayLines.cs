using System.Numerics;

namespace NozzleRush.Desktop.Tests;

/// <summary>Replay lines for window tests, written in the game's own replay format.</summary>
internal static class ReplayLines
{
    private const int Mouse0 = 323;

    /// <summary>One line: the pointer at (x, y from the bottom), the left button held, pressed or released.</summary>
    public static string Pointer(float t, float x, float y, bool held = false, bool pressed = false, bool released = false)
    {
        var s = InputSequence.Cleared();
        s.t = t;
        s.mP = new Vector3(x, y, 0f);
        if (held)
            s.gK.Add(Mouse0);
        if (pressed)
            s.gKD.Add(Mouse0);
        if (released)
            s.gKU.Add(Mouse0);
        return InputSequenceFormat.Write(s);
    }

    /// <summary>The last line of <paramref name="lines"/> again at <paramref name="t"/> with nothing held: the run goes on, still.</summary>
    public static string HeldStillUntil(IReadOnlyList<string> lines, float t)
    {
        var s = InputSequenceFormat.Read(lines[^1]);
        s.t = t;
        s.gK.Clear();
        s.gKD.Clear();
        s.gKU.Clear();
        return InputSequenceFormat.Write(s);
    }
}
