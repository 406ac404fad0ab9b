/*
 * Checks TimelinePlayer: how it applies a Timeline's tracks at a given time, how play, pause,
 * seeking and wrap modes change that time, and when markers fire. Setting Time applies the tracks
 * inside the setter, so some tests read results without running a frame; the others step the host
 * in 0.1 s frames. Make has to run first, since new GameObjects join the engine it builds. Level
 * supplies a camera and a prop for the playback tests, while Listener, Lamp and Dial are
 * components that markers and tracks reach by name.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Tidewire.Platform.Animation;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.Timing;
using Tidewire.Platform.Tweening;

namespace Tidewire.Platform.Tests.Animations;

public class TimelineTests
{
    /// <summary>
    /// Records when each call arrives, so a test can check the number of calls as well as their
    /// time.
    /// </summary>
    sealed class Listener : Behaviour
    {
        public List<float> Heard = [];

        public void Boom() => Heard.Add(Time.TimeSinceStart);
    }

    sealed class Lamp : Behaviour
    {
        /// <summary>
        /// Starts at a value that the track under test does not produce, so a track that fails to
        /// write is noticed.
        /// </summary>
        public float Intensity = -1f;
        public Color Tint = Color.Black;

        public Vector3 Offset { get; set; }
    }

    /// <summary>Members of other numeric kinds that a float track can drive.</summary>
    sealed class Dial : Behaviour
    {
#pragma warning disable CS0649 // written only by the track under test, through reflection
        public readonly float Fixed;
#pragma warning restore CS0649
        /// <summary>
        /// Notch starts at -1 and Lit at true, so the row that expects 0 and false fails if either
        /// member is left unwritten.
        /// </summary>
        public int Notch = -1;
        public bool Lit = true;

        public double Level { get; set; }

        int steps;

        public int Steps => steps;

        /// <summary>
        /// Can be written but not read, so Steps shows through the shared field what arrived here.
        /// </summary>
        [SuppressMessage("CodeQuality", "IDE0051:Remove unused private members", Justification = "Reached by name, which is what the test is about.")]
        int Hidden
        {
            set => steps = value;
        }
    }

    static (Engine, HeadlessHost) Make(double frame = 0.1)
    {
        var engine = new Engine();
        return (engine, new HeadlessHost(engine, frame));
    }

    /// <summary>A camera that moves x 0 → 10 over 0..2 s, and a prop shown between 1 and 2 s.</summary>
    static (TimelinePlayer Player, GameObject Camera, GameObject Prop) Level()
    {
        // The camera moves 5 units a second until 2 s and then keeps its last key's value, since
        // the timeline runs on to 4 s.
        var camera = new GameObject("cam");
        var prop = new GameObject("prop");
        var timeline = new Timeline
        {
            TransformTracks =
            {
                new TransformTrack
                {
                    Target = camera,
                    Property = TransformProperty.Position,
                    Keys = { new Vector3Key(0, Vector3.Zero), new Vector3Key(2, new Vector3(10, 0, 0)) },
                },
            },
            ActivationTracks = { new ActivationTrack { Target = prop, Active = { new TimeRange(1, 2) } } },
            Duration = 4,
        };
        var player = new GameObject("director").AddComponent<TimelinePlayer>();
        player.Timeline = timeline;
        return (player, camera, prop);
    }

    /// <summary>
    /// At 1.5 s the camera is at 5 * 1.5 = 7.5 and the prop is shown. Seeking back to 0.5 s gives
    /// 2.5 and hides it again, so the pose follows the time alone and not the direction of travel.
    /// </summary>
    [Fact]
    public void Setting_time_shows_that_moment_at_once_even_when_not_playing()
    {
        var (_, _) = Make();
        var (player, camera, prop) = Level();
        player.Time = 1.5f;
        Assert.Equal(7.5f, camera.Transform.Position.X, 4);
        Assert.True(prop.ActiveSelf);
        player.Time = 0.5f;
        Assert.Equal(2.5f, camera.Transform.Position.X, 4);
        Assert.False(prop.ActiveSelf);
        Assert.Equal(PlayState.Stopped, player.State);
        Assert.Equal(4f, player.Duration);
    }

    [Fact]
    public void Playing_advances_with_scaled_game_time_and_pause_freezes()
    {
        var (_, host) = Make();
        var (player, camera, _) = Level();
        player.Play();
        host.RunFrames(5);
        Assert.Equal(0.5f, player.Time, 4);
        Assert.Equal(2.5f, camera.Transform.Position.X, 3);

        player.Pause();
        Assert.Equal(PlayState.Paused, player.State);
        host.RunFrames(5);
        Assert.Equal(0.5f, player.Time, 4);

        player.Play(); // resumes, does not restart
        host.RunFrames(1);
        Assert.Equal(0.6f, player.Time, 4);

        Time.TimeScale = 0f;
        // The player advances by scaled time, so these frames add nothing although it has not been
        // paused.
        host.RunFrames(3);
        Assert.Equal(0.6f, player.Time, 4);
        Time.TimeScale = 1f;
    }

    /// <summary>
    /// Play neither rewinds a time set beforehand nor restarts a running timeline: 1.0 + 0.2 + 0.1
    /// = 1.3 s, which puts the camera at 6.5.
    /// </summary>
    [Fact]
    public void Play_while_playing_keeps_the_time_and_a_time_set_before_play_is_the_start()
    {
        var (_, host) = Make();
        var (player, camera, _) = Level();
        player.Time = 1f;
        player.Play();
        host.RunFrames(2);
        player.Play();
        host.RunFrames(1);
        Assert.Equal(1.3f, player.Time, 4);
        Assert.Equal(6.5f, camera.Transform.Position.X, 3);
    }

    [Fact]
    public void Activation_track_shows_the_target_only_inside_its_range()
    {
        var (_, host) = Make();
        var (player, _, prop) = Level();
        player.Play();
        var seen = new List<bool>();
        for (int i = 0; i < 25; i++)
        {
            host.Step();
            seen.Add(prop.ActiveSelf);
        }

        // Frames are 0.1 s: times 0.1 .. 2.5.
        Assert.All(seen.Take(9), Assert.False);
        // Entry i belongs to time (i + 1) * 0.1. Nine entries reach 0.9 s, the next eleven cover
        // 1.0 to 2.0 s, so the frames at both ends of the range count as inside, and the rest
        // begin at 2.1 s.
        Assert.All(seen.Skip(9).Take(11), Assert.True);
        Assert.All(seen.Skip(20), Assert.False);
    }

    /// <summary>
    /// After 4.5 s of a four-second timeline, None has stopped with its time back at 0, Hold stays
    /// at 4 and still counts as playing, and Loop is 0.5 s into its second pass.
    /// </summary>
    [Theory]
    [InlineData(TimelineWrapMode.None, 0f, PlayState.Stopped)]
    [InlineData(TimelineWrapMode.Hold, 4f, PlayState.Playing)]
    [InlineData(TimelineWrapMode.Loop, 0.5f, PlayState.Playing)]
    public void At_the_end_the_wrap_mode_decides(TimelineWrapMode mode, float time, PlayState state)
    {
        var (_, host) = Make();
        var (player, camera, _) = Level();
        player.WrapMode = mode;
        player.Play();
        host.RunFrames(45);
        Assert.Equal(time, player.Time, 3);
        Assert.Equal(state, player.State);
        // With None the time returns to 0 but the camera keeps its end pose, so it is at 10 as
        // with Hold. A looping camera is on its way again, hence the exception.
        if (mode != TimelineWrapMode.Loop)
        {
            Assert.Equal(10f, camera.Transform.Position.X, 4);
        }
    }

    /// <summary>
    /// A marker fires when playback moves over its time, not when a seek jumps over it in either
    /// direction.
    /// </summary>
    [Fact]
    public void Event_markers_fire_once_per_pass_and_not_on_a_backward_seek()
    {
        var (_, host) = Make();
        var listener = new GameObject("fx").AddComponent<Listener>();
        var player = new GameObject("director").AddComponent<TimelinePlayer>();
        player.Timeline = new Timeline
        {
            Duration = 3,
            Markers = { new EventMarker { Time = 1f, Target = listener, Method = "Boom" } },
        };
        player.Play();
        host.RunFrames(15);
        Assert.Single(listener.Heard);
        // The player starts together with the host's clock, so the marker's own time and the time
        // since start agree at 1 s.
        Assert.Equal(1f, listener.Heard[0], 3);

        player.Time = 0.5f; // back past the marker: nothing fires
        Assert.Single(listener.Heard);
        player.Time = 2.5f; // forward past it by a seek: nothing fires either
        Assert.Single(listener.Heard);

        // Playback is still running, so six frames go from 0.5 to 1.1 s and cross the marker at 1
        // s again. The five frames after that are past it and add nothing.
        player.Time = 0.5f;
        host.RunFrames(6); // a new pass over it
        Assert.Equal(2, listener.Heard.Count);
        host.RunFrames(5);
        Assert.Equal(2, listener.Heard.Count);
    }

    [Fact]
    public void Markers_at_the_start_fire_on_the_first_frame_and_again_each_loop()
    {
        var (_, host) = Make();
        var go = new GameObject("director");
        var listener = go.AddComponent<Listener>();
        var player = go.AddComponent<TimelinePlayer>();
        var names = new List<string>();
        player.MarkerReached += m => names.Add(m.Name);
        player.WrapMode = TimelineWrapMode.Loop;
        player.Timeline = new Timeline
        {
            Duration = 1,
            Markers = { new EventMarker { Time = 0f, Method = "Boom", Name = "start" } },
        };
        player.Play();
        host.RunFrames(1);
        Assert.Single(listener.Heard);
        // Eleven frames make 1.1 s, just past the one-second loop, so the marker at 0 has fired a
        // second time.
        host.RunFrames(10);
        Assert.Equal(2, listener.Heard.Count);
        Assert.Equal(["start", "start"], names);
    }

    /// <summary>
    /// The three tracks find their member in different ways: by component name, by a direct target,
    /// and by the member's name alone on the player's object.
    /// </summary>
    [Fact]
    public void Member_tracks_drive_fields_and_properties_by_name()
    {
        var (_, host) = Make();
        var go = new GameObject("light");
        var lamp = go.AddComponent<Lamp>();
        var player = go.AddComponent<TimelinePlayer>();
        player.Timeline = new Timeline
        {
            FloatTracks = { new FloatTrack { Component = "Lamp", Member = "Intensity", Keys = { new FloatKey(0, 0), new FloatKey(1, 2, KeyInterpolation.Eased, Ease.OutQuad) } } },
            ColorTracks = { new ColorTrack { Target = lamp, Member = "Tint", Keys = { new ColorKey(0, Color.Black), new ColorKey(1, Color.White) } } },
            VectorTracks = { new VectorTrack { Member = "Offset", Keys = { new Vector3Key(0, Vector3.Zero), new Vector3Key(1, new Vector3(0, 4, 0)) } } },
        };
        player.Time = 0.5f;
        // OutQuad at 0.5 gives 1 - 0.5 * 0.5 = 0.75 of the way from 0 to 2, so 1.5. The easing is
        // set on the later key and shapes the stretch leading up to it.
        Assert.Equal(1.5f, lamp.Intensity, 4);
        Assert.Equal(0.5f, lamp.Tint.G, 4);
        Assert.Equal(2f, lamp.Offset.Y, 4);
        player.Play();
        // Play goes on from 0.5 s, so ten frames run past the last keys at 1 s and the members
        // keep the end values.
        host.RunFrames(10);
        Assert.Equal(2f, lamp.Intensity, 4);
        Assert.Equal(Color.White, lamp.Tint);
    }

    /// <summary>
    /// For an int member the value is rounded with halves going to the even number: 0.5 gives 0 and
    /// 1.5 gives 2. A bool is false at 0.25 and already true at 0.5.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0, false, 0.25)]
    [InlineData(0.5f, 0, true, 0.5)] // a half rounds to the even notch
    [InlineData(1.5f, 2, true, 1.5)]
    [InlineData(2.6f, 3, true, 2.6)]
    public void A_float_track_drives_int_bool_and_double_members_and_private_and_read_only_ones(float value, int notch, bool lit, double level)
    {
        var (_, host) = Make();
        var go = new GameObject("dial");
        var dial = go.AddComponent<Dial>();
        var player = go.AddComponent<TimelinePlayer>();
        // Both keys hold the same value, so the result does not depend on the time at which the
        // track is read.
        FloatTrack Track(string member) => new() { Member = member, Keys = { new FloatKey(0, value), new FloatKey(1, value) } };
        player.Timeline = new Timeline { FloatTracks = { Track("Notch"), Track("Lit"), Track("Level"), Track("Hidden"), Track("Fixed") } };
        player.Time = 0.5f;
        Assert.Equal(notch, dial.Notch);
        Assert.Equal(lit, dial.Lit);
        Assert.Equal(level, dial.Level, 5);
        Assert.Equal(notch, dial.Steps);
        Assert.Equal(value, dial.Fixed);
        host.RunFrames(1);
        Assert.Equal(notch, dial.Notch);
    }

    /// <summary>
    /// The step is set on the key at 1 s and governs the way to it: at 0.99 s the scale is still
    /// the first key's, without blending, and at exactly 1 s it is the new one. The path starts at
    /// the player's object, which is not named in it.
    /// </summary>
    [Fact]
    public void Step_keys_hold_until_the_next_key_and_paths_find_children()
    {
        var (_, _) = Make();
        var root = new GameObject("root");
        var arm = new GameObject("arm");
        arm.Transform.SetParent(root.Transform, false);
        var hand = new GameObject("hand");
        hand.Transform.SetParent(arm.Transform, false);
        var player = root.AddComponent<TimelinePlayer>();
        player.Timeline = new Timeline
        {
            TransformTracks =
            {
                new TransformTrack
                {
                    Path = "arm/hand",
                    Property = TransformProperty.LocalScale,
                    Keys = { new Vector3Key(0, Vector3.One), new Vector3Key(1, new Vector3(3), KeyInterpolation.Step) },
                },
            },
        };
        player.Time = 0.99f;
        Assert.Equal(Vector3.One, hand.Transform.LocalScale);
        player.Time = 1f;
        Assert.Equal(new Vector3(3), hand.Transform.LocalScale);
    }

    [Fact]
    public void Play_on_awake_starts_when_the_object_becomes_active()
    {
        var (_, host) = Make();
        // Created outside the engine so that PlayOnAwake and the timeline are in place before the
        // object wakes.
        var go = GameObject.CreateDetached("director");
        var player = go.AddComponent<TimelinePlayer>();
        player.PlayOnAwake = true;
        player.Timeline = new Timeline { Duration = 5 };
        Assert.Equal(PlayState.Stopped, player.State);
        // Attaching wakes the object and starts playback inside the call, before a frame has run.
        Engine.Require().Attach(go);
        Assert.Equal(PlayState.Playing, player.State);
        host.RunFrames(3);
        Assert.Equal(0.3f, player.Time, 4);
    }

    /// <summary>
    /// No component has a method called "Missing", so the call fails at 0.5 s. The time must still
    /// reach 1.0 s, and the error must name the method so that it can be found.
    /// </summary>
    [Fact]
    public void A_throwing_marker_is_logged_and_playback_goes_on()
    {
        var (engine, host) = Make();
        var logs = new List<LogEntry>();
        engine.LogReceived += logs.Add;
        var player = new GameObject("director").AddComponent<TimelinePlayer>();
        player.Timeline = new Timeline { Duration = 2, Markers = { new EventMarker { Time = 0.5f, Method = "Missing" } } };
        player.Play();
        host.RunFrames(10);
        Assert.Equal(1f, player.Time, 4);
        Assert.Contains(logs, e => e.Level == LogLevel.Error && e.Message.Contains("Missing", StringComparison.Ordinal));
    }
}
