/*
 * Checks what the "My songs" panel shows by running the SelectLevel scene for four frames in a
 * Simulator and then reading the scene objects it leaves behind. OpenPanel writes the seeded
 * preferences to a file, points the static MySongLibrary.Folder at the library under test, opens
 * the menu from a frame callback and returns the panel's transform. The tests then find rows and
 * labels below it by path. The folder is shared by the whole process, so it is changed only under
 * a lock and put back after the run.
 */
using Tidewire.Game.MySongs;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.Storage;
using Tidewire.Platform.UI;
using Tidewire.Runner.Simulation;

namespace Tidewire.Game.Tests.Import;

/// <summary>The "My songs" panel of the generated level-selection screen, opened on a library with one imported level and on an empty one.</summary>
public sealed class MySongsMenuTests(RenderedSong rendered) : IClassFixture<RenderedSong>
{
    /// <summary>Opens the panel on the shipped level-selection scene with <paramref name="library"/> as the player's library.</summary>
    Transform OpenPanel(string library, PreferenceStore seed)
    {
        // The class fixture shares one Root between the tests, so a new name per call keeps their
        // preferences apart.
        string prefs = Path.Combine(rendered.Root, $"prefs-{Guid.NewGuid():N}.json");
        File.WriteAllText(prefs, seed.ToJson());
        MySongsMenu? menu = null;
        var simulator = new Simulator(new SimulateOptions { Scene = "SelectLevel", Frames = 4, PrefsFile = prefs })
        {
            BeforeFrame = (engine, frame) =>
            {
                if (frame == 3)
                {
                    // The scene search below is static, so the engine it should look in is made
                    // current first.
                    engine.MakeCurrent();
                    menu = SceneObject.FindObjectsOfType<MySongsMenu>().Single();
                    menu.Open();
                }
            },
        };
        // Held from reading the old folder until it is restored; otherwise a second caller could
        // save this test's folder as the old one.
        lock (LibraryGate)
        {
            string before = MySongLibrary.Folder;
            try
            {
                MySongLibrary.Folder = library;
                Assert.Empty(simulator.Run().Errors);
            }
            finally
            {
                MySongLibrary.Folder = before;
            }
        }

        Assert.True(menu!.Panel!.ActiveSelf);
        return menu.Panel.Transform;
    }

    static readonly Lock LibraryGate = new();

    static string TextAt(Transform t, string path) => t.Find(path)!.GameObject.GetComponent<Text>()!.text;

    [Fact]
    public void A_row_shows_the_title_best_percentage_and_crowns_of_each_imported_level()
    {
        var seed = PreferenceStore.InMemory();
        seed.SetInt(rendered.Song.LevelKey + "_Percentage", 87);
        seed.SetInt(rendered.Song.LevelKey + "_Crown", 2);
        var panel = OpenPanel(rendered.Library, seed);

        var row = panel.Find("Rows/Row1")!;
        Assert.True(row.GameObject.ActiveSelf);
        Assert.Equal("First Light", TextAt(row, "Title"));
        Assert.Equal("87%", TextAt(row, "Percent"));
        // With two crowns seeded, icons 1 and 2 must share a texture and icon 3 must differ,
        // whatever the textures are called.
        string?[] crowns = [.. Enumerable.Range(1, 3).Select(c => row.Find($"Crown{c}")!.GameObject.GetComponent<RawImage>()!.Texture?.Name)];
        Assert.Equal(crowns[0], crowns[1]);
        Assert.NotEqual(crowns[1], crowns[2]);
        Assert.False(panel.Find("Rows/Row2")!.GameObject.ActiveSelf);
        Assert.False(panel.Find("Empty")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void An_empty_library_shows_how_to_import()
    {
        var panel = OpenPanel(Path.Combine(rendered.Root, "no-library"), PreferenceStore.InMemory());
        Assert.True(panel.Find("Empty")!.GameObject.ActiveSelf);
        Assert.Contains("tidewire import", TextAt(panel, "Empty"), StringComparison.Ordinal);
        Assert.All(Enumerable.Range(1, 5), r => Assert.False(panel.Find($"Rows/Row{r}")!.GameObject.ActiveSelf));
    }
}
