namespace NozzleRush.Engine;

/// <summary>
/// One problem in a content document: the file (relative to the content folder), the line (0 when the problem has no
/// line, such as a missing file), the field path and what is wrong.
/// </summary>
public sealed record ContentError(string file, int line, string field, string message)
{
    public override string ToString()
    {
        var at = line > 0 ? $"{file}:{line}" : file;
        return field.Length == 0 ? $"{at}: {message}" : $"{at}: {field}: {message}";
    }
}
