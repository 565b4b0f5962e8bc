using Tangleleap.Foundation;
using Tangleleap.Platform.Input;
using Tangleleap.Platform.UI;
using Tangleleap.Tests.Menus;

namespace Tangleleap.Tests.Level;

/// <summary>Quitting from the main menu: Escape (or the gamepad's B or Start) asks first, and only Yes quits.</summary>
public class MenuQuitTests
{
    // Enter is the gamepad's A, Backspace its B, Escape its Start, the arrows its D-pad. Yes closes the question
    // before it quits, and a key pressed after it starts nothing.
    [Theory]
    [InlineData(new[] { Key.Escape, Key.Enter }, false, false)]
    [InlineData(new[] { Key.Escape, Key.Escape }, false, false)]
    [InlineData(new[] { Key.Escape, Key.Backspace }, false, false)]
    [InlineData(new[] { Key.Escape }, true, false)]
    [InlineData(new[] { Key.Backspace }, true, false)]
    [InlineData(new[] { Key.Escape, Key.Left, Key.Right, Key.Enter }, false, false)]
    [InlineData(new[] { Key.Escape, Key.Left, Key.Enter }, false, true)]
    [InlineData(new[] { Key.Escape, Key.Up, Key.Space, Key.Enter }, false, true)]
    public void EscapeAsksAndOnlyYesQuits(Key[] keys, bool askingAfter, bool quits)
    {
        using var m = new MenuKit();
        m.Tap(keys);
        Assert.Equal(askingAfter, ConfirmPopup.Instance is { GameObject.ActiveInHierarchy: true });
        Assert.Equal(quits, m.Quit);
    }

    [Theory]
    [InlineData(GamepadButton.Start)]
    [InlineData(GamepadButton.B)]
    public void TheGamepadAsksToo(GamepadButton button)
    {
        using var m = new MenuKit();
        m.Press(button);
        Assert.True(ConfirmPopup.Instance is { GameObject.ActiveInHierarchy: true });
        m.Press(GamepadButton.DPadLeft, GamepadButton.A);
        Assert.True(m.Quit);
    }

    [Fact]
    public void TheQuestionHasItsTextsAndTheMenuWaitsBehindIt()
    {
        using var m = new MenuKit();
        m.Tap(Key.Right);
        var chosen = m.Focused;
        Assert.NotNull(chosen);
        m.Tap(Key.Escape);
        var popup = ConfirmPopup.Instance!.GameObject;
        var texts = popup.GetComponentsInChildren<UIText>().Select(t => t.Text).ToList();
        Assert.Contains("NOTICE", texts);
        Assert.Contains("DO YOU WANT TO QUIT THIS GAME?", texts);
        Assert.Contains("Yes", texts);
        Assert.Contains("No", texts);

        m.Tap(Key.Right, Key.Down);
        Assert.False(m.Quit);
        m.Tap(Key.Escape);
        Assert.False(popup.ActiveInHierarchy);
        // The menu waited behind the question: its focus is where it was.
        Assert.Equal(chosen, m.Focused);
        m.Tap(Key.Left);
        Assert.NotEqual(chosen, m.Focused);

        // The close button answers the pointer too.
        m.Tap(Key.Escape);
        popup.GetComponentsInChildren<UIButton>().First(b => b.GameObject.Name == "ButtonClose").Press();
        Assert.False(popup.ActiveInHierarchy);
        Assert.False(m.Quit);
    }
}
