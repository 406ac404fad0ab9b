using System.Security.Cryptography;
using System.Text;
using Tidewire.Platform.Scenes;

namespace Tidewire.Runner.MenuGen;

/// <summary>
/// The carousel's pictures are shots of the levels themselves. Each shot keeps a stamp of the level
/// script it was taken from, so a level redesigned without a new picture is caught. (The script, not
/// the generated scene: a change in how scenes are generated does not make every picture stale.)
/// </summary>
public static class MenuPictures
{
    /// <summary>Song seconds into the run at which a level is shot: past the start, on the track.</summary>
    public const float ShotAt = 12f;

    /// <summary>The carousel positions whose level scene is in the list, with the scene's number.</summary>
    public static IEnumerable<(int Position, int Scene)> Shootable(SceneList list)
    {
        for (int i = 0; i < MenuLevel.Carousel.Length; i++)
        {
            int scene = MenuLevel.FirstLevelScene + i;
            if (scene < list.Count)
            {
                yield return (i, scene);
            }
        }
    }

    public static string PictureFile(int position) => $"menu/level-{position}.png";

    public static string StampFile(int position) => $"menu/level-{position}.source.txt";

    /// <summary>The level script a level scene is generated from (levels/NAME.level.json for scenes/levels/NAME.scene.json), else the scene itself.</summary>
    public static string SourceOf(AssetStore content, string scenePath)
    {
        string script = $"levels/{Path.GetFileName(scenePath).Split('.')[0]}.level.json";
        return content.Exists(script) ? script : scenePath;
    }

    /// <summary>What a shot remembers of its level: the SHA-256 of its source's text.</summary>
    public static string Stamp(string sourceText) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(sourceText.ReplaceLineEndings("\n"))));
}
