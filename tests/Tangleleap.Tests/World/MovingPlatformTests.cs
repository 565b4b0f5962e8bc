/*
 * Plays small levels through LevelHarness and watches moving platforms step by step, alone and
 * with the player on them. Level turns compact object strings into a Tiled map in a temporary
 * file, loads it and starts play; One then fetches the platform from the running scene, so it can
 * be called only after Level. Tests advance the game with Steps or RunUntil (the frame rate test
 * with Engine.Tick) and read positions, velocities and the platforms' own state fields. Riding
 * tests check that the offset between player and platform stays constant and that the feet stay on
 * the platform's top. One step is 0.02 s, and lengths are in tiles.
 */
using System.Numerics;
using System.Text;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Input;
using Tangleleap.Platform.Physics;
using Tangleleap.Tests.Level;
using Tangleleap.World;

namespace Tangleleap.Tests.World;

/// <summary>The moving platforms in the level scene: their ways, their rests and turns, and the player riding them.</summary>
public class MovingPlatformTests
{
    // World height = 12 - map row; a physics box's map point is its top-left corner.

    /// <summary>A level on a map of the given object layers ("x,y[,w,h][;1=value]" in tiles), written to a temporary file.</summary>
    private static LevelHarness Level(params (string Layer, string[] Objects)[] layers)
    {
        // The map is 200 by 26 tiles and holds object layers only.
        var sb = new StringBuilder();
        sb.Append("<map version=\"1.10\" orientation=\"orthogonal\" renderorder=\"right-down\" width=\"200\" height=\"26\" tilewidth=\"32\" tileheight=\"32\" infinite=\"0\">");
        // Objects and layers are numbered separately, and object numbers run on through all
        // layers.
        int id = 1, lid = 1;
        foreach (var (layer, objects) in layers)
        {
            sb.Append($"<objectgroup id=\"{lid++}\" name=\"{layer}\">");
            foreach (var o in objects)
            {
                // The part before the first semicolon is the place and size, each later part one
                // property.
                var parts = o.Split(';');
                // Parsed with the invariant culture, so that "21.5" means the same under a system
                // language with a decimal comma.
                var n = parts[0].Split(',').Select(s => float.Parse(s, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
                // A missing width or height counts as one tile.
                float w = n.Length > 2 ? n[2] : 1, hh = n.Length > 3 ? n[3] : 1;
                // Tiles become pixels at 32 each: "21.5,10" is written as x 688, y 320, one tile
                // in size. The invariant format keeps a decimal point in the XML whatever the
                // system language.
                sb.Append(FormattableString.Invariant($"<object id=\"{id++}\" x=\"{n[0] * 32}\" y=\"{n[1] * 32}\" width=\"{w * 32}\" height=\"{hh * 32}\">"));
                if (parts.Length > 1)
                {
                    sb.Append("<properties>");
                    // Splits at the first '=' only, so a value may itself contain one.
                    foreach (var kv in parts.Skip(1).Select(p => p.Split('=', 2)))
                        sb.Append($"<property name=\"{kv[0]}\" value=\"{kv[1]}\"/>");
                    sb.Append("</properties>");
                }
                sb.Append("</object>");
            }
            sb.Append("</objectgroup>");
        }
        sb.Append("</map>");
        // The random name keeps tests that run at the same time from writing to the same map.
        var file = Path.Combine(Path.GetTempPath(), $"platforms-{Guid.NewGuid():N}.tmx");
        File.WriteAllText(file, sb.ToString());
        var h = LevelHarness.Map(file, 2, FlowTestKit.TutorialSeen);
        h.StartPlay();
        return h;
    }

    /// <summary>
    /// Single throws when the scene holds none or more than one, so a map that failed to produce
    /// its platform stops the test here instead of giving a null later.
    /// </summary>
    private static T One<T>() where T : class => GameObject.FindObjectsOfType<T>().Single();

    /// <summary>
    /// The lower edge of the player's collider in the world, not the position of the player object,
    /// so that it can be compared with Top directly.
    /// </summary>
    private static float Feet(LevelHarness h) => h.Player!.GetComponent<BoxCollider2D>()!.Bounds.Min.Y;

    private static float Top(Component platform) => platform.GetComponent<BoxCollider2D>()!.Bounds.Max.Y;

    /// <summary>
    /// Tracks the extremes of the way and the length of each rest over 400 steps, 8 s. At 6 to 8
    /// tiles a second a way of ten takes 1.25 to 1.7 s, and half a second of rest follows, so at
    /// least three whole rests fit in.
    /// </summary>
    [Theory]
    [InlineData(10, 20f, 30f)]
    [InlineData(-10, 10f, 20f)] // a negative distance runs to the left of its place
    public void Horizontal_platform_of_distance_ten_at_twenty_travels_its_way_and_rests_half_a_second_at_each_end(int distance, float west, float east)
    {
        using var h = Level(("player", ["3,17"]), ("physics", ["0,19,10,7"]), ("platform_horizontal", [$"20,15;1={distance}"]));
        var p = One<MovingPlatformHorizontal>();
        float min = float.MaxValue, max = float.MinValue, fastest = 0f;
        var rests = new List<int>();
        int still = 0;
        for (int i = 0; i < 400; i++)
        {
            h.Steps(1);
            float x = p.Transform.Position.X;
            min = MathF.Min(min, x);
            max = MathF.Max(max, x);
            float speed = MathF.Abs(p.rigid!.Velocity.X);
            fastest = MathF.Max(fastest, speed);
            // A rest is a run of steps with speed exactly zero. It is recorded when the platform
            // moves again, so one still going on when the loop ends is left out and cannot fail
            // the length check by being cut short.
            if (speed == 0f) still++;
            else if (still > 0) { rests.Add(still); still = 0; }
        }
        Assert.Equal(west, min, 3);
        Assert.Equal(east, max, 3);
        Assert.InRange(fastest, 6f, 8f);
        Assert.True(rests.Count >= 3, $"rests: {string.Join(", ", rests)}");
        // 0.5 s at 0.02 s a step (the counting down and the restart take one step each)
        Assert.All(rests, r => Assert.InRange(r, 24, 26));
    }

    /// <summary>
    /// A turn shows as a change in the sign of the vertical velocity. It has to happen at height 7
    /// or at the starting height, and any other place fails the test at once.
    /// </summary>
    [Theory]
    [InlineData(18)] // y -6
    [InlineData(14)] // y -2
    [InlineData(9)]  // y 3
    [InlineData(2)]  // y 10: above the turning height, it goes down to it and back
    public void Vertical_platform_turns_at_seven_and_at_its_start(int row)
    {
        using var h = Level(("player", ["3,17"]), ("physics", ["0,19,10,7"]), ("platform_vertical", [$"20,{row}"]));
        var p = One<MovingPlatformVertical>();
        // Row 18 gives a start at -6, and row 2 gives 10, above the turning height.
        float start = 12f - row, lo = float.MaxValue, hi = float.MinValue;
        int turnsAtTop = 0, turnsAtStart = 0;
        // The zero means "not moving yet", so setting off from rest is not taken for a turn.
        float lastVy = 0f, lastY = start;
        for (int i = 0; i < 600; i++)
        {
            h.Steps(1);
            // The y compared below is the position before this step. After the step the platform
            // has already moved away from the point where it turned.
            float vy = p.rigid!.Velocity.Y, y = lastY;
            lastY = p.Transform.Position.Y;
            lo = MathF.Min(lo, lastY);
            hi = MathF.Max(hi, lastY);
            // where it was when the step that turned it began
            if (lastVy != 0f && MathF.Sign(vy) != MathF.Sign(lastVy))
            {
                // Despite the name, height 7 is the lower end of the way for the start at 10.
                if (MathF.Abs(y - 7f) < 1e-3f) turnsAtTop++;
                else if (MathF.Abs(y - start) < 1e-3f) turnsAtStart++;
                else Assert.Fail($"turned at {y}");
            }
            lastVy = vy;
        }
        // Min and Max sort the two ends, so the same check serves starts below and above 7.
        Assert.Equal(MathF.Min(start, 7f), lo, 3);
        Assert.Equal(MathF.Max(start, 7f), hi, 3);
        Assert.True(turnsAtTop >= 2 && turnsAtStart >= 1, $"turns at 7: {turnsAtTop}, at the start: {turnsAtStart}");
    }

    /// <summary>
    /// Follows the platform's leg number over 700 steps, 14 s, and its bounds. Column distance and
    /// base height are read from the platform, so the test holds for another distance as long as
    /// two rounds still fit in.
    /// </summary>
    [Fact]
    public void Zig_zag_platform_climbs_four_legs_between_its_two_columns_turns_and_comes_back_down()
    {
        using var h = Level(("player", ["3,17"]), ("physics", ["0,19,10,7"]), ("platform_zigzag", ["20,16"]));
        var p = One<MovingPlatformZigZag>();
        float d = p.distance, I = p.initY;
        Assert.Equal(20f - d / 2f, p.initX, 3);
        var legs = new List<int>();
        float lo = float.MaxValue, hi = float.MinValue;
        for (int i = 0; i < 700; i++)
        {
            // Read before the step, so that a change of leg during it can be noticed below.
            int leg = p.direction;
            h.Steps(1);
            float x = p.Transform.Position.X, y = p.Transform.Position.Y;
            lo = MathF.Min(lo, y);
            hi = MathF.Max(hi, y);
            // never past a column, never jumping back onto one
            Assert.InRange(x, p.initX - 0.01f, p.initX + d + 0.01f);
            if (p.direction != leg) legs.Add(p.direction);
        }
        // two rounds of the eight legs, in order
        Assert.True(legs.Count >= 16, $"legs: {string.Join(",", legs)}");
        // The platform starts on leg 0, so the first change recorded is to leg 1: entry 0 is 1,
        // entry 6 is 7, and entry 7 wraps round to 0.
        for (int k = 0; k < legs.Count; k++) Assert.Equal((k + 1) % 8, legs[k]);
        // Four legs upwards raise it by the column distance each, and the return brings it down to
        // exactly where it began.
        Assert.Equal(I + 4 * d, hi, 2);
        Assert.Equal(I, lo, 2);
    }

    // A player dropped onto the horizontal platform at 20 (its top at y 0).
    private static LevelHarness OnHorizontal(out MovingPlatformHorizontal platform)
    {
        // Row 10 puts the player two tiles above the platform's row 12, and 21.5 lies over the
        // platform starting at 20, so it falls straight onto it. The caller owns the harness and
        // has to dispose it.
        var h = Level(("player", ["21.5,10"]), ("physics", ["0,19,10,7"]), ("platform_horizontal", ["20,12;1=10"]));
        platform = One<MovingPlatformHorizontal>();
        // A lambda cannot capture an out parameter, hence the local copy.
        var p = platform;
        Assert.True(h.RunUntil(() => p.collidesWithPlayer, 100), "the player did not land on the platform");
        // Two more steps after first contact, so that callers measure offsets from a player that
        // is already standing.
        h.Steps(2);
        return h;
    }

    /// <summary>
    /// Runs 300 steps, 6 s, enough for rests and turns. The offset is taken once at the start, so
    /// slipping adds up over the run and cannot hide in a small error per step.
    /// </summary>
    [Fact]
    public void Standing_player_moves_with_the_platform_through_its_rests_and_turns()
    {
        using var h = OnHorizontal(out var p);
        float offset = h.Player!.Transform.Position.X - p.Transform.Position.X;
        float platformFrom = p.Transform.Position.X;
        for (int i = 0; i < 300; i++)
        {
            h.Steps(1);
            Assert.True(p.collidesWithPlayer, $"step {i}: the player left the platform");
            Assert.Equal(offset, h.Player!.Transform.Position.X - p.Transform.Position.X, 2);
            Assert.InRange(Feet(h) - Top(p), -0.05f, 0.05f);
        }
        // Makes sure the platform was really on its way. After a turn it may be near its starting
        // place again, so a rest in progress is accepted in place of the distance.
        Assert.True(MathF.Abs(p.Transform.Position.X - platformFrom) > 1f || p.timeOut > 0f);
    }

    /// <summary>
    /// The offset is taken after the key has been held, so it includes the short walk. From there
    /// the player has to keep its new place on the platform: sliding on, or being left behind,
    /// would change the offset within the 60 steps.
    /// </summary>
    [Fact]
    public void Player_who_stops_walking_on_a_moving_platform_rides_it_from_then_on()
    {
        using var h = OnHorizontal(out var p);
        h.Hold(3, Key.Right);
        float offset = h.Player!.Transform.Position.X - p.Transform.Position.X;
        h.Steps(60);
        Assert.Equal(offset, h.Player!.Transform.Position.X - p.Transform.Position.X, 2);
    }

    [Fact]
    public void Walking_player_moves_only_by_its_own_walking()
    {
        using var h = OnHorizontal(out var p);
        // The platform is on its way right; walking left for 10 steps covers the walk alone, not the walk less the platform's way.
        Assert.True(h.RunUntil(() => p.rigid!.Velocity.X > 0f && p.Transform.Position.X < 24f, 200));
        // The wait above ends with the platform left of 24, and its right end is at 30. Ten steps
        // at 6 to 8 tiles a second are at most 1.6 tiles, so it does not stop or turn while the
        // walk is measured.
        float from = h.Player!.Transform.Position.X, platformFrom = p.Transform.Position.X;
        h.Press(Key.Left);
        h.Steps(10);
        float walked = h.Player!.Transform.Position.X - from;
        h.Release(Key.Left);
        float walk = h.Player.moveVelocity * 10 * LevelHarness.Step;
        Assert.True(p.Transform.Position.X - platformFrom > 1f, "the platform should have moved meanwhile");
        // The platform moves more than one tile to the right meanwhile. Were that added to the
        // walk, the result would lie over 1 above -walk, well outside the 0.5 allowed there.
        Assert.InRange(walked, -walk - 0.3f, -walk + 0.5f);
    }

    [Fact]
    public void Walking_player_keeps_its_own_pace_when_the_platform_under_it_stops_at_an_end()
    {
        using var h = OnHorizontal(out var p);
        // Start walking right 0.1 s before the platform reaches its right end and stops.
        Assert.True(h.RunUntil(() => p.rigid!.Velocity.X > 0f && p.maxX - p.Transform.Position.X < p.HorizontalVelocity * 0.1f, 300));
        // At this point the platform has less than 0.1 s to go, which is under five steps, so the
        // stop falls within the eight steps watched below.
        h.Press(Key.Right);
        h.Steps(1);
        float pace = h.Player!.moveVelocity * LevelHarness.Step;
        bool stopped = false;
        // Ends early if the walker leaves the platform, because its pace on other ground is not
        // the subject.
        for (int i = 0; i < 8 && p.collidesWithPlayer; i++)
        {
            float from = h.Player!.Transform.Position.X;
            h.Steps(1);
            stopped |= p.rigid!.Velocity.X == 0f;
            // (its pace on the platform, a little under the walking speed for the drag; no lurch when it stops)
            float dx = h.Player!.Transform.Position.X - from;
            // The first step measured sets the pace for the others, replacing the value computed
            // from the walking speed, which leaves out the drag. The tolerance of 0.01 is small
            // beside the platform's own 0.12 to 0.16 a step, so a jolt from its stop would show.
            if (i == 0) pace = dx;
            Assert.InRange(dx, pace - 0.01f, pace + 0.01f);
        }
        h.Release(Key.Right);
        // Without a stop seen during the loop, the steady pace would prove nothing.
        Assert.True(stopped, "the platform should have stopped under the walker");
    }

    /// <summary>
    /// The hard moment is the turn at the top, where the platform drops away from under a player
    /// that was moving up with it. Contact and the gap between feet and top are therefore checked
    /// after every step, not just at the end.
    /// </summary>
    [Fact]
    public void Vertical_platform_turning_down_takes_the_player_with_it()
    {
        using var h = Level(("player", ["21.5,14"]), ("physics", ["0,19,10,7"]), ("platform_vertical", ["20,16"]));
        var p = One<MovingPlatformVertical>();
        Assert.True(h.RunUntil(() => p.collidesWithPlayer, 100));
        int turnsDown = 0;
        bool wasUp = p.goUp;
        for (int i = 0; i < 400; i++)
        {
            h.Steps(1);
            // Counts only changes from up to down; turning up again presses the platform against
            // the feet and is no risk of losing contact.
            if (wasUp && !p.goUp) turnsDown++;
            wasUp = p.goUp;
            Assert.True(p.collidesWithPlayer, $"step {i}: the player came off the platform at y {p.Transform.Position.Y}");
            Assert.InRange(Feet(h) - Top(p), -0.05f, 0.05f);
        }
        Assert.True(turnsDown >= 2);
    }

    /// <summary>
    /// Both directions change on this platform, so the sideways offset and the height of the feet
    /// are checked together.
    /// </summary>
    [Fact]
    public void Rider_stays_on_the_zig_zag_platform_through_every_turn()
    {
        // The platform (2 wide) starts at 18 after moving half its width left; the player is dropped onto it.
        using var h = Level(("player", ["19,14"]), ("physics", ["0,19,10,7"]), ("platform_zigzag", ["20,16"]));
        var p = One<MovingPlatformZigZag>();
        Assert.True(h.RunUntil(() => p.collidesWithPlayer, 100), "the player did not land on the platform");
        float offset = h.Player!.Transform.Position.X - p.Transform.Position.X;
        int turns = 0, leg = p.direction;
        for (int i = 0; i < 400; i++)
        {
            h.Steps(1);
            if (p.direction != leg) { turns++; leg = p.direction; }
            Assert.True(p.collidesWithPlayer, $"step {i}, leg {p.direction}: the rider left the platform");
            Assert.InRange(Feet(h) - Top(p), -0.05f, 0.05f);
            Assert.Equal(offset, h.Player!.Transform.Position.X - p.Transform.Position.X, 2);
        }
        // Eight changes of leg are one full round, so each kind of turn has been ridden at least
        // once.
        Assert.True(turns >= 8, $"{turns} turns");
    }

    /// <summary>
    /// The column moves down without end: a platform that gets too low is set above the one that is
    /// topmost at the time, which main.last names. The test follows each such jump and checks the
    /// spacing of 7.8.
    /// </summary>
    [Fact]
    public void Column_platform_below_the_floor_comes_back_spacing_above_the_top_one()
    {
        using var h = Level(("player", ["3,17"]), ("physics", ["0,19,10,7"]), ("platform_vertical_multiple", ["20,0"]));
        var main = One<MovingPlatformVerticalMultiMain>();
        var subs = main.smalls.Select(s => s.GetComponent<MovingPlatformVerticalMultiSub>()!).ToList();
        var start = subs.Select(s => s.Transform.Position.Y).ToArray();
        // The list runs from the top platform downwards, hence the negative difference.
        for (int k = 1; k < start.Length; k++) Assert.Equal(-7.8f, start[k] - start[k - 1], 3);
        Assert.InRange(start[0], 13f, 14f); // from 14 down, moving since the view is near
        int comebacks = 0;
        for (int i = 0; i < 800; i++)
        {
            var before = subs.Select(s => s.Transform.Position.Y).ToArray();
            // Has to be read before the step, since a comeback makes the returning platform the
            // new last one.
            var topBefore = main.last;
            h.Steps(1);
            for (int k = 0; k < subs.Count; k++)
            {
                // The platforms move down, so a greater height after a step can only come from a
                // comeback.
                if (subs[k].Transform.Position.Y <= before[k]) continue;
                comebacks++;
                Assert.NotSame(subs[k].GameObject, topBefore);
                // The former top has moved in this same step too, so the spacing is measured from
                // its new position, not from the one before.
                Assert.Equal(topBefore!.Transform.Position.Y + 7.8f, subs[k].Transform.Position.Y, 3);
                Assert.Same(subs[k].GameObject, main.last);
            }
            Assert.All(subs, s => Assert.True(s.Transform.Position.Y >= -14.2f));
        }
        Assert.True(comebacks >= 4, $"{comebacks} comebacks");
        // the column keeps its spacing
        var ys = subs.Select(s => s.Transform.Position.Y).OrderBy(y => y).ToArray();
        for (int k = 1; k < ys.Length; k++) Assert.Equal(7.8f, ys[k] - ys[k - 1], 3);
    }

    // A rider on the horizontal platform at 20 for 4 s of game time, ticked at the given frame rate.
    private static (long Step, float X, float Y)[] Ride(float fps)
    {
        // Both runs land the player with the same fixed steps; the frame rate comes in only
        // afterwards.
        using var h = OnHorizontal(out var p);
        var track = new List<(long, float, float)>();
        // Steps are counted from here, so that entries of two runs can be matched by step number.
        long from = h.Engine.Time.FixedStepCount;
        while (h.Engine.Time.FixedStepCount - from < 200)
        {
            // One tick is one drawn frame and may hold no fixed step or several: 1/30 s is about
            // 1.7 steps of 0.02 s, while 1/144 s is about a third of one.
            h.Engine.Tick(1f / fps);
            var pos = h.Player!.Transform.Position;
            track.Add((h.Engine.Time.FixedStepCount - from, pos.X, pos.Y));
        }
        return track.ToArray();
    }

    [Fact]
    public void Rider_at_thirty_and_at_144_frames_per_second_is_at_the_same_place_after_every_step()
    {
        var slow = Ride(30f);
        // At 144 frames several entries carry the same step number; the last of them is kept.
        var fast = Ride(144f).GroupBy(t => t.Step).ToDictionary(g => g.Key, g => g.Last());
        int compared = 0;
        foreach (var s in slow)
        {
            // The slow run can overshoot 200 and end on step 201, which the fast run, advancing by
            // at most one step a frame, does not reach.
            if (!fast.TryGetValue(s.Step, out var f)) continue;
            Assert.Equal(f.X, s.X, 4);
            Assert.Equal(f.Y, s.Y, 4);
            compared++;
        }
        // Some 120 slow frames fit into 200 steps, so more than 100 matches are expected. Fewer
        // would mean that the runs were hardly compared.
        Assert.True(compared > 100);
        Assert.True(slow.Max(t => t.X) - slow.Min(t => t.X) > 5f, "the rider should have travelled");
    }

    /// <summary>
    /// Follows one platform of the wheel through at least 24 legs, eight to the round, with the
    /// same contact and offset checks as for the other rides.
    /// </summary>
    [Fact]
    public void Player_rides_the_wheel_three_rounds_without_falling_through()
    {
        // The wheel's centre at (40, 0), radius 6.25: its top platform (index 1) at (40, 6.25), dropped onto from above.
        using var h = Level(("player", ["3,17"]), ("physics", ["0,19,10,7"]), ("platform_motor_big", ["40,12"]));
        var quad = One<PlatformQuad>();
        var top = quad.smalls[1].GetComponent<Moving_Platform_Big>()!;
        // Confirms that index 1 is the top platform before the player is put over it.
        Assert.True(Vector3.Distance(new Vector3(40f, 6.25f, 0f), top.Transform.Position) < 1f);
        // The player starts on the ground far to the left, so it is placed two tiles above the
        // platform. Its velocity is cleared so that the drop begins from rest.
        h.Player!.Transform.Position = top.Transform.Position + new Vector3(0f, 2f, 0f);
        h.Player.GetComponent<Rigidbody2D>()!.Velocity = Vector2.Zero;
        Assert.True(h.RunUntil(() => top.collidesWithPlayer, 100), "the player did not land on the wheel");
        Assert.True(quad.started && top.sta);
        float offset = h.Player.Transform.Position.X - top.Transform.Position.X;
        int legs = 0, lastLeg = top.direction;
        for (int i = 0; i < 1200 && legs < 25; i++)
        {
            h.Steps(1);
            if (top.direction != lastLeg) { legs++; lastLeg = top.direction; }
            Assert.True(h.Player is { isDead: false }, $"step {i}: the rider died");
            Assert.True(top.collidesWithPlayer, $"step {i}, leg {top.direction}: the rider left the platform");
            Assert.InRange(Feet(h) - Top(top), -0.05f, 0.05f);
            Assert.Equal(offset, h.Player!.Transform.Position.X - top.Transform.Position.X, 2);
        }
        Assert.True(legs >= 24, $"only {legs} legs");
        // each corner is met exactly
        var local = top.Transform.Position - quad.Transform.Position;
        // This relies on the loop having ended on a change of leg, when the platform is at most
        // one step away from a corner. The allowance is 0.14, the way covered in 0.02 s at 7 tiles
        // a second, plus a little for rounding. Stopping the loop at another moment would leave
        // the platform in the middle of a leg.
        var corner = Moving_Platform_Big.Corner(top.direction, top.distance);
        Assert.True(Vector2.Distance(new Vector2(local.X, local.Y), corner) < 7f * 0.02f + 1e-3f);
    }

    /// <summary>
    /// How deep two boxes overlap: the smaller of the overlaps in x and y. Boxes that share 1 in x
    /// and 0.5 in y give 0.5. Touching edges give 0, and a gap on either axis makes the result
    /// negative, so a value above 0 means a real overlap.
    /// </summary>
    private static float Depth((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        MathF.Min(MathF.Min(a.Max.X, b.Max.X) - MathF.Max(a.Min.X, b.Min.X), MathF.Min(a.Max.Y, b.Max.Y) - MathF.Max(a.Min.Y, b.Min.Y));

    [Fact]
    public void Player_squeezed_under_a_ceiling_by_a_rising_platform_is_pushed_out_never_left_inside()
    {
        // A vertical platform at 20-23 (top y -2) rising to 7 through a ceiling over 21-26 whose underside is at
        // y 3: the rider is pressed against the ceiling from y 1, and the way out is to the left.
        using var h = Level(("player", ["21.5,12"]), ("physics", ["0,19,60,7", "21,7,5,2"]), ("platform_vertical", ["20,14"]));
        var p = One<MovingPlatformVertical>();
        var box = h.Player!.GetComponent<BoxCollider2D>()!;
        var player = h.Player;
        // The ceiling box of the map in world coordinates: row 7 is y 5, and two rows down is y 3.
        var ceiling = (new Vector2(21f, 3f), new Vector2(26f, 5f));
        int inside = 0;
        float lowest = float.MaxValue;
        for (int i = 0; i < 200 && !player.isDead; i++)
        {
            h.Steps(1);
            bool deep = Depth(box.Bounds, p.GetComponent<BoxCollider2D>()!.Bounds) > MovingPlatformBase.SquashDepth
                || Depth(box.Bounds, ceiling) > MovingPlatformBase.SquashDepth;
            // Counts steps in a row, not in total. One step of deep overlap is allowed, a second
            // in succession means the player is stuck.
            inside = deep ? inside + 1 : 0;
            Assert.True(inside <= 1, $"step {i}: the player stays inside a solid at {player.Transform.Position}");
            lowest = MathF.Min(lowest, player.Transform.Position.Y);
        }
        Assert.False(player.isDead, "there was a way out");
        Assert.True(Depth(box.Bounds, ceiling) <= 0f);
        // The ceiling begins at 21 and the platform at 20, so a right edge at about 20 means the
        // player is clear of both.
        Assert.True(box.Bounds.Max.X <= 20.05f, $"pushed out to the left, at {player.Transform.Position}");
        Assert.True(p.Transform.Position.Y > 6f || p.goUp == false, "the platform should have passed the ceiling");
    }

    /// <summary>
    /// The counterpart of the test before: walls on both sides close the way out, so the squeeze
    /// has to end in death, and within the same limit of one step deep inside the platform.
    /// </summary>
    [Fact]
    public void Player_squeezed_in_a_shaft_with_no_way_out_is_killed()
    {
        // The platform rises in a shaft exactly its width (walls at 19-20 and 23-24) under a ceiling at y 3.
        using var h = Level(("player", ["21.5,12"]), ("physics", ["0,19,60,7", "19,2,1,22", "23,2,1,22", "18,7,8,2"]),
            ("platform_vertical", ["20,14"]));
        var p = One<MovingPlatformVertical>();
        var player = h.Player!;
        var box = player.GetComponent<BoxCollider2D>()!;
        // The player has to be standing on the platform first, so that the death below comes from
        // the ride up to the ceiling.
        Assert.True(h.RunUntil(() => p.collidesWithPlayer, 100));
        int inside = 0;
        for (int i = 0; i < 200 && !player.isDead; i++)
        {
            h.Steps(1);
            inside = Depth(box.Bounds, p.GetComponent<BoxCollider2D>()!.Bounds) > MovingPlatformBase.SquashDepth ? inside + 1 : 0;
            Assert.True(inside <= 1, $"step {i}: the player stays inside the platform at {player.Transform.Position}");
        }
        Assert.True(player.isDead, "a player crushed with nowhere to go dies");
    }
}
