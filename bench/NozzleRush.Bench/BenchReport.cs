using System.Globalization;

namespace NozzleRush.Bench;

/// <summary>Prints figures as "NAME.figure: value" lines, the format every run of the benchmarks shares.</summary>
public sealed class BenchReport(string benchmark, TextWriter output)
{
    public void Figure(string figure, double value, string format = "0.###") =>
        output.WriteLine($"{benchmark}.{figure}: {value.ToString(format, CultureInfo.InvariantCulture)}");

    public void Note(string text) => output.WriteLine($"# {text}");

    /// <summary>Median of a set of samples.</summary>
    public static double Median(IReadOnlyList<double> samples)
    {
        var sorted = samples.Order().ToArray();
        if (sorted.Length == 0)
            return double.NaN;
        var mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }
}
