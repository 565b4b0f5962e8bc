using System.Numerics;
using Tangleleap.Platform.Rendering;

namespace Tangleleap.Platform.UI;

/// <summary>Whether text wraps at its rectangle's width or runs past it.</summary>
public enum HorizontalWrapMode { Wrap, Overflow }
/// <summary>Whether lines below the rectangle are cut or drawn past it.</summary>
public enum VerticalWrapMode { Truncate, Overflow }

/// <summary>
/// Measures text for layout (preferred sizes). The headless default is <see cref="MonospaceTextMeasurer"/>; the host
/// installs one backed by the real font through <see cref="UISystem.TextMeasurer"/>.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Width of one line of plain text (no line breaks) at a font size.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold, string? font);

    /// <summary>Distance between baselines of two lines at a font size (before the text's line spacing).</summary>
    float LineHeight(float fontSize, string? font);
}

/// <summary>Every character is 0.55 × the font size wide (0.6 × bold), lines are 1.2 × the font size apart.</summary>
public sealed class MonospaceTextMeasurer : ITextMeasurer
{
    public static readonly MonospaceTextMeasurer Instance = new();

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold, string? font) => text.Length * fontSize * (bold ? 0.6f : 0.55f);
    public float LineHeight(float fontSize, string? font) => fontSize * 1.2f;
}

/// <summary>
/// A text in the element's rectangle: size, colour, alignment, style, line spacing, wrapping, and rich-text markup
/// (see <see cref="RichText"/>) parsed into runs once per change of the text.
/// </summary>
public sealed class UIText : UIGraphic
{
    private string _text = "";
    private string? _parsedFor;
    private bool _parsedRich;
    private readonly List<TextRun> _runs = new(2);

    public UIText() => Color = new Color(0.196f, 0.196f, 0.196f);

    /// <summary>The text with its markup.</summary>
    public string Text { get => _text; set => _text = value ?? ""; }

    /// <summary>Font size in canvas units (the size of runs without a size tag).</summary>
    public float FontSize { get; set; } = 14;

    /// <summary>Font name for the host (null: the default font).</summary>
    public string? Font { get; set; }

    public Anchor Alignment { get; set; } = Anchor.UpperLeft;
    public bool Bold { get; set; }

    /// <summary>Multiplier of the distance between lines.</summary>
    public float LineSpacing { get; set; } = 1f;

    public HorizontalWrapMode HorizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;
    public VerticalWrapMode VerticalOverflow { get; set; } = VerticalWrapMode.Truncate;

    /// <summary>Whether markup is interpreted (false: the text is shown as it is).</summary>
    public bool SupportRichText { get; set; } = true;

    /// <summary>The styled runs of the current text, cached until the text (or <see cref="SupportRichText"/>) changes.</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            if (!string.Equals(_parsedFor, _text, StringComparison.Ordinal) || _parsedRich != SupportRichText)
            {
                _runs.Clear();
                if (SupportRichText) RichText.Parse(_text, _runs);
                else if (_text.Length > 0) _runs.Add(new TextRun(_text));
                _parsedFor = _text;
                _parsedRich = SupportRichText;
            }
            return _runs;
        }
    }

    /// <summary>
    /// The size the text needs: the widest line and the sum of the line heights, wrapping at
    /// <paramref name="maxWidth"/> when given and wrapping is on.
    /// </summary>
    public Vector2 GetPreferredSize(ITextMeasurer measurer, float? maxWidth = null)
    {
        var runs = Runs;
        if (runs.Count == 0) return Vector2.Zero;
        float wrap = HorizontalOverflow == HorizontalWrapMode.Wrap && maxWidth is > 0 ? maxWidth.Value : float.PositiveInfinity;
        float widest = 0, height = 0, lineWidth = 0, lineSize = 0;
        bool anyLine = false;
        void EndLine(ref float h)
        {
            float size = lineSize > 0 ? lineSize : FontSize;
            h += measurer.LineHeight(size, Font) * LineSpacing;
            widest = MathF.Max(widest, lineWidth);
            lineWidth = 0; lineSize = 0; anyLine = true;
        }
        foreach (var run in runs)
        {
            float size = run.Size ?? FontSize;
            bool bold = Bold || run.Bold;
            var span = run.Text.AsSpan();
            while (span.Length > 0)
            {
                int nl = span.IndexOf('\n');
                var piece = nl < 0 ? span : span[..nl];
                // Word by word so that wrapping breaks between words.
                while (piece.Length > 0)
                {
                    int sp = piece.IndexOf(' ');
                    var word = sp < 0 ? piece : piece[..(sp + 1)];
                    float w = measurer.MeasureWidth(word, size, bold, Font);
                    if (lineWidth > 0 && lineWidth + w > wrap + 0.01f) EndLine(ref height);
                    lineWidth += w;
                    lineSize = MathF.Max(lineSize, size);
                    piece = piece[word.Length..];
                }
                lineSize = MathF.Max(lineSize, size);
                if (nl < 0) break;
                EndLine(ref height);
                span = span[(nl + 1)..];
            }
        }
        if (lineWidth > 0 || lineSize > 0 || !anyLine) EndLine(ref height);
        return new Vector2(widest, height);
    }
}
