/*
 * Builds the object trees of three dimmed panels and hands their moving parts to the controllers
 * that run them. Each public build method makes a panel, switches it off, adds its controller,
 * then fills a box through the small helpers below, which return either a finished component for a
 * controller field or a builder for the caller to place. The card helpers copy an offer's prices
 * and video counts into the card's component along with its buttons and labels. The buttons are
 * made without click handlers, so what a press does is up to the components that receive them.
 * Focus and click sounds are attached last, over the finished panel.
 */
using System.Globalization;
using Tangleleap.Foundation;
using Tangleleap.Level;
using Tangleleap.Menus;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Rendering;
using Tangleleap.Platform.UI;
using Tangleleap.Player;

namespace Tangleleap.Scenes;

/// <summary>
/// The shop's screens, built the same for the menu scene and the level scene: the shop with its three tabs (boost
/// items, weapons, characters), the skin panel and the small store with the free-coins offer. Prices, video counts and
/// the lists come from "Data/shop.json"; a character's looks from "Data/skins.json".
/// </summary>
public static class ShopScreens
{
    /// <summary>
    /// Near-black for text on the light frames and cards; titles and button labels use white
    /// instead.
    /// </summary>
    private static readonly Color Ink = new(0.15f, 0.12f, 0.1f);
    /// <summary>
    /// Black at 60 percent opacity, the panel's own colour behind its box, so the scene stays
    /// faintly visible around it.
    /// </summary>
    private static readonly Color Dim = new(0f, 0f, 0f, 0.6f);

    /// <summary>The words on an item's buttons.</summary>
    public const string UseLabel = "USE", VideoLabel = "FREE", SelectedLabel = "IN USE";

    /// <summary>The picture and name of each boost item.</summary>
    public static (string Icon, string Name) BoostLook(TypeBoost type) => type switch
    {
        TypeBoost.MUSHROOM => ("icon_mushroom", "Mushroom"),
        TypeBoost.BULLET => ("icon_weapon", "Fire Power"),
        TypeBoost.STAR => ("icon_star", "Star"),
        _ => ("icon_coin", "100 Coins"),
    };

    /// <summary>
    /// The shop panel named <paramref name="name"/>, hidden. In the menu it stands on the panel stack through its
    /// <see cref="MenuPanel"/>; in a level (<paramref name="inGame"/>) the level opens and closes it on the stack.
    /// </summary>
    public static PanelShopMenuController BuildShop(UIBuilder root, string name, Func<string, Sprite?> S, bool inGame)
    {
        // Both lists are reached through Engine.Current, so an engine must be current before any
        // shop panel is built.
        var data = ShopData.Of(Engine.Current);
        var skins = Engine.Current.Data.Load<CharacterSkinManager>(CharacterSkinManager.FileName);
        var panel = root.Panel(name, Dim);
        // Built switched off, so that the components wake once their fields are set.
        panel.Active(false);
        if (!inGame) panel.Add<MenuPanel>();
        var shop = panel.Add<PanelShopMenuController>();
        shop.isShopIngame = inGame;
        shop.characterSkinManaager = skins;
        var box = panel.Image("Box", S("panel"), raycastTarget: true).At(Anchor.MiddleCenter, 0, -10, 1180, 640);
        box.Image("Title", S("panel_title"), raycastTarget: false).At(Anchor.UpperCenter, 0, 36, 420, 84).Text("Text", "SHOP", 40, Color.White);
        shop.textCoin = Balance(box, S, out _);
        // The stock of the three kept items, beside the balance.
        var stock = box.Child("Stock", stretch: false).At(Anchor.UpperRight, -110, -30, 420, 50);
        // Each label takes a slot 140 units wide: the icon fills the first 40, the text starts at
        // 46 and ends at 136. Three slots fill the 420 units of the stock row exactly, so a fourth
        // kept item needs a wider row.
        shop.textMushroom = StockLabel(stock, S("icon_mushroom"), 0);
        shop.textBullet = StockLabel(stock, S("icon_weapon"), 140);
        shop.textStar = StockLabel(stock, S("icon_star"), 280);
        var close = RoundButton(box, "ButtonClose", S("icon_close"), S).At(Anchor.UpperRight, 24, 24, 72, 72);
        shop.buttonClose = close.Get<UIButton>();

        // The tabs are 220 wide with centres 240 apart, which leaves gaps of 20 and spans 700 of
        // the row's 720 units.
        var group = box.Child("Tabs", stretch: false).At(Anchor.UpperCenter, 0, -90, 720, 64).Add<UIToggleGroup>();
        // Add returned the toggle group and not a builder, so the same object is wrapped again to
        // hang the tabs under it.
        var tabs = Ui.On(group.GameObject);
        shop.toggleItems = Tab(tabs, "toggleItems", "ITEMS", -240, true, group, S);
        shop.toggleBullets = Tab(tabs, "toggleBullets", "WEAPONS", 0, false, group, S);
        shop.toggleCharacters = Tab(tabs, "toggleCharacters", "CHARACTERS", 240, false, group, S);

        // The three pages cover the same area of the box, below the tabs. All are left switched on
        // here and handed to the controller together with the tabs that stand for them.
        var items = Page(box, "panelItems", new System.Numerics.Vector2(250, 390), 4);
        // One card for each offer, in the order of the data. Cards are 390 high and the page has
        // 440 units (640 less 170 above and 30 below), so only one row of four fits.
        foreach (var offer in data.items) shop.panelShopItem.Add(BoostCard(items, offer, S));
        shop.panelItems = items;

        var weapons = Page(box, "panelBullets", new System.Numerics.Vector2(200, 390), 5);
        // The index becomes the weapon's id, so reordering the list in the data changes which id
        // each weapon has.
        for (int i = 0; i < data.weapons.Count; i++) shop.panelShopBullets.Add(WeaponCard(weapons, data.weapons[i], i, S));
        shop.panelBullets = weapons;

        var characters = Page(box, "panelCharacters", new System.Numerics.Vector2(250, 200), 4);
        // The loop stops at the shorter list: six offers and five skins give five cards. Offer and
        // skin are paired by index alone, and that index is also the character's id, so both data
        // files must keep the same order.
        for (int i = 0; i < data.characters.Count && i < skins.characterSkin.Count; i++)
            shop.panelShopCharacters.Add(CharacterCard(characters, data.characters[i], skins.characterSkin[i].name, i, S));
        shop.panelCharacters = characters;

        // The scope gets the same close method that the controller offers, so leaving by way of
        // the focus scope and closing by the controller run the same code.
        var scope = FocusScope.On(panel, shop.OnClickClose);
        scope.DefaultFocus = shop.toggleItems;
        // Kept after the cards, tabs and close button, because a control made later would not yet
        // be in the panel for this call to find.
        PlaySoundOnClick.AttachAll(panel);
        return shop;
    }

    /// <summary>The skin panel of the main menu: the characters with their prices, videos and the balance.</summary>
    public static PanelSkinController BuildSkinPanel(UIBuilder root, Func<string, Sprite?> S)
    {
        var data = ShopData.Of(Engine.Current);
        var skins = Engine.Current.Data.Load<CharacterSkinManager>(CharacterSkinManager.FileName);
        var panel = root.Panel("panelSkin", Dim);
        // Off before the controller is added, for the same reason as in the shop: its fields, such
        // as the balance text and the card list, are filled only further down.
        panel.Active(false);
        panel.Add<MenuPanel>();
        var c = panel.Add<PanelSkinController>();
        c.characterSkinManaager = skins;
        var box = panel.Image("Box", S("panel"), raycastTarget: true).At(Anchor.MiddleCenter, 0, -10, 1180, 620);
        box.Image("Title", S("panel_title"), raycastTarget: false).At(Anchor.UpperCenter, 0, 36, 420, 84).Text("Text", "CHARACTERS", 40, Color.White);
        c.textCoin = Balance(box, S, out _);
        c.buttonClose = RoundButton(box, "ButtonClose", S("icon_close"), S).At(Anchor.UpperRight, 24, 24, 72, 72).Get<UIButton>();
        // There are no tabs here, so the page starts at 100 instead of 170. That leaves 490 units
        // of the 620 high box, enough for two rows of 220 with the 18 gap (458).
        var page = Page(box, "Characters", new System.Numerics.Vector2(250, 220), 4, top: 100);
        // The same pairing by index as in the shop, so a character has the same id on both panels.
        for (int i = 0; i < data.characters.Count && i < skins.characterSkin.Count; i++)
            c.panelShopCharacters.Add(CharacterCard(page, data.characters[i], skins.characterSkin[i].name, i, S));
        FocusScope.On(panel, c.OnClickClose);
        PlaySoundOnClick.AttachAll(panel);
        return c;
    }

    /// <summary>The small store: the balance and the free-coins offer of <paramref name="coins"/> coins per video.</summary>
    public static PanelStoreController BuildStore(UIBuilder root, string name, int coins, Func<string, Sprite?> S, bool inMenu)
    {
        var panel = root.Panel(name, Dim);
        panel.Active(false);
        if (inMenu) panel.Add<MenuPanel>();
        var store = panel.Add<PanelStoreController>();
        var box = panel.Image("Box", S("panel"), raycastTarget: true).At(Anchor.MiddleCenter, 0, 0, 640, 420);
        box.Image("Title", S("panel_title"), raycastTarget: false).At(Anchor.UpperCenter, 0, 30, 420, 84).Text("Text", "STORE", 40, Color.White);
        store.textCoin = Balance(box, S, out _);
        store.buttonClose = RoundButton(box, "ButtonClose", S("icon_close"), S).At(Anchor.UpperRight, 24, 24, 72, 72).Get<UIButton>();
        var offer = box.Child("panelFreeCoin", stretch: false).At(Anchor.MiddleCenter, 0, -30, 520, 220);
        var free = offer.Add<PanelFreeCoin>();
        // The reward is given to the offer's component, not to the store. The store's own textCoin
        // shows the balance, while the offer's textCoin below shows the reward and stays empty
        // until it is written.
        free.coin = coins;
        offer.Image("Icon", S("icon_coin"), raycastTarget: false).At(Anchor.UpperCenter, -60, -10, 72, 72);
        free.textCoin = offer.Text("textCoin", "", 40, Ink, Anchor.MiddleLeft).At(Anchor.UpperCenter, 50, -10, 140, 72).Get<UIText>();
        offer.Text("Caption", "Watch a video for free coins", 26, Ink).At(Anchor.MiddleCenter, 0, 5, 520, 40);
        var button = offer.Button("buttonCoin", null, null, S("button_blue")).At(Anchor.LowerCenter, 0, -10, 260, 80);
        button.Image("Icon", S("icon_video"), raycastTarget: false).At(Anchor.MiddleLeft, 14, 0, 48, 48);
        button.Text("Text", VideoLabel, 32, Color.White).Stretch(60, 0, 8, 0);
        free.buttonCoin = button.Get<UIButton>();
        // The countdown has the same rectangle as the video button, so the two are meant to take
        // turns. It starts as empty text and therefore shows nothing over the button.
        free.textCountdown = offer.Text("textCountdown", "", 36, Ink).At(Anchor.LowerCenter, 0, -10, 260, 80).Get<UIText>();
        FocusScope.On(panel, store.OnClickClose, free.buttonCoin);
        PlaySoundOnClick.AttachAll(panel);
        return store;
    }

    // ---- parts ----

    private static UIText Balance(UIBuilder box, Func<string, Sprite?> S, out UIBuilder frame)
    {
        frame = box.Image("Coins", S("panel_small"), raycastTarget: false).At(Anchor.UpperLeft, 30, -24, 190, 56);
        frame.Image("Icon", S("icon_coin"), raycastTarget: false).At(Anchor.MiddleLeft, 12, 0, 36, 36);
        // The left inset of 56 clears the icon, which ends at 48. The text reads x0 until the
        // controller that stores it writes the real balance.
        return frame.Text("textCoin", "x0", 30, Ink, Anchor.MiddleLeft).Stretch(56, 0, 8, 0).Get<UIText>()!;
    }

    private static UIText StockLabel(UIBuilder parent, Sprite? icon, float x)
    {
        parent.Image("Icon", icon, raycastTarget: false).At(Anchor.MiddleLeft, x, 0, 40, 40);
        return parent.Text("Count", "x0", 28, Ink, Anchor.MiddleLeft).At(Anchor.MiddleLeft, x + 46, 0, 90, 44).Get<UIText>()!;
    }

    /// <summary>
    /// Makes one tab in the shared group, which ties the toggles together so that choosing one
    /// releases the others. Only one tab should be built with on set to true; the shop does this
    /// for the items.
    /// </summary>
    private static UIToggle Tab(UIBuilder parent, string name, string label, float x, bool on, UIToggleGroup group, Func<string, Sprite?> S)
    {
        var t = parent.Toggle(name, on, null, group, S("button_blue"), S("button_green")).At(Anchor.MiddleCenter, x, 0, 220, 64);
        t.Text("Label", label, 28, Color.White);
        return t.Get<UIToggle>()!;
    }

    /// <summary>
    /// Makes a centred grid inset by 30 at the sides and bottom, with gaps of 18. The columns must
    /// fit the 1120 units this leaves of a 1180 wide box: four cells of 250 take 1054, five of 200
    /// take 1072.
    /// </summary>
    private static UIBuilder Page(UIBuilder box, string name, System.Numerics.Vector2 cell, int columns, float top = 170)
    {
        var grid = box.Grid(name, cell, new System.Numerics.Vector2(18, 18), columns: columns, alignment: Anchor.UpperCenter)
            .Stretch(30, top, 30, 30);
        return grid;
    }

    private static UIBuilder RoundButton(UIBuilder parent, string name, Sprite? icon, Func<string, Sprite?> S)
    {
        var b = parent.Button(name, null, null, S("button_round"));
        // The inset of 16 on each side leaves a 40 unit icon in the 72 unit close buttons; keeping
        // the aspect stops a picture that is not square from being stretched.
        b.Image("Icon", icon, raycastTarget: false).Stretch(16, 16, 16, 16).Get<UIImage>()!.PreserveAspect = true;
        return b;
    }

    private static UIBuilder SmallButton(UIBuilder parent, string name, string label, Sprite? sprite, float size = 24) =>
        parent.Button(name, label, null, sprite, labelSize: size, labelColor: Color.White);

    /// <summary>
    /// The caller places the button and passes the count label on to its component. The label shows
    /// 0/0 only until that component writes the real numbers.
    /// </summary>
    private static UIBuilder VideoButton(UIBuilder parent, Func<string, Sprite?> S, out UIText count)
    {
        var b = parent.Button("buttonVideo", null, null, S("button_blue"));
        b.Image("Icon", S("icon_video"), raycastTarget: false).At(Anchor.MiddleLeft, 6, 0, 34, 34);
        count = b.Text("textVideo", "0/0", 24, Color.White).Stretch(40, 0, 4, 0).Get<UIText>()!;
        return b;
    }

    private static UIBuilder BuyButton(UIBuilder parent, int price, Func<string, Sprite?> S)
    {
        var b = parent.Button("buttonBuy", null, null, S("button_orange"));
        b.Image("Icon", S("icon_coin"), raycastTarget: false).At(Anchor.MiddleLeft, 6, 0, 30, 30);
        // The price is fixed when the card is built. The invariant culture keeps its format the
        // same under any system language.
        b.Text("Price", price.ToString(CultureInfo.InvariantCulture), 24, Color.White).Stretch(36, 0, 4, 0);
        return b;
    }

    private static PanelShopItem BoostCard(UIBuilder page, ShopBoostOffer offer, Func<string, Sprite?> S)
    {
        var (icon, title) = BoostLook(offer.type);
        var card = page.Image("Item_" + offer.type, S("shop_card"), raycastTarget: false);
        // The coin offer gets the derived component, which also has a time label; the type test
        // further down relies on this choice to decide whether to make that label. The other
        // offers use the plain component.
        PanelShopItem item = offer.type == TypeBoost.COIN ? card.Add<PanelShopItemCoin>() : card.Add<PanelShopItem>();
        item.type = offer.type;
        item.numberCoin = offer.numberCoin;
        item.numberVideo = offer.numberVideo;
        card.Image("Icon", S(icon), raycastTarget: false).At(Anchor.UpperCenter, 0, -30, 110, 110).Get<UIImage>()!.PreserveAspect = true;
        card.Text("Name", title, 30, Ink).At(Anchor.UpperCenter, 0, -150, 230, 44);
        // The check mark starts hidden; the card's component holds it so that it can be shown
        // later.
        item.objectCheck = card.Image("objectCheck", S("icon_check"), raycastTarget: false).At(Anchor.UpperRight, -10, -10, 48, 48).Active(false);
        if (offer.type is TypeBoost.MUSHROOM or TypeBoost.BULLET)
        {
            // Hidden until a level's shop finds the character able to take the item.
            item.buttonUse = SmallButton(card, "buttonUse", UseLabel, S("button_green"), 28).At(Anchor.LowerCenter, 0, 116, 200, 64).Get<UIButton>();
            item.buttonUse!.GameObject.SetActive(false);
        }
        // This overlaps the place of the use button: the video button covers heights 106 to 170,
        // the use button 116 to 180. Star and coin cards have no use button at all, so their
        // buttonUse field is not set here.
        var video = VideoButton(card, S, out var count).At(Anchor.LowerCenter, 0, 106, 200, 64);
        item.buttonVideo = video.Get<UIButton>();
        item.textVideo = count;
        if (item is PanelShopItemCoin coin)
            coin.textTime = card.Text("textTime", FreeCoinOffer.FreeLabel, 26, Ink).At(Anchor.LowerCenter, 0, 176, 200, 36).Get<UIText>();
        item.buttonBuy = BuyButton(card, offer.numberCoin, S).At(Anchor.LowerCenter, 0, 26, 200, 64).Get<UIButton>();
        // A price of 0 hides the buy button and a video count of 0 hides the video button, so an
        // offer with 20 coins and 0 videos shows only the price. Both are still created and
        // stored, which keeps the component's fields filled.
        item.buttonBuy!.GameObject.SetActive(offer.numberCoin > 0);
        item.buttonVideo!.GameObject.SetActive(offer.numberVideo > 0);
        return item;
    }

    private static PanelShopBullet WeaponCard(UIBuilder page, ShopWeaponOffer offer, int id, Func<string, Sprite?> S)
    {
        var card = page.Image("Weapon_" + id.ToString(CultureInfo.InvariantCulture), S("shop_card"), raycastTarget: false);
        var w = card.Add<PanelShopBullet>();
        w.id = id;
        w.numberCoin = offer.numberCoin;
        w.numberVideo = offer.numberVideo;
        card.Image("Bullet", S(offer.bulletSprite), raycastTarget: false).At(Anchor.UpperCenter, 0, -40, 96, 96).Get<UIImage>()!.PreserveAspect = true;
        card.Text("Name", offer.name, 26, Ink).At(Anchor.UpperCenter, 0, -150, 190, 40);
        // Check mark, use button and video button all sit in the same band above the buy button.
        // Only the check mark is switched off here; the component holds all of them and has the
        // say over which one shows.
        w.objectCheck = card.Image("objectCheck", S("icon_check"), raycastTarget: false).At(Anchor.LowerCenter, 0, 110, 64, 64).Active(false);
        w.buttonUse = SmallButton(card, "buttonUse", UseLabel, S("button_green"), 28).At(Anchor.LowerCenter, 0, 110, 170, 64).Get<UIButton>();
        var video = VideoButton(card, S, out var count).At(Anchor.LowerCenter, 0, 106, 170, 60);
        w.buttonVideo = video.Get<UIButton>();
        w.textNumberVideo = count;
        w.buttonBuy = BuyButton(card, offer.numberCoin, S).At(Anchor.LowerCenter, 0, 30, 170, 60).Get<UIButton>();
        return w;
    }

    /// <summary>
    /// Serves both the shop's character page and the skin panel, whose cells are 200 and 220 high.
    /// Everything is anchored to the card's edges or centre, so the layout follows either height.
    /// </summary>
    private static PanelShopCharacter CharacterCard(UIBuilder page, ShopCharacterOffer offer, string title, int id, Func<string, Sprite?> S)
    {
        var card = page.Image("Character_" + id.ToString(CultureInfo.InvariantCulture), S("shop_card"), raycastTarget: false);
        var ch = card.Add<PanelShopCharacter>();
        ch.id = id;
        ch.numberCoin = offer.numberCoin;
        ch.numberVideo = offer.numberVideo;
        // The preview is built at 110 units and then placed in a square of the same size; change
        // both numbers together. Its six body parts go to the card's component, which can then
        // dress the figure in the character's looks.
        var preview = CharacterCustomGUI.Build(card, "Preview", 110);
        preview.GetComponent<UIRect>()!.SetRect(-55, 12, 110, 110, Anchor.MiddleCenter);
        ch.imageHead = preview.head;
        ch.imageBody = preview.body;
        ch.imageHandL = preview.handL;
        ch.imageHandR = preview.handR;
        ch.imageLegL = preview.legL;
        ch.imageLegR = preview.legR;
        card.Text("Name", title, 26, Ink).At(Anchor.UpperRight, -10, -20, 120, 36);
        ch.objectCheck = card.Image("objectCheck", S("icon_check"), raycastTarget: false).At(Anchor.MiddleRight, -40, 0, 56, 56).Active(false);
        ch.buttonUse = SmallButton(card, "buttonUse", UseLabel, S("button_green"), 26).At(Anchor.MiddleRight, -10, -10, 110, 56).Get<UIButton>();
        // The video and buy buttons are 112 wide and set 10 in from either side, which leaves a
        // gap of 6 in the 250 wide cell.
        var video = VideoButton(card, S, out var count).At(Anchor.LowerLeft, 10, 12, 112, 52);
        ch.buttonVideo = video.Get<UIButton>();
        ch.textNumberVideo = count;
        ch.buttonBuy = BuyButton(card, offer.numberCoin, S).At(Anchor.LowerRight, -10, 12, 112, 52).Get<UIButton>();
        return ch;
    }
}
