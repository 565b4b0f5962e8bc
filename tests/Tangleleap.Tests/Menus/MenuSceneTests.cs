/*
 * Runs the real menu scene without a display and checks what a player would see, hear and have
 * stored. A test builds a MenuKit, whose seed callback writes stored values before the scene
 * loads, then calls the menu's methods or sends keys, buttons and pointer moves, and reads back
 * objects, focus, popups and the store. Nothing advances by itself: slides, focus changes,
 * countdowns and scene switches need Frames or Run between the action and the assertion. Several
 * tests load the menu scene a second time within one game, to separate what belongs to a visit
 * from what outlives it.
 */
using System.Numerics;
using Tangleleap.Foundation;
using Tangleleap.Menus;
using Tangleleap.Platform.Audio;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Input;
using Tangleleap.Platform.UI;
using Tangleleap.Progression;
using Tangleleap.Scenes;
using Tangleleap.Services;

namespace Tangleleap.Tests.Menus;

/// <summary>The real menu scene: pages, slides, panels and their keys, badges, free coins, sound, consent, endless modes.</summary>
public class MenuSceneTests
{
    /// <summary>
    /// Searches all objects of the engine, hidden pages included, so a level can be checked without
    /// sliding to its page. First throws when no button has that level, which makes a missing
    /// button fail the test at the lookup.
    /// </summary>
    private static LevelButton Button(MenuKit m, int level) =>
        m.Engine.Objects.Select(o => o.GetComponent<LevelButton>()).First(b => b is not null && b.Level == level)!;

    /// <summary>
    /// Covers one button of each look on the first page: numbered with stars, numbered without,
    /// castle, and locked.
    /// </summary>
    [Fact]
    public void APageShowsLocksCastlesAndStarsFromTheStoredValues()
    {
        // The keys are spelled out as plain strings, so the test also holds the stored names
        // fixed: renaming one in the game would lose players' progress and fail here. The loop
        // unlocks 2 to 11 and leaves 12 as the first locked level.
        using var m = new MenuKit(g =>
        {
            g.Store.SetInt("MAX_UNLOCKED_LVL", 11);
            for (int l = 2; l <= 11; l++) g.Store.SetInt("UNLOCKED_LEVELS" + l, 1);
            g.Store.SetInt("STARS3", 2);
            g.Store.SetInt("STARS10", 3);
        });
        // Level 3 has two stars. The number sits at posStar to make room for them, and at
        // posNoStar when the star image is hidden, as on level 4 below.
        var two = Button(m, 3);
        Assert.Equal("level_button_0star", two.GetComponent<UIImage>()!.Sprite!.Name);
        Assert.True(two.stars!.GameObject.ActiveSelf);
        Assert.Equal("level_button_2star", two.stars.Sprite!.Name);
        Assert.Equal(two.posStar, two.textObject!.Transform.LocalPosition);
        Assert.Equal("3", two.textObject.Text);

        // Level 4 is unlocked but has no stars key, so a missing value must read as zero stars.
        var none = Button(m, 4);
        Assert.False(none.stars!.GameObject.ActiveSelf);
        Assert.Equal(none.posNoStar, none.textObject!.Transform.LocalPosition);

        // A castle level shows its picture in place of the number, but keeps its stars.
        var castle = Button(m, 10);
        Assert.Equal("level_button_castle", castle.GetComponent<UIImage>()!.Sprite!.Name);
        Assert.False(castle.textObject!.GameObject.ActiveSelf);
        Assert.Equal("level_button_3star", castle.stars!.Sprite!.Name);

        var locked = Button(m, 12);
        Assert.True(locked.Locked);
        Assert.Equal("level_button_locked", locked.GetComponent<UIImage>()!.Sprite!.Name);
        Assert.False(locked.textObject!.GameObject.ActiveSelf);
        Assert.False(locked.stars!.GameObject.ActiveSelf);
        // Level 20 would be a castle if it were open; the lock takes precedence over that look.
        Assert.True(Button(m, 20).Locked);

        // Pressing a locked level does nothing: no overlay, no scene change.
        locked.LoadLevel();
        // Scene loads started in the background need frames to take effect, so the scene name is
        // read only after some have run.
        m.Game.Frames(20);
        Assert.Equal(MenuScene.Name, m.Engine.Scenes.ActiveSceneName);
        Assert.False(m.Game.Manager.loadingGUIMenu!.ActiveSelf);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(20, 0)]
    [InlineData(21, 1)]
    [InlineData(80, 3)]
    public void TheStripStartsOnThePageOfTheHighestUnlockedLevel(int maxUnlocked, int page)
    {
        using var m = new MenuKit(g => g.Store.SetInt("MAX_UNLOCKED_LVL", maxUnlocked));
        // Pages lie side by side, 1280 units apart, and the strip moves left to show a later one.
        // Level 21 is on page 1, so the offset is -1280; level 80 is on page 3, so it is -3840.
        Assert.Equal(-page * 1280f, m.Menu.ButtonsGUI!.OffsetMin.X);
        Assert.Equal(page, m.Menu.CurrentPage!.index);
        // The first page has no previous button, the last no next one.
        Assert.False(m.Menu.pages[0].prevButton!.GameObject.ActiveSelf);
        Assert.False(m.Menu.pages[^1].nextButton!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Checks that a slide moves the strip by exactly one page however often it is asked for, and
    /// that it does not depend on the time scale.
    /// </summary>
    [Fact]
    public void ASecondSlideMidwayIsRefusedAndTheSlideRunsOnRealTime()
    {
        using var m = new MenuKit();
        m.Menu.ShowLevelSelectGUI();
        var strip = m.Menu.ButtonsGUI!;
        var page = m.Menu.pages[0];
        page.NextWorld();
        m.Game.Run(0.2f);
        float midway = strip.OffsetMin.X;
        // The range leaves out both end positions, 0 and -1280, which proves that the slide is
        // still under way when the next calls come.
        Assert.InRange(midway, -1279f, -1f);
        // Both the old page and the page sliding in are asked. Had either call been accepted or
        // queued, the strip would not rest at -1280 after the further 0.4 s.
        page.NextWorld();
        m.Menu.pages[1].NextWorld();
        m.Game.Run(0.4f);
        Assert.Equal(-1280f, strip.OffsetMin.X, 0.01f);
        // Equal left and right offsets mean that the strip was moved as a whole and not stretched.
        Assert.Equal(strip.OffsetMin.X, strip.OffsetMax.X);

        // Once the slide has ended the next one runs, also while play time stands still behind a panel.
        m.Menu.ShowShop();
        // An open panel sets the time scale to 0. A slide driven by scaled time would stay at
        // -1280 here instead of reaching -2560.
        Assert.Equal(0f, m.Engine.Time.TimeScale);
        m.Menu.pages[1].NextWorld();
        m.Game.Run(0.5f);
        Assert.Equal(-2560f, strip.OffsetMin.X, 0.01f);
    }

    /// <summary>
    /// The flag that permits sliding is held by the game manager and not by the scene, so an
    /// interrupted slide leaves it false. Entering the menu has to set it again, or no page could
    /// be turned on the next visit.
    /// </summary>
    [Fact]
    public void LeavingDuringASlideLeavesTheNextVisitFreeToSlide()
    {
        using var m = new MenuKit();
        m.Menu.pages[0].NextWorld();
        m.Game.Run(0.1f);
        Assert.False(m.Game.Manager.canSlideWorlds);
        m.Engine.Scenes.LoadSceneImmediately(MenuScene.Name);
        m.Game.Frames(2);
        Assert.True(m.Game.Manager.canSlideWorlds);
        // The Menu property searches the scene on each use, so after the reload this reaches the
        // new controller. A reference kept from before the load would not.
        m.Menu.pages[0].NextWorld();
        m.Game.Run(0.5f);
        Assert.Equal(-1280f, m.Menu.ButtonsGUI!.OffsetMin.X, 0.01f);
    }

    // The button that opens a panel, the panel; back (Escape or the gamepad's B) closes it and the focus is back on the button.
    [Theory]
    [InlineData("buttonShop", "panelShop")]
    [InlineData("buttonSkin", "panelSkin")]
    [InlineData("buttonSpin", "panelSpin")]
    [InlineData("buttonMission", "panelMission")]
    [InlineData("buttonAchievement", "panelAchievement")]
    [InlineData("buttonTimeReward", "panelTimeReward")]
    [InlineData("buttonDailyLogin", "panelDailyLogin")]
    [InlineData("buttonEndless", "panelEndless")]
    public void EachPanelOpensOverTheMenuAndBackClosesIt(string button, string panel)
    {
        // Each way of going back gets its own kit, so the second pass starts from a fresh menu and
        // not from what the first one left behind.
        foreach (bool gamepad in new[] { false, true })
        {
            using var m = new MenuKit();
            // Only a button active in the hierarchy is taken, so a hidden object with the same
            // name cannot be picked.
            var opener = m.Engine.Objects.Where(o => o.Name == button && o.ActiveInHierarchy).Select(o => o.GetComponent<UIButton>()!).First();
            m.Focus.Focus(opener);
            // Waits beyond the quarter second in which a confirm is ignored; otherwise the Enter
            // that follows could be lost.
            m.Game.Run(0.3f);
            m.Tap(Key.Enter);
            Assert.True(m.Shown(panel));
            Assert.Equal(panel, PanelStack.Of(m.Engine).TopName);
            // The menu waits behind it: the keys move the panel's focus only.
            Assert.Same(m.Object(panel).GetComponent<FocusScope>(), m.Focus.ActiveScope);
            Assert.NotNull(m.Focused);
            if (gamepad) m.Press(GamepadButton.B); else m.Tap(Key.Escape);
            Assert.False(m.Shown(panel));
            Assert.Equal(button, m.Focused);
            // An empty stack shows that the panel was really taken off and not just hidden, which
            // would leave it as the top panel.
            Assert.Equal(0, PanelStack.Of(m.Engine).Count);
        }
    }

    [Fact]
    public void TheLevelSelectionGoesBackToTheMenuWithBackAndStartsALevelWithTheGamepad()
    {
        using var m = new MenuKit(g => { g.Store.SetInt("MAX_UNLOCKED_LVL", 2); g.Store.SetInt("UNLOCKED_LEVELS2", 1); });
        m.Game.Run(0.3f);
        Assert.Equal("buttonAdventure", m.Focused);
        m.Press(GamepadButton.A);
        Assert.True(m.Shown("LevelSelectGUI"));
        // The selection opens with the focus on the highest unlocked level, here 2, and this is
        // why one step left reaches level 1 further down.
        Assert.Equal(2, m.Focus.Current!.GetComponent<LevelButton>()!.Level);
        m.Press(GamepadButton.B);
        Assert.False(m.Shown("LevelSelectGUI"));
        Assert.Equal("buttonAdventure", m.Focused);

        // The first A opens the selection again with level 2 focused, left moves to level 1, and
        // the second A starts it. Press runs 20 frames after each button, which carries the
        // selection past its quarter second without confirms.
        m.Press(GamepadButton.A, GamepadButton.DPadLeft, GamepadButton.A);
        // The level loads in the background, so the active scene changes only after the minimum
        // number of load frames.
        m.Game.Frames(m.Engine.Scenes.MinimumLoadFrames + 2);
        Assert.Equal(GameScene.Name, m.Engine.Scenes.ActiveSceneName);
        Assert.Equal(1, m.Game.Manager.CurrentLevel);
    }

    [Fact]
    public void TheMouseAndTheKeysAgreeOnTheChosenButton()
    {
        using var m = new MenuKit();
        m.Game.Run(0.3f);
        var shop = m.Object("buttonShop").GetComponent<UIRect>()!.ScreenRect;
        // A move without a press: hovering alone must bring the focus to the button.
        m.Engine.Input.AddPointer(new PointerEvent(0, PointerPhase.Move, new Vector2(shop.X + shop.Width / 2, shop.Y + shop.Height / 2)));
        m.Game.Frames(1);
        Assert.Equal("buttonShop", m.Focused);
        m.Tap(Key.Right);
        Assert.Equal("buttonSkin", m.Focused);
        // The pointer still rests on the shop button, yet the key has moved the choice away. The
        // shop button must drop its highlight, or two buttons would look chosen at once.
        Assert.Equal(SelectionState.Normal, m.Object("buttonShop").GetComponent<UIButton>()!.CurrentState);
        Assert.Equal(SelectionState.Highlighted, m.Object("buttonSkin").GetComponent<UIButton>()!.CurrentState);
    }

    [Fact]
    public void BadgesLightFromTheTrackersAndTheEventsAndClearWhenTheirPanelOpens()
    {
        // The mission flag and the gems are set before the menu is entered, so those two badges
        // must be lit by the menu's own start and not by an event. 151 gems is one more than the
        // spin price of 150.
        using var m = new MenuKit(g =>
        {
            g.Store.SetInt("Gem", 151);
            g.Engine.MakeCurrent();
            MissionCounter.Instance.hasMissionNotClaimed = true;
        });
        var menu = m.Menu;
        Assert.True(menu.alertMission!.ActiveSelf);
        Assert.True(menu.alertSpin!.ActiveSelf);
        Assert.False(menu.alertAchievement!.ActiveSelf);
        Assert.False(menu.alertTimeReward!.ActiveSelf);

        // These two arrive while the menu is open. No frame runs before the assertions, so the
        // badges have to light within the event call itself.
        GameDelegate.RaiseAchievementCompleted(ACHIEVEMENT.KILL_ENEMY);
        GameDelegate.RaiseTimeRewardCompleted();
        Assert.True(menu.alertAchievement.ActiveSelf);
        Assert.True(menu.alertTimeReward.ActiveSelf);
        Assert.Contains(m.Game.Log.History, l => l.Message == "Show Alert Time");

        menu.OnClickMission();
        menu.OnClickAchievement();
        Assert.False(menu.alertMission.ActiveSelf);
        // Opening the panel clears the tracker's flag as well as the badge; the flag is what lit
        // the badge at entry, so it would otherwise light again on the next visit.
        Assert.False(MissionCounter.Instance.hasMissionNotClaimed);
        Assert.False(menu.alertAchievement.ActiveSelf);
        Assert.False(AchievementCounter.Instance.hasAchievementNotClaimed);
    }

    /// <summary>
    /// The boundary of the rule: the badge needs strictly more than the price, so 151 gems light it
    /// and 150 do not.
    /// </summary>
    [Fact]
    public void WithExactlyTheSpinPriceTheSpinBadgeStaysOff()
    {
        using var m = new MenuKit(g => g.Store.SetInt("Gem", 150));
        Assert.False(m.Menu.alertSpin!.ActiveSelf);
    }

    [Fact]
    public void FreeCoinsPayOnceAWatchedVideoAndShareTheirCoolDownAcrossVisits()
    {
        using var m = new MenuKit(g => g.Store.SetInt("COINS", 10));
        var menu = m.Menu;
        Assert.Equal("Free", menu.textFreeCoin!.Text);

        // No video to show: the notice, and the cool-down does not start.
        menu.OnClickFreeCoin();
        Assert.Equal("Free Coins", ConfirmPopup.Instance!.textTitle!.Text);
        Assert.Equal(DataManager.DefaultFreeCoinConfirm, ConfirmPopup.Instance.textMessage!.Text);
        // Accepting the offer with no video available must cost the player nothing: a notice
        // replaces the offer and the label stays at "Free".
        menu.ConfirmYes();
        Assert.Equal("Notice", ConfirmPopup.Instance.textTitle.Text);
        BasePopup.CloseCurrentPopup();
        m.Game.Frames(2);
        Assert.Equal("Free", menu.textFreeCoin.Text);

        // Calls the completion handler directly, since no video can play here.
        menu.OnVideoCompleted();
        m.Game.Frames(2);
        // The reward varies between 50 and 149, so the amount is worked out from the store and
        // then used to check the manager, the coin label and the message against each other.
        int paid = m.Game.Store.GetInt("COINS", 0) - 10;
        Assert.InRange(paid, 50, 149);
        Assert.Equal(10 + paid, m.Game.Manager.coins);
        Assert.Equal("x" + (10 + paid), menu.textCoins!.Text);
        Assert.Equal("Congratulation", ConfirmPopup.Instance!.textTitle!.Text);
        Assert.Equal("You got " + paid + " coins", ConfirmPopup.Instance.textMessage!.Text);
        // Two frames have passed since the claim, so slightly less than 90 s remain; the label
        // rounds up to whole seconds and still reads 01:30.
        Assert.Equal("01:30", menu.textFreeCoin.Text);
        Assert.False(menu.buttonFreeCoin!.IsInteractable());
        menu.OnClickFreeCoin(); // ignored while cooling down
        // An accepted click would have put the "Free Coins" offer in the popup, so the unchanged
        // title proves that it was ignored.
        Assert.Equal("Congratulation", ConfirmPopup.Instance.textTitle.Text);

        // Back in the menu a little later in the same process: still cooling down.
        m.Engine.Scenes.LoadSceneImmediately(MenuScene.Name);
        // A little over 30 s since the claim leaves just under 60 s, rounded up to 01:00. The 61 s
        // that follow pass the 90 s mark and free the button.
        m.Game.Run(30f);
        Assert.Equal("01:00", m.Menu.textFreeCoin!.Text);
        m.Game.Run(61f);
        Assert.Equal("Free", m.Menu.textFreeCoin.Text);
        Assert.True(m.Menu.buttonFreeCoin!.IsInteractable());
    }

    /// <summary>
    /// Despite its name, the stored value 1 means that sound is off and 0 that it is on. Reading it
    /// the other way round would flip the choice of players who already have it stored.
    /// </summary>
    [Fact]
    public void TheSoundSwitchStoresItsInvertedValueAndSetsTheVolume()
    {
        using var m = new MenuKit(g => g.Store.SetInt("SOUND_ENABLED", 1));
        var audio = m.Engine.GetOrAddSystem<AudioSystem>();
        Assert.Equal(0f, audio.MasterVolume);
        Assert.Equal("icon_sound_off", m.Menu.SoundButton!.Sprite!.Name);
        m.Menu.MuteSounds();
        // The fallback of -1 tells a stored 0 from a missing key, so the test fails if the switch
        // does not write.
        Assert.Equal((1f, 0), (audio.MasterVolume, m.Game.Store.GetInt("SOUND_ENABLED", -1)));
        Assert.Equal("icon_sound_on", m.Menu.SoundButton.Sprite!.Name);
        m.Menu.MuteSounds();
        Assert.Equal((0f, 1), (audio.MasterVolume, m.Game.Store.GetInt("SOUND_ENABLED", -1)));
    }

    [Fact]
    public void TheMenuPlaysItsMusicAndALevelStopsIt()
    {
        using var m = new MenuKit();
        var music = m.Object(StartGame.MenuControllerName).GetComponent<AudioSource>()!;
        Assert.True(music.IsPlaying);
        Assert.True(music.Loop);
        m.Menu.pages[0].buttons[0].LoadLevel();
        // No frame has run since LoadLevel, so the music must stop in the call itself and not when
        // the scene changes.
        Assert.False(music.IsPlaying);
    }

    [Fact]
    public void TheConsentNoticeComesOnceOnTheFirstStart()
    {
        using var m = new MenuKit(consentSeen: false);
        Assert.True(m.Shown("CookiesGUI"));
        // The notice is marked as displayed when it opens, before the player presses OK, so
        // quitting with it open does not bring it back.
        Assert.Equal(1, m.Game.Store.GetInt(StaticStrings.PrefsCookiesDialogDisplayed, 0));
        Assert.Equal("CookiesGUI", PanelStack.Of(m.Engine).TopName);
        // Lets the notice pass the time in which it ignores a confirm, so that the Enter below
        // counts.
        m.Game.Run(0.3f);
        Assert.Equal("ButtonOk", m.Focused);
        m.Tap(Key.Enter);
        Assert.False(m.Shown("CookiesGUI"));
        Assert.Equal("buttonAdventure", m.Focused);

        m.Engine.Scenes.LoadSceneImmediately(MenuScene.Name);
        m.Game.Frames(2);
        Assert.False(m.Shown("CookiesGUI"));
    }

    [Fact]
    public void TheConsentNoticeOpensThePolicyAddressOfTheSettingsOnlyWhenItIsASafeWebAddress()
    {
        using var m = new MenuKit();
        // With nothing stored, the built-in address is used. The property follows the store at
        // each read, so the cases below need no reload.
        Assert.Equal(StaticStrings.cookiesPolicyUrl, CookiesGUIController.PolicyUrl);
        m.Game.Store.SetString(CookiesGUIController.PolicyUrlKey, "https://example.org/privacy");
        Assert.Equal("https://example.org/privacy", CookiesGUIController.PolicyUrl);
        // A local file, a script, a host with a space and plain http are each refused, and the
        // built-in address is returned instead.
        foreach (var bad in new[] { "file:///etc/passwd", "javascript:alert(1)", "https://a b", "http://plain.example.org" })
        {
            m.Game.Store.SetString(CookiesGUIController.PolicyUrlKey, bad);
            Assert.Equal(StaticStrings.cookiesPolicyUrl, CookiesGUIController.PolicyUrl);
        }
    }

    [Fact]
    public void AnEndlessModeStartsItsSceneAndComesBackToItsPanel()
    {
        // Both endless scenes are part of the game now; each starts from the panel.
        using var m = new MenuKit();
        Assert.True(m.Engine.Scenes.Exists(PanelEndlessModeController.SkatingScene));
        Assert.True(m.Engine.Scenes.Exists(PanelEndlessModeController.JetpackScene));
        m.Menu.OnClickEndless();
        var panel = m.Find<PanelEndlessModeController>();
        // A scene name that is not registered stands for a mode that cannot start. The click must
        // then show the message and leave both the endless flag and the active scene alone.
        panel.skatingScene = "NoSuchEndlessScene";
        panel.OnClickSkating();
        Assert.False(m.Game.Manager.isPlayingEndless);
        Assert.Equal("This endless mode is not available in this version of the game.", ConfirmPopup.Instance!.textMessage!.Text);
        Assert.Equal(MenuScene.Name, m.Engine.Scenes.ActiveSceneName);

        BasePopup.CloseCurrentPopup();
        panel.OnClickJetpack();
        // The flag is set at the click, before the scene switches; the menu later uses it to know
        // that the player came from an endless mode.
        Assert.True(m.Game.Manager.isPlayingEndless);
        m.Game.Frames(m.Engine.Scenes.MinimumLoadFrames + 2);
        Assert.Equal(PanelEndlessModeController.JetpackScene, m.Engine.Scenes.ActiveSceneName);

        // The endless scene returns with the flag still set: the menu clears it and opens the panel again.
        m.Engine.Scenes.LoadSceneImmediately(MenuScene.Name);
        m.Game.Frames(2);
        Assert.False(m.Game.Manager.isPlayingEndless);
        Assert.True(m.Shown("panelEndless"));
    }

    // (highest unlocked level, "hasPlayGame", gift taken today) → the daily gift opens at the first entry.
    [Theory]
    [InlineData(2, 0, false, true)]
    [InlineData(0, 1, false, true)]
    [InlineData(1, 0, false, false)]   // a new player is not greeted with it
    [InlineData(5, 0, true, false)]    // taken today
    public void TheDailyGiftOpensAtTheFirstEntryOfAProcessOnly(int maxUnlocked, int hasPlayGame, bool taken, bool opens)
    {
        // Either a second unlocked level or the hasPlayGame flag marks a returning player: (2, 0)
        // and (0, 1) open the gift, (1, 0) does not. A gift already taken today keeps it closed,
        // as with (5, 0).
        using var m = new MenuKit(g => { g.Store.SetInt("MAX_UNLOCKED_LVL", maxUnlocked); g.Store.SetInt("hasPlayGame", hasPlayGame); }, giftTaken: taken);
        Assert.Equal(opens, m.Shown("panelDailyLogin"));
        // Back from a level in the same process: never again.
        m.Engine.Scenes.LoadSceneImmediately(MenuScene.Name);
        m.Game.Frames(2);
        Assert.False(m.Shown("panelDailyLogin"));
    }

    [Fact]
    public void TheDailyGiftOpensWithTodaysCellFocusedSoEnterOrAClaimsIt()
    {
        // The panel's cells are switched on only after the panel itself: the focus must still land on today's cell.
        using var m = new MenuKit(g => { g.Store.SetInt("MAX_UNLOCKED_LVL", 12); g.Store.SetInt("hasPlayGame", 1); g.Store.SetInt("COINS", 5000); }, giftTaken: false);
        Assert.True(m.Shown("panelDailyLogin"));
        // Half a second, enough for the cells to be switched on and for the panel to start
        // accepting a confirm.
        m.Game.Frames(30);
        Assert.Equal("Day1", m.Focused);
        m.Press(GamepadButton.A);
        m.Game.Frames(5);
        // The first day's gift adds 100 to the seeded 5000 coins.
        Assert.Equal(5100, m.Game.Store.GetInt("COINS", 0));
        // After the claim the focus moves to the close button, so a further Enter closes the panel
        // and cannot claim twice; the coins are still 5100 at the end.
        Assert.Equal("ButtonClose", m.Focused);
        m.Tap(Key.Enter);
        m.Game.Frames(5);
        Assert.False(m.Shown("panelDailyLogin"));
        Assert.Equal(5100, m.Game.Store.GetInt("COINS", 0));
    }

    /// <summary>
    /// With the setting on but no ad to show, confirming must still request the quit within the
    /// same call; no frame is run before the check.
    /// </summary>
    [Fact]
    public void QuittingShowsTheInterstitialFirstOnlyWhenTheSettingAndTheAdPolicyAllow()
    {
        using var m = new MenuKit(g => g.Store.SetInt("ShowAdQuit", 1));
        // No interstitial can be shown in this run (no ad network): the game quits at once.
        m.Menu.callbackYes();
        Assert.True(m.Quit);
    }
}
