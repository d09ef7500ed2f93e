/*
 * Turns an animation controller asset into arrays linked by integer indices, and checks it on the
 * way. The constructor indexes the parameters first, then builds the layers, because states and
 * transitions look parameters up by name. Each layer builds its states before its transitions,
 * which need the index of their destination. The mistakes it checks for are collected in one
 * shared error list instead of being thrown, and compiling goes on with the faulty piece dropped
 * or replaced by a default.
 */
namespace NozzleRush.Engine;

/// <summary>A controller resolved to indices once, so evaluating a frame does no name lookups.</summary>
internal sealed class CompiledController
{
    public readonly AnimatorController source;
    /// <summary>
    /// Layers and states add to this list too, so one compile can report several mistakes; an entry
    /// here does not stop construction.
    /// </summary>
    public readonly List<string> errors = [];
    /// <summary>
    /// Maps a name, case-sensitively, to its position in the parameters array. When a name is
    /// defined twice, the first definition keeps it.
    /// </summary>
    public readonly Dictionary<string, int> parameterIndex = new(StringComparer.Ordinal);
    public readonly AnimatorControllerParameter[] parameters;
    public readonly CompiledLayer[] layers;

    /// <summary>Every bone path any clip of any state animates; an animator binds one transform per entry.</summary>
    public readonly List<string> bonePaths = [];

    public CompiledController(AnimatorController controller)
    {
        source = controller;
        var where = string.IsNullOrEmpty(controller.path) ? $"animation controller '{controller.name}'" : $"animation controller {controller.path}";
        // The array is a copy, so adding to the asset's list later cannot shift the compiled
        // indices, but the parameter objects themselves are shared with the asset.
        parameters = controller.parameters.ToArray();
        for (var i = 0; i < parameters.Length; i++)
        {
            var p = parameters[i];
            // A nameless or duplicate parameter still keeps its slot, so the indices of those
            // after it stay right; it just cannot be found through its own entry in the name map.
            if (string.IsNullOrEmpty(p.name))
                errors.Add($"{where}: parameter {i} has no name");
            else if (!parameterIndex.TryAdd(p.name, i))
                errors.Add($"{where}: parameter '{p.name}' is defined twice");
        }
        layers = new CompiledLayer[controller.layers.Count];
        // Each layer receives this object half built: the parameters, the error list and the bone
        // paths are ready, but the layers array is still being filled and must not be read from
        // there.
        for (var i = 0; i < layers.Length; i++)
            layers[i] = new CompiledLayer(this, controller.layers[i], $"{where}, layer '{controller.layers[i].name}'");
        if (layers.Length == 0)
            errors.Add($"{where}: has no layers");
    }

    /// <summary>
    /// Returns the path's existing index or appends it. Entries are only ever appended here, so an
    /// index already handed out stays valid: the paths "hip", "arm", "hip" give 0, 1, 0. The search
    /// is linear, which is paid at compile time.
    /// </summary>
    public int BoneIndex(string path)
    {
        var i = bonePaths.IndexOf(path);
        if (i >= 0)
            return i;
        bonePaths.Add(path);
        return bonePaths.Count - 1;
    }

    /// <summary>
    /// Returns null after recording the first mistake found, and the layer then leaves the
    /// transition out. The parameter index and the layer's state index must be complete before this
    /// is called.
    /// </summary>
    public CompiledTransition? CompileTransition(AnimatorStateTransition t, CompiledLayer layer, string where)
    {
        var destination = layer.StateIndex(t.destination);
        if (destination < 0)
        {
            errors.Add($"{where}: transition to unknown state '{t.destination}'");
            return null;
        }
        // Nothing would hold such a transition back, as an empty condition list is always
        // satisfied, so it is rejected.
        if (t.conditions.Count == 0 && !t.hasExitTime)
        {
            errors.Add($"{where}: transition to '{t.destination}' has neither conditions nor an exit time");
            return null;
        }
        var conditions = new CompiledCondition[t.conditions.Count];
        for (var i = 0; i < conditions.Length; i++)
        {
            var c = t.conditions[i];
            if (!parameterIndex.TryGetValue(c.parameter, out var index))
            {
                errors.Add($"{where}: transition to '{t.destination}' tests unknown parameter '{c.parameter}'");
                return null;
            }
            var type = parameters[index].type;
            // Checks that the comparison suits the parameter's type; the last arm covers Int.
            // Equals on an Int passes, for example, while Equals on a Float is an error and drops
            // the whole transition.
            var fits = type switch
            {
                AnimatorControllerParameterType.Trigger => c.mode == AnimatorConditionMode.If,
                AnimatorControllerParameterType.Bool => c.mode is AnimatorConditionMode.If or AnimatorConditionMode.IfNot,
                AnimatorControllerParameterType.Float => c.mode is AnimatorConditionMode.Greater or AnimatorConditionMode.Less,
                _ => c.mode is AnimatorConditionMode.Greater or AnimatorConditionMode.Less or AnimatorConditionMode.Equals or AnimatorConditionMode.NotEqual,
            };
            if (!fits)
            {
                errors.Add($"{where}: transition to '{t.destination}' tests {type} parameter '{c.parameter}' with {c.mode}");
                return null;
            }
            // The trigger flag is stored because the If mode serves both bools and triggers, so
            // the mode alone cannot tell them apart.
            conditions[i] = new CompiledCondition(index, c.mode, c.threshold, type == AnimatorControllerParameterType.Trigger);
        }
        return new CompiledTransition(t, destination, conditions);
    }
}

internal readonly record struct CompiledCondition(int parameter, AnimatorConditionMode mode, float threshold, bool isTrigger);

internal sealed class CompiledTransition(AnimatorStateTransition source, int destination, CompiledCondition[] conditions)
{
    public readonly int destination = destination;
    public readonly CompiledCondition[] conditions = conditions;
    public readonly bool hasExitTime = source.hasExitTime;
    public readonly float exitTime = source.exitTime;
    /// <summary>
    /// A negative cross-fade length becomes 0.
    /// </summary>
    public readonly float duration = MathF.Max(0f, source.duration);
    public readonly float offset = source.offset;
    public readonly bool canTransitionToSelf = source.canTransitionToSelf;
}

internal sealed class CompiledState
{
    public readonly string name;
    public readonly AnimationClip? clip;
    public readonly float speed;
    /// <summary>
    /// Index of a Float parameter, or -1 when the state names none or names an unusable one.
    /// </summary>
    public readonly int speedParameter = -1;
    public readonly float cycleOffset;
    public readonly int cycleOffsetParameter = -1;
    /// <summary>
    /// Empty until the layer's second pass fills it, once all states of the layer have an index.
    /// </summary>
    public CompiledTransition[] transitions = [];

    /// <summary>For each curve of the clip, the bone index in <see cref="CompiledController.bonePaths"/>.</summary>
    public readonly int[] curveBones;

    public CompiledState(CompiledController owner, AnimatorState state, string where)
    {
        name = state.name;
        clip = state.clip;
        speed = state.speed;
        cycleOffset = state.cycleOffset;
        speedParameter = FloatParameter(owner, state.speedParameter, where, "speed");
        cycleOffsetParameter = FloatParameter(owner, state.cycleOffsetParameter, where, "cycle offset");
        var curves = clip?.curves;
        // Parallel to the clip's curves; a state without a clip gets an empty array. States whose
        // clips animate the same path share one bone index.
        curveBones = new int[curves?.Count ?? 0];
        for (var i = 0; i < curveBones.Length; i++)
            curveBones[i] = owner.BoneIndex(curves![i].path);
    }

    public float Duration => clip?.duration ?? 1f;

    /// <summary>
    /// Gives -1 both for an empty name, which is legal, and for an unknown or non-Float parameter,
    /// which is also recorded as an error. The state is kept either way.
    /// </summary>
    private static int FloatParameter(CompiledController owner, string parameterName, string where, string what)
    {
        if (string.IsNullOrEmpty(parameterName))
            return -1;
        if (owner.parameterIndex.TryGetValue(parameterName, out var index) && owner.parameters[index].type == AnimatorControllerParameterType.Float)
            return index;
        owner.errors.Add($"{where}: {what} parameter '{parameterName}' is not a float parameter of the controller");
        return -1;
    }
}

internal sealed class CompiledLayer
{
    public readonly string name;
    public readonly float weight;
    public readonly CompiledState[] states;
    public readonly CompiledTransition[] anyState;
    public readonly int defaultState;
    private readonly Dictionary<string, int> stateIndex = new(StringComparer.Ordinal);

    public CompiledLayer(CompiledController owner, AnimatorControllerLayer layer, string where)
    {
        name = layer.name;
        weight = layer.weight;
        states = new CompiledState[layer.states.Count];
        for (var i = 0; i < states.Length; i++)
        {
            var s = layer.states[i];
            states[i] = new CompiledState(owner, s, $"{where}, state '{s.name}'");
            // The first state keeps a duplicated name. The later one stays in the array, so
            // positions still match the asset's list, but no transition can reach it by name.
            if (!stateIndex.TryAdd(s.name, i))
                owner.errors.Add($"{where}: state '{s.name}' is defined twice");
        }
        // A second pass, because a transition may lead to a state further down the list: state 0
        // can only name state 2 once both are indexed.
        for (var i = 0; i < states.Length; i++)
            states[i].transitions = CompileAll(owner, layer.states[i].transitions, $"{where}, state '{layer.states[i].name}'");
        anyState = CompileAll(owner, layer.anyStateTransitions, $"{where}, any state");
        if (states.Length == 0)
        {
            owner.errors.Add($"{where}: has no states");
            // With no states there is no valid index, so a reader must check for -1 before
            // indexing the states.
            defaultState = -1;
        }
        else if (string.IsNullOrEmpty(layer.defaultState))
        {
            defaultState = 0;
        }
        else
        {
            defaultState = StateIndex(layer.defaultState);
            if (defaultState < 0)
            {
                owner.errors.Add($"{where}: default state '{layer.defaultState}' does not exist");
                // An unknown default falls back to the first state, so a layer that has states
                // always has a valid default index.
                defaultState = 0;
            }
        }
    }

    public int StateIndex(string stateName) => stateIndex.TryGetValue(stateName, out var i) ? i : -1;

    /// <summary>
    /// Keeps the list's order but skips rejected transitions, so a position in the result may
    /// differ from the one in the asset.
    /// </summary>
    private CompiledTransition[] CompileAll(CompiledController owner, List<AnimatorStateTransition> list, string where)
    {
        var result = new List<CompiledTransition>(list.Count);
        foreach (var t in list)
        {
            var c = owner.CompileTransition(t, this, where);
            if (c is not null)
                result.Add(c);
        }
        return result.ToArray();
    }
}
