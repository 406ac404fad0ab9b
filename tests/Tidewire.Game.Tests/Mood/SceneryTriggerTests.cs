/*
 * Checks small scene components: clip and animator triggers, effect copies, ambient sounds and a
 * song time readout. The tests build their objects, run a frame so that the components start, and
 * then step the host or call the trigger methods directly. Passing a collider tagged "Untagged" or
 * "line" shows which triggers answer without the line's tag and which wait for it.
 */
using System.Numerics;
using Tidewire.Game.Level;
using Tidewire.Platform.Animation;
using Tidewire.Platform.Audio;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.Timing;
using Tidewire.Platform.UI;
using static Tidewire.Game.Tests.Mood.MoodKit;

namespace Tidewire.Game.Tests.Mood;

public class SceneryTriggerTests
{
    static ClipAnimation Animated(params string[] clips)
    {
        var go = new GameObject("gate");
        var animation = go.AddComponent<ClipAnimation>();
        foreach (var name in clips)
        {
            animation.Clips.Add(new AnimationClip { Name = name });
        }

        return animation;
    }

    [Fact]
    public void Clip_triggers_play_their_clip_once_on_entry_or_exit_and_the_stop_trigger_waits_for_the_line()
    {
        var host = NewHost();
        var animation = Animated("open", "close");
        var start = new GameObject("start").AddComponent<StartAni>();
        start.Animation = animation.GameObject;
        start.AniClipName = "open";
        var exit = new GameObject("exit").AddComponent<startAniExit>();
        exit.Animation = animation.GameObject;
        exit.AniClipName = "close";
        var stop = new GameObject("stop").AddComponent<StopAni>();
        stop.Animation = animation.GameObject;
        host.Step();

        // An untagged collider is enough to start this clip. No frame runs from here on, so a
        // change of clip comes from the call just before the check.
        start.OnTriggerEnter(Enterer("Untagged"));
        Assert.Equal("open", animation.CurrentClip);
        // Entering leaves the clip alone, as this trigger acts on the exit.
        exit.OnTriggerEnter(Enterer());
        Assert.Equal("open", animation.CurrentClip);
        exit.OnTriggerExit(Enterer());
        Assert.Equal("close", animation.CurrentClip);

        // Second entries do nothing.
        start.OnTriggerEnter(Enterer());
        Assert.Equal("close", animation.CurrentClip);

        stop.OnTriggerEnter(Enterer("Untagged"));
        Assert.True(animation.IsPlaying);
        stop.OnTriggerEnter(Enterer());
        Assert.False(animation.IsPlaying);
        // The clip is started again by hand to show that the stop trigger was used up by its first
        // stop.
        animation.Play("open");
        stop.OnTriggerEnter(Enterer());
        Assert.True(animation.IsPlaying);
    }

    [Fact]
    public void An_animator_is_held_until_the_line_arrives_and_then_runs_for_good()
    {
        var host = NewHost();
        var animator = new GameObject("wheel").AddComponent<Animator>();
        var trigger = new GameObject("t").AddComponent<Triggerani>();
        trigger.anim = animator;
        host.Step();
        // Nothing in the test disables the animator; the trigger does it in the first frame.
        Assert.False(animator.Enabled);
        trigger.OnTriggerEnter(Enterer("Untagged"));
        Assert.False(animator.Enabled);
        trigger.OnTriggerEnter(Enterer());
        Assert.True(animator.Enabled);
        trigger.OnTriggerEnter(Enterer());
        Assert.True(animator.Enabled);
    }

    [Fact]
    public void Every_entry_spawns_an_effect_copy_at_its_place_that_goes_after_its_lifetime()
    {
        var host = NewHost();
        var effect = new GameObject("sparks");
        var play = new GameObject("p").AddComponent<PlayEffect>();
        play.Effect = effect;
        play.Pos = new Vector3(1f, 2f, 3f);
        play.Rot = new Vector3(0f, 90f, 0f);
        play.LifeTime = 0.5f;
        host.Step();
        // The template itself is moved to Pos as well, so place cannot tell it from its copies;
        // the search below leaves it out by identity.
        Assert.Equal(play.Pos, effect.Transform.Position);

        play.OnTriggerEnter(Enterer("Untagged"));
        // The copies are made 0.25 seconds apart and live for 0.5. At the first check below they
        // are about 0.55 and 0.3 seconds old, so one is left; 0.3 seconds later the second is gone
        // too.
        host.RunSeconds(0.25);
        play.OnTriggerEnter(Enterer());
        // ToList keeps references to both copies, so their destroyed state can still be read after
        // they have left the scene.
        var copies = SceneObject.FindObjectsOfType<Transform>().Where(t => t.Name.StartsWith("sparks", StringComparison.Ordinal) && t.GameObject != effect).ToList();
        Assert.Equal(2, copies.Count);
        Assert.All(copies, c => Assert.Equal(play.Pos, c.Position));
        Assert.All(copies, c => Assert.Equal(90f, c.EulerAngles.Y, 2));
        host.RunSeconds(0.3);
        Assert.Single(copies, c => !c.GameObject.IsDestroyed);
        host.RunSeconds(0.3);
        Assert.All(copies, c => Assert.True(c.GameObject.IsDestroyed));
    }

    [Fact]
    public void The_ambient_player_rings_at_once_then_every_three_to_ten_seconds()
    {
        var host = NewHost();
        var go = new GameObject("festival");
        go.AddComponent<AudioSource>();
        var player = go.AddComponent<MatsuriSoundController>();
        player.MatsuriSounds = [.. Enumerable.Range(0, 5).Select(i => new AudioClip($"bell{i}", new float[100], 1, 1000))];
        player.random = new Random(3);
        host.Step();
        // The first frame makes a ring due at once; the second handles it and picks the next time.
        Assert.Equal(Time.TimeSinceStart, player.NextRing);
        host.Step();
        float first = player.NextRing - Time.TimeSinceStart;
        Assert.InRange(first, 3f, 10f);

        var gaps = new List<float>();
        float last = player.NextRing;
        // 3600 frames are 60 seconds, so gaps of 3 to 10 seconds give about 60/10 = 6 to 60/3 = 20
        // rings. A changed NextRing marks a ring.
        for (int f = 0; f < 60 * 60; f++)
        {
            host.Step();
            if (player.NextRing != last)
            {
                gaps.Add(player.NextRing - last);
                last = player.NextRing;
            }
        }

        Assert.InRange(gaps.Count, 6, 20);
        // A ring is handled on a frame, which can fall just after its due time, so a gap may run a
        // little over 10 seconds; two frames are allowed for that.
        Assert.All(gaps, g => Assert.InRange(g, 3f, 10f + (2 * Dt)));
    }

    [Fact]
    public void The_test_readout_shows_the_song_length_once_and_its_time_every_frame()
    {
        var host = NewHost();
        var song = Song(seconds: 12.5f);
        var line = StillLine(song);
        var gui = new GameObject("gui").AddComponent<TestGUI>();
        gui.MainLine = line;
        gui.AudioNowTime = new GameObject("now").AddComponent<Text>();
        gui.AudioAllTime = new GameObject("all").AddComponent<Text>();
        host.Step();
        Assert.Equal("12.5s", gui.AudioAllTime.text);
        Assert.Equal("0s", gui.AudioNowTime.text);
        song.Play();
        song.Time = 2.25f;
        host.Step();
        // The step may carry the song on by a frame, from 2.25 to about 2.267, so the check stops
        // at the digits both share.
        Assert.StartsWith("2.2", gui.AudioNowTime.text, StringComparison.Ordinal);
        Assert.EndsWith("s", gui.AudioNowTime.text, StringComparison.Ordinal);
    }
}
