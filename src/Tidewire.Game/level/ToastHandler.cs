using System.Numerics;
using Tidewire.Platform;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.Tweening;
using Tidewire.Platform.UI;

namespace Tidewire.Game.Level;

/// <summary>One toast: a box sized to its message that waits three seconds, then fades out over five.</summary>
public sealed class ToastHandler : Behaviour
{
    const float Wait = 3f;
    const float Fade = 5f;

    public Image? image;
    public Text? text;

    public void InitToast(string str, Color color, Action callback)
    {
        var label = text!;
        label.text = str;
        label.Color = color;
        image!.RectTransform.SizeDelta = BoxSize(str.Length);
        FadeOut(callback);
    }

    /// <summary>
    /// Short messages get a box that fits their width; longer ones a box 1150 wide that grows by
    /// 50 for every full 50 characters.
    /// </summary>
    internal static Vector2 BoxSize(int n) =>
        n <= 10 ? new Vector2((n * 50) + 150, 150) : new Vector2(1150, n - (n % 50) + 150);

    public void FadeOut(Action callback)
    {
        image!.DoFade(0f, Fade).SetDelay(Wait).OnComplete(() =>
        {
            callback();
            Destroy(GameObject);
        });
        text!.DoFade(0f, Fade).SetDelay(Wait);
    }

    public void Move(float speed, int targetPos) =>
        Transform.DoLocalMoveY(targetPos * image!.RectTransform.SizeDelta.Y, speed);
}
