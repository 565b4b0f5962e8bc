using Tangleleap.Platform.Core;
using Tangleleap.Platform.UI;

namespace Tangleleap.Desktop;

/// <summary>Turns the UI models' draw list into canvas commands, in the models' draw order.</summary>
internal sealed class UiModelCanvasSource : ICanvasSource
{
    private readonly List<UIDrawItem> _items = new(256);

    public void Collect(Engine engine, CanvasSpace canvas, List<UiDrawCommand> commands)
    {
        var ui = engine.GetSystem<UISystem>();
        if (ui is null) return;
        _items.Clear();
        ui.CollectDrawList(_items);
        foreach (var item in _items)
        {
            var cmd = new UiDrawCommand
            {
                X = item.Rect.X, Y = item.Rect.Y, Width = item.Rect.Width, Height = item.Rect.Height,
                Clipped = item.HasClip, ClipX = item.Clip.X, ClipY = item.Clip.Y, ClipWidth = item.Clip.Width, ClipHeight = item.Clip.Height,
            };
            switch (item.Kind)
            {
                case UIDrawKind.Text:
                    cmd.Kind = UiDrawKind.Text;
                    cmd.Runs = item.Runs;
                    cmd.FontSize = item.FontSize * item.Scale.Y;
                    cmd.Align = (TextAlign)(int)item.Alignment;
                    cmd.Wrap = item.HorizontalOverflow == HorizontalWrapMode.Wrap;
                    // The item's colour already carries the groups' alpha; runs with their own colour need it applied,
                    // so hand the alpha over separately and take it out of the default colour.
                    float ga = item.GroupAlpha;
                    cmd.Alpha = ga;
                    cmd.Color = ga > 0 ? item.Color with { A = Math.Min(1f, item.Color.A / ga) } : item.Color;
                    break;
                case UIDrawKind.Image:
                    cmd.Kind = UiDrawKind.Image;
                    cmd.Sprite = item.Sprite;
                    cmd.Color = item.Color;
                    cmd.Alpha = 1f;
                    if (item.ImageType == UIImageType.Filled)
                    {
                        cmd.FillAmount = item.FillAmount;
                        cmd.Fill = item.FillMethod == UIFillMethod.Vertical ? UiFill.Vertical : UiFill.Horizontal;
                    }
                    if (item.ImageType == UIImageType.Sliced && !item.Border.IsZero)
                    {
                        cmd.BorderLeft = item.Border.Left * item.Scale.X;
                        cmd.BorderRight = item.Border.Right * item.Scale.X;
                        cmd.BorderTop = item.Border.Top * item.Scale.Y;
                        cmd.BorderBottom = item.Border.Bottom * item.Scale.Y;
                    }
                    break;
                default:
                    // A raw image draws its whole texture (a plain rectangle of its colour while it has none).
                    cmd.Kind = UiDrawKind.Image;
                    cmd.Texture = item.Texture;
                    cmd.Color = item.Color;
                    cmd.Alpha = 1f;
                    break;
            }
            commands.Add(cmd);
        }
    }
}

/// <summary>Measures UI text with the real pixel font, so layouts fit what is drawn.</summary>
internal sealed class FontTextMeasurer : ITextMeasurer
{
    private readonly TextRenderer _text;

    public FontTextMeasurer(TextRenderer text) => _text = text;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold, string? font) => _text.MeasureWidth(text, fontSize);

    public float LineHeight(float fontSize, string? font) => _text.LineHeight(fontSize);
}
