/*
 * Checks the counting text animation and the list shuffle of GameUtils. Both work on the current
 * TestGame: its clock drives the count and its seeded random source drives the shuffle, so a test
 * sets the time scale or the seed first and then runs the helper.
 */
using Tangleleap.Foundation;
using Tangleleap.Platform.Tweening;

namespace Tangleleap.Tests.Foundation;

public sealed class GameUtilsTests
{
    [Fact]
    public void Count_up_ends_on_the_target_in_real_time_even_while_paused()
    {
        using var game = new TestGame();
        game.Engine.Time.TimeScale = 0f;
        var shown = new List<string>();
        int completed = 0;
        GameUtils.ChangeText(shown.Add, 0, 40, 1f, "x", () => completed++);
        Assert.True(Tweens.DefaultRealTime);

        game.Run(0.5f);
        // Cuts off the "x" prefix to get the number. Halfway through, it must lie strictly between
        // the ends 0 and 40.
        int middle = int.Parse(shown[^1][1..]);
        Assert.InRange(middle, 1, 39);
        // 0.5 and 0.6 seconds together pass the one-second duration.
        game.Run(0.6f);
        Assert.Equal("x40", shown[^1]);
        Assert.Equal(1, completed);
        Assert.All(shown, s => Assert.StartsWith("x", s));
        var values = shown.Select(s => int.Parse(s[1..])).ToList();
        // Equal to its own sorted copy, so the count never steps back.
        Assert.Equal(values.OrderBy(v => v), values);

        game.Run(0.5f);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Count_up_truncates_towards_zero_runs_without_a_completion_and_makes_later_tweens_real_time()
    {
        using var game = new TestGame();
        var shown = new List<string>();
        var count = GameUtils.ChangeText(shown.Add, -10, -3, 1f, "");
        Assert.True(count.IsRealTime);
        Assert.True(Tweens.Value(0, 1, 1f, _ => { }).IsRealTime);
        game.Run(1.1f);
        Assert.Equal("-3", shown[^1]);
        // Overshooting the target, say to -2.9, would truncate to "-2".
        Assert.DoesNotContain("-2", shown);
        Assert.True(count.IsComplete);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Shuffling_an_empty_or_single_list_leaves_it_and_draws_nothing(int length)
    {
        using var game = new TestGame();
        var list = Enumerable.Range(7, length).ToList();
        var before = game.Engine.Random.NextUInt();
        // Starts from the same default seed as the first game, so its first number equals the one
        // drawn above unless Shuffle has already taken one.
        using var replay = new TestGame();
        GameUtils.Shuffle(list);
        Assert.Equal(Enumerable.Range(7, length), list);
        Assert.Equal(before, replay.Engine.Random.NextUInt());
    }

    [Fact]
    public void Shuffle_is_a_permutation_that_repeats_with_the_seed_and_reaches_every_order()
    {
        var orders = new HashSet<string>();
        // Three items have 3! = 6 orders, and 200 seeds give each of them ample chance to turn up.
        for (ulong seed = 1; seed <= 200; seed++)
        {
            using var game = new TestGame(seed);
            var list = new List<int> { 1, 2, 3 };
            GameUtils.Shuffle(list);
            Assert.Equal(new[] { 1, 2, 3 }, list.OrderBy(v => v));
            orders.Add(string.Join(",", list));
        }
        Assert.Equal(6, orders.Count);

        using var a = new TestGame(99);
        var first = Enumerable.Range(0, 10).ToList();
        GameUtils.Shuffle(first);
        using var b = new TestGame(99);
        var second = Enumerable.Range(0, 10).ToList();
        GameUtils.Shuffle(second);
        Assert.Equal(first, second);
    }
}
