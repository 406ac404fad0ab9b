/*
 * Checks that a SimulationReport still becomes valid JSON when it holds values JSON has no form
 * for: NaN, the infinities and text with half a surrogate pair. Each test fills a report, writes
 * it with ToJson and parses the result, so malformed output already fails at the parse. The values
 * read back are then compared with those put in.
 */
using System.Text.Json.Nodes;
using Tidewire.Platform.Data;
using Tidewire.Platform.Hosting;
using Tidewire.Runner.Simulation;

namespace Tidewire.Game.Tests.Simulation;

/// <summary>One odd value must never cost the whole simulation report.</summary>
public sealed class ReportValuesTests
{
    [Fact]
    public void Non_finite_numbers_anywhere_are_written_as_strings_that_read_back()
    {
        var report = new SimulationReport { Scene = "s", GameTime = double.NaN };
        report.Dumps["A/B/f"] = FieldPath.ToJson(float.NaN);
        // The elements are converted one by one: 1 stays a number beside the words for the two
        // infinities.
        report.Dumps["A/B/v"] = FieldPath.ToJson(new System.Numerics.Vector3(1, float.PositiveInfinity, float.NegativeInfinity));
        report.Dumps["A/B/list"] = FieldPath.ToJson(new List<double> { 1, double.NaN });
        report.Prefs["MusicDelay"] = FieldPath.ToJson(float.NegativeInfinity);
        // A value put in by hand, not through FieldPath, is made safe as the report is written.
        report.Line = new JsonObject { ["drift"] = JsonValue.Create(double.NaN), ["runTime"] = 2.5 };

        var back = JsonNode.Parse(report.ToJson())!;

        Assert.Equal("NaN", back["gameTime"]!.GetValue<string>());
        Assert.Equal("NaN", back["dumps"]!["A/B/f"]!.GetValue<string>());
        Assert.Equal("[1,\"Infinity\",\"-Infinity\"]", back["dumps"]!["A/B/v"]!.ToJsonString());
        Assert.Equal("[1,\"NaN\"]", back["dumps"]!["A/B/list"]!.ToJsonString());
        Assert.Equal("-Infinity", back["prefs"]!["MusicDelay"]!.GetValue<string>());
        // NaN is not equal to itself under ==, so the number read back from its word is tested
        // with IsNaN.
        Assert.True(JsonOutput.TryReadNumber(back["line"]!["drift"], out double drift) && double.IsNaN(drift));
        Assert.Equal(2.5, back["line"]!["runTime"]!.GetValue<double>());
    }

    [Fact]
    public void An_error_message_with_a_broken_character_still_gives_a_report()
    {
        var report = new SimulationReport { Scene = "s" };
        report.Errors.Add(new LogEntry(LogLevel.Error, "name 'a\ud800b' is odd", "", "ctx"));

        var back = JsonNode.Parse(report.ToJson())!;

        // The check stops before the unpaired surrogate, leaving open what is written in its
        // place.
        Assert.StartsWith("name 'a", back["errors"]![0]!["message"]!.GetValue<string>(), StringComparison.Ordinal);
    }
}
