using System.Numerics;

namespace NozzleRush.Engine.Raylib;

/// <summary>
/// What the shader needs from one engine material, re-read only when the material's version changes. Materials that
/// differ only in colour share a <see cref="batchKey"/>, so their objects can be drawn in one instanced call with the
/// colour carried per instance.
/// </summary>
internal sealed class MaterialState
{
    public int version = int.MinValue;
    public Vector4 color;
    public Vector2 surface;
    public Vector4 suck;
    public float suckRange;
    public bool transparent;

    /// <summary>Equal for materials that can share an instanced draw; −1 when the material cannot be instanced (suction).</summary>
    public int batchKey;

    public bool sucking => suck.W > 0f;

    public void Refresh(Material m, Func<Vector2, bool, int> keyFor)
    {
        version = m.version;
        var c = m.GetColor(Material.ColorProperty);
        color = new Vector4(c.r, c.g, c.b, c.a);
        surface = new Vector2(m.GetFloat(Materials.Smoothness), m.GetFloat(Materials.Metallic));
        transparent = m.transparent;
        if (m.vectors.TryGetValue(Materials.SuckCenter, out var centre))
        {
            var strength = m.floats.TryGetValue(Materials.SuckStrength, out var s) ? s : Materials.DefaultSuckStrength;
            suck = new Vector4(centre.X, centre.Y, centre.Z, Math.Clamp(strength, 0f, 1f));
            suckRange = m.floats.TryGetValue(Materials.SuckRange, out var r) ? MathF.Max(r, 0.01f) : Materials.DefaultSuckRange;
        }
        else
        {
            suck = Vector4.Zero;
            suckRange = Materials.DefaultSuckRange;
        }
        batchKey = sucking ? -1 : keyFor(surface, transparent);
    }
}
