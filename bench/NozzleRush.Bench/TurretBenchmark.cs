using System.Diagnostics;
using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush.Bench;

/// <summary>
/// Level 5 of the shipped content with its four turrets firing without end at a player standing behind a blast
/// wall: missiles home, strike the wall and leave explosions. Time per frame, managed bytes per frame over all
/// frames, and over the frames in which nothing was launched, exploded or removed (the steady state).
/// </summary>
public sealed class TurretBenchmark : IBenchmark
{
    private const int WarmupFrames = 900;
    private const int MeasuredFrames = 1_800;

    // Frames after a launch, explosion or removal that still carry its cost (a new body joins the next step).
    private const int Settle = 2;

    public string Name => "turrets";

    public void Run(BenchReport report)
    {
        using var game = new ShippedGame(5);
        var runtime = game.runtime;
        List<Turret> turrets;
        using (runtime.Enter())
        {
            var gm = GameManager.Instance!;
            gm.SetState(GameManager.State.Playing);
            var player = gm.player!;
            player.WalkSpeed = 0f;
            player.transform.position = new Vector3(0f, player.transform.position.Y, 6f);
            var wall = new GameObject("BlastWall");
            wall.transform.position = new Vector3(0f, 2f, 15f);
            wall.AddComponent<BoxCollider>().size = new Vector3(8f, 4f, 0.5f);
            turrets = EngineObject.FindObjectsOfType<Turret>();
            foreach (var t in turrets)
            {
                t.amount = Turret.NoLimit;
                t.minPlayerDistance = Turret.NoLimit;
            }
        }
        for (var i = 0; i < WarmupFrames; i++)
            runtime.Frame(HeadlessHost.FrameTime);

        var samples = new double[MeasuredFrames];
        long total = 0, quiet = 0;
        var quietFrames = 0;
        var launchesBefore = Launches(turrets);
        var lastEvent = -Settle - 1;
        var live = Live(runtime);
        var explosions = 0;
        for (var i = 0; i < MeasuredFrames; i++)
        {
            var fired = Launches(turrets);
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            runtime.Frame(HeadlessHost.FrameTime);
            samples[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            total += bytes;
            // Counted after the measured frame, so that the counting's own allocations stay out of it.
            var now = Live(runtime);
            if (now.explosions > live.explosions)
                explosions += now.explosions - live.explosions;
            if (Launches(turrets) != fired || now != live)
                lastEvent = i;
            else if (i - lastEvent > Settle)
            {
                quiet += bytes;
                quietFrames++;
            }
            live = now;
        }
        var launched = Launches(turrets) - launchesBefore;
        bool alive;
        using (runtime.Enter())
            alive = !GameManager.Instance!.player!.isDead;

        report.Figure("ms_per_frame", BenchReport.Median(samples), "0.000");
        report.Figure("alloc_bytes_per_frame", total / (double)MeasuredFrames, "0.#");
        report.Figure("steady_alloc_bytes_per_frame", quietFrames == 0 ? double.NaN : quiet / (double)quietFrames, "0.#");
        report.Figure("alloc_bytes_per_launch", launched == 0 ? double.NaN : (total - quiet) / (double)launched, "0");
        report.Note($"level 5, 4 turrets without limit, player behind a blast wall (alive at the end: {alive}); {launched} missiles launched and {explosions} explosions in {MeasuredFrames} frames after {WarmupFrames} warm-up frames; {quietFrames} steady frames (nothing launched, exploded or removed in them or the {Settle} before)");
    }

    private static int Launches(List<Turret> turrets)
    {
        var n = 0;
        foreach (var t in turrets)
            n += t.count;
        return n;
    }

    private static (int missiles, int explosions) Live(Runtime runtime)
    {
        using (runtime.Enter())
            return (EngineObject.FindObjectsOfType<Missile>().Count, EngineObject.FindObjectsOfType<Explosion>().Count);
    }
}
