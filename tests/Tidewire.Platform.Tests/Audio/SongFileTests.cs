/*
 * Covers how a song's JSON text becomes a Song: its timing, its events, its notes and the errors
 * for bad input. Two tests parse the same small song, one reading the parsed values and the other
 * expanding tracks into onsets with SongTimeline. The rest feed in broken songs and single note
 * names. Positions in the file are in beats, bars or pattern steps, while the parsed results are
 * in seconds, so most expected numbers come from the tempo.
 */
using Tidewire.Platform.Audio;
using Tidewire.Platform.Audio.Songs;

namespace Tidewire.Platform.Tests.Audio;

public class SongFileTests
{
    /// <summary>
    /// Mixes the forms the parser accepts: a comment inside the JSON, sections without a start, a
    /// single pattern, a pattern split over bars, named patterns chosen per section, and four ways
    /// to give events. It has no name, so the song is named after the file passed to Parse.
    /// </summary>
    const string Small = """
        {
          "bpm": 150, "timeSignature": "3/4", "bars": 4, "seed": 3, "tail": 0.5,
          // sections may follow one another without a start
          "sections": [ { "name": "a", "bars": 2 }, { "name": "b", "bars": 2 } ],
          "tracks": [
            { "name": "kick", "patterns": { "p": "x.....", "q": "x.x.x." }, "play": { "a": "p", "b": "q" } },
            { "name": "bass", "instrument": "bass", "pattern": "C2 - - . Eb2 60" },
            { "name": "pad", "pattern": ["C3+E3+G3 - -", "- - ."], "play": { "b": "pattern" } }
          ],
          "events": {
            "turns": [1, 2.5],
            "hits": { "track": "kick" },
            "at": { "times": [0.1] },
            "every": { "every": 1.5, "from": 3, "to": 6 }
          }
        }
        """;

    [Fact]
    public void Parses_tempo_metre_sections_patterns_and_events()
    {
        var song = Song.Parse(Small, "small.song.json");
        Assert.Equal("small", song.Name);
        // 60 / 150 = 0.4 s a beat; four bars of three beats make 4.8 s, and the 0.5 s tail brings
        // the length to 5.3 s.
        Assert.Equal(0.4, song.SecondsPerBeat, 9);
        Assert.Equal(3, song.BeatsPerBar);
        Assert.Equal(4.8, song.MusicSeconds, 9);
        Assert.Equal(5.3, song.LengthSeconds, 9);
        Assert.Equal(["a", "b"], song.Sections.Select(s => s.Name));
        // Bars count from zero: section b follows the two bars of a, so it starts at bar 2.
        Assert.Equal(2, song.Sections[1].StartBar);

        // A plain list is in beats, so 1 and 2.5 become 0.4 s and 1.0 s, whereas "times" below is
        // already in seconds.
        Assert.Equal([0.4, 1.0], song.Events["turns"]);
        // Kick onsets: a bar of 1.2 s has six steps of 0.2 s. Section a plays only the first step,
        // at 0 and 1.2; section b plays every second step from 2.4 on. Rounding removes
        // floating-point residue before the exact comparison.
        Assert.Equal([0.0, 1.2, 2.4, 2.8, 3.2, 3.6, 4.0, 4.4], song.Events["hits"].Select(t => System.Math.Round(t, 6)));
        Assert.Equal([0.1], song.Events["at"]);
        // Beats 3 and 4.5 give 1.2 s and 1.8 s; beat 6 is left out because "to" is exclusive.
        Assert.Equal([1.2, 1.8], song.Events["every"].Select(t => System.Math.Round(t, 6)));
        // The beats and bars tracks exist without being declared in the file.
        Assert.Equal(12, song.Events["beats"].Length);
        Assert.Equal(4, song.Events["bars"].Length);
    }

    [Fact]
    public void Holds_lengthen_notes_across_bar_lines_and_chords_keep_their_notes()
    {
        var song = Song.Parse(Small, "small.song.json");
        var bass = SongTimeline.Onsets(song, song.Tracks[1]);

        // Each bar of 1.2 s has six steps of 0.2 s: C2 held three steps, then Eb2 and middle C.
        Assert.Equal(12, bass.Count);
        Assert.Equal(0.6, bass[0].Duration, 9);
        Assert.Equal([36], bass[0].Notes!);
        Assert.Equal([39], bass[1].Notes!);
        Assert.Equal([60], bass[2].Notes!);

        var pad = SongTimeline.Onsets(song, song.Tracks[2]);
        Assert.Single(pad);
        // The pad plays only in section b, from 2.4 s. Each of its two bars has three steps of 0.4
        // s, and the chord sounds for three of them plus two in the next bar: 5 × 0.4 = 2.0 s in a
        // single onset.
        Assert.Equal(2.4, pad[0].Time, 9);
        Assert.Equal(2.0, pad[0].Duration, 9);
        Assert.Equal([48, 52, 55], pad[0].Notes!);
    }

    /// <summary>
    /// Each row breaks one rule and expects the place in the message. Pattern steps count from 1
    /// ('H4' is step 2) but tracks[0] counts from 0. A song without sections has one called main,
    /// so "verse" fails as a section while "main" gets as far as the unknown pattern. The 486400
    /// events are 1900 bars × 4 beats / 0.015625.
    /// </summary>
    [Theory]
    [InlineData("""{ "bpm": 120, "tracks": [] , "bars": 1, """, "not valid JSON")]
    [InlineData("""{ "bars": 2, "tracks": [] }""", "bpm")]
    [InlineData("""{ "bpm": 120, "bars": 2, "tracks": [ { "name": "x", "instrument": "tuba", "pattern": "x" } ] }""", "'tuba' is not an instrument")]
    [InlineData("""{ "bpm": 120, "bars": 2, "tracks": [ { "name": "lead", "pattern": "C4 H4" } ] }""", "tracks.lead.pattern step 2: 'H4' is not a note")]
    [InlineData("""{ "bpm": 120, "bars": 2, "tracks": [ { "name": "lead", "pattern": "x..." } ] }""", "melodic tracks take notes")]
    [InlineData("""{ "bpm": 120, "bars": 2, "sections": [ { "name": "a", "bars": 3 } ], "tracks": [] }""", "after the song's 2 bars")]
    [InlineData("""{ "bpm": 120, "bars": 2, "tracks": [ { "name": "kick", "patterns": { "p": "x" }, "play": { "verse": "p" } } ] }""", "no section 'verse'")]
    [InlineData("""{ "bpm": 120, "bars": 2, "tracks": [ { "name": "kick", "patterns": { "p": "x" }, "play": { "main": "q" } } ] }""", "no pattern 'q'")]
    [InlineData("""{ "bpm": 120, "bars": 2, "tracks": [], "events": { "turns": [1, 99] } }""", "events.turns: has events outside the song")]
    // Values out of range are refused, not clamped (a master volume of -1 once rendered silence).
    [InlineData("""{ "bpm": 120, "bars": 2, "masterVolume": -1, "tracks": [] }""", "masterVolume: must be from 0 to 1, not -1")]
    [InlineData("""{ "bpm": 120, "bars": 2, "swing": 0.9, "tracks": [] }""", "swing: must be from 0 to 0.5, not 0.9")]
    [InlineData("""{ "bpm": 120, "bars": 2.5, "tracks": [] }""", "bars: must be a whole number")]
    [InlineData("""{ "bpm": 120, "bars": 2, "tracks": [ { "name": "kick", "pattern": "x", "volume": 3 } ] }""", "tracks.kick.volume: must be from 0 to 1, not 3")]
    [InlineData("""{ "bpm": 120, "bars": 2, "tracks": [ { "name": "kick", "pattern": "x", "octave": "up" } ] }""", "tracks.kick.octave: must be a number, not \"up\"")]
    [InlineData("""{ "bpm": 120, "bars": 2, "tracks": [ { "name": "kick", "patterns": { "p": "x" }, "play": { "main": 5 } } ] }""", "tracks.kick.play.main: must be a pattern name")]
    [InlineData("""{ "bpm": 120, "bars": 2, "tracks": [ 7 ] }""", "tracks[0]: a track is an object")]
    [InlineData("""{ "bpm": 120, "bars": 2, "tracks": [ { "name": "lead", "pattern": "C4+D4+E4+F4+G4+A4+B4+C5+D5+E5+F5+G5+A5+B5+C6+D6+E6 ." } ] }""", "a chord has at most 16 notes")]
    [InlineData("""{ "bpm": 120, "bars": 2, "name": "\ud800", "tracks": [] }""", "name: expected text, got a string that is not")]
    [InlineData("""{ "bpm": 1e400, "bars": 2, "tracks": [] }""", "bpm: expected a number a double holds")]
    // Event tracks are counted before they are made: these once ran out of memory.
    [InlineData("""{ "bpm": 120, "bars": 2, "tracks": [], "events": { "p": { "every": 1e-9 } } }""", "events.p.every: must be from 0.01563")]
    [InlineData("""{ "bpm": 120, "bars": 2, "tracks": [], "events": { "p": { "every": 1, "to": 1e12 } } }""", "events.p.to: must be from 0 to")]
    [InlineData("""{ "bpm": 400, "bars": 1900, "tracks": [], "events": { "p": { "every": 0.015625 } } }""", "events.p: makes 486400 events; an event track has at most 200,000")]
    [InlineData("""{ "bpm": 120, "bars": 2, "tracks": [], "events": { "p": { "track": 5 } } }""", "events.p.track: must be a track's name")]
    public void Mistakes_are_reported_with_the_file_and_the_place(string json, string expected)
    {
        var ex = Assert.Throws<AudioFormatException>(() => Song.Parse(json, "broken.song.json"));
        Assert.StartsWith("broken.song.json: ", ex.Message, StringComparison.Ordinal);
        Assert.Contains(expected, ex.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The number is 12 × (octave + 1) plus the semitone: F#3 is 48 + 6 = 54. Lower case, octave -1
    /// and plain numbers are accepted.
    /// </summary>
    [Theory]
    [InlineData("C4", 60)]
    [InlineData("A4", 69)]
    [InlineData("F#3", 54)]
    [InlineData("Bb2", 46)]
    [InlineData("c-1", 0)]
    [InlineData("127", 127)]
    public void Note_names_give_midi_numbers(string name, int midi)
    {
        Assert.Equal(midi, NoteNames.Parse(name));
    }

    /// <summary>
    /// Not a note letter, no octave, and two values past 127: G#9 works out at 120 + 8 = 128. Each
    /// gives null instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("H2")]
    [InlineData("C")]
    [InlineData("128")]
    [InlineData("G#9")]
    public void Bad_note_names_give_nothing(string name) => Assert.Null(NoteNames.Parse(name));
}
