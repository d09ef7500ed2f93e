using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using NozzleRush.Engine;

namespace NozzleRush.Bench;

/// <summary>
/// Loading a scene document of 2 000 objects (plain objects and template instances, with fields of every common
/// kind and "#" references): parse and build, as the first load of a level does, and rebuild from the parsed document,
/// as a reload does.
/// </summary>
public sealed class ContentLoadBenchmark : IBenchmark
{
    private const int Rows = 100;
    private const int CratesPerRow = 5;   // 2 objects each
    private const int ItemsPerRow = 9;    // plus the row itself: 20 objects a row
    private const int Runs = 15;

    public string Name => "content-load";

    public sealed class BenchBody : Behaviour
    {
        public float mass = 1f;
        public Vector3 size = Vector3.One;
        public Color tint = Color.white;
        public GameObject? target;
        public List<Transform> links = [];
        public Material? material;
    }

    public sealed class BenchTag : Component
    {
        public string label = "";
        public int score;
        public LayerMask mask;
    }

    public void Run(BenchReport report)
    {
        var store = new MemoryContentStore(
            ("scenes/Bench.yaml", SceneText(out var objects)),
            ("prefabs/crate.yaml", """
                name: Crate
                components:
                  - BenchBody: { mass: 2, size: [1, 1, 1], tint: "#c08040", target: "#Lid", material: materials/wood }
                  - BenchTag: { label: crate, score: 5, mask: [Default, Water] }
                children:
                  - name: Lid
                    position: [0, 0.5, 0]
                    components: [BenchTag]
                """),
            ("materials/wood.yaml", "type: Material\ncolor: '#a0703c'\nfloats: { _Smoothness: 0.2 }"));

        using var runtime = new Runtime(new RuntimeOptions { logToConsole = false });
        var content = AssetDatabase.Install(runtime, store, typeof(ContentLoadBenchmark).Assembly);

        var cold = Load(runtime, content, clear: true);
        var built = runtime.ActiveScene.rootCount;
        if (built != Rows || runtime.Logger is null)
            throw new InvalidOperationException($"the bench scene built {built} roots instead of {Rows}");

        var full = new double[Runs];
        var cached = new double[Runs];
        for (var i = 0; i < Runs; i++)
        {
            // Alternate so drift in the machine's state hits both figures alike.
            full[i] = Load(runtime, content, clear: true);
            cached[i] = Load(runtime, content, clear: false);
        }

        report.Figure("ms_2000_objects", BenchReport.Median(full), "0.00");
        report.Figure("ms_2000_objects_cached", BenchReport.Median(cached), "0.00");
        report.Figure("ms_first_load", cold, "0.00");
        report.Note($"{objects} objects ({Rows * CratesPerRow} template instances); parse + build, and build from the parsed document; median of {Runs} runs; the first load includes JIT");
    }

    private static double Load(Runtime runtime, AssetDatabase content, bool clear)
    {
        if (clear)
            content.ClearCache();
        var start = Stopwatch.GetTimestamp();
        runtime.LoadSceneNow("Bench");
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    private static string SceneText(out int objects)
    {
        var s = new StringBuilder("roots:\n");
        objects = 0;
        for (var r = 0; r < Rows; r++)
        {
            s.Append(CultureInfo.InvariantCulture, $"  - name: Row{r}\n    position: [0, 0, {r * 4}]\n    children:\n");
            objects++;
            for (var c = 0; c < CratesPerRow; c++)
            {
                s.Append(CultureInfo.InvariantCulture, $"      - prefab: prefabs/crate\n        name: Crate{c}\n        position: [{c * 2 - 4}, 0.5, 0]\n        set: {{ BenchBody: {{ mass: {c + 1} }} }}\n");
                objects += 2;
            }
            for (var i = 0; i < ItemsPerRow; i++)
            {
                s.Append(CultureInfo.InvariantCulture, $"      - name: Item{i}\n        tag: Item\n        position: [{i}, 0, 1]\n        rotation: [0, {i * 10}, 0]\n        components:\n");
                s.Append(CultureInfo.InvariantCulture, $"          - BenchBody: {{ mass: 0.5, size: [0.2, 0.2, 0.2], tint: [1, 0, 0], target: \"#Row{r}/Crate{i % CratesPerRow}\", links: [\"#Row{r}/Crate0/Lid\", \"#Row{r}\"] }}\n");
                s.Append(CultureInfo.InvariantCulture, $"          - BenchTag: {{ label: item{i}, score: {i} }}\n");
                objects++;
            }
        }
        return s.ToString();
    }
}
