using YamlDotNet.RepresentationModel;

namespace NozzleRush.Engine;

/// <summary>Binding inside one document: where errors point, and what "#" references resolve against.</summary>
internal sealed class BindContext(BindSession session, ContentDocument document, ReferenceScope scope)
{
    public BindSession session { get; } = session;

    public ContentDocument document { get; } = document;

    public ReferenceScope scope { get; } = scope;

    public AssetDatabase database => session.database;

    public void Error(YamlNode node, string field, string message) => session.errors.Add(session.ErrorAt(document, node, field, message));

    public BindContext With(ContentDocument doc, ReferenceScope newScope) => new(session, doc, newScope);
}

internal enum BindOutcome
{
    Value,

    /// <summary>A "#" reference that is written when the whole tree exists.</summary>
    Deferred,

    Failed,

    /// <summary>The value names a document that failed on its own: reported there, and this slot goes without it.</summary>
    Skipped,
}
