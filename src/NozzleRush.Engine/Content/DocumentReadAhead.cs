using System.Collections.Concurrent;
using System.Reflection;
using YamlDotNet.RepresentationModel;

namespace NozzleRush.Engine;

/// <summary>What a read-ahead does with a document another one names.</summary>
public enum ReadAheadStep
{
    /// <summary>Leave it: it is not loaded soon.</summary>
    Skip,

    /// <summary>Read it now, before the naming document's later references: what loading does with a reference it binds.</summary>
    Next,

    /// <summary>Read it once everything else is read: a document loaded after the current ones are built.</summary>
    Last,
}

/// <summary>
/// Which documents a read-ahead goes on to: the naming document's path, the named path, its place among that
/// document's references (document order, 0 first) and their count.
/// </summary>
public delegate ReadAheadStep ReadAheadRule(string from, string named, int index, int count);

/// <summary>
/// Parses content documents on a worker thread before the main thread asks for them: start-up reads about a hundred
/// documents one after another, and parsing them is a fifth of building the first scene. The worker starts from
/// named documents and goes on to every document they name ("prefabs/gem", "materials/crate"), as far as the
/// caller lets it.
/// </summary>
/// <remarks>
/// Only ever a shortcut: <see cref="Take"/> hands a document over only when the caller's text of the file is the text
/// the worker parsed, and it parsed without an error; in every other case (not parsed yet, being parsed, changed on
/// disk since, broken) the caller parses as before, so what a load sees and reports does not depend on the worker.
/// The store is read from the worker too, so it must not change while the read-ahead runs (a folder may).
/// </remarks>
internal sealed class DocumentReadAhead
{
    private static readonly string[] Extensions = [".yaml", ".yml"];

    private readonly IContentStore store;
    private readonly ReadAheadRule follow;
    private readonly Action<string>? typeNamed;
    private readonly ConcurrentDictionary<string, (string text, ContentDocument doc)> parsed = new(StringComparer.Ordinal);
    private readonly HashSet<string> seen = new(StringComparer.Ordinal);
    // Depth first in document order, as loading goes: a document's references are loaded before the document's next field.
    private readonly Stack<string> pending = new();
    private readonly Queue<string> later = new();
    private readonly List<string> named = [];
    private volatile bool stopped;

    private DocumentReadAhead(IContentStore store, ReadAheadRule follow, Action<string>? typeNamed)
    {
        this.store = store;
        this.follow = follow;
        this.typeNamed = typeNamed;
    }

    /// <summary>Documents parsed and not taken yet.</summary>
    public int waiting => parsed.Count;

    /// <summary>
    /// Starts reading <paramref name="roots"/> (content paths without extension) and what they name on a worker thread;
    /// <paramref name="typeNamed"/> hears there each component and asset type name the documents use, in document order.
    /// </summary>
    public static DocumentReadAhead Start(IContentStore store, IEnumerable<string> roots, ReadAheadRule follow, Action<string>? typeNamed = null)
    {
        var readAhead = new DocumentReadAhead(store, follow, typeNamed);
        readAhead.Push(roots);
        ThreadPool.UnsafeQueueUserWorkItem(static r => r.Run(), readAhead, preferLocal: false);
        return readAhead;
    }

    /// <summary>Runs the read-ahead to its end on the calling thread (for tests, which need to know when it is done).</summary>
    internal static DocumentReadAhead RunHere(IContentStore store, IEnumerable<string> roots, ReadAheadRule follow, Action<string>? typeNamed = null)
    {
        var readAhead = new DocumentReadAhead(store, follow, typeNamed);
        readAhead.Push(roots);
        readAhead.Run();
        return readAhead;
    }

    /// <summary>The worker's document for <paramref name="file"/> if it parsed exactly <paramref name="text"/>; it is handed over once.</summary>
    public ContentDocument? Take(string key, string file, string text)
    {
        if (!parsed.TryRemove(file, out var entry))
            return null;
        return entry.doc.path == key && string.Equals(entry.text, text, StringComparison.Ordinal) ? entry.doc : null;
    }

    /// <summary>Stops the worker after the document it is on and drops what nobody took.</summary>
    public void Stop()
    {
        stopped = true;
        parsed.Clear();
    }

    private void Push(IEnumerable<string> keys)
    {
        foreach (var key in keys.Reverse())
        {
            if (!seen.Contains(key))
                pending.Push(key);
        }
    }

    private void Run()
    {
        while (!stopped && (pending.TryPop(out var key) || later.TryDequeue(out key)))
        {
            if (!seen.Add(key))
                continue;
            try
            {
                Read(key);
            }
            catch (Exception ex) when (ex is ContentException or IOException or UnauthorizedAccessException)
            {
                // The main thread parses it again and reports what is wrong where it is used.
            }
        }
    }

    private void Read(string key)
    {
        string? file = null;
        foreach (var ext in Extensions)
        {
            if (store.Exists(key + ext))
            {
                file = key + ext;
                break;
            }
        }
        if (file is null)
            return;
        var text = store.ReadText(file);
        var doc = ContentDocument.Parse(key, file, text);
        if (stopped)
            return;
        parsed[file] = (text, doc);
        named.Clear();
        if (doc.root is YamlMappingNode top && top.Children.TryGetValue(TypeKey, out var type) && type is YamlScalarNode { Value: { } typeName })
            Name(typeName);
        Visit(doc.root);
        var next = new List<string>(named.Count);
        for (var i = 0; i < named.Count; i++)
        {
            switch (follow(key, named[i], i, named.Count))
            {
                case ReadAheadStep.Next:
                    next.Add(named[i]);
                    break;
                case ReadAheadStep.Last:
                    later.Enqueue(named[i]);
                    break;
            }
        }
        Push(next);
    }

    /// <summary>Collects the document's references in document order.</summary>
    private void Visit(YamlNode node)
    {
        switch (node)
        {
            case YamlScalarNode { Value: { } value }:
                if (LooksLikePath(value))
                    named.Add(value);
                break;
            case YamlSequenceNode list:
                foreach (var item in list.Children)
                    Visit(item);
                break;
            case YamlMappingNode map:
                foreach (var pair in map.Children)
                {
                    if (pair.Key.Equals(ComponentsKey) && pair.Value is YamlSequenceNode components)
                        NameComponents(components);
                    Visit(pair.Value);
                }
                break;
        }
    }

    private static readonly YamlScalarNode TypeKey = new("type");
    private static readonly YamlScalarNode ComponentsKey = new("components");

    /// <summary>A components list holds type names, alone or as the keys of their fields.</summary>
    private void NameComponents(YamlSequenceNode components)
    {
        foreach (var item in components.Children)
        {
            if (item is YamlScalarNode { Value: { } alone })
                Name(alone);
            else if (item is YamlMappingNode withFields)
            {
                foreach (var pair in withFields.Children)
                {
                    if (pair.Key is YamlScalarNode { Value: { } name })
                        Name(name);
                }
            }
        }
    }

    private void Name(string typeName)
    {
        if (typeNamed is null)
            return;
        try
        {
            typeNamed(typeName);
        }
        catch (Exception ex) when (ex is TypeLoadException or MemberAccessException or TargetInvocationException or ArgumentException)
        {
            // Only a warm-up: loading reports whatever is wrong with the type.
        }
    }

    /// <summary>"folder/name" and deeper, letters, digits, '-', '_' and '.' only: what a reference to a document looks like.</summary>
    internal static bool LooksLikePath(string value)
    {
        if (value.Length < 3 || value[0] == '/' || value[^1] == '/' || !value.Contains('/'))
            return false;
        foreach (var c in value)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c is '/' or '-' or '_' or '.'))
                return false;
        }
        return ContentPaths.StaysInside(value);
    }
}
