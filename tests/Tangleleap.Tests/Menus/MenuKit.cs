using Tangleleap.Foundation;
using Tangleleap.Menus;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Input;
using Tangleleap.Platform.UI;
using Tangleleap.Scenes;
using Tangleleap.Services;

namespace Tangleleap.Tests.Menus;

/// <summary>
/// The real menu scene in a fresh game, with helpers to tap keys and gamepad buttons, find objects by name and read
/// what the focus is on. Stored values can be seeded before the menu is entered with <paramref name="seed"/>.
/// Unless <c>dailyDue</c> is set, today's login gift counts as claimed, so that its panel does not open at entry.
/// </summary>
public sealed class MenuKit : IDisposable
{
    public TestGame Game { get; } = new();
    public Engine Engine => Game.Engine;

    /// <param name="giftTaken">Today's daily gift counts as taken, so that it does not open over the menu.</param>
    public MenuKit(Action<TestGame>? seed = null, bool enter = true, bool consentSeen = true, bool giftTaken = true)
    {
        GameBoot.Register(Engine);
        Engine.MakeCurrent();
        Tangleleap.Player.GameInput.Install(Engine);
        if (consentSeen) Game.Store.SetInt(StaticStrings.PrefsCookiesDialogDisplayed, 1);
        if (giftTaken) Game.Store.SetString(DataManager.KeyLastTimeClaimed, StoreCodec.FormatDate(Tangleleap.Services.TrustedTime.Today));
        seed?.Invoke(Game);
        if (!enter) return;
        Engine.Scenes.LoadSceneImmediately(MenuScene.Name);
        Game.Frames(2);
    }

    public StartGame Menu => Find<StartGame>();
    public FocusNavigator Focus => FocusNavigator.Of(Engine);
    public string? Focused => Focus.Current?.GameObject.Name;
    public bool Quit => Engine.App.IsQuitRequested;

    public T Find<T>() where T : class =>
        Engine.Objects.Select(o => o.GetComponent<T>()).FirstOrDefault(c => c is not null)
        ?? throw new InvalidOperationException("no " + typeof(T).Name + " in the scene");

    public GameObject Object(string name) =>
        Engine.Objects.FirstOrDefault(o => o.Name == name && o.IsAlive) ?? throw new InvalidOperationException("no object " + name);

    public bool Shown(string name) => Engine.Objects.Any(o => o.Name == name && o.IsAlive && o.ActiveInHierarchy);

    /// <summary>Taps each key for a frame, then waits a third of a second (a panel ignores a confirm in its first quarter second).</summary>
    public void Tap(params Key[] keys)
    {
        foreach (var k in keys)
        {
            Engine.Input.SetKey(k, true);
            Game.Frames(1);
            Engine.Input.SetKey(k, false);
            Game.Frames(20);
        }
    }

    /// <summary>The same with gamepad buttons.</summary>
    public void Press(params GamepadButton[] buttons)
    {
        foreach (var b in buttons)
        {
            Engine.Input.SetButton(b, true);
            Game.Frames(1);
            Engine.Input.SetButton(b, false);
            Game.Frames(20);
        }
    }

    public void Dispose() => Game.Dispose();
}
