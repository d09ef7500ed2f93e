namespace NozzleRush.Bench;

/// <summary>One named benchmark; Program finds every implementation by reflection.</summary>
public interface IBenchmark
{
    /// <summary>The name given on the command line (frame-loop, physics, render, content-load, level).</summary>
    string Name { get; }

    /// <summary>Measures and reports figures through <paramref name="report"/> as "NAME.figure: value".</summary>
    void Run(BenchReport report);
}
