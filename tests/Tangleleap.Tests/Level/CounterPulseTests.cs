/*
 * Checks the swelling of the coin and gem counters, first as a pure function of time and then on a
 * running level. The level test changes a number through the menus and watches the text's scale
 * frame by frame.
 */
using Tangleleap.Level;
using Tangleleap.Platform.UI;

namespace Tangleleap.Tests.Level;

/// <summary>The coin and gem counters swell and settle when their numbers change.</summary>
public class CounterPulseTests
{
    /// <summary>
    /// The two quarter points share one scale, so the rise mirrors the fall. Times before the start
    /// or past the end give 1, which keeps a late or negative time from distorting the text.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(CounterPulse.Seconds * 0.25f, 1.2121f)]
    [InlineData(CounterPulse.Seconds * 0.5f, CounterPulse.Peak)]
    [InlineData(CounterPulse.Seconds * 0.75f, 1.2121f)]
    [InlineData(CounterPulse.Seconds, 1f)]
    [InlineData(CounterPulse.Seconds * 3f, 1f)]
    [InlineData(-0.1f, 1f)]
    public void The_pulse_rises_to_its_peak_halfway_and_ends_at_the_counters_own_size(float t, float scale) =>
        Assert.Equal(scale, CounterPulse.ScaleAt(t), 3);

    public enum Change { CoinAdded, GemChanged, CoinsReset }

    [Theory]
    [InlineData(Change.CoinAdded, true)]
    [InlineData(Change.GemChanged, true)]
    [InlineData(Change.CoinsReset, false)]
    public void A_counter_pulses_when_its_number_changes_and_settles_back(Change change, bool pulses)
    {
        using var h = FlowTestKit.Playing(level: 2);
        var m = h.Menus;
        UIText text = change == Change.GemChanged ? m.GemText! : m.CoinsText!;
        h.Steps(1);
        Assert.Equal(1f, text.Transform.LocalScale.X);

        switch (change)
        {
            case Change.CoinAdded: m.UpdateCoinsText(1, false); break;
            case Change.GemChanged: h.Manager.gems += 1; m.UpdateGemText(h.Manager.gems); break;
            // A reset passes true and must leave the scale at exactly 1.
            case Change.CoinsReset: m.UpdateCoinsText(h.Manager.coins, true); break;
        }
        float largest = 1f;
        for (int i = 0; i < 10; i++)
        {
            h.Steps(1);
            largest = MathF.Max(largest, text.Transform.LocalScale.X);
        }
        // Frames may fall on either side of the peak, so a largest scale up to 0.05 short of it
        // passes, but overshooting fails.
        if (pulses) Assert.InRange(largest, CounterPulse.Peak - 0.05f, CounterPulse.Peak);
        else Assert.Equal(1f, largest);
        h.Seconds(CounterPulse.Seconds);
        Assert.Equal(1f, text.Transform.LocalScale.X);
    }
}
