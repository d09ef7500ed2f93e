/*
 * Polls the engine's input once and writes the result into a caller-owned InputSequence, which
 * InputReplay then compares with the last line written and stores if it differs.
 */
using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>Fills an <see cref="InputSequence"/> from this frame's input snapshot.</summary>
public static class InputSampler
{
    /// <summary>Key codes the engine defines, ascending (mouse buttons are 323 + n).</summary>
    public static readonly int[] KeyCodes = Enum.GetValues<KeyCode>().Select(k => (int)k).Where(k => k > 0).Distinct().Order().ToArray();

    public static void Sample(ref InputSequence s, float time, IReadOnlyList<string> axes, IReadOnlyList<string> buttons, Func<Vector3, Vector3>? screenToWorld)
    {
        // Replaces the lists with new ones, so an earlier copy of the struct is not altered by
        // this sample.
        s.Clear();
        s.t = time;
        // The fixed order matters because AnyChange compares the lists position by position.
        foreach (var code in KeyCodes)
        {
            var key = (KeyCode)code;
            if (Input.GetKey(key))
                s.gK.Add(code);
            if (Input.GetKeyDown(key))
                s.gKD.Add(code);
            if (Input.GetKeyUp(key))
                s.gKU.Add(code);
        }
        var pointer = Input.mousePosition;
        s.mP = new Vector3(pointer.X, pointer.Y, 0f);
        s.mWP = screenToWorld?.Invoke(s.mP) ?? Vector3.Zero;
        s.mSD = Input.mouseScrollDelta;
        // Adds one value per axis, zeros included, because playback finds an axis by its index.
        foreach (var axis in axes)
            s.vA.Add(Input.GetAxis(axis));
        foreach (var button in buttons)
        {
            if (Input.GetButton(button))
                s.vB.Add(button);
            if (Input.GetButtonDown(button))
                s.vBD.Add(button);
            if (Input.GetButtonUp(button))
                s.vBU.Add(button);
        }
    }
}
