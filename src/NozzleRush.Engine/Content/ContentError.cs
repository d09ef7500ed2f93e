namespace NozzleRush.Engine;

/// <summary>
/// One problem in a content document: the file (relative to the content folder), the line (0 when the problem has no
/// line, such as a missing file), the field path, what is wrong, and the column where the bad value starts (0 when
/// only the line is known).
/// </summary>
public sealed record ContentError(string file, int line, string field, string message, int column = 0)
{
    public override string ToString()
    {
        var at = line <= 0 ? file : column > 0 ? $"{file}:{line}:{column}" : $"{file}:{line}";
        return field.Length == 0 ? $"{at}: {message}" : $"{at}: {field}: {message}";
    }
}
