namespace NozzleRush.Engine;

/// <summary>
/// The layers the game's content uses (content/layers.yaml): layer number → name, and the pairs of layers that pass
/// through each other (the collision matrix starts with every pair colliding).
/// </summary>
public sealed class LayerSettings : Asset
{
    public Dictionary<int, string> layers = [];

    /// <summary>Pairs of layer names whose objects neither touch nor block each other (also for character controllers).</summary>
    public List<string[]> ignoreCollisions = [];

    public void Apply(LayerNames names)
    {
        foreach (var (layer, name) in layers)
        {
            if (layer is >= 0 and < Layers.Count)
                names.SetName(layer, name);
        }
    }

    /// <summary>Names the layers of <paramref name="runtime"/> and separates the ignored pairs in its physics.</summary>
    public void Apply(Runtime runtime)
    {
        Apply(runtime.layers);
        if (ignoreCollisions.Count == 0)
            return;
        var world = PhysicsWorld.For(runtime);
        foreach (var pair in ignoreCollisions)
        {
            if (pair.Length == 2 && runtime.layers.NameToLayer(pair[0]) is >= 0 and var a && runtime.layers.NameToLayer(pair[1]) is >= 0 and var b)
                world.IgnoreLayerCollision(a, b, true);
        }
    }
}
