namespace NozzleRush.Engine;

/// <summary>Material property names the renderer understands, and the shared default material.</summary>
public static class Materials
{
    public const string Smoothness = "_Smoothness";
    public const string Metallic = "_Metallic";

    /// <summary>World-space point (xyz) that the suction effect pulls vertices toward; set only on suck materials.</summary>
    public const string SuckCenter = "SuckCenter";

    /// <summary>How far, 0–1, a vertex right at the centre is pulled; falls off with distance. Default 1.</summary>
    public const string SuckStrength = "_SuckStrength";

    /// <summary>Distance in metres beyond which the suction does not bend the surface. Default 3.</summary>
    public const string SuckRange = "_SuckRange";

    public const float DefaultSuckStrength = 1f;
    public const float DefaultSuckRange = 3f;

    private static readonly Material defaultMaterial = new() { name = "Default-Material" };

    /// <summary>The white material primitives get; shared, so don't edit it.</summary>
    public static Material Default => defaultMaterial;
}
