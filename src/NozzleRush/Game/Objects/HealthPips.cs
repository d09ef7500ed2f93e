namespace NozzleRush;

/// <summary>
/// Health as a row of pips over a crate or an enemy: one filled square for each hit left, a hollow one for each taken.
/// Easier to read at a glance than a bare digit. The texts are made once per (left, full) pair.
/// </summary>
public static class HealthPips
{
    /// <summary>Beyond this many a row is too wide to read and the count is shown instead.</summary>
    public const int MaxPips = 8;

    public const char Full = '■';
    public const char Spent = '□';

    private static readonly string[][] rows = Build();

    /// <summary>The row for <paramref name="left"/> hits of <paramref name="full"/>; empty when nothing can be hit off.</summary>
    public static string Of(int left, int full)
    {
        if (left <= 0 || full <= 0)
            return "";
        if (full > MaxPips)
            return Full + " " + left.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return rows[full][Math.Min(left, full)];
    }

    private static string[][] Build()
    {
        var all = new string[MaxPips + 1][];
        for (var full = 0; full <= MaxPips; full++)
        {
            all[full] = new string[full + 1];
            for (var left = 0; left <= full; left++)
                all[full][left] = new string(Full, left) + new string(Spent, full - left);
        }
        return all;
    }
}
