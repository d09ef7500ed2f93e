/*
 * Copies one theme's sky, ambient and fog values into the shared RenderSettings as the component
 * wakes, so the last theme to wake decides the look.
 */
using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>A theme's sky, ambient light and fog, applied when the theme is built.</summary>
public sealed class ThemeLighting : Behaviour
{
    public Color skyColor = new(0.53f, 0.71f, 0.88f);
    public Color ambientSkyColor = new(0.45f, 0.5f, 0.6f);
    public Color ambientGroundColor = new(0.2f, 0.18f, 0.15f);
    public bool fog = true;
    /// <summary>
    /// Same default as skyColor, so distant objects fade into the sky; change the two together.
    /// </summary>
    public Color fogColor = new(0.53f, 0.71f, 0.88f);
    public float fogStartDistance = 30f;
    public float fogEndDistance = 90f;

    /// <summary>
    /// Nothing here copies the fields again, so later edits to them do not show.
    /// </summary>
    protected override void Awake()
    {
        RenderSettings.skyColor = skyColor;
        RenderSettings.ambientSkyColor = ambientSkyColor;
        RenderSettings.ambientGroundColor = ambientGroundColor;
        RenderSettings.fog = fog;
        RenderSettings.fogColor = fogColor;
        RenderSettings.fogStartDistance = fogStartDistance;
        RenderSettings.fogEndDistance = fogEndDistance;
    }
}
