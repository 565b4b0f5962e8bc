/*
 * Checks how the asset library loads sound cues, single clips, sprites, backgrounds and text
 * sheets, and how it reports what it cannot load. Each test builds a TinyResources, writes only
 * the files it needs into that temporary folder, and asks the library belonging to that helper's
 * engine. Files are written before the first request for them, because results are kept: repeated
 * requests must give the same objects without reading again. Disposing the helper ends the engine
 * and removes the folder.
 */
using Tangleleap.Platform.Assets;
using Tangleleap.Platform.Core;

namespace Tangleleap.Platform.Tests.Assets;

/// <summary>A resources folder of a few files, made for one test and removed after it.</summary>
internal sealed class TinyResources : IDisposable
{
    public TinyResources()
    {
        // The random part of the name keeps tests running at the same time out of each other's
        // folders.
        Root = Path.Combine(Path.GetTempPath(), "tangleleap-assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Engine = new Engine(new EngineOptions { ResourcesRoot = Root, Log = new Diagnostics.Log { Echo = false } }) { RethrowExceptions = true };
    }

    public string Root { get; }
    public Engine Engine { get; }
    public AssetLibrary Assets => AssetLibrary.Of(Engine);

    public void Write(string path, string text) => Write(path, System.Text.Encoding.UTF8.GetBytes(text));

    public void Write(string path, byte[] bytes)
    {
        var full = Path.Combine(Root, path);
        // Creates the parent folders, so a test can write "Sounds/coin.wav" without preparing
        // Sounds first.
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    /// <summary>A mono 16-bit PCM WAV of <paramref name="seconds"/> at 22050 Hz.</summary>
    public void Wav(string path, float seconds)
    {
        // The fraction of a sample is dropped: 0.5 s gives 11025 samples, which take 22050 bytes
        // of silence.
        int samples = (int)(seconds * 22050);
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms))
        {
            // The RIFF size leaves out its own 8-byte header: 4 bytes for "WAVE", 24 for the fmt
            // chunk and 8 for the data header make 36, plus the samples.
            w.Write("RIFF"u8); w.Write(36 + samples * 2); w.Write("WAVE"u8);
            // The casts to short matter, because an int would be written as four bytes and shift
            // every later field. The byte rate is 22050 samples of 2 bytes, 44100.
            w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(22050); w.Write(44100); w.Write((short)2); w.Write((short)16);
            w.Write("data"u8); w.Write(samples * 2); w.Write(new byte[samples * 2]);
        }
        Write(path, ms.ToArray());
    }

    public void Dispose()
    {
        // The engine goes first so that it no longer uses the folder. A folder that still cannot
        // be deleted does not fail the test.
        Engine.Dispose();
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}

public sealed class AssetLibraryTests
{
    [Fact]
    public void A_cue_table_loads_every_clip_at_once_and_answers_by_cue_name()
    {
        using var r = new TinyResources();
        r.Wav("Sounds/coin.wav", 0.5f);
        r.Write("Music/main.song", "song");
        // The song file holds no usable length, so the 20.5 seconds expected below come from the
        // third column of this list.
        r.Write("Music/tracks.txt", "# name samples seconds checksum\nmain 441000 20.5 abc\n");
        var table = new SoundCueTable { { "coinClip", "Sounds/coin.wav" }, { "DiamondClip", "Sounds/coin.wav" }, { "MainMusic", "Music/main.song" } };

        var cues = r.Assets.Cues(table);
        Assert.Equal(0.5f, cues["coinClip"].Length, 3);
        Assert.Equal("coin", cues["coinClip"].Name);
        Assert.Same(cues["coinClip"], cues["DiamondClip"]); // one clip per file
        Assert.Equal(20.5f, cues["MainMusic"].Length);
        Assert.Equal("Music/main.song", cues["MainMusic"].ResourcePath);
        // Asking again with the same table returns the same cue set.
        Assert.Same(cues, r.Assets.Cues(table));
        Assert.Same(r.Assets, AssetLibrary.Of(r.Engine));

        // A cue the table does not name (a field renamed without its row) is an error naming it, not silence.
        var e = Assert.Throws<AssetException>(() => cues["coinClipp"]);
        Assert.Equal("coinClipp", e.Asset);
        Assert.Contains("coinClipp", e.Message);
    }

    [Fact]
    public void A_table_with_a_missing_or_unreadable_clip_fails_at_load_naming_each()
    {
        using var r = new TinyResources();
        r.Wav("Sounds/coin.wav", 0.5f);
        r.Write("Sounds/broken.wav", "RIFF....not a wave");
        r.Write("Music/star.song", "song"); // no length in the track list
        var table = new SoundCueTable
        {
            { "coinClip", "Sounds/coin.wav" },
            { "shotClip", "Sounds/shot.wav" },
            { "hitBlockClip", "Sounds/broken.wav" },
            { "StarMusic", "Music/star.song" },
            { "BossMusic", "Music/boss.song" },
        };

        // Four of the five rows are bad in different ways, and one exception must report them all,
        // so the load cannot stop at the first.
        var e = Assert.Throws<AssetException>(() => r.Assets.Cues(table));
        foreach (var part in new[] { "shotClip", "Sounds/shot.wav", "hitBlockClip", "Sounds/broken.wav", "StarMusic", "tracks.txt", "BossMusic", "Music/boss.song" })
            Assert.Contains(part, e.Message);
        Assert.DoesNotContain("coinClip", e.Message);
        // Nothing half-loaded is kept: the next load fails the same way.
        Assert.Throws<AssetException>(() => r.Assets.Cues(table));
        // Code that catches IOException therefore catches a failed asset load as well.
        Assert.IsAssignableFrom<IOException>(e);
    }

    [Theory]
    [InlineData("Sounds/none.wav", "file not found")]
    [InlineData("Sounds/coin.ogg", "not a clip")]
    [InlineData("../outside.wav", "leaves the resources folder")]
    public void A_single_clip_that_cannot_be_had_is_an_error_naming_it(string path, string problem)
    {
        using var r = new TinyResources();
        // The file exists and holds valid wave data, so the .ogg case is refused for its extension
        // and not because it is absent.
        r.Wav("Sounds/coin.ogg", 0.1f);
        var e = Assert.Throws<AssetException>(() => r.Assets.Clip(path));
        Assert.Equal(path, e.Asset);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void A_cue_named_twice_is_refused_when_the_table_is_written()
    {
        // The collection initializer calls Add for each row, so the second row throws while the
        // table is being built, before any file is looked for.
        var e = Assert.Throws<ArgumentException>(() => new SoundCueTable { { "coinClip", "Sounds/coin.wav" }, { "coinClip", "Sounds/other.wav" } });
        Assert.Contains("coinClip", e.Message);
    }

    [Fact]
    public void Sprites_backgrounds_and_sheets_are_read_once_per_engine()
    {
        using var r = new TinyResources();
        r.Write("Sprites/items.json", """{"texture":"items.png","pixelsPerUnit":32,"sprites":[{"name":"coin_0","x":0,"y":0,"w":32,"h":32}],"animations":[{"name":"coin_spin","frames":["coin_0"],"fps":8}]}""");
        r.Write("Sprites/poses.json", """{"states":{}}""");
        r.Write("Backgrounds/backgrounds.json", """{"pixelsPerUnit":32,"backgrounds":[{"name":"world1_back","file":"world1_back.png","w":1024,"h":768}]}""");

        var assets = r.Assets;
        Assert.Same(assets.Sprites, assets.Sprites);
        // The sheet names its texture relative to itself; the library answers with the path from
        // the resources root.
        Assert.Equal("Sprites/items.png", assets.Sprite("coin_0")!.Texture);
        Assert.Single(assets.Animation("coin_spin")!.Frames);
        // An unknown sprite gives null, unlike an unknown cue, which throws.
        Assert.Null(assets.Sprite("no_such_sprite"));
        var back = assets.Sprite("world1_back")!;
        Assert.Equal(("Backgrounds/world1_back.png", 1024, 768), (back.Texture, back.Width, back.Height));

        int reads = 0;
        // Counts the reads, so the second request for the same sheet is shown to be answered from
        // memory.
        string Read(string full) { reads++; return File.ReadAllText(full); }
        Assert.Equal("""{"states":{}}""", assets.Sheet("Sprites/poses.json", Read));
        assets.Sheet("Sprites/poses.json", Read);
        Assert.Equal(1, reads);
        var e = Assert.Throws<AssetException>(() => assets.Sheet("Sprites/none.json", Read));
        Assert.Contains("Sprites/none.json", e.Message);

        // Another engine has its own library.
        using var other = new TinyResources();
        Assert.NotSame(assets, other.Assets);
        // This folder is empty, so the null also shows that missing sprite files are not an error.
        Assert.Null(other.Assets.Sprite("coin_0"));
    }
}
