using System.Numerics;

namespace NozzleRush.Engine;

/// <summary>
/// How a surface is drawn: a shader by name, a main colour and named float, colour and vector properties
/// ("_Color", "_Smoothness", "_Metallic", "SuckCenter"…). Renderers share a material unless one asks for its own copy.
/// </summary>
public sealed class Material : Asset
{
    public const string ColorProperty = "_Color";

    public string shader = "Standard";

    /// <summary>Transparent materials are drawn after opaque ones, back to front.</summary>
    public bool transparent;

    public Dictionary<string, float> floats = new(StringComparer.Ordinal);
    public Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    public Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);

    public Material()
    {
        colors[ColorProperty] = Color.white;
    }

    public Material(string shaderName)
        : this()
    {
        shader = shaderName;
    }

    /// <summary>A copy with its own property values.</summary>
    public Material(Material source)
    {
        name = source.name;
        shader = source.shader;
        transparent = source.transparent;
        floats = new Dictionary<string, float>(source.floats, StringComparer.Ordinal);
        colors = new Dictionary<string, Color>(source.colors, StringComparer.Ordinal);
        vectors = new Dictionary<string, Vector4>(source.vectors, StringComparer.Ordinal);
    }

    /// <summary>Bumped on every property change, so a renderer can cache what it uploads.</summary>
    [NonSerialized]
    public int version;

    public Color color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    public bool HasProperty(string property) =>
        floats.ContainsKey(property) || colors.ContainsKey(property) || vectors.ContainsKey(property);

    public float GetFloat(string property) => floats.TryGetValue(property, out var v) ? v : 0f;

    public void SetFloat(string property, float value)
    {
        floats[property] = value;
        version++;
    }

    public Color GetColor(string property) => colors.TryGetValue(property, out var v) ? v : Color.white;

    public void SetColor(string property, Color value)
    {
        colors[property] = value;
        version++;
    }

    public Vector4 GetVector(string property) => vectors.TryGetValue(property, out var v) ? v : Vector4.Zero;

    public void SetVector(string property, Vector4 value)
    {
        vectors[property] = value;
        version++;
    }
}
