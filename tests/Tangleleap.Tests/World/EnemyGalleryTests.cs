using System.Numerics;
using Tangleleap.Foundation;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Tiled;
using Tangleleap.Player;
using Tangleleap.Tests.Level;
using Tangleleap.World;

namespace Tangleleap.Tests.World;

/// <summary>
/// The enemy gallery resources/Maps/enemies.tmx (made by tools/maps/make_fixture_maps.py) in the level scene with the
/// real character: it holds every enemy kind of the map's enemy table (the bosses aside), the loader makes each one
/// from its kind's template, and each one, once the character comes near, moves or attacks within a few seconds.
/// </summary>
public class EnemyGalleryTests
{
    public static readonly string MapFile = Path.Combine(TestGame.ResourcesRoot, "Maps", "enemies.tmx");

    /// <summary>The gallery's water area starts here; the surface of the course is at y −7.</summary>
    private const float WaterArea = 240f, Ground = -7f;

    private sealed record Placed(string Word, MapKind Kind, GameObject Made);

    /// <summary>The map's enemies, word and kind, each paired with the object the loader made for it.</summary>
    private static List<Placed> Gallery(LevelHarness h)
    {
        var map = TmxReader.ReadFile(MapFile, new TmxReadOptions { RootDirectory = TestGame.ResourcesRoot });
        var objects = map.FindObjectLayer(MapKinds.EnemiesLayer)!.Objects;
        var loader = h.Menus.mapLoader!;
        var made = loader.Transform.Children.Select(c => c.GameObject).Where(g => g.GetComponent<EnemyControllerBase>() is not null).ToList();
        Assert.Equal(objects.Count, made.Count);
        var placed = new List<Placed>();
        for (int i = 0; i < objects.Count; i++)
        {
            var word = objects[i].GetString("1");
            var kind = MapKinds.Enemy(word, objects[i].GetString("2"), out _);
            Assert.True(kind is not null, $"'{word}' names no enemy kind");
            // Made in the map's order, where the map put it (the nearest may have set off already).
            Assert.InRange(made[i].Transform.Position.X - objects[i].TileRect.X, -1.5f, 1.5f);
            placed.Add(new Placed(word, kind!, made[i]));
        }
        return placed;
    }

    [Fact]
    public void The_gallery_holds_every_enemy_kind_and_the_loader_makes_each_from_its_kinds_template()
    {
        using var h = LevelHarness.Map(MapFile, 1, FlowTestKit.TutorialSeen);
        Assert.Null(h.Menus.mapLoader?.LoadError);
        var placed = Gallery(h);
        var everyKind = MapKinds.Enemies.Where(k => k.Boss == 0).Select(k => k.Word).OrderBy(w => w, StringComparer.Ordinal);
        Assert.Equal(everyKind, placed.Select(p => p.Word).Distinct().OrderBy(w => w, StringComparer.Ordinal));

        var loader = h.Menus.mapLoader!;
        foreach (var p in placed)
        {
            Assert.Equal(p.Kind.TemplateOf(loader)!.Path, p.Kind.TemplatePath);
            Assert.Equal(Tags.Enemy, p.Made.Tag);
            Assert.True(p.Made.IsAlive, $"the {p.Word} is in play");
        }
    }

    [Fact]
    public void Every_kind_moves_or_attacks_within_a_few_seconds_of_the_character_coming_near()
    {
        using var h = LevelHarness.Map(MapFile, 1, FlowTestKit.TutorialSeen);
        h.StartPlay();
        var placed = Gallery(h);
        var ofTheMap = new HashSet<GameObject>(placed.Select(p => p.Made));
        var player = h.Player!;
        var idle = new List<string>();
        foreach (var p in placed.OrderBy(p => p.Made.Transform.Position.X))
        {
            if (!p.Made.IsAlive) continue; // beaten or gone on an earlier visit
            var at = p.Made.Transform.Position;
            bool inWater = at.X > WaterArea;
            if (inWater && !player.isSwimming) EnterWaterArea(h, player);
            // A cactus stays down while the character stands close by.
            float before = p.Word == "cactus" ? EnemyCactus.PlayerClearance + 3f : 3f;
            Put(player, inWater ? at.X - 6f : at.X - before, inWater ? at.Y : Ground + 1f);
            var parts = Snapshot(p.Made);
            int shotsBefore = Shots(ofTheMap);
            bool active = false;
            for (int step = 0; step < 250 && !active; step++)
            {
                player.isProtected = true;
                h.Steps(1);
                active = !p.Made.IsAlive || Moved(parts) || Shots(ofTheMap) > shotsBefore;
            }
            if (!active) idle.Add($"{p.Word} at {at.X:0.#}");
        }
        Assert.True(idle.Count == 0, "neither moved nor attacked: " + string.Join(", ", idle));
    }

    /// <summary>Down the pipe at 208 into the water area (the camera keeps to the course until then).</summary>
    private static void EnterWaterArea(LevelHarness h, PlayerController p)
    {
        Put(p, 209f, Ground + 3f);
        Assert.True(h.RunUntil(() => p.feetContact > 0 && p.Rigid.Velocity == Vector2.Zero, 200), "stands on the pipe");
        h.Hold(1, Platform.Input.Key.Down);
        Assert.True(h.RunUntil(() => !p.isEnteringBonus && p.Transform.Position.X > WaterArea, 300), "down into the water area");
    }

    private static void Put(PlayerController p, float x, float y)
    {
        p.Rigid.Position = new Vector2(x, y);
        p.Transform.Position = new Vector3(x, y, p.Transform.Position.Z);
        p.Rigid.Velocity = Vector2.Zero;
    }

    /// <summary>Where the enemy and every part of it are, and how they are turned.</summary>
    private static List<(Transform Part, Vector3 Position, float Rotation)> Snapshot(GameObject enemy)
    {
        var parts = new List<(Transform, Vector3, float)>();
        void Walk(Transform t)
        {
            parts.Add((t, t.Position, t.Rotation));
            foreach (var c in t.Children) Walk(c);
        }
        Walk(enemy.Transform);
        return parts;
    }

    private static bool Moved(List<(Transform Part, Vector3 Position, float Rotation)> before) =>
        before.Any(b => Vector3.Distance(b.Part.Position, b.Position) > 0.1f || MathF.Abs(b.Part.Rotation - b.Rotation) > 2f);

    /// <summary>Enemy things in play that the map did not place (nor are parts of what it placed): shots, stones, cannon balls.</summary>
    private static int Shots(HashSet<GameObject> ofTheMap) =>
        GameObject.FindObjectsOfType<EnemyControllerBase>().Count(e => e.IsAlive && e.GameObject.ActiveInHierarchy && !PartOf(e.Transform, ofTheMap));

    private static bool PartOf(Transform t, HashSet<GameObject> ofTheMap)
    {
        for (var p = t; p is not null; p = p.Parent)
            if (ofTheMap.Contains(p.GameObject)) return true;
        return false;
    }
}
