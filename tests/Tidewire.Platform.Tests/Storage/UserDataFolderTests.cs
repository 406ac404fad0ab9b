/*
 * Checks how UserDataFolder.In picks the data folder below a given parent: an earlier folder is
 * renamed when it stands alone, the new one wins when both exist, and nothing is created when
 * neither does. Each test sets up one of these states in a TempFolder, then compares the returned
 * path and the names left on disk.
 */
using Tidewire.Platform.Storage;

namespace Tidewire.Platform.Tests.Storage;

public sealed class UserDataFolderTests
{
    [Fact]
    public void A_folder_under_the_earlier_name_is_moved_with_its_progress()
    {
        using var temp = new TempFolder();
        var earlier = Directory.CreateDirectory(temp.File(UserDataFolder.EarlierFolderName)).FullName;
        File.WriteAllText(Path.Combine(earlier, "prefs.json"), "{ \"ints\": { \"FirstLight_Percentage\": 64 } }");

        var folder = UserDataFolder.In(temp.Path);

        Assert.Equal(temp.File(UserDataFolder.AppFolderName), folder);
        Assert.Equal(["tidewire"], temp.Names());
        Assert.Contains("64", File.ReadAllText(Path.Combine(folder, "prefs.json")), StringComparison.Ordinal);
    }

    [Fact]
    public void With_both_folders_there_the_new_one_is_used_and_the_earlier_one_left_as_it_is()
    {
        using var temp = new TempFolder();
        Directory.CreateDirectory(temp.File(UserDataFolder.EarlierFolderName));
        Directory.CreateDirectory(temp.File(UserDataFolder.AppFolderName));

        Assert.Equal(temp.File(UserDataFolder.AppFolderName), UserDataFolder.In(temp.Path));
        // The two names differ only in the case of the first letter, so they are separate folders
        // only on a case-sensitive file system. Ordinal order puts the capital first.
        Assert.Equal(["Tidewire", "tidewire"], temp.Names());
    }

    [Fact]
    public void A_first_start_names_the_new_folder_without_making_anything()
    {
        using var temp = new TempFolder();
        Assert.Equal(temp.File(UserDataFolder.AppFolderName), UserDataFolder.In(temp.Path));
        Assert.Empty(temp.Names());
    }
}
