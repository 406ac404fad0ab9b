/*
 * Checks the two parsers that feed a simulation: SimulateOptions for the command line and
 * InputScript for the JSON list of scripted input. Good input is compared field by field with the
 * parsed result. Bad input must throw, with a message that lets the user find the mistake. Nothing
 * is simulated here and no file is opened; "taps.json" is just the name the parser puts in its
 * messages.
 */
using Tidewire.Platform.Data;
using Tidewire.Platform.Input;
using Tidewire.Runner.Simulation;

namespace Tidewire.Game.Tests.Simulation;

public class SimulateArgumentsTests
{
    [Fact]
    public void Options_are_read_with_their_values()
    {
        var o = SimulateOptions.Parse(["levels/first.scene.json", "--seconds", "2.5", "--fps", "144", "--dump", "MainLine/MainLine/Speed", "--dump", "A/B/c", "--set", "MainLine/MainLine/AUTO=true", "--autoplay"]);
        Assert.Equal("levels/first.scene.json", o.Scene);
        // 2.5 s at 144 frames a second gives 360 frames, so the count depends on both options,
        // whichever comes first.
        Assert.Equal(360, o.FrameCount);
        Assert.Equal(["MainLine/MainLine/Speed", "A/B/c"], o.Dumps);
        Assert.Equal([("MainLine/MainLine/AUTO", "true")], o.Sets);
        Assert.True(o.Autoplay);
    }

    [Fact]
    public void Several_fields_may_follow_one_dump()
    {
        // One --dump takes a run of paths. The third word also has three parts between slashes,
        // yet it must end the run and become the scene.
        var o = SimulateOptions.Parse(["--dump", "A/B/c", "D/E/f", "scenes/levels/x.scene.json", "--frames", "2"]);
        Assert.Equal(["A/B/c", "D/E/f"], o.Dumps);
        Assert.Equal("scenes/levels/x.scene.json", o.Scene);
    }

    /// <summary>
    /// The first column is shown when an assertion fails; it is not the expected message.
    /// </summary>
    [Theory]
    [InlineData("no scene", new[] { "--frames", "3" })]
    [InlineData("both limits", new[] { "s", "--frames", "3", "--seconds", "1" })]
    [InlineData("bad number", new[] { "s", "--frames", "-3" })]
    [InlineData("missing value", new[] { "s", "--fps" })]
    [InlineData("bad dump path", new[] { "s", "--dump", "MainLine.Speed" })]
    [InlineData("unknown option", new[] { "s", "--fast" })]
    [InlineData("set without value", new[] { "s", "--set", "A/B/c" })]
    public void Bad_arguments_are_refused_with_a_message(string why, string[] args)
    {
        var ex = Assert.Throws<ArgumentException>(() => SimulateOptions.Parse(args));
        Assert.False(string.IsNullOrWhiteSpace(ex.Message), why);
    }

    [Fact]
    public void Input_scripts_read_frames_times_keys_and_taps()
    {
        // The four entries become five events, because a tap expands into a press and a release.
        // The events stay in the order of the script, so the move comes last, at index 4.
        var events = InputScript.Parse("""
            [ { "frame": 3, "pointer": "press", "x": 10, "y": 20 },
              { "time": 1.5, "key": "UpArrow", "action": "release" },
              { "time": 2, "tap": "pointer" },
              { "frame": 9, "move": [3, -1.5], "x": 100, "y": 50 } ]
            """, "taps.json");
        Assert.Equal(5, events.Count);
        Assert.True(events[4].MoveOnly);
        Assert.Equal(new System.Numerics.Vector2(3, -1.5f), events[4].Motion);
        Assert.Equal(new System.Numerics.Vector2(100, 50), events[4].Position);
        Assert.Equal(3, events[0].Frame);
        Assert.True(events[0].Press);
        Assert.Equal(new System.Numerics.Vector2(10, 20), events[0].Position);
        Assert.Equal(KeyCode.UpArrow, events[1].Key);
        Assert.False(events[1].Press);
        Assert.True(events[2].Press && events[2].Time == 2);
        Assert.False(events[3].Press);
        // The release half of the tap falls after its press at 2 s; the exact gap is not fixed
        // here.
        Assert.True(events[3].Time > 2);
    }

    /// <summary>
    /// Quoted numbers are not converted, and frame 0 is refused. 1e400 overflows a double while 1e9
    /// fits but exceeds 86400, so the two get different messages. The key "5" must fail as a name,
    /// though Enum.TryParse would accept it as a number. With two faulty events, the first is the
    /// one reported.
    /// </summary>
    [Theory]
    [InlineData("{}", "list")]
    [InlineData("[ { \"pointer\": \"press\" } ]", "exactly one")]
    [InlineData("[ { \"frame\": 1, \"time\": 1, \"pointer\": \"press\" } ]", "exactly one")]
    [InlineData("[ { \"frame\": 1, \"key\": \"Up\" } ]", "unknown key")]
    [InlineData("[ { \"frame\": 0, \"pointer\": \"press\" } ]", "frame")]
    [InlineData("[ { \"frame\": 1 } ]", "what happens")]
    [InlineData("[ { \"frame\": 1, \"move\": [1] } ]", "[0].move: expected [dx, dy]")]
    [InlineData("[ { \"time\": \"0.5\", \"tap\": \"pointer\" } ]", "[0].time: expected a number from 0 to 86400, got \"0.5\"")]
    [InlineData("[ { \"time\": 0.5, \"tap\": 5 } ]", "[0].tap: expected text (a string), got 5")]
    [InlineData("[ { \"time\": 0.5, \"tap\": \"5\" } ]", "unknown key '5'")]
    [InlineData("[ {}, { \"time\": 0.5, \"tap\": \"pointer\", \"x\": \"a\", \"y\": 1 } ]", "[0]: give exactly one")]
    [InlineData("[ { \"time\": 0.5, \"tap\": \"pointer\", \"x\": \"a\", \"y\": 1 } ]", "[0].x: expected a number")]
    [InlineData("[ { \"time\": 0.5, \"tap\": \"\\ud800\" } ]", "[0].tap: expected text, got a string that is not")]
    [InlineData("[ { \"time\": 1e400, \"tap\": \"pointer\" } ]", "[0].time: expected a number a double holds")]
    [InlineData("[ { \"time\": 1, \"tap\": \"pointer\", \"tapp\": 1 } ]", "[0].tapp: unknown key")]
    [InlineData("[ { \"time\": 1e9, \"tap\": \"pointer\" } ]", "[0].time: expected a number from 0 to 86400")]
    public void Bad_input_scripts_name_the_file_and_event(string json, string expected)
    {
        // Assert.Throws accepts this exact type only, so a raw parser exception escaping would
        // fail the test.
        var ex = Assert.Throws<JsonInputException>(() => InputScript.Parse(json, "taps.json"));
        Assert.Contains("taps.json", ex.Message, StringComparison.Ordinal);
        Assert.Contains(expected, ex.Message, StringComparison.Ordinal);
    }
}
