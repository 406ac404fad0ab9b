using Tidewire.Platform.Scenes;

namespace Tidewire.Runner.LevelGen;

/// <summary>
/// A level's number is its place in the scene list, so the list decides it: a scene added in front of
/// the levels moves every level's number without a script to edit. A script's own sceneNumber counts
/// only for a level the list does not hold yet.
/// </summary>
public static class LevelSceneNumber
{
    public static int? Of(string contentRoot, string scriptPath)
    {
        string list = Path.Combine(contentRoot, SceneList.DefaultPath);
        if (!File.Exists(list))
        {
            return null;
        }

        string scene = $"scenes/levels/{Path.GetFileName(scriptPath).Split('.')[0]}.scene.json";
        int i = SceneList.Parse(Platform.Data.InputFile.ReadText(list), list).IndexOfPath(scene);
        return i >= 0 ? i : null;
    }
}
