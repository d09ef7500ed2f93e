namespace NozzleRush.Engine;

/// <summary>
/// The values content may give this field: a number, each number of a vector, or each element of a list of numbers
/// must lie from <see cref="min"/> to <see cref="max"/>. Counts that size buffers and sizes that reach the physics
/// carry one, so a typo such as "segments: 400000000" is a content error with file and line, not gigabytes.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ContentRangeAttribute(double min, double max) : Attribute
{
    public double min { get; } = min;

    public double max { get; } = max;

    public bool Contains(double value) => value >= min && value <= max;

    public override string ToString() => $"from {Show(min)} to {Show(max)}";

    internal static string Show(double v) => v.ToString("G", System.Globalization.CultureInfo.InvariantCulture);
}
