/*
 * Checks that logged errors and exceptions turn into on-screen toasts, by driving a headless host
 * frame by frame. Tests that need a scene build a Rig, which wires a toast template, a
 * ToastManager and a ConsoleLog together; a call to the static log then travels through ConsoleLog
 * to the manager and shows up in its ToastList, newest first. The tests move time on by running
 * the host, so a toast's age is the sum of the runs since it was logged. The box size is a plain
 * function and needs no host.
 */
using System.Numerics;
using Tidewire.Game.Level;
using Tidewire.Platform;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.UI;
using static Tidewire.Game.Tests.Mood.MoodKit;

namespace Tidewire.Game.Tests.Mood;

public class ToastTests
{
    sealed class Rig
    {
        /// <summary>
        /// The closing Step comes last so that the components run their first frame with prefab,
        /// parent and log target already set. The template is built detached because it is the
        /// pattern toasts are made from, not a toast to show.
        /// </summary>
        public Rig()
        {
            Host = NewHost();
            var container = RectTransform.Create("Toasts");
            var template = (RectTransform)GameObject.CreateDetached<RectTransform>("Toast").Transform;
            var box = template.GameObject.AddComponent<Image>();
            var labelObject = GameObject.CreateDetached<RectTransform>("Text");
            labelObject.Transform.SetParent(template, false);
            var label = labelObject.AddComponent<Text>();
            var handler = template.GameObject.AddComponent<ToastHandler>();
            handler.image = box;
            handler.text = label;
            Manager = new GameObject("ToastManager").AddComponent<ToastManager>();
            Manager.ToastPrefab = template.GameObject;
            Manager.Parent = container;
            Log = Manager.GameObject.AddComponent<ConsoleLog>();
            Log.toastManager = Manager;
            Host.Step();
        }

        public HeadlessHost Host { get; }
        public ToastManager Manager { get; }
        public ConsoleLog Log { get; }
    }

    /// <summary>
    /// The widths fit n * 50 + 150 up to ten characters (5 gives 400, 10 gives 650) and stay at
    /// 1150 beyond. The heights fit 150 plus 50 for each whole fifty, so 149 gives 150 + 2 * 50 =
    /// 250.
    /// </summary>
    [Theory]
    [InlineData(5, 400f, 150f)]
    [InlineData(10, 650f, 150f)]
    [InlineData(11, 1150f, 150f)]
    [InlineData(60, 1150f, 200f)]
    [InlineData(149, 1150f, 250f)]
    public void A_toast_box_fits_short_messages_and_grows_by_fifty_for_every_fifty_characters(int n, float width, float height) =>
        Assert.Equal(new Vector2(width, height), ToastHandler.BoxSize(n));

    [Fact]
    public void Errors_stack_as_red_toasts_in_slots_and_each_fades_out_and_leaves_eight_seconds_after_it_came()
    {
        var rig = new Rig();
        Assert.Same(rig.Manager, ToastManager.GetInstance());
        // Logged at 0 s, with the next two at 1 s, so the ages are 1.5 s and 0.5 s when the list
        // is read.
        Platform.Hosting.Log.Error("first");
        rig.Host.RunSeconds(1);
        Platform.Hosting.Log.Exception(new InvalidOperationException("second"));
        Platform.Hosting.Log.Error("third");
        Platform.Hosting.Log.Warning("a warning");
        Platform.Hosting.Log.Info("a plain line");
        rig.Host.RunSeconds(0.5);

        // This list is read again after toasts have left it, so it must be the manager's live list
        // and not a snapshot.
        var toasts = rig.Manager.ToastList;
        Assert.Equal(["third", "InvalidOperationException: second", "first"], toasts.Select(t => t.text!.text));
        Assert.All(toasts, t => Assert.Equal(new Color(1f, 0f, 0f, 1f), t.text!.Color));
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal((i + 1) * 150f, toasts[i].Transform.LocalPosition.Y, 2);
            Assert.Same(rig.Manager.Parent, toasts[i].Transform.Parent);
        }

        // At 5.5 s the first toast is half way through its fade; at 8 s it is gone, the others a second later.
        var first = toasts[2];
        rig.Host.RunSeconds(4);
        Assert.InRange(first.image!.Color.A, 0.2f, 0.8f);
        // Brings the first toast to 1.5 + 4 + 2.6 = 8.1 s and the others to 7.1 s, which is why
        // exactly two remain.
        rig.Host.RunSeconds(2.6);
        Assert.Equal(2, toasts.Count);
        Assert.True(first.GameObject.IsDestroyed);
        rig.Host.RunSeconds(1);
        Assert.Empty(toasts);
    }

    /// <summary>A toast whose drawing step fails every frame, as a broken toast template would.</summary>
    sealed class BrokenDraw : Behaviour
    {
        public override void LateUpdate() => throw new InvalidOperationException("toast draw failed");
    }

    [Fact]
    public void A_toast_that_fails_every_frame_is_not_toasted_again_and_later_errors_still_come_once_each()
    {
        var rig = new Rig();
        var seen = new List<string>();
        // Added to the template, so toasts made from it carry the failing step.
        rig.Manager.ToastPrefab!.AddComponent<BrokenDraw>();
        Application.LogMessageReceived += Seen;
        try
        {
            Platform.Hosting.Log.Error("boom");
            // Thirty failing frames are still far short of the eight seconds after which "boom"
            // would leave the list by itself.
            rig.Host.RunFrames(30);
            Platform.Hosting.Log.Error("next");
        }
        finally
        {
            // The event is static, so a handler left on it would go on collecting messages logged
            // by other tests.
            Application.LogMessageReceived -= Seen;
        }

        // The broken toast's own failures reach the console, not the callbacks: no toast is made for
        // them, so nothing multiplies, and later errors still arrive once each, in order.
        Assert.Equal(["boom", "next"], seen);
        Assert.Equal(["next", "boom"], rig.Manager.ToastList.Select(t => t.text!.text));

        void Seen(string message, string stack, LogLevel level) => seen.Add(message);
    }

    [Fact]
    public void Switching_the_log_off_stops_the_toasts()
    {
        var rig = new Rig();
        rig.Log.Enabled = false;
        Platform.Hosting.Log.Error("unseen");
        // Leaves a frame for a late toast to appear before the list is judged empty. The enabled
        // case below needs no step, since the toast is listed by the time Error returns.
        rig.Host.Step();
        Assert.Empty(rig.Manager.ToastList);
        rig.Log.Enabled = true;
        Platform.Hosting.Log.Error("seen");
        Assert.Single(rig.Manager.ToastList);
    }
}
