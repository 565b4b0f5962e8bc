using Tangleleap.Platform.Core;
using Tangleleap.Platform.Input;
using Tangleleap.Platform.UI;
using Tangleleap.Scenes;

namespace Tangleleap.Tests.Level;

/// <summary>Quitting from the menu: Escape asks first, and only Yes quits.</summary>
public class MenuQuitTests
{
    private sealed class Menu : IDisposable
    {
        public TestGame Game { get; } = new();
        public Menu()
        {
            GameBoot.Register(Game.Engine);
            Game.Engine.Scenes.LoadSceneImmediately(MenuScene.Name);
            Game.Frames(1);
        }
        public MenuLevelList List => Game.Engine.Objects.Select(o => o.GetComponent<MenuLevelList>()).First(l => l is not null)!;
        public GameObject Confirm => List.quitConfirm!;
        public bool Quit => Game.Engine.App.IsQuitRequested;
        public void Tap(params Key[] keys)
        {
            foreach (var k in keys)
            {
                Game.Engine.Input.SetKey(k, true);
                Game.Frames(1);
                Game.Engine.Input.SetKey(k, false);
                // A panel ignores a confirm in its first quarter second.
                Game.Frames(20);
            }
        }
        public void Dispose() => Game.Dispose();
    }

    // Enter is the gamepad's A, Backspace its B, Escape its Start, the arrows its D-pad. Yes closes the question
    // before it quits, and a key pressed after it starts nothing.
    [Theory]
    [InlineData(new[] { Key.Escape, Key.Enter }, false, false)]
    [InlineData(new[] { Key.Escape, Key.Escape }, false, false)]
    [InlineData(new[] { Key.Escape, Key.Backspace }, false, false)]
    [InlineData(new[] { Key.Escape }, true, false)]
    [InlineData(new[] { Key.Escape, Key.Left, Key.Right, Key.Enter }, false, false)]
    [InlineData(new[] { Key.Escape, Key.Left, Key.Enter }, false, true)]
    [InlineData(new[] { Key.Escape, Key.Up, Key.Space, Key.Enter }, false, true)]
    public void EscapeAsksAndOnlyYesQuits(Key[] keys, bool askingAfter, bool quits)
    {
        using var m = new Menu();
        m.Tap(keys);
        Assert.Equal(askingAfter, m.Confirm.ActiveInHierarchy);
        Assert.Equal(quits, m.Quit);
    }

    [Fact]
    public void TheQuestionHasItsTextsAndTheListWaitsBehindIt()
    {
        using var m = new Menu();
        int chosen = m.List.selected;
        m.Tap(Key.Escape);
        var texts = m.Confirm.GetComponentsInChildren<UIText>().Select(t => t.Text).ToList();
        Assert.Contains("NOTICE", texts);
        Assert.Contains("DO YOU WANT TO QUIT THIS GAME?", texts);
        Assert.Contains("Yes", texts);
        Assert.Contains("No", texts);

        m.Tap(Key.Right, Key.Down);
        Assert.Equal(chosen, m.List.selected);
        Assert.False(m.Quit);
        m.Tap(Key.Escape);
        Assert.False(m.Confirm.ActiveInHierarchy);
        m.Tap(Key.Right);
        Assert.NotEqual(chosen, m.List.selected);

        // The close button answers the pointer too.
        m.Tap(Key.Escape);
        m.Confirm.GetComponentsInChildren<UIButton>().First(b => b.GameObject.Name == "ButtonClose").Press();
        Assert.False(m.Confirm.ActiveInHierarchy);
        Assert.False(m.Quit);
    }
}
