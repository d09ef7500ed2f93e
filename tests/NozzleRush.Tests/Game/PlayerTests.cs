using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush.Tests.Game;

public sealed class PlayerTests
{
    [Fact]
    public void Dragging_moves_the_aim_point_and_the_nozzle_target_by_the_gains_and_stops_at_the_limits()
    {
        using var rig = new PlayRig().Load();
        // Far enough ahead that the whole box of limits is in view.
        rig.nozzle.transform.parent!.localPosition = new Vector3(0, -0.5f, 5f);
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

    // On the menu the nozzle's model and the hose's end are held below the view; PLAY brings them up into the hands
    // within the raise time, and the win screen's rewards put them down. The nozzle itself, whose cone sucks, stays
    // put throughout.
    [Theory]
    [InlineData(540, 960)]
    [InlineData(450, 1000)] // taller than the phone's 9:16, so the view reaches lower
    [InlineData(1000, 600)]
    public void The_nozzle_is_drawn_out_of_view_on_the_menu_and_under_the_rewards_and_in_the_hands_in_play(int width, int height)
    {
        using var game = Acceptance.Autopilot.StartGame(level: 1);
        game.runtime.SetScreenSize(width, height);
        game.Step(3);
        var player = GameManager.Instance!.player!;
        var camera = Camera.main!;
        var raise = player.Nozzle!.GetComponentInParent<NozzleRaise>()!;
        var skin = player.SkinParent!;
        var hoseEnd = player.Nozzle.transform.Find("HoseEnd")!;
        // The hose stays fastened to the back of the model wherever the model is.
        var fastened = hoseEnd.localPosition - skin.localPosition;
        Assert.NotEqual(Vector3.Zero, fastened);
        var nozzleAt = player.Nozzle.transform.localPosition;
        Assert.True(camera.WorldToViewportPoint(skin.position).Y < 0f, "on the menu the model is below the view");
        Assert.Equal(0f, raise.Raised);

        new Acceptance.Autopilot(game).Press("UI/MainUI/StartButton");
        Assert.Equal(nozzleAt, player.Nozzle.transform.localPosition);
        game.StepSeconds(raise.raiseTime / 2f);
        Assert.InRange(raise.Raised, 0.2f, 0.8f);
        game.StepSeconds(raise.raiseTime);
        Assert.Equal(1f, raise.Raised);
        Assert.Equal(Vector3.Zero, skin.localPosition);
        Assert.Equal(fastened, hoseEnd.localPosition - skin.localPosition);
        Assert.True(camera.WorldToViewportPoint(skin.position).Y is > 0.05f and < 0.5f, "in the hands, low in the view");

        // Won: the gems fly into the nozzle in the hands; under the rewards that follow it is put down again.
        player.Nozzle.isBlowing = true;
        var rewards = Acceptance.Autopilot.Find("UI/WinPanel/Part2")!;
        game.StepUntil(() => GameManager.Instance!.currentState == GameManager.State.Win, 60, "the win");
        Assert.Equal(1f, raise.Raised);
        game.StepUntil(() => rewards.activeInHierarchy, 60 * 12, "the rewards");
        game.StepSeconds(raise.raiseTime + 0.1f);
        Assert.Equal(0f, raise.Raised);
        Assert.True(camera.WorldToViewportPoint(skin.position).Y < 0f, "under the rewards the model is below the view");
        Assert.Empty(game.Errors);
    }

    /// <summary>The nozzle's centre in the main camera's viewport (0…1 inside the view).</summary>
    private static Vector3 InView(Camera camera, VacuumNozzle nozzle) => camera.WorldToViewportPoint(nozzle.transform.position);

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1000, 600)]
    [InlineData(400, 700)]
    [InlineData(200, 1000)]
    public void The_shipped_nozzle_stays_in_view_at_both_movement_limits_at_any_window_size(int width, int height)
    {
        using var game = Acceptance.Autopilot.StartGame(level: 1);
        game.runtime.SetScreenSize(width, height);
        new Acceptance.Autopilot(game).Press("UI/MainUI/StartButton");
        var player = GameManager.Instance!.player!;
        player.WalkSpeed = 0f; // stay at the start: this is about aiming, not the level
        var camera = Camera.main!;
        var centre = new Vector2(width / 2f, height / 2f);
        foreach (var corner in new[] { new Vector2(-1, -1), new Vector2(1, 1), new Vector2(-1, 1), new Vector2(1, -1) })
        {
            // Drag far toward the corner, then hold still while the nozzle settles there.
            game.Drag(centre, centre + corner * new Vector2(width, height), 30);
            game.StepSeconds(3f);
            var v = InView(camera, player.Nozzle!);
            Assert.True(v.Z > 0f && v.X is > 0.02f and < 0.98f && v.Y is > 0.02f and < 0.98f, $"{width}×{height}, toward {corner}: nozzle at viewport {v}");
            // The cross-hair sits on the aim point.
            var cross = player.crossHairSuck!.GetComponent<RectTransform>()!.screenRect.center;
            Assert.True(player.crossHairSuck.gameObject.activeInHierarchy);
            Assert.True(Vector2.Distance(cross, player.aimTarget) < 1f, $"cross-hair at {cross}, aim at {player.aimTarget}");
            game.PointerUp();
            game.Step();
            Assert.False(player.crossHairSuck.gameObject.activeSelf);
            centre = player.aimTarget; // the next drag starts from here, as a finger would
        }
    }

    [Fact]
    public void A_resized_window_keeps_the_aim_point_on_screen_and_the_nozzle_in_view()
    {
        using var game = Acceptance.Autopilot.StartGame(level: 1);
        game.runtime.SetScreenSize(1000, 600);
        new Acceptance.Autopilot(game).Press("UI/MainUI/StartButton");
        var player = GameManager.Instance!.player!;
        player.WalkSpeed = 0f;
        game.Drag(new Vector2(500, 300), new Vector2(900, 500), 20);
        game.StepSeconds(2f);
        var before = player.aimTarget / new Vector2(1000, 600);
        game.runtime.SetScreenSize(400, 700);
        game.StepSeconds(2f);
        Assert.InRange(player.aimTarget.X, 0f, 400f);
        Assert.InRange(player.aimTarget.Y, 0f, 700f);
        Assert.Equal(before.X, player.aimTarget.X / 400f, 2);
        Assert.Equal(before.Y, player.aimTarget.Y / 700f, 2);
        var v = InView(Camera.main!, player.Nozzle!);
        Assert.True(v.X is > 0f and < 1f && v.Y is > 0f and < 1f, $"nozzle at viewport {v}");
        // The nozzle still points into the view, at the aim point.
        var aimRay = Camera.main!.ScreenPointToRay(player.aimTarget);
        var toAim = Vector3.Normalize(aimRay.origin + aimRay.direction * VacuumPlayer.AimDepth - player.Nozzle!.transform.position);
        Assert.True(Vector3.Dot(toAim, player.Nozzle.transform.forward) > 0.99f);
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
