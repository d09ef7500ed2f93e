/*
 * Finds the benchmark classes in this assembly by reflection, so a new one needs no registration,
 * only a parameterless constructor, and runs those named on the command line in name order.
 */
using System.Reflection;
using NozzleRush.Bench;

var benchmarks = Assembly.GetExecutingAssembly().GetTypes()
    .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
    .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
    .OrderBy(b => b.Name, StringComparer.Ordinal)
    .ToList();

if (args.Length == 0 || args[0] is "-h" or "--help")
{
    Console.WriteLine("usage: dotnet run -c Release --project bench/NozzleRush.Bench -- NAME [NAME...] | all");
    Console.WriteLine("benchmarks: " + string.Join(", ", benchmarks.Select(b => b.Name)));
    return args.Length == 0 ? 2 : 0;
}

var chosen = args.Contains("all") ? benchmarks : benchmarks.Where(b => args.Contains(b.Name)).ToList();
var unknown = args.Where(a => a != "all" && benchmarks.All(b => b.Name != a)).ToList();
// One unknown name ends the run with exit code 2 before any benchmark starts, even beside "all".
if (unknown.Count > 0)
{
    Console.Error.WriteLine($"unknown benchmark: {string.Join(", ", unknown)}; known: {string.Join(", ", benchmarks.Select(b => b.Name))}");
    return 2;
}
foreach (var b in chosen)
    b.Run(new BenchReport(b.Name, Console.Out));
return 0;
