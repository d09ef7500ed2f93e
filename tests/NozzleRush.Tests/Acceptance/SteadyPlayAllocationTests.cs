using NozzleRush.Engine;

namespace NozzleRush.Tests.Acceptance;

/// <summary>
/// Shipped levels that allocate nothing in steady play stay that way: each is played by the autoplayer from PLAY to
/// its end screen, the way the <c>levels</c> benchmark plays it, and the bytes this thread allocates from the end of
/// the input phase (the autoplayer's own lists are not the game's) to the end of each frame are counted from 12 s of
/// play in, when the pools have filled. Level 1 is played first, unmeasured, so that a type's first use in the
/// process is not counted against a level.
/// </summary>
public sealed class SteadyPlayAllocationTests
{
    private const int SteadyFrom = 720;

    /// <summary>
    /// The levels on which nothing but Jitter2 allocates in steady play, with the room Jitter2's own first uses in a
    /// process take there (docs/performance.md): on level 10 its island split's search queue (88 B), a parked body's
    /// shape removal (152 B) and its swept-contact sort (64 B). The game's side has none.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(10, 88 + 152 + 64)]
    public void A_level_allocates_nothing_in_steady_play(int level, int jitterRoom)
    {
        Play(1);
        var (bytes, frames, frameList) = Play(level);
        Assert.True(frames > 100, $"level {level} gave only {frames} frames of steady play");
        Assert.True(bytes <= jitterRoom, $"level {level} allocated {bytes} B in {frames} frames of steady play (frame of play: bytes) {frameList}");
    }

    private static (long bytes, int frames, string frameList) Play(int level)
    {
        var data = Path.Combine(Path.GetTempPath(), "nozzlerush-steady-" + Guid.NewGuid().ToString("N"));
        // As the benchmarks make it: no console and no log listener, whose lists would grow with the game's log.
        var runtime = new Runtime(new RuntimeOptions { logToConsole = false, contentFolder = Autopilot.ShippedContent(), dataFolder = data, headless = true, screenWidth = 540, screenHeight = 960 });
        try
        {
            runtime.Input.source = new ScriptedInput();
            using (runtime.Enter())
            {
                GameSetup.Configure(runtime, startLevel: level);
                GameSetup.Start(runtime);
            }
            runtime.Frame(HeadlessHost.FrameTime);
            var player = new Autoplayer { pressOnFromEndScreens = false };
            runtime.Input.overrideSource = player;
            long afterInput = 0;
            runtime.AddPhaseHandler(FramePhase.AfterInput, () => afterInput = GC.GetAllocatedBytesForCurrentThread());
            var state = GameManager.State.Start;
            var played = 0;
            long bytes = 0;
            var frames = 0;
            var frameList = new System.Text.StringBuilder();
            for (var i = 0; i < 60 * 150 && !player.atEndScreen; i++)
            {
                runtime.Frame(HeadlessHost.FrameTime);
                var allocated = GC.GetAllocatedBytesForCurrentThread() - afterInput;
                var was = state == GameManager.State.Playing;
                using (runtime.Enter())
                    state = GameManager.Instance!.currentState;
                if (state != GameManager.State.Playing)
                    continue;
                // The frame that starts play and the one that ends it are not steady play.
                if (was && played >= SteadyFrom)
                {
                    bytes += allocated;
                    frames++;
                    if (allocated > 0)
                        frameList.Append(' ').Append(played).Append(": ").Append(allocated);
                }
                played++;
            }
            return (bytes, frames, frameList.ToString());
        }
        finally
        {
            runtime.Shutdown();
            try
            {
                Directory.Delete(data, true);
            }
            catch (IOException)
            {
            }
        }
    }
}
