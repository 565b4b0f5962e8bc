/*
 * Drives the shop, the skin panel and the free coins panel through their buttons and checks each
 * purchase in several places: the live balance, the store, the labels and the buttons on offer.
 * Each test starts a game with a chosen number of coins in the store, opens a panel, lets a few
 * frames or steps pass and then presses. Menu tests go through MenuKit and level tests through
 * LevelHarness, where the shop must also stop and resume play. Watched videos are simulated by
 * calling OnVideoCompleted.
 */
using Tangleleap.Foundation;
using Tangleleap.Menus;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Input;
using Tangleleap.Platform.UI;
using Tangleleap.Scenes;
using Tangleleap.Services;
using Tangleleap.Tests.Level;
using Tangleleap.World;

namespace Tangleleap.Tests.Menus;

/// <summary>
/// The shop as the player meets it: the menu's shop and skin panel on the real menu scene, the level's shop on the
/// real level scene. Videos are paid by calling the panels' completion directly (the gateway is tested on its own).
/// </summary>
public class ShopTests
{
    /// <summary>
    /// The balance is written to the store as part of setting up the game, so the menu starts with
    /// it and does not receive it as a later change.
    /// </summary>
    private static MenuKit Menu(int coins) => new(g => g.Store.SetInt(StaticStrings.PrefsCoins, coins));

    private static PanelShopMenuController OpenShop(MenuKit m)
    {
        m.Menu.ShowShop();
        m.Game.Frames(2);
        return m.Find<PanelShopMenuController>();
    }

    // Shows one tab of the shop, as its toggle does (the buttons of a hidden tab cannot be pressed).
    private static PanelShopMenuController Tab(PanelShopMenuController shop, Func<PanelShopMenuController, UIToggle?> toggle)
    {
        toggle(shop)!.IsOn = true;
        return shop;
    }

    /// <summary>
    /// Characters and weapons lie on tabs of their own and need this before a press. The boost
    /// items are pressed without it, right after the shop opens.
    /// </summary>
    private static PanelShopMenuController Characters(PanelShopMenuController s) => Tab(s, x => x.toggleCharacters);
    private static PanelShopMenuController Weapons(PanelShopMenuController s) => Tab(s, x => x.toggleBullets);

    /// <summary>
    /// The two overloads ask different things. For a button the parents count too, so one on a
    /// hidden tab is not shown, while for a plain object only its own switch counts. Null reads as
    /// not shown in both.
    /// </summary>
    private static bool Shown(UIButton? b) => b is { GameObject.ActiveInHierarchy: true };
    private static bool Shown(GameObject? g) => g is { ActiveSelf: true };
    // The stored values a purchase could touch.
    private static string State(TestGame g) => string.Join(",", new[]
    {
        StaticStrings.PrefsCoins, "Skin_1", "Weapon_1", "item_MUSHROOM", "item_BULLET", "item_STAR", "CurrentSkin", "CurrentWeapon",
        "NumberVideoSkin1", "NumberVideoBullet1",
    }.Select(k => k + "=" + g.Store.GetInt(k, -1)));

    /// <summary>
    /// Null both when no popup is open and when the open one is not a ConfirmPopup.
    /// </summary>
    private static string? PopupTitle => BasePopup.CurrentPopup is ConfirmPopup p ? p.textTitle?.Text : null;

    /// <summary>
    /// With nothing in the store, the first weapon and the first character must already be owned
    /// and worn, so neither buying nor a video is offered for them.
    /// </summary>
    [Fact]
    public void A_fresh_install_owns_and_wears_the_first_weapon_and_character_and_nothing_else()
    {
        using var m = Menu(0);
        var shop = OpenShop(m);
        // Weapons and characters share a base type, so one loop holds both to the same rules.
        foreach (PanelShopOwnable first in new PanelShopOwnable[] { shop.panelShopBullets[0], shop.panelShopCharacters[0] })
        {
            Assert.True(first.IsOwned);
            Assert.True(Shown(first.objectCheck));
            Assert.False(Shown(first.buttonUse));
            Assert.False(first.buttonBuy!.GameObject.ActiveSelf);
            Assert.False(first.buttonVideo!.GameObject.ActiveSelf);
        }
        Assert.Same(shop.panelShopBullets[0], shop.CurrentBullet);
        Assert.Same(shop.panelShopCharacters[0], shop.CurrentCharacter);
        var second = shop.panelShopCharacters[1];
        Assert.False(second.IsOwned);
        Assert.True(second.buttonBuy!.GameObject.ActiveSelf);
        Assert.False(second.buttonUse!.GameObject.ActiveSelf);
        // Every character of the shop is a skin of the skins file, and there are at least eight.
        Assert.True(shop.panelShopCharacters.Count >= 8);
        // Ties the number of shop entries to the skins file, so a skin added to only one of them
        // fails here.
        Assert.Equal(m.Engine.Data.Load<Tangleleap.Player.CharacterSkinManager>(Tangleleap.Player.CharacterSkinManager.FileName).characterSkin.Count, shop.panelShopCharacters.Count);
    }

    // What a press of buy with one coin too few does: the popup (or none) and nothing changed.
    public static TheoryData<string, string?> TooFewCoins => new()
    {
        { "character", "NOT ENOUGH" },
        { "boost", "NOT ENOUGH" },
        { "weapon", null },
    };

    /// <summary>
    /// A weapon is the exception: the press is refused like the others, but without a popup, so its
    /// expected title is null.
    /// </summary>
    [Theory, MemberData(nameof(TooFewCoins))]
    public void Too_few_coins_show_the_right_popup_and_change_nothing(string kind, string? popup)
    {
        // This first game serves only to read the price, so the test follows the shop's data and
        // not a number written here.
        using var probe = Menu(0);
        var s = OpenShop(probe);
        int price = kind switch
        {
            "character" => s.panelShopCharacters[1].numberCoin,
            "weapon" => s.panelShopBullets[1].numberCoin,
            _ => s.panelShopItem[0].numberCoin,
        };
        // Closed early so that the two games do not run side by side. The using statement disposes
        // it again at the end, so a second call must do no harm.
        probe.Dispose();

        // One coin below the price is the tightest case that must still be refused.
        using var m = Menu(price - 1);
        var shop = OpenShop(m);
        if (kind == "character") Characters(shop);
        if (kind == "weapon") Weapons(shop);
        // The snapshot covers coins, owned items, the selected skin and weapon, and video counts.
        // An entry that is missing reads as -1, so even writing a zero where nothing was stored
        // would show.
        var before = State(m.Game);
        Action buy = kind switch
        {
            "character" => shop.panelShopCharacters[1].buttonBuy!.Press,
            "weapon" => shop.panelShopBullets[1].buttonBuy!.Press,
            _ => shop.panelShopItem[0].buttonBuy!.Press,
        };
        buy();
        m.Game.Frames(2);
        Assert.Equal(popup, PopupTitle);
        if (popup is not null) Assert.Equal("You have not enough coins!!!", ((ConfirmPopup)BasePopup.CurrentPopup!).textMessage!.Text);
        Assert.Equal(before, State(m.Game));
        // The live balance is checked besides the stored one, as either could change without the
        // other.
        Assert.Equal(price - 1, m.Game.Manager.coins);
        Assert.Equal("x" + (price - 1), shop.textCoin!.Text);
    }

    /// <summary>
    /// Paying the exact price is the other side of the limit: it must succeed and leave zero.
    /// Buying and wearing are separate steps, so the new character is worn only after its use
    /// button is pressed.
    /// </summary>
    [Fact]
    public void Buying_with_exactly_the_price_leaves_nothing_updates_every_label_and_a_second_press_charges_nothing()
    {
        using var probe = Menu(0);
        int price = OpenShop(probe).panelShopCharacters[1].numberCoin;
        probe.Dispose();

        using var m = Menu(price);
        var shop = Characters(OpenShop(m));
        var ember = shop.panelShopCharacters[1];
        ember.buttonBuy!.Press();
        m.Game.Frames(1);
        Assert.Equal(0, m.Game.Manager.coins);
        // The fallback of -1 shows that a zero was really written and that the entry is not just
        // absent.
        Assert.Equal(0, m.Game.Store.GetInt(StaticStrings.PrefsCoins, -1));
        Assert.Equal(1, m.Game.Store.GetInt("Skin_1", 0));
        // Both the shop and the menu behind it show the balance, and both have to follow the
        // purchase.
        Assert.Equal("x0", shop.textCoin!.Text);
        Assert.Equal("x0", m.Menu.textCoins!.Text);
        // Owned but not worn: the use button shows, the worn one keeps its mark.
        Assert.True(Shown(ember.buttonUse));
        Assert.False(ember.buttonBuy.GameObject.ActiveSelf);
        Assert.Equal(0, DataManager.CurrentSkin);
        Assert.Same(shop.panelShopCharacters[0], shop.CurrentCharacter);

        // A second press (a stale click, a call from code) takes nothing more, even with coins to spare.
        Rewards.SetCoins(5000);
        // The buy button is hidden by now, so the handler is called directly. Ownership must stop
        // the charge, since 5000 coins would be enough for it.
        ember.OnClickBuy();
        Assert.Equal(5000, m.Game.Manager.coins);

        ember.buttonUse!.Press();
        Assert.Equal(1, DataManager.CurrentSkin);
        Assert.True(Shown(ember.objectCheck));
        // Only one character is worn at a time, so wearing the new one takes the mark from the
        // first and offers that one for use again.
        Assert.False(Shown(shop.panelShopCharacters[0].objectCheck));
        Assert.True(Shown(shop.panelShopCharacters[0].buttonUse));
    }

    /// <summary>
    /// Boost items are stock, not something owned once, so a second press buys another. The 1000
    /// coins must cover two of them for the sums to hold.
    /// </summary>
    [Fact]
    public void Boost_items_bought_twice_are_two_in_stock_and_cost_twice()
    {
        using var m = Menu(1000);
        var shop = OpenShop(m);
        var star = shop.panelShopItem.First(i => i.type == TypeBoost.STAR);
        star.buttonBuy!.Press();
        star.buttonBuy.Press();
        Assert.Equal(2, DataManager.GetNumberItem(TypeBoost.STAR));
        Assert.Equal(1000 - 2 * star.numberCoin, m.Game.Store.GetInt(StaticStrings.PrefsCoins, -1));
        Assert.Equal("x2", shop.textStar!.Text);
    }

    /// <summary>
    /// Compares two ways of counting videos. A character's count is stored and survives a new
    /// visit, while a boost item's count lives in its panel and begins again when the panels are
    /// rebuilt.
    /// </summary>
    [Fact]
    public void A_character_earned_by_videos_is_owned_at_the_last_one_and_the_count_is_kept_but_a_boost_items_is_not()
    {
        using var m = Menu(0);
        var shop = Characters(OpenShop(m));
        var ch = shop.panelShopCharacters[2];
        // Stops one short of the number needed, so the step to ownership can be seen on the last
        // video alone.
        for (int i = 0; i < ch.numberVideo - 1; i++) ch.OnVideoCompleted();
        Assert.False(ch.IsOwned);
        Assert.Equal($"{ch.numberVideo - 1}/{ch.numberVideo}", ch.textNumberVideo!.Text);

        // No video can be shown now: the notice, and nothing counted.
        ch.buttonVideo!.Press();
        Assert.Equal("Notice", PopupTitle);
        // The video count uses the name "Skin2", while ownership is stored under "Skin_2".
        Assert.Equal(ch.numberVideo - 1, DataManager.GetNumberVideo("Skin2"));
        BasePopup.CloseCurrentPopup();

        ch.OnVideoCompleted();
        Assert.True(ch.IsOwned);
        Assert.Equal(1, m.Game.Store.GetInt("Skin_2", 0));
        Assert.True(Shown(ch.buttonUse));
        // Earning a character does not put it on, just as buying does not.
        Assert.Equal(0, DataManager.CurrentSkin);

        var mushroom = shop.panelShopItem.First(i => i.type == TypeBoost.MUSHROOM);
        mushroom.OnVideoCompleted();
        // One video is counted but no mushroom is granted yet, so the count that is lost later is
        // a real one.
        Assert.Equal(1, mushroom.NumberWatchedVideo);
        Assert.Equal(0, DataManager.GetNumberItem(TypeBoost.MUSHROOM));

        // A new visit builds the panels again: the character stays owned, the boost item's videos start over.
        m.Engine.Scenes.LoadSceneImmediately(MenuScene.Name);
        m.Game.Frames(2);
        var again = OpenShop(m);
        Assert.True(again.panelShopCharacters[2].IsOwned);
        Assert.Equal(0, again.panelShopItem.First(i => i.type == TypeBoost.MUSHROOM).NumberWatchedVideo);
    }

    /// <summary>
    /// One cool-down of 90 seconds governs two places, the shop's coin item and the menu's free
    /// coins. Taking the coins in the shop must therefore lock the button in the menu too.
    /// </summary>
    [Fact]
    public void The_coin_item_pays_a_hundred_and_shares_the_menus_free_coin_cool_down()
    {
        using var m = Menu(10);
        var shop = OpenShop(m);
        var coin = (PanelShopItemCoin)shop.panelShopItem.First(i => i.type == TypeBoost.COIN);
        Assert.Equal("Free", coin.textTime!.Text);
        coin.OnVideoCompleted();
        m.Game.Frames(2);
        // 10 coins at the start and 100 for the video.
        Assert.Equal(110, m.Game.Store.GetInt(StaticStrings.PrefsCoins, -1));
        Assert.Equal("x110", shop.textCoin!.Text);
        Assert.Equal("01:30", coin.textTime.Text);
        Assert.False(coin.buttonVideo!.IsInteractable());
        // The menu's own free coins wait for the same cool-down.
        Assert.Equal("01:30", m.Menu.textFreeCoin!.Text);
        Assert.False(m.Menu.buttonFreeCoin!.IsInteractable());
        // One second beyond the 90, so the offer is surely back.
        m.Game.Run(91f);
        Assert.Equal("Free", coin.textTime.Text);
        Assert.True(coin.buttonVideo.IsInteractable());
    }

    /// <summary>
    /// This panel becomes free later than its text suggests: the countdown reaches 00:00 about a
    /// second before the end and the button returns about a second after it. The waits below are
    /// chosen to land on each side of those points.
    /// </summary>
    [Fact]
    public void The_free_coins_panel_counts_down_in_whole_seconds_and_offers_again_only_after_the_cool_down()
    {
        using var m = Menu(0);
        m.Menu.ShowStore();
        // The cool-down counts from before the start of the process, so the first second reads 00:00 too.
        m.Game.Run(1.1f);
        var free = m.Find<PanelFreeCoin>();
        Assert.True(Shown(free.buttonCoin));
        free.OnVideoCompleted();
        Assert.Equal(free.coin, m.Game.Manager.coins);
        Assert.Equal("Congratulations", PopupTitle);
        Assert.Equal("You got " + free.coin + " coins", ((ConfirmPopup)BasePopup.CurrentPopup!).textMessage!.Text);
        Assert.Equal("x" + free.coin, m.Find<PanelStoreController>().textCoin!.Text);
        BasePopup.CloseCurrentPopup();
        m.Game.Frames(1);
        Assert.False(Shown(free.buttonCoin));
        // One frame after the reward the remaining time is just under 90 seconds and is cut down
        // to whole seconds, hence 01:29. The shop's coin item shows 01:30 at a similar moment.
        Assert.Equal("01:29", free.textCountdown!.Text);
        // From one second before the end to one second after, the countdown reads 00:00.
        m.Game.Run(89.5f);
        // About 89.5 seconds have passed, so half a second is left, which cuts down to zero.
        Assert.Equal("00:00", free.textCountdown.Text);
        m.Game.Run(1f);
        // About 90.5 seconds have passed. The cool-down itself is over, but the button still stays
        // away.
        Assert.Equal("00:00", free.textCountdown.Text);
        Assert.False(Shown(free.buttonCoin));
        m.Game.Run(0.6f);
        // About 91.1 seconds have passed, and now the button takes the place of the countdown.
        Assert.True(Shown(free.buttonCoin));
        Assert.False(Shown(free.textCountdown.GameObject));
    }

    /// <summary>
    /// The skin panel has a controller of its own, so buying, the coin label and the worn character
    /// are checked here separately from the shop.
    /// </summary>
    [Fact]
    public void The_skin_panel_buys_and_selects_like_the_shop()
    {
        using var m = Menu(5000);
        m.Menu.OnClickSkin();
        m.Game.Frames(2);
        var skins = m.Find<PanelSkinController>();
        Assert.Equal("x5000", skins.textCoin!.Text);
        var violet = skins.panelShopCharacters[7];
        violet.buttonBuy!.Press();
        Assert.Equal("x" + (5000 - violet.numberCoin), skins.textCoin.Text);
        violet.buttonUse!.Press();
        Assert.Equal(7, DataManager.CurrentSkin);
        Assert.Same(violet, skins.CurrentCharacter);
    }

    // ---- in a level ----

    private static PanelShopMenuController LevelShop(LevelHarness h) => h.Menus.StoreGUI!.GetComponent<PanelShopMenuController>()!;

    /// <summary>
    /// Opening the shop sets the time scale to 0 and closing it sets it back to 1, but only if
    /// nothing else holds play. The second half opens it on top of the pause, where closing must
    /// not resume.
    /// </summary>
    [Fact]
    public void The_level_shop_stops_play_while_open_and_play_resumes_where_it_stood()
    {
        using var h = FlowTestKit.Playing(2, s => s.SetInt(StaticStrings.PrefsCoins, 500));
        h.Steps(10);
        h.Menus.ShowStoreGUI();
        h.Steps(2);
        var shop = LevelShop(h);
        Assert.True(shop.isShopIngame);
        Assert.False(h.Menus.Panels.PlayRuns);
        Assert.Equal(0f, h.Engine.Time.TimeScale);
        var at = h.Player!.Transform.Position;
        // Holding a direction for 30 steps shows that input does not move the character while the
        // shop is open. The same hold after closing shows that it otherwise would.
        h.Hold(30, Key.Right);
        Assert.Equal(at, h.Player.Transform.Position);

        shop.buttonClose!.Press();
        h.Steps(1);
        Assert.False(h.IsShown(h.Menus.StoreGUI));
        Assert.True(h.Menus.Panels.PlayRuns);
        Assert.Equal(1f, h.Engine.Time.TimeScale);
        h.Hold(30, Key.Right);
        Assert.True(h.Player.Transform.Position.X > at.X);

        // Opened from the pause panel, closing the shop leaves the pause standing.
        h.Menus.PauseGame();
        h.Menus.ShowStoreGUI();
        h.Steps(2);
        shop.buttonClose.Press();
        h.Steps(1);
        Assert.True(h.IsShown(h.Menus.PauseGUI));
        // The pause opened first still holds play, although the shop above it has closed.
        Assert.False(h.Menus.Panels.PlayRuns);
    }

    /// <summary>
    /// The buttons of a boost item depend on the stock and on the character's size. With none in
    /// stock, use is hidden. With one in stock while small, use replaces buy. Once big, use is
    /// hidden and buy returns.
    /// </summary>
    [Fact]
    public void In_a_level_a_mushroom_is_offered_for_use_only_while_small_and_using_it_grows_the_character()
    {
        using var h = FlowTestKit.Playing(2, s => s.SetInt(StaticStrings.PrefsCoins, 500));
        h.Menus.ShowStoreGUI();
        h.Steps(2);
        var shop = LevelShop(h);
        var mushroom = shop.panelShopItem.First(i => i.type == TypeBoost.MUSHROOM);
        Assert.False(Shown(mushroom.buttonUse));
        mushroom.buttonBuy!.Press();
        Assert.Equal(1, DataManager.GetNumberItem(TypeBoost.MUSHROOM));
        Assert.Equal(500 - mushroom.numberCoin, h.Manager.coins);
        Assert.Equal(500 - mushroom.numberCoin, h.Game.Store.GetInt(StaticStrings.PrefsCoins, -1));
        Assert.True(Shown(mushroom.buttonUse));
        Assert.False(Shown(mushroom.buttonBuy));

        mushroom.buttonUse!.Press();
        Assert.Equal(0, DataManager.GetNumberItem(TypeBoost.MUSHROOM));
        // Using the item takes it from the stock and acts on the character straight away, while
        // the shop is still open.
        Assert.Equal(GameConst.LIFE_BIG, h.Player!.lifes);
        Assert.True(Shown(mushroom.objectCheck));
        Assert.False(Shown(mushroom.buttonUse));
        // Big now: another one would wait in the stock, so buying is offered again.
        Assert.True(Shown(mushroom.buttonBuy));
    }

    /// <summary>
    /// Selecting a character stores the choice, and the look is taken up when the level starts, so
    /// the test restarts the level before it compares.
    /// </summary>
    [Fact]
    public void The_character_selected_in_the_shop_is_worn_at_the_next_level_start()
    {
        using var h = FlowTestKit.Playing(2, s => { s.SetInt(StaticStrings.PrefsCoins, 5000); });
        var looks = h.Player!.GetComponentInChildren<Tangleleap.Player.CharacterCustome>()!;
        Assert.Equal(0, looks.currentSkinIndex);
        h.Menus.ShowStoreGUI();
        h.Steps(2);
        var coral = Characters(LevelShop(h)).panelShopCharacters[4];
        coral.buttonBuy!.Press();
        coral.buttonUse!.Press();
        Assert.Equal(4, DataManager.CurrentSkin);

        h.Menus.RestartLevel();
        h.StepsThroughLoad();
        h.StartPlay();
        // Looked up again after the restart, so the check reads the character now in the level and
        // not the one held from before.
        var worn = h.Player!.GetComponentInChildren<Tangleleap.Player.CharacterCustome>()!;
        Assert.Equal(4, worn.currentSkinIndex);
        var skin = h.Engine.Data.Load<Tangleleap.Player.CharacterSkinManager>(Tangleleap.Player.CharacterSkinManager.FileName).characterSkin[4];
        // Compares the sprite that is actually drawn with the skins file, so a right index with a
        // wrong picture would still fail.
        Assert.Equal(skin.setNormal.head, worn.head!.Sprite!.Name);
    }

    [Fact]
    public void Each_weapon_throws_a_bullet_of_its_own_look()
    {
        var data = ShopData.Of(new TestGame().Engine);
        var seen = new HashSet<string>();
        for (int id = 0; id < data.weapons.Count; id++)
        {
            // A copy for this round, because the setup lambda would otherwise capture the loop
            // variable that all rounds share.
            int weapon = id;
            using var h = FlowTestKit.Playing(2, s => { s.SetInt(StaticStrings.PrefsCoins, 500); s.SetInt("CurrentWeapon", weapon); });
            h.Press(Key.Z);
            h.Steps(1);
            h.Release(Key.Z);
            h.Steps(1);
            // Inactive bullets are left out, and exactly one must be in flight: none or two makes
            // Single throw.
            var bullet = GameObject.FindObjectsOfType<BulletController>().Single(b => b.GameObject.ActiveInHierarchy);
            string name = bullet.sprite!.Sprite!.Name;
            Assert.Equal(data.weapons[weapon].bulletSprite, name);
            // Add returns false for a name already seen, so two weapons with the same bullet
            // sprite fail here even if both match their data.
            Assert.True(seen.Add(name), $"weapon {weapon} looks like another");
        }
    }

    [Fact]
    public void The_level_shops_coin_item_pays_into_the_hud_and_keeps_the_coins_picked_up_in_the_level()
    {
        using var h = FlowTestKit.Playing(2, s => s.SetInt(StaticStrings.PrefsCoins, 100));
        // Coins picked up in the level are in the live balance before they reach the store.
        h.Menus.UpdateCoinsText(7, false);
        h.Menus.ShowStoreGUI();
        h.Steps(2);
        var coin = LevelShop(h).panelShopItem.First(i => i.type == TypeBoost.COIN);
        coin.OnVideoCompleted();
        // 100 from the store, 7 picked up in the level and 100 for the video. A payment added to
        // the stored balance alone would give 200 and lose the 7.
        Assert.Equal(207, h.Manager.coins);
        // The payment also carries the picked-up coins into the store, so both balances agree from
        // here on.
        Assert.Equal(207, h.Game.Store.GetInt(StaticStrings.PrefsCoins, -1));
        Assert.Equal("x207", h.Menus.CoinsText!.Text);
    }
}
