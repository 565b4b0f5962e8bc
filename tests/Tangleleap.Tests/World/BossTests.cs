/*
 * Plays the boss encounter on a one-boss copy of the arena map, from the warning to the cleared
 * level. Most tests share one path: Arena builds the level and starts play, WalkToWarning brings
 * the boss into view, and a wait of just over three seconds lets the warning end before a test
 * kills the boss or drops it through the floor. The later tests build bosses directly, from bare
 * components, templates or JSON text, without a level. BossFightTests takes the same opening, then
 * hands the fight to BossPilot.
 */
using Tangleleap.Foundation;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Input;
using Tangleleap.Platform.Physics;
using Tangleleap.Platform.Rendering;
using Tangleleap.Player;
using Tangleleap.Scenes;
using Tangleleap.World;

namespace Tangleleap.Tests.World;

public class BossTests
{
    /// <summary>
    /// Searches the live objects on each call and goes by the isBoss flag, so ordinary enemies are
    /// passed over. The result is null when no boss is there, for instance after it was removed; a
    /// test that needs the boss past that point has to keep its own reference.
    /// </summary>
    internal static EnemyControllerBase? Boss()
    {
        foreach (var e in GameObject.FindObjectsOfType<EnemyControllerBase>()) if (e.isBoss) return e;
        return null;
    }

    /// <summary>The arena with boss <paramref name="boss"/> at <paramref name="level"/>, play begun.</summary>
    private static LevelHarness Arena(int boss, int level)
    {
        // Boss and level are chosen separately: the map copy decides who is fought, while the
        // level number decides matters such as the world that opens afterwards. The caller
        // disposes the harness.
        var h = LevelHarness.Map(BossArena.For(boss), level: level);
        h.StartPlay();
        return h;
    }

    /// <summary>Walks right until the boss's warning comes up.</summary>
    private static EnemyBossBase WalkToWarning(LevelHarness h)
    {
        h.Press(Key.Right);
        var staging = Boss()!.GetComponent<EnemyBossBase>()!;
        Assert.True(h.RunUntil(() => staging.WarningShown, 600), "the boss came into view");
        // Released while the warning still holds the game, so that the player does not walk on
        // into the boss once time runs again.
        h.Release(Key.Right);
        return staging;
    }

    [Theory]
    [InlineData(10, true)]
    [InlineData(30, false)]
    public void The_warning_holds_the_game_for_three_real_seconds_then_the_arena_view_begins(int level, bool tutorial)
    {
        // The boss number follows from the level: 10 gives boss 1 and 30 gives boss 3.
        using var h = Arena(level / 10, level);
        var staging = WalkToWarning(h);
        var boss = Boss()!;
        var follow = Camera.Main!.GetComponent<CameraFollowPlayer>()!;
        Assert.Equal(0f, h.Engine.Time.TimeScale);
        Assert.Equal("panelBossWarning", h.ShownPanel);
        // Game time and both positions are noted at the start of the hold, to be compared exactly,
        // without tolerance, after 2.9 real seconds.
        double gameTime = h.Engine.Time.GameTimeExact;
        var bossAt = boss.Transform.Position;
        var playerAt = h.Player!.Transform.Position;

        h.Seconds(2.9f);
        Assert.True(staging.WarningShown, "still held at 2.9 s");
        Assert.Equal(0f, h.Engine.Time.TimeScale);
        Assert.Equal(gameTime, h.Engine.Time.GameTimeExact);
        Assert.Equal(bossAt, boss.Transform.Position);
        Assert.Equal(playerAt, h.Player!.Transform.Position);
        Assert.False(follow.IsBossView);

        // 2.9 + 0.2 = 3.1 seconds, so the two waits lie on either side of the three-second mark.
        h.Seconds(0.2f);
        Assert.False(staging.WarningShown);
        Assert.False(h.IsShown(h.Menus.panelBossWarning));
        Assert.True(follow.IsBossView);
        Assert.Equal(GameConst.BOSS_CAM_WIDTH, h.Manager.cameraWidth);
        Assert.Equal(tutorial, h.IsShown(h.Menus.panelBossTutorial));
        // Where the tutorial follows the warning, its panel keeps time at 0; without it the game
        // runs again at once.
        Assert.Equal(tutorial ? 0f : 1f, h.Engine.Time.TimeScale);

        // Once: the boss stays in view, and neither the warning nor the tutorial comes back.
        if (tutorial) h.Menus.HidePanelBossTutorial();
        h.Seconds(2f);
        Assert.False(staging.WarningShown);
        Assert.False(h.IsShown(h.Menus.panelBossTutorial));
    }

    [Fact]
    public void Once_the_boss_wakes_the_timer_stops_and_the_boss_music_plays()
    {
        using var h = Arena(1, 10);
        WalkToWarning(h);
        h.Seconds(3.1f);
        h.Menus.HidePanelBossTutorial();
        Assert.True(h.RunUntil(() => Boss()!.Started(), 100));
        h.Steps(2);
        int time = h.Player!.time;
        h.Seconds(2f);
        Assert.Equal(time, h.Player!.time);
        // Takes the bare name out of the clip's path: the part after the last slash, up to the
        // first dot, so "a/boss.x" gives "boss".
        Assert.Equal("boss", h.Manager.MusicManager!.audioSource.Clip!.Name.Split('/')[^1].Split('.')[0]);
    }

    /// <summary>
    /// The third value is the first level of the world that must open, and 0 means that none does.
    /// Levels 10 and 20 both open 21, as they lie in the same world.
    /// </summary>
    [Theory]
    [InlineData(10, 1, 21)]
    [InlineData(20, 2, 21)]
    [InlineData(50, 5, 61)]
    [InlineData(60, 6, 61)]
    [InlineData(70, 7, 0)]  // the last world's first boss: no world after it to open
    public void The_last_life_clears_the_level_three_seconds_later_and_opens_the_next_world(int level, int bossNumber, int unlocks)
    {
        using var h = Arena(bossNumber, level);
        WalkToWarning(h);
        h.Seconds(3.1f);
        if (h.IsShown(h.Menus.panelBossTutorial)) h.Menus.HidePanelBossTutorial();
        var boss = Boss()!;
        while (!boss.isDead()) boss.DecreaseLife();
        // One step lets the game react to the death. It also counts towards the delay: with the
        // 2.8 seconds below the clock is still short of three, and 0.4 more takes it past.
        h.Steps(1);
        var music = h.Manager.MusicManager!;
        Assert.Equal(0f, music.audioSource.Volume);
        Assert.Contains(h.Game.Played, p => p.Clip.Contains("level_clear"));
        Assert.Equal(0.15f, boss.animationSpeed);

        h.Seconds(2.8f);
        Assert.False(h.IsShown(h.Menus.LevelFinishGUI));
        Assert.Equal(0, h.Game.Store.GetInt("UNLOCKED_LEVELS" + unlocks, 0));
        h.Seconds(0.4f);
        Assert.True(h.IsShown(h.Menus.LevelFinishGUI));
        Assert.False(h.Menus.gameComplete);
        if (unlocks > 0) Assert.Equal(1, h.Game.Store.GetInt("UNLOCKED_LEVELS" + unlocks, 0));
        else Assert.Equal(0, h.Game.Store.GetInt("UNLOCKED_LEVELS81", 0));
        Assert.True(boss.GameObject.ActiveInHierarchy, "the boss lies where it fell");
    }

    [Fact]
    public void The_final_boss_ends_the_game()
    {
        using var h = Arena(8, 80);
        WalkToWarning(h);
        h.Seconds(3.1f);
        var boss = Boss()!;
        // The flag is what separates this fight from the others: the same finish panel appears,
        // but with gameComplete set.
        Assert.True(boss.GetComponent<EnemyBossBase>()!.isFinalBoss);
        while (!boss.isDead()) boss.DecreaseLife();
        h.Seconds(3.2f);
        Assert.True(h.IsShown(h.Menus.LevelFinishGUI));
        Assert.True(h.Menus.gameComplete);
    }

    [Fact]
    public void A_boss_that_falls_out_of_the_arena_alive_still_clears_the_level()
    {
        using var h = Arena(3, 30);
        WalkToWarning(h);
        h.Seconds(3.1f);
        var boss = Boss()!;
        // The boss is dropped only after it has started, so this is a boss lost in mid-fight with
        // lives left.
        Assert.True(h.RunUntil(() => boss.Started(), 100));
        // Through the floor, as into a pit: the base removes it at the kill floor.
        boss.coll!.IsTrigger = true;
        // The child colliders must become triggers too, or one of them could still rest on the
        // floor and hold the boss up.
        foreach (var c in boss.GameObject.GetComponentsInChildren<BoxCollider2D>()) c.IsTrigger = true;
        // IsAlive turns false when the object is removed and says nothing about lives, which is
        // why the test keeps its reference to the boss.
        Assert.True(h.RunUntil(() => !boss.IsAlive, 300), "the boss fell out and was removed");
        Assert.True(h.RunUntil(() => h.IsShown(h.Menus.LevelFinishGUI), 200), "the level is cleared all the same");
        Assert.Equal(1, h.Game.Store.GetInt("UNLOCKED_LEVELS41", 0));
    }

    /// <summary>
    /// The rows fit worlds of twenty levels, with both edges covered: 20 still belongs to the first
    /// world and gives 21, while 21 belongs to the second and gives 41. Level 80 gives 81 although
    /// no world begins there.
    /// </summary>
    [Theory]
    [InlineData(10, 21)]
    [InlineData(20, 21)]
    [InlineData(21, 41)]
    [InlineData(40, 41)]
    [InlineData(50, 61)]
    [InlineData(80, 81)]
    public void The_next_world_begins_at_the_first_level_after_the_bosss_world(int level, int first) =>
        Assert.Equal(first, EnemyBossBase.NextWorldFirstLevel(level));

    [Fact]
    public void An_angry_boss_walks_faster_at_each_threshold_it_falls_to()
    {
        using var game = new TestGame();
        var go = new GameObject("Boss");
        go.AddComponent<Rigidbody2D>().GravityScale = 0f;
        var e = go.AddComponent<EnemyControllerBase>();
        e.isBoss = true;
        e.lifes = 6;
        e.movementVelocity = 3f;
        var angry = go.AddComponent<EnemyBossAngryMovement>();
        // The two lists are paired by index, thresholds rising: at 2 lives the speed is 8, at 4 it
        // is 5. From 6 lives, the first hit leaves 5 and the speed stays 3; the second reaches 4
        // and sets 5, which holds at 3 lives until 2 sets 8.
        angry.lifeAngry = new List<float> { 2, 4 };
        angry.speedAngry = new List<float> { 8, 5 };
        game.Engine.Tick(0.02f);

        // lives left after each hit → walking speed
        (int Lives, float Speed)[] expected = { (5, 3f), (4, 5f), (3, 5f), (2, 8f), (1, 8f) };
        foreach (var (lives, speed) in expected)
        {
            e.DecreaseLife();
            Assert.Equal(lives, e.lifes);
            // No tick runs between the hit and this check, so the speed has to change within
            // DecreaseLife itself.
            Assert.Equal(speed, e.movementVelocity);
        }
    }

    [Fact]
    public void Every_boss_file_builds_its_fight()
    {
        using var game = new TestGame();
        // The boss templates have to be registered before the loop asks for them by name.
        GameBoot.Register(game.Engine);
        for (int n = 1; n <= BossTemplates.Count; n++)
        {
            var s = game.Engine.Data.Load<BossSettings>(BossSettings.FileName(n));
            var go = GameObject.Instantiate(game.Engine.Templates.Get($"Level/Bosses/Boss{n}"), System.Numerics.Vector3.Zero, 0f);
            var e = go.GetComponent<EnemyControllerBase>()!;
            Assert.True(e.isBoss);
            Assert.Equal(s.lifes, e.lifes);
            Assert.NotNull(go.GetComponent<EnemyBossBase>());
            // Comparing two booleans checks both directions: a jumping boss must have EnemyBoss2
            // and any other must not. The next line does the same for swooping and EnemyBoss6.
            Assert.Equal(s.movement == BossMovement.Jump, go.GetComponent<EnemyBoss2>() is not null);
            Assert.Equal(s.movement == BossMovement.Swoop, go.GetComponent<EnemyBoss6>() is not null);
            Assert.Equal(n == 8, go.GetComponent<EnemyBossBase>()!.isFinalBoss);
            Assert.True(s.lifeAngry.Count > 0, $"boss {n} grows fiercer as it weakens");
        }
    }

    /// <summary>
    /// Thresholds must rise and stay below the starting lives: [2,1] fails at its second entry, and
    /// [3] fails for a boss with 3 lives. Each threshold also needs its speed, so two against one
    /// is refused.
    /// </summary>
    [Theory]
    [InlineData("""{"look":"boss1","lifes":3,"movement":"Walk","lifeAngry":[2,1],"speedAngry":[5,6]}""", "lifeAngry[1]")]
    [InlineData("""{"look":"boss1","lifes":3,"movement":"Walk","lifeAngry":[1,2],"speedAngry":[5]}""", "speedAngry")]
    [InlineData("""{"look":"boss1","lifes":0,"movement":"Walk"}""", "lifes")]
    [InlineData("""{"look":"boss1","lifes":3,"movement":"Jump","jumpCue":"noSuchClip"}""", "jumpCue")]
    [InlineData("""{"look":"boss1","lifes":3,"movement":"Swoop","swoopSeconds":0}""", "swoopSeconds")]
    [InlineData("""{"look":"boss1","lifes":3,"movement":"Walk","lifeAngry":[3]}""", "lifeAngry[0]")]
    public void A_broken_boss_file_names_its_field(string json, string field)
    {
        var e = Assert.Throws<DataAssetException>(() => DataAssets.Parse<BossSettings>("Data/bosses/1.json", json));
        Assert.Contains("Data/bosses/1.json", e.Message);
        // The colon pins the whole field name: a message about "lifeAngry[1]:" would not satisfy a
        // search for "lifeAngry:".
        Assert.Contains(field + ":", e.Message);
    }
}

public class BossFightTests
{
    /// <summary>
    /// xUnit builds the class anew for each case and passes in that case's output, so a pilot's log
    /// appears under its own boss.
    /// </summary>
    private readonly Xunit.Abstractions.ITestOutputHelper _out;
    public BossFightTests(Xunit.Abstractions.ITestOutputHelper output) => _out = output;

    [Theory]
    [InlineData(1, 10)]
    [InlineData(2, 20)]
    [InlineData(3, 30)]
    [InlineData(4, 40)]
    [InlineData(5, 50)]
    [InlineData(6, 60)]
    [InlineData(7, 70)]
    [InlineData(8, 80)]
    public void Each_boss_fight_is_won_by_a_player_who_reads_it(int boss, int level)
    {
        using var h = LevelHarness.Map(BossArena.For(boss), level: level);
        h.StartPlay();
        var e = BossTests.Boss()!;
        h.Press(Key.Right);
        Assert.True(h.RunUntil(() => e.GetComponent<EnemyBossBase>()!.WarningShown, 600));
        h.Release(Key.Right);
        h.Seconds(3.1f);
        // A tutorial left open would keep time at 0, and the pilot would use up its steps against
        // a boss that stands still.
        if (h.IsShown(h.Menus.panelBossTutorial)) h.Menus.HidePanelBossTutorial();

        var pilot = new BossPilot(h);
        // Gives up after 3000 steps, or sooner if the player dies.
        bool won = pilot.Run(() => h.IsShown(h.Menus.LevelFinishGUI), 60 * 50);
        // The log is written before the assertions, so a lost fight still shows when the pilot
        // jumped and where the boss was.
        foreach (var line in pilot.Log) _out.WriteLine(line);
        _out.WriteLine($"boss lives {e.lifes}, player dead {h.Manager.playerController?.isDead}");
        Assert.True(won, $"boss {boss} beaten (lives left {e.lifes})");
        // Not implied by the win: Run asks whether the level is finished before it looks at the
        // player, so it could return true with the player dead.
        Assert.False(h.Player!.isDead);
        Assert.Equal(level == 80, h.Menus.gameComplete);
    }
}
