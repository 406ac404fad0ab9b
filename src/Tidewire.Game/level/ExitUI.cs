using Tidewire.Platform.Hosting;
using Tidewire.Platform.Input;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.Tweening;
using Tidewire.Platform.UI;

namespace Tidewire.Game.Level;

/// <summary>The quit question: Escape shows it in place of a panel and hides it again; its button quits.</summary>
public sealed class ExitUI : Behaviour
{
    public GameObject? ExitTab;
    public GameObject? OverTab;

    /// <summary>Off where the menu's screens hand Escape out, so that it only asks from the bare page.</summary>
    public bool ReadsEscape = true;

    public override void Update()
    {
        if (!ReadsEscape || !Input.GetKeyDown(KeyCode.Escape))
        {
            return;
        }

        if (ExitTab!.ActiveSelf)
        {
            NoExitTab();
        }
        else
        {
            GetExitTab();
        }
    }

    public void GetExitTab() => Swap(show: ExitTab!, hide: OverTab!);

    public void NoExitTab() => Swap(show: OverTab!, hide: ExitTab!);

    public void ExitClick() => Application.Quit();

    static void Swap(GameObject show, GameObject hide)
    {
        var group = show.GetComponent<CanvasGroup>()!;
        // Made transparent before activation, so the panel does not show at full opacity before
        // its fade.
        group.Alpha = 0f;
        show.SetActive(true);
        hide.SetActive(false);
        group.DoFade(1f, 1f);
    }
}
