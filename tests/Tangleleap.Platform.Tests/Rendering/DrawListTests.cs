/*
 * Checks the order in which an engine's DrawList yields its renderers and how that order follows
 * changes to them. Sprite adds a renderer to a given engine, and Drawn reads the list back as
 * names that the tests compare with the expected sequence. Changes to layer, order or active state
 * are read back without a tick in between, so the list has to be current whenever it is read. Only
 * destruction is followed by a tick before the check.
 */
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Rendering;

namespace Tangleleap.Platform.Tests.Rendering;

public sealed class DrawListTests
{
    private static Engine NewEngine() => new(new EngineOptions { ResourcesRoot = Path.GetTempPath() }) { RethrowExceptions = true };

    private static SpriteRenderer Sprite(Engine engine, string name, int layer, int order = 0)
    {
        var r = new GameObject(name, engine).AddComponent<SpriteRenderer>();
        r.SortingLayer = layer;
        r.SortingOrder = order;
        return r;
    }

    /// <summary>
    /// Renderers other than sprites get their type name appended, which tells apart two renderers
    /// on the same object. An engine that has no DrawList gives an empty array.
    /// </summary>
    private static string[] Drawn(Engine engine) =>
        engine.GetSystem<DrawList>()?.ToList().Select(r => r.GameObject.Name + (r is SpriteRenderer ? "" : ":" + r.GetType().Name)).ToArray() ?? [];

    [Fact]
    public void Renderers_are_listed_by_layer_then_order_then_creation_whatever_their_kind()
    {
        using var engine = NewEngine();
        Sprite(engine, "fg", SortingLayers.Foreground);
        Sprite(engine, "player", SortingLayers.Player, 2);
        var mixed = new GameObject("mixed", engine);
        // Both components share an object, a layer and the default order, so only the order in
        // which they were added separates them.
        mixed.AddComponent<LineRenderer>().SortingLayer = SortingLayers.Player;
        mixed.AddComponent<WorldText>().SortingLayer = SortingLayers.Player;
        Sprite(engine, "back", SortingLayers.Background);
        Sprite(engine, "player-low", SortingLayers.Player, -1);
        new GameObject("tiles", engine).AddComponent<TilemapRenderer>();

        // Within the Player layer the orders run -1, 0, 0, 2, so "player" comes after "mixed"
        // although it was created earlier.
        Assert.Equal(new[] { "back", "tiles:TilemapRenderer", "player-low", "mixed:LineRenderer", "mixed:WorldText", "player", "fg" }, Drawn(engine));
    }

    [Fact]
    public void Renderers_leave_when_disabled_deactivated_or_destroyed_and_come_back_in_their_old_place()
    {
        using var engine = NewEngine();
        var a = Sprite(engine, "a", 0);
        var b = Sprite(engine, "b", 0);
        var c = Sprite(engine, "c", 0);
        var parent = new GameObject("parent", engine);
        var child = Sprite(engine, "child", 0);
        child.Transform.SetParent(parent.Transform, false);

        a.Enabled = false;
        // The child's own renderer is not touched; it leaves the list because its parent is
        // switched off.
        parent.SetActive(false);
        Assert.Equal(new[] { "b", "c" }, Drawn(engine));

        // Re-enabled, "a" is drawn first again: creation order, not the order of joining.
        a.Enabled = true;
        parent.SetActive(true);
        Assert.Equal(new[] { "a", "b", "c", "child" }, Drawn(engine));

        // Two ways out are covered: here the whole object is destroyed, and further down only the
        // renderer of "c" while its object remains.
        GameObject.Destroy(b.GameObject);
        engine.Tick(0.02f);
        GameObject.Destroy(c);
        engine.Tick(0.02f);
        Assert.Equal(new[] { "a", "child" }, Drawn(engine));
        Assert.Equal(2, engine.GetSystem<DrawList>()!.Count);
    }

    [Fact]
    public void Changing_layer_or_order_moves_a_renderer_and_changes_the_version()
    {
        using var engine = NewEngine();
        var a = Sprite(engine, "a", 0);
        Sprite(engine, "b", 0);
        var list = engine.GetSystem<DrawList>()!;
        // Version is compared only for being equal or different, so the test does not depend on
        // how far a change advances it.
        int version = list.Version;

        a.SortingOrder = 5;
        Assert.Equal(new[] { "b", "a" }, Drawn(engine));
        Assert.NotEqual(version, list.Version);

        version = list.Version;
        a.SortingOrder = 5; // no change, no work
        Assert.Equal(version, list.Version);

        // "a" still has order 5 but now comes before "b" with order 0, because the layer is
        // compared first.
        a.SortingLayer = SortingLayers.Background;
        Assert.Equal(new[] { "a", "b" }, Drawn(engine));

        // A renderer that is not listed keeps its new values and is filed under them when it comes back.
        a.Enabled = false;
        a.SortingLayer = SortingLayers.Effects;
        a.Enabled = true;
        Assert.Equal(new[] { "b", "a" }, Drawn(engine));
    }

    [Fact]
    public void A_copy_of_an_object_is_listed_on_its_own_after_the_objects_made_before_it()
    {
        using var engine = NewEngine();
        var original = Sprite(engine, "enemy", SortingLayers.Enemies);
        Sprite(engine, "later", SortingLayers.Enemies);
        var copy = GameObject.Instantiate(original.GameObject);
        // The copy needs a name of its own, since Drawn identifies renderers by name.
        copy.Name = "copy";

        // The copy has the original's layer and order but was created last, so it follows "later"
        // instead of standing beside "enemy".
        Assert.Equal(new[] { "enemy", "later", "copy" }, Drawn(engine));
        // The copy's place is its own: moving it leaves the original where it was.
        copy.GetComponent<SpriteRenderer>()!.SortingLayer = SortingLayers.Background;
        Assert.Equal(new[] { "copy", "enemy", "later" }, Drawn(engine));
        GameObject.Destroy(copy);
        engine.Tick(0.02f);
        Assert.Equal(new[] { "enemy", "later" }, Drawn(engine));
    }

    [Fact]
    public void Each_engine_has_its_own_list()
    {
        // Both engines are alive together and each sprite names its engine; a list shared between
        // them would show both names in either result.
        using var one = NewEngine();
        using var two = NewEngine();
        Sprite(one, "in one", 0);
        Sprite(two, "in two", 0);
        Assert.Equal(new[] { "in one" }, Drawn(one));
        Assert.Equal(new[] { "in two" }, Drawn(two));
    }

    [Fact]
    public void Walking_the_list_allocates_nothing()
    {
        using var engine = NewEngine();
        // The remainders by 7 and 3 spread the 200 sprites over 21 pairs of layer and order, so
        // creation order and drawing order differ widely.
        for (int i = 0; i < 200; i++) Sprite(engine, $"s{i}", i % 7, i % 3);
        var list = engine.GetSystem<DrawList>()!;
        // Loops over the list directly, because Drawn builds strings and arrays that would be
        // counted as well.
        int Walk() { int n = 0; foreach (var r in list) n += r.SortingOrder; return n; }
        // An unmeasured first walk takes one-time costs, such as compiling the method or any
        // sorting still due, out of the measurement. The counter covers the current thread only,
        // so work on other threads does not disturb it.
        Walk();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Walk();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
