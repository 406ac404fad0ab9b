using System.Globalization;
using Tidewire.Game.Level.Prefs;
using Tidewire.Platform;
using Tidewire.Platform.Storage;

namespace Tidewire.PrefsProbe;

/// <summary>
/// Plays the part of a running game against a preference file, for tests that need two real
/// processes or one that is killed:
/// <code>
/// run-end PREFS LEVEL PERCENT DIAMONDS CROWNS WON [--wait-for FILE] [--stop-at half|written|flushed] [--padding N]
///     shows the level (first display), waits for FILE if given, then writes a run's end and saves;
///     with --stop-at, that save stops at the step named (half the temporary file written, all of
///     it written, flushed to the disk: the rename comes next), prints "at STEP" and waits to be killed;
///     N characters of filler make each save long enough to be killed in the middle of.
/// save-loop PREFS LEVEL PADDING
///     raises the level's diamond best by one and saves, for ever, printing "saved N" after each save;
///     PADDING characters of filler make each write long enough to be killed in the middle of.
/// </code>
/// Exit codes: 0 done, 2 bad arguments, 3 a save failed.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        ProgressMergeRules.Register(PreferenceMergeRules.Shared);
        var engine = new Engine();
        try
        {
            return args switch
            {
                ["run-end", var prefs, var level, var percent, var diamonds, var crowns, var won, .. var rest] =>
                    RunEnd(engine, prefs, level, Whole(percent), Whole(diamonds), Whole(crowns), bool.Parse(won), Option(rest, "--wait-for"), StopAt(Option(rest, "--stop-at")), Whole(Option(rest, "--padding") ?? "0")),
                ["save-loop", var prefs, var level, var padding] => SaveLoop(engine, prefs, level, Whole(padding)),
                _ => Usage(),
            };
        }
        catch (FormatException)
        {
            return Usage();
        }
    }

    static string? Option(string[] rest, string name)
    {
        int at = Array.IndexOf(rest, name);
        return at >= 0 && at + 1 < rest.Length ? rest[at + 1] : null;
    }

    static AtomicFile.WriteStep? StopAt(string? step) => step switch
    {
        null => null,
        "half" => AtomicFile.WriteStep.HalfWritten,
        "written" => AtomicFile.WriteStep.Written,
        "flushed" => AtomicFile.WriteStep.Flushed,
        _ => throw new FormatException($"--stop-at {step}"),
    };

    static int Whole(string s) => int.Parse(s, CultureInfo.InvariantCulture);

    static int Usage()
    {
        Console.Error.WriteLine("usage: run-end PREFS LEVEL PERCENT DIAMONDS CROWNS WON [--wait-for FILE] [--stop-at half|written|flushed] [--padding N] | save-loop PREFS LEVEL PADDING");
        return 2;
    }

    static int RunEnd(Engine engine, string prefs, string level, int percent, int diamonds, int crowns, bool won, string? waitFor, AtomicFile.WriteStep? stopAt, int padding)
    {
        engine.Prefs = PreferenceStore.Open(prefs);
        if (padding > 0)
        {
            Prefs.SetString("padding", new string('~', padding));
        }

        LevelProgress.EnsureFirstDisplay(level);
        engine.Prefs.Save();
        Console.WriteLine("ready");
        while (waitFor is not null && !File.Exists(waitFor))
        {
            Thread.Sleep(10);
        }

        // The end-of-run writes, in the result panel's order.
        if (won)
        {
            Prefs.SetString(LevelProgress.Wined(level), "true");
            LevelProgress.RaiseInt(LevelProgress.Crown(level), crowns);
        }

        LevelProgress.RaiseInt(LevelProgress.Diamond(level), diamonds);
        LevelProgress.RaiseInt(LevelProgress.Percentage(level), percent);
        Prefs.SetString(LevelProgress.Unlocked(level), "true");
        if (stopAt is { } stop)
        {
            AtomicFile.StepReached = (_, step) =>
            {
                if (step == stop)
                {
                    Console.Out.WriteLine($"at {step}");
                    Console.Out.Flush();
                    Thread.Sleep(Timeout.Infinite);
                }
            };
        }

        engine.Prefs.Save();
        Console.Out.WriteLine("saved");
        Console.Out.Flush();
        return engine.Prefs.FailedSaves > 0 ? 3 : 0;
    }

    static int SaveLoop(Engine engine, string prefs, string level, int padding)
    {
        engine.Prefs = PreferenceStore.Open(prefs);
        Prefs.SetString("padding", new string('~', padding));
        var key = LevelProgress.Diamond(level);
        while (true)
        {
            int next = Prefs.GetInt(key) + 1;
            LevelProgress.RaiseInt(key, next);
            engine.Prefs.Save();
            if (engine.Prefs.FailedSaves > 0)
            {
                return 3;
            }

            Console.Out.WriteLine($"saved {next}");
            Console.Out.Flush();
        }
    }
}
