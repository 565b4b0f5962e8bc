/*
 * Feeds pointer events into an engine and records which UI handlers they reach. The test bed adds
 * events to the engine's input, and a frame then ticks the engine. Probes turn the resulting
 * callbacks into log entries, which land in the bed's log only if a test assigns that list to
 * them.
 */
using System.Numerics;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Input;
using Tangleleap.Platform.UI;

namespace Tangleleap.Platform.Tests.UI;

/// <summary>An engine with the UI system and helpers that feed pointer events (screen space) and run frames.</summary>
internal sealed class UITestBed : IDisposable
{
    public readonly Engine Engine = new(new EngineOptions { ResourcesRoot = Path.GetTempPath() }) { RethrowExceptions = true };
    /// <summary>
    /// Requested on each read, so a test that needs the UI system should touch this before its
    /// first frame.
    /// </summary>
    public UISystem System => Engine.GetOrAddSystem<UISystem>();
    public readonly List<string> Log = new();

    /// <summary>
    /// Ticks nothing itself; returning the bed lets several events be chained before one Frame.
    /// </summary>
    public UITestBed Down(int id, float x, float y) { Engine.Input.AddPointer(new PointerEvent(id, PointerPhase.Down, new Vector2(x, y))); return this; }
    public UITestBed Move(int id, float x, float y) { Engine.Input.AddPointer(new PointerEvent(id, PointerPhase.Move, new Vector2(x, y))); return this; }
    public UITestBed Up(int id, float x, float y) { Engine.Input.AddPointer(new PointerEvent(id, PointerPhase.Up, new Vector2(x, y))); return this; }
    public void Frame() => Engine.Tick(1f / 60f);

    /// <summary>Down, one frame, up, one frame.</summary>
    public void Tap(float x, float y, int id = 0)
    {
        Down(id, x, y).Frame();
        Up(id, x, y).Frame();
    }

    public void Dispose() => Engine.Dispose();
}

/// <summary>Writes every pointer event it gets into a log as "name:Event" (with the pointer id when not 0).</summary>
internal sealed class Probe : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, IDragHandler, IPointerClickHandler
{
    /// <summary>
    /// Assignable so that probes can share one list, which then shows the order of calls across
    /// them.
    /// </summary>
    public List<string> Log = new();
    public readonly List<Vector2> LocalPoints = new();

    /// <summary>
    /// For a probe named "a", pointer 0 gives "a:Down" and pointer 2 gives "a:Down#2".
    /// </summary>
    private void Add(string what, PointerEventData e) => Log.Add(e.PointerId == 0 ? $"{Name}:{what}" : $"{Name}:{what}#{e.PointerId}");

    /// <summary>
    /// Needs a UIRect on the same object.
    /// </summary>
    public void OnPointerDown(PointerEventData e) { Add("Down", e); LocalPoints.Add(GetComponent<UIRect>()!.ToLocal(e.Position)); }
    public void OnPointerUp(PointerEventData e) => Add("Up", e);
    public void OnPointerEnter(PointerEventData e) => Add(e.IsPressed ? "EnterHeld" : "Enter", e);
    public void OnPointerExit(PointerEventData e) => Add("Exit", e);
    public void OnDrag(PointerEventData e) { Add("Drag", e); LocalPoints.Add(GetComponent<UIRect>()!.ToLocal(e.Position)); }
    public void OnPointerClick(PointerEventData e) => Add("Click", e);
}
