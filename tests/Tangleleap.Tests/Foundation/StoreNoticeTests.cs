/*
 * Boots the whole game on a store the test controls and looks in the UI draw list for the trouble
 * text. Boot registers and starts the game and runs one tick; Drawn then reads the current frame.
 * One test moves the trouble through several values and across a scene load, the other starts on a
 * SQLite store whose folder cannot be created. Both touch the game's statics, so these are reset
 * before the engine is built and again at the end of the test.
 */
using Tangleleap.Foundation;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Diagnostics;
using Tangleleap.Platform.Storage;
using Tangleleap.Platform.UI;
using Tangleleap.Scenes;

namespace Tangleleap.Tests.Foundation;

/// <summary>The bar that tells the player the store is in trouble: shown in every scene exactly while there is trouble.</summary>
public sealed class StoreNoticeTests
{
    /// <summary>An in-memory store whose trouble the test sets.</summary>
    private sealed class TroubledStore : ISettingsStore
    {
        /// <summary>
        /// Takes the key calls, so the booted game has working settings whatever Trouble says.
        /// </summary>
        private readonly MemorySettingsStore _inner = new();
        /// <summary>
        /// Starts at the enum's zero value; the first assertion of the scene test relies on that
        /// value showing no notice.
        /// </summary>
        public StoreTrouble Trouble { get; set; }
        public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);
        public float GetFloat(string key, float defaultValue = 0) => _inner.GetFloat(key, defaultValue);
        public string GetString(string key, string defaultValue = "") => _inner.GetString(key, defaultValue);
        public void SetInt(string key, int value) => _inner.SetInt(key, value);
        public void SetFloat(string key, float value) => _inner.SetFloat(key, value);
        public void SetString(string key, string value) => _inner.SetString(key, value);
        public bool HasKey(string key) => _inner.HasKey(key);
        public void DeleteKey(string key) => _inner.DeleteKey(key);
        public void DeleteAll() => _inner.DeleteAll();
        public void Save() => _inner.Save();
        public void Dispose() { }
    }

    private static Engine Boot(ISettingsStore store)
    {
        // Statics left by an earlier test could reach the new engine, so the reset comes before
        // anything is built.
        TestGame.ResetGameStatics();
        var engine = new Engine(new EngineOptions { ResourcesRoot = TestGame.ResourcesRoot, Log = new Log { Echo = false }, Settings = store });
        GameBoot.Register(engine);
        GameBoot.Start(engine, null, null);
        // Gives callers a frame that has already run, so they can read the draw list straight
        // after Boot.
        engine.Tick(1f / 60f);
        return engine;
    }

    /// <summary>The notice's text if it is in this frame's draw list, else null.</summary>
    private static string? Drawn(Engine engine)
    {
        // Reading the draw list instead of the component makes a notice that exists but is not
        // drawn count as absent.
        var items = new List<UIDrawItem>();
        engine.GetOrAddSystem<UISystem>().CollectDrawList(items);
        // The text is recognised by the name of its grandparent object. A text with fewer than two
        // ancestors gives null there and does not match.
        foreach (var item in items)
            if (item.Source is UIText t && t.GameObject.Transform.Parent?.Parent?.GameObject.Name == StoreNotice.ObjectName) return t.Text;
        return null;
    }

    [Fact]
    public void The_notice_shows_the_trouble_in_every_scene_changes_with_it_and_goes_when_it_is_over()
    {
        var store = new TroubledStore();
        using var engine = Boot(store);
        Assert.Null(Drawn(engine));

        store.Trouble = StoreTrouble.CannotSave;
        engine.Tick(1f / 60f);
        Assert.Equal(StoreTroubleText.CannotSave, Drawn(engine));

        engine.Scenes.LoadSceneImmediately(ShowcaseScene.Name);
        engine.Tick(1f / 60f);
        Assert.Equal(StoreTroubleText.CannotSave, Drawn(engine));
        // The load must neither lose the notice nor leave a second one beside it.
        Assert.Single(GameObject.FindObjectsOfType<StoreNotice>());

        store.Trouble = StoreTrouble.DiskFull;
        engine.Tick(1f / 60f);
        Assert.Equal(StoreTroubleText.DiskFull, Drawn(engine));

        store.Trouble = StoreTrouble.None;
        engine.Tick(1f / 60f);
        Assert.Null(Drawn(engine));
        TestGame.ResetGameStatics();
    }

    [Fact]
    public void A_store_that_cannot_save_from_the_start_shows_the_notice_on_the_first_screen()
    {
        string dir = Path.Combine(Path.GetTempPath(), "tangleleap-notice-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // A folder cannot be made under a regular file, whoever runs the test.
            File.WriteAllText(Path.Combine(dir, "blocker"), "");
            // The constructor has to survive the impossible path and report it as trouble.
            // Declared before the engine, the store is disposed after it.
            using var store = new SqliteSettingsStore(Path.Combine(dir, "blocker", "data", "settings.db"), new Log { Echo = false });
            using var engine = Boot(store);
            Assert.Equal(StartupScene.Name, engine.Scenes.ActiveSceneName);
            Assert.Equal(StoreTroubleText.CannotSave, Drawn(engine));
            Assert.Equal("CannotSave", ((Dictionary<string, object?>)GameBoot.DescribeState(engine))["storeTrouble"]);
        }
        finally
        {
            // The engine and the store belong to the try block, so both are disposed before the
            // reset and the delete run.
            TestGame.ResetGameStatics();
            Directory.Delete(dir, true);
        }
    }
}
