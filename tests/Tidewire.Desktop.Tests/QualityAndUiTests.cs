/*
 * Drives the demo scene in a real window and checks the pixels, frame statistics and sound that
 * come out. Tests load DemoScene into the engine, run frames, take pictures and mostly compare one
 * spot between two of them, so the scene itself supplies the reference value. The click test also
 * queues pointer events through a host hook and listens through Speaker, which has to be attached
 * before the press it should hear. The screenshot path test needs neither window nor scene.
 */
using System.Numerics;
using Tidewire.Platform.Audio;
using Tidewire.Platform.Demo;
using Tidewire.Platform.Rendering;
using Tidewire.Platform.UI;
using Xunit.Abstractions;

namespace Tidewire.Desktop.Tests;

/// <summary>
/// xunit runs the classes of one collection one after another, so these tests do not change the
/// quality level or the window while another class is drawing.
/// </summary>
[Collection(WindowCollection.Name)]
public class QualityAndUiTests(WindowFixture window, ITestOutputHelper output)
{
    /// <summary>
    /// A test that gets true here returns at once, and so passes without having checked anything.
    /// </summary>
    bool NoWindow() => window.Missing(output);

    /// <summary>A point just inside the panel's top-left corner, clear of its text and controls.</summary>
    static Vector2 InsidePanelCorner(DemoPanel ui)
    {
        var panel = ((RectTransform)ui.Panel.Transform).ScreenRect;
        // Screen y grows upward, so the top edge is Y + Height. Picture.Around reads 2 pixels to
        // each side by default, so the sample stays 10 to 14 pixels inside both edges.
        return new Vector2(panel.X + 12, panel.Y + panel.Height - 12);
    }

    [Fact]
    public void Quality_levels_change_the_picture_size_and_post_effects_at_once()
    {
        if (NoWindow())
        {
            return;
        }

        window.Run(() =>
        {
            var run = new SceneRun(window, quality: 0);
            var demo = DemoScene.Load(run.Engine);
            run.Frames(3);
            var low = run.Shoot("demo-quality0.png");
            var lowStats = window.Renderer!.LastFrame;

            QualitySettings.SetQualityLevel(3);
            run.Frames(1);
            var mid = run.Shoot("demo-quality3-again.png");
            var midStats = window.Renderer.LastFrame;

            QualitySettings.SetQualityLevel(6);
            run.Frames(1);
            var high = run.Shoot("demo-quality6.png");
            var highStats = window.Renderer.LastFrame;
            output.WriteLine($"{lowStats}\n{midStats}\n{highStats}");

            // Level 0 draws the scene at half size and stretches it; every screenshot is the window's size.
            Assert.Equal((640, 360), (lowStats.PictureWidth, lowStats.PictureHeight));
            Assert.False(lowStats.DrawnToWindow);
            Assert.Equal((1280, 720), (highStats.PictureWidth, highStats.PictureHeight));
            Assert.All([low, mid, high], p => Assert.Equal((1280, 720), (p.Width, p.Height)));

            // Level 6 has the vignette (darker corners) and bloom (bright surfaces glow brighter).
            float midCorner = Picture.Brightness(mid.Around(1275, 5, 3));
            // Radius 3 around (1275, 5) averages 49 pixels, x 1272 to 1278 and y 2 to 8, in the
            // bottom-right corner where a vignette is strong.
            float highCorner = Picture.Brightness(high.Around(1275, 5, 3));
            Assert.True(highCorner < midCorner * 0.9f, $"corner {highCorner} vs {midCorner}");
            var probeTop = demo.Camera.WorldToScreenPoint(demo.Probe.Transform.Position + new Vector3(0, 1.5f, 0));
            // The sample sits 6 pixels above the projected point, to catch light that bloom
            // spreads upward from the probe.
            float midTop = Picture.Brightness(mid.Around(probeTop.X, probeTop.Y + 6));
            float highTop = Picture.Brightness(high.Around(probeTop.X, probeTop.Y + 6));
            Assert.True(highTop > midTop + 0.01f, $"bloom: probe top {highTop} vs {midTop}");
            // Setting the level also stores it in the preferences; the default of -1 makes a
            // missing key fail the test.
            Assert.Equal(6, run.Engine.Prefs.GetInt(QualitySettings.QualityLevelKey, -1));
        });
    }

    [Fact]
    public void The_panel_shows_in_the_interface_screenshot_only_and_the_button_reacts_to_a_click()
    {
        window.RunScene(output, run =>
        {
            var demo = DemoScene.Load(run.Engine);
            run.Frames(3);
            var withUi = run.Shoot("GUIScreenShot", includeUi: true);
            var withoutUi = run.Shoot("NoGUIScreenShot", includeUi: false);

            var corner = InsidePanelCorner(demo.Ui);
            var seen = withUi.Around(corner.X, corner.Y);
            var bare = withoutUi.Around(corner.X, corner.Y);
            output.WriteLine($"panel at {corner}: with {seen}, without {bare}");
            // Both shots are read at the same point, so a panel that appeared in both, or in
            // neither, would fail the brightness difference.
            Assert.True(seen.B < 0.5f && Picture.Brightness(seen) < Picture.Brightness(bare) - 0.2f, $"panel {seen} over sky {bare}");

            var button = ((RectTransform)demo.Ui.Button.Transform).ScreenRect;
            var spot = new Vector2(button.X + 10, button.Y + 10);
            var normal = withUi.Around(spot.X, spot.Y);
            Assert.True(Picture.Distance(normal, DemoPanel.ButtonColor) < 0.08f, $"button {normal}");

            // Everything the game mixes is heard from here on; the demo plays nothing else.
            var speaker = new Speaker();
            run.Engine.Audio.UseOutput(speaker);
            run.Frames(1);
            // Silence before the press means that the peak measured at the end can only come from
            // the click.
            Assert.Equal(0f, speaker.Peak);

            // Press: the button shows its pressed tint; release: it clicks once.
            bool? press = true;
            run.Host.AfterInput = e =>
            {
                e.Input.SetPointerPosition(spot);
                // The hook runs on each frame but queues an event only while press has a value,
                // then clears it. Setting true gives one press, the null after it keeps the button
                // held, and setting false later gives one release.
                if (press is bool p)
                {
                    e.Input.QueuePointer(p);
                    press = null;
                }
            };
            run.Frames(1);
            Assert.True(demo.Ui.Button.IsPressed);
            var pressed = run.Shoot("button-pressed.png").Around(spot.X, spot.Y);
            output.WriteLine($"button normal {normal}, pressed {pressed}");
            Assert.True(Picture.Brightness(pressed) < Picture.Brightness(normal) - 0.05f, $"pressed {pressed} vs {normal}");
            press = false;
            run.Frames(2);
            Assert.False(demo.Ui.Button.IsPressed);
            Assert.Equal(1, demo.Ui.Clicks);
            Assert.True(speaker.Peak > 0.1f, $"the click's sound peaked at {speaker.Peak}");
            run.Engine.Audio.UseOutput(null);
        });
    }

    [Fact]
    public void Shots_show_the_screen_as_it_is_at_the_call_so_two_in_one_frame_can_differ()
    {
        window.RunScene(output, run =>
        {
            var demo = DemoScene.Load(run.Engine);
            run.Frames(2);
            string with = Path.Combine(window.ShotFolder, "share-with-panel");
            string without = Path.Combine(window.ShotFolder, "share-without-panel");
            ScreenCapture.CaptureScreenshot(with);
            // No frame runs between the two captures, so the second can differ only if a capture
            // draws the screen as it stands at the call.
            demo.Ui.Panel.GameObject.SetActive(false);
            ScreenCapture.CaptureScreenshot(without);
            // The panel is active again before InsidePanelCorner reads its rectangle.
            demo.Ui.Panel.GameObject.SetActive(true);

            var corner = InsidePanelCorner(demo.Ui);
            var shown = Picture.Load(with).Around(corner.X, corner.Y);
            var hidden = Picture.Load(without).Around(corner.X, corner.Y);
            output.WriteLine($"with panel {shown}, without {hidden}");
            Assert.True(Picture.Brightness(shown) < Picture.Brightness(hidden) - 0.2f, $"{shown} vs {hidden}");
            Assert.Equal(1f, shown.A);
        });
    }

    /// <summary>A sound output pulled once a frame on the main thread that keeps the loudest sample it was given.</summary>
    sealed class Speaker : IAudioOutput
    {
        readonly float[] block = new float[2048 * AudioSystem.OutputChannels];
        AudioSystem? system;

        public float Peak { get; private set; }

        public void Start(AudioSystem audio) => system = audio;

        public void Pump()
        {
            // Before Start and after Close there is no system, so zero frames are read and Peak
            // stays as it was.
            int frames = system?.Read(block) ?? 0;
            // Read answers in frames, so the count is multiplied by the channels. Only that part
            // is scanned, because the rest of the reused block can still hold samples from an
            // earlier pump.
            foreach (float v in block.AsSpan(0, frames * AudioSystem.OutputChannels))
            {
                Peak = MathF.Max(Peak, MathF.Abs(v));
            }
        }

        public void Close() => system = null;
    }

    [Fact]
    public void A_relative_screenshot_name_goes_to_the_persistent_data_folder()
    {
        var folder = Tidewire.Platform.Storage.PersistentData.Path;
        Assert.Equal(Path.Combine(folder, "GUIScreenShot"), ScreenCapture.ResolvePath("GUIScreenShot"));
        // A rooted path comes back unchanged, which lets other tests here save straight into the
        // shot folder.
        Assert.Equal("/tmp/x.png", ScreenCapture.ResolvePath("/tmp/x.png"));
    }
}
