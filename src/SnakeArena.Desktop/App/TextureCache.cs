using Raylib_cs;
using SnakeArena.Engine;

namespace SnakeArena.Desktop.App;

/// <summary>Textures of the sprites' picture files, loaded once; a file that will not load is reported once and drawn as a plain colour.</summary>
public sealed class TextureCache : IDisposable
{
    private readonly Dictionary<string, Texture2D?> textures = new(StringComparer.Ordinal);

    public Texture2D? Get(Sprite? sprite)
    {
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

    public void Dispose()
    {
        foreach (var t in textures.Values) if (t is { } texture) Raylib.UnloadTexture(texture);
        textures.Clear();
    }
}
