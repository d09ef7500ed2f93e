using System.Numerics;

namespace NozzleRush.Engine;

/// <summary>Tweens of a transform's local position, one axis of it, scale and local rotation; each is tied to the transform.</summary>
public static class TransformTweens
{
    public static Tween TweenLocalMove(this Transform t, Vector3 to, float duration) =>
        Tween.ForTransform(t, TweenTarget.LocalPosition, new Vector4(to, 0), duration);

    public static Tween TweenLocalMoveX(this Transform t, float to, float duration) =>
        Tween.ForTransform(t, TweenTarget.LocalPositionX, new Vector4(to, 0, 0, 0), duration);

    public static Tween TweenLocalMoveY(this Transform t, float to, float duration) =>
        Tween.ForTransform(t, TweenTarget.LocalPositionY, new Vector4(0, to, 0, 0), duration);

    public static Tween TweenLocalMoveZ(this Transform t, float to, float duration) =>
        Tween.ForTransform(t, TweenTarget.LocalPositionZ, new Vector4(0, 0, to, 0), duration);

    public static Tween TweenScale(this Transform t, Vector3 to, float duration) =>
        Tween.ForTransform(t, TweenTarget.LocalScale, new Vector4(to, 0), duration);

    public static Tween TweenScale(this Transform t, float to, float duration) => t.TweenScale(new Vector3(to), duration);

    /// <summary>Turns by the shortest way to the local Euler angles <paramref name="to"/> (degrees).</summary>
    public static Tween TweenLocalRotate(this Transform t, Vector3 to, float duration) =>
        Tween.ForTransform(t, TweenTarget.LocalRotation, new Vector4(to, 0), duration);

    /// <summary>Turns by <paramref name="by"/> degrees about the local axes, the whole way (a 360° turn is one full spin).</summary>
    public static Tween TweenLocalRotateBy(this Transform t, Vector3 by, float duration) =>
        Tween.ForTransform(t, TweenTarget.LocalEuler, new Vector4(by, 0), duration).SetRelative();

    /// <summary>Swings the local position toward <paramref name="strength"/> and back, <paramref name="vibrato"/> times, ending where it began.</summary>
    public static Tween PunchLocalPosition(this Transform t, Vector3 strength, float duration, int vibrato = 10) =>
        Shaped(t, TweenTarget.LocalPosition, strength, duration, TweenShape.Punch, vibrato, 0f);

    public static Tween PunchScale(this Transform t, Vector3 strength, float duration, int vibrato = 10) =>
        Shaped(t, TweenTarget.LocalScale, strength, duration, TweenShape.Punch, vibrato, 0f);

    public static Tween PunchLocalRotation(this Transform t, Vector3 strength, float duration, int vibrato = 10) =>
        Shaped(t, TweenTarget.LocalEuler, strength, duration, TweenShape.Punch, vibrato, 0f);

    /// <summary>Jolts the local position within <paramref name="strength"/> per axis, <paramref name="vibrato"/> jolts a second, ending where it began.</summary>
    public static Tween ShakeLocalPosition(this Transform t, Vector3 strength, float duration, int vibrato = 10, float randomness = 90f) =>
        Shaped(t, TweenTarget.LocalPosition, strength, duration, TweenShape.Shake, vibrato, randomness);

    public static Tween ShakeScale(this Transform t, Vector3 strength, float duration, int vibrato = 10, float randomness = 90f) =>
        Shaped(t, TweenTarget.LocalScale, strength, duration, TweenShape.Shake, vibrato, randomness);

    public static Tween ShakeLocalRotation(this Transform t, Vector3 strength, float duration, int vibrato = 10, float randomness = 90f) =>
        Shaped(t, TweenTarget.LocalEuler, strength, duration, TweenShape.Shake, vibrato, randomness);

    private static Tween Shaped(Transform t, TweenTarget target, Vector3 strength, float duration, TweenShape shape, int vibrato, float randomness)
    {
        var tween = Tween.ForTransform(t, target, new Vector4(strength, 0), duration, shape);
        tween.vibrato = Math.Max(1, vibrato);
        tween.randomness = randomness;
        return tween;
    }
}
