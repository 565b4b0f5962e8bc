/*
 * Runs the entries of the shop and the panels around them: boosts counted in stock, weapons and
 * characters owned for good, and the free-coin offer. A press leads to ShopMoney for a coin
 * purchase or to Context.ShowVideoAds, whose completion callback counts towards the item; what is
 * gained goes into DataManager and the buttons and labels are redrawn. Weapons and characters
 * share a base class that handles ownership, video progress and button visibility, and need Init
 * first because their id picks the stored values. The coin item and the free-coin panel stamp the
 * same Context.timeLastFreeCoin, from which their Update methods derive the remaining wait.
 */
using System.Globalization;
using Tangleleap.Foundation;
using Tangleleap.Level;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.UI;
using Tangleleap.Services;

namespace Tangleleap.Menus;

/// <summary>
/// One boost item of a shop: bought with coins or earned with a run of videos, and in a level used at once where the
/// character can take it (a mushroom while small, a weapon charge below the powered form).
/// </summary>
public class PanelShopItem : Component
{
    public TypeBoost type;
    public GameObject? objectCheck;
    /// <summary>
    /// A price of zero or less switches that way of getting the item off: RefreshItem hides its
    /// button in a level shop, and OnClickBuy also ignores the press.
    /// </summary>
    public int numberVideo, numberCoin;
    public UIButton? buttonUse, buttonVideo, buttonBuy;
    public UIText? textVideo;

    private int numberWatchedVideo;
    /// <summary>
    /// Bind is public and also runs from Start; without this flag a second run would add the
    /// listeners again and one press would act twice.
    /// </summary>
    private bool _bound;

    /// <summary>Videos watched towards the next item in this panel (not stored: a rebuilt panel starts at 0).</summary>
    public int NumberWatchedVideo => numberWatchedVideo;

    /// <summary>The shop this item belongs to.</summary>
    public PanelShopController? Owner { get; set; }

    protected override void Start() => Bind();

    /// <summary>Binds the buttons (once).</summary>
    public void Bind()
    {
        if (_bound) return;
        _bound = true;
        buttonUse?.OnClick.AddListener(OnClickUse);
        buttonVideo?.OnClick.AddListener(OnClickVideo);
        buttonBuy?.OnClick.AddListener(OnClickBuy);
    }

    /// <summary>
    /// Owner may still be unset when the component is first enabled. Nothing is drawn then, and
    /// since setting Owner does not redraw, whoever sets it later has to call RefreshItem.
    /// </summary>
    protected override void OnEnable()
    {
        if (Owner is not null) RefreshItem();
    }

    /// <summary>
    /// Outside a level shop only the video counter is redrawn. In a level, using the item and
    /// getting more of it exclude each other: a small living character with 2 mushrooms in stock
    /// sees the use button alone; with 0 in stock it sees video and buy instead, each only if its
    /// price is above zero.
    /// </summary>
    public void RefreshItem()
    {
        SetVideoText();
        if (Owner is not { isShopIngame: true }) return;
        var player = GameManager.Instance.playerController;
        // With no character the form counts as small, but dead is then true as well, so the item
        // still cannot be used.
        int life = player?.lifes ?? GameConst.LIFE_SMALL;
        bool dead = player is null || player.isDead;
        bool use = false;
        // Kinds without a case here, such as STAR and COIN, keep use at false and so show only
        // their video and buy buttons.
        switch (type)
        {
            case TypeBoost.MUSHROOM:
                use = life == GameConst.LIFE_SMALL && !dead && DataManager.GetNumberItem(TypeBoost.MUSHROOM) > 0;
                objectCheck?.SetActive(life != GameConst.LIFE_SMALL);
                break;
            case TypeBoost.BULLET:
                use = life < GameConst.LIFE_POWER && !dead && DataManager.GetNumberItem(TypeBoost.BULLET) > 0;
                objectCheck?.SetActive(life == GameConst.LIFE_POWER);
                break;
        }
        buttonUse?.GameObject.SetActive(use);
        // A panel without a use button must still offer video and buy, so the item counts as
        // usable here only if there is a button to show it.
        bool useShown = buttonUse is not null && use;
        buttonVideo?.GameObject.SetActive(!useShown && numberVideo > 0);
        buttonBuy?.GameObject.SetActive(!useShown && numberCoin > 0);
    }

    private void SetVideoText()
    {
        if (textVideo is not null) textVideo.Text = numberWatchedVideo.ToString(CultureInfo.InvariantCulture) + "/" + numberVideo.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Tests the rules of RefreshItem again at the moment of the press, as the character may have
    /// changed form or died since the buttons were drawn. Stock then drops by one, the owner's
    /// label follows, and the character is upgraded before the final RefreshItem, which reads the
    /// new form.
    /// </summary>
    public void OnClickUse()
    {
        var player = GameManager.Instance.playerController;
        // Only a living character in a form that can take the item uses one; a stale press changes nothing.
        if (player is null || player.isDead || DataManager.GetNumberItem(type) <= 0) return;
        if (type == TypeBoost.BULLET && player.lifes >= GameConst.LIFE_POWER) return;
        if (type == TypeBoost.MUSHROOM && player.lifes != GameConst.LIFE_SMALL) return;
        // Set by hand because the RefreshItem at the end leaves these two objects alone outside a
        // level shop; inside one it works them out again.
        buttonUse?.GameObject.SetActive(false);
        objectCheck?.SetActive(true);
        switch (type)
        {
            case TypeBoost.BULLET:
                DataManager.SetNumberItem(TypeBoost.BULLET, DataManager.GetNumberItem(TypeBoost.BULLET) - 1);
                Owner?.UpdateBullet();
                // The guard above has ruled out a character already at LIFE_POWER or beyond, so
                // this call only ever asks for a higher form.
                player.IncreaseLifeTo(GameConst.LIFE_POWER);
                break;
            case TypeBoost.MUSHROOM:
                DataManager.SetNumberItem(TypeBoost.MUSHROOM, DataManager.GetNumberItem(TypeBoost.MUSHROOM) - 1);
                Owner?.UpdateMushroom();
                player.IncreaseLife();
                break;
        }
        // The other ways of getting one more come back once the item cannot be used now.
        RefreshItem();
    }

    public void OnClickVideo() => Context.ShowVideoAds("shop_item_" + type, OnVideoCompleted, OnVideoFailed);

    /// <summary>
    /// With numberVideo at 3 the text reads 1/3, then 2/3; the third video sets the count back to
    /// 0, grants the item and shows 0/3. The reset comes before GotItem because that can redraw the
    /// counter itself.
    /// </summary>
    public void OnVideoCompleted()
    {
        numberWatchedVideo++;
        if (numberWatchedVideo >= numberVideo)
        {
            numberWatchedVideo = 0;
            GotItem();
        }
        // Still needed after GotItem, whose coin branch does not redraw the counter.
        SetVideoText();
    }

    public void OnVideoFailed() { }

    public void OnClickBuy()
    {
        // A zero price means not for sale rather than free.
        if (numberCoin <= 0) return;
        // GotItem goes along as the delivery step, so the stock is not raised here; a false result
        // only leads to the popup.
        if (!ShopMoney.TryBuy(numberCoin, GotItem))
            ConfirmPopup.Ask(PopupTexts.NotEnoughCoinsShop);
    }

    /// <summary>
    /// Both the video and the coin path end here. Stock kinds go up by one and redraw, which can
    /// swap the buy and video buttons for the use button; coins go through the virtual GetItemCoin,
    /// so that the coin item can add its cool-down.
    /// </summary>
    public void GotItem()
    {
        Engine.Log.Error("Got item:" + type);
        switch (type)
        {
            case TypeBoost.MUSHROOM:
            case TypeBoost.BULLET:
            case TypeBoost.STAR:
                DataManager.SetNumberItem(type, DataManager.GetNumberItem(type) + 1);
                Owner?.UpdateLabel(type);
                RefreshItem();
                break;
            case TypeBoost.COIN:
                GetItemCoin();
                break;
        }
    }

    /// <summary>Coins given by one coin item.</summary>
    public const int CoinItemAmount = 100;

    /// <summary>
    /// PayOut is handed the new balance and not the gain: a balance of 250 makes it 350.
    /// </summary>
    public virtual void GetItemCoin() => ShopMoney.PayOut(GameManager.Instance.coins + CoinItemAmount);

    public void GetItemMushroom() => GotKind(TypeBoost.MUSHROOM);
    public void GetItemBullet() => GotKind(TypeBoost.BULLET);
    public void GetItemStar() => GotKind(TypeBoost.STAR);

    /// <summary>
    /// Grants the given kind whatever this panel's own type is. Unlike GotItem it redraws only the
    /// owner's label and leaves this panel's buttons as they are.
    /// </summary>
    private void GotKind(TypeBoost kind)
    {
        DataManager.SetNumberItem(kind, DataManager.GetNumberItem(kind) + 1);
        Owner?.UpdateLabel(kind);
    }
}

/// <summary>The coin item: 100 coins per run of videos, then the cool-down shared with the main menu's free coins.</summary>
public sealed class PanelShopItemCoin : PanelShopItem
{
    public UIText? textTime;
    public float timeOut;
    public int minute, second;

    /// <summary>
    /// Pays first, then stamps the start of the cool-down. The button is disabled here as well, so
    /// it does not stay open until the next Update.
    /// </summary>
    public override void GetItemCoin()
    {
        base.GetItemCoin();
        Context.timeLastFreeCoin = ShopMoney.Now;
        if (buttonVideo is not null) buttonVideo.Interactable = false;
    }

    /// <summary>
    /// Derives the wait from the shared stamp each frame, so a free-coin video watched in another
    /// panel locks this button too. Minutes are rounded down and seconds up: 89.5 seconds left give
    /// 1 and 30. The text comes separately from FreeCoinOffer and is assigned only when it differs.
    /// </summary>
    protected override void Update()
    {
        float now = ShopMoney.Now;
        timeOut = FreeCoinOffer.SecondsLeft(now, Context.timeLastFreeCoin);
        minute = (int)MathF.Floor(timeOut / 60f);
        second = (int)MathF.Ceiling(timeOut - 60f * minute);
        if (buttonVideo is not null) buttonVideo.Interactable = timeOut <= 0f;
        var label = FreeCoinOffer.Label(now, Context.timeLastFreeCoin);
        if (textTime is not null && textTime.Text != label) textTime.Text = label;
    }
}

/// <summary>What a weapon and a character item differ in: their stored keys, video reason and what buying refreshes.</summary>
public abstract class PanelShopOwnable : Component
{
    public UIButton? buttonUse, buttonBuy, buttonVideo, buttonDailyLogin;
    public UIText? textNumberVideo;
    public GameObject? objectCheck;
    /// <summary>
    /// In both subclasses id is part of the stored video key and of the ownership lookup, so
    /// renumbering items would attach a player's progress and purchases to other items.
    /// </summary>
    public int id, numberCoin, numberVideo;

    private bool _bound;

    /// <summary>
    /// Once set to true, this must read as true at once: RefreshItem calls itself after setting it
    /// and stops only because the second run finds the item owned.
    /// </summary>
    protected abstract bool Owned { get; set; }
    protected abstract string VideoKey { get; }
    protected abstract string VideoReason { get; }
    /// <summary>
    /// The id stored as selected; the item that matches it gets no use button.
    /// </summary>
    protected abstract int Selection { get; }

    /// <summary>Whether the player owns this item now.</summary>
    public bool IsOwned => Owned;

    protected override void Awake() => Bind();

    public void Bind()
    {
        if (_bound) return;
        _bound = true;
        buttonUse?.OnClick.AddListener(OnClickUse);
        buttonBuy?.OnClick.AddListener(OnClickBuy);
        buttonVideo?.OnClick.AddListener(OnClickVideo);
        buttonDailyLogin?.OnClick.AddListener(OnClickDailyLogin);
    }

    /// <summary>
    /// Redraws the item and also settles ownership: 5 stored videos against a price of 5 mark it
    /// owned, and one further run draws it that way. The test for numberVideo above zero matters
    /// because 0 watched of 0 would otherwise give the item away on first drawing.
    /// </summary>
    public void RefreshItem()
    {
        bool owned = Owned;
        buttonUse?.GameObject.SetActive(owned && id != Selection);
        buttonBuy?.GameObject.SetActive(!owned);
        buttonDailyLogin?.GameObject.SetActive(!owned);
        buttonVideo?.GameObject.SetActive(!owned);
        int watched = DataManager.GetNumberVideo(VideoKey);
        if (textNumberVideo is not null)
            textNumberVideo.Text = watched.ToString(CultureInfo.InvariantCulture) + "/" + numberVideo.ToString(CultureInfo.InvariantCulture);
        if (!owned && numberVideo > 0 && watched >= numberVideo)
        {
            Owned = true;
            RefreshItem();
        }
    }

    public abstract void OnClickUse();

    /// <summary>
    /// Swaps the use button for the check mark, or back. Ownership is not tested, so it is meant
    /// for items that are or were the selected one.
    /// </summary>
    public void ActiveItem(bool active)
    {
        buttonUse?.GameObject.SetActive(!active);
        objectCheck?.SetActive(active);
    }

    /// <summary>
    /// An owned item ignores a late press, so it is not paid for twice. Ownership is set by the
    /// callback given to TryBuy; AfterBuy then has the panel redraw its balance, and RefreshItem
    /// removes the price buttons.
    /// </summary>
    public void OnClickBuy()
    {
        if (Owned || numberCoin <= 0) return;
        if (ShopMoney.TryBuy(numberCoin, () => Owned = true))
        {
            AfterBuy();
            RefreshItem();
        }
        else TooFewCoins();
    }

    protected abstract void AfterBuy();
    protected abstract void TooFewCoins();

    public void OnClickVideo()
    {
        if (Owned) return;
        Context.ShowVideoAds(VideoReason, OnVideoCompleted, OnVideoFailed);
    }

    /// <summary>
    /// Progress is stored before ownership is decided, so unlike a boost item's count it outlives
    /// the panel. With a price of 2 the first video gives 1/2 and the second makes the item owned.
    /// </summary>
    public void OnVideoCompleted()
    {
        int watched = DataManager.GetNumberVideo(VideoKey) + 1;
        DataManager.SetNumberVideo(VideoKey, watched);
        if (watched >= numberVideo) Owned = true;
        RefreshItem();
    }

    public void OnVideoFailed() => AdsManager.Instance.ShowBanner();

    public abstract void OnClickDailyLogin();
}

/// <summary>A weapon of the shop; the one selected gives the bullets their look.</summary>
public sealed class PanelShopBullet : PanelShopOwnable
{
    private bool hasOwnBullet;
    private PanelShopMenuController? _owner;

    protected override bool Owned
    {
        get => hasOwnBullet || DataManager.HasWeapon(id);
        // Setting false clears only the local flag; ownership already stored stays, and the getter
        // goes on reporting it.
        set { if (value) DataManager.OwnWeapon(id); hasOwnBullet = value; }
    }

    protected override string VideoKey => "Bullet" + id.ToString(CultureInfo.InvariantCulture);
    protected override string VideoReason => "shop_bullet_" + id.ToString(CultureInfo.InvariantCulture);
    protected override int Selection => DataManager.CurrentWeapon;

    /// <summary>
    /// The id has to be set first, since the lookups below depend on it. The flag is then read
    /// afresh from storage, so an entry given a new id does not keep the ownership of its former
    /// one, and RefreshItem comes last to draw the result.
    /// </summary>
    public void Init(PanelShopMenuController owner, int id)
    {
        _owner = owner;
        this.id = id;
        Bind();
        if (id == DataManager.CurrentWeapon) owner.ChangeBullet(this);
        hasOwnBullet = DataManager.HasWeapon(id);
        RefreshItem();
    }

    public override void OnClickUse()
    {
        if (!Owned) return;
        _owner?.ChangeBullet(this);
        DataManager.CurrentWeapon = id;
    }

    protected override void AfterBuy() => _owner?.UpdateCoin();

    // A weapon priced above the balance ignores the press.
    protected override void TooFewCoins() { }

    public override void OnClickDailyLogin() => _owner?.ShowPanelDailyLogin();
}

/// <summary>A character of the shop or of the skin panel, with its six-part preview; the one selected is worn from the next level start.</summary>
public sealed class PanelShopCharacter : PanelShopOwnable
{
    public UIImage? imageBody, imageHead, imageLegL, imageLegR, imageHandL, imageHandR;

    private bool hasOwnSkin;
    private PanelShopMenuController? _shop;
    private PanelSkinController? _skinPanel;

    protected override bool Owned
    {
        get => hasOwnSkin || DataManager.HasSkin(id);
        set { if (value) DataManager.OwnSkin(id); hasOwnSkin = value; }
    }

    protected override string VideoKey => "Skin" + id.ToString(CultureInfo.InvariantCulture);
    protected override string VideoReason => "shop_character_" + id.ToString(CultureInfo.InvariantCulture);
    protected override int Selection => DataManager.CurrentSkin;

    public void Init(PanelShopMenuController owner, int id) => Init(owner, null, id);

    public void Init(PanelSkinController owner, int id) => Init(null, owner, id);

    /// <summary>
    /// The two public overloads pass exactly one panel and null for the other. Select, AfterBuy and
    /// the skin lookup rely on this: they try the shop first and fall back to the skin panel.
    /// </summary>
    private void Init(PanelShopMenuController? shop, PanelSkinController? skins, int id)
    {
        _shop = shop;
        _skinPanel = skins;
        this.id = id;
        Bind();
        if (id == DataManager.CurrentSkin) Select();
        var skin = shop?.GetCurrentCharacterSet(id) ?? skins!.GetCurrentCharacterSet(id);
        var set = DataManager.TypeShowCharacterSkin != 0 ? skin.setSpecial : skin.setNormal;
        ShowPreview(set);
        hasOwnSkin = DataManager.HasSkin(id);
        RefreshItem();
    }

    /// <summary>
    /// A part whose sprite lookup gives null is left without a picture and logged, while the
    /// remaining parts are still filled.
    /// </summary>
    private void ShowPreview(Player.CharacterCustomSet set)
    {
        var sprites = Platform.Assets.AssetLibrary.Of(Engine).Sprites;
        void Put(UIImage? image, string name)
        {
            if (image is null) return;
            image.Sprite = sprites.Get(name);
            if (image.Sprite is null) Engine.Log.Error($"skin sprite {name} does not exist");
        }
        Put(imageHead, set.head);
        Put(imageBody, set.body);
        Put(imageHandL, set.handL);
        Put(imageHandR, set.handR);
        Put(imageLegL, set.legL);
        Put(imageLegR, set.legR);
    }

    private void Select()
    {
        if (_shop is not null) _shop.ChangeCharacter(this);
        else _skinPanel?.ChangeCharacter(this);
    }

    public override void OnClickUse()
    {
        if (!Owned) return;
        DataManager.CurrentSkin = id;
        Select();
    }

    protected override void AfterBuy()
    {
        if (_shop is not null) _shop.RefreshCoin();
        else _skinPanel?.RefreshCoin();
    }

    protected override void TooFewCoins() => ConfirmPopup.Ask(PopupTexts.NotEnoughCoinsShop);

    /// <summary>
    /// In the skin panel _shop is null and the press does nothing.
    /// </summary>
    public override void OnClickDailyLogin() => _shop?.ShowPanelDailyLogin();
}

/// <summary>The skin panel of the main menu: the characters alone, with the coin balance.</summary>
public sealed class PanelSkinController : Component
{
    public UIButton? buttonClose;
    public UIText? textCoin;
    public List<PanelShopCharacter> panelShopCharacters = new();
    public Player.CharacterSkinManager? characterSkinManaager;

    private PanelShopCharacter? currentCharacter;
    private bool _initDone;

    public PanelShopCharacter? CurrentCharacter => currentCharacter;

    protected override void Awake() => buttonClose?.OnClick.AddListener(OnClickClose);

    protected override void OnEnable() => RefreshCoin();

    protected override void Start() => Init();

    /// <summary>
    /// The list position becomes the skin id, so the order of panelShopCharacters has to match the
    /// character data. During the loop the entry with the stored skin selects itself through
    /// ChangeCharacter.
    /// </summary>
    public void Init()
    {
        if (_initDone) return;
        _initDone = true;
        for (int i = 0; i < panelShopCharacters.Count; i++) panelShopCharacters[i].Init(this, i);
    }

    public void RefreshCoin()
    {
        if (textCoin is not null) textCoin.Text = ShopMoney.Label(GameManager.Instance.coins);
    }

    /// <summary>
    /// The old entry is switched off before the new one is switched on. Choosing the current
    /// character again thus ends with its check mark shown; the reverse order would remove it.
    /// </summary>
    public void ChangeCharacter(PanelShopCharacter character)
    {
        currentCharacter?.ActiveItem(false);
        character.ActiveItem(true);
        currentCharacter = character;
    }

    /// <summary>
    /// Loads the character data on the first request and keeps it; a manager assigned beforehand is
    /// used as it is.
    /// </summary>
    public Player.CharacterSkin GetCurrentCharacterSet(int id)
    {
        characterSkinManaager ??= Engine.Data.Load<Player.CharacterSkinManager>(Player.CharacterSkinManager.FileName);
        return characterSkinManaager.SkinAt(id);
    }

    public void OnClickClose()
    {
        if (GetComponent<MenuPanel>() is { } p) p.Close();
        else GameObject.SetActive(false);
    }
}

/// <summary>The small store panel: the coin balance and the free-coins offer.</summary>
public sealed class PanelStoreController : Component
{
    public UIButton? buttonClose;
    public UIText? textCoin;

    private Action<int>? _onCoinChange;

    protected override void Awake()
    {
        buttonClose?.OnClick.AddListener(OnClickClose);
        // The lambda is kept in a field because OnDestroy must remove this very delegate; the same
        // lambda written again would be a different one and the event would go on calling a
        // destroyed panel.
        GameDelegate.onCoinChange += _onCoinChange = c => { if (textCoin is not null) textCoin.Text = ShopMoney.Label(c); };
    }

    protected override void OnEnable()
    {
        if (textCoin is not null) textCoin.Text = ShopMoney.Label(GameManager.Instance.coins);
        AdsManager.Instance.ShowBanner();
    }

    protected override void OnDestroy()
    {
        if (_onCoinChange is not null) GameDelegate.onCoinChange -= _onCoinChange;
    }

    public void OnClickClose()
    {
        var menus = GameManager.Instance.gameMenusController;
        if (GetComponent<MenuPanel>() is { } p) p.Close();
        else menus?.ClosePanel(GameObject);
        // Runs after either way of closing, so the object is inactive before PlayRuns is read
        // below.
        GameObject.SetActive(false);
        // Play runs on only when nothing else (a revive offer) still stops it.
        if (menus is not null && menus.Panels.PlayRuns) menus.ShowControlsGUI();
        if (Engine.Scenes.ActiveSceneName == MenuPanelScene) AdsManager.Instance.ShowBanner();
    }

    private const string MenuPanelScene = GameMenusController.MenuSceneName;
}

/// <summary>The free-coins offer: <see cref="coin"/> coins for a video, then the 90-second cool-down shared with the shop and the menu.</summary>
public sealed class PanelFreeCoin : Component
{
    public UIButton? buttonCoin;
    public UIText? textCountdown, textCoin;
    public int coin = 100;

    private int timeOut, minute, second;
    /// <summary>
    /// The second last written to the label. The start value of -1 matches no countdown value,
    /// because negative ones return before the comparison, so the first one is drawn.
    /// </summary>
    private int _shown = -1;

    protected override void Start()
    {
        if (textCoin is not null) textCoin.Text = coin.ToString(CultureInfo.InvariantCulture);
        buttonCoin?.OnClick.AddListener(OnClickBuyCoin);
    }

    /// <summary>
    /// The wait is tested at the press itself, since the button may still be visible from before
    /// the last Update.
    /// </summary>
    public void OnClickBuyCoin()
    {
        if (!FreeCoinOffer.IsAvailable(ShopMoney.Now, Context.timeLastFreeCoin)) return;
        Context.ShowVideoAds("free_coin", OnVideoCompleted, null);
    }

    public void OnVideoCompleted()
    {
        Context.timeLastFreeCoin = ShopMoney.Now;
        // The live balance: in a level it holds coins picked up since the last save, which the stored one lacks.
        ShopMoney.PayOut(GameManager.Instance.coins + coin);
        ConfirmPopup.Ask(PopupTexts.FreeCoinsPaidShop, message: PopupTexts.CoinsGot(coin));
    }

    /// <summary>
    /// Button and countdown exclude each other. With 89.7 seconds left timeOut is 89 and the label
    /// reads 01:29; the button returns once left has fallen to -1.
    /// </summary>
    protected override void Update()
    {
        float left = Context.timeLastFreeCoin + Context.FreeCoinCooldownSeconds - ShopMoney.Now;
        // Truncated toward zero: the countdown reads 00:00 for a second either side of the end.
        timeOut = (int)left;
        if (timeOut < 0)
        {
            timeOut = 0;
            buttonCoin?.GameObject.SetActive(true);
            textCountdown?.GameObject.SetActive(false);
            return;
        }
        textCountdown?.GameObject.SetActive(true);
        buttonCoin?.GameObject.SetActive(false);
        second = timeOut % 60;
        minute = timeOut / 60;
        if (textCountdown is not null && _shown != timeOut)
        {
            _shown = timeOut;
            textCountdown.Text = minute.ToString("00", CultureInfo.InvariantCulture) + ":" + second.ToString("00", CultureInfo.InvariantCulture);
        }
    }
}
