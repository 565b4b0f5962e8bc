/*
 * Tests the daily missions: counting progress for the three chosen ones, claiming them, and
 * drawing new ones. The store holds two colon-separated lists matched by position, MissionID with
 * the chosen ids and MissionData with their progress. Tests that need stored state write it first,
 * then build a tracker with simple definitions and read the outcome from its getters, the
 * completion event and the stored text. Added progress stays in memory until SaveData, while a
 * claim and a reset are stored at once.
 */
using Tangleleap.Foundation;
using Tangleleap.Platform.Core;
using Tangleleap.Progression;

namespace Tangleleap.Tests.Progression;

public sealed class MissionCounterTests
{
    private static MissionData Def(MISSION type, int id, int value) =>
        new() { type = type, id = id, value = value, reward = 10, content = "Do {0}", spriteIcon = "icon" };

    // Ten definitions with id = kind number; the targets that matter are given per test.
    private static MissionCounter Tracker(int coinTarget = 10)
    {
        // coinTarget applies to both SPEND_COIN and COLLECT_COIN; the remaining kinds complete at
        // 5.
        var manager = new MissionManager
        {
            data = Enum.GetValues<MISSION>().Select(k => Def(k, (int)k, k == MISSION.SPEND_COIN || k == MISSION.COLLECT_COIN ? coinTarget : 5)).ToList(),
        };
        var tracker = new GameObject("Trackers").AddComponent<MissionCounter>();
        tracker.missionManager = manager;
        return tracker;
    }

    [Fact]
    public void Stored_progress_reads_with_minus_one_as_claimed()
    {
        using var game = new TestGame();
        game.Store.SetString("MissionID", "8:2:4");
        game.Store.SetString("MissionData", "5:-1:0");
        var tracker = Tracker();
        tracker.Init();
        Assert.Equal(new[] { 8, 2, 4 }, tracker.missionID);
        // Ids and progress pair up by position, so 8 has 5, 2 has -1 and 4 has 0. Id 9 is not
        // among the three and reads 0 as well, so a 0 does not show that a mission is active.
        Assert.Equal(5, tracker.GetMissionValue(8));
        Assert.Equal(-1, tracker.GetMissionValue(2));
        Assert.Equal(0, tracker.GetMissionValue(4));
        Assert.Equal(0, tracker.GetMissionValue(9));
    }

    [Fact]
    public void Nine_plus_three_hundred_stores_309_and_raises_the_event_once()
    {
        using var game = new TestGame();
        game.Store.SetString("MissionID", "0:8:1");
        game.Store.SetString("MissionData", "0:9:0");
        var tracker = Tracker(coinTarget: 10);
        var events = new List<MISSION>();
        GameDelegate.onMissionCompleted += events.Add;

        // The first call takes 9 to 309, past the target of 10, and raises the event. The second
        // finds the target already passed and adds nothing, so 309 is stored and not 339.
        tracker.AddMission(MISSION.SPEND_COIN, 300);
        tracker.AddMission(MISSION.SPEND_COIN, 30);
        Assert.Equal("0:9:0", game.Store.GetString("MissionData"));
        tracker.SaveData();

        Assert.Equal("0:309:0", game.Store.GetString("MissionData"));
        Assert.Equal(new[] { MISSION.SPEND_COIN }, events);
        Assert.True(tracker.hasMissionNotClaimed);
    }

    [Fact]
    public void A_kind_not_among_todays_missions_counts_nowhere()
    {
        using var game = new TestGame();
        var tracker = Tracker();
        var events = new List<MISSION>();
        GameDelegate.onMissionCompleted += events.Add;
        // Nothing is stored, so the missions are the default ids 0, 1 and 2. WATCH_VIDEO is not
        // one of them and its 50 is dropped.
        tracker.AddMission(MISSION.WATCH_VIDEO, 50);
        tracker.SaveData();
        Assert.Equal("0:0:0", game.Store.GetString("MissionData"));
        Assert.Empty(events);
        Assert.False(tracker.hasMissionNotClaimed);
    }

    [Fact]
    public void A_claim_pays_once_and_counting_afterwards_changes_nothing()
    {
        using var game = new TestGame();
        var tracker = Tracker();
        // Refused because progress is 0 and the target is 5.
        Assert.False(tracker.ClaimMission(MISSION.SMASH_BRICK));
        tracker.AddMission(MISSION.SMASH_BRICK, 5);

        Assert.True(tracker.ClaimMission(MISSION.SMASH_BRICK));
        Assert.Equal("0:-1:0", game.Store.GetString("MissionData"));
        Assert.False(tracker.ClaimMission(MISSION.SMASH_BRICK));
        // A claimed mission must keep its -1. If the 3 were added, it would read 2 and could climb
        // to the target and be paid again.
        tracker.AddMission(MISSION.SMASH_BRICK, 3);
        tracker.SaveData();
        Assert.Equal(-1, tracker.GetMissionValue(1));
    }

    [Fact]
    public void The_daily_reset_draws_three_distinct_missions_from_zero_and_announces_a_change()
    {
        using var game = new TestGame();
        game.Store.SetString("MissionData", "3:-1:7");
        var tracker = Tracker();
        var events = new List<MISSION>();
        GameDelegate.onMissionCompleted += events.Add;

        // Called without Init, so the reset has to leave the tracker ready by itself, which isInit
        // confirms.
        tracker.ResetMission();

        Assert.True(tracker.isInit);
        Assert.Equal("0:0:0", game.Store.GetString("MissionData"));
        var ids = StoreCodec.SplitList(game.Store.GetString("MissionID"));
        Assert.Equal(3, ids.Distinct().Count());
        Assert.All(ids, id => Assert.InRange(id, 0, 9));
        Assert.Equal(ids, tracker.missionID);
        Assert.Equal(ids, tracker.GetMisionData().Select(d => d!.id));
        // The event and the flag announce the new set although its progress is zero. KILL_ENEMY is
        // expected whichever missions were drawn.
        Assert.Equal(new[] { MISSION.KILL_ENEMY }, events);
        Assert.True(tracker.hasMissionNotClaimed);
    }

    [Fact]
    public void A_damaged_progress_list_still_gives_one_progress_per_mission()
    {
        using var game = new TestGame();
        game.Store.SetString("MissionID", "0:1:2");
        // One number for three missions: the missing ones read as 0, and the 2 for COLLECT_COIN
        // goes to the third slot.
        game.Store.SetString("MissionData", "4");
        var tracker = Tracker();
        tracker.AddMission(MISSION.COLLECT_COIN, 2);
        tracker.SaveData();
        Assert.Equal("4:0:2", game.Store.GetString("MissionData"));
    }

    [Fact]
    public void An_id_without_definition_gives_an_empty_entry()
    {
        using var game = new TestGame();
        game.Store.SetString("MissionID", "0:42:2");
        var tracker = Tracker();
        var today = tracker.GetMisionData();
        Assert.Equal(3, today.Count);
        // The unknown id 42 leaves a null in its slot, so positions still match the id list and
        // callers must expect the gap. The lookup below has to get past it to find COLLECT_COIN.
        Assert.Null(today[1]);
        Assert.Equal(MISSION.COLLECT_COIN, tracker.GetMissionData(MISSION.COLLECT_COIN)!.type);
    }

    [Fact]
    public void A_tracker_made_by_the_fallback_reads_the_shipped_definitions()
    {
        using var game = new TestGame();
        // No definitions are assigned here, so the tracker has to load them itself.
        var tracker = MissionCounter.Instance;
        tracker.Init();
        Assert.Equal(10, tracker.missionManager!.data.Count);
        Assert.Equal(10, tracker.listMissionID.Distinct().Count());
    }
}
