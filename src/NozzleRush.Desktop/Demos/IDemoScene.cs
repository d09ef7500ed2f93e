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
    /// Listed by hand: every run builds the command line's help, which names them, and finding them by reflection
    /// (loading every type of the assembly) cost a fresh process about 5 ms of its start. A test holds the list to the
    /// assembly's demo types.
    /// </summary>
    public static IReadOnlyList<IDemoScene> All { get; } = new IDemoScene[]
    {
        new AdOverlayDemoScene(), new AnimDemoScene(), new MultiplierDemoScene(), new AxesScene(),
        new CrowdScene(), new RenderDemoScene(), new ResizeScene(), new SuctionScene(),
        new ViewportsScene(), new UIDemoScene(),
    }.OrderBy(d => d.Name, StringComparer.Ordinal).ToList();

    public static void Register(Runtime runtime)
    {
        foreach (var demo in All)
            runtime.RegisterScene(demo.Name, demo.Build);
    }
}
