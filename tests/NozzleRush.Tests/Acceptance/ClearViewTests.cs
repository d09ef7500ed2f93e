using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush.Tests.Acceptance;

/// <summary>
/// What a player walking through a shipped level sees: the play camera never passes through a piece of the level's
/// fixed furniture (a cannon, a pipe, a post), which would white out or black out the whole view, and a companion
/// that trails the player (the drone) stays in the picture instead of hanging off its edge, and leaves with the play.
/// </summary>
public sealed class ClearViewTests
{
    /// <summary>How far in front of the eye the view starts (the camera's near plane and a little more).</summary>
    private const float EyeRoom = 0.15f;

    /// <summary>A companion may take this long after PLAY to catch up with the walk.</summary>
    private const float SettleSeconds = 1f;

    [Theory]
    [MemberData(nameof(NoStallTests.ShippedLevels), MemberType = typeof(NoStallTests))]
    public void Walking_through_the_level_the_view_is_never_blocked_and_companions_stay_in_it(int level)
    {
        using var game = Autopilot.StartGame(level: level);
        var gm = GameManager.Instance!;
        var renderers = gm.level!.gameObject.GetComponentsInChildren<Renderer>(true);
        var furniture = renderers.Where(r => r.GetComponentInParent<Suckable>(true) is null).ToList();
        var companions = renderers.Where(r => r.GetComponentInParent<SimpleCameraFollow>(true) is not null).ToList();
        var pilot = new Autopilot(game);
        pilot.Press("UI/MainUI/StartButton");
        var inside = new List<string>();
        var outOfView = new List<string>();
        var played = 0f;
        pilot.HoldAndAim(() =>
        {
            if (gm.currentState != GameManager.State.Playing || Camera.main is not { } cam)
                return gm.currentState != GameManager.State.Playing;
            played += Time.deltaTime;
            var eye = cam.transform.position;
            foreach (var r in furniture)
            {
                if (Drawn(r) && Reach(r).Contains(eye))
                    inside.Add($"{Path(r.transform)} at z {eye.Z:0.0}");
            }
            if (played >= SettleSeconds)
            {
                foreach (var r in companions)
                {
                    if (Drawn(r) && !InView(cam, r.bounds))
                        outOfView.Add($"{Path(r.transform)} at {r.bounds.center} ({played:0.0} s into play; eye {eye}, looking {cam.transform.forward})");
                }
            }
            return inside.Count > 0 || outOfView.Count > 0;
        }, 60 * 80);
        Assert.True(inside.Count == 0, $"level {level}: the camera passed inside {string.Join(", ", inside)}");
        Assert.True(outOfView.Count == 0, $"level {level}: off the edge of the view: {string.Join(", ", outOfView)}");
        Assert.Equal(GameManager.State.Win, gm.currentState);
        // The win screen's buttons sit where a trailing companion flies: it keeps to play.
        game.Step(1);
        var still = companions.Where(Drawn).Select(r => Path(r.transform)).ToList();
        Assert.True(still.Count == 0, $"level {level}: drawn over the win screen: {string.Join(", ", still)}");
    }

    private static bool Drawn(Renderer r) => EngineObject.IsAlive(r) && r.enabled && r.gameObject.activeInHierarchy;

    /// <summary>
    /// Where the renderer is drawn, grown by the eye's room; a swinging object counts its whole swing, so the result
    /// does not hang on where the swing happens to be when the player passes.
    /// </summary>
    private static Bounds Reach(Renderer r)
    {
        var b = r.bounds;
        var extents = b.extents + new Vector3(EyeRoom);
        var centre = b.center;
        if (r.GetComponentInParent<SineMove>() is { } swing)
        {
            centre -= swing.transform.position - swing.startPos;
            extents += Vector3.Abs(swing.values);
        }
        return new Bounds(centre, extents);
    }

    /// <summary>Every corner of the box lies in front of the camera and inside the window.</summary>
    private static bool InView(Camera cam, Bounds b)
    {
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3(
                (i & 1) == 0 ? b.min.X : b.max.X,
                (i & 2) == 0 ? b.min.Y : b.max.Y,
                (i & 4) == 0 ? b.min.Z : b.max.Z);
            var p = cam.WorldToScreenPoint(corner);
            if (p.Z <= 0f || p.X < 0f || p.X > Screen.width || p.Y < 0f || p.Y > Screen.height)
                return false;
        }
        return true;
    }

    private static string Path(Transform t) => t.parent is { } p && p.GetComponent<Level>() is null ? Path(p) + "/" + t.name : t.name;
}
