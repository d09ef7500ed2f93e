/*
 * Pins down how Dangerous kills the player, by distance to the body point and through a trigger
 * volume. A test builds its scene inside rig.Load, steps the rig's game clock, then reads the
 * player's and the hazard's state. A hit and a death are separate moments: isHit is set and the
 * walk stops first, and isDead follows after Dangerous.HitDelay, so the stepping times have to
 * outlast that delay.
 */
using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush.Tests.Game;

public sealed class DangerousTests
{
    /// <summary>The rig's camera stands 1.65 up, so the body point is at 0.65.</summary>
    private const float BodyHeight = 0.65f;

    /// <summary>
    /// The blade sits at body height and straight ahead, so the distance argument is the whole
    /// separation: 1.5 lies inside a radius of 2 and 2.5 does not.
    /// </summary>
    [Theory]
    [InlineData(2f, 1.5f, true)]
    [InlineData(2f, 2.5f, false)]
    [InlineData(-1f, 0.3f, false)] // no radius: only a trigger volume kills
    public void The_player_dies_when_the_body_comes_within_the_radius(float radius, float distance, bool dies)
    {
        using var rig = new PlayRig();
        Dangerous danger = null!;
        rig.Load(_ =>
        {
            var go = new GameObject("Blade");
            go.transform.position = new Vector3(0, BodyHeight, distance);
            danger = go.AddComponent<Dangerous>();
            danger.radius = radius;
        });
        rig.game.StepSeconds(0.5f);
        Assert.Equal(dies, rig.player.isDead);
        Assert.Equal(dies, danger.isHit);
    }

    [Fact]
    public void The_proximity_hit_waits_its_delay_and_fires_once()
    {
        using var rig = new PlayRig();
        Dangerous danger = null!;
        rig.Load(_ =>
        {
            var go = new GameObject("Blade");
            go.transform.position = new Vector3(0, BodyHeight, 1f);
            danger = go.AddComponent<Dangerous>();
            danger.radius = 2f;
        });
        rig.game.StepUntil(() => danger.isHit, 10, "hit");
        Assert.False(rig.player.isDead);
        Assert.Equal(0f, rig.player.WalkSpeed);
        // Stepping a little past HitDelay keeps the check off the exact frame on which the death
        // falls due.
        rig.game.StepSeconds(Dangerous.HitDelay + 0.05f);
        Assert.True(rig.player.isDead);
    }

    /// <summary>
    /// The volume always spans z 2.5 to 4.5 ahead of the walking player; where the object's own origin lies says
    /// whether the player has passed it when entering.
    /// </summary>
    [Theory]
    [InlineData(6f, false, false, true)]
    [InlineData(-0.5f, false, false, false)] // already past the object
    [InlineData(-0.5f, true, false, true)]
    [InlineData(6f, true, true, false)] // held by the nozzle
    public void The_trigger_volume_kills_the_player_who_walks_in(float originZ, bool fromBehind, bool sucked, bool dies)
    {
        using var rig = new PlayRig();
        rig.Load(_ =>
        {
            var holder = new GameObject("Saw");
            holder.transform.position = new Vector3(0, 1, originZ);
            // The sucked flag sits on the parent while Dangerous sits on the child, so the last
            // case passes only if the hazard heeds its holder.
            holder.AddComponent<Suckable>().IsSucked = sucked;
            var go = new GameObject("Teeth", holder.transform);
            go.transform.localPosition = Vector3.Zero;
            var box = go.AddComponent<BoxCollider>();
            box.isTrigger = true;
            // The centre is local, so the origin is taken off again: 6 gives -2.5 and -0.5 gives
            // 4, both landing at world z 3.5.
            box.center = new Vector3(0, 0, 3.5f - originZ);
            box.size = new Vector3(4, 4, 2);
            go.AddComponent<Dangerous>().allowHitsFromBehind = fromBehind;
        }, walkSpeed: 4f);
        // A player who is hit stops before z 3, so waiting on position alone would run out of
        // steps.
        rig.game.StepUntil(() => rig.player.transform.position.Z > 3f || rig.player.WalkSpeed == 0f, 120, "walked in");
        rig.game.StepSeconds(0.3f);
        Assert.Equal(dies, rig.player.isDead);
    }
}
