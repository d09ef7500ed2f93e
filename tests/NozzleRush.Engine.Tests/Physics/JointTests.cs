/*
 * Exercises joints between rigid bodies as a ragdoll uses them: animated, going limp, hanging from
 * a parent, falling and settling. Chain builds the jointed bones, and each test switches
 * colliders, kinematic state or joints on them and then steps a PhysicsScene. Most checks read the
 * resulting poses and speeds, while some look into the Jitter2 bodies behind the components for
 * their constraints, activity and list room.
 */
using System.Numerics;

namespace NozzleRush.Engine.Tests.Physics;

public sealed class JointTests
{
    /// <summary>
    /// Both the capsule's height and the offset to the next bone, so a bone's far end, local (0.5,
    /// 0, 0), is where the next bone's transform starts. The tests measure joint gaps between these
    /// two points.
    /// </summary>
    private const float BoneLength = 0.5f;

    /// <summary>A chain of capsule bones along +x, each a child of the one before, as a ragdoll's limbs are.</summary>
    private static List<Rigidbody> Chain(int bones, Vector3 start, bool hinge = false)
    {
        var list = new List<Rigidbody>();
        Transform? parent = null;
        for (var i = 0; i < bones; i++)
        {
            var go = parent is null ? new GameObject("Bone0") : new GameObject("Bone" + i, parent);
            if (parent is null)
                go.transform.position = start;
            else
                go.transform.localPosition = new Vector3(BoneLength, 0f, 0f);
            var capsule = go.AddComponent<CapsuleCollider>();
            capsule.direction = 0;
            capsule.radius = 0.1f;
            capsule.height = BoneLength;
            // The transform sits at the bone's start, not its middle, so the capsule is shifted
            // half a length along x to span the bone.
            capsule.center = new Vector3(BoneLength / 2f, 0f, 0f);
            var rb = go.AddComponent<Rigidbody>();
            rb.mass = 2f;
            if (i > 0)
            {
                Joint joint = hinge ? go.AddComponent<HingeJoint>() : go.AddComponent<CharacterJoint>();
                // The current body joins the list only after this, so the last entry is still the
                // parent bone. The first bone gets no joint, which makes a chain of n bones have n
                // - 1 joints.
                joint.connectedBody = list[^1];
                // A hinge turns about z, letting the chain fold in the vertical xy plane; a
                // character joint's axis runs along the bone.
                joint.axis = hinge ? Vector3.UnitZ : Vector3.UnitX;
            }
            list.Add(rb);
            parent = go.transform;
        }
        return list;
    }

    [Fact]
    public void Joints_made_again_as_the_bones_colliders_come_on_reuse_their_constraints_and_keep_room_for_contacts()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var bones = Chain(4, new Vector3(0f, 3f, 0f));
        var colliders = bones.Select(b => b.GetComponent<CapsuleCollider>()!).ToList();
        // As an enemy stands: bones out of the physics, their colliders off.
        foreach (var c in colliders)
            c.enabled = false;
        scene.Steps(2);
        // A constraint is listed by both bodies it connects, hence Distinct. Four bones have three
        // joints, and the expected nine means three constraints for each.
        var before = bones.SelectMany(b => b.pbody!.body.Constraints).Distinct().ToList();
        Assert.Equal(9, before.Count);
        // As it falls: the colliders come on, the centres of mass move, the joints are made again.
        foreach (var c in colliders)
            c.enabled = true;
        scene.Steps(2);
        var after = bones.SelectMany(b => b.pbody!.body.Constraints).Distinct().ToList();
        Assert.All(after, constraint => Assert.True(constraint.IsValid));
        // Compares object identity rather than equality, sorted because the bodies may list the
        // constraints in another order. New constraint objects in place of the old ones would fail
        // here.
        Assert.Equal(before.Select(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode).Order(),
            after.Select(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode).Order());
        foreach (var bone in bones)
        {
            var body = bone.pbody!.body;
            // Connections must have space for the joints' constraints and a full set of contacts
            // on top, not one at the expense of the other.
            Assert.True(JitterInternals.BodyListRoom(body).connections >= body.Constraints.Count + JitterInternals.BodyContacts);
        }
    }

    [Fact]
    public void An_animated_chain_out_of_the_physics_sleeps_and_goes_limp_from_where_the_animation_left_it()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var bones = Chain(3, new Vector3(0f, 2f, 0f));
        // As an enemy stands: bones kinematic, colliders off, posed by its animation every step.
        foreach (var bone in bones)
        {
            bone.GetComponent<CapsuleCollider>()!.enabled = false;
            bone.isKinematic = true;
        }
        for (var i = 0; i < 20; i++)
        {
            bones[0].transform.position += new Vector3(0.05f, 0f, 0f);
            bones[1].transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, i * 0.02f);
            scene.Steps(1);
        }
        // Moving the transforms each step must not wake the bodies: they stay inactive although
        // the pose changed 20 times.
        Assert.All(bones, bone => Assert.False(bone.pbody!.body.IsActive));
        // What it reports is where the animation put it.
        Assert.True(Vector3.Distance(bones[2].transform.position, bones[2].position) < 1e-5f);
        var limpAt = bones[0].transform.position;
        // Twenty moves of 0.05 m add up to 1 m.
        Assert.Equal(1f, limpAt.X, 3);
        foreach (var bone in bones)
        {
            bone.GetComponent<CapsuleCollider>()!.enabled = true;
            bone.isKinematic = false;
        }
        scene.Steps(1);
        Assert.All(bones, bone => Assert.True(bone.pbody!.body.IsActive));
        Assert.True(Vector3.Distance(limpAt, bones[0].position) < 0.05f, $"went limp at {bones[0].position}, not at {limpAt}");
        scene.Seconds(3f);
        Assert.All(bones, bone => Assert.InRange(bone.position.Y, -0.05f, 0.5f));
        // The animation moved the root 0.05 m a step. Had that motion been kept as velocity when
        // the bones went limp, the root would have drifted well past this 0.2 m margin during its
        // fall.
        Assert.InRange(bones[0].position.X, 0.8f, 1.2f);
    }

    /// <summary>
    /// Only the first bone is kinematic with its collider off; its neighbour stays simulated. The
    /// first must therefore keep passing its motion to the joint, unlike a chain that is out of the
    /// physics as a whole. Gravity is off for the second bone, so any movement it makes along z
    /// comes from the joint.
    /// </summary>
    [Fact]
    public void A_bone_out_of_the_physics_still_drives_a_simulated_bone_jointed_to_it()
    {
        using var scene = new PhysicsScene();
        var bones = Chain(2, new Vector3(0f, 2f, 0f));
        bones[0].GetComponent<CapsuleCollider>()!.enabled = false;
        bones[0].isKinematic = true;
        bones[1].useGravity = false;
        scene.Steps(2);
        for (var i = 0; i < 50; i++)
        {
            bones[0].transform.position += new Vector3(0f, 0f, 0.02f);
            scene.Steps(1);
        }
        // The hanging bone was pulled along a metre by the joint.
        Assert.InRange(bones[1].position.Z, 0.8f, 1.1f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_chain_dropped_on_the_ground_stays_connected_and_settles(bool hinge)
    {
        using var s = new PhysicsScene();
        s.Ground();
        var bones = Chain(5, new Vector3(0f, 2f, 0f), hinge);
        // A knock sideways so the joints have work to do.
        s.Steps(1);
        // VelocityChange ignores the bone's mass of 2, so the last bone gains 3 m/s along z. For
        // the hinged chain that is along the hinge axis, where the joints have no freedom to give
        // way.
        bones[^1].AddForce(new Vector3(0f, 0f, 3f), ForceMode.VelocityChange);
        s.Seconds(6f);
        for (var i = 1; i < bones.Count; i++)
        {
            var end = bones[i - 1].transform.TransformPoint(new Vector3(BoneLength, 0f, 0f));
            Assert.True(Vector3.Distance(end, bones[i].transform.position) < 0.02f, $"bone {i} came loose by {Vector3.Distance(end, bones[i].transform.position)}");
        }
        foreach (var rb in bones)
        {
            Assert.True(rb.velocity.Length() < 0.05f, $"{rb.name} still moves at {rb.velocity.Length()}");
            // A capsule of radius 0.1 lying flat has its centre at about 0.1 m; the lower bound
            // catches bones sunk into the ground, the upper one bones left standing or hanging.
            Assert.InRange(rb.worldCenterOfMass.Y, 0.05f, 0.5f);
        }
    }

    [Fact]
    public void A_bone_hangs_from_a_kinematic_parent_until_its_joint_is_destroyed()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var bones = Chain(2, new Vector3(0f, 2f, 0f));
        bones[0].isKinematic = true;
        s.Seconds(2f);
        // Hanging: the joint holds its start at the parent's end, and the neighbours are kept from colliding.
        var end = bones[0].transform.TransformPoint(new Vector3(BoneLength, 0f, 0f));
        Assert.True(Vector3.Distance(end, bones[1].transform.position) < 0.02f);
        // It droops as far as the 40° swing limit lets it: the centre 0.25 m out sinks by 0.25 × sin 40° ≈ 0.16 m.
        Assert.InRange(bones[1].worldCenterOfMass.Y, 2f - 0.19f, 2f - 0.13f);
        // The entry is keyed by the two body ids and must exist only while the joint does:
        // destroying the joint has to empty the table again.
        Assert.True(s.world.jointPairs.ContainsKey(PhysicsWorld.PairKey(bones[0].pbody!.id, bones[1].pbody!.id)));

        EngineObject.Destroy(bones[1].GetComponent<CharacterJoint>());
        s.Seconds(2f);
        Assert.Empty(s.world.jointPairs);
        Assert.True(bones[1].worldCenterOfMass.Y < 0.2f, "it fell to the ground");
    }
}
