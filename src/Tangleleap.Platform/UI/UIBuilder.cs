using System.Numerics;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Rendering;

namespace Tangleleap.Platform.UI;

/// <summary>
/// Entry point of the fluent UI builder (named Ui so that it never clashes with a namespace ending in UI): <c>var hud = Ui.Canvas("Hud", sortOrder: 10);</c>, then children with
/// <see cref="UIBuilder"/>'s methods. Objects are made in the current engine's active scene.
/// </summary>
public static class Ui
{
    /// <summary>A new canvas (a root object with <see cref="Platform.UI.Canvas"/> and its full-screen <see cref="UIRect"/>).</summary>
    public static UIBuilder Canvas(string name, int sortOrder = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<UIRect>();
        var c = go.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return new UIBuilder(go);
    }

    /// <summary>A builder over an existing UI object (to add children to it).</summary>
    public static UIBuilder On(GameObject go) => new(go);
}

/// <summary>
/// Builds UI trees in code. Each element method makes a child of this builder's object and returns a builder for
/// the child; the placement methods (<see cref="At"/>, <see cref="Stretch"/>, <see cref="Size"/>) return the same
/// builder. New elements stretch over their parent until placed, except images, buttons, toggles and sliders,
/// which start 100×100 (sliders 300×30) at the parent's centre.
/// </summary>
/// <example>
/// <code>
/// var pause = Ui.Canvas("Pause", 20).Panel("Dim", new Color(0, 0, 0, 0.6f));
/// pause.Text("Title", "Paused", 64, Color.White).At(Anchor.UpperCenter, 0, -80, 800, 100);
/// pause.Button("Resume", "Resume", Resume).At(Anchor.MiddleCenter, 0, 0, 320, 96);
/// </code>
/// </example>
public sealed class UIBuilder
{
    public UIBuilder(GameObject go)
    {
        GameObject = go;
        Rect = go.GetComponent<UIRect>() ?? go.AddComponent<UIRect>();
    }

    public GameObject GameObject { get; }
    public UIRect Rect { get; }

    public static implicit operator GameObject(UIBuilder b) => b.GameObject;

    /// <summary>A component of the element (null when absent).</summary>
    public T? Get<T>() where T : class => GameObject.GetComponent<T>();

    /// <summary>The element's component of the type, added when absent.</summary>
    public T Add<T>() where T : Component, new() => GameObject.GetComponent<T>() ?? GameObject.AddComponent<T>();

    /// <summary>Configures a component (added when absent) and goes on with this builder.</summary>
    public UIBuilder With<T>(Action<T> configure) where T : Component, new()
    {
        configure(Add<T>());
        return this;
    }

    /// <summary>Runs <paramref name="build"/> on this builder (for nesting a block of children).</summary>
    public UIBuilder Do(Action<UIBuilder> build)
    {
        build(this);
        return this;
    }

    /// <summary>The child builder of a child object by name (or path "a/b").</summary>
    public UIBuilder? Find(string path) => GameObject.Transform.Find(path) is { } t ? new UIBuilder(t.GameObject) : null;

    // ---- placement ----

    /// <summary>Places by an anchor point of the parent (see <see cref="UIRect.SetRect"/>; y up).</summary>
    public UIBuilder At(Anchor anchor, float x, float y, float width, float height)
    {
        Rect.SetRect(x, y, width, height, anchor);
        return this;
    }

    /// <summary>Stretches over the parent with margins.</summary>
    public UIBuilder Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        Rect.Stretch(left, top, right, bottom);
        return this;
    }

    /// <summary>Sets a fixed size, keeping anchors equal (as in a layout group's cell).</summary>
    public UIBuilder Size(float width, float height)
    {
        Rect.AnchorMax = Rect.AnchorMin;
        Rect.SizeDelta = new Vector2(width, height);
        return this;
    }

    public UIBuilder Active(bool active)
    {
        GameObject.SetActive(active);
        return this;
    }

    /// <summary>Adds a canvas group (alpha, interactable, blocks raycasts).</summary>
    public UIBuilder Group(float alpha = 1f, bool interactable = true, bool blocksRaycasts = true)
    {
        var g = Add<CanvasGroup>();
        g.Alpha = alpha;
        g.Interactable = interactable;
        g.BlocksRaycasts = blocksRaycasts;
        return this;
    }

    // ---- elements ----

    /// <summary>An empty element (a container) stretched over this one.</summary>
    public UIBuilder Empty(string name) => Child(name, stretch: true);

    /// <summary>A stretched element with a background image when a colour or sprite is given.</summary>
    public UIBuilder Panel(string name, Color? color = null, Sprite? sprite = null)
    {
        var b = Child(name, stretch: true);
        if (color is not null || sprite is not null)
        {
            var img = b.Add<UIImage>();
            img.Color = color ?? Color.White;
            img.Sprite = sprite;
            // A backdrop over the whole canvas covers the whole window, bars included.
            if (sprite is null && GameObject.GetComponent<Canvas>() is not null) b.Add<ScreenBars>();
        }
        return b;
    }

    public UIBuilder Image(string name, Sprite? sprite = null, Color? color = null, bool raycastTarget = true)
    {
        var b = Child(name, stretch: false);
        var img = b.Add<UIImage>();
        img.Sprite = sprite;
        img.Color = color ?? Color.White;
        img.RaycastTarget = raycastTarget;
        return b;
    }

    /// <summary>A text stretched over this element (labels); texts made here do not take pointers.</summary>
    public UIBuilder Text(string name, string text, float size = 32, Color? color = null, Anchor alignment = Anchor.MiddleCenter)
    {
        var b = Child(name, stretch: true);
        var t = b.Add<UIText>();
        t.Text = text;
        t.FontSize = size;
        t.Color = color ?? Color.White;
        t.Alignment = alignment;
        t.RaycastTarget = false;
        return b;
    }

    /// <summary>A button: an image, a <see cref="UIButton"/>, and a label child named "Text" when <paramref name="label"/> is given.</summary>
    public UIBuilder Button(string name, string? label = null, Action? onClick = null, Sprite? sprite = null, Color? color = null, float labelSize = 32, Color? labelColor = null)
    {
        var b = Image(name, sprite, color);
        var button = b.Add<UIButton>();
        button.TargetGraphic = b.Get<UIImage>();
        if (onClick is not null) button.OnClick.AddListener(onClick);
        if (label is not null) b.Text("Text", label, labelSize, labelColor ?? Color.Black);
        return b;
    }

    /// <summary>A toggle: a background image, a check-mark child "Checkmark" (inset by 10%) and <see cref="UIToggle"/>.</summary>
    public UIBuilder Toggle(string name, bool isOn = false, Action<bool>? onChanged = null, UIToggleGroup? group = null, Sprite? background = null, Sprite? checkmark = null)
    {
        var b = Image(name, background);
        var check = b.Image("Checkmark", checkmark, checkmark is null ? Color.Black : Color.White, raycastTarget: false);
        check.Rect.AnchorMin = new Vector2(0.1f, 0.1f);
        check.Rect.AnchorMax = new Vector2(0.9f, 0.9f);
        check.Rect.SizeDelta = Vector2.Zero;
        var t = b.Add<UIToggle>();
        t.TargetGraphic = b.Get<UIImage>();
        t.Graphic = check.Get<UIImage>();
        t.SetIsOnWithoutNotify(isOn);
        t.Group = group;
        if (onChanged is not null) t.OnValueChanged.AddListener(onChanged);
        return b;
    }

    /// <summary>A slider: background image, "Fill Area"/"Fill" bar and <see cref="UISlider"/>; <paramref name="handle"/> adds "Handle Slide Area"/"Handle".</summary>
    public UIBuilder Slider(string name, float min = 0, float max = 1, float value = 0, Action<float>? onChanged = null, bool interactable = true, Color? background = null, Color? fill = null, bool handle = false)
    {
        var b = Image(name, null, background ?? Color.Gray);
        b.Rect.SizeDelta = new Vector2(300, 30);
        var area = b.Empty("Fill Area");
        var bar = area.Panel("Fill", fill ?? Color.Green);
        bar.Get<UIImage>()!.RaycastTarget = false;
        var s = b.Add<UISlider>();
        s.TargetGraphic = b.Get<UIImage>();
        s.FillRect = bar.Rect;
        bar.Rect.SizeDelta = Vector2.Zero;
        if (handle)
        {
            var slide = b.Empty("Handle Slide Area");
            var knob = slide.Image("Handle", null, Color.White);
            knob.Rect.SizeDelta = new Vector2(30, 0);
            s.HandleRect = knob.Rect;
        }
        s.MinValue = min;
        s.MaxValue = max;
        s.SetValueWithoutNotify(value);
        s.Interactable = interactable;
        if (onChanged is not null) s.OnValueChanged.AddListener(onChanged);
        return b;
    }

    /// <summary>A stretched container stacking its children top to bottom.</summary>
    public UIBuilder Vertical(string name, float spacing = 0, Padding padding = default, Anchor alignment = Anchor.UpperLeft, bool controlWidth = false)
    {
        var b = Child(name, stretch: true);
        var g = b.Add<VerticalLayoutGroup>();
        g.Spacing = spacing; g.Padding = padding; g.ChildAlignment = alignment; g.ChildControlWidth = controlWidth;
        return b;
    }

    /// <summary>A stretched container lining its children up left to right.</summary>
    public UIBuilder Horizontal(string name, float spacing = 0, Padding padding = default, Anchor alignment = Anchor.UpperLeft, bool controlHeight = false)
    {
        var b = Child(name, stretch: true);
        var g = b.Add<HorizontalLayoutGroup>();
        g.Spacing = spacing; g.Padding = padding; g.ChildAlignment = alignment; g.ChildControlHeight = controlHeight;
        return b;
    }

    /// <summary>A stretched container putting its children in a grid of <paramref name="columns"/> columns (0: as many as fit).</summary>
    public UIBuilder Grid(string name, Vector2 cellSize, Vector2 spacing = default, int columns = 0, Padding padding = default, Anchor alignment = Anchor.UpperLeft)
    {
        var b = Child(name, stretch: true);
        var g = b.Add<GridLayoutGroup>();
        g.CellSize = cellSize; g.Spacing = spacing; g.Padding = padding; g.ChildAlignment = alignment;
        g.Constraint = columns > 0 ? GridConstraint.FixedColumnCount : GridConstraint.Flexible;
        g.ConstraintCount = Math.Max(1, columns);
        return b;
    }

    /// <summary>
    /// A scrolling list stretched over this element: a <see cref="ScrollRect"/> with a clipping "Viewport" and a
    /// "Content" child that stacks rows (vertical list: top to bottom, rows as wide as the list) and grows with them.
    /// Returns the list; <paramref name="content"/> is where rows go.
    /// </summary>
    public UIBuilder ScrollList(string name, out UIBuilder content, bool vertical = true, float spacing = 0, Padding padding = default)
    {
        var b = Child(name, stretch: true);
        b.Add<UIImage>().Color = Color.Clear; // takes the drags between rows
        var viewport = b.Empty("Viewport");
        var c = viewport.Child("Content", stretch: false);
        var r = c.Rect;
        if (vertical)
        {
            r.AnchorMin = new Vector2(0, 1); r.AnchorMax = new Vector2(1, 1); r.Pivot = new Vector2(0.5f, 1);
            r.SizeDelta = Vector2.Zero; r.AnchoredPosition = Vector2.Zero;
            var g = c.Add<VerticalLayoutGroup>();
            g.Spacing = spacing; g.Padding = padding; g.ChildControlWidth = true;
            c.Add<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        }
        else
        {
            r.AnchorMin = new Vector2(0, 0); r.AnchorMax = new Vector2(0, 1); r.Pivot = new Vector2(0, 0.5f);
            r.SizeDelta = Vector2.Zero; r.AnchoredPosition = Vector2.Zero;
            var g = c.Add<HorizontalLayoutGroup>();
            g.Spacing = spacing; g.Padding = padding; g.ChildControlHeight = true;
            c.Add<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        }
        var s = b.Add<ScrollRect>();
        s.Viewport = viewport.Rect;
        s.Content = r;
        s.Vertical = vertical;
        s.Horizontal = !vertical;
        content = c;
        return b;
    }

    /// <summary>A plain child element (stretched or 100×100 at the centre).</summary>
    public UIBuilder Child(string name, bool stretch)
    {
        var go = new GameObject(name, GameObject.Engine);
        go.Transform.SetParent(GameObject.Transform, false);
        var r = go.AddComponent<UIRect>();
        if (stretch) r.Stretch();
        return new UIBuilder(go);
    }
}
