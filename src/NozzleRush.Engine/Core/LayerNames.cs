namespace NozzleRush.Engine;

/// <summary>
/// The names of the 32 layers of one game. Each runtime owns its table, so games side by side (tests) never see each
/// other's names; content names its layers when it is installed.
/// </summary>
public sealed class LayerNames
{
    private readonly string[] names = new string[Layers.Count];

    public LayerNames()
    {
        Array.Fill(names, "");
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
    }

    /// <summary>The built-in names only; read when no game is running on the thread.</summary>
    internal static LayerNames Defaults { get; } = new();

    /// <summary>The layer number for a name, or −1 when no layer has that name.</summary>
    public int NameToLayer(string name)
    {
        for (var i = 0; i < Layers.Count; i++)
        {
            if (names[i].Length > 0 && string.Equals(names[i], name, StringComparison.Ordinal))
                return i;
        }
        return -1;
    }

    public string LayerToName(int layer) => layer is >= 0 and < Layers.Count ? names[layer] : "";

    public void SetName(int layer, string name)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(layer, Layers.Count);
        if (ReferenceEquals(this, Defaults))
            throw new InvalidOperationException("the built-in layer names cannot be changed (name layers inside a game)");
        names[layer] = name ?? "";
    }

    /// <summary>The named layers, for error messages.</summary>
    public string Describe()
    {
        var named = new List<string>();
        foreach (var n in names)
        {
            if (n.Length > 0)
                named.Add(n);
        }
        return string.Join(", ", named);
    }
}
