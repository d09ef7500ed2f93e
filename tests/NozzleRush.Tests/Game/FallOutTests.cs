/*
 * Checks the clean-up of things that drop below Suckable.FallOutHeight. The theory builds one kind
 * of object past the edge of the ground, lets it fall for 2.5 seconds and expects it to be
 * destroyed and flagged, except for one held just above the limit. Gems are the exception to
 * destruction: they are frozen where they fell, because they must still reach the player later.
 */
using System.Numerics;
using NozzleRush.Engine;
using NozzleRush.Tests.Game.Enemies;

namespace NozzleRush.Tests.Game;

/// <summary>What drops off the level (the rig's ground ends at x = ±15) is taken out once it is well below the floor.</summary>
public sealed class FallOutTests
{
    public enum Kind { Prop, Bullet, Ragdoll, HeldPropAbove }

    private static readonly Vector3 OffTheEdge = new(40, 1, 20);

    [Theory]
    [InlineData(Kind.Prop, true)]
    [InlineData(Kind.Bullet, true)]
    [InlineData(Kind.Ragdoll, true)] // its root stays where it went limp; the bones are what fall
    [InlineData(Kind.HeldPropAbove, false)]
    public void A_thing_that_falls_off_the_level_is_taken_out_below_the_fall_out_height(Kind kind, bool goes)
    {
        using var rig = new PlayRig();
        Suckable thing = null!;
        rig.Load(r =>
        {
            switch (kind)
            {
                case Kind.Prop:
                    thing = PlayRig.Prop(OffTheEdge);
                    break;
                case Kind.Bullet:
                    thing = ShootingEnemyRig.MakeBullet(OffTheEdge);
                    break;
                case Kind.Ragdoll:
                    thing = EnemyRig.Build(OffTheEdge).enemy;
                    break;
                case Kind.HeldPropAbove:
                    // Half a unit above the limit and kinematic, so it cannot fall: being off the
                    // level is not enough to be removed.
                    thing = PlayRig.Prop(new Vector3(40, Suckable.FallOutHeight + 0.5f, 20));
                    thing.GetComponent<Rigidbody>()!.isKinematic = true;
                    break;
            }
        });
        // The bullet gets its downward speed by hand, so its fall does not depend on gravity: 20
        // units a second make 50 in the time given.
        if (kind == Kind.Bullet)
            thing.rb!.velocity = new Vector3(0, -20, 0);
        if (kind == Kind.Ragdoll)
            ((Enemy)thing).makeRagdoll();
        rig.game.StepSeconds(2.5f);
        Assert.Equal(goes, !EngineObject.IsAlive(thing.gameObject));
        // The script object can still be read after its game object is destroyed, so the flag is
        // checked in both outcomes.
        Assert.Equal(goes, thing.HasFallenOut);
        Assert.Empty(rig.game.Errors);
    }

    [Fact]
    public void A_gem_that_falls_off_waits_still_where_it_fell_and_still_flies_in_at_the_win()
    {
        using var rig = new PlayRig();
        Gem gem = null!;
        rig.Load(_ =>
        {
            var go = new GameObject("Gem");
            go.transform.position = OffTheEdge;
            go.AddComponent<Rigidbody>().mass = 0.1f;
            go.AddComponent<SphereCollider>().radius = 0.2f;
            gem = go.AddComponent<Gem>();
        });
        // Stops in the frame in which the flag is raised, so parkedAt is the place where the gem
        // was frozen.
        rig.game.StepUntil(() => gem.HasFallenOut, 200, "the gem falls out");
        var parkedAt = gem.transform.position;
        rig.game.StepSeconds(1f);
        Assert.True(EngineObject.IsAlive(gem.gameObject));
        Assert.True(gem.rb!.isKinematic);
        Assert.Equal(parkedAt, gem.transform.position);
        // The gem is noticed only after it has crossed the limit, so it may rest up to one unit
        // lower.
        Assert.InRange(parkedAt.Y, Suckable.FallOutHeight - 1f, Suckable.FallOutHeight);

        gem.GoToPlayer();
        // Arrival shows as the gem's object being switched off, not destroyed.
        rig.game.StepUntil(() => !gem.gameObject.activeSelf, 600, "the gem arrives");
        Assert.False(gem.IsFlying);
        Assert.Empty(rig.game.Errors);
    }
}
