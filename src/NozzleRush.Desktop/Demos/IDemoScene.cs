using NozzleRush.Engine;

namespace NozzleRush.Desktop.Demos;

/// <summary>A scene built by code to show one engine feature; `--scene NAME` loads it instead of the game.</summary>
internal interface IDemoScene
{
    string Name { get; }

    /// <summary>Creates the scene's objects (they land in the scene being loaded).</summary>
    void Build();
}

/// <summary>Every demo scene, registered with a runtime.</summary>
internal static class DemoScenes
{
    /// <summary>
    /// Names and makers, in name order, listed by hand: every run builds the command line's help, which names them, and
    /// finding them by reflection and making each one cost a fresh process about 5 ms of its start. A demo is made
    /// when its scene first loads. A test holds the list to the program's demo types and their names.
    /// </summary>
    public static IReadOnlyList<(string name, Func<IDemoScene> make)> All { get; } =
    [
        ("ad-overlay", () => new AdOverlayDemoScene()),
        ("anim-demo", () => new AnimDemoScene()),
        ("multiplier", () => new MultiplierDemoScene()),
        ("render-axes", () => new AxesScene()),
        ("render-crowd", () => new CrowdScene()),
        ("render-demo", () => new RenderDemoScene()),
        ("render-labels", () => new LabelsScene()),
        ("render-resize", () => new ResizeScene()),
        ("render-shadows", () => new ShadowsScene()),
        ("render-suction", () => new SuctionScene()),
        ("render-viewports", () => new ViewportsScene()),
        ("ui-demo", () => new UIDemoScene()),
    ];

    public static IEnumerable<string> Names => All.Select(d => d.name);

    public static void Register(Runtime runtime)
    {
        foreach (var (name, make) in All)
        {
            // One demo for each of its loads, as when they were made with the list.
            var demo = new Lazy<IDemoScene>(make, LazyThreadSafetyMode.None);
            runtime.RegisterScene(name, () => demo.Value.Build());
        }
    }
}
