using System.Numerics;
using Tangleleap.Platform.Core;

namespace Tangleleap.Platform.UI;

/// <summary>A direction the keyboard focus moves in.</summary>
public enum NavDirection { Up, Down, Left, Right }

/// <summary>
/// A screen or panel whose controls the keyboard and gamepad move through: while it is the topmost shown scope, the
/// directions move the focus between its shown, usable controls, submit presses the focused one and cancel runs
/// <see cref="OnCancel"/>. Controls inside a nested scope belong to that scope, not to this one.
/// </summary>
/// <remarks>
/// With <see cref="Order"/> empty the directions go by position on the screen (the nearest control that way); with
/// an order they step through it, passing over the controls that are hidden or not usable now.
/// </remarks>
public sealed class FocusScope : Component
{
    /// <summary>Real seconds after the scope is shown during which submit is ignored (a press that opened it).</summary>
    public float ConfirmGuardSeconds = 0.25f;

    /// <summary>The control focused when the scope is shown, or the first usable one when null.</summary>
    public Selectable? DefaultFocus;

    /// <summary>What cancel (Escape, the gamepad's B) does here; nothing when null.</summary>
    public Action? OnCancel;

    /// <summary>An explicit order of the controls; empty: by position on the screen.</summary>
    public List<Selectable> Order = new();

    /// <summary>Whether the focus goes round at the ends of <see cref="Order"/>.</summary>
    public bool Wrap = true;

    internal Selectable? Remembered;
    internal int ShownFrame = -1;
    internal double ShownAt;

    protected internal override void OnEnable()
    {
        ShownFrame = Time.FrameCount;
        ShownAt = Engine.Time.RealtimeSinceStartup;
        // Each showing starts from the default, as a freshly opened panel does.
        Remembered = null;
        FocusNavigator.Of(Engine).Register(this);
    }

    protected internal override void OnDisable() => FocusNavigator.Of(Engine).Unregister(this);

    /// <summary>Adds the scope to <paramref name="panel"/> (or returns the one it has).</summary>
    public static FocusScope On(GameObject panel, Action? onCancel = null, Selectable? defaultFocus = null)
    {
        var scope = panel.GetComponent<FocusScope>() ?? panel.AddComponent<FocusScope>();
        if (onCancel is not null) scope.OnCancel = onCancel;
        if (defaultFocus is not null) scope.DefaultFocus = defaultFocus;
        return scope;
    }
}

/// <summary>The action ids of the engine's <see cref="Input.ActionMap"/> that drive the focus.</summary>
public readonly record struct NavBindings(int Up, int Down, int Left, int Right, int Submit, int Cancel);

/// <summary>
/// The one keyboard-and-gamepad focus of an engine's UI. The topmost shown <see cref="FocusScope"/> owns the focus:
/// the one shown last, and while a panel is open on the <see cref="PanelStack"/> the one shown last inside the top
/// panel (none when that panel has no scope: it takes its keys itself); the focused control is
/// drawn a little larger and highlighted, and a pointer entering a control of that scope moves the focus there, so
/// that the hover and the focus always agree. Runs right after the UI's pointer events, also at time scale 0.
/// </summary>
public sealed class FocusNavigator : EngineSystem
{
    /// <summary>How much larger the focused control is drawn.</summary>
    public const float FocusScale = 1.12f;

    /// <summary>The tint of the focused control (a warm light), so that the focus shows on any art.</summary>
    public static readonly Rendering.Color FocusTint = new(1f, 0.92f, 0.55f);

    private readonly List<FocusScope> _scopes = new();
    private readonly List<Selectable> _candidates = new();
    private Selectable? _current;
    private Vector3 _currentScale = Vector3.One;
    private FocusScope? _activeSeen;

    /// <summary>After the UI system.</summary>
    public override int Order => 10;

    public static FocusNavigator Of(Engine engine) => engine.GetOrAddSystem<FocusNavigator>();

    /// <summary>Which actions move, submit and cancel; none until set (then only pointers and code move the focus).</summary>
    public NavBindings? Bindings { get; set; }

    /// <summary>
    /// The frame in which the focus last answered a key (a cancel or a submit that acted), so that other key handlers
    /// of the same frame leave that key alone (a back that closed a popup does not also close the panel under it).
    /// </summary>
    public int HandledFrame { get; private set; } = -1;

    /// <summary>Whether the focus answered a key in this frame.</summary>
    public bool HandledThisFrame => HandledFrame == Engine.Time.FrameCount;

    /// <summary>The focused control, or null.</summary>
    public Selectable? Current => _current is { IsAlive: true } ? _current : null;

    /// <summary>The scope that takes the keys now, or null.</summary>
    public FocusScope? ActiveScope
    {
        get
        {
            // With a panel open on the panel stack, only a scope inside the top panel answers.
            var top = TopPanel();
            for (int i = _scopes.Count - 1; i >= 0; i--)
            {
                var s = _scopes[i];
                if (!s.IsAlive || !s.GameObject.ActiveInHierarchy || !s.IsActiveAndEnabled) continue;
                if (top is null || IsWithin(s.GameObject.Transform, top.Transform)) return s;
            }
            return null;
        }
    }

    internal void Register(FocusScope scope)
    {
        _scopes.Remove(scope);
        _scopes.Add(scope);
    }

    internal void Unregister(FocusScope scope)
    {
        _scopes.Remove(scope);
        if (_current is not null && ScopeOf(_current) == scope) SetCurrent(null);
    }

    /// <summary>Gives the focus to <paramref name="control"/> (null: nobody).</summary>
    public void Focus(Selectable? control)
    {
        SetCurrent(control);
        if (control is not null && ScopeOf(control) is { } scope) scope.Remembered = control;
    }

    /// <summary>Moves the focus one step <paramref name="direction"/> in the active scope; false when nothing lies that way.</summary>
    public bool Navigate(NavDirection direction)
    {
        var scope = ActiveScope;
        if (scope is null) return false;
        var from = EnsureFocus(scope);
        if (from is null) return false;
        var next = scope.Order.Count > 0 ? Step(scope, from, direction) : Nearest(scope, from, direction);
        if (next is null) return false;
        Focus(next);
        return true;
    }

    /// <summary>Presses the focused control of the active scope (a button's click, a toggle's flip).</summary>
    public bool Submit()
    {
        var scope = ActiveScope;
        if (scope is null || Engine.Time.RealtimeSinceStartup - scope.ShownAt < scope.ConfirmGuardSeconds) return false;
        var control = EnsureFocus(scope);
        if (control is null || !control.IsInteractable()) return false;
        switch (control)
        {
            case UIButton b: b.Press(); return true;
            case UIToggle t: t.IsOn = !t.IsOn; return true;
            default: return false;
        }
    }

    /// <summary>Runs the active scope's cancel action; false when it has none.</summary>
    public bool Cancel()
    {
        var scope = ActiveScope;
        if (scope?.OnCancel is not { } cancel) return false;
        cancel();
        return true;
    }

    /// <summary>The controls the focus may go to in <paramref name="scope"/> now, in tree order.</summary>
    public IReadOnlyList<Selectable> Candidates(FocusScope scope)
    {
        _candidates.Clear();
        if (scope.Order.Count > 0)
        {
            foreach (var s in scope.Order) if (Usable(s, scope)) _candidates.Add(s);
            return _candidates;
        }
        foreach (var s in scope.GameObject.GetComponentsInChildren<Selectable>()) if (Usable(s, scope)) _candidates.Add(s);
        return _candidates;
    }

    // A pointer over a control of the active scope takes the focus with it. Returns whether the focus owns the
    // control's highlight (it then shows only while focused).
    internal bool PointerEntered(Selectable control)
    {
        var scope = ScopeOf(control);
        if (scope is null) return false;
        if (ReferenceEquals(scope, ActiveScope) && Usable(control, scope)) Focus(control);
        return true;
    }

    protected internal override void OnBeforeUpdate()
    {
        var scope = ActiveScope;
        if (!ReferenceEquals(scope, _activeSeen))
        {
            _activeSeen = scope;
            // A scope that comes back on top gets its focus back; a new one starts at its default.
            if (scope is not null) Focus(scope.Remembered is { } r && Usable(r, scope) ? r : Default(scope));
            else SetCurrent(null);
        }
        else if (scope is not null && _current is not null && !Usable(_current, scope))
        {
            // The focused control went away (an offer taken, a button hidden): the focus stays where it was, on
            // the closest control by position (a bought card's new "use" button), else the scope's default.
            Focus(Closest(scope, _current) ?? Default(scope));
        }
        if (scope is null || Bindings is not { } keys || Engine.Input.Actions is not { } actions) return;
        // The key that showed the scope does not act on it in the same frame.
        if (scope.ShownFrame == Engine.Time.FrameCount) return;
        if (Has(actions, keys.Cancel) && actions.Pressed(keys.Cancel))
        {
            if (Cancel()) HandledFrame = Engine.Time.FrameCount;
            return;
        }
        if (Has(actions, keys.Up) && actions.Pressed(keys.Up)) Navigate(NavDirection.Up);
        else if (Has(actions, keys.Down) && actions.Pressed(keys.Down)) Navigate(NavDirection.Down);
        else if (Has(actions, keys.Left) && actions.Pressed(keys.Left)) Navigate(NavDirection.Left);
        else if (Has(actions, keys.Right) && actions.Pressed(keys.Right)) Navigate(NavDirection.Right);
        if (Has(actions, keys.Submit) && actions.Pressed(keys.Submit) && Submit()) HandledFrame = Engine.Time.FrameCount;
    }

    private static bool Has(Input.ActionMap map, int action) => action >= 0 && action < map.Count;

    private Selectable? EnsureFocus(FocusScope scope)
    {
        if (_current is { } c && ReferenceEquals(ScopeOf(c), scope) && Usable(c, scope)) return c;
        var d = Default(scope);
        Focus(d);
        return d;
    }

    private Selectable? Default(FocusScope scope)
    {
        if (scope.DefaultFocus is { } d && Usable(d, scope)) return d;
        var list = Candidates(scope);
        return list.Count > 0 ? list[0] : null;
    }

    // The panel opened last on the panel stack (the loading screen, a popup, a menu panel), or null.
    private GameObject? TopPanel()
    {
        var entries = PanelStack.Of(Engine).Entries;
        for (int i = entries.Count - 1; i >= 0; i--)
            if (entries[i].Panel is { IsAlive: true } panel) return panel;
        return null;
    }

    private static bool IsWithin(Transform t, Transform ancestor)
    {
        for (var p = t; p is not null; p = p.Parent) if (ReferenceEquals(p, ancestor)) return true;
        return false;
    }

    private static FocusScope? ScopeOf(Selectable control) => control.IsAlive ? control.GetComponentInParent<FocusScope>() : null;

    private static bool Usable(Selectable s, FocusScope scope)
    {
        if (!s.IsAlive || !s.GameObject.ActiveInHierarchy || !s.IsInteractable()) return false;
        if (!ReferenceEquals(ScopeOf(s), scope)) return false;
        // Off the screen (a world page slid away) is out of reach.
        var r = s.GetComponent<UIRect>()?.ScreenRect;
        if (r is not { } rect) return true;
        float cx = rect.X + rect.Width / 2, cy = rect.Y + rect.Height / 2;
        return cx >= 0 && cx <= Canvas.ReferenceWidth && cy >= 0 && cy <= Canvas.ReferenceHeight;
    }

    private Selectable? Step(FocusScope scope, Selectable from, NavDirection direction)
    {
        int by = direction is NavDirection.Right or NavDirection.Down ? 1 : -1;
        var order = scope.Order;
        int at = order.IndexOf(from);
        for (int n = 0; n < order.Count; n++)
        {
            at += by;
            if (at < 0 || at >= order.Count)
            {
                if (!scope.Wrap) return null;
                at = (at + order.Count) % order.Count;
            }
            if (Usable(order[at], scope)) return ReferenceEquals(order[at], from) ? null : order[at];
        }
        return null;
    }

    // The nearest control whose centre lies that way (within 45 degrees), with sideways distance counting double, so
    // that the focus keeps to its row or column where it can.
    private Selectable? Nearest(FocusScope scope, Selectable from, NavDirection direction)
    {
        Engine.GetSystem<UISystem>()?.UpdateLayout();
        var origin = Centre(from);
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var s in Candidates(scope))
        {
            if (ReferenceEquals(s, from)) continue;
            var d = Centre(s) - origin;
            // Screen space: y grows downwards.
            float along = direction switch
            {
                NavDirection.Right => d.X,
                NavDirection.Left => -d.X,
                NavDirection.Down => d.Y,
                _ => -d.Y,
            };
            float across = direction is NavDirection.Left or NavDirection.Right ? MathF.Abs(d.Y) : MathF.Abs(d.X);
            // Within 45 degrees of the direction: a control further sideways than ahead is not "that way".
            if (along <= 1f || across > along) continue;
            float score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = s; }
        }
        return best;
    }

    // The usable control nearest to where the gone one stood; only where the directions go by position.
    private Selectable? Closest(FocusScope scope, Selectable gone)
    {
        if (scope.Order.Count > 0 || !gone.IsAlive || gone.GetComponent<UIRect>() is null) return null;
        Engine.GetSystem<UISystem>()?.UpdateLayout();
        var origin = Centre(gone);
        Selectable? best = null;
        float bestDistance = float.MaxValue;
        foreach (var s in Candidates(scope))
        {
            float d = Vector2.DistanceSquared(Centre(s), origin);
            if (d < bestDistance) { bestDistance = d; best = s; }
        }
        return best;
    }

    private static Vector2 Centre(Selectable s)
    {
        var r = s.GetComponent<UIRect>()?.ScreenRect ?? default;
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    private void SetCurrent(Selectable? control)
    {
        if (ReferenceEquals(_current, control)) return;
        if (_current is { IsAlive: true } old)
        {
            old.Transform.LocalScale = _currentScale;
            old.HasFocus = false;
        }
        _current = control;
        if (control is null) return;
        _currentScale = control.Transform.LocalScale;
        control.Transform.LocalScale = new Vector3(_currentScale.X * FocusScale, _currentScale.Y * FocusScale, _currentScale.Z);
        control.HasFocus = true;
    }
}
