/*
 * Checks the samples the audio system mixes and how a source's playing state follows its clip, its
 * object and its settings. Each test starts with a new engine. Tests about sound attach a
 * ManualOutput and pull frames through it as interleaved left and right floats; tests about state
 * read the source's properties, some after running the host at 60 frames to the second. Where a
 * source must play on awake, it is set up on a detached object first and attached or copied only
 * then.
 */
using System.Numerics;
using Tidewire.Platform.Audio;
using Tidewire.Platform.Scenes;
using static Tidewire.Platform.Tests.Audio.AudioTestKit;

namespace Tidewire.Platform.Tests.Audio;

public class MixerTests
{
    /// <summary>An output the test pulls by hand.</summary>
    sealed class ManualOutput : IAudioOutput
    {
        /// <summary>
        /// Set by Start and cleared by Close, so Pull works only between the two.
        /// </summary>
        public AudioSystem? System;

        public void Start(AudioSystem system) => System = system;

        public void Pump()
        {
        }

        public void Close() => System = null;

        /// <summary>
        /// Reads straight from the system, so a test decides exactly how many frames pass. Read
        /// must report the full count even when the clips have run out, as in a pull of 600 frames
        /// over clips of 100.
        /// </summary>
        public float[] Pull(int frames)
        {
            var buffer = new float[frames * 2];
            Assert.Equal(frames, System!.Read(buffer));
            return buffer;
        }
    }

    /// <summary>
    /// Frame i holds (i + 1) / (2 * frames) on the left and its negative on any other channel.
    /// Rising values give away a shifted frame, opposite signs a swapped side, and the peak of 0.5
    /// leaves room to mix.
    /// </summary>
    static AudioClip Ramp(int frames, int channels, int rate = 48000)
    {
        var data = new float[frames * channels];
        for (int i = 0; i < frames; i++)
        {
            for (int c = 0; c < channels; c++)
            {
                data[(i * channels) + c] = (c == 0 ? 1 : -1) * (i + 1) / (float)(frames * 2);
            }
        }

        return new AudioClip("ramp", data, channels, rate);
    }

    [Fact]
    public void Mixes_mono_to_both_sides_and_stereo_as_is_at_the_source_volume()
    {
        var (engine, _) = NewEngine();
        var output = new ManualOutput();
        engine.Audio.UseOutput(output);
        var mono = SourceWith(Ramp(100, 1), "mono");
        mono.Volume = 0.5f;
        var stereo = SourceWith(Ramp(100, 2), "stereo");
        mono.Play();
        stereo.Play();
        var mixed = output.Pull(600);

        // Frame 50: mono (51/200) * 0.5 on both sides, plus the stereo ramp's +-51/200.
        int f = 50;
        // This comes to 0.1275 and the stereo part to 0.255, so 0.3825 is expected on the left and
        // -0.1275 on the right.
        float monoValue = 0.5f * (f + 1) / 200f;
        float stereoValue = (f + 1) / 200f;
        Assert.Equal(monoValue + stereoValue, mixed[2 * f], 5);
        Assert.Equal(monoValue - stereoValue, mixed[(2 * f) + 1], 5);

        // Both clips ended after 100 frames: silence follows.
        Assert.All(mixed.AsSpan(200 * 2).ToArray(), x => Assert.Equal(0f, x));
    }

    [Fact]
    public void Clips_at_other_rates_are_converted_linearly()
    {
        var (engine, _) = NewEngine();
        var output = new ManualOutput();
        engine.Audio.UseOutput(output);

        // At 24 kHz each clip sample spans two output frames; the frame between is the mean.
        var clip = new AudioClip("slow", [0f, 0.2f, 0.4f, 0.6f], 1, 24000);
        SourceWith(clip).Play();
        var mixed = output.Pull(10);
        // Four samples at half the output rate last eight frames. Frame 7 lies past the last
        // sample with nothing to blend towards, so it holds 0.6; silence starts at frame 8.
        float[] left = [.. Enumerable.Range(0, 10).Select(i => mixed[2 * i])];
        Assert.Equal([0f, 0.1f, 0.2f, 0.3f, 0.4f, 0.5f, 0.6f, 0.6f, 0f, 0f], left.Select(x => (float)System.Math.Round(x, 5)));
    }

    [Fact]
    public void Mute_silences_but_time_goes_on_and_a_loud_mix_is_bent_below_full_scale()
    {
        var (engine, _) = NewEngine();
        var output = new ManualOutput();
        engine.Audio.UseOutput(output);
        // Four constant 0.9 signals add up to 3.6, far over full scale, and being flat they show
        // any change of level.
        var sources = Enumerable.Range(0, 4).Select(i => SourceWith(new AudioClip("dc", [.. Enumerable.Repeat(0.9f, 48000)], 1, 48000))).ToList();
        sources.ForEach(s => s.Play());
        var mixed = output.Pull(1000);
        // Index 600 is frame 300; the frames before it go unchecked, which leaves the level time
        // to settle.
        Assert.All(mixed.AsSpan(600).ToArray(), x => Assert.InRange(x, 0.95f, 1.0f));

        sources.ForEach(s => s.Mute = true);
        var muted = output.Pull(1000);
        Assert.All(muted.AsSpan(600).ToArray(), x => Assert.Equal(0f, x));
        // Only 2000 of the 48000 frames have been pulled, so a muted source must still count as
        // playing.
        Assert.True(sources[0].IsPlaying);
    }

    [Fact]
    public void One_shots_overlap_and_stop_with_their_source()
    {
        var (engine, _) = NewEngine();
        var output = new ManualOutput();
        engine.Audio.UseOutput(output);
        var source = SourceWith(Sine(440, 1));
        var blip = new AudioClip("blip", [.. Enumerable.Repeat(0.25f, 1000)], 1, 48000);
        source.PlayOneShot(blip, 0.5f);
        source.PlayOneShot(blip, 1f);
        var mixed = output.Pull(500);
        // Index 800 is frame 400 on the left, inside both 1000-frame blips: 0.25 * 0.5 + 0.25 * 1
        // = 0.375. The source's own clip was never started and adds nothing.
        Assert.Equal(0.25f * 1.5f, mixed[800], 5);
        source.Stop();
        // These would be frames 500 to 699 of the blips, so the silence comes from Stop and not
        // from their end.
        Assert.All(output.Pull(200), x => Assert.Equal(0f, x));
    }

    [Fact]
    public void A_clip_played_at_a_point_plays_once_and_its_object_goes_away()
    {
        var (engine, host) = NewEngine();
        // Freezes game time, so the object can go away only if its end is measured in audio time.
        engine.Clock.TimeScale = 0f;
        AudioSource.PlayClipAtPoint(Sine(440, 0.5), new Vector3(1, 2, 3), 0.7f);
        var temp = GameObject.Find("One shot audio");
        Assert.NotNull(temp);
        Assert.Equal(new Vector3(1, 2, 3), temp!.Transform.Position);
        Assert.Equal(0.7f, temp.GetComponent<AudioSource>()!.Volume, 5);
        // 20 frames are 0.33 s of the 0.5 s clip; the next 20 bring it to 0.67 s, past the end.
        host.RunFrames(20);
        Assert.True(temp.GetComponent<AudioSource>()!.IsPlaying);

        // Audio time runs while the game is paused, so the object goes when the sound ends.
        host.RunFrames(20);
        Assert.True(temp.IsDestroyed);
    }

    [Fact]
    public void Deactivating_the_object_stops_the_source_and_play_on_awake_starts_it()
    {
        var (_, host) = NewEngine();
        var go = GameObject.CreateDetached("music");
        var source = go.AddComponent<AudioSource>();
        source.Clip = Sine(440, 5);
        source.PlayOnAwake = true;
        // Attaching wakes the object, so the clip and PlayOnAwake have to be set before this.
        Tidewire.Platform.Engine.Require().Attach(go);
        Assert.True(source.IsPlaying);
        host.RunFrames(30);
        go.SetActive(false);
        Assert.False(source.IsPlaying);
        // Deactivating rewinds as Stop does, rather than holding the place as a pause would.
        Assert.Equal(0f, source.Time);
        go.SetActive(true);
        Assert.True(source.IsPlaying);
    }

    sealed class PlaysInAwake : Behaviour
    {
        public override void Awake() => GetComponent<AudioSource>()!.Play();
    }

    [Fact]
    public void A_behaviour_waking_before_the_source_can_play_it()
    {
        var (_, host) = NewEngine();
        var go = GameObject.CreateDetached("music");
        // Added ahead of the source so that its Awake calls Play on a source that has not woken
        // yet.
        go.AddComponent<PlaysInAwake>();
        var source = go.AddComponent<AudioSource>();
        source.Clip = Sine(440, 5);
        source.PlayOnAwake = true;
        Tidewire.Platform.Engine.Require().Attach(go);
        Assert.True(source.IsPlaying);
        host.RunFrames(60);
        // 60 frames are one second, so the early Play took hold and the source's own waking did
        // not interrupt it.
        Assert.Equal(1f, source.Time, 4);
    }

    [Fact]
    public void A_copy_keeps_the_settings_and_plays_on_awake()
    {
        var (_, _) = NewEngine();
        var template = GameObject.CreateDetached("sfx");
        var source = template.AddComponent<AudioSource>();
        var clip = Sine(440, 1);
        source.Clip = clip;
        source.Volume = 0.3f;
        source.Loop = true;
        source.Mute = true;
        source.PlayOnAwake = true;
        // The template is never attached, so only the copy may play, although both have
        // PlayOnAwake set.
        var copy = SceneObject.Instantiate(template).GetComponent<AudioSource>()!;
        Assert.Same(clip, copy.Clip);
        Assert.Equal(0.3f, copy.Volume);
        Assert.True(copy.Loop);
        Assert.True(copy.Mute);
        Assert.True(copy.IsPlaying);
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// NaN fails every comparison and would slip through an ordinary clamp, so it has a row of its
    /// own and must come out as 0.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.4f, 0.4f)]
    [InlineData(3f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Volume_is_kept_between_zero_and_one(float set, float expected)
    {
        var (_, _) = NewEngine();
        var source = SourceWith(Sine(440, 1));
        source.Volume = set;
        Assert.Equal(expected, source.Volume);
    }

    [Fact]
    public void Assigning_the_same_clip_keeps_playing_and_another_clip_stops()
    {
        var (_, host) = NewEngine();
        var clip = Sine(440, 5);
        var source = SourceWith(clip);
        source.Play();
        host.RunFrames(30);
        source.Clip = clip;
        Assert.True(source.IsPlaying);
        Assert.Equal(0.5f, source.Time, 4);
        // Same length but another clip object, which is enough to stop the source and rewind it.
        source.Clip = Sine(220, 5);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void Playing_on_an_inactive_object_warns_and_does_nothing()
    {
        var (engine, _) = NewEngine();
        var logs = new List<string>();
        // Subscribed before Play, or the warning would be missed.
        engine.LogReceived += e => logs.Add(e.Message);
        // Never attached, which is what makes the object inactive here.
        var go = GameObject.CreateDetached("template");
        var source = go.AddComponent<AudioSource>();
        source.Clip = Sine(440, 1);
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.Contains(logs, l => l.Contains("not active", StringComparison.Ordinal));
    }
}
