/*
 * Checks the click cue on buttons by comparing the number of recorded click sounds before and
 * after a press. One test looks through the level's panels and presses resume. The other leaves
 * for the menu with a click still sounding, then presses a level button there, so both scenes are
 * covered by one running engine.
 */
using Tangleleap.Level;
using Tangleleap.Platform.Audio;
using Tangleleap.Platform.UI;
using Tangleleap.Scenes;

namespace Tangleleap.Tests.Level;

/// <summary>Every button of the game's screens plays the click cue.</summary>
public class ButtonClickTests
{
    /// <summary>
    /// Counts over the engine's whole run, so a test takes the count beforehand and checks for a
    /// rise of one.
    /// </summary>
    private static int Clicks(LevelHarness h) => h.Engine.GetOrAddSystem<AudioSystem>().Played.Count(p => p.Clip.Contains("button_click", StringComparison.Ordinal));

    [Fact]
    public void EveryLevelScreenButtonCarriesTheClickAndPressingOnePlaysIt()
    {
        using var h = FlowTestKit.Playing(level: 2);
        // Panels not currently shown are inactive, so without includeInactive their buttons would
        // be missed.
        var buttons = h.Menus.GUIS!.GetComponentsInChildren<UIButton>(includeInactive: true);
        Assert.True(buttons.Count >= 15, $"the level screens have their buttons ({buttons.Count})");
        foreach (var b in buttons)
            Assert.Single(b.GameObject.GetComponents<PlaySoundOnClick>());

        int before = Clicks(h);
        h.Menus.PauseGame();
        var resume = h.Menus.PauseGUI!.GetComponentsInChildren<UIButton>().First(b => b.GameObject.Name == "ButtonResume");
        resume.Press();
        Assert.Equal(before + 1, Clicks(h));
        Assert.False(h.IsShown(h.Menus.PauseGUI), "the button still does its own job");
    }

    [Fact]
    public void TheClickOfAButtonThatLeavesTheSceneIsNotCutOff()
    {
        using var h = FlowTestKit.Playing(level: 2);
        // The switch comes at once, while the click still sounds (the loading screen usually outlasts it).
        h.Engine.Scenes.MinimumLoadFrames = 1;
        h.Menus.PauseGame();
        var menu = h.Menus.PauseGUI!.GetComponentsInChildren<UIButton>().First(b => b.GameObject.Name == "ButtonMenu");
        menu.Press();
        h.StepsThroughLoad();
        Assert.Equal(MenuScene.Name, h.Engine.Scenes.ActiveSceneName);
        Assert.True(SoundsManager.Instance is { IsAlive: true } s && s.ButtonClick!.IsPlaying, "the click plays on in the menu");
        // One live object must carry the sounds across the switch: none would cut the click off,
        // and two would mean a duplicate came with the menu.
        Assert.Single(h.Engine.Objects, o => !o.IsDestroyed && o.GetComponent<SoundsManager>() is not null);

        // The menu's own buttons click too.
        int before = Clicks(h);
        // Opened by a direct call rather than a press, so the one extra click counted below comes
        // from the level button.
        h.Engine.Objects.Select(o => o.GetComponent<Tangleleap.Menus.StartGame>()).First(m => m is not null)!.ShowLevelSelectGUI();
        var level = h.Engine.Objects.Select(o => o.GetComponent<Tangleleap.Menus.LevelButton>()).First(b => b is not null && b.Level == 1)!;
        level.GetComponent<UIButton>()!.Press();
        Assert.Equal(before + 1, Clicks(h));
    }
}
