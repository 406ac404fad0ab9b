/*
 * Runs the kit's animation components on a headless host, with no window and no real waiting. Make
 * builds an animated object and hooks the two counting listeners to it; a test then calls Play,
 * advances the host frame by frame, and checks the transform or image together with the starts and
 * ends counters. Objects that a test builds by hand, without Make, don't touch those counters.
 * Expected values rest on one fixed step: progress grows by 0.02 divided by animationTime on each
 * frame, whatever the easing curve.
 */
using System.Numerics;
using EsayAnimation;
using Tidewire.Platform;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.UI;

namespace Tidewire.Game.Tests.Easing;

/// <summary>The kit's animations on a fixed 60 fps clock: what each frame applies and when listeners run.</summary>
public sealed class AnimationComponentTests
{
    /// <summary>
    /// xunit builds a new instance of the class for each test, so the host and both counters start
    /// fresh and counts never carry over between tests.
    /// </summary>
    readonly HeadlessHost host = new(new Engine(), 1.0 / 60.0);
    int ends;
    int starts;

    void CountEnd() => ends++;

    void CountStart() => starts++;

    /// <summary>
    /// The object stays inactive while the component is added and setup runs, so whatever the
    /// component reads on activation, such as its resting scale, already has the test's values.
    /// Listeners are attached afterwards, so the counters see only what happens from then on.
    /// </summary>
    T Make<T>(Action<T>? setup = null)
        where T : EsayAnimationTemplateMethod, new()
    {
        var go = new GameObject("animated");
        go.SetActive(false);
        var a = go.AddComponent<T>();
        setup?.Invoke(a);
        go.SetActive(true);
        a.addListener(CountEnd, PlayActionType.On_End);
        a.addListener(CountStart, PlayActionType.On_Start);
        return a;
    }

    /// <summary>Scale x right after Play, then after each following frame.</summary>
    List<float> Frames(EsayAnimationTemplateMethod a, int frames)
    {
        a.Play();
        var seen = new List<float> { a.Transform.LocalScale.X };
        for (int i = 0; i < frames; i++)
        {
            host.Step();
            seen.Add(a.Transform.LocalScale.X);
        }

        return seen;
    }

    /// <summary>
    /// Both sides are rounded to four decimals because repeated float steps drift slightly; the
    /// lists must also have equal length.
    /// </summary>
    static void Near(IEnumerable<float> expected, IEnumerable<float> actual) =>
        Assert.Equal(expected.Select(v => MathF.Round(v, 4)), actual.Select(v => MathF.Round(v, 4)));

    /// <summary>
    /// Each frame covers 0.08 of the way, so twelve frames reach 0.96 and the next step would pass
    /// 1. The list holds 17 values: the one right after Play and one for each of 16 frames.
    /// </summary>
    [Fact]
    public void A_forward_playback_steps_0_02_per_frame_then_applies_the_end_once()
    {
        var a = Make<EasyAnimation_Enlarge_Object>();
        var seen = Frames(a, 16);
        // The frame that passes the end still shows 0.96; the exact end comes one frame later.
        var expected = Enumerable.Range(0, 13).Select(i => i * 0.08f).Concat([0.96f, 1f, 1f, 1f]);
        Near(expected, seen);
        Assert.Equal(1, ends);
        Assert.Equal(1, starts);
        Assert.False(a.isPlaying);
    }

    [Fact]
    public void There_and_back_turns_at_0_96_and_ends_at_0()
    {
        var a = Make<EasyAnimation_Enlarge_Object>(x => x.isBack = true);
        var seen = Frames(a, 30);
        Assert.Equal(0.96f, seen.Max(), 4);
        // IndexOf looks for the exact float maximum, which pins the turn to one frame; the frame
        // after it is already one 0.08 step lower.
        Assert.Equal(13, seen.IndexOf(seen.Max()));
        Assert.Equal(0.88f, seen[14], 4);
        Assert.Equal(0f, seen[^1]);
        Assert.Equal(1, ends);
        Assert.False(a.isPlaying);
    }

    [Fact]
    public void A_loop_never_ends_and_a_mover_restarts_from_where_it_got_to()
    {
        var a = Make<EasyAnimation_Move>(x =>
        {
            x.isLoop = true;
            x.vector_To = new Vector3(1f, 0f, 0f);
        });
        a.Play();
        host.RunFrames(60);
        Assert.True(a.isPlaying);
        Assert.Equal(0, ends);
        Assert.Equal(1, starts);
        // One pass moves the object by 1, so x above 3 is possible only if each pass starts from
        // where the last one stopped. Sixty frames at 0.08 allow at most 4.8.
        Assert.True(a.Transform.LocalPosition.X > 3f, $"x = {a.Transform.LocalPosition.X}");
        a.Stop();
        Assert.Equal(1, ends);
    }

    [Fact]
    public void Stop_applies_the_end_at_once_and_no_later_frame_moves_the_object()
    {
        var a = Make<EasyAnimation_Enlarge_Object>();
        a.Play();
        host.RunFrames(3);
        a.Stop();
        Assert.Equal(1f, a.Transform.LocalScale.X);
        // A scale of 5 is one the animation wouldn't produce here, so any later write by it would
        // show up.
        a.Transform.LocalScale = new Vector3(5f);
        host.RunFrames(20);
        Assert.Equal(5f, a.Transform.LocalScale.X);
        Assert.Equal(1, ends);
        a.Stop();
        Assert.Equal(1, ends);
    }

    /// <summary>
    /// The second Play comes in mid-run. Were it to restart the animation, starts would reach 2.
    /// </summary>
    [Fact]
    public void Play_while_playing_or_on_an_inactive_object_does_nothing()
    {
        var a = Make<EasyAnimation_Enlarge_Object>();
        a.Play();
        host.RunFrames(5);
        a.Play();
        Assert.Equal(1, starts);
        host.RunFrames(20);
        Assert.Equal(1, ends);

        a.GameObject.SetActive(false);
        a.Play();
        Assert.False(a.isPlaying);
        Assert.Equal(1, starts);
    }

    [Fact]
    public void Play_under_a_hidden_parent_does_nothing_and_plays_once_the_parent_is_shown()
    {
        var errors = new List<string>();
        // Subscribed before the object exists, so errors logged while it is built or activated are
        // collected as well.
        host.Engine.LogReceived += e =>
        {
            if (e.Level >= LogLevel.Error)
            {
                errors.Add(e.Message);
            }
        };
        var a = Make<EasyAnimation_Enlarge_Object>();
        var parent = new GameObject("panel");
        a.Transform.SetParent(parent.Transform, false);
        parent.SetActive(false);

        // The object's own active flag is still on here; only its parent is hidden. Play and rPlay
        // must therefore look at the whole chain of parents.
        a.Play();
        a.rPlay();
        Assert.False(a.isPlaying);
        Assert.Equal(0, starts);
        Assert.Empty(errors);

        parent.SetActive(true);
        a.Play();
        Assert.True(a.isPlaying);
        host.RunFrames(20);
        Assert.Equal((1, 1), (starts, ends));
        Assert.False(a.isPlaying);
        Assert.Equal(1f, a.Transform.LocalScale.X);
    }

    [Fact]
    public void Disabling_mid_play_ends_it_then_rests_an_enlarge_but_not_a_mover()
    {
        var grow = Make<EasyAnimation_Enlarge_Object>(x => x.GameObject.Transform.LocalScale = new Vector3(2f));
        grow.Play();
        host.RunFrames(4);
        // After four frames the scale is only partly grown, yet disabling leaves it at the full 2
        // given in setup, and the end listener runs as it would for Stop.
        grow.GameObject.SetActive(false);
        Assert.Equal(new Vector3(2f), grow.Transform.LocalScale);
        Assert.Equal(1, ends);

        var move = Make<EasyAnimation_Move>(x => x.vector_To = new Vector3(0f, 3f, 0f));
        move.Play();
        host.RunFrames(4);
        move.GameObject.SetActive(false);
        Assert.Equal(3f, move.Transform.LocalPosition.Y, 5);
        // The counter is shared by both objects: one end from grow, one from move.
        Assert.Equal(2, ends);
    }

    [Fact]
    public void An_inverted_mover_comes_back_from_its_offset_on_its_curve()
    {
        var a = Make<EasyAnimation_Move>(x =>
        {
            x.isInversion = true;
            x.vector_To = new Vector3(0f, -20f, 0f);
            x.easetype = EaseActionMethod.CubicEaseOut;
            x.animationTime = 0.5f;
        });
        a.Play();
        Assert.Equal(-20f, a.Transform.LocalPosition.Y, 4);
        host.RunFrames(5);
        // Five steps of 0.02 over 0.5 s give progress 0.2. The mover starts at the full offset, so
        // what remains is the offset times one minus the eased progress.
        float expected = -20f * (1f - EaseAction.GetEaseAction((int)EaseActionMethod.CubicEaseOut, 0.2f));
        Assert.Equal(expected, a.Transform.LocalPosition.Y, 3);
        host.RunFrames(30);
        Assert.Equal(0f, a.Transform.LocalPosition.Y, 5);
    }

    [Fact]
    public void Enlarge_grows_to_the_size_it_was_first_shown_at_and_zoom_shrinks_to_nothing()
    {
        var canvas = RectTransform.Create("Canvas");
        canvas.GameObject.AddComponent<Canvas>();
        var rect = RectTransform.Create("panel", canvas);
        // Set before the component is added, because the object is already active and the
        // component takes its target size from the scale it finds.
        rect.LocalScale = new Vector3(3f);
        var grow = rect.GameObject.AddComponent<EasyAnimation_Enlarge>();
        Assert.Same(rect, grow.rectTransform);
        grow.Play();
        Assert.Equal(0f, rect.LocalScale.X);
        host.RunFrames(20);
        Assert.Equal(new Vector3(3f), rect.LocalScale);

        var zoom = RectTransform.Create("badge", canvas).GameObject.AddComponent<EasyAnimation_Zoom>();
        zoom.easetype = EaseActionMethod.CubicEaseIn;
        zoom.Play();
        host.RunFrames(7);
        // Seven frames at 0.08 each give progress 0.56.
        float p = EaseAction.GetEaseAction((int)EaseActionMethod.CubicEaseIn, 0.56f);
        Assert.Equal(1f - p, zoom.Transform.LocalScale.X, 4);
        host.RunFrames(20);
        Assert.Equal(Vector3.Zero, zoom.Transform.LocalScale);
    }

    [Fact]
    public void Fade_moves_only_the_alpha_and_without_an_image_ends_on_the_next_frame()
    {
        var go = new GameObject("picture");
        go.SetActive(false);
        var image = go.AddComponent<Image>();
        image.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        var fade = go.AddComponent<EasyAnimation_Fade>();
        fade.startAlpha = 0f;
        fade.endAlpha = 0.8f;
        go.SetActive(true);
        Assert.True(fade.isImage);
        // Activation alone applies startAlpha, before any Play.
        Assert.Equal(0f, image.Color.A);
        fade.Play();
        host.RunFrames(20);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.8f), image.Color);
        fade.Rese();
        Assert.Equal(0f, image.Color.A);

        var bare = Make<EasyAnimation_Fade>();
        Assert.False(bare.isImage);
        bare.Play();
        // Even with nothing to fade, the end isn't reported inside Play; it waits for the next
        // frame, so a caller may rely on Play returning first.
        Assert.Equal(0, ends);
        host.Step();
        Assert.Equal(1, ends);
        Assert.Equal(Vector3.One, bare.Transform.LocalScale);
    }

    [Fact]
    public void A_listener_added_twice_runs_twice_and_a_fresh_delegate_removes_one()
    {
        var a = Make<EasyAnimation_Enlarge_Object>();
        a.addListener(CountEnd, PlayActionType.On_End);
        a.Play();
        host.RunFrames(20);
        Assert.Equal(2, ends);

        // Delegates compare by target and method, so a new Action over CountEnd matches a stored
        // one and takes out a single entry. The following line names a list that CountStart isn't
        // in, and so leaves the start listener working.
        a.removeListener(new Action(CountEnd), PlayActionType.On_End);
        a.removeListener(CountStart, PlayActionType.On_End);
        a.rPlay();
        host.RunFrames(20);
        Assert.Equal(3, ends);
        Assert.Equal(2, starts);
    }

    [Fact]
    public void A_listener_that_removes_itself_still_lets_the_others_of_that_call_run()
    {
        var a = Make<EasyAnimation_Enlarge_Object>();
        void Once()
        {
            a.removeListener(CountEnd, PlayActionType.On_End);
        }

        // Placed first, Once removes CountEnd before its turn comes. CountEnd still runs in that
        // round, so the round works on the listeners as they stood when it began; the second
        // playback no longer reaches it.
        a.end_Actions.Insert(0, Once);
        a.Play();
        host.RunFrames(20);
        Assert.Equal(1, ends);
        a.Play();
        host.RunFrames(20);
        Assert.Equal(1, ends);
    }
}
