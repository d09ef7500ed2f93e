namespace NozzleRush.Engine;

/// <summary>
/// A sprite or a solid-coloured shape on a canvas. Without a sprite it is a rectangle, rounded by
/// <see cref="cornerRadius"/> and optionally outlined, so panels and buttons look finished without image files.
/// </summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;

    /// <summary>Where the fill starts; see <see cref="FillMethod"/> for what each number means.</summary>
    public int fillOrigin;

    public bool fillClockwise = true;

    /// <summary>The revealed part for <see cref="ImageType.Filled"/>, 0…1.</summary>
    public float fillAmount = 1f;

    /// <summary>Corner radius in canvas units for the sprite-less shape; half the short side gives a pill or a circle.</summary>
    public float cornerRadius;

    /// <summary>Outline thickness in canvas units for the sprite-less shape; 0 draws none.</summary>
    public float outlineWidth;

    public Color outlineColor = Color.black;

    /// <summary>Keeps the sprite's aspect ratio inside the rect for simple and filled images.</summary>
    public bool preserveAspect;

    /// <summary>Sizes the rect to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (sprite is null)
            return;
        rectTransform.SetSize(sprite.rect.size);
    }
}
