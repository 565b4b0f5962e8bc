/*
 * Plays level one by key and pointer input and follows the character down a pipe into the bonus
 * area and, in one test, out again and on to the flag. A LevelPilot covers the run up, then
 * StepOntoPipe takes over the keys for the exact jump. Order matters: the pilot's keys are
 * released first, the character must stand still on the mouth before going down, and each ride is
 * awaited through isEnteringBonus and feetContact. The positions belong to the hand-made map the
 * tests load.
 */
using Tangleleap.Foundation;
using Tangleleap.Platform.Input;
using Tangleleap.Platform.Physics;
using Tangleleap.Platform.Rendering;
using Tangleleap.Player;

namespace Tangleleap.Tests.Level;

/// <summary>Level one played headless into the underground bonus area by its pipe and out again by the exit pipe.</summary>
public class BonusPipeRunTests
{
    /// <summary>Walks right, jumps onto the pipe whose left edge is at <paramref name="pipeX"/> and stops on its mouth.</summary>
    private static void StepOntoPipe(LevelHarness h, float pipeX)
    {
        var p = h.Manager.playerController!;
        h.Press(Key.Right);
        // Take-off is 2.4 units before the pipe's left edge, and the keys are let go 0.9 past it.
        // For a pipe at 30 that means jumping from about 27.6 and steering until 30.9, close to
        // the middle at 31.
        Assert.True(h.RunUntil(() => p.Transform.Position.X >= pipeX - 2.4f, 400), "walks up to the pipe");
        h.Press(Key.Space);
        Assert.True(h.RunUntil(() => p.Transform.Position.X >= pipeX + 0.9f, 100), "jumps over the pipe's edge");
        h.Release(Key.Right, Key.Space);
        // Ground contact alone would also hold while the character still slides, so the velocity
        // must be exactly zero too.
        Assert.True(h.RunUntil(() => p.feetContact > 0 && p.Rigid.Velocity == System.Numerics.Vector2.Zero, 100), "stands still on the pipe");
    }

    /// <summary>
    /// The character going down is drawn behind the level; the pipe's front covers it, stays inside the pipe's two
    /// columns and is drawn behind every map tile layer, so it never shows over the ground beside or below the pipe.
    /// </summary>
    private static void AssertTheShaftHidesTheDescentOnly(LevelHarness h, Tangleleap.Player.PlayerController p, float pipeX)
    {
        var character = p.GameObject.GetComponentsInChildren<SpriteRenderer>().Where(r => r.Enabled && r.Sprite is not null).ToList();
        // Assert.All passes on an empty list, so an invisible character would make the checks
        // below pass without proving anything.
        Assert.NotEmpty(character);
        // The mouth is found by its tag and its centre, one unit right of the left edge of a pipe
        // two units wide. Single throws if no collider or more than one fits.
        var mouth = Platform.Core.GameObject.FindObjectsOfType<BoxCollider2D>()
            .Single(c => c.GameObject.Tag == Tags.BonusEnter && MathF.Abs(c.Transform.Position.X - (pipeX + 1f)) < 0.01f);
        var front = mouth.Transform.Parent!.GameObject.GetComponentsInChildren<SpriteRenderer>();
        Assert.NotEmpty(front);
        // Being below the smallest sorting order puts a sprite behind all tile renderers, provided
        // they share one sorting layer, which the last assertion confirms.
        int lowestTileLayer = h.Menus.mapLoader!.TileRenderers.Min(r => r.SortingOrder);
        foreach (var r in front)
        {
            Assert.Equal(SortingLayers.Tiles, r.SortingLayer);
            Assert.True(r.SortingOrder < lowestTileLayer, "the front is drawn behind the map's tiles");
            Assert.All(character, c => Assert.True(c.SortingLayer < r.SortingLayer || c.SortingLayer == r.SortingLayer && c.SortingOrder < r.SortingOrder, "the character in the pipe is drawn behind the front"));
            // For a pipe at 30 the allowed positions run from 30.5 to 31.5, the centres of its two
            // columns, with 0.01 for rounding.
            Assert.InRange(r.Transform.Position.X, pipeX + 0.5f - 0.01f, pipeX + 1.5f + 0.01f);
        }
        Assert.All(h.Menus.mapLoader.TileRenderers, t => Assert.Equal(SortingLayers.Tiles, t.SortingLayer));
    }

    [Fact]
    public void The_pipe_leads_into_the_bonus_area_and_the_exit_pipe_back_to_the_course()
    {
        using var h = LevelHarness.Map(FlowTestKit.HandMade(1), level: 1, seed: FlowTestKit.TutorialSeen);
        h.StartPlay();
        var pilot = new LevelPilot(h);
        // Stops at 24, well short of the take-off point near 27.6, so StepOntoPipe has room to run
        // up.
        Assert.True(pilot.Run(() => h.Manager.playerController!.Transform.Position.X >= 24f, 400), "runs up towards the pipe");
        h.Release(Key.Right, Key.Space);
        var p = h.Manager.playerController!;
        var camera = Camera.Main!;

        StepOntoPipe(h, 30f);
        Assert.True(p.collidesWithBonusEnter);
        Assert.True(h.IsShown(h.Menus.buttonDown), "the down button shows over the pipe mouth");
        h.Hold(1, Key.Down);
        Assert.True(p.isEnteringBonus);
        // Going down moves the character to the pipe's centre line, 30 + 1 = 31, wherever on the
        // mouth it landed.
        Assert.Equal(31f, p.Transform.Position.X, 3);
        AssertTheShaftHidesTheDescentOnly(h, p, pipeX: 30f);
        // Both conditions are needed: the flag marks the end of the ride, and foot contact shows
        // that the character has landed.
        Assert.True(h.RunUntil(() => !p.isEnteringBonus && p.feetContact > 0, 300), "the descent ends standing in the bonus area");
        Assert.InRange(p.Transform.Position.X, 180f, 220f);
        Assert.True(camera.OrthographicSize < 12f, "the camera zooms in on the narrow bonus area");
        // OrthographicSize is half the view's height, so multiplying by the aspect gives half its
        // width. The two checks below use it to keep both view edges within 180 to 220.
        float viewHalf = camera.OrthographicSize * camera.Aspect;
        Assert.InRange(camera.Transform.Position.X - viewHalf, 180f - 0.01f, 220f);
        Assert.InRange(camera.Transform.Position.X + viewHalf, 180f, 220f + 0.01f);

        StepOntoPipe(h, 214f);
        Assert.True(p.collidesWithBonusExit);
        h.Hold(1, Key.Down);
        Assert.True(h.RunUntil(() => !p.isEnteringBonus && p.feetContact > 0, 400), "the rise out of the exit pipe ends on the course");
        Assert.True(p.exitedBonus);
        // The exit lies far along the course, past the entry pipe at 30, so the bonus route also
        // skips ground.
        Assert.InRange(p.Transform.Position.X, 126f, 129f);
        Assert.InRange(p.Transform.Position.Y, -5f, -3.5f);
        // The zoom used in the bonus area has to be undone on the way out.
        Assert.Equal(12f, camera.OrthographicSize);
        Assert.True(camera.Transform.Position.X - camera.OrthographicSize * camera.Aspect >= h.Manager.mapBoundsMin - 0.01f, "no view left of the scroll bound");

        // And the course goes on to the flag from there.
        Assert.True(pilot.Run(() => h.IsShown(h.Menus.LevelFinishGUI) || p.isDead, 1500), "reaches the level end");
        Assert.True(h.IsShown(h.Menus.LevelFinishGUI), $"level complete (jumps: {string.Join("; ", pilot.Log)})");
    }

    /// <summary>Presses and releases the pointer in the middle of a shown screen object, a frame apart, as a mouse click does.</summary>
    private static void Click(LevelHarness h, Platform.Core.GameObject target)
    {
        // Goes through pointer input at the button's screen position instead of calling its
        // handler, so the button must really be reachable there.
        var at = target.GetComponent<Platform.UI.UIRect>()!.ScreenRect.Center;
        h.Engine.Input.AddPointer(new PointerEvent(0, PointerPhase.Down, at));
        h.Steps(1);
        h.Engine.Input.AddPointer(new PointerEvent(0, PointerPhase.Up, at));
        h.Steps(1);
    }

    [Fact]
    public void A_click_on_the_down_button_takes_the_pipe_as_the_down_key_does()
    {
        using var h = LevelHarness.Map(FlowTestKit.HandMade(1), level: 1, seed: FlowTestKit.TutorialSeen);
        h.StartPlay();
        var pilot = new LevelPilot(h);
        Assert.True(pilot.Run(() => h.Manager.playerController!.Transform.Position.X >= 24f, 400), "runs up towards the pipe");
        h.Release(Key.Right, Key.Space);
        var p = h.Manager.playerController!;
        StepOntoPipe(h, 30f);
        Assert.True(h.IsShown(h.Menus.buttonDown), "the down button shows over the pipe mouth");

        // StepOntoPipe has released its keys and Down is not pressed in this test, so the descent
        // can be put down to the click.
        Click(h, h.Menus.buttonDown!);
        Assert.True(p.isEnteringBonus, "the click starts the way down the pipe");
        Assert.True(h.RunUntil(() => !p.isEnteringBonus && p.feetContact > 0, 300), "the descent ends standing in the bonus area");
        Assert.InRange(p.Transform.Position.X, 180f, 220f);
    }
}
