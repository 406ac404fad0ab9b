using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tidewire.Platform.Audio;
using Tidewire.Platform.Audio.Beats;
using Tidewire.Platform.Audio.Songs;

namespace Tidewire.Runner.Beats;

/// <summary>
/// Measures the beat finder on our own songs, whose beats are known exactly from their tempo and bars:
/// each song rendered as it ships and in variations (other tempi, a tempo ramp, hard swing, noise, a
/// compressor), scored by the F-measure within ±70 ms and the error of the tempo found.
/// </summary>
public static class BeatEvaluation
{
    public sealed record Row(string Song, string Variation, double TrueTempo, double FoundTempo, double FMeasure, int Found, int Truth, double Downbeats, double FindSeconds)
    {
        public double TempoError => FoundTempo - TrueTempo;

        public double TempoErrorPercent => TrueTempo > 0 ? 100 * TempoError / TrueTempo : 0;
    }

    /// <summary>The variations measured, in table order.</summary>
    public static readonly IReadOnlyList<string> Variations =
        ["plain", "tempo x0.8", "tempo x1.2", "ramp 0.92-1.08", "swing 0.33", "white noise -20 dB", "pink noise -20 dB", "compressor 8:1"];

    /// <summary>Measures every song file in <paramref name="songFiles"/> in every variation.</summary>
    public static IReadOnlyList<Row> Run(IReadOnlyList<string> songFiles, bool plainOnly = false, int parallel = 3)
    {
        var variations = plainOnly ? Variations.Take(1).ToArray() : [.. Variations];
        var jobs = songFiles.SelectMany(f => variations.Select(v => (File: f, Variation: v))).ToArray();
        var rows = new Row[jobs.Length];
        Parallel.For(0, jobs.Length, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, parallel) }, i =>
            rows[i] = Measure(jobs[i].File, jobs[i].Variation));
        return rows;
    }

    /// <summary>Renders one song in one variation, finds its beats and scores them.</summary>
    public static Row Measure(string songFile, string variation)
    {
        string json = Platform.Data.InputFile.ReadText(songFile);
        var (sound, rate, truth, bars, name) = Render(json, songFile, variation);
        var clock = Stopwatch.StartNew();
        var found = BeatFinder.Find(sound, rate);
        double seconds = clock.Elapsed.TotalSeconds;
        var downbeats = found.Downbeats.Select(i => found.Beats[i]).ToArray();
        double onBars = downbeats.Length > 0 ? (double)BeatScore.Matches(downbeats, bars) / downbeats.Length : 0;
        return new Row(name, variation, TempoOf(truth), found.Tempo, BeatScore.FMeasure(found.Beats, truth), found.Beats.Count, truth.Length, onBars, seconds);
    }

    static (float[] Sound, int Rate, double[] Truth, double[] Bars, string Name) Render(string json, string file, string variation)
    {
        var song = Song.Parse(Edited(json, variation), file);
        var mono = Mono(SongLoader.Load(song));
        int rate = SongSynth.Rate;
        var truth = song.BeatTimes();
        var bars = song.Events["bars"];
        float[] sound = variation switch
        {
            "ramp 0.92-1.08" => Ramp(mono, rate, ref truth, ref bars),
            "white noise -20 dB" => SoundChanges.AddNoise(mono, 20, pink: false, seed: 5),
            "pink noise -20 dB" => SoundChanges.AddNoise(mono, 20, pink: true, seed: 6),
            "compressor 8:1" => SoundChanges.Compress(mono, rate, -30, 8),
            _ => mono,
        };
        return (sound, rate, truth, bars, Path.GetFileName(file).Replace(".song.json", "", StringComparison.Ordinal));
    }

    static float[] Ramp(float[] mono, int rate, ref double[] truth, ref double[] bars)
    {
        var y = SoundChanges.SpeedRamp(mono, rate, 0.92, 1.08, out var warp);
        truth = [.. truth.Select(warp)];
        bars = [.. bars.Select(warp)];
        return y;
    }

    /// <summary>The song file with its tempo or swing changed for the variations the synthesiser renders itself.</summary>
    static string Edited(string json, string variation)
    {
        double? scale = variation switch { "tempo x0.8" => 0.8, "tempo x1.2" => 1.2, _ => null };
        if (scale is null && variation != "swing 0.33")
        {
            return json;
        }

        var root = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })!.AsObject();
        if (scale is { } s)
        {
            root["bpm"] = Math.Round(root["bpm"]!.GetValue<double>() * s, 3);
        }
        else
        {
            root["swing"] = 0.33;
        }

        return root.ToJsonString();
    }

    static float[] Mono(AudioClip clip)
    {
        var all = new float[clip.Samples * clip.Channels];
        clip.GetData(all, 0);
        var mono = new float[clip.Samples];
        for (int i = 0; i < mono.Length; i++)
        {
            float sum = 0;
            for (int c = 0; c < clip.Channels; c++)
            {
                sum += all[(i * clip.Channels) + c];
            }

            mono[i] = sum / clip.Channels;
        }

        return mono;
    }

    /// <summary>The tempo of the true beats: how many they are over the time they span (a ramp's mean tempo).</summary>
    static double TempoOf(double[] truth)
    {
        if (truth.Length < 2)
        {
            return 0;
        }

        return 60 * (truth.Length - 1) / (truth[^1] - truth[0]);
    }

    /// <summary>The rows as a Markdown table.</summary>
    public static string Table(IReadOnlyList<Row> rows)
    {
        var c = CultureInfo.InvariantCulture;
        var w = new System.Text.StringBuilder();
        w.AppendLine("| song | variation | F (±70 ms) | true bpm | found bpm | tempo error | beats found / true | downbeats on bar starts |");
        w.AppendLine("|---|---|---:|---:|---:|---:|---:|---:|");
        foreach (var r in rows)
        {
            w.AppendLine(c, $"| {r.Song} | {r.Variation} | {r.FMeasure:0.000} | {r.TrueTempo:0.00} | {r.FoundTempo:0.00} | {r.TempoError:+0.00;-0.00;0.00} bpm ({r.TempoErrorPercent:+0.00;-0.00;0.00} %) | {r.Found} / {r.Truth} | {100 * r.Downbeats:0} % |");
        }

        return w.ToString();
    }
}
