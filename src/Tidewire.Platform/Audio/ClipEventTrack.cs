using Tidewire.Platform.Scenes;

namespace Tidewire.Platform.Audio;

/// <summary>
/// Gives a clip a named event track from scene data when the scene starts: a
/// level's own marks on its song (its turns, say) without changing the song file.
/// </summary>
[ExecutionOrder(-2000)]
public sealed class ClipEventTrack : Behaviour
{
    public AudioClip? Clip { get; set; }

    public string TrackName { get; set; } = "";

    /// <summary>Event times in seconds of the clip.</summary>
    public double[] Times { get; set; } = [];

    public override void Awake()
    {
        if (Clip is null || TrackName.Length == 0)
        {
            Hosting.Log.Error($"{Name}: an event track needs a clip and a name");
            return;
        }

        Clip.SetEventTrack(new EventTrack(TrackName, Times));
    }
}
