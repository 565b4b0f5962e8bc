/*
 * Turns the state of the first active ShowcaseHud among the engine's objects into draw commands,
 * appended to the caller's list on each Collect call. Nothing is kept between calls: button, click
 * bar and labels are read afresh from the HUD, and the ticker's position comes from the engine's
 * clock. Commands go in back to front, so their order matters where they overlap.
 */
using Tangleleap.Platform.Core;
using Tangleleap.Scenes;
using UiColor = Tangleleap.Platform.Rendering.Color;

namespace Tangleleap.Desktop;

/// <summary>The showcase scene's screen text and button as canvas commands.</summary>
internal sealed class ShowcaseCanvasSource : ICanvasSource
{
    private static readonly UiColor ButtonFace = new(0.16f, 0.32f, 0.7f), ButtonHeld = new(0.1f, 0.2f, 0.45f), ButtonEdge = new(1f, 0.85f, 0.3f);

    public void Collect(Engine engine, CanvasSpace canvas, List<UiDrawCommand> commands)
    {
        ShowcaseHud? hud = null;
        var objects = engine.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.IsDestroyed || !go.ActiveInHierarchy) continue;
            hud = go.GetComponent<ShowcaseHud>();
            if (hud is not null) break;
        }
        // The search stops at the first HUD found, so if that one is disabled nothing is drawn,
        // even when a later object has an enabled one.
        if (hud is null || !hud.Enabled) return;

        var (bx, by, bw, bh) = hud.Button;
        // A held button without a pressed sprite keeps its normal face; only when that is null too
        // do the flat rectangles below stand in.
        var face = hud.ButtonHeld ? hud.ButtonPressed ?? hud.ButtonFace : hud.ButtonFace;
        if (face is null)
        {
            // The edge reaches 4 units past the button on every side and goes in before the face,
            // which leaves it showing as a rim.
            commands.Add(new UiDrawCommand { Kind = UiDrawKind.Image, X = bx - 4, Y = by - 4, Width = bw + 8, Height = bh + 8, Color = ButtonEdge, Alpha = 1 });
            commands.Add(new UiDrawCommand { Kind = UiDrawKind.Image, X = bx, Y = by, Width = bw, Height = bh, Color = hud.ButtonHeld ? ButtonHeld : ButtonFace, Alpha = 1 });
        }
        else
            commands.Add(new UiDrawCommand
            {
                Kind = UiDrawKind.Image, X = bx, Y = by, Width = bw, Height = bh, Color = UiColor.White, Alpha = 1, Sprite = face,
                BorderLeft = 12, BorderTop = 12, BorderRight = 12, BorderBottom = 12,
            });
        // A panel behind the text, half transparent, with a fill bar showing the clicks.
        commands.Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Image, X = 24, Y = 20, Width = 960, Height = 200, Alpha = 1, Sprite = hud.Panel,
            Color = hud.Panel is null ? new UiColor(0, 0, 0, 0.35f) : new UiColor(1, 1, 1, 0.85f),
            BorderLeft = 16, BorderTop = 16, BorderRight = 16, BorderBottom = 16,
        });
        // The ticker moves through a box that clips it.
        float offset = (float)(engine.Time.UnscaledTimeExact * 80 % 1400);
        commands.Add(new UiDrawCommand { Kind = UiDrawKind.Image, X = 640, Y = 620, Width = 480, Height = 40, Color = new UiColor(0, 0, 0, 0.5f), Alpha = 1 });
        // At offset 0 the text starts at 1120, the box's right edge, so it enters from out of
        // view. The offset wraps after 17.5 s (1400 / 80), with the text's left at -280; text
        // wider than 920 would still be visible then and vanish abruptly.
        commands.Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Text, X = 1120 - offset, Y = 620, Width = 1400, Height = 40, Text = hud.Ticker, FontSize = 20,
            Color = UiColor.White, Alpha = 1, Align = TextAlign.Left, Clipped = true, ClipX = 640, ClipY = 620, ClipWidth = 480, ClipHeight = 40,
        });
        // The bar is never empty: 0 clicks fill 0.1, 9 fill it whole, and 10 start again at 0.1.
        commands.Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Image, X = 300, Y = 630, Width = 300, Height = 20, Color = new UiColor(0.3f, 0.9f, 0.4f), Alpha = 1,
            Fill = UiFill.Horizontal, FillAmount = (hud.Clicks % 10 + 1) / 10f,
        });
        var labels = hud.Labels;
        for (int i = 0; i < labels.Count; i++)
        {
            var l = labels[i];
            // The clamp keeps an out-of-range alignment number within 0 to 8 before the cast, so
            // 12 becomes 8.
            commands.Add(new UiDrawCommand
            {
                Kind = UiDrawKind.Text, X = l.X, Y = l.Y, Width = l.Width, Height = l.Height, Text = l.Text, FontSize = l.Size,
                Color = l.Color, Alpha = 1, Align = (TextAlign)Math.Clamp(l.Align, 0, 8), Wrap = true,
            });
        }
    }
}
