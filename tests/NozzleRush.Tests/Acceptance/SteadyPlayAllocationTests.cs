using System.Diagnostics;
using System.Globalization;

namespace NozzleRush.Tests.Acceptance;

/// <summary>
/// Shipped levels that allocate nothing of the game's in steady play stay that way: each is played by the autoplayer
/// from PLAY to its end screen, the way the <c>levels</c> benchmark plays it, in a process of its own
/// (NozzleRush.SteadyPlay), and the bytes its main thread allocates from 12 s of play in, when the pools have filled,
/// are counted. A process of its own, since Jitter2 keeps pools for every world of a process: worlds of other tests,
/// stepping beside it or left behind, empty them under its step.
/// </summary>
public sealed class SteadyPlayAllocationTests
{
    /// <summary>
    /// Each level with the room the physics layer takes there now (docs/performance.md): on level 10 Jitter2's first
    /// uses in a process (its island split's search queue, 88 B; a parked body's shape removal, 152 B; its swept-contact
    /// sort, 64 B); on level 2 Jitter2's list of swept hits growing (792 B); on levels 3, 4, 5, 8 and 11 a list growing
    /// inside the physics step's sync of moved transforms (a walk zone's end and the bodies it sets going). Anything
    /// the game allocates comes on top.
    /// </summary>
    private static readonly (int level, int physicsRoom)[] Levels =
    [
        (1, 0),
        (2, 792),
        (3, 536),
        (4, 536),
        (5, 152),
        (8, 152 + 280),
        (10, 88 + 152 + 64),
        (11, 280),
    ];

    private static string SteadyPlayPath()
    {
        // Built beside this test assembly's project (same configuration and framework).
        var here = AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar);
        var path = Path.Combine(here.Replace("NozzleRush.Tests", "NozzleRush.SteadyPlay"), "NozzleRush.SteadyPlay.dll");
        Assert.True(File.Exists(path), $"the steady-play player is not built at {path}");
        return path;
    }

    [Fact(Timeout = 150_000)]
    public async Task The_shipped_levels_allocate_nothing_of_the_games_in_steady_play()
    {
        var info = new ProcessStartInfo("dotnet", [SteadyPlayPath(), Autopilot.ShippedContent(), .. Levels.Select(l => $"{l.level}:{l.physicsRoom}")])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var child = Process.Start(info)!;
        var output = child.StandardOutput.ReadToEndAsync();
        var errors = child.StandardError.ReadToEndAsync();
        try
        {
            await child.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(120));
        }
        catch (TimeoutException)
        {
            child.Kill(entireProcessTree: true);
            Assert.Fail("the steady-play player did not finish within 120 s");
        }
        Assert.True(child.ExitCode == 0, await errors);

        // "LEVEL PLAY BYTES FRAMES [FRAME:BYTES ...]", a level's plays in order; its last play is the one that counts.
        var plays = (await output).Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(line => line.Trim().Split(' ')).ToList();
        foreach (var (level, room) in Levels)
        {
            var mine = plays.Where(p => p[0] == level.ToString(CultureInfo.InvariantCulture)).ToList();
            Assert.True(mine.Count > 0, $"level {level} was not played");
            var last = mine[^1];
            var bytes = long.Parse(last[2], CultureInfo.InvariantCulture);
            var frames = int.Parse(last[3], CultureInfo.InvariantCulture);
            Assert.True(frames > 100, $"level {level} gave only {frames} frames of steady play");
            Assert.True(bytes <= room,
                $"level {level} allocated beyond the physics layer's {room} B in steady play, in each of {mine.Count} plays: "
                + string.Join("; ", mine.Select(p => $"{p[2]} B in {p[3]} frames (frame of play:bytes) {string.Join(' ', p.Skip(4))}")));
        }
    }
}
