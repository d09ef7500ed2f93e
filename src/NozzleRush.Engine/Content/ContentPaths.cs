namespace NozzleRush.Engine;

/// <summary>Content paths are relative to the content folder and never climb out of it.</summary>
public static class ContentPaths
{
    /// <summary>True when <paramref name="path"/> is relative and has no ".." part (separators '/' or '\').</summary>
    public static bool StaysInside(string path)
    {
        var p = path.Trim();
        if (p.Length == 0 || Path.IsPathRooted(p))
            return false;
        foreach (var part in p.Split('/', '\\'))
        {
            if (part == "..")
                return false;
        }
        return true;
    }
}
