namespace NozzleRush.Desktop.Tests;

public sealed class ContentCheckTests : IDisposable
{
    private readonly string copy = Path.Combine(Path.GetTempPath(), "nozzlerush-content-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(copy))
            Directory.Delete(copy, true);
    }

    private static string Shipped => Path.Combine(AppContext.BaseDirectory, "content");

    [Fact]
    public void The_shipped_content_is_clean()
    {
        var r = GameProcess.Run(["--check-content"]);
        Assert.True(r.exitCode == 0, r.stderr + r.stdout);
        Assert.Contains(", 0 errors", r.stdout);
        Assert.Equal("", r.stderr);
    }

    [Fact]
    public void A_broken_copy_fails_with_file_line_and_field()
    {
        foreach (var file in Directory.EnumerateFiles(Shipped, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(copy, Path.GetRelativePath(Shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        var input = Path.Combine(copy, "input.yaml");
        var lines = File.ReadAllLines(input);
        var jump = Array.FindIndex(lines, l => l.Contains("name: Jump"));
        lines[jump] = lines[jump].Replace("[Space]", "[Spacebar]");
        File.WriteAllLines(input, lines);
        Directory.CreateDirectory(Path.Combine(copy, "prefabs"));
        File.WriteAllText(Path.Combine(copy, "prefabs", "crate.yaml"), "name: Crate\ncomponents:\n  - NoSuchComponent: {}\n");

        var r = GameProcess.Run(["--check-content", "--content", copy]);

        Assert.Equal(1, r.exitCode);
        var errors = r.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(
            [
                $"input.yaml:{jump + 1}: axes[5].positive[0]: expected a KeyCode name",
                "prefabs/crate.yaml:3: components[0].NoSuchComponent: unknown component type 'NoSuchComponent'",
            ],
            errors.Select(e => e.Split(" (")[0]));
        Assert.Contains(", 2 errors", r.stdout);
    }
}
