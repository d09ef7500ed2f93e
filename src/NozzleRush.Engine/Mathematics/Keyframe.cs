namespace NozzleRush.Engine;

/// <summary>One key of an <see cref="AnimationCurve"/>: a value at a time, with the slopes entering and leaving it.</summary>
[Serializable]
public struct Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f)
{
    public float time = time;
    public float value = value;
    public float inTangent = inTangent;
    public float outTangent = outTangent;
}
