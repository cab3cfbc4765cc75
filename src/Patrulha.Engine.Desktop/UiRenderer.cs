/*
 * Paints a world's UI with raylib 2D calls, one graphic at a time. Draw refreshes the layout,
 * walks the canvases in order and hands each collected graphic to DrawGraphic, which clips it and
 * picks the text, image or raw texture path. Corners travel as four points in the order
 * bottom-left, top-left, top-right, bottom-right, with y pointing up; the drawing helpers flip y
 * using _screenH, so Draw has to set that first. The active clip carries over from graphic to
 * graphic, and wrapped text is kept between frames.
 */
using System.Numerics;
using Raylib_cs;
using EngineColor = Patrulha.Engine.Color;
using RlColor = Raylib_cs.Color;
using RlRectangle = Raylib_cs.Rectangle;

namespace Patrulha.Engine.Desktop;

/// <summary>
/// Draws the canvases of a world over the 3D view: world-space ones first (name tags, countdowns),
/// then screen-space ones by sorting order. Engine UI coordinates are pixels from the bottom-left;
/// raylib's 2D ones from the top-left.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    private readonly GpuCache _cache;
    private readonly FontBank _fonts;
    /// <summary>
    /// Reused for each canvas to avoid allocating a list per frame; its contents are valid only
    /// until the next canvas is collected.
    /// </summary>
    private readonly List<Graphic> _graphics = new();
    /// <summary>
    /// Keyed by object identity, so two labels with the same text keep separate entries. Each entry
    /// stores the inputs its line breaks depend on, which Wrap compares before reusing them.
    /// </summary>
    private readonly Dictionary<Text, (string text, float size, float width, bool bold, List<string> lines)> _wrapCache = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Mirrors the clip now active in raylib, null when there is none. Change it through SetScissor
    /// alone, or begin and end calls fall out of step.
    /// </summary>
    private Rect? _scissor;
    private int _screenH;

    /// <summary>
    /// Counts graphics of the latest Draw that had a screen quad and a visible colour. It rises
    /// before the drawing itself, so one that throws or has empty text is still counted.
    /// </summary>
    public int DrawnGraphics { get; private set; }
    /// <summary>
    /// When false, the caret of the focused field stays on instead of blinking.
    /// </summary>
    public bool BlinkCaret { get; set; } = true;

    public UiRenderer(GpuCache cache, FontBank fonts)
    {
        _cache = cache;
        _fonts = fonts;
    }

    public void Draw(World world, int screenW, int screenH, double time)
    {
        DrawnGraphics = 0;
        _screenH = screenH;
        var events = EventSystem.For(world);
        // The world stays entered until the method returns, which covers both the layout refresh
        // and the drawing.
        using var _ = world.Enter();
        // Has to come before graphics are collected, since their screen quads are read from the
        // layout.
        events.RefreshLayout();
        var focused = events.focusedInputField;
        foreach (var canvas in events.GetCanvasesInDrawOrder())
        {
            _graphics.Clear();
            canvas.CollectGraphics(_graphics);
            foreach (var g in _graphics)
            {
                // Caught per graphic, so one failure is logged and the rest of the UI still
                // appears.
                try { DrawGraphic(g, focused, time); }
                catch (Exception e) { Debug.LogException(e); }
            }
        }
        // Ends the last graphic's clip, which would otherwise cut whatever is drawn next.
        SetScissor(null);
        // The keys keep their Text objects alive, so the cache is emptied once it grows past the
        // limit; labels still in use are simply wrapped again on the next frame.
        if (_wrapCache.Count > 4096) _wrapCache.Clear();
    }

    private void DrawGraphic(Graphic g, InputField? focused, double time)
    {
        Span<Vector2> q = stackalloc Vector2[4];
        if (!g.rectTransform.TryGetScreenQuad(q)) return;
        // Set for each graphic, null included, so a clip never leaks onto the next unclipped one.
        SetScissor(g.TryGetClipRect(out var clip) ? clip : null);
        var color = g.drawColor;
        if (color.a <= 0f) return;
        DrawnGraphics++;
        switch (g)
        {
            case Text t:
                DrawText(t, q, color);
                // The caret shows in the first half of each second: time 3.2 gives 6, even, so
                // visible; 3.7 gives 7, odd, so hidden.
                if (focused is not null && ReferenceEquals(focused.textComponent, t) && (!BlinkCaret || ((int)(time * 2) & 1) == 0)) DrawCaret(t, focused, q, color);
                break;
            case Image img:
                DrawImage(img, q, color);
                break;
            case RawImage raw:
                if (raw.texture is Patrulha.Engine.Texture2D tex)
                {
                    var gpu = _cache.GetTexture(tex, out bool flipped);
                    // uvRect counts from the bottom. For the upper half of an unflipped 100-row
                    // texture, y 0.5 and height 0.5 give a source starting at row 0.
                    var uv = raw.uvRect;
                    // Texture rows run top-down except a render texture's; a negative height flips the copy.
                    var src = flipped
                        ? new RlRectangle(uv.x * tex.width, uv.y * tex.height, uv.width * tex.width, -uv.height * tex.height)
                        : new RlRectangle(uv.x * tex.width, (1f - uv.y - uv.height) * tex.height, uv.width * tex.width, uv.height * tex.height);
                    DrawTextureQuad(gpu, src, q, color);
                }
                else DrawQuad(q, color);
                break;
        }
    }

    private void SetScissor(Rect? clip)
    {
        // Neighbours sharing a clip skip the switch, which would force raylib to flush its batch.
        if (clip == _scissor) return;
        if (_scissor is not null) Raylib.EndScissorMode();
        _scissor = clip;
        // The clip's top edge becomes the scissor's y: with a 1080-pixel screen and yMax 300, it
        // starts at 780.
        if (clip is Rect r)
            Raylib.BeginScissorMode((int)MathF.Floor(r.x), (int)MathF.Floor(_screenH - r.yMax), (int)MathF.Ceiling(r.width), (int)MathF.Ceiling(r.height));
    }

    // ---- shapes ----

    /// <summary>Top-left corner, size and rotation (degrees, clockwise on screen) of a quad given bottom-left first.</summary>
    private (Vector2 topLeft, float w, float h, float rotation) Frame(ReadOnlySpan<Vector2> q)
    {
        var bl = q[0]; var tl = q[1]; var tr = q[2];
        float w = Vector2.Distance(tl, tr), h = Vector2.Distance(bl, tl);
        var along = tr - tl;
        // y is negated because screen y points down: a top edge running along (1, -1) gives 45
        // degrees clockwise.
        float rot = MathF.Atan2(-along.Y, along.X) * Mathf.Rad2Deg;
        // Snaps rounding noise to zero so that DrawText takes its whole-pixel path for upright
        // text.
        if (MathF.Abs(rot) < 0.01f) rot = 0f;
        return (new Vector2(tl.X, _screenH - tl.Y), w, h, rot);
    }

    private void DrawQuad(ReadOnlySpan<Vector2> q, EngineColor color)
    {
        var (tl, w, h, rot) = Frame(q);
        Raylib.DrawRectanglePro(new RlRectangle(tl.X, tl.Y, w, h), Vector2.Zero, rot, SceneRenderer.ToRl(color));
    }

    private void DrawTextureQuad(Raylib_cs.Texture2D tex, RlRectangle src, ReadOnlySpan<Vector2> q, EngineColor color)
    {
        var (tl, w, h, rot) = Frame(q);
        Raylib.DrawTexturePro(tex, src, new RlRectangle(tl.X, tl.Y, w, h), Vector2.Zero, rot, SceneRenderer.ToRl(color));
    }

    private void DrawImage(Image img, Span<Vector2> q, EngineColor color)
    {
        // A completely filled radial image skips the pie and is drawn as an ordinary quad further
        // down.
        if (img.type == ImageType.Filled && img.fillMethod == FillMethod.Radial360 && img.fillAmount < 1f)
        {
            DrawRadial(img, q, color);
            return;
        }
        // A partial linear fill cuts the quad and the sprite's source by the same fraction, so the
        // picture is revealed rather than squeezed.
        if (img.type == ImageType.Filled && img.fillAmount < 1f && img.fillMethod != FillMethod.Radial360)
        {
            float f = img.fillAmount;
            if (f <= 0f) return;
            bool horizontal = img.fillMethod == FillMethod.Horizontal;
            // Origin 1 means the right edge for horizontal fills and the top edge for vertical
            // ones.
            bool fromEnd = img.fillOrigin == 1;
            var bl = q[0]; var tl = q[1]; var tr = q[2]; var br = q[3];
            if (horizontal)
            {
                if (!fromEnd) { tr = Vector2.Lerp(tl, tr, f); br = Vector2.Lerp(bl, br, f); }
                else { tl = Vector2.Lerp(tr, tl, f); bl = Vector2.Lerp(br, bl, f); }
            }
            else
            {
                if (!fromEnd) { tl = Vector2.Lerp(bl, tl, f); tr = Vector2.Lerp(br, tr, f); }
                else { bl = Vector2.Lerp(tl, bl, f); br = Vector2.Lerp(tr, br, f); }
            }
            Span<Vector2> cut = stackalloc Vector2[] { bl, tl, tr, br };
            if (img.sprite is Sprite sp)
            {
                var r = sp.rect;
                // Source rows count from the top, so a fill from the bottom takes the last rows:
                // 0.25 of a 100-row sprite uses rows 75 to 100.
                RlRectangle src = horizontal
                    ? fromEnd ? new(r.X + r.Z * (1 - f), r.Y, r.Z * f, r.W) : new(r.X, r.Y, r.Z * f, r.W)
                    : fromEnd ? new(r.X, r.Y, r.Z, r.W * f) : new(r.X, r.Y + r.W * (1 - f), r.Z, r.W * f);
                DrawTextureQuad(_cache.GetTexture(sp.texture), src, cut, color);
            }
            else DrawQuad(cut, color);
            return;
        }
        if (img.sprite is Sprite s)
        {
            var r = s.rect;
            // Rewrites q in place, which the draw call below relies on.
            if (img.preserveAspect && r.Z > 0 && r.W > 0) FitAspect(q, r.Z / r.W);
            DrawTextureQuad(_cache.GetTexture(s.texture), new RlRectangle(r.X, r.Y, r.Z, r.W), q, color);
        }
        else DrawQuad(q, color);
    }

    /// <summary>A pie of the image, clockwise from its origin (0 bottom, 1 right, 2 top, 3 left).</summary>
    private void DrawRadial(Image img, ReadOnlySpan<Vector2> q, EngineColor color)
    {
        float f = img.fillAmount;
        if (f <= 0f) return;
        var centre = (q[0] + q[2]) * 0.5f;
        var ax = (q[3] - q[0]) * 0.5f; var ay = (q[1] - q[0]) * 0.5f;
        // Angles run clockwise from straight up, since sine feeds x and cosine feeds y; the bottom
        // origin is therefore 180 degrees.
        float start = (img.fillOrigin & 3) switch { 0 => 180f, 1 => 90f, 2 => 0f, _ => 270f };
        Raylib_cs.Texture2D tex;
        Vector4 uv; // u0, v0, u1, v1 of the sprite in the texture, v from the top
        if (img.sprite is Sprite sp)
        {
            tex = _cache.GetTexture(sp.texture);
            var r = sp.rect;
            uv = new Vector4(r.X / sp.texture.width, r.Y / sp.texture.height, (r.X + r.Z) / sp.texture.width, (r.Y + r.W) / sp.texture.height);
        }
        else
        {
            // The default texture is a single white pixel, so the vertex colour comes through
            // unchanged.
            tex = new Raylib_cs.Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            uv = new Vector4(0, 0, 1, 1);
        }
        var c = SceneRenderer.ToRl(color);
        // A full circle would take 64 wedges and a quarter takes 16; the minimum of two still
        // gives thin slices some shape.
        int steps = Math.Max(2, (int)MathF.Ceiling(64 * f));
        // Flushes what is already queued before culling changes, because that state applies when a
        // batch is drawn. The second flush below draws the pie before culling returns.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Triangles);
        for (int i = 0; i < steps; i++)
        {
            float a0 = (start + 360f * f * i / steps) * Mathf.Deg2Rad, a1 = (start + 360f * f * (i + 1) / steps) * Mathf.Deg2Rad;
            RadialVertex(centre, ax, ay, 0f, 0f, uv, c);
            RadialVertex(centre, ax, ay, MathF.Sin(a0), MathF.Cos(a0), uv, c);
            RadialVertex(centre, ax, ay, MathF.Sin(a1), MathF.Cos(a1), uv, c);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void RadialVertex(Vector2 centre, Vector2 ax, Vector2 ay, float sx, float sy, Vector4 uv, RlColor c)
    {
        // Out along the direction to the rectangle's edge.
        float m = MathF.Max(MathF.Abs(sx), MathF.Abs(sy));
        // Dividing by the larger component pushes the direction out to the unit square: 45 degrees
        // lands on the corner (1, 1), 30 degrees on (0.577, 1). A zero direction yields the
        // centre.
        float u = m > 0 ? sx / m : 0f, v = m > 0 ? sy / m : 0f;
        var p = centre + ax * u + ay * v;
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(uv.X + (uv.Z - uv.X) * (u + 1f) * 0.5f, uv.Y + (uv.W - uv.Y) * (1f - v) * 0.5f);
        Rlgl.Vertex2f(p.X, _screenH - p.Y);
    }

    private static void FitAspect(Span<Vector2> q, float aspect)
    {
        var c = (q[0] + q[2]) * 0.5f;
        var ax = (q[3] - q[0]) * 0.5f; var ay = (q[1] - q[0]) * 0.5f;
        float w = ax.Length(), h = ay.Length();
        // A flat quad has no ratio to correct and would cause a division by zero.
        if (w <= 0 || h <= 0) return;
        // Shrinks whichever axis is too long about the centre: a 200 by 100 quad with aspect 1
        // becomes 100 by 100.
        if (w / h > aspect) ax *= h * aspect / w; else ay *= w / aspect / h;
        q[0] = c - ax - ay; q[1] = c - ax + ay; q[2] = c + ax + ay; q[3] = c + ax - ay;
    }

    // ---- text ----

    private float PixelScale(Graphic g, ReadOnlySpan<Vector2> q)
    {
        // Compares height on screen with layout height: 40 units shown over 60 pixels give 1.5, so
        // font size 20 draws at 30 pixels. A rectangle without height falls back to 1.
        float rectH = g.rectTransform.rect.height;
        float quadH = Vector2.Distance(q[0], q[1]);
        return rectH > 1e-4f ? quadH / rectH : 1f;
    }

    private void DrawText(Text t, ReadOnlySpan<Vector2> q, EngineColor color)
    {
        if (t.text.Length == 0) return;
        var (tl, w, h, rot) = Frame(q);
        float px = t.fontSize * PixelScale(t, q);
        if (px < 1f) return;
        bool bold = t.fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
        var font = _fonts.Get(bold, px);
        float spacing = Spacing(px);
        var lines = Wrap(t, font, px, spacing, w, bold);
        float lineH = px * 1.15f * (t.lineSpacing > 0 ? t.lineSpacing : 1f);
        float blockH = lineH * lines.Count;
        // Relies on the enum running row by row, three columns each: value 5 is row 1, column 2,
        // the middle right.
        int a = (int)t.alignment;
        int col = a % 3, row = a / 3;
        // Text taller than its rectangle gives a negative start when centred or bottom-aligned:
        // height 40 and a block of 60 start at -10 when centred.
        float y0 = row switch { 0 => 0f, 1 => (h - blockH) / 2f, _ => h - blockH };
        var rl = SceneRenderer.ToRl(color);
        float cos = MathF.Cos(rot * Mathf.Deg2Rad), sin = MathF.Sin(rot * Mathf.Deg2Rad);
        for (int i = 0; i < lines.Count; i++)
        {
            var size = Raylib.MeasureTextEx(font, lines[i], px, spacing);
            float x = col switch { 0 => 0f, 1 => (w - size.X) / 2f, _ => w - size.X };
            float y = y0 + i * lineH + (lineH - px) / 2f;
            // Turns the line's offset about the quad's top-left corner, so lines stay stacked
            // along the rotated rectangle.
            var pos = tl + new Vector2(x * cos - y * sin, x * sin + y * cos);
            // Whole-pixel positions keep upright glyphs sharp; rotated text keeps its fractional
            // position.
            if (rot == 0f) Raylib.DrawTextEx(font, lines[i], new Vector2(MathF.Round(pos.X), MathF.Round(pos.Y)), px, spacing, rl);
            else Raylib.DrawTextPro(font, lines[i], pos, Vector2.Zero, rot, px, spacing, rl);
        }
    }

    // TTF advances already hold the gap between letters; raylib's own font needs one added.
    private float Spacing(float px) => _fonts.HasTtf ? 0f : px / 10f;

    private List<string> Wrap(Text t, Font font, float px, float spacing, float width, bool bold)
    {
        // Width may drift by under half a pixel without a new wrap. The returned list is the
        // cached one, so callers must not modify it.
        if (_wrapCache.TryGetValue(t, out var c) && c.text == t.text && c.size == px && MathF.Abs(c.width - width) < 0.5f && c.bold == bold)
            return c.lines;
        var lines = new List<string>();
        foreach (var para in t.text.Replace("\r\n", "\n").Split('\n'))
        {
            // A paragraph that fits is kept whole, and an empty one is kept as a blank line.
            if (Raylib.MeasureTextEx(font, para, px, spacing).X <= width + 0.5f) { lines.Add(para); continue; }
            var words = para.Split(' ');
            var line = "";
            foreach (var word in words)
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                // Breaks only when the line already holds something, so a word wider than the
                // rectangle gets its own line and overflows instead of being split.
                if (line.Length > 0 && Raylib.MeasureTextEx(font, candidate, px, spacing).X > width + 0.5f)
                {
                    lines.Add(line);
                    line = word;
                }
                else line = candidate;
            }
            lines.Add(line);
        }
        _wrapCache[t] = (t.text, px, width, bold, lines);
        return lines;
    }

    private void DrawCaret(Text t, InputField field, ReadOnlySpan<Vector2> q, EngineColor color)
    {
        var (tl, w, h, _) = Frame(q);
        float px = t.fontSize * PixelScale(t, q);
        bool bold = t.fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
        var font = _fonts.Get(bold, px);
        float spacing = Spacing(px);
        string shown = field.displayText;
        // The stored position may lie beyond the displayed text, and slicing past its end would
        // throw.
        int caret = Math.Clamp(field.caretPosition, 0, shown.Length);
        float full = Raylib.MeasureTextEx(font, shown, px, spacing).X;
        float before = caret == 0 ? 0f : Raylib.MeasureTextEx(font, shown[..caret], px, spacing).X;
        int col = (int)t.alignment % 3, row = (int)t.alignment / 3;
        // Repeats DrawText's alignment for a single line, so a change to one placement rule
        // belongs in both.
        float x0 = col switch { 0 => 0f, 1 => (w - full) / 2f, _ => w - full };
        float lineH = px * 1.15f;
        float y0 = row switch { 0 => 0f, 1 => (h - lineH) / 2f, _ => h - lineH };
        // Full alpha keeps the caret solid even over faded text.
        var rl = SceneRenderer.ToRl(new EngineColor(color.r, color.g, color.b, 1f));
        // The caret thickens with the font, 2 pixels at size 28, and never gets thinner than one
        // pixel.
        Raylib.DrawRectangleRec(new RlRectangle(tl.X + x0 + before + 1f, tl.Y + y0, MathF.Max(1f, px / 14f), lineH), rl);
    }

    /// <summary>
    /// Drops only the wrapped lines; the texture cache and fonts were passed in and are left
    /// untouched.
    /// </summary>
    public void Dispose() => _wrapCache.Clear();
}
