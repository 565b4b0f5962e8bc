/*
 * Composes one 32 by 18 tile picture from the finished art, so that tiles, sprites and backgrounds
 * can be judged together. Write loads tiles and sprites into dictionaries by name, then paints
 * from back to front: backgrounds, ground and water, pipe and platform, decorations, blocks and
 * sprites. Later blits cover earlier ones, so the order of the calls is the depth order. The
 * result is doubled in size and saved as a PNG.
 */
namespace Tangleleap.ArtGen;

/// <summary>A level-like review picture: background, ground with a pipe, blocks, coins, enemies and the hero.</summary>
public static class Scene
{
    /// <summary>
    /// The world index counts from 0, while the tile names count from 1, so world 0 picks the names
    /// ending in _world1. An index outside Pal.Worlds throws before anything is drawn.
    /// </summary>
    public static void Write(string path, int world)
    {
        var p = Pal.Worlds[world];
        var c = new Canvas(1024, 576);
        var tiles = Tiles.Build().ToDictionary(t => t.Name);
        var sprites = Generator.Sheets().SelectMany(s => s.Sprites).ToDictionary(s => s.Name);
        string w = $"_world{world + 1}";
        // the back picture sits with its bottom on the screen bottom, the fore picture over it (both behind the tiles)
        c.Blit(Backgrounds.Back(p, world), 0, 576 - 768);
        c.Blit(Backgrounds.Fore(p, world), 0, 576 - 768);
        void T(string n, int tx, int ty) => c.Blit(tiles[n].Img, tx * 32, ty * 32);
        // Places a sprite by its pivot in units of 32 px, with y counted upwards from the bottom.
        // The 48 x 96 checkpoint with pivot (0.5, 0) at (28, 3) lands at x 896 - 24 = 872 and y
        // 576 - 96 - 96 = 384, so its foot is at 480, the top of ground row 15.
        void S(string n, double ux, double uy)
        {
            var s = sprites[n];
            c.Blit(s.Img, (int)(ux * 32 - s.PivotX * s.Img.W), (int)(576 - uy * 32 - (1 - s.PivotY) * s.Img.H));
        }
        for (int x = 0; x < 32; x++)
        {
            // Columns 14 and 15 stay open for the water, so 13 takes the right edge tiles and 16
            // the left ones.
            if (x is 14 or 15) continue;
            T(x == 13 ? "ground_top_right" + w : x == 16 ? "ground_top_left" + w : x % 5 == 3 ? "ground_top_b" + w : "ground_top" + w, x, 15);
            for (int y = 16; y < 18; y++) T(x == 13 ? "ground_fill_right" + w : x == 16 ? "ground_fill_left" + w : "ground_fill" + w, x, y);
        }
        T("water_top", 14, 16); T("water_top_b", 15, 16); T("water_fill", 14, 17); T("water_fill", 15, 17);
        T("pipe_top_left", 20, 12); T("pipe_top_right", 21, 12); T("pipe_shaft_left", 20, 13); T("pipe_shaft_right", 21, 13); T("pipe_shaft_left", 20, 14); T("pipe_shaft_right", 21, 14);
        T("platform_left" + w, 8, 10); T("platform_mid" + w, 9, 10); T("platform_right" + w, 10, 10);
        T("bush_left_world1", 2, 14); T("bush_right_world1", 3, 14); T("flower_red", 5, 14); T("grass_tuft_world1", 11, 14); T("rock_world1", 25, 14);
        c.Blit(sprites["brick0"].Img, 4 * 32, 9 * 32); c.Blit(sprites["bonus_block_0"].Img, 5 * 32, 9 * 32); c.Blit(sprites["brick0"].Img, 6 * 32, 9 * 32);
        for (int i = 0; i < 3; i++) S($"coin_{i}", 8.5 + i, 9.5);
        S("skin0_preview", 3, 3);
        S("snail_walk_0", 12, 3); S("turtle_walk_0", 24, 3); S("bee_walk_0", 17, 8); S("mushroom", 5.5, 10.5);
        S("checkpoint_active", 28, 3);
        var big = new Canvas(2048, 1152);
        big.BlitScaled(c, 0, 0, 2);
        Png.Write(big, path);
    }
}
