using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tangleleap.Platform.Input;
using Tangleleap.Platform.Physics;
using Tangleleap.Player;
using Xunit.Abstractions;

namespace Tangleleap.Tests.Player;

/// <summary>
/// One jump of the real character on flat ground, driven through the keys: the jump key held for
/// <see cref="HoldSeconds"/>, walking or running all the while.
/// </summary>
public readonly record struct MeasuredJump(
    string Form, string Move, string Press, float HoldSeconds, float JumpSpeed, float MoveSpeed,
    float PeakHeight, float TimeToPeak, float Distance, float Airtime);

public static class JumpMeter
{
    public const float Tap = 0.05f;
    public const float Hold = 1.2f;

    /// <summary>Measures a jump: peak above the take-off, time to the peak, horizontal distance to where it is back at the take-off height.</summary>
    public static MeasuredJump Measure(bool big, bool run, float holdSeconds)
    {
        using var w = new PlayerWorld(mapWidth: 1000f);
        w.Ground(-10, 600);
        var p = w.Spawn(40);
        if (big)
        {
            p.IncreaseLife();
            w.Seconds(0.5f);
        }
        w.Press(Key.Right);
        if (run) w.Press(Key.Z);
        w.Seconds(1f);
        var start = p.Transform.Position;
        float speed = MathF.Abs(w.Velocity.X);
        w.Press(Key.Space);
        int holdSteps = Math.Max(1, (int)MathF.Round(holdSeconds / PlayerWorld.Step));
        float peak = 0f, peakTime = 0f, prevY = start.Y, prevX = start.X;
        float distance = float.NaN, airtime = float.NaN;
        for (int step = 1; step <= 500; step++)
        {
            if (step == holdSteps + 1) w.Release(Key.Space);
            w.Steps(1);
            var pos = p.Transform.Position;
            float h = pos.Y - start.Y;
            if (h > peak)
            {
                peak = h;
                peakTime = step * PlayerWorld.Step;
            }
            // Back at the take-off height on the way down: interpolate between the two steps around it.
            if (peak > 0.05f && pos.Y <= start.Y && prevY > start.Y)
            {
                float f = (prevY - start.Y) / (prevY - pos.Y);
                distance = prevX + (pos.X - prevX) * f - start.X;
                airtime = (step - 1 + f) * PlayerWorld.Step;
                break;
            }
            prevY = pos.Y;
            prevX = pos.X;
        }
        w.Release(Key.Space);
        return new MeasuredJump(big ? "big" : "small", run ? "run" : "walk", holdSeconds <= Tap ? "tap" : "hold", holdSeconds,
            big ? p.jumpDistanceBig : p.jumpDistanceSmall, speed, peak, peakTime, distance, airtime);
    }

    /// <summary>Every combination: tap and hold, small and big, walking and running.</summary>
    public static IEnumerable<MeasuredJump> All()
    {
        foreach (var big in new[] { false, true })
        foreach (var run in new[] { false, true })
        foreach (var hold in new[] { Tap, Hold })
            yield return Measure(big, run, hold);
    }
}

/// <summary>
/// How the jump feels: a tap gives a low hop, a held jump the full height. The measured arcs are written to
/// tools/maps/jump_arcs.json for the level generator; this test fails when that file no longer matches the game
/// (rewrite it with TANGLELEAP_WRITE_JUMP_ARCS=1).
/// </summary>
public class JumpFeelTests(ITestOutputHelper output)
{
    private static string ArcsFile => Path.Combine(Path.GetDirectoryName(TestGame.ResourcesRoot)!, "tools", "maps", "jump_arcs.json");

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void A_tap_hops_low_and_a_held_jump_goes_full_height(bool big, bool run)
    {
        var tap = JumpMeter.Measure(big, run, JumpMeter.Tap);
        var hold = JumpMeter.Measure(big, run, JumpMeter.Hold);
        output.WriteLine($"{tap}\n{hold}");
        // The held jump keeps the designed height (5.2 small, 6.2 big); the tap stays well under half of it but
        // still clears a one-tile step.
        Assert.InRange(hold.PeakHeight, big ? 5.9f : 4.9f, big ? 6.5f : 5.5f);
        Assert.InRange(tap.PeakHeight, 1.5f, hold.PeakHeight * 0.5f);
        Assert.True(tap.Distance < hold.Distance * 0.7f, $"tap reach {tap.Distance} against {hold.Distance}");
    }

    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.05f)]
    public void Taps_shorter_than_the_minimum_rise_give_the_same_hop(float seconds)
    {
        var shortest = JumpMeter.Measure(false, false, seconds);
        var tap = JumpMeter.Measure(false, false, JumpMeter.Tap);
        Assert.Equal(tap.PeakHeight, shortest.PeakHeight, 2);
    }

    [Fact]
    public void A_release_after_the_peak_changes_nothing_and_an_enemy_bounce_is_not_cut()
    {
        var hold = JumpMeter.Measure(false, false, JumpMeter.Hold);
        var lateRelease = JumpMeter.Measure(false, false, hold.TimeToPeak + 0.04f);
        Assert.Equal(hold.PeakHeight, lateRelease.PeakHeight, 3);

        Assert.Equal(BounceSpeedAfter(release: false), BounceSpeedAfter(release: true));
    }

    // A jump, an enemy stomped at once, the jump key let go or kept: the upward speed six steps on.
    private static float BounceSpeedAfter(bool release)
    {
        using var w = new PlayerWorld();
        w.Ground(-10, 50);
        var p = w.Spawn(25);
        w.Press(Key.Space);
        w.Steps(1);
        p.JumpEnemy();
        if (release) w.Release(Key.Space);
        w.Steps(6);
        Assert.True(w.Velocity.Y > 0f);
        return w.Velocity.Y;
    }

    [Fact]
    public void The_jump_arcs_file_matches_the_measured_arcs()
    {
        var arcs = JumpMeter.All().ToList();
        foreach (var a in arcs)
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{a.Form,-5} {a.Move,-4} {a.Press,-4}: peak {a.PeakHeight:0.00}, time to peak {a.TimeToPeak:0.00} s, distance {a.Distance:0.00}, airtime {a.Airtime:0.00} s"));
        var json = ToJson(arcs);
        if (Environment.GetEnvironmentVariable("TANGLELEAP_WRITE_JUMP_ARCS") == "1") File.WriteAllText(ArcsFile, json);
        Assert.True(File.Exists(ArcsFile), $"{ArcsFile} is missing; write it with TANGLELEAP_WRITE_JUMP_ARCS=1");
        var stored = JsonNode.Parse(File.ReadAllText(ArcsFile))!["arcs"]!.AsArray();
        Assert.Equal(arcs.Count, stored.Count);
        for (int i = 0; i < arcs.Count; i++)
        {
            var s = stored[i]!;
            Assert.Equal(arcs[i].Form, (string?)s["form"]);
            Assert.Equal(arcs[i].Press, (string?)s["press"]);
            Assert.InRange((float)s["peakHeight"]! - arcs[i].PeakHeight, -0.01f, 0.01f);
            Assert.InRange((float)s["distance"]! - arcs[i].Distance, -0.01f, 0.01f);
            Assert.InRange((float)s["timeToPeak"]! - arcs[i].TimeToPeak, -0.01f, 0.01f);
        }
    }

    private static string ToJson(IReadOnlyList<MeasuredJump> arcs)
    {
        static double R(float v) => Math.Round(v, 3);
        var root = new JsonObject
        {
            ["about"] = "Jump arcs of the real character on flat ground, measured by JumpFeelTests (tests/Tangleleap.Tests/Player). " +
                        "peakHeight: apex above the take-off; timeToPeak: seconds from the press; distance: horizontal travel until " +
                        "back at the take-off height; airtime: seconds until then. A tap holds the jump key 0.05 s, a hold 1.2 s. " +
                        "The air jump (one jump after walking off a ledge, until landing) comes on top of these.",
            ["gravity"] = PhysicsSettings.GravityY,
            ["physicsStep"] = PlayerWorld.Step,
            ["jumpCutSpeed"] = PlayerController.JumpCutSpeed,
            ["jumpCutAfterSteps"] = PlayerController.JumpCutAfterSteps,
            ["arcs"] = new JsonArray(arcs.Select(a => (JsonNode)new JsonObject
            {
                ["form"] = a.Form,
                ["move"] = a.Move,
                ["press"] = a.Press,
                ["holdSeconds"] = R(a.HoldSeconds),
                ["jumpSpeed"] = R(a.JumpSpeed),
                ["moveSpeed"] = R(a.MoveSpeed),
                ["peakHeight"] = R(a.PeakHeight),
                ["timeToPeak"] = R(a.TimeToPeak),
                ["distance"] = R(a.Distance),
                ["airtime"] = R(a.Airtime),
            }).ToArray()),
        };
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n";
    }
}
