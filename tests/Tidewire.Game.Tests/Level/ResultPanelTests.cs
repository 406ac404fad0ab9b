/*
 * Plays the end of a run through the result panel's GameOver and checks its labels, crown icons,
 * bar colour, uploader report and stored bests. Panel builds a level rig with an uploader
 * attached; a test then seeds the stored bests, calls GameOver and lets time run for the animated
 * parts. The rig must come first, because it brings the engine and preference store that the
 * static Store calls work on. Two further tests cover the keys of a newly shown level and the gate
 * at the end of the track.
 */
using System.Numerics;
using Tidewire.Game.Level;
using Tidewire.Game.Level.Prefs;
using Tidewire.Game.Online;
using Tidewire.Platform;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Scenes;
using Store = Tidewire.Platform.Storage.Prefs;

namespace Tidewire.Game.Tests.Level;

public class ResultPanelTests
{
    /// <summary>
    /// The defaults of 10 diamonds and 3 crowns are the level's totals, which a won run has to
    /// match in full to be reported as perfect.
    /// </summary>
    static (LevelRig Rig, SetNum Up) Panel(int gemNum = 10, int crownNum = 3)
    {
        var rig = new LevelRig();
        // No studio server: the report is made and goes nowhere.
        Application.Settings = new AppSettings();
        Store.SetInt(PrefKeys.Web, 1);
        var up = new GameObject("SetNum").AddComponent<SetNum>();
        rig.Result.SetNum = up;
        rig.Result.GemNum = gemNum;
        rig.Result.CrownNum = crownNum;
        rig.Result.PrefaceColor = new Color(1f, 0.8f, 0f, 1f);
        rig.Frames();
        return (rig, up);
    }

    [Fact]
    public void A_lost_run_shows_its_numbers_and_raises_only_the_diamond_and_percentage_bests()
    {
        var (rig, up) = Panel();
        // The stored 60 lies above the run's 43 and the stored 3 below its 5, so one call shows
        // both sides of the comparison: the percentage stays and the diamonds rise.
        Store.SetInt("T1_Percentage", 60);
        Store.SetInt("T1_Diamond", 3);
        rig.Result.GameOver(false, 43, 5, 0);

        Assert.Equal("5/10", rig.Result.DiamondLabel!.text);
        Assert.Equal("43%", rig.Result.ProgressText!.text);
        Assert.Equal(5, Store.GetInt("T1_Diamond"));
        Assert.Equal(60, Store.GetInt("T1_Percentage"));
        Assert.Equal("true", Store.GetString("T1_Unlocked"));
        // HasKey is used because a lost run must not create the win keys at all, not even as false
        // or 0.
        Assert.False(Store.HasKey("T1_Wined"));
        Assert.False(Store.HasKey("T1_Crown"));
        Assert.False(up.done);

        // The bar fills over time, so it is read only after 2.05 s, when it has to stand at 43 /
        // 100.
        rig.Seconds(2.05);
        Assert.Equal(0.43f, rig.Result.ProgressImage!.FillAmount, 3);
        Assert.Equal(0f, rig.Result.CrownIcon1!.Color.A);
    }

    /// <summary>
    /// Against Panel's totals only the second row is perfect: the first and third lack crowns and
    /// the fourth is one diamond short.
    /// </summary>
    public static TheoryData<int, int, int, int, string, bool> Wins => new()
    {
        // crowns, diamonds, stored crowns before, stored crowns after, perfect report, perfect colour
        { 2, 10, 0, 2, "no", false },
        { 3, 10, 1, 3, "yes", true },
        { 1, 10, 3, 3, "no", false }, // a weaker second win leaves the best alone
        { 3, 9, 0, 3, "no", false },
    };

    [Theory]
    [MemberData(nameof(Wins))]
    public void A_won_run_marks_the_level_won_raises_the_crown_best_and_reports_the_win(int crowns, int diamonds, int storedBefore, int storedAfter, string per, bool perfect)
    {
        var (rig, up) = Panel();
        Store.SetInt("T1_Crown", storedBefore);
        // Taken before GameOver, since a win that is not perfect must leave the bar in the colour
        // it had.
        var barColor = rig.Result.ProgressTextBar!.Color;
        rig.Result.GameOver(true, 100, diamonds, crowns);

        Assert.Equal("true", Store.GetString("T1_Wined"));
        Assert.Equal(storedAfter, Store.GetInt("T1_Crown"));
        Assert.Equal(diamonds, Store.GetInt("T1_Diamond"));
        Assert.Equal(100, Store.GetInt("T1_Percentage"));
        Assert.True(up.done);
        Assert.Equal((per, "yes"), (up.perfect, up.pass));

        rig.Seconds(1.5);
        // The first icon fits each row, as no row has fewer than one crown. The wide range accepts
        // a value near the middle of the fade without fixing its curve.
        Assert.InRange(rig.Result.CrownIcon1!.Color.A, 0.3f, 0.95f); // fading in over 3 s
        rig.Seconds(1.6);
        var icons = new[] { rig.Result.CrownIcon1, rig.Result.CrownIcon2!, rig.Result.CrownIcon3! };
        // Icons light up from the first one: two crowns give alphas 1, 1, 0.
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(i < crowns ? 1f : 0f, icons[i].Color.A, 3);
        }

        Assert.Equal(perfect ? rig.Result.PrefaceColor : barColor, rig.Result.ProgressTextBar.Color);
    }

    [Fact]
    public void Without_an_uploader_a_win_is_still_stored()
    {
        var rig = new LevelRig();
        rig.Frames();
        rig.Result.GameOver(true, 100, 1, 1);
        Assert.Equal("true", Store.GetString("T1_Wined"));
    }

    /// <summary>
    /// The prefix "reported, " appears on writes made once the uploader is done, so the lists also
    /// fix where the report falls: after the crowns and before the diamonds. A lost run makes no
    /// report, so its keys carry no prefix.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "T1_Wined", "T1_Crown", "reported, T1_Diamond", "reported, T1_Percentage", "reported, T1_Unlocked" })]
    [InlineData(false, new[] { "T1_Diamond", "T1_Percentage", "T1_Unlocked" })]
    public void The_end_of_a_run_writes_win_flag_crowns_report_diamonds_percentage_unlocked_in_this_order(bool win, string[] order)
    {
        var (rig, up) = Panel();
        var writes = new List<string>();
        // Subscribed after Panel has run, so the preference written during setup is not in the
        // list.
        rig.Engine.Prefs.Written += (key, _) => writes.Add(up.done ? "reported, " + key : key);

        rig.Result.GameOver(win, win ? 100 : 43, 5, win ? 2 : 0);

        Assert.Equal(order, writes);
    }

    [Theory]
    [InlineData(false, 43, 5, 0)]
    [InlineData(true, 100, 7, 2)]
    public void A_second_call_for_the_same_run_changes_nothing_stored(bool win, int percentage, int diamonds, int crowns)
    {
        var (rig, _) = Panel();
        // Each seed lies below what a win brings, so the first call has something to raise. The
        // lost run has 0 crowns and must leave the stored 1.
        Store.SetInt("T1_Percentage", 20);
        Store.SetInt("T1_Diamond", 1);
        Store.SetInt("T1_Crown", 1);

        // The first call raises every best it may; the same run again must leave all of them.
        rig.Result.GameOver(win, percentage, diamonds, crowns);
        var afterFirst = rig.Engine.Prefs.Snapshot();
        Assert.Equal(percentage, afterFirst["T1_Percentage"]);
        Assert.Equal(diamonds, afterFirst["T1_Diamond"]);
        Assert.Equal(win ? crowns : 1, afterFirst["T1_Crown"]);

        rig.Result.GameOver(win, percentage, diamonds, crowns);
        // Comparing whole snapshots also catches a change to a key that is not named here.
        Assert.Equal(afterFirst, rig.Engine.Prefs.Snapshot());
    }

    [Fact]
    public void A_level_shown_for_the_first_time_gets_its_five_keys_once()
    {
        _ = new LevelRig(); // an engine and its preference store
        Assert.True(LevelProgress.EnsureFirstDisplay("L7"));
        Assert.Equal("false", Store.GetString("L7_Wined"));
        Assert.Equal(0, Store.GetInt("L7_Crown"));
        Assert.True(Store.HasKey("L7_Diamond"));
        Assert.True(Store.HasKey("L7_Percentage"));
        Assert.Equal("true", Store.GetString("L7_Unlocked"));

        // A value the first display did not write shows whether the second call stores its
        // starting values again.
        Store.SetInt("L7_Diamond", 4);
        Assert.False(LevelProgress.EnsureFirstDisplay("L7"));
        Assert.Equal(4, Store.GetInt("L7_Diamond"));
    }

    [Fact]
    public void The_gate_opens_its_wings_and_keeps_input_off_and_opening_twice_ends_in_the_same_place()
    {
        var rig = new LevelRig();
        var gateObject = new GameObject("Gate");
        var left = new GameObject("Ending_Left");
        var right = new GameObject("Ending_Right");
        // The gate is given no reference to its wings, so it has to find them itself among its
        // children.
        left.Transform.SetParent(gateObject.Transform, false);
        right.Transform.SetParent(gateObject.Transform, false);
        var gate = gateObject.AddComponent<Ending>();
        gate.MainLine = rig.Line;
        gate.Rate = 2f;
        var trigger = LevelRig.Trigger<Ending_Trigger>(new Vector3(0f, 0.5f, 3f));
        trigger.Ending = gate;
        rig.StartRun();

        Assert.True(rig.Host.RunUntil(() => rig.Line.Open, 120));
        rig.Seconds(1.05);
        Assert.Equal(-0.2f, left.Transform.LocalPosition.Z, 4);
        Assert.Equal(0.2f, right.Transform.LocalPosition.Z, 4);
        // A running line normally gives input back in its next frame; once the gate is open it
        // must stay off.
        rig.Line.canuse = false;
        rig.Frames(3);
        Assert.False(rig.Line.canuse);

        // Opening again must aim at the same end position. A move relative to the current one
        // would take the left wing to -0.4.
        gate.open();
        rig.Seconds(1.05);
        Assert.Equal(-0.2f, left.Transform.LocalPosition.Z, 4);
    }
}
