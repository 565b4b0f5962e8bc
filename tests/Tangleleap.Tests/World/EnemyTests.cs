/*
 * Checks how enemies wake, walk, slide, take hits and die by running them on the physics of a
 * small built level. Each test calls Level first, because spawning reads the templates from the
 * current engine, then spawns enemies and runs a fraction of a second so that they start up. After
 * that it either lets frames pass or calls an enemy's own methods directly, such as Slide,
 * DecreaseLife or TriggerStay2D, and reads the resulting state. Disposing the game at the end
 * resets the process-wide statics, so nothing carries over into the next test.
 */
using System.Numerics;
using Tangleleap.Level;
using Tangleleap.Platform.Audio;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Physics;
using Tangleleap.Scenes;
using Tangleleap.World;

namespace Tangleleap.Tests.World;

public class EnemyTests
{
    /// <summary>
    /// Records each award instead of passing it on, since the base method is not called; the list's
    /// length shows how often points were given.
    /// </summary>
    private sealed class ScoredEnemy : EnemyControllerBase
    {
        public readonly List<int> Points = new();
        protected override void AwardPoints(int points) => Points.Add(points);
    }

    /// <summary>
    /// Keeps the total handed over at each update, so a test can tell two single steps from one
    /// jump of two.
    /// </summary>
    private sealed class GemWatcher : GameMenusController
    {
        public readonly List<int> Shown = new();
        public override void UpdateGemText(int gems) => Shown.Add(gems);
    }

    /// <summary>A level floor from x −50 to 150 with its top at y 0, a camera at <paramref name="cameraX"/> and the level templates.</summary>
    private static TestGame Level(float cameraX = 0f, float cameraWidth = 40f)
    {
        var game = new TestGame();
        LevelTemplates.Register(game.Engine);
        WorldLayers.Apply();
        // Waking distance is measured against this width: with the default of 40, an enemy wakes
        // up to 0.55 * 40 = 22 units from the camera.
        game.Manager.cameraWidth = cameraWidth;
        WorldFixture.MainCamera(cameraX);
        Solid(new Vector2(-50, -1), new Vector2(200, 1));
        return game;
    }

    private static GameObject Solid(Vector2 bottomLeft, Vector2 size)
    {
        var go = new GameObject("Ground") { Tag = "Physics" };
        go.Transform.Position = new Vector3(bottomLeft, 0);
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = size;
        // Shifts the box by half its size so that the object's position is its bottom left corner:
        // the floor at (-50, -1) with size (200, 1) gets offset (100, 0.5) and ends at (150, 0).
        box.Offset = size / 2;
        return go;
    }

    private static EnemyControllerBase Spawn(string kind, float x) =>
        Instantiate(kind, x).GetComponent<EnemyControllerBase>()!;

    private static GameObject Instantiate(string kind, float x) =>
        GameObject.Instantiate(Engine.Current.Templates.Get("Level/Enemies/" + kind), new Vector3(x, 0.02f, 0), 0f);

    [Theory]
    [InlineData(22.0f, true)]  // 0.55 view widths
    [InlineData(22.4f, false)] // 0.56 view widths
    public void An_enemy_wakes_within_0_55_view_widths_after_its_delay(float x, bool wakes)
    {
        using var game = Level();
        var worm = Spawn("Worm", x);
        // Set before the first frame runs. The check at 0.3 s falls inside this delay, the one at
        // 1.3 s well after it.
        worm.movemeneDelay = 0.5f;
        game.Run(0.3f);
        Assert.False(worm.started);
        game.Run(1f);
        Assert.Equal(wakes, worm.started);
        Assert.Equal(wakes, !worm.paused);
        if (wakes) Assert.True(worm.rigid!.Velocity.X < 0);
    }

    [Fact]
    public void A_walker_turns_round_at_a_wall()
    {
        using var game = Level(cameraX: 5);
        // The wall's right face is at x 1, in the path of the worm that starts at x 4 and walks
        // left.
        Solid(new Vector2(0, 0), new Vector2(1, 3));
        var worm = Spawn("Worm", 4);
        game.Run(0.2f);
        Assert.False(worm.isFlipped());
        game.Run(1.5f);
        Assert.True(worm.isFlipped());
        Assert.True(worm.rigid!.Velocity.X > 0);
        Assert.True(worm.Transform.Position.X > 3f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_sliding_shell_bounces_off_a_wall_with_a_sound_only_near_the_camera(bool near)
    {
        using var game = Level(cameraX: 5);
        var music = new GameObject("Music").AddComponent<GameMusicManager>();
        music.slidingEnemyBounceClip = new AudioClip("bounce", 0.1f);
        game.Manager.MusicManager = music;
        Solid(new Vector2(0, 0), new Vector2(1, 3));
        var shell = Spawn("Turtle", 8);
        game.Run(0.2f);
        Assert.True(shell.started);
        // Narrowed only once the shell has started, as waking depends on the same width. The
        // bounce near x 1 is about 4 units from the camera at x 5: inside a view of 40, far
        // outside a view of 1.
        if (!near) game.Manager.cameraWidth = 1f;
        shell.Slide(left: true);
        game.Run(1f);
        Assert.True(shell.isSliding);
        Assert.True(shell.rigid!.Velocity.X > 0, "the shell slides back right");
        Assert.Equal(near, game.Played.Any(p => p.Clip == "bounce"));
    }

    [Fact]
    public void A_two_life_shell_stops_at_its_first_stomp_and_walks_again_five_seconds_later_with_both_lives()
    {
        using var game = Level();
        var turtle = Spawn("Turtle", 5);
        game.Run(0.2f);
        turtle.DecreaseLife();
        Assert.Equal(1, turtle.lifes);
        Assert.True(turtle.paused);
        Assert.True(turtle.rigid!.IsKinematic);
        Assert.Equal("turtle_shell_0", turtle.render!.Sprite!.Name);
        // The two runs bracket the five seconds: still stopped 4.8 s after the stomp, walking
        // again by 5.2 s.
        game.Run(4.8f);
        Assert.True(turtle.paused);
        game.Run(0.4f);
        Assert.False(turtle.paused);
        Assert.Equal(2, turtle.lifes);
        Assert.False(turtle.rigid.IsKinematic);
        Assert.NotEqual(0f, turtle.rigid.Velocity.X);
    }

    [Theory]
    [InlineData("sliding", true, true)]
    [InlineData("unkillable", true, false)]
    [InlineData("walker", false, true)]
    public void A_sliding_shell_meeting_another_enemy(string other, bool shellDies, bool otherDies)
    {
        using var game = Level();
        var shell = Spawn("Turtle", 5);
        var e = Spawn(other == "sliding" ? "Snail" : other == "unkillable" ? "Hedgehog" : "Crab", 7);
        game.Run(0.1f);
        if (other == "unkillable") e.isKillable = false;
        shell.Slide(left: false);
        if (other == "sliding") e.Slide(left: true);
        // The contact is reported by hand, so the outcome doesn't depend on the two bodies, placed
        // 2 units apart, really meeting.
        shell.TriggerStay2D(e.GetComponent<BoxCollider2D>()!);
        Assert.Equal(shellDies, shell.isDead());
        Assert.Equal(otherDies, e.isDead());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_bullet_is_spent_on_any_enemy_and_hurts_only_an_unprotected_one(bool isProtected)
    {
        using var game = Level();
        var worm = Spawn("Worm", 5);
        game.Run(0.1f);
        worm.isProtected = isProtected;
        var bulletGo = new GameObject("Bullet") { Tag = "Bullet" };
        var bulletBox = bulletGo.AddComponent<BoxCollider2D>();
        bulletBox.IsTrigger = true;
        var bullet = bulletGo.AddComponent<BulletController>();
        worm.TriggerStay2D(bulletBox);
        Assert.False(bullet.isActive);
        Assert.Equal(!isProtected, worm.isDead());
        // With the protection gone, only the bullet's spent state can still keep the worm alive,
        // so the second contact tests that alone.
        worm.isProtected = false;
        worm.TriggerStay2D(bulletBox);
        Assert.Equal(!isProtected, worm.isDead()); // a spent bullet does nothing more
    }

    [Theory]
    [InlineData(false, 100)]
    [InlineData(true, 7000)]
    public void Knocking_an_enemy_off_awards_its_points_once(bool boss, int points)
    {
        using var game = Level();
        // Assembled by hand because the recording subclass has no template; the renderer, body and
        // collider go on before the controller, whose references to them are read below.
        var go = new GameObject("Enemy") { Tag = "Enemy" };
        go.Transform.Position = new Vector3(5, 0.02f, 0);
        go.AddComponent<Platform.Rendering.SpriteRenderer>();
        go.AddComponent<Rigidbody2D>();
        go.AddComponent<BoxCollider2D>();
        var e = go.AddComponent<ScoredEnemy>();
        e.isBoss = boss;
        // The boss keeps three lives to show that being knocked off kills at once, whatever lives
        // are left.
        e.lifes = boss ? 3 : 1;
        game.Run(0.1f);
        e.DieFlipVertical();
        Assert.Equal(new[] { points }, e.Points);
        Assert.True(e.isDead());
        Assert.True(e.render!.FlipY);
        Assert.True(e.coll!.IsTrigger);
    }

    [Fact]
    public void A_knocked_off_enemy_falls_off_the_map_and_is_removed()
    {
        using var game = Level();
        var worm = Spawn("Worm", 5);
        game.Run(0.1f);
        worm.DieFlipVertical();
        // It is thrown upwards first; its collider becomes a trigger on death, so the floor no
        // longer holds it on the way down.
        Assert.True(worm.rigid!.Velocity.Y > 0);
        game.Run(3f);
        Assert.False(worm.IsAlive);
    }

    [Fact]
    public void Two_enemies_killed_at_once_give_two_gems_each_counted_0_2_s_later()
    {
        using var game = Level();
        var om = new GameObject("ObjectManager").AddComponent<ObjectManager>();
        // The gem template and the HUD must be in place before the first death, which spawns a gem
        // from the one and reports the count to the other.
        om.gem = game.Engine.Templates.Get("Level/Gem");
        var hud = new GameObject("HUD").AddComponent<GemWatcher>();
        game.Manager.gameMenusController = hud;
        var a = Spawn("Worm", 5);
        var b = Spawn("Crab", 8);
        game.Run(0.1f);
        a.DieFlipVertical();
        // The crab dies by losing its only life, so both ways of dying are shown to give a gem.
        b.DecreaseLife();
        a.DieFlipVertical(); // a second death of the same enemy spawns no second gem
        // Checks at 0.15 s and 0.25 s bracket the 0.2 s delay. A gem from the repeated death would
        // make the total 3.
        game.Run(0.15f);
        Assert.Equal(0, game.Manager.gems);
        game.Run(0.1f);
        Assert.Equal(2, game.Manager.gems);
        Assert.Equal(new[] { 1, 2 }, hud.Shown);
    }
}
