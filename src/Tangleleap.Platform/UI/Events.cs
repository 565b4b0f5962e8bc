using System.Numerics;
using Tangleleap.Platform.Core;

namespace Tangleleap.Platform.UI;

/// <summary>
/// A list of parameterless listeners (a button's click). Listeners added or removed while it is being invoked take
/// effect from the next invocation; invoking does not allocate.
/// </summary>
public sealed class UIEvent
{
    private Action[] _listeners = [];

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var next = new Action[_listeners.Length + 1];
        _listeners.CopyTo(next, 0);
        next[^1] = listener;
        _listeners = next;
    }

    /// <summary>Removes the last registration of <paramref name="listener"/> (no effect when absent).</summary>
    public void RemoveListener(Action listener)
    {
        int i = Array.LastIndexOf(_listeners, listener);
        if (i < 0) return;
        var next = new Action[_listeners.Length - 1];
        Array.Copy(_listeners, 0, next, 0, i);
        Array.Copy(_listeners, i + 1, next, i, _listeners.Length - i - 1);
        _listeners = next;
    }

    public void RemoveAllListeners() => _listeners = [];

    /// <summary>Calls every listener in the order they were added.</summary>
    public void Invoke()
    {
        var list = _listeners;
        for (int i = 0; i < list.Length; i++) list[i]();
    }
}

/// <summary>A list of listeners taking one value (a toggle's or slider's new value). See <see cref="UIEvent"/>.</summary>
public sealed class UIEvent<T>
{
    private Action<T>[] _listeners = [];

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var next = new Action<T>[_listeners.Length + 1];
        _listeners.CopyTo(next, 0);
        next[^1] = listener;
        _listeners = next;
    }

    public void RemoveListener(Action<T> listener)
    {
        int i = Array.LastIndexOf(_listeners, listener);
        if (i < 0) return;
        var next = new Action<T>[_listeners.Length - 1];
        Array.Copy(_listeners, 0, next, 0, i);
        Array.Copy(_listeners, i + 1, next, i, _listeners.Length - i - 1);
        _listeners = next;
    }

    public void RemoveAllListeners() => _listeners = [];

    public void Invoke(T value)
    {
        var list = _listeners;
        for (int i = 0; i < list.Length; i++) list[i](value);
    }
}

/// <summary>
/// What a handler learns about the pointer. One instance per pointer id, reused for all of its events: copy what
/// you need to keep.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>The host's pointer id (mouse button or touch).</summary>
    public int PointerId { get; internal set; }

    /// <summary>Position in screen space (canvas units, origin top-left, y down).</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since this pointer's previous event (screen space).</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the pointer went down (screen space).</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The pointer is held (between its down and up).</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>A drag has begun (moved past the threshold with a drag handler under the press).</summary>
    public bool Dragging { get; internal set; }

    /// <summary>The object that received the press (its pointer-down or click handler), while held.</summary>
    public GameObject? PressedObject { get; internal set; }

    /// <summary>The object the press landed on (the graphic hit), while held.</summary>
    public GameObject? PressRaycastObject { get; internal set; }

    /// <summary>The object receiving the drag events, while held.</summary>
    public GameObject? DragObject { get; internal set; }

    /// <summary>The top-most graphic's object under the pointer now.</summary>
    public GameObject? Hovered { get; internal set; }

    /// <summary>Wheel movement of a scroll event.</summary>
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>Set to false in <see cref="IInitializePotentialDragHandler"/> to get drag events from the first movement (sliders).</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>Whether a handler declared the event used. Informational: routing does not depend on it.</summary>
    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal void Reset() => Used = false;
}

/// <summary>Marker of every pointer handler interface.</summary>
public interface IEventHandler { }

/// <summary>The pointer went down on this object (or a child without a handler of its own).</summary>
public interface IPointerDownHandler : IEventHandler { void OnPointerDown(PointerEventData e); }

/// <summary>The pointer that went down on this object was released (wherever it is now).</summary>
public interface IPointerUpHandler : IEventHandler { void OnPointerUp(PointerEventData e); }

/// <summary>The pointer went down and up on this object without a drag taking it away.</summary>
public interface IPointerClickHandler : IEventHandler { void OnPointerClick(PointerEventData e); }

/// <summary>A pointer came over this object or one of its children (held or hovering).</summary>
public interface IPointerEnterHandler : IEventHandler { void OnPointerEnter(PointerEventData e); }

/// <summary>A pointer left this object and its children, or was released over them.</summary>
public interface IPointerExitHandler : IEventHandler { void OnPointerExit(PointerEventData e); }

/// <summary>Called at the press on the object that will receive the drag; may switch off the drag threshold.</summary>
public interface IInitializePotentialDragHandler : IEventHandler { void OnInitializePotentialDrag(PointerEventData e); }

/// <summary>The held pointer moved past the drag threshold; sent once to the press's drag target before its first drag.</summary>
public interface IBeginDragHandler : IEventHandler { void OnBeginDrag(PointerEventData e); }

/// <summary>The held pointer moved, after the drag began. Sent to the object that took the press's drag, even when the pointer has left it.</summary>
public interface IDragHandler : IEventHandler { void OnDrag(PointerEventData e); }

/// <summary>The pointer was released after a drag began; sent to the drag target.</summary>
public interface IEndDragHandler : IEventHandler { void OnEndDrag(PointerEventData e); }

/// <summary>The wheel turned over this object.</summary>
public interface IScrollHandler : IEventHandler { void OnScroll(PointerEventData e); }
