namespace NozzleRush.Engine;

/// <summary>Reads layers.yaml, refusing layer numbers outside 0…31 and renaming the engine's built-in layers.</summary>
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
        return settings;
    }
}
