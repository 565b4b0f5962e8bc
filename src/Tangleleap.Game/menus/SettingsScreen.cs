using System.Globalization;
using Tangleleap.Foundation;
using Tangleleap.Level;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Input;
using Tangleleap.Platform.Rendering;
using Tangleleap.Platform.UI;
using Tangleleap.Player;

namespace Tangleleap.Menus;

/// <summary>
/// The settings screen, the same in the menu and over the level's pause panel: music and sound volume, full screen
/// and window size, strict integer scaling, the on-screen controls, "reduce flashing", the level timer on the HUD,
/// and the controls: each action's key and gamepad button, rebound by pressing the new one. Every change takes effect
/// and is stored at once. A control another action already has asks whether to swap the two or leave both as they are.
/// </summary>
/// <remarks>
/// While it waits for a new key or button the keyboard-and-gamepad focus is held still (so the press binds rather
/// than moves or confirms); the wait ends with the press, after <see cref="ListenSeconds"/>, with a press on the other
/// device, or with a click on the screen.
/// </remarks>
public sealed class SettingsScreen : Component
{
    /// <summary>Real seconds the screen waits for a new key or button.</summary>
    public const float ListenSeconds = 6f;

    /// <summary>Steps of the volume buttons, in percent.</summary>
    public const int VolumeStep = 10;

    public UIText? musicText, soundText, fullscreenText, windowText, integerText, controlsText, flashText, timerText, statusText;

    /// <summary>The label of each action's key and button cell.</summary>
    public readonly Dictionary<(GameAction Action, BindDevice Device), UIText> bindingTexts = new();

    private GameAction? _listenAction;
    private BindDevice _listenDevice;
    private double _listenSince;
    private int _listenFrame;
    private NavBindings? _heldNav;
    private (bool, int, int, int) _shownState = (false, -1, -1, -1);

    /// <summary>The action waiting for a new control, or null.</summary>
    public GameAction? ListeningFor => _listenAction;
    public BindDevice ListeningDevice => _listenDevice;

    protected override void OnEnable()
    {
        GameInput.Actions(Engine);
        SetStatus("");
        Refresh();
    }

    protected override void OnDisable() => StopListening();

    // ---- general ----

    public void ChangeMusic(int delta) { GameSettings.MusicVolume = Step(GameSettings.MusicVolume, delta); Refresh(); }
    public void ChangeSound(int delta) { GameSettings.SoundVolume = Step(GameSettings.SoundVolume, delta); Refresh(); }

    private static int Step(int value, int delta) => Math.Clamp((value + delta) / VolumeStep * VolumeStep, 0, 100);

    public void ToggleFullscreen() { GameSettings.Fullscreen = !GameSettings.Fullscreen; Refresh(); }

    /// <summary>The next (or previous) offered window size; this leaves full screen.</summary>
    public void ChangeWindowSize(int direction)
    {
        var mode = WindowMode.Of(Engine);
        var sizes = mode.SizesThatFit;
        int at = -1;
        for (int i = 0; i < sizes.Count; i++)
            if (sizes[i].Width == mode.WindowWidth && sizes[i].Height == mode.WindowHeight) at = i;
        if (at < 0)
        {
            // A size of the user's own: the next offered one that way.
            at = direction > 0 ? -1 : sizes.Count;
            for (int i = 0; i < sizes.Count; i++)
                if (sizes[i].Width <= mode.WindowWidth) at = direction > 0 ? i : i + 1;
        }
        int next = Math.Clamp(at + Math.Sign(direction), 0, sizes.Count - 1);
        mode.RequestWindowSize(sizes[next].Width, sizes[next].Height);
        Refresh();
    }

    /// <summary>The next offered window size, from the largest back to the smallest.</summary>
    public void NextWindowSize()
    {
        var mode = WindowMode.Of(Engine);
        var sizes = mode.SizesThatFit;
        if (mode.WindowWidth >= sizes[^1].Width && !mode.Fullscreen)
            mode.RequestWindowSize(sizes[0].Width, sizes[0].Height);
        else ChangeWindowSize(1);
        Refresh();
    }

    public void ToggleIntegerScale() { GameSettings.IntegerScale = !GameSettings.IntegerScale; Refresh(); }

    public void CycleOnScreenControls()
    {
        OnScreenControlsVisibility.Mode = OnScreenControlsVisibility.Mode switch
        {
            OnScreenControlsMode.Auto => OnScreenControlsMode.Always,
            OnScreenControlsMode.Always => OnScreenControlsMode.Never,
            _ => OnScreenControlsMode.Auto,
        };
        Refresh();
    }

    public void ToggleReduceFlashing() { GameSettings.ReduceFlashing = !GameSettings.ReduceFlashing; Refresh(); }
    public void ToggleLevelTimer() { GameSettings.ShowLevelTimer = !GameSettings.ShowLevelTimer; Refresh(); }

    // ---- controls ----

    /// <summary>Waits for the new key (or button) of <paramref name="action"/>.</summary>
    public void BeginListening(GameAction action, BindDevice device)
    {
        _listenAction = action;
        _listenDevice = device;
        _listenSince = Engine.Time.RealtimeSinceStartup;
        _listenFrame = Engine.Time.FrameCount;
        var nav = FocusNavigator.Of(Engine);
        if (nav.Bindings is { } b) _heldNav = b;
        nav.Bindings = null;
        SetStatus(device == BindDevice.Keyboard
            ? $"PRESS THE NEW KEY FOR {ActionName(action)} (WAIT OR CLICK: CANCEL)"
            : $"PRESS THE NEW BUTTON FOR {ActionName(action)} (WAIT OR CLICK: CANCEL)");
    }

    public void CancelListening()
    {
        if (_listenAction is null) return;
        StopListening();
        SetStatus("");
    }

    private void StopListening()
    {
        _listenAction = null;
        if (_heldNav is { } b)
        {
            FocusNavigator.Of(Engine).Bindings = b;
            _heldNav = null;
        }
    }

    /// <summary>
    /// Binds <paramref name="binding"/> to <paramref name="action"/>; when another action of the same kind has it, asks
    /// whether to swap the two (yes) or leave both as they are.
    /// </summary>
    public void Bind(GameAction action, InputBinding binding)
    {
        var map = GameInput.Actions(Engine);
        if (Remapping.ConflictFor(map, action, binding) is { } other)
        {
            string control = ControlName(binding);
            SetStatus($"{control} IS {ActionName(other)}'S");
            var question = new PopupQuestion(PopupForm.YesNoWithClose, "ALREADY IN USE",
                $"{control} is already bound to {ActionName(other)}.\nSwap it with {ActionName(action)}?", "Swap", "Cancel");
            ConfirmPopup.Ask(question,
                yes: () => { Remapping.Swap(Engine, action, binding, other); SetStatus($"{control} IS NOW {ActionName(action)}; {ActionName(other)} TOOK THE OLD ONE"); Refresh(); },
                no: () => SetStatus("NOTHING CHANGED"),
                close: () => SetStatus("NOTHING CHANGED"));
            return;
        }
        Remapping.Assign(Engine, action, binding);
        SetStatus($"{ControlName(binding)} IS NOW {ActionName(action)}");
        Refresh();
    }

    public void ResetControls()
    {
        CancelListening();
        Remapping.ResetDefaults(Engine);
        SetStatus("CONTROLS BACK TO THE DEFAULTS");
        Refresh();
    }

    protected override void Update()
    {
        if (_listenAction is { } action) Listen(action);
        var mode = WindowMode.Of(Engine);
        var state = (mode.Fullscreen, mode.WindowWidth, mode.WindowHeight, GameInput.Actions(Engine).Version);
        if (state != _shownState) Refresh();
    }

    private void Listen(GameAction action)
    {
        var input = Engine.Input;
        if (Engine.Time.FrameCount == _listenFrame) return;
        if (Engine.Time.RealtimeSinceStartup - _listenSince > ListenSeconds) { CancelListening(); return; }
        for (int i = 0; i < input.PointerEvents.Count; i++)
            if (input.PointerEvents[i].Phase == PointerPhase.Down) { CancelListening(); return; }
        for (int k = 1; k < (int)Key.Count; k++)
        {
            var key = (Key)k;
            if (!input.GetKeyDown(key) || key is Key.F11 or Key.F12) continue;
            if (_listenDevice != BindDevice.Keyboard) { CancelListening(); return; }
            StopListening();
            Bind(action, InputBinding.Of(key));
            return;
        }
        for (int b = 1; b < (int)GamepadButton.Count; b++)
        {
            var button = (GamepadButton)b;
            if (!input.GetButtonDown(button)) continue;
            if (_listenDevice != BindDevice.Gamepad) { CancelListening(); return; }
            StopListening();
            Bind(action, InputBinding.Of(button));
            return;
        }
    }

    // ---- texts ----

    public static string ActionName(GameAction action) => action.ToString().ToUpperInvariant();

    public static string ControlName(InputBinding b) => b.IsKey ? ControlLabels.KeyName(b.Key) : ControlLabels.ButtonName(b.Button);

    private static string OnOff(bool on) => on ? "ON" : "OFF";

    private static string Percent(int v) => v.ToString(CultureInfo.InvariantCulture) + " %";

    private void SetStatus(string text)
    {
        if (statusText is not null) statusText.Text = text;
    }

    /// <summary>Writes every value shown from the settings now in effect.</summary>
    public void Refresh()
    {
        var mode = WindowMode.Of(Engine);
        var map = GameInput.Actions(Engine);
        _shownState = (mode.Fullscreen, mode.WindowWidth, mode.WindowHeight, map.Version);
        Set(musicText, Percent(GameSettings.MusicVolume));
        Set(soundText, Percent(GameSettings.SoundVolume));
        Set(fullscreenText, OnOff(mode.Fullscreen));
        Set(windowText, mode.WindowWidth.ToString(CultureInfo.InvariantCulture) + "x" + mode.WindowHeight.ToString(CultureInfo.InvariantCulture));
        Set(integerText, OnOff(GameSettings.IntegerScale));
        Set(controlsText, OnScreenControlsVisibility.Mode.ToString().ToUpperInvariant());
        Set(flashText, OnOff(GameSettings.ReduceFlashing));
        Set(timerText, OnOff(GameSettings.ShowLevelTimer));
        foreach (var ((action, device), text) in bindingTexts)
            text.Text = Remapping.Primary(map, action, device) is { } b ? ControlName(b) : "-";
    }

    private static void Set(UIText? text, string value)
    {
        if (text is not null && text.Text != value) text.Text = value;
    }

    // ---- the screen ----

    private static readonly Color Dim = new(0f, 0f, 0f, 0.6f);
    private static readonly Color Ink = new(0.15f, 0.12f, 0.1f);

    /// <summary>
    /// Builds the screen under <paramref name="root"/>, hidden: a <see cref="MenuPanel"/> over whatever shows (its own
    /// focus; back closes it). Open it with <see cref="MenuPanel.Show"/>.
    /// </summary>
    public static UIBuilder Build(UIBuilder root, Func<string, Sprite?> S)
    {
        var panel = root.Panel("SettingsGUI", Dim);
        var menuPanel = panel.Add<MenuPanel>();
        var screen = panel.Add<SettingsScreen>();
        var box = panel.Image("Box", S("panel"), raycastTarget: true).At(Anchor.MiddleCenter, 0, 0, 1200, 660);
        box.Image("Title", S("panel_title"), raycastTarget: false).At(Anchor.UpperCenter, 0, 30, 420, 84).Text("Text", "SETTINGS", 40, Color.White);
        var scope = FocusScope.On(panel, () => { screen.CancelListening(); menuPanel.Close(); });
        var close = box.Button("ButtonClose", null, () => { screen.CancelListening(); menuPanel.Close(); }, S("button_round")).At(Anchor.UpperRight, 24, 24, 72, 72);
        close.Image("Icon", S("icon_close"), raycastTarget: false).Stretch(16, 16, 16, 16);

        // General settings, on the left.
        float y = 96;
        const float rowStep = 60;
        UIButton? first = null;
        // A value between its down and up buttons; the value itself is a button too (it steps on, going round), so
        // that up and down walk one column of values and switches.
        UIText Stepper(string name, string label, Action down, Action up, Action next)
        {
            box.Text(name + "Label", label, 20, Ink, Anchor.MiddleLeft).At(Anchor.UpperLeft, 36, -y, 284, 50);
            box.Button(name + "Down", "-", down, S("button_blue"), labelSize: 34, labelColor: Color.White).At(Anchor.UpperLeft, 322, -y, 56, 50);
            var value = box.Button(name + "Value", "", next, S("button_green"), labelSize: 24, labelColor: Color.White).At(Anchor.UpperLeft, 382, -y, 156, 50);
            box.Button(name + "Up", "+", up, S("button_blue"), labelSize: 34, labelColor: Color.White).At(Anchor.UpperLeft, 542, -y, 56, 50);
            first ??= value.Get<UIButton>();
            y += rowStep;
            return value.Find("Text")!.Get<UIText>()!;
        }
        UIText Switch(string name, string label, Action toggle)
        {
            box.Text(name + "Label", label, 20, Ink, Anchor.MiddleLeft).At(Anchor.UpperLeft, 36, -y, 284, 50);
            var b = box.Button(name + "Button", "", toggle, S("button_green"), labelSize: 26, labelColor: Color.White).At(Anchor.UpperLeft, 382, -y, 156, 50);
            y += rowStep;
            return b.Find("Text")!.Get<UIText>()!;
        }
        screen.musicText = Stepper("Music", "MUSIC", () => screen.ChangeMusic(-VolumeStep), () => screen.ChangeMusic(VolumeStep),
            () => screen.ChangeMusic(GameSettings.MusicVolume >= 100 ? -100 : VolumeStep));
        screen.soundText = Stepper("Sound", "SOUND", () => screen.ChangeSound(-VolumeStep), () => screen.ChangeSound(VolumeStep),
            () => screen.ChangeSound(GameSettings.SoundVolume >= 100 ? -100 : VolumeStep));
        screen.fullscreenText = Switch("Fullscreen", "FULL SCREEN", screen.ToggleFullscreen);
        screen.windowText = Stepper("Window", "WINDOW SIZE", () => screen.ChangeWindowSize(-1), () => screen.ChangeWindowSize(1), screen.NextWindowSize);
        screen.integerText = Switch("IntegerScale", "WHOLE PIXELS", screen.ToggleIntegerScale);
        screen.controlsText = Switch("OnScreenControls", "TOUCH CONTROLS", screen.CycleOnScreenControls);
        screen.flashText = Switch("ReduceFlashing", "REDUCE FLASHING", screen.ToggleReduceFlashing);
        screen.timerText = Switch("LevelTimer", "LEVEL TIMER", screen.ToggleLevelTimer);

        // The controls, on the right.
        box.Text("KeysHeader", "KEY", 22, Ink).At(Anchor.UpperLeft, 770, -96, 170, 36);
        box.Text("PadHeader", "GAMEPAD", 22, Ink).At(Anchor.UpperLeft, 950, -96, 220, 36);
        float ry = 134;
        foreach (var action in Remapping.Offered)
        {
            box.Text(action + "Label", ActionName(action), 20, Ink, Anchor.MiddleLeft).At(Anchor.UpperLeft, 616, -ry, 150, 42);
            var a = action;
            var key = box.Button(action + "Key", "", () => screen.BeginListening(a, BindDevice.Keyboard), S("button_orange"), labelSize: 20, labelColor: Color.White)
                .At(Anchor.UpperLeft, 770, -ry, 170, 42);
            var pad = box.Button(action + "Pad", "", () => screen.BeginListening(a, BindDevice.Gamepad), S("button_orange"), labelSize: 20, labelColor: Color.White)
                .At(Anchor.UpperLeft, 950, -ry, 220, 42);
            screen.bindingTexts[(action, BindDevice.Keyboard)] = key.Find("Text")!.Get<UIText>()!;
            screen.bindingTexts[(action, BindDevice.Gamepad)] = pad.Find("Text")!.Get<UIText>()!;
            ry += 46;
        }
        box.Button("ButtonResetControls", "RESET CONTROLS", screen.ResetControls, S("button_blue"), labelSize: 24, labelColor: Color.White)
            .At(Anchor.LowerRight, -30, 34, 360, 56);
        screen.statusText = box.Text("Status", "", 18, new Color(0.55f, 0.2f, 0.05f), Anchor.MiddleLeft).At(Anchor.LowerLeft, 40, 34, 760, 56).Get<UIText>();
        scope.DefaultFocus = first;
        PlaySoundOnClick.AttachAll(panel);
        return panel.Active(false);
    }
}
