using System.Numerics;
using Raylib_cs;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.UI;
using PColor = Tidewire.Platform.Color;
using PRect = Tidewire.Platform.Rect;
using RColor = Raylib_cs.Color;
using RImage = Tidewire.Platform.UI.Image;

namespace Tidewire.Platform.Desktop.UI;

/// <summary>
/// Draws the UI with raylib, inside BeginDrawing/EndDrawing and after the scene: the canvases
/// (<see cref="DrawCanvases"/>) and then the immediate-mode controls of OnGUI
/// (<see cref="DrawImmediate"/>). The width and height they take are the
/// framebuffer's size; layout is in <see cref="Screen"/> pixels and is scaled to it.
/// </summary>
public static class UiPainter
{
    /// <summary>
    /// The clip now in force, in layout pixels with a bottom-left origin; null means no scissor is
    /// open. It must match raylib's state, so change it only through SetClip.
    /// </summary>
    static PRect? activeClip;
    static readonly List<UiDrawItem> items = [];
    /// <summary>
    /// Scratch for DrawRadial, cleared and refilled on each use, so nothing may hold on to the
    /// contents between calls.
    /// </summary>
    static readonly List<float> radialAngles = [];
    static readonly List<Vector2> radialPoints = [];

    /// <summary>
    /// Estimated advances serve until Initialize swaps in the engine's measurer.
    /// </summary>
    static ITextMeasurer measurer = UiFontMetrics.Estimate;

    /// <summary>Draws text with the engine's measurer and its font (once the window exists).</summary>
    public static void Initialize(Engine engine)
    {
        measurer = engine.Backend.TextMeasurer;
        UiFonts.Use(measurer);
    }

    public static void DrawCanvases(Engine engine, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(engine);
        Initialize(engine);
        var previous = Engine.Current;
        engine.MakeCurrent();
        try
        {
            Canvas.ForceUpdateCanvases();
            // One list, kept between frames: drawing the UI allocates nothing.
            items.Clear();
            UiDrawList.Collect(engine, items);
            UiFonts.RequireShownText(items);
            UiFonts.Flush();
            var view = new View(width, height);
            foreach (var it in items)
            {
                // Nothing to draw, or clipped away whole (the rows of a long list out of its view).
                if (it.Color.A <= 0.002f || (it.Clip is { } clip && !clip.Overlaps(it.ScreenRect)))
                {
                    continue;
                }

                SetClip(it.Clip, view);
                switch (it.Graphic)
                {
                    case Text t:
                        DrawText(it, t, view);
                        break;
                    case RImage img:
                        DrawImage(it, img, view);
                        break;
                    case RawImage raw:
                        DrawRaw(it, raw, view);
                        break;
                }
            }

            SetClip(null, view);

            // Drawn now, so a screenshot taken before the frame ends shows the UI.
            Rlgl.DrawRenderBatchActive();
        }
        finally
        {
            previous?.MakeCurrent();
        }
    }

    public static void DrawImmediate(Engine engine, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(engine);
        Initialize(engine);
        var cmds = GUI.Commands(engine);
        if (cmds.Count == 0)
        {
            return;
        }

        // The commands are walked twice so that every character is known before the single Flush.
        for (int i = 0; i < cmds.Count; i++)
        {
            UiFonts.Require(cmds[i].Text);
        }

        UiFonts.Flush();
        var view = new View(width, height);
        for (int i = 0; i < cmds.Count; i++)
        {
            var c = cmds[i];
            var r = view.FromTopLeft(c.Rect);
            // Pressed wins over hover, and only buttons have these states; other kinds use the
            // plain background.
            var bg = c.Kind == GuiCommandKind.Button
                ? c.Pressed ? c.Style.PressedBackground : c.Hover ? c.Style.HoverBackground : c.Style.Background
                : c.Style.Background;
            bg *= c.Tint;
            if (bg.A > 0.002f)
            {
                Raylib.DrawRectangleRec(ToR(r), ToR(bg));
            }

            float pad = c.Style.Padding * view.Scale;
            var inner = new PRect(r.X + pad, r.Y + pad, MathF.Max(0, r.Width - (2 * pad)), MathF.Max(0, r.Height - (2 * pad)));
            // Wrapping works in layout pixels like the font size, so the scaled inner width is
            // divided back: 300 framebuffer pixels at scale 1.5 wrap at 200.
            var lines = TextMetrics.Wrap(UiFonts.Clean(c.Text), c.Style.FontSize, c.Style.WordWrap ? inner.Width / view.Scale : 0f);
            DrawLines(lines, c.Style.FontSize * view.Scale, TextMetrics.LineHeight(c.Style.FontSize) * view.Scale, inner, c.Style.Alignment, c.Style.TextColor * c.Tint, false);
        }

        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>The framebuffer against the layout's screen: y flip and scale.</summary>
    readonly struct View(int width, int height)
    {
        public readonly int Width = width;
        public readonly int Height = height;
        /// <summary>
        /// Taken from the widths and applied to both axes: a 1920-pixel framebuffer over a
        /// 1280-pixel screen gives 1.5. A screen width of zero falls back to 1 instead of dividing
        /// by zero.
        /// </summary>
        public readonly float Scale = Screen.Width > 0 ? width / (float)Screen.Width : 1f;

        /// <summary>A rect in screen pixels with origin bottom-left, as framebuffer pixels with origin top-left.</summary>
        public PRect FromBottomLeft(PRect r) => new(r.X * Scale, Height - (r.YMax * Scale), r.Width * Scale, r.Height * Scale);

        /// <summary>
        /// No flip here, because OnGUI rects already start at the top left.
        /// </summary>
        public PRect FromTopLeft(PRect r) => new(r.X * Scale, r.Y * Scale, r.Width * Scale, r.Height * Scale);

        /// <summary>
        /// Flips y for a single point: with height 720 and scale 1, y = 700 lands 20 pixels below
        /// the top.
        /// </summary>
        public Vector2 Point(Vector2 p) => new(p.X * Scale, Height - (p.Y * Scale));
    }

    static void SetClip(PRect? clip, View view)
    {
        if (clip == activeClip)
        {
            return;
        }

        if (activeClip is not null)
        {
            Raylib.EndScissorMode();
        }

        activeClip = clip;
        if (clip is { } c)
        {
            // The scissor works in the pixels of what is drawn into, whatever scale the caller drew us under.
            // Raylib's framebuffer size is not it: after an off-screen picture (smaller under dynamic
            // resolution) it keeps that picture's size, and the list of a scroll view was clipped to a corner.
            var r = view.FromBottomLeft(c);
            var (fw, fh) = Rendering.GlNative.ViewportSize();
            float kx = fw > 0 ? fw / (float)view.Width : 1f;
            float ky = fh > 0 ? fh / (float)view.Height : 1f;
            Raylib.BeginScissorMode((int)MathF.Floor(r.X * kx), (int)MathF.Floor(r.Y * ky), (int)MathF.Ceiling(r.Width * kx), (int)MathF.Ceiling(r.Height * ky));
        }
    }

    /// <summary>
    /// Clamping keeps out-of-range channels from wrapping in the byte cast: 1.2 becomes 306 and is
    /// held at 255.
    /// </summary>
    static RColor ToR(PColor c) => new(
        (byte)Math.Clamp(MathF.Round(c.R * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.B * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.A * 255f), 0, 255));

    static Rectangle ToR(PRect r) => new(r.X, r.Y, r.Width, r.Height);

    static void DrawText(in UiDrawItem it, Text t, View view)
    {
        var lines = t.Lines;
        if (lines.Count == 0)
        {
            return;
        }

        // Item scale and framebuffer scale multiply: font size 20 in an item scaled 1.5 on a view
        // scaled 2 is drawn at 60 pixels.
        float k = it.Scale * view.Scale;
        var box = view.FromBottomLeft(it.ScreenRect);
        DrawLines(lines, t.FontSize * k, TextMetrics.LineHeight(t.FontSize, t.LineSpacing) * k, box, t.Alignment, it.Color, t.ClipVertically);
    }

    static void DrawLines(IReadOnlyList<string> lines, float size, float lineHeight, PRect box, TextAnchor align, PColor color, bool clip)
    {
        // Text under one pixel high is unreadable, so no atlas is looked up for it.
        if (size < 1f)
        {
            return;
        }

        var font = UiFonts.For(size);
        float total = lines.Count * lineHeight;
        // The alignment takes a share of the free height: 60 pixels of lines in a 100-pixel box at
        // 0.5 start 20 down. Text taller than the box makes the free height negative, so centred
        // text spills equally above and below.
        float y = box.Y + ((box.Height - total) * align.VerticalFromTop());
        var rc = ToR(color);
        // An index loop: a foreach through the interface would allocate for every label every frame.
        for (int i = 0; i < lines.Count; i++)
        {
            var line = UiFonts.Clean(lines[i]);
            // Clipping drops whole lines that do not fit instead of cutting them; the half pixel
            // absorbs rounding in the layout.
            bool visible = !clip || (y >= box.Y - 0.5f && y + lineHeight <= box.YMax + 0.5f);
            if (visible && line.Length > 0)
            {
                float w = TextMetrics.MeasureLine(line, size, measurer);
                float x = box.X + ((box.Width - w) * align.Horizontal());
                // Centres the glyph height in the line (size 20 in a line of 24 starts 2 down) and
                // rounds to whole pixels, so the bilinear atlas is not blurred by a fractional
                // position.
                var at = new Vector2(MathF.Round(x), MathF.Round(y + ((lineHeight - size) / 2f)));
                DrawLine(font, line, at, size, rc);
            }

            y += lineHeight;
        }
    }

    /// <summary>
    /// Glyph by glyph at the measurer's advances (not raylib's, which round each advance at the
    /// atlas size), so a line drawn is exactly as wide as layout measured it.
    /// </summary>
    static void DrawLine(Font font, string line, Vector2 at, float size, RColor color)
    {
        float pen = 0f;
        foreach (var r in line.EnumerateRunes())
        {
            int cp = r.Value;
            // Spaces and control characters draw nothing but still move the pen below.
            if (cp > ' ')
            {
                Raylib.DrawTextCodepoint(font, cp, new Vector2(at.X + pen, at.Y), size, color);
            }

            pen += measurer.Advance(cp, size);
        }
    }

    static void DrawImage(in UiDrawItem it, RImage img, View view)
    {
        var tex = UiTextures.Get(img.Sprite);
        var dest = view.FromBottomLeft(it.ScreenRect);
        var src = new PRect(0, 0, 1, 1);
        if (tex is { } t0)
        {
            // A sprite's region selects its part of the texture; without one the whole texture is
            // used. Both are in texels, as DrawQuad expects.
            src = img.Sprite?.Region ?? new PRect(0, 0, t0.Width, t0.Height);
            if (img.PreserveAspect && src.Width > 0 && src.Height > 0)
            {
                dest = Fit(dest, src.Width / src.Height);
            }
        }

        var color = ToR(it.Color);
        if (img.Type == ImageType.Filled && img.FillAmount < 1f)
        {
            float f = img.FillAmount;
            if (f <= 0f)
            {
                return;
            }

            switch (img.FillMethod)
            {
                case FillMethod.Horizontal:
                    // Filling from the right moves the left edge before the width shrinks, since
                    // the offset needs the full width: X 100, width 200 and f 0.25 give X 250,
                    // width 50. The source is cut by the same fraction, so the picture is
                    // revealed, not squeezed.
                    if (img.FillOrigin == FillOrigins.Right)
                    {
                        dest.X += dest.Width * (1 - f);
                        src.X += src.Width * (1 - f);
                    }

                    dest.Width *= f;
                    src.Width *= f;
                    break;
                case FillMethod.Vertical:
                    // With y pointing down, a fill from the bottom has to move the top edge, while
                    // a fill from the top keeps it.
                    if (img.FillOrigin != FillOrigins.Top)
                    {
                        dest.Y += dest.Height * (1 - f);
                        src.Y += src.Height * (1 - f);
                    }

                    dest.Height *= f;
                    src.Height *= f;
                    break;
                default:
                    DrawRadial(tex, src, dest, f, img.FillOrigin, img.FillClockwise, color);
                    return;
            }

            DrawQuad(tex, src, dest, 0f, color);
            return;
        }

        if (MathF.Abs(it.AngleDegrees) > 0.01f)
        {
            // Turned about its centre: the unturned size, placed at the centre.
            var c = view.Point(it.Center);
            var size = it.Size * view.Scale;
            // The angle is negated because layout has y up and raylib has y down, which reverses
            // the sense of a turn.
            DrawQuad(tex, src, new PRect(c.X - (size.X / 2), c.Y - (size.Y / 2), size.X, size.Y), -it.AngleDegrees, color);
            return;
        }

        DrawQuad(tex, src, dest, 0f, color);
    }

    /// <summary>
    /// Largest rect of the given width-to-height ratio centred in the box: a 200×100 box with
    /// aspect 1 gives 100×100, moved 50 right. The floor on the height avoids dividing by zero for
    /// a flat box.
    /// </summary>
    static PRect Fit(PRect box, float aspect)
    {
        float w = box.Width, h = box.Height;
        if (w / MathF.Max(h, 1e-6f) > aspect)
        {
            w = h * aspect;
        }
        else
        {
            h = w / aspect;
        }

        return new PRect(box.X + ((box.Width - w) / 2), box.Y + ((box.Height - h) / 2), w, h);
    }

    static void DrawQuad(Texture2D? tex, PRect src, PRect dest, float rotation, RColor color)
    {
        // raylib places the origin point at the rectangle's X and Y and turns about it, so passing
        // the centre with half the size as origin leaves an unturned quad exactly on dest.
        var d = new Rectangle(dest.X + (dest.Width / 2), dest.Y + (dest.Height / 2), dest.Width, dest.Height);
        var origin = new Vector2(dest.Width / 2, dest.Height / 2);
        if (tex is { } t)
        {
            Raylib.DrawTexturePro(t, ToR(src), d, origin, rotation, color);
        }
        else
        {
            Raylib.DrawRectanglePro(d, origin, rotation, color);
        }
    }

    /// <summary>A pie slice of the image: from the origin side, turning through <paramref name="amount"/> of a full turn.</summary>
    static void DrawRadial(Texture2D? tex, PRect src, PRect dest, float amount, int origin, bool clockwise, RColor color)
    {
        var center = new Vector2(dest.X + (dest.Width / 2), dest.Y + (dest.Height / 2));
        float hw = dest.Width / 2, hh = dest.Height / 2;

        // Angles on screen (y down): 0 points right, 90 down; growing angles turn clockwise.
        float start = origin switch
        {
            FillOrigins.RadialRight => 0f,
            FillOrigins.RadialTop => 270f,
            FillOrigins.RadialLeft => 180f,
            _ => 90f,
        };
        float sweep = 360f * amount * (clockwise ? 1f : -1f);
        var angles = radialAngles;
        angles.Clear();
        // One step for every 3 degrees or less: a quarter turn gets 30 steps and 31 angles. The
        // minimum of 2 covers tiny slices.
        int steps = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(sweep) / 3f));
        for (int i = 0; i <= steps; i++)
        {
            angles.Add(start + (sweep * i / steps));
        }

        // The rect's corners, where the edge turns, so the slice keeps square corners.
        float cornerAngle = MathF.Atan2(hh, hw) * 180f / MathF.PI;
        for (int corner = 0; corner < 4; corner++)
        {
            float ca = corner switch
            {
                0 => cornerAngle,
                1 => 180f - cornerAngle,
                2 => 180f + cornerAngle,
                _ => 360f - cornerAngle,
            };
            // A sweep can leave the 0 to 360 range, so each corner is tried at several whole
            // turns: from 270 clockwise through half a turn ends at 450, and a square's corner at
            // 45 is found as 405.
            for (float k = -360f; k <= 720f; k += 360f)
            {
                float a = ca + k;
                if ((sweep > 0 && a > start && a < start + sweep) || (sweep < 0 && a < start && a > start + sweep))
                {
                    angles.Add(a);
                }
            }
        }

        // Puts the corners between the steps they belong to, so neighbouring points form the fan's
        // triangles. A counter-clockwise sweep also comes out in growing order.
        angles.Sort();
        var pts = radialPoints;
        pts.Clear();
        foreach (float a in angles)
        {
            float rad = a * MathF.PI / 180f;
            var dir = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
            // Distance along the ray to the vertical and horizontal sides; the nearer one is the
            // rect's edge. With half sizes 100 and 50 at 45 degrees these are about 141 and 71,
            // giving the point (50, 50) from the centre. A ray parallel to a side never meets it,
            // hence MaxValue.
            float tx = MathF.Abs(dir.X) < 1e-6f ? float.MaxValue : hw / MathF.Abs(dir.X);
            float ty = MathF.Abs(dir.Y) < 1e-6f ? float.MaxValue : hh / MathF.Abs(dir.Y);
            pts.Add(center + (dir * MathF.Min(tx, ty)));
        }

        uint texId = tex?.Id ?? Rlgl.GetTextureIdDefault();

        // Earlier shapes still in the batch are drawn under the old culling state before it
        // changes; the flush after End does the same for the slice before culling returns.
        Rlgl.DrawRenderBatchActive();
        // Growing angles wind the triangles clockwise on screen, which raylib's 2D projection
        // treats as back faces and would cull.
        Rlgl.DisableBackfaceCulling();
        // Begin resets the batch's texture when the draw mode changes, so the texture is set after it.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(texId);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int i = 0; i + 1 < pts.Count; i++)
        {
            RadialVertex(center, tex, src, dest);
            RadialVertex(pts[i], tex, src, dest);
            RadialVertex(pts[i + 1], tex, src, dest);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>A point of the slice, with the texture coordinate of the same spot of the image.</summary>
    static void RadialVertex(Vector2 p, Texture2D? tex, PRect src, PRect dest)
    {
        // Position in dest becomes the same fraction of src, then a 0 to 1 coordinate: p.X 150 in
        // a dest at 100 of width 200 is 0.25; in a src at 64 of width 128 that is texel 96, or
        // 0.375 of a 256-wide texture.
        var uv = tex is { } t
            ? new Vector2((src.X + ((p.X - dest.X) / dest.Width * src.Width)) / t.Width, (src.Y + ((p.Y - dest.Y) / dest.Height * src.Height)) / t.Height)
            : new Vector2(0.5f, 0.5f);
        // rlgl attaches the latest texture coordinate to the next vertex, so it has to be set
        // first.
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    static void DrawRaw(in UiDrawItem it, RawImage raw, View view)
    {
        var tex = UiTextures.Get(raw.Texture);
        var dest = view.FromBottomLeft(it.ScreenRect);
        var src = new PRect(0, 0, 1, 1);
        if (tex is { } t)
        {
            // UvRect is in fractions of the texture and DrawQuad takes texels: a width of 0.5 on a
            // 512-pixel texture selects 256.
            src = new PRect(raw.UvRect.X * t.Width, raw.UvRect.Y * t.Height, raw.UvRect.Width * t.Width, raw.UvRect.Height * t.Height);
        }

        DrawQuad(tex, src, dest, MathF.Abs(it.AngleDegrees) > 0.01f ? -it.AngleDegrees : 0f, ToR(it.Color));
    }
}
