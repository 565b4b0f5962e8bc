/*
 * Covers the counting and claiming of achievements and the data files that define missions and
 * achievements. In the counter tests a tracker gets hand-made tiers, counts are added or preloaded
 * in the store, and claims move up one tier at a time. The store keeps colon-separated lists with
 * one number per achievement id, counts under one key and claimed tiers under another, and a test
 * fills them before the tracker reads them. The file tests load the shipped definitions through
 * the engine, then give the parser broken JSON and look for the message that names the problem.
 */
using Tangleleap.Foundation;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Rendering;
using Tangleleap.Progression;

namespace Tangleleap.Tests.Progression;

public sealed class AchievementCounterTests
{
    /// <summary>
    /// Builds one definition per ACHIEVEMENT value, with the id equal to the enum number, so that
    /// ids, list positions and stored slots agree. Coins use the tiers passed in, or 10, 50 and 100
    /// when none are passed; the other kinds use 5 and 20.
    /// </summary>
    private static AchievementCounter Tracker(params int[] coinTiers)
    {
        var tiers = coinTiers.Length == 0 ? new[] { 10, 50, 100 } : coinTiers;
        var manager = new AchievementManager
        {
            data = Enum.GetValues<ACHIEVEMENT>().Select(k => new AchievementData
            {
                type = k, id = (int)k, content = "Reach {0}", spriteIcon = "icon",
                value = k == ACHIEVEMENT.COLLECT_COIN ? tiers : new[] { 5, 20 },
                reward = k == ACHIEVEMENT.COLLECT_COIN ? tiers.Select(t => t * 2).ToArray() : new[] { 50, 100 },
            }).ToList(),
        };
        var tracker = new GameObject("Trackers").AddComponent<AchievementCounter>();
        tracker.achievementManager = manager;
        return tracker;
    }

    [Fact]
    public void A_ladder_of_10_50_100_with_a_count_of_60_claims_twice_then_waits()
    {
        using var game = new TestGame();
        var tracker = Tracker(10, 50, 100);
        var events = new List<ACHIEVEMENT>();
        GameDelegate.onAchievementCompleted += events.Add;

        // Adding 60 passes both 10 and 50 in one step, yet the event is raised once, and the
        // target stays at 10 until that tier is claimed.
        tracker.AddAchievement(ACHIEVEMENT.COLLECT_COIN, 60);
        Assert.Equal(new[] { ACHIEVEMENT.COLLECT_COIN }, events);
        Assert.Equal(10, tracker.GetAchievementTarget(ACHIEVEMENT.COLLECT_COIN));

        // A claim moves the target up one tier without using up the count: 60 covers 10, then 50,
        // but not 100, so the third call returns false.
        Assert.True(tracker.ClaimAchievement(ACHIEVEMENT.COLLECT_COIN));
        Assert.Equal(50, tracker.GetAchievementTarget(ACHIEVEMENT.COLLECT_COIN));
        Assert.True(tracker.ClaimAchievement(ACHIEVEMENT.COLLECT_COIN));
        Assert.Equal(100, tracker.GetAchievementTarget(ACHIEVEMENT.COLLECT_COIN));
        Assert.False(tracker.ClaimAchievement(ACHIEVEMENT.COLLECT_COIN));

        Assert.Single(events);
        Assert.Equal(2, tracker.GetCurrentAchievementIndex(0));
        Assert.Equal(60, tracker.GetCurrentAchivementValue(0));
        // Slot 0 holds the two claimed tiers although SaveAchievementData was not called, so
        // ClaimAchievement stores its result itself.
        Assert.Equal("2:0:0:0:0:0:0:0:0:0", game.Store.GetString("AchievementClaimed"));
    }

    [Fact]
    public void The_last_tier_is_paid_once_and_the_count_keeps_growing()
    {
        using var game = new TestGame();
        var tracker = Tracker(10);
        var events = new List<ACHIEVEMENT>();
        GameDelegate.onAchievementCompleted += events.Add;
        tracker.AddAchievement(ACHIEVEMENT.COLLECT_COIN, 12);
        // The count of 12 covers the single tier of 10. After that claim no tier is left, so the
        // second call is refused.
        Assert.True(tracker.ClaimAchievement(ACHIEVEMENT.COLLECT_COIN));
        Assert.False(tracker.ClaimAchievement(ACHIEVEMENT.COLLECT_COIN));
        // Counting goes on past the last tier: 12 + 100 is stored as 112. The target keeps reading
        // 10, the last tier, and no second event is raised.
        tracker.AddAchievement(ACHIEVEMENT.COLLECT_COIN, 100);
        tracker.SaveAchievementData();
        Assert.Equal("112:0:0:0:0:0:0:0:0:0", game.Store.GetString("Achievement"));
        Assert.Equal(10, tracker.GetAchievementTarget(ACHIEVEMENT.COLLECT_COIN));
        Assert.Single(events);
    }

    [Fact]
    public void The_event_fires_only_on_the_addition_that_crosses_the_target()
    {
        using var game = new TestGame();
        var tracker = Tracker(10, 50);
        var events = new List<ACHIEVEMENT>();
        GameDelegate.onAchievementCompleted += events.Add;
        // Nine additions stop one short of 10. The tenth reaches the target and raises the event;
        // the eleventh starts from the target already reached and raises nothing.
        for (int i = 0; i < 9; i++) tracker.AddAchievement(ACHIEVEMENT.COLLECT_COIN, 1);
        Assert.Empty(events);
        Assert.False(tracker.hasAchievementNotClaimed);
        tracker.AddAchievement(ACHIEVEMENT.COLLECT_COIN, 1);
        tracker.AddAchievement(ACHIEVEMENT.COLLECT_COIN, 1);
        Assert.Single(events);
        Assert.True(tracker.hasAchievementNotClaimed);
    }

    [Fact]
    public void Start_up_announces_each_claimable_achievement_once_as_kill_enemy()
    {
        using var game = new TestGame();
        // Slots follow the achievement id, so the last one, slot 9, gives DEATH a count of 30 here
        // and one claimed tier in the list below.
        game.Store.SetString("Achievement", "60:0:0:0:0:0:0:0:0:30");
        game.Store.SetString("AchievementClaimed", "3:0:0:0:0:0:0:0:0:1");
        var tracker = Tracker(10, 50, 100);
        var events = new List<ACHIEVEMENT>();
        GameDelegate.onAchievementCompleted += events.Add;
        // The second call must not announce again. The event carries KILL_ENEMY although DEATH is
        // the kind to claim, so a listener cannot read the claimable kind from it at start-up.
        tracker.Init();
        tracker.Init();
        // COLLECT_COIN has all three tiers claimed; DEATH's second tier (20) is reached.
        Assert.Equal(new[] { ACHIEVEMENT.KILL_ENEMY }, events);
        Assert.True(tracker.hasAchievementNotClaimed);
    }

    [Fact]
    public void A_fresh_install_has_zero_counts_and_no_badge()
    {
        using var game = new TestGame();
        var tracker = Tracker();
        var events = new List<ACHIEVEMENT>();
        GameDelegate.onAchievementCompleted += events.Add;
        tracker.Init();
        // An empty store reads as 0 for ids 0 to 9. That is below the lowest targets, 5 and 10, so
        // Init has nothing to announce.
        Assert.All(Enumerable.Range(0, 10), id => Assert.Equal(0, tracker.GetCurrentAchivementValue(id)));
        Assert.False(tracker.hasAchievementNotClaimed);
        Assert.Empty(events);
    }

    [Fact]
    public void Short_or_damaged_stored_lists_read_as_zero_counts()
    {
        using var game = new TestGame();
        // One good number, one that does not parse, and eight slots missing. The 4 survives, the
        // rest read as 0, and the added death lands in slot 9, so the saved list has its full ten
        // entries again.
        game.Store.SetString("Achievement", "4:x");
        var tracker = Tracker();
        tracker.AddAchievement(ACHIEVEMENT.DEATH, 1);
        tracker.SaveAchievementData();
        Assert.Equal("4:0:0:0:0:0:0:0:0:1", game.Store.GetString("Achievement"));
    }
}

public sealed class ProgressDataFileTests
{
    [Fact]
    public void The_shipped_definitions_load_with_one_per_kind_and_fair_values()
    {
        using var game = new TestGame();
        var missions = game.Engine.Data.Load<MissionManager>(MissionManager.FileName);
        var achievements = game.Engine.Data.Load<AchievementManager>(AchievementManager.FileName);
        Assert.Equal(10, missions.data.Count);
        Assert.Equal(10, achievements.data.Count);
        // The stored default "0:1:2" must name real missions.
        Assert.All(new[] { 0, 1, 2 }, id => Assert.Contains(missions.data, d => d.id == id));
        // The upper bound of a third of GEM_SPIN means that the rewards of three missions together
        // cannot exceed GEM_SPIN.
        Assert.All(missions.data, d => Assert.InRange(d.reward, 5, GameConst.GEM_SPIN / 3));
        // Comparing with a sorted copy demands that rewards do not fall from one tier to the next;
        // equal neighbours pass.
        Assert.All(achievements.data, d => Assert.Equal(d.reward.OrderBy(r => r), d.reward));
        Assert.Equal("Defeat 25 enemies", missions.data.Single(d => d.type == MISSION.KILL_ENEMY).FormatContent());

        // Looks up the icon names of both files among the real sprites, so a misspelt name fails
        // here.
        var sprites = Tangleleap.Platform.Assets.AssetLibrary.Of(game.Engine).Sprites;
        var icons = missions.data.Select(d => d.spriteIcon).Concat(achievements.data.Select(d => d.spriteIcon));
        Assert.All(icons, icon => Assert.NotNull(sprites.Get(icon)));
    }

    /// <summary>
    /// Valid by itself, but as the sole entry it leaves the other kinds without a definition, which
    /// is what its case needs.
    /// </summary>
    private const string GoodMission = """{ "type": "KILL_ENEMY", "id": 0, "spriteIcon": "i", "content": "Defeat {0}", "value": 5, "reward": 10 }""";

    private static string Missions(params string[] items) => "{ \"data\": [" + string.Join(",", items) + "] }";

    /// <summary>
    /// Passes each kind with its position to make, so a case can spoil one entry and keep the
    /// others valid.
    /// </summary>
    private static string AllMissionsWith(Func<MISSION, int, string> make) =>
        Missions(Enum.GetValues<MISSION>().Select((k, i) => make(k, i)).ToArray());

    /// <summary>
    /// With two dollar signs just the doubled braces are filled in, so the single braces of the
    /// JSON stay as text. The {0} in content marks where the target value goes.
    /// </summary>
    private static string M(MISSION k, int id, string content = "Do {0}", int value = 5) =>
        $$"""{ "type": "{{k}}", "id": {{id}}, "spriteIcon": "i", "content": "{{content}}", "value": {{value}}, "reward": 10 }""";

    /// <summary>
    /// Pairs of JSON text and a fragment the error must contain. Turning STAR_3 into STOMP_ENEMY
    /// keeps the number of entries and the distinct ids, so the doubled kind is what has to be
    /// named. For the unknown name STAR_4 just the file name is required.
    /// </summary>
    public static TheoryData<string, string> BrokenMissions => new()
    {
        { Missions(GoodMission), "SMASH_BRICK has 0 definitions" },
        { AllMissionsWith((k, i) => M(k, i == 3 ? 1 : i)), "id 1 is used twice" },
        { AllMissionsWith((k, i) => M(k == MISSION.STAR_3 ? MISSION.STOMP_ENEMY : k, i)), "STOMP_ENEMY has 2 definitions" },
        { AllMissionsWith((k, i) => M(k, i, content: i == 4 ? "Finish levels" : "Do {0}")), "data[4].content" },
        { AllMissionsWith((k, i) => M(k, i, value: i == 2 ? 0 : 5)), "data[2].value: the target must be above 0" },
        { AllMissionsWith((k, i) => M(k, i)).Replace("\"STAR_3\"", "\"STAR_4\""), "missions.json" },
    };

    [Theory]
    [MemberData(nameof(BrokenMissions))]
    public void Broken_mission_files_are_refused_with_the_field_and_problem(string json, string message)
    {
        // Parse takes the JSON as text; the path is passed along with it, and the STAR_4 case
        // expects its file name in the message.
        var e = Assert.Throws<DataAssetException>(() => DataAssets.Parse<MissionManager>("Data/missions.json", json));
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// Takes both lists as JSON text, so that a case can make them empty, unordered or of different
    /// lengths.
    /// </summary>
    private static string A(ACHIEVEMENT k, int id, string value = "[10, 50]", string reward = "[5, 10]") =>
        $$"""{ "type": "{{k}}", "id": {{id}}, "spriteIcon": "i", "content": "Reach {0}", "value": {{value}}, "reward": {{reward}} }""";

    private static string AllAchievementsWith(Func<ACHIEVEMENT, int, string> make) =>
        "{ \"data\": [" + string.Join(",", Enum.GetValues<ACHIEVEMENT>().Select((k, i) => make(k, i))) + "] }";

    /// <summary>
    /// Ids must equal their position here, which is stricter than the uniqueness asked of missions.
    /// Targets must rise strictly, so 50 then 50 fails just as 100 then 10 does. The case without
    /// tiers empties the rewards too: the lengths then match, and the missing tier is the problem
    /// left to report.
    /// </summary>
    public static TheoryData<string, string> BrokenAchievements => new()
    {
        { AllAchievementsWith((k, i) => A(k, i == 5 ? 6 : i)), "id 6 must equal the position 5" },
        { AllAchievementsWith((k, i) => A(k, i, value: i == 2 ? "[50, 50]" : "[10, 50]")), "data[2].value[1]: tier targets must ascend (50 then 50)" },
        { AllAchievementsWith((k, i) => A(k, i, value: i == 7 ? "[100, 10]" : "[10, 50]")), "data[7].value[1]" },
        { AllAchievementsWith((k, i) => A(k, i, reward: i == 1 ? "[5]" : "[5, 10]")), "1 rewards for 2 tiers" },
        { AllAchievementsWith((k, i) => A(k, i, value: i == 0 ? "[]" : "[10, 50]", reward: i == 0 ? "[]" : "[5, 10]")), "data[0].value: at least one tier" },
        { AllAchievementsWith((k, i) => A(k == ACHIEVEMENT.DEATH ? ACHIEVEMENT.INTO_PIPE : k, i)), "DEATH has 0 definitions" },
    };

    [Theory]
    [MemberData(nameof(BrokenAchievements))]
    public void Broken_achievement_files_are_refused_with_the_field_and_problem(string json, string message)
    {
        var e = Assert.Throws<DataAssetException>(() => DataAssets.Parse<AchievementManager>("Data/achievements.json", json));
        Assert.Contains(message, e.Message);
    }
}
