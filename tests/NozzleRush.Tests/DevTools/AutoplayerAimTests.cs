using System.Numerics;
using NozzleRush.Engine;
using NozzleRush.Tests.Game;
using NozzleRush.Tests.Game.Enemies;

namespace NozzleRush.Tests.DevTools;

public sealed class AutoplayerAimTests
{
    public enum Shot { LiveBullet, SpentBullet, HeldBullet, Missile }

    private static readonly Vector3 PropAt = new(1.2f, 0.3f, 5f);
    private static readonly Vector3 ShotAt = new(-3f, 2f, 12f);

    /// <summary>A prop straight ahead and, farther on and off to the side, a shot: a live one is aimed at first.</summary>
    [Theory]
    [InlineData(Shot.LiveBullet, true)]
    [InlineData(Shot.SpentBullet, false)] // it struck something: inert, no more than a prop farther on
    [InlineData(Shot.HeldBullet, false)] // the nozzle has it already
    [InlineData(Shot.Missile, true)]
    public void A_shot_in_flight_comes_before_anything_nearer_in_depth(Shot kind, bool aimedAt)
    {
        using var play = new PlayRig().Load(_ =>
        {
            PlayRig.Prop(PropAt);
            if (kind == Shot.Missile)
            {
                PlayRig.Add<Missile>(ShotAt, "Missile");
                return;
            }
            var bullet = ShootingEnemyRig.MakeBullet(ShotAt, speed: 0f);
            bullet.isHit = kind == Shot.SpentBullet;
            bullet.IsSucked = kind == Shot.HeldBullet;
        });
        var target = Autoplayer.NearestTarget(play.player);
        Assert.NotNull(target);
        Assert.InRange(Vector3.Distance(target.Value, aimedAt ? ShotAt : PropAt), 0f, 0.3f);
    }

    [Fact]
    public void Of_two_shots_the_nearer_to_the_body_is_aimed_at_whatever_their_depth()
    {
        // The wide one is nearer in depth (7 against 7.5) but farther from the body (8.2 against 7.6).
        var near = new Vector3(1f, 1.5f, 7.5f);
        using var play = new PlayRig().Load(_ =>
        {
            ShootingEnemyRig.MakeBullet(new Vector3(-3.8f, 3f, 7f), speed: 0f);
            ShootingEnemyRig.MakeBullet(near, speed: 0f);
        });
        var target = Autoplayer.NearestTarget(play.player);
        Assert.NotNull(target);
        Assert.InRange(Vector3.Distance(target.Value, near), 0f, 0.1f);
    }

    [Fact]
    public void What_has_fallen_through_the_floor_is_never_aimed_at()
    {
        var prop = new Vector3(0.5f, 0.3f, 12f);
        using var play = new PlayRig().Load(_ =>
        {
            PlayRig.Prop(new Vector3(0, -6f, 4f)).GetComponent<Rigidbody>()!.useGravity = false;
            ShootingEnemyRig.MakeBullet(new Vector3(0, -20f, 6f), speed: 0f);
            PlayRig.Prop(prop);
        });
        var target = Autoplayer.NearestTarget(play.player);
        Assert.NotNull(target);
        Assert.InRange(Vector3.Distance(target.Value, prop), 0f, 0.3f);
    }

    /// <summary>Sucking, the nearest thing ahead is aimed at; shooting, what lies at the body's feet is passed over.</summary>
    [Theory]
    [InlineData(false, 3.5f)]
    [InlineData(true, 9f)]
    public void While_shooting_the_aim_goes_past_what_lies_at_the_feet(bool blowing, float aimedZ)
    {
        using var play = new PlayRig().Load(_ =>
        {
            PlayRig.Prop(new Vector3(0.3f, 0.25f, 3.5f));
            PlayRig.Prop(new Vector3(-0.5f, 0.65f, 9f));
        });
        play.nozzle.isBlowing = blowing;
        var target = Autoplayer.NearestTarget(play.player);
        Assert.NotNull(target);
        Assert.InRange(target.Value.Z, aimedZ - 0.2f, aimedZ + 0.2f);
    }

    /// <summary>
    /// A bullet flies at the body from high on the left while a heavy prop holds out against the suction low on the
    /// right, nearer: steering as the autoplayer does, the nozzle turns to the bullet and catches it, and the player
    /// lives.
    /// </summary>
    [Fact]
    public void Steering_onto_a_bullet_from_the_side_catches_it()
    {
        Bullet bullet = null!;
        using var play = new PlayRig().Load(r =>
        {
            PlayRig.Prop(PropAt).suckResistanceTime = 60f;
            bullet = ShootingEnemyRig.MakeBullet(new Vector3(-3.5f, 2.5f, 18f), speed: 0f);
            ShootingEnemyRig.SetShootingTarget(r.player, new Vector3(0, 0.5f, 0));
        });
        bullet.body!.velocity = Vector3.Normalize(Dangerous.BodyPoint(play.camera) - bullet.transform.position) * 10f;
        var pointer = PlayRig.ScreenCentre;
        play.game.PointerDown(pointer);
        var caught = false;
        for (var i = 0; i < 60 * 3 && !caught && !play.player.isDead; i++)
        {
            pointer = Autoplayer.Steer(pointer, play.player, play.camera);
            play.game.PointerMove(pointer);
            play.game.Step();
            caught = play.nozzle.suckedObjects.Contains(bullet) || bullet.IsSucked;
        }
        Assert.True(caught, "the bullet was not caught");
        play.game.StepSeconds(1f);
        Assert.False(play.player.isDead);
    }
}
