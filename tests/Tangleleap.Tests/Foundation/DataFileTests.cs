/*
 * Damages the game's data files and checks the error that comes back, on three levels. Text is
 * edited in memory and handed to DataAssets.Parse; files are spoiled on disk in a temporary copy
 * of the resources and read through DataAssets.Load; and a whole engine is booted on such a copy
 * to see which scene, log line and state result. The shipped files serve as the base for most
 * edits, so a change to their layout can break cases here. Booting touches static game state, so
 * the boot helper clears it first and its tests clear it again at the end.
 */
using System.Text.Json.Nodes;
using Tangleleap.Foundation;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Diagnostics;
using Tangleleap.Platform.Storage;
using Tangleleap.Player;
using Tangleleap.Progression;
using Tangleleap.Scenes;

namespace Tangleleap.Tests.Foundation;

/// <summary>
/// Hostile versions of every data file under resources/Data: each is refused with a data error that names the
/// file, the field and the problem, never with another exception; and boot finds a broken file before anything runs.
/// </summary>
public sealed class DataFileTests
{
    private static string Shipped(string file) => File.ReadAllText(Path.Combine(TestGame.ResourcesRoot, "Data", file));

    /// <summary>The shipped file with one change made to its JSON tree.</summary>
    private static string Edit(string file, Action<JsonNode> change)
    {
        // The parser rejects comments by default, so skipping them lets a data file carry some;
        // they are gone from the text returned.
        var root = JsonNode.Parse(Shipped(file), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        // The change works on the tree in place and by path. A path or index that the shipped file
        // lacks, such as data[9] in a file with nine entries, throws while the table of cases is
        // being built, not inside one case.
        change(root);
        return root.ToJsonString();
    }

    /// <summary>
    /// Brackets are balanced, so the text is well-formed at any depth and only its shape is wrong:
    /// a depth of 3 gives {"characterSkin":[[[]]]}.
    /// </summary>
    private static string Deep(int depth) => "{\"characterSkin\":" + new string('[', depth) + new string(']', depth) + "}";

    /// <summary>
    /// Picks the data type that belongs to the file name and drops the parsed result, since callers
    /// care only whether it throws. The "Data/" prefix is the name the error message must start
    /// with.
    /// </summary>
    private static void Parse(string file, string json)
    {
        switch (file)
        {
            case SkinsFile: DataAssets.Parse<CharacterSkinManager>("Data/" + file, json); break;
            case MissionsFile: DataAssets.Parse<MissionManager>("Data/" + file, json); break;
            case AchievementsFile: DataAssets.Parse<AchievementManager>("Data/" + file, json); break;
            case InputFile: DataAssets.Parse<InputBindingsData>("Data/" + file, json); break;
            // An unknown name is a mistake in a test. ArgumentException is not the type the
            // refusal test expects, so the mistake fails that test instead of passing for a
            // refusal.
            default: throw new ArgumentException(file);
        }
    }

    /// <summary>
    /// These must be compile-time constants, because the case labels in Parse and the InlineData
    /// attributes below accept nothing else; the FileName members they copy therefore have to stay
    /// const.
    /// </summary>
    private const string SkinsFile = CharacterSkinManager.FileName;
    private const string MissionsFile = MissionManager.FileName;
    private const string AchievementsFile = AchievementManager.FileName;
    private const string InputFile = InputBindingsData.FileName;

    // file, its hostile text, what the message must say (beside the file name)
    public static TheoryData<string, string, string> HostileFiles => new()
    {
        // skins
        { SkinsFile, "{\"characterSkin\":[null]}", "characterSkin[0]: missing (null)" },
        { SkinsFile, "{\"characterSkin\":null}", "characterSkin" },
        { SkinsFile, Edit(SkinsFile, r => r["characterSkin"]![1]!["setNormal"] = null), "characterSkin[1].setNormal" },
        { SkinsFile, Edit(SkinsFile, r => r["characterSkin"]![0]!["setSpecial"]!["head"] = null), "characterSkin[0].setSpecial.head" },
        { SkinsFile, Edit(SkinsFile, r => r["characterSkin"]![0]!["setNormal"]!["legL"] = 5), "$.characterSkin[0].setNormal.legL" },
        { SkinsFile, Edit(SkinsFile, r => r["characterSkin"]![0]!["setNormal"]!.AsObject().Remove("body")), "body" },
        { SkinsFile, Edit(SkinsFile, r => r["characterSkin"]![0]!["setNormal"]!["handR"] = " "), "characterSkin[0].setNormal.handR: a sprite name is needed" },
        { SkinsFile, Edit(SkinsFile, r => r["characterSkin"]![1]!["name"] = r["characterSkin"]![0]!["name"]!.GetValue<string>()), "characterSkin[1].name: the name \"Leafy\" is used twice" },
        { SkinsFile, Edit(SkinsFile, r => r["characterSkin"]![0]!["colour"] = "red"), "colour" },
        { SkinsFile, "{\"characterSkin\":[]}", "characterSkin: at least one skin is needed" },
        { SkinsFile, "{\"characterSkin\":[{\"name\":\"a\"}]}", "missing" },
        { SkinsFile, "{\"characterSkin\":[], \"characterSkin\":[]}", "characterSkin" },
        { SkinsFile, "[]", "$" },
        { SkinsFile, "", "" },
        { SkinsFile, "null", "the file holds no data (null)" },
        { SkinsFile, "{\"characterSkin\":[{", "$.characterSkin[0]" },
        { SkinsFile, Deep(5000), "$.characterSkin[0]" },
        // missions
        { MissionsFile, Edit(MissionsFile, r => r["data"]![2] = null), "data[2]: missing (null)" },
        { MissionsFile, Edit(MissionsFile, r => r["data"]![0]!["content"] = null), "data[0].content" },
        { MissionsFile, Edit(MissionsFile, r => r["data"]![0]!["spriteIcon"] = null), "data[0].spriteIcon" },
        { MissionsFile, Edit(MissionsFile, r => r["data"]![3]!["value"] = "ten"), "$.data[3].value" },
        { MissionsFile, Edit(MissionsFile, r => r["data"]![3]!["value"] = 1e12), "$.data[3].value" },
        { MissionsFile, Edit(MissionsFile, r => r["data"]![3]!["value"] = 2_000_000), "data[3].value: the target must be above 0 and at most" },
        { MissionsFile, Edit(MissionsFile, r => r["data"]![4]!["reward"] = -5), "data[4].reward" },
        { MissionsFile, Edit(MissionsFile, r => r["data"]![4]!["id"] = -1), "data[4].id" },
        { MissionsFile, Edit(MissionsFile, r => r["data"]![5]!["content"] = "Collect {0} of {1}"), "data[5].content: the text has a placeholder other than {0}" },
        { MissionsFile, Edit(MissionsFile, r => r["data"]![5]!["content"] = "Collect {0} {"), "data[5].content" },
        { MissionsFile, Edit(MissionsFile, r => r["data"]![6]!["type"] = "FLY_TO_MOON"), "$.data[6].type" },
        { MissionsFile, Edit(MissionsFile, r => r["data"]![6]!["type"] = 99), "data[6].type: 99 is not a mission kind" },
        { MissionsFile, Edit(MissionsFile, r => r["data"]![7]!.AsObject().Remove("reward")), "reward" },
        { MissionsFile, Edit(MissionsFile, r => r["data"] = null), "data" },
        { MissionsFile, "{}", "data" },
        // achievements
        { AchievementsFile, Edit(AchievementsFile, r => r["data"]![1]!["value"] = null), "data[1].value" },
        { AchievementsFile, Edit(AchievementsFile, r => r["data"]![1]!["value"] = new JsonArray(10, null, 30)), "$.data[1].value" },
        { AchievementsFile, Edit(AchievementsFile, r => r["data"]![1]!["reward"] = "lots"), "$.data[1].reward" },
        { AchievementsFile, Edit(AchievementsFile, r => r["data"]![2]!["content"] = "{0} and {2}"), "data[2].content" },
        { AchievementsFile, Edit(AchievementsFile, r => r["data"]![2]!["reward"]![0] = 5_000_000), "data[2].reward: rewards must be 0 to" },
        { AchievementsFile, Edit(AchievementsFile, r => { r["data"]![0]!["value"] = new JsonArray(Enumerable.Range(1, 30).Select(i => (JsonNode)i).ToArray()); r["data"]![0]!["reward"] = new JsonArray(Enumerable.Range(1, 30).Select(i => (JsonNode)i).ToArray()); }), "data[0].value: at most 20 tiers" },
        { AchievementsFile, Edit(AchievementsFile, r => r["data"]![9] = null), "data[9]: missing (null)" },
        // control bindings (their own checks name most problems; these are the shapes around them)
        { InputFile, "null", "the file holds no data (null)" },
        { InputFile, "{\"actions\":[]}", "$.actions" },
        { InputFile, Edit(InputFile, r => r["actions"]!["Jump"]!["keys"] = new JsonArray(JsonValue.Create("Space"), null)), "$.actions.Jump.keys[1]" },
    };

    /// <summary>
    /// A new hostile case needs only a row in the table, but a new data file also needs a branch in
    /// Parse.
    /// </summary>
    [Theory, MemberData(nameof(HostileFiles))]
    public void A_hostile_data_file_is_refused_with_its_file_field_and_problem(string file, string json, string expected)
    {
        // Assert.Throws wants this exact type, so a raw JSON or null-reference exception escaping
        // from the parser fails the case.
        var e = Assert.Throws<DataAssetException>(() => Parse(file, json));
        Assert.StartsWith("Data/" + file + ": ", e.Message);
        // The empty-file case expects "", which any message contains; there the other three checks
        // do the work.
        Assert.Contains(expected, e.Message);
        // Messages end up in a one-line log entry, so none may bring its own line break.
        Assert.DoesNotContain('\n', e.Message);
        // A .NET type name in the text would mean that a library message leaked through to the
        // player's error screen.
        Assert.DoesNotContain("System.", e.Message);
    }

    [Theory]
    [InlineData(SkinsFile)]
    [InlineData(MissionsFile)]
    [InlineData(AchievementsFile)]
    [InlineData(InputFile)]
    public void The_shipped_files_load_and_a_byte_order_mark_is_fine(string file)
    {
        // There is nothing to assert on: an exception from Parse is the failure.
        Parse(file, Shipped(file));
        // File.ReadAllText drops a byte order mark while decoding, so it has to be put back by
        // hand to reach the parser.
        Parse(file, "\uFEFF" + Shipped(file));
    }

    /// <summary>
    /// Compares both ways: a file added to the folder but not to GameBoot.DataFiles fails, and so
    /// does an entry whose file is gone.
    /// </summary>
    [Fact]
    public void Boot_reads_every_data_file_under_resources_Data()
    {
        var data = Path.Combine(TestGame.ResourcesRoot, "Data");
        // Paths are made relative with forward slashes to match the form of the boot list on every
        // platform, and both sides are sorted because the order of a directory listing is not
        // guaranteed.
        var shipped = Directory.GetFiles(data, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(data, f).Replace('\\', '/')).Order();
        Assert.Equal(shipped, GameBoot.DataFiles.Select(f => f.File).Order());
    }

    /// <summary>
    /// Every null is a problem of its own. At 32 characters or more for "characterSkin[0]: missing
    /// (null)", listing all 500 would take over 16,000 characters, so staying below 1000 proves
    /// that the rest are only counted.
    /// </summary>
    [Fact]
    public void Many_problems_in_one_file_are_listed_up_to_a_bound_in_one_line()
    {
        string json = "{\"characterSkin\":[" + string.Join(",", Enumerable.Repeat("null", 500)) + "]}";
        var e = Assert.Throws<DataAssetException>(() => Parse(SkinsFile, json));
        Assert.Contains("more problem(s)", e.Message);
        Assert.True(e.Message.Length < 1000, e.Message);
    }

    /// <summary>A copy of the resources folder, in which a test replaces or removes a data file.</summary>
    private sealed class Resources : IDisposable
    {
        public Resources()
        {
            // The random part gives each instance its own folder, so tests running side by side
            // don't spoil each other's files.
            Root = Path.Combine(Path.GetTempPath(), "tangleleap-data-" + Guid.NewGuid().ToString("N"));
            // The whole folder: boot checks the sounds and the rest too.
            foreach (var dir in Directory.GetDirectories(TestGame.ResourcesRoot, "*", SearchOption.AllDirectories))
                Directory.CreateDirectory(Path.Combine(Root, Path.GetRelativePath(TestGame.ResourcesRoot, dir)));
            // Copying comes second because File.Copy does not create missing folders; the loop
            // above made them, and Root along with them as their parent.
            foreach (var f in Directory.GetFiles(TestGame.ResourcesRoot, "*", SearchOption.AllDirectories))
                File.Copy(f, Path.Combine(Root, Path.GetRelativePath(TestGame.ResourcesRoot, f)));
        }

        public string Root { get; }
        /// <summary>
        /// Only builds the path, so it also serves for a file that a test has deleted or turned
        /// into a folder.
        /// </summary>
        public string DataFile(string name) => Path.Combine(Root, "Data", name);
        /// <summary>
        /// A file still held open makes the delete throw an IOException; swallowing it leaves a
        /// folder behind in the temp directory but does not hide the test's own result.
        /// </summary>
        public void Dispose() { try { Directory.Delete(Root, true); } catch (IOException) { } }
    }

    /// <summary>
    /// Each action gets the path of a good copy and spoils it. The folder case deletes the file
    /// first, as a directory can't take the place of an existing file. The huge case wraps
    /// MaxFileBytes spaces in 20 more bytes of JSON, so it is just over the limit. In the last case
    /// 0xC3 opens a two-byte UTF-8 sequence that 0x28 cannot continue, and the error must point at
    /// that field.
    /// </summary>
    public static TheoryData<string, Action<string>, string> UnreadableFiles => new()
    {
        { "missing", path => File.Delete(path), "file not found" },
        { "a folder", path => { File.Delete(path); Directory.CreateDirectory(path); }, "is a folder" },
        { "huge", path => File.WriteAllText(path, "{\"characterSkin\":[" + new string(' ', DataAssets.MaxFileBytes) + "]}"), "at most" },
        { "not UTF-8", path => File.WriteAllBytes(path, [.. "{\"characterSkin\":[{\"name\":\""u8, 0xC3, 0x28, .. "\"}]}"u8]), "$.characterSkin[0].name" },
    };

    /// <summary>
    /// Goes through Load and not Parse, since these faults lie in the file itself and show only
    /// when it is read from disk.
    /// </summary>
    [Theory, MemberData(nameof(UnreadableFiles))]
    public void An_unreadable_data_file_is_refused_with_its_name(string what, Action<string> spoil, string expected)
    {
        using var res = new Resources();
        spoil(res.DataFile(SkinsFile));
        var e = Assert.Throws<DataAssetException>(() => new DataAssets(res.Root).Load<CharacterSkinManager>(SkinsFile));
        Assert.StartsWith("Data/skins.json: ", e.Message);
        Assert.Contains(expected, e.Message);
        // The label is there to tell the cases apart in the test output; the discard counts as a
        // use of the parameter.
        _ = what;
    }

    /// <summary>
    /// Starts the game as far as its first frame and returns the engine, which the caller must
    /// dispose. Statics are cleared before the engine is built so that nothing from an earlier test
    /// leaks in, and registration has to come before the start. Without a store given, settings
    /// live in memory only.
    /// </summary>
    private static Engine Boot(string resourcesRoot, Log log, ISettingsStore? store = null)
    {
        TestGame.ResetGameStatics();
        var engine = new Engine(new EngineOptions { ResourcesRoot = resourcesRoot, Log = log, Settings = store ?? new MemorySettingsStore() });
        GameBoot.Register(engine);
        GameBoot.Start(engine, null, 3);
        engine.Tick(1f / 60f);
        return engine;
    }

    /// <summary>
    /// Three files are broken in different ways, so the test also shows that boot gathers the
    /// problems of them all and does not stop at the first.
    /// </summary>
    [Fact]
    public void Boot_reads_every_data_file_and_a_broken_one_stops_the_game_on_an_error_screen_with_one_log_line()
    {
        using var res = new Resources();
        File.WriteAllText(res.DataFile(SkinsFile), "{\"characterSkin\":[null]}");
        File.WriteAllText(res.DataFile(MissionsFile), "{\"data\": 7}");
        File.WriteAllText(res.DataFile(InputFile), "{\"actions\": {}}");
        var log = new Log { Echo = false };

        using var engine = Boot(res.Root, log);

        Assert.Equal(DataErrorScene.Name, engine.Scenes.ActiveSceneName);
        // Assert.Single both checks that there is exactly one error entry and returns it for the
        // checks below.
        var line = Assert.Single(log.History, e => e.Level == LogLevel.Error);
        Assert.Contains("Data/skins.json: characterSkin[0]: missing (null)", line.Message);
        Assert.Contains("Data/missions.json: $.data", line.Message);
        Assert.Contains("Data/input.json: actions.", line.Message);
        Assert.DoesNotContain('\n', line.Message);
        // All texts on screen are joined, so the test does not depend on which of them holds the
        // title and which the problems.
        var shown = string.Join("\n", GameObject.FindObjectsOfType<Platform.UI.UIText>().Select(t => t.Text));
        Assert.Contains(DataErrorScene.Title, shown);
        Assert.Contains("Data/skins.json: characterSkin[0]: missing (null)", shown);
        var state = (Dictionary<string, object?>)GameBoot.DescribeState(engine);
        // One entry per broken file: skins, missions and input make 3.
        Assert.Equal(3, ((string[])state["dataError"]!).Length);
        TestGame.ResetGameStatics();
    }

    [Fact]
    public void Boot_with_sound_data_files_caches_them_so_the_game_reads_each_once()
    {
        using var res = new Resources();
        var log = new Log { Echo = false };
        using var engine = Boot(res.Root, log);

        Assert.Empty(GameBoot.DataProblems(engine));
        Assert.NotEqual(DataErrorScene.Name, engine.Scenes.ActiveSceneName);
        // Spoiling a file after boot changes nothing: the game is served what boot read.
        File.WriteAllText(res.DataFile(SkinsFile), "broken");
        // "broken" is not JSON, so a second read from disk would throw here; getting skins back
        // shows that the cached object was served.
        Assert.NotEmpty(engine.Data.Load<CharacterSkinManager>(SkinsFile).characterSkin);
        TestGame.ResetGameStatics();
    }
}
