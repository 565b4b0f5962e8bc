using Tangleleap.Platform.Core;
using Tangleleap.Platform.Rendering;

namespace Tangleleap.Platform.UI;

/// <summary>How a selectable shows its state.</summary>
public enum SelectionTransition { None, ColorTint, SpriteSwap }

/// <summary>The visual state of a selectable.</summary>
public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

/// <summary>Tints of the visual states, multiplied into the target graphic's colour (times <see cref="Multiplier"/>).</summary>
public record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Disabled, float Multiplier = 1f)
{
    public static ColorBlock Default => new(Color.White, new Color(0.96f, 0.96f, 0.96f), new Color(0.784f, 0.784f, 0.784f), new Color(0.784f, 0.784f, 0.784f, 0.5f));
}

/// <summary>Sprites of the visual states for <see cref="SelectionTransition.SpriteSwap"/> (null: the image's own sprite).</summary>
public record struct SpriteState(Sprite? Highlighted, Sprite? Pressed, Sprite? Disabled);

/// <summary>
/// Base of the controls: an <see cref="Interactable"/> switch (combined with the canvas groups above it) and a
/// visual state (normal, highlighted while a pointer is over it, pressed while a pointer that went down on it is
/// over it, disabled) shown on <see cref="TargetGraphic"/> by tint or sprite swap. States change at once (no fades),
/// so they work the same while the game is paused.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool _interactable = true;
    private int _pointersInside;
    private int _pointersDown;
    private bool _hasFocus;
    // Set once a pointer met it inside a focus scope: the highlight then follows the keyboard focus only.
    private bool _focusOwnsHighlight;

    /// <summary>The graphic that shows the state (the object's own image or text when not set).</summary>
    public UIGraphic? TargetGraphic { get; set; }

    public SelectionTransition Transition { get; set; } = SelectionTransition.ColorTint;
    public ColorBlock Colors { get; set; } = ColorBlock.Default;
    public SpriteState SpriteState { get; set; }

    /// <summary>Its own switch. See <see cref="IsInteractable"/> for the effective one.</summary>
    public bool Interactable
    {
        get => _interactable;
        set { _interactable = value; RefreshVisualState(); }
    }

    /// <summary>Its own switch and every canvas group above it allow interaction, and it is enabled and active.</summary>
    public bool IsInteractable() => _interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(GameObject);

    /// <summary>Whether the keyboard focus is on it (set by <see cref="FocusNavigator"/>); shown as highlighted.</summary>
    public bool HasFocus
    {
        get => _hasFocus;
        internal set { _hasFocus = value; RefreshVisualState(); }
    }

    /// <summary>The state shown now.</summary>
    public SelectionState CurrentState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (_pointersDown > 0 && _pointersInside > 0) return SelectionState.Pressed;
            if (_hasFocus || (_pointersInside > 0 && !_focusOwnsHighlight)) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    protected internal override void Awake()
    {
        TargetGraphic ??= GetComponent<UIImage>() ?? (UIGraphic?)GetComponent<UIText>();
        _ = GetComponent<UIRect>() ?? AddComponent<UIRect>();
    }

    protected internal override void OnEnable() => RefreshVisualState();

    protected internal override void OnDisable()
    {
        _pointersInside = 0;
        _pointersDown = 0;
        if (TargetGraphic is { } g)
        {
            g.StateTint = Color.White;
            if (g is UIImage img && Transition == SelectionTransition.SpriteSwap) img.OverrideSprite = null;
        }
    }

    /// <summary>Shows the current state on the target graphic (the UI system calls it every layout pass, so canvas group changes show too).</summary>
    public void RefreshVisualState()
    {
        if (TargetGraphic is not { } g || GameObject is null) return;
        var state = CurrentState;
        switch (Transition)
        {
            case SelectionTransition.ColorTint:
                var c = Colors;
                var tint = state switch
                {
                    SelectionState.Highlighted => _hasFocus ? FocusNavigator.FocusTint : c.Highlighted,
                    SelectionState.Pressed => c.Pressed,
                    SelectionState.Disabled => c.Disabled,
                    _ => c.Normal,
                };
                g.StateTint = new Color(Math.Min(1, tint.R * c.Multiplier), Math.Min(1, tint.G * c.Multiplier), Math.Min(1, tint.B * c.Multiplier), Math.Min(1, tint.A * c.Multiplier));
                break;
            case SelectionTransition.SpriteSwap:
                g.StateTint = Color.White;
                if (g is UIImage img)
                    img.OverrideSprite = state switch
                    {
                        SelectionState.Highlighted => SpriteState.Highlighted,
                        SelectionState.Pressed => SpriteState.Pressed,
                        SelectionState.Disabled => SpriteState.Disabled,
                        _ => null,
                    };
                break;
            default:
                g.StateTint = Color.White;
                break;
        }
    }

    public virtual void OnPointerDown(PointerEventData e) { _pointersDown++; RefreshVisualState(); }
    public virtual void OnPointerUp(PointerEventData e) { if (_pointersDown > 0) _pointersDown--; RefreshVisualState(); }
    public virtual void OnPointerEnter(PointerEventData e)
    {
        _pointersInside++;
        if (Engine.GetSystem<FocusNavigator>() is { } focus) _focusOwnsHighlight = focus.PointerEntered(this);
        RefreshVisualState();
    }
    public virtual void OnPointerExit(PointerEventData e) { if (_pointersInside > 0) _pointersInside--; RefreshVisualState(); }
}

/// <summary>A push button: <see cref="OnClick"/> runs when a pointer goes down and up on it while it is interactable.</summary>
public sealed class UIButton : Selectable, IPointerClickHandler
{
    public UIEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEventData e) => Press();

    /// <summary>Clicks the button from code (keyboard shortcuts, tests): nothing happens unless it is interactable.</summary>
    public void Press()
    {
        if (!IsInteractable()) return;
        OnClick.Invoke();
    }
}

/// <summary>
/// An on/off switch: a click flips <see cref="IsOn"/> and runs <see cref="OnValueChanged"/>; <see cref="Graphic"/>
/// (the check mark) is shown only while on. In a <see cref="Group"/> at most one toggle is on.
/// </summary>
public sealed class UIToggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private UIToggleGroup? _group;

    public UIEvent<bool> OnValueChanged { get; } = new();

    private UIGraphic? _graphic;

    /// <summary>The check mark, shown while on.</summary>
    public UIGraphic? Graphic
    {
        get => _graphic;
        set { if (_graphic is not null && _graphic != value) _graphic.StateAlpha = 1f; _graphic = value; ShowGraphic(); }
    }

    public bool IsOn { get => _isOn; set => Set(value, true); }

    public UIToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.Unregister(this);
            _group = value;
            _group?.Register(this);
            if (_group is not null && _isOn) _group.NotifyOn(this);
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        if (_isOn && _group is { AllowSwitchOff: false }) return;
        IsOn = !_isOn;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        ShowGraphic();
    }

    protected internal override void OnDestroy() => _group?.Unregister(this);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) { ShowGraphic(); return; }
        _isOn = value;
        if (value) _group?.NotifyOn(this);
        ShowGraphic();
        if (notify) OnValueChanged.Invoke(value);
    }

    private void ShowGraphic()
    {
        if (_graphic is not null) _graphic.StateAlpha = _isOn ? 1f : 0f;
    }
}

/// <summary>Keeps at most one of its toggles on; with <see cref="AllowSwitchOff"/> false, clicking the one that is on keeps it on.</summary>
public sealed class UIToggleGroup : Component
{
    private readonly List<UIToggle> _toggles = new();

    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<UIToggle> Toggles => _toggles;

    public bool AnyTogglesOn()
    {
        foreach (var t in _toggles) if (t.IsOn) return true;
        return false;
    }

    public void SetAllTogglesOff()
    {
        foreach (var t in _toggles.ToArray()) t.IsOn = false;
    }

    internal void Register(UIToggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }
    internal void Unregister(UIToggle t) => _toggles.Remove(t);

    internal void NotifyOn(UIToggle on)
    {
        for (int i = 0; i < _toggles.Count; i++)
            if (_toggles[i] != on && _toggles[i].IsOn) _toggles[i].IsOn = false;
    }
}
