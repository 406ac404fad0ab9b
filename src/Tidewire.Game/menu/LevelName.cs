using System.Text.Json.Nodes;
using Tidewire.Game.Level.Prefs;
using Tidewire.Platform.Net;
using Tidewire.Platform.Scenes;
using Store = Tidewire.Platform.Storage.Prefs;

namespace Tidewire.Game.Menu;

/// <summary>
/// Loads the carousel's level titles (in the chosen language) and song names from the level-name
/// file into two tables that live for the whole run, so the main menu can show them in any scene.
/// </summary>
[ExecutionOrder(-100)]
public sealed class LevelName : Behaviour
{
    public TextAsset? file;

    /// <summary>Index of the last level in the file; the tables hold num + 1 entries.</summary>
    public int num;

    public JsonNode? jd;

    // One per engine thread, like the game's other statics: tests run several engines side by side.
    [ThreadStatic]
    static string[]? texts;
    [ThreadStatic]
    static string[]? songs;

    public static string[] text { get => texts ??= []; set => texts = value; }
    public static string[] song { get => songs ??= []; set => songs = value; }

    // Awake rather than Start: the main menu reads the tables as it starts, in the same frame.
    public override void Awake()
    {
        text = new string[num + 1];
        song = new string[num + 1];
        jd = Json.Parse(file!.Text);
        var songs = jd["Song"]!;
        for (int i = 0; i <= num; i++)
        {
            song[i] = Value(songs[i]!["Name"]);
        }

        ReadName();
    }

    public void ReadName()
    {
        string code = LanguageCode(Store.GetString(PrefKeys.LanguageKey));
        var names = jd!["Name"]![code]!;
        for (int i = 0; i <= num; i++)
        {
            text[i] = Value(names[i]!["name"]);
        }
    }

    public void Read() => Invoke(nameof(ReadName), 0.01f);

    /// <summary>
    /// The level titles of a level-name file as a string table keyed by the English title, so a
    /// screen that shows a level's title under its English wording (the result panel) translates it
    /// like every other text. A title given twice keeps its first translation.
    /// </summary>
    public static string AsStringTable(string levelNamesJson)
    {
        var names = Json.Parse(levelNamesJson)["Name"]!;
        var english = names["ENG"]!.AsArray();
        var table = new JsonObject();
        foreach (var (language, code) in new[] { ("English", "ENG"), ("Chinese (Simplified)", "CHS"), ("Chinese (Traditional)", "CHT") })
        {
            var texts = new JsonObject();
            var column = names[code]?.AsArray();
            for (int i = 0; i < english.Count; i++)
            {
                string key = Value(english[i]?["name"]);
                if (key.Length > 0 && !texts.ContainsKey(key) && column is not null && i < column.Count)
                {
                    texts[key] = Value(column[i]?["name"]);
                }
            }

            table[language] = texts;
        }

        return table.ToJsonString();
    }

    /// <summary>The file's column for a stored language; anything unknown reads the English one.</summary>
    public static string LanguageCode(string language) => language switch
    {
        "Chinese (Simplified)" => "CHS",
        "Chinese (Traditional)" => "CHT",
        _ => "ENG",
    };

    // Values are read as their text, whatever JSON type the file gives them.
    static string Value(JsonNode? node) => node is JsonValue v && v.TryGetValue(out string? s) ? s : node?.ToJsonString() ?? "";
}
