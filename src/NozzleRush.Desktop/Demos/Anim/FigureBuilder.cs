/*
 * Builds a box figure as a tree of joints and, separately, the animator controller that moves it.
 * The two halves meet only through names: clip paths such as "Hips/Torso/ArmR" spell out the joint
 * names below the root that Build returns, so renaming or re-parenting a joint means changing the
 * paths in Controller too. The controller therefore belongs on an Animator on that root.
 */
using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush.Desktop.Demos;

/// <summary>A jointed figure of boxes (joints are empty objects, so limbs turn about hips and shoulders) and its two clips.</summary>
internal static class FigureBuilder
{
    public static GameObject Build(Vector3 position, Color colour)
    {
        var root = new GameObject("Figure");
        root.transform.position = position;
        // The legs set this height: hip joint 0.1 below, leg box centred 0.42 lower and 0.8 tall,
        // so the soles end at 1 - 0.1 - 0.42 - 0.4 = 0.08 above the root.
        var hips = Joint("Hips", root.transform, new Vector3(0, 1f, 0));
        Box("HipsBox", hips, new Vector3(0, 0, 0), new Vector3(0.45f, 0.2f, 0.25f), colour);
        var torso = Joint("Torso", hips, new Vector3(0, 0.1f, 0));
        Box("Chest", torso, new Vector3(0, 0.35f, 0), new Vector3(0.5f, 0.6f, 0.28f), colour);
        Box("Head", torso, new Vector3(0, 0.85f, 0), new Vector3(0.3f, 0.3f, 0.3f), colour);
        // Each arm box is 0.6 tall and centred 0.3 below its joint, so its top sits on the
        // shoulder and turning the joint swings the whole arm.
        foreach (var (name, x) in new[] { ("ArmL", -0.34f), ("ArmR", 0.34f) })
            Box(name + "Box", Joint(name, torso, new Vector3(x, 0.6f, 0)), new Vector3(0, -0.3f, 0), new Vector3(0.15f, 0.6f, 0.15f), colour);
        foreach (var (name, x) in new[] { ("LegL", -0.13f), ("LegR", 0.13f) })
            Box(name + "Box", Joint(name, hips, new Vector3(x, -0.1f, 0)), new Vector3(0, -0.42f, 0), new Vector3(0.17f, 0.8f, 0.17f), colour);
        return root;
    }

    /// <summary>"Walk" and "Wave", switching both ways on the trigger "Switch" with a quarter-second cross-fade.</summary>
    public static AnimatorController Controller()
    {
        var walk = new AnimationClip { name = "walk", length = 1f };
        Swing(walk, "Hips/LegL", 30f);
        Swing(walk, "Hips/LegR", -30f);
        Swing(walk, "Hips/Torso/ArmL", -25f);
        Swing(walk, "Hips/Torso/ArmR", 25f);
        // The body is highest at 0.25 and 0.75, midway between the leg keys at 0, 0.5 and 1, which
        // gives two rises per stride. The low value repeats the hips' height in Build.
        walk.AddPosition("Hips", 0f, new Vector3(0, 1f, 0)).AddPosition("Hips", 0.25f, new Vector3(0, 1.06f, 0))
            .AddPosition("Hips", 0.5f, new Vector3(0, 1f, 0)).AddPosition("Hips", 0.75f, new Vector3(0, 1.06f, 0))
            .AddPosition("Hips", 1f, new Vector3(0, 1f, 0));

        // Angles are about z from an arm hanging down: 172 points almost straight up, 135 leans it
        // outwards.
        var wave = new AnimationClip { name = "wave", length = 1f };
        // The right arm up beside the head, swinging left and right.
        wave.AddRotation("Hips/Torso/ArmR", 0f, new Vector3(0, 0, 172f))
            .AddRotation("Hips/Torso/ArmR", 0.5f, new Vector3(0, 0, 135f))
            .AddRotation("Hips/Torso/ArmR", 1f, new Vector3(0, 0, 172f));
        wave.AddRotation("Hips/Torso", 0f, new Vector3(0, 0, -4f)).AddRotation("Hips/Torso", 0.5f, new Vector3(0, 0, 4f)).AddRotation("Hips/Torso", 1f, new Vector3(0, 0, -4f));

        // Both transitions share this one condition object, so a change to it affects both
        // directions. Each destination must match the other state's name.
        var toggle = new AnimatorCondition { parameter = "Switch", mode = AnimatorConditionMode.If };
        var controller = new AnimatorController { name = "demo-figure" }.AddParameter("Switch", AnimatorControllerParameterType.Trigger);
        controller.layers.Add(new AnimatorControllerLayer
        {
            states =
            [
                new AnimatorState { name = "Walk", clip = walk, transitions = [new AnimatorStateTransition { destination = "Wave", duration = 0.25f, conditions = [toggle] }] },
                new AnimatorState { name = "Wave", clip = wave, transitions = [new AnimatorStateTransition { destination = "Walk", duration = 0.25f, conditions = [toggle] }] },
            ],
        });
        return controller;
    }

    /// <summary>
    /// The first and last keys are equal, so the one-second clip repeats without a jump. A negative
    /// angle gives the opposite phase, which is how left and right limbs alternate.
    /// </summary>
    private static void Swing(AnimationClip clip, string path, float degrees) =>
        clip.AddRotation(path, 0f, new Vector3(degrees, 0, 0))
            .AddRotation(path, 0.5f, new Vector3(-degrees, 0, 0))
            .AddRotation(path, 1f, new Vector3(degrees, 0, 0));

    private static Transform Joint(string name, Transform parent, Vector3 local)
    {
        var t = new GameObject(name, parent).transform;
        t.localPosition = local;
        return t;
    }

    /// <summary>
    /// The size goes on the box and not on its joint, so joints keep unit scale and nothing hung
    /// below them is stretched.
    /// </summary>
    private static void Box(string name, Transform parent, Vector3 local, Vector3 size, Color colour)
    {
        var go = Primitives.CreatePrimitive(PrimitiveType.Cube, name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = local;
        go.transform.localScale = size;
        AnimDemoScene.Paint(go, colour);
    }
}
