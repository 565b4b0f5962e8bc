/*
 * Steps the start-up scene, the rate dialog and the level-complete panel through frames and checks
 * what they show and what they write to the store. The start-up tests build a MenuKit with enter:
 * false, so that each can load StartupScene itself and watch the first load from its beginning.
 * The dialog tests call the controller's methods directly and read the button, the stars and the
 * "was done" flag after each. Play count, init flag and dialog switch are static, so they are
 * reached through their types and not through the kit.
 */
using Tangleleap.Foundation;
using Tangleleap.Menus;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Rendering;
using Tangleleap.Platform.UI;
using Tangleleap.Scenes;
using Tangleleap.Services;
using Tangleleap.Tests.Level;

namespace Tangleleap.Tests.Menus;

/// <summary>The start-up scene and the rate question.</summary>
public class StartupAndDialogTests
{
    [Fact]
    public void TheMenuComesInOnlyAfterTheHeldBackLoadTheWaitAndANearlyFullBar()
    {
        using var m = new MenuKit(enter: false);
        m.Engine.Scenes.LoadSceneImmediately(StartupScene.Name);
        var loader = m.Find<FirstLoadScene>();
        double loadReadyAt = -1, switchedAt = -1;
        float fillAtSwitch = 0;
        var progressSeen = new List<float>();
        // The 30 seconds of engine time bound the loop: a menu that never comes fails the
        // assertion below instead of hanging the run.
        while (m.Engine.Time.RealtimeSinceStartup < 30 && switchedAt < 0)
        {
            // The fill is read before the frame runs, because that frame may swap the scene and
            // take the loader with it. What is kept at the switch is therefore the bar as it stood
            // one frame earlier.
            float fill = loader.IsAlive ? loader.Fill : fillAtSwitch;
            m.Game.Frames(1);
            if (m.Engine.Scenes.ActiveSceneName == MenuScene.Name) { switchedAt = m.Engine.Time.RealtimeSinceStartup; fillAtSwitch = fill; break; }
            if (loader.asyncOperation is { } op)
            {
                progressSeen.Add(op.Progress);
                // Only the first frame at 0.9 is recorded, so the wait is measured from the moment
                // the load became ready.
                if (op.Progress >= 0.9f && loadReadyAt < 0) loadReadyAt = m.Engine.Time.RealtimeSinceStartup;
            }
        }
        Assert.True(switchedAt > 0, "the menu never came in");
        // The load waits at 0.9 while held back, then the bar's smoothing takes the rest of the time.
        Assert.Equal(0.9f, progressSeen.Max(), 3);
        Assert.True(switchedAt - loadReadyAt >= loader.DelayAfterLoad, $"switched {switchedAt - loadReadyAt:F2} s after the load was ready");
        Assert.True(fillAtSwitch >= 0.94f, $"the bar was at {fillAtSwitch:F2}");
    }

    [Fact]
    public void TheAppStartsUpOncePerProcessAndTheFirstStartsFillTheBarFaster()
    {
        using var m = new MenuKit(enter: false);
        m.Engine.Scenes.LoadSceneImmediately(StartupScene.Name);
        m.Game.Frames(2);
        Assert.True(Context.IsInit);
        // The count stands at 1 after the first start, and the same value after all the scene
        // changes below proves that the start-up work was not repeated.
        Assert.Equal(1, DataManager.NumberPlay);
        Assert.Equal(StartGameController.FirstStartsSpeed, m.Find<FirstLoadScene>().speedLoad);
        // The menu entered again and again, and the start-up scene again: the start-up does not run again.
        for (int i = 0; i < 3; i++)
        {
            m.Engine.Scenes.LoadSceneImmediately(MenuScene.Name);
            m.Game.Frames(2);
        }
        m.Engine.Scenes.LoadSceneImmediately(StartupScene.Name);
        m.Game.Frames(2);
        Assert.Equal(1, DataManager.NumberPlay);
    }

    [Fact]
    public void FromTheThirdStartOnTheBarKeepsItsUsualPace()
    {
        // Two earlier starts are put in the store before the scene loads; this start adds one,
        // which gives the 3 checked below.
        using var m = new MenuKit(g => g.Store.SetInt(GameEnums.NUMBER_PLAY, 2), enter: false);
        m.Engine.Scenes.LoadSceneImmediately(StartupScene.Name);
        m.Game.Frames(2);
        Assert.Equal(3, DataManager.NumberPlay);
        Assert.Equal(0.2f, m.Find<FirstLoadScene>().speedLoad);
    }

    [Fact]
    public void TheRateQuestionLightsTheChosenStarsAndOnlyRatingOrNeverKeepItAway()
    {
        using var game = new TestGame();
        game.LoadScene("Rate", e => DialogTemplates.BuildRate(Ui.Canvas("c"), n => Platform.Assets.AssetLibrary.Of(e).Sprites.Get(n)));
        var rate = game.Engine.Objects.Select(o => o.GetComponent<RateGUIController>()).First(r => r is not null)!;
        rate.Show();
        game.Frames(1);
        Assert.Equal(StaticStrings.RateDialogText, rate.text!.Text);
        Assert.False(rate.buttonRate!.IsInteractable());
        rate.RateStar(3);
        Assert.True(rate.buttonRate.IsInteractable());
        // RateStar(3) lights the stars at indexes 0 to 2 in white and leaves 3 and 4 opaque black.
        Assert.Equal(new[] { true, true, true, false, false }, rate.imageStars.Select(i => i.Color == Color.White));
        Assert.All(rate.imageStars.Skip(3), i => Assert.Equal(new Color(0, 0, 0, 1), i.Color));

        rate.LaterShow();
        Assert.False(rate.gui!.ActiveSelf);
        Assert.Equal(0, game.Store.GetInt(StaticStrings.PrefsRateWasDone, 0));

        rate.Show();
        // The three stars chosen earlier do not carry over: showing the dialog again locks the
        // rate button until a new choice.
        Assert.False(rate.buttonRate.IsInteractable());
        rate.NeverShow();
        Assert.False(rate.gui.ActiveSelf);
        Assert.Equal(1, game.Store.GetInt(StaticStrings.PrefsRateWasDone, 0));

        // The flag is cleared so that the 1 read after OpenStore can only come from OpenStore, not
        // from NeverShow above.
        game.Store.SetInt(StaticStrings.PrefsRateWasDone, 0);
        rate.Show();
        rate.RateStar(1);
        rate.OpenStore();
        Assert.Equal(1, game.Store.GetInt(StaticStrings.PrefsRateWasDone, 0));
        Assert.True(AdsManager.Instance.IsRate);
        Assert.False(rate.gui.ActiveSelf);
    }

    /// <summary>
    /// The length of the array sets the number of completions. With the switch on, only index 4,
    /// the fifth call, shows the dialog, and the sixth does not.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { false, false, false, false, true, false })]
    [InlineData(false, new[] { false, false, false, false, false, false })]
    public void TheLevelCompletePanelBringsTheRateQuestionOnTheFifthCompletion(bool enabled, bool[] shown)
    {
        using var h = FlowTestKit.Playing();
        RateDialogTurn.Enabled = enabled;
        var seen = new List<bool>();
        foreach (var _ in shown)
        {
            h.Menus.EnableLevelFinishButtons();
            seen.Add(h.Menus.RateGUI!.ActiveSelf);
            // Closing the dialog after each turn makes the next reading depend on the next
            // completion alone. LaterShow is used because it leaves the "was done" flag unset.
            h.Menus.RateGUI.GetComponent<RateGUIController>()!.LaterShow();
        }
        Assert.Equal(shown, seen);
    }
}
