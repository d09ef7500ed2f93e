namespace NozzleRush.Engine;

/// <summary>The enabled 3D text labels and sprite renderers of a runtime, for the host to draw per camera.</summary>
public sealed class WorldGraphics
{
    public readonly List<TextMesh> texts = [];
    public readonly List<SpriteRenderer> sprites = [];

    public static WorldGraphics Of(Runtime runtime) => runtime.GetService(static _ => new WorldGraphics());

    internal static WorldGraphics Current => Of(Runtime.Require());
}
