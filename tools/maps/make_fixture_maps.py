#!/usr/bin/env python3
"""Writes the hand-made fixture levels tests/Tangleleap.Tests/Level/Maps/level1.tmx and level2.tmx (the game's own
levels come from tools/Tangleleap.LevelGen), the block gallery gallery.tmx, the
prop gallery props.tmx and the moving-platform gallery platforms.tmx, and the fixture maps of the enemy families under
tests/Tangleleap.Tests/World/Maps.

Run from the repository root: python3 tools/maps/make_fixture_maps.py

Conventions the templates expect (see scenes/LevelTemplates.cs):
- 26 rows; the ground surface is the top of map row 19 (world y -7), the ground fills rows 19-25.
- Grid things (coins, blocks, pipe mouths, physics boxes) use the top-left corner of their cells.
- Standing things (player, enemies, checkpoint) use the point under their feet: y = the surface row.
- Jumps stay inside the measured arc of the small form (apex 5.18, reach 6.3 walking): gaps of at most 4 tiles,
  steps of at most 3 tiles, blocks 4 tiles above the ground, some ground between a tall step and a gap.
- Walkers wake 0.55 view widths (23.5 units) from the camera and walk at the player: place them so that the
  player meets them in the open, not under a block row or a platform (too low to jump them there), and not
  several at once.
"""
import os

H = 26
T = 32
SURFACE = 19

# Tile ids (resources/Tilesets/tiles.json).
TOP_L, TOP, TOP_R = 1, 2, 3
FILL_L, FILL, FILL_R = 27, 28, 29
PIPE_TL, PIPE_TR, PIPE_L, PIPE_R = 67, 68, 15, 16
PLAT_L, PLAT_M, PLAT_R = 11, 12, 14
CAVE_TOP, CAVE_FILL, STONE = 165, 166, 190
CLOUD_L, CLOUD_M, CLOUD_R = 131, 132, 133
BUSH_L, BUSH_R, TUFT = 161, 162, 211


class Map:
    def __init__(self, width):
        self.w = width
        self.ground = [[0] * width for _ in range(H)]
        self.deco = [[0] * width for _ in range(H)]
        self.layers = {}
        self.next_id = 1
        self.tileset = "../Tilesets/tiles.tsx"

    def obj(self, layer, x, y, w=1, h=1, **props):
        self.layers.setdefault(layer, []).append((self.next_id, x, y, w, h, props))
        self.next_id += 1

    def ground_run(self, x0, x1, top=SURFACE, tiles=(TOP_L, TOP, TOP_R, FILL_L, FILL, FILL_R)):
        tl, tm, tr, fl, fm, fr = tiles
        for x in range(x0, x1):
            edge = 0 if x == x0 else 2 if x == x1 - 1 else 1
            self.ground[top][x] = (tl, tm, tr)[edge]
            for y in range(top + 1, H):
                self.ground[y][x] = (fl, fm, fr)[edge]
        self.obj("physics", x0, top, x1 - x0, H - top)

    def block_column(self, x, height, width=1):
        top = SURFACE - height
        for xx in range(x, x + width):
            for y in range(top, SURFACE):
                self.ground[y][xx] = STONE
        self.obj("physics", x, top, width, height)

    def pipe(self, x, height):
        top = SURFACE - height
        self.ground[top][x], self.ground[top][x + 1] = PIPE_TL, PIPE_TR
        for y in range(top + 1, SURFACE):
            self.ground[y][x], self.ground[y][x + 1] = PIPE_L, PIPE_R
        self.obj("physics", x, top, 2, height)
        return top

    def platform(self, x, row, width):
        for xx in range(x, x + width):
            self.ground[row][xx] = PLAT_L if xx == x else PLAT_R if xx == x + width - 1 else PLAT_M
        self.obj("physics", x, row, width, 1)

    def coins(self, x0, row, count):
        for i in range(count):
            self.obj("coins", x0 + i, row)

    def write(self, path):
        out = ['<?xml version="1.0" encoding="UTF-8"?>',
               f'<map version="1.10" tiledversion="1.10.2" orientation="orthogonal" renderorder="right-down" '
               f'width="{self.w}" height="{H}" tilewidth="{T}" tileheight="{T}" infinite="0" '
               f'nextlayerid="20" nextobjectid="{self.next_id}">',
               f' <tileset firstgid="1" source="{getattr(self, "tileset", "../Tilesets/tiles.tsx")}"/>']
        lid = 1
        for name, grid in (("background", self.deco), ("ground", self.ground)):
            out.append(f' <layer id="{lid}" name="{name}" width="{self.w}" height="{H}">')
            out.append('  <data encoding="csv">')
            rows = [",".join(str(v) for v in row) for row in grid]
            out.append(",\n".join(rows))
            out.append('  </data>')
            out.append(' </layer>')
            lid += 1
        for name, objs in self.layers.items():
            out.append(f' <objectgroup id="{lid}" name="{name}">')
            lid += 1
            for oid, x, y, w, h, props in objs:
                line = f'  <object id="{oid}" x="{x * T:g}" y="{y * T:g}" width="{w * T:g}" height="{h * T:g}"'
                if not props:
                    out.append(line + '/>')
                    continue
                out.append(line + '>')
                out.append('   <properties>')
                for k, v in props.items():
                    out.append(f'    <property name="{k}" value="{v}"/>')
                out.append('   </properties>')
                out.append('  </object>')
            out.append(' </objectgroup>')
        out.append('</map>')
        with open(path, "w", encoding="utf-8") as f:
            f.write("\n".join(out) + "\n")


def props(one=None, two=None):
    d = {}
    if one is not None:
        d["1"] = one
    if two is not None:
        d["2"] = two
    return d


def enemy(m, x, kind):
    m.obj("enemies", x, SURFACE, **props(kind))


def level1():
    m = Map(220)
    # Main course: ground with gaps of 3 and 4 tiles.
    m.ground_run(0, 40)
    m.ground_run(43, 90)
    m.ground_run(94, 180)
    for x in (6, 58, 101):
        m.deco[SURFACE - 1][x], m.deco[SURFACE - 1][x + 1] = BUSH_L, BUSH_R
    m.deco[SURFACE - 1][12] = TUFT

    m.obj("player", 3, SURFACE - 2)

    # Blocks four tiles above the ground: bricks, a coin block, a mushroom block and a brick with coins.
    row = SURFACE - 4
    m.obj("destroyable_blocks", 14, row, **props("0"))
    m.obj("bonus_blocks", 15, row, **props("coin"))
    m.obj("destroyable_blocks", 16, row, **props("1", "coin"))
    m.obj("bonus_blocks", 17, row, **props("mush"))
    m.obj("destroyable_blocks", 18, row, **props("2"))
    m.obj("hidden_blocks", 22, row, **props("star"))
    m.coins(14, row - 2, 5)

    # The pipe into the bonus area, then a worm between pipe and gap: it paces there, in the open, and is not met
    # under the block row where the room is too low to jump it.
    m.pipe(30, 2)
    m.obj("hidden_bonus_level", 30, SURFACE - 2, **props("enter"))
    enemy(m, 35, "worm")
    m.coins(40, SURFACE - 4, 3)  # over the first gap

    enemy(m, 52, "snail")
    enemy(m, 64, "turtle")
    m.platform(66, SURFACE - 4, 4)
    m.coins(66, SURFACE - 6, 4)
    # Met past the platform, where there is headroom to jump it (it cannot be stomped).
    enemy(m, 82, "hedgehog")
    m.block_column(84, 1)
    m.block_column(86, 2)
    m.coins(90, SURFACE - 5, 4)  # over the second gap

    m.obj("checkpoint", 100, SURFACE)
    enemy(m, 110, "crab")
    enemy(m, 118, "worm")
    m.obj("destroyable_blocks", 112, row, **props("3"))
    m.obj("destroyable_blocks", 113, row, **props("3", "star"))
    m.obj("destroyable_blocks", 114, row, **props("3"))

    # Where the player comes back out of the bonus area.
    m.pipe(126, 2)
    m.obj("hidden_bonus_level", 127, SURFACE - 2, **props("spawn"))

    # Stairs up to three tiles before the flag.
    for i, h in enumerate((1, 2, 3)):
        m.block_column(140 + i, h)
    m.obj("finish", 152, SURFACE)

    # Underground bonus area right of the course, reached by the pipe at 30.
    bx = 180
    m.obj("hidden_bonus_level", bx, 0, **props("isHiddenBonus", "under"))
    for x in range(bx, 220):
        for y in range(0, 2):
            m.ground[y][x] = CAVE_FILL
        m.ground[SURFACE][x] = CAVE_TOP
        for y in range(SURFACE + 1, H):
            m.ground[y][x] = CAVE_FILL
    m.obj("physics", bx, 0, 40, 2)
    m.obj("physics", bx, SURFACE, 40, H - SURFACE)
    for y in range(2, SURFACE):
        m.ground[y][bx] = STONE
        m.ground[y][219] = STONE
    m.obj("physics", bx, 2, 1, SURFACE - 2)
    m.obj("physics", 219, 2, 1, SURFACE - 2)
    m.obj("hidden_bonus_level", bx + 4, 4, **props("fall"))
    for r in (SURFACE - 3, SURFACE - 6):
        m.coins(bx + 6, r, 10)
    m.pipe(214, 2)
    m.obj("hidden_bonus_level", 214, SURFACE - 2, **props("exit"))

    # Sign posts that teach the controls along the first stretch: moving at the start, jumping before the blocks,
    # fire and run under them, squatting before the pipe. They stand on the ground and collide with nothing.
    for x, topic in ((4, "move"), (11, "jump"), (20, "fire"), (26, "squat")):
        m.obj("signs", x, SURFACE, **props(topic))
    return m


def level2():
    m = Map(170)
    m.ground_run(0, 30)
    m.ground_run(34, 73)
    m.ground_run(77, 100)
    m.ground_run(103, 170)
    m.obj("player", 3, SURFACE - 2)
    enemy(m, 20, "turtle")
    enemy(m, 24, "worm")
    m.platform(30, SURFACE - 3, 4)  # a stepping stone over the first gap
    m.coins(30, SURFACE - 5, 4)
    m.obj("bonus_blocks", 40, SURFACE - 4, **props("diamond"))
    m.obj("bonus_blocks", 41, SURFACE - 4, **props("coin"))
    m.obj("destroyable_blocks", 42, SURFACE - 4, **props("1", "mush"))
    enemy(m, 50, "crab")
    enemy(m, 55, "snail")
    enemy(m, 63, "hedgehog")
    m.pipe(66, 3)
    m.coins(73, SURFACE - 5, 4)  # over the gap behind the pipe
    m.obj("checkpoint", 80, SURFACE)
    enemy(m, 90, "worm")
    enemy(m, 92, "worm")
    m.coins(100, SURFACE - 4, 3)
    for i, h in enumerate((1, 2, 3, 3)):
        m.block_column(130 + i, h)
    m.obj("finish", 145, SURFACE)
    return m


def gallery():
    """Every block and every item, in a row four tiles above flat ground, then a balloon to a clouds area.

    Left to right: bonus blocks (coin, mushroom, gem, star), hidden blocks (coin, mushroom), plain bricks of the
    four sprite sets, bricks holding coins, a star, a mushroom and a gem, a brick beside a hidden block (its turn-around
    marker appears on the open side), the balloon block, and the flag. The clouds area right of the course is
    reached by the balloon and left through its exit on the right, back beside the balloon block.
    Kept both as a gallery to play (--map resources/Maps/gallery.tmx) and as a test fixture.
    """
    m = Map(170)
    m.ground_run(0, 110)
    m.obj("player", 3, SURFACE - 2)
    row = SURFACE - 4
    m.obj("bonus_blocks", 8, row, **props("coin"))
    m.obj("bonus_blocks", 11, row, **props("mush"))
    m.obj("bonus_blocks", 14, row, **props("diamond"))
    m.obj("bonus_blocks", 17, row, **props("star"))
    m.obj("hidden_blocks", 20, row, **props("coin"))
    m.obj("hidden_blocks", 23, row, **props("mush"))
    for i in range(4):
        m.obj("destroyable_blocks", 26 + i, row, **props(str(i)))
    m.obj("destroyable_blocks", 33, row, **props("1", "coin"))
    m.obj("destroyable_blocks", 36, row, **props("2", "star"))
    m.obj("destroyable_blocks", 39, row, **props("0", "mush"))
    m.obj("destroyable_blocks", 42, row, **props("3", "diamond"))
    m.obj("destroyable_blocks", 46, row, **props("0"))
    m.obj("hidden_blocks", 47, row, **props("coin"))
    m.obj("bonus_blocks", 56, row, **props("baloon"))
    m.obj("hidden_bonus_level", 62, SURFACE - 2, **props("clouds_finish"))
    m.obj("finish", 95, SURFACE)

    # The clouds area: a long cloud to land on, a few coins, and the exit at its right end.
    bx = 110
    m.obj("hidden_bonus_level", bx, 0, **props("isHiddenBonus", "cloud"))
    m.obj("hidden_bonus_level", bx + 4, 4, **props("clouds_enter"))
    cloud_row = 14
    for x in range(bx + 2, 160):
        m.ground[cloud_row][x] = CLOUD_L if x == bx + 2 else CLOUD_R if x == 159 else CLOUD_M
    m.obj("physics", bx + 2, cloud_row, 160 - bx - 2, 1)
    m.coins(bx + 12, cloud_row - 2, 3)
    m.obj("hidden_bonus_level", 155, 0, 4, cloud_row, **props("clouds_exit"))
    return m


def platforms():
    """Every moving platform over its own pit, left to right, and the flag at the end.

    A horizontal platform (distance 10) level with the ground, a vertical one up to a ledge at height 6 (it turns
    at 7), a zig-zag platform, the descending column beside a ledge, and the wheel of four platforms over a wide
    pit (its bottom platform just above the ground). Map row r is world height 12 - r.
    Kept both as a gallery to play (--map resources/Maps/platforms.tmx) and as a test fixture.
    """
    m = Map(150)
    m.obj("player", 3, SURFACE - 2)
    m.ground_run(0, 12)
    m.obj("platform_horizontal", 12, SURFACE, **props("10"))
    m.ground_run(25, 40)
    m.obj("platform_vertical", 41, SURFACE)
    m.ground_run(46, 54, top=6)
    m.ground_run(54, 66)
    m.obj("platform_zigzag", 70, SURFACE)
    m.ground_run(76, 84)
    m.obj("platform_vertical_multiple", 85, 0)
    m.ground_run(89, 96)
    m.obj("platform_motor_big", 106, 12)
    m.ground_run(116, 150)
    m.obj("finish", 132, SURFACE)  # the castle walk (14.6 tiles) ends inside the map
    return m


def prop_gallery():
    """Every level prop on flat ground, left to right.

    Two solid boxes that touch, floating high, with a worm on them: it walks across the joint and turns at the outer
    corners. A trampoline with a column of coins above it. A row of three ice blocks three tiles up. A gap of eight
    tiles bridged by two gravity platforms, which drop under the player and come back once. The flag.
    Kept both as a gallery to play (--map resources/Maps/props.tmx) and as a test fixture.
    """
    m = Map(110)
    m.ground_run(0, 36)
    m.ground_run(44, 110)
    m.obj("player", 3, SURFACE - 2)
    ledge = SURFACE - 6
    m.platform(8, ledge, 4)
    m.platform(12, ledge, 4)
    m.obj("enemies", 13, ledge, **props("worm"))
    m.obj("trampoline", 20, SURFACE)
    for r in range(2, 12, 3):
        m.obj("coins", 20, r)
    ice = SURFACE - 3
    for x in (26, 27, 28):
        m.obj("stand_destroy_blocks", x, ice)
    m.obj("platform_gravity", 37, SURFACE - 1)
    m.obj("platform_gravity", 41, SURFACE - 1)
    m.obj("finish", 95, SURFACE)
    return m


def air():
    """The enemies in the air and the hazards, one after another on flat ground: a bee, a bird, a vertical bird, a
    short chain on a low block and a long one on a tall one, a fireball leaping out of a lava gap, a saw, and a snowman
    firing cannon balls down the last stretch before the flag. Kept as a test fixture and played with
    --map tests/Tangleleap.Tests/World/Maps/air.tmx.
    """
    m = Map(120)
    m.ground_run(0, 66)
    m.ground_run(70, 120)
    m.obj("player", 3, SURFACE - 2)
    m.obj("enemies", 14, SURFACE - 3, **props("bee"))
    m.obj("enemies", 24, SURFACE - 4, **props("bird"))
    m.obj("enemies", 33, SURFACE - 1, **props("vbird"))
    m.block_column(42, 2)
    m.obj("enemies", 42.5, SURFACE - 2.5, **props("chain"))
    m.block_column(55, 5)
    m.obj("enemies", 55.5, SURFACE - 5.5, **props("chain2"))
    m.obj("enemies", 67.5, SURFACE, **props("fireball"))
    m.obj("enemies", 80, SURFACE - 1, **props("saw"))
    m.obj("enemies", 100, SURFACE, **props("snowman"))
    m.obj("finish", 112, SURFACE)
    return m


WATER_TOP, WATER_FILL, WATER_DEEP = 7, 33, 34


def water_area(m, bx):
    """A 60-wide water bonus area from x = bx: a stone ceiling and side walls, a sandy floor, the water drawn behind
    everything, and the point the character falls in at."""
    m.obj("hidden_bonus_level", bx, 0, **props("isHiddenBonus", "water"))
    for x in range(bx, bx + 60):
        m.ground[0][x] = STONE
        m.ground[1][x] = STONE
        m.ground[SURFACE][x] = TOP
        for y in range(SURFACE + 1, H):
            m.ground[y][x] = FILL
        m.deco[2][x] = WATER_TOP
        for y in range(3, SURFACE):
            m.deco[y][x] = WATER_FILL
    m.obj("physics", bx, 0, 60, 2)
    m.obj("physics", bx, SURFACE, 60, H - SURFACE)
    for y in range(2, SURFACE):
        m.ground[y][bx] = STONE
        m.ground[y][bx + 59] = STONE
    m.obj("physics", bx, 2, 1, SURFACE - 2)
    m.obj("physics", bx + 59, 2, 1, SURFACE - 2)
    m.obj("hidden_bonus_level", bx + 4, 4, **props("fall"))


def water():
    """The enemies in the water: flying fish in the pools of the main course, then a pipe into a water area with
    sea fish, octopuses and sea bombs, and the exit pipe back beside the flag.

    Main course: two pools four tiles wide, each with a flying fish waiting below the view (map row 25, world y -13)
    that leaps when the character passes over it; the second pool has two. The pipe at 26 leads down into the water
    area right of the course (it starts at 70): sea fish swim left at three heights and are gone near its left wall,
    octopuses sit low and jump up at the swimming character, sea bombs bob at their moorings. The exit pipe at its
    right end comes out of the pipe at 40. Kept as a test fixture and played with
    --map tests/Tangleleap.Tests/World/Maps/water.tmx.
    """
    m = Map(130)
    m.ground_run(0, 18)
    m.ground_run(22, 32)
    m.ground_run(36, 70)
    m.obj("player", 3, SURFACE - 2)
    for x0 in (18, 32):
        for x in range(x0, x0 + 4):
            m.ground[SURFACE + 1][x] = WATER_TOP
            for y in range(SURFACE + 2, H):
                m.ground[y][x] = WATER_FILL if y < H - 2 else WATER_DEEP
    m.obj("enemies", 20, H - 1, **props("ffish"))
    m.obj("enemies", 33, H - 1, **props("ffish"))
    m.obj("enemies", 35, H - 1, **props("ffish"))
    m.coins(18, SURFACE - 5, 4)

    m.pipe(26, 2)
    m.obj("hidden_bonus_level", 26, SURFACE - 2, **props("enter"))
    m.pipe(40, 2)
    m.obj("hidden_bonus_level", 41, SURFACE - 2, **props("spawn"))
    # The castle stands 13 right of the flag: it must end before the water area begins.
    m.obj("finish", 50, SURFACE)

    # The water area: a stone ceiling, a sandy floor, the water drawn behind everything.
    bx = 70
    water_area(m, bx)
    for x, row in ((bx + 22, 8), (bx + 34, 14), (bx + 44, 5), (bx + 52, 11)):
        m.obj("enemies", x, row, **props("sea_fish"))
    for x in (bx + 18, bx + 40):
        m.obj("enemies", x, SURFACE, **props("octopus"))
    for x, row in ((bx + 12, 12), (bx + 28, 7), (bx + 36, 16), (bx + 48, 9)):
        m.obj("enemies", x, row, **props("sea_bomb"))
    for r in (6, 13):
        m.coins(bx + 8, r, 6)
    m.pipe(124, 2)
    m.obj("hidden_bonus_level", 124, SURFACE - 2, **props("exit"))
    return m


def ground_enemies():
    """The enemies on the ground, each in the open with room to meet it, for tests and to play
    (--map tests/Tangleleap.Tests/World/Maps/ground.tmx).

    Left to right: a cactus in the ground and one in a pipe, a frog, a spider hanging low over the path, a falling
    block over flat ground and one beside a wall (landed, it is a step up to the wall's top), a second frog between
    two columns, a spider hanging higher, and the flag.
    """
    m = Map(130)
    m.tileset = "../../../../resources/Tilesets/tiles.tsx"
    m.ground_run(0, 130)
    m.obj("player", 3, SURFACE - 2)
    enemy(m, 14, "cactus")
    m.pipe(24, 2)
    m.obj("enemies", 25, SURFACE - 2, **props("cactus"))
    enemy(m, 36, "frog")
    m.obj("enemies", 48, SURFACE - 1.5, **props("spider"))
    m.obj("enemies", 60, SURFACE - 6, **props("fblock"))
    m.block_column(75, 4, width=2)
    m.obj("enemies", 72, SURFACE - 7, **props("fblock"))
    m.block_column(86, 2)
    m.block_column(96, 2)
    enemy(m, 91, "frog")
    m.obj("enemies", 106, SURFACE - 3, **props("spider"))
    m.obj("finish", 120, SURFACE)
    return m


def boss_arena(boss="1"):
    """A castle arena for the boss fights: a short run-up, then the last 36 units (the boss view) closed by a wall.

    The boss stands on the floor 10 units before the wall (a swooping boss perches above that point and its swoop
    dips back to the floor). Property "2" of the "skeleton" names the boss; tests swap it for the others.
    Kept as a test fixture (tests/Tangleleap.Tests/World/Maps/bosses.tmx) and to play with --map.
    """
    m = Map(80)
    m.ground_run(0, 78)
    for x in range(78, 80):
        for y in range(SURFACE - 12, SURFACE):
            m.ground[y][x] = STONE
    m.obj("physics", 78, SURFACE - 12, 2, 12)
    for y in range(SURFACE, H):
        m.ground[y][78] = m.ground[y][79] = FILL
    m.obj("physics", 78, SURFACE, 2, H - SURFACE)
    m.obj("player", 3, SURFACE - 2)
    m.obj("enemies", 68, SURFACE, **props("skeleton", boss))
    return m


def enemy_gallery():
    """Every enemy kind of the map's enemy table (the bosses aside), one after another, for a test and to play
    (--map resources/Maps/enemies.tmx --warp X).

    The ground kinds from x 14 to 108 (cactus, worm, snail, turtle, frog, hedgehog, crab, a spider hanging low, a
    falling block), the air kinds and hazards from 120 to 196 (bee, bird, vertical bird, a short chain on a low
    block, a long one on a tall block, a fireball in a gap, a saw, a snowman), a flying fish in the pool at 200, then
    the pipe at 208 down into the water area (from x 240: sea fish, an octopus, sea bombs); its exit comes out of the
    pipe at 212, and the flag stands at 218.
    """
    m = Map(300)
    m.ground_run(0, 170)
    m.ground_run(174, 200)
    m.ground_run(204, 240)
    m.obj("player", 3, SURFACE - 2)
    for x, kind in ((14, "cactus"), (26, "worm"), (38, "snail"), (50, "turtle"), (62, "frog"), (74, "hedgehog"),
                    (86, "crab")):
        enemy(m, x, kind)
    m.obj("enemies", 98, SURFACE - 1.5, **props("spider"))
    m.obj("enemies", 108, SURFACE - 6, **props("fblock"))
    m.obj("enemies", 120, SURFACE - 3, **props("bee"))
    m.obj("enemies", 130, SURFACE - 4, **props("bird"))
    m.obj("enemies", 140, SURFACE - 1, **props("vbird"))
    m.block_column(150, 2)
    m.obj("enemies", 150.5, SURFACE - 2.5, **props("chain"))
    m.block_column(160, 5)
    m.obj("enemies", 160.5, SURFACE - 5.5, **props("chain2"))
    m.obj("enemies", 171.5, SURFACE, **props("fireball"))
    m.obj("enemies", 182, SURFACE - 1, **props("saw"))
    m.obj("enemies", 196, SURFACE, **props("snowman"))
    for x in range(200, 204):
        m.ground[SURFACE + 1][x] = WATER_TOP
        for y in range(SURFACE + 2, H):
            m.ground[y][x] = WATER_FILL if y < H - 2 else WATER_DEEP
    m.obj("enemies", 202, H - 1, **props("ffish"))
    m.pipe(208, 2)
    m.obj("hidden_bonus_level", 208, SURFACE - 2, **props("enter"))
    m.pipe(212, 2)
    m.obj("hidden_bonus_level", 213, SURFACE - 2, **props("spawn"))
    m.obj("finish", 218, SURFACE)

    bx = 240
    water_area(m, bx)
    for x, row in ((bx + 22, 8), (bx + 34, 14)):
        m.obj("enemies", x, row, **props("sea_fish"))
    m.obj("enemies", bx + 18, SURFACE, **props("octopus"))
    for x, row in ((bx + 12, 12), (bx + 28, 7)):
        m.obj("enemies", x, row, **props("sea_bomb"))
    m.pipe(294, 2)
    m.obj("hidden_bonus_level", 294, SURFACE - 2, **props("exit"))
    return m


def enemy_crowd():
    """Sixty-three enemies, three of every kind of the gallery, all within the waking distance of a camera on the player
    standing at x 30 (the benchmark's level: every one of them awake at once). The ground runs the whole width but
    for a pool at 10-14 (the flying fish) and a gap at 44-48 (the fireballs); the chains stand on columns; the sea
    kinds hang in the air over the course.
    """
    m = Map(60)
    m.ground_run(0, 10)
    m.ground_run(14, 44)
    m.ground_run(48, 60)
    m.obj("player", 30, SURFACE - 2)
    for x in range(10, 14):
        m.ground[SURFACE + 1][x] = WATER_TOP
        for y in range(SURFACE + 2, H):
            m.ground[y][x] = WATER_FILL if y < H - 2 else WATER_DEEP
    for x in (11, 12, 13):
        m.obj("enemies", x, H - 1, **props("ffish"))
    for x in (45.5, 46.5, 47.5):
        m.obj("enemies", x, SURFACE, **props("fireball"))
    for x in (16, 18, 20):
        m.block_column(x, 2)
        m.obj("enemies", x + 0.5, SURFACE - 2.5, **props("chain"))
    for x in (8, 49, 52):
        m.block_column(x, 5)
    for x in (8, 49, 52):
        m.obj("enemies", x + 0.5, SURFACE - 5.5, **props("chain2"))
    walkers = ("cactus", "worm", "snail", "turtle", "frog", "hedgehog", "crab", "snowman")
    spots = [22, 24, 26, 28, 33, 35, 37, 39, 41, 43, 50, 53, 31, 15, 17, 19, 21, 23, 25, 27, 32, 34, 36, 38]
    for i, x in enumerate(spots):
        enemy(m, x, walkers[i % len(walkers)])
    for i, x in enumerate((12, 26, 40)):
        m.obj("enemies", x, SURFACE - 3, **props("bee"))
        m.obj("enemies", x + 2, SURFACE - 6, **props("bird"))
        m.obj("enemies", x + 4, SURFACE - 1, **props("vbird"))
        m.obj("enemies", x + 6, SURFACE - 1, **props("saw"))
        m.obj("enemies", x + 1, SURFACE - 1.5, **props("spider"))
        m.obj("enemies", x + 3, SURFACE - 7, **props("fblock"))
        m.obj("enemies", x + 5, 5, **props("sea_fish"))
        m.obj("enemies", x + 7, 9, **props("sea_bomb"))
        m.obj("enemies", x + 1, 3, **props("octopus"))
    return m


def main():
    root = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "resources", "Maps")
    os.makedirs(root, exist_ok=True)
    fixtures = os.path.join(root, "..", "..", "tests", "Tangleleap.Tests", "Level", "Maps")
    os.makedirs(fixtures, exist_ok=True)
    for make, name in ((level1, "level1.tmx"), (level2, "level2.tmx")):
        hand_made = make()
        hand_made.tileset = "../../../../resources/Tilesets/tiles.tsx"
        hand_made.write(os.path.join(fixtures, name))
    gallery().write(os.path.join(root, "gallery.tmx"))
    prop_gallery().write(os.path.join(root, "props.tmx"))
    air_map = air()
    air_map.tileset = "../../../../resources/Tilesets/tiles.tsx"
    tests = os.path.join(root, "..", "..", "tests", "Tangleleap.Tests", "World", "Maps")
    air_map.write(os.path.join(tests, "air.tmx"))
    platforms().write(os.path.join(root, "platforms.tmx"))
    water_map = water()
    water_map.tileset = "../../../../resources/Tilesets/tiles.tsx"
    water_map.write(os.path.join(tests, "water.tmx"))
    ground_enemies().write(os.path.join(tests, "ground.tmx"))
    arena = boss_arena()
    arena.tileset = "../../../../resources/Tilesets/tiles.tsx"
    arena.write(os.path.join(tests, "bosses.tmx"))
    enemy_gallery().write(os.path.join(root, "enemies.tmx"))
    enemy_crowd().write(os.path.join(root, "enemies_crowd.tmx"))


if __name__ == "__main__":
    main()
