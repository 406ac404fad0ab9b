/*
 * Checks that the events on a clip's track are called as playback passes them, through pauses,
 * seeks, loops and restarts. Setup starts a clip with a track named turns and gathers the times of
 * fired events in a list; the tests then run the host at 60 frames a second and compare lists.
 * Many runs end just before or just after an event, so changing a frame count or an event time can
 * change what is expected.
 */
using Tidewire.Platform.Audio;
using static Tidewire.Platform.Tests.Audio.AudioTestKit;

namespace Tidewire.Platform.Tests.Audio;

public class MusicEventPlayerTests
{
    static (AudioSource Source, List<double> Fired) Setup(out Tidewire.Platform.Hosting.HeadlessHost host, params double[] times)
    {
        (_, host) = NewEngine();
        var clip = Sine(200, 10);
        clip.SetEventTrack(new EventTrack("turns", times));
        var source = SourceWith(clip);
        var fired = new List<double>();
        source.Play();
        // Registered after Play but before any frame runs, so an event at 0.0 must still fire.
        MusicEventPlayer.For(source).Register("turns", e => fired.Add(e.Time));
        return (source, fired);
    }

    [Fact]
    public void Fires_each_event_once_as_time_passes_it_and_holds_while_paused()
    {
        var (source, fired) = Setup(out var host, 0.0, 0.5, 0.51, 1.0, 3.0);
        host.RunFrames(29);
        Assert.Equal([0.0], fired);
        // Goes from 0.483 s to 0.517 s, so 0.5 and 0.51 are both passed and must arrive in order.
        host.RunFrames(2);
        Assert.Equal([0.0, 0.5, 0.51], fired);
        source.Pause();
        // Two seconds of host time would carry playback past 1.0 if the pause did not hold it.
        host.RunFrames(120);
        Assert.Equal(3, fired.Count);
        source.UnPause();
        // 59 played frames are 0.983 s, just short of 1.0; two more reach 1.017 s.
        host.RunFrames(28);
        Assert.Equal([0.0, 0.5, 0.51], fired);
        host.RunFrames(2);
        Assert.Equal([0.0, 0.5, 0.51, 1.0], fired);
    }

    [Fact]
    public void A_seek_back_rearms_later_events_and_a_seek_forward_skips_without_firing()
    {
        var (source, fired) = Setup(out var host, 1.0, 2.0, 3.0, 4.0, 5.0);
        host.RunFrames(130); // 2.17 s
        Assert.Equal([1.0, 2.0], fired);

        source.Time = 0.9f;
        // Reaches 1.07 s, so only the event at 1.0 is passed again.
        host.RunFrames(10);
        Assert.Equal([1.0, 2.0, 1.0], fired);

        // Jumps over 2.0 and 3.0, which the seek back had armed again but which must not fire now.
        source.Time = 3.5f;
        host.RunFrames(40); // 4.17 s
        Assert.Equal([1.0, 2.0, 1.0, 4.0], fired);
    }

    [Fact]
    public void A_looping_clip_fires_its_events_again_each_pass()
    {
        var (_, host) = NewEngine();
        var clip = Sine(200, 1);
        clip.SetEventTrack(new EventTrack("beats", [0.25, 0.75]));
        var source = SourceWith(clip);
        source.Loop = true;
        var fired = new List<double>();
        source.Play();
        MusicEventPlayer.For(source).Register("beats", e => fired.Add(e.Time));
        host.RunFrames(150); // 2.5 s
        // Two whole passes, then half of a third that gets past 0.25 but not to 0.75.
        Assert.Equal([0.25, 0.75, 0.25, 0.75, 0.25], fired);
    }

    [Fact]
    public void Stop_and_play_again_starts_the_events_over_and_unregister_stops_calls()
    {
        var (source, fired) = Setup(out var host, 0.2, 0.4);
        host.RunFrames(30);
        source.Stop();
        host.RunFrames(5);
        source.Play();
        host.RunFrames(30);
        Assert.Equal([0.2, 0.4, 0.2, 0.4], fired);

        var player = MusicEventPlayer.For(source);
        // The one registration made in Setup has outlived Stop and the second Play.
        Assert.Equal(1, player.RegistrationCount);
        player.UnregisterAll();
        // Sends playback past 0.2 and 0.4 once more with no function left to call.
        source.Time = 0;
        host.RunFrames(30);
        Assert.Equal(4, fired.Count);
    }

    [Fact]
    public void Registering_the_same_function_twice_still_calls_it_once_per_event()
    {
        var (_, host) = NewEngine();
        var clip = Sine(200, 5);
        clip.SetEventTrack(new EventTrack("turns", [0.5, 1.5]));
        var source = SourceWith(clip);
        var fired = new List<double>();
        void Turn(MusicEvent e) => fired.Add(e.Time);
        source.Play();
        MusicEventPlayer.For(source).Register("turns", Turn);
        host.RunFrames(60);
        // This makes a new delegate that equals the first, as both point to the same function.
        // Playback is at 1 s, so a second entry would show as a doubled 1.5 and a fresh start as
        // another 0.5.
        MusicEventPlayer.For(source).Register("turns", Turn);
        host.RunFrames(60);
        Assert.Equal([0.5, 1.5], fired);
        Assert.Single(source.GetComponents<MusicEventPlayer>());
    }

    [Fact]
    public void A_missing_track_logs_a_warning_and_fires_nothing()
    {
        var (source, fired) = Setup(out var host, 0.1);
        var logs = new List<string>();
        host.Engine.LogReceived += e => logs.Add(e.Message);
        // The -1 would turn up in fired if this function were ever called.
        MusicEventPlayer.For(source).Register("nothing", e => fired.Add(-1));
        host.RunFrames(20);
        Assert.Equal([0.1], fired);
        // Exactly one warning over 20 frames, not one per frame.
        Assert.Single(logs, l => l.Contains("no event track 'nothing'", StringComparison.Ordinal));
    }
}
