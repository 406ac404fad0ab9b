/*
 * Checks the preference store's contract: typed values under case-sensitive keys, write events,
 * saves that survive a reload, recovery from damaged files, and seeding. Tests of values alone use
 * an in-memory store; the others save to prefs.json in a TempFolder and open the path again to see
 * what was really written. Open is lenient: it sets a damaged file aside, keeps the entries that
 * still read and records a problem. LoadFrom is strict: it throws on the same damage and leaves
 * the store as it was. AtomicFile.BeforeReplace is static, so the test that sets it must clear it
 * again.
 */
using Tidewire.Platform.Storage;

namespace Tidewire.Platform.Tests.Storage;

public class PreferenceStoreTests
{
    [Fact]
    public void MissingKeysReadAsDefaults()
    {
        var store = PreferenceStore.InMemory();

        Assert.Equal(0, store.GetInt("levelNum"));
        Assert.Equal(0f, store.GetFloat("MusicDelay"));
        Assert.Equal("", store.GetString("ButtonName"));
        Assert.Equal(7, store.GetInt("levelNum", 7));
        Assert.Equal(0.5f, store.GetFloat("MusicDelay", 0.5f));
        Assert.Equal("1", store.GetString("ButtonName", "1"));
        // Reading with a default does not store that default.
        Assert.False(store.HasKey("levelNum"));
    }

    [Fact]
    public void AKeyHoldsOneTypedValueAndWrongTypeReadsGiveTheDefault()
    {
        var store = PreferenceStore.InMemory();
        store.SetFloat("k", 2.5f);

        Assert.Equal(2.5f, store.GetFloat("k"));
        // The stored 2.5 is not converted to 2; a read of another type behaves as if the key were
        // missing.
        Assert.Equal(0, store.GetInt("k"));
        Assert.Equal(-1, store.GetInt("k", -1));
        Assert.Equal("", store.GetString("k"));

        // Writing another type replaces the old value, so the key does not hold a float and a
        // string side by side. The string "3" is not parsed as an int either.
        store.SetString("k", "3");
        Assert.Equal("3", store.GetString("k"));
        Assert.Equal(0f, store.GetFloat("k"));
        Assert.Equal(0, store.GetInt("k"));
        Assert.Single(store.Snapshot());
    }

    [Fact]
    public void WritesAreReportedInTheirOrderAlsoWhenTheyChangeNothing()
    {
        var store = PreferenceStore.InMemory();
        store.SetInt("a", 1);
        var writes = new List<(string, object)>();
        // Subscribed after the first SetInt, so that write is not in the list.
        store.Written += (key, value) => writes.Add((key, value));

        store.SetString("b", "x");
        // Writes the value already held, which is still reported.
        store.SetInt("a", 1);
        store.SetFloat("a", 2f);
        // Neither a read nor a delete raises the event, so the list ends with the float written to
        // "a".
        store.GetInt("a");
        store.DeleteKey("b");

        Assert.Equal([("b", "x"), ("a", 1), ("a", 2f)], writes);
    }

    [Fact]
    public void KeysAreCaseSensitive()
    {
        var store = PreferenceStore.InMemory();
        store.SetInt("Web", 1);
        store.SetInt("web", 2);

        Assert.Equal(1, store.GetInt("Web"));
        Assert.Equal(2, store.GetInt("web"));
        Assert.False(store.HasKey("WEB"));
    }

    [Fact]
    public void DeleteKeyAndDeleteAll()
    {
        var store = PreferenceStore.InMemory();
        store.SetInt("a", 1);
        store.SetString("b", "x");

        store.DeleteKey("a");
        Assert.False(store.HasKey("a"));
        Assert.True(store.HasKey("b"));

        store.DeleteAll();
        Assert.Equal(0, store.Count);
        Assert.False(store.HasKey("b"));
    }

    [Fact]
    public void ValuesAndTheirTypesSurviveASaveAndALoad()
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.json");
        var store = PreferenceStore.Open(path);
        store.SetInt("levelNum", 3);
        // The values sit at the edges of their types. 2.0f could come back as an int, the smallest
        // and largest floats need enough digits to survive, and NaN and infinity have no JSON
        // number form.
        store.SetInt("min", int.MinValue);
        store.SetFloat("two", 2.0f);
        store.SetFloat("MusicDelay", 0.1f);
        store.SetFloat("tiny", float.Epsilon);
        store.SetFloat("big", float.MaxValue);
        store.SetFloat("nan", float.NaN);
        store.SetFloat("minusInf", float.NegativeInfinity);
        store.SetString(PreferenceKeys.LanguageKey, "Chinese (Traditional)");
        store.SetString("quote", "a \"b\"\n\\ 錯誤：無法與伺服器連線 🎵");
        store.SetString("empty", "");
        store.Save();

        var again = PreferenceStore.Open(path).Snapshot();

        // Sorted because the order of the entries is not part of the promise. NaN compares equal
        // here because Equals, unlike ==, treats NaN as equal to itself.
        Assert.Equal(store.Snapshot().OrderBy(kv => kv.Key), again.OrderBy(kv => kv.Key));
        Assert.IsType<float>(again["two"]);
        Assert.IsType<int>(again["levelNum"]);
        Assert.IsType<string>(again["empty"]);
        Assert.True(float.IsNaN((float)again["nan"]));
    }

    [Fact]
    public void AnIntegralFloatIsNotReadBackAsAnInt()
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.json");
        var store = PreferenceStore.Open(path);
        store.SetFloat("MusicDelay", 2f);
        store.Save();

        var again = PreferenceStore.Open(path);
        // The type must come from the file, not from how the number looks: a 2 taken for an int
        // would be returned here in place of the default 0.
        Assert.Equal(0, again.GetInt("MusicDelay", 0));
        Assert.Equal(2f, again.GetFloat("MusicDelay", -1f));
    }

    /// <summary>
    /// The second argument lists the keys that survive, in ordinal order. An int entry must be a
    /// whole number within range, so 1.5 and 3000000000 (the largest int is 2147483647) are
    /// dropped. A key present in two sections keeps one value, an unknown section is skipped, and a
    /// text cut short keeps the entries completed before the cut. All of these rows count as
    /// damage, even where every wanted key is kept.
    /// </summary>
    [Theory]
    [InlineData("{ not json", "")]
    [InlineData("", "")]
    [InlineData("[1, 2]", "")]
    [InlineData("{\"ints\": {\"a\": \"x\", \"b\": 2}}", "b")]
    [InlineData("{\"ints\": {\"a\": 1.5}}", "")]
    [InlineData("{\"ints\": {\"a\": 3000000000}}", "")]
    [InlineData("{\"floats\": {\"a\": true, \"b\": [1]}, \"ints\": {\"c\": 3}}", "c")]
    [InlineData("{\"ints\": {\"a\": 1}, \"strings\": {\"a\": \"1\"}}", "a")]
    [InlineData("{\"bools\": {\"x\": true}, \"ints\": {\"b\": 2}}", "b")]
    [InlineData("{\"strings\": 5, \"ints\": {\"b\": 2}}", "b")]
    [InlineData("{\"strings\": {\"a\": \"\\ud800\", \"b\": \"ok\"}, \"ints\": {\"c\": 3}}", "b,c")]
    [InlineData("{\"strings\": {\"\\udc00x\": \"v\", \"b\": \"ok\"}}", "b")]
    [InlineData("{\"ints\": {\"b\": 2, \"c\": 3}, \"strings\": {\"d\": \"cut sh", "b,c")]
    [InlineData("{\"ints\": {\"b\": 2}} trailing", "b")]
    public void ADamagedFileIsKeptAsideReportedAndWhatStillReadsIsKept(string content, string keptKeys)
    {
        using var folder = new TempFolder();
        // Made before the store opens, so that the store's error line is there for LogCapture to
        // collect.
        var engine = new Engine();
        var log = new LogCapture(engine);
        var path = folder.File("prefs.json");
        File.WriteAllText(path, content);
        // Splitting an empty string gives an array with one empty string, not an empty array, so
        // no kept keys is a case of its own.
        string[] kept = keptKeys.Length == 0 ? [] : keptKeys.Split(',');

        var store = PreferenceStore.Open(path);

        Assert.Equal(kept, store.Snapshot().Keys.Order(StringComparer.Ordinal));
        var aside = Assert.Single(Directory.GetFiles(folder.Path, "prefs.json.damaged-*"));
        // The copy set aside holds the full original text, including the parts that could not be
        // read.
        Assert.Equal(content, File.ReadAllText(aside));
        var error = Assert.Single(log.Errors);
        Assert.Contains(Path.GetFileName(aside), error.Message, StringComparison.Ordinal);
        Assert.Equal(PreferenceProblemKind.Recovered, Assert.Single(store.Problems).Kind);
        // What was kept is on disk at once, not only after the next change.
        Assert.Equal(kept.Length > 0, File.Exists(path));
        Assert.Equal(kept, PreferenceStore.Open(path).Snapshot().Keys.Order(StringComparer.Ordinal));

        store.SetInt("levelNum", 1);
        store.Save();
        var reopened = PreferenceStore.Open(path);
        Assert.Equal(1, reopened.GetInt("levelNum"));
        // No row keeps a levelNum, so the new key adds exactly one: a row that keeps "b,c" ends
        // with three.
        Assert.Equal(kept.Length + 1, reopened.Count);
        // A later save must not touch the copy set aside.
        Assert.Equal(content, File.ReadAllText(aside));
    }

    [Fact]
    public void StringsThatUtf8CannotHoldAreWrittenSoTheyReadBack()
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.json");
        var store = PreferenceStore.Open(path);
        store.SetString("name", "ab\ud800");
        store.SetInt("key\udc00", 4);
        store.Save();

        var again = PreferenceStore.Open(path);

        // The replacement happens before the file is written, so reopening finds no damage. A file
        // that itself holds an escaped lone surrogate does count as damaged.
        Assert.Empty(again.Problems);
        Assert.Equal("ab\ufffd", again.GetString("name"));
        Assert.Equal(4, again.GetInt("key\ufffd"));
    }

    [Fact]
    public void ASecondDamagedFileDoesNotReplaceTheFirstKeptOne()
    {
        using var folder = new TempFolder();
        _ = new Engine();
        var path = folder.File("prefs.json");
        File.WriteAllText(path, "first");
        PreferenceStore.Open(path);
        // The first Open moved its bad file aside, so the path can take a second one. The two
        // copies need different names for both to survive.
        File.WriteAllText(path, "second");
        PreferenceStore.Open(path);

        // Sorted by content because GetFiles promises no order.
        var kept = Directory.GetFiles(folder.Path, "prefs.json.damaged-*").Select(File.ReadAllText).Order(StringComparer.Ordinal);
        Assert.Equal(["first", "second"], kept);
    }

    [Fact]
    public void SavingLeavesOnlyTheFileAndItIsValid()
    {
        using var folder = new TempFolder();
        var path = folder.File("sub/prefs.json");
        var store = PreferenceStore.Open(path);
        store.SetInt("a", 1);
        store.Save();
        store.SetString("b", "two");
        store.Save();

        // The lock file stays: removing it would let two instances lock two different files.
        Assert.Equal(["prefs.json", "prefs.json.lock"], Directory.GetFileSystemEntries(folder.File("sub")).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        // Parsed directly and not through Open, which would mend a damaged file and hide the
        // fault.
        var values = PreferenceFile.Read(File.ReadAllText(path));
        Assert.Equal(1, values["a"]);
        Assert.Equal("two", values["b"]);
    }

    [Fact]
    public void ASaveThatFailsMidwayKeepsTheOldFileAndTriesAgain()
    {
        using var folder = new TempFolder();
        var engine = new Engine();
        var log = new LogCapture(engine);
        var path = folder.File("prefs.json");
        var store = PreferenceStore.Open(path);
        store.SetInt("levelNum", 1);
        store.Save();
        var before = File.ReadAllText(path);

        store.SetInt("levelNum", 2);
        // Throws inside the save before the old file is replaced, as a full disk would.
        AtomicFile.BeforeReplace = _ => throw new IOException("disk full");
        try
        {
            store.Save();
            // The second failure in a row must not add another error line; the check on log.Errors
            // expects exactly one.
            store.Save();
        }
        finally
        {
            // The hook is static, so leaving it set would make later saves fail as well, including
            // the SaveIfDirty below.
            AtomicFile.BeforeReplace = null;
        }

        Assert.Equal(before, File.ReadAllText(path));
        // A failed save also cleans up its temporary file.
        Assert.Equal(["prefs.json", "prefs.json.lock"], folder.Names());
        Assert.True(store.IsDirty);
        Assert.Contains("disk full", Assert.Single(log.Errors).Message, StringComparison.Ordinal);

        // The failed saves left the store dirty, so this call still has the 2 to write.
        store.SaveIfDirty();
        Assert.False(store.IsDirty);
        Assert.Equal(2, PreferenceStore.Open(path).GetInt("levelNum"));
    }

    [Fact]
    public void LoadFromSeedsValuesAndRejectsABadFileWithoutChangingTheStore()
    {
        using var folder = new TempFolder();
        var seed = folder.File("seed.json");
        File.WriteAllText(seed, "{\"ints\": {\"levelNum\": 2}, \"floats\": {\"MusicDelay\": -0.15}, \"strings\": {\"LanguageKey\": \"English\"}}");
        var store = PreferenceStore.InMemory();
        store.SetInt("keep", 9);
        // The same key held as a string shows that the seed's int replaces both value and type.
        store.SetString("levelNum", "old");

        store.LoadFrom(seed);

        Assert.Equal(2, store.GetInt("levelNum"));
        Assert.Equal(-0.15f, store.GetFloat("MusicDelay"));
        Assert.Equal("English", store.GetString("LanguageKey"));
        // Seeding adds to the store and does not clear keys the seed lacks.
        Assert.Equal(9, store.GetInt("keep"));

        var bad = folder.File("bad.json");
        File.WriteAllText(bad, "{\"ints\": {\"levelNum\": \"three\"}}");
        var ex = Assert.Throws<InvalidDataException>(() => store.LoadFrom(bad));
        Assert.Contains("bad.json", ex.Message, StringComparison.Ordinal);
        Assert.Contains("levelNum", ex.Message, StringComparison.Ordinal);
        // The rejected file leaves the earlier seed's value in place.
        Assert.Equal(2, store.GetInt("levelNum"));
    }

    /// <summary>Bytes of a float section entry "f" beside a good int "b".</summary>
    static byte[] FloatFile(byte[] floatValue) =>
        [.. "{\"ints\": {\"b\": 2}, \"floats\": {\"f\": "u8, .. floatValue, .. "}}"u8];

    /// <summary>
    /// Rows are a label, the raw file bytes and whether the file is good. Bytes are used because
    /// invalid UTF-8 cannot be carried in a string. 1e39 fits a double but is past the largest
    /// float, about 3.4028e38, so it is refused and not rounded to infinity; 3.4e38 is just inside.
    /// The label matters too: the test looks for "Infinity" in it to allow an infinite value.
    /// </summary>
    public static TheoryData<string, byte[], bool> OneFileOneVerdict => new()
    {
        { "1e39", FloatFile("1e39"u8.ToArray()), false },
        { "3.4e41", FloatFile("3.4e41"u8.ToArray()), false },
        { "1e308", FloatFile("1e308"u8.ToArray()), false },
        { "1e400", FloatFile("1e400"u8.ToArray()), false },
        { "-1e39", FloatFile("-1e39"u8.ToArray()), false },
        { "3.4e38 (the largest float, about)", FloatFile("3.4e38"u8.ToArray()), true },
        { "the word Infinity", FloatFile("\"Infinity\""u8.ToArray()), true },
        { "invalid UTF-8 in a string", [.. "{\"ints\": {\"b\": 2}, \"strings\": {\"s\": \"a"u8, 0xFF, 0xFE, .. "b\"}}"u8], false },
        { "invalid UTF-8 in a key", [.. "{\"ints\": {\"b\": 2}, \"strings\": {\"k"u8, 0xC3, .. "\": \"v\"}}"u8], false },
        { "a byte-order mark", [0xEF, 0xBB, 0xBF, .. "{\"ints\": {\"b\": 2}}"u8], true },
    };

    [Theory]
    [MemberData(nameof(OneFileOneVerdict))]
    public void ASeedFileAndTheStoredFileAreReadByOneRule(string what, byte[] bytes, bool good)
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.json");
        File.WriteAllBytes(path, bytes);
        var seeded = PreferenceStore.InMemory();
        // LoadFrom must run before Open, because Open sets a damaged file aside and rewrites the
        // path, and the seed would then be read from the mended file.
        var seedError = Record.Exception(() => seeded.LoadFrom(path));

        var stored = PreferenceStore.Open(path);

        Assert.True(good == (seedError is null), $"{what}: --prefs said {seedError?.Message ?? "nothing"}");
        Assert.True(good == (stored.Problems.Count == 0), $"{what}: the store found {string.Join("; ", stored.Problems.Select(p => p.Detail))}");
        // The good entry "b" survives in every row, whatever stands beside it.
        Assert.Equal(2, stored.GetInt("b"));
        // Nothing past a float's range is ever taken as infinity, nor written back as one.
        Assert.DoesNotContain(stored.Snapshot().Values, v => v is float f && float.IsInfinity(f) && !what.Contains("Infinity", StringComparison.Ordinal));
        // Invalid bytes make the entry drop out; they are not turned into replacement characters
        // and kept.
        Assert.DoesNotContain("\uFFFD", stored.ToJson(), StringComparison.Ordinal);
        if (!good)
        {
            Assert.IsType<InvalidDataException>(seedError);
            // On a bad row the path now holds the file Open rewrote, so this checks what was
            // written back.
            Assert.DoesNotContain("Infinity", File.ReadAllText(path), StringComparison.Ordinal);
        }
    }
}
