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

    /// <summary>Layouts kept before the cache starts over (texts that keep changing make new ones).</summary>
    private const int MaxLayouts = 512;

    private readonly FontSystem? _fonts;
    private readonly Dictionary<string, IReadOnlyList<TextRun>> _parsed = new(StringComparer.Ordinal);
    private readonly Dictionary<LayoutKey, Layout> _layouts = new(LayoutKeyComparer.Instance);
    private readonly Dictionary<string, float> _widths = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float>.AlternateLookup<ReadOnlySpan<char>> _widthLookup;

    /// <summary>A word (with its following space) or a line break, in the font of its run.</summary>
    private struct Piece
    {
        public string Text;
        public DynamicSpriteFont Font;
        public int Run;
        public float Width;
        public bool LineBreak;
    }

    private readonly record struct Line(int Start, int End, float Width, int Height);

    /// <summary>Text broken into pieces and lines for one size, scale and (when wrapping) width; placed at draw time.</summary>
    private sealed class Layout
    {
        /// <summary>The runs it was made from: a list refilled in place with other text no longer matches them.</summary>
        public TextRun[] Runs = Array.Empty<TextRun>();
        public readonly List<Piece> Pieces = new();
        public readonly List<Line> Lines = new();
        public int TotalHeight;
    }

    /// <summary>
    /// What a layout is found by: the runs (by identity), the size, the scale, and the width when it wraps. The runs'
    /// content is compared on every hit, as UI texts refill the same list when their text changes.
    /// </summary>
    private readonly record struct LayoutKey(IReadOnlyList<TextRun> Runs, float Size, float Scale, int WrapWidth);

    private sealed class LayoutKeyComparer : IEqualityComparer<LayoutKey>
    {
        public static readonly LayoutKeyComparer Instance = new();

        public bool Equals(LayoutKey a, LayoutKey b) =>
            ReferenceEquals(a.Runs, b.Runs) && a.Size == b.Size && a.Scale == b.Scale && a.WrapWidth == b.WrapWidth;

        public int GetHashCode(LayoutKey k) =>
            HashCode.Combine(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(k.Runs), k.Size, k.Scale, k.WrapWidth);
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
        _widthLookup = _widths.GetAlternateLookup<ReadOnlySpan<char>>();
    }

    public bool Available => _fonts is not null;

    /// <summary>Layouts made so far (each made once per text, size, scale and wrapping width).</summary>
    public int LayoutsBuilt { get; private set; }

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
        // Widths at the base size are kept per text, so that measuring the same text again does not allocate.
        if (!_widthLookup.TryGetValue(text, out var width))
        {
            if (_widths.Count > 4096) _widths.Clear();
            var s = text.ToString();
            width = _fonts.GetFont(SizeStep).MeasureString(s).X;
            _widths[s] = width;
        }
        return width * size / SizeStep;
    }

    /// <summary>Distance between two lines at <paramref name="size"/> canvas units.</summary>
    public float LineHeight(float size) => _fonts is null ? size * 1.2f : _fonts.GetFont(SizeStep).LineHeight * size / SizeStep;

    /// <summary>Draws already parsed runs; see the other overload.</summary>
    public void Draw(SpriteBatch batch, IReadOnlyList<TextRun> runs, Rectangle rect, float size, float scale, Platform.Rendering.Color color,
        float alpha, TextAlign align, bool wrap)
    {
        if (_fonts is null || runs.Count == 0 || alpha <= 0) return;
        var layout = GetLayout(runs, size, scale, wrap ? rect.Width : -1);

        int vertical = (int)align / 3, horizontal = (int)align % 3;
        int y = rect.Y + vertical switch { 0 => 0, 1 => (rect.Height - layout.TotalHeight) / 2, _ => rect.Height - layout.TotalHeight };
        var pieces = layout.Pieces;
        var lines = layout.Lines;
        for (int l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            float x = rect.X + horizontal switch { 0 => 0, 1 => (rect.Width - line.Width) / 2f, _ => rect.Width - line.Width };
            x = MathF.Round(x);
            for (int i = line.Start; i < line.End; i++)
            {
                var p = pieces[i];
                if (p.LineBreak) continue;
                var c = runs[p.Run].Color ?? color;
                // Runs of different sizes share the line's bottom.
                int top = y + line.Height - p.Font.LineHeight;
                p.Font.DrawText(batch, p.Text, new XVector2(MathF.Round(x), top), new XColor(c.R, c.G, c.B, c.A * alpha));
                x += p.Width;
            }
            y += line.Height;
        }
    }

    /// <summary>The cached layout of the runs, made on first use: words measured, lines broken, heights summed.</summary>
    private Layout GetLayout(IReadOnlyList<TextRun> runs, float size, float scale, int wrapWidth)
    {
        var key = new LayoutKey(runs, size, scale, wrapWidth);
        if (_layouts.TryGetValue(key, out var cached))
        {
            if (SameRuns(cached.Runs, runs)) return cached;
            _layouts.Remove(key);
        }
        if (_layouts.Count >= MaxLayouts) _layouts.Clear();
        var layout = new Layout { Runs = new TextRun[runs.Count] };
        for (int r = 0; r < runs.Count; r++) layout.Runs[r] = runs[r];
        var pieces = layout.Pieces;
        for (int r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            var font = _fonts!.GetFont(PixelSize(run.Size ?? size, scale));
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
                    pieces.Add(new Piece { Text = piece, Font = font, Run = r, Width = font.MeasureString(piece).X });
                }
                if (newline) pieces.Add(new Piece { Font = font, Run = r, LineBreak = true, Text = "" });
                start = i + 1;
            }
        }

        var lines = layout.Lines;
        int lineStart = 0, lineHeight = 0;
        float lineWidth = 0;
        for (int i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            if (p.LineBreak)
            {
                lines.Add(new Line(lineStart, i, lineWidth, Math.Max(lineHeight, p.Font.LineHeight)));
                lineStart = i + 1; lineWidth = 0; lineHeight = 0;
                continue;
            }
            if (wrapWidth >= 0 && i > lineStart && lineWidth + p.Width > wrapWidth + 0.5f)
            {
                lines.Add(new Line(lineStart, i, lineWidth, lineHeight));
                lineStart = i; lineWidth = 0; lineHeight = 0;
            }
            lineWidth += p.Width;
            lineHeight = Math.Max(lineHeight, p.Font.LineHeight);
        }
        if (lineStart < pieces.Count || lines.Count == 0) lines.Add(new Line(lineStart, pieces.Count, lineWidth, lineHeight));

        // A line's trailing space does not count when it is placed.
        for (int l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            if (line.End > line.Start && pieces[line.End - 1].Text.EndsWith(' '))
                lines[l] = line with { Width = line.Width - pieces[line.End - 1].Font.MeasureString(" ").X };
            layout.TotalHeight += line.Height;
        }
        LayoutsBuilt++;
        _layouts[key] = layout;
        return layout;
    }

    private static bool SameRuns(TextRun[] kept, IReadOnlyList<TextRun> runs)
    {
        if (kept.Length != runs.Count) return false;
        for (int i = 0; i < kept.Length; i++)
            if (kept[i] != runs[i]) return false;
        return true;
    }

    public void Dispose() => _fonts?.Dispose();
}
