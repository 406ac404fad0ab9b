/*
 * Generates the menu scenes and templates as JSON text and writes them under a content folder.
 * Files builds the whole set in memory, keyed by relative path, and Run picks the folder from the
 * arguments and writes each entry there, replacing what an earlier run left. Bad arguments are
 * refused before anything is built.
 */
using Tidewire.Platform.Scenes;
using Tidewire.Runner.Commands;

namespace Tidewire.Runner.MenuGen;

/// <summary>`tidewire menugen [--content DIR]`: writes the start-up, boot, title and level-selection scenes and the boot picture.</summary>
public static class MenuGenCommand
{
    public const string Usage = """
        usage: tidewire menugen [options]
          --content DIR    the content folder to write into (default: content/ beside the program)
          --help           this text
        """;

    /// <summary>Each generated file, by its path under the content folder.</summary>
    public static IReadOnlyDictionary<string, string> Files() => new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["scenes/menu/startup.scene.json"] = SceneWriter.Write(StartupScene.Build()),
        ["scenes/menu/new-begin.scene.json"] = SceneWriter.Write(BootScene.Build()),
        ["scenes/menu/title.scene.json"] = SceneWriter.Write(TitleScene.Build()),
        ["scenes/menu/select-level.scene.json"] = SceneWriter.Write(SelectLevelScene.Build()),
        ["templates/Loading.template.json"] = SceneWriter.WriteTemplate(BootScene.LoadingPicture()),
        [TitleOnline.EntryTemplate] = SceneWriter.WriteTemplate(TitleOnline.NoticeEntry()),
        [OnScreenLogTemplates.LogTemplate] = SceneWriter.WriteTemplate(OnScreenLogTemplates.Log()),
        [OnScreenLogTemplates.ToastTemplate] = SceneWriter.WriteTemplate(OnScreenLogTemplates.Toast()),
    };

    public static int Run(IReadOnlyList<string> args)
    {
        if (CommandLine.WantsHelp(args))
        {
            return CommandLine.ShowUsage(Usage);
        }

        // Declared outside the try because the writing step below needs it, while each try keeps
        // its own kind of error: wrong arguments here, failed generation or writing there.
        string content;
        try
        {
            content = CommandLine.ContentFolderOption(args);
        }
        catch (ArgumentException ex)
        {
            return CommandLine.Refuse("menugen", ex.Message);
        }

        try
        {
            // Files returns a filled dictionary, so every text exists before the first write, and
            // a builder that throws leaves the folder untouched. A write that fails midway leaves
            // the files before it already replaced.
            foreach (var (path, text) in Files())
            {
                string file = Path.Combine(content, path);
                // WriteAllText doesn't create folders, so a fresh content folder needs scenes/menu
                // and templates made first. For a folder that exists this does nothing.
                Directory.CreateDirectory(Path.GetDirectoryName(file)!);
                File.WriteAllText(file, text);
                Console.WriteLine($"menugen: wrote {file}");
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException or SceneLoadException)
        {
            // A content file that does not read, or a folder that cannot be written: the command could not run.
            return CommandLine.Fail("menugen", ex.Message, CommandLine.CouldNotRun);
        }

        return 0;
    }
}
