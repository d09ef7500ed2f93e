using System.Globalization;
using System.Text;
using NozzleRush;
using NozzleRush.Engine;

// Plays shipped levels the way the levels benchmark does (each in a new runtime, headless, the autoplayer from PLAY to
// the end screen) and prints, for each play, the bytes this thread allocated in steady play: from 12 s of play in,
// from the end of each frame's input phase (the autoplayer's own lists are not the game's) to the end of the frame.
// Level 1 is played first, unmeasured, so that a type's first use in the process is not counted against a level. A
// level is played again, up to three times, while a play allocates more than ROOM: the game plays the same way every
// time, so what it allocates comes back in every play, while what the runtime does once on this thread (a method
// tiered up on a loaded machine) does not.
// Usage: NozzleRush.SteadyPlay CONTENT LEVEL:ROOM...   prints "LEVEL PLAY BYTES FRAMES [FRAME:BYTES ...]" per play.
if (args.Length < 2)
{
    Console.Error.WriteLine("usage: NozzleRush.SteadyPlay CONTENT LEVEL:ROOM...");
    return 2;
}
var content = args[0];
Play(content, 1);
foreach (var arg in args.Skip(1))
{
    var parts = arg.Split(':');
    var level = int.Parse(parts[0], CultureInfo.InvariantCulture);
    var room = long.Parse(parts[1], CultureInfo.InvariantCulture);
    for (var play = 1; play <= 3; play++)
    {
        var (bytes, frames, list) = Play(content, level);
        Console.WriteLine($"{level} {play} {bytes} {frames}{list}");
        if (bytes <= room)
            break;
    }
}
return 0;

static (long bytes, int frames, string list) Play(string content, int level)
{
    const int steadyFrom = 720;
    var data = Path.Combine(Path.GetTempPath(), "nozzlerush-steady-" + Guid.NewGuid().ToString("N"));
    // As the benchmarks make it: no console and no log listener, whose lists would grow with the game's log.
    var runtime = new Runtime(new RuntimeOptions { logToConsole = false, contentFolder = content, dataFolder = data, headless = true, screenWidth = 540, screenHeight = 960 });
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
        var list = new StringBuilder();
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
            if (was && played >= steadyFrom)
            {
                bytes += allocated;
                frames++;
                if (allocated > 0)
                    list.Append(CultureInfo.InvariantCulture, $" {played}:{allocated}");
            }
            played++;
        }
        return (bytes, frames, list.ToString());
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
