/*
 * Lays in-memory changes over a content store, leaving the files on disk untouched, and starts
 * games on the result. Every read first looks in the table of changes and falls back to the
 * shipped store. The editing methods change this same object and return it, so calls can be
 * chained, and they must come before StartGame for the game to start with them.
 */
using NozzleRush.Engine;
using NozzleRush.Engine.Testing;
using NozzleRush.Tests.Acceptance;

namespace NozzleRush.Tests.Content;

/// <summary>The shipped content with some files replaced or deleted in memory, so a test can break one document.</summary>
internal sealed class OverlayContent(IContentStore shipped) : IContentStore
{
    /// <summary>
    /// Three states: no entry means the shipped file, a text replaces or adds one, and null marks
    /// it as deleted.
    /// </summary>
    private readonly Dictionary<string, string?> changed = new(StringComparer.Ordinal);

    public static OverlayContent Shipped() => new(new FolderContentStore(Autopilot.ShippedContent()));

    public IContentStore shipped { get; } = shipped;

    public OverlayContent Replace(string file, string text)
    {
        changed[file] = text;
        return this;
    }

    public OverlayContent Delete(string file)
    {
        changed[file] = null;
        return this;
    }

    /// <summary>
    /// Starts from the shipped text, not from an earlier change, so a second edit of the same file
    /// discards the first.
    /// </summary>
    public OverlayContent Edit(string file, Func<string, string> edit) => Replace(file, edit(shipped.ReadText(file)));

    /// <summary>Replaces the first <paramref name="find"/> of the shipped file (which must hold it).</summary>
    public OverlayContent EditFirst(string file, string find, string replace) => Edit(file, text =>
    {
        var at = text.IndexOf(find, StringComparison.Ordinal);
        Assert.True(at >= 0, $"'{find}' is in the shipped {file}");
        return text[..at] + replace + text[(at + find.Length)..];
    });

    public bool Exists(string file) => changed.TryGetValue(file, out var text) ? text is not null : shipped.Exists(file);

    public string ReadText(string file) => changed.TryGetValue(file, out var text)
        ? text ?? throw new FileNotFoundException($"no content file {file}", file)
        : shipped.ReadText(file);

    /// <summary>
    /// Goes through ReadText, so a deleted file throws here as well.
    /// </summary>
    public byte[] ReadBytes(string file) => changed.ContainsKey(file) ? System.Text.Encoding.UTF8.GetBytes(ReadText(file)) : shipped.ReadBytes(file);

    /// <summary>
    /// A changed file has no path, since the one on disk would lead to the shipped text.
    /// </summary>
    public string? FullPath(string file) => changed.ContainsKey(file) ? null : shipped.FullPath(file);

    /// <summary>
    /// Shipped files that were not deleted, plus added ones. The Exists test keeps a replaced file
    /// from being listed twice, and sorting gives a fixed order.
    /// </summary>
    public IReadOnlyList<string> Files() =>
        [.. shipped.Files().Where(f => !changed.TryGetValue(f, out var t) || t is not null).Concat(changed.Where(c => c.Value is not null && !shipped.Exists(c.Key)).Select(c => c.Key)).Order(StringComparer.Ordinal)];

    /// <summary>A game on this content, at the main menu, the way the program starts one.</summary>
    public GameHarness StartGame(int? level = null, string? dataFolder = null)
    {
        var options = new RuntimeOptions { contentFolder = Autopilot.ShippedContent() };
        var game = new GameHarness(dataFolder is null ? options : options with { dataFolder = dataFolder }, keepData: dataFolder is not null);
        // The overlay is installed before Configure and Start, so both already work on the changed
        // content although the options name the shipped folder.
        AssetDatabase.Install(game.runtime, this, typeof(GameSetup).Assembly);
        GameSetup.Configure(game.runtime, level);
        GameSetup.Start(game.runtime);
        game.Step(2);
        return game;
    }
}
