using NozzleRush.Engine;

namespace NozzleRush.Tests.Acceptance;

/// <summary>
/// Shipped levels that allocate nothing in steady play stay that way: each is played by the autoplayer from PLAY to
/// its end screen, the way the <c>levels</c> benchmark plays it, and the bytes this thread allocates from the end of
/// the input phase (the autoplayer's own lists are not the game's) to the end of each frame are counted from 12 s of
/// play in, when the pools have filled. Level 1 is played first, unmeasured, so that a type's first use in the
/// process is not counted against a level. They run alone: Jitter2 keeps pools for every world of the process, and worlds stepping beside them on other
/// threads empty those pools under their step.
/// </summary>
[Collection(Name)]
public sealed class SteadyPlayAllocationTests
{
    public const string Name = "steady play allocation";

    private const int SteadyFrom = 720;

    /// <summary>
    /// The levels on which the game's side allocates nothing in steady play, each with the room the physics layer
    /// takes there now (docs/performance.md): on level 10 Jitter2's first uses in a process (its island split's search
    /// queue, 88 B; a parked body's shape removal, 152 B; its swept-contact sort, 64 B); on level 2 Jitter2's list of
    /// swept hits growing (792 B); on levels 3, 4, 5, 8 and 11 a list growing inside the physics step's sync of moved
    /// transforms (a walk zone's end and the bodies it sets going). Anything the game allocates comes on top.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 792)]
    [InlineData(3, 536)]
    [InlineData(4, 536)]
    [InlineData(5, 152)]
    [InlineData(8, 152 + 280)]
    [InlineData(10, 88 + 152 + 64)]
    [InlineData(11, 280)]
    public void A_level_allocates_nothing_of_the_games_in_steady_play(int level, int physicsRoom)
    {
        Play(1);
        // The game plays the same way every time, so what it allocates comes back in every play; what the runtime
        // itself does once on this thread (a method tiered up on a loaded machine) does not. So a level gets three
        // plays to show one within the room.
        var plays = new List<string>();
        for (var attempt = 0; attempt < 3; attempt++)
        {
            var (bytes, frames, frameList) = Play(level);
            Assert.True(frames > 100, $"level {level} gave only {frames} frames of steady play");
            if (bytes <= physicsRoom)
                return;
            plays.Add($"{bytes} B in {frames} frames (frame of play: bytes){frameList}");
        }
        Assert.Fail($"level {level} allocated in steady play, each of three plays: " + string.Join("; ", plays));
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

[CollectionDefinition(SteadyPlayAllocationTests.Name, DisableParallelization = true)]
public sealed class SteadyPlayAllocationCollection;
