using System.Numerics;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Input;
using Tangleleap.Platform.Rendering;

namespace Tangleleap.Platform.UI;

/// <summary>
/// Lays out the canvases, routes the frame's pointer events to UI elements and gives the host its draw list.
/// Reached through <c>engine.GetOrAddSystem&lt;UISystem&gt;()</c>; canvases register themselves when enabled.
/// </summary>
/// <remarks>
/// <para><b>When.</b> Every frame right before the Update callbacks (after the physics steps): a layout pass, then the
/// frame's pointer events in the order they came. The draw list runs another layout pass first. Nothing here
/// reads the scaled clock, so the UI works the same at time scale 0.</para>
/// <para><b>Layout pass.</b> Size fitters from the leaves up, then from the root down each element's rectangle and
/// its layout group's placement of its children, then scroll views clamp their content.</para>
/// <para><b>Draw order.</b> Canvases by ascending sort order (ties: first enabled first); within a canvas depth first
/// in hierarchy order: a parent before its children, earlier siblings before later ones; an object's graphics in
/// component order.</para>
/// <para><b>Hit-testing</b> is the draw order reversed: the first enabled graphic with <see cref="UIGraphic.RaycastTarget"/>
/// whose rectangle (and clip rectangle) contains the point, skipping graphics under a canvas group that does not
/// block raycasts, is hit. Alpha does not matter.</para>
/// <para><b>Routing</b>, per pointer id (several pointers are tracked at once):</para>
/// <list type="bullet">
/// <item><description>Enter/exit: when the object under a pointer changes, exit goes to the old object and its parents up
/// to the first one shared with the new, enter to the new object and its parents up to that one. The old chain is the
/// one that got the enters, so an object destroyed or moved under the pointer still leaves its parents an exit. Hovering pointers
/// (a mouse without a button) get them too; <see cref="PointerEventData.IsPressed"/> tells them apart (it is already
/// true for the enter that comes with a press). A release ends the hover (exit).</description></item>
/// <item><description>Down goes to the hit object, or its nearest parent with a down handler; that object is the press
/// target (a parent with only a click handler becomes it otherwise). The nearest drag handler up the chain becomes the
/// drag target.</description></item>
/// <item><description>Moves past the drag threshold begin the drag (begin-drag, then drag on every further move) on the
/// drag target, wherever the pointer is. If the drag target is not the press target, the press target gets its up at
/// once and the press can no longer click.</description></item>
/// <item><description>Up goes to the press target; click follows when the pointer is released over the same object
/// (the nearest click handler above the hit is the press target); then end-drag and exit.</description></item>
/// <item><description>The wheel goes to the nearest scroll handler above the object under <see cref="InputState.PointerPosition"/>.</description></item>
/// </list>
/// <para>Every handler of the receiving object gets the event (all its components implementing the interface that
/// are enabled). An exception in a handler is reported like any game callback and does not stop routing.</para>
/// </remarks>
public sealed class UISystem : EngineSystem
{
    private struct Node
    {
        public UIRect Rect;
        public int Parent;
        public float Alpha;
        public bool Blocks;
        public bool HasClip;
        public RectF Clip;
        public bool ChildHasClip;
        public RectF ChildClip;
        public int SortOrder;
    }

    private sealed class PointerState
    {
        public int Id;
        public readonly PointerEventData Data = new();
        public GameObject? Hovered;
        /// <summary>The hovered object and its parents, as they were when they got their enter.</summary>
        public List<GameObject> HoverChain = new(8);
        public bool Pressed;
        public bool HasPosition;
        public GameObject? PressTarget;
        public GameObject? DragTarget;
        public bool Dragging;
        public bool EligibleForClick;
    }

    private readonly List<Canvas> _canvases = new();
    private readonly List<Node> _nodes = new(256);
    private readonly List<PointerState> _pointers = new(4);
    private readonly PointerEventData _scrollData = new();
    private List<GameObject> _chainScratch = new(8);
    private int _serial;
    private bool _dirty = true;

    /// <summary>How text is measured for layout; the host replaces the headless estimate with its font.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = MonospaceTextMeasurer.Instance;

    /// <summary>How far (canvas units) a held pointer must move before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The registered canvases (enabled ones, in the order they were enabled).</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    internal void Register(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        c.EnableSerial = ++_serial;
        _canvases.Add(c);
        _dirty = true;
    }

    internal void Unregister(Canvas c)
    {
        _canvases.Remove(c);
        _dirty = true;
    }

    protected internal override void OnBeforeUpdate()
    {
        UpdateLayout();
        var events = Engine.Input.PointerEvents;
        for (int i = 0; i < events.Count; i++) Process(events[i]);
        var wheel = Engine.Input.ScrollDelta;
        if (wheel != Vector2.Zero) Scroll(Engine.Input.PointerPosition, wheel);
    }

    // ---- layout ----

    /// <summary>Runs a layout pass now (sizes, placements, clamps, selectable states). Cheap enough to call after building UI in code.</summary>
    public void UpdateLayout()
    {
        _dirty = false;
        _nodes.Clear();
        SortCanvases();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.IsActiveAndEnabled || !c.IsRoot) continue;
            Collect(c.GameObject, -1, 1f, true, c.SortOrder);
        }

        var m = TextMeasurer;
        for (int i = _nodes.Count - 1; i >= 0; i--)
        {
            var comps = _nodes[i].Rect.GameObject.Components;
            for (int k = 0; k < comps.Count; k++)
                if (comps[k] is ContentSizeFitter f && f.IsActiveAndEnabled) f.Fit(m);
        }

        ComputeFrames(true);

        bool moved = false;
        for (int i = 0; i < _nodes.Count; i++)
        {
            var comps = _nodes[i].Rect.GameObject.Components;
            for (int k = 0; k < comps.Count; k++)
                if (comps[k] is ScrollRect s && s.IsActiveAndEnabled) moved |= s.Clamp();
        }
        if (moved) ComputeFrames(false);

        for (int i = 0; i < _nodes.Count; i++)
        {
            var comps = _nodes[i].Rect.GameObject.Components;
            for (int k = 0; k < comps.Count; k++)
                if (comps[k] is Selectable s && s.IsActiveAndEnabled) s.RefreshVisualState();
        }
    }

    private void SortCanvases()
    {
        // Insertion sort: stable, allocation-free, and the list is nearly always sorted already.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && Before(c, _canvases[j])) { _canvases[j + 1] = _canvases[j]; j--; }
            _canvases[j + 1] = c;
        }
        static bool Before(Canvas a, Canvas b) => a.SortOrder < b.SortOrder || (a.SortOrder == b.SortOrder && a.EnableSerial < b.EnableSerial);
    }

    private void Collect(GameObject go, int parent, float alpha, bool blocks, int sort)
    {
        if (!go.ActiveInHierarchy || go.IsDestroyed) return;
        var comps = go.Components;
        for (int k = 0; k < comps.Count; k++)
        {
            if (comps[k] is not CanvasGroup g || !g.Enabled || !g.IsAlive) continue;
            if (g.IgnoreParentGroups) { alpha = g.Alpha; blocks = g.BlocksRaycasts; }
            else { alpha *= g.Alpha; blocks &= g.BlocksRaycasts; }
        }
        int index = parent;
        if (go.GetComponent<UIRect>() is { } rect)
        {
            index = _nodes.Count;
            _nodes.Add(new Node { Rect = rect, Parent = parent, Alpha = alpha, Blocks = blocks, SortOrder = sort });
        }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i].GameObject, index, alpha, blocks, sort);
    }

    private void ComputeFrames(bool arrange)
    {
        var m = TextMeasurer;
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_nodes);
        for (int i = 0; i < span.Length; i++)
        {
            ref var n = ref span[i];
            UIRect.Frame frame;
            if (n.Parent < 0 || n.Rect.IsCanvasRoot) frame = UIRect.Frame.Root;
            else frame = n.Rect.ComputeFrame(span[n.Parent].Rect.Computed);
            n.Rect.Computed = frame;
            if (n.Parent >= 0) { n.HasClip = span[n.Parent].ChildHasClip; n.Clip = span[n.Parent].ChildClip; }
            else { n.HasClip = false; n.Clip = RectF.Infinite; }
            n.ChildHasClip = n.HasClip;
            n.ChildClip = n.Clip;
            if (n.Rect.ClipChildren)
            {
                n.ChildClip = n.HasClip ? n.Clip.Intersect(frame.Rect) : frame.Rect;
                n.ChildHasClip = true;
            }
            if (!arrange) continue;
            var comps = n.Rect.GameObject.Components;
            for (int k = 0; k < comps.Count; k++)
                if (comps[k] is LayoutGroup g && g.IsActiveAndEnabled) g.Arrange(frame.Size, m);
        }
    }

    // ---- hit-testing ----

    /// <summary>The object of the top-most graphic that pointers hit at a screen-space point (null: nothing).</summary>
    public GameObject? Raycast(Vector2 screenPoint)
    {
        if (_dirty) UpdateLayout();
        var p = Canvas.ScreenToLayout(screenPoint);
        for (int i = _nodes.Count - 1; i >= 0; i--)
        {
            var n = _nodes[i];
            if (!n.Blocks) continue;
            if (n.HasClip && !n.Clip.Contains(p)) continue;
            if (!n.Rect.Computed.Rect.Contains(p)) continue;
            var go = n.Rect.GameObject;
            if (!go.ActiveInHierarchy || go.IsDestroyed) continue;
            var comps = go.Components;
            for (int k = 0; k < comps.Count; k++)
                if (comps[k] is UIGraphic g && g.RaycastTarget && g.IsActiveAndEnabled && g.HitsLayoutPoint(p)) return go;
        }
        return null;
    }

    /// <summary>Whether a screen-space point is over a UI graphic that takes pointers (game code can ignore such touches).</summary>
    public bool IsPointerOverUI(Vector2 screenPoint) => Raycast(screenPoint) is not null;

    /// <summary>Whether the pointer with this id is held.</summary>
    public bool IsPointerPressed(int pointerId) => Find(pointerId) is { Pressed: true };

    // ---- routing ----

    private PointerState? Find(int id)
    {
        for (int i = 0; i < _pointers.Count; i++) if (_pointers[i].Id == id) return _pointers[i];
        return null;
    }

    private PointerState Get(int id)
    {
        var s = Find(id);
        if (s is not null) return s;
        s = new PointerState { Id = id };
        s.Data.PointerId = id;
        _pointers.Add(s);
        return s;
    }

    private void Process(PointerEvent e)
    {
        var s = Get(e.PointerId);
        var d = s.Data;
        d.Reset();
        d.Delta = s.HasPosition ? e.Position - d.Position : Vector2.Zero;
        d.Position = e.Position;
        s.HasPosition = true;
        switch (e.Phase)
        {
            case PointerPhase.Down:
                if (s.Pressed) Release(s);
                Press(s);
                break;
            case PointerPhase.Move:
                SetHover(s, Raycast(e.Position));
                if (s.Pressed) Drag(s);
                break;
            case PointerPhase.Up:
                if (s.Pressed) Release(s);
                else SetHover(s, null);
                break;
        }
    }

    private void Press(PointerState s)
    {
        var d = s.Data;
        var hit = Raycast(d.Position);
        // The enter that a press brings already sees the pointer held.
        d.IsPressed = true;
        SetHover(s, hit);
        s.Pressed = true;
        s.Dragging = false;
        s.EligibleForClick = true;
        d.Dragging = false;
        d.PressPosition = d.Position;
        d.PressRaycastObject = hit;
        d.UseDragThreshold = true;
        var target = ExecuteHierarchy<IPointerDownHandler>(hit, d, static (h, e) => h.OnPointerDown(e), "OnPointerDown");
        target ??= FindHandler<IPointerClickHandler>(hit);
        s.PressTarget = target;
        d.PressedObject = target;
        s.DragTarget = FindHandler<IDragHandler>(hit);
        d.DragObject = s.DragTarget;
        if (s.DragTarget is not null) Execute<IInitializePotentialDragHandler>(s.DragTarget, d, static (h, e) => h.OnInitializePotentialDrag(e), "OnInitializePotentialDrag");
    }

    private void Drag(PointerState s)
    {
        var d = s.Data;
        if (s.DragTarget is null) return;
        if (!s.Dragging)
        {
            if (d.UseDragThreshold && Vector2.Distance(d.Position, d.PressPosition) < DragThreshold) return;
            s.Dragging = true;
            d.Dragging = true;
            Execute<IBeginDragHandler>(s.DragTarget, d, static (h, e) => h.OnBeginDrag(e), "OnBeginDrag");
            if (s.PressTarget is not null && s.PressTarget != s.DragTarget)
            {
                Execute<IPointerUpHandler>(s.PressTarget, d, static (h, e) => h.OnPointerUp(e), "OnPointerUp");
                s.PressTarget = null;
                d.PressedObject = null;
            }
            s.EligibleForClick = s.PressTarget is not null;
        }
        if (s.DragTarget is not null) Execute<IDragHandler>(s.DragTarget, d, static (h, e) => h.OnDrag(e), "OnDrag");
    }

    private void Release(PointerState s)
    {
        var d = s.Data;
        var hit = Raycast(d.Position);
        SetHover(s, hit);
        d.IsPressed = false;
        var press = s.PressTarget;
        if (press is not null) Execute<IPointerUpHandler>(press, d, static (h, e) => h.OnPointerUp(e), "OnPointerUp");
        if (press is not null && s.EligibleForClick && FindHandler<IPointerClickHandler>(hit) == press)
            Execute<IPointerClickHandler>(press, d, static (h, e) => h.OnPointerClick(e), "OnPointerClick");
        if (s.Dragging && s.DragTarget is not null) Execute<IEndDragHandler>(s.DragTarget, d, static (h, e) => h.OnEndDrag(e), "OnEndDrag");
        s.Pressed = false;
        s.Dragging = false;
        s.PressTarget = null;
        s.DragTarget = null;
        d.Dragging = false;
        d.PressedObject = null;
        d.DragObject = null;
        d.PressRaycastObject = null;
        SetHover(s, null);
    }

    private void SetHover(PointerState s, GameObject? hit)
    {
        s.Data.Hovered = hit;
        if (s.Hovered == hit) return;
        // The chains are compared, not the hierarchy now: an object destroyed or moved since its enter has lost or
        // changed its parents, and those that got the enter still get the exit.
        var old = s.HoverChain;
        var now = _chainScratch;
        now.Clear();
        for (var t = hit?.Transform; t is not null; t = t.Parent) now.Add(t.GameObject);
        for (int i = 0; i < old.Count; i++)
            if (!now.Contains(old[i])) Execute<IPointerExitHandler>(old[i], s.Data, static (h, e) => h.OnPointerExit(e), "OnPointerExit");
        s.Hovered = hit;
        for (int i = 0; i < now.Count; i++)
            if (!old.Contains(now[i])) Execute<IPointerEnterHandler>(now[i], s.Data, static (h, e) => h.OnPointerEnter(e), "OnPointerEnter");
        s.HoverChain = now;
        _chainScratch = old;
        old.Clear();
    }

    private void Scroll(Vector2 position, Vector2 delta)
    {
        var d = _scrollData;
        d.Reset();
        d.Position = position;
        d.ScrollDelta = delta;
        d.Hovered = Raycast(position);
        ExecuteHierarchy<IScrollHandler>(d.Hovered, d, static (h, e) => h.OnScroll(e), "OnScroll");
    }

    private static GameObject? FindHandler<T>(GameObject? start) where T : class, IEventHandler
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
        {
            var go = t.GameObject;
            if (!go.ActiveInHierarchy || go.IsDestroyed) continue;
            var comps = go.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].IsActiveAndEnabled) return go;
        }
        return null;
    }

    private GameObject? ExecuteHierarchy<T>(GameObject? start, PointerEventData d, Action<T, PointerEventData> call, string what) where T : class, IEventHandler
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
            if (Execute(t.GameObject, d, call, what)) return t.GameObject;
        return null;
    }

    private bool Execute<T>(GameObject go, PointerEventData d, Action<T, PointerEventData> call, string what) where T : class, IEventHandler
    {
        if (!go.ActiveInHierarchy || go.IsDestroyed) return false;
        bool any = false;
        var comps = go.Components;
        int count = comps.Count;
        for (int i = 0; i < count && i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not T h || !c.IsActiveAndEnabled) continue;
            any = true;
            _dirty = true;
            try { call(h, d); }
            catch (Exception ex) { Engine.ReportException(c, what, ex); }
        }
        return any;
    }

    // ---- drawing ----

    /// <summary>
    /// Fills <paramref name="items"/> (cleared first) with what to draw this frame, in draw order, after a layout
    /// pass. Invisible items (alpha 0, outside their clip, empty texts) are left out. Does not allocate once the
    /// list has grown (texts are parsed only when they change).
    /// </summary>
    public void CollectDrawList(List<UIDrawItem> items)
    {
        items.Clear();
        UpdateLayout();
        const float h = Canvas.ReferenceHeight;
        for (int i = 0; i < _nodes.Count; i++)
        {
            var n = _nodes[i];
            if (n.Alpha <= 0f) continue;
            var frame = n.Rect.Computed;
            var rect = frame.Rect;
            if (n.HasClip && !n.Clip.Overlaps(rect)) continue;
            var comps = n.Rect.GameObject.Components;
            for (int k = 0; k < comps.Count; k++)
            {
                if (comps[k] is not UIGraphic g || !g.IsActiveAndEnabled) continue;
                var color = g.DrawColor;
                color = color with { A = color.A * n.Alpha };
                var item = new UIDrawItem
                {
                    Source = g,
                    Rect = rect.FlipY(h),
                    Scale = frame.Scale,
                    Color = color,
                    GroupAlpha = n.Alpha,
                    HasClip = n.HasClip,
                    Clip = n.HasClip ? n.Clip.FlipY(h) : RectF.Infinite,
                    CanvasSortOrder = n.SortOrder,
                };
                switch (g)
                {
                    case UIImage img:
                        if (color.A <= 0f) continue;
                        item.Kind = UIDrawKind.Image;
                        item.Sprite = img.ActiveSprite;
                        item.ImageType = img.Type;
                        item.Border = img.Border;
                        item.FillAmount = img.Type == UIImageType.Filled ? img.FillAmount : 1f;
                        item.FillMethod = img.FillMethod;
                        item.FillOrigin = img.FillOrigin;
                        item.FillClockwise = img.FillClockwise;
                        item.PreserveAspect = img.PreserveAspect;
                        item.UvOffset = img.UvOffset;
                        if (img.Type == UIImageType.Filled && img.FillAmount <= 0f) continue;
                        break;
                    case UIRawImage raw:
                        if (color.A <= 0f) continue;
                        item.Kind = UIDrawKind.RawImage;
                        item.Texture = raw.Texture;
                        item.UvRect = raw.UvRect;
                        break;
                    case UIText text:
                        var runs = text.Runs;
                        if (runs.Count == 0 || g.StateAlpha <= 0f) continue;
                        item.Kind = UIDrawKind.Text;
                        item.Runs = runs;
                        item.FontSize = text.FontSize;
                        item.Font = text.Font;
                        item.Alignment = text.Alignment;
                        item.Bold = text.Bold;
                        item.LineSpacing = text.LineSpacing;
                        item.HorizontalOverflow = text.HorizontalOverflow;
                        item.VerticalOverflow = text.VerticalOverflow;
                        break;
                    default:
                        continue;
                }
                items.Add(item);
            }
        }
    }

    /// <summary>The effective alpha (canvas groups multiplied) of an element, as the draw list applies it.</summary>
    public static float EffectiveAlpha(GameObject go) => CanvasGroup.EffectiveAlpha(go);

    /// <summary>The colour a graphic is drawn with (state tint and canvas groups applied).</summary>
    public static Color EffectiveColor(UIGraphic g)
    {
        var c = g.DrawColor;
        return c with { A = c.A * CanvasGroup.EffectiveAlpha(g.GameObject) };
    }
}
