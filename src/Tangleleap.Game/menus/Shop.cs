using System.Globalization;
using Tangleleap.Foundation;
using Tangleleap.Level;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.UI;
using Tangleleap.Services;

namespace Tangleleap.Menus;

/// <summary>
/// The shop's side of the one money path: a new balance reaches the level HUD's coin counter when a level runs, then
/// <see cref="Rewards.SetCoins"/> (the live balance, the store and the coin event).
/// </summary>
public static class ShopMoney
{
    /// <summary>"x" followed by the number, as every coin label reads.</summary>
    public static string Label(int coins) => "x" + coins.ToString(CultureInfo.InvariantCulture);

    public static void PayOut(int balance)
    {
        GameManager.Instance.gameMenusController?.UpdateCoinsText(balance, true);
        Rewards.SetCoins(balance);
    }

    /// <summary>
    /// Buys for <paramref name="price"/> coins when the balance covers it: <paramref name="grant"/> stores the goods
    /// first and the lowered balance is written after, so a kill between the two writes never takes the coins without
    /// the goods. False (nothing changed) when the balance is short or the price is no price.
    /// </summary>
    public static bool TryBuy(int price, Action grant)
    {
        var gm = GameManager.Instance;
        if (price <= 0 || gm.coins < price) return false;
        int balance = gm.coins - price;
        grant();
        PayOut(balance);
        return true;
    }

    /// <summary>Seconds of real time since the start of the process (the clock of the free-coin cool-down).</summary>
    public static float Now => (float)Engine.Current.Time.RealtimeSinceStartup;
}

/// <summary>
/// A shop with boost items. In a level (<see cref="isShopIngame"/>) it stands on the panel stack while shown, so play
/// stops, and closing it lets play run again unless another panel still stops it; the level's start shop
/// (<see cref="isShopStart"/>) never resumes play itself.
/// </summary>
public class PanelShopController : Component
{
    public UIText? textCoin, textStar, textMushroom, textBullet;
    public UIButton? buttonClose;
    public bool isShopIngame = true;
    public bool isShopStart;
    public List<PanelShopItem> panelShopItem = new();

    private Action<int>? _onCoinChange;
    private bool _initDone;

    protected override void Awake() => Init();

    public virtual void Init()
    {
        if (_initDone) return;
        _initDone = true;
        buttonClose?.OnClick.AddListener(OnClickClose);
        foreach (var item in panelShopItem)
        {
            item.Owner = this;
            item.RefreshItem();
        }
        GameDelegate.onCoinChange += _onCoinChange = OnCoinChange;
    }

    protected override void OnEnable()
    {
        UpdateCoin();
        UpdateStar();
        UpdateMushroom();
        UpdateBullet();
        foreach (var item in panelShopItem) if (item.GameObject.ActiveInHierarchy) item.RefreshItem();
    }

    protected override void OnDestroy()
    {
        if (_onCoinChange is not null) GameDelegate.onCoinChange -= _onCoinChange;
    }

    public virtual void OnClickClose()
    {
        var menus = isShopIngame ? GameManager.Instance.gameMenusController : null;
        if (GetComponent<MenuPanel>() is { } panel) panel.Close();
        else if (menus is not null) menus.ClosePanel(GameObject);
        GameObject.SetActive(false);
        if (isShopStart) return;
        // Play runs again only when no other panel (the pause, a revive offer) still stops it.
        if (menus is not null && menus.Panels.PlayRuns) menus.ResumeGame();
    }

    public void UpdateCoin() => SetText(textCoin, ShopMoney.Label(DataManager.GetInt(StaticStrings.PrefsCoins, 0)));
    public void UpdateStar() => SetText(textStar, ShopMoney.Label(DataManager.GetNumberItem(TypeBoost.STAR)));
    public void UpdateMushroom() => SetText(textMushroom, ShopMoney.Label(DataManager.GetNumberItem(TypeBoost.MUSHROOM)));
    public void UpdateBullet() => SetText(textBullet, ShopMoney.Label(DataManager.GetNumberItem(TypeBoost.BULLET)));

    public void OnCoinChange(int coins) => SetText(textCoin, ShopMoney.Label(coins));

    /// <summary>Refreshes the label of a boost item's stock.</summary>
    public void UpdateLabel(TypeBoost type)
    {
        switch (type)
        {
            case TypeBoost.STAR: UpdateStar(); break;
            case TypeBoost.MUSHROOM: UpdateMushroom(); break;
            case TypeBoost.BULLET: UpdateBullet(); break;
        }
    }

    protected static void SetText(UIText? text, string value)
    {
        if (text is not null && text.Text != value) text.Text = value;
    }
}

/// <summary>
/// The shop of the main menu (and of a level): the boost items plus the weapon and character tabs, one shown at a
/// time by its toggle; the selected weapon and character wear the check mark.
/// </summary>
public class PanelShopMenuController : PanelShopController
{
    public List<PanelShopBullet> panelShopBullets = new();
    public List<PanelShopCharacter> panelShopCharacters = new();
    public UIToggle? toggleItems, toggleCharacters, toggleBullets;
    public Platform.Core.GameObject? panelItems, panelCharacters, panelBullets;
    public Player.CharacterSkinManager? characterSkinManaager;
    public Platform.Core.GameObject? panelDailyLogin;

    private PanelShopBullet? currentBullet;
    private PanelShopCharacter? currentCharacter;
    private bool _menuInitDone;

    public PanelShopBullet? CurrentBullet => currentBullet;
    public PanelShopCharacter? CurrentCharacter => currentCharacter;

    public override void Init()
    {
        base.Init();
        if (_menuInitDone) return;
        _menuInitDone = true;
        characterSkinManaager ??= Engine.Data.Load<Player.CharacterSkinManager>(Player.CharacterSkinManager.FileName);
        for (int i = 0; i < panelShopBullets.Count; i++) panelShopBullets[i].Init(this, i);
        for (int i = 0; i < panelShopCharacters.Count; i++) panelShopCharacters[i].Init(this, i);
        BindTab(toggleItems, panelItems);
        BindTab(toggleCharacters, panelCharacters);
        BindTab(toggleBullets, panelBullets);
    }

    private static void BindTab(UIToggle? toggle, Platform.Core.GameObject? panel)
    {
        if (toggle is null || panel is null) return;
        toggle.OnValueChanged.AddListener(on => panel.SetActive(on));
        panel.SetActive(toggle.IsOn);
    }

    public void OnToggleItems(bool on) => panelItems?.SetActive(on);
    public void OnToggleCharacters(bool on) => panelCharacters?.SetActive(on);
    public void OnToggleBullets(bool on) => panelBullets?.SetActive(on);

    public void ChangeBullet(PanelShopBullet bullet)
    {
        currentBullet?.ActiveItem(false);
        bullet.ActiveItem(true);
        currentBullet = bullet;
    }

    public void ChangeCharacter(PanelShopCharacter character)
    {
        currentCharacter?.ActiveItem(false);
        character.ActiveItem(true);
        currentCharacter = character;
    }

    public Player.CharacterSkin GetCurrentCharacterSet(int id)
    {
        characterSkinManaager ??= Engine.Data.Load<Player.CharacterSkinManager>(Player.CharacterSkinManager.FileName);
        return characterSkinManaager.SkinAt(id);
    }

    /// <summary>The daily gift panel, from a shop item's daily-login button: only in the menu, and only once a game was played.</summary>
    public void ShowPanelDailyLogin()
    {
        if (isShopIngame || panelDailyLogin is null || DataManager.HasPlayGame != 1) return;
        if (panelDailyLogin.GetComponent<MenuPanel>() is { } p) p.Show();
        else panelDailyLogin.SetActive(true);
    }

    /// <summary>Refreshes the coin label (the character items call it after a purchase).</summary>
    public void RefreshCoin() => UpdateCoin();
}
