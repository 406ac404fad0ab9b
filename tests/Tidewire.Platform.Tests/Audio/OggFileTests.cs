/*
 * Decodes a real Vorbis fixture and plays it through a headless engine, checking the clip's shape
 * first and then, by spectrum, that the left and right channels were neither mixed nor swapped.
 */
using Tidewire.Platform.Audio;
using static Tidewire.Platform.Tests.Audio.AudioTestKit;

namespace Tidewire.Platform.Tests.Audio;

public class OggFileTests
{
    /// <summary>
    /// Walks up from the test binaries' folder until some parent holds the fixture's source path;
    /// past the root, Parent is null and the search ends in the exception.
    /// </summary>
    static string Fixture(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string p = Path.Combine(dir.FullName, "tests", "Tidewire.Platform.Tests", "Audio", "Fixtures", name);
            if (File.Exists(p))
            {
                return p;
            }
        }

        throw new FileNotFoundException($"fixture {name} not found above the test folder");
    }

    static int Peak(float[] bins) => Array.IndexOf(bins, bins.Max());

    [Fact]
    public void Decodes_a_stereo_vorbis_file_with_each_channel_intact()
    {
        // A quarter second at 44.1 kHz: 1 kHz on the left, 500 Hz on the right.
        var clip = AudioClip.Load(Fixture("tone.ogg"));
        Assert.Equal("tone", clip.Name);
        Assert.Equal(2, clip.Channels);
        Assert.Equal(44100, clip.Frequency);
        Assert.InRange(clip.Samples, 11025 - 64, 11025 + 64);

        var (_, host) = NewEngine();
        var source = SourceWith(clip);
        source.Play();
        host.RunFrames(12);
        var bins = new float[1024];
        source.GetSpectrumData(bins, 0, FFTWindow.BlackmanHarris);
        // 1024 bins up to 22,050 Hz are about 21.5 Hz each, so 1 kHz falls in bin 46 (46.4) and
        // 500 Hz in bin 23.
        Assert.Equal(46, Peak(bins));
        source.GetSpectrumData(bins, 1, FFTWindow.BlackmanHarris);
        Assert.Equal(23, Peak(bins));
    }
}
