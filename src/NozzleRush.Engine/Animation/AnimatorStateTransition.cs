namespace NozzleRush.Engine;

/// <summary>
/// A move to another state of the same layer, taken when every condition holds and, with an exit time, on the frame
/// the source state's normalized time passes it. The destination fades in over <see cref="duration"/> seconds.
/// </summary>
[Serializable]
public sealed class AnimatorStateTransition
{
    /// <summary>The destination state's name.</summary>
    public string destination = "";

    public List<AnimatorCondition> conditions = [];

    public bool hasExitTime;

    /// <summary>Normalized time of the source state; below 1 it fires once per loop, from 1 up only once.</summary>
    public float exitTime = 1f;

    /// <summary>Cross-fade length in seconds.</summary>
    public float duration = 0.25f;

    /// <summary>Normalized time the destination starts at.</summary>
    public float offset;

    /// <summary>Any-state transitions only: may restart the state the layer is already in.</summary>
    public bool canTransitionToSelf;
}
