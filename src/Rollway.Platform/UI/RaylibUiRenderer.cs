/*
 * Turns the engine's laid-out UI into raylib calls, once per frame through Draw. Draw runs the
 * layout, then sends each canvas's items through DrawItem, which sets up the element's matrix and
 * passes the graphic to DrawImage, DrawText or DrawFieldText; immediate labels come last, on top
 * of the canvases. Those methods work in local units with y down from the element's top-left
 * corner, while scissor rectangles are in window pixels. The current canvas's clip is kept in
 * canvasClip, so that a text field can narrow the scissor and put it back.
 */
using System.Numerics;
using Raylib_cs;
using Rollway.Engine;
using Rollway.Engine.Diagnostics;
using Rollway.Engine.UI;
using Rollway.Platform.Text;
using Image = Rollway.Engine.UI.Image;

namespace Rollway.Platform.UI;

/// <summary>
/// Draws the engine's UI straight onto the window, after the 3D frame and before the frame is shown. Each graphic
/// is drawn in its own rectangle's space through one affine matrix (the element's transform, canvas scale included,
/// with y flipped to the window's top-left origin), so rotation and scale apply to every kind of graphic and text is
/// rasterised at its final size, never resampled. Requires an open window; call between BeginDrawing and EndDrawing,
/// outside any 3D mode.
/// </summary>
public sealed class RaylibUiRenderer : IDisposable
{
    private const int CornerSegments = 12;

    /// <summary>
    /// Passed to CollectDrawList for each canvas in turn, so one list serves the whole frame.
    /// </summary>
    private readonly List<UiDrawItem> items = [];
    private readonly SpriteTextures sprites = new();
    private readonly bool ownsFonts;
    /// <summary>
    /// One entry per position in the frame's list of immediate labels: the inputs its lines were
    /// laid out for, and the lines.
    /// </summary>
    private readonly List<(ImmediateLayout For, List<TextLine> Lines)> immediateLines = [];
    /// <summary>
    /// The letterboxed canvas being drawn, in window pixels, or null when the canvas is not
    /// clipped.
    /// </summary>
    private Rectangle? canvasClip;

    public RaylibUiRenderer(Logger log, FontLibrary? fonts = null)
    {
        // Dispose releases a library created here but leaves one that was passed in to its owner.
        ownsFonts = fonts == null;
        Fonts = fonts ?? new FontLibrary(log);
    }

    public FontLibrary Fonts { get; }

    /// <summary>Makes the engine lay text out with this renderer's fonts; call once after creating the engine.</summary>
    public void Attach(GameEngine engine) => UiSystem.Of(engine).TextMeasurer = Fonts;

    /// <summary>Lays the UI out for the window and draws every canvas, bottom first.</summary>
    public void Draw(GameEngine engine, int windowWidth, int windowHeight)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var ui = UiSystem.Of(engine);
        // Has to come before Layout, so text is measured with the same fonts that draw it, even if
        // Attach was not called or another measurer was set since.
        if (ui.TextMeasurer != Fonts)
        {
            ui.TextMeasurer = Fonts;
        }

        ui.Layout(new Vector2(windowWidth, windowHeight));
        sprites.BeginFrame();
        // Raylib queues geometry and applies the culling state when the queue is flushed, so what
        // was drawn before must go out first. Culling is off for the UI because a negative scale
        // mirrors an element and reverses its triangles, which would then vanish.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        try
        {
            var order = ui.DrawOrder();
            for (int c = 0; c < order.Count; c++)
            {
                var canvas = order[c];
                bool clip = canvas.scaleMode == CanvasScaleMode.Letterbox;
                canvasClip = null;
                if (clip)
                {
                    var s = canvas.scaling;
                    var size = s.CanvasSize * s.Scale;
                    // Canvas offsets count up from the window's bottom, scissor rectangles down
                    // from its top. An area 450 pixels high that starts 50 above the bottom of a
                    // 600-pixel window gets its top at 600 - 50 - 450 = 100.
                    canvasClip = new Rectangle(MathF.Round(s.Offset.X), MathF.Round(windowHeight - s.Offset.Y - size.Y), MathF.Round(size.X), MathF.Round(size.Y));
                    Scissor(canvasClip.Value);
                }

                ui.CollectDrawList(canvas, items);
                foreach (var item in items)
                {
                    DrawItem(item, windowHeight);
                }

                if (clip)
                {
                    Raylib.EndScissorMode();
                }

                canvasClip = null;
            }

            var immediate = ui.ImmediateLabels;
            for (int i = 0; i < immediate.Count; i++)
            {
                DrawImmediate(immediate[i], i);
            }
        }
        finally
        {
            // Flushed before culling returns, for the same reason as at the start; in a finally
            // block so that a failed draw doesn't leave the 3D frame without culling.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
        }
    }

    public void Dispose()
    {
        sprites.Dispose();
        if (ownsFonts)
        {
            Fonts.Dispose();
        }
    }

    internal static Color ToColor(Vector4 c, float alpha = 1f)
    {
        // Rounds and clamps, so 0.5 becomes 128 and values outside 0 to 1 stop at 0 or 255 instead
        // of wrapping in the byte cast.
        static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        return new Color(B(c.X), B(c.Y), B(c.Z), B(c.W * alpha));
    }

    private unsafe void DrawItem(UiDrawItem item, int windowHeight)
    {
        var g = item.Graphic;
        var r = g.rectTransform.rect;
        var m = g.transform.localToWorldMatrix;

        // The rectangle's space with y down from its top-left corner, mapped to window pixels (top-left origin).
        Vector2 P(float u, float v)
        {
            var w = Vector3.Transform(new Vector3(r.xMin + u, r.yMax - v, 0f), m);
            return new Vector2(w.X, windowHeight - w.Y);
        }

        // Mapping the origin and one unit step along each axis is enough to describe the whole
        // affine transform.
        var o = P(0f, 0f);
        var ex = P(1f, 0f) - o;
        var ey = P(0f, 1f) - o;
        // The determinant is the window area of one square unit, negative when mirrored. Near zero
        // the element is squashed to a line or a point, so nothing is drawn.
        float det = ex.X * ey.Y - ex.Y * ey.X;
        if (MathF.Abs(det) < 1e-10f || item.Alpha <= 0f)
        {
            return;
        }

        // Filled in place: a stackalloc initializer with computed values allocates on the heap in debug builds.
        float* mat = stackalloc float[16];
        new Span<float>(mat, 16).Clear();
        // Column-major order: the x step goes in 0 and 1, the y step in 4 and 5, the origin in 12
        // and 13. At 2 pixels per unit with the origin at (100, 50), local point (10, 5) lands on
        // (120, 60).
        mat[0] = ex.X;
        mat[1] = ex.Y;
        mat[4] = ey.X;
        mat[5] = ey.Y;
        mat[10] = 1f;
        mat[12] = o.X;
        mat[13] = o.Y;
        mat[15] = 1f;
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf(mat);
        // The pop sits in a finally block so that an exception can't leave this element's matrix
        // in force for the next one.
        try
        {
            switch (g)
            {
                case Image image:
                    DrawImage(image, r.width, r.height, item.Alpha);
                    break;
                // Must stand before the plain label case, which would match the same label and
                // draw it without clipping, selection or caret.
                case TextLabel label when InputField.Editing(label) is { } field:
                    // A scissor rectangle can't be rotated, so the clip is the box around the
                    // label's four corners. The square root of the area scale gives one
                    // pixels-per-unit figure for uneven scales: 2 by 8 gives 4.
                    DrawFieldText(label, field, Bounds(o, P(r.width, 0f), P(0f, r.height), P(r.width, r.height)), MathF.Sqrt(MathF.Abs(det)), item.Alpha);
                    break;
                case TextLabel label:
                    DrawText(label, MathF.Sqrt(MathF.Abs(det)), item.Alpha);
                    break;
            }
        }
        finally
        {
            Rlgl.PopMatrix();
        }
    }

    private void DrawImage(Image image, float w, float h, float alpha)
    {
        if (w <= 0f || h <= 0f)
        {
            return;
        }

        var color = ToColor(image.drawColor, alpha);
        Texture2D? tex = image.sprite != null ? sprites.Get(image.sprite) : null;
        bool filled = image.type == ImageType.Filled;
        // A full radial fill has no wedge to cut, so it goes through the rectangle path below.
        if (filled && image.fillMethod == FillMethod.Radial360 && image.fillAmount < 1f)
        {
            Span<Vector2> fan = stackalloc Vector2[ImageFill.MaxFanPoints];
            int points = ImageFill.RadialFan(image.fillAmount, image.fillOrigin, image.fillClockwise, fan);
            DrawFan(fan[..points], w, h, tex, color);
        }
        else
        {
            var vis = image.visibleRect;
            if (vis.width <= 0f || vis.height <= 0f)
            {
                return;
            }

            // The visible part is in fractions with y up, so the top edge is 1 - yMax. If the
            // bottom quarter of a 100-unit image shows, the target starts at 75 and is 25 high.
            var dst = new Rectangle(vis.x * w, (1f - vis.yMax) * h, vis.width * w, vis.height * h);
            if (tex is { } t)
            {
                // The source uses the same fractions as the target, so a partial fill uncovers the
                // picture instead of squeezing it. A sprite is drawn this way whatever the corner
                // radius.
                var src = new Rectangle(vis.x * t.Width, (1f - vis.yMax) * t.Height, vis.width * t.Width, vis.height * t.Height);
                Raylib.DrawTexturePro(t, src, dst, Vector2.Zero, 0f, color);
            }
            else if (image.cornerRadius > 0f)
            {
                Raylib.DrawRectangleRounded(dst, Roundness(image.cornerRadius, dst), CornerSegments, color);
            }
            else
            {
                Raylib.DrawRectangleRec(dst, color);
            }
        }

        if (image.outlineWidth > 0f)
        {
            float t2 = image.outlineWidth;
            // Inset by half the outline's width, with the corner radius reduced by the same amount
            // below, so the two curves stay parallel: radius 10 with width 4 gives 8.
            var rect = new Rectangle(t2 * 0.5f, t2 * 0.5f, w - t2, h - t2);
            var oc = ToColor(image.outlineColor, alpha);
            if (image.cornerRadius > 0f)
            {
                Raylib.DrawRectangleRoundedLinesEx(rect, Roundness(MathF.Max(0f, image.cornerRadius - t2 * 0.5f), rect), CornerSegments, t2, oc);
            }
            else
            {
                // Takes the full rectangle, because raylib draws these straight lines inward from
                // the edge it is given.
                Raylib.DrawRectangleLinesEx(new Rectangle(0, 0, w, h), t2, oc);
            }
        }
    }

    // Triangles from the fan's centre, textured with the same normalised coordinates they are placed at.
    private static void DrawFan(ReadOnlySpan<Vector2> fan, float w, float h, Texture2D? tex, Color color)
    {
        if (fan.Length < 3)
        {
            return;
        }

        // Asked before Begin, so that the batch is flushed now if it lacks room, not in the middle
        // of the shape. A fan of 5 points makes 3 triangles of 4 vertices, so 12.
        Rlgl.CheckRenderBatchLimit((fan.Length - 2) * 4);
        // Without a sprite, raylib's default white texture lets the vertex colour through
        // unchanged.
        Rlgl.SetTexture(tex?.Id ?? Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int i = 1; i + 1 < fan.Length; i++)
        {
            Vertex(fan[0]);
            Vertex(fan[i]);
            Vertex(fan[i + 1]);
            // Quad mode needs four vertices, so the third is repeated and the quad collapses into
            // a triangle.
            Vertex(fan[i + 1]);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);

        void Vertex(Vector2 n)
        {
            // Points have y up, while both the texture and the local space run downwards, so y is
            // flipped for each.
            Rlgl.TexCoord2f(n.X, 1f - n.Y);
            Rlgl.Vertex2f(n.X * w, (1f - n.Y) * h);
        }
    }

    // A field's text: clipped to its label, scrolled to the caret, over the selection and under the caret.
    private void DrawFieldText(TextLabel label, InputField field, Rectangle windowBounds, float pixelsPerUnit, float alpha)
    {
        // Raylib keeps a single scissor rectangle, so the canvas's clip has to be combined by hand
        // or the field could draw over the letterbox bars.
        var area = canvasClip is { } c ? Intersect(windowBounds, c) : windowBounds;
        if (area.Width <= 0f || area.Height <= 0f)
        {
            return;
        }

        Scissor(area);
        try
        {
            var lines = label.Layout();
            // An empty field has no lines, yet its caret still needs a height to sit at, hence 0.
            float top = lines.Count > 0 ? lines[0].Y : 0f;
            float size = label.fontSize;
            var (from, to) = field.selectionOffsets;
            if (to > from && field.isFocused)
            {
                // Drawn before the text so the letters stay on top. The bar reaches a tenth of the
                // font size beyond the line at both ends: size 20 starts 2 units higher and is 24
                // tall. The offsets are used without textScroll, so they must already be relative
                // to the label's visible left edge.
                Raylib.DrawRectangleRec(new Rectangle(from, top - size * 0.1f, to - from, size * 1.2f), ToColor(field.selectionColor, alpha));
            }

            DrawText(label, pixelsPerUnit, alpha, -field.textScroll);
            if (field.caretVisible)
            {
                // Keeps the caret at least one window pixel wide: at 0.5 pixels per unit the
                // minimum is 2 units. The inner maximum prevents a division by zero.
                float w = MathF.Max(field.caretWidth, 1f / MathF.Max(pixelsPerUnit, 1e-3f));
                // Centred on its offset, then held inside the label, since at either end half of
                // it would be clipped away.
                float x = Math.Clamp(field.caretOffset - w * 0.5f, 0f, MathF.Max(0f, label.rectTransform.rect.width - w));
                Raylib.DrawRectangleRec(new Rectangle(x, top - size * 0.1f, w, size * 1.2f), ToColor(field.caretColor, alpha));
            }
        }
        finally
        {
            // Beginning a new scissor replaced the canvas's, so that one is set again for the
            // items that follow.
            if (canvasClip is { } back)
            {
                Scissor(back);
            }
            else
            {
                Raylib.EndScissorMode();
            }
        }
    }

    private static void Scissor(Rectangle r)
        => Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));

    /// <summary>
    /// The corners may arrive in any order, since rotation or mirroring can put any of them at the
    /// top left.
    /// </summary>
    private static Rectangle Bounds(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new Rectangle(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    private static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        float x = MathF.Max(a.X, b.X), y = MathF.Max(a.Y, b.Y);
        float r = MathF.Min(a.X + a.Width, b.X + b.Width), t = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        // Rectangles that don't meet get a size of 0, not a negative one: spans 0 to 100 and 150
        // to 200 give width 0. DrawFieldText tests for this.
        return new Rectangle(x, y, MathF.Max(0f, r - x), MathF.Max(0f, t - y));
    }

    private void DrawText(TextLabel label, float pixelsPerUnit, float alpha, float shiftX = 0f)
    {
        if (string.IsNullOrEmpty(label.text))
        {
            return;
        }

        var font = label.resolvedFont;
        var lines = label.Layout();
        var main = ToColor(label.drawColor, alpha);
        // Multiplied by the text's own alpha as well, so a shadow or outline fades together with
        // its label.
        var fx = ToColor(label.effectColor, alpha * label.drawColor.W);
        var d = label.effectDistance;
        // A bold label's strokes are widened by drawing each pass again up to this far to the right.
        float weight = label.bold ? label.fontSize * 0.045f : 0f;
        int passes = label.bold ? 3 : 1;
        foreach (var line in lines)
        {
            // Effects for all passes of a line go down before its main text, otherwise a later
            // bold pass's shadow would cover letters already drawn.
            for (int p = 0; p < passes; p++)
            {
                // Bold passes spread evenly around the normal position: at size 40 the weight is
                // 1.8 and the shifts are -0.9, 0 and 0.9. The test on passes avoids dividing by
                // zero for normal text.
                var at = new Vector2(line.X + shiftX + (passes > 1 ? weight * p / (passes - 1) : 0f) - weight * 0.5f, line.Y);
                if (label.effect == TextEffect.Shadow)
                {
                    // The effect distance has y up, so (1, -1) puts the shadow one unit to the
                    // right and one down.
                    Fonts.DrawLine(font, line.Text, at + new Vector2(d.X, -d.Y), label.fontSize, pixelsPerUnit, fx);
                }
                else if (label.effect == TextEffect.Outline)
                {
                    float ox = MathF.Abs(d.X), oy = MathF.Abs(d.Y);
                    for (int k = 0; k < 8; k++)
                    {
                        float a = k * MathF.PI / 4f;
                        // Eight copies, 45 degrees apart. Rounding to three digits turns the tiny
                        // error in the cosine of 90 degrees into 0, so straight copies are not
                        // nudged sideways.
                        Fonts.DrawLine(font, line.Text, at + new Vector2(MathF.Round(MathF.Cos(a), 3) * ox, MathF.Round(MathF.Sin(a), 3) * oy), label.fontSize, pixelsPerUnit, fx);
                    }
                }
            }

            for (int p = 0; p < passes; p++)
            {
                var at = new Vector2(line.X + shiftX + (passes > 1 ? weight * p / (passes - 1) : 0f) - weight * 0.5f, line.Y);
                Fonts.DrawLine(font, line.Text, at, label.fontSize, pixelsPerUnit, main);
            }
        }
    }

    // Immediate labels are laid out in window pixels, top-left origin, one pixel per unit. They are asked for anew each
    // frame, so each one's lines are kept by its place in the frame's list and laid out again only when it changes.
    private void DrawImmediate(ImmediateLabel label, int slot)
    {
        var style = label.Style;
        var font = style.font ?? UiFont.Default;
        var color = ToColor(style.textColor);
        // Grows the cache up to this slot. The placeholder's layout has no font, so it differs
        // from a key that has one and the first use lays the text out.
        while (immediateLines.Count <= slot)
        {
            immediateLines.Add((default, []));
        }

        var key = new ImmediateLayout(label.Text, font, style.fontSize, label.Size, style.wordWrap, style.alignment);
        var (laidFor, lines) = immediateLines[slot];
        if (key != laidFor)
        {
            TextLayout.Arrange(label.Text, Fonts, font, style.fontSize, 1.15f, label.Size.X, label.Size.Y, style.wordWrap, style.alignment, lines);
            // The tuple read above is a copy, so the new key has to be written back; the line list
            // is the same object and is reused.
            immediateLines[slot] = (key, lines);
        }

        foreach (var line in lines)
        {
            Fonts.DrawLine(font, line.Text, label.Position + new Vector2(line.X, line.Y), style.fontSize, 1f, color);
        }
    }

    /// <summary>
    /// Raylib takes roundness as a fraction of half the shorter side. Radius 10 on a 100 by 40
    /// rectangle gives 20 / 40 = 0.5, and a radius above 20 stops at 1.
    /// </summary>
    private static float Roundness(float radius, Rectangle r)
    {
        float m = MathF.Min(r.Width, r.Height);
        return m <= 0f ? 0f : Math.Clamp(2f * radius / m, 0f, 1f);
    }

    /// <summary>
    /// Record equality compares every field, so a value that affects how immediate text is arranged
    /// must be added here, or changing it would leave old lines on screen.
    /// </summary>
    private readonly record struct ImmediateLayout(string? Text, UiFont? Font, float FontSize, Vector2 Size, bool Wrap, TextAnchor Alignment);
}
