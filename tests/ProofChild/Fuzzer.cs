using System.Diagnostics;
using System.Globalization;
using System.Text;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Services.RemoteConfig;
using Tangleleap.Platform.Tiled;
using Tangleleap.Scenes;
using Tangleleap.Services;
using Tangleleap.Tests;
using Tangleleap.World;

namespace ProofChild;

/// <summary>
/// Feeds generated inputs to one reader of the game, one after another, and says how each ended. Input i of a seed is
/// always the same bytes (<see cref="Input"/>), made from the repository's own maps and data by <see cref="Mutator"/>.
/// Protocol on standard output: "ready" once the sound inputs were read, then per input "start i" before it and
/// "ok i accepted|refused" or "bad i what happened" after it; the parent's watchdog judges hangs, aborts and memory.
/// </summary>
/// <remarks>
/// Targets: "tmx" (the map reader), "maploader" (the level built from a map by the game's loader, then a few
/// frames played), "data" (every data file through the game's data loader), "remote" (the remote parameters and
/// their typed values), "promotion" (the cross-promotion list).
/// </remarks>
public static class Fuzzer
{
    public static readonly string[] Targets = { "tmx", "maploader", "data", "remote", "promotion" };

    public static int Run(string target, int seed, int first, int count, string scratch)
    {
        var fuzz = Create(target, scratch);
        var output = Console.Out;
        foreach (var sound in fuzz.Corpus)
        {
            string? problem = fuzz.Feed(sound.Name, sound.Bytes, out bool accepted);
            if (problem is not null || !accepted)
            {
                output.WriteLine($"bad -1 the sound input {sound.Name} is {(problem ?? "refused: " + fuzz.LastError)}");
                output.Flush();
                return 4;
            }
        }
        output.WriteLine("ready");
        output.Flush();
        for (int i = first; i < first + count; i++)
        {
            var (name, bytes) = Input(fuzz, seed, i);
            output.WriteLine("start " + i.ToString(CultureInfo.InvariantCulture));
            output.Flush();
            string? bad = fuzz.Feed(name, bytes, out bool accepted);
            output.WriteLine(bad is null
                ? $"ok {i.ToString(CultureInfo.InvariantCulture)} {(accepted ? "accepted" : "refused")} {OneLine(fuzz.LastError, 200)}"
                : $"bad {i.ToString(CultureInfo.InvariantCulture)} {OneLine(bad, 2000)}");
            output.Flush();
        }
        output.WriteLine("end");
        output.Flush();
        return 0;
    }

    /// <summary>Writes input <paramref name="index"/> of <paramref name="seed"/> to <paramref name="file"/> (to keep it as a fixture).</summary>
    public static int Dump(string target, int seed, int index, string scratch, string file)
    {
        var fuzz = Create(target, scratch);
        var (name, bytes) = Input(fuzz, seed, index);
        File.WriteAllBytes(file, bytes);
        Console.Out.WriteLine(name);
        return 0;
    }

    public static (string Name, byte[] Bytes) Input(Target fuzz, int seed, int index)
    {
        // A fixed mix of seed and index (HashCode is salted per process, so it would not reproduce).
        var random = new Random(unchecked((int)((uint)seed * 2654435761u ^ (uint)index * 40503u ^ (uint)index << 16)) & 0x7fffffff);
        var sound = fuzz.Corpus[random.Next(fuzz.Corpus.Count)];
        return (sound.Name, Mutator.Mutate(sound.Bytes, fuzz.Kind, random));
    }

    private static string OneLine(string? s, int max)
    {
        if (string.IsNullOrEmpty(s)) return "";
        s = s.ReplaceLineEndings(" ");
        return s.Length > max ? s[..max] : s;
    }

    private static Target Create(string target, string scratch) => target switch
    {
        "tmx" => new TmxTarget(scratch),
        "maploader" => new MapLoaderTarget(scratch),
        "data" => new DataTarget(scratch),
        "remote" => new RemoteTarget(),
        "promotion" => new PromotionTarget(),
        _ => throw new ArgumentException("unknown target " + target),
    };

    public sealed record Sound(string Name, byte[] Bytes);

    public abstract class Target
    {
        public List<Sound> Corpus { get; } = new();
        public abstract Mutator.Kind Kind { get; }
        /// <summary>The clear error of the last refused input.</summary>
        public string? LastError { get; protected set; }

        /// <summary>Reads one input; null when it ended as it should (accepted or refused with the reader's own error), else what went wrong.</summary>
        public abstract string? Feed(string name, byte[] bytes, out bool accepted);

        protected static string Repository => Directory.GetParent(TestGame.ResourcesRoot)!.FullName;

        protected static void CopyFolder(string from, string to)
        {
            Directory.CreateDirectory(to);
            foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)), overwrite: true);
            foreach (var dir in Directory.GetDirectories(from)) CopyFolder(dir, Path.Combine(to, Path.GetFileName(dir)));
        }

        protected static string Unexpected(Exception e) => e.GetType().FullName + ": " + e.Message + " at " + (e.StackTrace ?? "").Split('\n').FirstOrDefault()?.Trim();
    }

    /// <summary>The map reader, on the repository's maps copied into a scratch resources folder.</summary>
    private sealed class TmxTarget : Target
    {
        private readonly string _root;
        public override Mutator.Kind Kind => Mutator.Kind.Xml;

        public TmxTarget(string scratch)
        {
            _root = Path.Combine(scratch, "res");
            CopyFolder(Path.Combine(TestGame.ResourcesRoot, "Tilesets"), Path.Combine(_root, "Tilesets"));
            CopyFolder(Path.Combine(TestGame.ResourcesRoot, "Maps"), Path.Combine(_root, "Maps"));
            foreach (var map in Directory.GetFiles(Path.Combine(TestGame.ResourcesRoot, "Maps"), "*.tmx").Order(StringComparer.Ordinal))
                Corpus.Add(new Sound("Maps/" + Path.GetFileName(map), File.ReadAllBytes(map)));
            foreach (var map in new[] { "air", "ground", "water" }.Select(m => Path.Combine(Repository, "tests", "Tangleleap.Tests", "World", "Maps", m + ".tmx")))
                Corpus.Add(new Sound("Maps/" + Path.GetFileName(map), Encoding.UTF8.GetBytes(
                    System.Text.RegularExpressions.Regex.Replace(File.ReadAllText(map), "source=\"[^\"]*Tilesets/", "source=\"../Tilesets/"))));
        }

        public override string? Feed(string name, byte[] bytes, out bool accepted)
        {
            accepted = false;
            LastError = null;
            string path = Path.Combine(_root, "Maps", "fuzz.tmx");
            File.WriteAllBytes(path, bytes);
            try
            {
                var map = TmxReader.ReadFile(path, new TmxReadOptions { RootDirectory = _root });
                new TileLayerBuilder(map) { TopWorldY = 12 }.BuildAll();
                accepted = true;
                return null;
            }
            catch (TmxException e) { LastError = e.Message; return null; }
            catch (Exception e) { return Unexpected(e); }
        }
    }

    /// <summary>
    /// The game's map loader: the level scene on the map (its tile set found in the repository's resources), then a
    /// few frames of play. A good outcome is a built level or the loader's own error; an exception that leaves the
    /// loader, or one a made object throws in the frames after a build, is a fault.
    /// </summary>
    private sealed class MapLoaderTarget : Target
    {
        private readonly string _folder;
        public override Mutator.Kind Kind => Mutator.Kind.Xml;

        public MapLoaderTarget(string scratch)
        {
            _folder = Path.Combine(scratch, "maps");
            Directory.CreateDirectory(_folder);
            string tiles = Path.GetRelativePath(_folder, Path.Combine(TestGame.ResourcesRoot, "Tilesets", "tiles.tsx")).Replace('\\', '/');
            var maps = new[] { "level1", "level5", "level10", "level21", "level30", "level44", "level60", "level77", "level80", "gallery", "props", "platforms", "enemies" };
            foreach (var m in maps)
            {
                string text = File.ReadAllText(Path.Combine(TestGame.ResourcesRoot, "Maps", m + ".tmx")).Replace("\"../Tilesets/tiles.tsx\"", "\"" + tiles + "\"");
                Corpus.Add(new Sound("Maps/" + m + ".tmx", Encoding.UTF8.GetBytes(text)));
            }
        }

        public override string? Feed(string name, byte[] bytes, out bool accepted)
        {
            accepted = false;
            LastError = null;
            string path = Path.Combine(_folder, "fuzz.tmx");
            File.WriteAllBytes(path, bytes);
            var faults = new List<string>();
            LevelHarness? h = null;
            try
            {
                h = LevelHarness.Map(path, 1, s => s.SetInt("ShowGemTutorial", 1), engine =>
                {
                    engine.RethrowExceptions = false;
                    engine.ExceptionCaught += (c, where, e) => faults.Add($"{where} of {c?.GameObject.Name}: {Unexpected(e)}");
                });
                var loader = GameObject.FindObjectOfType<MapLoader>();
                if (loader is null) return "the level scene has no map loader";
                if (loader.LoadError is { } error)
                {
                    LastError = error;
                    return null;
                }
                if (faults.Count > 0) return "built, yet an object failed: " + faults[0];
                h.Steps(25);
                if (faults.Count > 0) return "built, then in play: " + faults[0];
                accepted = true;
                return null;
            }
            catch (Exception e) { return Unexpected(e); }
            finally
            {
                try { h?.Dispose(); } catch (Exception) { }
            }
        }
    }

    /// <summary>Every data file, read through the game's own loaders from a scratch copy of the data folder.</summary>
    private sealed class DataTarget : Target
    {
        private readonly string _root;
        private readonly Dictionary<string, (Action<DataAssets> Load, byte[] Original)> _files = new(StringComparer.Ordinal);
        public override Mutator.Kind Kind => Mutator.Kind.Json;

        public DataTarget(string scratch)
        {
            _root = Path.Combine(scratch, "res");
            CopyFolder(Path.Combine(TestGame.ResourcesRoot, "Data"), Path.Combine(_root, "Data"));
            File.Copy(Path.Combine(TestGame.ResourcesRoot, ResourceLocator.MarkerFile), Path.Combine(_root, ResourceLocator.MarkerFile), overwrite: true);
            foreach (var (file, load) in GameBoot.DataFiles)
            {
                var bytes = File.ReadAllBytes(Path.Combine(_root, "Data", file));
                _files[file] = (load, bytes);
                Corpus.Add(new Sound(file, bytes));
            }
        }

        public override string? Feed(string name, byte[] bytes, out bool accepted)
        {
            accepted = false;
            LastError = null;
            var (load, original) = _files[name];
            string path = Path.Combine(_root, "Data", name);
            File.WriteAllBytes(path, bytes);
            try
            {
                load(new DataAssets(_root));
                accepted = true;
                return null;
            }
            catch (DataAssetException e) { LastError = e.Message; return null; }
            catch (Exception e) { return Unexpected(e); }
            finally { File.WriteAllBytes(path, original); }
        }
    }

    /// <summary>The remote parameters: the object read, then every key of the game read as its kind.</summary>
    private sealed class RemoteTarget : Target
    {
        public override Mutator.Kind Kind => Mutator.Kind.Json;

        public RemoteTarget()
        {
            Corpus.Add(new Sound("remote_config.json", File.ReadAllBytes(Path.Combine(TestGame.ResourcesRoot, "Remote", "remote_config.json"))));
            Corpus.Add(new Sound("inline promotion", Encoding.UTF8.GetBytes("{\"ShowCross\": 1, \"AppPromotion\": " + PromotionTarget.Sample + "}")));
        }

        public override string? Feed(string name, byte[] bytes, out bool accepted)
        {
            accepted = false;
            LastError = null;
            try
            {
                var set = RemoteConfigService.Parse(bytes);
                foreach (var key in RemoteConfigController.Keys)
                    if (set.TryGetValue(key.Name, out var value))
                    {
                        value.TryGetLong(out _);
                        value.TryGetDouble(out _);
                    }
                accepted = true;
                return null;
            }
            catch (FormatException e) { LastError = e.Message; return null; }
            catch (Exception e) { return Unexpected(e); }
        }
    }

    /// <summary>The cross-promotion list, read by the game's promotion singleton (which never throws: false is a refusal).</summary>
    private sealed class PromotionTarget : Target
    {
        public const string Sample = """
            [
              {"id": "tl-puzzle", "name": "Tangle Puzzle", "package": "com.quorvex.puzzle", "link": "https://example.org/puzzle",
               "image": "icons/puzzle.png", "full_image": "full/puzzle.png", "score": 10, "active": 1},
              {"id": "tl-race", "name": "Tangle Race", "package": "com.quorvex.race", "link": "market://details?id=com.quorvex.race",
               "image": "icons/race.png", "score": "7"},
              {"id": "tl-cards", "name": "Cards", "package": "com.quorvex.cards", "link": "https://example.org/cards",
               "image": "icons/cards.png", "full_image": "", "score": 1000}
            ]
            """;

        private readonly TestGame _game = new();
        public override Mutator.Kind Kind => Mutator.Kind.Json;

        public PromotionTarget() => Corpus.Add(new Sound("promotion list", Encoding.UTF8.GetBytes(Sample)));

        public override string? Feed(string name, byte[] bytes, out bool accepted)
        {
            accepted = false;
            LastError = null;
            try
            {
                var promotion = GetAppPromotion.Instance;
                accepted = promotion.ConvertDataToAppData(Encoding.UTF8.GetString(bytes));
                if (!accepted) LastError = "refused";
                _game.Frames(1);
                return null;
            }
            catch (Exception e) { return Unexpected(e); }
        }
    }
}
