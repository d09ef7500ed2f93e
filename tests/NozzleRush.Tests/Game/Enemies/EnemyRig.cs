/*
 * Builds an enemy with no content files, so tests can set its fields and watch its parts directly.
 * Build assembles the hierarchy in order: root with capsule and body, model with animator and
 * renderer, then torso and head joined at the neck, and last the enemy component with its
 * references. It has to be called where objects may be created, such as inside a Load callback,
 * and the caller's setup runs at the very end.
 */
using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush.Tests.Game.Enemies;

/// <summary>
/// A small enemy built in code: standing capsule and body on the root, an animator with every parameter and state
/// the enemy drives (no clips), a health label, and two bones (torso, head) joined for the ragdoll.
/// </summary>
internal sealed class EnemyRig
{
    public Enemy enemy = null!;
    public Animator animator = null!;
    public TextMesh label = null!;
    public Rigidbody torso = null!, head = null!;
    public MeshRenderer renderer = null!;
    /// <summary>
    /// One instance for each rig, so a test can tell by reference that the ragdoll switch put on
    /// this material.
    /// </summary>
    public readonly Material deadMaterial = new() { name = "Dead" };

    /// <summary>
    /// The states hold no clips and no transitions are added, so nothing in the controller itself
    /// uses up a trigger. Tests can therefore read it with IsTriggerSet, while Run, Attacking and
    /// Taunt can be recognised by state name.
    /// </summary>
    public static AnimatorController Controller()
    {
        var controller = new AnimatorController { name = "test-enemy" }
            .AddParameter("RunSpeed", AnimatorControllerParameterType.Float)
            .AddParameter("Offset", AnimatorControllerParameterType.Float)
            .AddParameter("CanAttack", AnimatorControllerParameterType.Bool)
            .AddParameter("Attacking", AnimatorControllerParameterType.Bool)
            .AddParameter("Gun", AnimatorControllerParameterType.Bool);
        foreach (var trigger in new[] { "Teeter", "Falling", "Taunt", "BossDance" })
            controller.AddParameter(trigger, AnimatorControllerParameterType.Trigger);
        var layer = new AnimatorControllerLayer();
        foreach (var state in new[] { "Run", "Attacking", "Taunt" })
            layer.states.Add(new AnimatorState { name = state });
        controller.layers.Add(layer);
        return controller;
    }

    /// <summary>Builds the enemy at <paramref name="position"/>; <paramref name="setup"/> sets its fields before Start.</summary>
    public static EnemyRig Build(Vector3 position, Action<Enemy>? setup = null) => Build<Enemy>(position, setup);

    /// <summary>As <see cref="Build(Vector3, Action{Enemy}?)"/>, with an enemy of kind <typeparamref name="T"/>.</summary>
    public static EnemyRig Build<T>(Vector3 position, Action<T>? setup = null) where T : Enemy, new()
    {
        // The constraint on T lets a test build a subclass with the same body; setup receives it
        // as T, while the rig keeps it as Enemy.
        var rig = new EnemyRig();
        var root = new GameObject("Enemy");
        root.transform.position = position;
        var capsule = root.AddComponent<CapsuleCollider>();
        // With its centre on the root, a capsule 2 high reaches one unit down, so an enemy built
        // at y 1 stands on a floor at y 0.
        capsule.height = 2f;
        capsule.radius = 0.4f;
        root.AddComponent<Rigidbody>().mass = 2f;
        var model = new GameObject("Model", root.transform);
        rig.animator = model.AddComponent<Animator>();
        rig.animator.controller = Controller();
        rig.renderer = model.AddComponent<MeshRenderer>();
        rig.renderer.sharedMaterial = new Material { name = "Enemy" };
        rig.torso = Bone("Torso", model.transform, new Vector3(0, 0.1f, 0), new Vector3(0.5f, 0.9f, 0.3f));
        // The head hangs below the torso in the hierarchy, so its position is relative: 0.7 above
        // the torso's centre, which is the rest distance the ragdoll tests allow for.
        rig.head = Bone("Head", rig.torso.transform, new Vector3(0, 0.7f, 0), new Vector3(0.3f, 0.3f, 0.3f));
        var neck = rig.head.gameObject.AddComponent<CharacterJoint>();
        neck.connectedBody = rig.torso;
        // The anchor is in the head's space. Half the head's height of 0.3 puts the pivot at its
        // underside, 0.55 above the torso's centre.
        neck.anchor = new Vector3(0, -0.15f, 0);
        rig.label = new GameObject("Label", root.transform).AddComponent<TextMesh>();
        var enemy = root.AddComponent<T>();
        rig.enemy = enemy;
        rig.enemy.healthIndicator = rig.label;
        rig.enemy.renderer = rig.renderer;
        rig.enemy.enemyDeadMaterial = rig.deadMaterial;
        // Runs after the defaults are assigned, so a test may replace any of them, and gameObject
        // is already available for adding more components.
        setup?.Invoke(enemy);
        return rig;
    }

    /// <summary>
    /// The limb's enemy is left unset on purpose of the test: filling it in is the enemy's own job,
    /// which the ragdoll test checks.
    /// </summary>
    private static Rigidbody Bone(string name, Transform parent, Vector3 at, Vector3 size)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = at;
        go.AddComponent<BoxCollider>().size = size;
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = 0.5f;
        go.AddComponent<CharacterLimb>();
        return rb;
    }
}
