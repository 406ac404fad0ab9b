namespace Tidewire.Platform.Audio;

/// <summary>
/// One sound the mixer is playing: a source's clip or a one-shot. The mixer
/// owns the position; the main thread changes the rest under the system's lock,
/// except the gain, which it may write at any time.
/// </summary>
sealed class Voice(AudioSource owner, AudioClip clip, bool oneShot)
{
    public readonly AudioSource Owner = owner;
    public readonly AudioClip Clip = clip;
    public readonly bool OneShot = oneShot;

    /// <summary>Read position in clip frames.</summary>
    public double Position;

    /// <summary>Clip frames per output frame (rate conversion times pitch).</summary>
    public double Step = 1.0;

    /// <summary>The gain the main thread wants; the mixer ramps toward it.</summary>
    public volatile float Gain;

    /// <summary>The gain the mixer reached at the end of its last block.</summary>
    public float CurrentGain;

    /// <summary>A one-shot's share of its source's volume.</summary>
    public float Scale = 1f;

    public bool Loop;
    public bool Paused;
    public long DelayFrames;
    public bool Ended;
    public bool InMixer;

    /// <summary>Output frame at which a finished voice ran out.</summary>
    public long EndedAtFrame;

    /// <summary>Output frame of the last start, seek or resume, and the clip time it started from.</summary>
    public long FloorFrame;
    public double FloorTime;

    /// <summary>Times the mixer wrapped a looping voice.</summary>
    public int Wraps;

    public double TimeSeconds => Position / Clip.Frequency;
}
