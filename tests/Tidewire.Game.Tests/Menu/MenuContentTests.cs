/*
 * Checks the content folder beside the test assembly against what the code would produce from it
 * now. Generated menu files are compared as text with MenuGenCommand.Files(), pictures through a
 * stamp computed from their level's scene text, and the scene list against a fixed order. The
 * tests just read; a stale file or picture is reported with the command that renews it.
 */
using Tidewire.Platform.Scenes;
using Tidewire.Runner.MenuGen;

namespace Tidewire.Game.Tests.Menu;

/// <summary>The menu content that ships is what its generators make, and its pictures show the levels as they are.</summary>
public class MenuContentTests
{
    static readonly string Content = Path.Combine(AppContext.BaseDirectory, "content");

    public static TheoryData<string> GeneratedFiles() => [.. MenuGenCommand.Files().Keys];

    [Theory]
    [MemberData(nameof(GeneratedFiles))]
    public void A_committed_menu_file_is_what_menugen_writes(string path)
    {
        // Line endings are evened out on both sides, so a checkout with different endings still
        // matches.
        string committed = File.ReadAllText(Path.Combine(Content, path)).ReplaceLineEndings("\n");
        Assert.True(committed == MenuGenCommand.Files()[path].ReplaceLineEndings("\n"), $"{path} differs from the generator's output: run ./tidewire menugen --content content");
    }

    [Fact]
    public void Every_carousel_picture_was_shot_from_its_level_as_it_is_now()
    {
        var assets = new AssetStore(Content);
        var list = SceneList.Parse(assets.ReadText(SceneList.DefaultPath), SceneList.DefaultPath);
        var shootable = MenuPictures.Shootable(list).ToList();
        // Without this an empty list would let the loop below pass with nothing checked.
        Assert.NotEmpty(shootable);
        // The position names the picture and stamp files, while scene is an index into the scene
        // list; the two numbers are not interchangeable.
        foreach (var (position, scene) in shootable)
        {
            string source = MenuPictures.SourceOf(assets, list.Entries[scene].Path);
            string stamp = File.ReadAllText(Path.Combine(Content, MenuPictures.StampFile(position))).Trim();
            Assert.True(stamp == MenuPictures.Stamp(assets.ReadText(source)),
                $"{MenuPictures.PictureFile(position)} was shot from an older {source}: run xvfb-run -a ./tidewire shots --content content");
        }
    }

    [Fact]
    public void The_scene_list_is_startup_boot_title_level_selection_jump_game_then_the_levels_from_the_loaders_base()
    {
        var list = SceneList.Parse(File.ReadAllText(Path.Combine(Content, SceneList.DefaultPath)), SceneList.DefaultPath);
        Assert.Equal(["Startup", "newBegin", "Title", "SelectLevel", "JumpGame", "FirstLight", "Shelter", "Crisis", "City", "Winter"], list.Entries.Select(e => e.Name));
        // FirstLight stands at index 5, counting Startup as 0, and the title scene stores that
        // same number as its base. Inserting a scene before FirstLight means changing both.
        Assert.Contains("\"num\": 5", File.ReadAllText(Path.Combine(Content, "scenes/menu/title.scene.json")), StringComparison.Ordinal);
    }
}
