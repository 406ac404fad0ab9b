/*
 * Simulates each scene file found in the content folder beside the test assembly, and checks that
 * doing so pulls in no window or graphics code. SceneFiles turns the folder into one test case per
 * scene, so a new scene is covered without touching this class. The second test looks at the whole
 * process, so anything loaded by other tests in it counts as well.
 */
using Tidewire.Runner.Simulation;

namespace Tidewire.Game.Tests.Headless;

/// <summary>Every scene that ships must run without a window: level designers and the end-to-end checks simulate them.</summary>
public class ShippedScenesTests
{
    static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    public static TheoryData<string> SceneFiles()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.EnumerateFiles(ContentRoot, "*.scene.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            // Relative paths with forward slashes give the same case names on every system.
            data.Add(Path.GetRelativePath(ContentRoot, file).Replace('\\', '/'));
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(SceneFiles))]
    public void A_shipped_scene_simulates_headless_with_no_errors(string scene)
    {
        var report = new Simulator(SimulateOptions.Parse([scene, "--seconds", "3"])).Run();

        // Three seconds at 60 frames a second; a run that stops early fails here even when it
        // logged no error.
        Assert.Equal(180, report.Frames);
        Assert.True(report.Errors.Count == 0, $"{scene}: {string.Join("; ", report.Errors.Select(e => $"{e.Level} {e.Message} ({e.Context})"))}");
    }

    [Fact]
    public void Simulating_loads_no_window_code_nor_native_graphics_library()
    {
        // The renderer's demo is the scene nearest to the window; run it first so the check means something.
        var report = new Simulator(SimulateOptions.Parse(["scenes/demo.scene.json", "--frames", "10"])).Run();
        Assert.Empty(report.Errors);

        var managed = AppDomain.CurrentDomain.GetAssemblies().Select(a => a.GetName().Name).ToList();
        Assert.DoesNotContain("Raylib-cs", managed);
        Assert.DoesNotContain("Tidewire.Platform.Desktop", managed);
        Assert.DoesNotContain("tidewire", managed);

        // This file lists the libraries mapped into the process and exists on Linux. Elsewhere the
        // test rests on the managed assembly names alone.
        if (File.Exists("/proc/self/maps"))
        {
            var native = File.ReadAllLines("/proc/self/maps")
                .Where(l => l.Contains("raylib", StringComparison.OrdinalIgnoreCase) || l.Contains("libglfw", StringComparison.Ordinal)
                    || l.Contains("/libGL", StringComparison.Ordinal) || l.Contains("/libX11", StringComparison.Ordinal))
                .ToList();
            Assert.Empty(native);
        }
    }
}
