/*
 * Loads the water map into a level harness and plays it through key presses and steps, so the
 * enemies are tested where the map places them. Start brings the level to the point of play, Put
 * moves the character to the scene under test, and All lists the live enemies of a kind. One test
 * covers the course with its flying fish, one goes down the pipe and records the motion of the
 * enemies there, and one lands on an enemy of each kind.
 */
using System.Numerics;
using Tangleleap.Foundation;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Input;
using Tangleleap.Platform.Rendering;
using Tangleleap.Tests.Level;
using Tangleleap.World;

namespace Tangleleap.Tests.World;

/// <summary>The water fixture map (World/Maps/water.tmx) played headless: its flying fish leap at the character on
/// the course, and down the pipe every kind of the water area is at work.</summary>
public class WaterFixtureTests
{
    private static LevelHarness Start()
    {
        var h = LevelHarness.Map(Path.Combine(WorldFixture.MapsFolder, "water.tmx"), level: 2, seed: FlowTestKit.TutorialSeen);
        h.Steps(5);
        // A map that failed to load is reported here with its own error, before StartPlay could
        // fail in a less clear way.
        if (h.Menus.mapLoader!.LoadError is { } error) throw new Xunit.Sdk.XunitException(error.ToString());
        h.StartPlay();
        return h;
    }

    /// <summary>
    /// Moves the body and the transform together, so neither is left at the old place, and clears
    /// the speed so the character does not carry on with its earlier motion.
    /// </summary>
    private static void Put(LevelHarness h, Vector2 at)
    {
        var player = h.Player!;
        player.Rigid.Position = at;
        player.Rigid.Velocity = Vector2.Zero;
        player.Transform.Position = new Vector3(at, 0f);
    }

    /// <summary>
    /// Returns a fresh list of the components alive at this moment. Enemies that die later stay in
    /// it, so callers holding on to it must check IsAlive.
    /// </summary>
    private static List<T> All<T>() where T : Component => GameObject.FindObjectsOfType<T>().Where(c => c.IsAlive).ToList();

    [Fact]
    public void The_water_map_builds_every_kind_and_its_flying_fish_wait_below_the_view_until_the_character_comes()
    {
        using var h = Start();
        Assert.Null(h.Menus.mapLoader!.LoadError);
        Assert.NotEmpty(h.Menus.mapLoader.TileRenderers); // the pools and the water area are drawn
        Assert.Equal(Enums.BonusLevelType.Water, h.Manager.BonusLevelType);
        Assert.Equal(3, All<EnemyFlyingFish>().Count);
        Assert.Equal(4, All<EnemyFish>().Count);
        Assert.Equal(2, All<EnemyOctopus>().Count);
        Assert.Equal(4, All<EnemySeaBomb>().Count);
        // 3 flying fish, 4 sea fish, 2 octopuses and 4 bombs make 13, so this also proves that the
        // map holds no enemy of another kind.
        Assert.Equal(13, All<EnemyControllerBase>().Count);

        var first = All<EnemyFlyingFish>().OrderBy(f => f.Transform.Position.X).First();
        h.Seconds(1f);
        // Adds the full height of the sprite to the position, so the fish must be hidden as a
        // whole and not just at its origin. -12 is the lower edge of the view.
        Assert.True(first.Transform.Position.Y + first.render!.Sprite!.WorldSize.Y < -12f, "it waits out of sight below the view");

        Put(h, new Vector2(14f, -6f));
        h.Press(Key.Right);
        Assert.True(h.RunUntil(() => first.started, 100), "it leaps as the character nears its pool");
        h.Release(Key.Right);
        Assert.True(h.RunUntil(() => first.Transform.Position.Y > -5f, 60), "up out of the water past the character's height");
    }

    [Fact]
    public void Down_the_pipe_the_character_swims_among_sea_fish_swimming_left_octopuses_jumping_and_sea_bombs_bobbing()
    {
        using var h = Start();
        var p = h.Player!;
        Put(h, new Vector2(23f, -6f));
        // Lets the character settle on the ground after being moved, before the walk begins.
        h.Steps(20);
        h.Press(Key.Right);
        Assert.True(h.RunUntil(() => p.Transform.Position.X >= 24f, 200), "walks up to the pipe");
        h.Press(Key.Space);
        Assert.True(h.RunUntil(() => p.Transform.Position.X >= 26.9f, 100), "jumps over the pipe's edge");
        h.Release(Key.Right, Key.Space);
        // Both conditions are needed: contact alone holds while still sliding, and zero speed
        // alone could be met in the air.
        Assert.True(h.RunUntil(() => p.feetContact > 0 && p.Rigid.Velocity == Vector2.Zero, 100), "stands still on the pipe");
        h.Hold(1, Key.Down);
        // isEnteringBonus is also false before the pipe has reacted, so the position beyond 70 is
        // what proves the arrival.
        Assert.True(h.RunUntil(() => !p.isEnteringBonus && p.Transform.Position.X > 70f, 300), "down into the water area");
        Assert.True(p.isSwimming);

        var fish = All<EnemyFish>().ToDictionary(f => f, f => f.Transform.Position.X);
        // Keeps the lowest and highest point of each bomb, both starting at its present height, so
        // a bomb that never moves ends with a span of 0.
        var bombs = All<EnemySeaBomb>().ToDictionary(b => b, b => (Low: b.Transform.Position.Y, High: b.Transform.Position.Y));
        var octopusRose = All<EnemyOctopus>().ToDictionary(o => o, _ => 0f);
        for (int i = 0; i < 150; i++)
        {
            h.Steps(1);
            // The keys are copied first because the loop writes to the same dictionary.
            foreach (var b in bombs.Keys.ToList())
            {
                float y = b.Transform.Position.Y;
                bombs[b] = (MathF.Min(bombs[b].Low, y), MathF.Max(bombs[b].High, y));
            }
            foreach (var o in octopusRose.Keys.ToList())
                if (o.rigid is { } rb) octopusRose[o] = MathF.Max(octopusRose[o], rb.Velocity.Y);
        }
        // Those near the view swim left (or are already gone at the wall); the one far right still sleeps.
        float reach = Camera.Main!.Transform.Position.X + EnemyControllerBase.WakeDistance * h.Manager.cameraWidth;
        // Requires at least one fish to start beyond the waking distance; otherwise the check that
        // a sleeping fish stays put would pass without testing anything.
        Assert.Contains(fish, f => f.Value > reach);
        Assert.All(fish, f =>
        {
            if (f.Value > reach) Assert.Equal(f.Value, f.Key.Transform.Position.X, 3);
            else Assert.True(!f.Key.IsAlive || f.Key.Transform.Position.X < f.Value - 5f, "a sea fish swims left");
        });
        // A bomb within reach must have covered almost its whole travel of 1 unit, between 0.9 and
        // 1.01. One beyond reach must not have moved at all, so both its limits are 0.
        Assert.All(bombs, b => Assert.InRange(b.Value.High - b.Value.Low, b.Key.Transform.Position.X > reach ? 0f : 0.9f, b.Key.Transform.Position.X > reach ? 0f : 1.01f));
        Assert.All(octopusRose, o => Assert.True(o.Value > 10f, "an octopus jumps"));
    }

    [Theory]
    [InlineData("SeaFish", false)] // a fish can be stomped
    [InlineData("Octopus", false)]
    [InlineData("SeaBomb", true)]  // a mine cannot: landing on it sets it off and hurts
    public void Landing_on_a_water_enemy_beats_it_and_only_the_sea_bomb_hurts_the_character_as_it_goes_off(string kind, bool hurts)
    {
        using var h = Start();
        var p = h.Player!;
        // Takes the leftmost live enemy whose name begins with the kind, which gives the same one
        // on each run.
        var enemy = All<EnemyControllerBase>().Where(e => e.Name.StartsWith(kind)).OrderBy(e => e.Transform.Position.X).First();
        var at = enemy.Transform.Position;
        // From 2.5 units above, the character falls onto the enemy, so the contact comes from the
        // top.
        Put(h, new Vector2(at.X, at.Y + 2.5f));
        Assert.True(h.RunUntil(() => enemy.isDead(), 60), $"the {kind} is beaten");
        Assert.Equal(hurts, p.isDead);
    }
}
