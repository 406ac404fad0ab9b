using Tidewire.Platform;
using Tidewire.Platform.Localization;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.Storage;

namespace Tidewire.Runner.Boot;

/// <summary>What every way of running the game does first: component types for scene files, content.</summary>
public static class GameSetup
{
    static readonly Lock Gate = new();
    static bool registered;

    /// <summary>Registers the platform's and the game's component types and the game's progress merge rules (once per process); the platform knows its own file kinds.</summary>
    public static void RegisterTypes()
    {
        lock (Gate)
        {
            if (registered)
            {
                return;
            }

            TypeRegistry.Register(typeof(Engine).Assembly);
            TypeRegistry.Register(Game.GameAssembly.Assembly);
            Game.Level.Prefs.ProgressMergeRules.Register(PreferenceMergeRules.Shared);
            Game.MySongs.MySongImport.Run ??= Import.SongImport.ForGame;
            registered = true;
        }
    }

    /// <summary>
    /// A new engine ready to load the game's scenes; <paramref name="contentRoot"/> defaults to content/ beside the
    /// program, <paramref name="backend"/> to a headless one.
    /// </summary>
    public static Engine CreateEngine(string? contentRoot = null, IEngineBackend? backend = null)
    {
        RegisterTypes();
        var engine = new Engine(backend);
        if (contentRoot is not null)
        {
            engine.Scenes.Assets.ContentRoot = contentRoot;
        }

        LoadStrings(engine);
        return engine;
    }

    /// <summary>The interface texts, one file per language: content/text/strings.LANG.json.</summary>
    public const string StringsPattern = "strings.*.json";

    /// <summary>The level titles, translated by the level-name file (content/text/level-names.json).</summary>
    public const string LevelNamesFile = "level-names.json";

    /// <summary>The interface texts of a content folder: the strings files and the level titles.</summary>
    public static StringTables LoadStringTables(string contentRoot)
    {
        string folder = Path.Combine(contentRoot, "text");
        if (!Directory.Exists(folder))
        {
            return new StringTables();
        }

        var tables = StringTables.LoadFolder(folder, StringsPattern);
        string names = Path.Combine(folder, LevelNamesFile);
        if (File.Exists(names))
        {
            tables.AddJson(Game.Menu.LevelName.AsStringTable(Platform.Data.InputFile.ReadText(names)), names);
        }

        return tables;
    }

    static void LoadStrings(Engine engine)
    {
        engine.MakeCurrent();
        LocalizationService.Current.Tables = LoadStringTables(engine.Scenes.Assets.ContentRoot);
    }

    /// <summary>
    /// Loads the first scene and switches to it before the first frame: a name or number from the
    /// scene list, or a scene file (a path on disk, or relative to the content folder).
    /// </summary>
    public static void LoadFirstScene(Engine engine, string scene)
    {
        var scenes = engine.Scenes;
        var op = FirstScene.Load(scenes, scene);
        scenes.SwitchNow();
        if (op.Error is not null)
        {
            throw op.Error;
        }
    }
}
