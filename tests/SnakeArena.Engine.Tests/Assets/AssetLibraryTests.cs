/*
 * Pins down how AssetLibrary finds files below its root, how it ranks them against assets
 * registered from code, and what it does with paths or contents it cannot use. Each test writes
 * small files through Write, loads them by relative path and compares names, order and object
 * identity. Wav and Png build just enough of a file for its length or size to be read. Tests about
 * errors open a log capture before the calls they check and count messages through Lines, which
 * keeps only those naming this test's folder.
 */
using System.Text;
using SnakeArena.Engine;

namespace SnakeArena.Engine.Tests.Assets;

public sealed class AssetLibraryTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "snake-arena-assets-" + Guid.NewGuid().ToString("N"));
    private readonly string root;
    private readonly AssetLibrary assets;

    public AssetLibraryTests()
    {
        Log.ToConsole = false;
        // The root sits one level below the temporary folder, so a path that climbs out by one
        // step still lands in a place the test owns and Dispose deletes.
        root = Path.Combine(folder, "assets");
        Directory.CreateDirectory(root);
        assets = new AssetLibrary(root);
    }

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Creates missing parent folders and overwrites an existing file. The relative path is not
    /// checked, which lets a test place a file outside the root on purpose.
    /// </summary>
    private string Write(string relative, byte[] bytes)
    {
        var full = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
        return full;
    }

    private string Write(string relative, string text = "x") => Write(relative, Encoding.UTF8.GetBytes(text));

    // The log is shared by every test running in the process; only lines about this test's folder count.
    private LogEntry[] Lines(LogCapture log, LogLevel level) =>
        log.Entries.Where(e => e.Level == level && e.Text.Contains(folder)).ToArray();

    /// <summary>
    /// Several tests register two templates under one name, so they tell them apart by reference.
    /// </summary>
    private static Template Named(string name) => new(name, () => new Entity(name));

    /// <summary>A PCM .wav; <paramref name="extraChunk"/> goes between fmt and data, as LIST chunks of editors do.</summary>
    private static byte[] Wav(int sampleRate, short channels, short bits, int frames, int extraChunk = -1, uint? statedDataSize = null)
    {
        // Bytes per frame over all channels: 2 channels of 24 bits give 6, so 12000 frames make
        // 72000 bytes of data.
        short blockAlign = (short)(channels * bits / 8);
        int dataSize = frames * blockAlign;
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        // Room for the RIFF size, which is known only once everything is written and is filled in
        // at the end.
        w.Write(0);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        // The length of a PCM fmt chunk; the 1 that follows is the format tag for PCM.
        w.Write(16);
        w.Write((short)1);
        w.Write(channels);
        w.Write(sampleRate);
        // Bytes per second. For 48000 Hz at 6 bytes a frame that is 288000, and 72000 bytes of
        // data then last 0.25 s.
        w.Write(sampleRate * blockAlign);
        w.Write(blockAlign);
        w.Write(bits);
        if (extraChunk >= 0)
        {
            w.Write("LIST"u8);
            w.Write(extraChunk);
            // RIFF chunks are padded to an even length and the pad byte is not counted in the
            // size. A chunk of 5 writes 6 bytes, so a reader that skips only 5 misses the start of
            // data.
            w.Write(Enumerable.Repeat((byte)'d', extraChunk + (extraChunk & 1)).ToArray());
        }
        w.Write("data"u8);
        // The stated size may differ from the bytes that follow, to imitate a header that was
        // never completed.
        w.Write(statedDataSize ?? (uint)dataSize);
        w.Write(new byte[dataSize]);
        w.Flush();
        var bytes = ms.ToArray();
        // The RIFF size leaves out the 8 bytes of the tag and the size field: a file of 204 bytes
        // states 196.
        BitConverter.TryWriteBytes(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }

    /// <summary>
    /// Signature and IHDR chunk only: 8 + 4 + 4 + 13 + 4 = 33 bytes, with the checksum left at
    /// zero. Width sits at offset 16 and height at 20, both big-endian. That is enough to read a
    /// size, not to decode a picture.
    /// </summary>
    private static byte[] Png(int width, int height)
    {
        var bytes = new byte[33];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(bytes, 0);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
        return bytes;
    }

    [Fact]
    public void Clips_list_ordinally_by_name_then_extension_then_registered_ones_in_registration_order()
    {
        // Written out of order: the listing must not depend on the order the disk returns.
        foreach (var name in new[] { "upper.WAV", "eat.mp3", "b.wav", "EatSnake.ogg", "Eat.wav", "a-b.wav", "Eat.mp3", "readme.md", ".hidden.wav", "sub/deep.wav" })
            Write("music/" + name);
        assets.AddClip("music", new AudioClip("Zgen", null, 0));
        assets.AddClip("music", new AudioClip("agen", null, 0));
        // The folder name merely begins with "music", so this clip must stay out of the listing.
        assets.AddClip("musicbox", new AudioClip("elsewhere", null, 0));

        var listed = assets.LoadAllClips("music");

        // Ordinal order puts capitals before small letters, hence EatSnake before a-b. The hidden
        // file, the .md file and the one in a subfolder are left out, while upper.WAV shows that
        // the extension's case does not matter.
        Assert.Equal(["Eat", "Eat", "EatSnake", "a-b", "b", "eat", "upper", "Zgen", "agen"], listed.Select(c => c.Name));
        Assert.Equal([".mp3", ".wav"], listed.Take(2).Select(c => Path.GetExtension(c.Path)));
        // Without an extension the first match in listing order wins, here the .mp3; with one, the
        // exact file is chosen. Repeated loads return the same object.
        Assert.Same(listed[0], assets.LoadClip("music/Eat"));
        Assert.Same(listed[1], assets.LoadClip("music/Eat.wav"));
        Assert.Same(listed[0], assets.LoadAllClips("music")[0]);
        Assert.Same(listed[8], assets.LoadClip("music/agen"));
    }

    [Fact]
    public void Sprites_list_their_subfolders_and_keep_one_object_per_file()
    {
        foreach (var name in new[] { "z.png", "ui/a.png", "A.png", "ui.png", "icon.jpg" })
            Write("sprites/" + name, Png(32, 16));
        Write("My/Textrues/12.png", Png(200, 100));
        var generated = new Sprite("PlayerTop2");
        assets.AddSprite("sprites/gen", generated);
        assets.AddSprite("spritesX", new Sprite("not-under-sprites"));
        assets.AddSprite("sprites", new Sprite("top"));

        var listed = assets.LoadAllSprites("sprites");

        // Unlike clips, sprites are gathered from subfolders too. The file ui.png comes before
        // ui/a.png, the .jpg is passed over, and registered sprites follow the files in the order
        // they were added.
        Assert.Equal(["A", "ui", "a", "z", "PlayerTop2", "top"], listed.Select(s => s.Name));
        Assert.Equal(new System.Numerics.Vector2(32, 16), listed[0].Size);
        Assert.Same(listed[2], assets.LoadSprite("sprites/ui/a"));
        Assert.Same(generated, assets.LoadSprite("sprites/gen/PlayerTop2"));
        var age = assets.LoadSprite("My/Textrues/12");
        Assert.NotNull(age);
        Assert.Equal(Path.Combine(root, "My", "Textrues", "12.png"), age.Path);
        Assert.Equal(new System.Numerics.Vector2(200, 100), age.Size);
    }

    [Fact]
    public void Templates_list_by_folder_in_registration_order()
    {
        var feed17 = Named("Feed1.7");
        var feed10 = Named("Feed1.0");
        var magnet = Named("Magnet");
        var fxFeed = Named("Feed1.7");
        var duplicate = Named("Feed1.0");
        assets.AddTemplate("prop", feed17);
        assets.AddTemplate("FX", fxFeed);
        assets.AddTemplate("prop", feed10);
        assets.AddTemplate("props", Named("Shield"));
        assets.AddTemplate("prop", magnet);
        assets.AddTemplate("prop", duplicate);

        // Both templates named Feed1.0 are listed, but a lookup by name returns the one registered
        // first. Folder names are case-sensitive, and the ".7" in Feed1.7 is part of the name, not
        // an extension.
        Assert.Equal([feed17, feed10, magnet, duplicate], assets.LoadAllTemplates("prop"));
        Assert.Equal([fxFeed], assets.LoadAllTemplates("FX"));
        Assert.Empty(assets.LoadAllTemplates("fx"));
        Assert.Same(feed17, assets.LoadTemplate("prop/Feed1.7"));
        Assert.Same(fxFeed, assets.LoadTemplate("FX", "Feed1.7"));
        Assert.Same(feed10, assets.LoadTemplate("prop/Feed1.0"));
        // A later registration does not change a list handed out before it.
        var before = assets.LoadAllTemplates("FX");
        assets.AddTemplate("FX", Named("Wall_fx"));
        Assert.Single(before);
    }

    /// <summary>
    /// Covers climbing above the root, directly or after entering a folder, absolute paths with
    /// either slash, drive letters with and without a slash, blank paths and an embedded NUL.
    /// </summary>
    public static TheoryData<string> RefusedPaths => new()
    {
        "../secret",
        "My/../../secret",
        "..",
        "/etc/passwd",
        "\\secret",
        "C:/secret",
        "c:secret",
        "",
        "   ",
        "My/\0lang",
    };

    [Theory]
    [MemberData(nameof(RefusedPaths))]
    public void A_path_that_could_leave_the_assets_folder_is_refused_with_an_error(string path)
    {
        // A real file just outside the folder, where "../secret" would land.
        File.WriteAllText(Path.Combine(folder, "secret.txt"), "outside");
        // Climbs out of sprites and then out of the root, so it lands beside secret.txt and a
        // sprite load that escaped would find a real file.
        Write("sprites/../../secret.png", Png(1, 1));
        using var log = Log.Capture();

        Assert.Null(assets.LoadText(path));
        Assert.Null(assets.LoadSprite(path));
        Assert.Null(assets.LoadClip(path));
        Assert.Null(assets.LoadTemplate(path));
        Assert.Empty(assets.LoadAllSprites(path));
        Assert.Null(assets.FindFile(path));

        var errors = Lines(log, LogLevel.Error);
        // One error for each of the six calls above. Loading reports the path and returns nothing,
        // whereas registering under such a path throws.
        Assert.Equal(6, errors.Length);
        Assert.All(errors, e => Assert.StartsWith($"Asset path \"{path}\" refused: ", e.Text));
        Assert.Throws<ArgumentException>(() => assets.AddTemplate(path, Named("x")));
    }

    [Theory]
    [InlineData("My/lang")]
    [InlineData("My\\lang")]
    [InlineData("./My//lang")]
    [InlineData("My/lang.txt")]
    public void Spellings_of_one_relative_path_find_the_same_file(string path)
    {
        Write("My/lang.txt", "k=中=en");

        var text = assets.LoadText(path);

        Assert.NotNull(text);
        Assert.Equal("lang", text.Name);
        Assert.Equal("k=中=en", text.Text);
    }

    /// <summary>
    /// The expected seconds are frames divided by rate: 11025 / 22050 = 0.5. The extra chunk of 5
    /// bytes tests the padding. In the last row 8000 bytes are present at 16000 a second, giving
    /// 0.5 s whatever the header states.
    /// </summary>
    public static TheoryData<int, short, short, int, int, uint?, float> WavCases => new()
    {
        // rate, channels, bits, frames, extra chunk size (-1: none), stated data size, seconds
        { 8000, 1, 16, 8000, -1, null, 1f },
        { 44100, 2, 16, 22050, -1, null, 0.5f },
        { 22050, 1, 8, 11025, 5, null, 0.5f },
        { 48000, 2, 24, 12000, 4, null, 0.25f },
        // A streamed recording that never went back to write the size: only what is there counts.
        { 8000, 1, 16, 4000, -1, uint.MaxValue, 0.5f },
    };

    [Theory]
    [MemberData(nameof(WavCases))]
    public void A_wav_clip_knows_its_length_from_its_header(int rate, short channels, short bits, int frames, int extraChunk, uint? statedSize, float seconds)
    {
        Write("music/Eat.wav", Wav(rate, channels, bits, frames, extraChunk, statedSize));

        var clip = assets.LoadClip("music/Eat");

        Assert.NotNull(clip);
        Assert.Equal(seconds, clip.Length, 1e-4f);
    }

    /// <summary>
    /// The first file is too short for a header and the second has no chunks after WAVE; both are
    /// warned about. The .ogg gives no length and no warning. A clip is returned in each case.
    /// </summary>
    [Theory]
    [InlineData("Wall.wav", new byte[] { 1, 2, 3 }, true)]
    [InlineData("Wall.wav", new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'F', 4, 0, 0, 0, (byte)'W', (byte)'A', (byte)'V', (byte)'E' }, true)]
    [InlineData("Wall.ogg", new byte[] { (byte)'O', (byte)'g', (byte)'g', (byte)'S' }, false)]
    public void A_clip_whose_length_cannot_be_read_has_length_zero(string file, byte[] bytes, bool warned)
    {
        Write("music/" + file, bytes);
        using var log = Log.Capture();

        var clip = assets.LoadClip("music/Wall");

        Assert.NotNull(clip);
        Assert.Equal(0f, clip.Length);
        Assert.Equal(warned ? 1 : 0, Lines(log, LogLevel.Warning).Length);
    }

    [Fact]
    public void A_missing_asset_is_null_and_logs_nothing()
    {
        Write("music/Eat.wav", Wav(8000, 1, 16, 80));
        Write("sprites/PlayerTop2.png", Png(4, 4));
        using var log = Log.Capture();

        Assert.Null(assets.LoadClip("music/EatSnake"));
        // Differs from Eat.wav only in case and must not match it.
        Assert.Null(assets.LoadClip("music/eat"));
        Assert.Null(assets.LoadSprite("sprites/PlayerTop"));
        Assert.Null(assets.LoadSprite("My/Textrues/18"));
        Assert.Null(assets.LoadText("My/lang"));
        Assert.Null(assets.LoadTemplate("prop/Feed1.7"));
        Assert.Null(assets.LoadTemplate("Feed1.7"));
        Assert.Null(assets.FindFile("fonts/missing.ttf"));
        Assert.Empty(assets.LoadAllClips("nothing-here"));
        Assert.Empty(assets.LoadAllTemplates("head"));
        Assert.DoesNotContain(log.Entries, e => e.Text.Contains(folder));
    }

    [Fact]
    public void A_missing_assets_folder_leaves_everything_empty_with_one_warning()
    {
        var missing = new AssetLibrary(Path.Combine(folder, "no-such-folder"));
        missing.AddSprite("sprites", new Sprite("PlayerTop2"));
        // Opened after the library is built, so the warning has to come from its use. Four loads
        // follow, yet it is given once, and registered sprites still work.
        using var log = Log.Capture();

        Assert.Empty(missing.LoadAllClips("music"));
        Assert.Null(missing.LoadText("My/lang"));
        Assert.Null(missing.LoadSprite("My/Textrues/18"));
        Assert.Equal(["PlayerTop2"], missing.LoadAllSprites("sprites").Select(s => s.Name));

        var warning = Assert.Single(Lines(log, LogLevel.Warning));
        Assert.Contains(missing.Root, warning.Text);
    }

    public static TheoryData<byte[], string> Utf8Files => new()
    {
        { [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("start=开始=Start\r\nend=结束@@再见=End")], "start=开始=Start\r\nend=结束@@再见=End" },
        { Encoding.UTF8.GetBytes("start=开始=Start\nend=结束=End"), "start=开始=Start\nend=结束=End" },
        // Only the leading mark is the file's; one further in is text.
        { [0xEF, 0xBB, 0xBF, 0xEF, 0xBB, 0xBF, (byte)'a'], "\uFEFFa" },
        { [], "" },
    };

    [Theory]
    [MemberData(nameof(Utf8Files))]
    public void A_text_file_is_read_as_utf8_with_the_byte_order_mark_dropped_and_line_ends_kept(byte[] bytes, string expected)
    {
        Write("My/lang.txt", bytes);
        // Loads through a GameHost instead of the field, which also proves that AssetsRoot reaches
        // the host's library.
        using var host = new GameHost(new GameHostOptions { Seed = 1, AssetsRoot = root });

        var text = host.Assets.LoadText("My/lang");

        Assert.NotNull(text);
        Assert.Equal(expected, text.Text);
    }

    /// <summary>
    /// FF FE is the UTF-16 little-endian mark. In the second case C3 opens a two-byte sequence, but
    /// 28 cannot continue one.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0xFF, 0xFE, (byte)'a', 0 }, "UTF-16")]
    [InlineData(new byte[] { (byte)'a', 0xC3, 0x28 }, "not valid UTF-8")]
    public void A_text_file_that_is_not_utf8_is_refused_with_an_error(byte[] bytes, string reason)
    {
        Write("My/lang.txt", bytes);
        using var log = Log.Capture();

        Assert.Null(assets.LoadText("My/lang"));

        Assert.Contains(reason, Assert.Single(Lines(log, LogLevel.Error)).Text);
    }

    [Fact]
    public void A_text_file_comes_before_a_registered_text_of_the_same_path()
    {
        assets.AddText("My", new TextAsset("lang", "registered"));
        Assert.Equal("registered", assets.LoadText("My/lang")?.Text);

        // The same path has already been answered from the registered text, so that answer must
        // not be kept once a file appears.
        Write("My/lang.txt", "from disk");
        Assert.Equal("from disk", assets.LoadText("My/lang")?.Text);
    }
}
