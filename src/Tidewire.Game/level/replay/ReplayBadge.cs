using Tidewire.Platform.Scenes;

namespace Tidewire.Game.Level.Replay;

/// <summary>The small "Replay" label on screen while a recorded run is played back.</summary>
public sealed class ReplayBadge : Behaviour
{
    public GameObject? Label;

    public override void Update()
    {
        bool watching = LineReplay.Watching;
        if (Label is not null && Label && Label.ActiveSelf != watching)
        {
            Label.SetActive(watching);
        }
    }
}
