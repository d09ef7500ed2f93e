using System.Numerics;

namespace NozzleRush.Engine;

/// <summary>A keyframe's time; the position and rotation keys share it so one search serves both.</summary>
[Serializable]
public abstract class TimedKey
{
    public float time;
}

[Serializable]
public sealed class PositionKey : TimedKey
{
    public Vector3 value;
}

[Serializable]
public sealed class RotationKey : TimedKey
{

    /// <summary>Local rotation (content gives it as Euler angles in degrees).</summary>
    public Quaternion value = Quaternion.Identity;
}

/// <summary>Keyframes of one bone's local position and rotation; keys are in time order.</summary>
[Serializable]
public sealed class BoneCurve
{
    /// <summary>Slash-separated path of child names from the animator's object; empty for the object itself.</summary>
    public string path = "";

    public List<PositionKey> positionKeys = [];
    public List<RotationKey> rotationKeys = [];

    public bool hasPosition => positionKeys.Count > 0;

    public bool hasRotation => rotationKeys.Count > 0;

    public Vector3 SamplePosition(float time)
    {
        var keys = positionKeys;
        var i = Upper(keys, time);
        if (i == 0)
            return keys[0].value;
        if (i == keys.Count)
            return keys[^1].value;
        var a = keys[i - 1];
        var b = keys[i];
        var span = b.time - a.time;
        return span <= 0f ? b.value : Vector3.Lerp(a.value, b.value, (time - a.time) / span);
    }

    public Quaternion SampleRotation(float time)
    {
        var keys = rotationKeys;
        var i = Upper(keys, time);
        if (i == 0)
            return keys[0].value;
        if (i == keys.Count)
            return keys[^1].value;
        var a = keys[i - 1];
        var b = keys[i];
        var span = b.time - a.time;
        return span <= 0f ? b.value : Quaternion.Slerp(a.value, b.value, (time - a.time) / span);
    }

    public float lastKeyTime
    {
        get
        {
            var t = 0f;
            if (positionKeys.Count > 0)
                t = MathF.Max(t, positionKeys[^1].time);
            if (rotationKeys.Count > 0)
                t = MathF.Max(t, rotationKeys[^1].time);
            return t;
        }
    }

    // Index of the first key later than time (binary search; keys are few but clips are sampled every frame).
    private static int Upper<T>(List<T> keys, float time) where T : TimedKey
    {
        int lo = 0, hi = keys.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (keys[mid].time <= time)
                lo = mid + 1;
            else
                hi = mid;
        }
        return lo;
    }
}
