namespace NozzleRush.Engine;

/// <summary>The 32 layers, named per game (<see cref="LayerNames"/>).</summary>
public static class Layers
{
    public const int Count = 32;
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int UI = 5;

    private static LayerNames Current => Runtime.Current?.layers ?? LayerNames.Defaults;

    /// <summary>The layer number for a name in the game running on this thread, or −1 when no layer has that name.</summary>
    public static int NameToLayer(string name) => Current.NameToLayer(name);

    public static string LayerToName(int layer) => Current.LayerToName(layer);

    /// <summary>Names a layer of the game running on this thread; content does this when it is installed.</summary>
    public static void SetName(int layer, string name) => Runtime.Require().layers.SetName(layer, name);
}

/// <summary>A set of layers as a bit mask (bit n = layer n).</summary>
public readonly record struct LayerMask(int value)
{
    public static readonly LayerMask Everything = new(-1);
    public static readonly LayerMask Nothing = new(0);

    public bool Contains(int layer) => layer is >= 0 and < Layers.Count && (value & (1 << layer)) != 0;

    public static int GetMask(params string[] layerNames)
    {
        var mask = 0;
        foreach (var n in layerNames)
        {
            var layer = Layers.NameToLayer(n);
            if (layer >= 0)
                mask |= 1 << layer;
        }
        return mask;
    }

    public static implicit operator int(LayerMask mask) => mask.value;

    public static implicit operator LayerMask(int value) => new(value);
}
