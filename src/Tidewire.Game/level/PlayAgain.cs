/*
 * Polls one key each frame and reloads the active scene by name only when MySongPlay.Restart
 * returns false; true leaves the scene loaded.
 */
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
            SceneManagement.LoadScene(SceneManagement.ActiveScene.Name);
        }
    }
}
