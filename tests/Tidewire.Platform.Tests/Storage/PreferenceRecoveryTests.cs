/*
 * Checks how a preference store deals with temporary files from interrupted saves, with damaged
 * content and with a path it cannot write. The tests lay out prefs.json and its leftovers in a
 * TempFolder, setting write times by hand where the choice between files depends on age, then
 * open, peek or save and check both the values and the folder's listing. A whole leftover newer
 * than the store replaces it, an older one adds what the merge rules let through, and a cut one
 * adds nothing. A second Open on the same path shows what reached the disk.
 */
using Tidewire.Platform.Storage;

namespace Tidewire.Platform.Tests.Storage;

/// <summary>What opening a store does with what a killed save or a broken folder left behind.</summary>
public class PreferenceRecoveryTests
{
    /// <summary>
    /// Uses the product's own writer, so the text is a whole, valid file; a test that needs a
    /// broken one cuts this text itself.
    /// </summary>
    static string Values(params (string Key, int Value)[] ints) =>
        PreferenceFile.Write(ints.Select(kv => new KeyValuePair<string, object>(kv.Key, kv.Value)));

    static string Leftover(TempFolder folder, string name, string content, DateTime writtenAt)
    {
        var path = folder.File($".prefs.json.{name}.tmp");
        File.WriteAllText(path, content);
        // Must come after the write, which would otherwise set the time to now.
        File.SetLastWriteTimeUtc(path, writtenAt);
        return path;
    }

    [Fact]
    public void AWholeLeftoverNewerThanTheStoreIsTakenOverAndEveryOtherLeftoverRemoved()
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.json");
        var now = DateTime.UtcNow;
        File.WriteAllText(path, Values(("L_Diamond", 3)));
        File.SetLastWriteTimeUtc(path, now.AddMinutes(-10));
        Leftover(folder, "older", Values(("L_Diamond", 1)), now.AddMinutes(-20));
        Leftover(folder, "newer", Values(("L_Diamond", 9)), now.AddMinutes(-5));
        var cut = Values(("L_Diamond", 12));
        // The cut file is the newest and holds the largest number, 12, so choosing by time alone
        // or by value alone would not give the expected 9. The ages in minutes are 20 for value 1,
        // 10 for the store's 3, 5 for value 9 and 1 for the cut file.
        Leftover(folder, "cut", cut[..(cut.Length / 2)], now.AddMinutes(-1));

        var store = PreferenceStore.Open(path);

        Assert.Equal(9, store.GetInt("L_Diamond"));
        // A leftover that is cut short is dropped without being reported as a problem.
        Assert.Empty(store.Problems);
        Assert.Equal(["prefs.json", "prefs.json.lock"], folder.Names());
        // Opening again shows that the 9 was written to prefs.json and not just held in memory.
        Assert.Equal(9, PreferenceStore.Open(path).GetInt("L_Diamond"));
    }

    [Fact]
    public void ALeftoverOlderThanTheStoreIsRemovedAndTheStoreKept()
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.json");
        File.WriteAllText(path, Values(("levelNum", 2)));
        // The store's file was written just now, so a leftover dated an hour back is older. No
        // merge rules are passed, so its 5 has no way in.
        Leftover(folder, "old", Values(("levelNum", 5)), DateTime.UtcNow.AddHours(-1));

        var store = PreferenceStore.Open(path);

        Assert.Equal(2, store.GetInt("levelNum"));
        Assert.Equal(["prefs.json", "prefs.json.lock"], folder.Names());
    }

    /// <summary>
    /// The rule names are parts of keys: "_Wined" governs L_Wined and "_Diamond" governs L_Diamond,
    /// while levelNum matches neither. Sticky keeps "true" once either side holds it, and Larger
    /// keeps the higher number.
    /// </summary>
    static PreferenceMergeRules BestOf()
    {
        var rules = new PreferenceMergeRules();
        rules.Add("_Wined", PreferenceMergeRules.Sticky("true"));
        rules.Add("_Diamond", PreferenceMergeRules.Larger);
        return rules;
    }

    static string Mixed(string wined, int diamonds, int levelNum) => PreferenceFile.Write(
    [
        new("L_Wined", wined),
        new("L_Diamond", diamonds),
        new("levelNum", levelNum),
    ]);

    [Fact]
    public void AWholeLeftoverOlderThanTheStoreIsMergedByTheBestOfRulesBeforeItIsRemoved()
    {
        // A game killed in its save left its win; another game saved after it.
        using var folder = new TempFolder();
        var path = folder.File("prefs.json");
        var now = DateTime.UtcNow;
        Leftover(folder, "killed", Mixed("true", 4, 1), now.AddMinutes(-2));
        File.WriteAllText(path, Mixed("false", 7, 3));
        File.SetLastWriteTimeUtc(path, now.AddMinutes(-1));

        // The leftover holds ("true", 4, 1) and the newer store ("false", 7, 3), so the merge
        // gives "true", 7 and 3: neither file alone has the right answer.
        var store = PreferenceStore.Open(path, BestOf());

        Assert.Equal("true", store.GetString("L_Wined"));
        Assert.Equal(7, store.GetInt("L_Diamond"));
        // A key without a best-of rule keeps the later write.
        Assert.Equal(3, store.GetInt("levelNum"));
        Assert.Equal(["prefs.json", "prefs.json.lock"], folder.Names());
        // Opened without rules, so the win must come from the file itself.
        Assert.Equal("true", PreferenceStore.Open(path).GetString("L_Wined"));
    }

    [Fact]
    public void ASaveOfAGameStillRunningMergesWhatAKilledGameLeft()
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.json");
        var rules = BestOf();
        var running = PreferenceStore.Open(path, rules);
        running.SetInt("L_Diamond", 2);
        running.Save();
        // Placed after the running store has opened, so it is the next Save, not Open, that has to
        // find and merge it.
        Leftover(folder, "killed", Mixed("true", 9, 4), DateTime.UtcNow);

        running.SetInt("levelNum", 1);
        running.Save();

        Assert.Equal("true", running.GetString("L_Wined"));
        // The larger of the running game's 2 and the leftover's 9. levelNum has no rule, so the
        // value set by the running game, 1, stands against the leftover's 4.
        Assert.Equal(9, running.GetInt("L_Diamond"));
        Assert.Equal(1, running.GetInt("levelNum"));
        Assert.Equal(["prefs.json", "prefs.json.lock"], folder.Names());
        var reopened = PreferenceStore.Open(path, rules);
        Assert.Equal(("true", 9, 1), (reopened.GetString("L_Wined"), reopened.GetInt("L_Diamond"), reopened.GetInt("levelNum")));
    }

    [Fact]
    public void APeekReadsWhatReadsAndLeavesTheDamageForTheStoreToFindAndReport()
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.json");
        // The text ends inside a string, after a complete ints section, so QualityLevelKey can
        // still be read.
        const string Cut = "{\"ints\": {\"QualityLevelKey\": 5}, \"strings\": {\"LanguageKey\": \"Eng";
        File.WriteAllText(path, Cut);
        var leftover = Leftover(folder, "killed", Values(("levelNum", 2)), DateTime.UtcNow);

        var peeked = PreferenceStore.Peek(path);

        Assert.Equal(5, peeked["QualityLevelKey"]);
        // Peek must change nothing on disk: the damaged text, the leftover and the absence of a
        // set-aside copy are checked in turn.
        Assert.Equal(Cut, File.ReadAllText(path));
        Assert.True(File.Exists(leftover));
        Assert.Empty(Directory.GetFiles(folder.Path, "prefs.json.damaged-*"));
        // The game's own store still finds the damage, so the player is told of it.
        Assert.Equal(PreferenceProblemKind.Recovered, Assert.Single(PreferenceStore.Open(path).Problems).Kind);
        Assert.Empty(PreferenceStore.Peek(folder.File("missing.json")));
    }

    [Fact]
    public void AWholeLeftoverWithNoStoreIsTakenOver()
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.json");
        // With no prefs.json there is no write time to compare against, and the leftover is used
        // whatever its age.
        Leftover(folder, "only", Values(("levelNum", 4)), DateTime.UtcNow.AddMinutes(-1));

        Assert.Equal(4, PreferenceStore.Open(path).GetInt("levelNum"));
        Assert.True(File.Exists(path));
    }

    [Fact]
    public void AStoreThatCannotBeWrittenIsReportedAtStartAndAtEverySave()
    {
        using var folder = new TempFolder();
        var engine = new Engine();
        var log = new LogCapture(engine);
        var path = folder.File("prefs.json");
        // A folder at the file's own path makes writing there fail without relying on permissions.
        Directory.CreateDirectory(path);
        var heard = new List<PreferenceProblem>();

        var store = PreferenceStore.Open(path);
        // Subscribed after Open, so the start-up problem is found in Problems and the event
        // delivers just the two failed saves.
        store.ProblemReported += heard.Add;

        Assert.Equal(PreferenceProblemKind.CannotWrite, Assert.Single(store.Problems).Kind);
        Assert.True(store.HadWriteFailure);
        store.SetInt("levelNum", 1);
        store.Save();
        store.Save();
        Assert.Equal(2, store.FailedSaves);
        Assert.Equal([PreferenceProblemKind.SaveFailed, PreferenceProblemKind.SaveFailed], heard.Select(p => p.Kind));
        // A failed save loses nothing: the value stays readable and the store stays dirty, so a
        // later save can try again.
        Assert.True(store.IsDirty);
        Assert.Equal(1, store.GetInt("levelNum"));
        // One line at start and one for the run of failed saves, not one per save.
        Assert.Equal(2, log.Errors.Count());
    }

    [Fact]
    public void AFileDamagedByAnotherHandBetweenSavesIsKeptAsideAndItsGoodKeysMerged()
    {
        using var folder = new TempFolder();
        _ = new Engine();
        var path = folder.File("prefs.json");
        var store = PreferenceStore.Open(path);
        store.SetInt("mine", 1);
        store.Save();
        // "theirs" is a sound int, while "bad" is a string in the ints section and must be
        // dropped. The file also lacks "mine", which the running store still holds.
        File.WriteAllText(path, "{\"ints\": {\"theirs\": 2, \"bad\": \"x\"}}");

        store.SetInt("mine", 3);
        store.Save();

        var stored = PreferenceStore.Open(path);
        Assert.Equal(3, stored.GetInt("mine"));
        Assert.Equal(2, stored.GetInt("theirs"));
        Assert.False(stored.HasKey("bad"));
        Assert.Single(Directory.GetFiles(folder.Path, "prefs.json.damaged-*"));
        // The first Open found no file, so this one problem was recorded by the later Save.
        Assert.Equal(PreferenceProblemKind.Recovered, Assert.Single(store.Problems).Kind);
    }
}
