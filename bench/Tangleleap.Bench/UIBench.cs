/*
 * Builds two canvases, a menu and a HUD above it, and times whole UI frames with a dragging
 * pointer, a resting pointer and a draw list. Later loops on the same engine time the layout pass,
 * the draw list, pointer moves and plain ticks separately, so the whole can be set against its
 * parts. The local function Frame plays one full frame and is shared by the main measurement and
 * the optional --trace pass. Its result is printed last, although it is measured first.
 */
using System.Numerics;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Input;
using Tangleleap.Platform.Rendering;
using Tangleleap.Platform.UI;

namespace Tangleleap.Bench;

/// <summary>A menu-sized UI (a scrolling list of 60 rows, a grid of 80 buttons, a HUD) laid out, hit and drawn each frame.</summary>
public sealed class UIBench : IBenchmark
{
    public string Name => "ui";
    public string Description => "UI frame: layout pass, pointer routing and draw list (µs and bytes per frame)";

    public void Run(string[] args)
    {
        using var engine = new Engine(new EngineOptions { ResourcesRoot = Path.GetTempPath() });
        var menu = Ui.Canvas("Menu");
        var list = menu.Child("Holder", false).At(Anchor.UpperLeft, 40, -40, 500, 640).ScrollList("List", out var content, spacing: 4);
        for (int i = 0; i < 60; i++)
        {
            var row = content.Image($"Row{i}", null, Color.Gray).Size(0, 90);
            row.Text("Label", $"Mission <color=yellow>{i}/60</color>", 28);
            row.Slider("Progress", 0, 1, i / 60f, interactable: false).At(Anchor.LowerCenter, 0, 10, 300, 20);
            row.Button("Claim", "Claim", () => { }).At(Anchor.MiddleRight, -10, 0, 120, 60);
        }
        var grid = menu.Child("Levels", false).At(Anchor.UpperRight, -40, -40, 600, 640).Grid("Grid", new Vector2(100, 100), new Vector2(10, 10), 5);
        for (int i = 0; i < 80; i++) grid.Button($"Level{i}", (i + 1).ToString(), () => { });
        var hud = Ui.Canvas("Hud", 10);
        hud.Image("Pad", null, Color.White).At(Anchor.LowerLeft, 40, 40, 300, 300).Group(0.5f);
        hud.Button("Jump", null, () => { }).At(Anchor.LowerRight, -40, 40, 160, 160);

        var ui = engine.GetOrAddSystem<UISystem>();
        // One list serves all the draw passes, so measured frames do not each pay for a new one.
        var items = new List<UIDrawItem>(512);
        int frame = 0;
        void Frame()
        {
            // Pointer 0 repeats a 40-frame drag: down at y = 300, then 5 units more each frame,
            // and up at y = 495. The main loop so covers press, drag and release in their usual
            // proportion, while pointer 1 reports the same spot every frame.
            float y = 300 + (frame % 40) * 5;
            engine.Input.AddPointer(new PointerEvent(0, frame % 40 == 0 ? PointerPhase.Down : frame % 40 == 39 ? PointerPhase.Up : PointerPhase.Move, new Vector2(200, y)));
            engine.Input.AddPointer(new PointerEvent(1, PointerPhase.Move, new Vector2(1100, 600)));
            engine.Tick(1f / 60f, () => ui.CollectDrawList(items));
            frame++;
        }
        var (us, bytes) = Measure.Loop(2000, Frame, warmup: 200);
        // Two full drag cycles, played after the measured loop has warmed everything up, show
        // which frames still allocate.
        if (args.Contains("--trace"))
            for (int k = 0; k < 80; k++)
            {
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                Frame();
                long b1 = GC.GetAllocatedBytesForCurrentThread();
                // Frame has already advanced the counter, so frame - 1 is the frame just played
                // and its remainder by 40 is its place in the drag.
                if (b1 != b0) Console.WriteLine($"frame {frame - 1} (phase {(frame - 1) % 40}): {b1 - b0} bytes");
            }
        Console.WriteLine($"objects {engine.Objects.Count}, draw items {items.Count}");
        var (layoutUs, layoutBytes) = Measure.Loop(2000, ui.UpdateLayout, warmup: 100);
        Console.WriteLine($"layout pass alone: {layoutUs:0.0} µs, {layoutBytes:0} bytes");
        var (drawUs, drawBytes) = Measure.Loop(2000, () => ui.CollectDrawList(items), warmup: 100);
        Console.WriteLine($"draw list alone: {drawUs:0.0} µs, {drawBytes:0} bytes");
        int f2 = 0;
        // The x position alternates between 1100 and 1300, so pointer 1 really moves each frame.
        // No draw callback is passed, which keeps the draw list out of this figure.
        var (hoverUs, hoverBytes) = Measure.Loop(2000, () => { engine.Input.AddPointer(new PointerEvent(1, PointerPhase.Move, new Vector2(1100 + (f2++ % 2) * 200, 600))); engine.Tick(1f / 60f); }, warmup: 100);
        Console.WriteLine($"hover moves: {hoverUs:0.0} µs, {hoverBytes:0} bytes");
        var (idleUs, idleBytes) = Measure.Loop(2000, () => engine.Tick(1f / 60f), warmup: 100);
        Console.WriteLine($"frame without pointer events or drawing: {idleUs:0.0} µs, {idleBytes:0} bytes");
        Console.WriteLine($"ui frame: {us:0.0} µs, {bytes:0} bytes allocated per frame");
    }
}
