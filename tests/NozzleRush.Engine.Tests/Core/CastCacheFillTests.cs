namespace NozzleRush.Engine.Tests.Core;

public sealed class CastCacheFillTests
{
    [Fact]
    public void The_fill_leaves_the_type_check_cache_at_its_largest_and_later_checks_do_not_grow_it()
    {
        // False when the runtime keeps its cache elsewhere or it did not get there: read the fill again then.
        Assert.True(CastCacheFill.EnsureFilled());
        Assert.Equal(CastCacheFill.LargestEntries, CastCacheFill.Entries());

        // Thousands of checks the cache has not seen (this assembly's types and the engine's, pairwise) only replace
        // entries: the size the fill reaches is the runtime's largest, so play never makes a larger table.
        var types = Array.FindAll([.. typeof(CastCacheFillTests).Assembly.GetTypes(), .. typeof(Runtime).Assembly.GetTypes()],
            static t => !t.ContainsGenericParameters);
        for (var i = 0; i < types.Length; i++)
        {
            for (var j = 1; j <= 64; j++)
                _ = types[i].IsAssignableFrom(types[(i + j) % types.Length]);
        }
        Assert.True(types.Length * 64 > 4 * CastCacheFill.LargestEntries, $"only {types.Length} types to check");
        Assert.Equal(CastCacheFill.LargestEntries, CastCacheFill.Entries());
    }
}
