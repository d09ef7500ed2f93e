namespace NozzleRush.Engine;

public enum LightType
{
    Directional,
}

/// <summary>A light shining along its object's forward axis. The world is lit by one directional light (the brightest).</summary>
public sealed class Light : Behaviour
{
    public LightType type = LightType.Directional;

    public Color color = Color.white;

    public float intensity = 1f;

    protected override void OnEnable()
    {
        if (gameObject.runtime is { } rt)
            RenderRegistry.For(rt).Add(this);
    }

    protected override void OnDisable()
    {
        if (gameObject.runtime is { } rt)
            RenderRegistry.For(rt).Remove(this);
    }
}
