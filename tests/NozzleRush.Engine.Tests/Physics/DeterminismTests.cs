using System.Diagnostics;

namespace NozzleRush.Engine.Tests.Physics;

public sealed class DeterminismTests
{
    private static string ProbePath()
    {
        // Built beside this test assembly's project (same configuration and framework).
        var here = AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar);
        var path = Path.Combine(here.Replace("NozzleRush.Engine.Tests", "NozzleRush.PhysicsProbe"), "NozzleRush.PhysicsProbe.dll");
        Assert.True(File.Exists(path), $"the probe is not built at {path}");
        return path;
    }

    private static string RunProbe(string dll, int frames)
    {
        var info = new ProcessStartInfo("dotnet", [dll, frames.ToString(System.Globalization.CultureInfo.InvariantCulture)])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            p.Kill(true);
            Assert.Fail("the physics probe did not finish within 60 s");
        }
        Assert.True(p.ExitCode == 0, p.StandardError.ReadToEnd());
        return output.Result.Trim();
    }

    [Fact(Timeout = 150_000)]
    public async Task The_same_scene_stepped_in_two_processes_ends_bit_identical()
    {
        var dll = ProbePath();
        // Two processes at once, so they also differ in timing and thread scheduling.
        var a = Task.Run(() => RunProbe(dll, 300));
        var b = Task.Run(() => RunProbe(dll, 300));
        var hashes = await Task.WhenAll(a, b);
        Assert.Matches("^[0-9A-F]{64}$", hashes[0]);
        Assert.Equal(hashes[0], hashes[1]);
        // A different length of run must change the hash, or the probe measures nothing.
        Assert.NotEqual(hashes[0], RunProbe(dll, 30));
    }
}
