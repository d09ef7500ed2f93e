namespace NozzleRush.Engine;

/// <summary>A state of a layer: a clip played at a speed, with the transitions that leave it.</summary>
[Serializable]
public sealed class AnimatorState
{
    public string name = "";

    /// <summary>Null for an empty state, which lasts one second and moves no bone.</summary>
    public AnimationClip? clip;

    public float speed = 1f;

    /// <summary>When set, the speed is multiplied by this float parameter (an enemy's run speed).</summary>
    public string speedParameter = "";

    /// <summary>Normalized time added when the state is entered.</summary>
    public float cycleOffset;

    /// <summary>When set, the cycle offset is this float parameter instead.</summary>
    public string cycleOffsetParameter = "";

    public List<AnimatorStateTransition> transitions = [];
}
