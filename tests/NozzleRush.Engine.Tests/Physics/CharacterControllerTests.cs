/*
 * Walks a character controller through small scenes and checks where it ends up, whether it is
 * grounded and what it touched. Player places the controller by its feet and adds a Walker, which
 * calls SimpleMove in every Update; a test steers by setting the walker's speed and stepping the
 * harness. Most expected positions come from the scene's geometry: the face of an obstacle less
 * the controller's radius of 0.4, within a small contact gap. Several tests first run a few steps
 * so that the controller settles before it walks.
 */
using System.Numerics;

namespace NozzleRush.Engine.Tests.Physics;

public sealed class CharacterControllerTests
{
    /// <summary>Walks the controller with SimpleMove every frame, as a player script would.</summary>
    private sealed class Walker : Behaviour
    {
        /// <summary>
        /// In units per second. It starts at zero, and SimpleMove is still called then, so a
        /// standing player goes on falling and settling.
        /// </summary>
        public Vector3 speed;

        protected override void Update() => GetComponent<CharacterController>()!.SimpleMove(speed);
    }

    private static (CharacterController cc, Walker walker) Player(Vector3 feet)
    {
        var go = new GameObject("Player");
        // The controller is 2 high and centred on the object, so its centre goes 1 above the feet;
        // Feet undoes the same offset.
        go.transform.position = feet + new Vector3(0f, 1f, 0f);
        var cc = go.AddComponent<CharacterController>();
        cc.radius = 0.4f;
        cc.height = 2f;
        return (cc, go.AddComponent<Walker>());
    }

    private static float Feet(CharacterController cc) => cc.transform.position.Y - 1f;

    [Fact]
    public void It_stands_on_the_ground_and_walks_forward()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var (cc, walker) = Player(new Vector3(0f, 0.5f, 0f));
        // Placed half a unit up, the player has to drop to the floor first.
        s.Seconds(1f);
        Assert.True(cc.isGrounded);
        Assert.InRange(Feet(cc), -0.001f, 0.02f);
        walker.speed = new Vector3(0f, 0f, 3f);
        s.harness.StepSeconds(1f);
        Assert.True(cc.isGrounded);
        Assert.InRange(cc.transform.position.Z, 2.9f, 3.1f);
        Assert.InRange(Feet(cc), -0.001f, 0.02f);
    }

    [Fact]
    public void A_wall_blocks_it_and_it_slides_along_the_wall()
    {
        using var s = new PhysicsScene();
        s.Ground();
        s.StaticBox(new Vector3(0f, 1.5f, 3f), new Vector3(10f, 3f, 1f));
        var (cc, walker) = Player(Vector3.Zero);
        s.Steps(5);
        walker.speed = new Vector3(0f, 0f, 4f);
        s.harness.StepSeconds(1.5f);
        // The wall is 1 deep around z 3, so its near face is at 2.5. The centre stops 0.4 short of
        // it, at no more than 2.1, with up to 0.03 of gap. Unblocked, it would have walked 6
        // units.
        Assert.InRange(cc.transform.position.Z, 2.5f - 0.4f - 0.03f, 2.5f - 0.4f);
        Assert.Equal(0f, cc.transform.position.X, 3);
        Assert.True((cc.collisionFlags & CollisionFlags.Sides) != 0);
        // Pressing diagonally into the wall keeps the sideways part.
        walker.speed = new Vector3(2f, 0f, 2f);
        s.harness.StepSeconds(1f);
        // One second at 2 units a second along X, unslowed by the wall.
        Assert.InRange(cc.transform.position.X, 1.9f, 2.1f);
        Assert.InRange(cc.transform.position.Z, 2.5f - 0.4f - 0.03f, 2.5f - 0.4f);
    }

    /// <summary>
    /// The step offset is left at its default, which has to lie between these two heights for both
    /// rows to hold.
    /// </summary>
    [Theory]
    [InlineData(0.25f, true)]
    [InlineData(0.5f, false)]
    public void It_climbs_a_step_lower_than_its_step_offset(float stepHeight, bool climbs)
    {
        using var s = new PhysicsScene();
        s.Ground();
        // Centred at half its height, the box stands on the floor with its top at stepHeight; its
        // front face is at z 2.
        s.StaticBox(new Vector3(0f, stepHeight / 2f, 4f), new Vector3(4f, stepHeight, 4f), "Step");
        var (cc, walker) = Player(Vector3.Zero);
        s.Steps(5);
        walker.speed = new Vector3(0f, 0f, 3f);
        s.harness.StepSeconds(1.5f);
        if (climbs)
        {
            Assert.True(cc.transform.position.Z > 3f);
            Assert.InRange(Feet(cc), stepHeight - 0.001f, stepHeight + 0.03f);
        }
        else
        {
            // Blocked by the face at z 2, the centre stays about one radius short of it, near 1.6.
            Assert.InRange(cc.transform.position.Z, 1.5f, 1.6f);
            Assert.InRange(Feet(cc), -0.001f, 0.02f);
        }
        Assert.True(cc.isGrounded);
    }

    [Fact]
    public void It_falls_off_a_ledge_and_lands_below()
    {
        using var s = new PhysicsScene();
        s.Ground(-3f);
        s.StaticBox(new Vector3(0f, -0.5f, 0f), new Vector3(2f, 1f, 2f), "Ledge");
        var (cc, walker) = Player(Vector3.Zero);
        s.Steps(5);
        walker.speed = new Vector3(0f, 0f, 2f);
        // The ledge ends at z 1 and the player walks 1.6, so even its trailing edge, 0.4 behind
        // the centre, has left the ledge.
        s.harness.StepSeconds(0.8f);
        Assert.False(cc.isGrounded);
        walker.speed = Vector3.Zero;
        // Falling 3 units takes about 0.8 s, so 1.5 s leaves time to land.
        s.harness.StepSeconds(1.5f);
        Assert.True(cc.isGrounded);
        Assert.InRange(Feet(cc), -3.001f, -2.98f);
    }

    [Fact]
    public void It_sets_off_triggers_and_pushes_loose_props_aside()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var zone = s.StaticBox(new Vector3(0f, 1f, 3f), new Vector3(4f, 2f, 1f), "WalkZone");
        zone.GetComponent<BoxCollider>()!.isTrigger = true;
        var zoneLog = zone.AddComponent<PhysicsRecorder>();
        var prop = s.Box(new Vector3(0f, 0.25f, 6f), new Vector3(0.5f, 0.5f, 0.5f), 0.5f, "Prop");
        var (cc, walker) = Player(Vector3.Zero);
        var playerLog = cc.gameObject.AddComponent<PhysicsRecorder>();
        s.Steps(5);
        walker.speed = new Vector3(0f, 0f, 2f);
        // The zone spans z 2.5 to 3.5. After 1.4 s the centre is near 2.8, inside it, so there is
        // an enter but no exit yet.
        s.harness.StepSeconds(1.4f);
        Assert.Equal(["tenter Player"], zoneLog.log);
        Assert.Equal("tenter WalkZone", playerLog.log[0]);
        // In all 6.8 units of walking, which clears the zone and runs into the prop at z 6.
        s.harness.StepSeconds(2f);
        Assert.Equal(["tenter Player", "texit Player"], zoneLog.log);
        Assert.True(prop.transform.position.Z > cc.transform.position.Z + 0.3f, "the prop was pushed ahead");
    }

    // Resting a contact gap above the floor, one frame's fall (g·dt² ≈ 2.7 mm) is shorter than the gap: the ground
    // must still be found, or the controller bobs and reads as airborne every few frames.
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0f, 3f)]
    [InlineData(0.001f, 3f)]
    [InlineData(0.05f, 0f)]
    [InlineData(0.05f, 3f)]
    public void Standing_or_walking_on_flat_ground_it_stays_grounded_every_frame_without_bobbing(float gap, float speed)
    {
        using var s = new PhysicsScene();
        s.Ground();
        var (cc, walker) = Player(new Vector3(0f, gap, 0f));
        walker.speed = new Vector3(0f, 0f, speed);
        // Time to close the starting gap of up to 0.05 before the height is taken as the
        // reference.
        s.Steps(10);
        var feet = Feet(cc);
        var z = cc.transform.position.Z;
        for (var i = 0; i < 60; i++)
        {
            s.harness.Step();
            Assert.True(cc.isGrounded, $"airborne in frame {i}, feet at {Feet(cc)}");
            Assert.Equal(feet, Feet(cc), 1e-4f);
        }
        // The upper limit is far below 0.05, so a controller left hanging at its starting gap
        // fails here even if it never bobs.
        Assert.InRange(feet, -0.001f, 0.006f);
        // Sixty frames are one second, so the distance covered equals the speed.
        Assert.Equal(z + speed, cc.transform.position.Z, 0.01f);
    }
}
