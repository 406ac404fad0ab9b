/*
 * Specifies the tween engine through its effects on plain variables and transforms. Make builds an
 * engine and a headless host; tweens started afterwards run on that engine and advance once per
 * host frame. Since every frame has a fixed length, the expected values can be worked out by hand,
 * mostly with linear easing. The tests go from timing, easing and delay through transform,
 * rotation and colour tweens to killing, pausing, looping, failures and the order in which tweens
 * run within a frame.
 */
using System.Numerics;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.Timing;
using Tidewire.Platform.Tweening;

namespace Tidewire.Platform.Tests.Tweening;

public class TweenTests
{
    // 0.1 s frames make frame counts easy to read: 10 frames = 1 s.
    static (Engine, HeadlessHost) Make(double frame = 0.1)
    {
        var engine = new Engine();
        return (engine, new HeadlessHost(engine, frame));
    }

    [Fact]
    public void Float_tween_reaches_its_end_exactly_at_its_duration_and_completes_once()
    {
        var (_, host) = Make();
        float x = 2f;
        int completions = 0;
        var t = Tween.To(() => x, v => x = v, 12f, 1f).OnComplete(() => completions++);

        host.RunFrames(9);
        // After 0.9 s the default ease stands at 1 - 0.1 * 0.1 = 0.99, so x is about 11.9.
        Assert.True(x < 12f);
        Assert.True(t.IsActive);
        Assert.Equal(0, completions);

        host.RunFrames(1);
        // Compared without tolerance: the last update must set the end value itself, and adding up
        // ten steps of 0.1 must not delay it by a frame.
        Assert.Equal(12f, x);
        Assert.Equal(1, completions);
        Assert.False(t.IsActive);
        Assert.True(t.IsComplete);

        host.RunFrames(5);
        Assert.Equal(1, completions);
        Assert.Equal(12f, x);
    }

    [Fact]
    public void Default_ease_is_out_quad_three_quarters_of_the_way_at_half_time()
    {
        var (_, host) = Make();
        float x = 0f;
        Tween.To(() => x, v => x = v, 100f, 1f);
        host.RunFrames(5);
        // Out-quad at half time is 1 - 0.5 * 0.5 = 0.75. No ease is set here, so this pins the
        // default.
        Assert.Equal(75f, x, 3);
    }

    /// <summary>
    /// The quad and cubic values are powers of 0.5, taken from 1 for the Out forms. InOut curves
    /// are symmetric and pass through 0.5. OutBounce is then in its second arc: 7.5625 * (0.5 - 1.5
    /// / 2.75)² + 0.75 = 0.765625.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.InCubic, 0.125f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    [InlineData(Ease.OutBounce, 0.765625f)]
    public void Eases_give_their_curve_at_half_time(Ease ease, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, 0.5f), 4);
    }

    [Fact]
    public void Every_ease_starts_at_0_and_ends_at_1()
    {
        // Runs over the enum, so an ease added later is checked too. Four decimals leave room for
        // rounding in the computed curves.
        foreach (var e in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(e, 0f), 4);
            Assert.Equal(1f, Easing.Evaluate(e, 1f), 4);
        }
    }

    [Fact]
    public void Back_ease_overshoots_and_ease_names_parse()
    {
        // Back eases leave the range 0 to 1 on purpose, so setters can receive values beyond the
        // start or the end.
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.7f) > 1f);
        Assert.True(Easing.Evaluate(Ease.InBack, 0.2f) < 0f);
        Assert.Equal(Ease.InOutSine, Easing.Parse("InOutSine"));
        // Names are matched regardless of case, and a leading "ease" is accepted. An unknown name
        // throws instead of falling back to a default.
        Assert.Equal(Ease.OutQuad, Easing.Parse("outquad"));
        Assert.Equal(Ease.OutElastic, Easing.Parse("easeOutElastic"));
        Assert.Throws<ArgumentException>(() => Easing.Parse("Wobbly"));
    }

    [Fact]
    public void Delay_holds_the_start_value_and_start_is_read_when_the_delay_ends()
    {
        var (_, host) = Make();
        float x = 0f;
        var t = Tween.To(() => x, v => x = v, 10f, 1f).SetDelay(0.5f).SetEase(Ease.Linear);
        host.RunFrames(3);
        Assert.Equal(0f, x);
        x = 5f; // changed during the delay: the glide starts from here
        // The delay runs out in the fifth frame. The start is read then, as 5, and the glide has
        // not advanced yet.
        host.RunFrames(2);
        Assert.Equal(5f, x, 3);
        host.RunFrames(5);
        // Five frames after the delay it is halfway from 5 to 10; from the original 0 it would be
        // at 5.
        Assert.Equal(7.5f, x, 3);
        host.RunFrames(5);
        Assert.Equal(10f, x);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Move_and_single_axis_tweens_drive_the_transform()
    {
        var (_, host) = Make();
        var go = new GameObject("box");
        go.Transform.Position = new Vector3(1, 2, 3);
        go.Transform.DoMove(new Vector3(11, 2, 3), 1f).SetEase(Ease.Linear);
        // Both tweens write the position. The Y tween was started later and runs after the full
        // move, so its Y stands while X comes from the other one.
        go.Transform.DoMoveY(6f, 1f).SetEase(Ease.Linear);
        host.RunFrames(5);
        Assert.Equal(6f, go.Transform.Position.X, 3);
        // Y goes from 2 to 6 and is at 4 halfway; the full move alone would keep it at 2.
        Assert.Equal(4f, go.Transform.Position.Y, 3);
        host.RunFrames(5);
        Assert.Equal(new Vector3(11, 6, 3), go.Transform.Position);
    }

    [Fact]
    public void Local_move_and_scale_use_local_values()
    {
        var (_, host) = Make();
        var parent = new GameObject("p");
        parent.Transform.Position = new Vector3(100, 0, 0);
        var child = new GameObject("c");
        // With false the child keeps its local values, so it starts at local zero, which is 100
        // along X in the world.
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.DoLocalMove(new Vector3(0, 0, 4), 0.5f);
        child.Transform.DoLocalMoveY(2f, 0.5f);
        // A single number scales all three axes alike.
        child.Transform.DoScale(3f, 0.5f);
        host.RunFrames(5);
        Assert.Equal(new Vector3(0, 2, 4), child.Transform.LocalPosition);
        Assert.Equal(new Vector3(100, 2, 4), child.Transform.Position);
        Assert.Equal(new Vector3(3, 3, 3), child.Transform.LocalScale);
    }

    /// <summary>
    /// The first number picks the vector: 0 world position, 1 local position, 2 local scale. The
    /// second picks the axis, X to Z.
    /// </summary>
    [Theory]
    [InlineData("MoveX", 0, 0)]
    [InlineData("MoveY", 0, 1)]
    [InlineData("MoveZ", 0, 2)]
    [InlineData("LocalMoveX", 1, 0)]
    [InlineData("LocalMoveY", 1, 1)]
    [InlineData("LocalMoveZ", 1, 2)]
    [InlineData("ScaleX", 2, 0)]
    [InlineData("ScaleY", 2, 1)]
    [InlineData("ScaleZ", 2, 2)]
    public void Each_single_axis_tween_moves_only_its_axis_of_its_own_vector(string tween, int vector, int axis)
    {
        var (_, host) = Make();
        var parent = new GameObject("p");
        parent.Transform.Position = new Vector3(100, 0, 0);
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform, false);
        var t = child.Transform;
        t.LocalPosition = new Vector3(1, 2, 3);
        t.LocalScale = new Vector3(4, 5, 6);
        Func<Transform, float, float, Tween> start = tween switch
        {
            "MoveX" => TransformTweens.DoMoveX,
            "MoveY" => TransformTweens.DoMoveY,
            "MoveZ" => TransformTweens.DoMoveZ,
            "LocalMoveX" => TransformTweens.DoLocalMoveX,
            "LocalMoveY" => TransformTweens.DoLocalMoveY,
            "LocalMoveZ" => TransformTweens.DoLocalMoveZ,
            "ScaleX" => TransformTweens.DoScaleX,
            "ScaleY" => TransformTweens.DoScaleY,
            _ => TransformTweens.DoScaleZ,
        };
        start(t, 50f, 0.5f);
        host.RunFrames(5);

        // The values before the tween; the branches below change the one component that should
        // move. For MoveX the world X becomes 50 and the local X therefore -50.
        var position = new Vector3(101, 2, 3);
        var local = new Vector3(1, 2, 3);
        var scale = new Vector3(4, 5, 6);
        if (vector == 0)
        {
            position[axis] = 50f;
            // The parent is only shifted, not turned or scaled, so world and local positions
            // differ by its 100 along X.
            local = position - new Vector3(100, 0, 0);
        }
        else if (vector == 1)
        {
            local[axis] = 50f;
            position = local + new Vector3(100, 0, 0);
        }
        else
        {
            scale[axis] = 50f;
        }

        Assert.Equal(position, t.Position);
        Assert.Equal(local, t.LocalPosition);
        Assert.Equal(scale, t.LocalScale);
    }

    [Fact]
    public void Rotation_takes_the_shorter_way_through_zero()
    {
        var (_, host) = Make();
        var go = new GameObject("r");
        go.Transform.Rotation = Euler.ToQuaternion(0, 350, 0);
        // From 350 to 10 the short way is 20 degrees, or 2 a frame. Gliding the angle as a plain
        // number would go down by 34 a frame.
        go.Transform.DoRotate(new Vector3(0, 10, 0), 1f).SetEase(Ease.Linear);
        var seen = new List<float>();
        for (int i = 0; i < 10; i++)
        {
            host.Step();
            seen.Add(go.Transform.EulerAngles.Y);
        }

        // 352, 354 ... 358, 0, 2 ... 10: never through 180.
        Assert.All(seen, y => Assert.True(y >= 349.9f || y <= 10.01f, $"yaw {y} went the long way"));
        // The fifth frame is the halfway point, where the yaw crosses zero.
        Assert.Equal(0f, seen[4], 2);
        Assert.Equal(10f, seen[^1], 3);
    }

    [Fact]
    public void Colour_and_alpha_tweens_glide_through_getter_and_setter()
    {
        var (_, host) = Make();
        var c = new Color(1, 0, 0, 1);
        var a = new Color(0.2f, 0.4f, 0.6f, 1f);
        Tween.ToColor(() => c, v => c = v, new Color(0, 0, 1, 0), 1f).SetEase(Ease.Linear);
        Tween.ToAlpha(() => a, v => a = v, 0f, 1f).SetEase(Ease.Linear);
        host.RunFrames(5);
        Assert.Equal(0.5f, c.R, 3);
        Assert.Equal(0.5f, c.B, 3);
        Assert.Equal(0.5f, a.A, 3);
        // Green is untouched because ToAlpha replaces only the alpha of the colour the getter
        // returns.
        Assert.Equal(0.4f, a.G, 5);
        host.RunFrames(5);
        Assert.Equal(new Color(0, 0, 1, 0), c);
        Assert.Equal(0f, a.A);
    }

    [Fact]
    public void Kill_by_target_stops_only_that_targets_tweens_without_completing()
    {
        var (_, host) = Make();
        var a = new GameObject("a");
        var b = new GameObject("b");
        int completed = 0;
        a.Transform.DoMoveX(10f, 1f).OnComplete(() => completed++);
        a.Transform.DoScale(2f, 1f).OnComplete(() => completed++);
        b.Transform.DoMoveX(10f, 1f);
        host.RunFrames(2);

        // The move and the scale are both registered under the transform, so both are counted. The
        // other object's tween goes on to its end.
        Assert.Equal(2, Tween.Kill(a.Transform));
        float stoppedAt = a.Transform.Position.X;
        host.RunFrames(10);
        Assert.Equal(stoppedAt, a.Transform.Position.X);
        Assert.Equal(0, completed);
        Assert.Equal(10f, b.Transform.Position.X);
    }

    [Fact]
    public void Kill_by_object_covers_its_transform_and_kill_with_complete_jumps_to_the_end()
    {
        var (_, host) = Make();
        var a = new GameObject("a");
        int completed = 0;
        a.Transform.DoMoveX(10f, 1f).OnComplete(() => completed++);
        host.RunFrames(1);
        Assert.True(Tween.IsTweening(a.Transform));
        // The tween belongs to the transform, yet killing by the game object finds it. With
        // complete set, the end value is written and OnComplete runs at once, without waiting for
        // another frame.
        Assert.Equal(1, Tween.Kill(a, complete: true));
        Assert.Equal(10f, a.Transform.Position.X);
        Assert.Equal(1, completed);
        Assert.False(Tween.IsTweening(a.Transform));
    }

    [Fact]
    public void Destroyed_target_ends_its_tween_quietly()
    {
        var (engine, host) = Make();
        var logs = new List<LogEntry>();
        engine.LogReceived += logs.Add;
        var go = new GameObject("doomed");
        bool called = false;
        var t = go.Transform.DoMove(new Vector3(5, 5, 5), 1f).OnComplete(() => called = true);
        host.RunFrames(2);
        SceneObject.Destroy(go);
        host.RunFrames(12);
        Assert.False(t.IsActive);
        Assert.False(called);
        // The end of a tween whose target is gone is no error: nothing is logged, and the tween
        // leaves the active list.
        Assert.Empty(logs);
        Assert.Equal(0, engine.Tweens.ActiveCount);
    }

    [Fact]
    public void Time_scale_zero_freezes_scaled_tweens_but_not_unscaled_ones()
    {
        var (_, host) = Make();
        float scaled = 0f;
        float real = 0f;
        Tween.To(() => scaled, v => scaled = v, 1f, 1f).SetEase(Ease.Linear);
        // SetUpdate(true) makes the tween follow unscaled time.
        Tween.To(() => real, v => real = v, 1f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        host.RunFrames(2);
        Time.TimeScale = 0f;
        host.RunFrames(3);
        // The scaled tween stands at its first two frames, 0.2, while the other has counted all
        // five, 0.5.
        Assert.Equal(0.2f, scaled, 4);
        Assert.Equal(0.5f, real, 4);
        Time.TimeScale = 1f;
        host.RunFrames(1);
        // The frozen frames are not made up for: one more frame adds just 0.1.
        Assert.Equal(0.3f, scaled, 4);
    }

    [Fact]
    public void Pause_holds_and_play_resumes()
    {
        var (_, host) = Make();
        float x = 0f;
        var t = Tween.To(() => x, v => x = v, 1f, 1f).SetEase(Ease.Linear);
        host.RunFrames(3);
        t.Pause();
        Assert.False(t.IsPlaying);
        host.RunFrames(4);
        // Three frames before the pause give 0.3, and the four paused ones add nothing. After Play
        // the time goes on from there, to 0.5 two frames later.
        Assert.Equal(0.3f, x, 4);
        t.Play();
        host.RunFrames(2);
        Assert.Equal(0.5f, x, 4);
    }

    [Fact]
    public void Loops_restart_or_yoyo_and_complete_after_the_last_loop()
    {
        var (_, host) = Make();
        float r = 0f;
        float y = 0f;
        int done = 0;
        Tween.To(() => r, v => r = v, 1f, 0.5f).SetEase(Ease.Linear).SetLoops(2, LoopType.Restart).OnComplete(() => done++);
        Tween.To(() => y, v => y = v, 1f, 0.5f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
        // 0.7 s is 0.2 s into the second loop of 0.5 s, so 40 % through it. Restart goes up from 0
        // again, to 0.4; Yoyo runs back from 1, to 0.6.
        host.RunFrames(7);
        Assert.Equal(0.4f, r, 3);
        Assert.Equal(0.6f, y, 3);
        host.RunFrames(3);
        Assert.Equal(1f, r);
        // An even number of Yoyo loops ends at the start value.
        Assert.Equal(0f, y);
        // OnComplete runs once, after the last loop and not after each one.
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_failing_setter_is_logged_and_kills_only_its_tween()
    {
        var (engine, host) = Make();
        var logs = new List<LogEntry>();
        engine.LogReceived += logs.Add;
        float ok = 0f;
        // The setter would throw in every frame, so the single log entry checked below shows that
        // the tween was ended at the first failure.
        var bad = Tween.To(() => 0f, _ => throw new InvalidOperationException("boom"), 1f, 1f);
        Tween.To(() => ok, v => ok = v, 1f, 1f);
        host.RunFrames(10);
        Assert.False(bad.IsActive);
        Assert.Equal(1f, ok);
        Assert.Single(logs, e => e.Level == LogLevel.Exception && e.Message.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void A_later_tween_on_the_same_value_wins_and_restarts_from_the_value_reached()
    {
        var (_, host) = Make();
        float x = 0f;
        Tween.To(() => x, v => x = v, 10f, 1f).SetEase(Ease.Linear);
        host.RunFrames(5);
        Tween.To(() => x, v => x = v, 0f, 1f).SetEase(Ease.Linear);
        host.RunFrames(5);
        // The second reads its start (6) after the first wrote that frame, and writes after it every frame.
        Assert.Equal(3f, x, 3);
        host.RunFrames(5);
        Assert.Equal(0f, x);
    }

    [Fact]
    public void Delayed_call_and_tweens_made_in_callbacks_start_next_frame()
    {
        var (_, host) = Make();
        float x = 0f;
        bool called = false;
        Tween.DelayedCall(0.3f, () =>
        {
            called = true;
            Tween.To(() => x, v => x = v, 1f, 0.2f).SetEase(Ease.Linear);
        });
        host.RunFrames(3);
        Assert.True(called);
        // The call comes in the third frame, but the tween it starts is not advanced in that
        // frame, so x is still 0. One frame later it is 0.1 s into its 0.2 s.
        Assert.Equal(0f, x);
        host.RunFrames(1);
        Assert.Equal(0.5f, x, 3);
    }

    [Fact]
    public void Zero_duration_sets_the_end_value_on_the_first_update()
    {
        var (_, host) = Make();
        float x = 0f;
        int done = 0;
        float y = 0f;
        Tween.To(() => x, v => x = v, 3f, 0f).OnComplete(() => done++);
        // Endless loops of no length would never finish, so this tween ends on its first update
        // too, at the end value rather than back at the start, and still runs OnComplete.
        Tween.To(() => y, v => y = v, 4f, 0f).SetLoops(-1, LoopType.Yoyo).OnComplete(() => done++);
        host.Step();
        Assert.Equal(3f, x);
        Assert.Equal(4f, y);
        Assert.Equal(2, done);
        Assert.Equal(0, host.Engine.Tweens.ActiveCount);
    }
}
