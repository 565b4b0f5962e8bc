using Tangleleap.Foundation;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Input;
using Tangleleap.Level;
using Tangleleap.Platform.Rendering;
using Tangleleap.Platform.UI;

namespace Tangleleap.Player;

/// <summary>When the on-screen pad and buttons show: by the devices in use (the default), always, or never.</summary>
public enum OnScreenControlsMode { Auto, Always, Never }

/// <summary>The kind of device the player is using now, as far as the game can tell.</summary>
public enum ControlDevice { Keyboard, Gamepad, Touch }

/// <summary>
/// Which device the player uses, one per engine (<c>Engine.GetOrAddSystem&lt;ControlDeviceTracker&gt;()</c>): a press
/// of a key bound to a game action means the keyboard, of a bound gamepad button or stick direction the gamepad (both
/// watched every frame), and a pointer
/// going down in the play area touch or a mouse (reported by <see cref="OnScreenControlsVisibility"/> while the HUD
/// shows, so clicks on menus and panels do not count). Everything that shows a control (the on-screen pad, the signs,
/// the pipe hint) asks here.
/// </summary>
public sealed class ControlDeviceTracker : EngineSystem
{
    /// <summary>How long keyboard or gamepad use must go on after the last touch before the on-screen controls go again.</summary>
    public const float HideAfter = 1.5f;

    /// <summary>The device used last (the keyboard until anything else is used).</summary>
    public ControlDevice Current { get; private set; } = ControlDevice.Keyboard;

    /// <summary>Game time of the last pointer press, or negative infinity.</summary>
    public float LastTouch { get; private set; } = float.NegativeInfinity;

    /// <summary>Whether a keyboard or gamepad press has come since the last touch.</summary>
    private float _firstPressAfterTouch = float.NaN;

    // Only the keys and buttons of the game's actions count: the screenshot and full-screen keys are no sign of
    // playing by keyboard.
    protected override void OnBeforeUpdate()
    {
        var input = Engine.Input;
        var map = GameInput.Actions(Engine);
        float now = Engine.Time.UnscaledTime;
        for (int a = 0; a < map.Count; a++)
        {
            var bindings = map.Bindings(a);
            for (int i = 0; i < bindings.Count; i++)
            {
                var b = bindings[i];
                if (b.IsKey ? input.GetKeyDown(b.Key) : input.GetButtonDown(b.Button))
                    Press(b.IsKey ? ControlDevice.Keyboard : ControlDevice.Gamepad, now);
            }
        }
    }

    public void Touch(float now)
    {
        LastTouch = now;
        _firstPressAfterTouch = float.NaN;
        Current = ControlDevice.Touch;
    }

    public void Press(ControlDevice device, float now)
    {
        if (float.IsNaN(_firstPressAfterTouch)) _firstPressAfterTouch = now;
        Current = device;
    }

    /// <summary>
    /// Whether the on-screen controls show now. In <see cref="OnScreenControlsMode.Auto"/> they come with the first
    /// touch and go once the keyboard or a gamepad has been in use for <see cref="HideAfter"/> seconds since then, so a
    /// stray key press on a touch screen does not make them blink.
    /// </summary>
    public bool ControlsShown(OnScreenControlsMode mode, float now) => mode switch
    {
        OnScreenControlsMode.Always => true,
        OnScreenControlsMode.Never => false,
        _ => !float.IsNegativeInfinity(LastTouch) && (float.IsNaN(_firstPressAfterTouch) || now - _firstPressAfterTouch < HideAfter),
    };
}

/// <summary>
/// Shows the on-screen pad and buttons only while the game is played by touch or mouse on them (see
/// <see cref="ControlDeviceTracker"/> and the stored "OnScreenControls" setting: "auto", "always" or "never"). Goes on
/// the HUD object; <see cref="controls"/> is the object holding the pad and the buttons.
/// </summary>
public class OnScreenControlsVisibility : Component
{
    /// <summary>The stored setting; anything else is replaced by "auto", with one log line.</summary>
    public const string SettingKey = "OnScreenControls";

    /// <summary>Pointer presses above this canvas line (the top bar with the pause button) do not count as play by touch.</summary>
    public const float TopBarHeight = 80f;

    public GameObject? controls;

    private ControlDeviceTracker? _devices;
    private ControlDeviceTracker Devices => _devices ??= Engine.GetOrAddSystem<ControlDeviceTracker>();

    /// <summary>The stored mode, read each time so that a settings screen takes effect at once.</summary>
    public static OnScreenControlsMode Mode
    {
        get => Normal(GameSettings.ReadCheckedText(Engine.Current, SettingKey, "auto", v => Normal(v) is "auto" or "always" or "never")) switch
        {
            "always" => OnScreenControlsMode.Always,
            "never" => OnScreenControlsMode.Never,
            _ => OnScreenControlsMode.Auto,
        };
        set => DataManager.SetString(SettingKey, value.ToString().ToLowerInvariant());
    }

    private static string Normal(string v) => v.Trim().ToLowerInvariant();

    protected override void Awake() => Apply();

    protected override void Update()
    {
        var events = Engine.Input.PointerEvents;
        float now = Engine.Time.UnscaledTime;
        for (int i = 0; i < events.Count; i++)
            if (events[i].Phase == PointerPhase.Down && events[i].Position.Y >= TopBarHeight) Devices.Touch(now);
        Apply();
    }

    private void Apply()
    {
        bool show = Devices.ControlsShown(Mode, Engine.Time.UnscaledTime);
        if (controls is not null && controls.ActiveSelf != show) controls.SetActive(show);
    }
}

/// <summary>The names of the keys and buttons bound to an action, as signs and hints show them.</summary>
public static class ControlLabels
{
    /// <summary>
    /// The first key (keyboard) or button (gamepad) bound to <paramref name="action"/> in <paramref name="map"/>, in
    /// capitals ("SPACE", "Z", "A", "D-PAD DOWN"); for touch the on-screen control that does it. Never empty: an
    /// action with nothing bound on that device reads as its own name.
    /// </summary>
    public static string For(GameAction action, ControlDevice device, ActionMap map)
    {
        if (device == ControlDevice.Touch) return TouchName(action);
        var bindings = map.Bindings((int)action);
        for (int i = 0; i < bindings.Count; i++)
        {
            var b = bindings[i];
            if (device == ControlDevice.Keyboard && b.IsKey) return KeyName(b.Key);
            if (device == ControlDevice.Gamepad && !b.IsKey) return ButtonName(b.Button);
        }
        return action.ToString().ToUpperInvariant();
    }

    private static string TouchName(GameAction action) => action switch
    {
        GameAction.Jump => "B",
        GameAction.Fire => "A",
        GameAction.Left => "PAD LEFT",
        GameAction.Right => "PAD RIGHT",
        GameAction.Down => "DOWN",
        _ => action.ToString().ToUpperInvariant(),
    };

    public static string KeyName(Key key) => key switch
    {
        Key.LeftShift => "SHIFT",
        Key.LeftControl => "CTRL",
        Key.LeftAlt => "ALT",
        Key.RightShift => "R-SHIFT",
        Key.RightControl => "R-CTRL",
        Key.RightAlt => "R-ALT",
        Key.Escape => "ESC",
        >= Key.D1 and <= Key.D9 => ((int)(key - Key.D1) + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
        Key.D0 => "0",
        _ => key.ToString().ToUpperInvariant(),
    };

    public static string ButtonName(GamepadButton button) => button switch
    {
        GamepadButton.DPadUp => "D-PAD UP",
        GamepadButton.DPadDown => "D-PAD DOWN",
        GamepadButton.DPadLeft => "D-PAD LEFT",
        GamepadButton.DPadRight => "D-PAD RIGHT",
        GamepadButton.LeftShoulder => "LB",
        GamepadButton.RightShoulder => "RB",
        GamepadButton.LeftTrigger => "LT",
        GamepadButton.RightTrigger => "RT",
        GamepadButton.LeftStickLeft or GamepadButton.LeftStickRight or GamepadButton.LeftStickUp or GamepadButton.LeftStickDown => "L-STICK",
        GamepadButton.RightStickLeft or GamepadButton.RightStickRight or GamepadButton.RightStickUp or GamepadButton.RightStickDown => "R-STICK",
        _ => button.ToString().ToUpperInvariant(),
    };
}

/// <summary>
/// The small "down" hint shown while the character stands on a pipe it can go down: it sits beside the pipe's mouth
/// (placed each frame from the pipe's place in the world) and names the control of the device in use. A touch or
/// click on it goes down the pipe as the down key does. Goes on the hint's button object under the HUD.
/// </summary>
public class PipeDownHint : Component
{
    /// <summary>How far right of the pipe's centre the hint sits, in world units (the pipe is two wide).</summary>
    public const float BesidePipe = 1.2f;
    /// <summary>How far above the character's centre, in world units.</summary>
    public const float AboveCharacter = 0.3f;

    public UIText? label;

    protected override void Awake() => label ??= GetComponentInChildren<UIText>(includeInactive: true);

    protected override void OnEnable() => Place();

    protected override void LateUpdate() => Place();

    /// <summary>The hint's place on the canvas (layout space, y up) for a world point, with the camera's view over the window.</summary>
    public static System.Numerics.Vector2 CanvasPoint(Camera camera, System.Numerics.Vector3 world, float windowWidth, float windowHeight)
    {
        var vp = camera.WorldToViewportPoint(world);
        var (scale, offset) = Canvas.FitToWindow(windowWidth, windowHeight);
        return (new System.Numerics.Vector2(vp.X * windowWidth, vp.Y * windowHeight) - offset) / scale;
    }

    private void Place()
    {
        var player = GameManager.Instance.playerController;
        var camera = Camera.Main;
        if (label is not null)
        {
            var device = Engine.GetOrAddSystem<ControlDeviceTracker>().Current;
            string text = ControlLabels.For(GameAction.Down, device, GameInput.Actions(Engine));
            if (label.Text != text) label.Text = text;
        }
        if (player is null || camera is null || GetComponent<UIRect>() is not { } rect) return;
        var surface = Engine.GetSystem<ViewSurface>();
        float w = surface is { Width: > 0, Height: > 0 } ? surface.Width : Canvas.ReferenceWidth;
        float h = surface is { Width: > 0, Height: > 0 } ? surface.Height : Canvas.ReferenceHeight;
        var p = player.Transform.Position;
        var at = CanvasPoint(camera, new System.Numerics.Vector3(player.bonusEnterXPos + BesidePipe, p.Y + AboveCharacter, 0f), w, h);
        rect.AnchorMin = System.Numerics.Vector2.Zero;
        rect.AnchorMax = System.Numerics.Vector2.Zero;
        rect.Pivot = new System.Numerics.Vector2(0f, 0.5f);
        rect.AnchoredPosition = at;
    }
}
