using System.Numerics;

namespace NozzleRush.Engine.Tests.Physics;

/// <summary>Physics reads only transforms that report a change: what it must still see, and what it must not.</summary>
public sealed class TransformSyncTests
{
    [Theory]
    [InlineData(1, false, false, false)]
    [InlineData(2, false, false, false)]
    [InlineData(2, false, true, false)]
    [InlineData(1, false, false, true)]
    [InlineData(2, false, true, true)]
    [InlineData(1, true, false, false)]
    [InlineData(2, true, true, false)]
    public void Moving_an_ancestor_teleports_the_body_below_it(int depth, bool isStatic, bool moveTwice, bool falling)
    {
        using var s = new PhysicsScene();
        s.Ground();
        var top = new GameObject("Holder");
        var parent = top.transform;
        for (var i = 1; i < depth; i++)
            parent = new GameObject("Holder", parent).transform;
        var box = new GameObject("Box", parent);
        box.transform.position = new Vector3(0f, falling ? 3f : 0.5f, 0f);
        box.AddComponent<BoxCollider>();
        var rb = isStatic ? null : box.AddComponent<Rigidbody>();
        // Falling, its transform is written back every step and nothing reads it before the holder moves.
        s.Steps(falling ? 5 : 75);
        Assert.Equal(!falling, rb?.IsSleeping() ?? true);

        // A second move while the subtree is still dirty from the first must be seen as well.
        top.transform.position = new Vector3(2f, 0f, 0f);
        if (moveTwice)
            top.transform.position += new Vector3(3f, 0f, 0f);
        else
            top.transform.position = new Vector3(5f, 0f, 0f);
        s.Steps(1);

        Assert.Equal(5f, box.transform.position.X, 3);
        if (rb is not null)
        {
            Assert.False(rb.IsSleeping());
            Assert.Equal(5f, rb.position.X, 3);
        }
        Assert.True(NozzleRush.Engine.Physics.Raycast(new Vector3(5f, 3f, 0f), -Vector3.UnitY, out var hit, 10f));
        Assert.Equal(box, hit.collider!.gameObject);
        Assert.True(NozzleRush.Engine.Physics.Raycast(new Vector3(0f, 3f, 0f), -Vector3.UnitY, out hit, 10f));
        Assert.Equal("Ground", hit.collider!.gameObject.name);
    }

    public enum Shape
    {
        Box,
        BoxUnderHolder,
        OffsetCompound,
    }

    [Theory]
    [InlineData(Shape.Box)]
    [InlineData(Shape.BoxUnderHolder)]
    [InlineData(Shape.OffsetCompound)]
    public void Writing_bodies_back_to_their_transforms_is_not_taken_for_a_teleport(Shape shape)
    {
        using var s = new PhysicsScene();
        s.Ground();
        var go = shape == Shape.BoxUnderHolder ? new GameObject("Body", new GameObject("Holder").transform) : new GameObject("Body");
        go.transform.position = new Vector3(0f, 1.5f, 0f);
        var rb = go.AddComponent<Rigidbody>();
        var recorder = go.AddComponent<PhysicsRecorder>();
        if (shape == Shape.OffsetCompound)
        {
            // The centre of mass sits off the transform's origin, so a round trip through the transform would
            // not give the body back bit for bit.
            var part = new GameObject("Part", go.transform);
            part.transform.localPosition = new Vector3(0.7f, 0f, 0.3f);
            part.AddComponent<BoxCollider>();
        }
        else
        {
            go.AddComponent<BoxCollider>();
        }
        s.Seconds(3f);

        // A teleport clears contacts and wakes the body: it would never sleep and would touch down again and again.
        Assert.True(rb.IsSleeping());
        Assert.Equal(["enter Ground"], recorder.log);
        Assert.InRange(go.transform.position.Y, 0.48f, 0.51f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_layer_change_at_run_time_takes_effect_on_a_sleeping_body(bool onChildCollider)
    {
        using var s = new PhysicsScene();
        Layers.SetName(10, "Falling");
        NozzleRush.Engine.Physics.IgnoreLayerCollision(0, 10);
        s.Ground();
        var root = new GameObject("Crate");
        root.transform.position = new Vector3(0f, 0.5f, 0f);
        var rb = root.AddComponent<Rigidbody>();
        var shapeObject = onChildCollider ? new GameObject("Shell", root.transform) : root;
        shapeObject.AddComponent<BoxCollider>();
        s.Seconds(1.5f);
        Assert.True(rb.IsSleeping());

        shapeObject.layer = 10;
        s.Seconds(1f);

        Assert.True(root.transform.position.Y < -2f);
        Assert.True(NozzleRush.Engine.Physics.Raycast(new Vector3(0f, -1f, 0f), -Vector3.UnitY, out var hit, 20f, 1 << 10));
        Assert.Equal(shapeObject, hit.collider!.gameObject);
    }

    public enum PartChange
    {
        SecondCollider,
        ThirdCollider,
        ThirdColliderDestroyed,
        RigidbodyAdded,
        RigidbodyDestroyed,
        ColliderSwitchedOffAndOn,
    }

    /// <summary>
    /// Physics keeps which of an object's components it syncs; whatever comes and goes on the object, a move of it
    /// afterwards still moves everything it has in the world.
    /// </summary>
    [Theory]
    [InlineData(PartChange.SecondCollider)]
    [InlineData(PartChange.ThirdCollider)]
    [InlineData(PartChange.ThirdColliderDestroyed)]
    [InlineData(PartChange.RigidbodyAdded)]
    [InlineData(PartChange.RigidbodyDestroyed)]
    [InlineData(PartChange.ColliderSwitchedOffAndOn)]
    public void A_move_after_the_objects_physics_components_changed_moves_them_all(PartChange change)
    {
        using var s = new PhysicsScene();
        var go = new GameObject("Post");
        go.transform.position = new Vector3(0f, 5f, 0f);
        var colliders = new List<Collider> { go.AddComponent<BoxCollider>() };
        var rb = change == PartChange.RigidbodyDestroyed ? go.AddComponent<Rigidbody>() : null;
        if (rb is not null)
            rb.isKinematic = true;
        if (change is PartChange.ThirdColliderDestroyed or PartChange.RigidbodyDestroyed)
            colliders.Add(go.AddComponent<SphereCollider>());
        if (change == PartChange.ThirdColliderDestroyed)
            colliders.Add(go.AddComponent<SphereCollider>());
        s.Steps(2);

        switch (change)
        {
            case PartChange.SecondCollider:
                colliders.Add(go.AddComponent<SphereCollider>());
                break;
            case PartChange.ThirdCollider:
                colliders.Add(go.AddComponent<SphereCollider>());
                colliders.Add(go.AddComponent<SphereCollider>());
                break;
            case PartChange.ThirdColliderDestroyed:
                EngineObject.Destroy(colliders[^1]);
                colliders.RemoveAt(colliders.Count - 1);
                break;
            case PartChange.RigidbodyAdded:
                rb = go.AddComponent<Rigidbody>();
                rb.isKinematic = true;
                break;
            case PartChange.RigidbodyDestroyed:
                EngineObject.Destroy(rb!);
                rb = null;
                break;
            case PartChange.ColliderSwitchedOffAndOn:
                colliders[0].enabled = false;
                s.Steps(1);
                colliders[0].enabled = true;
                break;
        }
        s.Steps(1);
        go.transform.position = new Vector3(6f, 5f, 0f);
        s.Steps(1);

        Assert.False(NozzleRush.Engine.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out _, 20f));
        var hits = NozzleRush.Engine.Physics.RaycastAll(new Vector3(6f, 10f, 0f), -Vector3.UnitY, 20f);
        Assert.Equal(colliders.Count, hits.Length);
        Assert.All(colliders, c => Assert.Contains(hits, h => h.collider == c));
        if (rb is not null)
            Assert.Equal(6f, rb.position.X, 3);
    }

    /// <summary>Bodies are written back parents first, then by id, however Jitter2 listed them, short list or long, and sorting them allocates nothing.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(30)]
    [InlineData(64)]
    [InlineData(65)]
    [InlineData(300)]
    public void Bodies_to_write_back_are_ordered_by_depth_then_id(int count)
    {
        using var s = new PhysicsScene();
        var random = new Random(count);
        var bodies = new List<PhysicsBody>();
        for (var i = 0; i < count; i++)
        {
            var body = new GameObject("Body");
            for (var d = random.Next(4); d > 0; d--)
                body = new GameObject("Body", body.transform);
            var pb = new PhysicsBody(s.world, s.world.jitter.CreateRigidBody());
            pb.Assign(1 + i, body.transform, null, null);
            bodies.Add(pb);
        }
        // Nearly in order, as Jitter2's active list mostly is, with some far out of place.
        var listed = bodies.OrderBy(b => b.id + (random.Next(10) == 0 ? random.Next(-count, count) : 0)).ToArray();

        var again = listed.Reverse().ToArray();
        PhysicsWorld.SortByDepth(listed);

        Assert.Equal(bodies.OrderBy(b => b.depth).ThenBy(b => b.id), listed);
        // It runs after every step: sorting makes nothing, however long the list.
        var before = GC.GetAllocatedBytesForCurrentThread();
        PhysicsWorld.SortByDepth(again);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(listed, again);
    }

    /// <summary>
    /// A falling body's transform is written from the body after every step; the game moving it, or changing its
    /// layer, just after that is still seen at the next step.
    /// </summary>
    [Theory]
    [InlineData(Shape.Box, false)]
    [InlineData(Shape.BoxUnderHolder, false)]
    [InlineData(Shape.OffsetCompound, false)]
    [InlineData(Shape.Box, true)]
    [InlineData(Shape.OffsetCompound, true)]
    public void A_falling_body_moved_by_the_game_between_steps_follows(Shape shape, bool layer)
    {
        using var s = new PhysicsScene();
        Layers.SetName(10, "Falling");
        NozzleRush.Engine.Physics.IgnoreLayerCollision(0, 10);
        s.Ground();
        var go = shape == Shape.BoxUnderHolder ? new GameObject("Body", new GameObject("Holder").transform) : new GameObject("Body");
        go.transform.position = new Vector3(0f, 20f, 0f);
        var rb = go.AddComponent<Rigidbody>();
        var shapeObject = go;
        if (shape == Shape.OffsetCompound)
        {
            shapeObject = new GameObject("Part", go.transform);
            shapeObject.transform.localPosition = new Vector3(0.7f, 0f, 0.3f);
        }
        shapeObject.AddComponent<BoxCollider>();
        s.Steps(10);
        Assert.False(rb.IsSleeping());

        if (layer)
        {
            // Onto a layer the ground ignores, just above it: it falls through.
            go.transform.position = new Vector3(0f, 0.6f, 0f);
            s.Steps(1);
            shapeObject.layer = 10;
            s.Seconds(1f);
            Assert.True(go.transform.position.Y < -1f, $"at {go.transform.position.Y}");
            return;
        }
        go.transform.position = new Vector3(8f, 3f, 0f);
        s.Steps(1);
        Assert.Equal(8f, go.transform.position.X, 3);
        Assert.InRange(go.transform.position.Y, 2.9f, 3f);
        s.Seconds(2f);
        Assert.InRange(shapeObject.transform.position.Y, 0.48f, 0.51f);
        Assert.True(NozzleRush.Engine.Physics.Raycast(shapeObject.transform.position + new Vector3(0f, 3f, 0f), -Vector3.UnitY, out var hit, 10f));
        Assert.Equal(shapeObject, hit.collider!.gameObject);
    }
}
