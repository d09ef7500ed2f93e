/*
 * Binds the layer settings document to a LayerSettings object, then checks what the binding alone
 * does not: layer numbers, the names of built-in layers, and pairs to be ignored. Each problem is
 * reported through the load context under its own field path and the checks go on, so one load can
 * report several.
 */
namespace NozzleRush.Engine;

/// <summary>
/// Reads layers.yaml, refusing layer numbers outside 0…31, renaming the engine's built-in layers, and ignored pairs
/// that are not two known layer names.
/// </summary>
public sealed class LayerSettingsLoader : AssetLoader<LayerSettings>
{
    protected override LayerSettings LoadAsset(AssetLoadContext context)
    {
        var settings = new LayerSettings();
        context.Bind(settings);
        foreach (var (layer, name) in settings.layers)
        {
            if (layer is < 0 or >= Layers.Count)
                context.Error($"layer {layer} does not exist (layers are 0 to {Layers.Count - 1})", $"layers.{layer}");
            else if (layer is Layers.Default or Layers.IgnoreRaycast or Layers.UI && name != Layers.LayerToName(layer))
                context.Error($"layer {layer} is the built-in '{Layers.LayerToName(layer)}' and keeps its name", $"layers.{layer}");
        }
        for (var i = 0; i < settings.ignoreCollisions.Count; i++)
        {
            var pair = settings.ignoreCollisions[i];
            if (pair.Length != 2)
            {
                context.Error($"a pair names two layers, not {pair.Length}", $"ignoreCollisions[{i}]");
                continue;
            }
            foreach (var name in pair)
            {
                // A name counts as known if this document gives it to a layer or the engine's
                // defaults have it, so a pair may use a built-in layer that the document does not
                // list.
                if (!settings.layers.ContainsValue(name) && LayerNames.Defaults.NameToLayer(name) < 0)
                    context.Error($"no layer is named '{name}'", $"ignoreCollisions[{i}]");
            }
        }
        return settings;
    }
}
