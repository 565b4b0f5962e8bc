/*
 * Runs each ground enemy on a flat floor, frame by frame, and checks its positions, flags and
 * timings against game time. Field builds the world in its constructor; a test then spawns a
 * template, puts the player somewhere and advances with Run or RunUntil, disposing the field at
 * the end. The data tests parse shipped JSON files and copies with one edit, expecting the edit to
 * be refused. The pool test borrows Field to follow one stone through SimplePool and back.
 */
using System.Numerics;
using Tangleleap.Foundation;
using Tangleleap.Level;
using Tangleleap.Platform.Audio;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Physics;
using Tangleleap.Platform.Rendering;
using Tangleleap.Progression;
using Tangleleap.Scenes;
using Tangleleap.World;

namespace Tangleleap.Tests.World;

/// <summary>
/// The enemies on the ground (cactus, frog, spider, falling block, ghost, stone) built from their real templates and
/// data files, on a flat floor whose top is at y 0, with a stand-in player that is only a position.
/// </summary>
public class GroundEnemyTests
{
    /// <summary>A floor from x −50 to 350 (top at y 0), the camera at x 0 with a 40-unit view, and a player far left.</summary>
    internal sealed class Field : IDisposable
    {
        public readonly TestGame Game = new();
        public readonly GameObject Player;
        public readonly Camera Camera;
        /// <summary>
        /// The key the stop is held under: Release has to be given the same object that Hold was
        /// given.
        /// </summary>
        private readonly object _panel = new();

        public Field()
        {
            // Templates come first, since Spawn looks them up by path.
            LevelTemplates.Register(Game.Engine);
            WorldLayers.Apply();
            Game.Manager.cameraWidth = 40f;
            Camera = WorldFixture.MainCamera(0f);
            Solid(new Vector2(-50, -1), new Vector2(400, 1));
            Player = new GameObject("Player") { Tag = Tags.Player };
            Game.Manager.player = Player;
            // Most tests spawn at x 10, which leaves the player 50 units away, far outside the 3
            // and 4 units at which the cactus and the falling block react.
            PlayerAt(-40f);
        }

        public float Time => Game.Engine.Time.GameTime;

        public void PlayerAt(float x, float y = 1f) => Player.Transform.Position = new Vector3(x, y, 0f);

        public GameObject Spawn(string path, float x, float y) =>
            GameObject.Instantiate(Game.Engine.Templates.Get(path), new Vector3(x, y, 0f), 0f);

        public T Spawn<T>(string path, float x, float y) where T : class => Spawn(path, x, y).GetComponent<T>()!;

        /// <summary>Runs <paramref name="seconds"/> of frames, calling <paramref name="watch"/> after each.</summary>
        public void Run(float seconds, Action? watch = null)
        {
            // Only whole frames are run, so the end is passed by up to one frame; timing checks
            // need a tolerance for that.
            float end = Time + seconds;
            while (Time < end)
            {
                Game.Frames(1);
                watch?.Invoke();
            }
        }

        /// <summary>Game time at which <paramref name="done"/> first holds, running at most <paramref name="seconds"/>; null if never.</summary>
        public float? RunUntil(Func<bool> done, float seconds)
        {
            float end = Time + seconds;
            while (Time < end)
            {
                Game.Frames(1);
                // The condition is tested after a frame, never before the first, so one that
                // already holds still costs a frame and gives the time after it.
                if (done()) return Time;
            }
            return null;
        }

        /// <summary>A panel that stops play (time scale 0) opens, or closes.</summary>
        public void StopPlay(bool stop)
        {
            // While the panel is held the time scale is 0; each stop needs its matching release
            // before play goes on.
            if (stop) PanelStack.Of(Game.Engine).Hold(_panel, "TestPanel", "a test stops play", PanelEffect.StopsPlay);
            else PanelStack.Of(Game.Engine).Release(_panel);
        }

        /// <summary>A music player whose cues are named clips, to see which play.</summary>
        public GameMusicManager Music()
        {
            // The clip names set here are the ones Played searches for, and the manager must hold
            // this player before an enemy makes its sound.
            var music = new GameObject("Music").AddComponent<GameMusicManager>();
            music.fallingBlockClip = new AudioClip("falling_block", 0.1f);
            music.ghostClip = new AudioClip("ghost", 0.1f);
            music.enemyStoneClip = new AudioClip("stone", 0.1f);
            Game.Manager.MusicManager = music;
            return music;
        }

        public bool Played(string clip) => Game.Played.Any(p => p.Clip == clip);

        public static int Kills()
        {
            // Init comes before the lookup, and the achievement's id is the index into the values.
            // Tests compare two readings instead of expecting 0, so kills counted earlier do not
            // matter.
            var counter = AchievementCounter.Instance;
            counter.Init();
            return counter.achievementValue[counter.dictData[ACHIEVEMENT.KILL_ENEMY].id];
        }

        public static GameObject Solid(Vector2 bottomLeft, Vector2 size)
        {
            var go = new GameObject("Ground") { Tag = Tags.Physics };
            go.Transform.Position = new Vector3(bottomLeft, 0);
            var box = go.AddComponent<BoxCollider2D>();
            box.Size = size;
            // The offset of half the size puts the object's position at the box's lower left
            // corner: (-50, -1) with size (400, 1) covers x -50 to 350 and y -1 to 0.
            box.Offset = size / 2;
            return go;
        }

        public void Dispose() => Game.Dispose();
    }

    // ---- cactus ----

    [Theory]
    // where the player stands (sideways from the cactus), and when it leaves: several phases of the 3 s test cycle
    [InlineData(0f, 20f)]
    [InlineData(2.5f, 21f)]
    [InlineData(-3f, 22f)]
    [InlineData(3f, 23.5f)]
    public void A_cactus_never_rises_while_the_player_stands_within_3_units_and_rises_at_the_first_test_after(float dx, float leaveAt)
    {
        using var f = new Field();
        var cactus = f.Spawn<EnemyCactus>(GroundEnemyTemplates.Cactus, 10f, 0f);
        // The player is placed before any frame runs, so even the cactus's first test finds it
        // near.
        f.PlayerAt(10f + dx);
        float highest = float.MinValue;
        // The height is sampled after every frame, so a short rise between two tests would be
        // caught as well.
        f.Run(leaveAt, () => highest = MathF.Max(highest, cactus.Transform.Position.Y));
        Assert.Equal(cactus.initY, highest, 3);

        // 3.2 is just beyond the 3 units that hold the cactus down.
        f.PlayerAt(10f + 3.2f);
        float left = f.Time;
        var rose = f.RunUntil(() => cactus.Transform.Position.Y > cactus.initY + 1e-3f, 10f);
        Assert.NotNull(rose);
        // The tests run every moveDelay (3 s): the next one, not a cycle later, lets it up.
        Assert.InRange(rose!.Value - left, 0f, cactus.moveDelay + 0.05f);
        // Timed from the first visible movement, the way up may take no longer than moveTime, plus
        // 0.1 s for frame rounding.
        Assert.NotNull(f.RunUntil(() => cactus.Transform.Position.Y >= cactus.moveToY - 1e-3f, cactus.moveTime + 0.1f));
    }

    [Fact]
    public void A_cactus_left_alone_hides_3_s_rises_in_1_5_s_stays_up_3_s_and_sinks_in_1_5_s()
    {
        using var f = new Field();
        var cactus = f.Spawn<EnemyCactus>(GroundEnemyTemplates.Cactus, 10f, -1.5f);
        float woke = f.Time;
        // A null from RunUntil becomes NaN, which compares below every number, so a cactus that
        // never comes out fails the range check.
        float rise = f.RunUntil(() => cactus.IsOut, 5f) ?? float.NaN;
        // Its first test comes 3 s plus a spread of up to half a second after it wakes.
        Assert.InRange(rise - woke, 3f, 3.6f);
        Assert.Equal(cactus.initY + 1.5f, cactus.moveToY, 3);

        // Just short of the 1.5 s rise, so it must be within 0.1 of the top but may not have
        // passed it.
        f.Run(1.45f);
        Assert.InRange(cactus.Transform.Position.Y, cactus.moveToY - 0.1f, cactus.moveToY);
        // That makes 4.35 s since the rise began; sinking starts at 1.5 + 3 = 4.5 s, so it must
        // still be fully up.
        f.Run(2.9f);
        Assert.Equal(cactus.moveToY, cactus.Transform.Position.Y, 3);
        float sunk = f.RunUntil(() => !cactus.IsOut, 2f) ?? float.NaN;
        // IsOut covers the rise, the stay and the sinking: 1.5 + 3 + 1.5 = 6 s.
        Assert.InRange(sunk - rise, 5.9f, 6.1f);
        float again = f.RunUntil(() => cactus.IsOut, 4f) ?? float.NaN;
        // The random spread belongs to the first wait only; later waits are 3 s within a tenth.
        Assert.InRange(again - sunk, 2.9f, 3.1f);
    }

    [Fact]
    public void A_cactus_knocked_off_by_a_bullet_falls_away_and_rises_no_more()
    {
        using var f = new Field();
        var cactus = f.Spawn<EnemyCactus>(GroundEnemyTemplates.Cactus, 10f, -1.5f);
        f.RunUntil(() => cactus.IsOut, 5f);
        // Half a second into a rise of 1.5 s, so the cactus is hit while it is still moving up.
        f.Run(0.5f);
        var e = cactus.GetComponent<EnemyControllerBase>()!;
        e.DieFlipVertical();
        float lowest = float.MaxValue;
        // The height is read only while the cactus is alive, so lowest ends as the last height
        // seen before its removal.
        f.Run(12f, () => { if (cactus.IsAlive) lowest = MathF.Min(lowest, cactus.Transform.Position.Y); });
        Assert.False(cactus.IsAlive, "it fell off the map");
        // Being gone is not enough: it must have got down to within a unit of the kill floor,
        // which rules out a removal higher up.
        Assert.True(lowest < EnemyControllerBase.KillFloorY + 1f);
    }

    // ---- frog ----

    [Fact]
    public void A_frog_sits_3_s_then_hops_the_way_it_faces_every_1_5_to_3_s_and_sits_where_it_lands()
    {
        using var f = new Field();
        var frog = f.Spawn<EnemyFrog>(GroundEnemyTemplates.Frog, 10f, 0.02f);
        var hops = new List<(float Time, float X)>();
        int seen = 0;
        float sittingX = float.NaN;
        bool movedWhileSitting = false;
        f.Run(12f, () =>
        {
            // A grown jump count marks a take-off, and its time and x are noted. Clearing sittingX
            // makes the next landing set a new resting place.
            if (frog.Jumps > seen)
            {
                seen = frog.Jumps;
                hops.Add((f.Time, frog.Transform.Position.X));
                sittingX = float.NaN;
            }
            else if (!frog.IsJumping && seen > 0)
            {
                // The first frame on the ground fixes the resting x, and later frames are compared
                // with it. Frames before the first hop are left out by seen > 0.
                if (float.IsNaN(sittingX)) sittingX = frog.Transform.Position.X;
                else movedWhileSitting |= MathF.Abs(frog.Transform.Position.X - sittingX) > 1e-3f;
            }
        });
        Assert.True(hops.Count >= 4, $"{hops.Count} hops in 12 s");
        // This is plain game time, not time since the spawn; it works because no frame ran before
        // the frog was placed.
        Assert.InRange(hops[0].Time, 2.95f, 3.1f);
        for (int i = 1; i < hops.Count; i++)
        {
            // The waits are 1.5 to 3 s, with 0.05 s allowed on both sides for frame rounding.
            Assert.InRange(hops[i].Time - hops[i - 1].Time, 1.45f, 3.05f);
            Assert.True(hops[i].X < hops[i - 1].X - 1f, $"hop {i} went left, facing left");
        }
        Assert.False(movedWhileSitting, "it sits still between hops");
        Assert.True(frog.baseScript!.isPaused() || frog.IsJumping);
    }

    [Fact]
    public void A_frog_that_hops_into_a_wall_turns_round_and_hops_the_other_way()
    {
        using var f = new Field();
        // The wall covers x 7.5 to 8.5 and is 4 high, so it stands in the path of a frog hopping
        // left from x 10.
        Field.Solid(new Vector2(7.5f, 0f), new Vector2(1f, 4f));
        var frog = f.Spawn<EnemyFrog>(GroundEnemyTemplates.Frog, 10f, 0.02f);
        float start = frog.Transform.Position.X;
        f.Run(16f);
        Assert.True(frog.baseScript!.isFlipped(), "it faces right after meeting the wall");
        Assert.True(frog.Transform.Position.X > start + 1f, "and has hopped away from it");
    }

    [Fact]
    public void A_dead_frog_hops_no_more()
    {
        using var f = new Field();
        var frog = f.Spawn<EnemyFrog>(GroundEnemyTemplates.Frog, 10f, 0.02f);
        // The first hop comes at 3 s and the second no sooner than 4.5 s, so exactly one has
        // happened by 3.5 s.
        f.Run(3.5f);
        Assert.Equal(1, frog.Jumps);
        frog.baseScript!.lifes = 0;
        // Twice the longest wait of 3 s, so a frog still hopping would have jumped again.
        f.Run(6f);
        Assert.Equal(1, frog.Jumps);
    }

    // ---- spider ----

    [Fact]
    public void A_spider_climbs_to_9_and_back_in_2_to_3_s_each_way_waiting_3_s_at_the_bottom_before_each_later_climb()
    {
        using var f = new Field();
        var spider = f.Spawn<EnemySpider>(GroundEnemyTemplates.Spider, 10f, 1.5f);
        f.Game.Frames(2);
        Assert.Equal(9f, spider.moveTo, 3);
        // The climbing time differs from spider to spider, so the legs below are measured against
        // this spider's own value.
        Assert.InRange(spider.time, 2f, 3f);
        float woke = f.Time;
        float top = f.RunUntil(() => spider.Transform.Position.Y >= 9f - 1e-3f, 4f) ?? float.NaN;
        // The margin is wider than for the way down because two frames had already run when woke
        // was read.
        Assert.InRange(top - woke, spider.time - 0.1f, spider.time + 0.1f);
        float bottom = f.RunUntil(() => spider.Transform.Position.Y <= 1.5f + 1e-3f, 4f) ?? float.NaN;
        Assert.InRange(bottom - top, spider.time - 0.05f, spider.time + 0.05f);
        // The wait is timed from reaching the bottom to the first movement off it; the first climb
        // had no such wait.
        float leaves = f.RunUntil(() => spider.Transform.Position.Y > 1.5f + 1e-3f, 5f) ?? float.NaN;
        Assert.InRange(leaves - bottom, 2.95f, 3.1f);
    }

    [Fact]
    public void A_spider_hangs_on_a_thread_that_reaches_past_the_top_of_the_view_and_moves_with_it()
    {
        using var f = new Field();
        var spider = f.Spawn<EnemySpider>(GroundEnemyTemplates.Spider, 10f, 1.5f);
        f.Game.Frames(2);
        var web = spider.spiderWeb!.GetComponent<BoxCollider2D>()!;
        // OrthographicSize is half the height of the view, so adding it to the camera's y gives
        // the upper edge.
        float viewTop = f.Camera.Transform.Position.Y + f.Camera.OrthographicSize;
        Assert.True(web.Bounds.Max.Y > viewTop, $"the thread's top {web.Bounds.Max.Y} is out of sight");
        Assert.InRange(web.Bounds.Min.Y, 1.5f, 2.6f);
        f.Run(1f);
        // After a second of climbing the thread's lower end is still just above the spider, so it
        // has moved along with it.
        Assert.InRange(web.Bounds.Min.Y - spider.Transform.Position.Y, 0.2f, 1.1f);
    }

    [Theory]
    [InlineData("web cut")]
    [InlineData("stomp")]
    public void A_spider_that_loses_its_first_life_drops_off_its_web_and_crawls_on_then_a_stomp_kills_it(string how)
    {
        using var f = new Field();
        var spider = f.Spawn<EnemySpider>(GroundEnemyTemplates.Spider, 10f, 3f);
        var e = spider.GetComponent<EnemyControllerBase>()!;
        f.Run(1f);
        float hanging = spider.Transform.Position.Y;
        Assert.True(hanging > 3.1f, "it is climbing");
        BulletController? bullet = null;
        if (how == "web cut")
        {
            // A bullet flying through the thread above the spider.
            var b = new GameObject("Bullet") { Tag = Tags.Bullet };
            // Three units above the spider and at the same x, the bullet meets the thread and not
            // the body.
            b.Transform.Position = new Vector3(10f, hanging + 3f, 0f);
            var rb = b.AddComponent<Rigidbody2D>();
            // A kinematic body is not pulled down by gravity, so the bullet stays at the height of
            // the thread.
            rb.BodyType = RigidbodyType2D.Kinematic;
            b.AddComponent<BoxCollider2D>().IsTrigger = true;
            bullet = b.AddComponent<BulletController>();
            f.Game.Frames(3);
            Assert.False(bullet.isActive, "the web spends the bullet");
        }
        else e.DecreaseLife();
        f.Game.Frames(2);

        // A spider starts with two lives, so both ways of losing one must leave exactly one.
        Assert.Equal(1, e.lifes);
        Assert.True(spider.disabledWeb);
        Assert.True(spider.spiderWeb!.IsDestroyed || !spider.spiderWeb.ActiveInHierarchy, "the web is gone");
        // Off the web it must be dynamic, or gravity would not bring it down to the floor.
        Assert.Equal(RigidbodyType2D.Dynamic, e.rigid!.BodyType);
        f.Run(2f);
        Assert.InRange(spider.Transform.Position.Y, -0.05f, 0.2f);
        Assert.True(e.rigid.Velocity.X < -1f, "it crawls on along the ground");
        Assert.True(spider.Transform.Position.Y < hanging);
        e.DecreaseLife();
        Assert.True(e.isDead());
    }

    // ---- falling block ----

    [Theory]
    [InlineData(4.1f, false)]
    [InlineData(-4.1f, false)]
    [InlineData(4f, true)]
    [InlineData(-3f, true)]
    [InlineData(0f, true)]
    public void A_falling_block_drops_when_the_player_comes_within_4_units_sideways(float dx, bool drops)
    {
        using var f = new Field();
        var block = f.Spawn<EnemyFallingBlock>(GroundEnemyTemplates.FallingBlock, 10f, 6f);
        f.PlayerAt(10f + dx);
        f.Run(1.5f);
        Assert.Equal(drops, block.Landed);
        // The height is checked besides the flag: from y 6 a block that dropped ends below 2, one
        // still hanging does not.
        Assert.Equal(drops, block.Transform.Position.Y < 2f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_landed_falling_block_is_still_ground_that_no_longer_hurts_and_its_thud_is_heard_only_near_the_camera(bool near)
    {
        using var f = new Field();
        f.Music();
        var block = f.Spawn<EnemyFallingBlock>(GroundEnemyTemplates.FallingBlock, 10f, 6f);
        var e = block.GetComponent<EnemyControllerBase>()!;
        // The block has to be running before the player comes, so that the sprite of the hanging
        // block can be kept for comparison.
        f.Run(0.2f);
        var angry = block.GetComponent<SpriteRenderer>()!.Sprite;
        // With the camera at x 0, a view 4 wide leaves the block at x 10 out of hearing. It is
        // narrowed only after the block has had its first frames.
        if (!near) f.Game.Manager.cameraWidth = 4f;
        f.PlayerAt(10f);
        Assert.NotNull(f.RunUntil(() => block.Landed, 2f));
        f.Game.Frames(2);

        Assert.Equal(Tags.Physics, block.GameObject.Tag);
        Assert.Equal(WorldLayers.Default, block.GameObject.Layer);
        Assert.Equal(RigidbodyType2D.Static, e.rigid!.BodyType);
        Assert.True(e.isDead());
        Assert.False(e.coll!.IsTrigger, "it is solid");
        // The child object "Trigger" must be gone and the block's own collider solid, so it can be
        // stood on without hurting.
        Assert.Null(block.Transform.Find("Trigger"));
        Assert.Equal("falling_block", block.GetComponent<SpriteRenderer>()!.Sprite!.Name);
        Assert.Equal("falling_block_angry", angry!.Name);
        Assert.Equal(near, f.Played("falling_block"));
        float y = block.Transform.Position.Y;
        f.Run(2f);
        Assert.Equal(y, block.Transform.Position.Y, 4);
        Assert.InRange(e.coll.Bounds.Min.Y, -0.05f, 0.05f);
    }

    // ---- ghost ----

    [Theory]
    // where it is placed right of the camera, how far the camera then moves right, whether it starts
    [InlineData(400.5f, 0f, false)]
    [InlineData(399.5f, 0f, true)]
    [InlineData(-30f, 0f, true)]
    [InlineData(420f, 20.3f, true)]
    [InlineData(420f, 19.8f, false)]
    public void A_ghost_starts_sinking_once_it_is_less_than_400_units_right_of_the_camera(float placed, float cameraMoves, bool starts)
    {
        using var f = new Field();
        f.PlayerAt(0f, 1f);
        // Built by hand and not from the template, so that the component's own default of 400 is
        // what gets tested.
        var go = new GameObject("Ghost");
        go.Transform.Position = new Vector3(placed, 30f, 0f);
        go.AddComponent<EnemyControllerBase>().isKinematic = true;
        var ghost = go.AddComponent<EnemyGhost>();
        Assert.Equal(400f, ghost.startWhenDistance);
        f.Game.Frames(3);
        // Checked before the camera moves: a ghost at 420 must still be waiting here.
        Assert.Equal(placed < 400f, ghost.started);
        f.Camera.Transform.Position += new Vector3(cameraMoves, 0f, 0f);
        f.Run(0.2f);
        // The distance is taken from the camera's new place: 420 - 20.3 = 399.7 starts it, 420 -
        // 19.8 = 400.2 does not. A ghost on the left, at -30, counts as near enough.
        Assert.Equal(starts, ghost.started);
        Assert.Equal(starts, go.Transform.Position.Y < 29f);
    }

    [Fact]
    public void The_ghost_template_starts_within_400_units_too()
    {
        using var f = new Field();
        var ghost = f.Spawn<EnemyGhost>(GroundEnemyTemplates.Ghost, 300f, 30f);
        f.Game.Frames(2);
        Assert.Equal(400f, ghost.startWhenDistance);
        Assert.True(ghost.started);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_ghost_sinks_to_the_players_head_waits_half_a_second_then_sweeps_62_left_in_4_s_and_goes_without_a_kill(bool near)
    {
        using var f = new Field();
        f.Music();
        int kills = Field.Kills();
        f.PlayerAt(12f, 1f);
        var ghost = f.Spawn<EnemyGhost>(GroundEnemyTemplates.Ghost, 15f, 14f);
        // Narrowing the view puts the ghost at x 15 out of hearing, but it must still attack as
        // usual.
        if (!near) f.Game.Manager.cameraWidth = 4f;
        float? stopped = f.RunUntil(() => ghost.startedAttack, 2f);
        Assert.NotNull(stopped);
        float y = ghost.Transform.Position.Y;
        // It stops 1.5 above the player's y of 1, at 2.5. It sinks in fixed steps, so it may end
        // up to one step lower.
        Assert.InRange(y, 1f + 1.5f - EnemyGhost.SinkPerStep, 1f + 1.5f);
        Assert.Equal(0f, ghost.Transform.Position.Z);
        float swept = f.RunUntil(() => ghost.Sweeping, 1f) ?? float.NaN;
        Assert.InRange(swept - stopped!.Value, 0.45f, 0.55f);
        Assert.Equal(15f, ghost.Transform.Position.X, 1);
        f.Run(2f);
        // Two of the four seconds have passed, so half of the 62 units: 15 - 31 = -16, give or
        // take 1.
        Assert.InRange(ghost.Transform.Position.X, 15f - 31f - 1f, 15f - 31f + 1f);
        Assert.Equal(y, ghost.Transform.Position.Y, 3);
        float gone = f.RunUntil(() => !ghost.IsAlive, 3f) ?? float.NaN;
        Assert.InRange(gone - swept, 3.95f, 4.1f);
        // The ghost leaves by itself, so its removal must not count as an enemy killed.
        Assert.Equal(kills, Field.Kills());
        Assert.Equal(near, f.Played("ghost"));
    }

    // ---- stone ----

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_stone_falls_straight_down_at_15_and_breaks_on_the_ground_without_a_kill(bool near)
    {
        using var f = new Field();
        f.Music();
        int kills = Field.Kills();
        // x 60 lies beyond the 40-unit view: the stone must fall just the same there, only without
        // its sound.
        var stone = f.Spawn(GroundEnemyTemplates.Stone, near ? 5f : 60f, 8f);
        f.Game.Frames(3);
        var rb = stone.GetComponent<Rigidbody2D>()!;
        // Exactly 15 after three frames means a constant speed, with no gravity adding to it.
        Assert.Equal(new Vector2(0f, -15f), rb.Velocity);
        Assert.Equal(near ? 5f : 60f, stone.Transform.Position.X, 4);
        Assert.Equal(near, f.Played("stone"));
        // A fall of 8 units at 15 per second takes about 0.53 s, well inside the limit.
        float? broke = f.RunUntil(() => !stone.IsAlive, 1.5f);
        Assert.NotNull(broke);
        Assert.Equal(kills, Field.Kills());
    }

    [Fact]
    public void A_stone_falling_into_a_pit_leaves_below_the_view_without_a_kill()
    {
        using var f = new Field();
        f.Game.Manager.cameraWidth = 200f; // near enough to wake, so the enemies' kill floor would apply to it
        int kills = Field.Kills();
        // The floor begins at x -50, so at -60 there is nothing under the stone to break on.
        var stone = f.Spawn(GroundEnemyTemplates.Stone, -60f, 8f);
        Assert.NotNull(f.RunUntil(() => !stone.IsAlive, 3f));
        Assert.Equal(kills, Field.Kills());
    }

    // ---- every kind ----

    [Theory]
    [InlineData(GroundEnemyTemplates.Cactus, 4f)]
    [InlineData(GroundEnemyTemplates.Frog, 2.5f)]
    [InlineData(GroundEnemyTemplates.Spider, 1f)]
    [InlineData(GroundEnemyTemplates.FallingBlock, 0.5f)]
    [InlineData(GroundEnemyTemplates.Ghost, 0.3f)]
    [InlineData(GroundEnemyTemplates.Stone, 0.1f)]
    public void Nothing_on_the_ground_moves_or_acts_while_play_is_stopped(string path, float runFirst)
    {
        using var f = new Field();
        bool block = path == GroundEnemyTemplates.FallingBlock;
        // Each kind gets the height it acts from: the ghost high up, the block and the stone in
        // the air, the cactus sunk, the others on the floor.
        float y = path switch { GroundEnemyTemplates.Ghost => 30f, GroundEnemyTemplates.Stone => 6f, GroundEnemyTemplates.Cactus => -1.5f, GroundEnemyTemplates.FallingBlock => 6f, _ => 0.02f };
        var go = f.Spawn(path, 10f, y);
        f.PlayerAt(30f);
        // The lead time brings each kind close to or into its action: the frog is stopped at 2.5
        // s, half a second before its first hop, so a timer that kept running would show.
        f.Run(runFirst);
        if (block) f.PlayerAt(10f); // comes under it while play is stopped
        f.StopPlay(true);
        var before = go.Transform.Position;
        int jumps = go.GetComponent<EnemyFrog>()?.Jumps ?? 0;
        // Game.Run is used here and not Field.Run, whose loop ends only when game time has moved
        // on by the given amount.
        f.Game.Run(5f);
        Assert.Equal(before, go.Transform.Position);
        Assert.Equal(jumps, go.GetComponent<EnemyFrog>()?.Jumps ?? 0);
        // The other kinds have no such component; the null then counts as not started.
        Assert.False(go.GetComponent<EnemyFallingBlock>()?.started ?? false);

        f.StopPlay(false);
        f.Game.Run(2f);
        // A stone may have reached the ground and broken by now, so being gone counts as having
        // moved.
        Assert.True(!go.IsAlive || go.Transform.Position != before, "it moves again once play runs");
    }
}

/// <summary>The data files of the enemies on the ground: the shipped ones load, a broken one is refused by name and field.</summary>
public class GroundEnemyDataTests
{
    private static string Shipped(string kind) => File.ReadAllText(Path.Combine(TestGame.ResourcesRoot, "Data", "enemies", kind + ".json"));

    private static void Parse(string kind, string json)
    {
        string file = "Data/enemies/" + kind + ".json";
        // The kind selects the settings type the JSON is read into, and the file name is passed
        // along because error messages begin with it.
        switch (kind)
        {
            case "cactus": DataAssets.Parse<CactusSettings>(file, json); break;
            case "frog": DataAssets.Parse<FrogSettings>(file, json); break;
            case "spider": DataAssets.Parse<SpiderSettings>(file, json); break;
            case "fblock": DataAssets.Parse<FallingBlockSettings>(file, json); break;
            case "ghost": DataAssets.Parse<GhostSettings>(file, json); break;
            case "stone": DataAssets.Parse<StoneSettings>(file, json); break;
            default: throw new ArgumentException(kind);
        }
    }

    [Fact]
    public void Boot_reads_every_shipped_file_without_a_problem()
    {
        using var game = new TestGame();
        Assert.Empty(GameBoot.LoadData(game.Engine));
    }

    /// <summary>
    /// A row holds the kind, the text to find, its replacement and a part of the expected message.
    /// Besides values out of range there are a removed key, a wrong type and a misspelt field name.
    /// </summary>
    [Theory]
    [InlineData("cactus", "\"moveTime\": 1.5", "\"moveTime\": -1", "moveTime: must be more than 0")]
    [InlineData("cactus", "\"moveDelay\": 3", "\"moveDelay\": 0", "moveDelay: must be more than 0")]
    [InlineData("spider", "\"lifes\": 2", "\"lifes\": 1", "lifes: a spider needs at least 2 lives")]
    [InlineData("frog", "\"jumpSprites\": [\"frog_jump\"],", "", "jumpSprites")]
    [InlineData("frog", "\"jumpSprites\": [\"frog_jump\"]", "\"jumpSprites\": []", "jumpSprites: at least one sprite name is needed")]
    [InlineData("fblock", "\"width\": 1.9", "\"width\": 0", "width: must be 0.1 to 8")]
    [InlineData("fblock", "\"fallDownSprite\": \"falling_block_angry\"", "\"fallDownSprite\": \" \"", "fallDownSprite: a sprite name is needed")]
    [InlineData("ghost", "\"startWhenDistance\": 400", "\"startWhenDistance\": \"far\"", "startWhenDistance")]
    [InlineData("stone", "\"lifes\": 1", "\"lifes\": 0", "lifes: must be 1 to 10")]
    [InlineData("stone", "\"width\": 0.6", "\"widht\": 0.6", "widht")]
    public void A_broken_file_is_refused_naming_the_file_and_the_field(string kind, string from, string to, string expected)
    {
        var shipped = Shipped(kind);
        // The unedited file must parse first, so that the exception below can only come from the
        // edit.
        Parse(kind, shipped);
        // Replace changes nothing when the text is missing, so a shipped value that has changed is
        // reported here and not as a missing exception.
        Assert.Contains(from, shipped);
        var e = Assert.Throws<DataAssetException>(() => Parse(kind, shipped.Replace(from, to)));
        Assert.StartsWith($"Data/enemies/{kind}.json: ", e.Message);
        Assert.Contains(expected, e.Message);
    }
}

/// <summary>Stones as an enemy's shots make them: from the pool, back to it when they break, and reused.</summary>
public class GroundEnemyStonePoolTests
{
    [Fact]
    public void A_broken_stone_goes_back_to_the_pool_and_the_next_shot_drops_it_again_from_where_it_is_fired()
    {
        using var f = new GroundEnemyTests.Field();
        var template = f.Game.Engine.Templates.Get(GroundEnemyTemplates.Stone);
        var first = SimplePool.Spawn(template, new Vector3(5f, 6f, 0f));
        // A pooled stone is switched off, not destroyed, so ActiveSelf is what shows that it
        // broke.
        Assert.NotNull(f.RunUntil(() => !first.ActiveSelf, 1.5f));
        Assert.True(first.IsAlive, "kept for the next shot");
        var again = SimplePool.Spawn(template, new Vector3(8f, 6f, 0f));
        // The very same object must come back, not a second copy of the template.
        Assert.Same(first, again);
        f.Game.Frames(2);
        // The fall speed has to be set anew on reuse, or the stone would hang where it is fired.
        Assert.Equal(new Vector2(0f, -15f), again.GetComponent<Rigidbody2D>()!.Velocity);
        // Two frames at 15 per second are less than a unit, so it is just below 6; a stone left
        // where the first one broke would be near 0.
        Assert.True(again.Transform.Position.Y < 6f && again.Transform.Position.Y > 5f);
        Assert.Equal(8f, again.Transform.Position.X, 4);
    }
}
