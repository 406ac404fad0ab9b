namespace Tidewire.Platform.Audio;

/// <summary>
/// A sound device fed by <see cref="AudioSystem"/>. The device pulls: from its
/// own audio thread (or from <see cref="Pump"/> on the main thread) it calls
/// <see cref="AudioSystem.Read"/> with an interleaved stereo float buffer at
/// <see cref="AudioSystem.SampleRate"/> Hz whenever it needs more sound.
/// </summary>
/// <remarks>
/// Without an output the system plays to nowhere in step with the frame clock.
/// An output that stops pulling for longer than <see cref="AudioSystem.StallSeconds"/>
/// (a device that starts late, a server that stalls) is treated the same way, so
/// song time never waits for it. A device that knows how much it has really
/// played may call <see cref="AudioSystem.ReportConsumed"/>; otherwise the start
/// of the last block read is taken as what is being heard.
/// </remarks>
public interface IAudioOutput
{
    /// <summary>The system starts feeding this output (called on the main thread by <see cref="AudioSystem.UseOutput"/>).</summary>
    void Start(AudioSystem system);

    /// <summary>Called on the main thread at the end of every audio update; a main-thread backend pulls here.</summary>
    void Pump();

    /// <summary>The system no longer feeds this output; no <see cref="AudioSystem.Read"/> may follow.</summary>
    void Close();
}
