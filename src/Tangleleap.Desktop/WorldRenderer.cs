using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Rendering;
using Tangleleap.Platform.Tiled;
using XColor = Microsoft.Xna.Framework.Color;
using XVector2 = Microsoft.Xna.Framework.Vector2;

namespace Tangleleap.Desktop;

/// <summary>
/// Draws the engine's world through its main camera: the renderers of the engine's <see cref="DrawList"/> (sprites,
/// tile layers, lines, world texts) in the list's order of sorting layer, order and creation sequence. Positions
/// are turned into whole screen pixels per edge, so that neighbouring sprites and tiles meet without seams at any
/// window size; pixel art is sampled with point filtering. The host picks the density (<see cref="PixelScale"/>): a
/// whole multiple of the art's, so that every art pixel becomes the same square of pixels.
/// </summary>
/// <remarks>
/// Drawing costs by the pixel (the software rasterizers of virtual displays spend nearly all their time there), so
/// a big picture is drawn as its non-empty row bands only, and one whose every pixel is opaque is drawn without
/// blending; both give the same picture as drawing it whole.
/// </remarks>
internal sealed class WorldRenderer
{
    private readonly GraphicsDevice _device;
    private readonly SpriteBatch _batch;
    private readonly TextureCache _textures;
    public WorldRenderer(GraphicsDevice device, SpriteBatch batch, TextureCache textures, TextRenderer? text = null)
    {
        _device = device;
        _batch = batch;
        _textures = textures;
        _text = text;
    }

    private readonly TextRenderer? _text;

    /// <summary>Screen pixels per world unit of the last frame.</summary>
    public float PixelsPerUnit { get; private set; }

    /// <summary>Sprites drawn in the last frame.</summary>
    public int DrawnSprites { get; private set; }

    /// <summary>Tile chunks drawn in the last frame (the ones the camera saw).</summary>
    public int DrawnChunks { get; private set; }

    private double _gameTimeMs;
    private BlendState _blend = BlendState.NonPremultiplied;

    /// <summary>Opaque drawing pays for its own batch only on pictures at least this many screen pixels big.</summary>
    private const int OpaqueMinPixels = 256 * 256;

    /// <summary>
    /// Draws the world into the current render target's viewport, <paramref name="height"/> pixels high, at
    /// <paramref name="pixelsPerUnit"/> (a whole multiple of the art's density, so that every art pixel covers the same
    /// square of pixels); the view's bottom-left corner is the viewport's.
    /// </summary>
    /// <remarks>With <paramref name="insideBorders"/> the viewport is part of the surface (a bordered window): its
    /// background is filled rather than cleared, since a clear takes the whole surface.</remarks>
    public void Draw(Engine engine, Camera? camera, int height, float pixelsPerUnit, bool insideBorders = false)
    {
        if (camera is null)
        {
            _device.Clear(XColor.Black);
            return;
        }
        var bg = camera.BackgroundColor;
        var background = new XColor(bg.R, bg.G, bg.B, 1f);
        var vp = _device.Viewport;
        bool part = insideBorders;
        if (!part) _device.Clear(background);
        PixelsPerUnit = pixelsPerUnit;
        var (viewMin, viewMax) = camera.ViewBounds;

        DrawnSprites = 0;
        DrawnChunks = 0;
        _gameTimeMs = engine.Time.GameTimeExact * 1000.0;
        _blend = part ? BlendState.Opaque : BlendState.NonPremultiplied;
        BeginBatch();
        if (part) _batch.Draw(_textures.White, new Rectangle(0, 0, vp.Width, vp.Height), background);
        if (engine.GetSystem<DrawList>() is { } list)
            foreach (var renderer in list)
            {
                var go = renderer.GameObject;
                // An object destroyed this frame leaves the list at the end of the frame; it is not drawn meanwhile.
                if (go.IsDestroyed || !go.ActiveInHierarchy || !renderer.Enabled) continue;
                if (renderer is not SpriteRenderer) UseBlend(BlendState.NonPremultiplied);
                switch (renderer)
                {
                    case SpriteRenderer sr when sr.Sprite is not null: DrawSprite(sr, viewMin, viewMax, height); break;
                    case TilemapRenderer tr when tr.Layer is not null: DrawTiles(tr, viewMin, viewMax, height); break;
                    case WorldText wt when wt.Text.Length > 0 && wt.Color.A > 0 && _text is not null: DrawWorldText(wt, viewMin, height); break;
                    case LineRenderer lr when lr.PositionCount > 1: DrawLine(lr, viewMin, height); break;
                }
            }
        _batch.End();
    }

    private void BeginBatch() =>
        _batch.Begin(SpriteSortMode.Deferred, _blend, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);

    /// <summary>Draws what follows with <paramref name="blend"/> (ending the batch so far when it changes).</summary>
    private void UseBlend(BlendState blend)
    {
        if (ReferenceEquals(blend, _blend)) return;
        _batch.End();
        _blend = blend;
        BeginBatch();
    }

    private float ScreenX(float worldX, System.Numerics.Vector2 viewMin) => (worldX - viewMin.X) * PixelsPerUnit;
    private float ScreenY(float worldY, System.Numerics.Vector2 viewMin, int height) => height - (worldY - viewMin.Y) * PixelsPerUnit;

    private void DrawSprite(SpriteRenderer sr, System.Numerics.Vector2 viewMin, System.Numerics.Vector2 viewMax, int height)
    {
        var sprite = sr.Sprite!;
        var (min, max) = sr.Bounds;
        if (max.X < viewMin.X || min.X > viewMax.X || max.Y < viewMin.Y || min.Y > viewMax.Y) return;
        var tex = _textures.Get(sprite.Texture);
        if (tex is null) return;
        var src = new Rectangle(sprite.X, sprite.Y, sprite.Width, sprite.Height);
        var c = sr.Color;
        var tint = new XColor(c.R, c.G, c.B, c.A);
        var scale = sr.Transform.LossyScale;
        var effects = SpriteEffects.None;
        if (sr.FlipX ^ (scale.X < 0)) effects |= SpriteEffects.FlipHorizontally;
        if (sr.FlipY ^ (scale.Y < 0)) effects |= SpriteEffects.FlipVertically;
        float rotation = sr.Transform.Rotation;
        DrawnSprites++;

        if (sr.Tiled && sr.DrawSize is { } tileSize)
        {
            // Repeat the whole picture over the drawn area: one draw per copy keeps point sampling exact. Each copy
            // is drawn as any big picture is: an opaque one (a far scenery picture) without blending, one with empty
            // rows (a near scenery picture, open in the middle) by its bands of visible rows. The scenery layers
            // cover the whole view, so this is most of what the world pass blends.
            var w = sprite.WorldSize.X * MathF.Abs(scale.X);
            var h = sprite.WorldSize.Y * MathF.Abs(scale.Y);
            var tiledCoverage = _textures.CoverageOf(tex);
            bool tiledOpaque = tiledCoverage is { Opaque: true } && c.A >= 1f && w * h * PixelsPerUnit * PixelsPerUnit >= OpaqueMinPixels;
            UseBlend(tiledOpaque ? BlendState.Opaque : BlendState.NonPremultiplied);
            for (float y = min.Y; y < min.Y + tileSize.Y * MathF.Abs(scale.Y) - 1e-4f; y += h)
                for (float x = min.X; x < min.X + tileSize.X * MathF.Abs(scale.X) - 1e-4f; x += w)
                {
                    if (x + w < viewMin.X || x > viewMax.X) continue;
                    var copy = PixelRect(x, y, x + w, y + h, viewMin, height);
                    if (tiledCoverage is { HasGaps: true }) DrawBands(tex, tiledCoverage, copy, src, tint, effects);
                    else _batch.Draw(tex, copy, src, tint, 0f, XVector2.Zero, effects, 0f);
                }
            return;
        }

        if (MathF.Abs(rotation % 360f) < 0.01f)
        {
            var dest = PixelRect(min.X, min.Y, max.X, max.Y, viewMin, height);
            var coverage = _textures.CoverageOf(tex);
            bool opaque = coverage is { Opaque: true } && c.A >= 1f && (long)dest.Width * dest.Height >= OpaqueMinPixels;
            UseBlend(opaque ? BlendState.Opaque : BlendState.NonPremultiplied);
            if (coverage is { HasGaps: true }) DrawBands(tex, coverage, dest, src, tint, effects);
            else _batch.Draw(tex, dest, src, tint, 0f, XVector2.Zero, effects, 0f);
            return;
        }
        UseBlend(BlendState.NonPremultiplied);
        var pos = sr.Transform.Position;
        var size = sr.DrawSize ?? sprite.WorldSize;
        var origin = new XVector2(sprite.Pivot.X * sprite.Width, (1 - sprite.Pivot.Y) * sprite.Height);
        if ((effects & SpriteEffects.FlipHorizontally) != 0) origin.X = sprite.Width - origin.X;
        if ((effects & SpriteEffects.FlipVertically) != 0) origin.Y = sprite.Height - origin.Y;
        var pixelScale = new XVector2(size.X * MathF.Abs(scale.X) * PixelsPerUnit / sprite.Width, size.Y * MathF.Abs(scale.Y) * PixelsPerUnit / sprite.Height);
        _batch.Draw(tex, new XVector2(ScreenX(pos.X, viewMin), ScreenY(pos.Y, viewMin, height)), src, tint,
            -rotation * MathF.PI / 180f, origin, pixelScale, effects, 0f);
    }

    /// <summary>
    /// Draws the rows of <paramref name="src"/> that hold visible pixels into the matching rows of <paramref name="dest"/>:
    /// each band keeps the whole draw's scale, so its pixels sample exactly the texels the whole draw would.
    /// </summary>
    private void DrawBands(Texture2D tex, PictureCoverage coverage, Rectangle dest, Rectangle src, XColor tint, SpriteEffects effects)
    {
        float ky = dest.Height / (float)src.Height;
        var scale = new XVector2(dest.Width / (float)src.Width, ky);
        bool flipV = (effects & SpriteEffects.FlipVertically) != 0;
        var bands = coverage.Bands;
        for (int i = 0; i + 1 < bands.Length; i += 2)
        {
            int r0 = Math.Max(bands[i], src.Y), r1 = Math.Min(bands[i + 1], src.Bottom);
            if (r1 <= r0) continue;
            float y = flipV ? dest.Y + (src.Bottom - r1) * ky : dest.Y + (r0 - src.Y) * ky;
            _batch.Draw(tex, new XVector2(dest.X, y), new Rectangle(src.X, r0, src.Width, r1 - r0), tint, 0f, XVector2.Zero, scale, effects, 0f);
        }
    }

    /// <summary>A world text: a line of <see cref="WorldText.Size"/> world units at its object's position.</summary>
    private void DrawWorldText(WorldText wt, System.Numerics.Vector2 viewMin, int height)
    {
        var p = wt.Transform.Position;
        float px = wt.Size * PixelsPerUnit;
        if (px < 1f) return;
        int w = (int)MathF.Ceiling(px * Math.Max(4, wt.Text.Length));
        int h = (int)MathF.Ceiling(px * 1.5f);
        int x = (int)MathF.Round(ScreenX(p.X, viewMin));
        int y = (int)MathF.Round(ScreenY(p.Y, viewMin, height)) - h / 2;
        var (left, align) = wt.Alignment switch
        {
            WorldTextAlignment.Left => (x, TextAlign.Left),
            WorldTextAlignment.Right => (x - w, TextAlign.Right),
            _ => (x - w / 2, TextAlign.Center),
        };
        _text!.Draw(_batch, wt.Text, new Rectangle(left, y, w, h), px, 1f, wt.Color, 1f, align, false);
    }

    /// <summary>
    /// Draws the chunks of a tile layer that the view touches. Every tile edge is rounded to a whole screen pixel on
    /// its own, so neighbouring tiles share their edges exactly; all tiles of one tile set go into the same batch.
    /// </summary>
    private void DrawTiles(TilemapRenderer tr, System.Numerics.Vector2 viewMin, System.Numerics.Vector2 viewMax, int height)
    {
        var layer = tr.Layer!;
        var c = tr.Color;
        var tint = new XColor(c.R, c.G, c.B, c.A * layer.Opacity);
        // Tiles bigger than a map cell reach up and right beyond their chunk.
        const float reach = 4f;
        var chunks = layer.Chunks;
        for (int k = 0; k < chunks.Count; k++)
        {
            var chunk = chunks[k];
            var b = layer.ChunkWorldBounds(chunk);
            if (b.Right < viewMin.X || b.Left > viewMax.X + reach || b.Top < viewMin.Y - reach || b.Bottom > viewMax.Y) continue;
            DrawnChunks++;
            var cells = chunk.Cells;
            for (int i = 0; i < cells.Count; i++)
            {
                var cell = cells[i];
                var tex = TilesetTexture(tr, cell.TilesetIndex);
                if (tex is null) continue;
                var rect = cell.Animated ? AnimatedSourceRect(tr, cell) : layer.SourceRect(cell);
                var pos = layer.CellWorldPosition(cell.Column, cell.Row);
                var size = layer.TileWorldSize(cell);
                var effects = SpriteEffects.None;
                if ((cell.Flip & TileFlip.Horizontal) != 0) effects |= SpriteEffects.FlipHorizontally;
                if ((cell.Flip & TileFlip.Vertical) != 0) effects |= SpriteEffects.FlipVertically;
                _batch.Draw(tex, PixelRect(pos.X, pos.Y, pos.X + size.X, pos.Y + size.Y, viewMin, height),
                    new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), tint, 0f, XVector2.Zero, effects, 0f);
            }
        }
    }

    private Texture2D? TilesetTexture(TilemapRenderer tr, int index)
    {
        var path = tr.TilesetImage(index);
        return path is null ? null : _textures.Get(path);
    }

    /// <summary>The source rectangle of an animated tile's current frame, on game time.</summary>
    private TmxRect AnimatedSourceRect(TilemapRenderer tr, in BuiltTileCell cell)
    {
        var set = tr.Tilesets[cell.TilesetIndex];
        var tile = set.GetTile(cell.TileId);
        if (tile is null || tile.AnimationLengthMs <= 0) return set.GetSourceRect(cell.TileId);
        double t = _gameTimeMs % tile.AnimationLengthMs;
        var animation = tile.Animation;
        for (int i = 0; i < animation.Count; i++)
        {
            var frame = animation[i];
            if (t < frame.DurationMs) return set.GetSourceRect(frame.TileId);
            t -= frame.DurationMs;
        }
        return set.GetSourceRect(tile.Animation[^1].TileId);
    }

    /// <summary>
    /// A world box as whole pixels, each edge rounded on its own. Halves always round up: rounding them to even would
    /// make a picture starting on a half pixel one pixel wider or narrower than its neighbour.
    /// </summary>
    private Rectangle PixelRect(float x0, float y0, float x1, float y1, System.Numerics.Vector2 viewMin, int height)
    {
        int left = (int)MathF.Floor(ScreenX(x0, viewMin) + 0.5f);
        int right = (int)MathF.Floor(ScreenX(x1, viewMin) + 0.5f);
        int top = (int)MathF.Floor(ScreenY(y1, viewMin, height) + 0.5f);
        int bottom = (int)MathF.Floor(ScreenY(y0, viewMin, height) + 0.5f);
        return new Rectangle(left, top, Math.Max(1, right - left), Math.Max(1, bottom - top));
    }

    private void DrawLine(LineRenderer lr, System.Numerics.Vector2 viewMin, int height)
    {
        var c = lr.Color;
        var tint = new XColor(c.R, c.G, c.B, c.A);
        var points = lr.Points;
        float thickness = MathF.Max(1f, lr.Width * PixelsPerUnit);
        for (int i = 0; i + 1 < points.Length; i++)
        {
            var a = lr.UseLocalSpace ? lr.Transform.TransformPoint(points[i]) : points[i];
            var b = lr.UseLocalSpace ? lr.Transform.TransformPoint(points[i + 1]) : points[i + 1];
            var pa = new XVector2(ScreenX(a.X, viewMin), ScreenY(a.Y, viewMin, height));
            var pb = new XVector2(ScreenX(b.X, viewMin), ScreenY(b.Y, viewMin, height));
            var d = pb - pa;
            float len = d.Length();
            if (len < 0.01f) continue;
            _batch.Draw(_textures.White, pa, null, tint, MathF.Atan2(d.Y, d.X), new XVector2(0, 0.5f), new XVector2(len, thickness), SpriteEffects.None, 0f);
        }
    }
}
