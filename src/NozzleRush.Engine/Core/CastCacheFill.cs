using System.Reflection;

namespace NozzleRush.Engine;

/// <summary>
/// Grows the .NET runtime's type-check cache to its largest size once per process, before play.
/// </summary>
/// <remarks>
/// The runtime remembers which type may be cast to which in one process-wide table (a managed array) that doubles
/// whenever an insert finds its bucket full, up to <see cref="LargestEntries"/> entries, and then replaces entries
/// instead. The thread whose cast fills a bucket makes the new table, so the last doubling (2048 to 4096 entries,
/// 98 352 B) landed in a random frame of play in some processes and not in others: when it comes depends on the type
/// handles' addresses and on what worker threads checked first. Checking about two thousand pairs of types every
/// process has loaded takes it to its largest size in about a millisecond; after that no cast allocates.
/// </remarks>
internal static class CastCacheFill
{
    /// <summary>The cache's largest size (entries) in the runtime in use; past it the runtime replaces entries.</summary>
    public const int LargestEntries = 4096;

    private const int EntryBytes = 24;

    /// <summary>The runtime's table, an int array of (entries + 1) entries of 24 bytes; null when it is not there.</summary>
    private static readonly FieldInfo? Table =
        typeof(object).Assembly.GetType("System.Runtime.CompilerServices.CastHelpers")?
            .GetField("s_table", BindingFlags.Static | BindingFlags.NonPublic);

    private static volatile bool filled;

    /// <summary>
    /// Fills the cache unless this process already did; true once it is at its largest size, false when the runtime
    /// keeps it elsewhere or it did not get there (a test fails then: the fill must be read again against the runtime).
    /// </summary>
    public static bool EnsureFilled()
    {
        if (filled)
            return true;
        if (Table is null)
            return false;
        // Types every process has loaded by now, so checking them loads nothing: 64 of them make 4032 ordered pairs,
        // and the cache reached its largest size after about 2000 on .NET 10.
        ReadOnlySpan<Type> types =
        [
            typeof(object), typeof(string), typeof(int), typeof(long), typeof(short), typeof(byte), typeof(sbyte),
            typeof(ushort), typeof(uint), typeof(ulong), typeof(float), typeof(double), typeof(decimal), typeof(bool),
            typeof(char), typeof(nint), typeof(nuint), typeof(ValueType), typeof(Enum), typeof(Array), typeof(Delegate),
            typeof(MulticastDelegate), typeof(Exception), typeof(Type), typeof(Attribute), typeof(IDisposable),
            typeof(IComparable), typeof(IConvertible), typeof(IFormattable), typeof(ICloneable), typeof(System.Collections.IEnumerable),
            typeof(System.Collections.ICollection), typeof(System.Collections.IList), typeof(Action), typeof(EventArgs),
            typeof(DateTime), typeof(TimeSpan), typeof(Guid), typeof(Version), typeof(Random), typeof(int[]),
            typeof(object[]), typeof(string[]), typeof(byte[]), typeof(IEquatable<int>), typeof(IComparable<int>),
            typeof(IEnumerable<object>), typeof(List<object>), typeof(Dictionary<string, object>), typeof(Func<object>),
            typeof(ISpanFormattable), typeof(IUtf8SpanFormattable), typeof(IParsable<int>), typeof(ArgumentException),
            typeof(InvalidOperationException), typeof(SystemException), typeof(IOException), typeof(Math), typeof(GC),
            typeof(Environment), typeof(Runtime), typeof(RuntimeOptions), typeof(EngineObject), typeof(Component),
        ];
        for (var step = 1; step < types.Length && Entries() < LargestEntries; step++)
        {
            for (var i = 0; i < types.Length; i++)
                _ = types[i].IsAssignableFrom(types[(i + step) % types.Length]);
        }
        filled = Entries() >= LargestEntries;
        return filled;
    }

    /// <summary>The cache's size now, in entries (0 when it cannot be read).</summary>
    internal static int Entries() => Table?.GetValue(null) is int[] table ? table.Length * sizeof(int) / EntryBytes - 1 : 0;
}
