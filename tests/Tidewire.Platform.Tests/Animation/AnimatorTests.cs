/*
 * Checks how an Animator moves between named states, plays the state's clip on its object's
 * transform and reads its parameters. Each test calls Make first, because a new GameObject is not
 * handed to the host: it joins the engine that Make has just built. All but the threshold test
 * then let Character build one shared state graph, set parameters and step the host in frames of
 * 0.1 s. Scale's clips last one second, so the local scale after a number of frames tells how far
 * a clip has run.
 */
using System.Numerics;
using Tidewire.Platform.Animation;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Scenes;

namespace Tidewire.Platform.Tests.Animations;

public class AnimatorTests
{
    static (Engine, HeadlessHost) Make()
    {
        var engine = new Engine();
        return (engine, new HeadlessHost(engine, 0.1));
    }

    /// <summary>
    /// The scale runs in a straight line from 1 to the target over one second, so with a target of
    /// 3 it is 1 + 2 * 0.5 = 2 halfway through.
    /// </summary>
    static AnimationClip Scale(string name, float to, ClipWrapMode wrap = ClipWrapMode.Once) => new()
    {
        Name = name,
        Wrap = wrap,
        TransformTracks =
        {
            new TransformTrack
            {
                Property = TransformProperty.LocalScale,
                Keys = { new Vector3Key(0, Vector3.One), new Vector3Key(1, new Vector3(to)) },
            },
        },
    };

    /// <summary>idle → (trigger "pop") → pop → (after its clip) idle; any → charge while bool "isJump".</summary>
    static Animator Character(GameObject go)
    {
        var a = go.AddComponent<Animator>();
        a.Parameters.Add(new AnimatorParameter { Name = "pop", Type = AnimatorParameterType.Trigger });
        a.Parameters.Add(new AnimatorParameter { Name = "isJump", Type = AnimatorParameterType.Bool });
        // The default of 1 plays the charge clip at normal speed until a test sets another value.
        a.Parameters.Add(new AnimatorParameter { Name = "jumpSpeed", Type = AnimatorParameterType.Float, DefaultFloat = 1f });
        // Added first, which makes it the state the animator starts in; the tests rely on this
        // order.
        a.States.Add(new AnimatorState { Name = "idle", Clip = Scale("idle", 1, ClipWrapMode.Loop) });
        a.States.Add(new AnimatorState { Name = "pop", Clip = Scale("pop", 3) });
        a.States.Add(new AnimatorState { Name = "charge", Clip = Scale("charge", 0.5f), SpeedParameter = "jumpSpeed" });
        a.Transitions.Add(new AnimatorTransition { From = "idle", To = "pop", Conditions = { new AnimatorCondition { Parameter = "pop", Mode = AnimatorConditionMode.If } } });
        a.Transitions.Add(new AnimatorTransition { From = "pop", To = "idle", HasExitTime = true, ExitTime = 1f });
        // With no From, this transition can be taken from any state.
        a.Transitions.Add(new AnimatorTransition { To = "charge", Conditions = { new AnimatorCondition { Parameter = "isJump", Mode = AnimatorConditionMode.If } } });
        a.Transitions.Add(new AnimatorTransition { From = "charge", To = "idle", Conditions = { new AnimatorCondition { Parameter = "isJump", Mode = AnimatorConditionMode.IfNot } } });
        return a;
    }

    /// <summary>
    /// The frame that takes the transition leaves the new state at time 0, so five more frames give
    /// 0.5 s and a scale of 2. Six more bring the clip to 1.1 s, past the exit time of 1.
    /// </summary>
    [Fact]
    public void A_trigger_moves_to_its_state_once_and_is_used_up()
    {
        var (_, host) = Make();
        var go = new GameObject("score");
        var a = Character(go);
        host.RunFrames(2);
        Assert.Equal("idle", a.CurrentStateName);

        a.SetTrigger("pop");
        Assert.True(a.GetBool("pop"));
        host.RunFrames(1);
        Assert.Equal("pop", a.CurrentStateName);
        // Taking the transition clears the trigger; if it stayed set, the return to idle would
        // start pop again.
        Assert.False(a.GetBool("pop"));
        host.RunFrames(5);
        Assert.Equal(2f, go.Transform.LocalScale.X, 3);

        // Exit time: back to idle once the clip has played through, and no second pop.
        host.RunFrames(6);
        Assert.Equal("idle", a.CurrentStateName);
    }

    [Fact]
    public void Bool_conditions_and_any_state_transitions_follow_the_parameter()
    {
        var (_, host) = Make();
        var go = new GameObject("player");
        var a = Character(go);
        a.SetBool("isJump", true);
        host.RunFrames(1);
        Assert.Equal("charge", a.CurrentStateName);
        host.RunFrames(3);
        Assert.Equal("charge", a.CurrentStateName); // no transition from any state into the state it is in

        a.SetFloat("jumpSpeed", 0f); // the state's clip stands still
        // Compared exactly below, without a tolerance, because at speed 0 the clip must not move
        // even by a rounding step.
        float scale = go.Transform.LocalScale.X;
        host.RunFrames(3);
        Assert.Equal(scale, go.Transform.LocalScale.X);

        a.SetBool("isJump", false);
        host.RunFrames(1);
        Assert.Equal("idle", a.CurrentStateName);
    }

    /// <summary>
    /// A trigger set while the animator is off is kept, not lost: the first frame after switching
    /// on acts on it.
    /// </summary>
    [Fact]
    public void A_switched_off_animator_does_not_run_until_switched_on()
    {
        var (_, host) = Make();
        var go = new GameObject("prop");
        var a = Character(go);
        a.Enabled = false;
        a.SetTrigger("pop");
        host.RunFrames(5);
        Assert.NotEqual("pop", a.CurrentStateName);
        Assert.Equal(Vector3.One, go.Transform.LocalScale);
        a.Enabled = true;
        host.RunFrames(1);
        Assert.Equal("pop", a.CurrentStateName);
    }

    /// <summary>
    /// Play and Replay take effect inside the call. The state name, the state time and the scale
    /// are read back before another frame has run.
    /// </summary>
    [Fact]
    public void Play_goes_straight_to_a_state_and_replay_restarts_the_current_one()
    {
        var (_, host) = Make();
        var go = new GameObject("panel");
        var a = Character(go);
        a.Play("pop");
        Assert.Equal("pop", a.CurrentStateName);
        host.RunFrames(5);
        Assert.Equal(2f, go.Transform.LocalScale.X, 3);
        a.Replay();
        Assert.Equal(0f, a.StateTime);
        Assert.Equal(1f, go.Transform.LocalScale.X, 3);
    }

    /// <summary>
    /// Greater is strict, so 5 against a threshold of 5 stays in "a". The integer parameter is
    /// compared with a float threshold.
    /// </summary>
    [Theory]
    [InlineData(AnimatorConditionMode.Greater, 5f, 6, true)]
    [InlineData(AnimatorConditionMode.Greater, 5f, 5, false)]
    [InlineData(AnimatorConditionMode.Less, 5f, 4, true)]
    [InlineData(AnimatorConditionMode.Equals, 3f, 3, true)]
    [InlineData(AnimatorConditionMode.NotEqual, 3f, 3, false)]
    public void Number_conditions_compare_with_their_threshold(AnimatorConditionMode mode, float threshold, int value, bool moves)
    {
        var (_, host) = Make();
        var a = new GameObject("counter").AddComponent<Animator>();
        a.States.Add(new AnimatorState { Name = "a" });
        a.States.Add(new AnimatorState { Name = "b" });
        a.Transitions.Add(new AnimatorTransition { From = "a", To = "b", Conditions = { new AnimatorCondition { Parameter = "n", Mode = mode, Threshold = threshold } } });
        // The parameter "n" is not declared in Parameters; setting it by name is enough for the
        // condition and for GetInteger to find it.
        a.SetInteger("n", value);
        host.RunFrames(1);
        Assert.Equal(moves ? "b" : "a", a.CurrentStateName);
        Assert.Equal(value, a.GetInteger("n"));
    }
}
