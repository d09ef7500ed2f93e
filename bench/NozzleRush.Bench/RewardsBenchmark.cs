using System.Diagnostics;
using NozzleRush.Engine;

namespace NozzleRush.Bench;

/// <summary>
/// The reward screens' one-off costs in the shipped game: painting a skin's pictures from its model, the shop's
/// first opening (which paints every slot's), and a frame with the shop up (the turning shine).
/// </summary>
public sealed class RewardsBenchmark : IBenchmark
{
    private const int PaintRounds = 5;
    private const int MeasuredFrames = 600;

    public string Name => "rewards";

    public void Run(BenchReport report)
    {
        using var game = new ShippedGame(level: 1);
        var runtime = game.runtime;
        VacuumSkin[] skins;
        using (runtime.Enter())
            skins = GameManager.Instance!.skins;

        var clock = Stopwatch.StartNew();
        for (var round = 0; round < PaintRounds; round++)
        {
            foreach (var skin in skins)
                SkinIcons.Paint(skin.model!, skin.id);
        }
        report.Figure("ms_paint_per_skin", clock.Elapsed.TotalMilliseconds / (PaintRounds * skins.Length), "0.00");

        clock.Restart();
        using (runtime.Enter())
        {
            var ui = UIManager.instance!;
            ui.ShowAndCloseAll(ui.Shop);
        }
        report.Figure("ms_shop_first_open", clock.Elapsed.TotalMilliseconds, "0.0");

        for (var i = 0; i < 60; i++)
            runtime.Frame(HeadlessHost.FrameTime);
        var before = GC.GetAllocatedBytesForCurrentThread();
        clock.Restart();
        for (var i = 0; i < MeasuredFrames; i++)
            runtime.Frame(HeadlessHost.FrameTime);
        clock.Stop();
        report.Figure("us_per_frame_shop_open", clock.Elapsed.TotalMicroseconds / MeasuredFrames, "0.0");
        report.Figure("bytes_per_frame_shop_open", (GC.GetAllocatedBytesForCurrentThread() - before) / (double)MeasuredFrames, "0.0");
        report.Note($"{skins.Length} skins, {SkinIcons.Size}² pictures");
    }
}
