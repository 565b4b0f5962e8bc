using Tangleleap.Level;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Input;
using Tangleleap.Platform.UI;

namespace Tangleleap.Tests.Level;

/// <summary>Every panel of the level can be used with the keyboard or a gamepad alone, not only with the pointer.</summary>
public class PanelReachTests
{
    [Fact]
    public void Every_button_of_every_panel_can_be_chosen_with_the_directions()
    {
        using var h = FlowTestKit.At(1, FlowTestKit.TutorialSeen);
        var missing = new List<string>();
        foreach (var keys in h.Menus.GUIS!.GetComponentsInChildren<PanelKeys>(includeInactive: true))
            foreach (var button in keys.GameObject.GetComponentsInChildren<UIButton>(includeInactive: true))
                if (!keys.buttons.Contains(button)) missing.Add($"{keys.GameObject.Name}/{button.GameObject.Name}");
        Assert.Empty(missing);

        // And every panel that stops play has its keys (the HUD's own buttons have keys of their own: Escape pauses);
        // the shop's grid of cards moves its focus by position on the same focus mechanism.
        var panels = new[] { "BoostingGUI", "PauseGUI", "TimeoutGUI", "LevelFinishGUI", "BonusGUI", "StoreGUI", "PanelRevive", "panelGemTutorial", "panelBossTutorial", "MapErrorGUI" };
        foreach (var name in panels)
        {
            var panel = h.Menus.GUIS.Transform.Find(name)?.GameObject;
            Assert.True(panel?.GetComponent<PanelKeys>() is not null || panel?.GetComponent<FocusScope>() is not null, $"{name} has no keyboard and gamepad use");
        }
    }

    public static TheoryData<string, Key?, GamepadButton?> Confirms => new()
    {
        { "Enter", Key.Enter, null },
        { "Space", Key.Space, null },
        { "the gamepad's A", null, GamepadButton.A },
    };

    [Theory]
    [MemberData(nameof(Confirms))]
    public void The_gem_tip_closes_with_every_confirm_and_play_starts(string name, Key? key, GamepadButton? button)
    {
        // The gem tip waits for the first level after the one that teaches the controls.
        using var h = LevelHarness.Level(2);
        h.Menus.BoostingGUI!.GetComponent<PanelBoost2Controller>()!.OnClickStart();
        Assert.True(h.RunUntil(() => h.IsShown(h.Menus.panelGemTutorial), 600), "the gem tip comes up at the first start");
        h.Seconds(PanelKeys.ConfirmGuardSeconds + 0.2f);
        if (key is { } k) h.Tap(k);
        else
        {
            h.Engine.Input.SetButton(button!.Value, true);
            h.Steps(1);
            h.Engine.Input.SetButton(button.Value, false);
        }
        h.Steps(2);
        Assert.False(h.IsShown(h.Menus.panelGemTutorial), $"{name} leaves the gem tip up");
        Assert.True(h.Menus.PlayStarted, $"play does not start after {name}");
    }

    [Fact]
    public void The_directions_pass_over_a_hidden_button_and_reach_it_once_it_shows()
    {
        using var h = FlowTestKit.At(1, FlowTestKit.TutorialSeen);
        var panel = h.Menus.LevelFinishGUI!;
        var keys = panel.GetComponent<PanelKeys>()!;
        var offer = h.Menus.buttonDoubleCoin!;
        Assert.False(offer.GameObject.ActiveSelf);
        h.Menus.OpenPanel(panel, "level complete", PanelEffect.HidesHud);
        // The buttons take the focus once they can be used (the score has counted up).
        h.Menus.EnableLevelFinishButtons();
        h.Steps(2);
        string Chosen() => keys.buttons[keys.selected].GameObject.Name;

        var seen = new List<string> { Chosen() };
        for (int i = 0; i < 4; i++)
        {
            h.Tap(Key.Right);
            seen.Add(Chosen());
        }
        // NEXT first; the directions go along the row as it stands (MENU, RETRY, NEXT), past the hidden offer.
        Assert.Equal(new[] { "buttonNext", "buttonMenu", "buttonRestart", "buttonNext", "buttonMenu" }, seen);
        h.Tap(Key.Left);
        Assert.Equal("buttonNext", Chosen());
        h.Tap(Key.Left);
        Assert.Equal("buttonRestart", Chosen());

        offer.GameObject.SetActive(true);
        h.Tap(Key.Right);
        h.Tap(Key.Right);
        Assert.Equal("buttonDoubleCoin", Chosen());
        offer.GameObject.SetActive(false); // taken: the choice goes back to NEXT, not on to MENU
        h.Steps(1);
        Assert.Equal("buttonNext", Chosen());
    }
}
