/*
 * Takes the level-end bonus from its opening to the results panel. AtTheBonus prepares a level
 * with a known coin balance and opens the bonus; a test then waits for the pointer to rest and the
 * prize to be paid, may press the double button and finish a video, and closes the panel. Balances
 * are compared in the store through Coins and in places on the manager too. Tests that care about
 * the amount make the eight prizes equal, so the resting frame does not matter.
 */
using Tangleleap.Level;
using Tangleleap.Platform.Input;
using static Tangleleap.Tests.Level.PanelsKit;

namespace Tangleleap.Tests.Level;

/// <summary>The level-end free-coin bonus: the pointer's steps, the prize, the double video and the close.</summary>
public class FreeCoinBonusTests
{
    // The level end with the bonus switched on and no level-end sequence (the panel continues to the results directly).
    private static (LevelHarness H, Platform.Services.Ads.FakeAdNetwork Ads, PanelFreeCoinController Bonus) AtTheBonus(int coins, Action<PanelFreeCoinController>? setUp = null)
    {
        var (h, ads) = WithAds(seed: s => { s.SetInt("ShowBonus", 1); s.SetInt("COINS", coins); });
        h.StartPlay();
        // Without a player controller the bonus goes straight on to the results when it closes, so
        // no walk or slide has to be stepped through.
        h.Manager.playerController = null;
        var bonus = h.Menus.BonusGUI!.GetComponent<PanelFreeCoinController>()!;
        // The changes to the range or the prizes must be made before the bonus is shown, because
        // showing it starts the run that uses them.
        setUp?.Invoke(bonus);
        h.Menus.LevelBonusShow(false);
        return (h, ads, bonus);
    }

    private static void UntilPaid(LevelHarness h, PanelFreeCoinController bonus) =>
        Assert.True(h.RunUntil(() => bonus.Paid, 400), "the prize is never paid");

    /// <summary>
    /// The first step lands on frame 0, so the resting frame is (steps - 1) mod 8: 12 steps give 11
    /// mod 8 = 3, and 17 steps give 16 mod 8 = 0, one wrap past the last frame.
    /// </summary>
    [Theory]
    [InlineData(12, 3)]
    [InlineData(13, 4)]
    [InlineData(14, 5)]
    [InlineData(15, 6)]
    [InlineData(16, 7)]
    [InlineData(17, 0)]
    public void ThePointerRestsOnTheFrameOfItsLastStepAndThatPrizeIsPaid(int steps, int frame)
    {
        // The upper bound is exclusive, so (12, 13) leaves 12 as the only possible number of
        // steps.
        var (h, _, bonus) = AtTheBonus(100, b => b.rangeRandom = (steps, steps + 1));
        using var _h = h;
        Assert.Equal(8, bonus.imageFrameCoin.Count);
        Assert.Equal(0f, h.Engine.Time.TimeScale);
        UntilPaid(h, bonus);

        Assert.Equal(steps, bonus.temp);
        Assert.Equal(frame, bonus.ChosenFrame);
        Assert.Equal(bonus.imageFrameCoin[frame].GetComponent<Platform.UI.UIRect>()!.AnchoredPosition.X, bonus.ArrowX);
        // The chosen frame must carry the active sprite and the other seven must not, so a
        // highlight left behind by the moving pointer fails here.
        for (int i = 0; i < bonus.imageFrameCoin.Count; i++)
            Assert.Equal(i == frame, ReferenceEquals(bonus.imageFrameCoin[i].Sprite, bonus.spriteActive));
        Assert.Equal(bonus.amountCoin[frame], bonus.coinBonus);
        Assert.Equal(100 + bonus.amountCoin[frame], Coins(h));
        Assert.Equal(100 + bonus.amountCoin[frame], h.Manager.coins);
        Assert.True(Visible(bonus.buttonDouble) && Visible(bonus.buttonClose) && !Visible(bonus.buttonCloseAfterDouble));
    }

    [Fact]
    public void CoinsPickedUpSinceTheLastCheckpointAreKeptWithThePrize()
    {
        var (h, _, bonus) = AtTheBonus(100, b => b.amountCoin = new[] { 20, 20, 20, 20, 20, 20, 20, 20 });
        using var _h = h;
        h.Menus.UpdateCoinsText(7, false); // picked up in the level, not stored yet
        UntilPaid(h, bonus);
        // The stored 100, the 7 picked up and the prize of 20 make 127; writing the prize onto the
        // stored balance alone would give 120 and lose the pickups.
        Assert.Equal(127, Coins(h));
        Assert.Equal(127, h.Manager.coins);
    }

    [Fact]
    public void TheDefaultRangeGivesTwelveToSeventeenSteps()
    {
        var seen = new HashSet<int>();
        // The harness takes the seed as its last argument, so the forty runs are repeatable.
        // Besides staying within 12 to 17, they must give at least four different counts, which
        // catches a pointer that barely varies.
        for (ulong seed = 1; seed <= 40; seed++)
        {
            using var h = LevelHarness.Map(FlowTestKit.FixtureMap, 2, s => { FlowTestKit.TutorialSeen(s); s.SetInt("ShowBonus", 1); }, seed);
            h.StartPlay();
            h.Manager.playerController = null;
            h.Menus.LevelBonusShow(false);
            var bonus = h.Menus.BonusGUI!.GetComponent<PanelFreeCoinController>()!;
            // One step is run first so that the bonus has its number of steps in temp when it is
            // read.
            h.Steps(1);
            seen.Add(bonus.temp);
        }
        Assert.Subset(new HashSet<int> { 12, 13, 14, 15, 16, 17 }, seen);
        Assert.True(seen.Count >= 4, $"the steps hardly vary: {string.Join(",", seen)}");
    }

    public enum CloseAt { AfterThePrize, RightAfterTheVideo }

    /// <summary>
    /// A prize of 20 watched to the end pays 20 x 3 = 60 in all and a skipped video leaves 20. The
    /// middle row closes the panel without waiting for Paid, so the full amount must arrive on that
    /// path too.
    /// </summary>
    [Theory]
    [InlineData(Video.Watched, CloseAt.AfterThePrize, 60, "x60")]
    [InlineData(Video.Watched, CloseAt.RightAfterTheVideo, 60, "x60")]
    [InlineData(Video.Skipped, CloseAt.AfterThePrize, 20, "x20")]
    public void ADoubledPrizeReadsThreeTimesAndPaysThreeTimesInAll(Video video, CloseAt closeAt, int paid, string label)
    {
        var (h, ads, bonus) = AtTheBonus(100, b => b.amountCoin = new[] { 20, 20, 20, 20, 20, 20, 20, 20 });
        using var _h = h;
        Assert.True(h.RunUntil(() => Visible(bonus.buttonDouble), 400), "the double offer comes");
        bonus.buttonDouble!.Press();
        Finish(h, ads, video);
        if (closeAt == CloseAt.AfterThePrize) UntilPaid(h, bonus);
        Assert.Equal(label, bonus.textCoinBonus[bonus.ChosenFrame].Text);
        Assert.Equal(video == Video.Watched, Visible(bonus.buttonCloseAfterDouble));

        if (video == Video.Watched) bonus.buttonCloseAfterDouble!.Press();
        else
        {
            h.Tap(Key.Enter); // the skipped video's notice
            bonus.buttonClose!.Press();
        }
        h.Steps(2);
        // The results add the level's own coins, held in Menus.coin, so they are taken off to
        // leave 100 + 60 = 160 or 100 + 20 = 120. The same sum is checked again three seconds
        // later to catch a second payment.
        Assert.Equal(100 + paid, Coins(h) - h.Menus.coin);
        Assert.False(h.IsShown(h.Menus.BonusGUI));
        Assert.True(h.IsShown(h.Menus.LevelFinishGUI));
        h.Seconds(3f);
        Assert.Equal(100 + paid + h.Menus.coin, Coins(h));
    }

    [Fact]
    public void TheCloseButtonWaitsForThePrizeAndTheKeysReachEveryShownButton()
    {
        var (h, _, bonus) = AtTheBonus(0);
        using var _h = h;
        h.Seconds(1f);
        Assert.False(Visible(bonus.buttonClose), "no way out before the prize is paid");
        UntilPaid(h, bonus);
        h.Steps(2);
        var keys = h.Menus.BonusGUI!.GetComponent<PanelKeys>()!;
        h.Tap(Key.Right);
        // One press to the right moves the selection from the double button to the close button,
        // and Enter must then act on the selected one.
        Assert.Equal(bonus.buttonClose, keys.buttons[keys.selected]);
        h.Tap(Key.Enter);
        h.Steps(2);
        Assert.True(h.IsShown(h.Menus.LevelFinishGUI));
    }
}
