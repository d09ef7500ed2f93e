/*
 * Fires stored objects from the nozzle and checks their order, spacing, start point and flight.
 * The objects are put inactive straight into suckedObjects, so nothing has to be sucked up first.
 * Shots then come from calling shootOutObject, or from isBlowing or ShootOn over stepped frames.
 * The last test fires with nothing stored, which ends in a win. GameRandom picks among the stored
 * objects, so it is seeded where the order matters.
 */
using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush.Tests.Game;

public sealed class NozzleShootingTests
{
    /// <summary>Notes the (physics-step) time of its shot.</summary>
    private sealed class TimedShot : Suckable
    {
        /// <summary>
        /// Shared by the TimedShots and kept from one test to the next, so a timed test must clear
        /// it before it shoots.
        /// </summary>
        public static readonly List<float> Times = [];

        public override void OnShoot()
        {
            Times.Add(Time.time);
            base.OnShoot();
        }
    }

    /// <summary>
    /// The end of the list counts as the last swallowed. The objects lie far out at Z 50, 2 apart,
    /// and inactive. The returned list is separate, so it keeps its entries when the nozzle empties
    /// its own.
    /// </summary>
    private static List<Suckable> Store(PlayRig rig, int count)
    {
        var stored = new List<Suckable>();
        for (var i = 0; i < count; i++)
        {
            Suckable s = PlayRig.Add<TimedShot>(new Vector3(i * 2f, 0.2f, 50), "S" + i);
            s.gameObject.SetActive(false);
            stored.Add(s);
        }
        rig.nozzle.suckedObjects.AddRange(stored);
        return stored;
    }

    /// <summary>
    /// The nozzle picks at random but holds the last object back, so the first two may leave in
    /// either order and only the third is fixed, whichever seed is used.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(12345)]
    public void The_last_swallowed_object_leaves_last(int seed)
    {
        using var rig = new PlayRig().Load();
        GameRandom.InitState(seed);
        var stored = Store(rig, 3);
        var order = new List<Suckable>();
        for (var i = 0; i < 3; i++)
        {
            var before = rig.nozzle.suckedObjects.ToList();
            rig.nozzle.shootOutObject();
            order.Add(before.Except(rig.nozzle.suckedObjects).Single());
        }
        Assert.Same(stored[2], order[2]);
        Assert.Equal(stored.ToHashSet(), order.ToHashSet());
        Assert.All(stored, s => Assert.True(s.gameObject.activeSelf));
    }

    /// <summary>
    /// The spacings are multiples of 0.02: 0.05 goes up to 0.06, while 0.1 and 0.2, multiples
    /// already, take one step more and give 0.12 and 0.22.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.12f)]
    [InlineData(0.2f, 0.22f)]
    [InlineData(0.05f, 0.06f)]
    public void Shots_are_spaced_by_the_interval_rounded_up_to_whole_steps(float interval, float spacing)
    {
        using var rig = new PlayRig().Load();
        rig.nozzle.shootInterval = interval;
        Store(rig, 4);
        TimedShot.Times.Clear();
        rig.nozzle.isBlowing = true;
        rig.game.StepUntil(() => rig.nozzle.suckedObjects.Count == 0, 200, "all shot");
        var times = TimedShot.Times;
        Assert.Equal(4, times.Count);
        for (var i = 1; i < times.Count; i++)
            Assert.Equal(spacing, times[i] - times[i - 1], 0.002f);
    }

    [Fact]
    public void A_shot_flies_out_along_the_nozzle_updates_the_bar_and_regains_its_size_after_a_fifth_of_a_second()
    {
        using var rig = new PlayRig().Load(r =>
        {
            var bar = new GameObject("Ammo").AddComponent<AmmoUI>();
            bar.innerLine = new GameObject("Inner", bar.transform).AddComponent<LineRenderer>();
            bar.outerLine = new GameObject("Outer", bar.transform).AddComponent<LineRenderer>();
        });
        var shot = Store(rig, 2)[0];
        shot.transform.localScale = new Vector3(0.2f);
        // The field is private to Suckable, and reflection on TimedShot, the shot's runtime type,
        // would not find it.
        typeof(Suckable).GetField("startScale", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(shot, Vector3.One);
        GameRandom.InitState(3);
        AmmoUI.Instance!.DisplayAmmoBar(2);
        rig.nozzle.shootOutObject();
        // One of two left puts the fill in the middle of the bar: -5 + 10 * 1 / 2 = 0.
        Assert.Equal(0f, AmmoUI.Instance.innerLine!.GetPosition(1).X, 4);
        rig.game.Step(3);
        Assert.True(shot.rb!.velocity.Z > 20f, $"velocity {shot.rb.velocity}");
        Assert.True(shot.transform.position.Z > rig.SuckPoint.Z + 1f);
        // Three frames or 0.05 s after the shot the size is still the small one. Another 0.2 s on
        // it must be back at startScale.
        Assert.Equal(new Vector3(0.2f), shot.transform.localScale);
        rig.game.StepSeconds(0.2f);
        Assert.Equal(Vector3.One, shot.transform.localScale);
    }

    public enum InTheWay { Nothing, RaisedFloor, Wall, LooseCrate }

    /// <summary>
    /// A ball of radius 0.25 shot from a nozzle pitched 40° down (the muzzle point lies in a slab whose top is at
    /// 0.6) or level (the point lies in a wall ahead, or in a loose crate, which is no part of the level).
    /// </summary>
    [Theory]
    [InlineData(InTheWay.Nothing)]
    [InlineData(InTheWay.RaisedFloor)]
    [InlineData(InTheWay.Wall)]
    [InlineData(InTheWay.LooseCrate)]
    public void A_shot_starts_clear_of_the_floor_or_wall_its_muzzle_point_would_sink_into(InTheWay inTheWay)
    {
        const float radius = 0.25f, slabTop = 0.6f;
        var wallNear = 0f;
        using var rig = new PlayRig().Load(r =>
        {
            var suck = r.SuckPoint;
            switch (inTheWay)
            {
                case InTheWay.RaisedFloor:
                    Static(new Vector3(0, slabTop / 2f, suck.Z + 2f), new Vector3(6, slabTop, 6));
                    break;
                case InTheWay.Wall:
                    // The muzzle point lies 1.2 ahead of the suck point, so a wall that begins 1
                    // ahead holds it 0.2 deep.
                    wallNear = suck.Z + 1f;
                    Static(new Vector3(0, 1, wallNear + 0.5f), new Vector3(6, 4, 1));
                    break;
                case InTheWay.LooseCrate:
                    // Centred on the muzzle point, with gravity off so that it is still there when
                    // the shot is fired.
                    var crate = PlayRig.Prop(suck + new Vector3(0, 0, 1.2f));
                    crate.rb!.useGravity = false;
                    break;
            }
        });
        var ball = new GameObject("Ball");
        ball.transform.position = new Vector3(5, 0.3f, 50);
        ball.AddComponent<SphereCollider>().radius = radius;
        ball.AddComponent<Rigidbody>();
        var look = ball.AddComponent<MeshRenderer>();
        look.mesh = Primitives.Sphere(10, 6);
        look.sharedMaterial = new Material();
        ball.transform.localScale = new Vector3(2 * radius);
        var shot = ball.AddComponent<Suckable>();
        rig.game.Step();
        // Its reach holds the ball however it turns (the half diagonal of its box).
        var reach = shot.Reach;
        // The half diagonal of a cube is about 1.73 times half its side, so 1.75 is just above it:
        // at most 0.4375 for a radius of 0.25.
        Assert.InRange(reach, radius, radius * 1.75f);
        shot.gameObject.SetActive(false);
        rig.nozzle.suckedObjects.Add(shot);
        if (inTheWay == InTheWay.RaisedFloor)
            rig.nozzle.transform.rotation = Rotation.Euler(40, 0, 0);
        var from = rig.SuckPoint;
        var plain = from + Vector3.Transform(rig.nozzle.transform.forward * 1.2f, rig.nozzle.transform.rotation);

        rig.nozzle.shootOutObject();

        var at = shot.transform.position;
        switch (inTheWay)
        {
            case InTheWay.RaisedFloor:
                Assert.True(plain.Y < slabTop, "the plain muzzle point lies in the slab");
                // The centre must sit at least one reach above the slab, so that the ball clears
                // it, and at most 0.1 higher than that.
                Assert.InRange(at.Y, slabTop + reach, slabTop + reach + 0.1f);
                break;
            case InTheWay.Wall:
                Assert.InRange(at.Z, wallNear - reach - 0.1f, wallNear - reach);
                break;
            default:
                // A loose crate must not shift the shot: it starts at the plain point, just as
                // with nothing in the way.
                Assert.True(Vector3.Distance(plain, at) < 1e-4f, $"moved from {plain} to {at}");
                break;
        }
    }

    private static void Static(Vector3 centre, Vector3 size)
    {
        var go = new GameObject("Slab");
        go.transform.position = centre;
        go.AddComponent<BoxCollider>().size = size;
    }

    [Fact]
    public void Shooting_with_an_empty_store_wins_on_the_next_frame()
    {
        using var rig = new PlayRig().Load();
        var hose = rig.nozzle.gameObject.AddComponent<Hose>();
        rig.nozzle.Hose = hose;
        rig.player.ShootOn();
        // The win is due about 0.4 s after ShootOn: not yet at 0.39 s, but there one frame after
        // 0.44 s.
        rig.game.StepSeconds(0.39f);
        Assert.Equal(GameManager.State.Playing, rig.gm.currentState);
        rig.game.StepSeconds(0.05f);
        rig.game.Step();
        Assert.Equal(GameManager.State.Win, rig.gm.currentState);
        Assert.Equal(0.6f, hose.bulgeOffset);
    }
}
