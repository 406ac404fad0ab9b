namespace Tidewire.Platform.Scenes;

/// <summary>Writes scene and template files from their documents (the level generator's output).</summary>
public static class SceneWriter
{
    public static string Write(SceneDocument document) => SceneJson.Write(document);

    public static string WriteTemplate(ObjectNode root) => SceneJson.Write(root);

    /// <summary>Writes the file whole: to a temporary file first, then moved over the old one.</summary>
    public static void WriteFile(SceneDocument document, string filePath) => WriteAtomically(filePath, Write(document));

    public static void WriteTemplateFile(ObjectNode root, string filePath) => WriteAtomically(filePath, WriteTemplate(root));

    public static void WriteSceneList(IEnumerable<SceneListEntry> entries, string filePath) => WriteAtomically(filePath, SceneJson.Write([.. entries]));

    static void WriteAtomically(string filePath, string text)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(filePath))!;
        Directory.CreateDirectory(dir);
        string temp = Path.Combine(dir, $".{Path.GetFileName(filePath)}.{Environment.ProcessId}.tmp");
        File.WriteAllText(temp, text);
        File.Move(temp, filePath, overwrite: true);
    }
}
