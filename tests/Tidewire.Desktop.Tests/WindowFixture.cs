using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using Tidewire.Platform.Desktop.Audio;
using Tidewire.Platform.Desktop.Hosting;
using Tidewire.Platform.Desktop.Rendering;
using Xunit.Abstractions;

namespace Tidewire.Desktop.Tests;

/// <summary>
/// One window for all window tests, on a thread of its own: OpenGL calls must come
/// from the thread that made the context, and a test runs its body there through <see cref="Run"/>.
/// Without a display nothing is opened and <see cref="Available"/> is false.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    public const int Width = 1280;
    public const int Height = 720;

    readonly BlockingCollection<Action> work = [];
    readonly Thread? thread;

    public WindowFixture()
    {
        if (!DisplayCheck.HasDisplay)
        {
            return;
        }

        Exception? failure = null;
        using var ready = new ManualResetEventSlim();
        thread = new Thread(() =>
        {
            try
            {
                Window = new DesktopWindow(Width, Height, fullScreen: false, resizable: false);
                Renderer = new DesktopRenderer(Window);
            }
            catch (Exception ex)
            {
                failure = ex;
            }

            ready.Set();
            foreach (var action in work.GetConsumingEnumerable())
            {
                action();
            }

            Renderer?.Dispose();
            Window?.Dispose();
        })
        {
            IsBackground = true,
            Name = "window",
        };
        thread.Start();
        ready.Wait();
        if (failure is not null)
        {
            throw new InvalidOperationException("the test window could not be opened", failure);
        }

        Available = true;
        ShotFolder = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(ShotFolder);
    }

    public bool Available { get; }

    /// <summary>True (and says so in the test's output) when there is no window: the test then has nothing to check.</summary>
    public bool Missing(ITestOutputHelper output)
    {
        if (!Available)
        {
            output.WriteLine("skipped: no display (run under xvfb-run to check the window)");
        }

        return !Available;
    }

    public DesktopWindow? Window { get; private set; }

    public DesktopRenderer? Renderer { get; private set; }

    /// <summary>A backend drawing into the window, with the sound card given (none by default).</summary>
    public DesktopBackend Backend(DesktopSound? sound = null) => new(Window!, Renderer!, sound);

    /// <summary>Where the tests leave their screenshots for people to look at.</summary>
    public string ShotFolder { get; } = "";

    /// <summary>Runs <paramref name="body"/> on the window thread with a fresh engine drawing into the window; without a window it says so and does nothing.</summary>
    public void RunScene(ITestOutputHelper output, Action<SceneRun> body)
    {
        if (!Missing(output))
        {
            Run(() => body(new SceneRun(this)));
        }
    }

    public T Run<T>(Func<T> body)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        work.Add(() =>
        {
            try
            {
                done.SetResult(body());
            }
            catch (Exception ex)
            {
                done.SetException(ex);
            }
        });
        return done.Task.GetAwaiter().GetResult();
    }

    public void Run(Action body) => Run(() =>
    {
        body();
        return 0;
    });

    public void Dispose()
    {
        work.CompleteAdding();
        thread?.Join();
        work.Dispose();
    }
}

[CollectionDefinition(Name)]
[SuppressMessage("Naming", "CA1711:Identifiers should not have incorrect suffix", Justification = "An xunit test collection definition: the tests that share the one window.")]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "window";
}
