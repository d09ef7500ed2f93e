namespace NozzleRush.Engine;

/// <summary>Whether a renderer casts the soft blob shadow the host draws under small objects.</summary>
public enum ShadowCastingMode
{
    Off,
    On,
}
