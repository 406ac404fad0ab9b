/*
 * Plays short runs on a GuideRig and checks how marks, segments, triggers and the crown revive act
 * on one another. A test lays its pieces at chosen distances before the run or ahead of the line,
 * then uses RunTo or a number of seconds to bring the line to them. Distances and times convert at
 * 10 units a second. A mark is 1.5 long, so one at z = 8 covers 7.25 to 8.75, and where a press
 * falls against that span decides whether it opens. Shown reads only whether the renderer is
 * enabled, so a hidden piece still exists and can be restored.
 */
using System.Numerics;
using Tidewire.Game.Guide;
using Tidewire.Game.Level;
using Tidewire.Game.Tests.Level;
using Tidewire.Platform.Rendering;
using Tidewire.Platform.Scenes;

namespace Tidewire.Game.Tests.Guides;

/// <summary>In a level: a tap on a mark opens it, segments vanish under the line, triggers switch the sets, a revive restores all.</summary>
public sealed class GuideMarkTests
{
    [Fact]
    public void A_tap_while_the_line_stands_on_a_mark_opens_it_once_with_an_effect_that_grows_fades_and_goes()
    {
        var rig = new GuideRig();
        var mark = rig.Mark(8f);
        rig.Level.StartRun();
        rig.RunTo(8f);
        rig.Level.Press();

        Assert.True(mark.Used);
        Assert.False(GuideRig.Shown(mark));
        var effect = mark.Effect;
        Assert.NotNull(effect);
        Assert.Equal(mark.Transform.Position, effect.Transform.Position);
        Assert.Equal(Quaternion.Identity, effect.Transform.Rotation);

        // The times add up from the press: at 0.3 s the effect is still growing from its scale of
        // 0.1 at full alpha, at 0.7 s it is fading, and at 1.1 s it is gone.
        rig.Level.Seconds(0.3);
        float growing = effect.Transform.LocalScale.X;
        Assert.InRange(growing, 0.15f, 0.49f);
        Assert.Equal(1f, effect.GetComponent<MeshRenderer>()!.Material.Color.A);

        rig.Level.Seconds(0.4);
        var fading = effect.GetComponent<MeshRenderer>()!.Material.Color;
        Assert.InRange(fading.A, 0.05f, 0.95f);
        // The template's green is 0.8, so a higher value shows the colour moving to white while
        // the alpha falls.
        Assert.True(fading.G > 0.8f, "the effect fades toward white");
        // The template keeps its own colour: only the copy fades.
        Assert.Equal(1f, rig.Effect.GetComponent<MeshRenderer>()!.SharedMaterial!.Color.A);

        rig.Level.Seconds(0.4);
        // The object's own truth value tells whether it is still alive; the reference itself is
        // not null after the effect is destroyed.
        Assert.False(effect);
    }

    [Fact]
    public void A_tap_away_from_the_marks_fires_none_and_a_held_press_does_not_fire_the_next_mark()
    {
        var rig = new GuideRig();
        var first = rig.Mark(12f);
        rig.Level.Line.Block_Foward2 = Vector3.Zero; // a turn keeps the heading, so the line reaches both marks
        var second = rig.Mark(14f);
        rig.Level.StartRun();
        rig.RunTo(6f);
        // At z = 6 the line is well short of the first mark, which begins at 11.25, so this tap
        // has no mark to open.
        rig.Level.Tap();
        Assert.False(first.Used);
        Assert.True(GuideRig.Shown(first));

        rig.RunTo(11.6f);
        // Pressed inside the first mark (11.25 to 12.75) and held on purpose. The line then enters
        // the second mark (13.25 to 14.75) with the key still down, which shows that only a new
        // press counts.
        rig.Level.Press();
        Assert.True(first.Used);
        rig.RunTo(14f);
        Assert.False(second.Used);
        Assert.True(GuideRig.Shown(second));
        rig.Level.Release();
        Assert.False(second.Used);
    }

    [Fact]
    public void Segments_vanish_as_the_line_passes_and_triggers_switch_every_mark_and_segment_between_the_sets()
    {
        var rig = new GuideRig();
        var mark = rig.Mark(30f);
        var near = rig.Segment(2f, 9f);
        var far = rig.Segment(12f, 28f);
        var dark = LevelRig.Trigger<guideTrigger>(new Vector3(0f, 0.5f, 4f));
        dark._manager = rig.Manager;
        // A second trigger of the same kind: the dark set must still be on after both, so a
        // trigger selects a set and does not toggle between the two.
        var darkAgain = LevelRig.Trigger<guideTrigger>(new Vector3(0f, 0.5f, 6f));
        darkAgain._manager = rig.Manager;
        var light = LevelRig.Trigger<guideTrigger>(new Vector3(0f, 0.5f, 10f));
        light._manager = rig.Manager;
        light.white = true;
        rig.Level.StartRun();

        // The near segment starts at 2, so the line is already on it, while the far one starts at
        // 12 and must stay visible.
        rig.RunTo(2.5f);
        Assert.False(GuideRig.Shown(near));
        Assert.True(GuideRig.Shown(far));

        rig.RunTo(7f);
        Assert.Same(rig.Manager.xb, mark.GetComponent<MeshRenderer>()!.SharedMaterial);
        Assert.Same(rig.Manager.lb, far.GetComponent<MeshRenderer>()!.SharedMaterial);

        rig.RunTo(11f);
        Assert.Same(rig.Manager.xw, mark.GetComponent<MeshRenderer>()!.SharedMaterial);
        // The near segment was hidden back at 2.5, yet it must take the light material too, or it
        // would come back in the wrong set once shown again.
        Assert.Same(rig.Manager.lw, near.GetComponent<MeshRenderer>()!.SharedMaterial);
    }

    [Fact]
    public void A_crown_revive_shows_every_segment_and_readies_every_mark_again_also_past_the_checkpoint()
    {
        var rig = new GuideRig();
        var passed = rig.Mark(6f);
        var segment = rig.Segment(1f, 5f);
        var beyond = rig.Segment(20f, 24f);
        var crown = new GameObject("crown").AddComponent<pick_crown>();
        crown.MainLine = rig.Level.Line.GameObject;
        crown.crown_icon = new GameObject("crown icon");
        crown.crown_icon.AddComponent<MeshRenderer>();
        // The revive point is at z = 2, so both the used mark at 6 and the segment at 20 to 24 lie
        // ahead of the line again.
        crown.Resurrection_position = new Vector3(0f, 0.5f, 2f);
        crown._GuideManager = rig.Manager;
        rig.Level.Line.Crown1 = crown.GameObject;
        rig.Level.Line.GuideLine = true;
        // Keeps the heading through the tap at 6; a real turn would lead the line away from the
        // far segment and RunTo(25) would fail.
        rig.Level.Line.Block_Foward2 = Vector3.Zero;
        rig.Level.StartRun();
        rig.RunTo(6f);
        rig.Level.Tap();
        rig.RunTo(25f);
        Assert.True(passed.Used);
        Assert.False(GuideRig.Shown(segment));
        Assert.False(GuideRig.Shown(beyond));

        // The run has to end before the revive is asked for. Nothing runs between the revive and
        // the checks, so everything must be restored within the call.
        rig.Level.Line.GameOver(false, true);
        rig.Level.Line.GoToEaster();
        Assert.False(passed.Used);
        Assert.True(GuideRig.Shown(passed));
        Assert.True(GuideRig.Shown(segment));
        Assert.True(GuideRig.Shown(beyond));
    }

    [Fact]
    public void In_autoplay_a_mark_that_takes_its_line_on_entry_turns_it_after_its_wait_and_one_given_the_line_never_does()
    {
        var rig = new GuideRig();
        var taking = rig.Mark(6f);
        rig.Level.Line.AUTO = true;
        rig.Level.StartRun();
        rig.RunTo(5f);
        var heading = rig.Level.Line.NowForward;
        // The rig left MainLine empty, so the mark took the line itself on entry. The heading was
        // read just before, while the mark was still waiting.
        Assert.Same(rig.Level.Line, taking.MainLine);
        rig.Level.Seconds(0.12);
        Assert.NotEqual(heading, rig.Level.Line.NowForward);
        Assert.False(GuideRig.Shown(taking));

        // A mark ahead on the new heading that the scene gave its line never turns it.
        var p = rig.Level.LinePosition;
        var given = rig.Mark(p.Z, p.X + 6f);
        // This assignment is what sets the mark apart from the first one, which found the line by
        // itself.
        given.MainLine = rig.Level.Line;
        heading = rig.Level.Line.NowForward;
        rig.Level.Seconds(1.0);
        // Guards the next two checks: one second covers about 10 units and the mark spans 5.25 to
        // 6.75 ahead, so an unchanged heading means the mark was crossed without effect, not
        // missed.
        Assert.True(rig.Level.LinePosition.X > p.X + 8f, "the line ran over the mark");
        Assert.Equal(heading, rig.Level.Line.NowForward);
        Assert.True(GuideRig.Shown(given));
    }
}
