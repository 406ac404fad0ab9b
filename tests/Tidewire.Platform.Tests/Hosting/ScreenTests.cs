/*
 * Checks that the static Screen reports and drives the display of the current engine. One test
 * uses a fake window whose size changes late, the other switches between two engines that have no
 * window.
 */
using Tidewire.Platform.Hosting;

namespace Tidewire.Platform.Tests.Hosting;

public class ScreenTests
{
    /// <summary>A window that takes a frame to show a new size, as real ones do.</summary>
    sealed class SlowWindow : IDisplay
    {
        public (int W, int H, bool Full) Asked = (800, 600, false);

        public int Width { get; set; } = 800;

        public int Height { get; set; } = 600;

        public bool FullScreen { get; set; }

        public IReadOnlyList<Resolution> Resolutions { get; } = [new(800, 600), new(2560, 1440)];

        public Resolution NativeResolution => new(2560, 1440);

        /// <summary>
        /// Only records the request. Width, Height and FullScreen keep their old values until
        /// Settle copies it over, which lets a test look at the moment in between.
        /// </summary>
        public void SetResolution(int width, int height, bool fullScreen) => Asked = (width, height, fullScreen);

        public void Settle() => (Width, Height, FullScreen) = Asked;
    }

    [Fact]
    public void The_game_sees_the_backends_window_and_its_changes_from_the_next_frame()
    {
        var display = new SlowWindow();
        var engine = new Engine(new TestBackend { Display = display });
        var host = new HeadlessHost(engine);

        Assert.Equal((800, 600, false), (Screen.Width, Screen.Height, Screen.FullScreen));
        Assert.Equal(new Resolution(2560, 1440), Screen.CurrentResolution);
        Assert.Equal(display.Resolutions, Screen.Resolutions);

        Screen.SetResolution(1280, 720, true);
        Assert.Equal((1280, 720, true), display.Asked);
        display.Settle();
        // The new size is expected from the next frame, so the window has to settle before this
        // step.
        host.Step();
        Assert.Equal((1280, 720, true), (Screen.Width, Screen.Height, Screen.FullScreen));
        Assert.Throws<ArgumentOutOfRangeException>(() => Screen.SetResolution(0, 720, false));
    }

    [Fact]
    public void Each_headless_engine_has_its_own_screen()
    {
        var first = new Engine();
        Screen.SetResolution(1000, 500, false);
        var second = new Engine();
        // The second engine became current when it was built and starts at 1280 by 720, untouched
        // by the first one's 1000 by 500.
        Assert.Equal((1280, 720), (Screen.Width, Screen.Height));

        first.MakeCurrent();
        Assert.Equal((1000, 500), (Screen.Width, Screen.Height));
        _ = second;
    }
}
