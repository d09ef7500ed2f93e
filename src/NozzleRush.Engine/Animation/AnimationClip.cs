using System.Numerics;

namespace NozzleRush.Engine;

/// <summary>Keyframed local positions and rotations of named descendant bones.</summary>
public sealed class AnimationClip : Asset
{
    /// <summary>Seconds; when 0 the clip ends at its last key.</summary>
    public float length;

    public bool loop = true;

    public List<BoneCurve> curves = [];

    /// <summary>The playing length in seconds; never 0, so normalized time stays finite.</summary>
    public float duration
    {
        get
        {
            if (length > 0f)
                return length;
            var t = 0f;
            for (var i = 0; i < curves.Count; i++)
                t = MathF.Max(t, curves[i].lastKeyTime);
            return t > 0f ? t : 1f;
        }
    }

    /// <summary>Clip time for a normalized time: wrapped when looping, held at the end otherwise.</summary>
    public float TimeAt(float normalizedTime)
    {
        var d = duration;
        if (loop)
        {
            var f = normalizedTime - MathF.Floor(normalizedTime);
            return f * d;
        }
        return Mathf.Clamp(normalizedTime, 0f, 1f) * d;
    }

    public BoneCurve Curve(string path)
    {
        for (var i = 0; i < curves.Count; i++)
        {
            if (curves[i].path == path)
                return curves[i];
        }
        var made = new BoneCurve { path = path };
        curves.Add(made);
        return made;
    }

    /// <summary>Adds a position key (keys must be added in time order per bone).</summary>
    public AnimationClip AddPosition(string path, float time, Vector3 value)
    {
        Curve(path).positionKeys.Add(new PositionKey { time = time, value = value });
        return this;
    }

    /// <summary>Adds a rotation key given as Euler angles in degrees.</summary>
    public AnimationClip AddRotation(string path, float time, Vector3 eulerDegrees)
    {
        Curve(path).rotationKeys.Add(new RotationKey { time = time, value = Rotation.Euler(eulerDegrees) });
        return this;
    }
}
