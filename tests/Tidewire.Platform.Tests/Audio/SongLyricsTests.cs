/*
 * Parses small songs whose JSON is built in the tests and checks the lyric lines that come out.
 * Beats become seconds at the song's tempo, a language left out of a line falls back to another
 * one, and a malformed track raises an AudioFormatException. Most tests go through With, which
 * wraps a lyric track in a fixed song and names it words.song.json, the name the refusal test
 * looks for in its messages.
 */
using Tidewire.Platform.Audio;
using Tidewire.Platform.Audio.Songs;
using Tidewire.Platform.Localization;

namespace Tidewire.Platform.Tests.Audio;

/// <summary>The lyric track of a song file: timed lines in the three interface languages.</summary>
public class SongLyricsTests
{
    /// <summary>A 120 bpm song (half a second a beat) of four bars with <paramref name="lyrics"/> as its lyric track.</summary>
    static Song With(string lyrics) =>
        Song.Parse($$"""{ "bpm": 120, "bars": 4, "tracks": [], "lyrics": {{lyrics}} }""", "words.song.json");

    [Fact]
    public void Lines_carry_their_song_times_and_all_three_languages()
    {
        // Beats count from 0 and last half a second here, so beat 2 starts at 1.0 s, beat 6 is 3.0
        // s and beat 9.5 is 4.75 s. The second line starts on the very beat the first one ends,
        // which is allowed.
        var song = With("""
            [ { "beat": 2, "until": 6, "en": "Dawn", "zh-Hans": "黎明来了", "zh-Hant": "黎明來了" },
              { "beat": 6, "until": 9.5, "en": "Day" } ]
            """);

        Assert.Equal(2, song.Lyrics.Count);
        var first = song.Lyrics[0];
        Assert.Equal(1.0, first.Start, 9);
        Assert.Equal(3.0, first.End, 9);
        Assert.Equal("Dawn", first.Text(Languages.English));
        Assert.Equal("黎明来了", first.Text(Languages.ChineseSimplified));
        Assert.Equal("黎明來了", first.Text(Languages.ChineseTraditional));
        Assert.Equal(4.75, song.Lyrics[1].End, 9);
    }

    [Theory]
    // The other Chinese script reads better than English; English missing reads Simplified first.
    [InlineData("""{ "en": "Dawn", "zh-Hans": "黎明" }""", "Dawn", "黎明", "黎明")]
    [InlineData("""{ "en": "Dawn", "zh-Hant": "黎明來" }""", "Dawn", "黎明來", "黎明來")]
    [InlineData("""{ "en": "Dawn" }""", "Dawn", "Dawn", "Dawn")]
    [InlineData("""{ "zh-Hans": "黎明", "zh-Hant": "黎明來" }""", "黎明", "黎明", "黎明來")]
    [InlineData("""{ "zh-Hant": "黎明來" }""", "黎明來", "黎明來", "黎明來")]
    public void A_missing_language_reads_the_nearest_one_given(string texts, string english, string simplified, string traditional)
    {
        // Puts the timing in right after the opening brace, so the rows above hold only words.
        // Replace acts on any brace it finds, so a row must stay a single flat object.
        var line = With($"[ {texts.Replace("{", "{ \"beat\": 1, \"until\": 2,", StringComparison.Ordinal)} ]").Lyrics[0];
        Assert.Equal(english, line.Text(Languages.English));
        Assert.Equal(simplified, line.Text(Languages.ChineseSimplified));
        Assert.Equal(traditional, line.Text(Languages.ChineseTraditional));
        // An unknown language name reads as English does, with the same fallback: the row with
        // both Chinese scripts and no English gives the Simplified text.
        Assert.Equal(english, line.Text("Klingon"));
    }

    [Fact]
    public void A_song_without_lyrics_has_none()
    {
        // Parsed directly because With would write a lyrics key, and the case here is a song that
        // has none.
        Assert.Empty(Song.Parse("""{ "bpm": 120, "bars": 4, "tracks": [] }""", "plain.song.json").Lyrics);
    }

    /// <summary>
    /// The expected text may be only the start of the problem, as in "must be from 0 to", which
    /// stops before the limit. Line indexes count from 0. In the raw strings \n stays a JSON
    /// escape, so it becomes a line break only when the song is parsed.
    /// </summary>
    [Theory]
    [InlineData("""{ "beat": 1, "until": 2, "en": "a" }""", "lyrics: must be a list")]
    [InlineData("""[ { "beat": 1, "en": "a" } ]""", "lyrics[0]: needs its \"beat\" and \"until\"")]
    [InlineData("""[ { "beat": 3, "until": 2, "en": "a" } ]""", "lyrics[0].until: must come after the line's beat 3")]
    [InlineData("""[ { "beat": 1, "until": 40, "en": "a" } ]""", "lyrics[0].until: must be from 0 to")]
    [InlineData("""[ { "beat": 1, "until": 4, "en": "a" }, { "beat": 3, "until": 5, "en": "b" } ]""", "lyrics[1].beat: must not come before the previous line has ended")]
    [InlineData("""[ { "beat": 1, "until": 2 } ]""", "lyrics[0]: needs its words in at least one language")]
    [InlineData("""[ { "beat": 1, "until": 2, "fr": "aube" } ]""", "lyrics[0].fr: is not a lyric line's key")]
    [InlineData("""[ { "beat": 1, "until": 2, "en": "" } ]""", "lyrics[0].en: must be one line of 1 to 200 characters")]
    [InlineData("""[ { "beat": 1, "until": 2, "en": "two\nlines" } ]""", "lyrics[0].en: must be one line")]
    [InlineData("""[ { "beat": 1, "until": 2, "en": 5 } ]""", "lyrics[0].en: must be text")]
    public void A_bad_lyric_track_is_refused_naming_the_line(string lyrics, string problem)
    {
        var ex = Assert.Throws<AudioFormatException>(() => With(lyrics));
        Assert.Contains("words.song.json: " + problem, ex.Message, StringComparison.Ordinal);
    }
}
