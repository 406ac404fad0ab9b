using Tidewire.Game.Level;
using Tidewire.Game.Level.Prefs;
using Tidewire.Platform.Animation;
using Tidewire.Platform.Scenes;
using Store = Tidewire.Platform.Storage.Prefs;

namespace Tidewire.Game.Camera;

/// <summary>
/// Runs the level's lyric timeline with the song and the player's "Lrc" choice: it plays once
/// the song has started, freezes at a death until a revive plays it again, and the lyrics are
/// hidden when the player turned them off.
/// </summary>
public sealed class lrc : Behaviour
{
    public MainLine? MainLine;
    public GameObject? Lrc;
    public TimelinePlayer? LrcTimeLine;

    public override void Update()
    {
        var line = MainLine!;
        if (line.start_audio is null || !line.start_audio)
        {
            return;
        }

        int shown = Store.GetInt(PrefKeys.Lrc, 0);
        if (shown == 1)
        {
            if (line.DelayStart)
            {
                LrcTimeLine!.Play();
            }

            if (!line.isAlive)
            {
                LrcTimeLine!.Pause();
            }
        }
        else if (shown == 0)
        {
            Lrc!.SetActive(false);
        }
    }
}
