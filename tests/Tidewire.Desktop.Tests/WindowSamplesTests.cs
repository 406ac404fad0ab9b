using Tidewire.Platform.Desktop.Hosting;
using Tidewire.Platform.Rendering;

namespace Tidewire.Desktop.Tests;

public class WindowSamplesTests
{
    // The default level asks for 2 samples: it must not pay for the window's 4x buffers.
    [Theory]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(QualityTable.DefaultLevel, false)]
    [InlineData(4, true)]
    [InlineData(6, true)]
    public void Only_levels_with_the_windows_sample_count_open_a_multisampled_window(int level, bool multisampled) =>
        Assert.Equal(multisampled, DesktopWindow.WantsMultisampledWindow(QualityTable.Levels[level]));
}
