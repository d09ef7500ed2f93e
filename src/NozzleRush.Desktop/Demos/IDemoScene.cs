using NozzleRush.Engine;

namespace NozzleRush.Desktop.Demos;

/// <summary>A scene built by code to show one engine feature; `--scene NAME` loads it instead of the game.</summary>
internal interface IDemoScene
{
    string Name { get; }

    /// <summary>Creates the scene's objects (they land in the scene being loaded).</summary>
    void Build();
}

/// <summary>Finds every demo scene in this assembly and registers it with a runtime.</summary>
internal static class DemoScenes
{
    public static IReadOnlyList<IDemoScene> All { get; } = typeof(IDemoScene).Assembly.GetTypes()
        .Where(t => typeof(IDemoScene).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
        .Select(t => (IDemoScene)Activator.CreateInstance(t)!)
        .OrderBy(d => d.Name, StringComparer.Ordinal)
        .ToList();

    public static void Register(Runtime runtime)
    {
        foreach (var demo in All)
            runtime.RegisterScene(demo.Name, demo.Build);
    }
}
