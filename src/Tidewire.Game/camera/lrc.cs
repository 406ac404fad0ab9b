using Tidewire.Game.Level;
using Tidewire.Game.Level.Prefs;
using Tidewire.Platform.Animation;
using Tidewire.Platform.Scenes;
using Store = Tidewire.Platform.Storage.Prefs;

namespace Tidewire.Game.Camera;

/// <summary>
/// Runs the level's lyric timeline with the song and the player's "Lrc" choice: the lyrics keep the
/// song's own clock whatever the audio delay (which moves the line, not the song), they freeze at a
/// death until a revive sets the song going again, and they are hidden when the player turned them off.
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
            // Set from the song's clock each frame rather than run on its own: a timeline started in
            // the frame the song starts runs a frame ahead of it, and one started when the line sets
            // off runs the audio delay behind or ahead of it.
            var timeline = LrcTimeLine!;
            timeline.Pause();
            var song = line.start_audio!;
            if (line.start && line.isAlive && song.IsPlaying)
            {
                timeline.Time = song.Time;
            }
        }
        else if (shown == 0)
        {
            Lrc!.SetActive(false);
        }
    }
}
