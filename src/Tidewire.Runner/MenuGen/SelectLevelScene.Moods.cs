using Tidewire.Platform;
using Tidewire.Platform.Scenes;
using Tidewire.Runner.LevelGen;

namespace Tidewire.Runner.MenuGen;

/// <summary>
/// The level-selection screen takes on the chosen level's colours: each level button carries a fog
/// trigger with the colours the level opens with (from its level script, as the level generator sets
/// them), and the camera carries the fog controller that fades background, fog and light to them.
/// </summary>
static partial class SelectLevelScene
{
    /// <summary>Rate per second of the fade to a chosen level's colours: most of the way in about a second.</summary>
    const float MoodRate = 2f;

    static readonly Color MenuLight = new(1f, 0.96f, 0.9f, 1f);

    /// <summary>The level scripts under content/levels, by file name.</summary>
    static List<LevelScript> Scripts()
    {
        string levels = Path.Combine(AppContext.BaseDirectory, "content", "levels");
        return Directory.Exists(levels)
            ? [.. Directory.GetFiles(levels, "*.level.json").Order(StringComparer.Ordinal).Select(f => LevelScript.Parse(Platform.Data.InputFile.ReadText(f), f))]
            : [];
    }

    /// <summary>A level's opening background and light: its first section's mood, else its sky, as its own scene starts.</summary>
    static (Color Background, Color Light) OpeningMood(MenuLevel level, IReadOnlyList<LevelScript> scripts)
    {
        var script = scripts.FirstOrDefault(s => s.LevelId == level.Id);
        if (script is null)
        {
            return (level.Sky, MenuLight);
        }

        string? First(Func<SectionScript, string?> pick) => script.Sections.Select(pick).FirstOrDefault(c => c is not null);
        string background = First(s => s.Background) ?? First(s => s.Fog) ?? script.Sky[1];
        return (Color.FromHex(background), First(s => s.Light) is { } light ? Color.FromHex(light) : MenuLight);
    }

    /// <summary>The chosen level's colours, on its button: the screen's background and fog follow the trigger's colour.</summary>
    static void AddMood(ObjectNode button, MenuLevel level, IReadOnlyList<LevelScript> scripts)
    {
        var (background, light) = OpeningMood(level, scripts);
        button.Add("FogTrigger")
            .Set("color", background)
            .Set("density", 0f)
            .Set("FogTime", MoodRate)
            .Set("Fog", true)
            .Set("LightColor", light)
            .Set("LightTime", MoodRate)
            .Set("Light", true);
    }

    /// <summary>The fog controller on the camera; the scene's fog starts at the camera's colour so nothing drifts before a choice.</summary>
    static void AddMoodController(SceneDocument doc, ObjectNode camera, ObjectNode light, Color background)
    {
        doc.Settings ??= [];
        doc.Settings["Fog"] = false;
        doc.Settings["FogColor"] = SceneValue.From(background);
        camera.Add("FogController")
            .Set("CameraColor", true)
            .Set("LightColor", true)
            .Set("DirectionalLight", SceneValue.Ref(light.Id!))
            .Set("useLerp", true);
    }
}
