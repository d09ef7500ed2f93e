namespace NozzleRush.Engine;

/// <summary>
/// The state machines that drive an <see cref="Animator"/>: parameters, and layers of states with clips and
/// transitions. Animators compile it on first use; call <see cref="Invalidate"/> after changing it in code.
/// </summary>
public sealed class AnimatorController : Asset
{
    public List<AnimatorControllerParameter> parameters = [];
    public List<AnimatorControllerLayer> layers = [];

    [NonSerialized]
    private CompiledController? compiled;

    /// <summary>Everything wrong with the controller (unknown states or parameters, conditions that cannot hold), one line each.</summary>
    public IReadOnlyList<string> Validate() => Compile(log: false).errors;

    /// <summary>Drops the compiled form so the next animator that binds sees changes made in code.</summary>
    public void Invalidate() => compiled = null;

    /// <summary>The compiled form, made once; its faults are logged when it is made, unless the caller reports them itself.</summary>
    internal CompiledController Compile(bool log = true)
    {
        if (compiled is null)
        {
            compiled = new CompiledController(this);
            for (var i = 0; log && i < compiled.errors.Count; i++)
                Log.Error(compiled.errors[i]);
        }
        return compiled;
    }

    /// <summary>Adds a parameter (for controllers built in code).</summary>
    public AnimatorController AddParameter(string parameterName, AnimatorControllerParameterType type)
    {
        parameters.Add(new AnimatorControllerParameter { name = parameterName, type = type });
        return this;
    }
}
