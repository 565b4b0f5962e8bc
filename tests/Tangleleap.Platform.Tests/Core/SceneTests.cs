/*
 * Checks scene loading, a singleton component that outlives scenes, and the messages for bad data
 * files. The loading tests register builders by name on a fresh engine, load them at once or in
 * the background, and look objects up by name to see which survived. Tracker keeps its instance in
 * a static field that outlives each engine, so its test resets that field before relying on it.
 * The data test needs no engine: it parses JSON text into records that validate themselves.
 */
using Tangleleap.Platform.Core;

namespace Tangleleap.Platform.Tests.Core;

public sealed class SceneTests
{
    /// <summary>The find-or-create singleton shape the game uses for its process-wide trackers.</summary>
    private sealed class Tracker : Component
    {
        private static Tracker? _instance;
        public static Tracker Instance
        {
            get
            {
                // A destroyed component is still a non-null reference, so the field counts only
                // while IsAlive holds.
                if (_instance is { IsAlive: true }) return _instance;
                _instance = GameObject.FindObjectOfType<Tracker>() ?? new GameObject(nameof(Tracker)).AddComponent<Tracker>();
                return _instance;
            }
        }
        /// <summary>
        /// Clears only the reference. A live tracker stays in its scene, and the next read of
        /// Instance finds it again.
        /// </summary>
        public static void ResetForTests() => _instance = null;

        protected internal override void Awake()
        {
            // The first live tracker claims the field and is kept across scene loads. A later one
            // destroys only its component, which is why the "copy" object can still be found
            // without it.
            if (_instance is null || !_instance.IsAlive) { _instance = this; GameObject.DontDestroyOnLoad(GameObject); }
            else if (_instance != this) Destroy(this);
        }
    }

    [Fact]
    public void Background_load_holds_at_point_nine_until_allowed_then_switches()
    {
        using var engine = new Engine(new EngineOptions { ResourcesRoot = Path.GetTempPath() }) { RethrowExceptions = true };
        engine.Scenes.Register("First", _ => new GameObject("first-thing"));
        // The third argument is the preload step, which here takes about 20 ms and so spans
        // several ticks.
        engine.Scenes.Register("Second", _ => new GameObject("second-thing"), () => Task.Delay(20));
        engine.Scenes.LoadSceneImmediately("First");
        var keep = new GameObject("kept");
        GameObject.DontDestroyOnLoad(keep);

        var op = engine.Scenes.LoadSceneAsync("Second");
        // Set before the first tick, so the switch cannot happen even if the preload finishes
        // early.
        op.AllowSceneActivation = false;
        var progress = new List<float>();
        // The preload runs on the thread pool; under a loaded machine it may take a while, so wait for it by wall time.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // Runs at least 60 ticks, then goes on only while progress is below 0.9 and the deadline
        // has not passed. Ticks after the preload has finished show that progress stays at 0.9
        // while activation is refused.
        for (int i = 0; i < 60 || (op.Progress < 0.9f && DateTime.UtcNow < deadline); i++) { engine.Tick(0.016f); progress.Add(op.Progress); Thread.Sleep(1); }
        Assert.Equal(0.9f, progress[^1], 3);
        // Equal to its own sorted copy means that progress never went backwards.
        Assert.True(progress.SequenceEqual(progress.OrderBy(p => p)));
        Assert.False(op.IsDone);
        Assert.Equal("First", engine.Scenes.ActiveSceneName);
        Assert.NotNull(GameObject.Find("first-thing"));

        op.AllowSceneActivation = true;
        // With the preload done, a single tick must switch scenes: unmarked objects go, and "kept"
        // stays because of DontDestroyOnLoad.
        engine.Tick(0.016f);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Second", engine.Scenes.ActiveSceneName);
        Assert.Null(GameObject.Find("first-thing"));
        Assert.NotNull(GameObject.Find("second-thing"));
        Assert.NotNull(GameObject.Find("kept"));
    }

    [Fact]
    public void Singleton_finds_an_existing_instance_creates_one_and_removes_later_copies()
    {
        using var engine = new Engine(new EngineOptions { ResourcesRoot = Path.GetTempPath() }) { RethrowExceptions = true };
        Tracker.ResetForTests();
        engine.Scenes.Register("S", _ => new GameObject("placed").AddComponent<Tracker>());
        engine.Scenes.LoadSceneImmediately("S");
        var placed = GameObject.Find("placed")!.GetComponent<Tracker>()!;
        Assert.Same(placed, Tracker.Instance);

        var copy = new GameObject("copy").AddComponent<Tracker>();
        // The copy asked for its own destruction in Awake; the tick lets that take effect before
        // the lookup.
        engine.Tick(0.01f);
        Assert.Null(GameObject.Find("copy")!.GetComponent<Tracker>());
        Assert.Same(placed, Tracker.Instance);

        engine.Scenes.LoadSceneImmediately("S"); // a second placed copy arrives with the scene and removes itself
        Assert.Same(placed, Tracker.Instance);
        Assert.Single(GameObject.FindObjectsOfType<Tracker>());

        Tracker.ResetForTests();
        // The old tracker must be gone before Instance is read, or the search would return it
        // instead of creating a new object named after the type.
        GameObject.Destroy(placed.GameObject);
        engine.Tick(0.01f);
        Tracker.ResetForTests();
        var made = Tracker.Instance;
        Assert.Equal(nameof(Tracker), made.Name);
        _ = copy;
    }

    private sealed record Mission(string Id, int Target) : IValidatedData
    {
        public void Validate(DataErrors errors) => errors.Check(Target > 0, "target", "must be positive");
    }

    private sealed record MissionFile(List<Mission> Missions) : IValidatedData
    {
        public void Validate(DataErrors errors)
        {
            // Checks the items from here because only the list knows the index: a first mission
            // with target 0 is reported as missions[0].target.
            for (int i = 0; i < Missions.Count; i++)
                errors.Check(Missions[i].Target > 0, $"missions[{i}].target", "must be positive");
        }
    }

    /// <summary>
    /// Four kinds of failure: a broken rule, a wrong type, an unknown field and JSON that is cut
    /// off. Each must surface as the same exception type, with the file name in front of the
    /// problem.
    /// </summary>
    [Theory]
    [InlineData("{\"missions\":[{\"id\":\"a\",\"target\":0}]}", "missions[0].target: must be positive")]
    [InlineData("{\"missions\":[{\"id\":\"a\",\"target\":\"ten\"}]}", "$.missions[0].target")]
    [InlineData("{\"missions\":[{\"id\":\"a\",\"target\":1,\"extra\":2}]}", "extra")]
    [InlineData("{\"missions\":", "$.missions")]
    public void Bad_data_files_name_the_file_field_and_problem(string json, string expected)
    {
        var e = Assert.Throws<DataAssetException>(() => DataAssets.Parse<MissionFile>("Data/missions.json", json));
        Assert.StartsWith("Data/missions.json: ", e.Message);
        Assert.Contains(expected, e.Message);
    }
}
