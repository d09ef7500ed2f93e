/*
 * Builds a real folder tree on disk, with links, a FIFO and a neighbouring folder, then checks
 * what FolderContentStore lists, reads and refuses in it. xUnit makes a new instance for each
 * test, so the constructor lays out a fresh tree and Dispose removes it. The first test asks the
 * store directly; the second runs AssetDatabase over the same tree to see refusals come out as
 * errors. Both expect exact lists, so a file added in the constructor changes both.
 */
using System.Diagnostics;

namespace NozzleRush.Engine.Tests.Content;

/// <summary>A content folder with things in it that are not content: a FIFO, links out of it and a link loop.</summary>
public sealed class FolderContentStoreTests : IDisposable
{
    /// <summary>
    /// The random suffix keeps trees apart when test runs overlap or an earlier run left its folder
    /// behind.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "nozzlerush-store-" + Guid.NewGuid().ToString("N"));
    private readonly string content;
    private readonly string outside;

    public FolderContentStoreTests()
    {
        content = Path.Combine(folder, "content");
        outside = Path.Combine(folder, "outside");
        Directory.CreateDirectory(Path.Combine(content, "prefabs"));
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(content, "prefabs", "good.yaml"), "name: Good");
        File.WriteAllText(Path.Combine(outside, "secret.yaml"), "name: Secret");
        File.WriteAllText(Path.Combine(outside, "evil.yaml"), "name: Evil");
        // The FIFO is made by an external command, and the wait ensures it exists before a test
        // lists the folder.
        using (var mkfifo = Process.Start("mkfifo", Path.Combine(content, "prefabs", "fifo.yaml")))
            mkfifo.WaitForExit();
        File.CreateSymbolicLink(Path.Combine(content, "prefabs", "secret.yaml"), Path.Combine(outside, "secret.yaml"));
        File.CreateSymbolicLink(Path.Combine(content, "prefabs", "alias.yaml"), "good.yaml");
        // Seen from content/prefabs, ".." is content itself, so a walk that followed this link
        // would reach prefabs again without end.
        Directory.CreateSymbolicLink(Path.Combine(content, "prefabs", "loop"), "..");
        Directory.CreateSymbolicLink(Path.Combine(content, "linked-out"), outside);
        // A sibling whose name starts like the content folder's is still outside it.
        Directory.CreateDirectory(content + "2");
        File.WriteAllText(Path.Combine(content + "2", "near.yaml"), "name: Near");
        File.CreateSymbolicLink(Path.Combine(content, "near.yaml"), Path.Combine(content + "2", "near.yaml"));
        // Resolved from content, this target steps out of the folder and back in, ending at
        // prefabs/good.yaml, so it counts as inside.
        File.CreateSymbolicLink(Path.Combine(content, "up.yaml"), "../content/prefabs/good.yaml");
        File.CreateSymbolicLink(Path.Combine(content, "ring1.yaml"), "ring2.yaml");
        File.CreateSymbolicLink(Path.Combine(content, "ring2.yaml"), "ring1.yaml");
    }

    public void Dispose() => Directory.Delete(folder, true);

    [Fact]
    public void Only_regular_files_inside_the_folder_are_read_and_linked_folders_are_not_walked()
    {
        var store = new FolderContentStore(content);

        // Refused files are listed too, which lets the check report them; nothing below linked-out
        // or prefabs/loop appears.
        Assert.Equal(["near.yaml", "prefabs/alias.yaml", "prefabs/fifo.yaml", "prefabs/good.yaml", "prefabs/secret.yaml", "ring1.yaml", "ring2.yaml", "up.yaml"], store.Files());
        Assert.Equal(
            [
                $"it is a link to {Path.Combine(content + "2", "near.yaml")}, outside the content folder",
                null,
                "it is a FIFO, not a regular file",
                null,
                $"it is a link to {Path.Combine(outside, "secret.yaml")}, outside the content folder",
                "its symbolic links go round in a loop",
                "its symbolic links go round in a loop",
                null,
            ],
            store.Files().Select(store.Refusal));
        Assert.Equal("name: Good", store.ReadText("up.yaml"));
        Assert.Equal("it is a folder, not a regular file", store.Refusal("prefabs"));
        Assert.Equal("the path leaves the content folder", store.Refusal("../outside/evil.yaml"));
        // Starts inside the folder, but the two ".." steps fold it to outside/evil.yaml beside
        // content.
        Assert.Equal("the path leaves the content folder", store.Refusal("prefabs/../../outside/evil.yaml"));
        // The walk skips linked-out, yet a caller can still name a path through it, so the link is
        // judged on request as well.
        Assert.StartsWith("it is a link to", store.Refusal("linked-out/evil.yaml"));
        Assert.Equal("name: Good", store.ReadText("prefabs/alias.yaml"));
        Assert.Equal("name: Good", store.ReadText("prefabs/loop/prefabs/good.yaml"));
        // Refused before it is opened: opening a FIFO would wait for a writer forever.
        Assert.Throws<FileNotFoundException>(() => store.ReadText("prefabs/fifo.yaml"));
        Assert.Throws<FileNotFoundException>(() => store.ReadBytes("../outside/evil.yaml"));
        Assert.False(store.Exists("prefabs/secret.yaml"));
    }

    [Fact]
    public void The_check_names_each_file_it_would_not_read()
    {
        var db = new AssetDatabase(content, typeof(ContentKit).Assembly) { logger = new Logger { consoleEnabled = false } };

        var errors = db.CheckAll(out var documents);

        // The count covers all eight listed files; the five refused ones give the errors below and
        // the three readable ones give none.
        Assert.Equal(8, documents);
        Assert.Equal(
            ["near.yaml", "prefabs/fifo.yaml: not read: it is a FIFO, not a regular file", $"prefabs/secret.yaml: not read: it is a link to {Path.Combine(outside, "secret.yaml")}, outside the content folder", "ring1.yaml", "ring2.yaml"],
            errors.Select(e => e.file.StartsWith("prefabs", StringComparison.Ordinal) ? $"{e.file}: {e.message}" : e.file));
        Assert.Null(db.Load<GameObject>("prefabs/secret"));
    }
}
