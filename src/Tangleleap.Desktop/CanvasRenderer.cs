using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Rendering;
using XColor = Microsoft.Xna.Framework.Color;

namespace Tangleleap.Desktop;

/// <summary>
/// The UI canvas on screen: the 1280×720 reference scaled uniformly to fit the window and centred (bars on the
/// longer side), origin at the top left, y down — the same mapping the UI models use for pointer positions.
/// </summary>
internal readonly record struct CanvasSpace(float Scale, float OffsetX, float OffsetY)
{
    public const float ReferenceWidth = 1280f, ReferenceHeight = 720f;

    public float Width => ReferenceWidth;
    public float Height => ReferenceHeight;

    public static CanvasSpace For(int screenWidth, int screenHeight)
    {
        var (scale, offset) = Platform.UI.Canvas.FitToWindow(screenWidth, screenHeight);
        return new CanvasSpace(scale, offset.X, offset.Y);
    }

    /// <summary>Window pixels to canvas units.</summary>
    public System.Numerics.Vector2 ToCanvas(float x, float y) => new((x - OffsetX) / Scale, (y - OffsetY) / Scale);

    /// <summary>A canvas rectangle in whole screen pixels, each edge rounded on its own.</summary>
    public Rectangle ToScreen(float x, float y, float w, float h)
    {
        int l = (int)MathF.Round(OffsetX + x * Scale), t = (int)MathF.Round(OffsetY + y * Scale);
        int r = (int)MathF.Round(OffsetX + (x + w) * Scale), b = (int)MathF.Round(OffsetY + (y + h) * Scale);
        return new Rectangle(l, t, Math.Max(0, r - l), Math.Max(0, b - t));
    }
}

internal enum UiDrawKind { Image, Text }

/// <summary>How an image's fill amount cuts it.</summary>
internal enum UiFill { None, Horizontal, Vertical }

/// <summary>One thing to draw on the canvas, in canvas units; commands draw in list order.</summary>
internal struct UiDrawCommand
{
    public UiDrawKind Kind;
    public float X, Y, Width, Height;
    public Platform.Rendering.Color Color;
    /// <summary>Product of the canvas groups' alphas above the element.</summary>
    public float Alpha;
    /// <summary>Image: the sprite, or null for a plain rectangle.</summary>
    public Sprite? Sprite;
    /// <summary>Raw image: the whole texture drawn (a resource path or a picture of the files folder), or null.</summary>
    public string? Texture;
    public UiFill Fill;
    public float FillAmount;
    /// <summary>Image: 9-slice borders in sprite pixels (left, top, right, bottom); all zero draws it stretched.</summary>
    public float BorderLeft, BorderTop, BorderRight, BorderBottom;
    /// <summary>Clip rectangle in canvas units (scrolling lists), or none.</summary>
    public bool Clipped;
    public float ClipX, ClipY, ClipWidth, ClipHeight;
    /// <summary>Text: the parsed runs.</summary>
    public IReadOnlyList<Platform.UI.TextRun>? Runs;
    public float FontSize;
    public TextAlign Align;
    public bool Wrap;
}

/// <summary>Where the canvas gets its commands from (the UI models, or a scene's own screen text).</summary>
internal interface ICanvasSource
{
    void Collect(Engine engine, CanvasSpace canvas, List<UiDrawCommand> commands);
}

/// <summary>Draws the canvas commands over the world with point sampling, clip rectangles as scissor rectangles.</summary>
internal sealed class CanvasRenderer
{
    private static readonly RasterizerState Scissored = new() { CullMode = CullMode.None, ScissorTestEnable = true };

    private readonly GraphicsDevice _device;
    private readonly SpriteBatch _batch;
    private readonly TextureCache _textures;
    private readonly TextRenderer _text;
    private readonly List<UiDrawCommand> _commands = new(256);

    public CanvasRenderer(GraphicsDevice device, SpriteBatch batch, TextureCache textures, TextRenderer text)
    {
        _device = device;
        _batch = batch;
        _textures = textures;
        _text = text;
    }

    public List<ICanvasSource> Sources { get; } = new();

    /// <summary>Commands drawn in the last frame.</summary>
    public int DrawnCommands { get; private set; }

    public void Draw(Engine engine, int width, int height)
    {
        var canvas = CanvasSpace.For(width, height);
        _commands.Clear();
        foreach (var s in Sources) s.Collect(engine, canvas, _commands);
        DrawnCommands = _commands.Count;
        if (_commands.Count == 0) return;

        Rectangle? clip = null;
        Begin(null, width, height);
        foreach (var c in _commands)
        {
            Rectangle? want = c.Clipped ? canvas.ToScreen(c.ClipX, c.ClipY, c.ClipWidth, c.ClipHeight) : null;
            if (want != clip)
            {
                _batch.End();
                Begin(want, width, height);
                clip = want;
            }
            if (c.Alpha <= 0) continue;
            if (c.Kind == UiDrawKind.Text)
            {
                if (c.Runs is { } runs)
                    _text.Draw(_batch, runs, canvas.ToScreen(c.X, c.Y, c.Width, c.Height), c.FontSize, canvas.Scale, c.Color, c.Alpha, c.Align, c.Wrap);
            }
            else DrawImage(c, canvas);
        }
        _batch.End();
    }

    private void Begin(Rectangle? clip, int width, int height)
    {
        if (clip is { } r) _device.ScissorRectangle = Rectangle.Intersect(r, new Rectangle(0, 0, width, height));
        _batch.Begin(SpriteSortMode.Deferred, BlendState.NonPremultiplied, SamplerState.PointClamp, DepthStencilState.None,
            clip is null ? RasterizerState.CullNone : Scissored);
    }

    private void DrawImage(in UiDrawCommand c, CanvasSpace canvas)
    {
        var tint = new XColor(c.Color.R, c.Color.G, c.Color.B, c.Color.A * c.Alpha);
        Texture2D? tex;
        Rectangle src;
        if (c.Sprite is { } sprite)
        {
            tex = _textures.Get(sprite.Texture);
            src = new Rectangle(sprite.X, sprite.Y, sprite.Width, sprite.Height);
        }
        else if (c.Texture is { } path && _textures.Get(path) is { } raw)
        {
            tex = raw;
            src = new Rectangle(0, 0, raw.Width, raw.Height);
        }
        else
        {
            tex = _textures.White;
            src = new Rectangle(0, 0, 1, 1);
        }
        if (tex is null) return;

        float x = c.X, y = c.Y, w = c.Width, h = c.Height;
        if (c.Fill != UiFill.None)
        {
            float amount = Math.Clamp(c.FillAmount, 0f, 1f);
            if (amount <= 0) return;
            if (c.Fill == UiFill.Horizontal)
            {
                w *= amount;
                src.Width = Math.Max(1, (int)MathF.Round(src.Width * amount));
            }
            else
            {
                // Vertical fill grows from the bottom.
                float cut = h * (1 - amount);
                y += cut; h -= cut;
                int srcCut = (int)MathF.Round(src.Height * (1 - amount));
                src.Y += srcCut; src.Height = Math.Max(1, src.Height - srcCut);
            }
        }

        bool sliced = c.Sprite is not null && (c.BorderLeft > 0 || c.BorderTop > 0 || c.BorderRight > 0 || c.BorderBottom > 0) && c.Fill == UiFill.None;
        if (!sliced)
        {
            _batch.Draw(tex, canvas.ToScreen(x, y, w, h), src, tint);
            return;
        }
        // 9-slice: corners keep their size (one sprite pixel per canvas unit), edges and centre stretch.
        float l = c.BorderLeft, t = c.BorderTop, r = c.BorderRight, b = c.BorderBottom;
        float shrink = MathF.Min(1f, MathF.Min(w / MathF.Max(1e-3f, l + r), h / MathF.Max(1e-3f, t + b)));
        float dl = l * shrink, dt = t * shrink, dr = r * shrink, db = b * shrink;
        ReadOnlySpan<float> dxs = [x, x + dl, x + w - dr, x + w];
        ReadOnlySpan<float> dys = [y, y + dt, y + h - db, y + h];
        ReadOnlySpan<int> sxs = [src.X, src.X + (int)l, src.Right - (int)r, src.Right];
        ReadOnlySpan<int> sys = [src.Y, src.Y + (int)t, src.Bottom - (int)b, src.Bottom];
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                int sw = sxs[i + 1] - sxs[i], sh = sys[j + 1] - sys[j];
                if (sw <= 0 || sh <= 0) continue;
                var dest = canvas.ToScreen(dxs[i], dys[j], dxs[i + 1] - dxs[i], dys[j + 1] - dys[j]);
                if (dest.Width <= 0 || dest.Height <= 0) continue;
                _batch.Draw(tex, dest, new Rectangle(sxs[i], sys[j], sw, sh), tint);
            }
    }
}
