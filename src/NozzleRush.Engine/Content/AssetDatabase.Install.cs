using System.Reflection;

namespace NozzleRush.Engine;

public sealed partial class AssetDatabase
{
    public const string InputSettingsPath = "input";
    public const string LayerSettingsPath = "layers";

    private bool installed;

    /// <summary>
    /// Makes the content of <paramref name="runtime"/> (its content folder, or <paramref name="store"/>) a runtime
    /// service and a scene source, names the layers and sets the collision matrix from layers.yaml and sets the virtual inputs from input.yaml.
    /// A broken settings document is logged and the engine's defaults stay.
    /// </summary>
    public static AssetDatabase Install(Runtime runtime, IContentStore? store = null, params Assembly[] assemblies)
    {
        var db = For(runtime, store, assemblies);
        if (db.installed)
            return db;
        db.installed = true;
        runtime.AddSceneSource(db);
        if (db.Exists(LayerSettingsPath) && db.Load<LayerSettings>(LayerSettingsPath) is { } layers)
            layers.Apply(runtime);
        if (db.Exists(InputSettingsPath) && db.Load<InputSettings>(InputSettingsPath) is { } input)
            runtime.Input.SetAxes(input.axes);
        return db;
    }

    /// <summary>
    /// The content of <paramref name="runtime"/>, made on first call without installing it (<see cref="Install"/> then
    /// takes this one), so that a read-ahead can start before the settings documents load.
    /// </summary>
    public static AssetDatabase For(Runtime runtime, IContentStore? store = null, params Assembly[] assemblies) =>
        runtime.GetService(r => new AssetDatabase(store ?? new FolderContentStore(r.app.contentPath), assemblies) { logger = r.log, layers = r.layers });

    /// <summary>The content installed in <paramref name="runtime"/>, if any.</summary>
    public static AssetDatabase? Of(Runtime runtime) => runtime.FindService<AssetDatabase>();
}
