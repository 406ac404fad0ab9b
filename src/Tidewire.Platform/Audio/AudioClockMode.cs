namespace Tidewire.Platform.Audio;

/// <summary>What a source clock is kept to this frame.</summary>
enum AudioClockMode
{
    /// <summary>No output: the mixer plays to nowhere in step with the frame clock.</summary>
    NoOutput,

    /// <summary>The output has stopped pulling; the clock runs on the frame clock alone.</summary>
    Stalled,

    /// <summary>The output is playing; the clock follows it.</summary>
    Device,
}
