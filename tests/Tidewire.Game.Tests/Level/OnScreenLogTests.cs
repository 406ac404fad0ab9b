/*
 * Checks which log calls become on-screen toasts. The shared helper runs a title scene, makes that
 * rig's engine current, opens the log and returns the scene's toast manager. The tests then write
 * through the static Log and read the manager's list, so the engine has to be current before Open
 * is called.
 */
using Tidewire.Game.Level;
using Tidewire.Game.Tests.Menu;
using Tidewire.Platform;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Scenes;

namespace Tidewire.Game.Tests.Level;

/// <summary>The development build's on-screen log: every error of every scene as one red toast; none for players.</summary>
[Collection(MenuStatics.Name)]
public class OnScreenLogTests
{
    static readonly Color Red = new(1f, 0f, 0f, 1f);

    static (GameRig Rig, ToastManager Toasts) DevelopmentTitle()
    {
        var rig = new GameRig("Title");
        rig.Frames(2);
        rig.Engine.MakeCurrent();
        OnScreenLog.Open();
        rig.Frames(1);
        return (rig, rig.Find<ToastManager>());
    }

    [Fact]
    public void Each_error_is_one_red_toast_also_with_a_second_log_and_after_a_scene_change_and_each_goes_after_eight_seconds()
    {
        var (rig, toasts) = DevelopmentTitle();

        Log.Error("Unable to connect to server");
        Log.Error("second");
        Log.Error("third");
        // The list runs newest first, which is why index 0 is read below as the latest error.
        Assert.Equal(["third", "second", "Unable to connect to server"], toasts.ToastList.Select(t => t.text!.text));
        Assert.All(toasts.ToastList, t => Assert.Equal(Red, t.text!.Color));

        // A scene with a log of its own: it takes over, it does not add a second toast per error.
        var second = new GameObject("Scene log").AddComponent<ConsoleLog>();
        second.toastManager = toasts;
        Log.Error("once");
        // Three earlier toasts plus one make 4; two logs both answering would give 5.
        Assert.Equal(4, toasts.ToastList.Count);
        SceneObject.Destroy(second.GameObject);
        rig.Frames(1);

        rig.Engine.Scenes.LoadScene("SelectLevel");
        rig.Frames(3);
        Assert.Equal("SelectLevel", rig.Scene);
        Assert.Same(toasts, rig.Find<ToastManager>());
        rig.Engine.MakeCurrent();
        OnScreenLog.Open();
        // Counted relative to this moment, because toasts from the title scene may still be
        // listed.
        int before = toasts.ToastList.Count;
        Log.Error("in level selection");
        Assert.Equal(before + 1, toasts.ToastList.Count);
        Assert.Equal("in level selection", toasts.ToastList[0].text!.text);

        rig.Seconds(8.5);
        Assert.Empty(toasts.ToastList);
    }

    [Fact]
    public void Warnings_and_plain_lines_make_no_toast_and_a_players_run_has_no_log()
    {
        var (rig, toasts) = DevelopmentTitle();
        Log.Warning("a warning");
        Log.Info("有新的公告");
        Assert.Empty(toasts.ToastList);

        // This rig never calls Open, so the error below finds neither a log object nor a toast
        // manager.
        var player = new GameRig("Title");
        player.Frames(2);
        Log.Error("Unable to connect to server");
        Assert.Null(GameObject.Find(OnScreenLog.ObjectName));
        Assert.Empty(player.Engine.FindObjectsOfType<ToastManager>(true));
        _ = rig;
    }
}
