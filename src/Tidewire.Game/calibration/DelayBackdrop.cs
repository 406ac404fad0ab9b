using Tidewire.Platform.Scenes;

namespace Tidewire.Game.Calibration;

/// <summary>
/// While the delay screen is open, the menu's full-screen pictures must not cover the calibration
/// line: this hides those that are showing and later shows just those again.
/// </summary>
public sealed class DelayBackdrop : Behaviour
{
    public List<GameObject?> Covers = [];

    readonly List<GameObject> hidden = [];

    public void Hide()
    {
        foreach (var cover in Covers)
        {
            if (cover is not null && cover.ActiveSelf)
            {
                hidden.Add(cover);
                cover.SetActive(false);
            }
        }
    }

    public void Show()
    {
        foreach (var cover in hidden)
        {
            if (cover)
            {
                cover.SetActive(true);
            }
        }

        hidden.Clear();
    }
}
