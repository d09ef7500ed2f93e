using YamlDotNet.Core;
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

    /// <summary>Parses <paramref name="text"/>; a syntax error, an empty file or a second document is a <see cref="ContentException"/>.</summary>
    public static ContentDocument Parse(string path, string file, string text)
    {
        var stream = new YamlStream();
        var parser = new TrackingParser(new Parser(new StringReader(text)));
        try
        {
            stream.Load(parser);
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
        if (stream.Documents.Count == 0 || stream.Documents[0].RootNode is YamlScalarNode { Value: null or "" })
            throw new ContentException(new ContentError(file, 1, "", "the document is empty"));
        if (stream.Documents.Count > 1)
            throw new ContentException(new ContentError(file, Line(stream.Documents[1].RootNode.Start), "", "a content file holds one document; remove the second '---'"));
        return new ContentDocument(path, file, stream.Documents[0].RootNode);
    }

    public static int Line(YamlNode node) => Line(node.Start);

    private static int Line(Mark mark) => (int)Math.Max(1, mark.Line);

    private sealed class TrackingParser(IParser inner) : IParser
    {
        public Mark lastGood { get; private set; } = Mark.Empty;

        public YamlDotNet.Core.Events.ParsingEvent? Current => inner.Current;

        public bool MoveNext()
        {
            var moved = inner.MoveNext();
            if (moved && inner.Current is not null)
                lastGood = inner.Current.End;
            return moved;
        }
    }

    private static string Clean(YamlException ex)
    {
        // YamlDotNet prefixes "(Line: 3, Col: 5, Idx: 20) - (Line: …): "; the line is reported separately.
        var message = ex.InnerException is YamlException inner ? inner.Message : ex.Message;
        var cut = message.IndexOf("): ", StringComparison.Ordinal);
        return cut >= 0 && message.StartsWith('(') ? message[(cut + 3)..] : message;
    }
}
