using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Diagnostics;
using Tangleleap.Platform.UI;
using XColor = Microsoft.Xna.Framework.Color;
using XVector2 = Microsoft.Xna.Framework.Vector2;

namespace Tangleleap.Desktop;

/// <summary>Horizontal and vertical placement of text in its rectangle.</summary>
internal enum TextAlign { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>
/// Draws text with our pixel font through FontStashSharp. The font's pixels are a tenth of its size, so sizes are
/// rounded to whole multiples of 10 screen pixels, glyphs are rasterized without antialiasing and placed on whole
/// pixels: text stays crisp at every window size.
/// </summary>
internal sealed class TextRenderer : IDisposable
{
    public const string FontPath = "Fonts/tangleleap.ttf";

    /// <summary>Screen pixels per font pixel step: sizes are multiples of this.</summary>
    public const int SizeStep = 10;

    private readonly FontSystem? _fonts;
    private readonly List<Piece> _pieces = new(64);
    private readonly List<(int Start, int End, float Width, int Height)> _lines = new(8);
    private readonly Dictionary<string, IReadOnlyList<TextRun>> _parsed = new(StringComparer.Ordinal);

    private struct Piece
    {
        public string Text;
        public DynamicSpriteFont Font;
        public XColor Color;
        public float Width;
        public bool LineBreak;
    }

    public TextRenderer(string resourcesRoot, Log log, string? fontFile = null)
    {
        FontSystemDefaults.DisableAntialiasing = true;
        try
        {
            var path = fontFile ?? ResourceLocator.Resolve(resourcesRoot, FontPath);
            _fonts = new FontSystem(new FontSystemSettings { PremultiplyAlpha = false, FontResolutionFactor = 1, KernelWidth = 0, KernelHeight = 0 });
            _fonts.AddFont(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            log.Error($"font {FontPath} could not be loaded ({e.Message}); text is not drawn");
            _fonts?.Dispose();
            _fonts = null;
        }
    }

    public bool Available => _fonts is not null;

    /// <summary>The pixel size text of <paramref name="size"/> canvas units gets at <paramref name="scale"/> screen pixels per unit.</summary>
    public static int PixelSize(float size, float scale) => Math.Max(SizeStep, (int)MathF.Round(size * scale / SizeStep) * SizeStep);

    /// <summary>
    /// Draws rich text into a screen rectangle: lines broken at newlines and, when <paramref name="wrap"/> is set, at
    /// spaces before the right edge; each line placed by <paramref name="align"/>.
    /// </summary>
    public void Draw(SpriteBatch batch, string text, Rectangle rect, float size, float scale, Platform.Rendering.Color color,
        float alpha, TextAlign align, bool wrap)
    {
        if (_fonts is null || string.IsNullOrEmpty(text) || alpha <= 0) return;
        if (!_parsed.TryGetValue(text, out var runs))
        {
            if (_parsed.Count > 512) _parsed.Clear();
            runs = RichText.Parse(text);
            _parsed[text] = runs;
        }
        Draw(batch, runs, rect, size, scale, color, alpha, align, wrap);
    }

    /// <summary>Width of one line of plain text at <paramref name="size"/> canvas units (the pixel font scales linearly).</summary>
    public float MeasureWidth(ReadOnlySpan<char> text, float size)
    {
        if (_fonts is null || text.IsEmpty) return 0f;
        return _fonts.GetFont(SizeStep).MeasureString(text.ToString()).X * size / SizeStep;
    }

    /// <summary>Distance between two lines at <paramref name="size"/> canvas units.</summary>
    public float LineHeight(float size) => _fonts is null ? size * 1.2f : _fonts.GetFont(SizeStep).LineHeight * size / SizeStep;

    /// <summary>Draws already parsed runs; see the other overload.</summary>
    public void Draw(SpriteBatch batch, IReadOnlyList<TextRun> runs, Rectangle rect, float size, float scale, Platform.Rendering.Color color,
        float alpha, TextAlign align, bool wrap)
    {
        if (_fonts is null || runs.Count == 0 || alpha <= 0) return;

        _pieces.Clear();
        for (int r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            var font = _fonts.GetFont(PixelSize(run.Size ?? size, scale));
            var c = run.Color ?? color;
            var xc = new XColor(c.R, c.G, c.B, c.A * alpha);
            // Words keep their following space, so that wrapping breaks after it.
            int start = 0;
            var s = run.Text;
            for (int i = 0; i <= s.Length; i++)
            {
                bool end = i == s.Length, newline = !end && s[i] == '\n', space = !end && s[i] == ' ';
                if (!end && !newline && !space) continue;
                int stop = space ? i + 1 : i;
                if (stop > start)
                {
                    var piece = s[start..stop];
                    _pieces.Add(new Piece { Text = piece, Font = font, Color = xc, Width = font.MeasureString(piece).X });
                }
                if (newline) _pieces.Add(new Piece { Font = font, LineBreak = true, Text = "" });
                start = i + 1;
            }
        }

        _lines.Clear();
        int lineStart = 0, lineHeight = 0;
        float lineWidth = 0;
        for (int i = 0; i < _pieces.Count; i++)
        {
            var p = _pieces[i];
            if (p.LineBreak)
            {
                _lines.Add((lineStart, i, lineWidth, Math.Max(lineHeight, p.Font.LineHeight)));
                lineStart = i + 1; lineWidth = 0; lineHeight = 0;
                continue;
            }
            if (wrap && i > lineStart && lineWidth + p.Width > rect.Width + 0.5f)
            {
                _lines.Add((lineStart, i, lineWidth, lineHeight));
                lineStart = i; lineWidth = 0; lineHeight = 0;
            }
            lineWidth += p.Width;
            lineHeight = Math.Max(lineHeight, p.Font.LineHeight);
        }
        if (lineStart < _pieces.Count || _lines.Count == 0) _lines.Add((lineStart, _pieces.Count, lineWidth, lineHeight));

        int total = 0;
        foreach (var l in _lines) total += l.Height;
        int vertical = (int)align / 3, horizontal = (int)align % 3;
        int y = rect.Y + vertical switch { 0 => 0, 1 => (rect.Height - total) / 2, _ => rect.Height - total };
        foreach (var (startIndex, end, width, height) in _lines)
        {
            float trimmed = width;
            if (end > startIndex && _pieces[end - 1].Text.EndsWith(' ')) trimmed -= _pieces[end - 1].Font.MeasureString(" ").X;
            float x = rect.X + horizontal switch { 0 => 0, 1 => (rect.Width - trimmed) / 2f, _ => rect.Width - trimmed };
            x = MathF.Round(x);
            for (int i = startIndex; i < end; i++)
            {
                var p = _pieces[i];
                if (p.LineBreak) continue;
                // Runs of different sizes share the line's bottom.
                int top = y + height - p.Font.LineHeight;
                p.Font.DrawText(batch, p.Text, new XVector2(MathF.Round(x), top), p.Color);
                x += p.Width;
            }
            y += height;
        }
    }

    public void Dispose() => _fonts?.Dispose();
}
