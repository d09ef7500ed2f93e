using System.Numerics;

namespace NozzleRush.Engine;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the bones below its object. Parameters may be set at any time;
/// the state machines advance and the pose is written once a frame after Update and the delayed calls (before
/// tweens and LateUpdate). A disabled animator leaves the bones where they are and keeps its state.
/// </summary>
public sealed partial class Animator : Behaviour
{
    public AnimatorController? controller;

    /// <summary>Multiplies every state's speed.</summary>
    public float speed = 1f;

    /// <summary>Advance on unscaled time (menus that animate while the game is paused).</summary>
    public bool unscaledTime;

    private CompiledController? bound;
    private double[] values = [];
    private LayerState[] layers = [];
    private HashSet<string>? warned;

    public bool hasController => controller is not null;

    public int layerCount
    {
        get
        {
            EnsureBound();
            return layers.Length;
        }
    }

    public int parameterCount
    {
        get
        {
            EnsureBound();
            return values.Length;
        }
    }

    protected override void OnEnable() => AnimatorSystem.For(Runtime.Require()).Add(this);

    protected override void OnDisable() => AnimatorSystem.For(Runtime.Require()).Remove(this);

    public void SetFloat(string name, float value) => Set(name, AnimatorControllerParameterType.Float, value);

    public void SetInteger(string name, int value) => Set(name, AnimatorControllerParameterType.Int, value);

    public void SetBool(string name, bool value) => Set(name, AnimatorControllerParameterType.Bool, value ? 1 : 0);

    /// <summary>Sets a trigger; it stays set until a transition that tests it is taken or <see cref="ResetTrigger"/>.</summary>
    public void SetTrigger(string name) => Set(name, AnimatorControllerParameterType.Trigger, 1);

    public void ResetTrigger(string name) => Set(name, AnimatorControllerParameterType.Trigger, 0);

    public float GetFloat(string name) => (float)Get(name, AnimatorControllerParameterType.Float);

    public int GetInteger(string name) => (int)Get(name, AnimatorControllerParameterType.Int);

    public bool GetBool(string name) => Get(name, AnimatorControllerParameterType.Bool) != 0;

    /// <summary>True while a trigger is set and not yet consumed.</summary>
    public bool IsTriggerSet(string name) => Get(name, AnimatorControllerParameterType.Trigger) != 0;

    public bool HasParameter(string name)
    {
        EnsureBound();
        return bound is not null && bound.parameterIndex.ContainsKey(name);
    }

    /// <summary>Whether layer <paramref name="layerIndex"/> (or any layer, for −1) has a state of that name.</summary>
    public bool HasState(int layerIndex, string stateName)
    {
        EnsureBound();
        if (bound is null)
            return false;
        if (layerIndex >= 0)
            return layerIndex < layers.Length && bound.layers[layerIndex].StateIndex(stateName) >= 0;
        for (var i = 0; i < layers.Length; i++)
        {
            if (bound.layers[i].StateIndex(stateName) >= 0)
                return true;
        }
        return false;
    }

    /// <summary>
    /// Jumps to <paramref name="stateName"/> on <paramref name="layer"/> (−1: the first layer that has it), ending any
    /// transition. With the default time a state already playing goes on and another starts from its beginning.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Jump(stateName, layer, normalizedTime, 0f);

    /// <summary>Fades from the current pose to <paramref name="stateName"/> over <paramref name="duration"/> seconds.</summary>
    public void CrossFade(string stateName, float duration, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Jump(stateName, layer, normalizedTime, duration);

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        EnsureBound();
        if (bound is null || (uint)layerIndex >= (uint)layers.Length)
            return default;
        var l = layers[layerIndex];
        return Info(bound.layers[layerIndex], l.current, l.currentTime);
    }

    /// <summary>The state being faded in, or a default value outside a transition.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex)
    {
        EnsureBound();
        if (bound is null || (uint)layerIndex >= (uint)layers.Length || layers[layerIndex].next < 0)
            return default;
        var l = layers[layerIndex];
        return Info(bound.layers[layerIndex], l.next, l.nextTime);
    }

    public bool IsInTransition(int layerIndex)
    {
        EnsureBound();
        return (uint)layerIndex < (uint)layers.Length && layers[layerIndex].next >= 0;
    }

    public int GetLayerIndex(string layerName)
    {
        EnsureBound();
        for (var i = 0; i < layers.Length; i++)
        {
            if (bound!.layers[i].name == layerName)
                return i;
        }
        return -1;
    }

    public float GetLayerWeight(int layerIndex)
    {
        EnsureBound();
        return (uint)layerIndex < (uint)layers.Length ? layers[layerIndex].weight : 0f;
    }

    public void SetLayerWeight(int layerIndex, float weight)
    {
        EnsureBound();
        if ((uint)layerIndex < (uint)layers.Length)
            layers[layerIndex].weight = Mathf.Clamp01(weight);
    }

    /// <summary>Back to every layer's default state and every parameter's default value.</summary>
    public void Rebind()
    {
        bound = null;
        EnsureBound();
    }

    private static AnimatorStateInfo Info(CompiledLayer layer, int state, float time)
    {
        if (state < 0)
            return default;
        var s = layer.states[state];
        return new AnimatorStateInfo(s.name, time, s.Duration, s.clip?.loop ?? true);
    }

    private void Jump(string stateName, int layer, float normalizedTime, float duration)
    {
        EnsureBound();
        if (bound is null)
        {
            WarnOnce("", $"Animator on '{name}': cannot play '{stateName}' without a controller");
            return;
        }
        for (var i = 0; i < layers.Length; i++)
        {
            if (layer >= 0 && i != layer)
                continue;
            var index = bound.layers[i].StateIndex(stateName);
            if (index < 0)
                continue;
            var l = layers[i];
            var keep = float.IsNegativeInfinity(normalizedTime);
            if (duration > 0f)
            {
                l.BeginFade(index, keep && l.current == index ? l.currentTime : (keep ? 0f : normalizedTime), duration, values, bound.layers[i]);
            }
            else
            {
                if (!(keep && l.current == index && l.next < 0))
                    l.Enter(index, keep ? 0f : normalizedTime, values, bound.layers[i]);
                l.next = -1;
            }
            return;
        }
        WarnOnce("state:" + stateName, $"Animator on '{name}': no state '{stateName}'" + (layer >= 0 ? $" on layer {layer}" : ""));
    }

    private void Set(string parameterName, AnimatorControllerParameterType type, double value)
    {
        var i = Find(parameterName, type);
        if (i >= 0)
            values[i] = value;
    }

    private double Get(string parameterName, AnimatorControllerParameterType type)
    {
        var i = Find(parameterName, type);
        return i >= 0 ? values[i] : 0;
    }

    private int Find(string parameterName, AnimatorControllerParameterType type)
    {
        EnsureBound();
        if (bound is null)
        {
            WarnOnce("", $"Animator on '{name}' has no controller");
            return -1;
        }
        if (!bound.parameterIndex.TryGetValue(parameterName, out var i))
        {
            WarnOnce(parameterName, $"Animator on '{name}': parameter '{parameterName}' does not exist");
            return -1;
        }
        var actual = bound.parameters[i].type;
        if (actual != type && !(actual == AnimatorControllerParameterType.Trigger && type == AnimatorControllerParameterType.Bool))
        {
            WarnOnce(parameterName, $"Animator on '{name}': parameter '{parameterName}' is a {actual}, not a {type}");
            return -1;
        }
        return i;
    }

    private void WarnOnce(string key, string message)
    {
        warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (warned.Add(key))
            Log.Warning(message);
    }

    internal override void CopyFrom(Component source, Cloner.Map map)
    {
        // A copy binds its own bones and starts from the defaults; nothing of the original's run carries over.
        bound = null;
    }

    private static Vector3 Blend(Vector3 a, Vector3 b, float t) => t >= 1f ? b : t <= 0f ? a : Vector3.Lerp(a, b, t);

    private static Quaternion Blend(Quaternion a, Quaternion b, float t) => t >= 1f ? b : t <= 0f ? a : Quaternion.Slerp(a, b, t);
}
