/*
 * Drives the boost offers of the start panel and the in-game panel and compares coins, stock, the
 * character's form and the visible buttons. On the start panel the offers form a chain in which
 * using one reveals the next, so tests call UntilShown before they touch an offer. Coins and stock
 * are seeded through the store before the level is up. WithAds also returns the ads object, with
 * which Finish decides how a video ends.
 */
using Tangleleap.Foundation;
using Tangleleap.Level;
using Tangleleap.Platform.Input;
using Tangleleap.Progression;
using static Tangleleap.Tests.Level.PanelsKit;

namespace Tangleleap.Tests.Level;

/// <summary>The boost offers of the level-start panel and of the boost panel during play.</summary>
public class BoostOfferTests
{
    /// <summary>
    /// The order is relied on throughout: 0 is the mushroom, 1 the bullet and 2 the star.
    /// </summary>
    private static List<FrameItemBoost> StartOffers(LevelHarness h) => h.Menus.BoostingGUI!.GetComponent<PanelBoost2Controller>()!.items;

    /// <summary>
    /// In this panel item 0 is the growth offer and item 1 the bullet.
    /// </summary>
    private static PanelBoostIngame Ingame(LevelHarness h) => h.Menus.BoostIngameGUI!.GetComponent<PanelBoostIngame>()!;

    [Fact]
    public void TooFewCoinsBringTheQuestionAndChangeNothingAndGoShopOpensTheShopOverThePanel()
    {
        // The mushroom costs 150, so 149 tests the boundary, one coin short.
        var (h, _) = WithAds(seed: s => s.SetInt("COINS", 149));
        // A deconstructed variable cannot be declared with using, so a second one takes care of
        // the disposal.
        using var _h = h;
        var mushroom = StartOffers(h)[0];
        UntilShown(h, mushroom);
        Assert.True(Visible(mushroom.buttonBuyCoin) && Visible(mushroom.buttonVideo) && !Visible(mushroom.buttonUse), "no stock: Buy and Video");
        Assert.Equal("150", mushroom.textNumberCoin!.Text);
        Assert.Equal("0 left", mushroom.textNumberItem!.Text);

        mushroom.buttonBuyCoin!.Press();
        h.Steps(1);
        Assert.Equal("NOT ENOUGH", PopupTitle);
        Assert.Equal(149, Coins(h));
        // The balance lives in the running manager as well as in the store, and a refused purchase
        // must leave both alone.
        Assert.Equal(149, h.Manager.coins);
        Assert.Equal(0, h.Game.Store.GetInt("item_MUSHROOM", 0));
        Assert.False(mushroom.Used);
        Assert.Empty(h.Menus.UsedBoosts);
        Assert.Equal(GameConst.LIFE_SMALL, FlowTestKit.EnsurePlayer(h).lifes);

        ConfirmPopup.Instance!.buttonYes!.Press();
        h.Steps(1);
        Assert.Equal("StoreGUI", h.ShownPanel);
        Assert.False(h.Menus.PlayStarted, "the shop over the start panel does not start play");
        h.Menus.StoreGUI!.GetComponent<Tangleleap.Menus.PanelShopController>()!.OnClickClose();
        h.Steps(1);
        Assert.Equal("BoostingGUI", h.ShownPanel);
        // Closing the shop leads back to the start panel with time still stopped, so the level has
        // not begun behind it.
        Assert.Equal(0f, h.Engine.Time.TimeScale);
    }

    [Fact]
    public void ABoughtBoostIsUsedAtOnceWithoutTouchingTheStockRevealsTheNextOfferAndIsUsedOncePerLevel()
    {
        var (h, _) = WithAds(seed: s => s.SetInt("COINS", 1000));
        using var _h = h;
        var offers = StartOffers(h);
        var (mushroom, bullet, star) = (offers[0], offers[1], offers[2]);
        var player = FlowTestKit.EnsurePlayer(h);
        UntilShown(h, mushroom);
        Assert.False(bullet.Shown || star.Shown, "the chained offers wait for the one before them");
        // Calls the handler directly, past the hidden button: an offer not yet revealed must take
        // no coins.
        bullet.OnClickBuy();
        Assert.Equal(1000, Coins(h));

        mushroom.buttonBuyCoin!.Press();
        Assert.Equal(850, Coins(h));
        Assert.Equal(850, h.Manager.coins);
        // The purchase goes straight to the character, so the stock is not raised and lowered
        // again on the way.
        Assert.Equal(0, h.Game.Store.GetInt("item_MUSHROOM", 0));
        Assert.Equal(GameConst.LIFE_BIG, player.lifes);
        Assert.True(player.isUsingBoostingItem);
        Assert.True(mushroom.panelCheck!.ActiveSelf);
        Assert.False(Visible(mushroom.buttonBuyCoin) || Visible(mushroom.buttonVideo) || Visible(mushroom.buttonUse));
        var spent = AchievementCounter.Instance.GetAchievementData(ACHIEVEMENT.SPEND_COIN)!;
        // The achievement counts coins spent, 150, and not the number of purchases.
        Assert.Equal(150, AchievementCounter.Instance.GetCurrentAchivementValue(spent.id));

        // Pressed again (a stale key or click): nothing more is taken.
        mushroom.OnClickBuy();
        mushroom.OnClickVideo();
        Assert.Equal(850, Coins(h));

        UntilShown(h, bullet);
        bullet.buttonBuyCoin!.Press();
        // The bullet costs 250: 850 - 250 = 600.
        Assert.Equal(600, Coins(h));
        Assert.Equal(GameConst.LIFE_POWER, player.lifes);
        UntilShown(h, star);

        // During play, hit back to small: the mushroom was used in this level, so the boost panel offers it no more.
        h.StartPlay();
        // One hit takes the character from power straight to small. By form alone growth would be
        // on offer again, which leaves its earlier use in this level as the reason for refusing
        // it.
        player.DecreaseLife();
        h.Steps(2);
        Assert.Equal(GameConst.LIFE_SMALL, player.lifes);
        h.Menus.ShowBoostIngame();
        h.Steps(2);
        var growth = Ingame(h).items[0];
        h.Seconds(1.5f);
        Assert.True(growth.panelCheck!.ActiveSelf);
        growth.OnClickBuy();
        Assert.Equal(600, Coins(h));
        Assert.Equal(GameConst.LIFE_SMALL, player.lifes);

        // The next run of the level offers them all again.
        h.Menus.RestartLevel();
        h.StepsThroughLoad();
        // Offers are fetched anew after the load, since the earlier ones belong to the run that
        // was restarted.
        var again = StartOffers(h)[0];
        UntilShown(h, again);
        Assert.True(Visible(again.buttonBuyCoin) && Visible(again.buttonVideo));
    }

    [Fact]
    public void AStockedBoostOffersUseAndTakesOneFromTheStock()
    {
        // With no coins at all, success shows that using stock costs nothing.
        var (h, _) = WithAds(seed: s => { s.SetInt("COINS", 0); s.SetInt("item_MUSHROOM", 2); });
        using var _h = h;
        var mushroom = StartOffers(h)[0];
        UntilShown(h, mushroom);
        Assert.True(Visible(mushroom.buttonUse));
        Assert.False(Visible(mushroom.buttonBuyCoin) || Visible(mushroom.buttonVideo));
        Assert.Equal("2 left", mushroom.textNumberItem!.Text);
        mushroom.buttonUse!.Press();
        Assert.Equal(1, h.Game.Store.GetInt("item_MUSHROOM", 0));
        Assert.Equal(GameConst.LIFE_BIG, FlowTestKit.EnsurePlayer(h).lifes);
        // A second use of the same offer must not take the remaining item, so the stock stays at
        // 1.
        mushroom.OnClickUse();
        Assert.Equal(1, h.Game.Store.GetInt("item_MUSHROOM", 0));
    }

    /// <summary>
    /// The star is last in the chain, so one mushroom and one bullet are stocked and used up to
    /// reveal it.
    /// </summary>
    [Theory]
    [InlineData(Video.Watched, true)]
    [InlineData(Video.Skipped, false)]
    public void AVideoPaysTheStarOnlyWhenWatchedToTheEnd(Video video, bool protectedByStar)
    {
        var (h, ads) = WithAds(seed: s => { s.SetInt("item_MUSHROOM", 1); s.SetInt("item_BULLET", 1); });
        using var _h = h;
        var offers = StartOffers(h);
        var player = FlowTestKit.EnsurePlayer(h);
        UntilShown(h, offers[0]);
        offers[0].OnClickUse();
        UntilShown(h, offers[1]);
        offers[1].OnClickUse();
        UntilShown(h, offers[2]);
        offers[2].buttonVideo!.Press();
        Finish(h, ads, video);
        Assert.Equal(protectedByStar, player.isProtectedByStar);
        Assert.Equal(protectedByStar, offers[2].Used);
        // Holds for the watched video too: the star protects the character at once and does not
        // pass through the stock.
        Assert.Equal(0, h.Game.Store.GetInt("item_STAR", 0));
    }

    /// <summary>
    /// Growth is for the small form and the bullet for the big one. At full power neither is
    /// offered, and growth is marked as used.
    /// </summary>
    public static TheoryData<int, bool, bool, bool> Forms => new()
    {
        // life, growth offered, growth shown used, bullet offered
        { GameConst.LIFE_SMALL, true, false, false },
        { GameConst.LIFE_BIG, false, true, true },
        { GameConst.LIFE_POWER, false, true, false },
    };

    [Theory]
    [MemberData(nameof(Forms))]
    public void TheBoostKeyOpensTheOfferForTheCharactersFormAndBackGoesOnPlayingWhereItStopped(int life, bool growthOffered, bool growthUsed, bool bulletOffered)
    {
        using var h = FlowTestKit.Playing(level: 3);
        var player = h.Player!;
        if (life > GameConst.LIFE_SMALL) player.IncreaseLifeTo(life);
        // Lets the character come to rest, so that a later change of position could not be blamed
        // on the start of the level.
        h.Steps(60);
        var before = player.Transform.Position;
        h.Tap(Key.C);
        Assert.Equal("BoostIngameGUI", h.ShownPanel);
        Assert.Equal(0f, h.Engine.Time.TimeScale);
        h.Seconds(1.5f);
        var panel = Ingame(h);
        Assert.Equal(growthOffered, panel.items[0].Shown);
        Assert.Equal(growthUsed, panel.items[0].panelCheck!.ActiveSelf);
        Assert.Equal(bulletOffered, panel.items[1].Shown);
        // Exact equality after a second and a half with the panel open shows that the character
        // really stood still.
        Assert.Equal(before, player.Transform.Position);

        h.Tap(Key.Backspace);
        Assert.Equal("MainGUI", h.ShownPanel);
        Assert.Equal(1f, h.Engine.Time.TimeScale);

        // Not over the pause panel.
        h.Menus.PauseGame();
        // The pause panel must stay in front: the boost key is ignored while it is up.
        h.Tap(Key.C);
        Assert.Equal("PauseGUI", h.ShownPanel);
    }
}
