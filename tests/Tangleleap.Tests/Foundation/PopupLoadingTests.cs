/*
 * Covers the places where a screen lies over another: the loading screen over the menu, a level or
 * an error message, and a popup over the pause panel. Simple cases build the overlay straight on a
 * TestGame, while those within a level go through FlowTestKit, which steps the engine and taps
 * keys. What is on top is read from the panel stack, and the picture from the overlay's
 * LoadingCanvas. The last test covers the dialog holder that outlives its scene.
 */
using Tangleleap.Foundation;
using Tangleleap.Level;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Input;
using Tangleleap.Platform.UI;
using Tangleleap.Scenes;
using Tangleleap.Tests.Level;

namespace Tangleleap.Tests.Foundation;

/// <summary>The loading screen's world picture, the scene loads it covers, popups over level panels, the dialog holder.</summary>
public class PopupLoadingTests
{
    /// <summary>
    /// Null when the background has no sprite, while an overlay without a LoadingCanvas or
    /// background throws and so fails the test.
    /// </summary>
    private static string? Picture(GameObject overlay) => overlay.GetComponent<LoadingCanvas>()!.background!.Sprite?.Name;

    /// <summary>
    /// A world spans twenty levels, so the cases sit on the borders: 20 is still world 1 and 21 is
    /// world 2. Levels outside 1 to 80 take the nearest world: 0 gives world 1, and 81 gives world
    /// 4 instead of a fifth.
    /// </summary>
    [Theory]
    [InlineData(1, "loading_world1")]
    [InlineData(20, "loading_world1")]
    [InlineData(21, "loading_world2")]
    [InlineData(41, "loading_world3")]
    [InlineData(60, "loading_world3")]
    [InlineData(61, "loading_world4")]
    [InlineData(80, "loading_world4")]
    [InlineData(0, "loading_world1")]
    [InlineData(81, "loading_world4")]
    public void TheLoadingScreenShowsTheWorldOfTheLevelAndItsText(int level, string picture)
    {
        using var game = new TestGame();
        game.LoadScene("Loading", _ => { });
        game.Manager.CurrentLevel = level;
        var overlay = LoadingCanvas.Build(Ui.Canvas("Root"), "LoadingGUI");
        overlay.SetActive(true);
        game.Frames(1);
        Assert.Equal(picture, Picture(overlay));
        Assert.Equal("LOADING...", overlay.GetComponent<LoadingCanvas>()!.text!.Text);
    }

    [Fact]
    public void ShownAgainForTheNextLevelTheLoadingScreenShowsTheNextWorld()
    {
        using var game = new TestGame();
        game.LoadScene("Loading", _ => { });
        game.Manager.CurrentLevel = 20;
        var overlay = LoadingCanvas.Build(Ui.Canvas("Root"), "LoadingGUI");
        overlay.SetActive(true);
        game.Frames(1);
        overlay.SetActive(false);
        // The level changes while the overlay is off, and no frame runs before the check.
        // Switching it on must therefore pick the picture anew, not only the first time it is
        // built.
        game.Manager.CurrentLevel = 21;
        overlay.SetActive(true);
        Assert.Equal("loading_world2", Picture(overlay));
    }

    [Fact]
    public void StartingLevel41FromTheMenuShowsTheThirdWorldWhileTheLevelLoadsInTheBackground()
    {
        using var game = new TestGame();
        // Progress has to be stored before the menu scene is loaded, since the test then presses
        // that scene's button for level 41.
        game.Store.SetInt("MAX_UNLOCKED_LVL", 41);
        game.Store.SetInt("UNLOCKED_LEVELS41", 1);
        GameBoot.Register(game.Engine);
        game.Engine.Scenes.LoadSceneImmediately(MenuScene.Name);
        game.Frames(1);
        // The pattern passes over objects without a LevelButton, whose GetComponent result is
        // null.
        var button = game.Engine.Objects.Select(o => o.GetComponent<Tangleleap.Menus.LevelButton>()).First(b => b is { Level: 41 })!;

        button.LoadLevel();
        // Two frames are too few to finish the load, so the menu is still the active scene under
        // the overlay.
        game.Frames(2);
        var overlay = game.Manager.loadingGUIMenu!;
        Assert.Equal(MenuScene.Name, game.Engine.Scenes.ActiveSceneName);
        Assert.True(overlay.ActiveInHierarchy);
        Assert.Equal("loading_world3", Picture(overlay));
        Assert.Equal("LoadingGUI", PanelStack.Of(game.Engine).TopName);

        // The load lasts at least this many frames, and together with the two above they are
        // enough for the level to take over.
        game.Frames(game.Engine.Scenes.MinimumLoadFrames);
        Assert.Equal(GameScene.Name, game.Engine.Scenes.ActiveSceneName);
        Assert.Equal(41, game.Manager.CurrentLevel);
    }

    [Fact]
    public void LeavingALevelShowsItsLoadingScreenUntilTheMenuIsThere()
    {
        using var h = FlowTestKit.Playing(level: 45);
        h.Menus.GoToMenu();
        h.Steps(3);
        Assert.Equal(GameScene.Name, h.Engine.Scenes.ActiveSceneName);
        Assert.Equal("LoadingGUI", h.ShownPanel);
        // Level 45 lies in 41 to 60, the third world.
        Assert.Equal("loading_world3", Picture(h.Menus.LoadingGUI!));
        // The keys of the panels below wait meanwhile.
        h.Tap(Key.Escape);
        Assert.Equal("LoadingGUI", h.ShownPanel);
        h.StepsThroughLoad();
        Assert.Equal(MenuScene.Name, h.Engine.Scenes.ActiveSceneName);
    }

    [Fact]
    public void TheLoadingScreenCoversTheMessageOfAMapThatCouldNotBeLoaded()
    {
        using var h = FlowTestKit.At(41, FlowTestKit.TutorialSeen);
        h.Menus.ShowMapError("Maps/level41.tmx: no such map");
        h.Steps(2);
        h.Menus.GoToMenu();
        h.Steps(1);
        var drawn = new List<Platform.UI.UIDrawItem>();
        h.Engine.GetOrAddSystem<Platform.UI.UISystem>().CollectDrawList(drawn);
        // Finds the last drawn item that belongs to the named panel, either itself or as a direct
        // child. Later items cover earlier ones, so the higher index is on top. A panel that drew
        // nothing gives -1, so a missing loading screen fails the check.
        int Last(string name) => drawn.FindLastIndex(d => d.Source.GameObject.Transform.Parent?.GameObject.Name == name || d.Source.GameObject.Name == name);
        Assert.True(Last("LoadingGUI") > Last("MapErrorGUI"), "the loading screen draws over the map's message");
    }

    [Fact]
    public void APopupOverALevelPanelTakesItsKeysAndThePanelWaitsUnderIt()
    {
        using var h = FlowTestKit.Playing();
        h.Menus.PauseGame();
        var calls = new List<string>();
        ConfirmPopup.Ask(PopupTexts.NotEnoughCoins, yes: () => calls.Add("shop"), no: () => calls.Add("no"), close: () => calls.Add("close"));
        // Waits out the short time after opening in which a popup ignores a confirming key.
        h.Seconds(0.5f);

        // Enter answers the popup only: the pause's chosen button (resume) is not pressed with it.
        h.Tap(Key.Enter);
        // The popup closes before it answers, so its close action comes first.
        Assert.Equal(new[] { "close", "shop" }, calls);
        Assert.True(h.IsShown(h.Menus.PauseGUI));
        // The popup has gone, but the pause panel under it still holds the game still.
        Assert.Equal(0f, h.Engine.Time.TimeScale);

        // Back closes the popup only; the pause stays.
        ConfirmPopup.Ask(PopupTexts.NotEnoughCoins, close: () => calls.Add("close again"));
        h.Seconds(0.5f);
        h.Tap(Key.Backspace);
        Assert.Equal("close again", calls[^1]);
        Assert.True(h.IsShown(h.Menus.PauseGUI));
        Assert.Equal("PauseGUI", h.ShownPanel);
        Assert.Equal(0f, h.Engine.Time.TimeScale);
    }

    [Fact]
    public void TheFirstDialogHolderStaysAcrossScenesAndALaterOneGoesWhole()
    {
        using var game = new TestGame();
        game.LoadScene("One", _ => { });
        var first = new GameObject("DialogGUI");
        var content = new GameObject("Other");
        content.Transform.SetParent(first.Transform, false);
        // Other is set only on the first holder, whose content must survive with it.
        first.AddComponent<DialogGUIController>().Other = content;
        // The instance is known as soon as the component is added, with no frame in between.
        Assert.Same(first.GetComponent<DialogGUIController>(), DialogGUIController.instance);

        game.LoadScene("Two", _ => { });
        var second = new GameObject("DialogGUI");
        var secondContent = new GameObject("Other");
        secondContent.Transform.SetParent(second.Transform, false);
        second.AddComponent<DialogGUIController>();
        game.Frames(1);

        Assert.True(first.IsAlive && first.IsPersistent);
        Assert.True(content.IsAlive);
        Assert.False(second.IsAlive);
        // The later holder takes its child with it, unlike a PersistentSingleton copy, which loses
        // only its component.
        Assert.False(secondContent.IsAlive);
        Assert.Same(first.GetComponent<DialogGUIController>(), DialogGUIController.instance);
    }
}
