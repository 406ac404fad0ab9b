/*
 * Drives an engine frame by frame without a window and checks when behaviours are called: the
 * phases inside a frame, the order between behaviours, and what enabling, destroying, exceptions
 * and time scaling do to them. The usual path is to create an Engine, wrap it in a HeadlessHost,
 * add small behaviours that record their callbacks, step, and compare the record. Awake and
 * OnEnable run as soon as a component is added to an active object, while Start waits for the next
 * step. Tests that are not about start-up therefore often step once and clear the record first.
 */
using System.Collections;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.Timing;

namespace Tidewire.Platform.Tests.Core;

public class FrameOrderTests
{
    /// <summary>
    /// Writes down each callback by name, in the order they come. Start also sets off a coroutine
    /// and a zero-delay call, so their places in the frame show up in the same list.
    /// </summary>
    sealed class Recorder : Behaviour
    {
        public List<string> Calls = [];
        public string Prefix = "";

        void Add(string s) => Calls.Add(Prefix + s);

        public override void Awake() => Add("Awake");
        public override void OnEnable() => Add("OnEnable");
        public override void Start()
        {
            Add("Start");
            StartCoroutine(Routine());
            Invoke(nameof(Delayed), 0f);
        }

        /// <summary>
        /// Goes round once a frame: it resumes after Update, logs, waits for the end of that frame,
        /// logs again and then waits for the next. Nothing is logged before the first wait, so the
        /// frame that runs Start shows no coroutine entry.
        /// </summary>
        IEnumerator Routine()
        {
            while (true)
            {
                yield return null;
                Add("Coroutine");
                yield return new WaitForEndOfFrame();
                Add("EndOfFrame");
            }
        }

        void Delayed() => Add("Invoke");

        public override void FixedUpdate() => Add("FixedUpdate");
        public override void Update() => Add("Update");
        public override void LateUpdate() => Add("LateUpdate");
        public override void OnGUI() => Add("OnGUI");
        public override void OnDisable() => Add("OnDisable");
        public override void OnDestroy() => Add("OnDestroy");
    }

    /// <summary>
    /// Lower numbers run first, and -10 comes before behaviours that carry no attribute, such as
    /// Late and Named.
    /// </summary>
    [ExecutionOrder(-10)]
    sealed class Early : Behaviour
    {
        public List<string>? Log;
        public override void Update() => Log!.Add("early");
    }

    sealed class Late : Behaviour
    {
        public List<string>? Log;
        public override void Update() => Log!.Add("late");
    }

    [Fact]
    public void A_frame_runs_its_phases_in_order()
    {
        var engine = new Engine();
        var host = new HeadlessHost(engine, 0.02);
        var r = new GameObject("r").AddComponent<Recorder>();
        // No frame has run yet: both calls happened inside AddComponent.
        Assert.Equal(["Awake", "OnEnable"], r.Calls);

        host.Step();
        // Fixed steps come before Start in a frame, so a new behaviour's first fixed step is in its second frame.
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "Invoke", "LateUpdate", "OnGUI"], r.Calls);

        r.Calls.Clear();
        host.Step();
        // One fixed step, because the frame and the fixed step are both 0.02 s. The delayed call
        // does not come again, as it was asked for only once.
        Assert.Equal(["FixedUpdate", "Update", "Coroutine", "LateUpdate", "OnGUI", "EndOfFrame"], r.Calls);
    }

    [Fact]
    public void Execution_order_runs_lower_first_whatever_the_creation_order()
    {
        var engine = new Engine();
        var log = new List<string>();
        // Log can be set after AddComponent because only Update uses it, and that waits for the
        // step.
        new GameObject("b").AddComponent<Late>().Log = log;
        new GameObject("a").AddComponent<Early>().Log = log;
        new HeadlessHost(engine).Step();
        Assert.Equal(["early", "late"], log);
    }

    sealed class Named : Behaviour
    {
        public List<string>? Log;
        public override void Update() => Log!.Add(GameObject.Name);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Within_an_order_behaviours_update_in_the_order_they_were_enabled_also_beside_an_earlier_order(bool withEarly)
    {
        var engine = new Engine();
        var log = new List<string>();

        // "first" wakes first but is switched on after "second".
        var first = new GameObject("first");
        var early = first.AddComponent<Named>();
        // Switching off and on again moves the behaviour behind "second", although it was created
        // first. What counts is the latest enabling, not the creation.
        early.Enabled = false;
        early.Log = log;
        new GameObject("second").AddComponent<Named>().Log = log;
        early.Enabled = true;
        if (withEarly)
        {
            new GameObject("e").AddComponent<Early>().Log = log;
        }

        new HeadlessHost(engine).Step();
        Assert.Equal(withEarly ? ["early", "second", "first"] : ["second", "first"], log);
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_runs_disable_then_destroy()
    {
        var engine = new Engine();
        var host = new HeadlessHost(engine);
        var go = new GameObject("r");
        var r = go.AddComponent<Recorder>();
        host.Step();
        r.Calls.Clear();
        SceneObject.Destroy(go);
        // Destroy only marks the object. It still counts as alive, which its conversion to bool
        // shows, until the step below ends.
        Assert.True(go);
        host.Step();
        Assert.False(go);
        // The frame still runs its normal phases before the object goes, so the filter leaves only
        // the callbacks that start with On, without OnGUI.
        Assert.Equal(["OnDisable", "OnDestroy"], r.Calls.Where(c => c.StartsWith("On", StringComparison.Ordinal) && c != "OnGUI"));
        Assert.Null(GameObject.Find("r"));
        Assert.False(go.ActiveInHierarchy);
        Assert.False(r.IsActiveAndEnabled);
    }

    [Fact]
    public void Destroying_a_component_removes_only_it_and_ends_its_sequences_and_calls()
    {
        var engine = new Engine();
        var host = new HeadlessHost(engine);
        var go = new GameObject("r");
        var r = go.AddComponent<Recorder>();
        var other = go.AddComponent<FixedCounter>();
        host.Step();
        // Leaves a call pending when the component is destroyed. It has to vanish together with
        // the coroutine that Start began.
        r.Invoke("Delayed", 0.5f);
        SceneObject.Destroy(r);
        // Until the frame ends the component can still be found on its object.
        Assert.Same(r, go.GetComponent<Recorder>());
        host.Step();
        // Only the last two entries are compared, since the component took part in this frame
        // before it was removed.
        Assert.Equal(["OnDisable", "OnDestroy"], r.Calls.TakeLast(2));
        r.Calls.Clear();
        // Gives the pending call and the coroutine time to show themselves if either had outlived
        // the component.
        host.RunFrames(60);

        Assert.Empty(r.Calls);
        Assert.False(r);
        Assert.Null(go.GetComponent<Recorder>());
        Assert.True(go);
        Assert.Same(other, go.GetComponent<FixedCounter>());
        Assert.True(other.Steps > 0);

        // Unlike Destroy, this takes effect at once, with no step in between.
        SceneObject.DestroyImmediate(other);
        Assert.Null(go.GetComponent<FixedCounter>());
        // Both added components are gone, so the one left is one the object had without being
        // given it.
        Assert.Single(go.Components);
    }

    [Fact]
    public void Delayed_destroy_counts_scaled_seconds()
    {
        var engine = new Engine();
        var host = new HeadlessHost(engine, 0.1);
        var go = new GameObject("fx");
        SceneObject.Destroy(go, 0.5f);
        // Four frames of 0.1 s reach 0.4 s, short of the 0.5 s delay; the fifth reaches it.
        host.RunFrames(4);
        Assert.True(go);
        host.RunFrames(1);
        Assert.False(go);
    }

    [Fact]
    public void Deactivating_calls_disable_stops_coroutines_and_reactivating_enables_without_a_second_start()
    {
        var engine = new Engine();
        var host = new HeadlessHost(engine);
        var go = new GameObject("r");
        var r = go.AddComponent<Recorder>();
        host.Step();
        go.SetActive(false);
        // Cleared after switching off, so whatever that call itself recorded is left out and the
        // two frames must add nothing.
        r.Calls.Clear();
        host.RunFrames(2);
        Assert.Empty(r.Calls);
        go.SetActive(true);
        host.Step();
        Assert.Equal("OnEnable", r.Calls[0]);
        Assert.DoesNotContain("Start", r.Calls);
        // The old coroutine does not resume, and a new one would need Start, which does not run a
        // second time.
        Assert.DoesNotContain("Coroutine", r.Calls);
    }

    [Fact]
    public void An_object_made_inactive_wakes_only_when_activated()
    {
        // Only its construction matters: no frame is run, and game objects are created without
        // naming an engine.
        _ = new Engine();
        var parent = new GameObject("p");
        parent.SetActive(false);
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform);
        var r = child.AddComponent<Recorder>();
        // The child is active itself, but its parent is not, so even Awake is held back.
        // Activating the parent then runs both callbacks at once, without a step.
        Assert.Empty(r.Calls);
        Assert.False(child.ActiveInHierarchy);
        parent.SetActive(true);
        Assert.Equal(["Awake", "OnEnable"], r.Calls);
    }

    sealed class Thrower : Behaviour
    {
        public int Updates;

        public override void Update()
        {
            // Counted before the throw, so the number shows how often Update was entered.
            Updates++;
            throw new InvalidOperationException("boom");
        }
    }

    [Fact]
    public void An_exception_in_a_callback_is_logged_and_the_frame_goes_on()
    {
        var engine = new Engine();
        var errors = new List<LogEntry>();
        engine.LogReceived += errors.Add;
        var host = new HeadlessHost(engine);
        // Created before the recorder, so its Update throws first in a frame. The recorder's two
        // updates prove that the rest of the frame still ran.
        var t = new GameObject("t").AddComponent<Thrower>();
        var r = new GameObject("r").AddComponent<Recorder>();
        host.RunFrames(2);
        Assert.Equal(2, t.Updates);
        Assert.Equal(2, r.Calls.Count(c => c == "Update"));
        // The same exception from the same place is written once; its count comes with the run's end.
        Assert.Single(errors, e => e.Level == LogLevel.Exception && e.Message.Contains("boom", StringComparison.Ordinal));
        // Ends the run of repeats, which is what brings out the closing message with the total of
        // 2.
        Log.FlushRepeats();
        Assert.Equal("InvalidOperationException: boom [logged 2 times in all; only the first is written in full]", errors[^1].Message);
    }

    [Fact]
    public void A_log_handler_that_fails_does_not_stop_the_frame()
    {
        var engine = new Engine();
        // The handler fails while it is being told of the thrower's exception, so one failure
        // happens inside the handling of another.
        engine.LogReceived += _ => throw new InvalidOperationException("broken log window");
        var host = new HeadlessHost(engine);
        var t = new GameObject("t").AddComponent<Thrower>();
        var r = new GameObject("r").AddComponent<Recorder>();
        host.RunFrames(2);
        Assert.Equal(2, t.Updates);
        Assert.Equal(2, r.Calls.Count(c => c == "Update"));
    }

    sealed class AppListener : Behaviour
    {
        public List<string> Heard = [];

        public override void OnApplicationFocus(bool hasFocus) => Heard.Add(hasFocus ? "focus" : "blur");

        public override void OnApplicationQuit() => Heard.Add("quit");
    }

    [Fact]
    public void Behaviours_enabled_since_the_last_frame_hear_focus_changes_and_quit()
    {
        var engine = new Engine();
        var host = new HeadlessHost(engine);
        var old = new GameObject("old").AddComponent<AppListener>();
        host.Step();
        // Made after the frame's phases, as a scene that switches in at a frame's end is.
        var fresh = new GameObject("fresh").AddComponent<AppListener>();
        // No step lies between creating "fresh" and this call, so a list of listeners gathered
        // only during a frame would miss it.
        engine.SetFocus(false);
        engine.Quit();
        Assert.Equal(["blur", "quit"], old.Heard);
        Assert.Equal(["blur", "quit"], fresh.Heard);
    }

    [Fact]
    public void Frame_time_is_clamped_to_a_third_of_a_second_and_scaled()
    {
        var engine = new Engine();
        engine.Step(2.0);
        // A frame of 2 s counts as a third of a second, which keeps a long pause from arriving as
        // one huge step.
        Assert.Equal(1f / 3f, engine.Clock.DeltaTime, 5);
        engine.Clock.TimeScale = 0.5f;
        engine.Step(0.1);
        // The scale applies to DeltaTime only: 0.1 s at half speed is 0.05 s, while the unscaled
        // value stays 0.1 s.
        Assert.Equal(0.05f, engine.Clock.DeltaTime, 5);
        Assert.Equal(0.1f, engine.Clock.UnscaledDeltaTime, 5);
    }

    sealed class FixedCounter : Behaviour
    {
        public int Steps;
        public override void FixedUpdate() => Steps++;
    }

    /// <summary>
    /// The first two rows both run one second, which is 50 steps of 0.02 s. At 0.1 s a frame that
    /// means five steps in one frame. With scale 0 no time passes and no step runs.
    /// </summary>
    [Theory]
    [InlineData(1.0 / 60, 60, 1f, 50)]
    [InlineData(0.1, 10, 1f, 50)]
    [InlineData(1.0 / 60, 60, 0f, 0)]
    public void Fixed_steps_follow_scaled_time(double frame, int frames, float scale, int expected)
    {
        var engine = new Engine();
        engine.Clock.TimeScale = scale;
        var f = new GameObject("f").AddComponent<FixedCounter>();
        var host = new HeadlessHost(engine, frame);
        // Uses up the first frame, in which a new behaviour gets no fixed step, and the count then
        // starts from zero.
        host.Step();
        f.Steps = 0;
        host.RunFrames(frames);
        // One step fewer is accepted, because rounding can leave the last step to the next frame.
        Assert.InRange(f.Steps, expected - 1, expected);
    }

    sealed class FixedClock : Behaviour
    {
        public double Summed;
        /// <summary>
        /// Read inside a fixed step, DeltaTime has to be that step's own length and not the
        /// frame's.
        /// </summary>
        public override void FixedUpdate() => Summed += Time.DeltaTime;
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void Fixed_step_deltas_add_up_to_the_scaled_time_they_stand_for(float scale)
    {
        var engine = new Engine();
        var f = new GameObject("f").AddComponent<FixedClock>();
        var host = new HeadlessHost(engine, 0.02);
        host.Step();
        engine.Clock.TimeScale = scale;
        // Taken after the first frame, which the behaviour's fixed steps miss, so the clock and
        // the sum cover the same steps.
        float from = engine.Clock.FixedTime;
        host.RunFrames(50);
        // Without this, a clock that stood still would match a sum of zero and pass.
        Assert.True(engine.Clock.FixedTime > from);
        Assert.Equal(engine.Clock.FixedTime - from, f.Summed, 4);
    }
}
