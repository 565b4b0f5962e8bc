using Tangleleap.Platform.Core;
using Tangleleap.Platform.Input;
using Tangleleap.Platform.Rendering;

namespace Tangleleap.Tests.Level;

/// <summary>The engine's draw list on a real level, against a walk of every object as the host used to draw them.</summary>
public sealed class DrawOrderTests
{
    /// <summary>
    /// Every shown renderer with something to draw, found by walking all objects and their components, sorted by
    /// sorting layer, order in layer and the walk's own sequence.
    /// </summary>
    private static List<Renderer> WalkEveryObject(Engine engine)
    {
        var found = new List<(int Layer, int Order, int Index, Renderer R)>();
        foreach (var go in engine.Objects)
        {
            if (!go.ActiveInHierarchy || go.IsDestroyed) continue;
            foreach (var c in go.Components)
                if (c is Renderer r && r.Enabled && HasSomethingToDraw(r)) found.Add((r.SortingLayer, r.SortingOrder, found.Count, r));
        }
        return found.OrderBy(f => f.Layer).ThenBy(f => f.Order).ThenBy(f => f.Index).Select(f => f.R).ToList();
    }

    private static bool HasSomethingToDraw(Renderer r) => r switch
    {
        SpriteRenderer sr => sr.Sprite is not null,
        LineRenderer lr => lr.PositionCount > 1,
        TilemapRenderer tr => tr.Layer is not null,
        WorldText wt => wt.Text.Length > 0 && wt.Color.A > 0,
        _ => false,
    };

    private static List<Renderer> Listed(Engine engine) =>
        engine.GetSystem<DrawList>()!.ToList()
            .Where(r => !r.GameObject.IsDestroyed && r.GameObject.ActiveInHierarchy && r.Enabled && HasSomethingToDraw(r)).ToList();

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_draw_list_holds_what_a_walk_of_every_object_finds_in_the_same_order(int level)
    {
        using var h = LevelHarness.Level(level);
        void Check(string when)
        {
            var expected = WalkEveryObject(h.Engine);
            var listed = Listed(h.Engine);
            Assert.True(expected.Count > 20, $"{when}: only {expected.Count} renderers on the level");
            Assert.True(expected.SequenceEqual(listed),
                $"{when}: the draw list differs from the walk at {expected.Zip(listed).TakeWhile(p => p.First == p.Second).Count()} " +
                $"({expected.Count} walked, {listed.Count} listed)");
        }
        Check("after loading");
        h.StartPlay();
        Check("at the start of play");
        // Walking, jumping and firing make, move and destroy objects (shots, coins, effects).
        h.Hold(120, Key.Right, Key.Z);
        h.Hold(20, Key.Space);
        h.Hold(200, Key.Right);
        Check("after a run through the level");
    }
}
