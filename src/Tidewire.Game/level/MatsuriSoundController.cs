using Tidewire.Platform.Audio;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.Timing;

namespace Tidewire.Game.Level;

/// <summary>Ambient festival sounds: one of four clips at random every 3 to 10 seconds, overlapping freely.</summary>
public sealed class MatsuriSoundController : Behaviour
{
    public AudioClip?[] MatsuriSounds = [];
    float timeNextRing;

    /// <summary>Where the choice of clip and pause comes from; tests give a seeded one.</summary>
    internal Random random = Random.Shared;

    /// <summary>Game time of the next ring.</summary>
    internal float NextRing => timeNextRing;

    public override void Start() => timeNextRing = Time.TimeSinceStart;

    public override void Update()
    {
        float now = Time.TimeSinceStart;
        if (timeNextRing < now)
        {
            var clip = MatsuriSounds[random.Next(0, 4)];
            GetComponent<AudioSource>()!.PlayOneShot(clip!);
            timeNextRing = now + 3f + ((float)random.NextDouble() * 7f);
        }
    }
}
