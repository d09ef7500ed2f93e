/*
 * Measures how long the engine takes to copy an object tree whose components hold references into
 * that same tree. Run builds the template once, then each round times one copy and destroys it
 * before the next. The report gets the median of the later rounds.
 */
using System.Diagnostics;
using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush.Bench;

/// <summary>Instantiate cost: copying a level-sized template (500 objects with components and references).</summary>
public sealed class InstantiateBenchmark : IBenchmark
{
    private const int Objects = 500;
    private const int Rounds = 40;

    public string Name => "instantiate";

    [Serializable]
    public sealed class Settings
    {
        public float speed = 1f;
        public Transform? target;
    }

    private sealed class Prop : Behaviour
    {
        public float health = 3f;
        public Vector3 offset = Vector3.One;
        public Transform? link;
        public List<Transform> parts = [];
        public Settings settings = new();
        public string label = "prop";

        protected override void Update()
        {
        }
    }

    public void Run(BenchReport report)
    {
        using var runtime = new Runtime(new RuntimeOptions { logToConsole = false });
        using var scope = runtime.Enter();
        var template = GameObject.CreateTemplate("level");
        Transform? previous = null;
        for (var i = 0; i < Objects; i++)
        {
            var go = new GameObject("prop" + i, template.transform);
            // Integer division lays out rows of ten: object 47 lands at (7, 0, 4).
            go.transform.localPosition = new Vector3(i % 10, 0, i / 10);
            var prop = go.AddComponent<Prop>();
            // Links each prop to the one before it; the first keeps null.
            prop.link = previous;
            prop.parts = [go.transform, template.transform];
            prop.settings.target = previous;
            previous = go.transform;
        }
        var samples = new List<double>();
        for (var round = 0; round < Rounds; round++)
        {
            var start = Stopwatch.GetTimestamp();
            var copy = EngineObject.Instantiate(template);
            samples.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            // Destroyed after the sample is taken, so its cost stays out and copies don't pile up.
            EngineObject.DestroyImmediate(copy);
        }
        // Drops the first five rounds as warm-up, leaving 35 of 40. The figure's name spells out
        // 500, so it must change along with Objects.
        report.Figure("ms_500_objects", BenchReport.Median(samples.Skip(5).ToList()), "0.00");
    }
}
