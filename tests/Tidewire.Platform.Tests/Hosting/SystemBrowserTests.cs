/*
 * Checks that SystemBrowser refuses anything but a full web address and passes an accepted one to
 * the opener unchanged.
 */
using Tidewire.Platform.Hosting;

namespace Tidewire.Platform.Tests.Hosting;

public class SystemBrowserTests
{
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("--help")]
    [InlineData("http:")]
    public void OnlyWebAddressesAreHandedToTheOpener(string url) =>
        Assert.Throws<ArgumentException>(() => SystemBrowser.Open(url));

    [Fact]
    public void TheAddressIsOneArgumentNotAShellCommand()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        // A shell would act on the ampersand and the $( ) part; as one ArgumentList entry they
        // stay plain text.
        var info = SystemBrowser.StartInfo("https://example.com/a?b=1&c=$(rm -rf ~)");

        Assert.False(info.UseShellExecute);
        Assert.Equal(["https://example.com/a?b=1&c=$(rm -rf ~)"], info.ArgumentList);
    }
}
