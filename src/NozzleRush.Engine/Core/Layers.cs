namespace NozzleRush.Engine;

/// <summary>The 32 named layers. Names come from the engine defaults and the game's content.</summary>
public static class Layers
{
    public const int Count = 32;
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int UI = 5;

    private static readonly string[] names = CreateDefaults();

    private static string[] CreateDefaults()
    {
        var n = new string[Count];
        for (var i = 0; i < Count; i++)
            n[i] = "";
        n[0] = "Default";
        n[1] = "TransparentFX";
        n[2] = "Ignore Raycast";
        n[4] = "Water";
        n[5] = "UI";
        return n;
    }

    /// <summary>The layer number for a name, or −1 when no layer has that name.</summary>
    public static int NameToLayer(string name)
    {
        for (var i = 0; i < Count; i++)
        {
            if (names[i].Length > 0 && string.Equals(names[i], name, StringComparison.Ordinal))
                return i;
        }
        return -1;
    }

    public static string LayerToName(int layer) => layer is >= 0 and < Count ? names[layer] : "";

    /// <summary>Names a layer; content does this at start-up before any scene loads.</summary>
    public static void SetName(int layer, string name)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(layer, Count);
        names[layer] = name ?? "";
    }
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
