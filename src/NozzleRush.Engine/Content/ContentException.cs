namespace NozzleRush.Engine;

/// <summary>A document could not be loaded; <see cref="errors"/> holds every problem found in it, in document order.</summary>
public sealed class ContentException : Exception
{
    public ContentException(IReadOnlyList<ContentError> errors)
        : base(Describe(errors))
    {
        this.errors = errors;
    }

    public ContentException(ContentError error)
        : this([error])
    {
    }

    public IReadOnlyList<ContentError> errors { get; }

    private static string Describe(IReadOnlyList<ContentError> errors) =>
        errors.Count switch
        {
            0 => "content error",
            1 => errors[0].ToString(),
            _ => errors[0] + $" (and {errors.Count - 1} more: " + string.Join("; ", errors.Skip(1)) + ")",
        };
}
