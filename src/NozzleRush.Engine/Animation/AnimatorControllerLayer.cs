namespace NozzleRush.Engine;

/// <summary>A state machine whose pose is laid over the layers before it by <see cref="weight"/> (the first layer always counts fully).</summary>
[Serializable]
public sealed class AnimatorControllerLayer
{
    public string name = "Base Layer";

    public float weight = 1f;

    /// <summary>The state the layer starts in; the first state when empty.</summary>
    public string defaultState = "";

    public List<AnimatorState> states = [];

    /// <summary>Tried before the current state's own transitions, from whatever state the layer is in.</summary>
    public List<AnimatorStateTransition> anyStateTransitions = [];
}
