/*
 * Checks which pair of scenery pictures a level shows and that the pictures are wide enough. The
 * helper builds a GameBackground with two renderers and a default pair, sets the level and lets
 * UseArtSet choose. The tests then read the sprites on the renderers, switch to a bonus area and
 * back, or measure the pictures themselves.
 */
using Tangleleap.Foundation;
using Tangleleap.Level;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Rendering;

namespace Tangleleap.Tests.World;

public class BackgroundTests
{
    /// <summary>
    /// The level is set before UseArtSet runs, since the choice of pictures depends on it. The
    /// default pair is filled in first as well; level 85 has to end up with it.
    /// </summary>
    private static GameBackground Background(TestGame game, int level)
    {
        game.Manager.CurrentLevel = level;
        var go = new GameObject("Main Camera");
        var bg = go.AddComponent<GameBackground>();
        bg.background = new GameObject("Back").AddComponent<SpriteRenderer>();
        bg.foreground = new GameObject("Fore").AddComponent<SpriteRenderer>();
        bg.back1 = GameBackground.Picture("scene_default_back");
        bg.back2 = GameBackground.Picture("scene_default_fore");
        bg.UseArtSet();
        return bg;
    }

    /// <summary>
    /// Levels 20 and 80 expect the castle instead of a world's pair, and 85 lies beyond the levels
    /// with a pair of their own.
    /// </summary>
    [Theory]
    [InlineData(1, "world1")]
    [InlineData(20, "castle")]
    [InlineData(21, "world2")]
    [InlineData(45, "world3")]
    [InlineData(61, "world4")]
    [InlineData(80, "castle")]
    [InlineData(85, "scene_default")]
    public void The_level_shows_its_world_pair(int level, string pair)
    {
        using var game = new TestGame();
        var bg = Background(game, level);
        // The size is set by hand before the frame, so the last check proves that showing another
        // picture leaves the drawn size alone.
        bg.background!.DrawSize = new System.Numerics.Vector2(60, 24);
        game.Frames(1);
        Assert.Equal(pair + "_back", bg.background.Sprite!.Name);
        Assert.Equal(pair + "_fore", bg.foreground!.Sprite!.Name);
        Assert.Equal(new System.Numerics.Vector2(60, 24), bg.background.DrawSize);
    }

    [Fact]
    public void A_water_bonus_area_in_level_45_shows_its_pair_and_leaving_brings_the_world_back()
    {
        using var game = new TestGame();
        var bg = Background(game, 45);
        game.Frames(1);
        // The switch shows at once, without a frame in between. The world's picture stays in
        // normalBack1, from where leaving the area can bring it back.
        bg.setBonusBackground(Enums.BonusLevelType.Water);
        Assert.Equal("water_back", bg.background!.Sprite!.Name);
        Assert.Equal("world3_back", bg.normalBack1!.Name);
        bg.SetBackground();
        Assert.Equal("world3_back", bg.background.Sprite!.Name);
        Assert.Equal("world3_fore", bg.GetSprites()[1]!.Name);
    }

    [Fact]
    public void Every_scenery_picture_is_wider_than_the_widest_view_so_no_landmark_shows_twice()
    {
        using var game = new TestGame();
        // A 21:9 window at the level's zoom: the view is twice the camera size high.
        float widest = 2f * GameConst.CAM_SIZE * 21f / 9f;
        var bg = Background(game, 1);
        var pairs = new[] { bg.world1, bg.world2, bg.world3, bg.world4, bg.castle, bg.bonus1, bg.bonus2, bg.bonus3 };
        foreach (var picture in pairs.SelectMany(p => p))
        {
            Assert.NotNull(Platform.Assets.AssetLibrary.Current.Sprite(picture!.Name));
            Assert.True(picture.WorldSize.X > widest, $"{picture.Name} is {picture.WorldSize.X} units wide, the view {widest}");
            Assert.True(picture.Width <= 4096, $"{picture.Name} is {picture.Width} px wide");
        }
    }
}
