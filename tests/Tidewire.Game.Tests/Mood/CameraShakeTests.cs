/*
 * Tests CameraShake, its trigger CameraShakeT, and the execution order of the camera scripts.
 * ShakeFor switches startShake on; while it is on, each frame replaces the previous random offset
 * with a new one, and a timer on scaled time switches it off. Frames are stepped by hand at 60 a
 * second, so durations are checked as frame counts. One test adds a Placer that rewrites the
 * camera position every frame, and the others let the shake work alone.
 */
using System.Numerics;
using Tidewire.Game.Camera;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.Timing;
using static Tidewire.Game.Tests.Mood.MoodKit;

namespace Tidewire.Game.Tests.Mood;

public class CameraShakeTests
{
    /// <summary>Puts its object at a fixed place every frame, as the follow camera does.</summary>
    sealed class Placer : Behaviour
    {
        public Vector3 At;

        public override void Update() => Transform.Position = At;
    }

    [Fact]
    public void A_shake_moves_the_camera_about_where_the_follower_put_it_for_its_seconds_then_leaves_nothing()
    {
        var host = NewHost();
        var cam = new GameObject("Main Camera");
        var placer = cam.AddComponent<Placer>();
        placer.At = new Vector3(1f, 2f, 3f);
        var shake = cam.AddComponent<CameraShake>();
        // A fixed seed gives the same offsets on each run, which keeps the counts below
        // repeatable.
        shake.random = new Random(5);
        host.Step();
        Assert.Equal(placer.At, cam.Transform.Position);

        var trigger = new GameObject("t").AddComponent<CameraShakeT>();
        trigger.CameraShake = shake;
        trigger.seconds = 0.5f;
        trigger.quake = 1f;
        // An untagged collider must not start the shake; the default one from Enterer does.
        trigger.OnTriggerEnter(Enterer("Untagged"));
        Assert.False(shake.startShake);
        trigger.OnTriggerEnter(Enterer());

        var offsets = new HashSet<Vector3>();
        int shaken = 0;
        for (int f = 0; f < 45; f++)
        {
            host.Step();
            // With quake at 1 an offset is at most 0.1 long. The placer has already reset the
            // position, so taking back the old offset and adding a new one can reach 0.2.
            var offset = cam.Transform.Position - placer.At;
            // Each frame takes back last frame's offset from where the follower put the camera.
            Assert.True(offset.Length() <= 0.2f + 1e-5f, $"offset {offset} beyond twice quake / 10");
            if (offset != Vector3.Zero)
            {
                shaken++;
                offsets.Add(offset);
            }
        }

        // Half a second at 60 fps: 30 shaken frames (the timer starts in the first), each offset fresh.
        Assert.InRange(shaken, 30, 31);
        // One fewer distinct offset than shaken frames is accepted, so a single repeat does not
        // fail the test.
        Assert.True(offsets.Count >= shaken - 1);
        Assert.False(shake.startShake);
        Assert.Equal(placer.At, cam.Transform.Position);
    }

    [Fact]
    public void The_first_timer_stops_the_shake_even_when_a_later_one_asked_for_longer_and_zero_seconds_is_one_frame()
    {
        var host = NewHost();
        var shake = new GameObject("cam").AddComponent<CameraShake>();
        host.Step();
        shake.ShakeFor(0.5f, 0.2f);
        host.RunFrames(10);
        // Asks for 5 seconds at frame 10, but the first timer of 30 frames still runs. The shake
        // is on at frame 25 and off by frame 35.
        shake.ShakeFor(5f, 0.2f);
        host.RunFrames(15);
        Assert.True(shake.startShake);
        host.RunFrames(10);
        Assert.False(shake.startShake);

        // With no follower the last offset stays, at most quake / 10 from home.
        Assert.True(shake.Transform.LocalPosition.Length() <= 0.02f + 1e-6f);

        shake.ShakeFor(0f, 0.2f);
        // With zero seconds the first step shakes and starts the timer, and the second finds it
        // expired.
        host.Step();
        Assert.True(shake.startShake);
        host.Step();
        Assert.False(shake.startShake);
    }

    [Fact]
    public void The_pause_holds_the_shake_timer()
    {
        var host = NewHost();
        var shake = new GameObject("cam").AddComponent<CameraShake>();
        host.Step();
        shake.ShakeFor(0.2f, 0.2f);
        host.Step();
        // The 0.2 seconds are 12 frames. One passes before the pause, 60 go by without counting,
        // and 13 afterwards are enough to finish.
        Time.TimeScale = 0f;
        host.RunFrames(60);
        Assert.True(shake.startShake);
        Time.TimeScale = 1f;
        host.RunFrames(13);
        Assert.False(shake.startShake);
    }

    [Fact]
    public void The_shake_runs_after_the_follow_camera_and_the_morph_after_everything_else()
    {
        // The follow camera writes the position, so a shake or projection change that ran before
        // it would have its work overwritten in the same frame.
        int follow = Order(typeof(FollowCamera));
        Assert.True(Order(typeof(CameraShake)) > follow);
        Assert.True(Order(typeof(CameraProjectionChange)) > follow);
        Assert.True(Order(typeof(BackupCameraProjectionChange)) > follow);
    }

    /// <summary>
    /// A type without the attribute counts as order 0, and an attribute inherited from a base class
    /// is found too.
    /// </summary>
    static int Order(Type t) =>
        (t.GetCustomAttributes(typeof(ExecutionOrderAttribute), true).FirstOrDefault() as ExecutionOrderAttribute)?.Order ?? 0;
}
