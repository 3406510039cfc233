/*
 * Registers the painted pictures with a host's assets, loads them back by folder, and checks their
 * size, centre, variety of colour and difference from one another. A second test checks that
 * Sprite rejects a painter whose buffer has the wrong length.
 */
using SnakeArena.Engine;
using SnakeArena.Game.Presentation.Pictures;

namespace SnakeArena.Game.Tests.Presentation;

public sealed class ShellPicturesTests
{
    [Fact]
    public void The_painted_pictures_are_found_where_the_shell_looks_and_are_whole_and_distinct()
    {
        Log.ToConsole = false;
        using var host = new GameHost(new GameHostOptions { Seed = 1 });
        ShellPictures.Register(host.Assets);
        var loading = host.Assets.LoadAllSprites(ShellPictures.LoadingFolder);
        var ages = ShellPictures.Ages.Select(a => host.Assets.LoadSprite($"{ShellPictures.AgeFolder}/{a}")).ToArray();
        Assert.True(loading.Count >= 3);
        Assert.All(ages, Assert.NotNull);

        var painted = loading.Concat(ages!).Select(s => (Sprite: s!, Pixels: s!.ReadPixels()!)).ToArray();
        foreach (var (sprite, pixels) in painted)
        {
            Assert.Equal((int)sprite.Size.X * (int)sprite.Size.Y * 4, pixels.Length);
            // Row times width plus column, times four bytes per pixel; the alpha byte is the
            // fourth. A 4 × 4 picture would give (2 × 4 + 2) × 4 = 40.
            int centre = ((int)sprite.Size.Y / 2 * (int)sprite.Size.X + (int)sprite.Size.X / 2) * 4;
            Assert.Equal(255, pixels[centre + 3]); // opaque where it matters
            Assert.True(pixels.Chunk(4).Select(p => (p[0], p[1], p[2])).Distinct().Count() > 50, $"{sprite.Name} is more than a flat fill");
        }
        // Hashed because Distinct on byte arrays would compare references and find them all
        // different.
        Assert.Equal(painted.Length, painted.Select(p => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(p.Pixels))).Distinct().Count());
    }

    [Fact]
    public void A_painter_that_returns_the_wrong_size_is_refused_with_a_message()
    {
        // 4 × 4 pixels need 64 bytes. The painter's result is checked when the pixels are read,
        // not when the sprite is made.
        var sprite = new Sprite("Bad", 4, 4, () => new byte[10]);
        var error = Assert.Throws<InvalidOperationException>(() => sprite.ReadPixels());
        Assert.Contains("'Bad'", error.Message);
    }
}
