using System.Numerics;
using Tangleleap.Platform.Core;

namespace Tangleleap.Platform.UI;

/// <summary>
/// The root of a UI tree, drawn over the game (screen overlay). Its rectangle is always the whole reference
/// resolution of 1280×720 canvas units; the host scales that uniformly to fit the window (see <see cref="FitToWindow"/>).
/// </summary>
/// <remarks>
/// Canvases are drawn in ascending <see cref="SortOrder"/> (ties: the one enabled first is drawn first), so the
/// highest sort order is on top and receives pointer events first. A canvas inside another canvas's tree has no
/// effect of its own: it is part of the outer tree.
/// </remarks>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    /// <summary>The reference resolution every canvas is laid out in.</summary>
    public static Vector2 ReferenceResolution => new(ReferenceWidth, ReferenceHeight);

    /// <summary>Drawing and hit-testing order among canvases: higher is on top.</summary>
    public int SortOrder { get; set; }

    internal int EnableSerial;

    /// <summary>Not inside another canvas's tree.</summary>
    public bool IsRoot
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is { } c && c.Enabled) return false;
            return true;
        }
    }

    /// <summary>The canvas's rectangle (added when missing).</summary>
    public UIRect Rect => GetComponent<UIRect>() ?? AddComponent<UIRect>();

    protected internal override void Awake()
    {
        var r = Rect;
        r.AnchorMin = Vector2.Zero;
        r.AnchorMax = Vector2.One;
        r.SizeDelta = Vector2.Zero;
    }

    protected internal override void OnEnable() => Engine.GetOrAddSystem<UISystem>().Register(this);
    protected internal override void OnDisable() => Engine.GetSystem<UISystem>()?.Unregister(this);

    /// <summary>
    /// The uniform scale and offset that fit the reference resolution into a window (letterboxed, centred):
    /// <c>window = canvas × scale + offset</c>, and pointer positions go back as <c>canvas = (window − offset) / scale</c>.
    /// </summary>
    public static (float Scale, Vector2 Offset) FitToWindow(float windowWidth, float windowHeight)
    {
        float scale = MathF.Min(windowWidth / ReferenceWidth, windowHeight / ReferenceHeight);
        if (!(scale > 0)) return (1f, Vector2.Zero);
        var offset = new Vector2((windowWidth - ReferenceWidth * scale) * 0.5f, (windowHeight - ReferenceHeight * scale) * 0.5f);
        return (scale, offset);
    }

    /// <summary>A window position into canvas screen space (see <see cref="FitToWindow"/>).</summary>
    public static Vector2 WindowToCanvas(Vector2 window, float windowWidth, float windowHeight)
    {
        var (scale, offset) = FitToWindow(windowWidth, windowHeight);
        return (window - offset) / scale;
    }

    /// <summary>Screen space (y down, origin top-left) into layout space (y up, origin bottom-left).</summary>
    public static Vector2 ScreenToLayout(Vector2 screen) => new(screen.X, ReferenceHeight - screen.Y);

    /// <summary>Layout space into screen space.</summary>
    public static Vector2 LayoutToScreen(Vector2 layout) => new(layout.X, ReferenceHeight - layout.Y);
}

/// <summary>
/// Fades and switches a whole subtree: its <see cref="Alpha"/> multiplies into every colour below it (the product of
/// all groups up the chain), <see cref="Interactable"/> false makes every selectable below it inert, and
/// <see cref="BlocksRaycasts"/> false lets pointers pass through its graphics to whatever lies underneath.
/// <see cref="IgnoreParentGroups"/> stops the chain at this group. A disabled group has no effect.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    /// <summary>Opacity multiplier, clamped to 0..1.</summary>
    public float Alpha { get => _alpha; set => _alpha = Math.Clamp(value, 0f, 1f); }

    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
    public bool IgnoreParentGroups { get; set; }

    /// <summary>Whether the groups at and above <paramref name="go"/> let its selectables be used.</summary>
    public static bool AllowsInteraction(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup g || !g.Enabled || g.PendingDestroyOrDead) continue;
                if (!g.Interactable) return false;
                if (g.IgnoreParentGroups) return true;
            }
        }
        return true;
    }

    /// <summary>The product of the alphas of the groups at and above <paramref name="go"/>.</summary>
    public static float EffectiveAlpha(GameObject go)
    {
        float a = 1f;
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup g || !g.Enabled || g.PendingDestroyOrDead) continue;
                a *= g.Alpha;
                if (g.IgnoreParentGroups) return a;
            }
        }
        return a;
    }

    private bool PendingDestroyOrDead => !IsAlive;
}
