/*
 * Checks that two RuntimeLocal fields, one holding a string and one a list, keep their own values
 * while a single GameHarness is open.
 */
using NozzleRush.Engine.Testing;

namespace NozzleRush.Engine.Tests.Core;

public sealed class RuntimeLocalTests
{
    private static readonly RuntimeLocal<string> text = new();
    private static readonly RuntimeLocal<List<int>> numbers = new();

    [Fact]
    public void Locals_of_different_types_keep_their_own_values()
    {
        using var game = new GameHarness();
        text.Value = "kept";
        numbers.Value = [1];
        Assert.Equal("kept", text.Value);
        Assert.Equal([1], numbers.Value);
    }
}
