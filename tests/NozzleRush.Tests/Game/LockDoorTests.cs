/*
 * Plays out a lock held by the nozzle and the doors that wait for it. MakeLock hangs a lock in the
 * nozzle's line, MakeDoor ties a door to it, and the rig then holds, releases or blows while the
 * tests step frames. Holding uses up suckResistanceTime; once it is spent isLocked falls, the body
 * stops being kinematic, and the doors on that lock play their wings and hide their arrows. The
 * lock must be made before its door, which takes a reference to it.
 */
using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush.Tests.Game;

public sealed class LockDoorTests
{
    private static readonly Vector3 LockAt = new(0, 1.15f, 9f);

    /// <summary>A kinematic lock straight ahead of the nozzle with its shake and (switched off) outline.</summary>
    private static Lock MakeLock(float resistance)
    {
        var go = new GameObject("Lock");
        go.transform.position = LockAt;
        go.AddComponent<BoxCollider>().size = new Vector3(0.4f, 0.4f, 0.2f);
        var rb = go.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        go.AddComponent<TweenAnimation>().settings = new TweenSettings
        {
            type = TweenAnimationType.ShakeRotation, value = new Vector3(0, 0, 20), duration = 0.5f, loops = -1, autoPlay = false,
        };
        // Off at the start, so an outline seen later was switched on by the lock.
        go.AddComponent<Outline>().enabled = false;
        var lk = go.AddComponent<Lock>();
        lk.suckResistanceTime = resistance;
        return lk;
    }

    /// <summary>
    /// Parts left out stay null on the Door. The wings turn by 100 and -100 degrees, so they mirror
    /// each other.
    /// </summary>
    private static Door MakeDoor(Suckable lk, bool wings = true, bool arrow = true)
    {
        var go = new GameObject("Door");
        go.transform.position = new Vector3(0, 0, 10f);
        var door = go.AddComponent<Door>();
        door.lockObject = lk;
        if (wings)
        {
            door.doorLeft = Wing(go, -1f, 100f);
            door.doorRight = Wing(go, 1f, -100f);
        }
        if (arrow)
            door.arrowDoor = new GameObject("Arrow", go.transform);
        return door;
    }

    /// <summary>
    /// The 0.6 s duration sets how long a test must wait for IsComplete. With autoPlay off, a wing
    /// that turns was started by its door.
    /// </summary>
    private static TweenAnimation Wing(GameObject door, float x, float degrees)
    {
        var wing = new GameObject("Wing", door.transform);
        wing.transform.localPosition = new Vector3(x, 1, 0);
        var anim = wing.AddComponent<TweenAnimation>();
        anim.settings = new TweenSettings { type = TweenAnimationType.Rotate, value = new Vector3(0, degrees, 0), duration = 0.6f, autoPlay = false };
        return anim;
    }

    /// <summary>
    /// The tests never assign the animator: Lock finds it for itself.
    /// </summary>
    private static bool Shaking(Lock lk) => lk.animator!.IsPlaying();

    private static bool Outlined(Lock lk) => lk.GetComponent<Outline>()!.enabled;

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    public void A_lock_resists_for_its_time_outlined_and_shaking_then_comes_loose_and_the_door_opens(float resistance)
    {
        using var rig = new PlayRig();
        Lock lk = null!;
        Door door = null!;
        rig.Load(_ =>
        {
            lk = MakeLock(resistance);
            door = MakeDoor(lk);
        });
        var arrow = door.arrowDoor!;
        rig.game.Step(5);
        Assert.False(Shaking(lk));
        Assert.False(Outlined(lk));
        Assert.True(lk.rb!.isKinematic);

        rig.Hold();
        // Shake and outline must show together in at least one frame. With no resistance they must
        // not, since the lock comes loose without a struggle.
        var everShook = false;
        var frames = 0;
        // The count gives up on a lock that does not come loose within 120 frames, and the assert
        // after the loop then fails.
        while (lk.isLocked && frames++ < 120)
        {
            rig.game.Step();
            everShook |= Shaking(lk) && Outlined(lk);
            // The door opens on the very frame the lock comes loose.
            Assert.Equal(lk.isLocked, arrow.activeSelf);
        }
        Assert.False(lk.isLocked);
        Assert.Equal(resistance > 0f, everShook);
        Assert.False(lk.rb.isKinematic);
        Assert.True(door.doorLeft!.IsPlaying() && door.doorRight!.IsPlaying());
        rig.game.StepSeconds(Lock.OutlineHold + 0.05f);
        Assert.False(Outlined(lk));
    }

    [Fact]
    public void Letting_go_while_the_lock_resists_leaves_it_hanging_and_keeps_the_time_left()
    {
        using var rig = new PlayRig();
        Lock lk = null!;
        Door door = null!;
        rig.Load(_ =>
        {
            lk = MakeLock(1f);
            door = MakeDoor(lk);
        });
        rig.Hold();
        rig.game.StepUntil(() => Shaking(lk), 60, "resisting");
        rig.game.StepSeconds(0.3f);
        rig.Release();
        rig.game.Step(3);
        var left = lk.suckResistanceTime;
        // About 0.3 of the full 1 s is spent by now. The range only demands that some was used and
        // some is left.
        Assert.InRange(left, 0.1f, 0.95f);
        Assert.True(lk.isLocked);
        Assert.False(Outlined(lk));
        Assert.False(Shaking(lk));
        Assert.True(lk.rb!.isKinematic);
        rig.game.StepSeconds(0.5f);
        Assert.Equal(LockAt.Z, lk.transform.position.Z, 2);
        // Compared without tolerance: a lock that is not held must neither spend nor regain
        // resistance.
        Assert.Equal(left, lk.suckResistanceTime);
        Assert.True(door.arrowDoor!.activeSelf);

        rig.Hold();
        var frames = rig.game.StepUntil(() => !lk.isLocked, 120, "loose at last");
        // The second hold lasts the time that was left, with up to 0.4 s on top for the nozzle to
        // take the lock again.
        Assert.InRange(frames * (1f / 60f), left, left + 0.4f);
        Assert.False(door.arrowDoor.activeSelf);
    }

    [Fact]
    public void A_loose_lock_let_go_falls_and_can_be_sucked_up_again_while_the_door_stays_open()
    {
        using var rig = new PlayRig();
        Lock lk = null!;
        Door door = null!;
        rig.Load(_ =>
        {
            lk = MakeLock(0f);
            door = MakeDoor(lk);
        });
        lk.rb!.constraints = RigidbodyConstraints.FreezeRotation; // let go loose, it must fall free of these
        rig.nozzle.suckForce = 0f; // keep the loose lock out beyond the release distance
        rig.Hold();
        rig.game.StepUntil(() => !lk.isLocked, 60, "loose");
        rig.game.Step(2);
        rig.Release();
        rig.game.Step(2);
        Assert.False(lk.rb!.isKinematic);
        Assert.True(lk.rb.useGravity);
        Assert.Equal(RigidbodyConstraints.None, lk.rb.constraints);
        rig.game.StepSeconds(1.5f);
        Assert.True(lk.transform.position.Y < 0.5f, $"fell to the ground, at {lk.transform.position}");
        rig.game.StepSeconds(0.7f);
        Assert.True(door.doorLeft!.IsComplete());

        rig.nozzle.suckForce = 0.5f;
        rig.Hold();
        rig.game.StepUntil(() => rig.nozzle.suckedObjects.Contains(lk), 240, "picked up from the ground");
        // Picking the lock up a second time must not replay the opening: the wings stay complete
        // and the arrow stays hidden.
        Assert.False(door.arrowDoor!.activeSelf);
        Assert.True(door.doorLeft.IsComplete() && door.doorRight!.IsComplete());
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Every_door_on_a_lock_opens_and_a_door_missing_parts_skips_them(bool wings, bool arrow)
    {
        using var rig = new PlayRig();
        Lock lk = null!;
        Door first = null!, second = null!;
        rig.Load(_ =>
        {
            lk = MakeLock(0f);
            first = MakeDoor(lk);
            second = MakeDoor(lk, wings, arrow);
        });
        rig.Hold();
        rig.game.StepUntil(() => !lk.isLocked, 60, "loose");
        Assert.True(first.doorLeft!.IsPlaying());
        Assert.False(first.arrowDoor!.activeSelf);
        // A missing wing reads as not playing and a missing arrow as not hidden, so each flag is
        // also the expected value.
        Assert.Equal(wings, second.doorRight?.IsPlaying() ?? false);
        Assert.Equal(arrow, second.arrowDoor is { activeSelf: false });
        Assert.Empty(rig.game.Errors);
    }

    [Fact]
    public void A_swallowed_lock_shot_back_out_flies_like_any_shot_with_its_shake_and_outline_off_for_good()
    {
        using var rig = new PlayRig();
        Lock lk = null!;
        rig.Load(_ =>
        {
            lk = MakeLock(0.3f);
            MakeDoor(lk);
        });
        rig.Hold();
        rig.game.StepUntil(() => rig.nozzle.suckedObjects.Contains(lk), 240, "swallowed");
        rig.Release();
        rig.game.Step(2);
        // The release and the two frames before this end the hold, so that blowing does not start
        // while the nozzle still sucks.
        rig.nozzle.isBlowing = true;
        rig.game.StepUntil(() => rig.nozzle.suckedObjects.Count == 0, 120, "shot out");
        rig.game.Step(3);
        Assert.True(lk.gameObject.activeSelf);
        Assert.False(lk.IsSucked);
        Assert.False(lk.animator!.enabled);
        Assert.False(Outlined(lk));
        Assert.True(lk.rb!.velocity.Z > 3f, $"flies out ahead, velocity {lk.rb.velocity}");
        // Play on the disabled animator must have no effect, so a later call cannot restart the
        // shake.
        lk.animator.Play();
        Assert.False(Shaking(lk));
    }
}
