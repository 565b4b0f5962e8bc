/*
 * Drives the flying enemies and the hazards as live game objects and checks how they move, when
 * they can be hurt and how their data files are read. The tests of the first class call Level to
 * get a fresh engine with templates and a floor, place enemies with Make, step the game with
 * Frames or Run, and then read component fields and transforms. Level has to come before Make,
 * because Make looks templates up in the current engine and Level is what registers them. The last
 * class plays a whole map through LevelHarness instead, so spawning, scoring and the player take
 * part too.
 */
using System.Numerics;
using Tangleleap.Foundation;
using Tangleleap.Level;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Physics;
using Tangleleap.Scenes;
using Tangleleap.Tests.Level;
using Tangleleap.World;

namespace Tangleleap.Tests.World;

/// <summary>The enemies in the air and the hazards, built from their level templates and data files.</summary>
public class AirEnemyTests
{
    /// <summary>A floor from x −50 to 150 with its top at y 0, a camera of half-height 12 at <paramref name="cameraX"/>.</summary>
    private static TestGame Level(float cameraX = 0f, float cameraWidth = 40f, ulong seed = 12345)
    {
        // The seed feeds the game's random source, so two levels with the same seed can be
        // compared draw for draw, as the chain test does.
        var game = new TestGame(seed);
        // The pool is reached through static calls and so is not tied to one game; it is reset
        // before this game's templates go in, because the cannon test counts the balls resting in
        // it.
        SimplePool.Reset();
        LevelTemplates.Register(game.Engine);
        BulletTemplates.Register(game.Engine);
        WorldLayers.Apply();
        // The view width is a plain field that a test may change in mid-play: the cannon test
        // narrows it to 1 to put the snowman out of view.
        game.Manager.cameraWidth = cameraWidth;
        WorldFixture.MainCamera(cameraX, GameScene.CameraSize);
        var ground = new GameObject("Ground") { Tag = Tags.Physics };
        ground.Transform.Position = new Vector3(-50, -1, 0);
        var box = ground.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(200, 1);
        // Half the size as offset puts the object's position at the box's lower left corner: from
        // (−50, −1) a 200 by 1 box reaches x 150 and has its top at y 0.
        box.Offset = box.Size / 2;
        return game;
    }

    /// <summary>
    /// The default height of 0.02 puts an enemy just above the floor's top at 0, so it does not
    /// start inside the floor's collider. The kind is the last part of the template path, and the
    /// lookup needs the engine that Level has prepared.
    /// </summary>
    private static GameObject Make(string kind, float x, float y = 0.02f) =>
        GameObject.Instantiate(Engine.Current.Templates.Get("Level/Enemies/" + kind), new Vector3(x, y, 0), 0f);

    /// <summary>
    /// The game object itself serves as the holder of the pause, so a test resumes play by calling
    /// Release with that same object.
    /// </summary>
    private static void Pause(TestGame game) =>
        PanelStack.Of(game.Engine).Hold(game, "Pause", "a test pauses the game", PanelEffect.Blocking);

    // ---- chains ----

    [Fact]
    public void Chains_turn_at_a_whole_50_to_79_degrees_a_second_either_way_drawn_from_the_seeded_source()
    {
        using var game = Level();
        // The two chain kinds alternate, 75 of each, to put both through the same draw. There are
        // 30 whole speeds from 50 to 79, so 150 draws give both end values a good chance to
        // appear, and the fixed seed makes the outcome the same on each run.
        var chains = Enumerable.Range(0, 150).Select(i => Make(i % 2 == 0 ? "Chain" : "ChainLong", i * 0.1f, 3f)).ToList();
        game.Frames(1);
        var turns = chains.Select(c => c.GetComponent<EnemyChain>()!).ToList();
        Assert.All(turns, c =>
        {
            Assert.InRange(c.rotateAngle, 50f, 79f);
            // A number equal to its own rounding is whole, so 63 passes and 63.5 would fail.
            Assert.Equal(MathF.Round(c.rotateAngle), c.rotateAngle);
            Assert.Contains(c.direction, new[] { -1, 1 });
        });
        // Both ends of the range and both ways come up among this many chains.
        Assert.Contains(turns, c => c.rotateAngle == 50f);
        Assert.Contains(turns, c => c.rotateAngle == 79f);
        Assert.Contains(turns, c => c.direction == -1);
        Assert.Contains(turns, c => c.direction == 1);

        // The same seed draws the same chains.
        using var again = Level();
        // These chains are made in the same order and number as the first batch, because the
        // comparison below goes pair by pair and one extra draw would shift the pairs after it.
        var second = Enumerable.Range(0, 150).Select(i => Make(i % 2 == 0 ? "Chain" : "ChainLong", i * 0.1f, 3f)).ToList();
        again.Frames(1);
        Assert.Equal(turns.Select(c => (c.rotateAngle, c.direction)), second.Select(c => (c.GetComponent<EnemyChain>()!.rotateAngle, c.GetComponent<EnemyChain>()!.direction)));
    }

    /// <summary>
    /// The same turn is measured with 60 and with 30 frames a second; a speed applied per frame
    /// instead of per second would give the second row half the turn.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    public void A_chain_turns_its_speed_in_degrees_per_second_whatever_the_frame_rate_and_holds_still_when_paused(float frame)
    {
        using var game = Level();
        var go = Make("Chain", 2f, 3f);
        var chain = go.GetComponent<EnemyChain>()!;
        // The half second lets the chain wake up first, so the two seconds measured afterwards
        // hold turning only.
        game.Run(0.5f, frame);
        Assert.True(go.GetComponent<EnemyControllerBase>()!.Started());
        float before = go.Transform.Rotation;
        game.Run(2f, frame);
        float turned = go.Transform.Rotation - before;
        // Direction 1 makes the rotation fall, hence the minus sign. At 60 degrees a second two
        // seconds give −120; the tolerance is half a frame's turn plus 0.01, which is 0.51 degrees
        // at 1/60 s and 1.01 at 1/30 s.
        Assert.Equal(-2f * chain.rotateAngle * chain.direction, turned, 0.5f * chain.rotateAngle * frame + 0.01f);

        // The ball goes round with the chain: its harmful area is where it is drawn.
        var ball = go.Transform.Find("Ball")!;
        var box = ball.GameObject.GetComponent<BoxCollider2D>()!;
        // The collider's bounds are in world space, so their centre can be held against the ball's
        // world position; a collider left behind by the turning parent would be further off than
        // 0.05.
        var (min, max) = box.Bounds;
        var centre = (min + max) / 2;
        Assert.Equal(ball.Position.X, centre.X, 0.05f);
        Assert.Equal(ball.Position.Y, centre.Y, 0.05f);

        Pause(game);
        // One frame passes before the angle is noted, so the pause is in force when the measuring
        // starts and the two readings can be compared exactly.
        game.Frames(1, frame);
        float paused = go.Transform.Rotation;
        game.Run(1f, frame);
        Assert.Equal(paused, go.Transform.Rotation);
    }

    [Fact]
    public void A_chain_that_keeps_its_speed_turns_at_its_own_angle()
    {
        using var game = Level();
        var go = Make("Chain", 2f, 3f);
        var chain = go.GetComponent<EnemyChain>()!;
        // Both fields are set before the first frame runs. The angle of 30 lies outside the drawn
        // range of 50 to 79, so a draw that overwrote it would show at once.
        chain.StaticSpeed = true;
        chain.rotateAngle = 30f;
        game.Run(0.5f);
        Assert.Equal((30f, 1), (chain.rotateAngle, chain.direction));
        float before = go.Transform.Rotation;
        game.Run(1f);
        Assert.Equal(-30f, go.Transform.Rotation - before, 1f);
    }

    // ---- fireball ----

    [Fact]
    public void A_fireball_waits_in_the_lava_below_the_kill_floor_leaps_to_9_falls_upside_down_and_rests_2_s()
    {
        using var game = Level();
        // No height is given, so the fireball is made at 0.02; that it is found at −15 two frames
        // later shows that it takes its own place in the lava.
        var go = Make("Fireball", 3f);
        var f = go.GetComponent<EnemyFireball>()!;
        var e = go.GetComponent<EnemyControllerBase>()!;
        game.Frames(2);
        Assert.Equal(-15f, go.Transform.Position.Y, 0.001f);
        Assert.Equal((-15f, 9f), (f.initY, f.moveTo));
        Assert.InRange(f.delayInit, 0f, 1f);
        float firstRest = f.delayInit;

        // Alive below the kill floor: awake, it is not removed there.
        game.Run(0.5f);
        Assert.True(e.Started());
        Assert.True(go.IsAlive && go.ActiveSelf);

        // Records height and flip once a frame for 8 s. A first rest of at most 1 s, a climb of 1
        // s and 4 s to the next top add up to 6 s, so two tops fit in even after the longest rest.
        var heights = new List<(double T, float Y, bool Down)>();
        double t0 = game.Engine.Time.GameTimeExact;
        for (int i = 0; i < 60 * 8; i++)
        {
            game.Frames(1);
            heights.Add((game.Engine.Time.GameTimeExact - t0, go.Transform.Position.Y, f.render!.FlipY));
        }
        Assert.True(go.IsAlive);
        float top = heights.Max(h => h.Y);
        // The top is read from samples one frame apart, which may straddle the highest point, so
        // 0.3 either way is allowed.
        Assert.Equal(9f, top, 0.3f);
        Assert.True(heights.Min(h => h.Y) >= -15.001f);
        // Rising is drawn upright, falling upside down.
        var rising = heights.Zip(heights.Skip(1)).Where(p => p.Second.Y > p.First.Y + 0.01f).ToList();
        var falling = heights.Zip(heights.Skip(1)).Where(p => p.Second.Y < p.First.Y - 0.01f).ToList();
        Assert.NotEmpty(rising);
        Assert.NotEmpty(falling);
        // Only pairs wholly between −14 and 8 are judged, a unit clear of both turning points,
        // where the picture flips and a frame may still show the old side.
        static bool Between(((double, float Y, bool), (double, float Y, bool)) p) => p.Item1.Y is > -14f and < 8f && p.Item2.Y is > -14f and < 8f;
        Assert.All(rising.Where(Between), p => Assert.False(p.Second.Down));
        Assert.All(falling.Where(Between), p => Assert.True(p.Second.Down));

        // Two leaps' tops are 1 s up + 1 s down + 2 s rest = 4 s apart.
        var tops = heights.Where((h, i) => i > 0 && i < heights.Count - 1 && h.Y > 8.7f && h.Y >= heights[i - 1].Y && h.Y >= heights[i + 1].Y).Select(h => h.T).ToList();
        Assert.True(tops.Count >= 2, "two leaps in 8 s");
        Assert.Equal(4.0, tops[1] - tops[0], 0.1);
        Assert.True(firstRest < 1.01f);
    }

    // ---- fliers ----

    [Fact]
    public void A_bird_patrols_the_five_units_left_of_its_place_and_comes_back_from_the_far_end()
    {
        using var game = Level();
        var go = Make("Bird", 10f, 4f);
        var track = new List<float>();
        for (int i = 0; i < 60 * 12; i++)
        {
            game.Frames(1);
            track.Add(go.Transform.Position.X);
        }
        // It never strays more than a step beyond either end, and crosses the patrol several times.
        Assert.InRange(track.Min(), 4.8f, 5.2f);
        Assert.InRange(track.Max(), 9.8f, 10.2f);
        // A crossing is a pair of samples on opposite sides of 7.5, the middle of the patrol from
        // 10 to 5, since only then is the product negative. Five crossings take 2.5 + 4 × 5 = 22.5
        // units of flight, so the bird has to turn at both ends.
        int crossings = track.Zip(track.Skip(1)).Count(p => (p.First - 7.5f) * (p.Second - 7.5f) < 0);
        Assert.True(crossings >= 5, $"it crossed the middle {crossings} times in 12 s");
        Assert.Equal(4f, go.Transform.Position.Y, 0.05f);
    }

    [Fact]
    public void A_bee_bobs_up_and_down_while_it_flies_sideways_and_stops_bobbing_when_dead()
    {
        using var game = Level();
        var go = Make("Bee", 10f, 3f);
        var bee = go.GetComponent<EnemyBee>()!;
        var e = go.GetComponent<EnemyControllerBase>()!;
        var ys = new List<float>();
        for (int i = 0; i < 60 * 5; i++)
        {
            game.Frames(1);
            ys.Add(go.Transform.Position.Y);
        }
        // The place where the bee is put is the bottom of its bob, not the middle: heights run
        // from 3 up to 3 + moveDistance.
        Assert.Equal(3f, ys.Min(), 0.05f);
        Assert.Equal(3f + bee.moveDistance, ys.Max(), 0.05f);
        Assert.True(go.Transform.Position.X < 10f - 3f, "it flew left meanwhile");

        // A single lost life has to kill it. The height noted right after that must hold for half
        // a second, which covers both the bob and any fall.
        e.DecreaseLife();
        Assert.True(e.isDead());
        float y = go.Transform.Position.Y;
        game.Run(0.5f);
        Assert.Equal(y, go.Transform.Position.Y, 0.001f);
    }

    [Fact]
    public void The_vertical_bird_flaps_up_and_down_on_the_spot()
    {
        using var game = Level();
        var go = Make("VerticalBird", 10f, 2f);
        // The expected travel comes from the loaded data, so a new moveDistance in the file
        // changes the enemy and this expectation together.
        var d = EnemyTemplates.AirData("vbird");
        var ys = new List<float>();
        for (int i = 0; i < 60 * 4; i++)
        {
            game.Frames(1);
            ys.Add(go.Transform.Position.Y);
        }
        Assert.Equal(2f + d.moveDistance, ys.Max(), 0.05f);
        Assert.Equal(2f, ys.Min(), 0.05f);
        Assert.Equal(10f, go.Transform.Position.X, 0.01f);
    }

    // ---- saw ----

    [Fact]
    public void A_saw_turns_its_blade_each_frame_only_while_the_game_runs_and_a_bullet_bursts_on_it()
    {
        using var game = Level();
        var go = Make("Saw", 3f, 2f);
        var saw = go.GetComponent<EnemySaw>()!;
        game.Frames(1);
        float before = saw.blade!.LocalRotation;
        game.Frames(10);
        // The blade's angle is a step per frame, unlike the chain's speed per second, so ten
        // frames add exactly ten times rotateAngle.
        Assert.Equal(before + 10 * saw.rotateAngle, saw.blade.LocalRotation, 0.01f);
        Pause(game);
        game.Frames(1);
        float held = saw.blade.LocalRotation;
        game.Frames(10);
        Assert.Equal(held, saw.blade.LocalRotation);
        PanelStack.Of(game.Engine).Release(game);
        // Play runs for one frame again before the bullet test, so the contact below does not
        // happen under the pause.
        game.Frames(1);

        // Not defeated by a bullet, which is used up all the same.
        var e = go.GetComponent<EnemyControllerBase>()!;
        var bullet = GameObject.Instantiate(Engine.Current.Templates.Get("Level/Bullet"), go.Transform.Position, 0f);
        // The contact is handed to the enemy directly, so the result does not hang on the physics
        // step finding the overlap. The collider is looked for in the children as well, as it need
        // not sit on the bullet's root.
        e.TriggerStay2D(bullet.GetComponentInChildren<Collider2D>()!);
        Assert.False(e.isDead());
        Assert.False(bullet.GetComponent<BulletController>()!.isActive);
    }

    [Theory]
    [InlineData("Chain")]
    [InlineData("ChainLong")]
    [InlineData("Fireball")]
    [InlineData("Saw")]
    [InlineData("Cannon")]
    [InlineData("CannonBall")]
    public void A_hazard_cannot_be_defeated_by_bullet_stomp_or_star_and_a_bullet_bursts_on_it(string kind)
    {
        using var game = Level();
        var go = Make(kind, 3f, 2f);
        game.Run(0.3f);
        var e = go.GetComponent<EnemyControllerBase>()!;
        // The flags are joined with "or", so one that is set is enough to fail. Stomp and star are
        // checked through these flags, while the bullet is also played out as a contact below.
        Assert.False(e.isKillable || e.isKillableByStomp || e.isKillableByBullet || e.isKillableWhenPlayerProtectedByStar);
        var bullet = GameObject.Instantiate(Engine.Current.Templates.Get("Level/Bullet"), go.Transform.Position, 0f);
        e.TriggerStay2D(bullet.GetComponentInChildren<Collider2D>()!);
        Assert.False(bullet.GetComponent<BulletController>()!.isActive);
        // Another half second passes so that a defeat that takes effect late would be seen too.
        game.Run(0.5f);
        Assert.False(e.isDead());
        Assert.True(go.IsAlive);
    }

    // ---- snowman cannon ----

    [Fact]
    public void The_snowman_winds_up_then_fires_balls_from_a_pool_that_fly_left_spin_and_go_back_when_out_of_view()
    {
        using var game = Level();
        // Level sets no music manager, and this test listens for the launch sound, so one is put
        // in place before the snowman can fire.
        game.Manager.MusicManager = new GameObject("Music").AddComponent<GameMusicManager>();
        var snowman = Make("Cannon", 8f);
        var e = snowman.GetComponent<EnemyControllerBase>()!;
        Assert.Equal(0, CountBalls());

        // The wind-up frame shows before the first ball appears.
        bool woundUp = false;
        // Steps until the first ball exists, for 5 s at the most. The flag only ever goes from
        // false to true, so showing the wind-up picture in a single frame is enough.
        for (int i = 0; i < 60 * 5 && CountBalls() == 0; i++)
        {
            game.Frames(1);
            woundUp |= e.render!.Sprite!.Name == "snowman_shot_0";
        }
        Assert.Equal(1, CountBalls());
        Assert.True(woundUp, "the wind-up frame showed before the throw");
        var ball = Balls().Single();
        Assert.Equal(-10f, ball.GetComponent<Rigidbody2D>()!.Velocity.X, 0.01f);
        // The ball starts 0.9 left of the snowman. At 10 units a second it covers about 0.17 in a
        // frame, so the 0.3 allowed takes in the movement of the frame it appeared in.
        Assert.Equal(8f - 0.9f, ball.Transform.Position.X, 0.3f);
        var launch = ball.GetComponent<EnemyCannonBall>()!.audioClip!.Name;
        Assert.Contains(game.Played, p => p.Clip == launch);
        var look = ball.GetComponent<EnemyCannonBall>()!.look!;
        game.Frames(2);
        float spin = look.Transform.LocalRotation;
        game.Frames(1);
        Assert.Equal(spin + 5f, look.Transform.LocalRotation, 0.01f);

        // Out of the view (its left edge is at −21.3) the ball goes back to the pool; later shots reuse it.
        game.Run(20f);
        var pool = SimplePool.GetPool(Engine.Current.Templates.Get(EnemyTemplates.CannonBallPath))!;
        Assert.True(pool.InactiveCount >= 1, "a ball went back to the pool");
        // Resting and flying balls together stay at one or two. Without reuse the sum would grow
        // with each shot.
        Assert.InRange(pool.InactiveCount + CountBalls(), 1, 2);
        Assert.True(e.Started() && !e.isDead());

        // A ball fired while the view is far off makes no sound.
        game.Engine.GetOrAddSystem<Tangleleap.Platform.Audio.AudioSystem>().ClearPlayed();
        game.Manager.cameraWidth = 1f;
        game.Run(4f);
        Assert.True(CountBalls() + pool.InactiveCount >= 1);
        Assert.DoesNotContain(game.Played, p => p.Clip == launch);
    }

    /// <summary>
    /// The cannon test adds the pool's inactive count to this list's length, so it relies on balls
    /// resting in the pool being absent here.
    /// </summary>
    private static List<GameObject> Balls() =>
        GameObject.FindObjectsOfType<EnemyCannonBall>().Select(b => b.GameObject).ToList();

    private static int CountBalls() => Balls().Count;

    // ---- data files ----

    [Fact]
    public void Every_data_file_of_these_kinds_reads_and_makes_its_template()
    {
        using var game = Level();
        // The list returned holds the problems met while loading, so an empty one means that the
        // data files were read without complaint.
        Assert.Empty(GameBoot.LoadData(game.Engine));
        foreach (var kind in EnemyTemplates.AirKinds)
            Assert.Contains(GameBoot.DataFiles, f => f.File == AirEnemyData.FileOf(kind));
        foreach (var path in new[] { "Bee", "Bird", "VerticalBird", "Chain", "ChainLong", "Fireball", "Saw", "Cannon", "CannonBall" })
        {
            // A path still listed as inert would have no working enemy behind it, so both its
            // absence there and a controller on the made object are required.
            Assert.DoesNotContain("Level/Enemies/" + path, LevelTemplates.InertPaths);
            Assert.NotNull(Make(path, 0f).GetComponent<EnemyControllerBase>());
        }
    }

    /// <summary>
    /// Each row spoils one thing and keeps the rest valid, so the message can only be about that
    /// field: a wrong length, an empty name, a value out of range, a range running backwards (80 to
    /// 50), a frame number beyond the single picture, or an unknown name.
    /// </summary>
    [Theory]
    [InlineData("""{ "sprite": "bee_walk_0", "collider": [1] }""", "collider")]
    [InlineData("""{ "sprite": "", "collider": [1, 1] }""", "sprite")]
    [InlineData("""{ "sprite": "bee_walk_0", "collider": [1, 1], "lifes": 0 }""", "lifes")]
    [InlineData("""{ "sprite": "bee_walk_0", "collider": [1, -1] }""", "collider[1]")]
    [InlineData("""{ "sprite": "bee_walk_0", "collider": [1, 1], "turnSpeed": [80, 50] }""", "turnSpeed")]
    [InlineData("""{ "sprite": "bee_walk_0", "collider": [1, 1], "movementVelocity": -3 }""", "movementVelocity")]
    [InlineData("""{ "sprite": "bee_walk_0", "collider": [1, 1], "shotSprites": ["a"], "shotOnFrame": 2 }""", "shotOnFrame")]
    [InlineData("""{ "sprite": "bee_walk_0", "collider": [1, 1], "speed": 3 }""", "speed")]
    public void A_broken_data_file_is_refused_naming_the_file_and_the_field(string json, string field)
    {
        // The JSON is passed in as text; the path only labels it, and the message has to begin
        // with that label.
        var e = Assert.Throws<DataAssetException>(() => DataAssets.Parse<AirEnemyData>("Data/enemies/bee.json", json));
        Assert.StartsWith("Data/enemies/bee.json: ", e.Message);
        Assert.Contains(field, e.Message);
    }
}

/// <summary>The fixture map of these kinds played in the level scene.</summary>
public class AirFixtureLevelTests
{
    [Fact]
    public void The_fixture_map_makes_every_kind_and_a_character_standing_still_at_the_start_is_not_hurt_by_them()
    {
        using var h = LevelHarness.Map(Path.Combine(WorldFixture.MapsFolder, "air.tmx"), level: 2, seed: FlowTestKit.TutorialSeen);
        h.StartPlay();
        Assert.Null(h.Menus.mapLoader?.LoadError);
        // The sorted names are compared as a whole list, so a missing kind, a second copy or an
        // unexpected one fails. No cannon ball is listed, as the snowman has not fired yet.
        var names = GameObject.FindObjectsOfType<EnemyControllerBase>().Select(e => e.Name).Order().ToList();
        Assert.Equal(new[] { "Bee", "Bird", "Cannon", "Chain", "ChainLong", "Fireball", "Saw", "VerticalBird" }, names);
        // Hazards add nothing to the best score; the bee and the two birds 100 each, the flag 2500.
        Assert.Equal(3 * 100 + 2500, h.Manager.maxScore);

        // Nothing reaches the start: ten seconds later the character still has its life and the hazards still work.
        int lifes = h.Player!.lifes;
        h.Seconds(10f);
        Assert.Equal(lifes, h.Player!.lifes);
        Assert.False(h.Player.isDead);
        var fireball = GameObject.FindObjectsOfType<EnemyFireball>().Single();
        Assert.True(fireball.IsAlive);
    }
}
