namespace NozzleRush.Engine;

public enum AnimatorControllerParameterType
{
    Float,
    Int,
    Bool,

    /// <summary>A bool that stays set until a transition consumes it or ResetTrigger clears it.</summary>
    Trigger,
}

/// <summary>A named input of an animation controller with its starting value.</summary>
[Serializable]
public sealed class AnimatorControllerParameter
{
    public string name = "";
    public AnimatorControllerParameterType type;
    public float defaultFloat;
    public int defaultInt;
    public bool defaultBool;
}
