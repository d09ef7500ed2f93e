namespace NozzleRush.Engine;

public enum AnimatorConditionMode
{
    /// <summary>A bool is true or a trigger is set.</summary>
    If,

    /// <summary>A bool is false (not allowed for triggers).</summary>
    IfNot,
    Greater,
    Less,

    /// <summary>An int equals the threshold.</summary>
    Equals,
    NotEqual,
}

/// <summary>One test of a transition; all of a transition's conditions must hold.</summary>
[Serializable]
public sealed class AnimatorCondition
{
    public string parameter = "";
    public AnimatorConditionMode mode;
    public float threshold;
}
