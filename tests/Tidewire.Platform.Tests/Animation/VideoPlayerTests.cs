/*
 * Checks that a VideoPlayer keeps its own time, apart from the game's time scale, and reports when
 * it reaches its end. The player starts as soon as the component is added, so the tests set the
 * length afterwards and step the host in 0.1 s frames.
 */
using Tidewire.Platform.Animation;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.Timing;

namespace Tidewire.Platform.Tests.Animations;

public class VideoPlayerTests
{
    [Fact]
    public void The_video_keeps_running_while_the_game_is_paused_and_stops_when_told()
    {
        var engine = new Engine();
        var host = new HeadlessHost(engine, 0.1);
        var vp = new GameObject("video").AddComponent<VideoPlayer>();
        vp.Length = 10f;
        Assert.True(vp.IsPlaying); // plays on awake
        Time.TimeScale = 0f;
        // Five frames give 0.5 s even at time scale 0, so the video follows real frame time.
        host.RunFrames(5);
        Assert.Equal(0.5, vp.Time, 4);
        vp.Pause();
        host.RunFrames(5);
        Assert.True(vp.IsPaused);
        Assert.Equal(0.5, vp.Time, 4);
        vp.Play();
        host.RunFrames(1);
        Assert.Equal(0.6, vp.Time, 4);
        Time.TimeScale = 1f;
    }

    /// <summary>
    /// After 1.5 s the plain video rests at its end, 1.0, until Stop returns it to 0, while the
    /// looping one is at 0.5.
    /// </summary>
    [Fact]
    public void At_the_end_it_stops_or_loops_and_says_so()
    {
        var engine = new Engine();
        var host = new HeadlessHost(engine, 0.1);
        var once = new GameObject("a").AddComponent<VideoPlayer>();
        var loop = new GameObject("b").AddComponent<VideoPlayer>();
        once.Length = loop.Length = 1f;
        loop.IsLooping = true;
        int ends = 0;
        once.LoopPointReached += _ => ends++;
        // Adds 10 where the other adds 1, so the sum of 11 proves that each player reported its
        // end once.
        loop.LoopPointReached += _ => ends += 10;
        host.RunFrames(15);
        Assert.False(once.IsPlaying);
        Assert.Equal(1.0, once.Time, 4);
        Assert.True(loop.IsPlaying);
        Assert.Equal(0.5, loop.Time, 3);
        Assert.Equal(11, ends);
        once.Stop();
        Assert.Equal(0.0, once.Time);
    }
}
