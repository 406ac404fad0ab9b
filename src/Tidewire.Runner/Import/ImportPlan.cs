using Tidewire.Runner.LevelGen;

namespace Tidewire.Runner.Import;

/// <summary>
/// Lays a level over a recording's beat grid: beat k of the script is the k-th found beat. The song is
/// cut into passages of four bars, each calm, flowing or driving by its loudness against the rest of
/// the song; turns fall on the passage's beats as often as the difficulty asks (never closer than its
/// shortest gap), jumps and walls come with the energy, diamonds lie along the way, three crowns at a
/// quarter, half and three quarters, and each passage wears a mood from the song's warmth.
/// </summary>
public sealed class ImportPlan
{
    /// <summary>Beats in a passage: four bars of four.</summary>
    public const int PassageBeats = 16;

    /// <summary>Seconds before the first turn, and kept after the finish before the song ends.</summary>
    const double LeadIn = 2.0, RunOut = 2.5;

    /// <summary>Beats a jump's flight lasts.</summary>
    const double JumpBeats = 2;

    readonly IReadOnlyList<double> grid;
    readonly SongTraits traits;
    readonly ImportDifficulty difficulty;

    public ImportPlan(IReadOnlyList<double> grid, double seconds, SongTraits traits, ImportDifficulty difficulty)
    {
        this.grid = grid;
        Seconds = seconds;
        this.traits = traits;
        this.difficulty = difficulty;
        FirstBeat = Math.Max(4, Index(t => t >= LeadIn));
        EndBeat = LastIndex(t => t <= seconds - RunOut);
    }

    public double Seconds { get; }

    /// <summary>The first beat that may carry a turn.</summary>
    public int FirstBeat { get; }

    /// <summary>The finish.</summary>
    public int EndBeat { get; }

    /// <summary>Whether the grid holds a level at all: some passages between the lead-in and the finish.</summary>
    public bool Playable => EndBeat - FirstBeat >= PassageBeats;

    /// <summary>The energy of each passage: 0 calm, 1 flowing, 2 driving, by its loudness within the song's range.</summary>
    public int[] PassageEnergy()
    {
        int count = (EndBeat + PassageBeats - 1) / PassageBeats;
        var loud = new double[count];
        for (int i = 0; i < count; i++)
        {
            int from = i * PassageBeats, to = Math.Min(from + PassageBeats, traits.BeatEnergy.Length);
            loud[i] = to > from ? traits.BeatEnergy[from..to].Average() : 0;
        }

        // Against the song's own range: its quietest passages are calm and its loudest drive, however loud
        // it is as a whole; a song as loud all through (within a tenth) flows from start to end.
        double min = loud.Min(), max = loud.Max();
        if (max - min <= 0.1 * max)
        {
            return [.. loud.Select(_ => 1)];
        }

        return [.. loud.Select(l => (l - min) / (max - min)).Select(r => r < 0.3 ? 0 : r < 0.7 ? 1 : 2)];
    }

    public LevelScript Script(string levelId, string title, MusicScript music, bool walls = true, bool jumps = true)
    {
        var energy = PassageEnergy();
        int EnergyAt(double beat) => energy[Math.Clamp((int)(beat / PassageBeats), 0, energy.Length - 1)];
        float speed = difficulty.Speed + (difficulty == ImportDifficulty.Easy ? 0f : (float)(0.3 * traits.Warmth));
        float driveSpeed = difficulty == ImportDifficulty.Easy ? speed : speed + 0.2f;
        // A turn closer than three units to the one before cannot be taken: at the fastest speed too.
        double minGap = Math.Max(difficulty.MinGapSeconds, 3.3 / (5 * driveSpeed));
        // The ending gate takes the input away for the last four beats (counted as the generator counts them).
        double lastTurnTime = grid[EndBeat] - grid[4] - 0.05;

        var gaps = jumps ? Jumps(energy) : [];
        bool InJump(int k) => gaps.Any(g => grid[k] > grid[(int)g] - 0.15 && grid[k] < grid[(int)(g + JumpBeats)] + 0.3);

        var turns = new List<double>();
        double last = double.NegativeInfinity;
        for (int k = FirstBeat; k < EndBeat; k++)
        {
            int step = difficulty.StepFor(EnergyAt(k));
            if (grid[k] > lastTurnTime || InJump(k) || (k - FirstBeat) % step != 0 || grid[k] - last < minGap)
            {
                continue;
            }

            turns.Add(k);
            last = grid[k];
        }

        var turnSet = turns.ToHashSet();
        bool Busy(int k) => turnSet.Contains(k) || InJump(k);
        var crowns = Crowns(Busy, InJump);
        double TimeOf(double beat) => beat == Math.Floor(beat) ? grid[(int)beat] : (grid[(int)beat] + grid[(int)beat + 1]) / 2;
        // A revive must leave the player a moment before a walled corner: no wall in the 1.3 s after a crown.
        var wallsAfter = walls
            ? turns.Where((t, i) => i % difficulty.WallEvery == difficulty.WallEvery - 1
                && !crowns.Any(c => grid[(int)t] > TimeOf(c) && grid[(int)t] < TimeOf(c) + 1.3)).ToList()
            : [];
        var diamonds = new List<double>();
        for (int k = FirstBeat + (difficulty.DiamondEvery / 2); k < EndBeat - 2; k += difficulty.DiamondEvery)
        {
            // The nearest free beat, or halfway between two turns: a diamond lies on a straight run, not on a corner or over a hole.
            double at = Enumerable.Range(0, 6).Select(d => k + (d / 2.0))
                .FirstOrDefault(b => b == Math.Floor(b) ? !Busy((int)b) : !InJump((int)b) && !InJump((int)b + 1), -1);
            if (at >= 0 && (diamonds.Count == 0 || at > diamonds[^1]))
            {
                diamonds.Add(at);
            }
        }

        return new LevelScript
        {
            LevelId = levelId,
            Title = title,
            TitleKey = " ",
            LevelNumber = 1,
            Music = music,
            TurnTrack = "turns",
            Start = [0, 0],
            Headings = [0, 90],
            Speed = speed,
            EndBeat = EndBeat,
            Turns = turns,
            SpeedChanges = SpeedChanges(energy, speed, driveSpeed),
            Sections = ImportMood.Sections(energy, PassageBeats, traits.Warmth),
            Shakes = difficulty == ImportDifficulty.Easy ? [] : ImportMood.Shakes(energy, PassageBeats, gaps),
            Scenery = ImportMood.Scenery(energy, PassageBeats, EndBeat),
            WallsAfterTurns = wallsAfter,
            Gaps = [.. gaps.Select(g => new GapScript { Beat = g, Length = JumpBeats })],
            Diamonds = diamonds,
            Crowns = crowns,
            Sky = ImportMood.Sky(traits.Warmth),
            Fog = [30, 90],
        };
    }

    /// <summary>A jump where the song breaks into a driving stretch (two in a hard level), the way running straight for it.</summary>
    List<double> Jumps(int[] energy)
    {
        var gaps = new List<double>();
        for (int i = 0; i < energy.Length; i++)
        {
            if (energy[i] < 2 || (i > 0 && energy[i - 1] == 2))
            {
                continue;
            }

            for (int j = 0; j < difficulty.JumpsPerDrive; j++)
            {
                int g = (i * PassageBeats) + 5 + (j * 8);
                if (g > FirstBeat + 2 && g + JumpBeats + 6 < EndBeat)
                {
                    gaps.Add(g);
                }
            }
        }

        return gaps;
    }

    /// <summary>Driving passages go a little faster; each change on the passage's first beat.</summary>
    List<SpeedChangeScript> SpeedChanges(int[] energy, float speed, float driveSpeed)
    {
        var changes = new List<SpeedChangeScript>();
        float now = speed;
        for (int i = 1; i < energy.Length; i++)
        {
            float want = energy[i] == 2 ? driveSpeed : speed;
            if (want != now && i * PassageBeats < EndBeat - 4)
            {
                changes.Add(new SpeedChangeScript { Beat = i * PassageBeats, Speed = want });
                now = want;
            }
        }

        return changes;
    }

    /// <summary>
    /// Crowns near a quarter, half and three quarters of the way, each on a beat without a turn or
    /// halfway between two, never in a jump's flight.
    /// </summary>
    List<double> Crowns(Func<int, bool> busy, Func<int, bool> inJump)
    {
        var crowns = new List<double>();
        foreach (double share in new[] { 0.25, 0.5, 0.75 })
        {
            int aim = FirstBeat + (int)((EndBeat - FirstBeat) * share);
            // On a beat without a turn, or else halfway between two turns of a busy passage.
            for (int d = 0; d < PassageBeats * 2; d++)
            {
                double k = aim + ((d % 2 == 0 ? d / 2 : -(d + 1) / 2) / 2.0);
                int whole = (int)k;
                bool free = whole == k ? !busy(whole) : !inJump(whole) && !inJump(whole + 1);
                if (k > FirstBeat && k < EndBeat - 4 && free && (crowns.Count == 0 || k > crowns[^1]))
                {
                    crowns.Add(k);
                    break;
                }
            }
        }

        return crowns;
    }

    int Index(Func<double, bool> ok)
    {
        for (int k = 0; k < grid.Count; k++)
        {
            if (ok(grid[k]))
            {
                return k;
            }
        }

        return grid.Count - 1;
    }

    int LastIndex(Func<double, bool> ok)
    {
        for (int k = grid.Count - 1; k >= 0; k--)
        {
            if (ok(grid[k]))
            {
                return k;
            }
        }

        return 0;
    }
}
