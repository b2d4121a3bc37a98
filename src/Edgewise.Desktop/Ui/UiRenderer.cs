/*
 * Draws each canvas of a host into the window, in list order with depth testing off, so later
 * graphics cover earlier ones. Draw collects a canvas's visible graphics, switches the scissor
 * rectangle when their clip changes, and hands images to DrawImage and texts to DrawText. Both
 * carry points from a rect's local space to canvas space with its matrix, then to window pixels
 * through the canvas frame. The scratch lists are refilled as drawing proceeds, while the texture
 * cache lasts until Dispose. Draw and Dispose call the graphics library directly, so its window
 * must be open.
 */
using System.Numerics;
using Edgewise.Engine.Scene;
using Edgewise.Engine.Ui;
using Raylib_cs;
using EngineColor = Edgewise.Engine.Rendering.Color;
using Image = Edgewise.Engine.Ui.Image;
using Text = Edgewise.Engine.Ui.Text;

namespace Edgewise.Desktop.Ui;

/// <summary>
/// Draws the engine's interface trees over the world: images (flat, sprite, nine-sliced, filled
/// horizontally, vertically or radially) as textured triangles, texts in the system font with outline and
/// shadow, all scaled by the canvas frame, squashed by a pressed button, faded by groups and clipped by
/// masks. Each procedural sprite becomes a texture the first time it is drawn.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    private readonly FontSet _fonts;
    /// <summary>
    /// Keyed by sprite id, so a sprite whose pixels change under the same id keeps its first
    /// texture.
    /// </summary>
    private readonly Dictionary<int, Texture2D> _textures = new();
    private readonly List<Canvas> _canvases = new();
    private readonly List<Graphic> _graphics = new();
    private readonly List<UiVertex> _vertices = new();

    public UiRenderer(FontSet fonts) => _fonts = fonts;

    public int TexturesUploaded => _textures.Count;

    /// <summary>Batches the interface produced this frame (a clip or texture change starts a new one).</summary>
    public int Batches { get; private set; }

    public void Draw(GameHost host)
    {
        Batches = 0;
        Canvas.GetCanvases(host, _canvases);
        if (_canvases.Count == 0) return;
        // Flushes what was queued earlier, since rlgl applies culling and depth state when a batch
        // is drawn, not when vertices are added.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        foreach (var canvas in _canvases)
        {
            var frame = canvas.Frame;
            if (frame.Scale <= 0f) continue;
            _graphics.Clear();
            canvas.CollectGraphics(_graphics);
            // The last clip seen and whether a scissor is really active are tracked apart, because
            // an empty clip is remembered without starting one.
            UiRect? clip = null;
            var clipping = false;
            foreach (var g in _graphics)
            {
                if (!g.IsVisible) continue;
                var wanted = g.ClipRect;
                if (wanted != clip || (wanted is null && clipping))
                {
                    if (clipping) Raylib.EndScissorMode();
                    clipping = false;
                    clip = wanted;
                    if (wanted is { } c)
                    {
                        if (c.Width <= 0f || c.Height <= 0f) continue;
                        var (x, y, w, h) = CanvasDrawing.ScissorFor(frame, c);
                        Raylib.BeginScissorMode(x, y, w, h);
                        clipping = true;
                        Batches++;
                    }
                }
                // Catches later graphics sharing an empty clip: with a width of 0, the first
                // leaves through the change branch above, but the second sees no change and would
                // otherwise be drawn unclipped.
                if (wanted is { Width: <= 0f } or { Height: <= 0f }) continue;
                switch (g)
                {
                    case Image image:
                        DrawImage(frame, image);
                        break;
                    case Text text:
                        DrawText(frame, text);
                        break;
                }
            }
            if (clipping) Raylib.EndScissorMode();
        }
        // Must come before culling is restored, or the queued interface triangles would be drawn
        // with it on.
        Rlgl.DrawRenderBatchActive();
        // Counts this closing flush: entering two non-empty clips gives 3. Texture switches add
        // nothing here.
        Batches++;
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawImage(in CanvasFrame frame, Image image)
    {
        _vertices.Clear();
        image.PopulateMesh(_vertices);
        if (_vertices.Count == 0) return;
        var m = image.Rect.VisualLocalToCanvas;
        var color = ColorConvert(image.DrawColor);
        // Without a sprite, rlgl's default white texture leaves the vertex colour unchanged,
        // giving a flat fill.
        var texture = image.Sprite is { } sprite ? TextureOf(sprite) : Rlgl.GetTextureIdDefault();
        // Triangles go in as quads with the last corner repeated: text is drawn as quads too, and keeping
        // one draw mode stops rlgl from starting a new draw (and forgetting the texture) at every switch.
        Rlgl.CheckRenderBatchLimit(_vertices.Count / 3 * 4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        // Each three vertices become four, so two triangles (6 vertices) are sent as 8; an
        // incomplete trailing triangle is dropped.
        for (var i = 0; i + 2 < _vertices.Count; i += 3)
        {
            Corner(frame, m, _vertices[i]);
            Corner(frame, m, _vertices[i + 1]);
            Corner(frame, m, _vertices[i + 2]);
            Corner(frame, m, _vertices[i + 2]);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Corner(in CanvasFrame frame, in Matrix3x2 m, UiVertex v)
    {
        var p = CanvasDrawing.CanvasToWindow(frame, Vector2.Transform(v.Position, m));
        Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private void DrawText(in CanvasFrame frame, Text text)
    {
        if (text.Content.Length == 0 || text.FontSize <= 0f) return;
        var lines = text.GetLines();
        var m = text.Rect.VisualLocalToCanvas;
        // The canvas-to-window scale and the rect's own rotation and scale, read off the matrix.
        var xAxis = new Vector2(m.M11, m.M12);
        // Uses only the transformed x axis, so a vertical squash moves lines but does not shrink
        // glyphs. A rect scale of 2 with a frame scale of 0.5 gives 1, keeping a 40-unit font at
        // 40 pixels.
        var scale = xAxis.Length() * frame.Scale;
        if (scale <= 0f) return;
        // Negated because window y grows downward: an x axis of (0, 1) gives -90 degrees.
        var rotation = -MathF.Atan2(xAxis.Y, xAxis.X) * (180f / MathF.PI);
        var size = text.FontSize * scale;
        var color = ColorConvert(text.DrawColor);
        var alpha = text.DrawColor.A;
        foreach (var line in lines)
        {
            if (line.Content.Length == 0) continue;
            var at = CanvasDrawing.CanvasToWindow(frame, Vector2.Transform(line.TopLeft, m));
            var spacing = FontSet.Spacing(size);
            if (text.Shadow)
            {
                // Flips y for the window: an offset of (2, -3) at scale 2 becomes (4, 6), right
                // and down. It is not turned with the rect.
                var offset = new Vector2(text.ShadowOffset.X, -text.ShadowOffset.Y) * scale;
                _fonts.DrawLine(line.Content, at + offset, size, spacing, rotation, ColorConvert(text.ShadowColor, alpha));
            }
            if (text.Outline && text.OutlineWidth > 0f)
            {
                var d = text.OutlineWidth * scale;
                var oc = ColorConvert(text.OutlineColor, alpha);
                // Stamps eight copies at 45-degree steps on a circle of radius d, before the main
                // text so that it covers their middles. With a shadow, one line costs ten draws.
                for (var i = 0; i < 8; i++)
                {
                    var a = i * MathF.PI / 4f;
                    _fonts.DrawLine(line.Content, at + new Vector2(MathF.Cos(a), MathF.Sin(a)) * d, size, spacing, rotation, oc);
                }
            }
            _fonts.DrawLine(line.Content, at, size, spacing, rotation, color);
            _fonts.Require(line.Content);
        }
    }

    private unsafe uint TextureOf(Sprite sprite)
    {
        if (_textures.TryGetValue(sprite.Id, out var t)) return t.Id;
        // The pixel array is pinned only for this block, so the upload must finish with the
        // pointer inside it.
        fixed (byte* p = sprite.Pixels)
        {
            var image = new Raylib_cs.Image { Data = p, Width = sprite.Width, Height = sprite.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            t = Rendering.Mipmaps.Upload(image);
        }
        // Clamping stops filtering at the sprite's border from picking up texels of the opposite
        // edge.
        Raylib.SetTextureWrap(t, TextureWrap.Clamp);
        _textures[sprite.Id] = t;
        return t.Id;
    }

    private static Color ColorConvert(EngineColor c) => Rendering.ColorConvert.ToRaylib(c);

    private static Color ColorConvert(EngineColor c, float alpha) => Rendering.ColorConvert.ToRaylib(c, alpha);

    /// <summary>
    /// Unloads only cached sprite textures, not rlgl's default one. Clearing the cache keeps a
    /// second call from unloading them twice.
    /// </summary>
    public void Dispose()
    {
        foreach (var t in _textures.Values) Raylib.UnloadTexture(t);
        _textures.Clear();
    }
}
