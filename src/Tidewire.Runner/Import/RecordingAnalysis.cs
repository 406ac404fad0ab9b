using Tidewire.Platform.Audio.Beats;
using Tidewire.Platform.Audio.Decoding;

namespace Tidewire.Runner.Import;

/// <summary>The two steps of reading a player's song: decoding its file and finding its beats.</summary>
public static class RecordingAnalysis
{
    public static IReadOnlyList<string> Extensions => AudioFileDecoder.Extensions;

    public static DecodedAudio Decode(string path, IProgress<double>? progress = null, CancellationToken cancel = default) =>
        AudioFileDecoder.Decode(path, progress, cancel);

    public static BeatTrack FindBeats(float[] mono, int rate, IProgress<double>? progress = null, CancellationToken cancel = default) =>
        BeatFinder.Find(mono, rate, progress, cancel);
}
