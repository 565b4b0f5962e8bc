/*
 * Kills the character in the running level scene, takes the revive and checks the state it comes
 * back in. RevivedNextToAWalker writes a touched checkpoint into the manager, kills the character
 * by a hit and clicks the free offer; it hands back a live harness, which the caller has to
 * dispose. The star test calls Revive directly, and the second class falls into a pit on a map of
 * its own. Steps last 0.02 s, so 140 steps are 2.8 s.
 */
using System.Numerics;
using Tangleleap.Level;
using Tangleleap.Platform.Core;
using Tangleleap.Player;
using Tangleleap.Tests.Level;
using Tangleleap.World;

namespace Tangleleap.Tests.Player;

/// <summary>The revive in the real level scene: from the death through the revive offer back into play.</summary>
public class ReviveTests
{
    // A level in play with a checkpoint touched at x = 30 and a walker waiting on it; the character dies by a hit and
    // the offer's free revive (the skin that gives the first one free) is taken once it shows.
    private static (LevelHarness H, PlayerController P, EnemyControllerBase Walker) RevivedNextToAWalker(int timeLeft)
    {
        var h = FlowTestKit.Playing(2, s => s.SetInt("CurrentSkin", PanelRevive.FreeReviveSkin));
        var p = h.Player!;
        h.Steps(10);
        var gm = h.Manager;
        float y = p.Transform.Position.Y;
        // The checkpoint is written by hand, its place, map bound and walking speed together, so
        // the map needs no checkpoint object.
        gm.checkpointReached = true;
        gm.checkpointPosition = new Vector2(30f, y);
        gm.checkpointMaxMapBounds = gm.mapBoundsMax;
        gm.checkpointMovementVelocity = p.moveVelocitySlow;
        var walker = GameObject.Instantiate(h.Engine.Templates.Get("Level/Enemies/Worm"), new Vector3(30f, y, 0f))
            .GetComponent<EnemyControllerBase>()!;
        // Set right before the hit, so the clock cannot run on before the death and 0 means dying
        // with no time left.
        p.time = timeLeft;
        p.DecreaseLife();
        Assert.True(p.isDead);
        Assert.True(h.RunUntil(() => h.IsShown(h.Menus.PanelRevive), 400), "the revive offer shows");
        h.Menus.PanelRevive!.GetComponent<PanelRevive>()!.OnClickFree();
        h.Steps(1);
        return (h, p, walker);
    }

    [Fact]
    public void The_revived_character_is_protected_for_three_seconds_against_what_waits_at_the_checkpoint()
    {
        var (h, p, walker) = RevivedNextToAWalker(timeLeft: 300);
        using var _ = h;
        Assert.False(p.isDead);
        Assert.Equal(PlayerMode.Playing, p.Mode);
        Assert.True(p.isProtected);
        // The walker stays on the character while the protection lasts.
        for (int i = 0; i < 140; i++)
        {
            // Put back before each step, because either of them may have moved in the last one and
            // contact would be lost.
            walker.Transform.Position = p.Transform.Position;
            h.Steps(1);
            Assert.False(p.isDead, $"killed {i + 1} steps after the revive");
        }
        // One step in the set-up and 140 above make 2.82 s; 0.3 s more gives 3.12 s, just past the
        // three seconds.
        h.Seconds(0.3f);
        Assert.False(p.isProtected);
    }

    /// <summary>
    /// Time left at the death is kept (300 stays 300), while a clock at 0 comes back with
    /// ReviveTime.
    /// </summary>
    [Theory]
    [InlineData(300, 300)]
    [InlineData(0, PlayerController.ReviveTime)]
    public void After_a_revive_the_timer_runs_on_and_the_area_music_sounds(int timeLeft, int timeAfter)
    {
        var (h, p, _) = RevivedNextToAWalker(timeLeft);
        using var __ = h;
        var music = h.Manager.MusicManager!;
        Assert.Equal(timeAfter, p.time);
        // Two counts are expected within about a second, so the first must come before a full
        // second has passed.
        h.Seconds(1.02f);
        Assert.Equal(timeAfter - 2, p.time);
        Assert.True(music.audioSource.IsPlaying);
        Assert.True(music.audioSource.Volume > 0f, "the music is silent");
        Assert.Same(music.mainClip, music.audioSource.Clip);
    }

    [Fact]
    public void A_star_running_at_the_death_ends_with_it_and_a_live_character_is_not_revived()
    {
        using var h = FlowTestKit.Playing(2);
        var p = h.Player!;
        h.Steps(5);
        var at = p.Transform.Position;
        // The character is alive here, so this call must neither move it nor protect it.
        p.Revive();
        Assert.Equal(at, p.Transform.Position);
        Assert.False(p.isProtected);

        p.StartProtectedByStar(0);
        h.Manager.checkpointReached = true;
        h.Manager.checkpointPosition = new Vector2(at.X, at.Y);
        h.Manager.checkpointMaxMapBounds = h.Manager.mapBoundsMax;
        h.Manager.checkpointMovementVelocity = p.moveVelocitySlow;
        // Far below the ground, so the character dies by its height and not by a hit, which the
        // star could ward off.
        p.Transform.Position = new Vector3(at.X, -20f, 0f);
        h.Steps(2);
        Assert.True(p.isDead);
        h.Seconds(2f);
        p.Revive();
        Assert.False(p.isProtectedByStar);
        Assert.Same(h.Manager.MusicManager!.mainClip, h.Manager.MusicManager.audioSource.Clip);
    }
}

/// <summary>The revive on a real checkpoint of a map, after the view has scrolled on past it.</summary>
public class CheckpointReviveTests
{
    [Fact]
    public void After_falling_into_a_pit_far_past_the_checkpoint_the_revived_character_walks_on_as_before()
    {
        string map = Path.Combine(Directory.GetParent(TestGame.ResourcesRoot)!.FullName, "tests", "Tangleleap.Tests", "Level", "Maps", "checkpoint_pit.tmx");
        using var h = LevelHarness.Map(map, 3, s => { FlowTestKit.TutorialSeen(s); s.SetInt("CurrentSkin", PanelRevive.FreeReviveSkin); });
        h.StartPlay();
        var p = h.Player!;
        float x0 = p.Transform.Position.X;
        // These 75 steps (1.5 s) from a standstill give the reference distance for the walk after
        // the revive.
        h.Hold(75, Platform.Input.Key.Right);
        float walkedBefore = p.Transform.Position.X - x0;

        h.Press(Platform.Input.Key.Right);
        Assert.True(h.RunUntil(() => h.IsShown(h.Menus.PanelRevive), 800), "the fall into the pit brings the offer");
        h.Release(Platform.Input.Key.Right);
        h.Menus.PanelRevive!.GetComponent<PanelRevive>()!.OnClickFree();
        h.Seconds(1f);
        float x1 = p.Transform.Position.X;
        h.Hold(75, Platform.Input.Key.Right);
        // The same hold from a standstill must cover the same distance within a tenth: 10 units
        // before allow 9 to 11 now. A view or map bound left at the pit would cut the walk short.
        Assert.InRange(p.Transform.Position.X - x1, walkedBefore * 0.9f, walkedBefore * 1.1f);
    }
}
