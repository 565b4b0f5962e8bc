/*
 * Checks what may pause play and what a pause affects: time, HUD, music and the hurry-up
 * countdown. Pauses come from the Escape key, a direct menu call or the application going to the
 * background, and the same refusal rules are tested across these routes. The sound tests follow
 * the stored switch through to the master volume and the icon on the pause panel.
 */
using Tangleleap.Platform.Audio;
using Tangleleap.Platform.Input;

namespace Tangleleap.Tests.Level;

/// <summary>Pause and resume by key, by the window losing focus, and the sound switch.</summary>
public class FlowPauseTests
{
    [Fact]
    public void EscapePausesPlayAndEscapeAgainResumes()
    {
        using var h = FlowTestKit.Playing();
        var music = h.Manager.MusicManager!;
        // Kept so that resuming can be checked against the level's own music volume rather than a
        // fixed number.
        float volume = music.audioSource.Volume;

        h.Tap(Key.Escape);
        Assert.True(h.IsShown(h.Menus.PauseGUI));
        Assert.False(h.IsShown(h.Menus.MainGUI));
        Assert.Equal(0f, h.Engine.Time.TimeScale);
        Assert.True(h.Menus.GUIActive);
        Assert.Equal(0f, music.audioSource.Volume);

        h.Tap(Key.Escape);
        Assert.False(h.IsShown(h.Menus.PauseGUI));
        Assert.True(h.IsShown(h.Menus.MainGUI));
        Assert.Equal(1f, h.Engine.Time.TimeScale);
        Assert.False(h.Menus.GUIActive);
        Assert.Equal(volume, music.audioSource.Volume);
    }

    [Fact]
    public void PausingDuringTheLevelEndIsRefused()
    {
        using var h = FlowTestKit.Playing();
        // Set by hand to put the level into its ending without running to the flag. The three
        // pause routes below must then be turned down.
        FlowTestKit.EnsurePlayer(h).levelFinished = true;

        h.Menus.PauseGame();
        h.Tap(Key.Escape);
        h.Engine.App.NotifyWentToBackground();

        Assert.False(h.IsShown(h.Menus.PauseGUI));
        Assert.Equal(1f, h.Engine.Time.TimeScale);
    }

    public enum Moment { InPlay, AfterTheFlag, BeforeTheStart, LevelCompletePanel, DeathPanel }

    [Theory]
    [InlineData(Moment.InPlay, true)]
    [InlineData(Moment.AfterTheFlag, false)]
    [InlineData(Moment.BeforeTheStart, false)]
    [InlineData(Moment.LevelCompletePanel, false)]
    [InlineData(Moment.DeathPanel, false)]
    public void GoingToTheBackgroundPausesOnlyWhilePlayRuns(Moment moment, bool pauses)
    {
        // The case before the start needs a level still waiting on its start panel, so it skips
        // the step that begins play.
        using var h = moment == Moment.BeforeTheStart ? FlowTestKit.At(2, FlowTestKit.TutorialSeen) : FlowTestKit.Playing();
        var player = FlowTestKit.EnsurePlayer(h);
        switch (moment)
        {
            case Moment.AfterTheFlag: player.levelFinished = true; break;
            case Moment.LevelCompletePanel: player.levelFinished = true; h.Menus.LevelBonusShow(false); break;
            case Moment.DeathPanel: h.Menus.GameOverShow(); break;
        }
        h.Engine.App.NotifyWentToBackground();
        // One frame gives the background notice time to take effect before the panel is read.
        h.Steps(1);
        Assert.Equal(pauses, h.IsShown(h.Menus.PauseGUI));
    }

    /// <summary>
    /// The stored value runs against its key's name: 1 means muted and 0 means sound on.
    /// </summary>
    [Fact]
    public void TheSoundSwitchStoresOneForMutedAndSetsTheMasterVolume()
    {
        using var h = FlowTestKit.Playing();
        var audio = h.Engine.GetOrAddSystem<AudioSystem>();
        Assert.Equal(0, h.Game.Store.GetInt("SOUND_ENABLED", 0));

        h.Menus.PauseGame();
        Assert.Same(h.Menus.spriteSoundOn, h.Menus.iconSound!.Sprite);
        h.Menus.ChangeSound();
        Assert.Equal(1, h.Game.Store.GetInt("SOUND_ENABLED", 0));
        Assert.Equal(0f, audio.MasterVolume);
        Assert.Same(h.Menus.spriteSoundOff, h.Menus.iconSound.Sprite);

        h.Menus.ChangeSound();
        // The fallback is 1 here, so a missing key would fail. The switch must really have written
        // 0.
        Assert.Equal(0, h.Game.Store.GetInt("SOUND_ENABLED", 1));
        Assert.Equal(1f, audio.MasterVolume);
        Assert.Same(h.Menus.spriteSoundOn, h.Menus.iconSound.Sprite);
    }

    [Fact]
    public void AMutedPlayerStaysMutedInTheNextLevelLoad()
    {
        // Seeded before the level loads, so the volume of 0 must come from the stored setting,
        // with no press of the switch.
        using var h = FlowTestKit.Playing(seed: s => s.SetInt("SOUND_ENABLED", 1));
        Assert.Equal(0f, h.Engine.GetOrAddSystem<AudioSystem>().MasterVolume);
        h.Menus.PauseGame();
        Assert.Same(h.Menus.spriteSoundOff, h.Menus.iconSound!.Sprite);
    }

    [Fact]
    public void TheHurryUpBannerGoesAfterFiveSecondsOfGameTime()
    {
        using var h = FlowTestKit.Playing();
        h.Menus.ShowHurryUpText();
        Assert.True(h.IsShown(h.Menus.HurryUpGUI));
        Assert.Equal("Hurry Up!!!", h.Menus.HurryUpText!.Text);
        // The banner has used 3 of its 5 seconds here. The 4 paused seconds must not count, or 7
        // would already have hidden it. Another 2.1 after resuming makes 5.1, just past the limit.
        h.Seconds(3f);
        h.Menus.PauseGame();
        h.Seconds(4f);
        h.Menus.ResumeGame();
        Assert.True(h.IsShown(h.Menus.HurryUpGUI));
        h.Seconds(2.1f);
        Assert.False(h.IsShown(h.Menus.HurryUpGUI));
    }
}
