/*
 * Runs the level check against a temporary content tree whose level group holds one good level and
 * three broken ones, then reads the exit code, the row printed for each level and the error
 * output. The replay recorded for the good level is played back to show that it really wins. A
 * second test passes option combinations the game must refuse. Each test case gets its own
 * instance and so its own folder name, and Dispose removes whatever was created under it.
 */
namespace NozzleRush.Desktop.Tests;

/// <summary>--check-levels on a copy of the shipped content with two levels no one can finish and one that does not load.</summary>
public sealed class LevelCheckTests : IDisposable
{
    /// <summary>
    /// Only a name is made here; the folder appears once the first file is copied into it.
    /// </summary>
    private readonly string copy = Path.Combine(Path.GetTempPath(), "nozzlerush-levels-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The option tests never create the folder, and deleting a missing one would throw.
        if (Directory.Exists(copy))
            Directory.Delete(copy, true);
    }

    private static string Shipped => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Level 1 as shipped, renamed, with <paramref name="obstacle"/> added across the corridor at z = 20.</summary>
    private void WriteBrokenLevel(string file, string name, string obstacle)
    {
        var text = File.ReadAllText(Path.Combine(Shipped, "levels", "level1.yaml"));
        // Replace returns the text unchanged when nothing matches, so without this check a
        // retitled level 1 would keep its own name and fail later in a less obvious way.
        Assert.Contains("LevelName: First Suck", text);
        // Trailing blank space is cut so that the obstacle, already indented as a list entry,
        // carries on the list at the end of the level file.
        text = text.Replace("LevelName: First Suck", "LevelName: " + name).TrimEnd() + "\n" + obstacle + "\n";
        File.WriteAllText(Path.Combine(copy, "levels", file + ".yaml"), text);
    }

    [Fact]
    public void A_door_with_no_lock_a_wall_with_no_gap_and_a_level_that_does_not_load_fail_the_check_with_their_levels_named()
    {
        foreach (var file in Directory.EnumerateFiles(Shipped, "*", SearchOption.AllDirectories))
        {
            // The path relative to the shipped folder keeps the tree's shape, so references such
            // as levels/level1 still resolve in the copy.
            var target = Path.Combine(copy, Path.GetRelativePath(Shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        // The shipped door, but nothing opens it: its lock is not wired to it.
        WriteBrokenLevel("door-without-lock", "Door Without Lock",
            "  - { prefab: prefabs/objects/locked-door, name: Door, position: [0, 0, 20], set: { Door: { lockObject: null } } }");
        // A static slab from wall to wall: nothing to suck, nothing to break, no way round.
        WriteBrokenLevel("solid-wall", "Solid Wall",
            "  - { name: Slab, position: [0, 2, 20], scale: [8, 4, 0.5], components: [{ BoxCollider: {} }, { MeshRenderer: { mesh: meshes/cube, sharedMaterial: materials/wall-default } }] }");
        // A level that does not load at all: a component the game does not have.
        File.WriteAllText(Path.Combine(copy, "levels", "unreadable.yaml"), "name: Unreadable\ncomponents:\n  - Level: { LevelName: Unreadable }\n  - NoSuchPart\n");
        // The order of this list gives the levels the numbers 1 to 4 that the expected rows and
        // errors use.
        File.WriteAllText(Path.Combine(copy, "levels", "group.yaml"),
            "type: LevelGroup\nlevels: [levels/level1, levels/door-without-lock, levels/solid-wall, levels/unreadable]\n");
        var replays = Path.Combine(copy, "replays");

        var r = GameProcess.Run(["--check-levels", "--content", copy, "--record-replays", replays]);

        // A failed check exits with 1, which sets it apart from the 2 of a usage error.
        Assert.True(r.exitCode == 1, r.stdout + r.stderr);
        // Blank lines are dropped so the indexes hold: rows 0 to 3 are the levels in group order
        // and row 4 is the total.
        var rows = r.stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("ok   level  1 First Suck", rows[0]);
        Assert.StartsWith("FAIL level  2 Door Without Lock", rows[1]);
        Assert.Contains("the autoplayer did not win: Fail", rows[1]);
        Assert.StartsWith("FAIL level  3 Solid Wall", rows[2]);
        Assert.Contains("idle play: the player stood still", rows[2]);
        Assert.StartsWith("FAIL level  4 levels/unreadable", rows[3]);
        // In 4:5, NoSuchPart stands on the file's fourth line, at column 5 after the four
        // characters of its list marker; it is the second component, hence index 1.
        Assert.Contains("does not load: levels/unreadable.yaml:4:5: components[1].NoSuchPart: unknown component type 'NoSuchPart'", rows[3]);
        Assert.Contains("level check: 4 levels, 3 failing", rows[4]);
        Assert.Contains("level 4 (levels/unreadable) does not load: levels/unreadable.yaml:4:5", r.stderr);
        Assert.Contains("level 2 'Door Without Lock' fails the check", r.stderr);
        Assert.Contains("level 3 'Solid Wall' fails the check", r.stderr);
        Assert.DoesNotContain("level 1 ", r.stderr);

        // Only the won level leaves a replay, and it plays back to the win.
        Assert.Equal(["level1-win.jsonl"], Directory.GetFiles(replays).Select(Path.GetFileName));
        var data = Path.Combine(copy, "data");
        var replay = GameProcess.Run(["--headless", "--content", copy, "--level", "1", "--replay", Path.Combine(replays, "level1-win.jsonl"), "--data-dir", data]);
        Assert.True(replay.exitCode == 0, replay.stderr);
        Assert.Equal("Win", replay.Summary().GetProperty("state").GetString());
    }

    /// <summary>
    /// Each row expects exit code 2 and a fragment of the message. The first fragment stops before
    /// the group's size, so adding levels does not break it.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--check-levels", "--level", "99" }, "--check-levels --level 99: the level group has")]
    [InlineData(new[] { "--record-replays", "/tmp/x" }, "--record-replays needs --check-levels")]
    [InlineData(new[] { "--one-level" }, "--one-level needs --autoplay")]
    [InlineData(new[] { "--take-multiplier" }, "--take-multiplier needs --autoplay")]
    [InlineData(new[] { "--check-levels", "--autoplay" }, "--check-levels plays its own runs headless")]
    [InlineData(new[] { "--autoplay", "--replay", "/etc/passwd" }, "--autoplay and --replay both drive the input")]
    [InlineData(new[] { "--watch", "--headless" }, "--watch reloads the level in the window")]
    public void Options_that_do_not_go_together_are_usage_errors(string[] args, string message)
    {
        var r = GameProcess.Run(args);
        Assert.Equal(2, r.exitCode);
        Assert.Contains(message, r.stderr);
    }
}
