using Tidewire.Platform.Scenes;

namespace Tidewire.Game.Level;

/// <summary>
/// The pause panel doubles as the "ready" cover before a run: while the run is paused it shows
/// its resume and leave buttons, otherwise its hint to tap.
/// </summary>
public sealed class PauseButtons : Behaviour
{
    public MainLine? MainLine;
    public GameObject? Paused;
    public GameObject? Ready;

    public override void Update()
    {
        bool paused = MainLine!.Pause;
        if (Paused is not null && Paused.ActiveSelf != paused)
        {
            Paused.SetActive(paused);
        }

        if (Ready is not null && Ready.ActiveSelf == paused)
        {
            Ready.SetActive(!paused);
        }
    }
}
