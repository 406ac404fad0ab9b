/*
 * Turns the text of a song file into a checked Song, refusing a mistake with an
 * AudioFormatException that names the file and the place. Parse reads the top level in a fixed
 * order, because later parts lean on earlier ones: tempo and sections settle the length, tracks
 * are checked against the sections, and events may follow a track's notes. Sections, tracks,
 * patterns and events each have a reader of their own, and a pattern goes down through ReadBar to
 * ReadStep, one token at a time. The small helpers at the end fetch typed values and build the
 * messages. No state is kept between calls: what the readers share is passed in, mainly the
 * half-filled Song.
 */
using System.Globalization;
using System.Text.Json;
using Tidewire.Platform.Data;

namespace Tidewire.Platform.Audio.Songs;

/// <summary>Reads song JSON into a <see cref="Song"/>, naming the file and the place of any mistake.</summary>
static partial class SongParser
{
    /// <summary>Longest song rendered (it is held in memory whole).</summary>
    public const int MaxSeconds = 1200;

    /// <summary>Most bars a song has.</summary>
    public const int MaxBars = 2000;

    /// <summary>Most instrument tracks: each is rendered over the whole song.</summary>
    public const int MaxTracks = 64;

    /// <summary>Most notes sounding at one step of a track (a chord).</summary>
    public const int MaxChordNotes = 16;

    /// <summary>Most events in one event track, and the closest two may lie in a pulse (<c>every</c>, in beats).</summary>
    public const int MaxEventsPerTrack = 200_000;

    /// <summary>
    /// Both limits are needed: 2000 bars of 4 beats at this spacing would still be 512,000 events,
    /// so ReadEvents checks the count as well.
    /// </summary>
    public const double MinPulseBeats = 1.0 / 64;

    /// <summary>
    /// The file name serves the messages and, when the song has no name of its own, the song's
    /// name. The song is returned only after all checks have passed.
    /// </summary>
    public static Song Parse(string json, string fileName)
    {
        JsonElement root;
        try
        {
            // Checked text: every string decodes and every number is finite from here on.
            root = JsonInput.Parse(json, fileName).Element;
        }
        catch (JsonInputException ex)
        {
            // Turned into the exception the rest of the parser throws, so a caller has one type to
            // catch for broken JSON and for a bad song. The message is passed on unchanged.
            throw new AudioFormatException(ex.Message, ex);
        }

        {
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw Bad(fileName, "", "the song must be a JSON object");
            }

            // A missing, null or empty name falls back to the clip name made from the file name; a
            // name that is not text is refused inside Str.
            var song = new Song(Str(root, "name", fileName, "") is { Length: > 0 } n ? n : WavFile.ClipName(fileName))
            {
                // No range is given here: a missing tempo becomes NaN and is refused by the next
                // test, with the same message as one that is too slow or too fast.
                Bpm = Num(root, "bpm", fileName, double.NaN)
            };
            // Written as "not within" on purpose: NaN fails both comparisons, so the negation
            // catches it, while "< 20 or > 400" would let it through.
            if (!(song.Bpm is >= 20 and <= 400))
            {
                throw Bad(fileName, "bpm", "needs a tempo between 20 and 400 beats per minute");
            }

            ReadMetre(root, fileName, song);
            // Out-of-range values are refused, not clamped: a volume of -1 is a mistake to see, not silence.
            song.MasterVolume = Num(root, "masterVolume", fileName, 0.8, "", 0, 1);
            song.Seed = Whole(root, "seed", fileName, 1, "", int.MinValue, int.MaxValue);
            song.Swing = Num(root, "swing", fileName, 0, "", 0, 0.5);
            song.Tail = Num(root, "tail", fileName, 1.5, "", 0, 10);
            // Read before the bar count, because sectionBars, the furthest bar a section reaches,
            // is the default for "bars".
            song.Sections = ReadSections(root, fileName, out int sectionBars);
            // A default is not range-checked by Whole, so this must be tested by itself: one
            // section may start at bar 2000 and last 2000 more, reaching 4000.
            if (sectionBars > MaxBars)
            {
                throw Bad(fileName, "sections", $"the sections reach bar {sectionBars}; a song has at most {MaxBars} bars");
            }

            song.Bars = Whole(root, "bars", fileName, sectionBars, "", 1, MaxBars);
            // Catches the default, not a written value: with neither sections nor "bars",
            // sectionBars is 0 and passes through Whole unchecked.
            if (song.Bars < 1)
            {
                throw Bad(fileName, "bars", $"needs between 1 and {MaxBars} bars");
            }

            // The bar limit alone does not bound the time: 2000 bars of 4/4 at 120 beats per
            // minute last about 4000 s. Tested before tracks and events are read, so a song that
            // is too long costs no more work.
            if (song.LengthSeconds > MaxSeconds)
            {
                throw Bad(fileName, "bars", $"the song would last {song.LengthSeconds:0} s; songs last at most {MaxSeconds} s");
            }

            // A song without sections gets one over all its bars, so the code after this finds at
            // least one, and a track's "play" can name "main".
            if (song.Sections.Count == 0)
            {
                song.Sections = [new SongSection("main", 0, song.Bars)];
            }

            // Needed when "bars" is written and smaller than what the sections reach, as 8 bars
            // with sections up to bar 12. More bars than the sections cover are accepted.
            foreach (var s in song.Sections)
            {
                if (s.EndBar > song.Bars)
                {
                    throw Bad(fileName, $"sections.{s.Name}", $"ends at bar {s.EndBar}, after the song's {song.Bars} bars");
                }
            }

            // Needs the final section list, since each track's "play" is checked against the
            // section names.
            song.Tracks = ReadTracks(root, fileName, song);
            // Counted before any note is laid out: events of a track and the render both walk the notes.
            var work = SongWork.Of(song);
            if (work.VoiceSeconds > SongWork.MaxVoiceSeconds)
            {
                throw Bad(fileName, "tracks", string.Create(CultureInfo.InvariantCulture,
                    $"the song asks for {work.VoiceSeconds:N0} voice-seconds of synthesis (every note of a chord, from its start to the end of its release); a song asks for at most {SongWork.MaxVoiceSeconds:N0}"));
            }

            if (work.HeldSeconds > SongWork.MaxHeldSeconds)
            {
                throw Bad(fileName, "tracks", string.Create(CultureInfo.InvariantCulture,
                    $"the longest notes of the tracks add up to {work.HeldSeconds:N0} s; at most {SongWork.MaxHeldSeconds:N0} s (each is held whole while the song is made)"));
            }

            // Must come after the tracks are set: an event track may take its times from the notes
            // of a track, which it looks up by name in song.Tracks.
            song.Events = ReadEvents(root, fileName, song);
            song.Lyrics = ReadLyrics(root, fileName, song);
            return song;
        }
    }

    /// <summary>
    /// Without a time signature the Song keeps the metre it was created with. A JSON null is not
    /// taken as missing here, unlike in Num and Str: it is refused.
    /// </summary>
    static void ReadMetre(JsonElement root, string file, Song song)
    {
        if (!root.TryGetProperty("timeSignature", out var ts))
        {
            return;
        }

        // The two empty branches do their work in the conditions, which fill upper and lower; the
        // last branch throws, so both are set afterwards. The text must split into exactly two
        // parts: "4/4/4" is refused.
        if (ts.ValueKind == JsonValueKind.String && ts.GetString()!.Split('/') is [var a, var b]
            && int.TryParse(a, CultureInfo.InvariantCulture, out int upper) && int.TryParse(b, CultureInfo.InvariantCulture, out int lower))
        {
        }
        else if (ts.ValueKind == JsonValueKind.Array && ts.GetArrayLength() == 2 && ts[0].TryGetInt32(out upper) && ts[1].TryGetInt32(out lower))
        {
        }
        else
        {
            throw Bad(file, "timeSignature", "write it as \"4/4\" or [4, 4]");
        }

        // 6/8 becomes 6 beats to a bar with beat unit 8; 4/3 is refused, as the lower number must
        // be a power of two up to 16.
        if (upper is < 1 or > 32 || lower is not (1 or 2 or 4 or 8 or 16))
        {
            throw Bad(file, "timeSignature", $"{upper}/{lower} is not a usable metre");
        }

        song.BeatsPerBar = upper;
        song.BeatUnit = lower;
    }

    /// <summary>
    /// A section without "start" begins where the one before it in the list ends. The total is the
    /// furthest end, not the sum: lengths 8 and 4 give starts 0 and 8 and a total of 12, and a
    /// third section at start 2 with 4 bars leaves it at 12.
    /// </summary>
    static List<SongSection> ReadSections(JsonElement root, string file, out int totalBars)
    {
        var list = new List<SongSection>();
        totalBars = 0;
        if (!root.TryGetProperty("sections", out var arr))
        {
            return list;
        }

        if (arr.ValueKind != JsonValueKind.Array)
        {
            throw Bad(file, "sections", "must be a list");
        }

        int next = 0;
        int i = 0;
        foreach (var e in arr.EnumerateArray())
        {
            string where = $"sections[{i++}]";
            string name = Str(e, "name", file, where) ?? throw Bad(file, where, "needs a name");
            // Capped because a default skips the range check. After a section at 1990 with 20
            // bars, next is 2010 and the following start becomes 2000; totalBars is already 2010
            // by then, so Parse still refuses the song.
            int start = Whole(e, "start", file, Math.Min(next, MaxBars), where, 0, MaxBars);
            // "length" is another spelling of "bars", which wins when both are there. The inner
            // call runs first, so a bad "length" is refused even beside a good "bars". With
            // neither, the result is 0 and fails the next test.
            int bars = Whole(e, "bars", file, Whole(e, "length", file, 0, where, 1, MaxBars), where, 1, MaxBars);
            if (bars < 1)
            {
                throw Bad(file, where, "needs at least one bar ('bars')");
            }

            // Tracks refer to sections by name in "play", so a name must point to one section.
            if (list.Exists(s => s.Name == name))
            {
                throw Bad(file, where, $"the name '{name}' is used twice");
            }

            list.Add(new SongSection(name, start, bars));
            next = start + bars;
            totalBars = Math.Max(totalBars, next);
        }

        return list;
    }

    /// <summary>
    /// Within a track the order matters: the instrument decides how steps are read, and the
    /// patterns must be known before "play" can refer to them. The list itself is required, but it
    /// may be empty.
    /// </summary>
    static List<SongTrack> ReadTracks(JsonElement root, string file, Song song)
    {
        var list = new List<SongTrack>();
        if (!root.TryGetProperty("tracks", out var arr) || arr.ValueKind != JsonValueKind.Array)
        {
            throw Bad(file, "tracks", "needs a list of instrument tracks");
        }

        if (arr.GetArrayLength() > MaxTracks)
        {
            throw Bad(file, "tracks", $"has {arr.GetArrayLength()} tracks; a song has at most {MaxTracks}");
        }

        int i = 0;
        foreach (var e in arr.EnumerateArray())
        {
            string where = $"tracks[{i++}]";
            if (e.ValueKind != JsonValueKind.Object)
            {
                throw Bad(file, where, "a track is an object { \"name\": ..., \"instrument\": ... }");
            }

            string name = Str(e, "name", file, where) ?? throw Bad(file, where, "needs a name");
            where = $"tracks.{name}";
            // The instrument may be left out when the track is named after one: a track called
            // "kick" plays Kick. Case does not matter here, while pattern and section names are
            // compared exactly.
            string instrumentName = Str(e, "instrument", file, where) ?? name;
            if (!Enum.TryParse<SongInstrument>(instrumentName, ignoreCase: true, out var instrument))
            {
                throw Bad(file, where, $"'{instrumentName}' is not an instrument ({string.Join(", ", Enum.GetNames<SongInstrument>()).ToLowerInvariant()})");
            }

            // Passed down to ReadStep, where it decides whether x and o are allowed and whether a
            // note token makes a hit or a note.
            bool drum = instrument is SongInstrument.Kick or SongInstrument.Snare or SongInstrument.Clap or SongInstrument.Hat;
            var patterns = new Dictionary<string, SongPattern>(StringComparer.Ordinal);
            var play = new Dictionary<string, string>(StringComparer.Ordinal);
            if (e.TryGetProperty("patterns", out var pats))
            {
                if (pats.ValueKind != JsonValueKind.Object)
                {
                    throw Bad(file, $"{where}.patterns", "must map pattern names to bars");
                }

                foreach (var p in pats.EnumerateObject())
                {
                    patterns[p.Name] = ReadPattern(p.Value, file, $"{where}.patterns.{p.Name}", drum);
                }
            }

            if (e.TryGetProperty("pattern", out var single))
            {
                // The short form is stored under the name "pattern", so "play" can refer to it by
                // that name, and it replaces an entry of that name in "patterns".
                patterns["pattern"] = ReadPattern(single, file, $"{where}.pattern", drum);
            }

            if (e.TryGetProperty("play", out var pl))
            {
                if (pl.ValueKind != JsonValueKind.Object)
                {
                    throw Bad(file, $"{where}.play", "must map section names to pattern names");
                }

                foreach (var p in pl.EnumerateObject())
                {
                    // Null is turned into "-", so silence can be written either way and the checks
                    // below deal with text only.
                    string pattern = p.Value.ValueKind switch
                    {
                        JsonValueKind.Null => "-",
                        JsonValueKind.String => p.Value.GetString()!,
                        _ => throw Bad(file, $"{where}.play.{p.Name}", "must be a pattern name, or \"-\" for silence"),
                    };
                    if (p.Name != "*" && !song.Sections.Any(s => s.Name == p.Name) && !(song.Sections.Count == 0 && p.Name == "main"))
                    {
                        throw Bad(file, $"{where}.play", $"there is no section '{p.Name}'");
                    }

                    // An empty name and "-" mean silence and need no pattern behind them; any
                    // other name must be one read above.
                    if (pattern is not ("" or "-") && !patterns.ContainsKey(pattern))
                    {
                        throw Bad(file, $"{where}.play.{p.Name}", $"there is no pattern '{pattern}'");
                    }

                    play[p.Name] = pattern;
                }
            }

            // With a single pattern there is nothing to choose, so "play" may be left out. With
            // two or more and no "play", the map stays empty.
            if (play.Count == 0 && patterns.Count == 1)
            {
                play["*"] = patterns.Keys.First();
            }

            var wave = SynthWave.Saw;
            // Without "wave" the parse is skipped and Saw stays.
            if (Str(e, "wave", file, where) is { } w && !Enum.TryParse(w, ignoreCase: true, out wave))
            {
                throw Bad(file, $"{where}.wave", $"'{w}' is not a wave (saw, square, triangle, sine)");
            }

            // Num returns its default without checking the range, which is how -1 gets past a
            // minimum of 0. A -1 written in the file is refused, so -1 in these fields means "not
            // given" and stays distinct from a written 0.
            list.Add(new SongTrack
            {
                Name = name,
                Instrument = instrument,
                Volume = Num(e, "volume", file, 0.7, where, 0, 1),
                Pan = Num(e, "pan", file, 0, where, -1, 1),
                Octave = Whole(e, "octave", file, 0, where, -4, 4),
                Wave = wave,
                Cutoff = Num(e, "cutoff", file, 0, where, 0, 20000),
                Resonance = Num(e, "resonance", file, 0, where, 0, 0.95),
                // -1 leaves the instrument's own envelope, detune and sends.
                Attack = Num(e, "attack", file, -1, where, 0, 10),
                Decay = Num(e, "decay", file, -1, where, 0, 10),
                Sustain = Num(e, "sustain", file, -1, where, 0, 1),
                Release = Num(e, "release", file, -1, where, 0, 10),
                Detune = Num(e, "detune", file, -1, where, 0, 100),
                Echo = Num(e, "echo", file, -1, where, 0, 1),
                Reverb = Num(e, "reverb", file, -1, where, 0, 1),
                Duck = Num(e, "duck", file, 0, where, 0, 1),
                Patterns = patterns,
                Play = play,
            });
        }

        return list;
    }

    /// <summary>
    /// A single string is a pattern of one bar; a list holds one string for each bar. Each bar
    /// counts its own steps, so bars of one pattern may differ in step count.
    /// </summary>
    static SongPattern ReadPattern(JsonElement e, string file, string where, bool drum)
    {
        var bars = new List<IReadOnlyList<PatternStep>>();
        if (e.ValueKind == JsonValueKind.String)
        {
            bars.Add(ReadBar(e.GetString()!, file, where, drum));
        }
        else if (e.ValueKind == JsonValueKind.Array)
        {
            int b = 0;
            foreach (var bar in e.EnumerateArray())
            {
                if (bar.ValueKind != JsonValueKind.String)
                {
                    throw Bad(file, $"{where}[{b}]", "each bar is a string of steps");
                }

                bars.Add(ReadBar(bar.GetString()!, file, $"{where}[{b}]", drum));
                b++;
            }
        }

        // Also catches the wrong kinds of value: a number, an object or null matches neither
        // branch above and leaves the list empty.
        if (bars.Count == 0)
        {
            throw Bad(file, where, "needs at least one bar of steps");
        }

        return new SongPattern(bars);
    }

    /// <summary>
    /// A bar: either one character per step ("x..x" for drums, "|" ignored) or
    /// steps separated by spaces ("C2 - . E2", chords as "C4+E4+G4", "!" accents).
    /// </summary>
    internal static List<PatternStep> ReadBar(string text, string file, string where, bool drum)
    {
        // One space or tab anywhere selects the spaced form. Without any, each character is a
        // step, so "C4" alone is read as "C" and "4"; a bar of one note needs a space, as in "C4
        // ". In the spaced form "|" is dropped only when it stands alone.
        var tokens = text.Contains(' ', StringComparison.Ordinal) || text.Contains('\t', StringComparison.Ordinal)
            ? text.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries).Where(t => t != "|")
            : text.Where(c => c != '|').Select(c => c.ToString());
        var steps = new List<PatternStep>();
        foreach (string token in tokens)
        {
            // Steps are numbered from 1 in messages, and a "|" is not counted.
            steps.Add(ReadStep(token, file, $"{where} step {steps.Count + 1}", drum));
        }

        if (steps.Count == 0)
        {
            throw Bad(file, where, "the bar has no steps");
        }

        if (steps.Count > 256)
        {
            throw Bad(file, where, "a bar has at most 256 steps");
        }

        return steps;
    }

    /// <summary>
    /// Whole-token signs are matched first; whatever is left is read as a note or chord. Rests and
    /// holds are the same for drums and melodic tracks, and the case of x and o carries the accent.
    /// </summary>
    static PatternStep ReadStep(string token, string file, string where, bool drum)
    {
        switch (token)
        {
            case ".":
                return PatternStep.Rest;
            case "-" or "_":
                return PatternStep.Hold;
            case "x":
                return drum ? new PatternStep(StepKind.Hit) : throw Bad(file, where, "melodic tracks take notes (C4, 60), not 'x'");
            case "X":
                return drum ? new PatternStep(StepKind.Hit, Accent: true) : throw Bad(file, where, "melodic tracks take notes (C4, 60), not 'X'");
            case "o":
                return drum ? new PatternStep(StepKind.Hit, Open: true) : throw Bad(file, where, "melodic tracks take notes, not 'o'");
            case "O":
                return drum ? new PatternStep(StepKind.Hit, Accent: true, Open: true) : throw Bad(file, where, "melodic tracks take notes, not 'O'");
        }

        // The accent belongs to the whole step: "C4+E4!" gives two notes and one accent. The "!"
        // must come off before the split, or it would stay on the last note.
        bool accent = token.EndsWith('!');
        string body = accent ? token[..^1] : token;
        // A token without "+" gives one part, so a single note takes the same path as a chord.
        var parts = body.Split('+');
        if (parts.Length > MaxChordNotes)
        {
            throw Bad(file, where, $"a chord has at most {MaxChordNotes} notes, not {parts.Length}");
        }

        var notes = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            notes[i] = NoteNames.Parse(parts[i]) ?? throw Bad(file, where, $"'{parts[i]}' is not a note (C4, F#3, Bb2 or a MIDI number 0..127), rest '.', hold '-' or hit 'x'");
        }

        // A note on a drum track is still a hit, but carries its notes along; a plain "x" carries
        // none.
        return drum ? new PatternStep(StepKind.Hit, notes, accent) : new PatternStep(StepKind.Notes, notes, accent);
    }

    /// <summary>
    /// Returns times in seconds for each event track. "beats" and "bars" are there even without an
    /// "events" entry, and an entry with one of those names replaces them.
    /// </summary>
    static Dictionary<string, double[]> ReadEvents(JsonElement root, string file, Song song)
    {
        var events = new Dictionary<string, double[]>(StringComparer.Ordinal)
        {
            ["beats"] = song.BeatTimes(),
            ["bars"] = [.. Enumerable.Range(0, song.Bars).Select(b => b * song.BarSeconds)],
        };
        if (!root.TryGetProperty("events", out var ev))
        {
            return events;
        }

        if (ev.ValueKind != JsonValueKind.Object)
        {
            throw Bad(file, "events", "must map event track names to their events");
        }

        foreach (var p in ev.EnumerateObject())
        {
            string where = $"events.{p.Name}";
            var v = p.Value;
            // The first form that matches is used, in the order beats, times, track, every: an
            // object with both "beats" and "every" takes its beats and ignores the pulse.
            IEnumerable<double> times;
            if (v.ValueKind == JsonValueKind.Array)
            {
                times = Numbers(v, file, where).Select(song.BeatToSeconds);
            }
            else if (v.ValueKind != JsonValueKind.Object)
            {
                throw Bad(file, where, "give beats as a list, or an object with beats, times, track, or every/from/to");
            }
            else if (v.TryGetProperty("beats", out var beats))
            {
                times = Numbers(beats, file, $"{where}.beats").Select(song.BeatToSeconds);
            }
            else if (v.TryGetProperty("times", out var secs))
            {
                // Already in seconds, so not converted as the beats are.
                times = Numbers(secs, file, $"{where}.times");
            }
            else if (v.TryGetProperty("track", out var tr))
            {
                string trackName = tr.ValueKind == JsonValueKind.String ? tr.GetString()! : throw Bad(file, $"{where}.track", "must be a track's name");
                var track = song.Tracks.FirstOrDefault(t => t.Name == trackName) ?? throw Bad(file, where, $"there is no track '{trackName}'");
                times = SongTimeline.Onsets(song, track).Select(o => o.Time);
            }
            else if (v.TryGetProperty("every", out _))
            {
                double songBeats = song.SecondsToBeat(song.LengthSeconds);
                // A null "every" still selects this form and gives a pulse of one beat.
                double every = Num(v, "every", file, 1, where, MinPulseBeats, songBeats);
                double from = Num(v, "from", file, 0, where, 0, songBeats);
                // The default end is the end of the last bar, while a written one may go up to the
                // song's full length. If "from" is at or past the default end, the loop below
                // makes no events.
                double to = Num(v, "to", file, song.Bars * song.BeatsPerBar, where, from, songBeats);
                // Counted before a single event is made: a pulse of 1e-9 beats must not fill the memory.
                if ((to - from) / every > MaxEventsPerTrack)
                {
                    throw Bad(file, where, $"makes {(to - from) / every:0} events; an event track has at most {MaxEventsPerTrack:N0}");
                }

                var list = new List<double>();
                // The end is left out: 0 to 4 every 1 gives 0, 1, 2 and 3. The small margin
                // absorbs rounding: ten steps of 0.1 add up to just under 1, which would otherwise
                // make an extra event at the end of a pulse from 0 to 1.
                for (double b = from; b < to - 1e-9; b += every)
                {
                    list.Add(song.BeatToSeconds(b));
                }

                times = list;
            }
            else
            {
                throw Bad(file, where, "give beats, times, track, or every/from/to");
            }

            // Lists may be written in any order and with repeats: times 4, 0, 4 become 0, 4. Only
            // exactly equal times are merged.
            var arr = times.Distinct().Order().ToArray();
            // Tested in seconds, after conversion, so it holds for all forms alike. An event
            // exactly at the end of the song is allowed.
            if (arr.Any(t => t < 0 || t > song.LengthSeconds))
            {
                throw Bad(file, where, $"has events outside the song (0 to {song.LengthSeconds:0.###} s)");
            }

            events[p.Name] = arr;
        }

        return events;
    }

    /// <summary>
    /// Keeps the order and repeats of the file; ReadEvents sorts and merges. The length is tested
    /// before anything is copied.
    /// </summary>
    static List<double> Numbers(JsonElement arr, string file, string where)
    {
        if (arr.ValueKind != JsonValueKind.Array)
        {
            throw Bad(file, where, "must be a list of numbers");
        }

        if (arr.GetArrayLength() > MaxEventsPerTrack)
        {
            throw Bad(file, where, $"has {arr.GetArrayLength():N0} events; an event track has at most {MaxEventsPerTrack:N0}");
        }

        var list = new List<double>();
        foreach (var x in arr.EnumerateArray())
        {
            // The kind is tested first, because GetDouble throws an exception of another type on
            // anything but a number.
            if (x.ValueKind != JsonValueKind.Number || !double.IsFinite(x.GetDouble()))
            {
                throw Bad(file, where, "must be a list of numbers");
            }

            list.Add(x.GetDouble());
        }

        return list;
    }

    /// <summary>
    /// Null means missing or JSON null; an empty text is returned as it is, so Parse tests the
    /// length itself. Unlike Num, it refuses an element that is not an object: ReadSections relies
    /// on that by reading the name first.
    /// </summary>
    static string? Str(JsonElement e, string name, string file, string where)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw Bad(file, where, "must be an object { ... }");
        }

        if (!e.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        return v.ValueKind == JsonValueKind.String ? v.GetString() : throw Bad(file, Join(where, name), "must be text");
    }

    /// <summary>
    /// The default is returned unchecked, so callers can pass a value outside the range (NaN, 0 or
    /// -1) to recognise a missing entry. Both ends of the range are allowed.
    /// </summary>
    static double Num(JsonElement e, string name, string file, double fallback, string where = "", double min = double.MinValue, double max = double.MaxValue)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null)
        {
            return fallback;
        }

        if (v.ValueKind != JsonValueKind.Number)
        {
            throw Bad(file, Join(where, name), $"must be a number, not {Shown(v)}");
        }

        double d = v.GetDouble();
        return d >= min && d <= max ? d : throw Bad(file, Join(where, name), $"must be {Range(min, max)}, not {Shown(v)}");
    }

    /// <summary>A whole number from min to max (bars, octaves, seeds).</summary>
    static int Whole(JsonElement e, string name, string file, int fallback, string where, int min, int max)
    {
        // A double holds every int exactly, so nothing is lost on the way, and the int bounds keep
        // the cast below from overflowing. 4.0 is accepted as 4, and 4.5 is refused.
        double d = Num(e, name, file, fallback, where, min, max);
        return d == Math.Floor(d) ? (int)d : throw Bad(file, Join(where, name), $"must be a whole number, not {d.ToString(CultureInfo.InvariantCulture)}");
    }

    /// <summary>
    /// A bound at or beyond the limits of int counts as no bound, so a seed of 3000000000 is told
    /// "at most 2147483647", while swing's range reads "from 0 to 0.5".
    /// </summary>
    static string Range(double min, double max)
    {
        static string N(double x) => x.ToString("0.#####", CultureInfo.InvariantCulture);
        return min <= int.MinValue ? $"at most {N(max)}" : max >= int.MaxValue ? $"at least {N(min)}" : $"from {N(min)} to {N(max)}";
    }

    /// <summary>
    /// The raw text shows the value as the file spells it, quotes included. More than 30 characters
    /// are cut to 27 and three dots, so a whole list or object cannot flood the message.
    /// </summary>
    static string Shown(JsonElement v)
    {
        string raw = v.GetRawText();
        return raw.Length > 30 ? raw[..27] + "..." : raw;
    }

    /// <summary>
    /// The top level has an empty place, so its entries stand alone ("bpm") and deeper ones are
    /// dotted ("tracks.lead.volume").
    /// </summary>
    static string Join(string where, string name) => where.Length == 0 ? name : $"{where}.{name}";

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "?? throw Bad(...)"
    /// inside an expression and the compiler sees that the path ends there.
    /// </summary>
    static AudioFormatException Bad(string file, string where, string why) =>
        new(where.Length == 0 ? $"{file}: {why}" : $"{file}: {where}: {why}");
}
