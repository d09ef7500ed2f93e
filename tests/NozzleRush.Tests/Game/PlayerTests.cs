using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush.Tests.Game;

public sealed class PlayerTests
{
    [Fact]
    public void Dragging_moves_the_aim_point_and_the_nozzle_target_by_the_gains_and_stops_at_the_limits()
    {
        using var rig = new PlayRig().Load();
        Assert.Equal(new Vector2(270, 480), rig.player.aimTarget);
        var start = rig.player.MoveTarget;
        rig.game.Drag(new Vector2(270, 480), new Vector2(274, 482), 2);
        Assert.Equal(new Vector2(276, 485), rig.player.aimTarget);
        Assert.Equal(start.X + 6 * 0.07f * 1.2f, rig.player.MoveTarget.X, 4);
        Assert.Equal(start.Y + 5 * 0.07f * 1.2f, rig.player.MoveTarget.Y, 4);

        rig.game.Drag(new Vector2(274, 482), new Vector2(540, 960), 4);
        Assert.Equal(new Vector2(540, 960), rig.player.aimTarget);
        Assert.Equal(rig.player.MovementLimitMax, new Vector2(rig.player.MoveTarget.X, rig.player.MoveTarget.Y));
        Assert.Equal(start.Z, rig.player.MoveTarget.Z);

        // Back from the limit moves at once: nothing piled up beyond it.
        rig.game.Drag(new Vector2(540, 960), new Vector2(536, 960), 1);
        Assert.Equal(1f - 6 * 0.07f * 1.2f, rig.player.MoveTarget.X, 4);
        Assert.True(rig.nozzle.transform.forward.X > 0.2f, "the nozzle turned toward the aim point");
    }

    [Theory]
    [InlineData(42f, 0.57f, 67.91625f)]
    [InlineData(47f, 0.57f, 74.67486f)]
    [InlineData(60f, 1f, 60f)]
    public void Horizontal_to_vertical_field_of_view(float horizontal, float aspect, float vertical) =>
        Assert.Equal(vertical, VacuumPlayer.HorizontalToVerticalFOV(horizontal, aspect), 3);

    [Fact]
    public void The_player_walks_along_z_and_a_hit_stops_it_then_kills_it_in_a_tumble()
    {
        using var rig = new PlayRig().Load(walkSpeed: 3f);
        var hoseBase = new GameObject("HoseBase", rig.player.transform).transform;
        rig.player.HoseBase = hoseBase;
        var z0 = rig.player.transform.position.Z;
        rig.game.StepSeconds(1f);
        Assert.Equal(z0 + 3f, rig.player.transform.position.Z, 0);

        rig.player.HitPlayer(0.2f);
        rig.player.HitPlayer(0.3f);
        Assert.Equal(0f, rig.player.WalkSpeed);
        Assert.False(rig.nozzle.canSuck);
        rig.game.StepSeconds(0.15f);
        Assert.False(rig.player.isDead);
        var cameraY = rig.camera.transform.position.Y;
        rig.game.StepSeconds(0.1f);
        Assert.True(rig.player.isDead);
        Assert.False(rig.player.GetComponent<CharacterController>()!.enabled);
        Assert.NotNull(rig.nozzle.GetComponent<Rigidbody>());
        Assert.Equal(new Vector3(1, 0.1f, 1), rig.nozzle.transform.parent!.GetComponent<BoxCollider>()!.size);
        Assert.Same(rig.camera.transform, hoseBase.parent);
        Assert.Equal(RigidbodyConstraints.FreezeRotation, rig.camera.GetComponent<Rigidbody>()!.constraints);
        rig.game.Step();
        Assert.Equal(GameManager.State.Fail, rig.gm.currentState);
        rig.game.StepSeconds(1f);
        Assert.True(rig.camera.transform.position.Y < cameraY - 0.3f, "the camera falls");
    }

    [Fact]
    public void A_win_and_a_death_in_one_frame_pass_through_win_and_end_at_fail()
    {
        using var rig = new PlayRig().Load();
        var seen = new List<GameManager.State>();
        rig.gm.OnStateChange += () => seen.Add(rig.gm.currentState);
        rig.nozzle.isBlowing = true;
        rig.player.isDead = true;
        rig.game.Step();
        Assert.Equal([GameManager.State.Win, GameManager.State.Fail], seen);
        Assert.Equal(1, rig.gm.levelIndex);
        // The fail event already counts the won level.
        Assert.Equal(["level_1:Complete", "level_2:Fail"], NozzleRush.Services.Analytics.Instance.Events.Select(e => e.name + ":" + e.status));
    }
}
