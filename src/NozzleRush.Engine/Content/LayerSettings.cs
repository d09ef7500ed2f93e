namespace NozzleRush.Engine;

/// <summary>Names of the layers the game's content uses (content/layers.yaml): layer number → name.</summary>
public sealed class LayerSettings : Asset
{
    public Dictionary<int, string> layers = [];

    public void Apply(LayerNames names)
    {
        foreach (var (layer, name) in layers)
        {
            if (layer is >= 0 and < Layers.Count)
                names.SetName(layer, name);
        }
    }
}
