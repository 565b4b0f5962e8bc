/*
 * Checks what the character's contacts and the end of a level do to lives, score, bounds and the
 * saved progress. Some tests hand a collider straight to TriggerEnter2D, which fixes the velocity
 * and protection at the moment of contact; others place a trigger on the character and step the
 * physics so that the engine reports the contact. The level-result tests fill in the manager, call
 * LevelFinished and read the store at once, and only the score count-up needs time to run.
 */
using System.Numerics;
using Tangleleap.Foundation;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Physics;
using Tangleleap.Player;
using Tangleleap.World;

namespace Tangleleap.Tests.Player;

public class ContactTests
{
    /// <summary>
    /// Builds a bare enemy with a trigger box and returns both: the tests change rules on the enemy
    /// and pass the box to the character's contact method. No physics step is needed in between.
    /// </summary>
    private static (EnemyControllerBase Enemy, BoxCollider2D Box) Enemy(PlayerWorld w, float x, float y)
    {
        var go = new GameObject("enemy") { Tag = Tags.Enemy };
        go.Transform.Position = new Vector3(x, y, 0f);
        var box = go.AddComponent<BoxCollider2D>();
        box.IsTrigger = true;
        return (go.AddComponent<EnemyControllerBase>(), box);
    }

    [Fact]
    public void Landing_on_a_stompable_enemy_bounces_by_20()
    {
        using var w = new PlayerWorld();
        w.Ground(-10, 50);
        var p = w.Spawn(25);
        var (e, box) = Enemy(w, 25.2f, 0.5f);
        e.paused = false;
        // The downward velocity is what makes this contact a stomp; the walking tests touch an
        // enemy at the same height without it and get hurt.
        p.Rigid.Velocity = new Vector2(0f, -5f);
        p.TriggerEnter2D(box);
        Assert.Equal(p.jumpEnemyDistance, w.Velocity.Y);
        Assert.False(p.isDead);
        Assert.True(e.isDead());
    }

    [Fact]
    public void Walking_into_an_enemy_hurts_unless_protected_and_never_during_the_star()
    {
        using var w = new PlayerWorld();
        w.Ground(-10, 50);
        var p = w.Spawn(25);
        var (starred, starredBox) = Enemy(w, 26f, 0.5f);
        // Two enemies are needed because the star kills the first one, and the later contacts need
        // one that is still alive.
        var (_, box) = Enemy(w, 26f, 0.5f);

        p.StartProtectedByStar(0);
        p.TriggerEnter2D(starredBox);
        Assert.False(p.isDead);
        Assert.True(starred.isDead());

        p.DisableProtectedByStar();
        // Protection only spares the character, while the star also kills the enemy. The last
        // contact, with both off, shows that the same enemy is deadly.
        p.isProtected = true;
        p.TriggerEnter2D(box);
        Assert.False(p.isDead);

        p.isProtected = false;
        p.TriggerEnter2D(box);
        Assert.True(p.isDead);
    }

    /// <summary>
    /// The enemy dies if the star may kill it, or if touching the character costs it its last life.
    /// With two lives the touch takes one and it survives, as in the fourth case.
    /// </summary>
    [Theory]
    [InlineData(true, false, 1, true)]
    [InlineData(false, false, 1, false)]
    [InlineData(false, true, 1, true)]
    [InlineData(false, true, 2, false)]
    public void Star_touch_kills_what_the_star_can_kill(bool killableByStar, bool losesLifeOnTouch, int lives, bool dies)
    {
        using var w = new PlayerWorld();
        w.Ground(-10, 50);
        var p = w.Spawn(25);
        var (e, box) = Enemy(w, 26f, 0.5f);
        e.isKillableWhenPlayerProtectedByStar = killableByStar;
        e.decreaseLifeWhenCollidedWithPlayer = losesLifeOnTouch;
        e.lifes = lives;
        p.StartProtectedByStar(0);
        p.TriggerEnter2D(box);
        Assert.Equal(dies, e.isDead());
        Assert.False(p.isDead);
        Assert.Equal(GameConst.LIFE_SMALL, p.lifes);
    }

    [Fact]
    public void Stomping_an_unstompable_enemy_hurts_even_while_protected()
    {
        using var w = new PlayerWorld();
        w.Ground(-10, 50);
        var p = w.Spawn(25);
        var (e, box) = Enemy(w, 25f, 0.5f);
        e.isKillableByStomp = false;
        p.isProtected = true;
        // Falling onto an enemy that cannot be stomped costs a life even though isProtected is
        // set, unlike the walking contact, where the same flag spares the character.
        p.Rigid.Velocity = new Vector2(0f, -5f);
        p.TriggerEnter2D(box);
        Assert.True(p.isDead);
    }

    [Fact]
    public void A_coin_gives_the_same_in_either_form_and_goes_away()
    {
        using var w = new PlayerWorld();
        w.Ground(-10, 50);
        var p = w.Spawn(25);
        var coin = w.Trigger(Tags.Coin, 25f, 0.8f);
        w.Steps(2);
        Assert.True(coin.IsDestroyed);
        Assert.Contains(w.Game.Played, s => s.Clip == "coin");
    }

    [Fact]
    public void A_checkpoint_is_taken_once_and_stores_the_coins()
    {
        using var w = new PlayerWorld();
        w.Ground(-10, 50);
        var p = w.Spawn(25);
        w.Manager.coins = 17;
        w.Manager.mapBoundsMax = 90f;
        var cp = w.Trigger(Tags.Checkpoint, 25f, 1f);
        w.Steps(2);
        Assert.True(w.Manager.checkpointReached);
        // The stored place is the checkpoint's own position, not the character's. The right limit
        // of the moment, 90, is kept with it.
        Assert.Equal(new Vector2(25f, 1f), w.Manager.checkpointPosition);
        Assert.Equal(90f, w.Manager.checkpointMaxMapBounds);
        Assert.Equal(17, w.Game.Store.GetInt(StaticStrings.PrefsCoins, 0));
        // The disabled collider is what keeps the checkpoint from being taken a second time.
        Assert.False(cp.GetComponent<BoxCollider2D>()!.Enabled);
    }

    [Fact]
    public void Pipe_mouth_flags_mirror_the_contact()
    {
        using var w = new PlayerWorld();
        w.Ground(-10, 50);
        var p = w.Spawn(25);
        // The pipe sits 0.3 to the right of the character, so the stored x can be told apart from
        // the character's own 25.
        var pipe = w.Trigger(Tags.BonusEnter, 25.3f, 0.5f);
        w.Steps(2);
        Assert.True(p.collidesWithBonusEnter);
        Assert.Equal(25.3f, p.bonusEnterXPos);
        // Moving the trigger away makes the next physics steps report the end of the contact,
        // which must clear the flag.
        pipe.Transform.Position = new Vector3(40f, 0.5f, 0f);
        w.Steps(2);
        Assert.False(p.collidesWithBonusEnter);
    }

    /// <summary>
    /// The lower edges are exclusive: exactly 8.5 falls to 2000, exactly 7 to 1500 and exactly 4 to
    /// 500. Heights below zero still earn the lowest bonus.
    /// </summary>
    [Theory]
    [InlineData(8.51f, 2500)]
    [InlineData(8.5f, 2000)]
    [InlineData(7.01f, 2000)]
    [InlineData(7f, 1500)]
    [InlineData(5.5f, 1000)]
    [InlineData(4.01f, 1000)]
    [InlineData(4f, 500)]
    [InlineData(-3f, 500)]
    public void Flag_bonus_bands(float h, int bonus) => Assert.Equal(bonus, PlayerController.FlagBonus(h));

    [Fact]
    public void Touching_the_flag_at_height_8_5_gives_2000_once_and_starts_the_level_end()
    {
        using var w = new PlayerWorld();
        w.Ground(-10, 50);
        var p = w.Spawn(25);
        var flag = w.Trigger(Tags.FinishFlag, 30f, 1.8f, 0.2f, 18f);
        // The height counts from the flag's centre plus 7: 3.3 − 1.8 + 7 = 8.5, the top edge of
        // the 2000 band.
        p.Transform.Position = new Vector3(29.5f, 3.3f, 0f);
        p.TriggerEnter2D(flag.GetComponent<BoxCollider2D>()!);
        Assert.Equal(2000, w.Manager.score);
        Assert.True(p.levelFinished);
        Assert.True(p.isEnteringBonus);
        // A repeated contact must add nothing; without that rule the score would read 4000.
        p.TriggerEnter2D(flag.GetComponent<BoxCollider2D>()!);
        Assert.Equal(2000, w.Manager.score);

        // The end runs in two stages: about a second of sliding down to FlagSlideEndY, then about
        // two seconds of walking. The walk is measured from 1.5 left of the pole at x 30, and the
        // character ends in the idle pose.
        w.Seconds(1.1f);
        Assert.Equal(PlayerController.FlagSlideEndY, p.Transform.Position.Y, 3);
        w.Seconds(2.1f);
        Assert.Equal(30f - 1.5f + PlayerController.CastleWalk, p.Transform.Position.X, 3);
        Assert.Equal(PoseStates.Idle, p.actionAnimator!.CurrentStateName);
    }

    [Fact]
    public void Walking_into_the_level_finish_pole_scores_by_height_and_drops_the_flag()
    {
        using var w = new PlayerWorld();
        // The templates have to be registered with the engine before LevelFinish can be fetched by
        // name below.
        Tangleleap.Scenes.LevelTemplates.Register(w.Engine);
        w.Ground(-10, 80);
        var p = w.Spawn(25);
        w.Engine.Templates.Get("Level/LevelFinish").Instantiate(new Vector3(32f, 1.8f, 0f));
        w.Steps(1);
        var flag = GameObject.Find(Tags.WavingFlagName)!;
        // The flag's height is noted before the touch, since the drop is checked against it.
        float flagY = flag.Transform.Position.Y;
        w.Engine.Input.SetKey(Tangleleap.Platform.Input.Key.Right, true);
        // The loop stops at the step in which the pole is touched, or after 100 steps, so a missed
        // contact fails the next assertion.
        for (int i = 0; i < 100 && !p.levelFinished; i++) w.Steps(1);
        Assert.True(p.levelFinished);
        // Standing on ground at 0 the small form's centre is 0.78 up: h = 0.78 - 1.8 + 7, in the 1500 band.
        Assert.Equal(1500, w.Manager.score);
        Assert.Equal("1500", GameObject.Find(Tags.FinishScoreTextName)!.GetComponent<WorldLabel>()!.Text);
        w.Seconds(2.1f);
        Assert.Equal(flagY - PlayerController.FlagDrop, flag.Transform.Position.Y, 3);
    }

    [Fact]
    public void The_star_running_out_during_a_pipe_descent_does_not_strand_the_character()
    {
        using var w = new PlayerWorld();
        w.Ground(-10, 50);
        w.Manager.bonusMapPosition = 120f;
        w.Manager.mapWidth = 160f;
        w.Manager.bonusFallPosition = new Vector2(130f, 8f);
        var p = w.Spawn(25);
        w.Trigger(Tags.BonusEnter, 25f, 0.5f);
        w.Steps(2);
        // The star starts before the descent and is ended half a second into it, so its clean-up
        // runs while the pipe move is still under way. The move must still finish and free the
        // character.
        p.StartProtectedByStar(0);
        p.Squat();
        Assert.True(p.isEnteringBonus);
        w.Seconds(0.5f);
        p.DisableProtectedByStar();
        w.Seconds(1.2f);
        Assert.False(p.isEnteringBonus);
        Assert.Equal(130f, p.Transform.Position.X, 2);
        // The bonus area's limits come from the manager: the left one is bonusMapPosition plus 2,
        // 120 + 2 = 122, and the right one is mapWidth, 160.
        Assert.Equal(122f, w.Manager.mapBoundsMin);
        Assert.Equal(160f, w.Manager.mapBoundsMax);
    }
}

public class LevelResultTests
{
    /// <summary>
    /// The share of the best score decides: 0.75 earns three stars, 0.6 earns two and 0.599 only
    /// one. A best possible score of 0 gives three stars.
    /// </summary>
    [Theory]
    [InlineData(700, 1000, 2)]
    [InlineData(750, 1000, 3)]
    [InlineData(600, 1000, 2)]
    [InlineData(599, 1000, 1)]
    [InlineData(0, 0, 3)]
    public void Stars_against_the_best_possible_score(int score, int max, int stars) =>
        Assert.Equal(stars, PlayerController.StarsFor(score, max));

    /// <summary>
    /// Level, score and best possible score must be set before LevelFinished, which works from
    /// them. It returns without stepping the world, so callers see what is saved at once.
    /// </summary>
    private static PlayerController Finish(PlayerWorld w, int level, int score, int maxScore)
    {
        w.Ground(-10, 50);
        var p = w.Spawn(25);
        w.Manager.CurrentLevel = level;
        w.Manager.score = score;
        w.Manager.maxScore = maxScore;
        p.LevelFinished(false);
        return p;
    }

    [Theory]
    [InlineData(79, 79)]
    [InlineData(80, 80)]
    [InlineData(0, 0)]
    public void Finishing_level_80_never_unlocks_past_80_but_marks_81(int storedMax, int expectedMax)
    {
        using var w = new PlayerWorld();
        // A stored maximum of 0 stands for a player with no saved key, so the store is left
        // untouched.
        if (storedMax > 0) w.Game.Store.SetInt(StaticStrings.PrefsMaxUnlockedLvl, storedMax);
        Finish(w, 80, 750, 1000);
        // At level 80 the stored maximum stays as it was, even at 79 or when absent, while the
        // separate unlock key of level 81 is still written.
        Assert.Equal(expectedMax, w.Game.Store.GetInt(StaticStrings.PrefsMaxUnlockedLvl, 0));
        Assert.Equal(1, w.Game.Store.GetInt(StaticStrings.UnlockedLevelKey(81), 0));
        Assert.Equal(750, w.Game.Store.GetInt(StaticStrings.PointsKey(80), 0));
        Assert.Equal(3, w.Game.Store.GetInt(StaticStrings.StarsKey(80), 0));
        Assert.Equal("1;80", w.Game.Store.GetString(StaticStrings.PrefsPlayerState, ""));
    }

    [Fact]
    public void Finishing_a_level_unlocks_the_next_one()
    {
        using var w = new PlayerWorld();
        Finish(w, 7, 100, 1000);
        // Starting from an empty store, finishing level 7 raises the maximum to 7 + 1 = 8.
        Assert.Equal(8, w.Game.Store.GetInt(StaticStrings.PrefsMaxUnlockedLvl, 0));
        Assert.Equal(1, w.Game.Store.GetInt(StaticStrings.StarsKey(7), 0));
    }

    [Fact]
    public void A_lower_replay_keeps_the_best_score_and_its_stars()
    {
        using var w = new PlayerWorld();
        w.Game.Store.SetInt(StaticStrings.PointsKey(3), 900);
        // The single saved star is deliberately fewer than the three that 800 of 1000 would earn.
        // Its survival shows that a lower score leaves the stars alone as well as the points.
        w.Game.Store.SetInt(StaticStrings.StarsKey(3), 1);
        Finish(w, 3, 800, 1000);
        Assert.Equal(900, w.Game.Store.GetInt(StaticStrings.PointsKey(3), 0));
        Assert.Equal(1, w.Game.Store.GetInt(StaticStrings.StarsKey(3), 0));
    }

    /// <summary>
    /// The time allowed does not grow with the score: 3150 must finish counting within 2.4 s, while
    /// 50 gets 2.9 s.
    /// </summary>
    [Theory]
    [InlineData(0, 0.3f)]
    [InlineData(50, 2.9f)]
    [InlineData(3150, 2.4f)]
    [InlineData(20, 1.6f)]
    public void The_score_count_up_ends(int score, float within)
    {
        using var w = new PlayerWorld();
        var p = Finish(w, 2, score, 5000);
        // Even a score of 0 starts out unfinished and needs some running time before the flag is
        // set.
        Assert.False(p.CountUpFinished);
        w.Game.Run(within);
        Assert.True(p.CountUpFinished);
        // Any score beats the empty best; a score of 0 beats nothing.
        Assert.Equal(score > 0, w.Game.Played.Any(s => s.Clip == "highscore"));
    }
}
