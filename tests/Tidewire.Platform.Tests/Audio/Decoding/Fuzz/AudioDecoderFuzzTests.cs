using System.Diagnostics;
using Tidewire.Platform.Audio;
using Tidewire.Platform.Audio.Beats;
using Tidewire.Platform.Audio.Decoding;

namespace Tidewire.Platform.Tests.Audio.Decoding.Fuzz;

/// <summary>Runs alone: it measures what each decode allocates, and other tests' allocations would count.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class DecoderFuzzRun
{
    public const string Name = "decoder fuzz";
}

/// <summary>
/// Damaged sound files of every kind must each be decoded or refused with one line, within the
/// decoder's time budget and without holding memory out of proportion to the file; the beats of what
/// decodes must be found without a throw. TIDEWIRE_FUZZ_INPUTS runs more inputs (scripts/fuzz-decoders.sh
/// runs 20,000 through the commands), TIDEWIRE_FUZZ_KEEP keeps them in a folder.
/// </summary>
[Collection(DecoderFuzzRun.Name)]
public sealed class AudioDecoderFuzzTests : IDisposable
{
    const int SuiteInputs = 1200;
    static readonly TimeSpan Budget = TimeSpan.FromSeconds(10);

    readonly string folder = Directory.CreateTempSubdirectory("tidewire-fuzz-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    static string[] SeedNames =>
    [
        "pair-stereo16.wav", "pair-mono24.wav", "pair-stereo-lpc.flac", "pair-stereo-fixed.flac", "pair-mono24.flac",
        "pair-noise-rs.flac", "pair-stereo16.mp3", "tone.ogg",
    ];

    internal static List<(string, byte[])> Seeds()
    {
        var seeds = SeedNames.Select(n => (n, File.ReadAllBytes(AudioFileDecoderTests.Fixture(n)))).ToList();
        seeds.Add(("click-track.wav", AudioMutator.ClickTrack(31)));
        return seeds;
    }

    [Fact]
    public void Damaged_sound_files_are_decoded_or_refused_with_one_line_in_time_and_memory()
    {
        int inputs = int.TryParse(Environment.GetEnvironmentVariable("TIDEWIRE_FUZZ_INPUTS"), out int n) && n > 0 ? n : SuiteInputs;
        string? keep = Environment.GetEnvironmentVariable("TIDEWIRE_FUZZ_KEEP");
        var mutator = new AudioMutator(Seeds(), seed: 2027);
        var failures = new List<string>();
        int ran = 0, refused = 0;
        for (int i = 0; i < inputs; i++)
        {
            var input = mutator.Next(i);
            string path = Path.Combine(keep ?? folder, input.FileName);
            if (keep is not null)
            {
                Directory.CreateDirectory(keep);
            }

            File.WriteAllBytes(path, input.Bytes);
            switch (Outcome(path, input.Bytes.Length))
            {
                case null:
                    ran++;
                    break;
                case "":
                    refused++;
                    break;
                case var failure:
                    failures.Add($"{input.FileName}: {failure}");
                    break;
            }

            if (keep is null)
            {
                File.Delete(path);
            }
        }

        Assert.True(failures.Count == 0, $"{failures.Count} of {inputs} inputs failed (ran {ran}, refused {refused}):\n" + string.Join('\n', failures.Take(20)));
        // The run must reach the decoders' inner parts, not stop at the first header check each time.
        Assert.InRange(ran, inputs / 20, inputs);
        Assert.InRange(refused, inputs / 20, inputs);
    }

    /// <summary>Null when the file decoded (and its beats were found), "" when it was refused with one line, else what went wrong.</summary>
    internal static string? Outcome(string path, long fileBytes)
    {
        long before = GC.GetTotalAllocatedBytes(precise: true);
        var clock = Stopwatch.StartNew();
        try
        {
            var audio = AudioFileDecoder.Decode(path, Budget, null, default);
            string? why = Bounded(before, fileBytes, clock);
            if (why is not null)
            {
                return why;
            }

            BeatFinder.Find(audio.Mono(), audio.SampleRate);
            return null;
        }
        catch (AudioFormatException ex)
        {
            return Bounded(before, fileBytes, clock)
                ?? (!ex.Message.StartsWith(path + ": ", StringComparison.Ordinal) || ex.Message.Contains('\n', StringComparison.Ordinal)
                    ? $"refused without one line naming the file: {ex.Message}"
                    : "");
        }
        catch (Exception ex)
        {
            return $"{ex.GetType().Name}: {ex.Message.Split('\n')[0]}";
        }
    }

    static string? Bounded(long allocatedBefore, long fileBytes, Stopwatch clock)
    {
        // The decoder's scratch and a few chunks, plus what the file's bytes may expand to.
        long allocated = GC.GetTotalAllocatedBytes(precise: true) - allocatedBefore;
        long allowed = (96L << 20) + (64 * fileBytes);
        if (allocated > allowed)
        {
            return $"allocated {allocated >> 20} MB decoding {fileBytes} bytes (at most {allowed >> 20} MB)";
        }

        // The decoder's own budget and its grace; past that nothing stopped it.
        return clock.Elapsed > Budget + TimeSpan.FromSeconds(3) ? $"took {clock.Elapsed.TotalSeconds:0.0} s" : null;
    }
}
