/*
 * Checks the desktop backend where it meets the outside: matrices handed to raylib, the view test
 * that skips unseen objects, command-line options, and starting without a display. The first class
 * calls pure functions and compares their results with raylib's own helpers or with fixed values.
 * The second runs the player itself, so it has to change process-wide state and put it back.
 */
using System.Numerics;
using Raylib_cs;
using Tidewire.Platform.Desktop.Hosting;
using Tidewire.Platform.Desktop.Rendering;

namespace Tidewire.Desktop.Tests;

/// <summary>The pieces of the desktop backend that need no window.</summary>
public class BoundaryTests
{
    /// <summary>
    /// Compares element by element to 5 decimal places, because the two libraries' float arithmetic
    /// may differ in the last digits.
    /// </summary>
    static void Same(Matrix4x4 a, Matrix4x4 b)
    {
        for (int r = 0; r < 4; r++)
        {
            for (int c = 0; c < 4; c++)
            {
                Assert.Equal(a[r, c], b[r, c], 5);
            }
        }
    }

    [Fact]
    public void Our_matrices_cross_to_raylib_as_its_own_helpers_build_them()
    {
        Same(Raymath.MatrixTranslate(1, 2, 3), RaylibMatrix.From(Matrix4x4.CreateTranslation(1, 2, 3)));
        Same(Raymath.MatrixScale(2, 3, 4), RaylibMatrix.From(Matrix4x4.CreateScale(2, 3, 4)));

        // Composition keeps its order: scale, then turn, then move.
        var ours = Matrix4x4.CreateScale(2) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(5, 0, 1);
        // Raylib's MatrixMultiply applies its left argument first, as System.Numerics does with
        // row vectors, so both sides can be written in the same order.
        var theirs = Raymath.MatrixMultiply(Raymath.MatrixMultiply(Raymath.MatrixScale(2, 2, 2), Raymath.MatrixRotateY(0.7f)), Raymath.MatrixTranslate(5, 0, 1));
        Same(theirs, RaylibMatrix.From(ours));
    }

    /// <summary>
    /// The object is a sphere of radius 0.8661, just over half the diagonal of a unit cube (√3/2).
    /// At x = 10.9 its centre is 0.64 outside the edge, about 0.44 measured square to the slanted
    /// plane, so part of it still shows; at 12.5 that distance is about 1.56 and it is gone. At z =
    /// 0.1 it reaches past the near plane at 0.3, and 1200 lies beyond the far plane at 1000.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 1f, true)]
    [InlineData(0f, 0f, -10f, 1f, false)]
    [InlineData(100f, 0f, 10f, 1f, false)]
    [InlineData(10.9f, 0f, 10f, 1f, true)]
    [InlineData(12.5f, 0f, 10f, 1f, false)]
    [InlineData(0f, 0f, 1200f, 1f, false)]
    [InlineData(0f, 0f, 0.1f, 1f, true)]
    public void The_view_keeps_what_a_camera_can_see(float x, float y, float z, float scale, bool seen)
    {
        // 60 degrees high at 16:9: at 10 units ahead the view is ±5.77 high and ±10.26 wide.
        var view = Matrix4x4.CreateTranslation(0, 0, 0);
        var projection = Tidewire.Platform.Rendering.Camera.PerspectiveMatrix(60, 16f / 9f, 0.3f, 1000f);
        var frustum = new Frustum(view * projection);
        var world = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(x, y, z);
        Assert.Equal(seen, frustum.MaySee(world, 0.8661f));
    }

    [Fact]
    public void Play_options_read_the_screenshot_run()
    {
        var o = DesktopOptions.Parse(["--screenshot-after", "120", "--screenshot", "out/shot.png", "--exit", "--quality", "6", "--demo"]);
        Assert.Equal(120, o.ScreenshotAfter);
        Assert.Equal("out/shot.png", o.ScreenshotPath);
        Assert.True(o.ExitAfterScreenshot);
        Assert.Equal(6, o.Quality);
        Assert.True(o.Demo);
        // No size was given on the command line, so these are the defaults.
        Assert.Equal((1280, 720), (o.Width, o.Height));
    }

    /// <summary>
    /// One case for each kind of error: a value out of range, a missing value, an option without
    /// the one it depends on, and an unknown name.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--quality", "7" }, "--quality takes a whole number from 0 to 6")]
    [InlineData(new[] { "--screenshot-after" }, "--screenshot-after needs a value")]
    [InlineData(new[] { "--exit" }, "--exit needs --screenshot-after")]
    [InlineData(new[] { "--loud" }, "unknown option '--loud'")]
    public void Bad_play_options_say_what_is_wrong(string[] args, string message)
    {
        var ex = Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(args));
        Assert.Contains(message, ex.Message, StringComparison.Ordinal);
    }
}

/// <summary>Play without a display stops before raylib is touched (raylib would end the process).</summary>
[Collection(WindowCollection.Name)]
public class NoDisplayTests
{
    [Fact]
    public void Play_without_a_display_exits_with_code_3_and_says_what_to_do()
    {
        // The variables and the error stream belong to the whole process, so their old values are
        // kept for the finally block, which restores them even when an assertion fails.
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        var error = Console.Error;
        var captured = new StringWriter();
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", null);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
            Console.SetError(captured);
            bool loaded = false;
            int code = DesktopPlayer.Run(new DesktopOptions(), _ => loaded = true);
            Assert.Equal(3, code);
            // The load callback must not have run: the player has to give up before it loads a
            // game.
            Assert.False(loaded);
            Assert.Contains("tidewire simulate", captured.ToString(), StringComparison.Ordinal);
            Assert.Contains("xvfb-run", captured.ToString(), StringComparison.Ordinal);
        }
        finally
        {
            Console.SetError(error);
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
    }
}
