using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush.Tests.Acceptance;

/// <summary>
/// What a player walking through a shipped level sees: the play camera never passes through a piece of the level's
/// fixed furniture (a cannon, a pipe, a post), which would white out or black out the whole view.
/// </summary>
public sealed class ClearViewTests
{
    /// <summary>How far in front of the eye the view starts (the camera's near plane and a little more).</summary>
    private const float EyeRoom = 0.15f;

    [Theory]
    [MemberData(nameof(NoStallTests.ShippedLevels), MemberType = typeof(NoStallTests))]
    public void The_play_camera_never_enters_a_drawn_level_object(int level)
    {
        using var game = Autopilot.StartGame(level: level);
        var gm = GameManager.Instance!;
        var furniture = gm.level!.gameObject.GetComponentsInChildren<Renderer>(true)
            .Where(r => r.GetComponentInParent<Suckable>(true) is null)
            .ToList();
        var pilot = new Autopilot(game);
        pilot.Press("UI/MainUI/StartButton");
        var inside = new List<string>();
        pilot.HoldAndAim(() =>
        {
            if (gm.currentState != GameManager.State.Playing || Camera.main is not { } cam)
                return gm.currentState != GameManager.State.Playing;
            var eye = cam.transform.position;
            foreach (var r in furniture)
            {
                if (!EngineObject.IsAlive(r) || !r.enabled || !r.gameObject.activeInHierarchy)
                    continue;
                var grown = Reach(r);
                if (grown.Contains(eye))
                    inside.Add($"{Path(r.transform)} at z {eye.Z:0.0}");
            }
            return inside.Count > 0;
        }, 60 * 80);
        Assert.True(inside.Count == 0, $"level {level}: the camera passed inside {string.Join(", ", inside)}");
        Assert.Equal(GameManager.State.Win, gm.currentState);
    }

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

    private static string Path(Transform t) => t.parent is { } p && p.GetComponent<Level>() is null ? Path(p) + "/" + t.name : t.name;
}
