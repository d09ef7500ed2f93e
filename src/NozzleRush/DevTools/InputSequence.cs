using System.Numerics;

namespace NozzleRush;

/// <summary>
/// One sampled input state, as one line of a replay file: held/down/up key codes, pointer, pointer in world
/// space, scroll, and the sampled virtual buttons and axes. Copied by value; its lists are shared by reference.
/// </summary>
public struct InputSequence
{
    public float t;
    public List<int> gK;
    public List<int> gKD;
    public List<int> gKU;
    public Vector3 mP;
    public Vector3 mWP;
    public Vector2 mSD;
    public List<string> vB;
    public List<string> vBD;
    public List<string> vBU;
    public List<float> vA;

    /// <summary>Seven new empty lists and zero vectors; <see cref="t"/> keeps its value.</summary>
    public void Clear()
    {
        gK = [];
        gKD = [];
        gKU = [];
        mP = Vector3.Zero;
        mWP = Vector3.Zero;
        mSD = Vector2.Zero;
        vB = [];
        vBD = [];
        vBU = [];
        vA = [];
    }

    public static InputSequence Cleared()
    {
        var s = new InputSequence();
        s.Clear();
        return s;
    }

    private const float SquaredTolerance = 9.99999944e-11f;

    /// <summary>
    /// True when the held keys, held buttons, axes, pointer, world pointer or scroll differ, or <paramref name="b"/>
    /// scrolls at all: a scroll tick is an event, so two equal ticks in a row are two lines.
    /// </summary>
    public static bool AnyChange(InputSequence a, InputSequence b)
    {
        if (!Same(a.gK, b.gK) || !Same(a.vB, b.vB) || !Same(a.vA, b.vA) || b.mSD != Vector2.Zero)
            return true;
        return Vector3.DistanceSquared(a.mP, b.mP) >= SquaredTolerance
            || Vector3.DistanceSquared(a.mWP, b.mWP) >= SquaredTolerance
            || Vector2.DistanceSquared(a.mSD, b.mSD) >= SquaredTolerance;
    }

    private static bool Same<T>(List<T>? a, List<T>? b)
    {
        var na = a?.Count ?? 0;
        var nb = b?.Count ?? 0;
        if (na != nb)
            return false;
        var comparer = EqualityComparer<T>.Default;
        for (var i = 0; i < na; i++)
        {
            if (!comparer.Equals(a![i], b![i]))
                return false;
        }
        return true;
    }
}
