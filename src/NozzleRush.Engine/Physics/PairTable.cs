using Jitter2;

namespace NozzleRush.Engine;

/// <summary>
/// Starts the broad phase's table of potential pairs small. Jitter2 makes it 16384 slots and walks every slot each
/// step whatever the scene holds (about 4 % of a headless level, measured on level 10 with 413 pairs at most); it has
/// no setting for that, so the table is swapped for a smaller one while the world is empty. It still grows (to
/// Jitter2's own size and beyond) once more than half its slots fill.
/// </summary>
/// <remarks>
/// Which pairs exist and the order contacts are solved in do not depend on the table's size: every kept replay ends
/// with the same physics state either way. Should a Jitter2 upgrade rename what is swapped, the table stays as
/// Jitter2 made it (a test notices).
/// </remarks>
internal static class PairTable
{
    /// <summary>Room for the busiest shipped level (about 670 pairs at most) without growing.</summary>
    public const int InitialSlots = 2048;

    /// <summary>Gives a new, empty world's pair table <see cref="InitialSlots"/> slots; false when it could not.</summary>
    public static bool StartSmall(World world) => Resize(world, InitialSlots);

    /// <summary>Gives an empty world's pair table <paramref name="slots"/> slots (a power of two); false when it could not.</summary>
    internal static bool Resize(World world, int slots)
    {
        if (!System.Numerics.BitOperations.IsPow2(slots))
            throw new ArgumentOutOfRangeException(nameof(slots), slots, "the pair table's size must be a power of two");
        return world.DynamicTree.HashSetInfo.Count == 0 && JitterInternals.ReplacePairSlots(world.DynamicTree, slots);
    }
}
