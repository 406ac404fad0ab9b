using System.Diagnostics;
using System.Runtime.InteropServices;
using Tidewire.Platform;
using Tidewire.Platform.Desktop.Hosting;
using Xunit.Abstractions;

// The X libraries come from the system's library path only, never from beside the tests.
[assembly: DefaultDllImportSearchPaths(DllImportSearchPath.System32)]

namespace Tidewire.Desktop.Tests;

/// <summary>
/// Taps made through the X server's test extension (a second client, as a real mouse would be)
/// reach the game in the real window, and the host keeps its frame cap while it reads them.
/// </summary>
[Collection(WindowCollection.Name)]
public class RealTapTests(WindowFixture window, ITestOutputHelper output)
{
    [Fact]
    public void Short_clicks_reach_the_game_stamped_inside_their_frames_at_the_frame_cap()
    {
        if (window.Missing(output))
        {
            return;
        }

        using var mouse = FakeMouse.Open();
        if (mouse is null)
        {
            output.WriteLine("skipped: the X test extension is not there");
            return;
        }

        const int Taps = 10;

        // A low cap leaves most of each frame to the wait, even on a busy machine drawing in software.
        const int Fps = 20;
        window.Run(() =>
        {
            var engine = new Engine(window.Backend());
            var host = new DesktopHost(engine, window.Window!, targetFps: Fps);
            mouse.MoveTo(WindowFixture.Width / 2, WindowFixture.Height / 2);
            host.Step();

            // Clicks of 4 ms made while the host waits for the next frame. raylib alone reads input once a
            // frame, when it shows it: it would take in each press and its release together and see nothing.
            using var stepped = new AutoResetEvent(false);
            var clicker = new Thread(() =>
            {
                for (int i = 0; i < Taps; i++)
                {
                    stepped.WaitOne();
                    Thread.Sleep(2);
                    mouse.Click(TimeSpan.FromMilliseconds(4));
                }
            });
            int seen = 0, outside = 0;
            var clock = Stopwatch.StartNew();
            long first = host.Frames;
            clicker.Start();
            while (clicker.IsAlive || host.Frames - first < 40)
            {
                host.Step();
                var c = engine.Clock;
                if (engine.Input.PointerDown)
                {
                    seen++;
                    outside += engine.Input.PointerDownTime > c.FrameStartRealtime && engine.Input.PointerDownTime <= c.RealtimeSinceStartup ? 0 : 1;
                }

                if ((host.Frames - first) % 3 == 0)
                {
                    stepped.Set();
                }
            }

            clicker.Join();
            double frames = host.Frames - first;
            double seconds = clock.Elapsed.TotalSeconds;
            output.WriteLine($"{seen} of {Taps} clicks seen; {frames} frames in {seconds:0.000} s ({frames / seconds:0.0} fps)");

            // A machine shared with other work may hold a thread up past a whole click now and then.
            Assert.InRange(seen, Taps - 2, Taps);
            Assert.Equal(0, outside);

            // Never faster than the cap (slower is the machine's business); the count may start anywhere in a frame.
            Assert.True(frames <= (seconds * Fps) + 2, $"{frames} frames in {seconds:0.000} s is over {Fps} fps");
        });
    }

    /// <summary>The pointer of the X server, moved and pressed through its test extension.</summary>
    sealed class FakeMouse : IDisposable
    {
        readonly IntPtr display;

        FakeMouse(IntPtr display) => this.display = display;

        public static FakeMouse? Open()
        {
            try
            {
                var d = XOpenDisplay(IntPtr.Zero);
                if (d == IntPtr.Zero)
                {
                    return null;
                }

                if (!XTestQueryExtension(d, out _, out _, out _, out _))
                {
                    _ = XCloseDisplay(d);
                    return null;
                }

                return new FakeMouse(d);
            }
            catch (DllNotFoundException)
            {
                return null;
            }
        }

        public void MoveTo(int x, int y)
        {
            Sent(XTestFakeMotionEvent(display, -1, x, y, 0), "a pointer move");
        }

        public void Click(TimeSpan hold)
        {
            Sent(XTestFakeButtonEvent(display, 1, true, 0), "a button press");
            Thread.Sleep(hold);
            Sent(XTestFakeButtonEvent(display, 1, false, 0), "a button release");
        }

        // XCloseDisplay and XFlush tell nothing worth checking; a faked event answers 0 when the server refused it.
        public void Dispose() => _ = XCloseDisplay(display);

        void Sent(int status, string what)
        {
            if (status == 0)
            {
                throw new InvalidOperationException($"the X server did not take {what}");
            }

            _ = XFlush(display);
        }

        [DllImport("libX11.so.6")]
        static extern IntPtr XOpenDisplay(IntPtr name);

        [DllImport("libX11.so.6")]
        static extern int XCloseDisplay(IntPtr display);

        [DllImport("libX11.so.6")]
        static extern int XFlush(IntPtr display);

        [DllImport("libXtst.so.6")]
        [return: MarshalAs(UnmanagedType.Bool)]
        static extern bool XTestQueryExtension(IntPtr display, out int eventBase, out int errorBase, out int major, out int minor);

        [DllImport("libXtst.so.6")]
        static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);

        [DllImport("libXtst.so.6")]
        static extern int XTestFakeButtonEvent(IntPtr display, uint button, [MarshalAs(UnmanagedType.Bool)] bool isPress, ulong delay);
    }
}
