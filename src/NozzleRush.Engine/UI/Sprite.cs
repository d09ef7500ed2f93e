using System.Buffers.Binary;
using System.Numerics;

namespace NozzleRush.Engine;

/// <summary>
/// A picture to draw on a canvas or in the world: a rectangle of a texture, from an image file of the content or
/// from pixels made in code. <see cref="border"/> (left, bottom, right, top in pixels) makes nine-slice panels.
/// </summary>
public sealed class Sprite : Asset
{
    /// <summary>A PNG file, relative to the content folder.</summary>
    public string texture = "";

    /// <summary>The part of the texture in pixels (origin bottom-left); zero size means the whole texture.</summary>
    public Rect textureRect;

    public Vector2 pivot = new(0.5f, 0.5f);

    /// <summary>Nine-slice borders in pixels: left, bottom, right, top.</summary>
    public Vector4 border;

    /// <summary>Texture pixels per world unit, for sprite renderers.</summary>
    public float pixelsPerUnit = 100f;

    [NonSerialized]
    private int width = -1;

    [NonSerialized]
    private int height = -1;

    /// <summary>Pixels made in code (RGBA, rows top to bottom as in an image file); null for a sprite read from a file.</summary>
    [NonSerialized]
    public byte[]? pixels;

    /// <summary>Bumped when <see cref="pixels"/> change, so the renderer uploads them again.</summary>
    [NonSerialized]
    public int version;

    /// <summary>A sprite over pixels made in code.</summary>
    public static Sprite FromPixels(string name, int width, int height, byte[] rgba, Vector4 border = default)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"sprite '{name}': {width}×{height} needs {width * height * 4} bytes of RGBA, got {rgba.Length}", nameof(rgba));
        return new Sprite { name = name, pixels = rgba, width = width, height = height, border = border };
    }

    public int textureWidth
    {
        get
        {
            ReadSize();
            return width;
        }
    }

    public int textureHeight
    {
        get
        {
            ReadSize();
            return height;
        }
    }

    /// <summary>The sprite's rectangle in texture pixels.</summary>
    public Rect rect => textureRect.width > 0f && textureRect.height > 0f ? textureRect : new Rect(0f, 0f, textureWidth, textureHeight);

    /// <summary>The full path of the texture file, or empty for a sprite made in code.</summary>
    public string texturePath => pixels is not null || texture.Length == 0 ? "" : Path.Combine(Application.contentPath, texture);

    private void ReadSize()
    {
        if (width >= 0)
            return;
        width = height = 0;
        var file = texturePath;
        if (file.Length == 0)
            return;
        try
        {
            // The PNG header holds the size at a fixed place, so layout knows it without decoding the picture.
            Span<byte> header = stackalloc byte[24];
            using var stream = File.OpenRead(file);
            if (stream.Read(header) == 24 && header[12] == 'I' && header[13] == 'H' && header[14] == 'D' && header[15] == 'R')
            {
                width = BinaryPrimitives.ReadInt32BigEndian(header[16..]);
                height = BinaryPrimitives.ReadInt32BigEndian(header[20..]);
            }
            else
            {
                Log.Error($"Sprite '{name}': {texture} is not a PNG file");
            }
        }
        catch (IOException ex)
        {
            Log.Error($"Sprite '{name}': cannot read {texture}: {ex.Message}");
        }
        catch (UnauthorizedAccessException ex)
        {
            Log.Error($"Sprite '{name}': cannot read {texture}: {ex.Message}");
        }
    }
}
