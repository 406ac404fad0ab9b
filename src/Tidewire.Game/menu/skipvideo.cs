/*
 * One call to skip hides the lyrics object if lyrics are switched on, moves the timeline to time
 * and sets setMusic; from then on Update lowers the volume frame by frame until it reaches zero.
 */
using Tidewire.Game.Level.Prefs;
using Tidewire.Platform.Animation;
using Tidewire.Platform.Audio;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.Timing;
using Store = Tidewire.Platform.Storage.Prefs;

namespace Tidewire.Game.Menu;

/// <summary>Skips an opening sequence: jumps its timeline ahead and fades its music out.</summary>
public sealed class skipvideo : Behaviour
{
    public TimelinePlayer? level;
    public GameObject? lrc;
    public AudioSource? Music;
    public float time;
    public bool setMusic;

    public void skip()
    {
        if (Store.GetInt(PrefKeys.Lrc) == 1)
        {
            lrc?.SetActive(false);
        }

        if (level is not null)
        {
            level.Time = time;
        }

        setMusic = true;
    }

    public override void Update()
    {
        if (setMusic && Music is not null && Music.Volume != 0f)
        {
            // Loses 0.18 of volume per second whatever the frame rate, so full volume fades in
            // about 5.6 s. Max stops it at exactly 0, which ends the condition above.
            Music.Volume = MathF.Max(0f, Music.Volume - (0.18f * Time.DeltaTime));
        }
    }
}
