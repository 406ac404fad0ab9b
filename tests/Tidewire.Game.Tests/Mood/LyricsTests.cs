/*
 * Checks how the lrc component drives its lyric timeline from the song and shows or hides its
 * texts by the stored "Lrc" preference. Rig builds a 60 fps host, a MainLine that does not step
 * itself and a 100 second timeline. The tests then set the line's flags and move the song by hand,
 * step the host and compare the timeline's time with the song's.
 */
using Tidewire.Game.Camera;
using Tidewire.Platform.Animation;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Scenes;
using static Tidewire.Game.Tests.Mood.MoodKit;
using Store = Tidewire.Platform.Storage.Prefs;

namespace Tidewire.Game.Tests.Mood;

public class LyricsTests
{
    sealed class Rig
    {
        public Rig(int? choice, bool song = true)
        {
            Host = NewHost();
            if (choice is { } c)
            {
                Store.SetInt("Lrc", c);
            }
            else
            {
                // Prefs is static, so the key is deleted rather than left alone: a value stored by
                // an earlier test would otherwise turn the "no choice" case into another one.
                Store.DeleteKey("Lrc");
            }

            Line = StillLine(Song());
            if (!song)
            {
                Line.start_audio = null;
            }

            Texts = new GameObject("Lrc");
            Lyrics = new GameObject("lyrics").AddComponent<lrc>();
            Lyrics.MainLine = Line;
            Lyrics.Lrc = Texts;
            Lyrics.LrcTimeLine = Lyrics.GameObject.AddComponent<TimelinePlayer>();
            Lyrics.LrcTimeLine.Timeline = new Timeline { Duration = 100f };
            // The first step runs only after the preference, line, texts and timeline are in
            // place, so the component never starts half wired.
            Host.Step();
        }

        public HeadlessHost Host { get; }
        public Tidewire.Game.Level.MainLine Line { get; }
        public GameObject Texts { get; }
        public lrc Lyrics { get; }
        public TimelinePlayer Timeline => Lyrics.LrcTimeLine!;
    }

    [Fact]
    public void With_lyrics_on_the_timeline_keeps_the_song_s_time_freezes_at_a_death_and_follows_the_song_again_after_a_revive()
    {
        var rig = new Rig(1);
        var song = rig.Line.start_audio!;
        rig.Host.RunFrames(10);
        Assert.Equal(0f, rig.Timeline.Time);

        // The run starts: the song plays and the lyrics keep its time in every frame.
        rig.Line.start = true;
        rig.Line.DelayStart = true;
        song.Play();
        for (int i = 0; i < 60; i++)
        {
            rig.Host.Step();
            Assert.Equal(song.Time, rig.Timeline.Time, 4);
        }

        // 60 frames of 1/60 s make one second, which shows that the song really advanced and that
        // the two times did not agree by both staying at 0.
        Assert.Equal(1f, rig.Timeline.Time, 1);

        rig.Line.isAlive = false;
        rig.Host.Step();
        float frozen = rig.Timeline.Time;
        rig.Host.RunFrames(30);
        Assert.Equal(frozen, rig.Timeline.Time, 4);
        Assert.True(song.Time > frozen + 0.4f); // the song fades on, the lyrics do not

        // The revive puts the line back at a crown and the song there, paused; the next start plays it on.
        rig.Line.isAlive = true;
        rig.Line.start = false;
        rig.Line.DelayStart = false;
        song.Time = 0.25f;
        song.Pause();
        // The test rewinds the timeline itself. The five frames that follow, with start false and
        // the song paused, must leave it at 0.25.
        rig.Timeline.Time = 0.25f;
        rig.Host.RunFrames(5);
        Assert.Equal(0.25f, rig.Timeline.Time, 4);
        rig.Line.start = true;
        song.Play();
        rig.Host.RunFrames(30);
        Assert.Equal(song.Time, rig.Timeline.Time, 4);
        // 0.25 s plus 30 frames at 60 fps gives 0.75 s. DelayStart is still false here, so
        // following the song after a revive must work without it.
        Assert.Equal(0.75f, rig.Timeline.Time, 1);
        Assert.True(rig.Texts.ActiveSelf);
    }

    /// <summary>
    /// 0 and a missing key hide the texts, while 2 shows them without playing the timeline. In the
    /// last row the choice is also 0, but the line has no song, and the texts stay shown.
    /// </summary>
    [Theory]
    [InlineData(0, true, false, false)]
    [InlineData(null, true, false, false)]
    [InlineData(2, true, true, false)]
    [InlineData(0, false, true, false)]
    public void Lyrics_off_or_missing_hide_the_texts_and_other_values_show_them_without_playing(int? choice, bool song, bool shown, bool playing)
    {
        var rig = new Rig(choice, song);
        rig.Line.DelayStart = true;
        rig.Host.RunFrames(5);
        Assert.Equal(shown, rig.Texts.ActiveSelf);
        Assert.Equal(playing, rig.Timeline.IsPlaying);
    }
}
