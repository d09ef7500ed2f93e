/*
 * Turns the parameters and a compiled controller into a bone pose once per Evaluate call.
 * EnsureBound comes first, because it sizes the parameter, layer and bone arrays that the rest
 * indexes without checks. Advance then moves each layer's state times and may start a transition,
 * and WritePose samples the resulting states, stacks the layers in order and writes the bones. The
 * layers share one parameter array, so a trigger used up by one layer is already clear when a
 * later layer tests it in the same frame.
 */
using System.Numerics;

namespace NozzleRush.Engine;

public sealed partial class Animator
{
    /// <summary>
    /// Slots follow the compiled bonePaths, as do the pose arrays below; null marks a path that was
    /// not found.
    /// </summary>
    private Transform?[] bones = [];
    /// <summary>
    /// The rest arrays hold the pose taken at bind time, the out arrays gather the layers, and A
    /// and B are scratch for the two sides of a fade, kept to avoid allocating per frame.
    /// </summary>
    private Vector3[] restPosition = [], outPosition = [], posA = [], posB = [];
    private Quaternion[] restRotation = [], outRotation = [], rotA = [], rotB = [];

    /// <summary>
    /// State times count cycles of the state, not seconds, and keep growing past 1. A next of -1
    /// means no fade is running, and a current of -1 leaves the layer idle.
    /// </summary>
    private sealed class LayerState
    {
        public int current = -1;
        public int next = -1;
        public float currentTime, nextTime;
        public float currentOffset, nextOffset;
        public float fadeElapsed, fadeDuration;
        public float weight;

        /// <summary>
        /// Leaves next alone, so a caller that may interrupt a fade has to clear it itself, as Jump
        /// does.
        /// </summary>
        public void Enter(int state, float time, double[] values, CompiledLayer layer)
        {
            current = state;
            currentTime = time;
            currentOffset = CycleOffset(layer.states[state], values);
        }

        /// <summary>
        /// The current state stays and keeps advancing as the outgoing side. Called during a fade,
        /// this replaces the incoming state and restarts the fade clock.
        /// </summary>
        public void BeginFade(int state, float time, float duration, double[] values, CompiledLayer layer)
        {
            next = state;
            nextTime = time;
            nextOffset = CycleOffset(layer.states[state], values);
            fadeElapsed = 0f;
            fadeDuration = duration;
        }

        /// <summary>
        /// Read once on entry, so changing the parameter later does not shift a running state. The
        /// offset is added only when sampling; exit times ignore it.
        /// </summary>
        private static float CycleOffset(CompiledState s, double[] values) =>
            s.cycleOffsetParameter >= 0 ? (float)values[s.cycleOffsetParameter] : s.cycleOffset;
    }

    private void EnsureBound()
    {
        if (controller is null)
        {
            if (bound is not null)
            {
                bound = null;
                layers = [];
                values = [];
            }
            return;
        }
        // Compile returns a cached object, so the reference test below is cheap and fails only
        // after Invalidate or a controller swap. Binding again resets parameters and states.
        var compiled = controller.Compile();
        if (bound != compiled)
            Bind(compiled);
    }

    private void Bind(CompiledController compiled)
    {
        bound = compiled;
        // Parameters must be filled before the layers, since Enter may read a cycle offset from
        // them.
        values = new double[compiled.parameters.Length];
        for (var i = 0; i < values.Length; i++)
        {
            var p = compiled.parameters[i];
            values[i] = p.type switch
            {
                AnimatorControllerParameterType.Float => p.defaultFloat,
                AnimatorControllerParameterType.Int => p.defaultInt,
                _ => p.defaultBool ? 1 : 0,
            };
        }
        layers = new LayerState[compiled.layers.Length];
        for (var i = 0; i < layers.Length; i++)
        {
            var l = new LayerState { weight = compiled.layers[i].weight };
            if (compiled.layers[i].defaultState >= 0)
                l.Enter(compiled.layers[i].defaultState, 0f, values, compiled.layers[i]);
            layers[i] = l;
        }
        var count = compiled.bonePaths.Count;
        bones = new Transform?[count];
        restPosition = new Vector3[count];
        restRotation = new Quaternion[count];
        outPosition = new Vector3[count];
        outRotation = new Quaternion[count];
        posA = new Vector3[count];
        rotA = new Quaternion[count];
        posB = new Vector3[count];
        rotB = new Quaternion[count];
        for (var i = 0; i < count; i++)
        {
            var path = compiled.bonePaths[i];
            // An empty path means the animator's own transform.
            var bone = path.Length == 0 ? transform : transform.Find(path);
            if (bone is null)
            {
                WarnOnce("bone:" + path, $"Animator on '{name}': no bone '{path}' below the object");
                // A new array holds all-zero quaternions, which are not rotations; identity keeps
                // the blends for this slot valid.
                restRotation[i] = Quaternion.Identity;
                continue;
            }
            bones[i] = bone;
            // Rest is whatever local pose the bone has at this moment.
            restPosition[i] = bone.localPosition;
            restRotation[i] = bone.localRotation;
        }
    }

    /// <summary>Advances the state machines by <paramref name="deltaTime"/> seconds and writes the pose.</summary>
    internal void Evaluate(float deltaTime)
    {
        EnsureBound();
        if (bound is null)
            return;
        for (var i = 0; i < layers.Length; i++)
            Advance(bound.layers[i], layers[i], deltaTime);
        WritePose();
    }

    /// <summary>
    /// Cycles per second: with all speeds at 1 and a Duration of 2, a step of 0.5 s adds 0.25.
    /// </summary>
    private float Rate(CompiledState s)
    {
        var r = s.speed * speed / s.Duration;
        return s.speedParameter >= 0 ? r * (float)values[s.speedParameter] : r;
    }

    private void Advance(CompiledLayer layer, LayerState l, float dt)
    {
        if (l.current < 0)
            return;
        var previous = l.currentTime;
        l.currentTime += Rate(layer.states[l.current]) * dt;
        if (l.next >= 0)
        {
            // A fade runs to its end; nothing interrupts it but Play or CrossFade.
            l.nextTime += Rate(layer.states[l.next]) * dt;
            l.fadeElapsed += dt;
            if (l.fadeElapsed >= l.fadeDuration)
            {
                // The incoming state keeps the time it gained during the fade, so the pose does
                // not jump. Transitions are tested again from the next frame.
                l.current = l.next;
                l.currentTime = l.nextTime;
                l.currentOffset = l.nextOffset;
                l.next = -1;
            }
            return;
        }
        var taken = Pick(layer.anyState, l, previous, true) ?? Pick(layer.states[l.current].transitions, l, previous, false);
        if (taken is null)
            return;
        var conditions = taken.conditions;
        for (var i = 0; i < conditions.Length; i++)
        {
            // Only triggers tested by the taken transition are cleared; others stay set.
            if (conditions[i].isTrigger)
                values[conditions[i].parameter] = 0;
        }
        if (taken.duration <= 0f)
            l.Enter(taken.destination, taken.offset, values, layer);
        else
            l.BeginFade(taken.destination, taken.offset, taken.duration, values, layer);
    }

    /// <summary>
    /// The first match in list order wins.
    /// </summary>
    private CompiledTransition? Pick(CompiledTransition[] transitions, LayerState l, float previous, bool anyState)
    {
        for (var i = 0; i < transitions.Length; i++)
        {
            var t = transitions[i];
            if (anyState && !t.canTransitionToSelf && t.destination == l.current)
                continue;
            if (t.hasExitTime && !PassedExitTime(previous, l.currentTime, t.exitTime))
                continue;
            if (Holds(t.conditions))
                return t;
        }
        return null;
    }

    /// <summary>
    /// Below 1 the exit time recurs every loop and the transition may go only on the frame that passes it;
    /// from 1 up it is passed once and the transition may go on any frame after.
    /// </summary>
    private static bool PassedExitTime(float previous, float current, float exitTime)
    {
        if (exitTime >= 1f)
            return current >= exitTime;
        // Finds the first exit point after previous. With exitTime 0.75, going from 1.5 to 1.8
        // gives k = 1 and the point 1.75, which is passed; from 1.8 the next point is 2.75.
        var k = MathF.Max(0f, MathF.Floor(previous - exitTime) + 1f);
        return previous < k + exitTime && k + exitTime <= current;
    }

    /// <summary>
    /// An empty list holds, leaving the exit time as the only gate.
    /// </summary>
    private bool Holds(CompiledCondition[] conditions)
    {
        for (var i = 0; i < conditions.Length; i++)
        {
            var c = conditions[i];
            var v = values[c.parameter];
            var ok = c.mode switch
            {
                AnimatorConditionMode.If => v != 0,
                AnimatorConditionMode.IfNot => v == 0,
                AnimatorConditionMode.Greater => v > c.threshold,
                AnimatorConditionMode.Less => v < c.threshold,
                AnimatorConditionMode.Equals => v == Math.Round(c.threshold),
                _ => v != Math.Round(c.threshold),
            };
            if (!ok)
                return false;
        }
        return true;
    }

    private void WritePose()
    {
        var count = bones.Length;
        // Starting from rest returns bones that no playing clip keys to their bind pose.
        Array.Copy(restPosition, outPosition, count);
        Array.Copy(restRotation, outRotation, count);
        for (var i = 0; i < layers.Length; i++)
        {
            var l = layers[i];
            var weight = i == 0 ? 1f : l.weight;
            if (l.current < 0 || weight <= 0f)
                continue;
            var layer = bound!.layers[i];
            // Seeding with the layers below lets bones this clip does not key pass through
            // unchanged.
            Array.Copy(outPosition, posA, count);
            Array.Copy(outRotation, rotA, count);
            Sample(layer.states[l.current], l.currentTime + l.currentOffset, posA, rotA);
            if (l.next >= 0)
            {
                Array.Copy(outPosition, posB, count);
                Array.Copy(outRotation, rotB, count);
                Sample(layer.states[l.next], l.nextTime + l.nextOffset, posB, rotB);
                // 0.1 s into a 0.4 s fade gives 0.25, a quarter of the way to the incoming state.
                var f = l.fadeDuration > 0f ? l.fadeElapsed / l.fadeDuration : 1f;
                for (var b = 0; b < count; b++)
                {
                    posA[b] = Blend(posA[b], posB[b], f);
                    rotA[b] = Blend(rotA[b], rotB[b], f);
                }
            }
            for (var b = 0; b < count; b++)
            {
                outPosition[b] = Blend(outPosition[b], posA[b], weight);
                outRotation[b] = Blend(outRotation[b], rotA[b], weight);
            }
        }
        for (var b = 0; b < count; b++)
        {
            var bone = bones[b];
            if (bone is null || bone.IsDestroyed)
                continue;
            // Untouched bones keep their change stamps, so physics does not see a still pose as a teleport.
            if (bone.localPosition != outPosition[b])
                bone.localPosition = outPosition[b];
            var r = Quaternion.Normalize(outRotation[b]); // the transform keeps rotations normalized
            if (bone.localRotation != r)
                bone.localRotation = r;
        }
    }

    /// <summary>
    /// Overwrites only the slots the clip keys; without a clip the seeded pose stands.
    /// </summary>
    private static void Sample(CompiledState state, float normalizedTime, Vector3[] positions, Quaternion[] rotations)
    {
        var clip = state.clip;
        if (clip is null)
            return;
        var t = clip.TimeAt(normalizedTime);
        var curves = clip.curves;
        var map = state.curveBones;
        // Entry i of the map is the bone slot for curve i. The double bound covers a curve list
        // whose length changed after compiling.
        for (var i = 0; i < map.Length && i < curves.Count; i++)
        {
            var c = curves[i];
            if (c.hasPosition)
                positions[map[i]] = c.SamplePosition(t);
            if (c.hasRotation)
                rotations[map[i]] = c.SampleRotation(t);
        }
    }
}
