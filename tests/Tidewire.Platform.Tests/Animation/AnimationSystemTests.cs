/*
 * Checks how the engine's animation system orders, drops and protects the components registered
 * with it. Most tests let Mover create timeline players that pull one box along X, then step a
 * HeadlessHost by 0.1 s a frame. When several players write the same position, the last to advance
 * decides it, so where the box ends up reveals the order.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Tidewire.Platform.Animation;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Scenes;

namespace Tidewire.Platform.Tests.Animations;

public class AnimationSystemTests
{
    sealed class Fragile : Behaviour
    {
        [SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "Found by name as an instance member, as a game component's would be.")]
        public float Level
        {
            get => 0f;
            // Reading works and only writing throws, so the failure comes when the track applies
            // its value.
            set => throw new InvalidOperationException("fuse blown at " + value);
        }
    }

    /// <summary>Records, in LateUpdate, where the animated object stood after the animation phase.</summary>
    sealed class LateReader : Behaviour
    {
        public Transform? Watched;
        /// <summary>
        /// Starts at a value the test never expects, so a LateUpdate that did not run cannot pass.
        /// </summary>
        public float SeenX = -1f;

        public override void LateUpdate() => SeenX = Watched!.Position.X;
    }

    /// <summary>
    /// Starts a player that moves the target from 0 to toX in one second, so after t seconds X is t
    /// times toX. Each call makes its own director object, and the order of calls is the order of
    /// enabling.
    /// </summary>
    static TimelinePlayer Mover(GameObject target, float toX)
    {
        var p = new GameObject("director").AddComponent<TimelinePlayer>();
        p.Timeline = new Timeline
        {
            TransformTracks =
            {
                new TransformTrack
                {
                    Target = target,
                    Property = TransformProperty.Position,
                    Keys = { new Vector3Key(0, Vector3.Zero), new Vector3Key(1, new Vector3(toX, 0, 0)) },
                },
            },
        };
        p.Play();
        return p;
    }

    [Fact]
    public void Components_advance_in_the_order_they_were_enabled_and_before_late_update()
    {
        var engine = new Engine();
        var host = new HeadlessHost(engine, 0.1);
        var box = new GameObject("box");
        // Created before the movers, so it sees the final position because of the phase it runs
        // in, not because of creation order.
        var reader = new GameObject("reader").AddComponent<LateReader>();
        reader.Watched = box.Transform;
        var first = Mover(box, 10);
        Mover(box, -10);
        host.RunFrames(5);
        // At 0.5 s the first mover writes 5 and the second then overwrites it with -5.
        Assert.Equal(-5f, box.Transform.Position.X, 4);
        Assert.Equal(-5f, reader.SeenX, 4);

        // Re-enabling the first puts it last: now it has the final word.
        first.Enabled = false;
        first.Enabled = true;
        host.RunFrames(1);
        // 0.6 s times 10 is 6, so the switch off and on changed the order but did not restart the
        // first player's time.
        Assert.Equal(6f, box.Transform.Position.X, 4);
    }

    [Fact]
    public void Destroyed_and_disabled_components_leave_the_system()
    {
        var engine = new Engine();
        var host = new HeadlessHost(engine, 0.1);
        var box = new GameObject("box");
        var a = Mover(box, 1);
        var b = Mover(box, 2);
        Assert.Equal(2, engine.Animation.Count);
        // One player leaves by destruction and the other because its whole object goes inactive;
        // both must be gone after two frames.
        SceneObject.Destroy(a.GameObject);
        b.GameObject.SetActive(false);
        host.RunFrames(2);
        Assert.Equal(0, engine.Animation.Count);
    }

    [Fact]
    public void A_failing_track_is_logged_once_and_the_other_components_still_run()
    {
        var engine = new Engine();
        var host = new HeadlessHost(engine, 0.1);
        var logs = new List<LogEntry>();
        engine.LogReceived += logs.Add;
        var go = new GameObject("lamp");
        go.AddComponent<Fragile>();
        var bad = go.AddComponent<TimelinePlayer>();
        // The track gives no path or component, so Level is looked up on the player's own object,
        // where Fragile sits.
        bad.Timeline = new Timeline { FloatTracks = { new FloatTrack { Member = "Level", Keys = { new FloatKey(0, 0), new FloatKey(1, 1) } } } };
        bad.Play();
        var box = new GameObject("box");
        // Enabled after the failing player, so it advances only if that exception is contained.
        Mover(box, 10);
        host.RunFrames(5);
        Assert.Equal(5f, box.Transform.Position.X, 4);
        // Five frames ran but one entry is expected, so a failing track must not log on each
        // frame.
        Assert.Single(logs, e => e.Level == LogLevel.Exception && e.Message.Contains("fuse blown", StringComparison.Ordinal));
    }
}
