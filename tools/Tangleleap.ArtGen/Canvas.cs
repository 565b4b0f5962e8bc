/*
 * Supplies the colours, tone ramps, pixel buffer and pixel masks that drawing code is built on.
 * The usual path is to make a Mask of the canvas's size, combine it with Or and Minus, then pass
 * it to Shaded, which picks a ramp tone for each pixel. Coordinates run right and down from the
 * top left, and shape tests use the pixel centre at +0.5. Writes through Set blend with what is
 * already there, while Put replaces it; both ignore positions outside the canvas.
 */
namespace Tangleleap.ArtGen;

/// <summary>An RGBA colour with the small bit of colour maths the painters need.</summary>
public readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Rgba Clear = new(0, 0, 0, 0);

    /// <summary>
    /// Shifts the parsed number apart into bytes, so "#8c8aa8" gives R 140, G 138, B 168 with alpha
    /// 255. The input needs six digits in RRGGBB order; empty or non-hex text throws.
    /// </summary>
    public static Rgba Hex(string hex)
    {
        var s = hex.TrimStart('#');
        var v = Convert.ToUInt32(s, 16);
        return new Rgba((byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    public Rgba WithA(byte a) => new(R, G, B, a);

    public static Rgba Lerp(Rgba a, Rgba b, double t)
    {
        // Keeps every channel between its two ends, so the byte cast in L cannot overflow.
        t = Math.Clamp(t, 0, 1);
        return new Rgba(L(a.R, b.R, t), L(a.G, b.G, t), L(a.B, b.B, t), L(a.A, b.A, t));
        // The subtraction is done in int, so falling channels work too: 200 to 100 at t 0.25 gives
        // 175.
        static byte L(byte x, byte y, double t) => (byte)Math.Round(x + (y - x) * t);
    }

    /// <summary>Darkens towards a cool purple, the way shadows read in the art.</summary>
    public Rgba Shade(double t) => Lerp(this, new Rgba(38, 20, 60, A), t);

    /// <summary>Lightens towards a warm cream, for lit sides and highlights.</summary>
    public Rgba Light(double t) => Lerp(this, new Rgba(255, 250, 220, A), t);
}

/// <summary>A four-tone colour ramp: shadow, base, lit and highlight.</summary>
public sealed record Ramp(Rgba Dark, Rgba Mid, Rgba Lit, Rgba High, Rgba Line)
{
    public static Ramp Of(string hex) => Of(Rgba.Hex(hex));

    /// <summary>
    /// Line is the same purple shade as Dark but taken much further: for white, red drops to 173 in
    /// Dark and 86 in Line.
    /// </summary>
    public static Ramp Of(Rgba c) => new(c.Shade(0.38), c, c.Light(0.32), c.Light(0.7), c.Shade(0.78));

    /// <summary>
    /// Out-of-range indexes settle on Dark or High. Line has no index, so rims must ask for it by
    /// name.
    /// </summary>
    public Rgba this[int i] => i switch { <= 0 => Dark, 1 => Mid, 2 => Lit, _ => High };
}

/// <summary>A pixel buffer with the drawing helpers every painter uses.</summary>
public sealed class Canvas
{
    public readonly int W, H;
    /// <summary>
    /// Row by row, with pixel (x, y) at y * W + x. A new array is fully transparent, because array
    /// elements are zeroed and the constructor's default alpha of 255 does not apply.
    /// </summary>
    public readonly Rgba[] Px;

    public Canvas(int w, int h)
    {
        W = w; H = h; Px = new Rgba[w * h];
    }

    /// <summary>
    /// A 4x4 grid holding 0 to 15 once each, read row by row. Dither wraps coordinates with &amp;
    /// 3, so pixel (1, 0) reads 8 and yields 0.53125.
    /// </summary>
    static readonly int[] Bayer = { 0, 8, 2, 10, 12, 4, 14, 6, 3, 11, 1, 9, 15, 7, 13, 5 };

    /// <summary>Ordered dither threshold in [0,1) for a pixel.</summary>
    public static double Dither(int x, int y) => (Bayer[(y & 3) * 4 + (x & 3)] + 0.5) / 16.0;

    public bool In(int x, int y) => x >= 0 && y >= 0 && x < W && y < H;

    /// <summary>
    /// Outside reads come back transparent, which lets Crop and Rotated sample past the border
    /// without checks.
    /// </summary>
    public Rgba Get(int x, int y) => In(x, y) ? Px[y * W + x] : Rgba.Clear;

    /// <summary>
    /// Source-over blending: opaque colours replace the pixel, fully transparent ones leave it
    /// alone, and the rest are mixed by alpha.
    /// </summary>
    public void Set(int x, int y, Rgba c)
    {
        if (!In(x, y)) return;
        if (c.A == 255) { Px[y * W + x] = c; return; }
        if (c.A == 0) return;
        var d = Px[y * W + x];
        double a = c.A / 255.0, da = d.A / 255.0;
        double oa = a + da * (1 - a);
        if (oa <= 0) return;
        // Colours are stored without alpha multiplied in, so the weighted sum is divided by the
        // combined alpha. Red 255 at alpha 128 stays 255 over an empty pixel, but becomes 128 over
        // opaque black.
        byte Mix(byte s, byte t) => (byte)Math.Round((s * a + t * da * (1 - a)) / oa);
        Px[y * W + x] = new Rgba(Mix(c.R, d.R), Mix(c.G, d.G), Mix(c.B, d.B), (byte)Math.Round(oa * 255));
    }

    /// <summary>
    /// Replaces the pixel, alpha included, so a transparent colour erases.
    /// </summary>
    public void Put(int x, int y, Rgba c) { if (In(x, y)) Px[y * W + x] = c; }

    public void Rect(int x, int y, int w, int h, Rgba c)
    {
        for (int j = y; j < y + h; j++) for (int i = x; i < x + w; i++) Set(i, j, c);
    }

    public void Frame(int x, int y, int w, int h, Rgba c)
    {
        Rect(x, y, w, 1, c); Rect(x, y + h - 1, w, 1, c); Rect(x, y, 1, h, c); Rect(x + w - 1, y, 1, h, c);
    }

    public void Line(double x0, double y0, double x1, double y1, Rgba c, double thick = 1)
    {
        double len = Math.Max(Math.Abs(x1 - x0), Math.Abs(y1 - y0));
        // Takes about two samples per pixel along the longer axis, so the line has no gaps. The +
        // 1 keeps n above zero for a zero-length line, which would otherwise divide by zero below.
        int n = (int)Math.Ceiling(len * 2) + 1;
        for (int k = 0; k <= n; k++)
        {
            double t = k / (double)n, x = x0 + (x1 - x0) * t, y = y0 + (y1 - y0) * t;
            if (thick <= 1) Set((int)Math.Floor(x), (int)Math.Floor(y), c);
            else Disc(x, y, thick / 2, c);
        }
    }

    public void Disc(double cx, double cy, double r, Rgba c)
    {
        // The box is rounded outwards to be sure of covering the circle; the distance test inside
        // trims the excess.
        for (int y = (int)Math.Floor(cy - r); y <= (int)Math.Ceiling(cy + r); y++)
            for (int x = (int)Math.Floor(cx - r); x <= (int)Math.Ceiling(cx + r); x++)
            {
                double dx = x + 0.5 - cx, dy = y + 0.5 - cy;
                if (dx * dx + dy * dy <= r * r) Set(x, y, c);
            }
    }

    public void Blit(Canvas src, int dx, int dy, bool flipX = false, bool flipY = false)
    {
        for (int y = 0; y < src.H; y++)
            for (int x = 0; x < src.W; x++)
            {
                // Flipping mirrors the source index, not the target: with width 8 and flipX,
                // target column 0 reads source column 7.
                var c = src.Px[(flipY ? src.H - 1 - y : y) * src.W + (flipX ? src.W - 1 - x : x)];
                if (c.A > 0) Set(dx + x, dy + y, c);
            }
    }

    /// <summary>Copies with nearest-neighbour scaling (used for the contact sheet and icons).</summary>
    public void BlitScaled(Canvas src, int dx, int dy, int scale)
    {
        // Walks target pixels and divides back to the source, so at scale 3 columns 0 to 2 all
        // read source column 0. A scale of zero or less draws nothing.
        for (int y = 0; y < src.H * scale; y++)
            for (int x = 0; x < src.W * scale; x++)
            {
                var c = src.Px[(y / scale) * src.W + x / scale];
                if (c.A > 0) Set(dx + x, dy + y, c);
            }
    }

    public Canvas Crop(int x, int y, int w, int h)
    {
        var c = new Canvas(w, h);
        // Copies pixels unblended, so alpha survives exactly; any part of the area beyond this
        // canvas becomes transparent.
        for (int j = 0; j < h; j++) for (int i = 0; i < w; i++) c.Px[j * w + i] = Get(x + i, y + j);
        return c;
    }

    public Canvas Clone()
    {
        var c = new Canvas(W, H);
        Array.Copy(Px, c.Px, Px.Length);
        return c;
    }

    /// <summary>Rotates around the canvas centre (nearest neighbour), for spinning saws, wheels and stars.</summary>
    public Canvas Rotated(double radians)
    {
        var c = new Canvas(W, H);
        // The angle is negated because each target pixel looks up where it came from. Working
        // backwards leaves no holes, and positive angles turn clockwise on screen. The size stays
        // the same, so corners turned past the border are lost.
        double cx = W / 2.0, cy = H / 2.0, cs = Math.Cos(-radians), sn = Math.Sin(-radians);
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                double dx = x + 0.5 - cx, dy = y + 0.5 - cy;
                int sx = (int)Math.Floor(cx + dx * cs - dy * sn), sy = (int)Math.Floor(cy + dx * sn + dy * cs);
                c.Px[y * W + x] = Get(sx, sy);
            }
        return c;
    }

    /// <summary>
    /// Adds a one-pixel outline around every opaque area, coloured as a deep shade of the
    /// neighbouring pixel, so outlines stay tinted with the shape they surround.
    /// </summary>
    public void Outline(Rgba? fixedColor = null, bool diagonal = false)
    {
        // Neighbours are read from this snapshot; reading Px would let new outline pixels grow
        // outlines of their own.
        var copy = (Rgba[])Px.Clone();
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                // Pixels above alpha 40 are kept, but a neighbour needs more than 140 to cast an
                // outline, so faint pixels in between do neither.
                if (copy[y * W + x].A > 40) continue;
                Rgba? n = null;
                for (int k = 0; k < (diagonal ? 8 : 4); k++)
                {
                    int nx = x + DX[k], ny = y + DY[k];
                    if (nx < 0 || ny < 0 || nx >= W || ny >= H) continue;
                    var p = copy[ny * W + nx];
                    if (p.A > 140) { n = p; break; }
                }
                if (n is { } nc) Px[y * W + x] = fixedColor ?? nc.WithA(255).Shade(0.82);
            }
    }

    /// <summary>
    /// Order matters: the first four offsets are the straight neighbours and the last four the
    /// diagonals, and Outline reads only the first four unless diagonal is set.
    /// </summary>
    static readonly int[] DX = { 1, -1, 0, 0, 1, 1, -1, -1 };
    static readonly int[] DY = { 0, 0, 1, -1, 1, -1, 1, -1 };

    /// <summary>Fills a mask with ramp tones lit from the top left, with a dark rim as an inner outline.</summary>
    public void Shaded(Mask m, Ramp r, bool rim = true, double light = 0, bool highlight = true)
    {
        if (m.Count == 0) return;
        var (bx, by, bw, bh) = m.Bounds();
        double cx = bx + bw / 2.0, cy = by + bh / 2.0;
        for (int y = by; y < by + bh; y++)
            for (int x = bx; x < bx + bw; x++)
            {
                if (!m[x, y]) continue;
                // The mask reads false outside its area, so a shape cut off by the canvas border
                // gets a rim there as well.
                bool edge = !m[x + 1, y] || !m[x - 1, y] || !m[x, y + 1] || !m[x, y - 1];
                if (rim && edge) { Put(x, y, r.Line); continue; }
                // Position relative to the centre, about -1 to 1 on each axis; the minimum of 1
                // stops very thin shapes from stretching the range.
                double u = (x + 0.5 - cx) / Math.Max(1, bw / 2.0), v = (y + 0.5 - cy) / Math.Max(1, bh / 2.0);
                // Brightness is 0.62 at the centre, rising to about 1.26 at the top left of the
                // bounds and falling to about -0.02 at the bottom right.
                double l = 0.62 - 0.42 * v - 0.22 * u + light;
                // pixels next to the lower or right rim fall into shadow
                if (!m[x + 2, y] || !m[x, y + 2]) l -= 0.35;
                // One tone spans a third of the brightness range, and dither moves t by under 0.3
                // either way. At the centre t is 1.86, so pixels alternate between Mid and Lit.
                double t = l * 3 + (Dither(x, y) - 0.5) * 0.6;
                // Stops at Lit however bright t gets; High comes only from the round highlight
                // spot tested next.
                int idx = Math.Clamp((int)Math.Floor(t), 0, 2);
                if (highlight && u < -0.05 && v < -0.1 && Math.Pow(u + 0.45, 2) + Math.Pow(v + 0.5, 2) < 0.05) idx = 3;
                Put(x, y, r[idx]);
            }
    }

    /// <summary>
    /// Goes through Set, so a translucent colour tints what lies beneath, whereas Shaded overwrites
    /// it.
    /// </summary>
    public void Flat(Mask m, Rgba c)
    {
        foreach (var (x, y) in m.Points()) Set(x, y, c);
    }

    public void Ellipse(double cx, double cy, double rx, double ry, Ramp r, bool rim = true) => Shaded(Mask.Ellipse(this, cx, cy, rx, ry), r, rim);
    public void Box(int x, int y, int w, int h, Ramp r, int round = 0, bool rim = true) => Shaded(Mask.RoundRect(this, x, y, w, h, round), r, rim);
}

/// <summary>A set of pixels on a canvas, built from simple shapes, to be filled or shaded.</summary>
public sealed class Mask
{
    readonly bool[] bits;
    readonly int w, h;
    public int Count { get; private set; }

    public Mask(int w, int h) { this.w = w; this.h = h; bits = new bool[w * h]; }

    public bool this[int x, int y]
    {
        get => x >= 0 && y >= 0 && x < w && y < h && bits[y * w + x];
        set
        {
            if (x < 0 || y < 0 || x >= w || y >= h) return;
            // Must compare before the bit is stored, so that Count moves only on a real change and
            // setting a pixel twice counts once.
            if (bits[y * w + x] != value) Count += value ? 1 : -1;
            bits[y * w + x] = value;
        }
    }

    public IEnumerable<(int, int)> Points()
    {
        for (int y = 0; y < h; y++) for (int x = 0; x < w; x++) if (bits[y * w + x]) yield return (x, y);
    }

    /// <summary>
    /// Returns left, top, width and height: pixels (3, 2) and (5, 2) give (3, 2, 3, 1). An empty
    /// mask yields no usable box, so check Count first.
    /// </summary>
    public (int, int, int, int) Bounds()
    {
        int x0 = w, y0 = h, x1 = -1, y1 = -1;
        foreach (var (x, y) in Points()) { x0 = Math.Min(x0, x); y0 = Math.Min(y0, y); x1 = Math.Max(x1, x); y1 = Math.Max(y1, y); }
        return (x0, y0, x1 - x0 + 1, y1 - y0 + 1);
    }

    /// <summary>
    /// Or and Minus change this mask and return it for chaining, so the order of calls decides the
    /// result.
    /// </summary>
    public Mask Or(Mask o) { foreach (var (x, y) in o.Points()) this[x, y] = true; return this; }
    public Mask Minus(Mask o) { foreach (var (x, y) in o.Points()) this[x, y] = false; return this; }

    public static Mask Ellipse(Canvas c, double cx, double cy, double rx, double ry)
    {
        var m = new Mask(c.W, c.H);
        for (int y = 0; y < c.H; y++)
            for (int x = 0; x < c.W; x++)
            {
                double dx = (x + 0.5 - cx) / rx, dy = (y + 0.5 - cy) / ry;
                if (dx * dx + dy * dy <= 1) m[x, y] = true;
            }
        return m;
    }

    public static Mask RoundRect(Canvas c, int x0, int y0, int rw, int rh, int r)
    {
        var m = new Mask(c.W, c.H);
        for (int y = y0; y < y0 + rh; y++)
            for (int x = x0; x < x0 + rw; x++)
            {
                // Distance into a corner zone, zero along the straight middle. With r 1 a corner
                // pixel scores 1 + 1 = 2 against a limit of 1.6 and is cut; with r 0 the full
                // rectangle stays.
                int dx = Math.Max(Math.Max(x0 + r - x, x - (x0 + rw - 1 - r)), 0);
                int dy = Math.Max(Math.Max(y0 + r - y, y - (y0 + rh - 1 - r)), 0);
                if (dx * dx + dy * dy <= r * r + r * 0.6) m[x, y] = true;
            }
        return m;
    }

    public static Mask Poly(Canvas c, params (double X, double Y)[] pts)
    {
        var m = new Mask(c.W, c.H);
        for (int y = 0; y < c.H; y++)
            for (int x = 0; x < c.W; x++)
            {
                double px = x + 0.5, py = y + 0.5;
                bool inside = false;
                for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
                {
                    // Even-odd test: each edge crossed to the right of the pixel toggles inside.
                    // Horizontal edges fail the first comparison, so the division never meets a
                    // zero height.
                    if ((pts[i].Y > py) != (pts[j].Y > py) &&
                        px < (pts[j].X - pts[i].X) * (py - pts[i].Y) / (pts[j].Y - pts[i].Y) + pts[i].X)
                        inside = !inside;
                }
                if (inside) m[x, y] = true;
            }
        return m;
    }

    public static Mask Capsule(Canvas c, double x0, double y0, double x1, double y1, double r)
    {
        var m = new Mask(c.W, c.H);
        // The tiny minimum avoids dividing by zero when both ends coincide, which then gives a
        // plain disc.
        double vx = x1 - x0, vy = y1 - y0, len2 = Math.Max(1e-9, vx * vx + vy * vy);
        for (int y = 0; y < c.H; y++)
            for (int x = 0; x < c.W; x++)
            {
                double px = x + 0.5 - x0, py = y + 0.5 - y0;
                // Clamping to the nearest point on the segment is what rounds the ends.
                double t = Math.Clamp((px * vx + py * vy) / len2, 0, 1);
                double dx = px - vx * t, dy = py - vy * t;
                if (dx * dx + dy * dy <= r * r) m[x, y] = true;
            }
        return m;
    }
}
