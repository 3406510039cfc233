/*
 * Turns sprites into GPU textures on first request and keeps them until Dispose. Get passes
 * sprites that hold pixels to GetPainted, which files them by object; the rest are filed by path,
 * so sprites naming the same file share one texture. A failed load is stored as null, so it is
 * neither retried nor logged again. Loading and unloading need raylib's window, and so its OpenGL
 * context, to be open.
 */
using Raylib_cs;
using SnakeArena.Engine;

namespace SnakeArena.Desktop.App;

/// <summary>Textures of the sprites' picture files, loaded once; a file that will not load is reported once and drawn as a plain colour.</summary>
public sealed unsafe class TextureCache : IDisposable
{
    private readonly Dictionary<string, Texture2D?> textures = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by reference, so each sprite object gets its own texture and is kept alive by this map
    /// until Dispose.
    /// </summary>
    private readonly Dictionary<Sprite, Texture2D?> painted = new(ReferenceEqualityComparer.Instance);

    public Texture2D? Get(Sprite? sprite)
    {
        if (sprite is { HasPixels: true }) return GetPainted(sprite);
        if (sprite?.Path == null) return null;
        if (textures.TryGetValue(sprite.Path, out var known)) return known;
        Texture2D? loaded = null;
        if (File.Exists(sprite.Path))
        {
            var texture = Raylib.LoadTexture(sprite.Path);
            if (texture.Id != 0)
            {
                Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
                loaded = texture;
            }
        }
        if (loaded == null) Log.Warning($"The picture '{sprite.Path}' of sprite '{sprite.Name}' could not be loaded; a plain colour is drawn instead.");
        textures[sprite.Path] = loaded;
        return loaded;
    }

    private Texture2D? GetPainted(Sprite sprite)
    {
        if (painted.TryGetValue(sprite, out var known)) return known;
        Texture2D? loaded = null;
        try
        {
            var pixels = sprite.ReadPixels()!;
            fixed (byte* data = pixels)
            {
                // The image only borrows the pinned array, so it must not go to UnloadImage. Four
                // bytes per pixel are read: 64 by 64 needs 16,384.
                var image = new Raylib_cs.Image
                {
                    Data = data,
                    Width = (int)sprite.Size.X,
                    Height = (int)sprite.Size.Y,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                var texture = Raylib.LoadTextureFromImage(image);
                if (texture.Id != 0)
                {
                    Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
                    loaded = texture;
                }
            }
        }
        catch (InvalidOperationException ex)
        {
            // Swallowed here, so loaded stays null and the failure is cached below.
            Log.Warning(ex.Message);
        }
        if (loaded == null) Log.Warning($"The painted picture '{sprite.Name}' could not be made a texture; a plain colour is drawn instead.");
        painted[sprite] = loaded;
        return loaded;
    }

    /// <summary>
    /// Textures handed out earlier are invalid afterwards; clearing the maps keeps a second call
    /// from unloading them twice.
    /// </summary>
    public void Dispose()
    {
        foreach (var t in textures.Values) if (t is { } texture) Raylib.UnloadTexture(texture);
        foreach (var t in painted.Values) if (t is { } texture) Raylib.UnloadTexture(texture);
        textures.Clear();
        painted.Clear();
    }
}
