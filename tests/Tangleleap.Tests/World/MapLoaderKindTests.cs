/*
 * Holds the MapKinds table against the code that depends on it, so that a kind added or changed in
 * one place only makes a test fail. The first tests compare the table with the registered
 * templates, the loader's template fields and the enemy lookup. The later ones compare scores:
 * what made enemies carry, and what a full play-through earns against the best score worked out
 * when the map was built.
 */
using System.Numerics;
using Tangleleap.Foundation;
using Tangleleap.Platform.Core;
using Tangleleap.Scenes;
using Tangleleap.Tests.Level;
using Tangleleap.World;

namespace Tangleleap.Tests.World;

/// <summary>The one table of map kinds agrees with the templates, the loader and the awards.</summary>
public class MapLoaderKindTests
{
    /// <summary>
    /// Mismatches are gathered in a list and checked once at the end, so one run reports each kind
    /// that is wrong rather than just the first. Kinds without a template path are left out, and a
    /// kind without a tag only needs its template to exist.
    /// </summary>
    [Fact]
    public void Every_kind_has_its_template_in_the_catalogue_and_the_template_carries_the_kinds_tag()
    {
        using var game = new TestGame();
        GameBoot.Register(game.Engine);
        var problems = new List<string>();
        foreach (var kind in MapKinds.All.Where(k => k.TemplatePath is not null))
        {
            var template = game.Engine.Templates.TryGet(kind.TemplatePath!);
            if (template is null) { problems.Add($"{kind}: no template '{kind.TemplatePath}'"); continue; }
            var go = template.Instantiate(Vector3.Zero);
            // The set is filled before Destroy, because TagsIn is lazy and would otherwise walk
            // the object later.
            var tags = TagsIn(go.Transform).ToHashSet();
            if (kind.Tag is { } tag && !tags.Contains(tag)) problems.Add($"{kind}: '{kind.TemplatePath}' carries [{string.Join(", ", tags)}], not '{tag}'");
            GameObject.Destroy(go);
        }
        Assert.Empty(problems);
    }

    /// <summary>
    /// Yields the object's own tag and then those of its descendants, so a tag on a child counts as
    /// carried.
    /// </summary>
    private static IEnumerable<string> TagsIn(Transform t) => t.Children.SelectMany(TagsIn).Prepend(t.GameObject.Tag);

    [Fact]
    public void The_level_scene_gives_the_loader_every_template_the_table_names()
    {
        using var game = new TestGame();
        GameBoot.Register(game.Engine);
        var loader = new GameObject("MapLoader").AddComponent<MapLoader>();

        GameScene.SetTemplates(loader, game.Engine.Templates);

        // Reflection finds the public Template fields, so a field added to the loader is checked
        // without touching this test. Comparing the sorted names keeps duplicates, which means two
        // kinds sharing one field fail as well as a field no kind names.
        var fields = typeof(MapLoader).GetFields().Where(f => f.FieldType == typeof(Template)).ToList();
        Assert.All(fields, f => Assert.True(f.GetValue(loader) is not null, f.Name + " is set"));
        // Each template field belongs to exactly one kind: no template is reachable only outside the table.
        Assert.Equal(fields.Select(f => f.Name).Order(), MapKinds.All.Where(k => k.TemplateField is not null).Select(k => k.TemplateField!).Order());
    }

    /// <summary>
    /// Score and template are separate answers: a skeleton with boss number 0 still counts 7000 but
    /// has no template, and a snowman has a template but counts 0. Words are case-sensitive, so
    /// "Worm" finds nothing and counts 0.
    /// </summary>
    [Theory]
    [InlineData("worm", "", 100, "mushroomTemplate")]
    [InlineData("snowman", "", 0, "cannonTemplate")]
    [InlineData("skeleton", "8", 7000, "boss8Template")]
    [InlineData("skeleton", "0", 7000, null)]
    [InlineData("Worm", "", 0, null)]
    [InlineData("", "", 0, null)]
    public void An_enemy_word_picks_its_row(string word, string boss, int score, string? field)
    {
        var kind = MapKinds.Enemy(word, boss, out int counted);
        Assert.Equal(score, counted);
        Assert.Equal(field, kind?.TemplateField);
    }

    [Fact]
    public void Enemies_the_loader_makes_score_what_their_kind_adds_to_the_best_score()
    {
        using var game = new TestGame();
        var loader = WorldFixture.Loader(game.Engine);
        loader.OnMapLoaded(WorldFixture.Map(40, ("player", new[] { "1,17" }),
            ("enemies", new[] { "5,19;1=worm", "7,19;1=snowman", "9,19;1=skeleton;2=2" })));
        // The children come in map order: worm 100, snowman 0, boss 2 with 7000. Together they
        // make the 7100 expected of maxScore.
        var scores = loader.Transform.Children.Select(c => c.GameObject.GetComponent<EnemyControllerBase>()!.killScore).ToArray();
        Assert.Equal(new int?[] { 100, 0, 7000 }, scores);
        Assert.Equal(7100, game.Manager.maxScore);
    }

    [Fact]
    public void Playing_a_map_and_collecting_everything_scores_exactly_its_best_score()
    {
        using var h = LevelHarness.Map(Path.Combine(WorldFixture.MapsFolder, "collect.tmx"), level: 2, seed: FlowTestKit.TutorialSeen);
        h.StartPlay();
        var player = h.Player!;
        // Four coins give 200, three enemies 300, the fourth enemy 0 and the flag 2500, so the
        // best score is 3000.
        Assert.Equal(4 * 50 + 3 * 100 + 0 + 2500, h.Manager.maxScore);
        Assert.Equal(0, h.Manager.score);

        // Sets the body and the transform together so the two agree on where the player is, and
        // clears the velocity so that speed from the last spot does not carry over.
        void Put(Vector2 at)
        {
            player.Rigid.Position = at;
            player.Rigid.Velocity = Vector2.Zero;
            player.Transform.Position = new Vector3(at, 0f);
        }

        var coins = GameObject.FindGameObjectsWithTag(Tags.Coin);
        Assert.Equal(4, coins.Count);
        foreach (var coin in coins)
        {
            var c = coin.Transform.Position;
            Put(new Vector2(c.X + 0.5f, c.Y - 0.9f));
            Assert.True(h.RunUntil(() => !coin.IsAlive, 10), $"the coin at {c.X} is collected");
        }
        Assert.Equal(200, h.Manager.score);

        var enemies = GameObject.FindObjectsOfType<EnemyControllerBase>();
        Assert.Equal(4, enemies.Count);
        // The enemy that cannot be stomped is skipped; it is the one that adds 0 to the best
        // score.
        foreach (var e in enemies.Where(e => e.isKillable && e.isKillableByStomp))
        {
            // The position is read when the enemy's turn comes, because it may have moved while
            // the others were stomped. The player is then dropped from 3 units above it.
            var at = e.Transform.Position;
            Put(new Vector2(at.X, at.Y + 3f));
            Assert.True(h.RunUntil(() => e.lifes <= 0, 60), $"{e.Name} at {at.X} is stomped");
            Assert.False(player.isDead);
            h.Steps(30);
        }
        // 200 from the coins plus three stomps at 100.
        Assert.Equal(500, h.Manager.score);

        var flag = Assert.Single(GameObject.FindGameObjectsWithTag(Tags.FinishFlag));
        Put(new Vector2(flag.Transform.Position.X - 0.3f, 3.6f)); // above the pole's 8.5 mark: the best flag bonus
        Assert.True(h.RunUntil(() => player.levelFinished, 10), "the flag is touched");

        // 500 plus the flag's 2500 meets the 3000 worked out at the start. An award changed in
        // play but not in the table, or the other way round, breaks this equality.
        Assert.Equal(h.Manager.maxScore, h.Manager.score);
    }
}
