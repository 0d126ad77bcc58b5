/*
 * Draws the UI canvases in window pixels on top of whatever the frame already holds. DrawCanvases
 * walks the active canvases, rebuilds one shared draw list for each and sends its items in list
 * order to DrawUiItem, which places the item, sets the scissor and picks the image, text or raw
 * image path. The current canvas, its scale, the screen height and the scissor state live in
 * fields, so the conversion helpers give right answers only while DrawCanvases is inside its loop.
 * Text goes through one reused layout object, whose lines hold only until the next layout call.
 */
using System.Numerics;
using Bounce.Engine.Rendering;
using Bounce.Engine.UI;
using Raylib_cs;

namespace Bounce.Engine.Raylib;

using RL = Raylib_cs.Raylib;
using Texture2D = Raylib_cs.Texture2D;
using EngineColor = Bounce.Engine.Color;
using UiImage = Bounce.Engine.UI.Image;
using UiRect = Bounce.Engine.UI.Rect;
using UiText = Bounce.Engine.UI.Text;

public sealed partial class RaylibRenderer
{
    /// <summary>
    /// Handed to Raylib as the segment count for rounded rectangles; higher values give smoother
    /// corners for more vertices.
    /// </summary>
    private const int RoundSegments = 8;
    /// <summary>
    /// Slices in a full turn of a radial fill; DrawRadial scales this by the sweep, so a quarter
    /// turn gets 12.
    /// </summary>
    private const int RadialSegments = 48;

    private readonly CanvasDrawList _drawList = new();
    private readonly TextLayout _layout = new();
    /// <summary>
    /// Non-null only while DrawCanvases is handling a canvas. CanvasToScreen and PixelsPerUnit
    /// dereference it without a check, so they must not be called from outside that loop.
    /// </summary>
    private Canvas? _canvas;
    private float _scale;
    private int _screenHeight;
    /// <summary>
    /// Mirrors whether a Raylib scissor is open, with _clip holding its unrounded rectangle. Only
    /// SetClip changes the two, which keeps begin and end calls paired.
    /// </summary>
    private bool _clipping;
    private Rectangle _clip;

    private void DrawCanvases(RenderRegistry registry, int width, int height)
    {
        var canvases = registry.canvases;
        if (canvases.Count == 0) return;
        _screenHeight = height;
        // Flushes what was batched earlier, so that it is drawn under its own state before any UI
        // scissor is set.
        Rlgl.DrawRenderBatchActive();
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.isActiveAndEnabled) continue;
            _canvas = canvas;
            // A world-space canvas gets its size from the camera projection in CanvasToScreen, so
            // its scale stays at one.
            _scale = canvas.renderMode == RenderMode.WorldSpace ? 1f : canvas.scaleFactor;
            _drawList.Build(canvas);
            var items = _drawList.items;
            for (int k = 0; k < items.Length; k++) DrawUiItem(in items[k]);
            // Ends a scissor left open by the last item; otherwise it would also cut the next
            // canvas or whatever is drawn after the UI.
            SetClip(false, default);
        }
        _canvas = null;
    }

    /// <summary>
    /// Rejects invisible, empty and fully clipped items before touching the scissor, then
    /// dispatches on the graphic's type. A graphic of a type not listed in the switch draws
    /// nothing.
    /// </summary>
    private void DrawUiItem(in UIDrawItem item)
    {
        if (item.color.a <= 0f) return;
        var screen = ToScreen(item.rect, item.localToCanvas);
        if (screen.Width <= 0f || screen.Height <= 0f) return;
        if (item.clipped)
        {
            // Clip rectangles are already in canvas units, unlike item.rect, so they take the
            // identity transform here.
            var clip = ToScreen(item.clipRect, Matrix3x2.Identity);
            if (clip.Width <= 0f || clip.Height <= 0f) return;
            SetClip(true, clip);
        }
        else SetClip(false, default);

        switch (item.graphic)
        {
            case UiImage image: DrawImage(image, in item, screen); break;
            case UiText text: DrawText(text, in item, screen); break;
            case RawImage raw: DrawRawImage(raw, item.color, screen); break;
        }
    }

    /// <summary>Canvas units to window pixels (y down), as the box around the transformed rectangle.</summary>
    private Rectangle ToScreen(in UiRect rect, in Matrix3x2 m)
    {
        // Starts from an inverted box, so the first corner sets all four bounds.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int c = 0; c < 4; c++)
        {
            // Bit 0 of c picks the x side and bit 1 the y side, so 0 to 3 visit all four corners.
            // All are needed because a rotated item can have any of them as its extreme.
            var local = new Vector2((c & 1) == 0 ? rect.xMin : rect.xMax, (c & 2) == 0 ? rect.yMin : rect.yMax);
            var p = CanvasToScreen(Vector2.Transform(local, m));
            x0 = MathF.Min(x0, p.X); x1 = MathF.Max(x1, p.X);
            y0 = MathF.Min(y0, p.Y); y1 = MathF.Max(y1, p.Y);
        }
        // Points so far count up from the bottom, so the highest one becomes the top edge. On a
        // 720 pixel high screen, y from 100 to 150 gives a top of 570 and a height of 50.
        return new Rectangle(x0, _screenHeight - y1, x1 - x0, y1 - y0);
    }

    /// <summary>A canvas point in window pixels from the bottom left.</summary>
    private Vector2 CanvasToScreen(Vector2 p)
    {
        if (_canvas!.renderMode != RenderMode.WorldSpace) return p * _scale;
        return Canvas.WorldToScreen(_canvas, Canvas.CanvasToWorld(_canvas, p));
    }

    /// <summary>Window pixels per canvas unit for an item (its own scale included).</summary>
    private float PixelsPerUnit(in UIDrawItem item, in Rectangle screen)
    {
        // Projection leaves no fixed scale in world space, so it is measured from the item's
        // height on screen. An item without height falls back to one.
        if (_canvas!.renderMode == RenderMode.WorldSpace)
            return item.rect.height > 0f ? screen.Height / item.rect.height : 1f;
        var m = item.localToCanvas;
        // The determinant is the factor by which the matrix scales area, and its root is an
        // average length scale unaffected by rotation or mirroring. Scales of 2 and 8 give the
        // root of 16, which is 4.
        return _scale * MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));
    }

    private void SetClip(bool on, Rectangle r)
    {
        if (!on)
        {
            if (_clipping) { RL.EndScissorMode(); _clipping = false; }
            return;
        }
        // Opening and closing a scissor flushes Raylib's batch, so neighbouring items under the
        // same clip keep the one already open.
        if (_clipping && r.X == _clip.X && r.Y == _clip.Y && r.Width == _clip.Width && r.Height == _clip.Height) return;
        if (_clipping) RL.EndScissorMode();
        RL.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
        _clip = r;
        _clipping = true;
    }

    /// <summary>
    /// Narrows the destination in steps: aspect fit first, then the fill, then the draw. The order
    /// matters, because a partial fill has to cover part of the fitted picture and not part of the
    /// whole box.
    /// </summary>
    private void DrawImage(UiImage image, in UIDrawItem item, Rectangle dest)
    {
        var color = Colors.ToRaylib(item.color);
        Texture2D tex = default;
        // A sprite whose texture can't be found is treated like no sprite, and the image is drawn
        // as a plain coloured shape.
        bool hasTexture = image.sprite != null && _textures.TryGet(image.sprite.texture, out tex, out _);
        var src = hasTexture ? SpriteSource(image.sprite!, tex) : default;

        if (hasTexture && image.preserveAspect && src.Height != 0f)
            dest = Fit(dest, MathF.Abs(src.Width / src.Height));

        // Radial fills leave here with their own geometry. The disc test allows half a pixel of
        // rounding: in a 100 by 100 box a corner radius of 49.5 pixels or more counts as a full
        // circle.
        if (image.type == ImageType.Filled && image.fillMethod == FillMethod.Radial360)
        {
            if (image.fillAmount <= 0f) return;
            // A plain image rounded into a disc fills as a disc, not as the square around it.
            bool disc = !hasTexture && image.cornerRadius * PixelsPerUnit(in item, dest) >= MathF.Min(dest.Width, dest.Height) * 0.5f - 0.5f;
            DrawRadial(image, dest, hasTexture ? tex : default, src, hasTexture, color, disc);
            return;
        }
        if (image.type == ImageType.Filled)
        {
            // The same fraction is cut from destination and source, so the picture is revealed
            // rather than squeezed. A bottom quarter has yMax 0.25, so the drawn part starts at
            // 0.75 of the height and is 0.25 tall.
            var f = image.GetLinearFillRegion();
            if (f.width <= 0f || f.height <= 0f) return;
            // Region is normalised with y up; the window's y runs down.
            dest = new Rectangle(dest.X + dest.Width * f.x, dest.Y + dest.Height * (1f - f.yMax), dest.Width * f.width, dest.Height * f.height);
            if (hasTexture) src = new Rectangle(src.X + src.Width * f.x, src.Y + src.Height * (1f - f.yMax), src.Width * f.width, src.Height * f.height);
        }

        if (hasTexture) { RL.DrawTexturePro(tex, src, dest, Vector2.Zero, 0f, color); return; }
        float radius = image.cornerRadius * PixelsPerUnit(in item, dest);
        if (radius > 0.5f)
        {
            // Raylib takes roundness as a share of half the shorter side. A 10 pixel radius on a
            // 100 by 40 box gives 10 / 20 = 0.5, and larger radii stop at 1.
            float roundness = Math.Clamp(radius / (MathF.Min(dest.Width, dest.Height) * 0.5f), 0f, 1f);
            RL.DrawRectangleRounded(dest, roundness, RoundSegments, color);
        }
        else RL.DrawRectangleRec(dest, color);
    }

    private static Rectangle SpriteSource(Sprite sprite, Texture2D tex)
    {
        var r = sprite.rect;
        // A sprite with an empty region stands for its whole texture.
        if (r.width <= 0f || r.height <= 0f) return new Rectangle(0, 0, tex.Width, tex.Height);
        // Sprite regions count from the picture's bottom; Raylib's from its top.
        return new Rectangle(r.x, tex.Height - r.y - r.height, r.width, r.height);
    }

    private static Rectangle Fit(Rectangle box, float aspect)
    {
        if (aspect <= 0f) return box;
        // Tries full width first and falls back to full height when that is too tall. A square
        // picture in a 200 by 100 box first gets 200 by 200, then 100 by 100, centred with 50
        // pixels free on each side.
        float w = box.Width, h = w / aspect;
        if (h > box.Height) { h = box.Height; w = h * aspect; }
        return new Rectangle(box.X + (box.Width - w) * 0.5f, box.Y + (box.Height - h) * 0.5f, w, h);
    }

    /// <summary>A pie of the rectangle (with its picture when there is one) as a triangle fan.</summary>
    private static void DrawRadial(UiImage image, Rectangle dest, Texture2D tex, Rectangle src, bool textured, Raylib_cs.Color color, bool disc = false)
    {
        image.GetRadialFill(out var start, out var sweep);
        // Slices in proportion to the sweep, with at least two so that a tiny sweep still gives a
        // valid fan.
        int segments = Math.Max(2, (int)MathF.Ceiling(RadialSegments * MathF.Abs(sweep) / 360f));
        var centre = new Vector2(dest.X + dest.Width * 0.5f, dest.Y + dest.Height * 0.5f);
        float tw = textured ? tex.Width : 1f, th = textured ? tex.Height : 1f;
        // The slices' winding flips with the sweep's direction; draw both faces.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        // The untextured case binds Raylib's default white texture, so the vertex colour comes
        // through unchanged.
        Rlgl.SetTexture(textured ? tex.Id : Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int i = 0; i < segments; i++)
        {
            float a0 = (start + sweep * i / segments) * Mathf.Deg2Rad, a1 = (start + sweep * (i + 1) / segments) * Mathf.Deg2Rad;
            var p0 = disc ? EllipseEdge(dest, a0) : Edge(dest, a0);
            var p1 = disc ? EllipseEdge(dest, a1) : Edge(dest, a1);
            // Each slice is a quad with two equal corners at the centre (Raylib batches quads).
            FanVertex(centre, dest, src, tw, th, textured);
            FanVertex(centre, dest, src, tw, th, textured);
            FanVertex(p0, dest, src, tw, th, textured);
            FanVertex(p1, dest, src, tw, th, textured);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        // The batch must be drawn while culling is still off; left until later, slices facing away
        // would vanish.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Where a ray from the centre at an angle (counter-clockwise from +x, y up) leaves the rectangle.</summary>
    private static Vector2 Edge(Rectangle r, float angle)
    {
        float dx = MathF.Cos(angle), dy = -MathF.Sin(angle); // window y runs down
        float hx = r.Width * 0.5f, hy = r.Height * 0.5f;
        // The distance along the ray to the nearer of the vertical and horizontal sides; a ray
        // parallel to a side never meets it, hence the MaxValue. In a 100 by 50 box at 45 degrees
        // the distances are 70.7 and 35.4, so the ray leaves through the top, 25 pixels right of
        // the centre.
        float t = MathF.Min(MathF.Abs(dx) > 1e-6f ? hx / MathF.Abs(dx) : float.MaxValue, MathF.Abs(dy) > 1e-6f ? hy / MathF.Abs(dy) : float.MaxValue);
        return new Vector2(r.X + hx + dx * t, r.Y + hy + dy * t);
    }

    /// <summary>Where a ray from the centre at an angle meets the ellipse inscribed in the rectangle.</summary>
    private static Vector2 EllipseEdge(Rectangle r, float angle)
    {
        float hx = r.Width * 0.5f, hy = r.Height * 0.5f;
        return new Vector2(r.X + hx + MathF.Cos(angle) * hx, r.Y + hy - MathF.Sin(angle) * hy);
    }

    private static void FanVertex(Vector2 p, Rectangle dest, Rectangle src, float tw, float th, bool textured)
    {
        if (textured)
        {
            // The vertex's relative place in dest is carried over to src, then divided by the
            // texture size, so the picture stays still while the pie's edge sweeps across it.
            float u = (src.X + (p.X - dest.X) / dest.Width * src.Width) / tw;
            float v = (src.Y + (p.Y - dest.Y) / dest.Height * src.Height) / th;
            Rlgl.TexCoord2f(u, v);
        }
        else Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private void DrawRawImage(RawImage raw, EngineColor color, Rectangle dest)
    {
        if (!_textures.TryGet(raw.texture, out var tex, out bool flipY)) return;
        var uv = raw.uvRect;
        var src = new Rectangle(uv.x * tex.Width, (1f - uv.yMax) * tex.Height, uv.width * tex.Width, uv.height * tex.Height);
        // A negative source height makes Raylib read the rows in reverse. For a texture 100 high
        // and a uv of y 0 and height 0.25, the normal source starts at row 75, while the flipped
        // one covers rows 0 to 25 upside down.
        if (flipY) { src.Y = uv.y * tex.Height; src.Height = -src.Height; }
        RL.DrawTexturePro(tex, src, dest, Vector2.Zero, 0f, Colors.ToRaylib(color));
    }

    /// <summary>
    /// Settles the size first, then lays the text out, drops lines that overflow, and places the
    /// rest by alignment. Rim, glyphs and ellipsis of a line share one position, so they stay in
    /// register.
    /// </summary>
    private void DrawText(UiText text, in UIDrawItem item, Rectangle dest)
    {
        if (string.IsNullOrEmpty(text.text)) return;
        var face = _fonts.Resolve(text.font);
        float ppu = PixelsPerUnit(in item, dest);
        bool wrap = text.horizontalOverflow == HorizontalWrapMode.Wrap;
        float size = text.fontSize * ppu;
        if (text.resizeTextForBestFit) size = BestFit(text, face, ppu, dest, wrap);
        // Text below one pixel is skipped before any layout work.
        if (size < 1f) return;

        _layout.Layout(text.text, face, size, dest.Width, wrap);
        float lineH = size * FontLibrary.LineFactor, step = lineH * text.lineSpacing;
        int n = _layout.Count;
        // Drops lines from the end but keeps at least one, even if it is too tall. With line
        // height and step both 20 and a box of 50, three lines need 60, so two are kept.
        if (text.verticalOverflow == VerticalWrapMode.Truncate)
            while (n > 1 && lineH + (n - 1) * step > dest.Height + 0.5f) n--;
        bool cut = n < _layout.Count;
        float total = lineH + (n - 1) * step;

        // The alignment value is read as a three by three grid, row first: 5 gives row 1 and
        // column 2, which is middle right.
        int anchor = (int)text.alignment;
        int row = anchor / 3, col = anchor % 3;
        float top = row switch { 0 => dest.Y, 1 => dest.Y + (dest.Height - total) * 0.5f, _ => dest.Y + dest.Height - total };
        // Raylib's glyph box is one em tall; centre it in the taller line.
        top += (lineH - size) * 0.5f;
        bool bold = text.fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
        var color = Colors.ToRaylib(item.color);
        var lines = _layout.Lines;
        float rim = text.outlineWidth * ppu;
        var rimColor = text.outlineColor;
        // The rim fades with the item, so a transparent label doesn't leave its outline behind.
        rimColor.a *= item.color.a;
        bool outlined = rim >= 0.5f && rimColor.a > 0f;
        for (int i = 0; i < n; i++)
        {
            var line = lines[i];
            // The last line of a text cut short ends in an ellipsis, so the cut shows.
            float dots = 0f;
            if (cut && i == n - 1) line = EndWithEllipsis(face, text.text, line, size, dest.Width, out dots);
            float w = line.width + dots;
            float x = col switch { 0 => dest.X, 1 => dest.X + (dest.Width - w) * 0.5f, _ => dest.X + dest.Width - w };
            var at = new Vector2(x, top + i * step);
            if (outlined) DrawRim(face, text.text, line, at, size, Colors.ToRaylib(rimColor), bold, rim);
            FontLibrary.DrawLine(face, text.text, line, at, size, color, bold);
            if (dots > 0f)
            {
                // The ellipsis is a string of its own, so it needs its own line record starting at
                // 0, drawn where the shortened line ends.
                var ellipsis = new TextLine { start = 0, length = UiText.Ellipsis.Length, width = dots };
                var after = at + new Vector2(line.width, 0f);
                if (outlined) DrawRim(face, UiText.Ellipsis, ellipsis, after, size, Colors.ToRaylib(rimColor), bold, rim);
                FontLibrary.DrawLine(face, UiText.Ellipsis, ellipsis, after, size, color, bold);
            }
        }
    }

    /// <summary>The line shortened (by whole characters) until it and the ellipsis fit <paramref name="width"/>.</summary>
    private static TextLine EndWithEllipsis(FontFace face, string text, TextLine line, float size, float width, out float dots)
    {
        // The width of the dots is reserved up front. If even they are too wide, the line shrinks
        // to nothing and the dots are drawn alone.
        dots = face.Measure(UiText.Ellipsis, size);
        while (line.length > 0 && line.width + dots > width + 0.5f)
        {
            line.length--;
            // If the cut fell inside a surrogate pair, the leftover first half goes too, since it
            // is no character by itself.
            if (line.length > 0 && char.IsHighSurrogate(text[line.start + line.length - 1])) line.length--;
            line.width = face.Measure(text.AsSpan(line.start, line.length), size);
        }
        // Trailing spaces are removed so the dots sit against the last word.
        while (line.length > 0 && text[line.start + line.length - 1] == ' ')
        {
            line.length--;
            line.width = face.Measure(text.AsSpan(line.start, line.length), size);
        }
        return line;
    }

    // Eight copies around the glyphs, under them: a rim that reads as an outline at display sizes.
    private static void DrawRim(FontFace face, string text, in TextLine line, Vector2 at, float size, Raylib_cs.Color color, bool bold, float rim)
    {
        // Cosine of 45 degrees, which puts the diagonal copies at the same distance as the
        // straight ones.
        const float Diagonal = 0.7071f;
        for (int k = 0; k < 8; k++)
        {
            float dx = k switch { 0 => 1f, 1 => Diagonal, 2 => 0f, 3 => -Diagonal, 4 => -1f, 5 => -Diagonal, 6 => 0f, _ => Diagonal };
            float dy = k switch { 0 => 0f, 1 => Diagonal, 2 => 1f, 3 => Diagonal, 4 => 0f, 5 => -Diagonal, 6 => -1f, _ => -Diagonal };
            FontLibrary.DrawLine(face, text, line, at + new Vector2(dx * rim, dy * rim), size, color, bold);
        }
    }

    /// <summary>The largest size in the text's range whose layout fits the rectangle.</summary>
    private float BestFit(UiText text, FontFace face, float ppu, Rectangle dest, bool wrap)
    {
        // Binary search over whole font sizes in canvas units; ppu turns them into pixels. The
        // bounds are forced to at least 1 and into order. The minimum itself is never tested, so
        // it is returned even when it doesn't fit.
        int lo = Math.Max(1, text.resizeTextMinSize), hi = Math.Max(lo, text.resizeTextMaxSize);
        while (lo < hi)
        {
            // Rounds up so the range shrinks each time: with 10 and 11 left it tries 11, whereas
            // rounding down would try 10 and could loop forever.
            int mid = (lo + hi + 1) / 2;
            if (Fits(text, face, mid * ppu, dest, wrap)) lo = mid; else hi = mid - 1;
        }
        return lo * ppu;
    }

    private bool Fits(UiText text, FontFace face, float size, Rectangle dest, bool wrap)
    {
        // This overwrites the shared layout with a trial size, which is why DrawText lays out
        // again after the search.
        _layout.Layout(text.text, face, size, dest.Width, wrap);
        float lineH = size * FontLibrary.LineFactor;
        return _layout.MaxWidth <= dest.Width + 0.5f && lineH + (_layout.Count - 1) * lineH * text.lineSpacing <= dest.Height + 0.5f;
    }
}
