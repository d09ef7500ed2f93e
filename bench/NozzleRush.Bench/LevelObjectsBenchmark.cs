using System.Diagnostics;
using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush.Bench;

/// <summary>
/// Level 4 of the shipped content (brick wall, locked door, bounce pad, cannon, drop pipe), headless with the pointer
/// held: bytes allocated per frame while the player faces the standing wall (which logs its count every frame) and
/// over the stretch past the door where the cannon, the pipe and the swinging hint run.
/// </summary>
public sealed class LevelObjectsBenchmark : IBenchmark
{
    private const int WallFrames = 60;
    private const int StretchFrames = 300;

    public string Name => "levelobjects";

    public void Run(BenchReport report)
    {
        using var game = new ShippedGame(4);
        var runtime = game.runtime;
        var input = game.input;
        VacuumPlayer player;
        BrickWall wall;
        ObjectSpawner cannon;
        using (runtime.Enter())
        {
            GameManager.Instance!.SetState(GameManager.State.Playing);
            player = GameManager.Instance.player!;
            wall = EngineObject.FindObjectOfType<BrickWall>()!;
            cannon = EngineObject.FindObjectOfType<ObjectSpawner>()!;
        }
        input.MovePointer(new Vector2(270, 400));

        // The wall's bricks settle in the first seconds; a player meets it at rest.
        for (var i = 0; i < 120; i++)
            runtime.Frame(HeadlessHost.FrameTime);
        // Up to the wall without sucking, so that it still stands while it is measured.
        using (runtime.Enter())
            player.transform.position = new Vector3(0f, player.transform.position.Y, wall.transform.position.Z - BrickWall.CheckDistance + 1f);
        for (var i = 0; i < 10; i++)
            runtime.Frame(HeadlessHost.FrameTime);
        var wallBytes = Allocated(runtime, WallFrames, out _);
        var standing = !wall.isCollapsed;

        using (runtime.Enter())
        {
            foreach (var b in wall.GetComponentsInChildren<Suckable>())
                b.transform.SetParent(null, true); // broken through, as the nozzle would
            player.transform.position = new Vector3(0f, player.transform.position.Y, 52f);
        }
        input.SetKey(KeyCode.Mouse0, true);
        // Past the cannon's launches: those instantiate, which is not the steady state.
        Until(runtime, () => cannon.count >= cannon.amount);
        for (var i = 0; i < 30; i++)
            runtime.Frame(HeadlessHost.FrameTime);
        var stretchBytes = Allocated(runtime, StretchFrames, out var ms);

        report.Figure("wall_alloc_bytes_per_frame", wallBytes / (double)WallFrames, "0.#");
        report.Figure("stretch_alloc_bytes_per_frame", stretchBytes / (double)StretchFrames, "0.#");
        report.Figure("stretch_ms_per_frame", ms / StretchFrames, "0.000");
        report.Note($"level 4; wall standing while measured: {standing}; {WallFrames} frames at the wall, {StretchFrames} frames after the cannon's last launch");
    }

    private static void Until(Runtime runtime, Func<bool> done)
    {
        for (var i = 0; i < 60 * 30 && !done(); i++)
            runtime.Frame(HeadlessHost.FrameTime);
    }

    private static long Allocated(Runtime runtime, int frames, out double ms)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < frames; i++)
            runtime.Frame(HeadlessHost.FrameTime);
        ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

}
