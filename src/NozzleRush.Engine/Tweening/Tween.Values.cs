/*
 * Turns a tween's progress into a value and delivers it, carrying numbers, vectors, colours and
 * quaternions alike in a Vector4. The factories record the ends and where values go; the
 * constructor they call also puts the tween in the manager. When the tween first plays,
 * CaptureEnds works out start and end from from and to. Each step then calls Apply, which blends
 * or swings between those by shape and passes the result to Write for the setter or transform.
 * Apply therefore needs CaptureEnds to have run first.
 */
using System.Numerics;

namespace NozzleRush.Engine;

public sealed partial class Tween
{
    /// <summary>Animates a number from <paramref name="from"/> to <paramref name="to"/>; <paramref name="setter"/> gets each value.</summary>
    public static Tween Value(float from, float to, float duration, Action<float>? setter = null) =>
        new(TweenTarget.Float, duration) { from = new Vector4(from, 0, 0, 0), to = new Vector4(to, 0, 0, 0), fromGiven = true, floatSetter = setter };

    /// <summary>Animates a property read by <paramref name="getter"/> (when the tween starts) to <paramref name="to"/>.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float to, float duration) =>
        new(TweenTarget.Float, duration) { getter = getter, to = new Vector4(to, 0, 0, 0), floatSetter = setter };

    public static Tween Value(Vector3 from, Vector3 to, float duration, Action<Vector3>? setter = null) =>
        new(TweenTarget.Vector, duration) { from = new Vector4(from, 0), to = new Vector4(to, 0), fromGiven = true, vectorSetter = setter };

    public static Tween Value(Color from, Color to, float duration, Action<Color>? setter = null) =>
        new(TweenTarget.Color, duration) { from = from.ToVector4(), to = to.ToVector4(), fromGiven = true, colorSetter = setter };

    /// <summary>Kills every tween tied to <paramref name="target"/> (by <see cref="SetTarget"/> or a transform helper); returns how many.</summary>
    public static int Kill(EngineObject target, bool complete = false) => TweenManager.For(Runtime.Require()).Kill(target, complete);

    /// <summary>Tweens currently running or waiting in this game.</summary>
    public static int ActiveCount => TweenManager.For(Runtime.Require()).Count;

    /// <summary>
    /// Leaves fromGiven false, so the start value is read from the transform when the tween starts,
    /// after its delay. For a punch or shake, to holds the strength per axis.
    /// </summary>
    internal static Tween ForTransform(Transform t, TweenTarget target, Vector4 to, float duration, TweenShape shape = TweenShape.Lerp) =>
        new(target, duration) { transformTarget = t, to = to, shape = shape };

    /// <summary>
    /// Runs once per start, and again after ChangeEndValue clears started. It leaves to untouched,
    /// so a relative tween can be started again without adding its offset twice.
    /// </summary>
    private void CaptureEnds()
    {
        if (!fromGiven)
            from = Read();
        start = from;
        if (shape != TweenShape.Lerp)
        {
            end = to; // the strength
            return;
        }
        // Relative from 2 with to 3 ends at 5; absolute ends at 3.
        end = relative ? from + to : to;
        if (target == TweenTarget.LocalRotation)
        {
            // The ends change here from Euler degrees to quaternion components, which Apply
            // expects for this target. A relative turn is composed as rotations, not by adding
            // angles.
            var a = Rotation.Euler(new Vector3(start.X, start.Y, start.Z));
            var b = relative ? a * Rotation.Euler(new Vector3(to.X, to.Y, to.Z)) : Rotation.Euler(new Vector3(end.X, end.Y, end.Z));
            start = new Vector4(a.X, a.Y, a.Z, a.W);
            end = new Vector4(b.X, b.Y, b.Z, b.W);
        }
    }

    /// <summary>
    /// One-axis targets read the whole position, and a number tween without a getter starts at 0.
    /// </summary>
    private Vector4 Read()
    {
        var t = transformTarget;
        return target switch
        {
            TweenTarget.Float => new Vector4(getter?.Invoke() ?? 0f, 0, 0, 0),
            TweenTarget.LocalPosition or TweenTarget.LocalPositionX or TweenTarget.LocalPositionY or TweenTarget.LocalPositionZ
                => new Vector4(t!.localPosition, 0),
            TweenTarget.LocalScale => new Vector4(t!.localScale, 0),
            TweenTarget.LocalEuler or TweenTarget.LocalRotation => new Vector4(t!.localEulerAngles, 0),
            _ => from,
        };
    }

    /// <summary>
    /// Takes progress before easing; only the default shape applies the ease. Punch and shake treat
    /// end as a strength around start, and both fade to exactly start at progress 1.
    /// </summary>
    private void Apply(float progress)
    {
        Vector4 v;
        switch (shape)
        {
            case TweenShape.Punch:
                v = start + end * PunchWave(progress);
                break;
            case TweenShape.Shake:
                v = start + ShakeOffset(progress);
                break;
            default:
                var e = Easing.Evaluate(ease, progress);
                if (target == TweenTarget.LocalRotation)
                {
                    // Returns without Write, which would take the quaternion's components for
                    // angles in degrees.
                    var q = Quaternion.Slerp(AsQuaternion(start), AsQuaternion(end), e);
                    transformTarget!.localRotation = q;
                    vectorValue = transformTarget.localEulerAngles;
                    return;
                }
                v = start + (end - start) * e;
                break;
        }
        Write(v);
    }

    /// <summary>
    /// Stores the current value before calling a setter, so a callback that reads it from the tween
    /// sees the new one.
    /// </summary>
    private void Write(Vector4 v)
    {
        var t = transformTarget;
        var v3 = new Vector3(v.X, v.Y, v.Z);
        switch (target)
        {
            case TweenTarget.Float:
                floatValue = v.X;
                floatSetter?.Invoke(v.X);
                return;
            case TweenTarget.Color:
                colorValue = new Color(v.X, v.Y, v.Z, v.W);
                colorSetter?.Invoke(colorValue);
                return;
            case TweenTarget.Vector:
                vectorValue = v3;
                vectorSetter?.Invoke(v3);
                return;
            case TweenTarget.LocalPosition:
                t!.localPosition = v3;
                break;
            case TweenTarget.LocalPositionX:
                // Only X comes from the tween; Y and Z are taken from the live position, so other
                // code can move them meanwhile.
                t!.localPosition = t.localPosition.WithX(v.X);
                break;
            case TweenTarget.LocalPositionY:
                t!.localPosition = t.localPosition.WithY(v.Y);
                break;
            case TweenTarget.LocalPositionZ:
                t!.localPosition = t.localPosition.WithZ(v.Z);
                break;
            case TweenTarget.LocalScale:
                t!.localScale = v3;
                break;
            case TweenTarget.LocalEuler:
            case TweenTarget.LocalRotation:
                // Angles are written as plain numbers, so a 360 degree turn passes through 180
                // halfway, where a quaternion blend would see no turn at all.
                t!.localEulerAngles = v3;
                break;
        }
        vectorValue = v3;
    }

    private static Quaternion AsQuaternion(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    // Swings vibrato times over the tween, shrinking to nothing at the end.
    private float PunchWave(float t) => MathF.Sin(t * MathF.PI * vibrato) * (1f - t);

    // Jolts to vibrato random points per second of the tween, blended smoothly, shrinking to nothing at the end.
    private Vector4 ShakeOffset(float t)
    {
        // Vibrato 10 over 0.5 seconds gives 5 steps; at t 0.5, x is 2.5, halfway between points 2
        // and 3.
        var steps = MathF.Max(1f, vibrato * duration);
        var x = t * steps;
        var i = (int)MathF.Floor(x);
        var f = x - i;
        // Flattens the blend at both ends, so the motion has no kink at a point: 0.25 becomes
        // about 0.16.
        f = f * f * (3f - 2f * f);
        var a = RandomPoint(i);
        var b = RandomPoint(i + 1);
        var decay = 1f - t;
        var dir = a + (b - a) * f;
        return new Vector4(dir.X * end.X, dir.Y * end.Y, dir.Z * end.Z, 0f) * decay;
    }

    // A repeatable point in the unit cube for jolt i, spread by randomness (0: along the strength only, 180: anywhere).
    private Vector3 RandomPoint(int i)
    {
        // Point 0 is the rest position, so a shake starts without a jump.
        if (i == 0)
            return Vector3.Zero;
        // The same seed and i give the same point, so the point one jolt ends on is the one the
        // next begins from.
        var h = Hash(seed + (uint)i * 0x9E3779B9u);
        // Maps 16 bits to -1 through 1: 0 gives -1 and 65535 gives 1. X and Y use up all 32 bits,
        // hence the second hash for Z.
        var x = (h & 0xFFFF) / 32767.5f - 1f;
        var y = ((h >> 16) & 0xFFFF) / 32767.5f - 1f;
        var h2 = Hash(h ^ 0x85EBCA6Bu);
        var z = (h2 & 0xFFFF) / 32767.5f - 1f;
        var spread = Mathf.Clamp01(randomness / 180f);
        // With no randomness the points alternate: odd ones against the strength, even ones along
        // it. The default of 90 mixes this half and half with the random point.
        var sign = (i & 1) == 0 ? 1f : -1f;
        return Vector3.Lerp(new Vector3(sign, sign, sign), new Vector3(x, y, z), spread);
    }

    private static uint Hash(uint x)
    {
        x ^= x >> 16;
        x *= 0x7FEB352Du;
        x ^= x >> 15;
        x *= 0x846CA68Bu;
        x ^= x >> 16;
        return x;
    }
}
