using System.Text.Json;

namespace Tidewire.Platform.Localization;

/// <summary>
/// Interface texts by language and key, read from JSON files of the form
/// <c>{ "English": { "key": "text" }, "Chinese (Simplified)": { ... } }</c>.
/// </summary>
public sealed class StringTables
{
    readonly Dictionary<string, Dictionary<string, string>> byLanguage = new(StringComparer.Ordinal);
    readonly Dictionary<(string Language, string Key), string> origin = [];

    public IEnumerable<string> LanguagesPresent => byLanguage.Keys;

    public int Count => byLanguage.Values.Sum(t => t.Count);

    /// <summary>Reads every file of <paramref name="folder"/> that matches <paramref name="pattern"/>, in name order.</summary>
    public static StringTables LoadFolder(string folder, string pattern = "*.json")
    {
        var tables = new StringTables();
        foreach (var file in Directory.GetFiles(folder, pattern).Order(StringComparer.Ordinal))
        {
            tables.AddFile(file);
        }

        return tables;
    }

    public void AddFile(string path) => AddJson(Data.InputFile.ReadText(path), path);

    /// <summary>
    /// Adds the texts of one table. Throws <see cref="InvalidDataException"/> naming the source for
    /// a malformed table or a key a language already has.
    /// </summary>
    public void AddJson(string json, string source = "(text)")
    {
        JsonDocument doc;
        try
        {
            doc = Data.JsonInput.ParseDocument(json, source);
        }
        catch (Data.JsonInputException ex)
        {
            throw new InvalidDataException($"string table {ex.Message}", ex);
        }

        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new InvalidDataException($"string table {source}: the top level must be an object of languages");
            }

            foreach (var language in doc.RootElement.EnumerateObject())
            {
                if (language.Value.ValueKind != JsonValueKind.Object)
                {
                    throw new InvalidDataException($"string table {source}: language '{language.Name}' must be an object of texts");
                }

                if (!byLanguage.TryGetValue(language.Name, out var table))
                {
                    byLanguage[language.Name] = table = new Dictionary<string, string>(StringComparer.Ordinal);
                }

                foreach (var entry in language.Value.EnumerateObject())
                {
                    if (entry.Value.ValueKind != JsonValueKind.String)
                    {
                        throw new InvalidDataException($"string table {source}: '{language.Name}'.'{entry.Name}' must be a string");
                    }

                    if (!table.TryAdd(entry.Name, entry.Value.GetString()!))
                    {
                        throw new InvalidDataException($"string table {source}: '{language.Name}' already has the key '{entry.Name}' (from {origin[(language.Name, entry.Name)]})");
                    }

                    origin[(language.Name, entry.Name)] = source;
                }
            }
        }
    }

    public bool TryGet(string language, string key, out string text)
    {
        if (byLanguage.TryGetValue(language, out var table) && table.TryGetValue(key, out var found))
        {
            text = found;
            return true;
        }

        text = "";
        return false;
    }

    public bool HasLanguage(string language) => byLanguage.ContainsKey(language);

    /// <summary>The keys one language has (empty for a language the tables lack).</summary>
    public IReadOnlyCollection<string> KeysOf(string language) =>
        byLanguage.TryGetValue(language, out var table) ? table.Keys : [];
}
