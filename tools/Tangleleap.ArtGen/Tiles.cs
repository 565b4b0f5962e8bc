/*
 * Draws the map tiles in code and saves them as one atlas picture with two descriptions, a TSX
 * tileset and a JSON index. Build makes the list of tiles by calling the painters further down,
 * giving each tile a fixed slot, name and role. Write then takes that list, checks that no slot is
 * used twice, blits the pictures into the atlas and writes the text files, with Animations adding
 * the rolling liquids. The painters take their variation from seeds passed to Pal.Rand, so a
 * changed seed changes the picture while the slot stays the same. Slot numbers are what maps refer
 * to, so moving a tile changes existing levels.
 */
using System.Text;

namespace Tangleleap.ArtGen;

/// <summary>
/// The map tile set: 26 columns of 32x32 tiles, first gid 1. The layout is fixed by the loader's
/// rewrite of the four rows drawn below every map: the last two map rows are copied and
/// gid 0 → 52, gids 1–6 and 26–32 → +52, 7 and 8 → 33, the vanishing decorations (161, 162, 187, 188,
/// 209–214, 235–240) → empty, and on world-2 levels 13 → empty and 15/16/67/68/119/120/171/172 → +26.
/// </summary>
public static class Tiles
{
    /// <summary>
    /// Ten rows of 26 give 260 slots, so a gid must stay within 1 to 260 to fall inside the atlas.
    /// </summary>
    public const int Cols = 26, Rows = 10, T = 32;

    /// <summary>
    /// Name is the key in the JSON index and in the animation lookup, so it has to be unique across
    /// the set, just like Gid. Role is passed through to the JSON as it stands.
    /// </summary>
    public sealed record Tile(int Gid, string Name, string Role, Canvas Img);

    public static List<Tile> Build()
    {
        // The painting order in this list does not matter for the output: the atlas position comes
        // from the gid, and the JSON is sorted by gid.
        var list = new List<Tile>();
        // Turns a row and column counted from 0 into a gid counted from 1. Row 1, column 6 gives 1
        // * 26 + 6 + 1 = 33, the water fill. One row down adds 26 and two rows down add 52, which
        // is what the loader's +26 and +52 rules rely on.
        void P(int row, int col, string name, string role, Canvas img) => list.Add(new Tile(row * Cols + col + 1, name, role, img));

        // world 1 at columns 0–5: surface row, fill row, then the two rows the loader swaps them to
        string[] kinds = ["left", "", "right", "b", "column", "c"];
        var w1 = Pal.Worlds[0];
        // Kind 4, the column, is open on both sides, so it counts as left and right at once. Kinds
        // 1, 3 and 5 have no side edges and differ by their seed alone, which gives a map three
        // interchangeable middle tiles.
        for (int k = 0; k < 6; k++)
        {
            string suf = kinds[k] == "" ? "" : "_" + kinds[k];
            bool l = k is 0 or 4, r = k is 2 or 4;
            // The four rows must stay exactly two apart in pairs: surface gids 1–6 become 53–58,
            // and fill gids 27–32 become 79–84. The swapped tiles get depth 1 and 2, so the ground
            // darkens as it continues below the map.
            P(0, k, $"ground_top{suf}_world1", "surface", Ground(w1, true, l, r, false, k, 0));
            P(1, k, $"ground_fill{suf}_world1", "fill", Ground(w1, false, l, r, false, k + 10, 0));
            P(2, k, $"ground_under{suf}_world1", "fill", Ground(w1, false, l, r, false, k + 20, 1));
            P(3, k, $"ground_deep{suf}_world1", "fill", Ground(w1, false, l, r, false, k + 30, 2));
        }
        // This is gid 26, which the loader also moves by 52. Its target is gid 78, the darker
        // plain tile in row 2 of the same column.
        P(0, 25, "ground_top_plain_world1", "surface", Ground(w1, true, false, false, false, 40, 0));
        // Gid 52 takes the place of empty cells in the copied rows, so a pit in the last map rows
        // continues downwards as darkness.
        P(1, 25, "fill_dark", "fill", DarkFill(0));
        P(2, 25, "ground_under_plain_world1", "fill", Ground(w1, false, false, false, false, 41, 1));
        P(3, 25, "fill_dark_b", "fill", DarkFill(1));

        // worlds 2–4: surface and fill rows of six, bottom edges and a floating platform
        (int row, int col, int bottomRow, int bottomCol, int platRow, int platCol, int singleRow, int singleCol)[] at =
        [
            (0, 16, 1, 22, 0, 22, 2, 13),
            (2, 16, 3, 10, 2, 22, 3, 13),
            (4, 16, 4, 22, 3, 22, 4, 25),
        ];
        // The table has no entry for world 1, hence at[w - 1]. For w = 1 the surface starts at row
        // 0, column 16, which is gid 17, and its fill lies one row below at gid 43. The hundreds
        // in the seeds keep the pebbles of the worlds from repeating each other.
        for (int w = 1; w < 4; w++)
        {
            var p = Pal.Worlds[w];
            var a = at[w - 1];
            for (int k = 0; k < 6; k++)
            {
                string suf = kinds[k] == "" ? "" : "_" + kinds[k];
                bool l = k is 0 or 4, r = k is 2 or 4;
                P(a.row, a.col + k, $"ground_top{suf}_world{w + 1}", "surface", Ground(p, true, l, r, false, k + w * 100, 0));
                P(a.row + 1, a.col + k, $"ground_fill{suf}_world{w + 1}", "fill", Ground(p, false, l, r, false, k + 10 + w * 100, 0));
            }
            P(a.bottomRow, a.bottomCol, $"ground_bottom_left_world{w + 1}", "edge", Ground(p, false, true, false, true, 50 + w, 0));
            P(a.bottomRow, a.bottomCol + 1, $"ground_bottom_world{w + 1}", "edge", Ground(p, false, false, false, true, 51 + w, 0));
            P(a.bottomRow, a.bottomCol + 2, $"ground_bottom_right_world{w + 1}", "edge", Ground(p, false, false, true, true, 52 + w, 0));
            P(a.platRow, a.platCol, $"platform_left_world{w + 1}", "surface", Ledge(p, true, false, w));
            P(a.platRow, a.platCol + 1, $"platform_mid_world{w + 1}", "surface", Ledge(p, false, false, w + 7));
            P(a.platRow, a.platCol + 2, $"platform_right_world{w + 1}", "surface", Ledge(p, false, true, w + 9));
            P(a.singleRow, a.singleCol, $"platform_single_world{w + 1}", "surface", Ledge(p, true, true, w + 11));
        }
        P(1, 10, "ground_bottom_left_world1", "edge", Ground(w1, false, true, false, true, 60, 0));
        P(1, 11, "ground_bottom_world1", "edge", Ground(w1, false, false, false, true, 61, 0));
        P(1, 12, "ground_bottom_right_world1", "edge", Ground(w1, false, false, true, true, 62, 0));
        P(0, 10, "platform_left_world1", "surface", Ledge(w1, true, false, 1));
        P(0, 11, "platform_mid_world1", "surface", Ledge(w1, false, false, 2));
        // Column 12 is left out on purpose: it is gid 13, the grass tuft that world-2 levels
        // empty. A platform end placed there would vanish on those levels.
        P(0, 13, "platform_right_world1", "surface", Ledge(w1, false, true, 3));
        P(1, 13, "platform_single_world1", "surface", Ledge(w1, true, true, 4));

        // liquids: the loader turns 7 and 8 into 33, so both water surfaces sit on water fill
        P(0, 6, "water_top", "water", Liquid(Pal.Water, true, 0));
        // Variant 1 starts at phase 8, half of the 16 px wave, and so doubles as the third
        // animation frame of water_top.
        P(0, 7, "water_top_b", "water", Liquid(Pal.Water, true, 1));
        // in-between wave phases, used only as animation frames of the two surfaces (free row-9 slots)
        P(9, 6, "water_top_f1", "water", Liquid(Pal.Water, true, 0, 4));
        // Phases 4 and 12 are the quarter and three-quarter points of the 16 px wave, between the
        // 0 and 8 of the two placed surfaces.
        P(9, 7, "water_top_f3", "water", Liquid(Pal.Water, true, 0, 12));
        P(9, 8, "lava_top_f1", "lava", Liquid(Pal.Lava, true, 0, 4));
        P(9, 9, "lava_top_f3", "lava", Liquid(Pal.Lava, true, 0, 12));
        P(1, 6, "water_fill", "water", Liquid(Pal.Water, false, 0));
        P(1, 7, "water_deep", "water", Liquid(Pal.Water, false, 2));
        P(0, 8, "lava_top", "lava", Liquid(Pal.Lava, true, 0));
        P(0, 9, "lava_top_b", "lava", Liquid(Pal.Lava, true, 1));
        P(1, 8, "lava_fill", "lava", Liquid(Pal.Lava, false, 0));
        P(1, 9, "lava_deep", "lava", Liquid(Pal.Lava, false, 2));

        // pipes two tiles wide at columns 14–15; the row below each holds the world-2 colour
        string[] pipeParts = ["shaft", "top", "exit_top", "ring"];
        // Each 64 px pipe picture is cut into a left and a right tile. Part i takes row 2i for
        // green and row 2i + 1 for sand, so the shaft is gids 15 and 16 with its sand twin at 41
        // and 42. That gap of 26 is the one the loader adds on world-2 levels, so the two colours
        // must stay in neighbouring rows.
        for (int i = 0; i < 4; i++)
            for (int v = 0; v < 2; v++)
            {
                var img = PipeV(v == 0 ? Pal.PipeGreen : Pal.PipeSand, i);
                string s = v == 0 ? "" : "_world2";
                P(i * 2 + v, 14, $"pipe_{pipeParts[i]}_left{s}", "pipe", img.Crop(0, 0, 32, 32));
                P(i * 2 + v, 15, $"pipe_{pipeParts[i]}_right{s}", "pipe", img.Crop(32, 0, 32, 32));
            }
        string[] sideParts = ["mouth", "shaft", "joint"];
        // The horizontal pipe is 64 px tall, so it is cut into an upper tile in row 2 and a lower
        // one directly beneath it in row 3.
        for (int i = 0; i < 3; i++)
        {
            var img = PipeH(Pal.PipeGreen, i);
            P(2, 6 + i, $"pipe_side_{sideParts[i]}_top", "pipe", img.Crop(0, 0, 32, 32));
            P(3, 6 + i, $"pipe_side_{sideParts[i]}_bottom", "pipe", img.Crop(0, 32, 32, 32));
        }
        // The crop from x 16 to 47 takes the middle of the pipe, so neither outline column at 4 or
        // 59 shows.
        P(2, 9, "pipe_shaft_dark", "pipe", PipeV(Pal.PipeGreen, 0).Crop(16, 0, 32, 32));
        P(3, 9, "pipe_bottom_cap", "pipe", PipeV(Pal.PipeGreen, 4).Crop(16, 0, 32, 32));
        P(2, 10, "ground_inner_left_world1", "corner", Inner(w1, true));
        P(2, 11, "ground_inner_right_world1", "corner", Inner(w1, false));
        P(6, 6, "ice_top", "solid", IceTile(true));
        P(6, 7, "ice_fill", "solid", IceTile(false));

        // castle (night bricks)
        P(4, 6, "castle_wall", "castle", Castle(0));
        // The number passed to Castle is 6 * (row - 4) + (column - 6), so a tile's slot and its
        // case in the switch can be matched by eye.
        P(4, 7, "castle_wall_b", "castle", Castle(1));
        P(4, 8, "castle_floor_top", "castle", Castle(2));
        P(4, 9, "castle_floor_fill", "castle", Castle(3));
        P(4, 10, "castle_battlement", "castle", Castle(4));
        P(4, 11, "castle_window", "castle", Castle(5));
        P(5, 6, "castle_pillar", "castle", Castle(6));
        P(5, 7, "castle_wall_dark", "castle", Castle(7));
        P(5, 8, "castle_chain", "decoration", Castle(8));
        P(5, 9, "castle_torch", "decoration", Castle(9));
        P(5, 10, "castle_wall_mossy", "castle", Castle(10));
        P(5, 11, "castle_bridge", "castle", Castle(11));
        P(4, 12, "ground_inner_left_world2", "corner", Inner(Pal.Worlds[1], true));
        P(4, 13, "ground_inner_right_world2", "corner", Inner(Pal.Worlds[1], false));

        // clouds
        P(5, 0, "cloud_left", "cloud", CloudTile(true, false));
        P(5, 1, "cloud_mid", "cloud", CloudTile(false, false));
        P(5, 2, "cloud_right", "cloud", CloudTile(false, true));
        P(5, 3, "cloud_single", "cloud", CloudTile(true, true));
        P(5, 4, "cloud_fill", "cloud", CloudFill());
        P(5, 5, "ground_inner_left_world3", "corner", Inner(Pal.Worlds[2], true));
        P(6, 0, "ground_inner_right_world3", "corner", Inner(Pal.Worlds[2], false));
        P(6, 1, "ground_inner_left_world4", "corner", Inner(Pal.Worlds[3], true));
        P(6, 2, "ground_inner_right_world4", "corner", Inner(Pal.Worlds[3], false));

        // bonus areas: underground stone and the sea floor
        var cave = new WorldPalette("cave", Ramp.Of("#5a8ab8"), Ramp.Of("#34406a"), Ramp.Of("#6a78a8"), Ramp.Of("#ffd24a"), Ramp.Of("#4a8a9a"),
            default, default, default, default, default, true);
        // Ground and Cap read only Top, Soil and Stone from a palette, which is why the remaining
        // colours can be left at their defaults for these two areas. Passing such a palette to a
        // background painter is a different matter.
        var sea = new WorldPalette("sea", Ramp.Of("#f0d898"), Ramp.Of("#c8a070"), Ramp.Of("#e8907a"), Ramp.Of("#ff7aa0"), Ramp.Of("#3aa878"),
            default, default, default, default, default, false);
        P(6, 8, "cave_top", "surface", Ground(cave, true, false, false, false, 200, 0));
        P(6, 9, "cave_fill", "fill", Ground(cave, false, false, false, false, 201, 0));
        P(6, 10, "cave_bottom", "edge", Ground(cave, false, false, false, true, 202, 0));
        P(6, 11, "cave_block", "solid", StoneBlock(Ramp.Of("#5a6aa8")));
        P(6, 12, "sea_top", "surface", Ground(sea, true, false, false, false, 210, 0));
        P(6, 13, "sea_fill", "fill", Ground(sea, false, false, false, false, 211, 0));
        P(7, 6, "sea_rock", "solid", StoneBlock(Ramp.Of("#7a6a9a")));
        P(7, 7, "stone_block", "solid", StoneBlock(Ramp.Of("#9a94a0")));
        P(7, 8, "sand_block", "solid", StoneBlock(Ramp.Of("#d8a060")));
        P(7, 9, "snow_block", "solid", StoneBlock(Ramp.Of("#b8d0f0")));

        // decorations; the ones at the gids the loader empties are the small ground details
        int[] vanish = [161, 162, 187, 188, 209, 210, 211, 212, 213, 214, 235, 236, 237, 238, 239, 240];
        string[] deco = ["bush_left_world1", "bush_right_world1", "bush_left_world2", "bush_right_world2",
            "flower_red", "flower_yellow", "grass_tuft_world1", "rock_world1", "mushroom_deco", "fern",
            "dry_grass", "bones", "snow_tuft", "ice_crystal", "ember_rock", "dead_bush"];
        for (int i = 0; i < vanish.Length; i++)
        {
            // Reverses the gid formula: 161 - 1 = 160 gives row 160 / 26 = 6 and column 160 % 26 =
            // 4.
            int g = vanish[i] - 1;
            P(g / Cols, g % Cols, deco[i], "decoration", Deco.Small(deco[i], i));
        }
        // Gid 13 is painted as the same kind as grass_tuft_world1 but from another seed, so it has
        // its own slot and its own look.
        P(0, 12, "grass_tuft", "decoration", Deco.Small("grass_tuft_world1", 99));
        string[] more = ["bush_left_world3", "bush_right_world3", "bush_left_world4", "bush_right_world4",
            "seaweed", "coral", "shell_deco", "crystal_cave", "sign_arrow", "fence", "rock_world2", "rock_world3",
            "rock_world4", "grass_tuft_world2", "grass_tuft_world3", "grass_tuft_world4", "vine", "skull_deco"];
        int slot = 0;
        // Fills columns 16 to 25 row by row until the names run out. The 18 names take gids
        // 173–182 and 199–206, so inserting a name in the middle shifts the gids of those after
        // it; add new ones at the end.
        for (int row = 6; row < 10 && slot < more.Length; row++)
            for (int col = 16; col < 26 && slot < more.Length; col++, slot++)
                P(row, col, more[slot], "decoration", Deco.Small(more[slot], 200 + slot));
        return list;
    }

    /// <summary>
    /// Liquid surfaces roll: each surface steps through four wave phases (a quarter wave apart), the two
    /// neighbouring surfaces start half a wave apart so a row of them stays one continuous wave.
    /// </summary>
    static readonly (string Tile, string[] Frames)[] Rolls =
    [
        ("water_top", ["water_top", "water_top_f1", "water_top_b", "water_top_f3"]),
        ("water_top_b", ["water_top_b", "water_top_f3", "water_top", "water_top_f1"]),
        ("lava_top", ["lava_top", "lava_top_f1", "lava_top_b", "lava_top_f3"]),
        ("lava_top_b", ["lava_top_b", "lava_top_f3", "lava_top", "lava_top_f1"]),
    ];

    /// <summary>
    /// Builds the tile elements of the TSX. Tile ids there count from 0, so each gid is lowered by
    /// one: water_top, gid 7, becomes id 6 and steps through ids 6, 240, 7 and 241. A frame name
    /// that Build does not produce, or a name used twice, ends in an exception.
    /// </summary>
    static string Animations(List<Tile> tiles)
    {
        var gid = tiles.ToDictionary(t => t.Name, t => t.Gid);
        var sb = new StringBuilder();
        foreach (var (tile, frames) in Rolls)
        {
            // With four frames, water takes 640 ms for a full roll and lava 880 ms, so lava looks
            // thicker.
            int ms = tile.StartsWith("lava") ? 220 : 160;
            sb.Append($" <tile id=\"{gid[tile] - 1}\">\n  <animation>\n");
            foreach (var f in frames) sb.Append($"   <frame tileid=\"{gid[f] - 1}\" duration=\"{ms}\"/>\n");
            sb.Append("  </animation>\n </tile>\n");
        }
        return sb.ToString();
    }

    /// <summary>
    /// Creates the Tilesets folder if needed and replaces tiles.png, tiles.tsx and tiles.json in
    /// it. The three describe the same list of tiles, so they belong together and should be
    /// regenerated together.
    /// </summary>
    public static void Write(string resources)
    {
        var tiles = Build();
        var dir = Path.Combine(resources, "Tilesets");
        Directory.CreateDirectory(dir);
        var atlas = new Canvas(Cols * T, Rows * T);
        var seen = new HashSet<int>();
        foreach (var t in tiles)
        {
            // Two tiles on one gid would paint over each other in the atlas, so this stops the run
            // before any of the three files is written.
            if (!seen.Add(t.Gid)) throw new InvalidOperationException($"gid {t.Gid} used twice ({t.Name})");
            int i = t.Gid - 1;
            // Both products group from the left, so gid 33 gives i = 32 and lands at x = 32 % 26 *
            // 32 = 192, y = 32 / 26 * 32 = 32.
            atlas.Blit(t.Img, i % Cols * T, i / Cols * T);
        }
        Png.Write(atlas, Path.Combine(dir, "tiles.png"));
        File.WriteAllText(Path.Combine(dir, "tiles.tsx"),
            "<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n" +
            $"<tileset version=\"1.10\" name=\"tiles\" tilewidth=\"{T}\" tileheight=\"{T}\" tilecount=\"{Cols * Rows}\" columns=\"{Cols}\">\n" +
            $" <image source=\"tiles.png\" width=\"{Cols * T}\" height=\"{Rows * T}\"/>\n" +
            Animations(tiles) +
            "</tileset>\n");
        var sb = new StringBuilder();
        // Tile size, column count and first gid are plain text here, while the row count follows
        // Rows. A change to T or Cols has to be made here as well.
        sb.Append("{\n  \"image\": \"tiles.png\",\n  \"tileSize\": 32,\n  \"columns\": 26,\n  \"rows\": ").Append(Rows).Append(",\n  \"firstGid\": 1,\n");
        // States the loader's swap rules in data form. They hold only while Build keeps the
        // matching pictures at the target gids, so a moved tile means checking these numbers too.
        sb.Append("  \"extension\": {\"emptyBecomes\": 52, \"plus52\": [1, 2, 3, 4, 5, 6, 26, 27, 28, 29, 30, 31, 32], \"toFill33\": [7, 8], ")
          .Append("\"vanish\": [161, 162, 187, 188, 209, 210, 211, 212, 213, 214, 235, 236, 237, 238, 239, 240], ")
          .Append("\"world2Vanish\": [13], \"world2Plus26\": [15, 16, 67, 68, 119, 120, 171, 172]},\n");
        sb.Append("  \"tiles\": {\n");
        // Sorting by gid keeps the file stable when calls in Build are reordered. The last entry
        // gets no comma, because JSON does not allow a trailing one.
        var sorted = tiles.OrderBy(t => t.Gid).ToList();
        for (int i = 0; i < sorted.Count; i++)
            sb.Append("    ").Append(Json.Str(sorted[i].Name)).Append(": {\"gid\": ").Append(sorted[i].Gid).Append(", \"role\": ")
              .Append(Json.Str(sorted[i].Role)).Append('}').Append(i < sorted.Count - 1 ? ",\n" : "\n");
        sb.Append("  }\n}\n");
        File.WriteAllText(Path.Combine(dir, "tiles.json"), sb.ToString());
    }

    // ---- painters ----

    /// <summary>A ground tile: soil with pebbles, an optional grass/snow/sand cap and dark edges.</summary>
    public static Canvas Ground(WorldPalette p, bool top, bool left, bool right, bool bottom, int seed, int depth)
    {
        var c = new Canvas(T, T);
        var soil = p.Soil;
        // Depth 0, 1 and 2 darken the soil, pebbles and specks by 0, 0.12 and 0.24.
        double dk = depth * 0.12;
        for (int y = 0; y < T; y++)
            for (int x = 0; x < T; x++)
            {
                // soft horizontal strata, dithered, so the fill reads as earth and tiles seamlessly
                double band = 0.5 + 0.5 * Math.Sin((y + 3) * Math.PI / 8);
                // The sine has a period of 16 px, so two whole bands fit a tile and the pattern
                // meets itself above and below. The dither threshold swings between 0 at y 9 and
                // 0.35 at y 1.
                var col = Canvas.Dither(x, y) < band * 0.35 ? soil.Dark : soil.Mid;
                c.Put(x, y, col.Shade(dk));
            }
        // Count, place and size of the pebbles depend on the seed alone. A Rand value of 0.5 would
        // give 3 + 1 = 4 pebbles. On capped tiles their centres start at y 14, just below the
        // shadow under the turf.
        int stones = 3 + (int)(Pal.Rand(seed) * 3);
        for (int i = 0; i < stones; i++)
        {
            double sx = 5 + Pal.Rand(seed, i, 1) * 22, sy = (top ? 14 : 4) + Pal.Rand(seed, i, 2) * (top ? 13 : 23);
            double r = 1.6 + Pal.Rand(seed, i, 3) * 2.2;
            var st = p.Stone;
            var ramp = new Ramp(st.Dark.Shade(dk), st.Mid.Shade(dk), st.Lit.Shade(dk), st.High.Shade(dk), soil.Line);
            c.Shaded(Mask.Ellipse(c, sx, sy, r * 1.3, r), ramp, true);
        }
        // a few darker specks
        for (int i = 0; i < 6; i++)
            c.Put((int)(2 + Pal.Rand(seed, i, 7) * 28), (int)(2 + Pal.Rand(seed, i, 8) * 28), soil.Dark.Shade(0.3 + dk));
        // The left side ends in a lightened column and the right side in a darker band, so the
        // ground looks lit from the left. Outlines are drawn only on open sides, otherwise lines
        // would show between joined tiles.
        if (left) { c.Rect(0, 0, 1, T, soil.Line); c.Rect(1, 0, 2, T, soil.Dark.Shade(dk)); c.Rect(3, 0, 1, T, soil.Mid.Light(0.15).Shade(dk)); }
        if (right) { c.Rect(T - 1, 0, 1, T, soil.Line); c.Rect(T - 4, 0, 3, T, soil.Dark.Shade(0.2 + dk)); }
        if (bottom)
        {
            c.Rect(0, T - 1, T, 1, soil.Line);
            c.Rect(0, T - 4, T, 3, soil.Dark.Shade(0.25));
            // The corner is rounded by taking out three pixels and moving the outline in to (1,
            // 30) and (2, 31). This has to follow the bottom strips, which would fill the corner
            // again.
            if (left) { c.Put(0, T - 2, Rgba.Clear); c.Put(0, T - 1, Rgba.Clear); c.Put(1, T - 1, Rgba.Clear); c.Put(1, T - 2, soil.Line); c.Put(2, T - 1, soil.Line); }
            if (right) { c.Put(T - 1, T - 2, Rgba.Clear); c.Put(T - 1, T - 1, Rgba.Clear); c.Put(T - 2, T - 1, Rgba.Clear); c.Put(T - 2, T - 2, soil.Line); c.Put(T - 3, T - 1, soil.Line); }
        }
        // The cap goes on last because it has to cover the strata, pebbles and side edges already
        // painted in the upper rows.
        if (top) Cap(c, p, left, right, seed);
        return c;
    }

    /// <summary>
    /// Paints the turf column by column over whatever the canvas holds. Ground calls it on the
    /// finished soil, and Ledge on an empty canvas from which it takes only a part.
    /// </summary>
    static void Cap(Canvas c, WorldPalette p, bool left, bool right, int seed)
    {
        var g = p.Top;
        for (int x = 0; x < T; x++)
        {
            // drips repeat every 16 px so neighbouring tiles join up
            double edge = 9 + 2.2 * Math.Sin(x * Math.PI / 8) + 1.2 * Math.Sin(x * Math.PI / 4 + 1);
            // Away from open corners the lower edge lies between y 6 and y 11, with a line one
            // pixel below it and a shadow two below.
            int e = (int)Math.Round(edge);
            // At an open side the turf hangs lower over the corner: columns 0 to 3 reach at least
            // y 14, 13, 12 and 11. The outline of column 0 then falls on y 15, which matches the
            // 16 rows of side line drawn afterwards.
            if (left && x < 4) e = Math.Max(e, 14 - x);
            if (right && x > T - 5) e = Math.Max(e, 14 - (T - 1 - x));
            for (int y = 0; y <= e; y++)
            {
                // The first matching test wins. With e = 10, rows 0–1 are outline, 2–3 lit, 4–6
                // middle, 7–8 dithered between middle and dark, and 9–10 dark.
                Rgba col = y <= 1 ? g.Line : y <= 3 ? g.Lit : (y >= e - 1 ? g.Dark : (Canvas.Dither(x, y) < 0.25 && y > e - 4 ? g.Dark : g.Mid));
                if (y == 0) col = g.Line;
                if (y == 2 && Canvas.Dither(x, 0) < 0.3) col = g.High;
                c.Put(x, y, col);
            }
            c.Put(x, e + 1, g.Line);
            c.Put(x, e + 2, p.Soil.Dark.Shade(0.35));
        }
        if (left) { for (int y = 0; y < 16; y++) c.Put(0, y, g.Line); c.Put(0, 0, Rgba.Clear); c.Put(1, 0, g.Line); c.Put(0, 1, g.Line); }
        if (right) { for (int y = 0; y < 16; y++) c.Put(T - 1, y, g.Line); c.Put(T - 1, 0, Rgba.Clear); c.Put(T - 2, 0, g.Line); }
        // tufts: blades on grass, sparkles on snow and sand
        for (int i = 0; i < 4; i++)
        {
            int x = 2 + (int)(Pal.Rand(seed, i, 11) * 27);
            int y = 5 + (int)(Pal.Rand(seed, i, 12) * 3);
            c.Put(x, y, g.Dark); c.Put(x + 1, y - 1, g.Dark);
            c.Put(x + 1, y + 1, g.Lit);
        }
    }

    /// <summary>
    /// Plain fill with a bit of turf in an upper corner, for the place where ground meets an inner
    /// corner. The integer division narrows the wedge by a pixel every three rows, from 6 px at y
    /// 0–2 to 3 px at y 9–11, and its outermost pixel is the outline.
    /// </summary>
    static Canvas Inner(WorldPalette p, bool leftSide)
    {
        var c = Ground(p, false, false, false, false, leftSide ? 71 : 72, 0);
        var g = p.Top;
        for (int y = 0; y < 12; y++)
            for (int x = 0; x < 6 - y / 3; x++)
            {
                int px = leftSide ? x : T - 1 - x;
                c.Put(px, y, x == 5 - y / 3 ? g.Line : g.Mid);
            }
        return c;
    }

    /// <summary>A floating ledge: a thick cap over a short rounded soil underside.</summary>
    static Canvas Ledge(WorldPalette p, bool left, bool right, int seed)
    {
        var c = new Canvas(T, T);
        var m = new Mask(T, T);
        for (int y = 0; y < 22; y++)
            for (int x = 0; x < T; x++)
            {
                // The sides are straight down to y 11 and then slope in by a pixel per row,
                // reaching 10 px at y 21. Only open ends get the slope, so middle pieces join
                // flush.
                int inset = y < 12 ? 0 : (y - 11);
                if (left && x < inset) continue;
                if (right && x > T - 1 - inset) continue;
                m[x, y] = true;
            }
        if (left) { m[0, 0] = false; }
        if (right) { m[T - 1, 0] = false; }
        var soil = p.Soil;
        c.Shaded(m, soil, false, 0.1, false);
        // Outlines the underside everywhere but the sides only at open ends, so no upright line
        // appears where two ledge tiles meet.
        foreach (var (x, y) in m.Points())
            if (!m[x, y + 1] || (left && !m[x - 1, y]) || (right && !m[x + 1, y])) c.Put(x, y, soil.Line);
        for (int i = 0; i < 3; i++)
            c.Shaded(Mask.Ellipse(c, 7 + Pal.Rand(seed, i) * 18, 14 + Pal.Rand(seed, i, 1) * 3, 2.2, 1.6), p.Stone);
        // The cap is painted apart because at open corners it reaches down to y 16, too deep for a
        // ledge. Only its visible pixels in rows 0 to 12 are copied, which also keeps its empty
        // area from erasing the soil.
        var cap = new Canvas(T, T);
        Cap(cap, p, left, right, seed + 300);
        foreach (var (x, y) in Mask.RoundRect(c, 0, 0, T, 16, 0).Points())
        {
            var v = cap.Get(x, y);
            if (v.A > 0 && y < 13) c.Put(x, y, v);
        }
        // The copy above skips transparent pixels, so the cap's cleared corner is not carried over
        // and has to be cleared on the finished tile.
        if (left) { c.Put(0, 0, Rgba.Clear); }
        if (right) { c.Put(T - 1, 0, Rgba.Clear); }
        return c;
    }

    static Canvas Liquid(Ramp r, bool top, int variant, int phase = -1)
    {
        // A negative phase means that the variant decides it: variant 0 starts at 0 and variant 1
        // at 8. Only the in-between animation frames pass a phase of their own.
        if (phase < 0) phase = variant * 8;
        var c = new Canvas(T, T);
        for (int y = 0; y < T; y++)
            for (int x = 0; x < T; x++)
            {
                // The surface moves between y 3 and y 7, and the pixels above it stay transparent.
                // For fill tiles the value -1 lies above the tile, so no row is skipped.
                double surf = top ? 5 + 2 * Math.Sin((x + phase) * Math.PI / 8) : -1;
                if (y < surf) continue;
                // Dark pixels become more frequent with depth: row 16 of a plain fill gives 0.5
                // and a threshold of 0.4. Variant 2 adds 0.6, giving 1.1 and 0.88 on the same row,
                // which is how the deep tiles are made.
                double depth = (y - Math.Max(0, surf)) / 32.0 + (variant == 2 ? 0.6 : 0);
                var col = Canvas.Dither(x, y) < depth * 0.8 ? r.Dark : r.Mid;
                if (top && y < surf + 2) col = y < surf + 1 ? r.High : r.Lit;
                c.Put(x, y, col);
            }
        // sparkles and bubbles
        for (int i = 0; i < 3; i++)
        {
            // on surfaces the glints drift with the wave phase, so the animation frames flow into each other
            int seed = top ? 0 : variant;
            int x = (int)(3 + Pal.Rand(seed, i, 40) * 24), y = (int)((top ? 12 : 3) + Pal.Rand(seed, i, 41) * 16);
            // The remainder of a negative number is negative in C#, hence the added 28 and second
            // remainder. With x = 3 and phase 12, 3 - 6 = -3 becomes 25. The result stays within 0
            // to 27, so the glint at x + 4 still fits the tile.
            if (top) x = ((x - phase / 2) % 28 + 28) % 28;
            c.Put(x, y, r.Lit); c.Put(x + 1, y, r.Lit); c.Put(x + 4, y + 3, r.Lit);
            if (r == Pal.Lava) { c.Put(x, y + 1, r.High); }
        }
        return c;
    }

    /// <summary>A vertical pipe, 64 px wide; piece 0 shaft, 1 entrance mouth, 2 exit mouth, 3 ring, 4 bottom cap.</summary>
    static Canvas PipeV(Ramp r, int part)
    {
        var c = new Canvas(64, 32);
        void Body(int x0, int x1, int y0, int y1)
        {
            for (int x = x0; x <= x1; x++)
            {
                double u = (x - x0) / (double)(x1 - x0);
                // The colour depends on the column alone, so shafts stack without a seam; even the
                // dither uses a fixed row. For the body from 4 to 59, x 10 gives u = 0.11 and is
                // lit, x 14 gives 0.18 and is the highlight, x 30 gives 0.47 and is middle, x 50
                // gives 0.84 and is dark.
                Rgba col = x == x0 || x == x1 ? r.Line : u < 0.12 ? r.Lit : u < 0.22 ? r.High : u < 0.3 ? r.Lit : u < 0.65 ? r.Mid : u < 0.8 ? (Canvas.Dither(x, 0) < 0.5 ? r.Mid : r.Dark) : r.Dark;
                for (int y = y0; y <= y1; y++) c.Put(x, y, col);
            }
        }
        Body(4, 59, 0, 31);
        if (part is 1 or 2)
        {
            // The lip covers the shaft drawn before it and sticks out 4 px on each side. The two
            // darker rows under it are its shadow, as wide as the shaft.
            Body(0, 63, 0, 21);
            c.Rect(0, 0, 64, 1, r.Line);
            c.Rect(0, 21, 64, 1, r.Line);
            c.Rect(4, 22, 56, 2, r.Dark.Shade(0.4));
            c.Rect(1, 1, 62, 1, r.Lit.Light(0.3));
            if (part == 2)
            {
                // the exit mouth wears a gold band so players can tell it apart
                var g = Pal.Gold;
                c.Rect(1, 8, 62, 6, g.Mid); c.Rect(1, 8, 62, 1, g.Lit); c.Rect(1, 13, 62, 1, g.Dark);
                for (int x = 8; x < 60; x += 12) { c.Put(x, 10, g.High); c.Put(x + 1, 10, g.High); }
            }
        }
        // The ring sticks out 2 px on each side, half as far as a mouth.
        if (part == 3) { c.Rect(2, 12, 60, 6, r.Dark); Body(2, 61, 13, 16); c.Rect(2, 12, 60, 1, r.Line); c.Rect(2, 17, 60, 1, r.Line); }
        if (part == 4) { c.Rect(4, 26, 56, 6, r.Dark.Shade(0.3)); c.Rect(4, 31, 56, 1, r.Line); }
        return c;
    }

    /// <summary>A horizontal pipe, 64 px tall; piece 0 mouth (opening to the left), 1 shaft, 2 joint.</summary>
    static Canvas PipeH(Ramp r, int part)
    {
        var c = new Canvas(32, 64);
        void Body(int y0, int y1, int x0, int x1)
        {
            // The same shading as the upright pipe turned on its side, so the highlight runs along
            // the top. Each row has one colour, which lets shaft tiles repeat sideways without a
            // seam.
            for (int y = y0; y <= y1; y++)
            {
                double u = (y - y0) / (double)(y1 - y0);
                Rgba col = y == y0 || y == y1 ? r.Line : u < 0.12 ? r.Lit : u < 0.22 ? r.High : u < 0.3 ? r.Lit : u < 0.65 ? r.Mid : r.Dark;
                for (int x = x0; x <= x1; x++) c.Put(x, y, col);
            }
        }
        Body(4, 59, 0, 31);
        // The lip fills columns 0 to 20 over the full 64 px height, with its shadow on the shaft
        // in columns 21 and 22. The lip hides the shaft only because it is painted second.
        if (part == 0) { Body(0, 63, 0, 20); c.Rect(0, 0, 1, 64, r.Line); c.Rect(20, 0, 1, 64, r.Line); c.Rect(21, 4, 2, 56, r.Dark.Shade(0.4)); }
        if (part == 2) { Body(0, 63, 24, 31); c.Rect(24, 0, 1, 64, r.Line); }
        return c;
    }

    static Canvas IceTile(bool top)
    {
        var c = new Canvas(T, T);
        c.Box(0, 0, T, T, Pal.Ice, 0);
        // The three streaks end at x 12, 21 and 30, so the last one just stays inside the tile.
        for (int i = 0; i < 3; i++) c.Line(4 + i * 9, 28, 12 + i * 9, 4, Pal.Ice.High);
        if (top) { c.Rect(1, 1, 30, 2, Pal.White); }
        return c;
    }

    static Canvas Castle(int kind)
    {
        var c = new Canvas(T, T);
        var s = Pal.CastleStone;
        // Lays a dark mortar ground and four courses of bricks, 8 px high, over the whole tile.
        // Cases that use it must call it first, since it covers what is already there.
        void Bricks(Ramp r, int seed)
        {
            c.Rect(0, 0, T, T, r.Dark.Shade(0.3));
            for (int row = 0; row < 4; row++)
            {
                int off = row % 2 == 0 ? 0 : 8;
                // Odd courses are shifted by half a brick. Counting from -1 puts a brick at x -8,
                // whose right half fills the gap at the left edge, while the one at 24 runs out
                // over the right edge.
                for (int b = -1; b < 2; b++)
                {
                    int x0 = b * 16 + off, y0 = row * 8;
                    var ramp = Pal.Rand(seed, row, b + 5) < 0.25 ? Ramp.Of(r.Mid.Shade(0.12)) : r;
                    c.Box(x0 + 1, y0 + 1, 15, 7, ramp, 1);
                }
            }
        }
        switch (kind)
        {
            case 0: Bricks(s, 1); break;
            case 1: Bricks(s, 2); c.Line(6, 10, 12, 20, s.Line); break;
            case 2: Bricks(s, 3); c.Box(0, 0, T, 9, Ramp.Of("#8a8ec0"), 0); break;
            case 3: Bricks(Ramp.Of(s.Mid.Shade(0.25)), 4); break;
            case 4:
                Bricks(s, 5);
                // Cuts two 8 px gaps into the top ten rows, leaving teeth at x 8–15 and 24–31. The
                // pattern repeats every 16 px, so a row of these tiles keeps an even rhythm.
                c.Rect(0, 0, 8, 10, Rgba.Clear); c.Rect(16, 0, 8, 10, Rgba.Clear);
                c.Rect(0, 10, 8, 1, s.Line); c.Rect(16, 10, 8, 1, s.Line);
                c.Rect(8, 0, 1, 10, s.Line); c.Rect(15, 0, 1, 10, s.Line); c.Rect(24, 0, 1, 10, s.Line); c.Rect(31, 0, 1, 10, s.Line);
                break;
            case 5:
                Bricks(s, 6);
                c.Box(9, 6, 14, 22, Ramp.Of("#2a1a40"), 6);
                c.Shaded(Mask.RoundRect(c, 11, 9, 10, 17, 4), Ramp.Of("#ffc04a"));
                c.Rect(15, 9, 2, 17, Rgba.Hex("#7a4a2a")); c.Rect(11, 16, 10, 2, Rgba.Hex("#7a4a2a"));
                break;
            case 6: Bricks(s, 7); c.Box(6, 0, 20, T, Ramp.Of("#6a70a8"), 0); c.Rect(6, 3, 20, 2, s.Line); c.Rect(6, 27, 20, 2, s.Line); break;
            case 7: Bricks(Ramp.Of("#2e2c5a"), 8); break;
            // The chain and the torch leave out the bricks, so the rest of the tile stays
            // transparent. Links are 6 px apart but about 8 px tall, and so overlap.
            case 8: for (int y = 0; y < T; y += 6) c.Shaded(Mask.Ellipse(c, 16, y + 3, 3, 4), Pal.Steel); break;
            case 9:
                c.Box(13, 14, 6, 16, Pal.Wood, 1);
                c.Shaded(Mask.Ellipse(c, 16, 10, 5, 7), Pal.Lava);
                c.Shaded(Mask.Ellipse(c, 16, 11, 2.5, 4), Pal.Gold);
                break;
            case 10: Bricks(s, 9); for (int x = 0; x < T; x++) if (Pal.Rand(x, 77) < 0.6) c.Rect(x, 0, 1, 2 + (int)(Pal.Rand(x, 78) * 6), Pal.Green.Dark); break;
            case 11:
                c.Box(0, 0, T, 12, Pal.Wood, 0);
                for (int x = 0; x < T; x += 8) c.Rect(x, 0, 1, 12, Pal.Wood.Line);
                c.Line(0, 12, 8, 20, Pal.Steel.Dark); c.Line(31, 12, 24, 20, Pal.Steel.Dark);
                break;
        }
        return c;
    }

    static Canvas CloudTile(bool left, bool right)
    {
        var c = new Canvas(T, T);
        // An open end starts 3 px inside the tile, while a joined end runs right up to the border.
        var m = Mask.RoundRect(c, left ? 3 : 0, 6, T - (left ? 3 : 0) - (right ? 3 : 0), 18, 6);
        m.Or(Mask.Ellipse(c, 10, 9, 8, 6)).Or(Mask.Ellipse(c, 23, 8, 8, 7));
        // Joined ends are squared off down to the lower edge, so the rounded corners of the body
        // leave no notch between neighbours.
        if (!left) m.Or(Mask.RoundRect(c, 0, 8, 10, 16, 0));
        if (!right) m.Or(Mask.RoundRect(c, 22, 8, 10, 16, 0));
        var cut = new Mask(T, T);
        if (left) cut.Or(Mask.RoundRect(c, 0, 0, 3, T, 0));
        if (right) cut.Or(Mask.RoundRect(c, T - 3, 0, 3, T, 0));
        // The puffs can reach into the 3 px margin of an open end, so that margin is cut away
        // after all shapes have been added.
        m.Minus(cut);
        c.Shaded(m, Pal.Cloud, false, 0.2);
        foreach (var (x, y) in m.Points())
        {
            bool edgeL = left && !m[x - 1, y], edgeR = right && !m[x + 1, y];
            if (!m[x, y - 1] || !m[x, y + 1] || edgeL || edgeR) c.Put(x, y, Pal.Cloud.Line);
        }
        return c;
    }

    static Canvas CloudFill()
    {
        var c = new Canvas(T, T);
        // The dark share grows downwards, from a threshold of 0.2 in the top row to about 0.59 in
        // the last.
        for (int y = 0; y < T; y++) for (int x = 0; x < T; x++) c.Put(x, y, Canvas.Dither(x, y) < 0.2 + y / 80.0 ? Pal.Cloud.Dark : Pal.Cloud.Mid);
        return c;
    }

    static Canvas DarkFill(int v)
    {
        var c = new Canvas(T, T);
        var baseCol = Rgba.Hex("#2a1a30");
        // The variant moves the dither pattern 2 px sideways for each step, so the two dark tiles
        // carry the same specks in different places.
        for (int y = 0; y < T; y++) for (int x = 0; x < T; x++) c.Put(x, y, Canvas.Dither(x + v * 2, y) < 0.12 ? baseCol.Light(0.08) : baseCol);
        return c;
    }

    public static Canvas StoneBlock(Ramp r)
    {
        var c = new Canvas(T, T);
        c.Box(0, 0, T, T, r, 2);
        // One level seam and two upright ones, at x 15 above and x 9 below, split the block into
        // four unequal stones, so the joints do not line up.
        c.Rect(3, 15, 26, 1, r.Dark); c.Rect(15, 3, 1, 12, r.Dark); c.Rect(9, 16, 1, 13, r.Dark);
        c.Rect(2, 2, 6, 1, r.High);
        return c;
    }
}
