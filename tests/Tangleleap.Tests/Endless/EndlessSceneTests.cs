using Tangleleap.Endless;
using Tangleleap.Foundation;
using Tangleleap.Level;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Input;
using Tangleleap.Platform.UI;
using Tangleleap.Progression;
using Tangleleap.Scenes;

namespace Tangleleap.Tests.Endless;

/// <summary>The endless scenes played headless: a whole run and its pay-out, the panels, and the way back to the menu.</summary>
public class EndlessSceneTests
{
    public static TheoryData<string> Scenes() => new(EndlessModes.RunScene, EndlessModes.JetpackScene);

    private static EndlessHarness Open(string scene, int coins = 40, int best = 0, ulong seed = 12345) =>
        new(scene, seed, s =>
        {
            s.SetInt(StaticStrings.PrefsCoins, coins);
            if (best > 0) s.SetInt(EndlessModes.All.First(m => m.Scene == scene).BestKey, best);
        });

    // Sixty seconds of a scripted run, then the run is left to end: the score on the HUD and the panel is the run's,
    // it is stored as the best, and the coins taken are paid into the stored balance once, with the change announced.
    [Theory]
    [MemberData(nameof(Scenes))]
    public void ASixtySecondRunStoresItsBestAndPaysItsCoins(string scene)
    {
        using var h = Open(scene, coins: 40);
        int announced = -1;
        GameDelegate.onCoinChange += c => announced = c;
        h.StartRun();
        h.Fly(3000);
        Assert.True(h.Sim.Alive, $"the scripted run ended early: {h.Sim.Cause} at x {h.Sim.X:0.0}");
        Assert.True(h.Sim.Time >= 60f - 1e-3f);
        Assert.Equal("Score: " + h.Sim.Score, h.Flow.ScoreText!.Text);
        // It reached the next step of difficulty on the way, and the HUD says which.
        Assert.True(h.Sim.Level >= 1);
        Assert.Equal(h.Flow.mode.LevelLabel + " " + (h.Sim.Level + 1), h.Flow.LevelText!.Text);
        Assert.True(h.Sim.Score > 400, $"score {h.Sim.Score}");
        Assert.True(h.Sim.Coins > 0);
        // The endless track plays, and the coins were heard.
        Assert.Contains(h.Game.Played, p => p.Clip == "endless");
        Assert.Contains(h.Game.Played, p => p.Clip == "coin");
        // Nothing is paid while the run goes on.
        Assert.Equal(40, h.Game.Store.GetInt(StaticStrings.PrefsCoins, 0));

        h.LetItEnd();
        var mode = h.Flow.mode;
        int score = h.Sim.Score, coins = h.Sim.Coins;
        Assert.Equal(score, h.Game.Store.GetInt(mode.BestKey, 0));
        Assert.Equal(40 + coins, h.Game.Store.GetInt(StaticStrings.PrefsCoins, 0));
        Assert.Equal(40 + coins, GameManager.Instance.coins);
        Assert.Equal(40 + coins, announced);
        // The coins count for the achievements, as coins taken in a level do, and that progress is stored.
        Assert.Equal(coins, AchievementCounter.Instance.GetCurrentAchivementValue((int)ACHIEVEMENT.COLLECT_COIN));
        var stored = h.Game.Store.GetString("Achievement", "").Split(':');
        Assert.Equal(coins.ToString(System.Globalization.CultureInfo.InvariantCulture), stored[(int)ACHIEVEMENT.COLLECT_COIN]);
        Assert.True(h.Flow.NewBest);
        Assert.True(h.Flow.NewBestMark!.ActiveInHierarchy);
        Assert.Equal("Score: " + score, h.Flow.OverScoreText!.Text);
        Assert.Equal("x" + coins, h.Flow.OverCoinsText!.Text);
        Assert.Equal(0f, h.Engine.Time.TimeScale);

        // The game-over panel stays; more frames pay nothing more.
        h.Steps(100);
        Assert.Equal(40 + coins, h.Game.Store.GetInt(StaticStrings.PrefsCoins, 0));
    }

    // A worse run after a good one keeps the best; its coins are paid on top.
    [Theory]
    [MemberData(nameof(Scenes))]
    public void AWorseRunKeepsTheBestAndStillPays(string scene)
    {
        using var h = Open(scene, coins: 5, best: 100000);
        h.StartRun();
        h.Fly(500);
        int coins = h.Sim.Coins;
        h.LetItEnd();
        Assert.False(h.Flow.NewBest);
        Assert.False(h.Flow.NewBestMark!.ActiveInHierarchy);
        Assert.Equal(100000, h.Game.Store.GetInt(h.Flow.mode.BestKey, 0));
        Assert.Equal(5 + coins, h.Game.Store.GetInt(StaticStrings.PrefsCoins, 0));
        Assert.Equal("Best: 100000", h.Flow.OverBestText!.Text);

        // Retry from the panel (Enter on RETRY, chosen first): a new run from a new seed waits at the start prompt.
        ulong before = h.Flow.Seed;
        h.Steps(20);
        h.Tap(Key.Enter);
        Assert.Equal(EndlessState.Ready, h.Flow.State);
        Assert.NotEqual(before, h.Flow.Seed);
        Assert.Equal(0, h.Sim.Score);
        Assert.Equal("StartGUI", PanelStack.Of(h.Engine).TopName);
    }

    // The runner wears the skin the player chose, in its normal (one-life) set.
    [Theory]
    [MemberData(nameof(Scenes))]
    public void TheRunnerWearsTheChosenSkin(string scene)
    {
        using var h = new EndlessHarness(scene, store: s => s.SetInt("CurrentSkin", 1));
        var skins = h.Engine.Data.Load<Tangleleap.Player.CharacterSkinManager>(Tangleleap.Player.CharacterSkinManager.FileName);
        var custome = h.Flow.view!.custome!;
        Assert.Equal(skins.characterSkin[1].setNormal.head, custome.head!.Sprite!.Name);
        Assert.Equal(skins.characterSkin[1].setNormal.body, custome.body!.Sprite!.Name);
    }

    // A stored best that cannot be a score (negative, from a damaged store) counts as none: the first run replaces it.
    [Theory]
    [MemberData(nameof(Scenes))]
    public void ADamagedStoredBestCountsAsNone(string scene)
    {
        using var h = new EndlessHarness(scene, store: s => s.SetInt(EndlessModes.All.First(m => m.Scene == scene).BestKey, -500));
        Assert.Equal("BEST 0", h.Flow.StartBestText!.Text);
        h.StartRun();
        h.Fly(200);
        h.LetItEnd();
        Assert.True(h.Flow.NewBest);
        Assert.Equal(h.Sim.Score, h.Game.Store.GetInt(h.Flow.mode.BestKey, 0));
    }

    // The start prompt holds the run still; pause stops it and Escape gives it back; nothing runs behind a panel.
    [Theory]
    [MemberData(nameof(Scenes))]
    public void TheStartPromptAndThePauseHoldTheRun(string scene)
    {
        using var h = Open(scene);
        Assert.Equal("StartGUI", PanelStack.Of(h.Engine).TopName);
        h.Steps(100);
        Assert.Equal(0, h.Sim.Steps);
        Assert.False(h.Flow.MainGUI!.ActiveSelf);

        h.StartRun();
        Assert.True(h.Flow.MainGUI!.ActiveSelf);
        h.Fly(100);
        h.Tap(Key.Escape);
        Assert.True(h.Flow.PauseGUI!.ActiveInHierarchy);
        int steps = h.Sim.Steps;
        h.Steps(200);
        Assert.Equal(steps, h.Sim.Steps);
        Assert.Equal(0f, h.Engine.Time.TimeScale);

        h.Tap(Key.Escape);
        Assert.False(h.Flow.PauseGUI!.ActiveInHierarchy);
        h.Steps(10);
        Assert.True(h.Sim.Steps > steps);
    }

    // The menu is reached from the pause; the run left half-way pays its coins; the menu's endless flag stays set.
    [Theory]
    [MemberData(nameof(Scenes))]
    public void MenuFromThePausePaysAndLeavesTheEndlessFlag(string scene)
    {
        using var h = Open(scene, coins: 0);
        GameManager.Instance.isPlayingEndless = true;
        h.StartRun();
        h.Fly(600);
        int coins = h.Sim.Coins;
        Assert.True(coins > 0);
        h.Flow.Pause();
        h.Flow.PauseGUI!.Transform.Find("Box/ButtonMenu")!.GameObject.GetComponent<UIButton>()!.Press();
        Assert.Equal(coins, h.Game.Store.GetInt(StaticStrings.PrefsCoins, 0));
        h.Steps(h.Engine.Scenes.MinimumLoadFrames + 2);
        Assert.Equal(MenuScene.Name, h.Engine.Scenes.ActiveSceneName);
        Assert.True(GameManager.Instance.isPlayingEndless);
    }

    // Going to the background pauses a run; a scene torn down in the middle of a run (the window closed, another
    // scene loaded) still keeps the coins and the score the run had.
    [Theory]
    [MemberData(nameof(Scenes))]
    public void ARunCutShortKeepsWhatItEarned(string scene)
    {
        using var h = Open(scene, coins: 3);
        h.StartRun();
        h.Fly(600);
        h.Engine.App.NotifyWentToBackground();
        h.Steps(1);
        Assert.True(h.Flow.PauseGUI!.ActiveInHierarchy);
        int coins = h.Sim.Coins, score = h.Sim.Score;
        Assert.True(coins > 0);

        h.Engine.Scenes.LoadSceneImmediately(MenuScene.Name);
        h.Steps(1);
        Assert.Equal(3 + coins, h.Game.Store.GetInt(StaticStrings.PrefsCoins, 0));
        Assert.Equal(score, h.Game.Store.GetInt(EndlessModes.All.First(m => m.Scene == scene).BestKey, 0));
    }

    // Escape at the start prompt goes back to the menu: no dead end before the first run.
    [Theory]
    [MemberData(nameof(Scenes))]
    public void EscapeAtTheStartPromptGoesBackToTheMenu(string scene)
    {
        using var h = Open(scene);
        h.Steps(20);
        h.Tap(Key.Escape);
        h.Steps(h.Engine.Scenes.MinimumLoadFrames + 2);
        Assert.Equal(MenuScene.Name, h.Engine.Scenes.ActiveSceneName);
        Assert.Equal(40, h.Game.Store.GetInt(StaticStrings.PrefsCoins, 0));
    }

    // A run from a seed replays exactly: the same controls in a fresh game with the same seed give the same run.
    [Theory]
    [MemberData(nameof(Scenes))]
    public void ARunFromASeedReplaysExactly(string scene)
    {
        List<bool> script;
        (float X, float Y, int Score, int Coins, ulong Seed) first;
        using (var h = Open(scene, seed: 4242))
        {
            h.StartRun();
            h.Fly(1500);
            script = h.Flown;
            first = (h.Sim.X, h.Sim.Y, h.Sim.Score, h.Sim.Coins, h.Flow.Seed);
        }
        using (var h = Open(scene, seed: 4242))
        {
            h.StartRun();
            h.Replay(script);
            Assert.Equal(first, (h.Sim.X, h.Sim.Y, h.Sim.Score, h.Sim.Coins, h.Flow.Seed));
        }
        using (var h = Open(scene, seed: 4243))
        {
            h.StartRun();
            Assert.NotEqual(first.Seed, h.Flow.Seed);
        }
    }
}
