/*
 * Plays the gallery map with a real player and checks what happens when blocks are hit, what comes
 * out of them and how it scores. Play wraps a running LevelHarness: At finds a block by its x, Put
 * places the player, and JumpInto throws the player at a block's underside and steps until the
 * given condition holds. Some tests call a block's trigger directly to control speed and life
 * exactly, while the others go through real contacts. Steps are 0.02 s long, so step counts below
 * can be read as times. Each test makes and disposes of its own Play, and counters are compared
 * with values noted beforehand.
 */
using System.Numerics;
using Tangleleap.Foundation;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Physics;
using Tangleleap.Player;
using Tangleleap.Progression;
using Tangleleap.Scenes;
using Tangleleap.Tests.Level;
using Tangleleap.World;

namespace Tangleleap.Tests.World;

/// <summary>
/// Blocks hit from below and the items they give, played on the gallery map (resources/Maps/gallery.tmx): a row of
/// every block kind four tiles above flat ground, a balloon block and a clouds area.
/// </summary>
public class BlockTests
{
    public const string Gallery = "Maps/gallery.tmx";
    // The gallery's block row: the blocks' tops are at world y −3, their undersides at −4; the ground is at −7.
    private const float BlockTop = -3f, Ground = -7f;

    /// <summary>
    /// Owns the harness for one test: the constructor loads the map and starts play, and Dispose
    /// ends it, so it belongs in a using declaration.
    /// </summary>
    private sealed class Play : IDisposable
    {
        public readonly LevelHarness H;
        public Play(int level = 2)
        {
            H = LevelHarness.Map(Gallery, level, FlowTestKit.TutorialSeen);
            H.StartPlay();
        }

        public PlayerController P => H.Player!;
        /// <summary>
        /// Looked up afresh on each call; tests pass it to a block's trigger to act as the striking
        /// head.
        /// </summary>
        public Collider2D Head => P.Transform.Find("head")!.GameObject.GetComponent<Collider2D>()!;

        /// <summary>
        /// Blocks are found by the x of their left edge with 0.01 to spare. Single throws when none
        /// or several match, so a brick that has already been broken can't be looked up again; keep
        /// the reference from before the hit.
        /// </summary>
        public T At<T>(float x) where T : Component =>
            GameObject.FindObjectsOfType<T>().Single(b => MathF.Abs(b.Transform.Position.X - x) < 0.01f);

        /// <summary>
        /// Body and transform are both moved, so that neither holds the old place when the next
        /// step runs. Sideways speed is always cleared, and upward speed is whatever the caller
        /// passes.
        /// </summary>
        public void Put(float x, float y, float vy = 0f)
        {
            P.Rigid.Position = new Vector2(x, y);
            P.Transform.Position = new Vector3(x, y, 0f);
            P.Rigid.Velocity = new Vector2(0f, vy);
        }

        /// <summary>Jumps the player into the underside of the block at <paramref name="x"/> (real contacts).</summary>
        public void JumpInto(float x, Func<bool> hit)
        {
            // A player who is still growing can't act and would not jump properly, so up to 100
            // steps are allowed for that to end.
            Assert.True(H.RunUntil(() => P.CanAct, 100), "the player can act (not growing)");
            // Half a unit right of the block's left edge is its middle. The player starts at −7 +
            // 1.1 = −5.9, just above the ground, and at 25 units a second soon meets the underside
            // at −4.
            Put(x + 0.5f, Ground + 1.1f, 25f);
            Assert.True(H.RunUntil(hit, 30), $"the block at {x} is hit");
        }

        /// <summary>
        /// The counter is a shared instance whose value can already be above zero, so callers note
        /// it first and compare differences.
        /// </summary>
        public static int Achievement(ACHIEVEMENT a)
        {
            var counter = AchievementCounter.Instance;
            counter.Init();
            return counter.achievementValue[counter.dictData[a].id];
        }

        public void Dispose() => H.Dispose();
    }

    /// <summary>
    /// The rows differ at speed 0: bonus blocks and bricks count a head at rest as a hit, while a
    /// hidden block needs one that is really rising.
    /// </summary>
    [Theory]
    // kind, vertical speed of the player, player dead, hits
    [InlineData("bonus", 5f, false, true)]
    [InlineData("bonus", 0f, false, true)]
    [InlineData("bonus", -1f, false, false)]
    [InlineData("bonus", 5f, true, false)]
    [InlineData("brick", 0f, false, true)]
    [InlineData("brick", -1f, false, false)]
    [InlineData("brick", 5f, true, false)]
    [InlineData("hidden", 5f, false, true)]
    [InlineData("hidden", 0f, false, false)]
    [InlineData("hidden", -1f, false, false)]
    [InlineData("hidden", 5f, true, false)]
    public void A_block_is_hit_only_by_a_living_head_that_is_not_moving_down(string kind, float vy, bool dead, bool hits)
    {
        using var play = new Play();
        if (dead)
        {
            // With one life left the next loss kills, which brings about the dead state through
            // the player's own code.
            play.P.lifes = 1;
            play.P.DecreaseLife();
            Assert.True(play.P.isDead);
        }
        play.P.Rigid.Velocity = new Vector2(0f, vy);
        Func<bool> active;
        switch (kind)
        {
            case "bonus":
                var b = play.At<Block_Bonus>(8f);
                b.TriggerEnter2D(play.Head);
                active = () => b.active;
                break;
            case "brick":
                // This brick stays active after its first hit, so its own flag would not show one.
                // The coin count stands in: "active" here means that no coin has come yet, and one
                // step is run before it is read.
                var brick = play.At<DestroyBlock>(33f); // a coin brick: a hit shows as a coin
                int coins = play.H.Manager.coins;
                brick.TriggerEnter2D(play.Head);
                active = () => play.H.Manager.coins == coins;
                play.H.Steps(1);
                break;
            default:
                var hidden = play.At<Block_Bonus_Hidden>(20f);
                hidden.TriggerEnter2D(play.Head);
                active = () => hidden.active;
                break;
        }
        // The delegate tells whether the block is still unused, so a hit is expected exactly when
        // it returns false.
        Assert.Equal(hits, !active());
        // Only the head counts: the character's body touching the area is no hit.
        if (!hits && !dead)
        {
            // A rising speed of 5 would count as a hit with the head, so only the choice of
            // collider can keep the block at 11 unused.
            play.P.Rigid.Velocity = new Vector2(0f, 5f);
            var body = play.P.GetComponent<Collider2D>()!;
            play.At<Block_Bonus>(11f).TriggerEnter2D(body);
            Assert.True(play.At<Block_Bonus>(11f).active);
        }
    }

    [Theory]
    [InlineData(GameConst.LIFE_SMALL, "Mushroom")]
    [InlineData(GameConst.LIFE_BIG, "FlowerBonus")]
    [InlineData(GameConst.LIFE_POWER, "FlowerBonus")]
    public void A_mushroom_block_gives_a_small_player_a_mushroom_and_a_bigger_one_a_flower(int lifes, string item)
    {
        using var play = new Play();
        play.P.lifes = lifes;
        var block = play.At<Block_Bonus>(11f);
        play.JumpInto(11f, () => !block.active);
        // Sixty steps are 1.2 s, time for the item to rise out before its height is checked.
        play.H.Steps(60);
        var made = GameObject.Find(item);
        Assert.NotNull(made);
        // The other item must be absent too; a block that gave both would otherwise pass.
        Assert.Null(GameObject.Find(item == "Mushroom" ? "FlowerBonus" : "Mushroom"));
        // It came out of the block and stands above it.
        Assert.True(made!.GetComponent<Collider2D>()!.Bounds.Min.Y >= BlockTop - 0.05f);
    }

    [Fact]
    public void A_small_player_only_bumps_a_plain_brick_and_a_big_one_breaks_it_into_four_pieces()
    {
        using var play = new Play();
        var brick = play.At<DestroyBlock>(27f);
        int smashed = Play.Achievement(ACHIEVEMENT.SMASH_BRICK);

        // The bump moves the brick's child, not the brick itself, so the heights are read from the
        // child and its resting height is noted before the jump.
        var look = brick.child!.Transform;
        float restY = look.Position.Y, topY = restY;
        play.JumpInto(27f, () => brick.bumpArea!.ActiveSelf);
        var rise = new List<float>();
        for (int i = 0; i < 40; i++)
        {
            play.H.Steps(1);
            topY = MathF.Max(topY, look.Position.Y);
            rise.Add(look.Position.Y - restY);
        }
        // It slows to the top: the first of its rising steps is the longest, and the top comes half-way through.
        int top = rise.IndexOf(rise.Max());
        Assert.True(rise[0] > rise[top] - rise[top - 1], $"rises {rise[0]} first, {rise[top] - rise[top - 1]} last");
        // Counted from one, the top has to come in step 5 to 10, which is 0.1 to 0.2 s after the
        // hit.
        Assert.InRange(top + 1, 5, 10);
        // The bump: up 0.3 and back to its place; its "BlockTrigger" area is on only meanwhile.
        Assert.InRange(topY - restY, 0.25f, 0.3001f);
        Assert.Equal(restY, look.Position.Y, 4);
        Assert.False(brick.bumpArea!.ActiveSelf);
        Assert.True(brick.IsAlive && brick.active, "a small player's hit leaves the brick");
        Assert.Equal(smashed, Play.Achievement(ACHIEVEMENT.SMASH_BRICK));

        // The same brick is used again, which works only because the small player's hit left it
        // whole.
        play.P.lifes = GameConst.LIFE_BIG;
        play.JumpInto(27f, () => !brick.active);
        var pieces = GameObject.FindObjectsOfType<DestroyBlockTile>();
        Assert.Equal(4, pieces.Count);
        // They burst apart: mirrored pairs, each turning over at least once before it leaves the view.
        Assert.Equal(DestroyBlock.Pieces.Select(p => p.Velocity.X).Order(), pieces.Select(p => p.velocity.X).Order());
        Assert.Equal(0f, pieces.Sum(p => p.velocity.X), 4);
        // A full turn within 0.8 s means at least 450 degrees a second, in either direction.
        Assert.All(pieces, p => Assert.True(MathF.Abs(p.angularVelocity) * 0.8f >= 360f, $"spins {p.angularVelocity}"));
        // The broken brick still stops the head that broke it: the player does not fly up through it.
        float highest = play.P.Transform.Position.Y;
        Assert.True(play.H.RunUntil(() =>
        {
            highest = MathF.Max(highest, play.P.Transform.Position.Y);
            return !brick.IsAlive;
        }, 12), "the broken brick goes 0.2 s after the hit");
        Assert.True(highest < BlockTop - 1.5f, $"the player rose to {highest}, into the brick's cell");
        Assert.Equal(smashed + 1, Play.Achievement(ACHIEVEMENT.SMASH_BRICK));
        // The pieces fly up, fall and go below the floor.
        Assert.True(play.H.RunUntil(() => pieces.All(p => !p.GameObject.ActiveSelf), 200), "the pieces fall away");

        // A bonus block counts a box smash; a hidden block counts nothing.
        int boxes = Play.Achievement(ACHIEVEMENT.SMASH_BOX);
        var block = play.At<Block_Bonus>(8f);
        play.JumpInto(8f, () => !block.active);
        Assert.Equal(boxes + 1, Play.Achievement(ACHIEVEMENT.SMASH_BOX));
        var hidden = play.At<Block_Bonus_Hidden>(20f);
        play.JumpInto(20f, () => !hidden.active);
        Assert.Equal(boxes + 1, Play.Achievement(ACHIEVEMENT.SMASH_BOX));
        Assert.Equal(smashed + 1, Play.Achievement(ACHIEVEMENT.SMASH_BRICK));
    }

    [Fact]
    public void A_block_coin_falls_back_faster_and_faster_and_vanishes_in_a_glint_that_goes_back_to_its_pool()
    {
        using var play = new Play();
        var gm = play.H.Manager;
        int coins = gm.coins;
        // The count goes up at the hit itself, while the coin that is seen flying only plays out
        // afterwards.
        play.JumpInto(33f, () => gm.coins == coins + 1);
        var coin = GameObject.FindObjectOfType<Coin_Bonus_Block>()!;
        var ys = new List<float>();
        Vector3 last = coin.Transform.Position;
        // The position is noted before each step, so after the coin has gone "last" still holds
        // the place where it was last seen. The cap of 100 steps stops the loop should it never
        // vanish.
        while (coin.IsAlive && ys.Count < 100)
        {
            last = coin.Transform.Position;
            ys.Add(last.Y);
            play.H.Steps(1);
        }
        Assert.False(coin.IsAlive);
        // The fall: each step longer than the one before.
        int top = ys.IndexOf(ys.Max());
        // Neighbouring heights from the top onward are subtracted to give the drop of each step,
        // and steps without a drop at the top are skipped. The last drop must be more than twice
        // the first.
        var fall = ys.Skip(top).Zip(ys.Skip(top + 1), (a, b) => a - b).SkipWhile(d => d <= 0f).ToList();
        Assert.True(fall.Count > 4 && fall[^1] > 2f * fall[0], $"falls {fall[0]} first, {fall[^1]} last");
        var glint = GameObject.FindObjectsOfType<OneShotEffect>().Single(e => e.clip == Tangleleap.Scenes.EffectTemplates.CoinSparkleClip);
        // The glint has to appear within 0.3 of the coin's last place, so that it looks like the
        // coin's own end.
        Assert.True(Vector2.Distance(new Vector2(last.X, last.Y), new Vector2(glint.Transform.Position.X, glint.Transform.Position.Y)) < 0.3f);
        play.H.Seconds(Tangleleap.Scenes.EffectTemplates.CoinSparkleSeconds + 0.1f);
        Assert.False(glint.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_coin_brick_gives_a_coin_per_hit_for_three_seconds_and_one_more_after()
    {
        using var play = new Play();
        var brick = play.At<DestroyBlock>(33f);
        var gm = play.H.Manager;
        int coins = gm.coins, score = gm.score, collected = Play.Achievement(ACHIEVEMENT.COLLECT_COIN);
        for (int i = 1; i <= 5; i++)
        {
            play.JumpInto(33f, () => gm.coins == coins + i);
            play.H.Steps(20); // 0.4 s a hit: five hits well within the 3 s
        }
        Assert.True(brick.active, "still giving coins");
        Assert.Equal(score + 5 * 50, gm.score);
        // The five waits of 0.4 s make 2 s since the first hit, and 1.2 s more bring it to at
        // least 3.2 s, past the limit of 3.
        play.H.Seconds(1.2f); // past the 3 s since the first hit
        // Running out of time does not shut the brick by itself: the next hit still pays a coin
        // and only then turns it into an empty block.
        play.JumpInto(33f, () => gm.coins == coins + 6);
        Assert.False(brick.active);
        Assert.Same(brick.emptySprite, brick.render!.Sprite);
        play.H.Steps(20);
        // The jump is made by hand because JumpInto insists on a hit, and here nothing may happen:
        // coins, score and achievement all stay at six.
        play.Put(33.5f, Ground + 1.1f, 25f);
        play.H.Steps(30);
        Assert.Equal(coins + 6, gm.coins);
        Assert.Equal(score + 6 * 50, gm.score);
        Assert.Equal(collected + 6, Play.Achievement(ACHIEVEMENT.COLLECT_COIN));
    }

    [Fact]
    public void A_balloon_comes_down_to_six_above_its_block_in_two_seconds_and_only_then_can_be_caught()
    {
        using var play = new Play();
        var balloon = GameObject.Instantiate(play.H.Engine.Templates.Get(BlockTemplates.BalloonItem), new Vector3(50f, 14f, 0f), 0f)
            .GetComponent<Baloon_Bonus_Block>()!;
        // The argument is the top of the block, so the balloon stops at 4 + 6 = 10 after starting
        // from 14.
        balloon.StartFrom(4f);
        play.H.Seconds(1.9f);
        Assert.False(balloon.Catchable);
        Assert.True(balloon.Transform.Position.Y > 10.05f);
        // Six steps are 0.12 s and bring the time to 2.02 s, just past the two seconds of the
        // descent.
        play.H.Steps(6);
        Assert.True(balloon.Catchable);
        Assert.Equal(10f, balloon.Transform.Position.Y, 3);
    }

    [Fact]
    public void The_balloon_block_carries_the_player_into_the_clouds_and_the_clouds_exit_brings_it_back()
    {
        using var play = new Play();
        var gm = play.H.Manager;
        var block = play.At<Block_Bonus>(56f);
        play.JumpInto(56f, () => !block.active);
        var balloon = GameObject.FindObjectsOfType<Baloon_Bonus_Block>().Single();
        Assert.Equal(BlockRules.BalloonStartY, balloon.Transform.Position.Y, 3);
        // The descent takes 2 s, which is 100 steps; 120 leave a little room.
        Assert.True(play.H.RunUntil(() => balloon.Catchable, 120), "the balloon arrives");
        Assert.Equal(BlockTop + 6f, balloon.Transform.Position.Y, 3);

        // A jump from the ground beside the block reaches it.
        play.Put(55f, Ground + 1f, 0f);
        // A few steps let the player settle on the ground, so that the key press starts a proper
        // jump. Space is then held for 20 steps, or 0.4 s.
        play.H.Steps(5);
        play.H.Hold(20, Platform.Input.Key.Space);
        Assert.True(play.H.RunUntil(() => play.P.isEnteringBonus, 60), "the balloon is caught");
        Assert.True(play.H.RunUntil(() => !play.P.isEnteringBonus, 200), "the ride ends");
        Assert.True(play.P.Transform.Position.X >= gm.bonusMapPosition, "in the clouds area");
        Assert.Equal(Enums.BonusLevelType.Clouds, gm.BonusLevelType);
        // A vertical speed near zero can also occur before a fall begins, so the height must be
        // below 0 as well to count as landed.
        Assert.True(play.H.RunUntil(() => play.P.Transform.Position.Y < 0f && MathF.Abs(play.P.Rigid.Velocity.Y) < 0.01f, 200), "it lands on the cloud");

        // Walk right to the exit at the cloud's end.
        play.H.Press(Platform.Input.Key.Right);
        Assert.True(play.H.RunUntil(() => play.P.exitedBonus, 600), "the clouds exit is reached");
        play.H.Release(Platform.Input.Key.Right);
        // The exit returns the player to the stored clouds spawn, which lies on the main map's
        // side of bonusMapPosition.
        Assert.Equal(gm.bonusCloudsSpawn.X, play.P.Transform.Position.X, 1);
        Assert.True(play.P.Transform.Position.X < gm.bonusMapPosition);
        Assert.False(play.P.isDead);
    }

    [Fact]
    public void A_mushroom_turns_round_at_a_wall_and_hops_off_a_bumped_block()
    {
        using var play = new Play();
        var t = play.H.Engine.Templates;
        // Rising out of the ground at 28, it walks right into a wall at 31.
        var wall = GameObject.Instantiate(t.Get("Level/Physics"), new Vector3(31f, Ground + 1f, 0f), 0f);
        var mushroom = GameObject.Instantiate(t.Get(BlockTemplates.MushroomItem), new Vector3(28f, Ground, 0f), 0f)
            .GetComponent<MushroomBonus>()!;
        Assert.True(play.H.RunUntil(() => mushroom.started, 80), "it rises and starts");
        Assert.Equal(5f, mushroom.rigid!.Velocity.X, 3);
        Assert.True(play.H.RunUntil(() => mushroom.rigid.Velocity.X < 0f, 60), "it turns at the wall");
        Assert.Equal(-5f, mushroom.rigid.Velocity.X, 3);
        // Ten more steps at the same speed show that it has turned once and does not flip back and
        // forth against the wall.
        play.H.Steps(10);
        Assert.True(mushroom.IsAlive, "it walks on after turning");
        Assert.Equal(-5f, mushroom.rigid.Velocity.X, 3);
        // Both objects are removed so that they can't take part in the second half of the test.
        GameObject.Destroy(mushroom.GameObject);
        GameObject.Destroy(wall);

        // Standing on the plain brick at 29 when the player bumps it: hops away from the bump.
        var onBrick = GameObject.Instantiate(t.Get(BlockTemplates.MushroomItem), new Vector3(29.3f, BlockTop, 0f), 0f)
            .GetComponent<MushroomBonus>()!;
        Assert.True(play.H.RunUntil(() => onBrick.started, 80));
        onBrick.rigid!.Velocity = Vector2.Zero; // stands still on the brick (it would walk off otherwise)
        // With the walk switched off, the sideways speed of 5 checked at the end has to come from
        // the hop.
        onBrick.started = false;
        play.H.Steps(2);
        var brick = play.At<DestroyBlock>(29f);
        play.JumpInto(29f, () => brick.bumpArea!.ActiveSelf);
        Assert.True(play.H.RunUntil(() => onBrick.rigid.Velocity.Y > 0f, 3), "it hops");
        // With no decimals compared, a little speed lost to gravity within the step is tolerated.
        Assert.Equal(MushroomBonus.HopSpeed, onBrick.rigid.Velocity.Y, 0);
        Assert.Equal(5f, onBrick.rigid.Velocity.X, 3); // its middle is right of the brick's
    }

    [Fact]
    public void A_bump_kills_an_enemy_standing_on_the_block()
    {
        using var play = new Play();
        var worm = GameObject.Instantiate(play.H.Engine.Templates.Get("Level/Enemies/Worm"), new Vector3(26.5f, BlockTop + 0.02f, 0f), 0f)
            .GetComponent<EnemyControllerBase>()!;
        play.H.Steps(1);
        // The walk is started directly, so the worm is an active enemy when the bump comes,
        // without waiting for it to wake.
        worm.BeginWalk();
        Assert.False(worm.isDead());
        var brick = play.At<DestroyBlock>(26f);
        // The head meets the brick at 26.5, right below the worm, and the worm then has ten steps,
        // 0.2 s, to die from the bump area.
        play.JumpInto(26f, () => brick.bumpArea!.ActiveSelf);
        Assert.True(play.H.RunUntil(() => worm.isDead(), 10), "the worm on the bumped brick dies");
    }

    [Fact]
    public void A_revealed_hidden_block_beside_a_brick_gets_a_turn_marker_on_its_open_side_only()
    {
        using var play = new Play();
        var hidden = play.At<Block_Bonus_Hidden>(47f);
        // The list is taken while the detectors are still switched off, and the objects are kept,
        // so the same markers can be checked after each change.
        var markers = hidden.nearDetectors!.Transform.Children.Select(c => c.GameObject).Where(g => g.CompareTag(Tags.EnemyObstacle)).ToList();
        Assert.False(hidden.nearDetectors.ActiveSelf);
        play.JumpInto(47f, () => !hidden.active);
        play.H.Steps(2);
        Assert.True(hidden.edges!.ActiveSelf, "the block is solid now");
        // Sorted by x the left marker comes first: it stays off because of the brick at 46, and
        // the right one turns on over the open side.
        Assert.Equal(new[] { false, true }, markers.OrderBy(m => m.Transform.Position.X).Select(m => m.ActiveSelf).ToArray());

        // Once the brick on the left is broken neither side has a neighbour: no marker.
        play.P.lifes = GameConst.LIFE_BIG;
        var brick = play.At<DestroyBlock>(46f);
        play.JumpInto(46f, () => !brick.active);
        // A broken brick goes 0.2 s after the hit, and 15 steps are 0.3 s, so the block has had
        // time to notice that its neighbour is gone.
        play.H.Steps(15);
        Assert.All(markers, m => Assert.False(m.ActiveSelf));
    }

    [Fact]
    public void Playing_the_gallery_and_collecting_everything_scores_exactly_its_best_score()
    {
        using var play = new Play();
        var gm = play.H.Manager;
        // Blocks: coin 50, mushroom 100, gem 350, star 250; hidden coin 50 and mushroom 100 (twice: the block at 47
        // holds a coin); bricks: coins 500, star 250, mushroom 100, gem 350; the 3 coins of the clouds; the flag 2500.
        Assert.Equal(50 + 100 + 350 + 250 + 50 + 100 + 50 + 500 + 250 + 100 + 350 + 3 * 50 + 2500, gm.maxScore);

        // Puts the player on the middle of the item's collider, which makes the touch certain
        // without walking there, and waits until the item is gone.
        void Collect(string name)
        {
            var item = GameObject.Find(name);
            Assert.True(item is not null, $"{name} is out (score {gm.score}, player at {play.P.Transform.Position}, lifes {play.P.lifes})");
            var c = item!.GetComponentInChildren<Collider2D>()!.Bounds;
            play.Put((c.Min.X + c.Max.X) / 2f, (c.Min.Y + c.Max.Y) / 2f, 0f);
            Assert.True(play.H.RunUntil(() => !item.IsAlive, 10), name + " is collected");
            play.H.Steps(5);
        }

        void Hit(float x, bool hidden = false)
        {
            // The two block kinds are separate types, so the flag decides which one is searched
            // for; bricks have their own handling below.
            Func<bool> used = hidden ? () => !play.At<Block_Bonus_Hidden>(x).active : () => !play.At<Block_Bonus>(x).active;
            play.JumpInto(x, used);
            play.H.Steps(60); // the item rises out
        }

        Hit(8f);
        // The mushroom comes first on purpose: it makes the player big, so the later mushroom
        // blocks at 23 and 39 give a flower. The brick hits below need a big player as well.
        Hit(11f); Collect("Mushroom");
        Assert.Equal(GameConst.LIFE_BIG, play.P.lifes);
        play.H.Steps(60); // grown
        Hit(14f); Collect("DiamondBonus");
        Hit(17f); Collect("Star");
        Hit(20f, hidden: true);
        Hit(23f, hidden: true); Collect("FlowerBonus");
        Hit(47f, hidden: true);

        // The coin brick: nine coins within its 3 s, the tenth after.
        var coinBrick = play.At<DestroyBlock>(33f);
        int coins = gm.coins;
        for (int i = 1; i <= 9; i++)
        {
            play.JumpInto(33f, () => gm.coins == coins + i);
            // Nine waits of 12 steps are 2.16 s, plus the short jumps. The 1.5 s after the loop
            // carry the time past 3 s, so the tenth hit is the closing one, for 10 × 50 = 500
            // points.
            play.H.Steps(12);
        }
        play.H.Seconds(1.5f);
        play.JumpInto(33f, () => gm.coins == coins + 10);
        Assert.False(coinBrick.active);

        foreach (var (x, item) in new[] { (36f, "Star"), (39f, "FlowerBonus"), (42f, "DiamondBonus") })
        {
            var brick = play.At<DestroyBlock>(x);
            // The reference is taken before the jump, because a broken brick soon disappears and
            // could no longer be found by its x.
            play.JumpInto(x, () => !brick.active);
            play.H.Steps(60);
            Collect(item);
        }

        var coinsLeft = GameObject.FindGameObjectsWithTag(Tags.Coin);
        // The coins given by blocks are not among these; what is left under the coin tag is the
        // three in the clouds.
        Assert.Equal(3, coinsLeft.Count);
        foreach (var coin in coinsLeft)
        {
            var c = coin.Transform.Position;
            play.Put(c.X + 0.5f, c.Y - 0.9f);
            Assert.True(play.H.RunUntil(() => !coin.IsAlive, 10), $"the coin at {c.X} is collected");
        }

        var flag = Assert.Single(GameObject.FindGameObjectsWithTag(Tags.FinishFlag));
        play.Put(flag.Transform.Position.X - 0.3f, 3.6f); // above the pole's 8.5 mark: the best flag bonus
        Assert.True(play.H.RunUntil(() => play.P.levelFinished, 10), "the flag is touched");
        Assert.Equal(gm.maxScore, gm.score);
    }

    [Fact]
    public void A_castle_level_builds_its_bricks_from_the_night_template()
    {
        using var play = new Play(level: 10);
        // The "(Clone)" ending that instantiated objects can carry is removed, so the name that
        // remains is the template's.
        Assert.All(GameObject.FindObjectsOfType<DestroyBlock>(), b => Assert.Equal("DestroyBlockNight", b.Name.Replace("(Clone)", "")));
    }
}
