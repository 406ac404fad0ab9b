using Tidewire.Platform.Animation;
using Tidewire.Platform.Input;
using Tidewire.Platform.Scenes;

namespace Tidewire.Game.Level;

/// <summary>
/// Pauses and resumes a running level: Escape, the resume button, the up-arrow while paused, and
/// leaving the window (a player who switches away comes back to a paused run, not a lost one).
/// </summary>
public sealed class Pause : Behaviour
{
    public MainLine? MainLine;

    /// <summary>True: a result is on screen when both the revive offer and the result panel are up; false: when the result panel is.</summary>
    public bool continuetab = true;

    public GameObject? VideoObject;
    public VideoPlayer? vp;
    public bool VideoON;

    public override void Update()
    {
        var line = MainLine!;
        if (!line.start)
        {
            return;
        }

        if (!line.PercentageStop && !line.Win && Input.GetKeyDown(KeyCode.Escape))
        {
            line.PC();
            PlayVideo();
        }
        else if (line.Pause && Input.GetKeyDown(KeyCode.UpArrow))
        {
            line.PC();
            PlayVideo();
        }
    }

    public void Click()
    {
        if (MainLine!.Pause)
        {
            MainLine.PC();
            PlayVideo();
        }
    }

    public override void OnApplicationFocus(bool hasFocus)
    {
        var line = MainLine!;
        if (line.Pause || !line.start || line.PercentageStop)
        {
            return;
        }

        bool resultShown = continuetab
            ? Active(line.ContinueTab) && Active(line.OverTab)
            : Active(line.OverTab);
        if (resultShown)
        {
            return;
        }

        if (line.NowPercentage != 100)
        {
            line.PC();
        }

        if (VideoON && Active(VideoObject))
        {
            vp?.Pause();
        }
    }

    void PlayVideo()
    {
        if (VideoON && Active(VideoObject))
        {
            vp?.Play();
        }
    }

    static bool Active(GameObject? o) => o is not null && o && o.ActiveSelf;
}
