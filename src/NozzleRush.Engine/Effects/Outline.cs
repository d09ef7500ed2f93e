namespace NozzleRush.Engine;

/// <summary>While enabled, the host draws this object's meshes (and its children's) with a coloured outline around them.</summary>
public sealed class Outline : Behaviour
{
    public Color outlineColor = new(1f, 0.85f, 0.1f);

    /// <summary>Thickness of the outline in world units.</summary>
    public float outlineWidth = 0.04f;

    protected override void OnEnable() => EffectRegistry.Current.outlines.Add(this);

    protected override void OnDisable() => EffectRegistry.Current.outlines.Remove(this);
}
