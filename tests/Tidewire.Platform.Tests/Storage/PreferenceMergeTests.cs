/*
 * Checks how PreferenceStore merges with the file when it saves, and how it behaves when the lock
 * is taken. Two stores are opened on one path before either saves, so the later save works from
 * stale values. A save compares what the instance changed with what the file now holds, and
 * PreferenceMergeRules decides by key suffix when both sides have a value. The lock tests hold the
 * store's LockPath themselves to stand in for another game.
 */
using Tidewire.Platform.Storage;

namespace Tidewire.Platform.Tests.Storage;

/// <summary>Two stores on one file, as two games running at once see it.</summary>
public class PreferenceMergeTests
{
    /// <summary>Rules in the shape a game registers: a best that only rises, a flag that stays set.</summary>
    static PreferenceMergeRules BestOfRules()
    {
        var rules = new PreferenceMergeRules();
        // A suffix covers a whole family of keys, such as L_Best and F_Best. Larger keeps the
        // greater number, and Sticky("true") keeps "true" once either side has it.
        rules.Add("_Best", PreferenceMergeRules.Larger);
        rules.Add("_Won", PreferenceMergeRules.Sticky("true"));
        return rules;
    }

    [Fact]
    public void AStaleInstanceSavingLaterKeepsTheOthersBestsAndItsOwnNewKeys()
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.json");
        var rules = BestOfRules();
        var first = PreferenceStore.Open(path, rules);
        // Opened before the first store saves, so this instance knows nothing of the values it is
        // about to meet in the file.
        var second = PreferenceStore.Open(path, rules);

        first.SetInt("L_Best", 10);
        first.SetString("L_Won", "true");
        first.SetFloat("F_Best", 2.5f);
        first.Save();
        // Lower values on purpose: without the rules this later save would turn 10 into 5 and
        // "true" into "false". ButtonName has no rule and no rival, so it is simply added.
        second.SetInt("L_Best", 5);
        second.SetString("L_Won", "false");
        second.SetFloat("F_Best", 1f);
        second.SetString("ButtonName", "3");
        second.Save();

        var stored = PreferenceStore.Open(path, rules);
        Assert.Equal(10, stored.GetInt("L_Best"));
        Assert.Equal("true", stored.GetString("L_Won"));
        Assert.Equal(2.5f, stored.GetFloat("F_Best"));
        Assert.Equal("3", stored.GetString("ButtonName"));
        // After its save the stale instance holds the merged values too.
        Assert.Equal(10, second.GetInt("L_Best"));
    }

    [Fact]
    public void KeysAnInstanceDidNotTouchTakeTheFilesValueAndChangedOnesTheNewerWrite()
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.json");
        var seed = PreferenceStore.Open(path);
        seed.SetInt("levelNum", 1);
        seed.SetString("gone", "x");
        seed.SetString("ButtonName", "1");
        seed.Save();
        // Both instances start from the seeded values. The rules are empty, so what is tested is
        // only who touched which key.
        var first = PreferenceStore.Open(path, new PreferenceMergeRules());
        var second = PreferenceStore.Open(path, new PreferenceMergeRules());

        second.SetInt("levelNum", 3);
        second.DeleteKey("gone");
        second.SetString("ButtonName", "2");
        second.Save();
        // This instance still holds levelNum 1 and "gone" from opening but never changed them, so
        // its save must take over the 3 and the deletion. ButtonName was changed by both, and the
        // later save wins with "4".
        first.SetFloat("MusicDelay", 0.2f);
        first.SetString("ButtonName", "4");
        first.Save();

        var stored = PreferenceStore.Open(path).Snapshot();
        Assert.Equal(3, stored["levelNum"]);
        Assert.False(stored.ContainsKey("gone"));
        Assert.Equal("4", stored["ButtonName"]);
        Assert.Equal(0.2f, stored["MusicDelay"]);
    }

    /// <summary>
    /// Counterpart to the tests with rules: a key's name means nothing by itself, so 5 replaces 10
    /// when no rule for "_Best" is registered.
    /// </summary>
    [Fact]
    public void WithoutRulesTheNewerWriteWinsEvenForABest()
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.json");
        var first = PreferenceStore.Open(path, new PreferenceMergeRules());
        var second = PreferenceStore.Open(path, new PreferenceMergeRules());

        first.SetInt("L_Best", 10);
        first.Save();
        second.SetInt("L_Best", 5);
        second.Save();

        Assert.Equal(5, PreferenceStore.Open(path).GetInt("L_Best"));
    }

    [Fact]
    public void InterleavedRaisesAndSavesStoreTheUnionOfBothBests()
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.json");
        var rules = BestOfRules();
        PreferenceStore[] stores = [PreferenceStore.Open(path, rules), PreferenceStore.Open(path, rules)];
        string[] keys = ["a_Best", "b_Best", "c_Best"];
        var best = new Dictionary<string, int>();
        // The fixed seed repeats the same 400 steps on each run, so a failing mix of writes and
        // saves can be replayed.
        var random = new Random(7);

        for (int step = 0; step < 400; step++)
        {
            var store = stores[random.Next(2)];
            var key = keys[random.Next(keys.Length)];
            int run = random.Next(100);
            // The game's own rule: a run writes only when it beats what this instance reads.
            if (store.GetInt(key) < run)
            {
                store.SetInt(key, run);
            }

            // The expected best counts runs from both instances, including those not written
            // because the instance already read a higher value.
            best[key] = System.Math.Max(best.GetValueOrDefault(key), run);
            // Saving on about one step in three leaves the instances stale for stretches of
            // varying length.
            if (random.Next(3) == 0)
            {
                store.Save();
            }
        }

        // Either store may still hold unsaved raises. The second save merges with what the first
        // has just written, so the file ends with both.
        stores[0].Save();
        stores[1].Save();

        var stored = PreferenceStore.Open(path, rules);
        foreach (var key in keys)
        {
            Assert.Equal(best[key], stored.GetInt(key));
        }
    }

    /// <summary>
    /// Cases without an obvious winner: "a" against 3 cannot be compared as numbers, and "false"
    /// against "no" has no "true" to keep, so mine is taken. With a null on either side the rule is
    /// skipped: a new key is stored as 3, and a deleted one stays deleted even though the file has
    /// 3.
    /// </summary>
    [Theory]
    [InlineData("x_Best", 3, 7, 7)]
    [InlineData("x_Best", 7, 3, 7)]
    [InlineData("x_Best", "a", 3, 3)]
    [InlineData("x_Won", "true", "false", "true")]
    [InlineData("x_Won", "false", "true", "true")]
    [InlineData("x_Won", "false", "no", "no")]
    [InlineData("x_Other", 7, 3, 3)]
    [InlineData("x_Best", null, 3, 3)]
    [InlineData("x_Best", 3, null, null)]
    public void RulesApplyByTheLongestSuffixAndOnlyWhenBothSidesHaveAValue(string key, object? stored, object? mine, object? expected)
    {
        var rules = BestOfRules();
        // "Best" also matches x_Best. If the shorter suffix were picked, the result would be this
        // text instead of the larger number.
        rules.Add("Best", (_, _) => "shorter suffix");
        Assert.Equal(expected, rules.Merge(key, stored, mine));
    }

    /// <summary>
    /// Comparisons with NaN are false, so a bare greater-than test would give an answer that
    /// depends on the argument order. Both orders must return 2.
    /// </summary>
    [Fact]
    public void LargerKeepsANumberOverNaN()
    {
        Assert.Equal(2f, PreferenceMergeRules.Larger(float.NaN, 2f));
        Assert.Equal(2f, PreferenceMergeRules.Larger(2f, float.NaN));
    }

    [Fact]
    public async Task ASaveWaitsWhileAnotherHoldsTheLock()
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.json");
        var store = PreferenceStore.Open(path);
        store.SetInt("levelNum", 2);

        Task saving;
        using (FileLock.Acquire(store.LockPath!, TimeSpan.FromSeconds(1)))
        {
            // The save runs on another thread because it blocks while this one holds the lock.
            saving = Task.Run(store.Save);
            await Task.Delay(200);
            Assert.False(saving.IsCompleted);
            // The file must not appear before the lock is free, so waiting comes before any
            // writing to it.
            Assert.False(File.Exists(path));
        }

        // Awaited after the using block has released the lock; inside it the save could not
        // finish. The time limit turns a hang into a failure.
        await saving.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(2, PreferenceStore.Open(path).GetInt("levelNum"));
    }

    [Fact]
    public void ASaveThatCannotGetTheLockFailsAndTheNextFramesDoNotWaitForItAgain()
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.json");
        var store = PreferenceStore.Open(path);
        store.SetInt("levelNum", 2);

        using (FileLock.Acquire(store.LockPath!, TimeSpan.FromSeconds(1)))
        {
            // Runs on this thread while the lock is held, so it returns only after giving up, and
            // it records the failure instead of throwing.
            store.Save();
            Assert.Equal(1, store.FailedSaves);
            Assert.Equal(PreferenceProblemKind.SaveFailed, Assert.Single(store.Problems).Kind);
            // Stands for the next frame's save. The count staying at 1 shows that no new attempt
            // was made, which would otherwise stall frame after frame.
            store.SaveIfDirty();
            Assert.Equal(1, store.FailedSaves);
        }

        // An explicit save tries again at once in spite of the earlier failure, and the value was
        // kept in memory meanwhile.
        store.Save();
        Assert.False(store.IsDirty);
        Assert.Equal(2, PreferenceStore.Open(path).GetInt("levelNum"));
    }
}
