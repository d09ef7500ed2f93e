namespace NozzleRush.Engine;

/// <summary>The running scene's fog, ambient light, sky and render scale (what the renderer reads each frame).</summary>
public static class RenderSettings
{
    private static RenderState S => RenderState.For(Runtime.Require());

    public static bool fog { get => S.fog; set => S.fog = value; }

    public static FogMode fogMode { get => S.fogMode; set => S.fogMode = value; }

    public static Color fogColor { get => S.fogColor; set => S.fogColor = value; }

    public static float fogStartDistance { get => S.fogStartDistance; set => S.fogStartDistance = value; }

    public static float fogEndDistance { get => S.fogEndDistance; set => S.fogEndDistance = value; }

    public static float fogDensity { get => S.fogDensity; set => S.fogDensity = value; }

    public static Color ambientSkyColor { get => S.ambientSkyColor; set => S.ambientSkyColor = value; }

    public static Color ambientEquatorColor { get => S.ambientEquatorColor; set => S.ambientEquatorColor = value; }

    public static Color ambientGroundColor { get => S.ambientGroundColor; set => S.ambientGroundColor = value; }

    public static float ambientIntensity { get => S.ambientIntensity; set => S.ambientIntensity = value; }

    public static Color skyColor { get => S.skyColor; set => S.skyColor = value; }

    public static float shadowPlaneHeight { get => S.shadowPlaneHeight; set => S.shadowPlaneHeight = value; }

    public static float shadowStrength { get => S.shadowStrength; set => S.shadowStrength = value; }

    /// <summary>Fraction of the window size the 3D pass is drawn at (0.25–2; 1 is full size).</summary>
    public static float renderScale { get => S.renderScale; set => S.renderScale = value; }

    /// <summary>The game's default render scale, which `--render-scale` and a setting (any assignment) win over.</summary>
    public static void SetDefaultRenderScale(float value) => S.SetDefaultRenderScale(value);

    /// <summary>The directional light that lights the world, if any.</summary>
    public static Light? sun => RenderRegistry.For(Runtime.Require()).Sun;
}
