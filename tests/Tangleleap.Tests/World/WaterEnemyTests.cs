using System.Numerics;
using Tangleleap.Foundation;
using Tangleleap.Level;
using Tangleleap.Platform.Assets;
using Tangleleap.Platform.Audio;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Physics;
using Tangleleap.Player;
using Tangleleap.Progression;
using Tangleleap.Scenes;
using Tangleleap.World;

namespace Tangleleap.Tests.World;

/// <summary>The sea fish, the flying fish, the octopus and the sea bomb, built from their real templates and data files.</summary>
public class WaterEnemyTests
{
    /// <summary>Open water (no ground) with the camera at x 0 (view half-height 12), the level templates, the cue clips
    /// and a stand-in character at <paramref name="playerAt"/>.</summary>
    private sealed class Water : IDisposable
    {
        public readonly TestGame Game = new();
        public readonly GameObject Player;

        public Water(Vector2 playerAt, float cameraWidth = 40f)
        {
            // Spawn looks templates up by name, so they have to be registered before a test asks
            // for an enemy.
            LevelTemplates.Register(Game.Engine);
            WorldLayers.Apply();
            Game.Manager.cameraWidth = cameraWidth;
            WorldFixture.MainCamera(0f);
            // The names given to these clips are what Heard compares with. A name that differs
            // from the one a test asks for would count as zero, and the cases that expect silence
            // would then pass for the wrong reason.
            var music = new GameObject("Music").AddComponent<GameMusicManager>();
            music.flyingFishClip = new AudioClip("flyingFish", 0.1f);
            music.explosionClip = new AudioClip("explosion", 0.1f);
            Game.Manager.MusicManager = music;
            Player = new GameObject("Player");
            Player.Transform.Position = new Vector3(playerAt, 0f);
            // The manager gets its player before an enemy is spawned, so an enemy finds the
            // character from its first step on.
            Game.Manager.player = Player;
        }

        /// <summary>
        /// Takes the short template name and adds the folder prefix; "Octopus" becomes
        /// "Level/Enemies/Octopus". The spawned object has z 0 and no rotation.
        /// </summary>
        public GameObject Spawn(string template, Vector2 at) =>
            GameObject.Instantiate(Engine.Current.Templates.Get("Level/Enemies/" + template), new Vector3(at, 0f), 0f);

        public int Heard(string clip) => Game.Played.Count(p => p.Clip == clip);

        /// <summary>Runs physics steps until <paramref name="done"/> holds; returns the seconds it took.</summary>
        public float RunUntil(Func<bool> done, float maxSeconds)
        {
            // The condition is tested before each step, so one that already holds returns 0
            // without moving the game. Conditions may also record values as they are called, since
            // they run once per step and once more at the end.
            float t = 0f;
            while (!done())
            {
                // Turns an enemy that never reaches the awaited state into a failed test instead
                // of an endless loop.
                Assert.True(t < maxSeconds, $"not within {maxSeconds} s");
                Game.Frames(1, 0.02f);
                t += 0.02f;
            }
            return t;
        }

        public void Dispose() => Game.Dispose();
    }

    /// <summary>A character whose only part here is whether it has left the water area (its object stays switched
    /// off, so nothing else of it runs).</summary>
    private static PlayerController Character(bool exitedBonus)
    {
        var go = new GameObject("Character");
        // The object is switched off before the component is added, so the controller is never
        // attached to an active object.
        go.SetActive(false);
        var pc = go.AddComponent<PlayerController>();
        pc.exitedBonus = exitedBonus;
        // The controller is handed over through the global manager, so call this after a Water
        // exists and before the enemy takes its steps.
        GameManager.Instance.playerController = pc;
        return pc;
    }

    // ---- flying fish ----

    [Theory]
    [InlineData(3.9f, true)]
    [InlineData(-3.9f, true)]
    [InlineData(4.1f, false)]
    public void A_flying_fish_leaps_when_the_character_passes_within_4_units(float playerDx, bool leaps)
    {
        // The fish starts at x 0, so the character's x is the horizontal distance: 3.9 on either
        // side lies inside the 4 units and 4.1 just outside.
        using var w = new Water(new Vector2(playerDx, -5f));
        var fish = w.Spawn("FlyingFish", new Vector2(0f, -13f));
        w.Game.Run(0.5f);
        // The view's lower edge is at -12 and the fish starts at -13, so a height above -12 after
        // half a second means that it has come into view.
        Assert.Equal(leaps, fish.Transform.Position.Y > -12f);
        Assert.Equal(leaps ? 1 : 0, w.Heard("flyingFish"));
    }

    [Fact]
    public void A_flying_fish_leaps_once_per_pass_and_not_again_for_2_s_after_it_is_back()
    {
        using var w = new Water(new Vector2(1f, -5f));
        var go = w.Spawn("FlyingFish", new Vector2(0f, -13f));
        var fish = go.GetComponent<EnemyFlyingFish>()!;
        float top = float.MinValue;
        // The leap is followed in two waits: first until started turns true, then until it turns
        // false again. With one wait for false the loop would end at once, because the fish has
        // not started yet.
        w.RunUntil(() => fish.started, 1f);
        w.RunUntil(() =>
        {
            top = MathF.Max(top, go.Transform.Position.Y);
            return !fish.started;
        }, 10f);
        // The half-height is 12, so three quarters of it gives 9.
        Assert.Equal(9f, top, 2); // three quarters of the view's half-height
        Assert.Equal(-13f, go.Transform.Position.Y, 3);

        // The character stays right over it: the fish rests 2 s in the water before the next leap.
        w.Game.Frames(95, 0.02f);
        Assert.False(fish.started);
        Assert.Equal(-13f, go.Transform.Position.Y, 3);
        Assert.Equal(1, w.Heard("flyingFish"));
        w.Game.Frames(10, 0.02f);
        Assert.True(fish.started);
        Assert.Equal(2, w.Heard("flyingFish"));
    }

    [Fact]
    public void A_flying_fish_does_not_leap_while_the_game_stands_still()
    {
        using var w = new Water(new Vector2(1f, -5f));
        var go = w.Spawn("FlyingFish", new Vector2(0f, -13f));
        var panel = new GameObject("Pause");
        // The panel is opened before the first step, with the character already in range at 1
        // unit, so only the open panel can hold the fish back. Closing it later shows that the
        // leap was delayed and not lost.
        PanelStack.Current.Open(panel, "test pause");
        w.Game.Run(1f);
        Assert.False(go.GetComponent<EnemyFlyingFish>()!.started);
        Assert.Equal(-13f, go.Transform.Position.Y, 3);
        Assert.Equal(0, w.Heard("flyingFish"));
        PanelStack.Current.Close(panel);
        w.Game.Run(0.3f);
        Assert.True(go.Transform.Position.Y > -13f);
    }

    // ---- octopus ----

    [Theory]
    [InlineData(20f, 11f)]        // far off: the distance counts up to 7.8125 only
    [InlineData(3.90625f, 5.5f)]  // half of it: half the speed
    [InlineData(-20f, -11f)]      // towards the character's side
    [InlineData(-3.90625f, -5.5f)]
    public void An_octopus_jumps_up_at_21_and_sideways_at_a_speed_growing_with_the_distance_up_to_11(float playerDx, float sideSpeed)
    {
        // The sideways speed is 11 × distance / 7.8125 with the distance capped at 7.8125. At
        // 3.90625 that gives 5.5, at 20 the cap gives 11, and the sign follows the side on which
        // the character is.
        using var w = new Water(new Vector2(playerDx, 0f));
        var go = w.Spawn("Octopus", new Vector2(0f, -5f));
        var octopus = go.GetComponent<EnemyOctopus>()!;
        var rb = go.GetComponent<Rigidbody2D>()!;
        // No water drag here, so the speed the jump gives is the one read after its step.
        rb.LinearDrag = 0f;
        w.RunUntil(() => !octopus.canJump, 2f);
        Assert.Equal(sideSpeed, rb.Velocity.X, 3);
        // The jump gives 21, but the value is read after a physics step in which gravity has
        // already taken a little, hence a range that ends at 21.
        Assert.InRange(rb.Velocity.Y, 20f, 21f);
        Assert.Same(octopus.spr2, go.GetComponent<Platform.Rendering.SpriteRenderer>()!.Sprite);
    }

    [Fact]
    public void An_octopus_jumps_again_only_after_sinking_1_5625_below_the_top_of_its_jump()
    {
        using var w = new Water(new Vector2(0f, 6f));
        var go = w.Spawn("Octopus", new Vector2(0f, -8f));
        var octopus = go.GetComponent<EnemyOctopus>()!;
        var rb = go.GetComponent<Rigidbody2D>()!;
        w.RunUntil(() => !octopus.canJump, 2f);
        float top = float.MinValue, lowest = float.MaxValue, fastestSink = 0f;
        // Rising phase: the height is noted before the speed is tested, so the step on which the
        // octopus turns downwards still counts towards the top.
        w.RunUntil(() =>
        {
            top = MathF.Max(top, go.Transform.Position.Y);
            return rb.Velocity.Y < 0f;
        }, 3f);
        // Sinking phase: the speed is tested first here, so the step in which the next jump begins
        // is not counted as part of the sinking.
        w.RunUntil(() =>
        {
            if (rb.Velocity.Y > 0f) return true;
            lowest = MathF.Min(lowest, go.Transform.Position.Y);
            fastestSink = MathF.Min(fastestSink, rb.Velocity.Y);
            return false;
        }, 3f);
        // The drop can overshoot 1.5625 because it is only looked at once per step. At less than 4
        // units a second a step of 0.02 s covers under 0.08 units, so 0.15 leaves room for almost
        // two steps.
        Assert.InRange(top - lowest, 1.5625f, 1.5625f + 0.15f);
        Assert.InRange(top, -6f, 0f);           // a jump of a few units, not across the view
        Assert.True(fastestSink > -4f, $"it sinks slowly, not at {fastestSink}");
        Assert.Equal(0f, rb.Velocity.X, 3);     // straight up: the character is right above
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void An_octopus_near_the_bottom_of_the_view_jumps_unless_the_character_has_left_the_water_area(bool exited, bool jumps)
    {
        using var w = new Water(new Vector2(5f, -11f)); // below it: only the bottom of the view makes it jump
        Character(exited);
        var go = w.Spawn("Octopus", new Vector2(0f, -8.5f));
        var rb = go.GetComponent<Rigidbody2D>()!;
        float highestRise = 0f;
        // Watches for up to 4 s and stops early if the octopus is removed, which keeps the loop
        // from reading the body of a dead object.
        for (int i = 0; i < 200 && go.IsAlive; i++)
        {
            w.Game.Frames(1, 0.02f);
            highestRise = MathF.Max(highestRise, rb.Velocity.Y);
        }
        // A jump starts near 21, so 10 separates a real jump clearly from small upward drift.
        Assert.Equal(jumps, highestRise > 10f);
    }

    // ---- sea fish ----

    [Theory]
    [InlineData(false, 0)] // swims off: no kill
    [InlineData(true, 1)]  // beaten on its way: the kill counts once
    public void A_sea_fish_is_gone_4_units_right_of_the_water_areas_start_and_only_a_beaten_one_counts_as_a_kill(bool beaten, int kills)
    {
        using var w = new Water(new Vector2(50f, 5f), cameraWidth: 400f);
        // The area starts at -10, so the fish should vanish at -10 + 4 = -6. It is spawned at -3
        // and has 3 units to swim.
        w.Game.Manager.bonusMapPosition = -10f;
        var go = w.Spawn("SeaFish", new Vector2(-3f, 0f));
        var fish = go.GetComponent<EnemyControllerBase>()!;
        float lastX = float.MaxValue;
        // The beaten fish first swims for 0.6 s, so it is hit while under way and well before the
        // place where it would vanish by itself.
        if (beaten) w.Game.Frames(30, 0.02f);
        if (beaten) fish.DecreaseLife();
        w.RunUntil(() =>
        {
            // The position is read only while the fish is alive, so lastX keeps the last place it
            // was seen at.
            if (go.IsAlive) lastX = go.Transform.Position.X;
            return !go.IsAlive;
        }, 6f);
        if (!beaten)
        {
            Assert.InRange(lastX, -6.07f, -5.93f); // it went within a step of 4 right of the area's start, not before
            Assert.True(fish.started);
        }
        // The counter is read after the object is gone, so it would also show a kill wrongly added
        // by the removal itself.
        Assert.Equal(kills, AchievementCounter.Instance.GetCurrentAchivementValue((int)ACHIEVEMENT.KILL_ENEMY));
    }

    // ---- sea bomb ----

    [Fact]
    public void A_sea_bomb_bobs_one_unit_up_and_back_a_second_each_way()
    {
        using var w = new Water(new Vector2(20f, 0f));
        var go = w.Spawn("SeaBomb", new Vector2(0f, 2f));
        // Sampling begins at the moment the bob starts. Any delay before it would shift all four
        // samples.
        w.RunUntil(() => go.GetComponent<EnemySeaBomb>()!.started, 1f);
        var ys = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            w.Game.Run(0.5f);
            ys.Add(go.Transform.Position.Y - 2f);
        }
        // Samples half a second apart fall at half way up, the top, half way down and the start.
        // Rounding to one decimal absorbs the small offset of a step or so.
        Assert.Equal(new[] { 0.5f, 1f, 0.5f, 0f }, ys.Select(y => MathF.Round(y * 10f) / 10f));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_shot_sea_bomb_stops_where_it_is_and_goes_off_once_heard_only_near_the_view(bool near, int heard)
    {
        using var w = new Water(new Vector2(20f, 0f));
        var go = w.Spawn("SeaBomb", new Vector2(5f, 2f));
        var bomb = go.GetComponent<EnemyControllerBase>()!;
        w.Game.Run(0.6f);
        // The width is reduced only after 0.6 s, so the bomb has begun to bob in both cases. With
        // a width of 1 the bomb at x 5 counts as away from the view and stays silent.
        if (!near) w.Game.Manager.cameraWidth = 1f;
        bomb.lifes = 0;
        bomb.Die();
        w.Game.Frames(2, 0.02f);
        // The height is taken two frames after the death and compared half a second later; a bomb
        // that still bobbed would have moved by then.
        float y = go.Transform.Position.Y;
        w.Game.Run(0.5f);
        Assert.Equal(y, go.Transform.Position.Y, 4);
        Assert.Equal(heard, w.Heard("explosion"));
        w.Game.Run(1f);
        Assert.False(go.IsAlive);
        // Asked again once the object is gone, so a second explosion sound on removal would be
        // noticed.
        Assert.Equal(heard, w.Heard("explosion"));
    }

    // ---- data files ----

    private static readonly (Type Type, string File)[] Files =
    {
        (typeof(SeaFishData), SeaFishData.FileName),
        (typeof(FlyingFishData), FlyingFishData.FileName),
        (typeof(OctopusData), OctopusData.FileName),
        (typeof(SeaBombData), SeaBombData.FileName),
    };

    [Fact]
    public void Every_water_enemy_data_file_is_read_at_start_and_names_only_sprites_of_the_art_set()
    {
        using var game = new TestGame();
        var boot = GameBoot.DataFiles.Select(f => f.File).ToHashSet();
        var art = AssetLibrary.Of(game.Engine);
        foreach (var (type, file) in Files)
        {
            Assert.Contains(file, boot);
            // The data type is known only at run time, so the generic Load is closed over it by
            // reflection. The cast of the result means that each type listed in Files has to
            // derive from WaterEnemyData.
            var load = typeof(DataAssets).GetMethod(nameof(DataAssets.Load))!.MakeGenericMethod(type);
            var data = (WaterEnemyData)load.Invoke(game.Engine.Data, new object[] { file })!;
            Assert.All(data.SpriteNames(), s => Assert.True(art.Sprite(s) is not null, $"{file}: no sprite '{s}' in the art set"));
        }
    }

    [Theory]
    [InlineData("sea_fish", "\"lives\": 1", "\"lives\": 0", "lives")]
    [InlineData("sea_fish", "\"width\": 1.0", "\"width\": -1", "collider.width")]
    [InlineData("ffish", "\"moveSpeedUp\": 0.045,", "", "moveSpeedUp")]
    [InlineData("ffish", "\"moveSpeedDown\": 0.06", "\"moveSpeedDown\": 0", "moveSpeedDown")]
    [InlineData("octopus", "\"jumpingSprite\": \"octopus_walk_1\"", "\"jumpingSprite\": \" \"", "jumpingSprite")]
    [InlineData("octopus", "\"gravityScale\": 0.3", "\"gravityScale\": 0", "gravityScale")]
    [InlineData("sea_bomb", "\"dieSprites\": [\"bullet_burst_0\", \"bullet_burst_1\", \"bullet_burst_2\"]", "\"dieSprites\": []", "dieSprites")]
    [InlineData("sea_bomb", "\"moveDistance\": 1", "\"moveDistance\": 40", "moveDistance")]
    public void A_broken_water_enemy_data_file_is_refused_naming_file_and_field(string kind, string good, string bad, string field)
    {
        var file = "enemies/" + kind + ".json";
        var text = File.ReadAllText(Path.Combine(TestGame.ResourcesRoot, "Data", file));
        // Makes sure the text to be damaged is really in the file. Without this, a reformatted
        // data file would leave the copy intact and the test would fail with a misleading message.
        Assert.Contains(good, text);
        var broken = text.Replace(good, bad);
        var type = Files.Single(f => f.File == file).Type;
        // Parse is picked by its two string parameters, so other overloads cannot make the lookup
        // ambiguous.
        var parse = typeof(DataAssets).GetMethod(nameof(DataAssets.Parse), new[] { typeof(string), typeof(string) })!.MakeGenericMethod(type);
        // A call through reflection wraps what the parser throws in a TargetInvocationException,
        // so the exception to check is the inner one.
        var e = Assert.IsType<DataAssetException>(Assert.Throws<System.Reflection.TargetInvocationException>(() => parse.Invoke(null, new object[] { file, broken })).InnerException);
        Assert.Contains(file, e.Message);
        Assert.Contains(field, e.Message);
    }
}
