/*
 * Checks the JSON form of a replay by sending one sample run through ReplayFile.ToJson and
 * ReplayFile.Parse. One test compares what comes back with what went in; the failure tests take
 * the same valid text, spoil it and expect a JsonInputException. Broken does the spoiling for the
 * table of bad files, and the case name is the only link between a row of BadFiles and its branch
 * there, so the two must be changed together. The name "sample.json" is passed only so that the
 * messages can begin with it.
 */
using System.Text.Json.Nodes;
using Tidewire.Game.Level.Replay;
using Tidewire.Platform.Data;

namespace Tidewire.Game.Tests.Replay;

/// <summary>The replay file reads back what was written, and a bad file fails with one line saying where and what.</summary>
public sealed class ReplayFileTests
{
    /// <summary>
    /// Broken relies on this content: it edits events 0 and 1 by index, removes 5 and 6, and counts
    /// on the run being lost, revived and recorded at a negative delay. The tap at 1.0 / 3.0
    /// follows events at 2.1, so the round trip also needs a reader that takes song times out of
    /// order.
    /// </summary>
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
            new(ReplayAction.Start, 0, 1.1833333950489759),
            new(ReplayAction.Tap, 1.8750000000000002),
            new(ReplayAction.Pause, 2.1),
            new(ReplayAction.Resume, 2.1),
            new(ReplayAction.Tap, 1.0 / 3.0),
            new(ReplayAction.Revive, 30.5, 52.25),
            new(ReplayAction.Start, 30.5, 54.016666),
        ],
    };

    [Fact]
    public void A_written_replay_reads_back_exactly_song_times_to_the_last_bit()
    {
        var back = ReplayFile.Parse(ReplayFile.ToJson(Sample), "sample.json");
        // Record equality compares a list member by the list's own Equals, which for arrays and
        // lists means the same object. The events are therefore emptied on both sides here and
        // compared item by item in the next assert.
        Assert.Equal(Sample with { Events = [] }, back with { Events = [] });
        Assert.Equal(Sample.Events, back.Events);
    }

    /// <summary>
    /// Each row pairs a case name of Broken with a piece of the message expected. Rows that give
    /// only a key, such as "result.percentage", pin the place and leave the wording free.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { "not JSON", "sample.json: " },
        { "another format", "format: replay format 3 is not known to this build (it reads format 2)" },
        { "earlier format with a negative delay", "format: replay format 1 with a negative audio delay was recorded by an earlier build" },
        { "earlier format with a revive", "format: replay format 1 with a revive was recorded by an earlier build" },
        { "earlier format of a lost run", "format: replay format 1 of a lost run was recorded by an earlier build" },
        { "unknown action", "events[1].do: expected \"start\", \"tap\", \"revive\", \"pause\" or \"resume\", got \"jump\"" },
        { "song time before the song", "events[1].at: expected a number from 0 to 86400" },
        { "start without its game time", "events[0]" },
        { "short content hash", "contentHash: expected 32 lowercase hexadecimal digits, got 3 characters" },
        { "percentage over 100", "result.percentage" },
        { "unknown key", "speed" },
        { "no result", "result" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_replay_file_fails_with_one_line_naming_the_place(string what, string expected)
    {
        // Called outside Assert.Throws, so a row whose name Broken does not know fails the test
        // instead of passing as a bad file.
        string json = Broken(what);
        // Assert.Throws wants exactly this type, so text that is not JSON at all must also surface
        // as a JsonInputException, not as the JSON library's own exception.
        var ex = Assert.Throws<JsonInputException>(() => ReplayFile.Parse(json, "sample.json"));
        Assert.Contains(expected, ex.Message, StringComparison.Ordinal);
        Assert.StartsWith("sample.json", ex.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', ex.Message);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.25f)]
    public void A_won_run_of_the_earlier_format_without_a_negative_delay_or_a_revive_still_reads(float delay)
    {
        // Such a run plays the same in this build.
        var run = Sample with { AudioDelay = delay, Result = new RunResult(true, 100, 6, 2), Events = [.. Sample.Events.TakeWhile(e => e.Action != ReplayAction.Revive)] };
        // The run is won, has no negative delay and keeps only the five events before the revive,
        // so none of the three refusals of format 1 applies to it.
        var root = JsonNode.Parse(ReplayFile.ToJson(run))!.AsObject();
        root["format"] = 1;
        var back = ReplayFile.Parse(root.ToJsonString(), "sample.json");
        Assert.Equal(run.Events, back.Events);
        Assert.Equal(delay, back.AudioDelay);
    }

    [Fact]
    public void A_run_that_does_not_begin_with_its_start_is_refused()
    {
        var json = ReplayFile.ToJson(Sample with { Events = [.. Sample.Events.Skip(1)] });
        var ex = Assert.Throws<JsonInputException>(() => ReplayFile.Parse(json, "sample.json"));
        Assert.Contains("begins with its \"start\"", ex.Message, StringComparison.Ordinal);
    }

    /// <summary>The sample's file with one thing wrong.</summary>
    static string Broken(string what)
    {
        string json = ReplayFile.ToJson(Sample);
        if (what == "not JSON")
        {
            // Without its last 12 characters the text never closes. It is returned before the
            // parse below, which would throw on it.
            return json[..^12];
        }

        var root = JsonNode.Parse(json)!.AsObject();
        var events = root["events"]!.AsArray();
        switch (what)
        {
            case "another format": root["format"] = 3; break;
            // The sample's own delay of -0.125 does the rest. The run is also lost and revived, so
            // the delay has to be the reason reported.
            case "earlier format with a negative delay": root["format"] = 1; break;
            // Delay and result are put right so that the revive is the only thing left to refuse.
            case "earlier format with a revive": root["format"] = 1; root["settings"]!["audioDelay"] = 0; root["result"]!["won"] = true; break;
            case "earlier format of a lost run":
                root["format"] = 1;
                root["settings"]!["audioDelay"] = 0;
                // From the back, so that taking out the last start does not move the revive at
                // index 5.
                events.RemoveAt(6);
                events.RemoveAt(5);
                break;
            case "unknown action": events[1]!["do"] = "jump"; break;
            case "song time before the song": events[1]!["at"] = -1; break;
            case "start without its game time": events[0]!.AsObject().Remove("since"); break;
            case "short content hash": root["contentHash"] = "abc"; break;
            case "percentage over 100": root["result"]!["percentage"] = 101; break;
            case "unknown key": root["speed"] = 2; break;
            case "no result": root.Remove("result"); break;
            default: throw new ArgumentException(what);
        }

        return root.ToJsonString();
    }
}
