using System.Diagnostics;
using System.Globalization;

namespace NozzleRush.Tests.Acceptance;

/// <summary>
/// The shipped levels allocate nothing of the game's in steady play: each is played by the autoplayer
/// from PLAY to its end screen, the way the <c>levels</c> benchmark plays it, in a process of its own
/// (NozzleRush.SteadyPlay), and the bytes its main thread allocates from 12 s of play in, when the pools have filled,
/// are counted. A process of its own, since Jitter2 keeps pools for every world of a process: worlds of other tests,
/// stepping beside it or left behind, empty them under its step.
/// </summary>
public sealed class SteadyPlayAllocationTests
{
    /// <summary>
    /// Room for what the physics layer is known to allocate on a level, each documented in docs/performance.md: none on
    /// any shipped level now, so a level not named here gets none.
    /// </summary>
    private static readonly Dictionary<int, int> PhysicsRoom = [];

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
        var shipped = Directory.GetFiles(Path.Combine(Autopilot.ShippedContent(), "levels"), "level*.yaml").Length;
        Assert.True(shipped >= 16, $"only {shipped} shipped levels found");
        var levels = Enumerable.Range(1, shipped).Select(level => (level, room: PhysicsRoom.GetValueOrDefault(level))).ToList();
        var info = new ProcessStartInfo("dotnet", [SteadyPlayPath(), Autopilot.ShippedContent(), .. levels.Select(l => $"{l.level}:{l.room}")])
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
        foreach (var (level, room) in levels)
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
