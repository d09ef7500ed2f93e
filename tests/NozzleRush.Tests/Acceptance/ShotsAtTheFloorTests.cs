using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush.Tests.Acceptance;

/// <summary>The shipped levels' final zones, shot at as a player who drags the aim down to the floor.</summary>
public sealed class ShotsAtTheFloorTests
{
    /// <summary>Inside the side walls, short of the end wall, and under the floor's own underside (a metre thick, top at 0).</summary>
    private static bool UnderTheFloor(Vector3 p, float endZ) => MathF.Abs(p.X) < 3.75f && p.Z < endZ && p.Y < -1.2f;

    [Theory]
    [InlineData(1)] // light balls and cans
    [InlineData(5)] // a brick wall's worth of shots
    public void Shots_fired_down_at_the_floor_stay_on_it(int level)
    {
        using var game = Autopilot.StartGame(level: level - 1);
        var gm = GameManager.Instance!;
        var pilot = new Autopilot(game);
        pilot.Press("UI/MainUI/StartButton");
        var player = gm.player!;
        var nozzle = player.Nozzle!;
        pilot.HoldAndAim(() => nozzle.isBlowing, 60 * 60);
        Assert.True(nozzle.isBlowing, "never reached the shooting zone");

        var pointer = new Vector2(Screen.width / 2f, Screen.height * 0.5f);
        game.PointerMove(pointer);
        var endZ = EngineObject.FindObjectOfType<Level>()!.transform.Find("EndWall")!.position.Z;
        var stored = new HashSet<Suckable>(nozzle.suckedObjects);
        var shots = 0;
        var under = new Dictionary<string, Vector3>();
        for (var frame = 0; frame < 60 * 20 && gm.currentState == GameManager.State.Playing; frame++)
        {
            // Down to the bottom edge in small steps, as a finger drags.
            if (pointer.Y > 4f)
            {
                pointer.Y -= 8f;
                game.PointerMove(pointer);
            }
            game.Step();
            foreach (var s in stored)
            {
                if (!EngineObject.IsAlive(s) || !s.gameObject.activeInHierarchy || nozzle.suckedObjects.Contains(s))
                    continue;
                var p = s.transform.position;
                if (UnderTheFloor(p, endZ))
                    under.TryAdd(s.gameObject.name, p);
            }
            shots = stored.Count - nozzle.suckedObjects.Count;
        }
        Assert.True(shots >= 10, $"only {shots} shots");
        // Swept only while fast: shots lying on the floor are stepped as cheaply as any prop.
        var resting = stored.Where(s => EngineObject.IsAlive(s) && s.gameObject.activeInHierarchy && !nozzle.suckedObjects.Contains(s)
            && s.GetComponent<Rigidbody>() is { isKinematic: false } body && body.velocity.Length() < 0.5f).ToList();
        Assert.NotEmpty(resting);
        Assert.All(resting, s => Assert.False(s.IsSweptShot, s.gameObject.name + " still swept at rest"));
        Assert.True(under.Count == 0, $"{under.Count} of {shots} shots under the floor: " + string.Join(", ", under.Select(u => $"{u.Key} at {u.Value}")));
    }
}
