/*
 * Checks how camera components steer transforms: leaning toward the pointer, following a target
 * and moving under the main camera's parent. Most tests build a small scene in a LoadScene
 * callback, step once so the components start, then change input or positions and step again. The
 * last one runs the shipped scene instead, where the lean follows the player's aim rather than the
 * raw pointer. Expected values are worked out from the starting placement, so the fixed camera and
 * target positions matter to the assertions.
 */
using System.Numerics;
using NozzleRush.Engine;
using NozzleRush.Engine.Testing;
using NozzleRush.Tests.Acceptance;

namespace NozzleRush.Tests.Cameras;

/// <summary>The play camera's lean, follow cameras and joining the camera rig, in scenes built by code.</summary>
public sealed class CameraRigTests
{
    /// <summary>
    /// Camera and target share X and height, so the straight view runs along +Z and a shift of the
    /// target reads directly as its X or its height above 1.
    /// </summary>
    private static readonly Vector3 CameraAt = new(0f, 1f, 0f);
    private static readonly Vector3 TargetAt = new(0f, 1f, 10f);

    /// <summary>
    /// Builds the scene and steps once, so the camera has already turned to the target on return.
    /// The screen size is set before the scene loads. The caller owns the returned game and has to
    /// dispose it.
    /// </summary>
    private static (GameHarness game, SlightlyLookCamera look, Transform target) LookRig(int width, int height)
    {
        var game = new GameHarness();
        game.runtime.SetScreenSize(width, height);
        SlightlyLookCamera? look = null;
        Transform? target = null;
        game.LoadScene("Look", () =>
        {
            target = new GameObject("LookTarget").transform;
            target.position = TargetAt;
            var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
            cam.transform.position = CameraAt;
            // Turned away at first: start must face the target.
            cam.transform.rotation = Rotation.Euler(0f, 40f, 0f);
            cam.AddComponent<Camera>();
            look = cam.AddComponent<SlightlyLookCamera>();
            look.Target = target;
        });
        game.Step();
        return (game, look!, target!);
    }

    /// <summary>
    /// Measured in degrees against the target's starting place, not its current one, so it stays a
    /// fixed reference while the target shifts.
    /// </summary>
    private static float AngleFromStraight(SlightlyLookCamera look) =>
        Rotation.Angle(look.transform.rotation, Rotation.LookRotation(TargetAt - CameraAt));

    /// <summary>
    /// The offset from the screen centre is divided by half the size, clamped to ±1, ignored up to
    /// 0.5 and otherwise multiplied by 0.5. At x 1441 of 1920 that is 481 / 960 = 0.50104, giving
    /// 0.2505208; at y 721 of 960 it is 241 / 480, giving 0.2510417.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 960, 540, 0f, 0f)]
    [InlineData(1920, 1080, 1440, 540, 0f, 0f)] // exactly half-way out: still in the dead zone
    [InlineData(1920, 1080, 1441, 540, 0.2505208f, 0f)] // just out: starts at the dead zone's edge value
    [InlineData(1920, 1080, 1920, 0, 0.5f, -0.5f)]
    [InlineData(1920, 1080, -400, 2000, -0.5f, 0.5f)] // beyond the screen: clamped to the edge
    [InlineData(1081, 1920, 1080, 960, 0.5f, 0f)] // odd width: half is 540, so 1080 is the edge
    [InlineData(540, 960, 270, 960, 0f, 0.5f)]
    [InlineData(540, 960, 270, 719, 0f, 0f)]
    [InlineData(540, 960, 270, 721, 0f, 0.2510417f)]
    public void Aiming_outside_the_dead_zone_shifts_the_look_target(int width, int height, float x, float y, float side, float up)
    {
        var (game, look, target) = LookRig(width, height);
        // A deconstructed tuple cannot be declared with using, so this second variable is what
        // disposes the game.
        using var _ = game;
        Assert.True(AngleFromStraight(look) < 0.01f);

        game.PointerDown(new Vector2(x, y));
        game.Step();
        Assert.Equal(side, target.position.X, 1e-4f);
        Assert.Equal(CameraAt.Y + up, target.position.Y, 1e-4f);
        Assert.Equal(TargetAt.Z, target.position.Z, 1e-5f);
        // The lean only turns the camera; its position must match exactly.
        Assert.Equal(CameraAt, look.transform.position);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Releasing_the_pointer_brings_the_target_back_and_the_camera_eases_back_at_slerp_speed()
    {
        var (game, look, target) = LookRig(1920, 1080);
        using var _ = game;
        game.PointerDown(new Vector2(1920, 1080));
        game.StepSeconds(3f);
        // The corner shifts the target 0.5 sideways and 0.5 up at a distance of 10, about 4
        // degrees once the camera has caught up, which is why the range is 2 to 10.
        var leaning = AngleFromStraight(look);
        Assert.InRange(leaning, 2f, 10f);

        game.PointerUp();
        game.Step();
        Assert.Equal(TargetAt, target.position);
        // The target is back after one step, but the camera covers only the fraction t of the
        // remaining angle per frame, leaving 1 - t of it. Repeated over 6 s, that shrinks the lean
        // to almost nothing.
        var t = (float)HeadlessHost.FrameTime * look.SlerpSpeed;
        Assert.Equal(leaning * (1f - t), AngleFromStraight(look), 1e-2f);
        game.StepSeconds(6f);
        Assert.True(AngleFromStraight(look) < 0.05f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_follower_keeps_its_offset_without_overshooting_and_lock_y_keeps_its_height(bool lockY)
    {
        using var game = new GameHarness();
        Transform? target = null;
        SimpleCameraFollow? follow = null;
        game.LoadScene("Follow", () =>
        {
            target = new GameObject("Target").transform;
            var go = new GameObject("Follower");
            go.transform.position = new Vector3(0f, 3f, -5f);
            follow = go.AddComponent<SimpleCameraFollow>();
            follow.target = target;
            follow.lockY = lockY;
        });
        game.Step();
        // The offset is follower minus target at the start, and the target stands at the origin,
        // so it equals the follower's own position.
        Assert.Equal(new Vector3(0f, 3f, -5f), follow!.startOffset);

        target!.position = new Vector3(4f, 6f, 20f);
        // Target (4, 6, 20) plus offset (0, 3, -5) puts the goal at (4, 9, 15), so Z has to climb
        // from -5 to 15.
        var goal = target.position + follow.startOffset;
        var lastZ = follow.transform.position.Z;
        for (var i = 0; i < 240; i++)
        {
            game.Step();
            var p = follow.transform.position;
            // Checked on every frame, since a follower that overshot and swung back would still
            // pass the final position check.
            Assert.True(p.Z >= lastZ - 1e-4f && p.Z <= goal.Z + 1e-4f, $"frame {i}: z {p.Z}");
            if (lockY)
                Assert.Equal(3f, p.Y);
            lastZ = p.Z;
        }
        var end = follow.transform.position;
        Assert.Equal(goal.X, end.X, 1e-2f);
        Assert.Equal(goal.Z, end.Z, 1e-2f);
        Assert.Equal(lockY ? 3f : goal.Y, end.Y, 1e-2f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Joining_the_camera_rig_keeps_the_world_pose_and_needs_a_parented_main_camera(bool cameraHasParent)
    {
        using var game = new GameHarness();
        Transform? rig = null;
        Transform? joiner = null;
        var pose = (p: new Vector3(1f, 2f, 3f), r: Rotation.Euler(10f, 20f, 0f));
        game.LoadScene("Join", () =>
        {
            // The rig is moved, turned and scaled, so a joiner that kept its local values on
            // changing parent would land in a different world pose. Under a scale of 2 it needs a
            // local scale of 0.5 to keep its world scale of 1.
            rig = new GameObject("Rig").transform;
            rig.position = new Vector3(5f, 0f, -2f);
            rig.rotation = Rotation.Euler(0f, 90f, 0f);
            rig.localScale = new Vector3(2f, 2f, 2f);
            var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
            cam.AddComponent<Camera>();
            if (cameraHasParent)
                cam.transform.SetParent(rig);
            joiner = new GameObject("Joiner").transform;
            joiner.position = pose.p;
            joiner.rotation = pose.r;
            joiner.gameObject.AddComponent<AddToMainCameraParent>();
        });
        game.Step();
        Assert.Equal(cameraHasParent ? rig : null, joiner!.parent);
        Assert.True(Vector3.Distance(pose.p, joiner.position) < 1e-4f);
        Assert.True(Rotation.Angle(pose.r, joiner.rotation) < 0.01f);
        Assert.True(Vector3.Distance(Vector3.One, joiner.lossyScale) < 1e-4f);

        // Travels with the rig from now on.
        rig!.position += new Vector3(0f, 0f, 10f);
        // Read without another step, so the motion comes from the parent link itself: Z goes from
        // 3 to 13 when joined and stays 3 when the camera had no parent.
        Assert.Equal(pose.p.Z + (cameraHasParent ? 10f : 0f), joiner.position.Z, 1e-4f);
    }

    [Fact]
    public void The_play_camera_leans_toward_the_players_aim_only_while_playing()
    {
        using var game = Autopilot.StartGame();
        var cam = Camera.main!;
        var look = cam.GetComponent<SlightlyLookCamera>()!;
        var target = look.Target!;
        var straight = cam.transform.rotation;
        Assert.True(Rotation.Angle(Quaternion.Identity, straight) < 0.01f);

        // In the menu nothing leans, wherever the pointer is held.
        game.PointerDown(new Vector2(Screen.width, Screen.height));
        game.Step(30);
        game.PointerUp();
        game.Step();
        Assert.Equal(straight, cam.transform.rotation);
        Assert.Equal(new Vector3(0f, 0.6f, 10f), target.localPosition);

        new Autopilot(game).Press("UI/MainUI/StartButton");
        Assert.Equal(GameManager.State.Playing, GameManager.Instance!.currentState);
        var player = GameManager.Instance.player!;
        // The pointer sits at the centre; the lean follows the player's aim point, dragged off to the right.
        var centre = new Vector2(Screen.width / 2, Screen.height / 2);
        game.Drag(centre, centre + new Vector2(Screen.width, 0f), 20);
        game.PointerDown(centre + new Vector2(Screen.width, 0f));
        game.Step();
        // Three quarters of the width is where the dead zone ends, half-way from centre to edge.
        // An aim short of it would give no lean and make the next check meaningless.
        Assert.True(player.aimTarget.X > Screen.width * 0.75f, $"aim {player.aimTarget}");
        var side = target.position.X - look.startPosTarget.X;
        // Repeats the lean's own arithmetic, with the half width rounded down as an integer. On a
        // 1920 wide screen an aim at 1680 gives 720 / 960, so the target shifts by 0.75 of the
        // factor.
        var dx = Math.Clamp(player.aimTarget.X - Screen.width / 2, 0f, Screen.width / 2);
        Assert.Equal(look.LookAroundFactor.X * dx / (Screen.width / 2), side, 1e-3f);
        game.Step(30);
        // The target shifts within one step, but the camera eases after it, so its direction is
        // checked only after 30 more.
        Assert.True(cam.transform.forward.X > 0.005f, $"forward {cam.transform.forward}");
        Assert.Empty(game.Errors);
    }
}
