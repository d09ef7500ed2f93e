/*
 * Drives particle effects frame by frame and compares counts, positions and velocities with
 * hand-worked values. Make attaches one effect to a new object and configures it while the scene
 * is loading, before the first step; tests that need two effects build their own scene. Steps run
 * at 60 frames a second, so rates, burst times and lifetimes in seconds translate into the frame
 * counts used here. The cases cover emission, placement on a shape, preparing ahead, dying,
 * restarting and the two simulation spaces.
 */
using System.Numerics;
using NozzleRush.Engine.Testing;

namespace NozzleRush.Engine.Tests.Effects;

public sealed class ParticleEffectTests
{
    private static ParticleEffect Make(GameHarness game, Action<ParticleEffect> set)
    {
        ParticleEffect? fx = null;
        game.LoadScene("s", () =>
        {
            fx = new GameObject("Sparks").AddComponent<ParticleEffect>();
            set(fx);
        });
        return fx!;
    }

    /// <summary>
    /// The last row adds both sources over a looping duration of 1 s: 20 · 1.5 s gives 30, and the
    /// burst of 5 fires at 0 s and again when the loop restarts at 1 s, making 40.
    /// </summary>
    [Theory]
    [InlineData(10f, 0, 60, 10)]
    [InlineData(10f, 0, 30, 5)]
    [InlineData(0f, 8, 1, 8)]
    [InlineData(20f, 5, 90, 40)]
    public void Emission_counts_follow_rate_and_bursts(float rate, int burst, int frames, int expected)
    {
        using var game = new GameHarness();
        var fx = Make(game, f =>
        {
            f.emissionRate = rate;
            // Far longer than the longest row, so no particle dies and the live count equals the
            // number emitted.
            f.startLifetime = 10f;
            f.duration = 1f;
            f.looping = true;
            if (burst > 0)
                f.bursts.Add(new ParticleBurst { time = 0f, count = burst });
        });
        game.Step(frames);
        Assert.Equal(expected, fx.particleCount);
    }

    [Theory]
    [InlineData(ParticleSpace.World)]
    [InlineData(ParticleSpace.Local)]
    public void With_a_shape_radius_and_a_negative_speed_particles_start_out_on_the_cap_and_stream_in(ParticleSpace space)
    {
        using var game = new GameHarness();
        var fx = Make(game, f =>
        {
            f.transform.position = new Vector3(1, 2, 3);
            f.emissionRate = 0f;
            f.bursts.Add(new ParticleBurst { time = 0f, count = 20 });
            f.shapeRadius = 3f;
            f.startSpeed = -6f;
            f.speedRandomness = 0f;
            f.coneAngle = 20f;
            // Longer than the 21 frames stepped here, so no particle dies and an index means the
            // same particle in both loops.
            f.startLifetime = 1f;
            f.simulationSpace = space;
        });
        game.Step();
        Assert.Equal(20, fx.particleCount);
        var centre = new Vector3(1, 2, 3);
        var distances = new float[fx.particleCount];
        for (var i = 0; i < fx.particleCount; i++)
        {
            var p = fx.GetWorldPosition(i);
            // The cap has radius 3 and the cone opens 20 degrees, so the lowest Z ahead of the
            // object is 3 · cos 20° ≈ 2.82, above the 2.5 asked for.
            distances[i] = Vector3.Distance(p, centre);
            // Ahead of the object (within the cone), not behind it, on the cap (emitted after the step's move).
            Assert.True(p.Z - centre.Z > 2.5f, $"particle {i} at {p}");
            Assert.InRange(distances[i], 2.99f, 3.01f);
            Assert.True(Vector3.Dot(fx.GetWorldVelocity(i), centre - p) > 0f, "moving toward the object");
        }
        // Twenty frames at 6 units a second cover 2 units, so each particle ends more than 1.5
        // nearer the centre.
        game.Step(20);
        for (var i = 0; i < fx.particleCount; i++)
            Assert.True(Vector3.Distance(fx.GetWorldPosition(i), centre) < distances[i] - 1.5f);
    }

    // An effect first switched on late in a level (the nozzle's shooting effects) is prepared when the level starts.
    [Fact]
    public void A_prepared_effect_first_plays_without_allocating_and_shows_what_an_unprepared_one_does()
    {
        using var game = new GameHarness();
        ParticleEffect plain = null!, prepared = null!;
        game.LoadScene("s", () =>
        {
            plain = Sparks("Plain");
            prepared = Sparks("Prepared");
        });
        // Called while the object is still switched off, ahead of the first Play.
        prepared.Prepare();
        using (game.runtime.Enter())
        {
            // The same calls once on the plain effect first, so that only the pool is left to allocate.
            plain.Play();
            plain.Emit(5);
            plain.Clear();
            var before = GC.GetAllocatedBytesForCurrentThread();
            prepared.Play();
            prepared.Emit(5);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            // Both effects are emptied and then switched on in the same frame, so they start level
            // and the comparison below can be exact.
            prepared.Clear();
        }
        plain.gameObject.SetActive(true);
        prepared.gameObject.SetActive(true);
        game.Step(20);
        Assert.True(plain.particleCount > 0);
        Assert.Equal(plain.particleCount, prepared.particleCount);
        for (var i = 0; i < plain.particleCount; i++)
            Assert.Equal(plain.GetParticle(i).velocity, prepared.GetParticle(i).velocity);

        static ParticleEffect Sparks(string name)
        {
            var go = new GameObject(name);
            var fx = go.AddComponent<ParticleEffect>();
            // The shared seed makes both effects draw the same random values; without it the
            // velocities could not be compared particle by particle.
            fx.randomSeed = 7;
            fx.emissionRate = 60f;
            // Switched off while the scene is being built, so that neither effect has run before
            // the measured calls.
            go.SetActive(false);
            return fx;
        }
    }

    [Fact]
    public void Particles_die_at_the_end_of_life_and_a_one_shot_stops()
    {
        using var game = new GameHarness();
        var fx = Make(game, f =>
        {
            f.emissionRate = 0f;
            f.looping = false;
            f.duration = 0.2f;
            f.bursts.Add(new ParticleBurst { time = 0.1f, count = 12 });
            f.startLifetime = 0.5f;
            f.gravityModifier = 1f;
            f.startSpeed = 0f;
        });
        // The burst is due at 0.1 s, which is frame 6: nothing after five frames, all twelve after
        // one more.
        game.Step(5);
        Assert.Equal(0, fx.particleCount);
        game.Step();
        Assert.Equal(12, fx.particleCount);
        game.Step(20);
        // A third of a second of free fall from rest is about 0.54 units, well beyond the 0.1
        // asked for.
        Assert.True(fx.GetWorldPosition(0).Y < -0.1f, "gravity pulls particles down");
        Assert.True(fx.GetSize(0) < fx.startSize);
        // That makes 35 frames since the burst, or 0.58 s, past the 0.5 s lifetime; the 0.2 s
        // duration is over too, so the effect no longer plays.
        game.Step(15);
        Assert.Equal(0, fx.particleCount);
        Assert.False(fx.isPlaying);
    }

    [Fact]
    public void Switching_the_object_off_stops_it_and_switching_it_on_restarts_it()
    {
        using var game = new GameHarness();
        var fx = Make(game, f =>
        {
            f.emissionRate = 0f;
            f.looping = false;
            f.startLifetime = 5f;
            f.bursts.Add(new ParticleBurst { time = 0f, count = 6 });
        });
        game.Step(30);
        Assert.Equal(6, fx.particleCount);
        fx.gameObject.SetActive(false);
        game.Step(10);
        Assert.Equal(0, fx.particleCount);
        Assert.False(fx.isPlaying);
        // The effect does not loop, so six particles can only come from its clock starting again
        // at 0; the earlier six must not return with them.
        fx.gameObject.SetActive(true);
        game.Step();
        Assert.Equal(6, fx.particleCount);
    }

    [Fact]
    public void World_space_particles_stay_behind_and_local_ones_move_with_the_object()
    {
        using var game = new GameHarness();
        ParticleEffect? world = null, local = null;
        game.LoadScene("s", () =>
        {
            var a = new GameObject("A");
            world = a.AddComponent<ParticleEffect>();
            local = a.AddComponent<ParticleEffect>();
        });
        foreach (var f in new[] { world!, local! })
        {
            f.emissionRate = 0f;
            f.startSpeed = 0f;
            f.startLifetime = 5f;
            // Emitted while the object is at the origin, where world and local coordinates agree,
            // so choosing the local space afterwards does not shift the particle.
            f.Emit(1);
        }
        local!.simulationSpace = ParticleSpace.Local;
        // Both effects sit on the same object, so this one move affects them both.
        world!.transform.position = new Vector3(4, 0, 0);
        game.Step();
        Assert.Equal(Vector3.Zero, world.GetWorldPosition(0));
        Assert.Equal(new Vector3(4, 0, 0), local.GetWorldPosition(0));
    }
}
