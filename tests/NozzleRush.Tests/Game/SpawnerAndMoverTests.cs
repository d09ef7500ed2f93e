/*
 * Exercises small level components one at a time: spawners, a drop pipe, a bounce pad, a sine
 * mover, a timed removal and a sound that detaches itself. Each test builds its objects in the
 * callback given to PlayRig.Load, then steps frames or switches objects and reads back the
 * resulting state. Spawned objects are found by name through Made, so the names given to templates
 * matter. Frames count as sixtieths of a second, which is how the tests turn seconds into steps
 * and tolerances.
 */
using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush.Tests.Game;

public sealed class SpawnerAndMoverTests
{
    /// <summary>
    /// A mass of 1 lets a force of 5 be expected back as a speed of 5, and with gravity off the
    /// velocity can still be checked some frames after the launch. The renderer is there for the
    /// ball spawner test, which reads the material from it.
    /// </summary>
    private static GameObject Projectile()
    {
        var template = GameObject.CreateTemplate("Shot");
        template.AddComponent<SphereCollider>().radius = 0.1f;
        var rb = template.AddComponent<Rigidbody>();
        rb.mass = 1f;
        rb.useGravity = false;
        template.AddComponent<MeshRenderer>();
        return template;
    }

    /// <summary>
    /// Matches by prefix, so a copy whose name has something appended still counts. The exact
    /// counts asserted by the tests also rely on the template itself not being found.
    /// </summary>
    private static List<GameObject> Made(string name)
    {
        var found = new List<GameObject>();
        foreach (var t in EngineObject.FindObjectsOfType<Transform>())
        {
            if (t.gameObject.name.StartsWith(name, StringComparison.Ordinal))
                found.Add(t.gameObject);
        }
        return found;
    }

    [Theory]
    [InlineData(5f)]
    [InlineData(-5f)]
    public void A_spawner_launches_along_the_objects_negative_z_whatever_the_sign_of_its_force(float force)
    {
        using var rig = new PlayRig();
        ObjectSpawner spawner = null!;
        var template = Projectile();
        rig.Load(_ =>
        {
            var go = new GameObject("Spawner");
            go.transform.position = new Vector3(0, 3, 20);
            go.transform.rotation = Rotation.Euler(0, 90, 0); // the launched object's z runs along world x
            spawner = go.AddComponent<ObjectSpawner>();
            spawner.objectPrefab = template;
            spawner.shootForce = force;
            spawner.amount = 1;
        });
        rig.game.Step(3);
        var shot = Assert.Single(Made("Shot"));
        var v = shot.GetComponent<Rigidbody>()!.velocity;
        // The quarter turn about y makes the object's negative z point along world -x, so 5 and -5
        // must both end as (-5, 0, 0).
        Assert.True(Vector3.Distance(new Vector3(-5, 0, 0), v) < 0.05f, $"velocity {v}");
        // The spawner keeps its force as a negative number: 5 reads back as -5, and -5 stays as it
        // is.
        Assert.Equal(-5f, spawner.shootForce);
    }

    [Fact]
    public void A_spawner_without_a_rate_launches_every_frame_of_play_until_its_amount_and_restarts_its_effect()
    {
        using var rig = new PlayRig();
        ObjectSpawner spawner = null!;
        GameObject fx = null!;
        var fxRestarts = 0;
        var template = Projectile();
        rig.Load(_ =>
        {
            var go = new GameObject("Spawner");
            go.transform.position = new Vector3(0, 3, 20);
            spawner = go.AddComponent<ObjectSpawner>();
            spawner.objectPrefab = template;
            spawner.amount = 4;
            fx = new GameObject("Flash", go.transform);
            fx.AddComponent<EnableCounter>().onEnable = () => fxRestarts++;
            spawner.ShootFX = fx;
        }, state: GameManager.State.Start);
        rig.game.Step(5);
        // Five frames in the Start state launch nothing; counting begins only with Playing.
        Assert.Equal(0, spawner.count);
        // What it launches is made with the level.
        var pool = rig.game.runtime.pool;
        Assert.Equal(4, pool.FreeCount(template));
        // Remembered to show later that the four launches drew on copies already in the pool: had
        // any been created during play, this number would have grown.
        var made = pool.made;
        rig.gm.SetState(GameManager.State.Playing);
        // Building the level may already have enabled the effect, so only the enables after this
        // point are counted, one per launch.
        var before = fxRestarts;
        for (var frame = 1; frame <= 6; frame++)
        {
            rig.game.Step();
            // Frames 1 to 4 launch one each; frames 5 and 6 must leave the count at 4.
            Assert.Equal(Math.Min(frame, 4), spawner.count);
        }
        Assert.Equal(4, Made("Shot").Count);
        Assert.Equal(made, pool.made);
        Assert.Equal(4, fxRestarts - before);
    }

    /// <summary>
    /// The limit is inclusive: 10 away launches, 10.5 does not. A spawner behind the player counts
    /// by its distance too (-9), and a negative limit switches the check off, so even 100 away
    /// launches. The spawner hangs 3 up, but the first row passes because height is left out; with
    /// it the distance would be about 10.4.
    /// </summary>
    [Theory]
    [InlineData(10f, 10f, 1)]
    [InlineData(10.5f, 10f, 0)]
    [InlineData(-9f, 10f, 1)]
    [InlineData(100f, -1f, 1)]
    public void A_spawner_with_a_player_distance_launches_only_while_the_player_is_that_near(float spawnerZ, float minDistance, int launches)
    {
        using var rig = new PlayRig();
        ObjectSpawner spawner = null!;
        var template = Projectile();
        rig.Load(_ =>
        {
            var go = new GameObject("Spawner");
            go.transform.position = new Vector3(0, 3, spawnerZ);
            spawner = go.AddComponent<ObjectSpawner>();
            spawner.objectPrefab = template;
            spawner.amount = 1;
            spawner.minPlayerDistance = minDistance;
        });
        rig.game.Step(5);
        Assert.Equal(launches, spawner.count);
    }

    [Fact]
    public void A_ball_spawner_pours_one_ball_at_a_time_near_itself_every_five_to_seven_hundredths()
    {
        using var rig = new PlayRig();
        var template = Projectile();
        // Renamed so that Made can find the copies under a prefix of their own.
        template.name = "Ball";
        var colours = new[] { new Material { name = "Red" }, new Material { name = "Blue" } };
        var origin = new Vector3(1, 4, 30);
        rig.Load(_ =>
        {
            var go = new GameObject("Pour");
            go.transform.position = origin;
            var spawner = go.AddComponent<BallSpawner>();
            spawner.ballPrefab = template;
            spawner.ballMaterials = colours;
        }, state: GameManager.State.Start);
        var seen = new HashSet<GameObject>();
        var lastTime = -1f;
        var used = new HashSet<string>();
        for (var frame = 0; frame < 180; frame++)
        {
            rig.game.Step();
            var fresh = 0;
            foreach (var ball in Made("Ball"))
            {
                // Balls from earlier frames are still in the scene, so only those not seen before
                // count as poured in this frame.
                if (!seen.Add(ball))
                    continue;
                fresh++;
                var p = ball.transform.position;
                Assert.InRange(p.X, origin.X - 0.2f, origin.X + 0.2f);
                Assert.InRange(p.Y, origin.Y - 0.2f, origin.Y + 0.2f);
                Assert.Equal(origin.Z, p.Z, 3);
                used.Add(ball.GetComponent<Renderer>()!.sharedMaterial!.name);
            }
            Assert.InRange(fresh, 0, 1);
            if (fresh == 0)
                continue;
            // The first ball has no predecessor to measure from. A pause of up to 0.07 s is
            // noticed only at the next frame, hence the extra sixtieth, and the last term absorbs
            // float rounding.
            if (lastTime >= 0f)
                Assert.InRange(Time.time - lastTime, 0.05f, 0.07f + 1f / 60f + 1e-4f);
            lastTime = Time.time;
            // The stream is endless; clear the made ones so that the pile does not matter.
        }
        // A pause of 0.05 s is 3 frames, while 0.07 s is 4.2 and so takes effect on the fifth; 180
        // frames therefore give between 36 and 60 balls.
        Assert.InRange(seen.Count, 180 / 5, 180 / 3);
        Assert.Equal(new HashSet<string> { "Red", "Blue" }, used);
    }

    /// <summary>
    /// Both limits are exclusive: exactly 40 stays hidden and exactly 30 stays shut. Distance has
    /// no sign, so -29.9 opens as well. Height is left out, since the pipe hangs 6 up and 39.9
    /// ahead would otherwise be about 40.4 away.
    /// </summary>
    [Theory]
    [InlineData(40f, false, false)]
    [InlineData(39.9f, true, false)]
    [InlineData(30f, true, false)]
    [InlineData(29.9f, true, true)]
    [InlineData(-29.9f, true, true)]
    public void A_drop_pipe_shows_itself_within_forty_and_opens_within_thirty_and_its_content_is_taken_only_once_open(float ahead, bool shown, bool open)
    {
        using var rig = new PlayRig();
        DropPipe pipe = null!;
        GameObject content = null!;
        rig.Load(_ =>
        {
            var go = new GameObject("Pipe");
            go.transform.position = new Vector3(0, 6, ahead);
            go.AddComponent<MeshRenderer>();
            go.AddComponent<TweenAnimation>().settings = new TweenSettings { type = TweenAnimationType.Move, value = new Vector3(0, -2, 0), relative = true, duration = 0.5f };
            pipe = go.AddComponent<DropPipe>();
            pipe.doorLeft = Door(go, -0.5f);
            pipe.doorRight = Door(go, 0.5f);
            content = new GameObject("Content", go.transform);
            content.AddComponent<MeshRenderer>();
            content.AddComponent<Suckable>();
            pipe.dropContent = content.transform;
        }, state: GameManager.State.Start);
        rig.game.Step(3);
        Assert.Equal(shown, pipe.shown);
        // Three frames in, the pipe's 0.5 s tween and the doors' 0.3 s tweens cannot have
        // finished, so IsPlaying tells whether they were started.
        Assert.Equal(shown, pipe.GetComponent<TweenAnimation>()!.IsPlaying());
        Assert.Equal(shown, pipe.GetComponent<MeshRenderer>()!.enabled);
        Assert.Equal(shown, content.GetComponent<MeshRenderer>()!.enabled);
        Assert.Equal(open, pipe.doorLeft!.GetComponent<TweenAnimation>()!.IsPlaying());
        Assert.Equal(open, pipe.doorRight!.GetComponent<TweenAnimation>()!.IsPlaying());
        // Before the pipe shows itself its content is hidden through the renderer alone; the
        // object stays active.
        Assert.True(content.activeSelf);
        Assert.False(pipe.dropped);
        // Sealed in until it falls out; this content hangs in mid-air, so it is let go a while after the opening.
        Assert.False(content.GetComponent<Suckable>()!.suckEnabled);
        rig.game.StepSeconds(2.1f);
        // In the rows where the pipe stays shut, the content must still be sealed after the same
        // wait.
        Assert.Equal(open, content.GetComponent<Suckable>()!.suckEnabled);
    }

    private static Transform Door(GameObject pipe, float x)
    {
        var door = new GameObject("PipeDoor", pipe.transform);
        door.transform.localPosition = new Vector3(x, -1, 0);
        door.AddComponent<MeshRenderer>();
        // The sign of x turns the doors opposite ways: -90 degrees for the left one at -0.5, 90
        // for the right one at 0.5.
        door.AddComponent<TweenAnimation>().settings = new TweenSettings { type = TweenAnimationType.Rotate, value = new Vector3(0, 0, 90 * MathF.Sign(x)), duration = 0.3f };
        return door.transform;
    }

    [Fact]
    public void A_bounce_pad_throws_the_player_who_steps_on_it_upward_and_plays_its_bounce()
    {
        using var rig = new PlayRig();
        TweenAnimation bounce = null!;
        rig.Load(_ =>
        {
            var go = new GameObject("Pad");
            go.transform.position = new Vector3(0, 0.1f, 3);
            go.AddComponent<BoxCollider>().isTrigger = true;
            go.transform.localScale = new Vector3(3, 0.4f, 1.5f);
            bounce = go.AddComponent<TweenAnimation>();
            bounce.settings = new TweenSettings { type = TweenAnimationType.PunchScale, value = new Vector3(0, 0.5f, 0), duration = 0.4f };
            go.AddComponent<BouncePad>().JumpStrength = 6f;
        }, walkSpeed: 4f);
        rig.game.Step(2);
        Assert.False(bounce.IsPlaying());
        var startY = rig.player.transform.position.Y;
        var highest = startY;
        var fastestUp = 0f;
        // At speed 4, 90 frames are 1.5 s or about 6 units of walking, enough to reach the pad
        // centred at z = 3.
        for (var i = 0; i < 90; i++)
        {
            rig.game.Step();
            highest = MathF.Max(highest, rig.player.transform.position.Y);
            fastestUp = MathF.Max(fastestUp, rig.player.PlayerVelocity.Y);
            // The pad is 1.5 deep, so its near edge lies at z = 2.25; a bounce playing while the
            // player is still at 1 or less would have started without contact.
            if (bounce.IsPlaying())
                Assert.True(rig.player.transform.position.Z > 1f);
        }
        Assert.True(highest > startY + 0.5f, $"rose to {highest} from {startY}");
        // The speed is read after a whole frame, so a little of the 6 may already be gone, but it
        // must not be exceeded.
        Assert.InRange(fastestUp, 5.5f, 6f);
        // The 0.4 s tween may have run out before the loop ends, so either state shows that it was
        // started.
        Assert.True(bounce.IsPlaying() || bounce.IsComplete());
    }

    [Fact]
    public void A_sine_move_starts_at_its_offset_phase_and_swings_with_its_period()
    {
        using var rig = new PlayRig();
        GameObject go = null!;
        var start = new Vector3(2, 3, 10);
        rig.Load(_ =>
        {
            go = new GameObject("Swing");
            go.transform.position = start;
            var move = go.AddComponent<SineMove>();
            move.duration = 2f;
            move.offset = 0.5f;
            move.values = new Vector3(0, 1, 0);
        });
        rig.game.Step();
        var move = go.GetComponent<SineMove>()!;
        Assert.Equal(start, move.startPos);
        (float after, float y)[] expected = [(0f, 4f), (0.5f, 3f), (1f, 2f), (2f, 4f)];
        foreach (var (after, y) in expected)
        {
            var dt = Time.time - move.startTime;
            // Steps are worked out afresh from the mover's own start time, so rounding does not
            // add up. One frame off at the top changes y by only 1 - cos(pi/60), about 0.0014, but
            // midway by about 0.05, which would fail.
            rig.game.Step((int)MathF.Round((after - dt) * 60f));
            // The first look comes a frame after the start, at the top of the swing where that barely shows.
            Assert.True(MathF.Abs(y - go.transform.position.Y) < 0.005f, $"{after} s in: y {go.transform.position.Y}, not {y}");
            Assert.Equal(2f, go.transform.position.X, 5);
        }
        Assert.Equal(MathF.Sin(MathF.PI / 2f), SineMove.simpleSine(0.5f, 2f), 5);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.25f)]
    public void Auto_destroy_removes_its_object_on_the_first_frame_after_its_lifetime(float life)
    {
        using var rig = new PlayRig();
        GameObject go = null!;
        rig.Load(_ =>
        {
            go = new GameObject("Debris");
            go.AddComponent<AutoDestroy>().maxLifeSeconds = life;
        });
        var start = go.GetComponent<AutoDestroy>()!.startTime;
        // Brackets the removal between two frames: the time before the last step must still be
        // within the lifetime and the time after it strictly beyond. Both lifetimes are whole
        // frame counts, 30 and 15, so a frame can land right on the limit and the small tolerance
        // is needed.
        while (EngineObject.IsAlive(go))
        {
            var before = Time.time;
            rig.game.Step();
            if (EngineObject.IsAlive(go))
                Assert.True(Time.time <= start + life + 1e-4f, $"still there at {Time.time}");
            else
                Assert.True(before <= start + life + 1e-4f && Time.time > start + life, $"gone at {Time.time}");
        }
    }

    [Fact]
    public void An_animation_sound_leaves_its_parent_each_time_it_is_switched_on()
    {
        using var rig = new PlayRig();
        GameObject parent = null!, sound = null!;
        rig.Load(_ =>
        {
            parent = new GameObject("Wing");
            parent.transform.position = new Vector3(1, 2, 3);
            parent.transform.rotation = Rotation.Euler(0, 45, 0);
            sound = new GameObject("Creak", parent.transform);
            sound.transform.localPosition = new Vector3(0, 0, 1);
            sound.AddComponent<AudioInAnimation>();
            sound.SetActive(false);
        });
        // The second round shows that the detaching happens on each switch-on and not just the
        // first.
        for (var round = 0; round < 2; round++)
        {
            var world = sound.transform.position;
            var turn = sound.transform.rotation;
            sound.SetActive(true);
            Assert.Null(sound.transform.parent);
            Assert.True(Vector3.Distance(world, sound.transform.position) < 1e-4f);
            // The absolute value is needed because a quaternion and its negative describe the same
            // rotation.
            Assert.True(MathF.Abs(Quaternion.Dot(turn, sound.transform.rotation)) > 0.9999f);
            sound.SetActive(false);
            sound.transform.SetParent(parent.transform, true);
            // Moving the parent gives the second round a different world position to preserve.
            parent.transform.position += new Vector3(0, 1, 0);
        }
    }
}
