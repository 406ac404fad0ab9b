using Raylib_cs;
using Tidewire.Platform;
using Tidewire.Platform.Desktop.Hosting;
using Tidewire.Platform.Input;
using Tidewire.Platform.Timing;

namespace Tidewire.Desktop.Tests;

/// <summary>The window host's frame loop on a test clock, with raylib's way of keeping input: no window needed.</summary>
public class FrameLoopTests
{
    /// <summary>
    /// A headless engine under the frame loop. A sleep takes a little longer than asked, as real
    /// ones do; showing a frame takes <see cref="RenderTime"/> and then gathers input, as raylib's EndDrawing does.
    /// </summary>
    sealed class Rig : IFrameRenderer
    {
        /// <summary>How much longer than asked a sleep takes.</summary>
        public const double Overshoot = 0.00005;

        public Rig(int fps, double renderTime = 0.004)
        {
            RenderTime = renderTime;
            Engine = new Engine(new ChosenBackend(new HeadlessBackend()) { ChosenRenderer = this });
            Raw = new GatheringRawInput(() => Now);
            Loop = new FrameLoop(Engine, new DesktopInput(), Raw, p => p, () => Now, seconds => Now += seconds + Overshoot) { TargetFps = fps };
        }

        public double Now { get; private set; }

        public double RenderTime { get; }

        public Engine Engine { get; }

        public GatheringRawInput Raw { get; }

        public FrameLoop Loop { get; }

        InputState Input => Engine.Input;

        Clock Clock => Engine.Clock;

        /// <summary>A moment on the test clock on the engine's real-time line: the clock starts at 0, and the first frame counts as 1/60 s.</summary>
        public static double OnEngineLine(double t) => t + (1.0 / 60.0);

        public void Frame() => Loop.Run();

        public bool InThisFrame(double stamp) => stamp > Clock.FrameStartRealtime && stamp <= Clock.RealtimeSinceStartup;

        public (bool Down, double Time, bool Up) Seen(KeyboardKey key) => key == GatheringRawInput.Pointer
            ? (Input.PointerDown, Input.PointerDownTime, Input.PointerUp)
            : (Input.GetKeyDown(KeyCode.UpArrow), Input.GetKeyDownTime(KeyCode.UpArrow) ?? double.NaN, Input.GetKeyUp(KeyCode.UpArrow));

        public void RenderScene(Engine engine)
        {
        }

        public void Present(Engine engine)
        {
            Now += RenderTime;
            Raw.PollEvents();
        }
    }

    [Theory]
    [InlineData(GatheringRawInput.Pointer)]
    [InlineData(KeyboardKey.Up)]
    public void A_tap_between_two_polls_of_one_frame_is_a_press_that_frame_and_a_release_the_next(KeyboardKey key)
    {
        var rig = new Rig(fps: 60);
        for (int i = 0; i < 3; i++)
        {
            rig.Frame();
        }

        // Two milliseconds down, while the loop waits for the next frame: raylib alone would see nothing at the frame.
        double pressAt = rig.Now + 0.003;
        rig.Raw.Tap(pressAt, 0.002, key);
        rig.Frame();
        var (down, time, up) = rig.Seen(key);
        Assert.True(down, "the press was lost");
        Assert.False(up);
        Assert.True(rig.InThisFrame(time), $"stamp {time} outside the frame ({rig.Engine.Clock.FrameStartRealtime}, {rig.Engine.Clock.RealtimeSinceStartup}]");
        Assert.InRange(time - Rig.OnEngineLine(pressAt), 0, FramePacer.PollInterval + Rig.Overshoot);

        rig.Frame();
        (down, _, up) = rig.Seen(key);
        Assert.False(down);
        Assert.True(up, "the release did not follow");
        Assert.False(rig.Engine.Input.GetKey(KeyCode.UpArrow) || rig.Engine.Input.PointerHeld);
    }

    [Theory]
    [InlineData(60, 0.004)]
    [InlineData(144, 0.003)]
    [InlineData(30, 0.010)]
    public void Every_tap_of_a_long_run_is_seen_once_stamped_inside_its_frame_near_when_it_happened(int fps, double renderTime)
    {
        var rig = new Rig(fps, renderTime);
        var random = new Random(7);
        var presses = new List<double>();
        double at = 0.05;
        for (int i = 0; i < 150; i++)
        {
            // Taps, and gaps between them, no shorter than the drawing of a frame, when no poll runs
            // (a real tap, even a fast double tap, lasts tens of milliseconds), and at most one press
            // a frame, which is all a frame can show.
            double length = renderTime + 0.002 + (random.NextDouble() * 0.05);
            rig.Raw.Tap(at, length);
            presses.Add(at);
            at += Math.Max(length + renderTime + 0.002 + (random.NextDouble() * 0.03), 1.2 / fps);
        }

        var stamps = new List<double>();
        int releases = 0;
        while (rig.Now < at + 0.1)
        {
            rig.Frame();
            var (down, time, up) = rig.Seen(GatheringRawInput.Pointer);
            if (down)
            {
                Assert.True(rig.InThisFrame(time), $"stamp {time} outside its frame");
                stamps.Add(time);
            }

            releases += up ? 1 : 0;
        }

        Assert.Equal(presses.Count, stamps.Count);
        Assert.Equal(presses.Count, releases);
        for (int i = 0; i < presses.Count; i++)
        {
            // Read no earlier than it happened, and no later than the drawing of a frame and a sleep after.
            Assert.InRange(stamps[i] - Rig.OnEngineLine(presses[i]), 0, renderTime + (2 * (FramePacer.PollInterval + Rig.Overshoot)));
        }
    }

    [Fact]
    public void The_step_covers_the_real_time_since_the_last_one_on_the_clock_the_stamps_use()
    {
        var rig = new Rig(fps: 50);
        rig.Frame();
        Assert.Equal(1.0 / 60.0, rig.Engine.Clock.RealtimeSinceStartup, 6);
        double before = rig.Engine.Clock.RealtimeSinceStartup;
        rig.Frame();
        rig.Frame();

        // Frames are due every 20 ms from the first one, whose step was measured at 0 on the test clock.
        Assert.Equal(Rig.OnEngineLine(0.04), rig.Engine.Clock.RealtimeSinceStartup, 3);
        Assert.True(rig.Engine.Clock.RealtimeSinceStartup - before >= 0.04);
    }
}
