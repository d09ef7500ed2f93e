namespace NozzleRush.Desktop.Tests;

/// <summary>
/// Tests that drive the pointer with xdotool run alone: the synthetic pointer goes to whichever window is on top at
/// that spot, and a window of a test running beside them could be.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ExclusiveWindowInput
{
    public const string Name = "exclusive window input";
}
