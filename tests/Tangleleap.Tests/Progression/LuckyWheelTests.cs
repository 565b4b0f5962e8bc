using Tangleleap.Platform.Core;
using Tangleleap.Progression;

namespace Tangleleap.Tests.Progression;

/// <summary>The wheel's motion on the physics step and its draw from the seeded source.</summary>
public sealed class LuckyWheelTests
{
    private const float Dt = 0.02f;

    // (acceleration, start speed, cruise speed): the shipped settings, one that rests on the target by itself,
    // slow and fast wheels whose braking ends beside the target.
    public static TheoryData<float, float, float> Speeds => new()
    {
        { 200f, 120f, 440f },
        { 40f, 20f, 80f },
        { 60f, 30f, 200f },
        { 900f, 100f, 1500f },
    };

    [Theory]
    [MemberData(nameof(Speeds))]
    public void Every_sector_is_landed_on_exactly_and_reported_once(float acceleration, float min, float max)
    {
        foreach (int target in Enumerable.Range(0, LuckySpinData.Sectors))
            foreach (int runUp in new[] { 3, 4 })
                foreach (float start in new[] { 0f, 44.9f, 181.3f, 359.99f })
                {
                    var wheel = new WheelMotion(acceleration, min, max) { angle = start };
                    wheel.Start(target, runUp);
                    int landed = 0, steps = 0;
                    // Longest spin: 4 s run-up, a lap of cruise, 2 s braking, 0.2 s turn; then idle steps must pay nothing.
                    for (; steps < 1000; steps++)
                        if (wheel.Step(Dt) == WheelStep.Landed) landed++;
                    string at = $"target {target}, run-up {runUp}, start {start}, speeds {acceleration}/{min}/{max}";
                    Assert.True(landed == 1, at + $": landed {landed} times");
                    Assert.True(target * 45f == wheel.angle, at + $": rests at {wheel.angle}");
                    Assert.False(wheel.Moving, at);
                }
    }

    [Fact]
    public void Run_up_cruise_and_braking_turn_the_wheel_clockwise_and_never_faster_than_the_cruise_speed()
    {
        var wheel = new WheelMotion(200f, 120f, 440f) { angle = 10f };
        wheel.Start(3, 3);
        float before = wheel.angle, turned = 0f;
        while (wheel.isSpin)
        {
            wheel.Step(Dt);
            Assert.InRange(wheel.angleSpeed, 0f, 440f);
            turned += WheelMotion.Normalize(before - wheel.angle);
            before = wheel.angle;
        }
        // At least the run-up's distance, all of it clockwise (the angle only falls).
        Assert.True(turned > 3 * 120f, $"turned {turned}");
    }

    [Fact]
    public void The_first_spin_of_an_install_lands_on_sector_one_three_or_five_whatever_the_weights()
    {
        using var game = new TestGame();
        var onlySectorZero = WheelDraw.BuildList(new[] { 10, 0, 0, 0, 0, 0, 0, 0 });
        var seen = new HashSet<int>();
        for (int i = 0; i < 200; i++) seen.Add(WheelDraw.Target(1, onlySectorZero));
        Assert.Equal(new[] { 1, 3, 5 }, seen.Order());
        // Later spins follow the weights.
        Assert.All(Enumerable.Range(0, 50), _ => Assert.Equal(0, WheelDraw.Target(2, onlySectorZero)));
    }

    [Fact]
    public void Later_spins_draw_each_of_eight_equal_sectors_about_one_time_in_eight()
    {
        using var game = new TestGame();
        var list = WheelDraw.BuildList(Enumerable.Repeat(10, 8).ToArray());
        var counts = new int[8];
        const int n = 8000;
        for (int i = 0; i < n; i++) counts[WheelDraw.Target(5, list)]++;
        Assert.All(counts, c => Assert.InRange(c, n / 8 - 150, n / 8 + 150));
    }

    [Fact]
    public void The_same_seed_draws_the_same_spins()
    {
        List<int> Draws(ulong seed)
        {
            using var game = new TestGame(seed);
            var list = WheelDraw.BuildList(new[] { 22, 12, 14, 12, 20, 8, 10, 2 });
            return Enumerable.Range(1, 20).Select(k => WheelDraw.Target(k, list) * 10 + WheelDraw.RunUp()).ToList();
        }
        Assert.Equal(Draws(7), Draws(7));
        Assert.NotEqual(Draws(7), Draws(8));
    }
}
