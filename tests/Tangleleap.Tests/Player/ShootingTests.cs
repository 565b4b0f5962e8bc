/*
 * Fires bullets by key presses in the running level and follows each one through flight, burst and
 * return to the pool. Playing starts a level with a given purse, Power lifts the character to the
 * form that shoots for free, and Fire makes one complete press. The price tests compare the
 * manager's coins with the stored coins and the achievement counters, while the flight tests read
 * the bullet step by step. A step lasts 0.02 s, so a bullet at speed 25 covers 0.5 units in each.
 */
using System.Numerics;
using Tangleleap.Foundation;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Input;
using Tangleleap.Platform.Physics;
using Tangleleap.Platform.Rendering;
using Tangleleap.Progression;
using Tangleleap.Scenes;
using Tangleleap.Tests.Level;
using Tangleleap.World;

namespace Tangleleap.Tests.Player;

/// <summary>
/// Shooting as the player does it, on the real level scene: Z throws a bullet from the pool, paid with coins below
/// the powered form, once per press and not faster than the cool-down; the bullet bounces along, bursts when
/// slowed and goes back to the pool.
/// </summary>
public class ShootingTests
{
    /// <summary>
    /// Comes to 0.4 s. Shots are refused while the character grows, so a test has to wait this long
    /// before it fires.
    /// </summary>
    private const float GrowSeconds = 5 * 0.06f + 0.1f;

    private static readonly string RangeMap =
        Path.Combine(Directory.GetParent(TestGame.ResourcesRoot)!.FullName, "tests", "Tangleleap.Tests", "Player", "ShootingRange.tmx");

    /// <summary>
    /// The coins go into the store through the set-up callback, so the level starts with them.
    /// </summary>
    private static LevelHarness Playing(int coins) => FlowTestKit.Playing(2, s => s.SetInt(StaticStrings.PrefsCoins, coins));

    /// <summary>
    /// The closing assertion stops a test here if the form was not reached, before a refused shot
    /// can be mistaken for a bullet fault.
    /// </summary>
    private static void Power(LevelHarness h)
    {
        h.Player!.IncreaseLifeTo(GameConst.LIFE_POWER);
        h.Seconds(GrowSeconds);
        Assert.True(h.Player.canShot);
    }

    // Fire pressed for one step, then let go.
    private static void Fire(LevelHarness h)
    {
        // The step with the key down lets the game see the press, and the one with it up makes the
        // next call a new press. A call therefore takes 0.04 s, which tests of timing must count
        // in.
        h.Press(Key.Z);
        h.Steps(1);
        h.Release(Key.Z);
        h.Steps(1);
    }

    /// <summary>
    /// Bullets resting in the pool are inactive objects and are left out, so an empty list means
    /// that none is out.
    /// </summary>
    private static List<BulletController> Flying() =>
        GameObject.FindObjectsOfType<BulletController>().Where(b => b.GameObject.ActiveInHierarchy).ToList();

    private static int Achievement(ACHIEVEMENT kind)
    {
        // The counters are initialised again before each reading, and dictData turns the kind into
        // the id the value is kept under.
        var counter = AchievementCounter.Instance;
        counter.Init();
        return counter.GetCurrentAchivementValue(counter.dictData[kind].id);
    }

    // A static wall tagged "Physics" standing on the level's ground (top at -7), from x0 to x1.
    private static GameObject Wall(float x0, float x1)
    {
        var go = new GameObject("wall") { Tag = Tags.Physics };
        // Centred at -4 with a height of 6, the box reaches from -7 to -1. Wall(3, 4) is centred
        // at x = 3.5 and 1 wide.
        go.Transform.Position = new Vector3((x0 + x1) / 2f, -4f, 0f);
        go.AddComponent<BoxCollider2D>().Size = new Vector2(x1 - x0, 6f);
        return go;
    }

    // The map's one ground box becomes a row of 1-unit boxes with the same top (-7).
    private static void TileTheGround()
    {
        // The ground is known by its width alone, so the count guards against a map where no box,
        // or more than one, is wider than 50.
        int removed = 0;
        foreach (var go in GameObject.FindGameObjectsWithTag(Tags.Physics))
            if (go.GetComponent<BoxCollider2D>() is { } box && box.Size.X > 50f) { GameObject.Destroy(go); removed++; }
        Assert.Equal(1, removed);
        for (int i = 0; i < 80; i++)
        {
            var tile = new GameObject("tile") { Tag = Tags.Physics };
            // Tile i covers x from i to i + 1 and y from -8 to -7, so the 80 tiles form a floor
            // from 0 to 80 with a seam at each whole number.
            tile.Transform.Position = new Vector3(i + 0.5f, -7.5f, 0f);
            tile.AddComponent<BoxCollider2D>().Size = Vector2.One;
        }
    }

    public static TheoryData<string, int, bool, bool, int> PriceCases => new()
    {
        // case, coins held, powered, a bullet flies, coins after
        { "29 coins, small: only the coins text flashes", 29, false, false, 29 },
        { "30 coins, small: fires and leaves 0", 30, false, true, 0 },
        { "0 coins, powered: fires for free", 0, true, true, 0 },
        { "45 coins, powered: keeps them all", 45, true, true, 45 },
    };

    /// <summary>
    /// The first two rows sit on either side of the price, and the powered rows show that neither
    /// an empty nor a full purse matters in that form.
    /// </summary>
    [Theory]
    [MemberData(nameof(PriceCases))]
    public void A_shot_costs_30_coins_below_the_powered_form(string @case, int coins, bool powered, bool fires, int coinsAfter)
    {
        using var h = Playing(coins);
        if (powered) Power(h);
        int spentBefore = Achievement(ACHIEVEMENT.SPEND_COIN);

        // Pressed by hand instead of through Fire, because the flash of the coins text has to be
        // read on the step of the press, before it can shrink back.
        h.Press(Key.Z);
        h.Steps(1);
        var coinsText = h.Menus.CoinsText!;
        bool flashed = coinsText.Transform.LocalScale.X > 1.05f;
        h.Release(Key.Z);
        h.Steps(1);

        Assert.True(fires == (Flying().Count == 1), @case);
        Assert.Equal(coinsAfter, h.Manager.coins);
        Assert.Equal("x" + coinsAfter, coinsText.Text);
        // Judged by the purse and not by the shot: the powered case with 45 coins fires but pays
        // nothing, so its stored coins and spending must stay as they were.
        bool paid = coins != coinsAfter;
        Assert.Equal(paid ? coinsAfter : coins, h.Game.Store.GetInt(StaticStrings.PrefsCoins, -1));
        Assert.Equal(paid ? GameConst.SHOT_PRICE : 0, Achievement(ACHIEVEMENT.SPEND_COIN) - spentBefore);
        Assert.Equal(fires ? 1 : 0, Achievement(ACHIEVEMENT.THROW_BOMB));
        Assert.Equal(!fires, flashed);
        Assert.Equal(fires ? 1 : 0, h.Game.Played.Count(s => s.Clip == "shot"));
    }

    /// <summary>
    /// The 30 coins pass through three shots: free while powered (30), paid after the hit (0), then
    /// refused (0). Only the first two count as thrown.
    /// </summary>
    [Fact]
    public void After_a_hit_takes_the_power_away_each_shot_costs_30_again()
    {
        using var h = Playing(30);
        Power(h);
        Fire(h);
        Assert.Equal(30, h.Manager.coins);

        h.Player!.DecreaseLife();
        h.Seconds(GrowSeconds + 2f);           // the grow back down and the blinking
        Assert.False(h.Player.canShot);
        Fire(h);
        Assert.Equal(0, h.Manager.coins);
        // Longer than the cool-down of half a second, so the next press can fail only for lack of
        // coins.
        h.Seconds(0.6f);
        Fire(h);                               // nothing left to pay with
        Assert.Equal(0, h.Manager.coins);
        Assert.Equal(2, Achievement(ACHIEVEMENT.THROW_BOMB));
    }

    [Fact]
    public void Holding_fire_shoots_once_and_a_new_press_is_needed()
    {
        using var h = Playing(300);
        h.Press(Key.Z);
        // If a held key repeated, more than one price would be gone by now; one shot leaves 300 -
        // 30 = 270.
        h.Seconds(1.5f);                       // three cool-downs long
        Assert.Equal(270, h.Manager.coins);
        h.Release(Key.Z);
        h.Steps(1);
        Fire(h);
        Assert.Equal(240, h.Manager.coins);
    }

    [Theory]
    [InlineData(0.3f, 1)]                      // within the cool-down: the second press does nothing
    [InlineData(0.6f, 2)]                      // after it: a second shot
    public void Shots_are_at_least_half_a_second_apart(float gap, int shots)
    {
        using var h = Playing(300);
        Fire(h);
        // From press to press this gives exactly the gap: for 0.3, two steps of Fire (0.04 s) and
        // 0.26 s of waiting.
        h.Seconds(gap - 0.04f);                // Fire itself ran two steps
        Fire(h);
        Assert.Equal(300 - shots * GameConst.SHOT_PRICE, h.Manager.coins);
        Assert.Equal(shots, Achievement(ACHIEVEMENT.THROW_BOMB));
    }

    [Fact]
    public void A_character_built_without_its_bullet_takes_no_coins_for_a_shot()
    {
        using var h = Playing(30);
        // The purse holds exactly one price, so the shot is affordable and only the missing
        // template can stop it. Neither the coins in play nor the stored ones may change.
        h.Player!.bulletTemplate = null;
        Fire(h);
        Assert.Equal(30, h.Manager.coins);
        Assert.Equal(30, h.Game.Store.GetInt(StaticStrings.PrefsCoins, -1));
    }

    [Fact]
    public void No_shot_while_the_character_cannot_act()
    {
        using var h = Playing(300);
        h.Player!.IncreaseLife();              // grows: frozen for the grow
        h.Press(Key.Z);
        // Two steps are 0.04 s, well inside the 0.4 s of the grow, so the press falls while the
        // character is frozen.
        h.Steps(2);
        Assert.True(h.Player.growingUp);
        Assert.Equal(300, h.Manager.coins);
        Assert.Empty(Flying());
    }

    [Theory]
    [InlineData(false, 3f)]
    [InlineData(true, 1.5f)]
    [InlineData(false, 0.36f)]                 // the character touching the wall: the bullet appears inside it
    public void A_bullet_fired_at_a_close_wall_bursts_on_the_step_after_it_is_slowed(bool left, float gap)
    {
        using var h = Playing(0);
        Power(h);
        var p = h.Player!;
        float x = p.Transform.Position.X;
        // The bullet leaves 0.71 right of the character whichever way it faces.
        float face = left ? x - gap : x + gap;
        // The wall is 1 thick and lies beyond the face as seen from the character. With x = 10, a
        // gap of 3 to the right gives a wall from 13 to 14, and a gap of 1.5 to the left one from
        // 7.5 to 8.5.
        if (left) Wall(face - 1f, face); else Wall(face, face + 1f);
        p.Flip(left);
        h.Steps(1);

        Fire(h);
        var bullet = Assert.Single(Flying());
        Assert.Equal(left ? -25f : 25f, bullet.initVelocity);
        int slowedAt = -1;
        for (int step = 0; step < 40 && bullet.isActive; step++)
        {
            // Read before the step, while the bullet is still active. A slowed speed seen here
            // proves that the bullet outlived the step that slowed it, and slowedAt keeps the
            // first such step.
            bool wasSlowed = left ? bullet.Rigid!.Velocity.X > -25f : bullet.Rigid!.Velocity.X < 25f;
            h.Steps(1);
            if (wasSlowed && slowedAt < 0) slowedAt = step;
            float bx = bullet.Transform.Position.X;
            Assert.True(left ? bx > face : bx < face, $"the bullet stays on its side of the wall (at {bx:F2}, wall face {face:F2})");
        }
        Assert.False(bullet.isActive, "the bullet burst");
        Assert.True(slowedAt >= 0, "it was slowed on one step and burst on the next");
        Assert.True(bullet.particleStarted);
        Assert.Equal(0f, bullet.sprite!.Color.A);
        Assert.True(bullet.burst!.ActiveSelf, "the burst shows");

        h.Seconds(0.3f);                       // the burst is over
        Assert.False(bullet.GameObject.ActiveSelf);
        // The pool belongs to the bullet template; one resting object means that the spent bullet
        // was returned and not destroyed.
        Assert.Equal(1, SimplePool.GetPool(h.Engine.Templates.Get(BulletTemplates.Path))!.InactiveCount);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]                  // ground of 1-unit tiles: landing on a seam is no wall
    [InlineData(true, true)]
    public void A_bullet_bounces_along_the_ground_until_it_leaves_the_view(bool left, bool tiles)
    {
        using var h = Playing(0);
        Power(h);
        var p = h.Player!;
        if (tiles) TileTheGround();
        // Mid-map, so that the view has room on both sides.
        p.Rigid.Position = new Vector2(40f, p.Rigid.Position.Y);
        p.Transform.Position = new Vector3(40f, p.Transform.Position.Y, 0f);
        p.Flip(left);
        h.Seconds(1.5f);
        float cameraX = Camera.Main!.Transform.Position.X;
        Assert.InRange(cameraX, 30f, 50f);

        Fire(h);
        var bullet = Assert.Single(Flying());
        float speed = left ? -25f : 25f;
        int bounces = 0;
        float lastVy = 0f, highest = float.MinValue, lastX = 0f;
        int steps = 0;
        // Values are read before each step, so after the loop lastX and cameraX are those from
        // just before the step that took the bullet away. The limit of 200 steps ends the loop if
        // it never leaves.
        while (bullet.GameObject.ActiveSelf && steps++ < 200)
        {
            Assert.True(bullet.isActive, $"still flying at x {bullet.Transform.Position.X:F2}");
            // Exact equality is meant: a seam that took away any speed would count as a wall and
            // burst the bullet.
            Assert.Equal(speed, bullet.Rigid!.Velocity.X);
            float vy = bullet.Rigid.Velocity.Y;
            // The comparison with the last speed keeps one bounce from being counted twice when
            // the speed reads the same on two steps running.
            if (vy == BulletController.BounceSpeed && lastVy != vy) bounces++;
            // Heights count only from the first bounce on, since the bullet starts at the height
            // of the character's throw.
            if (bounces > 0) highest = MathF.Max(highest, bullet.Transform.Position.Y);
            lastVy = vy;
            lastX = bullet.Transform.Position.X;
            cameraX = Camera.Main!.Transform.Position.X;
            h.Steps(1);
        }
        Assert.False(bullet.GameObject.ActiveSelf, "back in the pool");
        Assert.False(bullet.particleStarted, "it never burst");
        Assert.True(bounces >= 3, $"bounced {bounces} times");
        Assert.InRange(highest, -7f, -5.5f);  // low hops along the ground (top at -7)
        float half = h.Manager.cameraWidth / 2f;
        // Gone on the first step it was beyond the view's edge.
        Assert.InRange(MathF.Abs(lastX - cameraX) + 0.5f, half, half + 1.5f);
    }

    [Fact]
    public void A_bullet_kills_a_walker_and_scores_its_map_kind()
    {
        using var h = LevelHarness.Map(RangeMap, 2, s => { FlowTestKit.TutorialSeen(s); s.SetInt(StaticStrings.PrefsCoins, 30); });
        h.StartPlay();
        // Single also fails the test if the map holds no enemy or more than one, which would make
        // the expected score wrong.
        var worm = GameObject.FindObjectsOfType<EnemyControllerBase>().Single();
        // The expected score is looked up by map kind, so the test follows the table when the
        // worm's value changes.
        MapKinds.Enemy("worm", "", out int wormScore);
        int scoreBefore = h.Manager.score;

        Fire(h);
        var bullet = Assert.Single(Flying());
        Assert.True(h.RunUntil(() => !bullet.isActive, 150), "the bullet reaches the worm");
        Assert.True(worm.isDead(), "the worm is knocked off");
        Assert.Equal(scoreBefore + wormScore, h.Manager.score);
        Assert.True(bullet.particleStarted, "the bullet is spent on it");
        Assert.Equal(0, h.Manager.coins);
    }

    [Fact]
    public void The_pool_hands_a_burst_bullet_back_whole()
    {
        using var h = Playing(0);
        Power(h);
        var p = h.Player!;
        // Three units away, the wall makes the first bullet burst, which leaves it with a clear
        // sprite and a visible burst that the next spawn has to undo.
        Wall(p.Transform.Position.X + 3f, p.Transform.Position.X + 4f);
        Fire(h);
        var first = Assert.Single(Flying());
        Assert.True(h.RunUntil(() => !first.GameObject.ActiveSelf, 60), "burst and despawned");

        h.Seconds(0.5f);
        Fire(h);
        var second = Assert.Single(Flying());
        // Being the same object shows that the pool reused it, so the checks below are about
        // resetting and not about a fresh copy.
        Assert.Same(first, second);
        Assert.True(second.isActive);
        Assert.False(second.particleStarted);
        Assert.Equal(1f, second.sprite!.Color.A);
        Assert.False(second.burst!.ActiveSelf);
        Assert.Equal(RigidbodyType2D.Dynamic, second.Rigid!.BodyType);
        Assert.True(second.GetComponent<BoxCollider2D>()!.Enabled);
        // The wall still stands, but two steps at 25 carry the bullet only about 1 unit from its
        // start 0.71 ahead, so nothing has slowed it yet.
        Assert.Equal(25f, second.Rigid.Velocity.X);
    }

    [Fact]
    public void A_weapon_without_a_picture_of_its_own_throws_the_default_bullet()
    {
        using var h = Playing(0);
        var assets = Platform.Assets.AssetLibrary.Of(h.Engine);
        // Ids the shop does not list, and the first weapon (whose bullet is the default one).
        foreach (int id in new[] { 99, -1, 0 })
        {
            // Null means that the weapon has no picture of its own; SpriteFor then falls back to
            // the default, so a caller gets a sprite even for an unlisted or negative id.
            Assert.Null(BulletLook.WeaponSprite(assets, id));
            Assert.Equal("bullet_0", BulletLook.SpriteFor(assets, id)!.Name);
        }
        Assert.Null(BulletLook.WeaponSpriteName(h.Engine, 99));
    }
}
