/*
 * Feeds ImportPlan a made-up song and checks the LevelScript that comes out, with no audio
 * involved. Song builds the beat grid and the energy per beat, Plan adds the music entry and runs
 * the plan for one difficulty, and the tests compare scripts between difficulties or moods. Turns
 * and sections are counted in beats of 0.5 s, so gaps must be converted before they are held
 * against limits in seconds.
 */
using Tidewire.Runner.Import;
using Tidewire.Runner.LevelGen;

namespace Tidewire.Game.Tests.Import;

/// <summary>What the plan lays over a beat grid: more turns and tighter gaps the harder, the song's energy in its sections, its loudness in its mood.</summary>
public sealed class ImportPlanTests
{
    /// <summary>120 bpm for 100 s; beats 64 to 127 loud, the rest quiet.</summary>
    static (List<double> Grid, SongTraits Traits) Song(double lufs, double brightness)
    {
        var grid = Enumerable.Range(0, 200).Select(k => k * 0.5).ToList();
        // Three levels of energy by beat: 0.05 up to 31, 0.2 from 32 to 63, 0.5 from 64 to 127,
        // then 0.05 again. The section test expects its borders at exactly these steps.
        var energy = grid.Select((_, k) => k is >= 64 and < 128 ? 0.5 : k is >= 32 and < 64 ? 0.2 : 0.05).ToArray();
        return (grid, new SongTraits(lufs, brightness, energy));
    }

    static LevelScript Plan(ImportDifficulty d, double lufs = -14, double brightness = 0.5)
    {
        var (grid, traits) = Song(lufs, brightness);
        // The file is never opened. The digest only needs a form that the script check accepts,
        // and 32 lower-case hex digits have the MD5 form.
        var music = new MusicScript { File = "/music/song.wav", Bytes = 1, Digest = new string('a', 32), Seconds = 100, Difficulty = d.Name, Beats = grid, Asset = "imported/x.music" };
        return new ImportPlan(grid, 100, traits, d).Script("mysong_x", "Song", music);
    }

    [Fact]
    public void Harder_levels_turn_on_more_beats_with_shorter_gaps_and_more_walls_and_jumps()
    {
        var levels = ImportDifficulty.All.Select(d => (d, Plan(d))).ToList();
        foreach (var (d, s) in levels)
        {
            Assert.Empty(LevelScriptCheck.Problems(s));
            Assert.Equal(3, s.Crowns.Count);
            // Pairs each turn with the next one: turns on beats 4 and 6 are 2 beats, so 1.0 s,
            // apart. The small allowance below absorbs rounding.
            double shortest = s.Turns.Zip(s.Turns.Skip(1), (a, b) => (b - a) * 0.5).Min();
            Assert.True(shortest >= d.MinGapSeconds - 1e-9, $"{d.Name}: turns {shortest} s apart");
            Assert.All(s.Turns, t => Assert.Equal(Math.Floor(t), t));
        }

        // Relies on ImportDifficulty.All running from easy to hard.
        var (easy, normal, hard) = (levels[0].Item2, levels[1].Item2, levels[2].Item2);
        Assert.True(easy.Turns.Count < normal.Turns.Count && normal.Turns.Count < hard.Turns.Count,
            $"turns {easy.Turns.Count}, {normal.Turns.Count}, {hard.Turns.Count}");
        Assert.True(easy.WallsAfterTurns.Count < hard.WallsAfterTurns.Count);
        Assert.Empty(easy.Gaps);
        Assert.True(hard.Gaps.Count > normal.Gaps.Count && normal.Gaps.Count > 0);
    }

    [Fact]
    public void Sections_follow_the_energy_and_the_mood_the_loudness_and_brightness()
    {
        var level = Plan(ImportDifficulty.Normal);
        // Energies 0.05, 0.2, 0.5 and 0.05 become calm, flow, drive and calm, so a name can return
        // when the energy does.
        Assert.Equal(["calm", "flow", "drive", "calm"], level.Sections.Select(s => s.Name));
        Assert.Equal([0.0, 32, 64, 128], level.Sections.Select(s => s.Beat));

        static float Red(string hex) => Platform.Color.FromHex(hex).R;
        static float Blue(string hex) => Platform.Color.FromHex(hex).B;
        // Loudness and brightness are pushed to the same end together, so the fog's tint and the
        // speed are tested for the pair and not for either alone.
        var warm = Plan(ImportDifficulty.Normal, lufs: -9, brightness: 1).Sections[0];
        var cool = Plan(ImportDifficulty.Normal, lufs: -28, brightness: 0).Sections[0];
        Assert.True(Red(warm.Fog!) > Blue(warm.Fog!) && Blue(cool.Fog!) > Red(cool.Fog!));
        Assert.True(Plan(ImportDifficulty.Normal, lufs: -9, brightness: 1).Speed > Plan(ImportDifficulty.Normal, lufs: -28, brightness: 0).Speed);
    }

    [Fact]
    public void The_grid_keeps_the_start_and_drops_beats_too_close_together()
    {
        // The input is out of order and lacks 0, which is added. 0.1 is too near to 0 and 0.6 too
        // near to 0.5, so both go, and so does the value that is not a number.
        Assert.Equal([0, 0.5, 1.0, 1.5], SongImport.Grid([1.0, 0.1, 0.5, 0.6, 1.5, double.NaN]));
    }
}
