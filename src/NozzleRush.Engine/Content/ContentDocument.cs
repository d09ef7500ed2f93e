using YamlDotNet.Core;
using YamlDotNet.Core.Events;
using YamlDotNet.RepresentationModel;

namespace NozzleRush.Engine;

/// <summary>One parsed YAML document: its content path (without extension), its file name and its root node.</summary>
internal sealed class ContentDocument
{
    private ContentDocument(string path, string file, YamlNode root)
    {
        this.path = path;
        this.file = file;
        this.root = root;
    }

    public string path { get; }

    public string file { get; }

    public YamlNode root { get; }

    /// <summary>How deep lists and mappings may nest; the deepest shipped document nests about a dozen levels.</summary>
    public const int MaxDepth = 64;

    /// <summary>How many values a document may hold once its aliases are expanded (a shipped level holds a few thousand).</summary>
    public const int MaxExpandedNodes = 200_000;

    /// <summary>
    /// Parses <paramref name="text"/>; a syntax error, an empty file, a second document, nesting deeper than
    /// <see cref="MaxDepth"/>, an alias inside its own anchor or aliases that expand past <see cref="MaxExpandedNodes"/>
    /// values is a <see cref="ContentException"/>.
    /// </summary>
    public static ContentDocument Parse(string path, string file, string text)
    {
        var stream = new YamlStream();
        var parser = new TrackingParser(new Parser(new StringReader(text)));
        try
        {
            stream.Load(parser);
        }
        catch (LimitException ex)
        {
            throw new ContentException(new ContentError(file, Line(ex.at), "", ex.Message));
        }
        catch (YamlException ex)
        {
            throw new ContentException(new ContentError(file, Line(ex.Start), "", "YAML syntax error: " + Clean(ex)));
        }
        catch (InvalidOperationException)
        {
            // The scanner gives up without a position on some unclosed flow lists; the last good event is close by.
            throw new ContentException(new ContentError(file, Line(parser.lastGood), "", "YAML syntax error: a list, mapping or quote opened here is not closed"));
        }
        catch (ArgumentException)
        {
            // The node model refuses some event orders the parser lets through (an alias where a key belongs).
            var at = parser.Current is { } e ? e.Start : parser.lastGood;
            throw new ContentException(new ContentError(file, Line(at), "", "YAML syntax error: an alias or value stands where it cannot"));
        }
        if (stream.Documents.Count == 0 || stream.Documents[0].RootNode is YamlScalarNode { Value: null or "" })
            throw new ContentException(new ContentError(file, 1, "", "the document is empty"));
        if (stream.Documents.Count > 1)
            throw new ContentException(new ContentError(file, Line(stream.Documents[1].RootNode.Start), "", "a content file holds one document; remove the second '---'"));
        return new ContentDocument(path, file, stream.Documents[0].RootNode);
    }

    public static int Line(YamlNode node) => Line(node.Start);

    public static int Column(YamlNode node) => (int)Math.Max(1, node.Start.Column);

    /// <summary>
    /// The node a field path names ("tracks[0].notes", "voices"): the deepest node the path reaches, the root when it
    /// reaches none, so an error about a field left out points at the document.
    /// </summary>
    public YamlNode NodeAt(string field)
    {
        var node = root;
        if (field.Length == 0)
            return node;
        foreach (var part in field.Split('.'))
        {
            var bracket = part.IndexOf('[');
            var key = bracket < 0 ? part : part[..bracket];
            if (key.Length > 0)
            {
                if (node is not YamlMappingNode map || !map.Children.TryGetValue(new YamlScalarNode(key), out var value))
                    return node;
                node = value;
            }
            while (bracket >= 0)
            {
                var close = part.IndexOf(']', bracket);
                if (close < 0 || !int.TryParse(part.AsSpan(bracket + 1, close - bracket - 1), out var index)
                    || node is not YamlSequenceNode list || index < 0 || index >= list.Children.Count)
                    return node;
                node = list.Children[index];
                bracket = part.IndexOf('[', close);
            }
        }
        return node;
    }

    private static int Line(Mark mark) => (int)Math.Max(1, mark.Line);

    private sealed class LimitException(Mark at, string message) : Exception(message)
    {
        public Mark at { get; } = at;
    }

    /// <summary>
    /// Watches the events before the node model sees them: the model recurses per nesting level and walks aliases
    /// without copying them, so depth, self-reference and expanded size are refused here, where each is cheap to count.
    /// </summary>
    private sealed class TrackingParser(IParser inner) : IParser
    {
        // Per open list or mapping: its anchor (if any) and the values below it, aliases counted expanded.
        private readonly List<(string? anchor, long size)> open = [];
        private readonly Dictionary<string, long> anchorSizes = new(StringComparer.Ordinal);
        private long total;

        public Mark lastGood { get; private set; } = Mark.Empty;

        public ParsingEvent? Current => inner.Current;

        public bool MoveNext()
        {
            var moved = inner.MoveNext();
            if (moved && inner.Current is { } e)
            {
                Watch(e);
                lastGood = e.End;
            }
            return moved;
        }

        private void Watch(ParsingEvent e)
        {
            switch (e)
            {
                case StreamStart or DocumentStart:
                    open.Clear();
                    total = 0;
                    break;
                case MappingStart or SequenceStart:
                    if (open.Count >= MaxDepth)
                        throw new LimitException(e.Start, $"lists and mappings nest more than {MaxDepth} deep here");
                    open.Add((AnchorOf((NodeEvent)e), 0));
                    break;
                case MappingEnd or SequenceEnd when open.Count > 0:
                    var (anchor, size) = open[^1];
                    open.RemoveAt(open.Count - 1);
                    if (anchor is not null)
                        anchorSizes[anchor] = size + 1;
                    Add(e, size + 1, 1);
                    break;
                case Scalar s:
                    if (AnchorOf(s) is { } a)
                        anchorSizes[a] = 1;
                    Add(e, 1, 1);
                    break;
                case AnchorAlias alias:
                    var name = alias.Value.Value;
                    foreach (var (o, _) in open)
                    {
                        if (o == name)
                            throw new LimitException(e.Start, $"the alias *{name} is inside its own anchor &{name}, so it would never end");
                    }
                    if (!anchorSizes.TryGetValue(name, out var expanded))
                        throw new LimitException(e.Start, $"the alias *{name} names no anchor &{name} before it");
                    Add(e, expanded, expanded);
                    break;
            }
        }

        /// <param name="size">Values the finished node stands for, itself included.</param>
        /// <param name="added">Values not counted yet (a list's items were counted as they came).</param>
        private void Add(ParsingEvent e, long size, long added)
        {
            if (open.Count > 0)
                open[^1] = (open[^1].anchor, open[^1].size + size);
            total += added;
            if (total > MaxExpandedNodes)
                throw new LimitException(e.Start, $"aliases expand this document past {MaxExpandedNodes} values; write the repeated parts out or use a template");
        }

        private static string? AnchorOf(NodeEvent e) => e.Anchor.IsEmpty ? null : e.Anchor.Value;
    }

    private static string Clean(YamlException ex)
    {
        // YamlDotNet prefixes "(Line: 3, Col: 5, Idx: 20) - (Line: …): "; the line is reported separately.
        var message = ex.InnerException is YamlException inner ? inner.Message : ex.Message;
        var cut = message.IndexOf("): ", StringComparison.Ordinal);
        return cut >= 0 && message.StartsWith('(') ? message[(cut + 3)..] : message;
    }
}
