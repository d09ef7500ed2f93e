namespace NozzleRush.Engine;

/// <summary>One problem in a content document: the file (relative to the content folder), the line, the field path and what is wrong.</summary>
public sealed record ContentError(string file, int line, string field, string message)
{
    public override string ToString() => field.Length == 0 ? $"{file}:{line}: {message}" : $"{file}:{line}: {field}: {message}";
}
