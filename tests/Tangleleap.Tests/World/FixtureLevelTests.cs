/*
 * Loads each hand-made level through a real MapLoader and checks the map's size, score, tiles and
 * enemies once play has run. The manager settings, the camera and the loader's template fields are
 * filled in before the first frame, and the loaded map is read after it. PathOf links a loader
 * field to the template registered for it.
 */
using Tangleleap.Platform.Core;
using Tangleleap.Scenes;
using Tangleleap.World;

namespace Tangleleap.Tests.World;

/// <summary>The hand-made fixture levels build with the real templates and their enemies stand on the ground.</summary>
public class FixtureLevelTests
{
    [Theory]
    [InlineData(1, 220, 180f)]
    [InlineData(2, 170, 170f)]
    public void A_fixture_level_builds_and_its_walkers_stand_on_the_ground(int level, int width, float boundsMax)
    {
        using var game = new TestGame();
        game.Manager.CurrentLevel = level;
        game.Manager.cameraWidth = 500f; // wake everything
        LevelTemplates.Register(game.Engine);
        WorldFixture.MainCamera(100);
        var loader = new GameObject("MapLoader").AddComponent<MapLoader>();
        // Levels count from 1 and Maps from 0, so level 2 goes into slot 1.
        loader.Maps[level - 1] = Tangleleap.Tests.Level.FlowTestKit.HandMade(level);
        var t = game.Engine.Templates;
        foreach (var f in typeof(MapLoader).GetFields().Where(f => f.FieldType == typeof(Template)))
        {
            var path = PathOf(f.Name);
            // A field PathOf has no path for is left as the loader made it; playerTemplate is one
            // of these and is set below.
            if (path is not null) f.SetValue(loader, t.Get(path));
        }
        loader.playerTemplate = new Template("player", () => new GameObject("Player"));
        game.Frames(1);

        Assert.Null(loader.LoadError);
        Assert.Equal(width, game.Manager.mapWidth);
        Assert.Equal(boundsMax, game.Manager.mapBoundsMax);
        Assert.True(game.Manager.maxScore > 3000);
        var enemies = GameObject.FindObjectsOfType<EnemyControllerBase>();
        Assert.True(enemies.Count >= 5);
        Assert.NotEmpty(loader.TileRenderers);
        game.Run(1.5f);
        // The list was taken before the 1.5 s ran, so an enemy removed meanwhile fails here
        // instead of dropping out unnoticed.
        Assert.All(enemies, e =>
        {
            Assert.True(e.IsAlive, e.Name + " is still there");
            Assert.InRange(e.Transform.Position.Y, -7.2f, -6.8f);
        });
    }

    private static string? PathOf(string field)
    {
        // "snailTemplate" becomes "snail" and then "Level/Enemies/Snail"; "mushroomTemplate" is
        // the odd one and leads to the Worm.
        var name = field.Replace("Template", "");
        return name switch
        {
            "mushroom" => "Level/Enemies/Worm",
            "snail" or "turtle" or "hedgehog" or "crab" => "Level/Enemies/" + char.ToUpper(name[0]) + name[1..],
            "physics" => "Level/Physics",
            "coin" => "Level/Coin",
            "bonusBlock" => "Level/BonusBlock",
            "hiddenBlock" => "Level/HiddenBlock",
            "destroyBlock" => "Level/DestroyBlock",
            "destroyBlockNight" => "Level/DestroyBlockNight",
            "checkpoint" => "Level/Checkpoint",
            "bonusEnter" => "Level/BonusEnter",
            "bonusExit" => "Level/BonusExit",
            "levelFinish" => "Level/LevelFinish",
            _ => null,
        };
    }
}
