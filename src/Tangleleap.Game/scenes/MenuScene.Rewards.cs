/*
 * Builds the menu's five reward panels as trees of widgets and hands them to StartGame.
 * BuildRewardPanels makes the daily login panel at once and stores factories for the other four. A
 * panel method starts with the shared Box frame, adds a controller component to it, and fills the
 * controller's fields with the widgets it makes. Texts and icons that depend on progress are left
 * blank here, and claim buttons get no click action, so the controllers and item components own
 * that behaviour. The sprite lookup S is passed down throughout, and the panels come back
 * inactive.
 */
using System.Numerics;
using Tangleleap.Foundation;
using Tangleleap.Level;
using Tangleleap.Menus;
using Tangleleap.Platform.Audio;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Rendering;
using Tangleleap.Platform.UI;
using Tangleleap.Progression;

namespace Tangleleap.Scenes;

/// <summary>The menu's reward panels: missions, achievements, daily login, playtime gifts and the lucky spin.</summary>
public static partial class MenuScene
{
    private static readonly Color Brown = new(0.45f, 0.25f, 0.1f);

    /// <summary>
    /// The daily login panel exists as soon as this returns; the other four are closures over root
    /// and S that run only when invoked. A factory builds a new panel under root on each call, so
    /// whoever invokes it must keep the result to avoid duplicates. Data files read inside a
    /// factory are likewise loaded at that moment and not while the scene is built.
    /// </summary>
    private static void BuildRewardPanels(UIBuilder root, StartGame menu, Func<string, Sprite?> S)
    {
        menu.panelDailyLogin = DailyLoginPanel(root, S);
        menu.panelTimeReward = () => PlaytimePanel(root, S);
        menu.panelSpin = () => SpinPanel(root, S);
        menu.panelAchievement = () => AchievementPanel(root, S);
        menu.panelMission = () => MissionPanel(root, S);
    }

    private static AudioSource PanelSound(UIBuilder panel) => panel.Add<AudioSource>();

    /// <summary>
    /// Passes no click action. The button reaches its owner through a buttonClaim field, and the
    /// click has to be wired from there.
    /// </summary>
    private static UIBuilder ClaimButton(UIBuilder parent, Func<string, Sprite?> S, string label = "CLAIM") =>
        parent.Button("buttonClaim", label, null, S("button_green"), labelSize: 26, labelColor: Color.White);

    /// <summary>
    /// Display only: it is not interactable, so the player cannot drag it. It comes back without a
    /// position, and the caller must place it with SetRect.
    /// </summary>
    private static UISlider ProgressBar(UIBuilder parent) =>
        parent.Slider("sliderProgress", interactable: false, background: new Color(0.35f, 0.3f, 0.25f), fill: new Color(0.3f, 0.75f, 0.25f)).Get<UISlider>()!;

    // ---- missions ----

    private static GameObject MissionPanel(UIBuilder root, Func<string, Sprite?> S)
    {
        // Box also adds the MenuPanel, the focus scope and the close action, so only the content
        // is made below. The box is a child of the panel: widgets go into box, components onto
        // panel.
        var panel = Box(root, "panelMission", "DAILY MISSIONS", S, out var box, out var close, 1000, 520);
        box.Rect.AnchoredPosition = new Vector2(0, 30);
        var c = panel.Add<MissionController>();
        c.buttonClose = close.Get<UIButton>();
        c.audioSource = PanelSound(panel);
        c.soundCoin = AudioLibrary.Cue("coinClip");
        var rows = new List<PanelMissionItem>();
        for (int i = 0; i < MissionCounter.MissionsPerDay; i++)
        {
            // Rows are 108 high and 118 apart, which leaves 10 units between them: tops at -76,
            // -194 and -312. Three rows end 420 below the top of the 520 high box, above the
            // refresh text. A fourth would end at 538, outside the box, so raising MissionsPerDay
            // past three needs a new layout.
            var r = box.Image("Mission" + i, S("panel_small"), raycastTarget: false).At(Anchor.UpperCenter, 0, -76 - i * 118, 900, 108);
            var item = r.Add<PanelMissionItem>();
            // The item keeps the lookup itself because its icon is created with no sprite and can
            // only be chosen once the mission is known.
            item.sprites = S;
            item.imageIcon = r.Image("Icon", null, raycastTarget: false).At(Anchor.MiddleLeft, 16, 0, 76, 76).Get<UIImage>();
            // Icons of different shapes share one 76 by 76 slot, and this keeps them from being
            // stretched to a square.
            item.imageIcon!.PreserveAspect = true;
            item.textContent = r.Text("Content", "", 26, Ink, Anchor.MiddleLeft).At(Anchor.UpperLeft, 110, -10, 560, 44).Get<UIText>();
            item.sliderProgress = ProgressBar(r);
            item.sliderProgress.GetComponent<UIRect>()!.SetRect(110, -66, 360, 26, Anchor.UpperLeft);
            item.textProgress = r.Text("Progress", "", 24, Ink, Anchor.MiddleLeft).At(Anchor.UpperLeft, 482, -62, 130, 34).Get<UIText>();
            var reward = r.Empty("Reward").At(Anchor.MiddleRight, -220, 0, 120, 50);
            reward.Image("Gem", S("icon_gem"), raycastTarget: false).At(Anchor.MiddleLeft, 0, 0, 40, 40);
            // The left inset of 46 clears the 40 wide gem and leaves a gap of 6.
            item.textReward = reward.Text("Text", "", 28, Ink, Anchor.MiddleLeft).Stretch(46, 0, 0, 0).Get<UIText>();
            item.buttonClaim = ClaimButton(r, S).At(Anchor.MiddleRight, -20, 0, 170, 70).Get<UIButton>();
            item.spriteButtonActive = S("button_green");
            item.spriteButtonNormal = S("button_green_disabled");
            // The check mark lies over the claim button: its centre is 102 units from the row's
            // right edge, the button's 105. It starts hidden, and the two are meant to be shown in
            // turn.
            item.objectClaimed = r.Image("objectClaimed", S("icon_check"), raycastTarget: false).At(Anchor.MiddleRight, -70, 0, 64, 64).Active(false);
            rows.Add(item);
        }
        // The array keeps the order on screen, top to bottom, so index i is the row named
        // "Mission" + i.
        c.panelMissionItem = rows.ToArray();
        c.textTimeRefresh = box.Text("TimeRefresh", "", 26, Brown).At(Anchor.LowerCenter, 0, 26, 700, 40).Get<UIText>();
        // Runs after the widgets are made, because it can only reach buttons that exist by then. A
        // panel built by a factory comes too late for the pass over the whole canvas in Build and
        // needs this one.
        PlaySoundOnClick.AttachAll(panel);
        return panel.Active(false);
    }

    // ---- achievements ----

    private static GameObject AchievementPanel(UIBuilder root, Func<string, Sprite?> S)
    {
        var panel = Box(root, "panelAchievement", "AWARDS", S, out var box, out var close, 1200, 590);
        box.Rect.AnchoredPosition = new Vector2(0, 40);
        var c = panel.Add<AchievementController>();
        c.buttonClose = close.Get<UIButton>();
        c.audioSource = PanelSound(panel);
        c.soundCoin = AudioLibrary.Cue("coinClip");
        // The insets leave 1200 - 60 = 1140 units of width, exactly two 560 wide columns and the
        // gap of 20. The height left is 590 - 84 = 506, and five rows take 5 * 96 + 4 * 6 = 504,
        // so ten achievements fit. More of them, or a larger cell, need a bigger box.
        var list = box.Empty("List").Stretch(30, 64, 30, 20);
        c.achievementContainer = list.Grid("Rows", new Vector2(560, 96), new Vector2(20, 6), columns: 2);
        // Only the recipe for a row is stored. The controller calls it with a parent, normally the
        // grid above, for as many rows as it needs.
        c.achievementTemplate = parent => AchievementRow(parent, S);
        PlaySoundOnClick.AttachAll(panel);
        return panel.Active(false);
    }

    /// <summary>
    /// Builds one grid cell. The row sets no size of its own and is laid out for the grid's 560 by
    /// 96. Its lower line is packed from left to right: bar 88 to 228, progress text 234 to 334,
    /// reward 334 to 418. The claim button starts at 560 - 12 - 130 = 418, so widening one piece
    /// means moving the others.
    /// </summary>
    private static PanelAchievementItem AchievementRow(UIBuilder parent, Func<string, Sprite?> S)
    {
        var r = parent.Image("Achievement", S("panel_small"), raycastTarget: false);
        var item = r.Add<PanelAchievementItem>();
        item.sprites = S;
        item.imageIcon = r.Image("Icon", null, raycastTarget: false).At(Anchor.MiddleLeft, 12, 0, 64, 64).Get<UIImage>();
        item.imageIcon!.PreserveAspect = true;
        item.textContent = r.Text("Content", "", 22, Ink, Anchor.MiddleLeft).At(Anchor.UpperLeft, 88, -8, 320, 36).Get<UIText>();
        item.sliderProgress = ProgressBar(r);
        item.sliderProgress.GetComponent<UIRect>()!.SetRect(88, -56, 140, 20, Anchor.UpperLeft);
        item.textProgress = r.Text("Progress", "", 18, Ink, Anchor.MiddleLeft).At(Anchor.UpperLeft, 234, -50, 100, 30).Get<UIText>();
        var reward = r.Empty("Reward").At(Anchor.UpperLeft, 334, -46, 84, 36);
        reward.Image("Coin", S("icon_coin"), raycastTarget: false).At(Anchor.MiddleLeft, 0, 0, 26, 26);
        item.textReward = reward.Text("Text", "", 20, Ink, Anchor.MiddleLeft).Stretch(28, 0, 0, 0).Get<UIText>();
        item.buttonClaim = ClaimButton(r, S).At(Anchor.MiddleRight, -12, 0, 130, 64).Get<UIButton>();
        item.spriteButtonActive = S("button_green");
        item.spriteButtonNormal = S("button_green_disabled");
        // Rows are made from the template after the panel's own AttachAll has run, so a row
        // attaches the click sound to its button itself.
        PlaySoundOnClick.AttachAll(r);
        return item;
    }

    // ---- daily login ----

    private static GameObject DailyLoginPanel(UIBuilder root, Func<string, Sprite?> S)
    {
        var panel = Box(root, "panelDailyLogin", "DAILY GIFT", S, out var box, out var close, 1100, 440);
        var c = panel.Add<PanelDailyLoginController>();
        c.buttonClose = close.Get<UIButton>();
        c.audioSource = PanelSound(panel);
        c.soundCoin = AudioLibrary.Cue("coinClip");
        var cells = new List<PanelDailyGift>();
        const float w = 136, gap = 10;
        // Centre of the first cell: -(136 + 10) * 3 = -438. Seven cells then sit at -438, -292,
        // -146, 0, 146, 292 and 438, symmetric about the middle. The factor 3 is half of seven
        // minus one and has to follow DaysPerWeek if that changes.
        float x0 = -(w + gap) * 3;
        for (int i = 0; i < DailyGifts.DaysPerWeek; i++)
        {
            // The whole cell is the button. It has neither label nor click action; the cell
            // component receives the button and its background image to work with.
            var b = box.Button("Day" + (i + 1), null, null, S("login_cell")).At(Anchor.MiddleCenter, x0 + i * (w + gap), -10, w, 230);
            var cell = b.Add<PanelDailyGift>();
            cell.sprites = S;
            cell.buttonDailyGift = b.Get<UIButton>();
            cell.background = b.Get<UIImage>();
            cell.normalLook = S("login_cell");
            cell.claimedLook = S("login_cell_claimed");
            cell.animator = b.Add<PulseWhileActive>();
            // Stretched over the whole cell and made before the texts and pictures, so that they
            // lie on top of the highlight when it is turned on.
            cell.objectActive = b.Image("objectActive", S("login_cell_today"), raycastTarget: false).Stretch().Active(false);
            cell.textDay = b.Text("Day", "", 26, Ink).At(Anchor.UpperCenter, 0, -10, w, 36).Get<UIText>();
            cell.panelCoin = b.Empty("panelCoin");
            // panelCoin is held as a GameObject, so Ui.On wraps it in a builder again to add
            // children. Gift and amount hang under it and can be hidden together.
            cell.imageGift = Ui.On(cell.panelCoin).Image("Gift", null, raycastTarget: false).At(Anchor.MiddleCenter, 0, 0, 92, 92).Get<UIImage>();
            cell.imageGift!.PreserveAspect = true;
            cell.textGift = Ui.On(cell.panelCoin).Text("Amount", "", 26, Ink).At(Anchor.LowerCenter, 0, 14, w, 36).Get<UIText>();
            cell.panelItem = b.Empty("panelItem").Active(false);
            // Set 30 units up and to the right of the middle, so the 92 wide gift stays partly
            // visible beneath the mark.
            cell.objectClaimed = b.Image("objectClaimed", S("icon_check"), raycastTarget: false).At(Anchor.MiddleCenter, 30, 30, 56, 56).Active(false);
            cells.Add(cell);
        }
        c.panelDailyGifts = cells.ToArray();
        box.Text("Hint", "A new gift every day you play", 24, Brown).At(Anchor.LowerCenter, 0, 18, 700, 36);
        PlaySoundOnClick.AttachAll(panel);
        return panel.Active(false);
    }

    // ---- playtime gifts ----

    private static GameObject PlaytimePanel(UIBuilder root, Func<string, Sprite?> S)
    {
        var panel = Box(root, "panelTimeReward", "PLAYTIME GIFTS", S, out var box, out var close, 1000, 540);
        var c = panel.Add<PlaytimeRewardController>();
        c.buttonClose = close.Get<UIButton>();
        c.audioSource = PanelSound(panel);
        c.soundCoin = AudioLibrary.Cue("coinClip");
        // Read once when the panel is built. Type and amount are copied into the cells below, so a
        // later change to the data does not reach an existing panel.
        var data = Engine.Current.Data.Load<PlaytimeRewardData>(PlaytimeRewardData.FileName);
        var time = box.Empty("PlayTime").At(Anchor.UpperCenter, 0, -70, 400, 50);
        time.Image("Clock", S("icon_clock"), raycastTarget: false).At(Anchor.MiddleLeft, 110, 0, 44, 44);
        c.textPlayTime = time.Text("Text", "00:00", 34, Ink, Anchor.MiddleLeft).Stretch(166, 0, 0, 0).Get<UIText>();
        var cells = new List<PanelTimeReward>();
        const float w = 168, gap = 14;
        // Centre of the first cell: -(168 + 14) * 2 = -364, which centres five cells at -364,
        // -182, 0, 182 and 364. The loop runs over PlayTimeCounter.timeReward, so another length
        // there needs another factor.
        float x0 = -(w + gap) * 2;
        for (int i = 0; i < PlayTimeCounter.timeReward.Length; i++)
        {
            var r = box.Image("Cell" + (i + 1), S("login_cell"), raycastTarget: false).At(Anchor.MiddleCenter, x0 + i * (w + gap), 20, w, 210);
            var cell = r.Add<PanelTimeReward>();
            cell.sprites = S;
            // The number of cells comes from the time table and not from the data. If the data
            // lists fewer rewards, the remaining cells keep the component's default type and
            // amount and nothing is read past the end.
            if (i < data.cells.Count) { cell.typeReward = data.cells[i].type; cell.amount = data.cells[i].amount; }
            cell.animator = r.Add<PulseWhileActive>();
            cell.panelActive = r.Image("panelActive", S("login_cell_today"), raycastTarget: false).Stretch().Active(false);
            cell.textTime = r.Text("Time", "", 26, Ink).At(Anchor.UpperCenter, 0, -10, w, 36).Get<UIText>();
            cell.imageReward = r.Image("Reward", null, raycastTarget: false).At(Anchor.MiddleCenter, 0, 4, 100, 100).Get<UIImage>();
            cell.imageReward!.PreserveAspect = true;
            cell.textNumberReward = r.Text("Amount", "", 28, Ink).At(Anchor.MiddleCenter, 0, -66, w, 34).Get<UIText>();
            // Hangs 40 units below the cell's lower edge, so it does not cover the amount. Turning
            // it off does not remove the component, which is why Get still finds the button
            // afterwards.
            cell.buttonClaim = ClaimButton(r, S).At(Anchor.LowerCenter, 0, -40, 150, 56).Active(false).Get<UIButton>();
            cell.objectClaimed = r.Image("objectClaimed", S("icon_check"), raycastTarget: false).At(Anchor.MiddleCenter, 40, 40, 56, 56).Active(false);
            cells.Add(cell);
        }
        c.panelTimeReward = cells.ToArray();
        c.textRefresh = box.Text("Refresh", "", 24, Ink).At(Anchor.LowerCenter, 0, 18, 600, 70).Get<UIText>();
        PlaySoundOnClick.AttachAll(panel);
        return panel.Active(false);
    }

    // ---- lucky spin ----

    private static GameObject SpinPanel(UIBuilder root, Func<string, Sprite?> S)
    {
        var data = Engine.Current.Data.Load<LuckySpinData>(LuckySpinData.FileName);
        var panel = Box(root, "panelSpin", "LUCKY SPIN", S, out var box, out var close, 1000, 640);
        // Get cannot return null here, because Box has just added the MenuPanel.
        panel.Get<MenuPanel>()!.effect = PanelEffect.HidesHud;
        // The wheel's fields are set before it wakes.
        panel.Active(false);
        var c = panel.Add<LuckySpinController>();
        // The wheel's motion is tuned in the data, not in code. The three values are copied into
        // the controller when the panel is built.
        c.angleAcceleration = data.angleAcceleration;
        c.minSpeed = data.minSpeed;
        c.maxSpeed = data.maxSpeed;
        c.buttonClose = close.Get<UIButton>();
        c.audioSource = PanelSound(panel);
        c.soundItem = AudioLibrary.Cue("coinClip");

        var wheelArea = box.Empty("WheelArea").At(Anchor.MiddleLeft, 50, -20, 480, 480);
        // The wheel is a child of wheelArea, and the sectors are children of the wheel. Turning
        // the wheel carries its sectors along while the hub and pointer, which belong to
        // wheelArea, stay still.
        var wheel = wheelArea.Image("rouletteCenter", S("lucky_wheel"), raycastTarget: false).At(Anchor.MiddleCenter, 0, 0, 460, 460);
        c.rouletteCenter = wheel.GameObject.Transform;
        var cells = new List<CellLuckySpinController>();
        for (int k = 0; k < data.sectors.Count; k++)
        {
            var sector = data.sectors[k];
            // Sector k lies k * SectorAngle degrees clockwise from the top, converted to radians.
            // Sine gives x and cosine gives y, so sector 0 is at (0, 150) and a sector at 90
            // degrees is at (150, 0). The spacing ignores the number of sectors: the data must
            // hold 360 / SectorAngle of them to fill the circle exactly.
            float a = k * WheelMotion.SectorAngle * MathF.PI / 180f;
            const float radius = 150f;
            var holder = wheel.Empty("Sector" + k).At(Anchor.MiddleCenter, radius * MathF.Sin(a), radius * MathF.Cos(a), 90, 90);
            // Turned by the same angle clockwise, hence the minus, so that the top of the picture
            // points outward from the hub.
            holder.GameObject.Transform.LocalRotation = -k * WheelMotion.SectorAngle;
            var cell = holder.Add<CellLuckySpinController>();
            cell.rate = sector.rate;
            cell.itemData = sector.rewards.ToArray();
            // A sector may have no rewards. It then shows the close icon with an empty label, and
            // its itemData is an empty array.
            var first = sector.rewards.FirstOrDefault();
            var pic = holder.Image("objItem", S(first is null ? "icon_close" : RewardIcons.Of(first.type)), raycastTarget: false).At(Anchor.MiddleCenter, 0, 10, 54, 54);
            pic.Get<UIImage>()!.PreserveAspect = true;
            pic.Add<PopBack>();
            cell.objItem = pic;
            // Shows the first reward's amount, with a plus if the sector holds more: a first
            // amount of 50 reads "50" alone and "50+" with a second reward. The invariant culture
            // keeps the number the same on every system.
            string label = first is null ? "" : first.amount.ToString(System.Globalization.CultureInfo.InvariantCulture) + (sector.rewards.Count > 1 ? "+" : "");
            holder.Text("Amount", label, 24, Color.White).At(Anchor.MiddleCenter, 0, -30, 90, 30);
            cells.Add(cell);
        }
        c.cells = cells.ToArray();
        wheelArea.Image("Center", S("lucky_wheel_center"), raycastTarget: false).At(Anchor.MiddleCenter, 0, 0, 90, 90);
        // Starts 30 above the area and is 80 high, so it reaches 50 below the area's top edge and
        // 40 into the wheel. It marks the top of the wheel, where sector 0 lies when the rotation
        // is zero.
        wheelArea.Image("Pointer", S("lucky_wheel_pointer"), raycastTarget: false).At(Anchor.UpperCenter, 0, 30, 60, 80);

        var side = box.Empty("Side").At(Anchor.MiddleRight, -50, -20, 380, 480);
        var gems = side.Button("buttonGem", null, null, S("panel_small")).At(Anchor.UpperCenter, 0, -20, 260, 70);
        gems.Image("Icon", S("icon_gem"), raycastTarget: false).At(Anchor.MiddleLeft, 16, 0, 44, 44);
        c.textNumberGem = gems.Text("Text", "0", 32, Ink, Anchor.MiddleLeft).Stretch(72, 0, 8, 0).Get<UIText>();
        c.buttonGem = gems.Get<UIButton>();
        var info = side.Image("panelGemInfo", S("panel_dark"), raycastTarget: false).At(Anchor.UpperCenter, 0, -100, 360, 110);
        // The price is written into this sentence once, when the panel is built. The price on the
        // spin button is a separate text that the controller receives, so the two must agree on
        // GEM_SPIN.
        info.Text("Text", "Gems come from daily missions.\nA spin costs " + GameConst.GEM_SPIN + " gems.", 22, Color.White).Stretch(10, 10, 10, 10);
        c.panelGemInfo = info.Active(false);
        var spin = side.Button("buttonSpin", null, null, S("button_orange")).At(Anchor.LowerCenter, 0, 100, 300, 110);
        spin.Text("Label", "SPIN", 40, Color.White).At(Anchor.UpperCenter, 0, -6, 300, 56);
        spin.Image("Gem", S("icon_gem"), raycastTarget: false).At(Anchor.LowerCenter, -36, 10, 36, 36);
        c.textPriceSpin = spin.Text("Price", "", 28, Color.White, Anchor.MiddleLeft).At(Anchor.LowerCenter, 30, 10, 80, 36).Get<UIText>();
        c.buttonSpin = spin.Get<UIButton>();
        panel.Get<FocusScope>()!.DefaultFocus = c.buttonSpin;

        // Made last so that it lies over the wheel and the buttons, and before AttachAll so that
        // its OK button gets the click sound too.
        c.panelResult = SpinResult(panel, S);
        PlaySoundOnClick.AttachAll(panel);
        // Already inactive since before the controller was added, so it is not turned off again.
        // The builder converts implicitly to its GameObject.
        return panel;
    }

    /// <summary>
    /// Builds the result layer inside the spin panel. It is turned off before its component is
    /// added, so the fields are filled by the time it is first shown.
    /// </summary>
    private static PanelResultLuckySpin SpinResult(UIBuilder panel, Func<string, Sprite?> S)
    {
        var result = panel.Panel("panelResult", Dim);
        result.Active(false);
        var r = result.Add<PanelResultLuckySpin>();
        var box = result.Image("Box", S("panel"), raycastTarget: true).At(Anchor.MiddleCenter, 0, 0, 620, 380);
        box.Image("Title", S("panel_title"), raycastTarget: false).At(Anchor.UpperCenter, 0, 30, 420, 84).Text("Text", "YOU GOT", 40, Color.White);
        var holder = box.Empty("Items").At(Anchor.MiddleCenter, 0, 20, 520, 150);
        r.itemContainer = holder.Horizontal("itemContainer", 30, alignment: Anchor.MiddleCenter);
        // Called for a reward to be listed. Entries are 120 wide with 30 between them: three take
        // 420 of the holder's 520 units, while four would need 570 and spill over.
        r.itemRewardTemplate = parent =>
        {
            var row = parent.Empty("Reward").Size(120, 140);
            var item = row.Add<ItemRewardLuckySpin>();
            item.imageReward = row.Image("Image", null, raycastTarget: false).At(Anchor.UpperCenter, 0, 0, 90, 90).Get<UIImage>();
            item.imageReward!.PreserveAspect = true;
            item.textAmount = row.Text("Amount", "", 32, Ink).At(Anchor.LowerCenter, 0, 0, 120, 44).Get<UIText>();
            return item;
        };
        // Occupies the same place as the reward list, so only one of the two should be visible at
        // a time.
        r.panelNoReward = box.Text("panelNoReward", "No luck this time!", 34, Ink).At(Anchor.MiddleCenter, 0, 20, 520, 60).Active(false);
        // Uses the same RewardIcons mapping as the wheel, so a prize looks the same here as on its
        // sector.
        r.rewardSprites = item => S(RewardIcons.Of(item));
        r.buttonClaim = box.Button("buttonClaim", "OK", null, S("button_green"), labelSize: 34, labelColor: Color.White).At(Anchor.LowerCenter, 0, 30, 220, 76).Get<UIButton>();
        return r;
    }
}
