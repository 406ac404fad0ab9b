/*
 * Checks that two games sharing one preference file both keep their best progress, whichever saves
 * last. Each test opens two engines with their own stores on the same path, writes through the
 * static preference calls after making one engine current, then saves in a chosen order. The
 * result is read back through a fresh store, so only what reached the file counts. Progress values
 * keep the better of the two, while ordinary settings take the later write.
 */
using Tidewire.Game.Level.Prefs;
using Tidewire.Platform;
using Tidewire.Platform.Storage;

namespace Tidewire.Game.Tests.Progress;

/// <summary>Two games on one machine, in one process: each its own engine and store on the same file.</summary>
public sealed class ProgressMergeTests : IDisposable
{
    const string Level = "first";

    readonly string folder = Directory.CreateTempSubdirectory("tidewire-merge-").FullName;
    readonly PreferenceMergeRules rules = new();

    public ProgressMergeTests() => ProgressMergeRules.Register(rules);

    string PrefsPath => Path.Combine(folder, "prefs.json");

    public void Dispose() => Directory.Delete(folder, true);

    /// <summary>
    /// Opens the store at once, so a game holds what the file said at this moment. Calling it twice
    /// before any save gives two games that know nothing of each other's runs.
    /// </summary>
    Engine Game()
    {
        var engine = new Engine { Prefs = PreferenceStore.Open(PrefsPath, rules) };
        engine.MakeCurrent();
        LevelProgress.EnsureFirstDisplay(Level);
        return engine;
    }

    /// <summary>The result panel's writes at a run's end, in its order.</summary>
    static void EndRun(Engine game, bool won, int crowns, int diamonds, int percentage)
    {
        // The static preference calls below write to the current engine's store, so without this
        // the run would be credited to whichever game was made current last.
        game.MakeCurrent();
        if (won)
        {
            Platform.Storage.Prefs.SetString(LevelProgress.Wined(Level), "true");
            LevelProgress.RaiseInt(LevelProgress.Crown(Level), crowns);
        }

        LevelProgress.RaiseInt(LevelProgress.Diamond(Level), diamonds);
        LevelProgress.RaiseInt(LevelProgress.Percentage(Level), percentage);
        Platform.Storage.Prefs.SetString(LevelProgress.Unlocked(Level), "true");
    }

    void AssertStored(string wined, int crowns, int diamonds, int percentage)
    {
        var stored = PreferenceStore.Open(PrefsPath, rules);
        Assert.Equal(wined, stored.GetString(LevelProgress.Wined(Level)));
        Assert.Equal(crowns, stored.GetInt(LevelProgress.Crown(Level)));
        Assert.Equal(diamonds, stored.GetInt(LevelProgress.Diamond(Level)));
        Assert.Equal(percentage, stored.GetInt(LevelProgress.Percentage(Level)));
        Assert.Equal("true", stored.GetString(LevelProgress.Unlocked(Level)));
    }

    [Fact]
    public void AWinIsNotUndoneByAStaleGameThatSavesAfterIt()
    {
        var winner = Game();
        var stale = Game();

        EndRun(winner, won: true, crowns: 3, diamonds: 10, percentage: 100);
        winner.Prefs.Save();
        EndRun(stale, won: false, crowns: 0, diamonds: 1, percentage: 50);
        stale.Prefs.Save();

        AssertStored("true", 3, 10, 100);
    }

    [Fact]
    public void EachGamesBestSurvivesWhenTheyTakeTurnsAndInterleave()
    {
        var a = Game();
        var b = Game();

        EndRun(a, won: false, crowns: 0, diamonds: 4, percentage: 70);
        EndRun(b, won: true, crowns: 1, diamonds: 2, percentage: 100);
        b.Prefs.Save();
        a.Prefs.Save();
        // The stored best is mixed from both runs: the win, the crown and 100 percent come from b,
        // the 4 diamonds from a, though a saved last with no win.
        AssertStored("true", 1, 4, 100);

        // a now reads b's win; a later lost run of b with more diamonds still counts.
        EndRun(a, won: true, crowns: 2, diamonds: 3, percentage: 100);
        EndRun(b, won: false, crowns: 0, diamonds: 7, percentage: 20);
        a.Prefs.Save();
        b.Prefs.Save();
        // Crowns are the higher of 1 and 2, diamonds the highest of 4, 3 and 7.
        AssertStored("true", 2, 7, 100);
    }

    [Fact]
    public void SettingsStillTakeTheNewerWrite()
    {
        var a = Game();
        var b = Game();
        a.MakeCurrent();
        Platform.Storage.Prefs.SetFloat(PrefKeys.MusicDelay, 0.3f);
        a.Prefs.Save();
        b.MakeCurrent();
        Platform.Storage.Prefs.SetFloat(PrefKeys.MusicDelay, -0.1f);
        b.Prefs.Save();

        // The later value is also the smaller one, so a rule that kept the higher number would
        // leave 0.3 and fail here.
        Assert.Equal(-0.1f, PreferenceStore.Open(PrefsPath, rules).GetFloat(PrefKeys.MusicDelay));
    }
}
