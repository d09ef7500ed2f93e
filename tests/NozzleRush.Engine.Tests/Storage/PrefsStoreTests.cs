/*
 * Covers the saved-settings store: what it writes, which files it refuses and what survives a
 * failed or interrupted save. A store reads its file when constructed and changes it only through
 * Save, so the tests make a second store on the same path to see what reached the disk. A damaged
 * or oversized file is moved aside and a new one may be written, whereas a file that cannot be
 * opened stays where it is and saving is refused. Warnings gather in one list shared with the
 * logger, which must be listening before a store is made.
 */
using System.Diagnostics;

namespace NozzleRush.Engine.Tests.Storage;

public sealed class PrefsStoreTests : IDisposable
{
    /// <summary>
    /// A fresh name for each test instance keeps tests that run side by side from sharing a file.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "prefs-test-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> warnings = [];
    private readonly Logger log;

    public PrefsStoreTests()
    {
        Directory.CreateDirectory(dir);
        log = new Logger { consoleEnabled = false };
        // Only warnings are gathered; a test interested in errors adds its own listener.
        log.messageReceived += (m, _, t) =>
        {
            if (t == LogType.Warning)
                warnings.Add(m);
        };
    }

    private string File1 => Path.Combine(dir, "prefs.json");

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void Values_round_trip_and_one_key_holds_one_kind()
    {
        var store = new PrefsStore(File1, log);
        store.SetInt("levelIndex", 4);
        store.SetFloat("progress", 0.668f);
        store.SetString("skin", "tornado");
        store.SetInt("skin2", 1);
        // The same key set as another kind replaces the number, so after reloading GetInt falls
        // back to its default of 0.
        store.SetString("skin2", "now text");
        Assert.True(store.Save());

        var again = new PrefsStore(File1, log);
        Assert.Equal(4, again.GetInt("levelIndex"));
        // Compared exactly, so the text written for a float must carry enough digits to read back
        // as the same value.
        Assert.Equal(0.668f, again.GetFloat("progress"));
        Assert.Equal("tornado", again.GetString("skin"));
        Assert.Equal(0, again.GetInt("skin2"));
        Assert.Equal("now text", again.GetString("skin2"));
        Assert.Equal(7, again.GetInt("missing", 7));
        again.DeleteKey("skin");
        Assert.False(again.HasKey("skin"));
        again.DeleteAll();
        // DeleteAll empties only the memory; this Save is what clears the file for the next store.
        again.Save();
        Assert.False(new PrefsStore(File1, log).HasKey("levelIndex"));
        Assert.Empty(warnings);
    }

    /// <summary>
    /// The file as the JSON serializer wrote it when it was first made (it is written by hand now, to spare start-up
    /// the serializer): the same bytes, so saves read alike in builds before and after.
    /// </summary>
    [Fact]
    public void The_file_is_written_as_the_serializer_wrote_it()
    {
        // Keys are set out of order on purpose. The expected text lists them sorted, from GenNum
        // to the Chinese name, so Serialize must sort them itself.
        var store = new PrefsStore(File1, log);
        store.SetInt("levelIndex", int.MaxValue);
        store.SetInt("GenNum", int.MinValue);
        store.SetFloat("unlockLevel", 1.334f);
        store.SetFloat("tiny", 1e-7f);
        store.SetString("skin", "skin007");
        // Holds characters that the serializer's default encoder escapes: quotes, angle brackets,
        // an ampersand, a backslash, a newline and non-ASCII text. The emoji is a surrogate pair
        // and comes out as two escapes.
        store.SetString("名字 \"<&>'\\", "line\nbreak \u00e9 中 \ud83d\ude00");

        // JsonObject writes its members in the order they were added, so the order here is part of
        // what is expected.
        var values = new System.Text.Json.Nodes.JsonObject
        {
            ["GenNum"] = new System.Text.Json.Nodes.JsonObject { ["int"] = int.MinValue },
            ["levelIndex"] = new System.Text.Json.Nodes.JsonObject { ["int"] = int.MaxValue },
            ["skin"] = new System.Text.Json.Nodes.JsonObject { ["string"] = "skin007" },
            ["tiny"] = new System.Text.Json.Nodes.JsonObject { ["float"] = 1e-7f },
            ["unlockLevel"] = new System.Text.Json.Nodes.JsonObject { ["float"] = 1.334f },
            ["名字 \"<&>'\\"] = new System.Text.Json.Nodes.JsonObject { ["string"] = "line\nbreak \u00e9 中 \ud83d\ude00" },
        };
        var root = new System.Text.Json.Nodes.JsonObject { ["version"] = 1, ["values"] = values };
        var serializer = System.Text.Json.JsonSerializer.SerializeToUtf8Bytes(root, new System.Text.Json.JsonSerializerOptions { WriteIndented = true });

        // Compared as text so that a failure shows where the two differ.
        Assert.Equal(System.Text.Encoding.UTF8.GetString(serializer), System.Text.Encoding.UTF8.GetString(store.Serialize()));
    }

    /// <summary>
    /// Beyond broken syntax, the reader refuses things that a lenient JSON parser may let through:
    /// repeated keys, an entry without a value, null, an unknown kind, text after the closing brace
    /// and lone surrogates. Numbers must fit their kind, so 2147483648, one above the largest int,
    /// and 1e300 as a float both fail.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"version\":1}")]
    [InlineData("{\"version\":1,\"values\":{\"a\":{\"int\":\"seven\"}}}")]
    [InlineData("{\"version\":1,\"values\":{\"a\":{\"blob\":1}}}")]
    [InlineData("")]
    [InlineData("{\"version\":1,\"values\":{\"levelIndex\":{\"int\":null}}}")]
    [InlineData("{\"version\":1,\"values\":{\"skin\":{\"string\":null}}}")]
    [InlineData("{\"version\":1,\"values\":{\"a\":{\"int\":1},\"a\":{\"int\":2}}}")]
    [InlineData("{\"version\":1,\"values\":{},\"values\":{}}")]
    [InlineData("{\"version\":1,\"values\":{\"a\":{\"int\":1,\"int\":2}}}")]
    [InlineData("{\"version\":1,\"values\":{\"a\":{}}}")]
    [InlineData("{\"version\":1,\"values\":{\"unlockLevel\":{\"float\":1e300}}}")]
    [InlineData("{\"version\":1,\"values\":{\"a\":{\"int\":1.5}}}")]
    [InlineData("{\"version\":1,\"values\":{\"a\":{\"int\":2147483648}}}")]
    [InlineData("{\"version\":1,\"values\":{\"a\":[[[[[[[[[[1]]]]]]]]]]}}")]
    [InlineData("{\"version\":1,\"values\":{}} {}")]
    [InlineData("{\"version\":1,\"values\":{\"skin\":{\"string\":\"\\ud800\"}}}")]
    [InlineData("{\"version\":1,\"values\":{\"\\ud800\":{\"int\":1}}}")]
    [InlineData("{\"version\":1,\"values\":{\"a\":{\"int\":1}")]
    public void Unreadable_file_is_set_aside_with_a_warning_and_play_starts_empty(string content)
    {
        File.WriteAllText(File1, content);
        var store = new PrefsStore(File1, log);
        // Holds even for the rows where a valid value for a came before the fault.
        Assert.False(store.HasKey("a"));
        Assert.NotNull(store.setAsidePath);
        Assert.Equal(content, File.ReadAllText(store.setAsidePath!)); // kept, not lost
        Assert.False(File.Exists(File1));
        Assert.Single(warnings, w => w.Contains(store.setAsidePath!) && w.StartsWith($"Prefs: {File1}:1: could not be read ("));

        // The move has freed the original path, so saving works again at once.
        store.SetInt("a", 1);
        store.Save();
        Assert.Equal(1, new PrefsStore(File1, log).GetInt("a"));
    }

    /// <summary>
    /// Leniency stops at the top level: extra members there are skipped however deeply they nest,
    /// and version 2 is accepted, while an unknown kind inside values makes the file unreadable.
    /// </summary>
    [Fact]
    public void Unknown_top_level_keys_are_passed_over()
    {
        File.WriteAllText(File1, "{\"written\":{\"by\":[1,{\"a\":2}]},\"version\":2,\"values\":{\"a\":{\"int\":7}},\"note\":\"x\"}");
        Assert.Equal(7, new PrefsStore(File1, log).GetInt("a"));
        Assert.Empty(warnings);
    }

    [Fact]
    public void A_fault_on_a_later_line_is_named_by_that_line()
    {
        File.WriteAllText(File1, "{\n  \"version\": 1,\n  \"values\": {\n    \"a\": { \"int\": 1 },\n    \"f\": { \"float\": 0.5 },\n    \"s\": { \"string\": \"x\" },\n    \"b\": { \"int\": null }\n  }\n}\n");
        var store = new PrefsStore(File1, log);
        Assert.StartsWith($"Prefs: {File1}:7: could not be read (\"b\" holds null, not a valid int)", Assert.Single(warnings));
        // Nothing read before the fault survives: the store starts empty, not half-read.
        Assert.False(store.HasKey("a") || store.HasKey("f") || store.HasKey("s"));
    }

    [Fact]
    public void A_file_larger_than_any_store_is_set_aside_without_being_read()
    {
        // SetLength makes the file one byte too long without writing any content. The block closes
        // it before the store looks at it.
        using (var big = File.Create(File1))
            big.SetLength(PrefsStore.MaxFileBytes + 1);
        var store = new PrefsStore(File1, log);
        Assert.NotNull(store.setAsidePath);
        Assert.Equal(PrefsStore.MaxFileBytes + 1, new FileInfo(store.setAsidePath!).Length);
        // The warning gives the size as the reason, not a parse fault.
        Assert.Contains("more than a store may", Assert.Single(warnings));
    }

    [Fact]
    public void A_file_that_cannot_be_opened_is_never_saved_over()
    {
        // A link to itself fails to open with an I/O error for every user, root included.
        File.CreateSymbolicLink(File1, File1);
        var store = new PrefsStore(File1, log);
        Assert.Contains("nothing is saved over it", Assert.Single(warnings));
        store.SetInt("levelIndex", 3);
        Assert.False(store.Save());
        // The link still points to itself, so the refused Save did not put a regular file in its
        // place.
        Assert.Equal(File1, new FileInfo(File1).LinkTarget);
        Assert.NotNull(store.notSavedBecause);
        Assert.Equal(3, store.GetInt("levelIndex")); // play goes on in memory
    }

    [Fact]
    public void Values_too_large_for_a_store_are_not_written_over_the_last_good_file()
    {
        var store = new PrefsStore(File1, log);
        store.SetInt("levelIndex", 5);
        Assert.True(store.Save());
        // Each x takes one byte, so the string alone reaches the limit and the JSON around it goes
        // past.
        store.SetString("note", new string('x', (int)PrefsStore.MaxFileBytes));
        Assert.False(store.Save());
        var again = new PrefsStore(File1, log);
        // The last good file is still readable and still holds 5, so the size is checked before
        // the file is replaced.
        Assert.Null(again.setAsidePath);
        Assert.Equal(5, again.GetInt("levelIndex"));
    }

    /// <summary>
    /// JSON has no form for infinity or NaN, so SetFloat turns them away with an error each. The
    /// earlier 1.5 stays, and a key that never had a good value is not created.
    /// </summary>
    [Fact]
    public void A_non_finite_float_is_refused_and_the_store_still_saves()
    {
        var errors = new List<string>();
        log.messageReceived += (m, _, t) =>
        {
            if (t == LogType.Error)
                errors.Add(m);
        };
        var store = new PrefsStore(File1, log);
        store.SetFloat("unlockLevel", 1.5f);
        store.SetFloat("unlockLevel", float.PositiveInfinity);
        store.SetFloat("other", float.NaN);
        Assert.True(store.Save());
        Assert.Equal(2, errors.Count);
        var again = new PrefsStore(File1, log);
        Assert.Equal(1.5f, again.GetFloat("unlockLevel"));
        Assert.False(again.HasKey("other"));
    }

    /// <summary>
    /// A child process saves rising generations until it is killed at a varying moment. Generation
    /// 7, say, must come with a half of 3.5 and a payload that starts and ends with 7; a mixture
    /// would mean a torn save.
    /// </summary>
    [Fact]
    public async Task A_process_killed_while_saving_leaves_a_whole_old_or_new_file()
    {
        var writer = Path.Combine(AppContext.BaseDirectory, "NozzleRush.PrefsWriter.dll");
        Assert.True(File.Exists(writer), writer);
        // The fixed seed repeats the same delays from run to run, though where in a save the kill
        // lands still varies.
        var random = new Random(1234);
        var lastGeneration = 0;
        for (var round = 0; round < 12; round++)
        {
            using var child = Process.Start(new ProcessStartInfo("dotnet", [writer, File1])
            {
                RedirectStandardOutput = true,
                UseShellExecute = false,
            })!;
            try
            {
                // Waiting for this line keeps the runtime's start-up out of the delay, so the kill
                // falls while the child is at work. The timeout stops a stuck child from hanging
                // the test.
                var ready = await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30));
                Assert.Equal("ready", ready);
                await Task.Delay(random.Next(5, 120));
            }
            finally
            {
                // In a finally block so that a failed check leaves no child behind. The exit is
                // awaited because the file may be read only once nobody is writing it.
                child.Kill(entireProcessTree: true);
                await child.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(10));
            }

            var store = new PrefsStore(File1, log);
            Assert.Null(store.setAsidePath);
            var gen = store.GetInt("gen");
            // An equal generation is allowed, since a round may be cut off before its next save
            // completes.
            Assert.True(gen >= lastGeneration, $"round {round}: generation went back from {lastGeneration} to {gen}");
            Assert.Equal(gen / 2f, store.GetFloat("half"));
            var payload = store.GetString("payload");
            Assert.True(payload.StartsWith(gen.ToString()) && payload.EndsWith(gen.ToString()), $"round {round}: payload does not match generation {gen}");
            lastGeneration = gen;
        }
        // Without this, rounds that never got past generation 0 could not be told from real
        // progress.
        Assert.True(lastGeneration > 0, "no save completed in any round");
        Assert.Empty(warnings);
    }
}
