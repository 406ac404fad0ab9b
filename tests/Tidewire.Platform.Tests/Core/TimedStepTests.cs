/*
 * Checks coroutines, waits and calls scheduled by method name against a clock driven by hand.
 * Tests build an engine and a headless host with a fixed frame length, start work on a component,
 * step frames and look at what the component recorded. No real time passes, so the moment of
 * resuming follows from frame count times frame length. Scaled and real time are told apart by
 * setting the time scale to 0 or by feeding in one long step.
 */
using System.Collections;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.Timing;

namespace Tidewire.Platform.Tests.Core;

public class TimedStepTests
{
    sealed class Waiter : Behaviour
    {
        /// <summary>
        /// Null until the wait has ended, so a test can tell "not resumed" from any time value.
        /// </summary>
        public float? ResumedAt;
        public float? RealResumedAt;
        public int Ticks;

        public IEnumerator Scaled(float s)
        {
            yield return new WaitForSeconds(s);
            ResumedAt = Time.TimeSinceStart;
        }

        public IEnumerator Real(float s)
        {
            yield return new WaitForSecondsRealtime(s);
            RealResumedAt = Time.UnscaledTime;
        }

        /// <summary>
        /// Passes through an inner sequence, then a condition that depends on Ticks reaching 3 from
        /// outside, and marks its end by setting Ticks to 100.
        /// </summary>
        public IEnumerator Nested()
        {
            yield return Scaled(0.1f);
            yield return new WaitUntil(() => Ticks >= 3);
            Ticks = 100;
        }

        public void Tick() => Ticks++;
    }

    static (Engine, HeadlessHost, Waiter) Make(double frame = 0.05)
    {
        var engine = new Engine();
        var host = new HeadlessHost(engine, frame);
        var w = new GameObject("w").AddComponent<Waiter>();
        return (engine, host, w);
    }

    [Fact]
    public void Scaled_wait_resumes_in_the_first_frame_that_reaches_it()
    {
        var (_, host, w) = Make();
        w.StartCoroutine(w.Scaled(0.12f));
        // Two frames reach 0.10 s, short of 0.12; the third reaches 0.15, which is the time
        // recorded. A wait ends on a frame, not at its exact length.
        host.RunFrames(2);
        Assert.Null(w.ResumedAt);
        host.Step();
        Assert.Equal(0.15f, w.ResumedAt!.Value, 4);
    }

    [Fact]
    public void Time_scale_zero_freezes_scaled_waits_and_delayed_calls_but_not_real_waits()
    {
        var (engine, host, w) = Make();
        w.StartCoroutine(w.Scaled(0.1f));
        w.StartCoroutine(w.Real(0.1f));
        w.Invoke(nameof(Waiter.Tick), 0.1f);
        engine.Clock.TimeScale = 0f;
        // Ten frames are 0.5 s of real time, well past the 0.1 s asked for, while scaled time
        // stands still.
        host.RunFrames(10);
        Assert.Null(w.ResumedAt);
        Assert.Equal(0, w.Ticks);
        Assert.NotNull(w.RealResumedAt);
        engine.Clock.TimeScale = 1f;
        // Two frames of 0.05 s supply the 0.1 s still owed, so the frozen waits continue from
        // where they stood.
        host.RunFrames(2);
        Assert.NotNull(w.ResumedAt);
        Assert.Equal(1, w.Ticks);
    }

    [Fact]
    public void A_real_wait_counts_a_long_stall_in_full_while_a_scaled_wait_counts_it_clamped()
    {
        var (engine, host, w) = Make();
        w.StartCoroutine(w.Real(1f));
        w.StartCoroutine(w.Scaled(1f));
        // One step of 2 s exceeds both waits. The real wait counts it whole; the scaled clock
        // takes in so little of it that, even with the next frame, 1 s is not reached.
        engine.Step(2.0);
        host.Step();
        Assert.NotNull(w.RealResumedAt);
        Assert.Null(w.ResumedAt);
    }

    [Fact]
    public void Nested_sequences_and_conditions_run_through()
    {
        var (_, host, w) = Make();
        w.StartCoroutine(w.Nested());
        // Ticks fall at 0.2, 0.3 and 0.4 s, so the condition holds only well after the third frame
        // at 0.15 s.
        w.InvokeRepeating(nameof(Waiter.Tick), 0.2f, 0.1f);
        host.RunFrames(3);
        Assert.NotEqual(100, w.Ticks);
        host.RunFrames(10);
        // The repeating call goes on after the sequence sets 100, so the count may already be
        // higher.
        Assert.True(w.Ticks >= 100);
    }

    [Fact]
    public void Repeating_calls_repeat_until_cancelled()
    {
        var (_, host, w) = Make(0.1);
        w.InvokeRepeating(nameof(Waiter.Tick), 0.1f, 0.2f);
        Assert.True(w.IsInvoking(nameof(Waiter.Tick)));
        host.RunFrames(5); // 0.1, 0.3, 0.5
        Assert.Equal(3, w.Ticks);
        w.CancelInvoke(nameof(Waiter.Tick));
        // Without a name, this asks whether any call at all is still pending.
        Assert.False(w.IsInvoking());
        host.RunFrames(5);
        Assert.Equal(3, w.Ticks);
    }

    [Fact]
    public void Stopping_a_sequence_or_destroying_its_owner_ends_it()
    {
        var (_, host, w) = Make();
        var co = w.StartCoroutine(w.Scaled(0.1f));
        w.StopCoroutine(co);
        host.RunFrames(5);
        Assert.Null(w.ResumedAt);

        w.StartCoroutine(w.Scaled(0.1f));
        w.Invoke(nameof(Waiter.Tick), 0.1f);
        SceneObject.Destroy(w.GameObject);
        // Five frames are 0.25 s, longer than the 0.1 s delays, so both would have fired had the
        // owner lived.
        host.RunFrames(5);
        Assert.Null(w.ResumedAt);
        Assert.Equal(0, w.Ticks);
    }

    [Fact]
    public void A_missing_named_method_is_reported()
    {
        var (engine, _, w) = Make();
        var errors = new List<LogEntry>();
        engine.LogReceived += errors.Add;
        // No frame is run afterwards: the error is raised when the call is scheduled, and nothing
        // is left pending.
        w.Invoke("NoSuchMethod", 0.1f);
        Assert.Contains(errors, e => e.Level == LogLevel.Error && e.Message.Contains("NoSuchMethod", StringComparison.Ordinal));
        Assert.False(w.IsInvoking());
    }

    sealed class Paused : Behaviour
    {
        /// <summary>
        /// Counts both resumed sequences and named calls, so one assertion serves every row.
        /// </summary>
        public int Resumed;

        public IEnumerator After(object wait)
        {
            yield return wait;
            Resumed++;
        }

        public void Count() => Resumed++;
    }

    /// <summary>
    /// Attribute arguments must be constants, so the theory passes a name and the wait is created
    /// here when the test runs. The "frame" entry yields null, a wait of one frame.
    /// </summary>
    static readonly Dictionary<string, Func<object>> Waits = new()
    {
        ["frame"] = () => null!,
        ["end of frame"] = () => WaitForEndOfFrame.Instance,
        ["condition"] = () => new WaitUntil(() => true),
        ["no longer"] = () => new WaitWhile(() => false),
        ["real seconds"] = () => new WaitForSecondsRealtime(0.1f),
        ["scaled seconds"] = () => new WaitForSeconds(0.1f),
    };

    [Theory]
    [InlineData("frame", true)]
    [InlineData("end of frame", true)]
    [InlineData("condition", true)]
    [InlineData("no longer", true)]
    [InlineData("real seconds", true)]
    [InlineData("scaled seconds", false)]
    [InlineData("delayed call", false)]
    [InlineData("repeating call", false)]
    public void Under_time_scale_zero_only_scaled_waits_and_named_calls_stand_still(string wait, bool goesOnWhilePaused)
    {
        var engine = new Engine();
        var host = new HeadlessHost(engine, 0.05);
        var p = new GameObject("p").AddComponent<Paused>();
        host.Step();
        engine.Clock.TimeScale = 0f;
        switch (wait)
        {
            case "delayed call":
                p.Invoke(nameof(Paused.Count), 0.1f);
                break;
            case "repeating call":
                p.InvokeRepeating(nameof(Paused.Count), 0.1f, 0.1f);
                break;
            default:
                p.StartCoroutine(p.After(Waits[wait]()));
                break;
        }

        host.RunFrames(10);
        // After resumes only once, so a wait that goes on gives exactly 1, however many of the ten
        // frames are left.
        Assert.Equal(goesOnWhilePaused ? 1 : 0, p.Resumed);
        engine.Clock.TimeScale = 1f;
        host.RunFrames(3);
        // Three frames are 0.15 s, enough for the held 0.1 s delays. Waits that had already ended
        // keep their 1.
        Assert.True(p.Resumed >= 1);
    }

    [Fact]
    public void Sequences_stop_by_name_or_all_together_and_others_go_on()
    {
        var (_, host, w) = Make();
        var other = new GameObject("other").AddComponent<Waiter>();
        w.StartCoroutine(nameof(Waiter.Nested));
        other.StartCoroutine(nameof(Waiter.Nested));
        w.StopCoroutine(nameof(Waiter.Nested));
        w.StartCoroutine(w.Scaled(0.1f));
        w.StartCoroutine(w.Real(0.1f));
        w.StopAllCoroutines();
        // A value of 5 already meets the condition in Nested, so a sequence still running would
        // end with 100. That leaves 5 for w, which was stopped, and 100 for other.
        w.Ticks = other.Ticks = 5;
        host.RunFrames(5);
        Assert.Null(w.ResumedAt);
        Assert.Null(w.RealResumedAt);
        Assert.Equal(5, w.Ticks);
        Assert.Equal(100, other.Ticks);
    }

    [Fact]
    public void A_sequence_on_an_inactive_object_is_refused_and_never_runs()
    {
        var (engine, host, w) = Make();
        var errors = new List<LogEntry>();
        engine.LogReceived += errors.Add;
        w.GameObject.SetActive(false);
        int steps = 0;
        // An iterator's body does not run until it is first advanced, so steps stays 0 unless the
        // engine really begins the sequence.
        IEnumerator Count()
        {
            steps++;
            yield break;
        }

        var co = w.StartCoroutine(Count());
        host.RunFrames(2);
        // A refused start still returns a handle, already finished, so the caller doesn't get
        // null.
        Assert.True(co.IsFinished);
        Assert.Equal(0, steps);
        Assert.Contains(errors, e => e.Level == LogLevel.Error && e.Message.Contains("'w' is inactive", StringComparison.Ordinal));
    }

    sealed class Counter : Behaviour
    {
        public int Updates;
        public int Calls;

        public override void Update() => Updates++;

        public void Call() => Calls++;
    }

    [Fact]
    public void A_behaviour_keeps_to_its_own_engine_when_another_is_current()
    {
        var first = new Engine();
        var firstHost = new HeadlessHost(first);
        var c = new GameObject("c").AddComponent<Counter>();
        var second = new Engine();
        var secondHost = new HeadlessHost(second);

        // Second is current now: what is asked of c still belongs to the first engine.
        c.Invoke(nameof(Counter.Call), 0f);
        // Switching off and on while the second engine is current must not move the component over
        // to that engine.
        c.Enabled = false;
        c.Enabled = true;
        secondHost.RunFrames(3);
        Assert.Equal(0, c.Updates);
        Assert.Equal(0, c.Calls);

        firstHost.RunFrames(2);
        // Exactly 2 after two frames: the toggle has not left the component registered twice.
        Assert.Equal(2, c.Updates);
        Assert.Equal(1, c.Calls);
        // Running frames on the first engine has made it the current one again.
        Assert.Same(first, Engine.Current);
    }
}
