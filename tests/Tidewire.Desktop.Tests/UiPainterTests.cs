/*
 * Checks UI drawing end to end: text, raw images, fills, alpha groups, scroll clipping and
 * immediate-mode boxes. A typical test builds a black scene with BlackCanvas, adds elements with
 * El or Label, steps some frames and then samples a screenshot at points worked out from each
 * element's ScreenRect. Text is judged by Ink, which turns a screen box into bits that can be
 * counted or compared with another box. UiFonts and GUI.Skin are static and outlive a scene, so
 * the tests that change them end by putting a usable state back. The clipping test that needs an
 * off-screen pass drives Raylib itself instead of taking a screenshot through the host.
 */
using System.Numerics;
using Tidewire.Platform;
using Tidewire.Platform.Desktop.UI;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.UI;
using Xunit.Abstractions;

namespace Tidewire.Desktop.Tests;

/// <summary>The UI painter in the real window: screenshots read back by pixel (game coordinates, origin bottom-left).</summary>
[Collection(WindowCollection.Name)]
public class UiPainterTests(WindowFixture window, ITestOutputHelper output)
{
    /// <summary>
    /// Both the camera's background and the colour expected wherever nothing should have been
    /// drawn.
    /// </summary>
    static readonly Color Black = new(0, 0, 0);

    /// <summary>
    /// The camera clears to black, so a bright pixel in a later screenshot comes from the UI. Only
    /// the canvas is returned; the camera stays in the scene and supplies the background.
    /// </summary>
    static Canvas BlackCanvas()
    {
        var cam = new GameObject("cam").AddComponent<Platform.Rendering.Camera>();
        cam.ClearFlags = Platform.Rendering.CameraClearMode.SolidColor;
        cam.BackgroundColor = Black;
        var canvas = RectTransform.Create("Canvas").GameObject.AddComponent<Canvas>();
        return canvas;
    }

    /// <summary>An element on the 1920×1080 canvas; the 1280×720 window shows it at 2/3 size.</summary>
    static RectTransform El(Transform parent, Vector2 pos, Vector2 size)
    {
        // Sizes here are canvas units, so 300 becomes 200 pixels in the window. That is why the
        // tests take their sample points from ScreenRect and not from the numbers passed in here.
        var rt = RectTransform.Create("e", parent);
        rt.AnchoredPosition = pos;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>
    /// A label in a fixed box of 1200×120 units, 800×80 pixels on screen. Equal boxes let the ink
    /// of two labels be compared bit by bit. Left alignment without wrapping puts the text on one
    /// line from the box's left edge, so the measured width added to that edge gives the line's
    /// end. Font size 80 is drawn at about 53.3 pixels.
    /// </summary>
    static Text Label(Transform parent, Vector2 pos, string text)
    {
        var t = El(parent, pos, new Vector2(1200, 120)).GameObject.AddComponent<Text>();
        t.text = text;
        t.FontSize = 80;
        t.Color = Color.White;
        t.Alignment = TextAnchor.MiddleLeft;
        t.Wrap = false;
        return t;
    }

    /// <summary>The bright pixels of a screen box, as a bit pattern.</summary>
    static bool[] Ink(Picture p, Rect box)
    {
        // Bits run left to right, then row by row upwards from the bottom. The box edges are cut
        // to whole pixels and the upper ones are left out. Two boxes of the same size therefore
        // hold the same spot at the same index, which the Zip comparisons rely on.
        var bits = new List<bool>();
        for (int y = (int)box.YMin; y < (int)box.YMax; y++)
        {
            for (int x = (int)box.XMin; x < (int)box.XMax; x++)
            {
                // Half brightness separates white text from black ground; the fainter pixels of a
                // smoothed glyph edge do not count as ink.
                bits.Add(Picture.Brightness(p.At(x, y)) > 0.5f);
            }
        }

        return [.. bits];
    }

    /// <summary>
    /// Covers two things at once: that each character gets a picture of its own, and that
    /// TextMetrics agrees with what is painted for a line mixing Chinese, Latin brackets and
    /// full-width punctuation.
    /// </summary>
    [Fact]
    public void Chinese_text_draws_its_own_glyphs()
    {
        window.RunScene(output, run =>
        {
            var canvas = BlackCanvas();
            var line = Label(canvas.Transform, new Vector2(0, 300), "寒冬(困难) 危機 通关：");
            var a = Label(canvas.Transform, new Vector2(0, 0), "寒");
            var b = Label(canvas.Transform, new Vector2(0, -200), "機");
            run.Frames(2);
            var shot = run.Shoot("ui-chinese-text.png");
            Assert.NotNull(UiFonts.FontPath);

            // Two different characters give two different pictures; a missing glyph would draw the same box twice.
            var boxA = a.RectTransform.ScreenRect;
            var boxB = b.RectTransform.ScreenRect;
            var inkA = Ink(shot, boxA);
            var inkB = Ink(shot, boxB);
            // Counts the positions where just one of the two pictures has ink. Two identical
            // fallback boxes would give 0 here however much ink they hold, so the lit count alone
            // would not be enough.
            int differ = inkA.Zip(inkB).Count(p => p.First != p.Second);
            int lit = inkA.Count(x => x);
            output.WriteLine($"font {UiFonts.FontPath}; ink {lit}, differing {differ}");
            Assert.True(lit > 200, $"'寒' drew only {lit} pixels");
            Assert.True(differ > 200, $"'寒' and '機' look alike ({differ} pixels differ)");

            // The whole line is measured as drawn: its ink ends where the measured width ends.
            float width = TextMetrics.MeasureLine(line.text, line.FontSize) * (2f / 3f);
            // The first strip runs from 30 to 2 pixels before the measured end and must hold ink;
            // the second runs from 4 to 44 pixels after it and must be empty. The small gaps
            // tolerate a pixel or so of rounding, while a width measured clearly too short or too
            // long fails one of the two.
            var lb = line.RectTransform.ScreenRect;
            Assert.True(Ink(shot, new Rect(lb.X + width - 30, lb.Y, 28, lb.Height)).Any(x => x), "no ink before the measured end");
            Assert.False(Ink(shot, new Rect(lb.X + width + 4, lb.Y, 40, lb.Height)).Any(x => x), "ink past the measured end");
        });
    }

    [Fact]
    public void A_character_first_shown_after_start_joins_the_atlas_and_draws_its_own_glyph()
    {
        window.RunScene(output, run =>
        {
            var canvas = BlackCanvas();
            var unknown = Label(canvas.Transform, new Vector2(0, 300), "?");
            var late = Label(canvas.Transform, new Vector2(0, 0), "");
            run.Frames(2);
            // The count is taken after the empty label has been through two frames, so the new
            // character cannot be in it yet. The size is the one drawn on screen, 80 × 2/3, and
            // the later count must ask for the same size to be comparable.
            int before = UiFonts.For(late.FontSize * (2f / 3f)).GlyphCount;

            // As an announcement from the server would: text with a character no label has shown yet.
            late.text = "鑫";
            // Shoot steps a single frame, so the new character has to reach the atlas and be drawn
            // within that frame; a glyph arriving one frame later would fail the ink check.
            var shot = run.Shoot("ui-late-glyph.png");
            int after = UiFonts.For(late.FontSize * (2f / 3f)).GlyphCount;
            output.WriteLine($"glyphs {before} -> {after}");
            Assert.True(after > before, $"the atlas kept {before} glyphs");

            // Drawn as itself, not as the stand-in a missing glyph gets.
            var inkLate = Ink(shot, late.RectTransform.ScreenRect);
            var inkUnknown = Ink(shot, unknown.RectTransform.ScreenRect);
            int lit = inkLate.Count(x => x);
            int differ = inkLate.Zip(inkUnknown).Count(p => p.First != p.Second);
            Assert.True(lit > 200, $"'鑫' drew only {lit} pixels");
            Assert.True(differ > 200, $"'鑫' looks like '?' ({differ} pixels differ)");
        });
    }

    [Fact]
    public void Without_a_Chinese_font_one_error_is_logged_and_Latin_text_still_draws()
    {
        // This test calls Missing and Run itself because it needs two engines, one with a backend
        // of its own. Without a window it returns early and counts as passed.
        if (window.Missing(output))
        {
            return;
        }

        window.Run(() =>
        {
            var errors = new List<LogEntry>();
            void Keep(LogEntry e)
            {
                if (e.Level == LogLevel.Error)
                {
                    errors.Add(e);
                }
            }

            // The listener goes on a first engine before the metrics are loaded without a font,
            // then on the second engine too. An error logged during loading or during drawing
            // lands in the same list, so Assert.Single means one error over the whole sequence,
            // not one per label or frame.
            var setup = new SceneRun(window);
            setup.Engine.LogReceived += Keep;
            var noFont = UiFontMetrics.Load(null);
            var run = new SceneRun(window, backend: new ChosenBackend(window.Backend()) { Measurer = noFont });
            run.Engine.LogReceived += Keep;
            var canvas = BlackCanvas();
            var latin = Label(canvas.Transform, new Vector2(0, 0), "Tidewire");
            Label(canvas.Transform, new Vector2(0, -200), "寒冬");
            run.Frames(2);
            var shot = run.Shoot("ui-no-chinese-font.png");
            Assert.Null(UiFonts.FontPath);
            var error = Assert.Single(errors);
            Assert.Contains("fonts-wqy-microhei", error.Message, StringComparison.Ordinal);
            int lit = Ink(shot, latin.RectTransform.ScreenRect).Count(x => x);
            Assert.True(lit > 200, $"'Tidewire' drew only {lit} pixels");

            // An engine with the system font draws with it again.
            new SceneRun(window).Frames(1);
            // FontPath is static and was null a moment ago. Drawing a frame with a default engine
            // brings the font back, which later tests that draw Chinese text depend on.
            Assert.NotNull(UiFonts.FontPath);
        });
    }

    /// <summary>
    /// Only the bottom-left quarter gets the first colour; the other three share the second. With
    /// size 2 that is the single pixel (0, 0), with size 64 a block of 32×32. One odd quarter makes
    /// a flip on either axis visible. Size must be at least 2, as 1 / 2 is 0 and no pixel would get
    /// the first colour.
    /// </summary>
    static Platform.Rendering.Texture2D Checker(int size, Color bottomLeft, Color other)
    {
        // Point filtering keeps the quarters hard-edged when 2 pixels are stretched over about
        // 267; blending would tint the sampled colours.
        var tex = new Platform.Rendering.Texture2D(size, size) { FilterMode = Platform.Rendering.FilterMode.Point };
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                tex.SetPixel(x, y, x < size / 2 && y < size / 2 ? bottomLeft : other);
            }
        }

        tex.Apply();
        return tex;
    }

    [Fact]
    public void Raw_images_show_their_texture_upright_and_follow_its_changes()
    {
        window.RunScene(output, run =>
        {
            var canvas = BlackCanvas();
            var small = El(canvas.Transform, new Vector2(-400, 0), new Vector2(400, 400)).GameObject.AddComponent<RawImage>();
            small.Texture = Checker(2, Color.Red, Color.Blue);
            var large = El(canvas.Transform, new Vector2(400, 0), new Vector2(400, 400)).GameObject.AddComponent<RawImage>();
            large.Texture = Checker(64, Color.Green, Color.White);
            run.Frames(1);
            var shot = run.Shoot("ui-raw-images.png");

            // Row 0 of a texture is its bottom row, on screen as in the scene.
            Rect s1 = small.RectTransform.ScreenRect, l1 = large.RectTransform.ScreenRect;
            // Samples sit a quarter of the way in from the edges, the middle of a quarter and far
            // from its borders. If the image were upside down or mirrored, the odd colour would
            // leave the bottom-left sample.
            Assert.True(Picture.Distance(Color.Red, shot.Around(s1.X + (s1.Width / 4), s1.Y + (s1.Height / 4))) < 0.05f);
            Assert.True(Picture.Distance(Color.Blue, shot.Around(s1.X + (s1.Width / 4), s1.YMax - (s1.Height / 4))) < 0.05f);
            Assert.True(Picture.Distance(Color.Green, shot.Around(l1.X + (l1.Width / 4), l1.Y + (l1.Height / 4))) < 0.05f);
            Assert.True(Picture.Distance(Color.White, shot.Around(l1.XMax - (l1.Width / 4), l1.Y + (l1.Height / 4))) < 0.05f);

            // New pixels show after Apply.
            small.Texture.SetPixel(0, 0, Color.Yellow);
            small.Texture.Apply();
            shot = run.Shoot("ui-raw-images-changed.png");
            Assert.True(Picture.Distance(Color.Yellow, shot.Around(s1.X + (s1.Width / 4), s1.Y + (s1.Height / 4))) < 0.05f);
            // The large image was not touched, so it must still be green: uploading one texture's
            // new pixels must not disturb another's.
            Assert.True(Picture.Distance(Color.Green, shot.Around(l1.X + (l1.Width / 4), l1.Y + (l1.Height / 4))) < 0.05f);
        });
    }

    [Fact]
    public void Fills_alpha_groups_and_scroll_clipping_show_as_set()
    {
        window.RunScene(output, run =>
        {
            var canvas = BlackCanvas();

            // A quarter pie from the top, clockwise: the top-right quarter only.
            var pie = El(canvas.Transform, new Vector2(-600, 200), new Vector2(300, 300)).GameObject.AddComponent<Image>();
            pie.Type = ImageType.Filled;
            pie.FillMethod = FillMethod.Radial360;
            pie.FillOrigin = FillOrigins.RadialTop;
            pie.FillAmount = 0.25f;
            pie.Color = Color.Red;

            // A bar filled 40 % from the left.
            var bar = El(canvas.Transform, new Vector2(0, 200), new Vector2(600, 60)).GameObject.AddComponent<Image>();
            bar.Type = ImageType.Filled;
            bar.FillMethod = FillMethod.Horizontal;
            bar.FillAmount = 0.4f;
            bar.Color = Color.Green;

            // White at half alpha through a group.
            var faded = El(canvas.Transform, new Vector2(600, 200), new Vector2(200, 200));
            faded.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
            faded.GameObject.AddComponent<Image>().Color = Color.White;

            // A scroll view whose content sticks out below it.
            var view = El(canvas.Transform, new Vector2(0, -250), new Vector2(400, 200));
            view.GameObject.AddComponent<ScrollRect>().Content = El(view, new Vector2(0, -100), new Vector2(400, 400));
            view.GetChild(0).GameObject.AddComponent<Image>().Color = Color.Blue;
            run.Frames(2);
            var shot = run.Shoot("ui-fills.png");

            // The pie is 200 pixels wide, so each sample lies 50 pixels off centre on both axes.
            // Fill direction is left at its default: black at top left rules out an anticlockwise
            // fill, and black at bottom right rules out one that goes past 90°.
            var pr = pie.RectTransform.ScreenRect;
            Assert.True(Picture.Distance(Color.Red, shot.Around(pr.Center.X + (pr.Width / 4), pr.Center.Y + (pr.Height / 4))) < 0.05f);
            Assert.True(Picture.Distance(Black, shot.Around(pr.Center.X - (pr.Width / 4), pr.Center.Y + (pr.Height / 4))) < 0.05f);
            Assert.True(Picture.Distance(Black, shot.Around(pr.Center.X + (pr.Width / 4), pr.Center.Y - (pr.Height / 4))) < 0.05f);

            // The bar is 400 pixels wide and its fill ends at 160. The samples at 140 and 180
            // pixels hold that edge to within 20 pixels either way.
            var br = bar.RectTransform.ScreenRect;
            Assert.True(Picture.Distance(Color.Green, shot.Around(br.X + (br.Width * 0.35f), br.Center.Y)) < 0.05f);
            Assert.True(Picture.Distance(Black, shot.Around(br.X + (br.Width * 0.45f), br.Center.Y)) < 0.05f);

            // White at alpha 0.5 over black gives 1 × 0.5 + 0 × 0.5 = 0.5 per channel. The image's
            // own colour is opaque, so the grey can only come from the group.
            var fr = faded.ScreenRect;
            Assert.True(Picture.Distance(new Color(0.5f, 0.5f, 0.5f), shot.Around(fr.Center.X, fr.Center.Y)) < 0.05f);

            // The content is twice as tall as the view, so 20 pixels below the view would be blue
            // if clipping failed. The centre sample guards against a clip that hides everything.
            var vr = view.ScreenRect;
            Assert.True(Picture.Distance(Color.Blue, shot.Around(vr.Center.X, vr.Center.Y)) < 0.05f);
            Assert.True(Picture.Distance(Black, shot.Around(vr.Center.X, vr.YMin - 20)) < 0.05f, "content below the view was not clipped");
        });
    }

    /// <summary>
    /// Guards the clip rectangle against a leftover size from the off-screen pass. Worked out from
    /// a 640×360 target instead of the 1280×720 window, it would cut the view in the wrong place.
    /// </summary>
    [Fact]
    public void A_scroll_view_clips_to_its_place_after_a_picture_drawn_smaller_than_the_window()
    {
        window.RunScene(output, run =>
        {
            var canvas = BlackCanvas();
            var view = El(canvas.Transform, new Vector2(-300, 0), new Vector2(400, 300));
            view.GameObject.AddComponent<ScrollRect>().Content = El(view, new Vector2(0, -300), new Vector2(400, 900));
            view.GetChild(0).GameObject.AddComponent<Image>().Color = Color.Blue;
            run.Frames(2);

            // As a frame under dynamic resolution draws: the 3D picture off screen at half size, then the
            // interface into the window, read back before the frame ends.
            var small = Raylib_cs.Raylib.LoadRenderTexture(WindowFixture.Width / 2, WindowFixture.Height / 2);
            Raylib_cs.Raylib.BeginDrawing();
            Raylib_cs.Raylib.BeginTextureMode(small);
            Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black);
            Raylib_cs.Raylib.EndTextureMode();
            Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black);
            // Must come after EndTextureMode, so that the interface goes into the window and not
            // into the small texture.
            UiPainter.DrawCanvases(run.Engine, WindowFixture.Width, WindowFixture.Height);
            var screen = Raylib_cs.Raylib.LoadImageFromScreen();
            Raylib_cs.Raylib.EndDrawing();
            Raylib_cs.Raylib.UnloadRenderTexture(small);
            try
            {
                // Screen rects have their origin bottom-left; the image's rows run from the top.
                var vr = view.ScreenRect;
                // Turns a bottom-left y into an image row: in a window 720 high, y = 0 reads row
                // 719 and y = 719 reads row 0.
                Raylib_cs.Color At(float x, float y) => Raylib_cs.Raylib.GetImageColor(screen, (int)x, WindowFixture.Height - 1 - (int)y);
                // The bottom-right corner, 20 pixels inside the view, shows whether the clip
                // reaches its full extent. Channels run from 0 to 255, so blue needs high B
                // together with low R.
                var far = At(vr.XMax - 20, vr.YMin + 20);
                Assert.True(far.B > 200 && far.R < 40, $"the view's far corner is not drawn: {far.R},{far.G},{far.B}");
                var below = At(vr.Center.X, vr.YMin - 40);
                Assert.True(below.B < 40, $"content below the view was not clipped: {below.R},{below.G},{below.B}");
            }
            finally
            {
                // The image is unmanaged memory that the garbage collector does not free; the
                // finally block releases it even when an assertion throws.
                Raylib_cs.Raylib.UnloadImage(screen);
            }
        });
    }

    sealed class GuiPanel : Behaviour
    {
        /// <summary>
        /// Nothing is kept between immediate-mode calls, so the box has to be issued again on each
        /// OnGUI. It spans x 20 to 220 and, counted down from the window's top, y 30 to 130.
        /// </summary>
        public override void OnGUI()
        {
            GUI.Color = Color.Yellow;
            GUI.Box(new Rect(20, 30, 200, 100), "");
        }
    }

    [Fact]
    public void Immediate_mode_boxes_are_placed_from_the_top_left()
    {
        window.RunScene(output, run =>
        {
            // Called for its camera's black background; the canvas itself is not used.
            BlackCanvas();
            GUI.Skin.Box.Background = Color.White;
            new GameObject("gui").AddComponent<GuiPanel>();
            run.Frames(2);
            var shot = run.Shoot("ui-immediate.png");
            // The box's top edge in screenshot coordinates, 720 − 30 = 690. The samples lie at 640
            // in the box's middle, 700 just above it and 580 just below its bottom edge at 590. A
            // box placed from the bottom-left would cover 30 to 130 and miss the first.
            float top = WindowFixture.Height - 30;
            Assert.True(Picture.Distance(Color.Yellow, shot.Around(120, top - 50)) < 0.05f);
            Assert.True(Picture.Distance(Black, shot.Around(120, top + 10)) < 0.05f);
            Assert.True(Picture.Distance(Black, shot.Around(120, top - 110)) < 0.05f);
            // The skin is static, so the white background set above would otherwise carry over
            // into later tests.
            GUI.Skin = new GUISkin();
        });
    }
}
