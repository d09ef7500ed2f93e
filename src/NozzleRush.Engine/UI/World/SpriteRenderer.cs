namespace NozzleRush.Engine;

/// <summary>
/// Draws a sprite in the world as a quad in the object's local x–y plane, <see cref="Sprite.pixelsPerUnit"/> texture
/// pixels to a world unit, placed by the sprite's pivot. Higher <see cref="sortingOrder"/> draws later (on top).
/// </summary>
public sealed class SpriteRenderer : Behaviour
{
    public Sprite? sprite;
    public Color color = Color.white;
    public bool flipX;
    public bool flipY;
    public int sortingOrder;

    protected override void OnEnable() => WorldGraphics.Current.sprites.Add(this);

    protected override void OnDisable() => WorldGraphics.Current.sprites.Remove(this);
}
