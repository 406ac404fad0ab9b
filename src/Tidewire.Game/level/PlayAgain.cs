using Tidewire.Platform.Input;
using Tidewire.Platform.Scenes;

namespace Tidewire.Game.Level;

/// <summary>A key that restarts the level from scratch.</summary>
public sealed class PlayAgain : Behaviour
{
    public KeyCode PlayAgainKey;

    public override void Update()
    {
        if (Input.GetKeyDown(PlayAgainKey) && !MySongs.MySongPlay.Restart())
        {
            // As it was opened: a level run from a file is read from that file again.
            SceneManagement.ReloadActiveScene();
        }
    }
}
