/*
 * Pins the behaviour of the Json helper: parsing to nodes or elements, filling plain classes, and
 * reporting unusable text as a FormatException whose message mentions JSON.
 */
using Tidewire.Platform.Net;

namespace Tidewire.Platform.Tests.Net;

public class JsonTests
{
    /// <summary>
    /// Holds public fields, not properties, so the deserializer has to fill fields as well. Their
    /// names match the JSON keys exactly.
    /// </summary>
    public sealed class VersionDoc
    {
        public Android android = new();
    }

    public sealed class Android
    {
        public string version = "";
        public string canver = "";
    }

    [Fact]
    public void ParseReadsObjectsArraysAndValues()
    {
        var node = Json.Parse("{\"data\": [{\"length\": 2, \"notice\": [{\"title\": \"标题\"}]}]}");

        Assert.Equal(2, node["data"]![0]!["length"]!.GetValue<int>());
        Assert.Equal("标题", node["data"]![0]!["notice"]![0]!["title"]!.GetValue<string>());
        Assert.Null(node["missing"]);
    }

    [Fact]
    public void ParseElementOutlivesItsDocument()
    {
        // The element is read after ParseElement has returned, so it must not depend on a document
        // disposed inside.
        var element = Json.ParseElement("[{\"pass\": \"15\", \"perfect\": \"3\"}]");

        Assert.Equal("15", element[0].GetProperty("pass").GetString());
    }

    [Fact]
    public void DeserializeFillsFieldsByName()
    {
        // The "en" key has no matching field and is ignored.
        var doc = Json.Deserialize<VersionDoc>("{\"android\": {\"version\": \"1.0.1\", \"canver\": \"1.0.0|1.0.1\", \"en\": \"notes\"}}");

        Assert.Equal("1.0.1", doc.android.version);
        Assert.Equal("1.0.0|1.0.1", doc.android.canver);
    }

    /// <summary>
    /// "null" is valid JSON but counts as no document, so callers need not handle a null result.
    /// </summary>
    [Theory]
    [InlineData("{\"a\": ")]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("<html>502 Bad Gateway</html>")]
    public void TextThatIsNotAJsonDocumentFailsWithAFormatException(string text)
    {
        var ex = Assert.Throws<FormatException>(() => Json.Parse(text));
        Assert.Contains("JSON", ex.Message, StringComparison.Ordinal);
        Assert.Throws<FormatException>(() => Json.Deserialize<VersionDoc>(text));
    }

    [Fact]
    public void TheErrorSaysWhereTheTextIsWrong()
    {
        // The stray x stands on the third line, counted from one.
        var ex = Assert.Throws<FormatException>(() => Json.Parse("{\n  \"a\": 1,\n  \"b\": x\n}"));

        Assert.Contains("line 3", ex.Message, StringComparison.Ordinal);
    }
}
