/*
 * Checks the reading of JSON that people write by hand, and the messages they get when it is
 * wrong. JsonInput.Check only validates a text, Parse gives a root whose typed getters are tried
 * one by one, and Deserialize goes through a serializer. Their refusals are JsonInputExceptions
 * that start with the file name, followed by the path of the value when there is one. The tests
 * compare many messages word for word, so a change of wording in the reader has to be made here
 * too. The last tests cover writing numbers with JsonOutput and loading text with InputFile.
 */
using System.Text;
using Tidewire.Platform.Data;

namespace Tidewire.Platform.Tests.Data;

public sealed class JsonInputTests
{
    [Theory]
    // Lone surrogates, in values and in keys: these ended the process once.
    [InlineData("""{ "objects": [ {}, {}, {}, { "components": [ {}, { "fields": { "Speed": "\ud800" } } ] } ] }""", "objects[3].components[1].fields.Speed", "lone surrogate")]
    [InlineData("""{ "a": { "\udc00": 1 } }""", "a[\"\\udc00\"]", "the key is not valid text")]
    [InlineData("""[ 1, 2, "x\ud83dy" ]""", "[2]", "lone surrogate")]
    // Numbers no double holds.
    [InlineData("""{ "fog": [ 1, 1e400 ] }""", "fog[1]", "expected a number a double holds")]
    [InlineData("""{ "speed": -1e309 }""", "speed", "expected a number a double holds")]
    // One key twice: one reader took the last, another threw.
    [InlineData("""{ "fields": { "rotation": 1, "scale": 2, "rotation": 3 } }""", "fields.rotation", "this key appears twice")]
    [InlineData("""{ "a": 1, "\u0061": 2 }""", "[\"\\u0061\"]", "this key appears twice")]
    [InlineData("""{ "k0": 0, "k1": 1, "k2": 2, "k3": 3, "k4": 4, "k5": 5, "k6": 6, "k7": 7, "k8": 8, "k9": 9, "k10": 0, "k11": 1, "k12": 2, "k13": 3, "k14": 4, "k15": 5, "k16": 6, "k17": 7, "k18": 8, "k19": 9, "k20": 0, "k21": 1, "k22": 2, "k23": 3, "k24": 4, "k25": 5, "k3": 6 }""", "k3", "this key appears twice")]
    // Broken text says where it broke.
    [InlineData("{ \"a\": [1, 2,\n  \"b\" }", "a[2]", "not valid JSON")]
    [InlineData("{ \"a\": 1 } x", "", "not valid JSON")]
    [InlineData("", "", "the file is empty")]
    [InlineData("  // only a comment\n", "", "the file is empty")]
    public void Text_that_a_reader_would_trip_on_is_refused_with_its_place(string text, string path, string problem)
    {
        var ex = Assert.Throws<JsonInputException>(() => JsonInput.Check(text, "level.json"));
        Assert.Equal("level.json", ex.File);
        Assert.Equal(path, ex.Path);
        Assert.Contains(problem, ex.Message, StringComparison.Ordinal);
        // An empty path leaves out its part of the message, so the file name is followed directly
        // by the problem.
        Assert.StartsWith(path.Length == 0 ? "level.json: " : $"level.json: {path}: ", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_broken_text_gives_its_line()
    {
        var ex = Assert.Throws<JsonInputException>(() => JsonInput.Check("{\n  \"a\": 1,\n  \"b\": x\n}", "f.json"));
        Assert.Contains("(line 3", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Nesting_past_the_limit_is_refused()
    {
        // Tests both sides of the limit: one level more than MaxJsonDepth is refused, while
        // exactly MaxJsonDepth levels must pass without an exception.
        string deep = new string('[', InputLimits.MaxJsonDepth + 1) + new string(']', InputLimits.MaxJsonDepth + 1);
        var ex = Assert.Throws<JsonInputException>(() => JsonInput.Check(deep, "deep.json"));
        Assert.Contains("depth", ex.Message, StringComparison.OrdinalIgnoreCase);
        JsonInput.Check(new string('[', InputLimits.MaxJsonDepth) + new string(']', InputLimits.MaxJsonDepth), "deep.json");
    }

    [Fact]
    public void What_people_write_passes_comments_commas_pairs_and_a_byte_order_mark()
    {
        // The same key in two objects, and at two depths, is no duplicate.
        JsonInput.Check("""{ "a": { "a": 1 }, "b": [ { "a": 1 }, { "a": 2 } ] }""", "ok.json");
        var root = JsonInput.Parse("\uFEFF{ // the level\n \"name\": \"\\ud83d\\ude00 wave\", \"list\": [1, 2,], /* end */ }", "ok.json");
        Assert.Equal("\U0001F600 wave", root.Required("name").Text());
        // The trailing comma in [1, 2,] adds no third element.
        Assert.Equal(2, root.Required("list").Count);
    }

    /// <summary>
    /// A quoted "3" is not converted and 11 is not pulled back to 10; the message repeats the
    /// allowed range and describes what was found.
    /// </summary>
    [Theory]
    [InlineData("""{ "v": "3" }""", "v: expected a number from 0 to 10, got \"3\"")]
    [InlineData("""{ "v": 11 }""", "v: expected a number from 0 to 10, got 11")]
    [InlineData("""{ "v": [ 1 ] }""", "v: expected a number from 0 to 10, got a list of 1")]
    public void Numbers_are_refused_out_of_range_not_clamped(string json, string message)
    {
        var ex = Assert.Throws<JsonInputException>(() => JsonInput.Parse(json, "s.json").Required("v").Number(0, 10));
        Assert.Equal("s.json: " + message, ex.Message);
    }

    [Fact]
    public void Typed_getters_name_the_place_and_what_was_expected()
    {
        // 1e39 fits a double, so Parse accepts it, but it is above the largest float (about
        // 3.4e38), so only FloatNumber refuses it.
        var root = JsonInput.Parse("""{ "n": 2.5, "big": 1e39, "xy": [1, 2, 3], "s": 4, "o": { "k": 1 } }""", "t.json");

        Assert.Equal("t.json: n: expected a whole number, got 2.5", Assert.Throws<JsonInputException>(() => root.Required("n").WholeNumber()).Message);
        Assert.Contains("big: expected a number", Assert.Throws<JsonInputException>(() => root.Required("big").FloatNumber()).Message, StringComparison.Ordinal);
        Assert.Equal("t.json: xy: expected [x, y], got a list of 3", Assert.Throws<JsonInputException>(() => root.Required("xy").Floats(2, "[x, y]")).Message);
        Assert.Equal("t.json: s: expected text (a string), got 4", Assert.Throws<JsonInputException>(() => root.Required("s").Text()).Message);
        Assert.Equal("t.json: missing: is missing: this value is needed", Assert.Throws<JsonInputException>(() => root.Required("missing")).Message);
        Assert.StartsWith("t.json: o.k: unknown key", Assert.Throws<JsonInputException>(() => root.Required("o").OnlyKeys("j")).Message, StringComparison.Ordinal);
        // Items keep their place in the parent list, so a failure inside the first element is
        // reported at xy[0].
        Assert.Equal("t.json: xy[0]: expected an object { ... }, got 1", Assert.Throws<JsonInputException>(() => root.Required("xy").Items().First().Required("x")).Message);
        Assert.Equal(3.0, root.Required("n").Number() + 0.5);
        // An absent optional key gives the fallback, where Required would throw.
        Assert.Equal(7, root.OptionalInt("absent", 7));
    }

    [Fact]
    public void A_serializer_complaint_comes_out_in_our_words()
    {
        // The naming policy maps "fog" to the property Fog. Without it the serializer's
        // case-sensitive matching would skip the key, and "far" would raise no complaint.
        var options = new System.Text.Json.JsonSerializerOptions { PropertyNamingPolicy = System.Text.Json.JsonNamingPolicy.CamelCase };
        var ex = Assert.Throws<JsonInputException>(() => JsonInput.Deserialize<Shape>("""{ "fog": [1, "far"] }""", "x.level.json", options));
        // System.Text.Json writes this path as $.fog[1]; it has to come out in the same form as
        // the paths from Check.
        Assert.Equal("fog[1]", ex.Path);
        Assert.StartsWith("x.level.json: fog[1]: expected a number (line 1)", ex.Message, StringComparison.Ordinal);
    }

    sealed class Shape
    {
        public float[] Fog { get; set; } = [];
    }

    /// <summary>
    /// JSON has no literal for NaN or the infinities, so they are written as quoted strings, and
    /// TryReadNumber has to accept those strings as well as plain numbers. The final Equal also
    /// works for NaN, because xUnit compares with Equals, not ==.
    /// </summary>
    [Theory]
    [InlineData(double.NaN, "\"NaN\"")]
    [InlineData(double.PositiveInfinity, "\"Infinity\"")]
    [InlineData(double.NegativeInfinity, "\"-Infinity\"")]
    [InlineData(2.5, "2.5")]
    public void Report_numbers_are_written_so_they_read_back(double value, string written)
    {
        var node = JsonOutput.Number(value);
        Assert.Equal(written, node.ToJsonString());
        Assert.True(JsonOutput.TryReadNumber(System.Text.Json.Nodes.JsonNode.Parse(written), out double back));
        Assert.Equal(value, back);
    }

    [Fact]
    public void Files_a_person_names_fail_in_plain_words()
    {
        var folder = Directory.CreateTempSubdirectory("tidewire-input-").FullName;
        try
        {
            // Assert.Throws wants the exact exception type, so a folder must give a plain
            // IOException and a missing file the derived FileNotFoundException.
            Assert.Equal($"{folder}: is a folder, not a file", Assert.Throws<IOException>(() => InputFile.ReadText(folder)).Message);
            string missing = Path.Combine(folder, "none.json");
            Assert.Equal($"{missing}: no such file", Assert.Throws<FileNotFoundException>(() => InputFile.ReadText(missing)).Message);

            string big = Path.Combine(folder, "big.json");
            File.WriteAllText(big, new string(' ', 2048));
            // The file holds 2048 bytes and the limit is lowered to 1024, so no huge file is
            // needed to reach the refusal.
            Assert.Contains("files are read up to", Assert.Throws<IOException>(() => InputFile.ReadText(big, maxBytes: 1024)).Message, StringComparison.Ordinal);

            string withMark = Path.Combine(folder, "mark.json");
            // Writes the UTF-8 byte order mark before the text; ReadText must drop it, leaving
            // just the three characters.
            File.WriteAllBytes(withMark, [.. Encoding.UTF8.Preamble, .. "[1]"u8.ToArray()]);
            Assert.Equal("[1]", InputFile.ReadText(withMark));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
