/*
 * Compares a crate built directly with one copied from a switched-off template, whose parts have
 * physics bodies and shapes made before they are needed. Crate runs the whole scene either way: it
 * notes what was made ahead, switches the broken pieces on after a few steps, lets them fall, and
 * counts how many parts use the noted objects. It also returns a hash of the physics state. The
 * test requires the copy to use everything made for it and still reach the same hash as the crate
 * built directly.
 */
using System.Numerics;

namespace NozzleRush.Engine.Tests.Physics;

public sealed class BodiesMadeAheadTests
{
    /// <summary>
    /// A crate over a floor: its switched-off pieces (rigid bodies) and gem trigger (a static collider) come on after
    /// a while and fall. Made by code, or copied from a switched-off template (so its parts get their bodies ahead).
    /// </summary>
    private static (ulong hash, int bodiesTaken, int shapesTaken) Crate(bool copied, bool prewarmedTwice)
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        scene.Sphere(new Vector3(0.3f, 4f, 0.2f), name: "Falling");
        var crate = Build();
        if (copied)
        {
            // The template must be off before it is copied, so the copy starts off too and its
            // bodies wait for SetActive. The template itself stays in the scene, switched off.
            crate.SetActive(false);
            var copy = EngineObject.Instantiate(crate);
            if (prewarmedTwice)
                EngineObject.Instantiate(crate);
            crate = copy;
            crate.SetActive(true);
        }
        var broken = crate.transform.Find("Broken")!.gameObject;
        // Noted before the pieces come on, including inactive ones. The counts below match by
        // index, so the hierarchy must not change in between.
        var bodies = broken.GetComponentsInChildren<Rigidbody>(true).Select(rb => rb.madeAhead).ToList();
        var colliders = broken.GetComponentsInChildren<Collider>(true);
        var shapes = colliders.Select(c => c.shape).ToList();
        var statics = colliders.Select(c => c.madeAhead).ToList();
        scene.Steps(10);
        broken.SetActive(true);
        scene.Steps(120);
        var rigidbodies = broken.GetComponentsInChildren<Rigidbody>(true);
        // The null checks keep a part with no body, and nothing made ahead, from counting as a
        // match of null with null.
        var bodiesTaken = rigidbodies.Where((rb, i) => rb.pbody is not null && rb.pbody == bodies[i]).Count()
            + colliders.Where((c, i) => c.staticBody is not null && c.staticBody == statics[i]).Count();
        var shapesTaken = colliders.Where((c, i) => c.shape is not null && c.shape == shapes[i]).Count();
        // Made ahead or not, a body starts with room for its contacts and shapes, a solid static one for many contacts.
        foreach (var rb in rigidbodies)
        {
            var (contacts, connections, bodyShapes) = JitterInternals.BodyListRoom(rb.pbody!.body);
            Assert.True(contacts >= JitterInternals.BodyContacts && connections >= JitterInternals.BodyContacts && bodyShapes >= JitterInternals.BodyShapes);
        }
        Assert.True(JitterInternals.BodyListRoom(crate.GetComponent<Collider>()!.staticBody!.body).contacts >= JitterInternals.StaticBodyContacts);
        // The full name is needed because plain Physics would mean this test's own namespace here.
        return (global::NozzleRush.Engine.Physics.StateHash(scene.harness.runtime), bodiesTaken, shapesTaken);
    }

    private static GameObject Build()
    {
        var crate = new GameObject("Crate");
        crate.transform.position = new Vector3(0f, 0.5f, 0f);
        crate.AddComponent<BoxCollider>();
        var broken = new GameObject("Broken", crate.transform);
        // Switched off before it gets children, so the pieces and the trigger are added without
        // coming on.
        broken.SetActive(false);
        for (var i = 0; i < 4; i++)
        {
            var piece = new GameObject($"Piece{i}", broken.transform);
            // Each piece gets its own quarter of the crate and its own height, 0.6 apart: piece 0
            // at (-0.25, 0.6, -0.25), piece 3 at (0.25, 2.4, 0.25).
            piece.transform.localPosition = new Vector3(i % 2 == 0 ? -0.25f : 0.25f, 0.6f + 0.6f * i, i < 2 ? -0.25f : 0.25f);
            piece.transform.localScale = new Vector3(0.5f, 0.5f, 0.5f);
            piece.AddComponent<BoxCollider>();
            piece.AddComponent<Rigidbody>().mass = 0.3f;
        }
        var gems = new GameObject("Gems", broken.transform);
        gems.transform.localPosition = new Vector3(0f, 0.3f, 0f);
        var trigger = gems.AddComponent<BoxCollider>();
        trigger.size = new Vector3(1.5f, 0.4f, 1.5f);
        trigger.isTrigger = true;
        return crate;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_copys_switched_off_parts_come_on_in_the_bodies_and_shapes_made_with_it_and_move_as_new_ones(bool another)
    {
        var made = Crate(copied: false, prewarmedTwice: false);
        var copied = Crate(copied: true, prewarmedTwice: another);
        Assert.Equal(0, made.bodiesTaken);
        // Four pieces and the gem trigger's static body; five colliders' shapes.
        Assert.Equal((5, 5), (copied.bodiesTaken, copied.shapesTaken));
        // Equal hashes mean that bodies made ahead leave the simulated result unchanged, whether
        // or not another copy exists.
        Assert.Equal(made.hash, copied.hash);
    }
}
