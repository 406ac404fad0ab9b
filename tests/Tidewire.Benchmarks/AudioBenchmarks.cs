/*
 * Measures the audio code without a sound device, in two independent groups. The mixer setup gives
 * the engine an output that does nothing and starts eight looping voices; one benchmark then pulls
 * mixed frames itself, and the other asks the first voice for its spectrum. The song setup parses
 * a song from inline JSON, so its benchmark times rendering alone. Each benchmark returns a value
 * taken from its result, which keeps the work from being optimised away.
 */
using BenchmarkDotNet.Attributes;
using Tidewire.Platform;
using Tidewire.Platform.Audio;
using Tidewire.Platform.Audio.Songs;
using Tidewire.Platform.Scenes;

namespace Tidewire.Benchmarks;

/// <summary>
/// The mixer's cost for one second of output with eight voices (mono and
/// stereo, at the output rate and at 44.1 kHz), the spectrum a visualiser
/// asks for every frame, and the synthesiser rendering a 90-second song.
/// </summary>
[MemoryDiagnoser]
public class AudioBenchmarks
{
    const int Block = 1024;

    Engine engine = null!;
    AudioSource spectrumSource = null!;
    /// <summary>
    /// Holds one block of 1024 frames at two floats a frame, reused so that the benchmark itself
    /// allocates nothing.
    /// </summary>
    readonly float[] buffer = new float[Block * 2];
    readonly float[] bins = new float[1024];
    Song song = null!;

    /// <summary>
    /// Satisfies the engine's need for an output while doing nothing, so no device thread competes
    /// with the benchmark's own reads.
    /// </summary>
    sealed class Puller : IAudioOutput
    {
        public void Start(AudioSystem system)
        {
        }

        public void Pump()
        {
        }

        public void Close()
        {
        }
    }

    [GlobalSetup(Targets = [nameof(MixEightVoicesOneSecond), nameof(Spectrum1024)])]
    public void SetupMixer()
    {
        engine = new Engine();
        engine.Audio.UseOutput(new Puller());
        for (int i = 0; i < 8; i++)
        {
            // The periods 2 and 3 differ, so the eight voices cover all four mixes of rate and
            // channel count: voice 0 is 48 kHz mono, 1 is 44.1 kHz stereo, 2 is 48 kHz stereo and
            // 3 is 44.1 kHz mono.
            int rate = i % 2 == 0 ? 48000 : 44100;
            int channels = i % 3 == 0 ? 1 : 2;
            var data = new float[rate * 4 * channels];
            for (int k = 0; k < data.Length; k++)
            {
                data[k] = (float)Math.Sin(k * 0.01 * (i + 1)) * 0.2f;
            }

            var go = new GameObject("voice" + i);
            var source = go.AddComponent<AudioSource>();
            source.Clip = new AudioClip("v" + i, data, channels, rate);
            // A clip lasts only 4 s, and the benchmark pulls a second of sound on every call, so
            // without looping the voices would soon run out.
            source.Loop = true;
            source.Volume = 0.5f + (i * 0.05f);
            source.Play();
            // Keeps the first voice only; later passes find the field already set.
            spectrumSource ??= source;
        }
    }

    /// <summary>48 000 frames pulled in device-sized blocks: the budget is 20 ms (2 % of a core).</summary>
    [Benchmark]
    public int MixEightVoicesOneSecond()
    {
        int frames = 0;
        // Ends on whole reads, so it can overshoot: with full blocks of 1024, 47 reads give 48,128
        // frames for a rate of 48,000. It relies on Read returning more than zero.
        while (frames < AudioSystem.SampleRate)
        {
            frames += engine.Audio.Read(buffer);
        }

        return frames;
    }

    [Benchmark]
    public float Spectrum1024()
    {
        spectrumSource.GetSpectrumData(bins, 0, FFTWindow.BlackmanHarris);
        return bins[10];
    }

    /// <summary>
    /// The section lengths add up to the song's bars, 4 + 37 + 4 = 45; keep them in step when
    /// changing either.
    /// </summary>
    [GlobalSetup(Target = nameof(RenderNinetySecondSong))]
    public void SetupSong()
    {
        // 45 bars at 120 bpm: 90 s of music with every instrument busy.
        song = Song.Parse(
            """
            {
              "bpm": 120, "bars": 45, "seed": 5,
              "sections": [ { "name": "intro", "bars": 4 }, { "name": "main", "bars": 37 }, { "name": "outro", "bars": 4 } ],
              "tracks": [
                { "name": "kick", "patterns": { "p": "x...x...x...x..." }, "play": { "*": "p" } },
                { "name": "snare", "instrument": "clap", "patterns": { "p": "....x.......x..." }, "play": { "main": "p" } },
                { "name": "hat", "patterns": { "p": "x.o.x.o.x.o.x.oX" }, "play": { "*": "p" } },
                { "name": "bass", "duck": 0.5, "patterns": { "p": ["A1 . A2 . A1 A1 A2 .", "F1 . F2 . F1 F1 F2 .", "C2 . C3 . C2 C2 C3 .", "G1 . G2 . G1 G1 G2 B1"] }, "play": { "main": "p" } },
                { "name": "pad", "duck": 0.3, "patterns": { "p": ["A3+C4+E4 - - -", "F3+A3+C4 - - -", "G3+C4+E4 - - -", "G3+B3+D4 - - -"] }, "play": { "*": "p" } },
                { "name": "arp", "instrument": "pluck", "patterns": { "p": ["A4 C5 E5 A5 E5 C5 A4 C5", "F4 A4 C5 F5 C5 A4 F4 A4"] }, "play": { "*": "p" } },
                { "name": "lead", "wave": "square", "patterns": { "p": ["E5 - C5 - A4 - C5 E5", "F5 - E5 - C5 - A4 -", "G5 - E5 - C5 - E5 G5", "D5 - - B4 - - G4 -"] }, "play": { "main": "p" } }
              ]
            }
            """,
            "bench.song.json");
    }

    [Benchmark]
    public int RenderNinetySecondSong() => SongSynth.Render(song).Length;
}
