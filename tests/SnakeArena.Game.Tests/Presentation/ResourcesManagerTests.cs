/*
 * Runs the ResourcesManager component in a real GameHost whose asset root is a temporary folder,
 * and checks how it finds templates, clips and sprites by name. Assets are put in place with
 * Register, host.Assets or WriteFile before StartCatalogue, because the catalogue is created and
 * filled when the "Game" scene starts. Results are compared by reference with what was registered,
 * and misses and name clashes by the text logged. Png and Wav build small files for the test that
 * loads from disk.
 */
using System.Buffers.Binary;
using SnakeArena.Engine;
using SnakeArena.Game.Presentation;

namespace SnakeArena.Game.Tests.Presentation;

public sealed class ResourcesManagerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the random part gives each case a folder
    /// of its own and no file carries over to the next.
    /// </summary>
    private readonly string assetsRoot = Path.Combine(Path.GetTempPath(), "snake-arena-assets-" + Guid.NewGuid().ToString("N"));
    private readonly GameHost host;

    public ResourcesManagerTests()
    {
        Log.ToConsole = false;
        // Created even for tests that write no file, since Directory.Delete in Dispose throws when
        // the folder is missing.
        Directory.CreateDirectory(assetsRoot);
        host = new GameHost(new GameHostOptions { Seed = 1, AssetsRoot = assetsRoot });
        // The factory runs at each load of the scene, not here, so a test can still add assets or
        // register another factory under the same name before it starts the host.
        host.Scenes.Register("Game", _ => new Entity("ResourcesManager").AddComponent<ResourcesManager>());
    }

    public void Dispose()
    {
        host.Dispose();
        Directory.Delete(assetsRoot, recursive: true);
    }

    private static Template Fixture(string name) => new(name, () => new Entity(name));

    private Template Register(string folder, string name)
    {
        var template = Fixture(name);
        host.Assets.AddTemplate(folder, template);
        return template;
    }

    /// <summary>
    /// Throws when the scene has no catalogue, so that a broken setup fails here and not as a null
    /// reference in a later assertion.
    /// </summary>
    private ResourcesManager StartCatalogue()
    {
        host.Start("Game");
        return host.FindObjectOfType<ResourcesManager>() ?? throw new InvalidOperationException("no catalogue in the scene");
    }

    /// <summary>
    /// The near miss is what a looser rule would find. "Snake1_Body" differs from the right name
    /// only in case; "body_Viper_head" is the result of replacing just the first "head";
    /// "bodyless_body" is the result of also replacing the capital "Head" in "Headless_head".
    /// </summary>
    [Theory]
    [InlineData("Snake1_head", "Snake1_body", "Snake1_tail", "Snake1_Body")]
    [InlineData("head_Viper_head", "body_Viper_body", "tail_Viper_tail", "body_Viper_head")]
    [InlineData("Headless_head", "Headless_body", "Headless_tail", "bodyless_body")]
    public void A_looks_body_and_tail_replace_every_lower_case_head_in_the_heads_name(string head, string body, string tail, string nearMiss)
    {
        Register("head", head);
        // Loaded before the right body, so a lookup that settles for the first loose match would
        // return this one and fail.
        Register("body", nearMiss);
        var bodyTemplate = Register("body", body);
        var tailTemplate = Register("tail", tail);
        var catalogue = StartCatalogue();

        Assert.Same(bodyTemplate, catalogue.GetSnakeBody(head));
        Assert.Same(tailTemplate, catalogue.GetSnakeTail(head));
    }

    /// <summary>
    /// With no "head" to replace, the derived name would still be "Snake1", which is loaded, and a
    /// plain lookup would hand back the head as its own body. Null is expected instead, with one
    /// error from each of the two calls.
    /// </summary>
    [Fact]
    public void A_head_name_without_head_in_it_names_no_body_instead_of_its_own_template()
    {
        Register("head", "Snake1");
        var catalogue = StartCatalogue();
        using var log = Log.Capture();

        Assert.Null(catalogue.GetSnakeBody("Snake1"));
        Assert.Null(catalogue.GetSnakeTail("Snake1"));
        Assert.Equal(2, log.Entries.Count(e => e.Level == LogLevel.Error && e.Text.Contains("'Snake1'")));
    }

    [Fact]
    public void Heads_holds_only_the_head_templates_in_loading_order_after_what_the_scene_set()
    {
        var preset = Fixture("Preset_head");
        // Takes the place of the constructor's registration. The preset goes into Heads as soon as
        // the component is added, and the loaded heads must be appended after it, not replace it.
        host.Scenes.Register("Game", _ =>
        {
            var catalogue = new Entity("ResourcesManager").AddComponent<ResourcesManager>();
            catalogue.Heads.Add(preset);
        });
        var a = Register("head", "A_head");
        Register("body", "A_body");
        Register("tail", "A_tail");
        Register("prop", "Feed1.7");
        Register("FX", "Eat_fx");
        var b = Register("head", "B_head");

        var loaded = StartCatalogue();

        Assert.Equal(new[] { preset, a, b }, loaded.Heads);
        // All six registered templates are indexed, whatever their folder; the preset was never
        // given to host.Assets and is not counted.
        Assert.Equal(6, loaded.loadedResources.Count);
    }

    /// <summary>
    /// Templates share one set of names across folders, so a prop clashes with an FX of the same
    /// name. Sprites in a subfolder clash with those above it in the same way.
    /// </summary>
    [Theory]
    [InlineData("template", "prop", "FX", "已经有该名字的资源了: Magnet")]
    [InlineData("template", "head", "body", "已经有该名字的资源了: Magnet")]
    [InlineData("template", "FX", "FX", "已经有该名字的资源了: Magnet")]
    [InlineData("clip", "music", "music", "音频已经存在: Magnet")]
    [InlineData("sprite", "sprites", "sprites/menu", "已经有该名字的 Sprite 资源了: Magnet")]
    public void Of_two_assets_with_one_name_the_first_loaded_is_kept_and_the_second_warned_about(string kind, string firstFolder, string secondFolder, string warning)
    {
        object first, second;
        switch (kind)
        {
            case "template":
                first = Register(firstFolder, "Magnet");
                second = Register(secondFolder, "Magnet");
                break;
            case "clip":
                host.Assets.AddClip(firstFolder, (AudioClip)(first = new AudioClip("Magnet", null, 1)));
                host.Assets.AddClip(secondFolder, (AudioClip)(second = new AudioClip("Magnet", null, 2)));
                break;
            default:
                host.Assets.AddSprite(firstFolder, (Sprite)(first = new Sprite("Magnet")));
                host.Assets.AddSprite(secondFolder, (Sprite)(second = new Sprite("Magnet")));
                break;
        }
        // Capture has to begin before the start, because the warning is logged while the catalogue
        // loads.
        using var log = Log.Capture();

        var catalogue = StartCatalogue();

        object? found = kind switch
        {
            "template" => catalogue.GetResource("Magnet"),
            "clip" => catalogue.GetAudioClips("Magnet"),
            _ => catalogue.GetSprites("Magnet"),
        };
        Assert.Same(first, found);
        Assert.NotSame(second, found);
        Assert.Equal(1, log.Count(LogLevel.Warning, warning));
    }

    /// <summary>
    /// The last case shows that the error carries the name searched for, not the one passed in:
    /// "Snake9_head" is turned into "Snake9_body" before the lookup.
    /// </summary>
    [Theory]
    [InlineData("sprite", "PlayerTop2", "Sprite 资源未找到: PlayerTop2")]
    [InlineData("template", "Feed1.7", "资源未找到:Feed1.7")]
    [InlineData("prop", "SpeedUp", "资源未找到:SpeedUp")]
    [InlineData("clip", "EatSnake", "音频未找到:EatSnake")]
    [InlineData("body", "Snake9_head", "资源未找到:Snake9_body")]
    public void A_name_not_loaded_logs_its_error_text_with_the_name_and_finds_nothing(string lookup, string name, string error)
    {
        // Names of the other kinds must not be found across tables.
        Register("prop", "PlayerTop2");
        host.Assets.AddSprite("sprites", new Sprite("Feed1.7"));
        host.Assets.AddClip("music", new AudioClip("SpeedUp", null, 1));
        var catalogue = StartCatalogue();
        using var log = Log.Capture();

        object? found = lookup switch
        {
            "sprite" => catalogue.GetSprites(name),
            "template" => catalogue.GetResource(name),
            "prop" => catalogue.GetProp(name),
            "clip" => catalogue.GetAudioClips(name),
            _ => catalogue.GetSnakeBody(name),
        };

        Assert.Null(found);
        var entry = Assert.Single(log.Entries);
        Assert.Equal(new LogEntry(LogLevel.Error, error), entry);
    }

    [Fact]
    public void Clips_and_sprites_come_from_the_files_of_the_music_and_sprites_folders()
    {
        WriteFile("music/Eat.wav", Wav(seconds: 0.5f));
        WriteFile("sprites/ui/PlayerTop2.png", Png(32, 16));
        // Must be passed over by the loader: the sprite count at the end of the test is one.
        WriteFile("sprites/notes.txt", "not a picture"u8.ToArray());
        host.Assets.AddClip("music", new AudioClip("Wall", null, 1));

        var catalogue = StartCatalogue();

        var eat = catalogue.GetAudioClip("Eat");
        Assert.NotNull(eat);
        // 4000 data bytes at 8000 bytes per second give the half second.
        Assert.Equal(0.5f, eat.Length, 3);
        Assert.NotNull(catalogue.GetAudioClip("Wall"));
        var top = catalogue.GetSprite("PlayerTop2");
        Assert.NotNull(top);
        Assert.Equal(new System.Numerics.Vector2(32, 16), top.Size);
        Assert.Single(catalogue.loadedSprites);
    }

    [Fact]
    public void The_first_catalogue_outlives_scene_loads_and_a_later_one_answers_until_its_entity_goes()
    {
        var feed = Register("prop", "Feed1.7");
        var first = StartCatalogue();

        host.Scenes.LoadScene("Game");
        host.RunTicks(1);

        var all = host.World.FindObjectsOfType<ResourcesManager>();
        Assert.Equal(2, all.Count);
        Assert.Same(first, all[0]);
        var second = all[1];
        // Destruction takes two steps: after the first tick the second catalogue is only marked
        // and must still answer lookups, and after the next it is gone.
        Assert.True(second.Entity.IsBeingDestroyed);
        Assert.Same(feed, second.GetResource("Feed1.7"));

        host.RunTicks(1);
        Assert.True(second.Entity.IsDestroyed);
        Assert.False(first.Entity.IsDestroyed);
        Assert.Same(first, host.FindObjectOfType<ResourcesManager>());
        Assert.Same(feed, first.GetResource("Feed1.7"));
    }

    private void WriteFile(string relative, byte[] bytes)
    {
        var full = Path.Combine(assetsRoot, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    /// <summary>
    /// Signature (8 bytes) and one IHDR chunk (4 length, 4 type, 13 data, 4 checksum) make 33. PNG
    /// numbers are big-endian. The bytes after the height stay zero and no pixel data follows, so
    /// the file serves for reading a size, not for decoding.
    /// </summary>
    private static byte[] Png(uint width, uint height)
    {
        var bytes = new byte[33];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A }.CopyTo(bytes, 0);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(8), 13);
        "IHDR"u8.CopyTo(bytes.AsSpan(12));
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(16), width);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(20), height);
        return bytes;
    }

    /// <summary>
    /// A 44-byte header followed by zeroed samples; WAV numbers are little-endian. The RIFF size
    /// leaves out its own first 8 bytes, hence 36 + dataBytes: half a second has 4000 data bytes, a
    /// RIFF size of 4036 and a file of 4044.
    /// </summary>
    private static byte[] Wav(float seconds)
    {
        const int rate = 8000;
        int dataBytes = (int)(rate * seconds);
        var bytes = new byte[44 + dataBytes];
        "RIFF"u8.CopyTo(bytes);
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(4), (uint)(36 + dataBytes));
        "WAVE"u8.CopyTo(bytes.AsSpan(8));
        "fmt "u8.CopyTo(bytes.AsSpan(12));
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(16), 16);
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(20), 1);      // PCM
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(22), 1);      // mono
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(24), rate);
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(28), rate);   // bytes per second, 8-bit mono
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(32), 1);
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(34), 8);
        "data"u8.CopyTo(bytes.AsSpan(36));
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(40), (uint)dataBytes);
        return bytes;
    }
}
