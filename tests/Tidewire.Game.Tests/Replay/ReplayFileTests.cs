using Tidewire.Game.Level.Replay;
using Tidewire.Platform.Data;

namespace Tidewire.Game.Tests.Replay;

/// <summary>The replay file reads back what was written, and a bad file fails with one line saying where and what.</summary>
public sealed class ReplayFileTests
{
    static readonly ReplayRun Sample = new()
    {
        Level = "FirstLight",
        Scene = "FirstLight",
        ContentHash = "0123456789abcdef0123456789abcdef",
        GameVersion = "1.0.0",
        AudioDelay = -0.125f,
        Result = new RunResult(false, 57, 6, 2),
        Events =
        [
            new(ReplayAction.Start, 0, 0.4183334093540907),
            new(ReplayAction.Tap, 1.8750000000000002),
            new(ReplayAction.Pause, 2.1),
            new(ReplayAction.Resume, 2.1),
            new(ReplayAction.Tap, 1.0 / 3.0),
            new(ReplayAction.Revive, 30.5),
            new(ReplayAction.Start, 30.5, 0.1),
        ],
    };

    [Fact]
    public void A_written_replay_reads_back_exactly_song_times_to_the_last_bit()
    {
        var back = ReplayFile.Parse(ReplayFile.ToJson(Sample), "sample.json");
        Assert.Equal(Sample with { Events = [] }, back with { Events = [] });
        Assert.Equal(Sample.Events, back.Events);
    }

    public static TheoryData<string, string, string> BadFiles => new()
    {
        { "not JSON", "\"format\": 1,", "sample.json" },
        { "another format", "\"format\": 2", "replay format 2 is not known to this build" },
        { "unknown action", "\"do\": \"jump\"", "events[1].do: expected \"start\", \"tap\"" },
        { "song time before the song", "\"at\": -1", "events[1].at: expected a number from 0 to 86400" },
        { "short content hash", "\"contentHash\": \"abc\"", "contentHash: expected 32 lowercase hexadecimal digits" },
        { "percentage over 100", "\"percentage\": 101", "result.percentage" },
        { "unknown key", "\"speed\": 2", "speed" },
        { "no result", "", "result" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_replay_file_fails_with_one_line_naming_the_place(string what, string change, string expected)
    {
        string json = Broken(what, change);
        var ex = Assert.Throws<JsonInputException>(() => ReplayFile.Parse(json, "sample.json"));
        Assert.Contains(expected, ex.Message, StringComparison.Ordinal);
        Assert.StartsWith("sample.json", ex.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', ex.Message);
    }

    [Fact]
    public void A_run_that_does_not_begin_with_its_start_is_refused()
    {
        var json = ReplayFile.ToJson(Sample with { Events = [.. Sample.Events.Skip(1)] });
        var ex = Assert.Throws<JsonInputException>(() => ReplayFile.Parse(json, "sample.json"));
        Assert.Contains("begins with its \"start\"", ex.Message, StringComparison.Ordinal);
    }

    /// <summary>The sample's file with one thing wrong.</summary>
    static string Broken(string what, string change)
    {
        string json = ReplayFile.ToJson(Sample);
        return what switch
        {
            "not JSON" => json.Replace("\"format\": 1,", "\"format\": 1,,", StringComparison.Ordinal),
            "another format" => json.Replace("\"format\": 1", change, StringComparison.Ordinal),
            "unknown action" => ReplaceSecond(json, "\"do\": \"tap\"", change),
            "song time before the song" => json.Replace("\"at\": 1.8750000000000002", change, StringComparison.Ordinal),
            "short content hash" => json.Replace("\"contentHash\": \"0123456789abcdef0123456789abcdef\"", change, StringComparison.Ordinal),
            "percentage over 100" => json.Replace("\"percentage\": 57", change, StringComparison.Ordinal),
            "unknown key" => json.Replace("\"format\": 1,", "\"format\": 1, " + change + ",", StringComparison.Ordinal),
            "no result" => System.Text.RegularExpressions.Regex.Replace(json, "\"result\": \\{[^}]*\\},", change),
            _ => throw new ArgumentException(what),
        };
    }

    static string ReplaceSecond(string text, string find, string with)
    {
        int at = text.IndexOf(find, StringComparison.Ordinal);
        Assert.True(at >= 0, $"'{find}' is not in the sample");
        return string.Concat(text.AsSpan(0, at), with, text.AsSpan(at + find.Length));
    }
}
