/*
 * Keeps one GPU texture per sprite object, uploading it when a draw first asks for it. Get answers
 * from the cache or calls Load, which takes in-memory pixels before a file path. The textures
 * belong to this cache, so callers must not unload them, and Get needs an open window.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlImage = Raylib_cs.Image;

namespace NozzleRush.Engine.Raylib.UI;

/// <summary>The GPU textures of sprites, loaded on first use and again when a code-made sprite's pixels change.</summary>
public sealed unsafe class SpriteTextures(Logger log) : IDisposable
{
    private readonly Dictionary<Sprite, (Texture2D texture, int version)> textures = new(ReferenceEqualityComparer.Instance);

    /// <summary>The texture of a sprite; id 0 when it cannot be loaded (the error is logged once).</summary>
    public Texture2D Get(Sprite sprite)
    {
        // A sprite without pixels hits whatever its version, and a failed load is cached with id 0
        // too, so a missing file is not tried again each frame. On a miss, found is default and
        // its id 0 skips the unload below.
        if (textures.TryGetValue(sprite, out var found) && (sprite.pixels is null || found.version == sprite.version))
            return found.texture;
        if (found.texture.Id != 0)
            RL.UnloadTexture(found.texture);
        var texture = Load(sprite);
        textures[sprite] = (texture, sprite.version);
        return texture;
    }

    private Texture2D Load(Sprite sprite)
    {
        Texture2D texture = default;
        if (sprite.pixels is { } pixels)
        {
            // Pinning stops the collector moving the array while raylib reads it through a raw
            // pointer. The upload finishes before the call returns, so the pin can go then; the
            // image is not unloaded because its memory is managed.
            var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
            try
            {
                var image = new RlImage
                {
                    Data = (void*)handle.AddrOfPinnedObject(),
                    Width = sprite.textureWidth,
                    Height = sprite.textureHeight,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                texture = RL.LoadTextureFromImage(image);
            }
            finally
            {
                handle.Free();
            }
        }
        else if (sprite.texturePath.Length > 0 && File.Exists(sprite.texturePath))
        {
            texture = RL.LoadTexture(sprite.texturePath);
        }
        if (texture.Id == 0)
            log.Error($"Sprite '{sprite.name}': cannot load its texture {(sprite.texture.Length > 0 ? sprite.texture : "(no file, no pixels)")}");
        else
            RL.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    public void Dispose()
    {
        foreach (var (texture, _) in textures.Values)
        {
            if (texture.Id != 0)
                RL.UnloadTexture(texture);
        }
        textures.Clear();
    }
}
