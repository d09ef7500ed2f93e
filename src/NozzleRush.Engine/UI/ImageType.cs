namespace NozzleRush.Engine;

/// <summary>How an image covers its rect.</summary>
public enum ImageType
{
    /// <summary>The sprite (or a rounded rectangle of <see cref="Image.cornerRadius"/>) stretched over the rect.</summary>
    Simple,

    /// <summary>Nine-slice: the sprite's borders keep their size, the middle stretches.</summary>
    Sliced,

    /// <summary>Only <see cref="Image.fillAmount"/> of the shape is drawn, by <see cref="Image.fillMethod"/>.</summary>
    Filled,
}
