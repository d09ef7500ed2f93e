using System.Diagnostics;
using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush.Bench;

/// <summary>
/// Level 2 with a crowd of extra enemies from the shipped template walking down the alley (animators running, bones
/// kinematic): time and bytes allocated per frame in steady state, then the cost of one ragdoll switch.
/// </summary>
public sealed class EnemyBenchmark : IBenchmark
{
    private const int Crowd = 20;
    private const int WarmupFrames = 120;
    private const int MeasuredFrames = 600;

    public string Name => "enemy";

    public void Run(BenchReport report)
    {
        using var game = new ShippedGame(2);
        var runtime = game.runtime;
        var enemies = new List<Enemy>();
        using (runtime.Enter())
        {
            // A floor of their own beside the level, so what is measured is the enemies, not them bumping into props.
            var floor = new GameObject("CrowdFloor");
            floor.transform.position = new Vector3(60, -0.5f, 40);
            floor.AddComponent<BoxCollider>().size = new Vector3(12, 1, 60);
            var template = AssetDatabase.Of(runtime)!.Load<GameObject>("prefabs/enemies/enemy")!;
            for (var i = 0; i < Crowd; i++)
            {
                var go = EngineObject.Instantiate(template, new Vector3(57.5f + i % 6, 0, 50 + i / 6 * 3f), Quaternion.Identity);
                var enemy = go.GetComponent<Enemy>()!;
                enemy.canAttack = false;
                enemies.Add(enemy);
            }
            GameManager.Instance!.SetState(GameManager.State.Playing);
            GameManager.Instance.player!.WalkSpeed = 0f;
        }
        for (var i = 0; i < WarmupFrames; i++)
            runtime.Frame(HeadlessHost.FrameTime);

        var samples = new double[MeasuredFrames];
        var allocBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < MeasuredFrames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            runtime.Frame(HeadlessHost.FrameTime);
            samples[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;

        var ragdolls = new double[10];
        for (var i = 0; i < ragdolls.Length; i++)
        {
            var start = Stopwatch.GetTimestamp();
            using (runtime.Enter())
                if (i < enemies.Count) enemies[i].makeRagdoll();
            ragdolls[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            runtime.Frame(HeadlessHost.FrameTime);
        }

        report.Figure("ms_per_frame", BenchReport.Median(samples), "0.000");
        report.Figure("alloc_bytes_per_frame", allocated / (double)MeasuredFrames, "0.#");
        report.Figure("ragdoll_switch_ms", BenchReport.Median(ragdolls), "0.000");
        report.Note($"level 2 plus {Crowd} enemies walking on a floor of their own; median of {MeasuredFrames} frames after {WarmupFrames} warm-up frames; ragdoll median of {ragdolls.Length}");
    }

}
