/*
 * Runs the game's --check-content mode on the shipped content and on copies damaged on purpose.
 * The shipped folder must pass without errors, and each damaged copy must yield exactly the
 * expected messages, with file, position and field. CopyShipped fills the copy before a test edits
 * it, and Dispose removes it afterwards.
 */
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
        // The leading comma and space matter: without them "10 errors" would match as well.
        Assert.Contains(", 0 errors", r.stdout);
        Assert.Equal("", r.stderr);
    }

    /// <summary>
    /// Keeps the relative paths and creates folders as needed. File.Copy refuses to overwrite, so
    /// call it once per test, before any edits.
    /// </summary>
    private void CopyShipped()
    {
        foreach (var file in Directory.EnumerateFiles(Shipped, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(copy, Path.GetRelativePath(Shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    [Fact]
    public void A_broken_copy_fails_with_file_line_and_field()
    {
        CopyShipped();
        var input = Path.Combine(copy, "input.yaml");
        var lines = File.ReadAllLines(input);
        // Found by its text, so the expected line number follows when input.yaml grows or shrinks.
        // The index counts from 0 and the message from 1.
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
                $"input.yaml:{jump + 1}:{lines[jump].IndexOf("Spacebar", StringComparison.Ordinal) + 1}: axes[5].positive[0]: expected a KeyCode name",
                "prefabs/crate.yaml:3:5: components[0].NoSuchComponent: unknown component type 'NoSuchComponent'",
            ],
            errors.Select(e => e.Split(" (")[0]));
        Assert.Contains(", 2 errors", r.stdout);
    }

    [Fact]
    public void The_check_knows_what_the_game_needs_and_reads_nothing_from_outside_the_folder()
    {
        CopyShipped();
        // A sibling of the copy, so that a path beginning with "../" reaches a file that really
        // exists.
        var outside = copy + "-outside";
        Directory.CreateDirectory(outside);
        try
        {
            File.WriteAllText(Path.Combine(outside, "evil.mesh"), "not a mesh");
            File.Delete(Path.Combine(copy, "scenes", "Main.yaml"));
            File.WriteAllText(Path.Combine(copy, "locale.json"), "{\n  \"play\": \"Play\"\n}\n");
            var level = Path.Combine(copy, "levels", "level2.yaml");
            var lines = File.ReadAllLines(level);
            var mesh = Array.FindIndex(lines, l => l.Contains("mesh: meshes/cube"));
            lines[mesh] = lines[mesh].Replace("mesh: meshes/cube", "mesh: ../" + Path.GetFileName(outside) + "/evil");
            File.WriteAllLines(level, lines);
            // Opening a FIFO for reading waits for a writer, so a check that tried to read this
            // one would hang.
            using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", Path.Combine(copy, "levels", "piped.yaml")))
                mkfifo.WaitForExit();
            File.CreateSymbolicLink(Path.Combine(copy, "prefabs", "stolen.yaml"), "/etc/hostname");
            // The link points back to the copy's own root, so following it would find the same
            // files again and again.
            Directory.CreateSymbolicLink(Path.Combine(copy, "prefabs", "loop"), "..");

            var r = GameProcess.Run(["--check-content", "--content", copy]);

            Assert.Equal(1, r.exitCode);
            // The order counts too: the messages are expected sorted by path. The hint after ";
            // content paths" is dropped before comparing.
            Assert.Equal(
                [
                    $"levels/level2.yaml:{mesh + 1}:{lines[mesh].IndexOf("../", StringComparison.Ordinal) + 1}: children[0].components[1].MeshRenderer.mesh: '../{Path.GetFileName(outside)}/evil' leaves the content folder",
                    "levels/piped.yaml:1: not read: it is a FIFO, not a regular file",
                    "locale.json:2: play: expected an object of language codes to texts, got a text",
                    "prefabs/stolen.yaml:1: not read: it is a link to /etc/hostname, outside the content folder",
                    "scenes/Main.yaml: missing: the game starts in this scene",
                ],
                r.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(e => e.Split("; content paths")[0]));
            // The linked loop is not walked: the shipped documents less Main, the FIFO and the link, each once.
            var shipped = int.Parse(GameProcess.Run(["--check-content"]).stdout.Split(' ')[2], System.Globalization.CultureInfo.InvariantCulture);
            // The shipped count is the third word of the check's output. With 40 shipped documents
            // this expects 41: one less for Main.yaml, two more for the FIFO and the link.
            Assert.Contains($"content check: {shipped - 1 + 2} documents, 5 errors", r.stdout);
        }
        finally
        {
            // Dispose knows only the copy, so this folder is removed here even when an assertion
            // fails.
            Directory.Delete(outside, true);
        }
    }
}
