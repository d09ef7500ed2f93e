using System.Numerics;

namespace NozzleRush.Engine;

/// <summary>
/// The running game's random numbers. Each runtime has its own seeded generator, so a headless run or a replay
/// draws the same numbers every time.
/// </summary>
public static class GameRandom
{
    private static Random R => Runtime.Require().random;

    /// <summary>Restarts the sequence from <paramref name="seed"/>.</summary>
    public static void InitState(int seed) => Runtime.Require().random = new Random(seed);

    /// <summary>A whole number from <paramref name="minInclusive"/> up to but not including <paramref name="maxExclusive"/>; min when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : R.Next(minInclusive, maxExclusive);

    /// <summary>A number between <paramref name="min"/> and <paramref name="max"/>, both included.</summary>
    public static float Range(float min, float max) => min + (max - min) * value;

    /// <summary>A number in 0…1, both included.</summary>
    public static float value => (float)(R.Next(0, (1 << 24) + 1) / (double)(1 << 24));

    public static Vector3 insideUnitSphere
    {
        get
        {
            var r = MathF.Cbrt(value);
            return onUnitSphere * r;
        }
    }

    public static Vector3 onUnitSphere
    {
        get
        {
            var z = Range(-1f, 1f);
            var a = Range(0f, MathF.Tau);
            var s = MathF.Sqrt(1f - z * z);
            return new Vector3(s * MathF.Cos(a), s * MathF.Sin(a), z);
        }
    }

    public static Vector2 insideUnitCircle
    {
        get
        {
            var r = MathF.Sqrt(value);
            var a = Range(0f, MathF.Tau);
            return new Vector2(r * MathF.Cos(a), r * MathF.Sin(a));
        }
    }

    public static Quaternion rotation => Quaternion.Normalize(new Quaternion(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f)));
}
