using System.Numerics;

namespace Tangleleap.Platform.UI;

/// <summary>The direction in which a slider's value grows.</summary>
public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, shown by <see cref="FillRect"/> (stretched to
/// the value, or filled when it carries a filled image) and <see cref="HandleRect"/>, and set by pressing or dragging
/// along it while it is interactable. Progress bars are sliders with <see cref="Selectable.Interactable"/> off.
/// </summary>
public sealed class UISlider : Selectable, IInitializePotentialDragHandler, IDragHandler
{
    private float _min, _max = 1f, _value;
    private bool _whole;
    private UIRect? _fill, _handle;

    public UIEvent<float> OnValueChanged { get; } = new();

    /// <summary>The bar showing the value (its anchors are set along the slider's axis).</summary>
    public UIRect? FillRect { get => _fill; set { _fill = value; UpdateVisuals(); } }

    /// <summary>The knob (its anchors are set to the value's point).</summary>
    public UIRect? HandleRect { get => _handle; set { _handle = value; UpdateVisuals(); } }

    /// <summary>The area pointers map onto: the handle's parent, else the fill's parent, else the slider itself.</summary>
    public UIRect? DragArea { get; set; }

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    public float MinValue { get => _min; set { _min = value; Set(_value, true); } }
    public float MaxValue { get => _max; set { _max = value; Set(_value, true); } }
    public bool WholeNumbers { get => _whole; set { _whole = value; Set(_value, true); } }

    /// <summary>The value, clamped to the range (and rounded with <see cref="WholeNumbers"/>); setting it notifies when it changes.</summary>
    public float Value { get => _value; set => Set(value, true); }

    /// <summary>The value as a fraction of the range.</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0f : Math.Clamp((_value - _min) / (_max - _min), 0f, 1f);
        set => Value = _min + (_max - _min) * value;
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    private bool IsVertical => Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    private bool IsReversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void Set(float value, bool notify)
    {
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        float v = float.IsNaN(value) ? lo : Math.Clamp(value, lo, hi);
        if (_whole) v = MathF.Round(v);
        bool changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    /// <summary>Places the fill and the handle for the current value.</summary>
    public void UpdateVisuals()
    {
        float n = NormalizedValue;
        int axis = IsVertical ? 1 : 0;
        if (FillRect is { } fill)
        {
            if (fill.GetComponent<UIImage>() is { Type: UIImageType.Filled } img)
            {
                img.FillAmount = n;
                fill.AnchorMin = Vector2.Zero;
                fill.AnchorMax = Vector2.One;
            }
            else
            {
                var min = Vector2.Zero; var max = Vector2.One;
                if (IsReversed) min = Set(min, axis, 1 - n); else max = Set(max, axis, n);
                fill.AnchorMin = min;
                fill.AnchorMax = max;
            }
        }
        if (HandleRect is { } handle)
        {
            float p = IsReversed ? 1 - n : n;
            var min = Vector2.Zero; var max = Vector2.One;
            min = Set(min, axis, p); max = Set(max, axis, p);
            handle.AnchorMin = min;
            handle.AnchorMax = max;
        }
    }

    private static Vector2 Set(Vector2 v, int axis, float value) => axis == 0 ? v with { X = value } : v with { Y = value };

    private UIRect Area => DragArea ?? HandleRect?.ParentRect ?? FillRect?.ParentRect ?? GetComponent<UIRect>()!;

    /// <summary>Sets the value from a screen-space pointer position along the drag area.</summary>
    public void SetValueFromPointer(Vector2 screenPosition)
    {
        var r = Area.Rect;
        var p = Canvas.ScreenToLayout(screenPosition);
        float t = IsVertical ? (r.Height <= 0 ? 0 : (p.Y - r.Y) / r.Height) : (r.Width <= 0 ? 0 : (p.X - r.X) / r.Width);
        t = Math.Clamp(t, 0f, 1f);
        NormalizedValue = IsReversed ? 1 - t : t;
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsInteractable()) SetValueFromPointer(e.Position);
    }

    public void OnInitializePotentialDrag(PointerEventData e) => e.UseDragThreshold = false;

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable()) SetValueFromPointer(e.Position);
    }
}
