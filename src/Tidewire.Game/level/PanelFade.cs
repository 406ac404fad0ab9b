using Tidewire.Platform.Scenes;
using Tidewire.Platform.Tweening;
using Tidewire.Platform.UI;

namespace Tidewire.Game.Level;

/// <summary>The end-of-run panels appear the same way: shown at alpha 0, then faded in.</summary>
static class PanelFade
{
    public static void In(GameObject panel, float seconds)
    {
        var group = panel.GetComponent<CanvasGroup>();
        if (group is not null)
        {
            group.Alpha = 0f;
        }

        panel.SetActive(true);
        if (group is not null)
        {
            group.DoFade(1f, seconds);
        }
    }
}
