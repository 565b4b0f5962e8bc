using System.Numerics;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Rendering;

namespace Tangleleap.Platform.UI;

/// <summary>
/// Carries a full-canvas backdrop (a panel's dimming, a loading screen's fill) into the bars the host leaves
/// around the 1280×720 canvas when the window has another shape: two plain rectangles of the backdrop's colour,
/// above and below it (a window narrower than 16:9) or left and right of it (a wider one). They follow the
/// backdrop's colour and visibility and take no pointer events. The window's shape is the one the host reports to
/// the engine's <see cref="ViewSurface"/> (16:9 until it does).
/// </summary>
public sealed class ScreenBars : Component
{
    private UIImage? _backdrop;
    private UIImage? _first, _second;
    private float _aspect = -1f;
    private bool _needed;

    private float WindowAspect => (_view ??= Engine.GetSystem<ViewSurface>())?.Aspect ?? ViewSurface.DefaultAspect;
    private ViewSurface? _view;

    /// <summary>
    /// The part of the canvas's layout space the window shows (y up): the canvas itself and the bars beside it.
    /// </summary>
    public static RectF VisibleArea(float aspect)
    {
        if (!(aspect > 0f)) return new RectF(0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight);
        float w = MathF.Max(Canvas.ReferenceWidth, Canvas.ReferenceHeight * aspect);
        float h = MathF.Max(Canvas.ReferenceHeight, Canvas.ReferenceWidth / aspect);
        return new RectF((Canvas.ReferenceWidth - w) * 0.5f, (Canvas.ReferenceHeight - h) * 0.5f, w, h);
    }

    protected internal override void Awake()
    {
        _backdrop = GetComponent<UIImage>();
        _first = MakeBar("ScreenBarA");
        _second = MakeBar("ScreenBarB");
        Place();
    }

    private UIImage MakeBar(string name)
    {
        var go = new GameObject(name, GameObject.Engine);
        go.Transform.SetParent(Transform, false);
        go.AddComponent<UIRect>();
        var image = go.AddComponent<UIImage>();
        image.RaycastTarget = false;
        return image;
    }

    // Runs while play is stopped too: the backdrops belong to the panels that stop it.
    protected internal override void Update() => Place();

    private void Place()
    {
        if (_first is null || _second is null) return;
        float aspect = WindowAspect;
        if (aspect != _aspect)
        {
            _aspect = aspect;
            var area = VisibleArea(aspect);
            // A bar reaches from the canvas's edge to the window's, along the whole edge.
            if (area.Height > Canvas.ReferenceHeight)
            {
                float bar = (area.Height - Canvas.ReferenceHeight) * 0.5f;
                Edge(_first.Transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 0f), new Vector2(0, bar));
                Edge(_second.Transform, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 1f), new Vector2(0, bar));
            }
            else
            {
                float bar = (area.Width - Canvas.ReferenceWidth) * 0.5f;
                Edge(_first.Transform, new Vector2(0, 0), new Vector2(0, 1), new Vector2(1f, 0.5f), new Vector2(bar, 0));
                Edge(_second.Transform, new Vector2(1, 0), new Vector2(1, 1), new Vector2(0f, 0.5f), new Vector2(bar, 0));
            }
            _needed = area.Width > Canvas.ReferenceWidth + 0.01f || area.Height > Canvas.ReferenceHeight + 0.01f;
        }
        // None at all when the window has the canvas's shape.
        bool shown = _needed && (_backdrop is null || _backdrop.Enabled);
        var colour = _backdrop?.Color ?? Color.Black;
        _first.Color = _second.Color = colour;
        _first.Enabled = _second.Enabled = shown;
    }

    private static void Edge(Transform t, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta)
    {
        var r = t.GameObject.GetComponent<UIRect>()!;
        r.AnchorMin = anchorMin;
        r.AnchorMax = anchorMax;
        r.Pivot = pivot;
        r.SizeDelta = sizeDelta;
        r.AnchoredPosition = Vector2.Zero;
    }
}
