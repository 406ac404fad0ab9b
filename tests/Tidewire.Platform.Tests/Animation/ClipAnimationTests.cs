/*
 * Checks that ClipAnimation plays one of its clips by name and moves a child of its object. Make
 * builds the engine that later GameObjects join, so it has to run before Gate. Gate gives a root
 * with a "door" child and three clips from Rise, each lifting the door in a straight line over one
 * second. With frames of 0.1 s the expected height is the clip's height times the seconds played,
 * which is how the tests tell which clip ran and for how long.
 */
using System.Numerics;
using Tidewire.Platform.Animation;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Scenes;

namespace Tidewire.Platform.Tests.Animations;

public class ClipAnimationTests
{
    static (Engine, HeadlessHost) Make()
    {
        var engine = new Engine();
        return (engine, new HeadlessHost(engine, 0.1));
    }

    static AnimationClip Rise(string name, float height, ClipWrapMode wrap = ClipWrapMode.Once) => new()
    {
        Name = name,
        Wrap = wrap,
        TransformTracks =
        {
            new TransformTrack
            {
                // The path is looked up from the object that holds the ClipAnimation, so the child
                // must be called "door" or the track has nothing to move.
                Path = "door",
                Property = TransformProperty.LocalPosition,
                Keys = { new Vector3Key(0, Vector3.Zero), new Vector3Key(1, new Vector3(0, height, 0)) },
            },
        },
    };

    static (ClipAnimation Anim, GameObject Door) Gate()
    {
        var root = new GameObject("gate");
        var door = new GameObject("door");
        door.Transform.SetParent(root.Transform, false);
        var anim = root.AddComponent<ClipAnimation>();
        anim.Clips.Add(Rise("open", 4));
        anim.Clips.Add(Rise("lift", 10));
        anim.Clips.Add(Rise("bob", 2, ClipWrapMode.PingPong));
        return (anim, door);
    }

    /// <summary>
    /// Five frames give 4 * 0.5 = 2. Six more pass the one-second end, where the height stays at
    /// the last key's 4 instead of running on to 4.4.
    /// </summary>
    [Fact]
    public void Play_by_name_animates_the_child_and_a_once_clip_stops_at_its_end_pose()
    {
        var (_, host) = Make();
        var (anim, door) = Gate();
        Assert.True(anim.Play("open"));
        Assert.True(anim.IsPlaying);
        host.RunFrames(5);
        Assert.Equal(2f, door.Transform.LocalPosition.Y, 4);
        host.RunFrames(6);
        Assert.False(anim.IsPlaying);
        Assert.Equal(4f, door.Transform.LocalPosition.Y, 4);
    }

    /// <summary>
    /// The second clip starts at its own time 0, whatever the first had reached: five frames of
    /// "lift" give 10 * 0.5 = 5, not 8.
    /// </summary>
    [Fact]
    public void Playing_another_clip_stops_the_first_and_stop_freezes_the_pose()
    {
        var (_, host) = Make();
        var (anim, door) = Gate();
        anim.Play("open");
        host.RunFrames(3);
        anim.Play("lift");
        Assert.True(anim.IsPlayingClip("lift"));
        Assert.False(anim.IsPlayingClip("open"));
        host.RunFrames(5);
        Assert.Equal(5f, door.Transform.LocalPosition.Y, 4);
        anim.Stop();
        host.RunFrames(5);
        Assert.False(anim.IsPlaying);
        Assert.Equal(5f, door.Transform.LocalPosition.Y, 4);
    }

    /// <summary>
    /// After 1.5 s the clip is half a second into its way back, so the height is 2 * 0.5 = 1.
    /// </summary>
    [Fact]
    public void Ping_pong_clips_go_back_and_keep_playing()
    {
        var (_, host) = Make();
        var (anim, door) = Gate();
        anim.Play("bob");
        host.RunFrames(15);
        Assert.True(anim.IsPlaying);
        Assert.Equal(1f, door.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void An_unknown_clip_is_refused_with_a_warning()
    {
        var (engine, _) = Make();
        var logs = new List<LogEntry>();
        engine.LogReceived += logs.Add;
        var (anim, _) = Gate();
        Assert.False(anim.Play("nope"));
        Assert.False(anim.IsPlaying);
        Assert.Contains(logs, e => e.Level == LogLevel.Warning && e.Message.Contains("nope", StringComparison.Ordinal));
    }

    [Fact]
    public void Play_automatically_starts_the_default_clip_and_copies_play_on_their_own()
    {
        var (_, host) = Make();
        // Detached objects are not run by the engine, so the template's own door stays at 0 while
        // the copies play.
        var template = GameObject.CreateDetached("gate");
        var door = GameObject.CreateDetached("door");
        door.Transform.SetParent(template.Transform, false);
        var anim = template.AddComponent<ClipAnimation>();
        anim.Clips.Add(Rise("open", 4));
        anim.PlayAutomatically = true;

        // The copies start five frames apart. At the end the first has played 1.0 s and stands at
        // 4, the second 0.5 s and stands at 2, which shows that they share no play time.
        var a = SceneObject.Instantiate(template);
        host.RunFrames(5);
        var b = SceneObject.Instantiate(template);
        host.RunFrames(5);
        Assert.Equal(4f, a.Transform.Find("door")!.LocalPosition.Y, 4);
        Assert.Equal(2f, b.Transform.Find("door")!.LocalPosition.Y, 4);
        Assert.Equal(0f, door.Transform.LocalPosition.Y);
    }

    /// <summary>
    /// Frames that pass while it is disabled are not made up later: 0.2 s gives 0.8, and the one
    /// frame after enabling continues at 0.3 s with 1.2.
    /// </summary>
    [Fact]
    public void A_disabled_animation_does_not_advance()
    {
        var (_, host) = Make();
        var (anim, door) = Gate();
        anim.Play("open");
        host.RunFrames(2);
        anim.Enabled = false;
        host.RunFrames(5);
        Assert.Equal(0.8f, door.Transform.LocalPosition.Y, 4);
        anim.Enabled = true;
        host.RunFrames(1);
        Assert.Equal(1.2f, door.Transform.LocalPosition.Y, 4);
    }
}
